/*
 * Closes FsmVar over a nullable scene object; converting a null SceneObject reference gives an
 * instance that holds null, not a null variable.
 */
using Kelp.Engine.Core;

namespace Kelp.Engine.StateMachines;

/// <summary>A scene-object graph variable or parameter.</summary>
[Serializable]
public sealed class FsmGameObject : FsmVar<SceneObject?>
{
    public FsmGameObject()
    {
    }

    public FsmGameObject(SceneObject? value)
        : base(value)
    {
    }

    public override string KindName => "object reference";

    public static implicit operator FsmGameObject(SceneObject? value) => new(value);
}
