using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Input;

/// <summary>
/// Turns the pointer buttons into pointer events on scene and UI objects, in the input phase of every
/// frame. The object under the pointer is the first hit of the first raycaster, by
/// <see cref="IRaycaster.Priority"/>, that finds anything. Each event goes to the nearest object, from
/// that one up through its parents, with an enabled component handling it, and to every such component there.
/// <list type="bullet">
/// <item>Down on press; up on release, to the object that got the down (wherever the pointer is then).</item>
/// <item>Click on release, only if the click handler under the pointer is the one that was under the press.</item>
/// <item>Begin drag once the pointer has moved <see cref="DragThreshold"/> pixels from the press, then drag
/// on each move and end drag on release, all to the drag handler found at the press. A drag that a
/// different object takes over releases the pressed one and cancels its click.</item>
/// <item>Enter and exit as the object under the pointer changes, to every object between it and the
/// nearest ancestor shared with the previous one.</item>
/// </list>
/// The secondary button gets its own down, up and click (pointer id 1, never a drag or hover), for
/// handlers that look at <see cref="PointerEventData.PointerId"/>. The multi-touch switch has no effect:
/// a desktop has one pointer.
/// </summary>
public sealed class PointerDispatcher : IFrameSystem
{
    private enum Kind
    {
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
        Enter,
        Exit,
    }

    private readonly List<IRaycaster> _raycasters = [];
    private readonly List<RaycastHit> _hits = [];
    private readonly PointerEventData _data = new();
    private readonly PointerEventData _secondaryData = new() { PointerId = 1 };
    private SceneObject? _secondaryPressHit;
    private SceneObject? _secondaryClickTarget;
    private bool _secondaryPressed;
    private SceneObject? _hovered;
    private SceneObject? _pressHit;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private bool _pressed;
    private bool _upPending;
    private bool _clickEligible;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;

    public FramePhase Phase => FramePhase.Input;

    public int Order => 0;

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When false, no pointer events are sent (pressed and hovered objects are released first).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The object under the pointer in this frame, or null.</summary>
    public SceneObject? Hovered => _hovered;

    /// <summary>The object that got the current press (its down or click handler), or null.</summary>
    public SceneObject? PressTarget => _data.PressTarget;

    /// <summary>The drag handler's object while a drag runs.</summary>
    public SceneObject? DragTarget => _data.Dragging ? _dragTarget : null;

    public bool IsDragging => _data.Dragging;

    /// <summary>
    /// The objects under a screen point, front-most first: all hits of the first raycaster, by priority,
    /// that finds anything. Among raycasters of equal priority the one registered last is asked first.
    /// </summary>
    public void RaycastAll(World world, Vector2 screenPoint, List<RaycastHit> results)
    {
        _raycasters.Clear();
        var registered = world.Raycasters;
        for (var i = registered.Count - 1; i >= 0; i--)
        {
            var raycaster = registered[i];
            var at = _raycasters.Count;
            var priority = raycaster.Priority;
            while (at > 0 && _raycasters[at - 1].Priority < priority)
            {
                at--;
            }

            _raycasters.Insert(at, raycaster);
        }

        for (var i = 0; i < _raycasters.Count; i++)
        {
            var raycaster = _raycasters[i];
            if (!raycaster.IsRaycasting)
            {
                continue;
            }

            try
            {
                raycaster.Raycast(screenPoint, results);
            }
            catch (Exception e)
            {
                Log.Error($"Raycaster {raycaster} failed: {e.Message}");
            }

            if (results.Count > 0)
            {
                break;
            }
        }

        _raycasters.Clear();
    }

    public void Run(World world)
    {
        var input = world.Input;
        if (!Enabled || input.PointerCaptured)
        {
            Cancel();
            return;
        }

        var position = input.PointerPosition;
        SceneObject? over = null;
        var worldPoint = Vector3.Zero;
        if (input.PointerInside)
        {
            _hits.Clear();
            RaycastAll(world, position, _hits);
            if (_hits.Count > 0)
            {
                over = _hits[0].Target;
                worldPoint = _hits[0].WorldPoint;
            }

            _hits.Clear();
        }

        var data = _data;
        data.Delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        data.Position = position;
        data.CurrentTarget = over;
        data.WorldPosition = worldPoint;
        data.PointerId = 0;
        _lastPosition = position;
        _hasLastPosition = true;

        UpdateHover(over);

        if (input.PrimaryPressed)
        {
            Press(over);
        }

        if (_pressed && input.PrimaryHeld)
        {
            ProcessDrag();
        }

        if (_pressed && (input.PrimaryReleased || !input.PrimaryHeld))
        {
            Release(over);
        }

        RunSecondary(input, over);
    }

