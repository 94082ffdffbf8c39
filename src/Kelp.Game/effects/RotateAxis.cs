namespace Kelp.Game.Effects;

/// <summary>The one axis a rotation shake turns about.</summary>
public enum RotateAxis
{
    Axis_Z = 0,
    Axis_X = 1,
    Axis_Y = 2,
}
