using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.Scenes;
using Kelp.Engine.UI;
using Kelp.Game.UI;

namespace Kelp.Game.Framework;

/// <summary>
/// The program's entry and the holder of what is decided once per run from the screen and the
/// configuration asset: the persistent root object, the configuration, the screen adaptation, the
/// UI canvas and the main camera of the active scene.
/// </summary>
public sealed class KGameInit
{
    public const string UICanvasName = "KUICanvas";
    public const string MainCameraTag = "MainCamera";

    private static KGameInit? kGameInit;

    private KGameConfig? mKGameConfig;
    private float mMatchWidthOrHeight;
    private float mUIScale;
    private float mCameraSize;
    private Camera? mCamera;
    private SceneObject? mGoRoot;
    private KGameInitGo? mKGameInitGo;
    private Canvas? mUICanvas;

    public static KGameInit Instance => kGameInit ?? throw new InvalidOperationException("KGameInit.InitFunc has not run.");

    /// <summary>True once start-up has begun in this process.</summary>
    public static bool Exists => kGameInit is not null;

    public Camera? MCamera => mCamera;

    public float UIScale => mUIScale;

    public KGameConfig? KGameConfig => mKGameConfig;

    public float MatchWidthOrHeight => mMatchWidthOrHeight;

    public float CameraSize => mCameraSize;

    public Canvas? UICanvas => mUICanvas;

    public SceneObject? GoRoot => mGoRoot;

    /// <summary>Raised when start-up cannot go on (a required asset is missing), with the reason.</summary>
    public static event Action<string>? StartUpFailed;

    /// <summary>Called once per run by the host, before the first scene loads.</summary>
    public static void InitFunc()
    {
        kGameInit = new KGameInit();
        if (World.Current is { } world)
        {
            world.Input.MultiTouchEnabled = false;
        }

        kGameInit.StartUp();
    }

    /// <summary>Forgets the run, for a new world in the same process (tests).</summary>
    public static void ResetForNewRun() => kGameInit = null;

    /// <summary>Forgets the run and everyone listening for its failure.</summary>
    internal static void ForgetRun()
    {
        kGameInit = null;
        StartUpFailed = null;
    }

    /// <summary>Makes the run's instance and root object without starting the game, for hosts and tests that drive the steps themselves.</summary>
    public static KGameInit CreateForRun()
    {
        kGameInit = new KGameInit();
        kGameInit.InitGoRoot();
        return kGameInit;
    }

    public void StartUp()
    {
        InitGoRoot();
        Log.Info("Start-up: root object made; starting the game's managers.");
        KelpGame.Instance.InitFunc();
        if (World.Current is { } world)
        {
            KelpGame.Instance.KGameDataManager.WriteAtFrameEnds(world);
        }

        KelpGame.Instance.LoadScene(new KSceneState_Loading(() => Instance.InitGameInfo()));
    }

    public void InitGoRoot()
    {
        mGoRoot = SceneObject.CreateDetached(KConst.O_GameFrameWorakName);
        Scenes.MarkPersistent(mGoRoot);
    }

    public void InitGameInfo()
    {
        Log.Info("Start-up: loading scene in; loading the configuration asset.");
        KelpGameFactory.GetAssetFactory().LoadScriptableObject(KConst.C_KGameConfig, asset =>
        {
            mKGameConfig = asset as KGameConfig;
            if (mKGameConfig is null)
            {
                Stop($"the configuration asset \"{KConst.C_KGameConfig}\" is missing or is not a KGameConfig");
                return;
            }

            SetSceneAdaptation();
            InitGoCom();
            InitUICanvas();
        });
    }

    /// <summary>Computed once from the screen at this moment; later resizes do not change it.</summary>
    public void SetSceneAdaptation()
    {
        var platform = World.Current?.Platform;
        var config = mKGameConfig ?? new KGameConfig();
        var result = Compute(platform?.ScreenWidth ?? 1280, platform?.ScreenHeight ?? 720, config);
        mMatchWidthOrHeight = result.Match;
        mUIScale = result.UIScale;
        mCameraSize = result.CameraSize;
        Log.Info($"Start-up: screen adaptation match {mMatchWidthOrHeight}, UI scale {mUIScale:0.####}, camera size {mCameraSize:0.####}.");
        if (World.Current is { } world)
        {
            KUIMatch.ApplyToScene(world.Scenes.ActiveScene);
        }
    }

