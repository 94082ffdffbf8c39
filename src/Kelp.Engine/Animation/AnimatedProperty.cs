namespace Kelp.Engine.Animation;

/// <summary>What a track of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>Red of the first component with a colour (sprite renderer, UI image, …).</summary>
    ColorR,
    ColorG,
    ColorB,

    /// <summary>Alpha of the first component with a colour.</summary>
    ColorA,

    /// <summary>The object's active flag, stepped: on while the curve is above 0.5.</summary>
    Active,

    /// <summary>The picture of a sprite target, from the track's sprite keys.</summary>
    Sprite,
}
