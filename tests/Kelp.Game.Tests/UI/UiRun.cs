using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Input;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Data;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.UI;

/// <summary>
/// A run of the game as far as the panels need: a fresh manager set on the game singleton, the
/// persistent canvas and the save data on a disk in memory.
/// </summary>
public sealed class UiRun : IDisposable
{
    public const string SaveDirectory = "/save";

    public UiRun(string? contentRoot = null, string? saveJson = null)
    {
        Host = TestRun.StartWorld(contentRoot);

        // These panels are shown by events, not reached by a player; the settle after a change of screen is played in Play/Input.
        KUIKeyFocus.SettleSeconds = 0f;
        Game = KelpGame.Instance;
        Game.InitFunc();
        Data = Game.KGameDataManager;
        Data.SaveFileSystem = Disk;
        Data.SaveDirectory = SaveDirectory;
        if (saveJson is not null)
        {
            Disk[SaveDirectory + "/" + KConst.O_DataFilePath] = SaveRun.Encipher(saveJson);
        }

        Data.InitFunc();

        // The canvas asset when there is content, else the same parts made here.
        SceneObject? canvasObject = null;
        if (contentRoot is not null)
        {
            KelpGameFactory.GetAssetFactory().LoadPanel(KGameInit.UICanvasName, o => canvasObject = o);
            Host.RunFrame();
        }

        if (canvasObject is null)
        {
            canvasObject = new SceneObject(KGameInit.UICanvasName);
            canvasObject.AddComponent<RectTransform>();
            canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<GraphicRaycaster>();
        }

        Canvas = canvasObject.GetComponent<KUICanvas>() ?? canvasObject.AddComponent<KUICanvas>();
        Canvas.InitFunc(new System.Numerics.Vector2(1280, 720), 1f);
        Host.World.Scenes.MarkPersistent(canvasObject);
        Game.AddEvent(KEventName.E_SaveData, _ => SaveRequests++);
    }

    public HeadlessHost Host { get; }

    public KelpGame Game { get; }

    public KGameDataManager Data { get; }

    public MemorySaveFileSystem Disk { get; } = new();

    public KUICanvas Canvas { get; }

    public KUIManager UI => Game.KUIManager;

    public int SaveRequests { get; private set; }

    /// <summary>The save file as written, deciphered.</summary>
    public string SavedJson => SaveRun.Decipher(Disk[SaveDirectory + "/" + KConst.O_DataFilePath]);

    public void Show(params object[] payload) => Game.SendEvent(KEventName.E_UIShow, payload);

    public void Hide(string name) => Game.SendEvent(KEventName.E_UIHide, name);

    public T Ctrl<T>(string name)
        where T : KUICtrlBase => Assert.IsType<T>(UI.GetCtrl(name));

    public void Dispose()
    {
        Host.Dispose();
        Quiet.Dispose();
    }

    /// <summary>Keeps the log off the console: the headless catalogue has no image importer, so every sprite is reported missing.</summary>
    public LogCapture Quiet { get; } = new();

    /// <summary>Taps the centre of a UI rectangle through the real pointer path.</summary>
    public void Tap(SceneObject target) => Host.Tap(UIScreen.ScreenCenterOf((RectTransform)target.Transform));

    /// <summary>Taps a press button and runs the frame its listeners are called in, one after the tap.</summary>
    public void Click(SceneObject target)
    {
        Tap(target);
        Host.RunFrame();
    }

    public KUIKeyFocus Focus => Canvas.GetComponent<KUIKeyFocus>()!;

    /// <summary>Presses Tab until <paramref name="target"/> has the focus; fails when a whole round of the panel passes without it.</summary>
    public void TabTo(Component target)
    {
        for (var i = 0; i < 40 && Focus.Focused != target; i++)
        {
            Host.PressKey(Key.Tab);
        }

        Assert.Same(target, Focus.Focused);
    }

    /// <summary>Shows a panel and returns its view, made from the panel asset.</summary>
    public T Open<T>(string name, params object[] more)
        where T : KUIPanelBase
    {
        Show([name, .. more]);
        Host.RunFrame();
        var ctrl = Assert.IsAssignableFrom<KUIViewCtrlTemplate<T>>(UI.GetCtrl(name));
        Assert.NotNull(ctrl.mPanel);
        return ctrl.mPanel;
    }
}
