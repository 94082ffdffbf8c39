namespace Kelp.Engine.Animation;

/// <summary>Something the animation system moves on every frame.</summary>
public interface IAnimated
{
    void Advance(float deltaTime);
}
