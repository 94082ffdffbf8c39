using Kelp.Engine.Audio;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Game.Framework;

namespace Kelp.Game.Assets;

/// <summary>
/// Loads at once from the built-in resource folder; every callback runs before the call returns.
/// Unlike a plain resource lookup it keeps the factory's contract: furniture arrives as a scene
/// instance and a preload calls back (there is nothing to wait for).
/// </summary>
public sealed class KResourceAssetFactory : IKAssetFactory
{
    private readonly Dictionary<string, SceneObject> mUIPanleMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> mAudioClipMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> mSpriteMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> mScriptableMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextAsset?> mTextAssetMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> mFurniturePrefabMap = new(StringComparer.Ordinal);

    public override void LoadPanel(string _name, Action<SceneObject?> _callBack) =>
        _callBack(LoadAssetGoFunc(UIPanelPath + _name, mUIPanleMap));

    public override void LoadFurniturePrefab(string _name, Action<SceneObject?> _callBack) =>
        _callBack(LoadAssetGoFunc(FurniturePrefabPath + _name, mFurniturePrefabMap));

    public override void LoadAudioClip(string _name, Action<AudioClip?> _callBack) =>
        _callBack(LoadAssetFunc(AudioClipPath + _name, mAudioClipMap));

    public override void LoadSprite(string _name, Action<Sprite?> _callBack) =>
        _callBack(LoadAssetFunc(SpritePath + _name, mSpriteMap));

    public override void LoadScriptableObject(string _name, Action<object?> _callBack) =>
        _callBack(LoadAssetFunc(ScriptableObjectPath + _name, mScriptableMap));

    public override void LoadTextAssetObject(string _name, Action<TextAsset?> _callBack) =>
        _callBack(LoadAssetFunc(TextAssetPath + _name, mTextAssetMap));

    public override void PreloadAssetByLable(string _label, Action? _callBack) => _callBack?.Invoke();

    /// <summary>A missing asset is remembered as null too, so it is not looked up again.</summary>
    private static T? LoadAssetFunc<T>(string _path, Dictionary<string, T?> _map)
        where T : class
    {
        if (_map.TryGetValue(_path, out var cached))
        {
            return cached;
        }

        var asset = Resources.Load<T>(_path);
        _map[_path] = asset;
        return asset;
    }

    private static SceneObject? LoadAssetGoFunc(string _path, Dictionary<string, SceneObject> _map)
    {
        if (_map.TryGetValue(_path, out var instance) && !instance.IsDestroyed)
        {
            return instance;
        }

        var template = Resources.Load<SceneObject>(_path);
        if (template is null)
        {
            KDebug.LogError("路径下的资源不存在: " + _path);
            return null;
        }

        instance = SceneObject.Instantiate(template);
        _map[_path] = instance;
        return instance;
    }
}
