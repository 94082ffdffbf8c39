using Kelp.Engine.Core;
using Kelp.Engine.Tweening;

namespace Kelp.Game.Effects;

/// <summary>Scales the object uniformly to <see cref="scale"/> when asked; a disable pauses it.</summary>
public sealed class KScaleAnim : Component
{
    public float time;
    public float scale;

    [NonSerialized]
    public Tweener mTweener;

    public void StartAnim() => mTweener = Tween.Scale(Transform, scale, time).SetAutoKill(true);

    protected override void OnDisabled()
    {
        if (mTweener.IsActive)
        {
            mTweener.Pause();
        }
    }
}