    private void RunSecondary(InputState input, SceneObject? over)
    {
        var data = _secondaryData;
        data.Position = _data.Position;
        data.Delta = _data.Delta;
        data.CurrentTarget = over;
        data.WorldPosition = _data.WorldPosition;
        if (input.SecondaryPressed)
        {
            if (_secondaryPressed)
            {
                ReleaseSecondary(null, click: false);
            }

            _secondaryPressed = true;
            data.PressPosition = data.Position;
            _secondaryPressHit = over;
            var down = Send(over, Kind.Down, data);
            _secondaryClickTarget = FindHandler(over, Kind.Click);
            data.PressTarget = down ?? _secondaryClickTarget;
        }

        if (_secondaryPressed && (input.SecondaryReleased || !input.SecondaryHeld))
        {
            ReleaseSecondary(over, click: true);
        }
    }

    private void ReleaseSecondary(SceneObject? over, bool click)
    {
        var data = _secondaryData;
        Send(_secondaryPressHit, Kind.Up, data);
        if (click && _secondaryClickTarget is not null && ReferenceEquals(FindHandler(over, Kind.Click), _secondaryClickTarget))
        {
            SendTo(_secondaryClickTarget, Kind.Click, data);
        }

        _secondaryPressed = false;
        _secondaryPressHit = null;
        _secondaryClickTarget = null;
        data.PressTarget = null;
    }

    private void Press(SceneObject? over)
    {
        var data = _data;
        if (_pressed)
        {
            // A release we never saw (the window lost the button): finish that press first.
            Release(null);
        }

        _pressed = true;
        _upPending = true;
        _clickEligible = true;
        data.PressPosition = data.Position;
        data.Dragging = false;
        data.Delta = Vector2.Zero;
        _pressHit = over;
        var down = Send(over, Kind.Down);
        _clickTarget = FindHandler(over, Kind.Click);
        data.PressTarget = down ?? _clickTarget;
        _dragTarget = FindDragHandler(over);
    }

    private void ProcessDrag()
    {
        var data = _data;
        if (_dragTarget is null)
        {
            return;
        }

        var began = false;
        if (!data.Dragging)
        {
            if (Vector2.DistanceSquared(data.Position, data.PressPosition) < DragThreshold * DragThreshold)
            {
                return;
            }

            if (data.PressTarget is not null && !ReferenceEquals(data.PressTarget, _dragTarget))
            {
                // The drag takes the pointer from the pressed object: it is released and gets no click.
                _upPending = false;
                Send(_pressHit, Kind.Up);
                data.PressTarget = null;
                _clickEligible = false;
            }

            data.Dragging = true;
            began = true;
            SendTo(_dragTarget, Kind.BeginDrag);
        }

        if (began || data.Delta != Vector2.Zero)
        {
            SendTo(_dragTarget, Kind.Drag);
        }
    }

    private void Release(SceneObject? over)
    {
        var data = _data;
        if (_upPending)
        {
            _upPending = false;
            Send(_pressHit, Kind.Up);
        }

        if (_clickEligible && _clickTarget is not null && ReferenceEquals(FindHandler(over, Kind.Click), _clickTarget))
        {
            SendTo(_clickTarget, Kind.Click);
        }

        if (data.Dragging && _dragTarget is not null)
        {
            SendTo(_dragTarget, Kind.EndDrag);
        }

        _pressed = false;
        _upPending = false;
        _clickEligible = false;
        _pressHit = null;
        _clickTarget = null;
        _dragTarget = null;
        data.PressTarget = null;
        data.Dragging = false;
    }