    /// <summary>The adaptation rule on its own, so it can be checked for any screen.</summary>
    public static (float Match, float UIScale, float CameraSize) Compute(int _width, int _height, KGameConfig _config)
    {
        float w = _width;
        float h = _height;
        var rx = _config.ReferenceResolution.X;
        var ry = _config.ReferenceResolution.Y;
        var aspect = h / w;
        var matchHeight = _config.ScreenAdaptationType == ScreenAdaptationType.FixHeight
            ? ry / aspect >= rx
            : !(rx / aspect >= ry);
        if (matchHeight)
        {
            return (1f, ry / h, ry / 200f);
        }

        return (0f, rx / w, aspect * rx / 200f);
    }

    public void InitGoCom()
    {
        mKGameInitGo = AddComToKelpGameGo<KGameInitGo>(false);
        AddComToKelpGameGo<TarnHelper>(false);
    }

    public void InitUICanvas()
    {
        Log.Info("Start-up: loading the UI canvas.");
        KelpGameFactory.GetAssetFactory().LoadPanel(UICanvasName, instance =>
        {
            var canvas = instance?.GetComponent<Canvas>();
            if (instance is null || canvas is null)
            {
                Stop($"the canvas asset \"{Assets.IKAssetFactory.UIPanelPath}{UICanvasName}\" is missing or has no Canvas");
                return;
            }

            mUICanvas = canvas;
            var kCanvas = instance.GetComponent<KUICanvas>() ?? instance.AddComponent<KUICanvas>();
            kCanvas.InitFunc(mKGameConfig!.ReferenceResolution, mMatchWidthOrHeight);
            Scenes.MarkPersistent(instance);
            Scenes.ActiveSceneChanged += OnActiveSceneChanged;
            KelpGame.Instance.KelpRacasterManager.BanChanged += ApplyRaycastBan;
            InitOverFunc();
        });
    }

    public void InitOverFunc()
    {
        Log.Info("Start-up: canvas in place; reading the save.");
        KelpGame.Instance.AsynLoadOverFunc();
    }

    public void OnActiveSceneChanged(Scene _previous, Scene _next)
    {
        KUIMatch.ApplyToScene(_next);
        if (mUICanvas is null)
        {
            return;
        }

        mCamera = Scenes.FindWithTag(MainCameraTag)?.GetComponent<Camera>();
        if (mCamera is null)
        {
            KDebug.Log("场景中应存在MainCamera!");
            return;
        }

        KGameRaycasters.EnsureSceneRaycaster(mCamera);
        mCamera.Orthographic = true;
        mCamera.OrthographicSize = mCameraSize;
        mUICanvas.WorldCamera = mCamera;
    }

    /// <summary>Adds to the root object: a new component every time, or only when the root has none yet.</summary>
    public static T AddComToKelpGameGo<T>(bool _isCanRep)
        where T : Component, new()
    {
        var root = Instance.mGoRoot ?? throw new InvalidOperationException("The root object does not exist yet.");
        if (!_isCanRep && root.GetComponent<T>() is { } existing)
        {
            return existing;
        }

        return root.AddComponent<T>();
    }

    private void ApplyRaycastBan(bool _ban)
    {
        if (mCamera is not null)
        {
            KGameRaycasters.SetSceneRaycasterEnabled(mCamera, !_ban);
        }

        if (mUICanvas?.GetComponent<GraphicRaycaster>() is { } ui)
        {
            ui.Enabled = !_ban;
        }
    }

    /// <summary>The game cannot run without this asset: say which one, once, and go no further.</summary>
    private static void Stop(string _reason)
    {
        var message = "Start-up stopped: " + _reason + ".";
        Log.Error(message);
        StartUpFailed?.Invoke(message);
    }

    private static SceneManager Scenes =>
        (World.Current ?? throw new InvalidOperationException("Start-up needs a running world.")).Scenes;
}
