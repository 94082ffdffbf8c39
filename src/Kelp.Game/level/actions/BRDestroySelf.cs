/*
 * On entry, resolves the target, finishes the action and only then asks for the destruction, so
 * the graph does not wait out the delay.
 */
using Kelp.Engine.Core;
using Kelp.Engine.StateMachines;

namespace Kelp.Game.Level;

/// <summary>Destroys the target, at once or after a delay.</summary>
[Serializable]
[ActionCategory("Brindle")]
public sealed class BRDestroySelf : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmFloat delay = new(0f);

    public override void OnEnter()
    {
        var target = Resolve(gameObject);
        Finish();
        if (target is not null)
        {
            // A negative delay counts as 0.
            SceneObject.Destroy(target, delay.Value <= 0f ? 0f : delay.Value);
        }
    }
}
