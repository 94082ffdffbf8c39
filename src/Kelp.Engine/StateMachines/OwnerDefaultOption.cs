namespace Kelp.Engine.StateMachines;

/// <summary>Which object an owner-default target means.</summary>
public enum OwnerDefaultOption
{
    /// <summary>The object that carries the state machine.</summary>
    UseOwner,

    /// <summary>The object chosen in <see cref="FsmOwnerDefault.GameObject"/>.</summary>
    SpecifyGameObject,
}
