/*
 * Swaps the sprite in a single step on entry, leaving the renderer untouched when the target, its
 * renderer or the value's type does not fit.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.StateMachines.Actions;

/// <summary>Puts a sprite on the target's sprite renderer; a null sprite clears it.</summary>
[Serializable]
[ActionCategory("Sprite")]
public sealed class SetSprite : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();

    /// <summary>A <see cref="Sprite"/>.</summary>
    public FsmObject sprite = new();

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        sprite = new FsmObject();
    }

    public override void OnEnter()
    {
        // Finishing before the checks means that the early returns below also leave the action
        // finished.
        Finish();
        var target = Resolve(gameObject);
        if (target is null)
        {
            return;
        }

        var renderer = target.GetComponent<SpriteRenderer>();
        if (renderer is null)
        {
            Log.Warning($"{Describe()}: '{target}' has no sprite renderer.");
            return;
        }

        var value = sprite.ValueOr(null);
        // The field can hold any object, so the type is checked here to keep the cast below from
        // throwing; null passes and clears the sprite.
        if (value is not null and not Sprite)
        {
            Log.Warning($"{Describe()}: field 'sprite' holds a {value.GetType().Name}, not a sprite.");
            return;
        }

        renderer.Sprite = (Sprite?)value;
    }
}
