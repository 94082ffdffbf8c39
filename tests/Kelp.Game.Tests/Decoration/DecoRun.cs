using System.Text.Json.Nodes;
using Kelp.Engine.Audio;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Effects;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Data;

namespace Kelp.Game.Tests.Decoration;

/// <summary>
/// Object trees and tables come from the shipped content; sprites are stand-ins that can be held back
/// and delivered in any order, as a slow loader would.
/// </summary>
public sealed class HeldSpriteFactory(IKAssetFactory inner) : IKAssetFactory
{
    private readonly List<(string Name, Action<Sprite?> CallBack)> _held = [];

    public bool HoldSprites { get; set; }

    public List<string> SpriteRequests { get; } = [];

    public int HeldCount => _held.Count;

    /// <summary>Delivers the held sprites at these positions (in request order), in the order given; the rest stay held.</summary>
    public void Release(params int[] order)
    {
        var held = _held.ToArray();
        foreach (var index in order)
        {
            _held.Remove(held[index]);
        }

        foreach (var index in order)
        {
            held[index].CallBack(Stand(held[index].Name));
        }
    }

    private static Sprite Stand(string name) => new(name, Texture2D.White, new RectF(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f));

    public override void LoadSprite(string _name, Action<Sprite?> _callBack)
    {
        SpriteRequests.Add(_name);
        if (HoldSprites)
        {
            _held.Add((_name, _callBack));
        }
        else
        {
            _callBack(Stand(_name));
        }
    }

    public override void LoadPanel(string _name, Action<SceneObject?> _callBack) => inner.LoadPanel(_name, _callBack);

    public override void LoadFurniturePrefab(string _name, Action<SceneObject?> _callBack) => inner.LoadFurniturePrefab(_name, _callBack);

    public override void LoadAudioClip(string _name, Action<AudioClip?> _callBack) => _callBack(null);

    public override void LoadScriptableObject(string _name, Action<object?> _callBack) => inner.LoadScriptableObject(_name, _callBack);

    public override void LoadTextAssetObject(string _name, Action<TextAsset?> _callBack) => inner.LoadTextAssetObject(_name, _callBack);

    public override void PreloadAssetByLable(string _label, Action? _callBack) => _callBack?.Invoke();
}

/// <summary>One run of the game with the decoration content: the tables, a save on a given disk, the room scene and the boxes.</summary>
public sealed class DecoRun
{
    public DecoRun(ISaveFileSystem? disk = null, string? saveDirectory = null)
    {
        Disk = disk ?? new MemorySaveFileSystem();
        Host = TestRun.StartWorld(Repository.Content);
        Host.World.Scenes.AddSource(new JsonSceneSource(Repository.Content, AssetCatalog.Current!.Loader));
        Factory = new HeldSpriteFactory(KelpGameFactory.GetAssetFactory());
        KelpGameFactory.SetAssetFactory(Factory);
        KCameraCtrl.RandomDraw = static () => 0;

        Game = KelpGame.Instance;
        Game.InitFunc();

        // The reset forgot the tables; the game reads them again in the background.
        Host.RunUntil(static () => FurnitureVoCfgMgr.Instance.ItemTable.Count > 0 && FabaoVoCfgMgr.Instance.ItemTable.Count > 0, 5);
        Data = Game.KGameDataManager;
        Data.SaveFileSystem = Disk;
        Data.SaveDirectory = saveDirectory ?? SaveRun.Directory;
        Data.InitFunc();
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<RectTransform>();
        Canvas.AddComponent<Canvas>();
        var scaler = Canvas.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new System.Numerics.Vector2(1280f, 720f);
        Canvas.AddComponent<GraphicRaycaster>();
        Host.World.Scenes.MarkPersistent(Canvas);
        Game.AddEvent(KEventName.E_SaveData, _ => SaveEvents++);
        Game.AddEvent(KEventName.E_ChooseFurniture, p => FurnitureChoices.Add(p));
        Game.AddEvent(KEventName.E_ChooseFabao, p => FabaoChoices.Add(p));
    }

    public HeadlessHost Host { get; }

    public ISaveFileSystem Disk { get; }

    public HeldSpriteFactory Factory { get; }

    public KelpGame Game { get; }

    public KGameDataManager Data { get; }

    public int SaveEvents { get; private set; }

    public List<object[]> FurnitureChoices { get; } = [];

    public List<object[]> FabaoChoices { get; } = [];

    public SceneObject Room => Host.World.Scenes.Find("Room")!;

    /// <summary>The 1280 × 720 canvas the boxes are shown on, kept across scene loads as the game's own is.</summary>
    public SceneObject Canvas { get; }

    /// <summary>Taps the object where the screen shows it, through the pointer path, and runs the frame after.</summary>
    public void Tap(SceneObject target) => TapTarget.Tap(Host, target);

    public void Tap(Component target) => Tap(target.SceneObject);

    public DecoRun LoadRoom()
    {
        Assert.True(Host.World.Scenes.LoadScene("03_Main"));
        Host.RunFrames(3);
        return this;
    }

