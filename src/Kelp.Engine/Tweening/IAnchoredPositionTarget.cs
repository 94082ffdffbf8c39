using System.Numerics;

namespace Kelp.Engine.Tweening;

/// <summary>A UI rectangle placed by an anchored position, which position tweens can move.</summary>
public interface IAnchoredPositionTarget
{
    Vector2 AnchoredPosition { get; set; }
}
