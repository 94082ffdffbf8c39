/*
 * Checks how a run moves through its levels: parts won and lost, relive, restart, the next level,
 * the ending and the return to the main scene. Each test loads a scene by its path through
 * LevelWorld, drives it with bus events or calls on the game object, and then compares the
 * recorded events with the manager's state. Scene changes and state machine steps take effect over
 * frames, so tests run the host before they look at them. The events recorded while entering a
 * level stay in the list, which is why some tests search only from a remembered position.
 */
using Kelp.Engine.Scenes;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Level;

/// <summary>
/// The game is reached through one shared instance, and xUnit runs the classes of one collection
/// one after another, so no other test in it can change that instance meanwhile.
/// </summary>
[Collection(GameSingletonCollection.Name)]
public sealed class LevelProgressionTests : IDisposable
{
    /// <summary>
    /// Each row serves a case: s1 is complete and leads to s2; s2 has three parts but two delays
    /// and names s9, which no row has; s3 ends the chain with an empty NextID and carries a
    /// negative reward.
    /// </summary>
    private const string Table = """
        [
          {"ID": "s1", "Path": "Lv1", "NextID": "s2", "PartAllNum": 3, "DelayTime": [150, 50, 50], "RewordCoin": 50},
          {"ID": "s2", "Path": "Lv2", "NextID": "s9", "PartAllNum": 3, "DelayTime": [10, 10], "RewordCoin": 60},
          {"ID": "s3", "Path": "Lv3", "NextID": "", "PartAllNum": 1, "DelayTime": [10], "RewordCoin": -70}
        ]
        """;

