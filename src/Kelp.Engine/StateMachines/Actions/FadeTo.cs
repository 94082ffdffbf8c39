/*
 * Fades each tinted component from its own starting alpha to one shared goal. On entry the base
 * class calls Begin, which fills two lists matched by index, then calls Apply with eased progress
 * on updates, and a last time with 1. Both lists outlive the visit, so Begin has to empty them
 * before refilling.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.StateMachines.Actions;

/// <summary>Tweens the alpha of every tinted component (sprites, UI graphics) on the target, and on its children with <see cref="includeChildren"/>.</summary>
[Serializable]
[ActionCategory("Tween")]
public sealed class FadeTo : FsmTweenAction
{
    public FsmFloat alpha = new(0f);

    public FsmBool includeChildren = new(false);

    // Filled on entry and kept, so a state entered again reuses the lists.
    [NonSerialized]
    private List<IHasColor>? _targets;

    [NonSerialized]
    private List<float>? _from;

    public override void Reset()
    {
        base.Reset();
        alpha = new FsmFloat(0f);
        includeChildren = new FsmBool(false);
    }

    protected override bool Begin()
    {
        _targets ??= [];
        _from ??= [];
        _targets.Clear();
        _from.Clear();
        if (includeChildren.ValueOr(false))
        {
            Target.GetComponentsInChildren(_targets, includeInactive: true);
        }
        else
        {
            Target.GetComponents(_targets);
        }

        for (var i = 0; i < _targets.Count; i++)
        {
            // Entry i must belong to component i, as Apply pairs the lists by index.
            _from.Add(_targets[i].Color.A);
        }

        if (_targets.Count == 0)
        {
            Log.Warning($"{Describe()}: '{Target}' has nothing with a colour to fade.");
            // Returning false makes the base finish at once, without sending finishEvent.
            return false;
        }

        return true;
    }

    protected override void Apply(float t)
    {
        var goal = alpha.ValueOr(0f);
        for (var i = 0; i < _targets!.Count; i++)
        {
            var graphic = _targets[i];
            // A component destroyed during the fade is skipped rather than removed, which would
            // shift the indexes.
            if (graphic is Component { IsDestroyed: true })
            {
                continue;
            }

            var from = _from![i];
            // From 1 to a goal of 0, t = 0.25 gives 0.75.
            graphic.Color = graphic.Color.WithAlpha(from + ((goal - from) * t));
        }
    }
}
