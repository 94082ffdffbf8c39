using Kelp.Engine.Audio;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Assets;

/// <summary>
/// The factory the game runs on: loads through the asset catalogue, one load per address for the
/// whole run, loaded addresses answered at once, one scene instance per panel or furniture address.
/// </summary>
public sealed class KAddressableFactory : IKAssetFactory
{
    private readonly Dictionary<string, AssetOperation> mAssetLoadedDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetOperation> mAssetLoadingDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> mInstantiateMap = new(StringComparer.Ordinal);
    private readonly AssetCatalog? mCatalog;

    /// <summary>Uses <see cref="AssetCatalog.Current"/>, the catalogue the host opened.</summary>
    public KAddressableFactory()
    {
    }

    public KAddressableFactory(AssetCatalog _catalog)
    {
        mCatalog = _catalog;
    }

    private AssetCatalog Catalog =>
        mCatalog ?? AssetCatalog.Current ?? throw new InvalidOperationException("No asset catalogue is open: the host opens one before the game starts.");

    /// <summary>The game opens panels by name; a missing one is named by the file it would be.</summary>
    public override void LoadPanel(string _name, Action<SceneObject?> _callBack) =>
        LoadPanel(_name, $"{UIPanelPath}{_name}{JsonSceneSource.FileExtension}, the panel '{_name}' the game opens", _callBack);

    public override void LoadPanel(string _name, string? _askedBy, Action<SceneObject?> _callBack) => InstantiateObjFunc(UIPanelPath + _name, _callBack, _askedBy);

    public override void LoadFurniturePrefab(string _name, Action<SceneObject?> _callBack) => LoadFurniturePrefab(_name, null, _callBack);

    public override void LoadFurniturePrefab(string _name, string? _askedBy, Action<SceneObject?> _callBack) =>
        InstantiateObjFunc(FurniturePrefabPath + _name, _callBack, _askedBy);

    public override void LoadAudioClip(string _name, Action<AudioClip?> _callBack) => LoadAudioClip(_name, null, _callBack);

    public override void LoadAudioClip(string _name, string? _askedBy, Action<AudioClip?> _callBack) => TryGetOperationHandle(AudioClipPath + _name, _callBack, out _, _askedBy);

    public override void LoadSprite(string _name, Action<Sprite?> _callBack) => LoadSprite(_name, null, _callBack);

    public override void LoadSprite(string _name, string? _askedBy, Action<Sprite?> _callBack) => TryGetOperationHandle(SpritePath + _name, _callBack, out _, _askedBy);

    public override void LoadScriptableObject(string _name, Action<object?> _callBack) =>
        LoadAssetObject(ScriptableObjectPath + _name, _callBack);

    public override void LoadTextAssetObject(string _name, Action<TextAsset?> _callBack) =>
        LoadAssetObject(TextAssetPath + _name, _callBack);

    /// <summary>The preload started last, or null before the first one.</summary>
    public KLoadAssetsByLabelOperation? CurrentPreload { get; private set; }

    public override void PreloadAssetByLable(string _label, Action? _callBack) =>
        CurrentPreload = Catalog.StartOperation(new KLoadAssetsByLabelOperation(_label, mAssetLoadingDic, mAssetLoadedDic, _callBack));

    /// <summary>True when the asset was loaded already; the callback has then run.</summary>
    public bool LoadAssetObject<T>(string _address, Action<T?> _callBack)
        where T : class => TryGetOperationHandle(_address, _callBack, out _);

    public bool InstantiateObj(string _address, out AssetOperation _load, string? _askedBy = null) =>
        TryGetOperationHandle<SceneObject>(_address, null, out _load, _askedBy);

    /// <summary><paramref name="_askedBy"/> names the content that asks, in the message of a missing asset.</summary>
    public bool TryGetOperationHandle<T>(string _address, Action<T?>? _callBack, out AssetOperation _load, string? _askedBy = null)
        where T : class
    {
        if (mAssetLoadedDic.TryGetValue(_address, out var loaded))
        {
            _load = loaded;
            _callBack?.Invoke(TakeAs<T>(loaded));
            return true;
        }

        if (mAssetLoadingDic.TryGetValue(_address, out var loading))
        {
            // Joins the load under way (possibly the preload's); no second load is started.
            _load = loading;
            if (_callBack is not null)
            {
                loading.Completed += done => _callBack(TakeAs<T>(done));
            }

            return false;
        }

        var load = Catalog.LoadAssetAsync<object>(_address, _askedBy);
        mAssetLoadingDic[_address] = load;
        load.Completed += done =>
        {
            mAssetLoadedDic[_address] = done;
            mAssetLoadingDic.Remove(_address);
            _callBack?.Invoke(TakeAs<T>(done));
        };
        _load = load;
        return load.IsDone;
    }

    public void InstantiateObjFunc(string _address, Action<SceneObject?> _callBack, string? _askedBy = null)
    {
        if (InstantiateObj(_address, out var load, _askedBy))
        {
            _callBack(InstanceOf(_address, load));
            return;
        }

        load.Completed += done => _callBack(InstanceOf(_address, done));
    }

    /// <summary>A destroyed instance is replaced by a new copy of the loaded asset; a failed load gives null and stores nothing.</summary>
    private SceneObject? InstanceOf(string _address, AssetOperation _load)
    {
        if (TakeAs<SceneObject>(_load) is not { } template)
        {
            return null;
        }

        if (!mInstantiateMap.TryGetValue(_address, out var instance) || instance.IsDestroyed)
        {
            instance = SceneObject.Instantiate(template);
            mInstantiateMap[_address] = instance;
        }

        return instance;
    }

    private static T? TakeAs<T>(AssetOperation _load)
        where T : class => _load.Result as T;
}
