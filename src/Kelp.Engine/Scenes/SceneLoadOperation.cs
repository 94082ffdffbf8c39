namespace Kelp.Engine.Scenes;

/// <summary>An asynchronous scene load; <see cref="Completed"/> is raised on the main thread in a later frame.</summary>
public sealed class SceneLoadOperation
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    /// <summary>False when the scene did not exist; the current scene then keeps running.</summary>
    public bool Succeeded { get; private set; }

    public Scene? Scene { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised once when done; a handler added after completion runs at once.</summary>
    public event Action<SceneLoadOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
                return;
            }

            _completed += value;
        }

        remove => _completed -= value;
    }

    internal void Complete(Scene? scene)
    {
        IsDone = true;
        Succeeded = scene is not null;
        Scene = scene;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
