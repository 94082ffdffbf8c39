namespace Kelp.Engine.Animation;

/// <summary>Which argument an animation event sends with its message.</summary>
public enum AnimationEventArgument
{
    None,
    String,
    Float,
    Int,
}
