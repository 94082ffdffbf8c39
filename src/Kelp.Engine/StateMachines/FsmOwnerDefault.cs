using Kelp.Engine.Core;

namespace Kelp.Engine.StateMachines;

/// <summary>An action's target: the machine's owner object, or another chosen object.</summary>
[Serializable]
public sealed class FsmOwnerDefault
{
    public OwnerDefaultOption OwnerOption { get; set; } = OwnerDefaultOption.UseOwner;

    public FsmGameObject GameObject { get; set; } = new();

    /// <summary>A target that means a chosen object.</summary>
    public static FsmOwnerDefault Specify(SceneObject? target) =>
        new() { OwnerOption = OwnerDefaultOption.SpecifyGameObject, GameObject = new FsmGameObject(target) };

    /// <summary>The object meant, or null when a chosen object is not set (or destroyed).</summary>
    public SceneObject? Resolve(SceneObject owner)
    {
        if (OwnerOption == OwnerDefaultOption.UseOwner)
        {
            return owner;
        }

        var chosen = GameObject.Value;
        return chosen is null || chosen.IsDestroyed ? null : chosen;
    }

    public override string ToString() => OwnerOption == OwnerDefaultOption.UseOwner ? "owner" : GameObject.ToString();
}