    /// <summary>Ends a press without a click and leaves the hovered object, for when dispatch is switched off.</summary>
    private void Cancel()
    {
        if (_pressed)
        {
            _clickEligible = false;
            Release(null);
        }

        if (_secondaryPressed)
        {
            ReleaseSecondary(null, click: false);
        }

        UpdateHover(null);
        _hasLastPosition = false;
    }

    private void UpdateHover(SceneObject? over)
    {
        if (ReferenceEquals(over, _hovered))
        {
            return;
        }

        var common = CommonAncestor(_hovered, over);
        for (var o = _hovered; o is not null && !ReferenceEquals(o, common); o = o.Parent)
        {
            SendTo(o, Kind.Exit);
        }

        _hovered = over;
        for (var o = over; o is not null && !ReferenceEquals(o, common); o = o.Parent)
        {
            SendTo(o, Kind.Enter);
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        for (var x = a; x is not null; x = x.Parent)
        {
            for (var y = b; y is not null; y = y.Parent)
            {
                if (ReferenceEquals(x, y))
                {
                    return x;
                }
            }
        }

        return null;
    }

    /// <summary>Sends the event to the nearest handler at or above <paramref name="start"/>; returns its object.</summary>
    private SceneObject? Send(SceneObject? start, Kind kind) => Send(start, kind, _data);

    private SceneObject? Send(SceneObject? start, Kind kind, PointerEventData data)
    {
        var target = FindHandler(start, kind);
        if (target is not null)
        {
            SendTo(target, kind, data);
        }

        return target;
    }

    private static SceneObject? FindHandler(SceneObject? start, Kind kind)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (HasHandler(o, kind))
            {
                return o;
            }
        }

        return null;
    }

    // An object handling any part of a drag takes the whole drag, even without a handler for every part.
    private static SceneObject? FindDragHandler(SceneObject? start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (HasHandler(o, Kind.Drag) || HasHandler(o, Kind.BeginDrag) || HasHandler(o, Kind.EndDrag))
            {
                return o;
            }
        }

        return null;
    }

    private static bool HasHandler(SceneObject obj, Kind kind)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return false;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsActiveAndEnabled && !component.IsDestroyed && Handles(component, kind))
            {
                return true;
            }
        }

        return false;
    }

    private void SendTo(SceneObject obj, Kind kind) => SendTo(obj, kind, _data);

    private static void SendTo(SceneObject obj, Kind kind, PointerEventData data)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        data.Used = false;
        var components = obj.Components;

        // Handlers may add or remove components; the count is read again on every step.
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled || component.IsDestroyed || !Handles(component, kind))
            {
                continue;
            }

            try
            {
                Call(component, kind, data);
            }
            catch (Exception e)
            {
                Log.Error($"{kind} handler {component} failed: {e}");
            }

            if (data.Used)
            {
                break;
            }
        }
    }

    private static bool Handles(Component component, Kind kind) => kind switch
    {
        Kind.Down => component is IPointerDownHandler,
        Kind.Up => component is IPointerUpHandler,
        Kind.Click => component is IPointerClickHandler,
        Kind.BeginDrag => component is IBeginDragHandler,
        Kind.Drag => component is IDragHandler,
        Kind.EndDrag => component is IEndDragHandler,
        Kind.Enter => component is IPointerEnterHandler,
        _ => component is IPointerExitHandler,
    };

    private static void Call(Component component, Kind kind, PointerEventData data)
    {
        switch (kind)
        {
            case Kind.Down:
                ((IPointerDownHandler)component).OnPointerDown(data);
                break;
            case Kind.Up:
                ((IPointerUpHandler)component).OnPointerUp(data);
                break;
            case Kind.Click:
                ((IPointerClickHandler)component).OnPointerClick(data);
                break;
            case Kind.BeginDrag:
                ((IBeginDragHandler)component).OnBeginDrag(data);
                break;
            case Kind.Drag:
                ((IDragHandler)component).OnDrag(data);
                break;
            case Kind.EndDrag:
                ((IEndDragHandler)component).OnEndDrag(data);
                break;
            case Kind.Enter:
                ((IPointerEnterHandler)component).OnPointerEnter(data);
                break;
            default:
                ((IPointerExitHandler)component).OnPointerExit(data);
                break;
        }
    }
}