    private readonly LevelWorld _world = new(Table);

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case starts with
    /// these scenes freshly registered and no level entered.
    /// </summary>
    public LevelProgressionTests()
    {
        _world.AddLevel("Lv1", 3);
        _world.AddLevel("Lv2", 3);
        _world.AddLevel("Lv3", 1);
        // NextLevel can fall back to the main scene, so a scene of that name must be there to
        // load; it has no parts.
        _world.AddLevel(KConst.S_SceneMain, 0);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Three_parts_move_the_camera_part_by_part_and_the_last_win_opens_the_win_panel()
    {
        _world.Enter("Lv1");
        var offset = LevelWorld.DefaultOffset;
        Assert.Equal(0f, _world.Camera.Transform.LocalPosition.X);
        Assert.Equal([KConst.U_GameUI, _world.Manager.CurrLevelAttr!], _world.Sent(KEventName.E_UIShow).Single());
        Assert.Equal(0, (int)_world.Sent(KEventName.E_LevelProcess_Obj_Show).Single()[0]);

        // The part's state is entered at once; its process waits DelayTime[0] = 150 hundredths.
        Assert.Equal("S_EnterPart0", _world.ControllerMachine.ActiveStateName);
        _world.Host.AdvanceSeconds(1.45);
        Assert.Empty(_world.Sent(KEventName.E_LevelProcess_Part));
        // 1.45 s plus 0.1 s makes 1.55 s, just past the 1.5 s delay, so the two checks enclose the
        // moment the process starts.
        _world.Host.AdvanceSeconds(0.1);
        Assert.Equal(0, (int)_world.Sent(KEventName.E_LevelProcess_Part).Single()[0]);

        _world.Game.SendEvent(KEventName.E_PartWin);
        Assert.Equal(offset, _world.Camera.Transform.LocalPosition.X, 4);
        _world.Game.SendEvent(KEventName.E_PartWin);
        Assert.Equal(2 * offset, _world.Camera.Transform.LocalPosition.X, 4);
        Assert.Equal([0, 1, 2], _world.Sent(KEventName.E_LevelProcess_Obj_Show).Select(p => (int)p[0]));
        // The camera moves within the event call, but the controller's state is read only after a
        // frame has run.
        _world.Host.RunFrame();
        Assert.Equal("S_EnterPart2", _world.ControllerMachine.ActiveStateName);

        _world.Game.SendEvent(KEventName.E_PartWin);
        Assert.Equal([KConst.U_GameWinUI], _world.Sent(KEventName.E_UIShow).Last());
        // After the last win the part index is back at 0, while the level stays s1, reported as
        // the text "1".
        Assert.Equal(0, _world.Manager.GetPartIndex());
        Assert.Equal("1", _world.Game.GetCurLevelIndex());
        Assert.Equal(3, _world.Game.GetMaxLvIndex());
    }

    /// <summary>
    /// The number of wins is also the index of the part that is lost: with none the plain lose
    /// panel opens, with one or two the relive panel.
    /// </summary>
    [Theory]
    [InlineData(0, GameLoseType.GameLose)]
    [InlineData(1, GameLoseType.GameLoseRelive)]
    [InlineData(2, GameLoseType.GameLoseRelive)]
    public void A_lost_part_opens_the_lose_panel_with_a_relive_only_after_the_first_part(int wins, GameLoseType expected)
    {
        _world.Enter("Lv1");
        for (var i = 0; i < wins; i++)
        {
            _world.Game.SendEvent(KEventName.E_PartWin);
        }

        _world.Game.SendEvent(KEventName.E_PartLose);
        Assert.Equal([KConst.U_GameLoseUI, expected], _world.Sent(KEventName.E_UIShow).Last());
        Assert.Equal(wins, _world.Manager.GetPartIndex());

        // A relive replays the same part.
        _world.Game.ResetLevelPart();
        Assert.Equal(wins, (int)_world.Sent(KEventName.E_PartReset).Single()[0]);
    }

    /// <summary>
    /// s2 lists two delays for three parts. Entering it logs the error, and even after a second
    /// neither the show event nor the process event has been sent.
    /// </summary>
    [Fact]
    public void A_row_whose_delays_do_not_match_its_part_count_never_starts_a_part()
    {
        using var log = KLogEvent.Capture();
        _world.Enter("Lv2");
        _world.Host.AdvanceSeconds(1);

        Assert.True(log.Contains("关卡配置不正确：Lv2"));
        Assert.Empty(_world.Sent(KEventName.E_LevelProcess_Obj_Show));
        Assert.Empty(_world.Sent(KEventName.E_LevelProcess_Part));
        Assert.Equal(2, _world.Game.GetCurLvAllPart());
    }

    [Fact]
    public void On_the_last_level_progress_records_the_level_itself_and_next_level_opens_the_ending()
    {
        _world.StartSave();
        _world.Enter("Lv3");
        // The manager hands the row's value on as it is; the win panel pays its size.
        Assert.Equal(-70, _world.Game.GetCurLevelRewordCoins());
        _world.Game.UpdateMaxLevel();
        // 2 is the zero-based position of s3 in the three-row table: with no level after it,
        // progress stays on that row.
        Assert.Equal(2, _world.Game.KGameDataManager.MaxUnlockLv);
        Assert.True(_world.Game.KGameDataManager.IsLvWon(2, "Lv3"));
        Assert.Equal(0, _world.Manager.GetNextLevelNumber());

        // The count taken here limits the search below to events sent by NextLevel; a negative
        // index means that none was found.
        var before = _world.Events.Count;
        _world.Game.NextLevel();
        Assert.Equal([KConst.U_EndingUI], _world.Sent(KEventName.E_UIShow).Last());
        Assert.True(_world.IndexOf(KEventName.E_CloseInGameUI, before) < 0);
        Assert.IsNotType<KSceneState_Main>(_world.Game.KSceneStateManager.CurrentState);
    }

    [Fact]
    public void A_next_level_the_table_lacks_is_logged_and_next_level_returns_to_main()
    {
        using var log = KLogEvent.Capture();
        _world.Enter("Lv2");
        // A NextID without a row gives 0, the same number as the empty NextID of s3, yet NextLevel
        // ends differently: here in the main scene, there with the ending panel.
        Assert.Equal(0, _world.Manager.GetNextLevelNumber());

        var before = _world.Events.Count;
        _world.Game.NextLevel();
        Assert.True(_world.IndexOf(KEventName.E_CloseInGameUI, before) >= 0);
        Assert.True(log.Contains("(s9) is not in the level table"));
        Assert.IsType<KSceneState_Main>(_world.Game.KSceneStateManager.CurrentState);
        Assert.Equal(0, _world.Manager.GetPartIndex());
        _world.Host.RunFrames(3);
        Assert.Equal(KConst.S_SceneMain, _world.Host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Next_level_loads_the_next_row_and_announces_its_path()
    {
        _world.Enter("Lv1");
        _world.Game.NextLevel();
        // The path is announced during the call itself, before the frames in which the new scene
        // becomes active.
        Assert.Equal(["Lv2"], _world.Sent(KEventName.E_SelectLv).Single());
        _world.Host.RunFrames(2);
        Assert.Equal("Lv2", _world.Host.World.Scenes.ActiveScene.Name);
        Assert.Equal("s2", _world.Manager.CurrLevelAttr!.ID);
    }

    [Fact]
    public void Restart_reloads_the_level_from_its_first_part_and_the_table_row_is_never_changed()
    {
        _world.Enter("Lv1");
        _world.Game.SendEvent(KEventName.E_PartWin);
        _world.Game.SendEvent(KEventName.E_ReLevel);
        // The part index had moved to 1 before the restart. The table row is read before any frame
        // runs, so this check does not depend on the reloaded scene.
        Assert.Equal(0, LevelVoCfgMgr.Instance.GetConfig("s1")!.PartIndex);
        _world.Host.RunFrames(2);
        Assert.Equal(0, _world.Manager.GetPartIndex());
        Assert.Equal(0f, _world.Camera.Transform.LocalPosition.X);
    }
}