    /// <summary>A box asset on the run's canvas, created (so its view is built) and shown by nothing yet.</summary>
    public SceneObject LoadBox(string name)
    {
        SceneObject? box = null;
        Factory.LoadPanel("Boxes/" + name, go => box = go);
        Host.RunUntil(() => box is not null, 5);
        Assert.NotNull(box);
        box!.Transform.SetParent(Canvas.Transform, worldPositionStays: false);
        return box;
    }

    /// <summary>Slides a loaded box in, as its button does, and lets the slide end so its items can be tapped.</summary>
    public SceneObject ShowBox(SceneObject box)
    {
        Component<KOperationBox>(box).ShowBox(null);
        Host.AdvanceSeconds(1);
        return box;
    }

    public T Component<T>(SceneObject box)
        where T : class => box.GetComponent<T>() ?? throw new InvalidOperationException($"{box.Name} has no {typeof(T).Name}");

    /// <summary>The display root named so, and the object it shows.</summary>
    public SceneObject? Shown(string rootName) =>
        (Host.World.Scenes.Find("Room/FurnitureRoots/" + rootName) ?? Host.World.Scenes.Find("Room/" + rootName))?.GetComponent<KOperationPrefab_FlashWhite>()?.mCurGo;

    /// <summary>The save file as the next start of the game reads it (the run's disk in memory).</summary>
    public JsonObject Saved() =>
        JsonNode.Parse(SaveRun.Decipher(((MemorySaveFileSystem)Disk)[Path.Combine(Data.SaveDirectory!, KConst.O_DataFilePath)]))!.AsObject();

    /// <summary>
    /// Follows a room piece the player just chose, frame by frame on the host's clock: every sprite of it
    /// draws with the white-flash material, all in step; the white starts near half strength, peaks at 0.7,
    /// is 0.35 a quarter second after the peak and gone half a second after it; then the flash is over and
    /// the piece draws as it is.
    /// </summary>
    public void AssertFlashesWhite(SceneObject _shown)
    {
        var renderers = _shown.GetComponentsInChildren<SpriteRenderer>();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(KShaderNames.FlashWhite, r.Material?.ShaderName));
        Assert.True(Host.RunUntil(() => White(renderers[0]) > 0f, 0.2), $"{_shown.Name} did not flash");

        var samples = new List<(double Time, float White)>();
        var start = Host.World.Time.Seconds;
        while (Host.World.Time.Seconds - start < 1.2)
        {
            var white = White(renderers[0]);
            Assert.All(renderers, r => Assert.Equal(white, White(r)));
            samples.Add((Host.World.Time.Seconds - start, white));
            Host.RunFrame();
        }

        var frame = Host.FrameTime;
        Assert.InRange(samples[0].White, 0.5f, 0.6f);
        var peak = samples.MaxBy(s => s.White);
        Assert.Equal(0.7f, peak.White, 2);
        Assert.InRange(samples.First(s => s.Time >= peak.Time + 0.25).White, 0.35f - (3f * frame), 0.35f + (3f * frame));
        var end = samples.First(s => s.Time > peak.Time && s.White == 0f);
        Assert.InRange(end.Time - peak.Time, 0.5 - (2 * frame), 0.5 + (2 * frame));
        Assert.All(samples.Where(s => s.Time >= end.Time), s => Assert.Equal(0f, s.White));
        Assert.All(renderers, r => Assert.False(r.GetComponent<FlashColor_Sp>()!.Enabled));
    }

    /// <summary>Room pieces shown without the flash: their sprites carry a flash that stays off and draw with no white for a second.</summary>
    public void AssertNotFlashed(params SceneObject[] _shown)
    {
        var renderers = new List<SpriteRenderer>();
        foreach (var shown in _shown)
        {
            var own = shown.GetComponentsInChildren<SpriteRenderer>();
            Assert.True(own.Count > 0, $"{shown.Name} draws no sprite");
            renderers.AddRange(own);
        }

        Assert.All(renderers, r => Assert.False(r.GetComponent<FlashColor_Sp>()!.Enabled));
        var end = Host.World.Time.Seconds + 1.0;
        while (Host.World.Time.Seconds < end)
        {
            Assert.All(renderers, r => Assert.Equal(0f, White(r)));
            Host.RunFrame();
        }
    }

    /// <summary>How white a sprite draws: the flash material's strength, none with any other material.</summary>
    private static float White(SpriteRenderer _renderer) =>
        _renderer.Material is { ShaderName: KShaderNames.FlashWhite } flash ? flash.GetFloat(KShaderNames.FillAmount) : 0f;

    /// <summary>Errors that matter here: not the missing SVG reader of the headless tests.</summary>
    public static List<(LogLevel Level, string Message)> Errors(LogCapture log) =>
        log.Lines.FindAll(static l => l.Level == LogLevel.Error && !l.Message.Contains(".svg", StringComparison.Ordinal) && !l.Message.Contains("missing asset 'Sprites/", StringComparison.Ordinal));
}
