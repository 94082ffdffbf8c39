/*
 * Checks how KSceneStateManager ties game states to scene loads and to the UI show and hide
 * events. Each test starts from a fresh shared game on a new world with four empty scenes,
 * requests states, then runs frames so that the loads can finish. Panel names arrive through
 * events and are collected in two lists, so no real panel is needed.
 */
using Kelp.Engine.Hosting;
using Kelp.Engine.Scenes;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Framework;

[Collection(GameSingletonCollection.Name)]
public sealed class SceneStateTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _shown = [];
    private readonly List<string> _hidden = [];
    /// <summary>
    /// The delegates are kept in fields so that Dispose can remove the same ones that the
    /// constructor added to the shared game.
    /// </summary>
    private readonly KEventCallBack _onShow;
    private readonly KEventCallBack _onHide;
    private readonly KSceneStateManager _states;

    public SceneStateTests()
    {
        _host = GameSingletonCollection.EnsureGame();
        var source = new CodeSceneSource();
        foreach (var name in new[] { KConst.S_SceneLoading, KConst.S_SceneMain, "Level1", "Level2" })
        {
            source.Add(name, _ => { });
        }

        _host.World.Scenes.AddSource(source);
        _onShow = args => _shown.Add((string)args[0]);
        _onHide = args => _hidden.Add((string)args[0]);
        KelpGame.Instance.AddEvent(KEventName.E_UIShow, _onShow);
        KelpGame.Instance.AddEvent(KEventName.E_UIHide, _onHide);
        _states = new KSceneStateManager(KelpGame.Instance);
    }

    public void Dispose()
    {
        KelpGame.Instance.RemoveEvent(KEventName.E_UIShow, _onShow);
        KelpGame.Instance.RemoveEvent(KEventName.E_UIHide, _onHide);
        _host.Dispose();
    }

    [Fact]
    public void Main_state_shows_the_start_panel_only_once_its_scene_has_loaded()
    {
        var loaded = 0;
        _states.SetSceneState(new KSceneState_Loading(() => loaded++));
        _host.RunFrames(3);
        Assert.Equal(1, loaded);
        Assert.Equal(KConst.S_SceneLoading, _host.World.Scenes.ActiveScene.Name);

        _states.SetSceneState(new KSceneState_Main());
        // Requesting the state shows nothing by itself; the start panel follows only after frames
        // have run and the scene is active.
        Assert.Empty(_shown);

        _host.RunFrames(3);
        Assert.Equal(KConst.S_SceneMain, _host.World.Scenes.ActiveScene.Name);
        Assert.Equal([KConst.U_StartUI], _shown);
    }

    [Fact]
    public void Level_scenes_keep_one_game_state_and_leaving_main_hides_the_start_panel()
    {
        _states.SetSceneState(new KSceneState_Main());
        _host.RunFrames(3);

        _states.LoadLevelScene("Level1");
        var game = Assert.IsType<KSceneState_Game>(_states.CurrentState);
        // Hiding happens as the state is left, before a frame has run, whereas showing waits for
        // the load.
        Assert.Equal([KConst.U_StartUI], _hidden);
        _host.RunFrame();
        Assert.Equal("Level1", _host.World.Scenes.ActiveScene.Name);

        _states.LoadLevelScene("Level2");
        _host.RunFrame();
        // Going from level to level changes the scene but keeps the state object, so nothing is
        // left and the hide list still holds one entry.
        Assert.Same(game, _states.CurrentState);
        Assert.Equal("Level2", _host.World.Scenes.ActiveScene.Name);
        Assert.Single(_hidden);
    }

    [Fact]
    public void A_load_finishing_after_its_state_was_left_does_not_reach_it()
    {
        var loaded = 0;
        _states.SetSceneState(new KSceneState_Loading(() => loaded++));
        // Main replaces Loading before a frame has run, so the loading callback must stay silent
        // even though four frames follow.
        _states.SetSceneState(new KSceneState_Main());
        _host.RunFrames(4);

        Assert.Equal(0, loaded);
        Assert.Equal([KConst.U_StartUI], _shown);
    }
}
