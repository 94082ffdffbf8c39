/*
 * Checks the timing and visibility of a part: its opening step, the growing group of props, the
 * choice of a prop, its result and the end of the part. Scenes are built with LevelWorld.AddPart,
 * entered, and run on the world's own clock until a condition holds, so durations are measured in
 * simulated time. Tests wait until the group has grown to full size before they tap a prop, and
 * clear the recorded events when only what follows should count.
 */
using System.Numerics;
using Kelp.Game.Effects;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Level;

[Collection(GameSingletonCollection.Name)]
public sealed class PartAndPropTests : IDisposable
{
    /// <summary>
    /// Both delays are 0, so a part's process starts without a wait and the measured times come
    /// from the animations and the props alone.
    /// </summary>
    private const string Table = """
        [
          {"ID": "s1", "Path": "Lv1", "NextID": "", "PartAllNum": 2, "DelayTime": [0, 0], "RewordCoin": 50}
        ]
        """;

    private readonly LevelWorld _world = new(Table);

    public void Dispose() => _world.Dispose();

    private double Now => _world.Host.World.Time.Seconds;

    /// <summary>Runs until the condition holds and gives the seconds that took.</summary>
    private double SecondsUntil(Func<bool> condition)
    {
        // The clock is read before running, so the result covers only the wait; a condition that
        // is not met within the limit of 20 fails the test instead of returning a time.
        var start = Now;
        Assert.True(_world.Host.RunUntil(condition, 20));
        return Now - start;
    }

    /// <summary>
    /// Part 0 gets a winning and a losing prop, part 1 only a winning one. The level must be
    /// registered before it is entered, and a negative openingSeconds leaves the opening step
    /// without an animator.
    /// </summary>
    private void EnterWithProps(float resultSeconds, float openingSeconds = 1f)
    {
        _world.AddLevel("Lv1", 2, scene =>
        {
            LevelWorld.AddPart(scene, 0, openingSeconds, ("Good", true, resultSeconds), ("Bad", false, resultSeconds));
            LevelWorld.AddPart(scene, 1, openingSeconds, ("Good", true, resultSeconds));
        });
        _world.Enter("Lv1");
    }

    private bool GroupShown(int part) => _world.Find($"Part{part}/Props").ActiveSelf;

    /// <summary>
    /// The rows fit a mark one second before the clip ends, but not earlier than 0.5 s, then the
    /// shrink one second after the mark and the end one second after that. A 3.0 s clip gives 2, 3
    /// and 4; for 1.2 s the mark would fall at 0.2, so it is held at 0.5, followed by 1.5 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 2.0, 3.0, 4.0)]
    [InlineData(1.2f, 0.5, 1.5, 2.5)]
    public void A_choice_marks_the_prop_then_shrinks_the_group_then_ends_the_part(float clip, double mark, double shrink, double end)
    {
        EnterWithProps(clip);
        // The group grows from small to full scale; 0.999 leaves room for rounding in the last
        // step.
        Assert.True(_world.Host.RunUntil(() => _world.Find("Part0/Props").Transform.LocalScale.X >= 0.999f, 5));
        var markObject = _world.Find("Part0/Props/Bad/zeqa_gou");
        Assert.False(markObject.ActiveSelf);

        // Clearing here lets the Single checks below count only what the choice sends.
        _world.Events.Clear();
        _world.Choose(0, "Bad");
        // Read after the tap, which has already run a frame, so the times below are compared to
        // one decimal only.
        var start = Now;
        Assert.Equal([true], _world.Sent(KEventName.E_BanRaycaster).Single());
        Assert.Equal(["t482001"], _world.Sent(KEventName.E_AudioPlay).Single());
        Assert.True(_world.Find("Part0/ResultBad").ActiveSelf);

        // Measures from the choice and not from the previous wait, so the three expected times lie
        // on one timeline.
        double At(Func<bool> condition)
        {
            Assert.True(_world.Host.RunUntil(condition, 20));
            return Now - start;
        }

        Assert.Equal(mark, At(() => markObject.ActiveSelf), 1);
        Assert.Equal(shrink, At(() => _world.Sent(KEventName.E_LevelProcess_Prop_Hide).Any()), 1);
        Assert.Equal(end, At(() => _world.Sent(KEventName.E_PartLose).Any()), 1);

        // After the shrink every prop is back: no mark, no grey, input on again.
        Assert.False(GroupShown(0));
        Assert.False(markObject.ActiveSelf);
        Assert.False(_world.Find("Part0/Props/Bad").GetComponent<KSpriteGray>()!.IsGray);
        Assert.Equal([false], _world.Sent(KEventName.E_BanRaycaster).Last());
    }

