using Kelp.Composition;
using Kelp.Composition.Autoplay;
using Kelp.Engine.Core;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Level;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Level;

/// <summary>
/// The real game on the shipped content, on a headless screen of a chosen size, played through taps:
/// into the main scene, into a level, through its dialog, choosing props. Full-screen ads are closed
/// as a player closes them.
/// </summary>
public sealed class LevelPlay : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kelp-level-play-").FullName;
    private readonly PropGroupFinder _groups = new();

    private LevelPlay(int width, int height, string language, string? content)
    {
        Run = HeadlessGameRun.Start(
            new GameRunOptions { ContentDirectory = content ?? Kelp.Testing.Repository.Content, SimulatorSeed = 1 },
            width,
            height,
            dataDirectory: _data,
            language: language);
    }

    public HeadlessGameRun Run { get; }

    public KelpGame Game => KelpGame.Instance;

    public double Now => Run.World.Time.Seconds;

    /// <summary>Started and tapped through the loading panel into the main scene.</summary>
    public static LevelPlay ToMain(int width = 1280, int height = 720, string language = "en", string? content = null)
    {
        var play = new LevelPlay(width, height, language, content);
        try
        {
            Assert.True(play.Run.ContinueToMain(), "the main scene did not come");
            return play;
        }
        catch
        {
            play.Dispose();
            throw;
        }
    }

    public Panel_Start StartPanel => Run.Shown<Panel_Start>(KConst.U_StartUI) ?? throw new InvalidOperationException("the start panel is not shown");

    public Panel_Dialog? Dialog => Run.Shown<Panel_Dialog>(KConst.U_DialogUI);

    public Panel_GameLose? LosePanel => Run.Shown<Panel_GameLose>(KConst.U_GameLoseUI);

    public Kelp.Engine.Rendering.Camera MainCamera => Run.World.Scenes.FindWithTag(KGameInit.MainCameraTag)!.GetComponent<Kelp.Engine.Rendering.Camera>()!;

    /// <summary>Frames until the condition holds, closing full-screen ads meanwhile; false when time runs out.</summary>
    public bool Wait(Func<bool> condition, double maxSeconds = 30) => Run.RunUntil(
        () =>
        {
            Run.Run.Simulator?.Overlay.CloseFullScreenAd();
            return condition();
        },
        maxSeconds);

    /// <summary>Taps Play on the start panel (the saved level, Level1 on a new save) and waits for the level.</summary>
    public void PlaySavedLevel(string path)
    {
        Run.RunSeconds(1);
        Run.Tap(StartPanel.startBtn!);
        Assert.True(Wait(() => Run.ActiveScene == path, 30), "the level did not load");
    }

    /// <summary>From the main scene into any level of the table, as the level select does.</summary>
    public void EnterLevel(string path)
    {
        Game.LoadLevelScene(path);
        Assert.True(Wait(() => Run.ActiveScene == path, 30), "the level did not load");
    }

    /// <summary>Taps the dialog on until it has gone.</summary>
    public void TapThroughDialog()
    {
        Assert.True(Wait(() => Dialog is not null, 20), "no dialog came");
        while (Dialog is { } dialog)
        {
            Run.Tap(dialog.responseImg!);
            Wait(() => false, 0.3);
        }
    }

    /// <summary>The prop group of the part (the one in play when not given) once it has grown in and takes taps.</summary>
    public KLevelProcess_Prop WaitForProps(int part = -1, double maxSeconds = 30)
    {
        KLevelProcess_Prop? group = null;
        Assert.True(
            Wait(
                () => (part < 0 || Game.KGameManager.GetPartIndex() == part) && !Run.InputBanned && !Game.KGameFadeManager.IsFadeScene() && Dialog is null
                    && (group = _groups.Grown(Run.World.Scenes.ActiveScene, Game.KGameManager.GetPartIndex())) is not null,
                maxSeconds),
            "the props did not come");
        return group!;
    }

    /// <summary>Taps the first shown prop that wins (or loses) of the part (the one in play when not given).</summary>
    public PropItem Choose(bool win, int part = -1)
    {
        var group = WaitForProps(part);
        foreach (var item in group.PropItems)
        {
            if (item is PropItem prop && prop.SceneObject.ActiveInHierarchy && prop.mKResultNode is ResultNode node && node.isWin == win)
            {
                Run.Tap(prop.SceneObject);
                return prop;
            }
        }

        throw new InvalidOperationException($"part {group.propIndex} has no {(win ? "winning" : "losing")} prop");
    }

    public void Dispose()
    {
        Run.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
