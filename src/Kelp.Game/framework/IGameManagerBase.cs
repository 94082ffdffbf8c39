namespace Kelp.Game.Framework;

/// <summary>Base of every manager owned by <see cref="KelpGame"/>; the hooks do nothing unless overridden.</summary>
public abstract class IGameManagerBase
{
    public KelpGame mKelpGame;

    protected IGameManagerBase(KelpGame _kelpGame)
    {
        mKelpGame = _kelpGame;
    }

    public virtual void InitFunc()
    {
    }

    public virtual void Release()
    {
    }

    public virtual void Breath(float time)
    {
    }
}
