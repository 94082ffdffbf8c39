using Kelp.Engine.Content;
using Kelp.Engine.Core;

namespace Kelp.Game.Assets;

/// <summary>
/// Preloads every asset of a label inside the catalogue, feeding the factory's loading and loaded
/// maps so that requests made meanwhile join the preload's loads and later ones answer at once.
/// </summary>
public sealed class KLoadAssetsByLabelOperation : CustomAssetOperation<List<AssetOperation>>
{
    private readonly Dictionary<string, AssetOperation> mAssetLoadingDic;
    private readonly Dictionary<string, AssetOperation> mAssetLoadedDic;
    private readonly string mLable;
    private readonly Action? mLoadCallBack;

    public KLoadAssetsByLabelOperation(
        string _label,
        Dictionary<string, AssetOperation> _loadingDic,
        Dictionary<string, AssetOperation> _loadedDic,
        Action? _callBack)
        : base("Preload " + _label)
    {
        mLable = _label;
        mAssetLoadingDic = _loadingDic;
        mAssetLoadedDic = _loadedDic;
        mLoadCallBack = _callBack;
    }

    /// <summary>Share of the label's loads that have completed, 0…1, for the loading scene's bar.</summary>
    public float Progress { get; private set; }

    // A task, not an async void: a host's synchronisation context must not wait on a preload that
    // only the frame loop can finish. Faults are caught inside and reported.
    protected override void Execute() => _ = DoTask();

    /// <summary>False when the key locates nothing or more than one asset.</summary>
    public static bool TryGetKeyLocationID(AssetCatalog _locator, string _key, out string _shortName)
    {
        _shortName = string.Empty;
        if (!_locator.Locate(_key, out var locations) || locations.Count != 1)
        {
            return false;
        }

        _shortName = Utils.ClipAeetPathKelp(locations[0].InternalPath);
        return true;
    }

    private async Task DoTask()
    {
        try
        {
            var locations = await Catalog.LoadResourceLocationsAsync(mLable) ?? [];
            var firstLoads = new Dictionary<string, AssetOperation>(StringComparer.Ordinal);
            var completed = new Dictionary<string, AssetOperation>(StringComparer.Ordinal);
            var loads = new List<AssetOperation>();
            foreach (var location in locations)
            {
                var load = Catalog.LoadAssetAsync<object>(location);
                var shortName = Utils.ClipAeetPathKelp(location.InternalPath);
                firstLoads.TryAdd(shortName, load);
                load.Completed += done => completed.TryAdd(shortName, done);
                if (!loads.Contains(load))
                {
                    loads.Add(load);
                }
            }

            var guidKeys = GuidKeys();
            foreach (var key in guidKeys)
            {
                if (TryGetKeyLocationID(Catalog, key, out var shortName)
                    && firstLoads.TryGetValue(shortName, out var first)
                    && !mAssetLoadingDic.ContainsKey(shortName))
                {
                    mAssetLoadingDic[shortName] = first;
                }
            }

            for (var i = 0; i < loads.Count; i++)
            {
                if (!loads[i].IsDone)
                {
                    await loads[i];
                }

                Progress = (i + 1f) / loads.Count;
            }

            Progress = 1f;

            foreach (var key in guidKeys)
            {
                if (TryGetKeyLocationID(Catalog, key, out var shortName) && completed.TryGetValue(shortName, out var done))
                {
                    mAssetLoadingDic.Remove(shortName);
                    mAssetLoadedDic.TryAdd(shortName, done);
                }
            }

            mLoadCallBack?.Invoke();
            Complete(loads, true);
        }
        catch (Exception e)
        {
            // The preload reports success whatever its loads gave; a fault here is a bug, so say so loudly.
            Log.Error($"Preloading the label '{mLable}' failed: {e}");
            if (!IsDone)
            {
                Complete(null, false, e.Message);
            }
        }
    }

    private List<string> GuidKeys()
    {
        var keys = new List<string>();
        foreach (var key in Catalog.Keys)
        {
            if (Guid.TryParseExact(key, "N", out _))
            {
                keys.Add(key);
            }
        }

        return keys;
    }
}
