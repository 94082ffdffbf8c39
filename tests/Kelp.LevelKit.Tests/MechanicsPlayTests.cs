using Kelp.Composition;
using Kelp.Composition.Autoplay;
using Kelp.Engine.Core;
using Kelp.Engine.Scenes;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.UI;

namespace Kelp.LevelKit.Tests;

/// <summary>The kit's mechanics compiled and played as a player plays them: taps on the cards and the swap arrow.</summary>
public sealed class MechanicsPlayTests : IDisposable
{
    private readonly KitFixture _kit = new();
    private readonly string _data = Directory.CreateTempSubdirectory("kelp-kit-play-").FullName;
    private readonly PropGroupFinder _groups = new();
    private readonly HeadlessGameRun _run;

    public MechanicsPlayTests()
    {
        _kit.Write(MechanicsLevel.Number, MechanicsLevel.Source);
        var error = new StringWriter();
        Assert.True(KitCommand.Run(["build", "--content", _kit.Content], TextWriter.Null, error) == 0, error.ToString());
        _run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = _kit.Content, SimulatorSeed = 1 }, dataDirectory: _data);
        Assert.True(_run.ContinueToMain(), "the main scene did not come");
    }

    private Scene Scene => _run.World.Scenes.ActiveScene;

    private SceneObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException("no " + path);

    [Fact]
    public void The_swap_arrow_puts_the_next_item_on_the_card_and_in_the_hand_and_the_choice_plays_that_item()
    {
        Enter();
        WaitForProps(0);
        Assert.True(Find("Part0/Props/Fan").ActiveSelf);
        Assert.False(Find("Part0/Props/Umbrella").ActiveSelf);
        Assert.True(Find("Part0/Intro/HeldFan").ActiveSelf);

        _run.Tap(Find("Part0/Props/Switch"));
        _run.RunFrames(2);

        Assert.False(Find("Part0/Props/Fan").ActiveSelf);
        Assert.True(Find("Part0/Props/Umbrella").ActiveSelf);
        Assert.False(Find("Part0/Intro/HeldFan").ActiveSelf);
        Assert.True(Find("Part0/Intro/HeldUmbrella").ActiveSelf);

        _run.Tap(Find("Part0/Props/Umbrella"));
        _run.RunFrames(2);
        Assert.True(Find("Part0/r0_umbrella/HeldUmbrella").ActiveInHierarchy, "the outcome shows the swapped item in the hand");
        Assert.False(Find("Part0/r0_umbrella/HeldFan").ActiveInHierarchy);

        // What the opening brought on is the outcome's now: one puddle, not the opening's left behind as well.
        Assert.False(Find("Part0/Intro/Puddle").ActiveInHierarchy);
        Assert.True(Find("Part0/r0_umbrella/Puddle").ActiveInHierarchy);
        Assert.True(_run.RunUntil(() => _run.Game.KGameManager.GetPartIndex() == 1, 15), "the umbrella did not win the part");
    }

    [Fact]
    public void The_camera_pans_out_and_back_and_a_kept_back_prop_comes_after_the_first_failure_then_the_second_step_goes_on_from_there()
    {
        Enter();
        Win(0);
        var camera = _run.World.Scenes.FindWithTag(KGameInit.MainCameraTag)!.Transform;
        var home = camera.Position.X;
        Assert.True(_run.RunUntil(() => camera.Position.X > home + 5f, 10), "the camera never panned to the bear");
        var group = WaitForProps(1);
        Assert.Equal(home, camera.Position.X, 2);
        Assert.False(Find("Part1/Props/Honey").ActiveSelf, "the kept-back prop is there before any failure");

        _run.Tap(Find("Part1/Props/Stick"));
        Assert.True(_run.RunUntil(() => _run.Shown<Panel_GameLose>(KConst.U_GameLoseUI) is { reliveRoot.ActiveSelf: true }, 15), "no relive offer");
        _run.Game.KGameDataManager.AddCoins(10000);
        _run.Tap(_run.Shown<Panel_GameLose>(KConst.U_GameLoseUI)!.useCoinBtn!);
        WaitForProps(1);
        Assert.True(Find("Part1/Props/Honey").ActiveInHierarchy, "the kept-back prop did not come after the failure");
        Assert.Equal(home, camera.Position.X, 2);

        // The honey walks the hero to the middle; the second step starts with the hero there.
        _run.Tap(Find("Part1/Props/Honey"));
        WaitForProps(2);
        Assert.Equal(0f, Find("Part2/Intro/Hero").Transform.LocalPosition.X, 2);
        Assert.NotSame(group, WaitForProps(2));

        // The winning outcome's dialog holds the part: no win panel until the player has tapped it away.
        _run.Tap(Find("Part2/Props/Balloon"));
        Assert.True(_run.RunUntil(() => _run.Shown<Panel_Dialog>(KConst.U_DialogUI) is not null, 10), "the outcome's dialog did not show");
        _run.RunSeconds(8);
        Assert.Null(_run.Shown<Panel_GameWin>(KConst.U_GameWinUI));
        while (_run.Shown<Panel_Dialog>(KConst.U_DialogUI) is { } dialog)
        {
            _run.Tap(dialog.responseImg!);
            _run.RunSeconds(0.3);
        }

        Assert.True(_run.RunUntil(() => _run.Shown<Panel_GameWin>(KConst.U_GameWinUI) is not null, 10), "the level was not won");
    }

    [Fact]
    public void Autoplay_wins_the_level_trying_every_losing_prop_including_the_swapped_and_the_kept_back_ones()
    {
        var output = new StringWriter();
        var player = new AutoPlayer(_run, output);
        var result = player.Run();

        var level = Assert.Single(result.Levels, l => l.Path == "Level91");
        Assert.True(level.Won, output.ToString());
        Assert.Equal(["0:Fan-", "0:Newspaper-", "0:Umbrella+", "1:Stick-", "1:Honey+", "2:Rope-", "2:Balloon+"], level.Choices);
    }

    public void Dispose()
    {
        _run.Dispose();
        _kit.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Enter()
    {
        _run.Game.LoadLevelScene("Level91");
        Assert.True(_run.RunUntil(() => _run.ActiveScene == "Level91", 30), "the level did not load");
    }

    private KLevelProcess_Prop WaitForProps(int part)
    {
        KLevelProcess_Prop? group = null;
        Assert.True(
            _run.RunUntil(
                () =>
                {
                    if (_run.Shown<Panel_Dialog>(KConst.U_DialogUI) is { } dialog && !_run.InputBanned)
                    {
                        _run.Tap(dialog.responseImg!);
                    }

                    return _run.Game.KGameManager.GetPartIndex() == part && !_run.InputBanned
                        && (group = _groups.Grown(Scene, part)) is not null;
                },
                30),
            "the props of part " + part + " did not come");
        return group!;
    }

    private void Win(int part)
    {
        WaitForProps(part);
        _run.Tap(Find("Part0/Props/Switch"));
        _run.RunFrames(2);
        _run.Tap(Find("Part0/Props/Umbrella"));
        Assert.True(_run.RunUntil(() => _run.Game.KGameManager.GetPartIndex() == part + 1, 15), "part " + part + " was not won");
    }
}
