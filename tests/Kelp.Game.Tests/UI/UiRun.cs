using System.Text;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.UI;
using Kelp.Game.Tests.Data;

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
        KelpSettings.Current = new KelpSettings();
        Host = TestRun.StartWorld(contentRoot);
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

        var canvasObject = new SceneObject("KUICanvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        Canvas = canvasObject.AddComponent<KUICanvas>();
        Canvas.InitFunc(new System.Numerics.Vector2(1280, 720), 1f);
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
        LevelVoCfgMgr.Instance.Init("[]");
    }

    public static string Utf8(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
