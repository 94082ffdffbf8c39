using Kelp.Engine.Audio;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Assets;

/// <summary>
/// Every asset the game loads by short name goes through one factory. The callback may run before
/// the call returns (the asset was ready) or later on the main thread; a missing asset arrives as null.
/// </summary>
public abstract class IKAssetFactory
{
    public const string UIPanelPath = "UIPanels/";
    public const string FurniturePrefabPath = "FurniturePrefab/";
    public const string AudioClipPath = "AudioClips/";
    public const string SpritePath = "Sprites/";
    public const string ScriptableObjectPath = "ScriptableObjects/";
    public const string TextAssetPath = "TextAsset/";

    /// <summary>One scene instance per panel name, the same on every call.</summary>
    public abstract void LoadPanel(string _name, Action<SceneObject?> _callBack);

    /// <summary>One scene instance per furniture or treasure name.</summary>
    public abstract void LoadFurniturePrefab(string _name, Action<SceneObject?> _callBack);

    public abstract void LoadAudioClip(string _name, Action<AudioClip?> _callBack);

    public abstract void LoadSprite(string _name, Action<Sprite?> _callBack);

    public abstract void LoadScriptableObject(string _name, Action<object?> _callBack);

    public abstract void LoadTextAssetObject(string _name, Action<TextAsset?> _callBack);

    /// <summary>
    /// As <see cref="LoadPanel(string, Action{SceneObject?})"/>; <paramref name="_askedBy"/> names the content
    /// that asks (file, object or row, field), so a missing asset's message says where to look.
    /// </summary>
    public virtual void LoadPanel(string _name, string? _askedBy, Action<SceneObject?> _callBack) => LoadPanel(_name, _callBack);

    public virtual void LoadFurniturePrefab(string _name, string? _askedBy, Action<SceneObject?> _callBack) => LoadFurniturePrefab(_name, _callBack);

    public virtual void LoadAudioClip(string _name, string? _askedBy, Action<AudioClip?> _callBack) => LoadAudioClip(_name, _callBack);

    public virtual void LoadSprite(string _name, string? _askedBy, Action<Sprite?> _callBack) => LoadSprite(_name, _callBack);

    /// <summary>Loads every asset carrying the label so later requests answer at once; calls back when all are in.</summary>
    public abstract void PreloadAssetByLable(string _label, Action? _callBack);
}
