using Kelp.Engine.Core;
using Kelp.Engine.Scenes;

namespace Kelp.Game.Framework;

/// <summary>One kind of scene the game can be in; entering it starts its scene load.</summary>
public abstract class IKSceneState
{
    public SceneLoadOperation? mAsyncOperation;

    public abstract string sceneName { get; }

    /// <summary>Starts the single-mode load of <see cref="sceneName"/>; the new scene replaces every loaded one.</summary>
    public virtual void EnterScene()
    {
        mAsyncOperation = Scenes.LoadSceneAsync(sceneName);
        RegisterHandle();
    }

    /// <summary>A load that completes after the state was left must not reach this dropped state.</summary>
    public virtual void ExitScene()
    {
        if (mAsyncOperation is not null)
        {
            mAsyncOperation.Completed -= OnSceneLoaded;
        }
    }

    public abstract void OnSceneLoaded(SceneLoadOperation _handle);

    public abstract void Breath(float time);

    public void RegisterHandle()
    {
        if (mAsyncOperation is not null)
        {
            mAsyncOperation.Completed += OnSceneLoaded;
        }
    }

    protected static SceneManager Scenes =>
        (World.Current ?? throw new InvalidOperationException("Scene states need a running world.")).Scenes;
}
