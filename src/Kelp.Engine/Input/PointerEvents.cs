using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Input;

/// <summary>What a pointer handler is told. One instance per pointer, reused every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in target pixels (origin top-left, y down).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event, in target pixels.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>The object the press went down on (the handler that received it).</summary>
    public SceneObject? PressTarget { get; set; }

    /// <summary>The object under the pointer now.</summary>
    public SceneObject? CurrentTarget { get; set; }

    /// <summary>The world point of the hit, for scene objects.</summary>
    public Vector3 WorldPosition { get; set; }

    public bool Dragging { get; set; }

    /// <summary>0 for the primary button / first finger, 1 for the secondary (right) button.</summary>
    public int PointerId { get; set; }

    /// <summary>Whether the primary button sent this: the only one that presses the engine's controls.</summary>
    public bool IsPrimary => PointerId == 0;

    /// <summary>Set by a handler to stop the event from going on to other handlers' components on the same object.</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
