/*
 * Tags a rented tween body, so that Release pools a Sequence's children before clearing it.
 */
namespace Kelp.Engine.Tweening;

/// <summary>What a tween writes.</summary>
internal enum TweenKind
{
    Scale,
    Position,
    PositionX,
    LocalPosition,
    LocalX,
    AnchoredPosition,
    Alpha,
    Color,
    Float,
    Text,
    Sequence,
}
