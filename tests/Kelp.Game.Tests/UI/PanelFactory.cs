using Kelp.Engine.Audio;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Game.Assets;

namespace Kelp.Game.Tests.UI;

/// <summary>
/// An asset factory whose panels are built by the test. Deferred panels arrive only on
/// <see cref="Deliver"/>, as they do when the asset is not loaded yet; the rest arrive at once.
/// </summary>
public sealed class PanelFactory : IKAssetFactory
{
    private readonly IKAssetFactory _rest;
    private readonly Dictionary<string, Func<SceneObject>> _panels = [];
    private readonly List<(string Name, Action<SceneObject?> CallBack)> _waiting = [];

    public PanelFactory(IKAssetFactory rest)
    {
        _rest = rest;
    }

    public bool Deferred { get; set; }

    public List<string> Requests { get; } = [];

    public void Add(string name, Func<SceneObject> build) => _panels[name] = build;

    /// <summary>Answers every waiting request; a panel requested twice is answered with the same instance.</summary>
    public void Deliver()
    {
        var made = new Dictionary<string, SceneObject?>();
        foreach (var (name, callBack) in _waiting.ToArray())
        {
            if (!made.TryGetValue(name, out var instance))
            {
                instance = Build(name);
                made[name] = instance;
            }

            callBack(instance);
        }

        _waiting.Clear();
    }

    public override void LoadPanel(string _name, Action<SceneObject?> _callBack)
    {
        Requests.Add(_name);
        if (Deferred)
        {
            _waiting.Add((_name, _callBack));
            return;
        }

        _callBack(Build(_name));
    }

    public override void LoadFurniturePrefab(string _name, Action<SceneObject?> _callBack) => _rest.LoadFurniturePrefab(_name, _callBack);

    public override void LoadAudioClip(string _name, Action<AudioClip?> _callBack) => _rest.LoadAudioClip(_name, _callBack);

    public override void LoadSprite(string _name, Action<Sprite?> _callBack) => _rest.LoadSprite(_name, _callBack);

    public override void LoadScriptableObject(string _name, Action<object?> _callBack) => _rest.LoadScriptableObject(_name, _callBack);

    public override void LoadTextAssetObject(string _name, Action<TextAsset?> _callBack) => _rest.LoadTextAssetObject(_name, _callBack);

    public override void PreloadAssetByLable(string _label, Action? _callBack) => _rest.PreloadAssetByLable(_label, _callBack);

    private SceneObject? Build(string name) => _panels.TryGetValue(name, out var build) ? build() : null;
}
