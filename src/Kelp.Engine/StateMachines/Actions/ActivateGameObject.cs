namespace Kelp.Engine.StateMachines.Actions;

/// <summary>Shows or hides an object; with <see cref="resetOnExit"/> the opposite is done when the state is left.</summary>
[Serializable]
[ActionCategory("GameObject")]
public sealed class ActivateGameObject : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();

    public FsmBool activate = new(true);

    public FsmBool resetOnExit = new(false);

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        activate = new FsmBool(true);
        resetOnExit = new FsmBool(false);
    }

    public override void OnEnter()
    {
        // Finish first: hiding the owner stops this machine's step.
        Finish();
        Resolve(gameObject)?.SetActive(activate.ValueOr(true));
    }

    public override void OnExit()
    {
        if (resetOnExit.ValueOr(false))
        {
            Resolve(gameObject)?.SetActive(!activate.ValueOr(true));
        }
    }
}