    [Fact]
    public void Showing_the_props_while_they_shrink_stops_the_shrink_and_grows_them_from_where_they_are()
    {
        EnterWithProps(1.2f);
        Assert.True(_world.Host.RunUntil(() => _world.Find("Part0/Props").Transform.LocalScale.X >= 0.999f, 5));
        _world.Choose(0, "Bad");
        Assert.True(_world.Host.RunUntil(() => _world.Sent(KEventName.E_LevelProcess_Prop_Hide).Any(), 5));
        // Stops partway through the shrink, so the scale is neither full nor near zero; the range
        // check below makes sure of that before the show event is sent.
        _world.Host.AdvanceSeconds(0.4);
        var group = _world.Find("Part0/Props");
        var midway = group.Transform.LocalScale.X;
        Assert.InRange(midway, 0.02f, 0.999f);

        _world.Events.Clear();
        _world.Game.SendEvent(KEventName.E_LevelProcess_Prop_Show, 0);
        // The part ends about one second after the shrink begins, so 0.4 s plus this second covers
        // both the growing back and the end of the result.
        _world.Host.AdvanceSeconds(1);

        // The shrink's completion never ran: still shown, the props keep their mark; input comes back
        // only with the end of the part's result.
        Assert.True(group.ActiveSelf);
        Assert.Equal(Vector3.One, group.Transform.LocalScale);
        Assert.True(_world.Find("Part0/Props/Bad/zeqa_gou").ActiveSelf);
        Assert.Single(_world.Sent(KEventName.E_PartLose));
        Assert.Equal([false], _world.Sent(KEventName.E_BanRaycaster).Single());
    }

    [Fact]
    public void A_relive_fades_back_to_the_props_without_the_opening_animation()
    {
        _world.StartSave();
        EnterWithProps(1.2f, openingSeconds: 2f);
        // Winning part 0 leads to part 1, because a relive is only offered after the first part.
        _world.Game.SendEvent(KEventName.E_PartWin);
        var opening = _world.Find("Part1/Intro");
        // The first time through, the props wait for the whole 2 s opening; this is the figure the
        // relive is compared with.
        Assert.Equal(2.0, SecondsUntil(() => _world.Sent(KEventName.E_LevelProcess_Prop_Show).Any(p => (int)p[0] == 1)), 1);
        Assert.True(_world.Host.RunUntil(() => _world.Find("Part1/Props").Transform.LocalScale.X >= 0.999f, 5));
        _world.Choose(1, "Good");
        _world.Host.AdvanceSeconds(0.1);

        _world.Events.Clear();
        _world.Game.ResetLevelPart();
        Assert.Equal([1], _world.Sent(KEventName.E_PartReset).Single());
        Assert.Equal("S_Reset", opening.GetComponent<Kelp.Engine.StateMachines.StateMachine>()!.ActiveStateName);
        Assert.True(_world.Game.KGameFadeManager.IsFadeScene());
        // One second instead of two: the props return with the fade, so the opening animation
        // cannot have been waited for.
        Assert.Equal(1.0, SecondsUntil(() => _world.Sent(KEventName.E_LevelProcess_Prop_Show).Any()), 1);
        Assert.Equal([1], _world.Sent(KEventName.E_LevelProcess_Prop_Show).Single());
    }

    [Fact]
    public void The_enter_state_comes_before_the_delay_and_only_the_current_part_is_shown()
    {
        _world.AddLevel("Lv1", 2, scene =>
        {
            LevelWorld.AddPart(scene, 0, 0.5f, ("Good", true, 1f));
            LevelWorld.AddPart(scene, 1, 0.5f, ("Good", true, 1f));
        });
        _world.Enter("Lv1");
        Assert.Equal("S_EnterPart0", _world.ControllerMachine.ActiveStateName);
        Assert.True(_world.Find("Part0").ActiveSelf);
        Assert.False(_world.Find("Part1").ActiveSelf);

        // Sent directly without a win, which shows that the event's part index alone decides which
        // part is visible.
        _world.Game.SendEvent(KEventName.E_LevelProcess_Obj_Show, 1);
        Assert.False(_world.Find("Part0").ActiveSelf);
        Assert.True(_world.Find("Part1").ActiveSelf);
    }

    /// <summary>
    /// The negative length leaves out the animator, so nothing can be waited for: the missing
    /// animation is logged and the props are shown within two frames.
    /// </summary>
    [Fact]
    public void A_part_step_without_an_animation_shows_the_props_at_once()
    {
        using var log = KLogEvent.Capture();
        EnterWithProps(1f, openingSeconds: -1f);
        _world.Host.RunFrames(2);
        Assert.Equal([0], _world.Sent(KEventName.E_LevelProcess_Prop_Show).Single());
        Assert.True(log.Contains("0 部分的对话动画不存在"));
    }

    [Fact]
    public void A_prop_without_a_result_node_is_reported_and_choosing_it_keeps_input_on()
    {
        using var log = KLogEvent.Capture();
        _world.AddLevel("Lv1", 2, scene =>
        {
            LevelWorld.AddPart(scene, 0, 0f, ("Good", true, 1f));
            // AddPart has already assigned a result node, so it is taken away here, while the
            // scene is being built and before any frame runs.
            scene.Find("Part0/Props/Good")!.GetComponent<PropItem>()!.mKResultNode = null;
        });
        _world.Enter("Lv1");
        Assert.True(_world.Host.RunUntil(() => _world.Find("Part0/Props").Transform.LocalScale.X >= 0.999f, 5));
        Assert.True(log.Contains("按钮节点对应的ResultNode不存在!"));
        _world.Choose(0, "Good");
        // A choice with a result node sends the input ban with the tap, as the first test shows.
        // Here none is sent, so input is not left locked with no result to release it.
        Assert.Empty(_world.Sent(KEventName.E_BanRaycaster));
    }
}
