using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kelp.Engine.Core;

namespace Kelp.Engine.Content;

/// <summary>
/// The assets of a content folder, indexed when the catalogue is made: every file under a kind
/// folder has an address (kind folder + name without extension), a GUID key and an internal path,
/// and may carry labels from the folder's labels.json. Loads complete on the main thread in a later
/// frame; one load runs per address however many requests arrive, and a loaded asset answers at once.
/// </summary>
public sealed class AssetCatalog : IContentAssetProvider
{
    public const string LabelsFile = "labels.json";

    /// <summary>Folders of the content root that are not catalogue assets.</summary>
    private static readonly HashSet<string> SkippedFolders = new(StringComparer.Ordinal) { "Scenes", "Resources" };

    private readonly MainThreadQueue? _queue;
    private readonly List<IAssetImporter> _importers = [];
    private readonly List<AssetLocation> _locations = [];
    private readonly Dictionary<string, AssetLocation> _byAddress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetLocation> _byGuid = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, AssetLocation> _byInternalPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AssetLocation>> _byLabel = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetOperation<object>> _loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _importing = new(StringComparer.Ordinal);

    /// <param name="root">The content folder.</param>
    /// <param name="queue">Where completions run: the world's main-thread queue. Without one the catalogue answers only synchronous loads.</param>
    /// <param name="skipTopFolders">False for a folder whose every subfolder is a kind (the resource folder).</param>
    public AssetCatalog(string root, MainThreadQueue? queue, bool skipTopFolders = true)
    {
        Root = Path.GetFullPath(root);
        _queue = queue;
        Loader = new ContentLoader(assets: this);
        _importers.Add(new ObjectTreeImporter());
        _importers.Add(new TextAssetImporter());
        _importers.Add(new ConfigAssetImporter());
        Index(skipTopFolders);
        ReadLabels();
    }

    /// <summary>The catalogue the game's asset factory uses, set at start-up.</summary>
    public static AssetCatalog? Current { get; set; }

    public string Root { get; }

    /// <summary>Builds object trees and configuration assets; its asset references are answered by this catalogue.</summary>
    public ContentLoader Loader { get; }

    public IReadOnlyList<AssetLocation> Locations => _locations;

    /// <summary>The problems of the folder's labels file, read when the catalogue was made.</summary>
    public ContentReport LabelsReport { get; } = new(LabelsFile);

    /// <summary>How many imports have run, for tests that check one load per address.</summary>
    public int ImportCount { get; private set; }

    /// <summary>How many times an asset was asked for by key, loaded or not: for tests of callers that keep their own record.</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Every key of the catalogue: addresses, GUIDs and labels.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            foreach (var location in _locations)
            {
                yield return location.Address;
            }

            foreach (var location in _locations)
            {
                yield return location.Guid;
            }

