/*
 * Sets up a world for pointer tests and gives them helpers to place boxes, attach recorders and
 * play input. A test builds objects with Box, attaches a recorder with Handler, which points it at
 * the fixture's Events list, and then calls Press, Move and Release with screen points from At.
 * Each recorder implements a different set of handler interfaces, so a test chooses which events
 * an object can take. The order of Events is the order in which handlers ran, across all objects.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Input;
using Kelp.Engine.Physics;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.Tests.Input;

/// <summary>A host with a main camera (100 pixels per unit, centred on the origin) that raycasts 2D colliders, and a shared event log.</summary>
public abstract class PointerFixture : IDisposable
{
    protected PointerFixture()
    {
        // The host has to come first: SceneObject is given no world, and the objects made from
        // here on join this host's.
        Host = new HeadlessHost();
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        Raycaster = cameraObject.AddComponent<PhysicsRaycaster2D>();
    }

    protected HeadlessHost Host { get; }

    protected Camera Camera { get; }

    protected PhysicsRaycaster2D Raycaster { get; }

    protected List<string> Events { get; } = [];

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Screen point of a world point.</summary>
    protected Vector2 At(float x, float y) => Camera.WorldToScreen(new Vector3(x, y, 0f));

    /// <summary>A 1 × 1 unit box collider object, optionally with a sprite of a sorting order.</summary>
    protected static SceneObject Box(string name, float x = 0f, float y = 0f, Transform? parent = null, int? sortingOrder = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            // Keeping local values makes x and y count in the parent's space: a box at 2 under a
            // parent at 3 stands at 5 when the parent has no turn or scale.
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        obj.Transform.LocalPosition = new Vector3(x, y, 0f);
        obj.AddComponent<BoxCollider2D>();
        if (sortingOrder is { } order)
        {
            var sprite = obj.AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.FromTexture(new Texture2D(name, 100, 100, null));
            sprite.SortingOrder = order;
        }

        return obj;
    }

    /// <summary>
    /// Swaps the recorder's own list for the fixture's; a recorder added with plain AddComponent
    /// would log where no assertion looks. The component is returned so a test can set its Label,
    /// Enabled or UseEvents.
    /// </summary>
    protected T Handler<T>(SceneObject obj)
        where T : Recorder, new()
    {
        var handler = obj.AddComponent<T>();
        handler.Events = Events;
        return handler;
    }

    /// <summary>
    /// Queues the input and then runs one frame, as Move and Release do, so successive calls reach
    /// the dispatcher in separate frames. Tests that count drag events rely on this.
    /// </summary>
    protected void Press(Vector2 screen)
    {
        Host.Input.PointerDown(screen);
        Host.RunFrame();
    }

    protected void Move(Vector2 screen)
    {
        Host.Input.PointerMove(screen);
        Host.RunFrame();
    }

    protected void Release(Vector2 screen)
    {
        Host.Input.PointerUp(screen);
        Host.RunFrame();
    }

    public abstract class Recorder : Component
    {
        public List<string> Events { get; set; } = [];

        public string Label { get; set; } = string.Empty;

        /// <summary>
        /// Writes "a.down" for an object named a, or "second.click" when the label is "second". A
        /// label is needed when two recorders share an object.
        /// </summary>
        protected void Add(string what) => Events.Add($"{(Label.Length > 0 ? Label : Name)}.{what}");
    }

    /// <summary>Down, up and click.</summary>
    public sealed class Pressable : Recorder, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public bool UseEvents { get; set; }

        public void OnPointerDown(PointerEventData eventData) => Add("down");

        public void OnPointerUp(PointerEventData eventData) => Add("up");

        public void OnPointerClick(PointerEventData eventData)
        {
            Add("click");
            // Only the click is ever marked, so down and up still reach the object's later
            // components when UseEvents is on.
            eventData.Used = UseEvents;
        }
    }

    /// <summary>
    /// Without down and up handlers a press passes this object by and climbs to an ancestor that
    /// has them, while the click stops here.
    /// </summary>
    public sealed class Clickable : Recorder, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => Add("click");
    }

    /// <summary>Every press and drag event; drags note the pointer's movement in pixels.</summary>
    public sealed class Draggable : Recorder, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnPointerDown(PointerEventData eventData) => Add("down");

        public void OnPointerUp(PointerEventData eventData) => Add("up");

        public void OnPointerClick(PointerEventData eventData) => Add("click");

        public void OnBeginDrag(PointerEventData eventData) => Add("begin");

        /// <summary>
        /// Rounds to whole pixels so that float error from the camera does not show in the log;
        /// vertical movement is left out.
        /// </summary>
        public void OnDrag(PointerEventData eventData) => Add($"drag{eventData.Delta.X:0}");

        public void OnEndDrag(PointerEventData eventData) => Add("end");
    }

    /// <summary>Only the ends of a drag, as a background that scrolls while dragged needs.</summary>
    public sealed class DragEnds : Recorder, IBeginDragHandler, IEndDragHandler
    {
        /// <summary>
        /// With no drag handler beside these two, the moves in between leave no entries in the log.
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData) => Add("begin");

        public void OnEndDrag(PointerEventData eventData) => Add("end");
    }

    public sealed class Hoverable : Recorder, IPointerEnterHandler, IPointerExitHandler
    {
        public void OnPointerEnter(PointerEventData eventData) => Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Add("exit");
    }
}
