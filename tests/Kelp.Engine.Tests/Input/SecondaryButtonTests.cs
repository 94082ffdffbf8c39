/*
 * Checks how the secondary button differs from the primary one, from the edge queue up to the
 * engine's Button. It gives the same down, up and click events under another pointer id, never
 * starts a drag, and does not trigger a Button. Most tests play input through the PointerFixture
 * host and read the event log; the last one steps InputEdgeQueue and InputState by hand, without a
 * host.
 */
using Kelp.Engine.Input;
using Kelp.Engine.UI;

namespace Kelp.Engine.Tests.Input;

public sealed class SecondaryButtonTests : PointerFixture
{
    [Theory]
    [InlineData(PointerButton.Primary, "Box.down0 Box.up0 Box.click0")]
    [InlineData(PointerButton.Secondary, "Box.down1 Box.up1 Box.click1")]
    public void A_tap_of_either_button_reaches_the_handlers_with_its_pointer_id(PointerButton button, string expected)
    {
        Handler<IdRecorder>(Box("Box"));

        Host.Tap(At(0f, 0f), button);

        Assert.Equal(expected, string.Join(' ', Events));
    }

    [Fact]
    public void A_secondary_press_moved_past_the_threshold_never_drags()
    {
        Handler<Draggable>(Box("Box"));

        // The fixture's Press and Release take no button, so the edges are queued here. The 40
        // pixel move stays on the box, which reaches 50 from its centre, so the click still comes.
        Host.Input.Button(At(0f, 0f), PointerButton.Secondary, held: true);
        Host.RunFrame();
        Host.Input.PointerMove(At(0.4f, 0f));
        Host.RunFrame();
        Host.Input.Button(At(0.4f, 0f), PointerButton.Secondary, held: false);
        Host.RunFrame();

        Assert.Equal(["Box.down", "Box.up", "Box.click"], Events);
    }

    [Fact]
    public void A_secondary_release_off_the_pressed_object_gives_it_its_up_and_nobody_a_click()
    {
        Handler<IdRecorder>(Box("A", x: -2f));
        Handler<IdRecorder>(Box("B", x: 2f));

        Host.Input.Button(At(-2f, 0f), PointerButton.Secondary, held: true);
        Host.RunFrame();
        Host.Input.Button(At(2f, 0f), PointerButton.Secondary, held: false);
        Host.RunFrame();

        Assert.Equal(["A.down1", "A.up1"], Events);
    }

    [Fact]
    public void The_engines_button_answers_only_the_primary_button()
    {
        var box = Box("Ok");
        var button = box.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Host.Tap(At(0f, 0f), PointerButton.Secondary);
        Assert.Equal(0, clicks);
        // The primary tap at the same point shows that the button can be reached, so the zero
        // above is due to the button used.
        Host.Tap(At(0f, 0f), PointerButton.Primary);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_edge_queue_shows_a_quick_secondary_click_in_one_frame_and_drops_a_refused_press_with_its_release()
    {
        var queue = new InputEdgeQueue();
        var state = new InputState();
        var seen = new List<string>();
        var allow = true;
        // Plays one frame: apply the queue, note the edges, then clear them. The lambda reads
        // allow when it is called, so a change counts from the next frame.
        void Frame()
        {
            queue.Apply(state, () => allow);
            seen.Add($"{(state.SecondaryPressed ? "P" : "")}{(state.SecondaryReleased ? "R" : "")}{(state.SecondaryHeld ? "h" : "")}");
            state.EndFrame();
        }

        // A press and its release fit in one frame, giving "PR", but a second press cannot share
        // it. It waits in the queue for the next frame, giving "Ph", and its own release then
        // gives "R".
        queue.Secondary(true);
        queue.Secondary(false);
        queue.Secondary(true);
        Frame();
        Frame();
        queue.Secondary(false);
        Frame();
        // The press is refused while allow is false. Its release comes when presses are allowed
        // again, yet it must vanish too, or the state would show a release without a press.
        allow = false;
        queue.Secondary(true);
        Frame();
        allow = true;
        queue.Secondary(false);
        Frame();

        Assert.Equal(["PR", "Ph", "R", "", ""], seen);
        Assert.Equal(0, queue.Pending);
    }

    /// <summary>Down, up and click, each with the pointer id it came with.</summary>
    public sealed class IdRecorder : Recorder, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public void OnPointerDown(PointerEventData eventData) => Add("down" + eventData.PointerId);

        public void OnPointerUp(PointerEventData eventData) => Add("up" + eventData.PointerId);

        public void OnPointerClick(PointerEventData eventData) => Add("click" + eventData.PointerId);
    }
}