            foreach (var label in _byLabel.Keys)
            {
                yield return label;
            }
        }
    }

    /// <summary>Adds an importer, asked before those added earlier.</summary>
    public void AddImporter(IAssetImporter importer) => _importers.Insert(0, importer);

    /// <summary>The locations a key names: one for an address, GUID or internal path, all assets of a label. False when none.</summary>
    public bool Locate(string key, out IReadOnlyList<AssetLocation> locations)
    {
        if (_byLabel.TryGetValue(key, out var labelled))
        {
            locations = labelled;
            return true;
        }

        if (Find(key) is { } one)
        {
            locations = [one];
            return true;
        }

        locations = [];
        return false;
    }

    /// <summary>The one location of an address, GUID key or internal path.</summary>
    public AssetLocation? Find(string key)
    {
        if (_byAddress.TryGetValue(key, out var location) || _byGuid.TryGetValue(key, out location) || _byInternalPath.TryGetValue(key, out location))
        {
            return location;
        }

        return null;
    }

    public bool Exists(string address) => Find(address) is not null;

    /// <summary>True when the asset is loaded (a missing asset that was asked for counts as loaded, as null).</summary>
    public bool IsLoaded(string key) => Find(key) is { } location ? _loaded.ContainsKey(location.Address) : _loaded.ContainsKey(key);

    /// <summary>
    /// Starts loading the asset of a key (address, GUID or internal path). A loaded asset answers with an
    /// operation that is already complete; otherwise the operation completes on the main thread in a
    /// later frame. A missing key completes with null and logs why.
    /// </summary>
    public AssetOperation<T> LoadAssetAsync<T>(string key)
        where T : class => LoadAssetAsync<T>(key, askedBy: null);

    /// <summary>As <see cref="LoadAssetAsync{T}(string)"/>; <paramref name="askedBy"/> names the content that asks (file, object or row, field) in the message of a missing key.</summary>
    public AssetOperation<T> LoadAssetAsync<T>(string key, string? askedBy)
        where T : class
    {
        LoadRequests++;
        var location = Find(key);
        var address = location?.Address ?? key;
        if (_loaded.TryGetValue(address, out var asset))
        {
            return FromResult(Take<T>(asset, key), location is not null, key);
        }

        if (!_loading.TryGetValue(address, out var load))
        {
            load = new AssetOperation<object>(address);
            _loading[address] = load;
            if (_queue is null)
            {
                // No frame loop to complete on: answer at once rather than never.
                Complete(load, location, key, askedBy);
            }
            else
            {
                _queue.Post(() => Complete(load, location, key, askedBy));
            }
        }

        return typeof(T) == typeof(object) ? (AssetOperation<T>)(object)load : Convert<T>(load);
    }

    public AssetOperation<T> LoadAssetAsync<T>(AssetLocation location)
        where T : class => LoadAssetAsync<T>(location.PrimaryKey);

    /// <summary>Loads at once, on this call; null (logged) when the key is missing or names another kind.</summary>
    public T? LoadNow<T>(string key)
        where T : class
    {
        var asset = LoadNow(key, out var error);
        if (asset is null && error is not null)
        {
            Log.Warning("Asset catalogue: " + error);
        }

        return Take<T>(asset, key);
    }

    /// <summary>The locations of all assets carrying the label; completes in a later frame with an empty list for an unknown label.</summary>
    public AssetOperation<IReadOnlyList<AssetLocation>> LoadResourceLocationsAsync(string label)
    {
        var operation = new AssetOperation<IReadOnlyList<AssetLocation>>(label);
        AssetLocation[] result = _byLabel.TryGetValue(label, out var list) ? list.ToArray() : [];
        if (result.Length == 0)
        {
            Log.Warning($"Asset catalogue: no asset carries the label '{label}'.");
        }

        Post(() => operation.Finish(result, true, null));
        return operation;
    }

    /// <summary>Starts a custom operation: its Execute runs now, and it reports completion itself.</summary>
    public T StartOperation<T>(T operation)
        where T : AssetOperation
    {
        if (operation is IStartable startable)
        {
            startable.Start(this);
        }
        else
        {
            Log.Warning($"Asset operation '{operation.Key}' has no Execute step; nothing was started.");
        }

        return operation;
    }

    /// <summary>An operation that is already complete and carries <paramref name="result"/>.</summary>
    public static AssetOperation<T> FromResult<T>(T? result, bool success = true, string key = "")
        where T : class
    {
        var operation = new AssetOperation<T>(key);
        operation.Finish(result, success, success ? null : $"nothing at '{key}'");
        return operation;
    }

    /// <summary>An operation that completes when <paramref name="source"/> does, yielding its result taken as <typeparamref name="T"/>.</summary>
    public static AssetOperation<T> Convert<T>(AssetOperation source)
        where T : class
    {
        var converted = new AssetOperation<T>(source.Key);
        source.Completed += done =>
        {
            var value = done.Result as T;
            if (done.Result is not null && value is null)
            {
                Log.Warning($"Asset '{done.Key}' is a {done.Result.GetType().Name}, not a {typeof(T).Name}; it is given as null.");
            }

            converted.Finish(value, done.Succeeded, done.Error);
        };
        return converted;
    }

    /// <summary>Forgets a loaded asset, so the next request loads it again.</summary>
    public void Release(string key)
    {
        var address = Find(key)?.Address ?? key;
        _loaded.Remove(address);
    }

    public void Release(AssetOperation operation) => Release(operation.Key);

    object? IContentAssetProvider.LoadForContent(string address, Type type, out string? error)
    {
        var asset = LoadNow(address, out error);
        if (asset is null)
        {
            return null;
        }

        if (!type.IsInstanceOfType(asset))
        {
            error = $"asset '{address}' is a {asset.GetType().Name}, not a {type.Name}";
            return null;
        }

        return asset;
    }

    private object? LoadNow(string key, out string? error)
    {
        error = null;
        var location = Find(key);
        if (location is null)
        {
            error = $"missing asset '{key}': no address, GUID or path of that name in {Root}";
            return null;
        }

        if (_loaded.TryGetValue(location.Address, out var asset))
        {
            return asset;
        }

        asset = Import(location, out error);
        _loaded[location.Address] = asset;
        return asset;
    }

    private void Complete(AssetOperation<object> load, AssetLocation? location, string key, string? askedBy)
    {
        _loading.Remove(load.Key);
        if (location is null)
        {
            var asker = askedBy is null ? string.Empty : $"{askedBy}: ";
            Log.Error($"{asker}Asset catalogue: nothing at '{key}' (no address, GUID or path of that name in {Root}); the load gives null.");
            _loaded[load.Key] = null;
            load.Finish(null, false, $"nothing at '{key}'");
            return;
        }

        string? error = null;
        if (!_loaded.TryGetValue(location.Address, out var asset))
        {
            asset = Import(location, out error);
            _loaded[location.Address] = asset;
        }

        load.Finish(asset, asset is not null, error);
    }

    private object? Import(AssetLocation location, out string? error)
    {
        error = null;
        IAssetImporter? importer = null;
        foreach (var candidate in _importers)
        {
            if (candidate.CanImport(location.Kind, location.Extension))
            {
                importer = candidate;
                break;
            }
        }

        if (importer is null)
        {
            error = $"no importer reads {location.Extension} files in {location.Kind}/ ({location.InternalPath})";
            Log.Error("Asset catalogue: " + error);
            return null;
        }

        if (!_importing.Add(location.Address))
        {
            error = $"asset '{location.Address}' refers to itself while it is being imported";
            Log.Error($"{location.InternalPath}: {error}");
            return null;
        }

        try
        {
            ImportCount++;
            var asset = importer.Import(new AssetImportRequest(location, this));
            if (asset is null)
            {
                error = $"{location.InternalPath} could not be imported";
            }

            return asset;
        }
        catch (ContentException) when (Loader.Strict)
        {
            throw;
        }
        catch (Exception e)
        {
            error = $"{location.InternalPath} could not be imported: {e.Message}";
            Log.Error("Asset catalogue: " + error);
            return null;
        }
        finally
        {
            _importing.Remove(location.Address);
        }
    }

    private T? Take<T>(object? asset, string key)
        where T : class
    {
        if (asset is null or T)
        {
            return (T?)asset;
        }

        Log.Warning($"Asset '{key}' is a {asset.GetType().Name}, not a {typeof(T).Name}; it is given as null.");
        return null;
    }

    private void Post(Action action)
    {
        if (_queue is null)
        {
            action();
        }
        else
        {
            _queue.Post(action);
        }
    }

    private void Index(bool skipTopFolders)
    {
        if (!Directory.Exists(Root))
        {
            Log.Warning($"Asset catalogue: the content folder {Root} does not exist; the catalogue is empty.");
            return;
        }

        var rootName = Path.GetFileName(Root.TrimEnd(Path.DirectorySeparatorChar));
        var files = Directory.GetFiles(Root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            var slash = relative.IndexOf('/');
            if ((slash < 0 && skipTopFolders) || relative == LabelsFile || relative.Contains("/.", StringComparison.Ordinal) || relative[0] == '.')
            {
                // Files at the top of the content folder (labels.json) and hidden files are not assets.
                continue;
            }

            if (skipTopFolders && SkippedFolders.Contains(relative[..slash]))
            {
                continue;
            }

            var dot = relative.LastIndexOf('.');
            var address = dot > slash && dot > 0 ? relative[..dot] : relative;
            var internalPath = rootName + "/" + relative;
            var location = new AssetLocation(address, internalPath, file, GuidOf(internalPath));
            if (!_byAddress.TryAdd(address, location))
            {
                Log.Warning($"Asset catalogue: {internalPath} has the same address '{address}' as {_byAddress[address].InternalPath}; the first is used.");
                continue;
            }

            _locations.Add(location);
            _byGuid[location.Guid] = location;
            _byInternalPath[internalPath] = location;
        }
    }

    private void ReadLabels()
    {
        var file = Path.Combine(Root, LabelsFile);
        if (!File.Exists(file))
        {
            return;
        }

        var report = LabelsReport;
        using var document = ContentLoader.Parse(File.ReadAllText(file), report);
        if (document is null)
        {
            return;
        }

        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            report.Error(string.Empty, string.Empty, "expected an object of label → list of addresses or patterns", ContentProblemKind.WrongValue);
            return;
        }

        foreach (var label in document.RootElement.EnumerateObject())
        {
            if (label.Value.ValueKind != JsonValueKind.Array)
            {
                report.Error(string.Empty, label.Name, "expected a list of addresses or patterns (\"Sprites/*\")", ContentProblemKind.WrongValue);
                continue;
            }

            var list = new List<AssetLocation>();
            _byLabel[label.Name] = list;
            var index = 0;
            foreach (var entry in label.Value.EnumerateArray())
            {
                var field = $"{label.Name}[{index++}]";
                if (entry.ValueKind != JsonValueKind.String)
                {
                    report.Error(string.Empty, field, "expected an address or a pattern", ContentProblemKind.WrongValue);
                    continue;
                }

                var pattern = entry.GetString()!;
                var matched = 0;
                foreach (var location in _locations)
                {
                    if (GlobMatches(pattern, location.Address))
                    {
                        matched++;
                        location.AddLabel(label.Name);
                        if (!list.Contains(location))
                        {
                            list.Add(location);
                        }
                    }
                }

                if (matched == 0)
                {
                    report.Warning(string.Empty, field, $"'{pattern}' matches no asset", ContentProblemKind.MissingAsset);
                }
            }
        }
    }

    /// <summary>"*" matches within one folder, "**" across folders; everything else matches itself.</summary>
    public static bool GlobMatches(string pattern, string address) => GlobMatches(pattern, 0, address, 0);

    private static bool GlobMatches(string pattern, int p, string text, int t)
    {
        while (p < pattern.Length)
        {
            if (pattern[p] == '*')
            {
                var deep = p + 1 < pattern.Length && pattern[p + 1] == '*';
                var next = p + (deep ? 2 : 1);
                for (var k = t; k <= text.Length; k++)
                {
                    if (GlobMatches(pattern, next, text, k))
                    {
                        return true;
                    }

                    if (k < text.Length && !deep && text[k] == '/')
                    {
                        break;
                    }
                }

                return false;
            }

            if (t >= text.Length || pattern[p] != text[t])
            {
                return false;
            }

            p++;
            t++;
        }

        return t == text.Length;
    }

    /// <summary>A GUID-shaped key that depends only on the internal path: the first half of its SHA-256.</summary>
    public static string GuidOf(string internalPath) => System.Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(internalPath)), 0, 16);
}

/// <summary>An operation the catalogue starts by calling its Execute step.</summary>
internal interface IStartable
{
    void Start(AssetCatalog catalog);
}
