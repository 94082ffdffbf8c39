/*
 * Init reads the platform table, picks a row by the native channel name, creates that row's
 * platform and loads the adjustment table the row points to. ChannelLink components then call
 * Awake with a row ID, which either adds a registered component to the scene object or swaps the
 * object for a prefab. Init has to come first, because Awake looks its rows up in the table that
 * Init's load callback fills. Bad table data is logged and skipped.
 */
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Sdk.QXChannel;

/// <summary>Picks the channel's platform and scene-adjustment table, and applies table rows to marked scene objects.</summary>
public sealed class ChannelManager : Singleton<ChannelManager>
{
    public const string DefaultChannel = "default";

    private static ChannelPlatform? m_Platform;

    /// <summary>The current channel's platform object, or null.</summary>
    public static ChannelPlatform? Platform => m_Platform;

    /// <summary>The channel's name as the native SDK reports it.</summary>
    public static string? ChannelName => QXPluginSDKMgr.ChannelName;

    /// <summary>The channel row in use, once <see cref="Init"/> has run.</summary>
    public ChannerlPlatformVo? Row { get; private set; }

    public void Init(TextAsset? _platformPath)
    {
        var table = ChannerlPlatformVoCfgMgr.Instance;
        table.Init(_platformPath?.text);
        var name = ChannelName;
        // A missing name skips the first lookup, and a name without a row falls through to
        // "default"; row is null only if that is absent too.
        var row = (name is not null ? table.GetConfig(name) : null) ?? table.GetConfig(DefaultChannel);
        Row = row;
        if (row is null)
        {
            Log.Error($"Channel table '{_platformPath?.Name ?? "(missing)"}' ({TabLoad.FileOf(nameof(ChannerlPlatformVoCfgMgr))}, field 'Name'): no row named '{name}' and no \"default\" row; no platform and no channel adjustments.");
            m_Platform = null;
            return;
        }

        m_Platform = QXChannelRegistry.CreatePlatform(row.ClassName);
        if (m_Platform is null)
        {
            Log.Error($"Channel table '{_platformPath?.Name}', row '{row.Name}': ClassName '{row.ClassName}' is not a known platform class.");
        }

        // An unknown platform class does not stop here: the adjustments still load with Platform
        // null. An empty path leaves the adjustment table untouched.
        if (string.IsNullOrEmpty(row.ChannelCfgPath))
        {
            return;
        }

        KelpGameFactory.GetAssetFactory().LoadTextAssetObject(row.ChannelCfgPath, asset =>
        {
            if (asset is null)
            {
                Log.Error($"Channel table '{_platformPath?.Name}', row '{row.Name}': ChannelCfgPath '{row.ChannelCfgPath}' is missing.");
            }

            // Runs for a missing asset as well, handing null text to the table after the error is
            // logged.
            ChannelInfoVoCfgMgr.Instance.Init(asset?.text);
        });
    }

    /// <summary>Applies channel row <paramref name="_id"/> to the scene object <paramref name="_data"/>.</summary>
    public void Awake(int _id, object? _data)
    {
        var row = ChannelInfoVoCfgMgr.Instance.GetConfig(_id);
        if (row is null)
        {
            KDebug.LogError("ChannelID not find id: " + _id);
            return;
        }

        // The pattern also rejects null, so a missing or foreign object ends quietly, unlike an
        // unknown ID, which is logged.
        if (_data is not SceneObject go)
        {
            return;
        }

        // Type 0 adds a component and type 1 replaces the object; other values do nothing.
        switch (row.Type)
        {
            case 0:
                createScripts(row, go);
                break;
            case 1:
                createPrefab(row, go);
                break;
        }
    }

    private static void createScripts(ChannelInfoVo _row, SceneObject _go)
    {
        if (string.IsNullOrEmpty(_row.Info))
        {
            return;
        }

        var type = QXChannelRegistry.ComponentType(_row.Info);
        if (type is null)
        {
            Log.Error($"Channel row {_row.ID}: Info '{_row.Info}' is not a known channel component.");
            return;
        }

        // Others reaches the component only after AddComponent has returned, and only if it
        // implements IChannelLink, as RateOpenUrlScript does.
        var component = _go.AddComponent(type);
        if (component is IChannelLink link)
        {
            link.ChannelLink(_row.Others);
        }
    }

    private static void createPrefab(ChannelInfoVo _row, SceneObject _go)
    {
        if (string.IsNullOrEmpty(_row.Info))
        {
            return;
        }

        // Checked before loading because Info comes from table data.
        if (!IsResourcePath(_row.Info))
        {
            Log.Error($"Channel row {_row.ID}: Info '{_row.Info}' is not a path inside the resource folder.");
            return;
        }

        var template = Resources.Load<SceneObject>(_row.Info);
        if (template is null)
        {
            Log.Error($"Channel row {_row.ID}: resource '{_row.Info}' is missing.");
            return;
        }

        // Parent and index are read while the old object still holds its place. With _go at index
        // 2, the copy is moved to 2, so it keeps that position among its siblings.
        var parent = _go.Transform.Parent;
        var index = _go.Transform.GetSiblingIndex();
        var copy = SceneObject.Instantiate(template, parent);
        if (parent is not null)
        {
            copy.Transform.SetSiblingIndex(index);
        }

        // Reached only once the copy exists, so a bad path or missing resource leaves the old
        // object in the scene. Callers must not use _go afterwards.
        SceneObject.Destroy(_go);
    }

    /// <summary>Relative, forward slashes, no "." or ".." steps: a name that cannot leave the resource folder.</summary>
    internal static bool IsResourcePath(string _path)
    {
        // The length test comes first so that _path[0] cannot fail on an empty string.
        if (_path.Length == 0 || _path[0] == '/' || _path.Contains('\\') || _path.Contains(':') || Path.IsPathRooted(_path))
        {
            return false;
        }

        foreach (var step in _path.Split('/'))
        {
            // Whole steps are compared: "ui/rate" and "ui/a..b" pass, while "ui/../rate",
            // "ui//rate" and "ui/" fail, the last two through an empty step.
            if (step.Length == 0 || step == "." || step == "..")
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Forgets the platform and the address opener of an earlier run in the same process.</summary>
    internal static void Reset()
    {
        m_Platform = null;
        RateOpenUrlScript.UrlOpener = null;
    }
}
