using Kelp.Engine.Core;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Level;
using Kelp.Game.Sdk;
using Kelp.Game.Sdk.QXChannel;
using Kelp.Game.UI;

namespace Kelp.Game.Framework;

/// <summary>Multicast notification run when the Back/Escape key goes down.</summary>
public delegate void EscapeButtonHandle();

/// <summary>
/// The game singleton: owns the managers for the whole run, forwards the engine's ticks, and is the
/// facade through which components, panels and scripted actions reach the managers.
/// </summary>
public sealed class KelpGame : Singleton<KelpGame>
{
    public const string LevelCfg = "Configs/LevelCfg";
    public const string DialogCfg = "Configs/DialogCfg";
    public const string MessageBoxCfg = "Configs/MessageBoxCfg";
    public const string FurnitureCfg = "Configs/FurnitureCfg";
    public const string FabaoCfg = "Configs/FabaoCfg";
    public const string ChannelPlatformCfg = "Configs/ChannelPlatformCfg";

    private KEventManager mKEventManager = null!;
    private KUIManager mKUIManager = null!;
    private KSceneStateManager mKSceneStateManager = null!;
    private KAudioManager mKAudioManager = null!;
    private KGameDataManager mKGameDataManager = null!;
    private KDialogManager mKDialogManager = null!;
    private KelpRacasterManager mKelpRacasterManager = null!;
    private KGameManager mGameManager = null!;
    private KGameFadeManager mKGameFadeManager = null!;

    /// <summary>Key with which the SDK bridge deciphers its configuration resources (a setting, see <see cref="KelpSettings"/>).</summary>
    public static string Key => KelpSettings.Current.SdkKey;

    /// <summary>Handlers run once when the Back/Escape key goes down, checked every frame.</summary>
    public static event EscapeButtonHandle? EscapeButtonMethod;

    /// <summary>Drops every Back-key handler of an earlier run.</summary>
    internal static void ForgetEscapeHandlers() => EscapeButtonMethod = null;

    public KGameDataManager KGameDataManager
    {
        get => mKGameDataManager;
        set => mKGameDataManager = value;
    }

    public KEventManager KEventManager => mKEventManager;

    public KUIManager KUIManager => mKUIManager;

    public KSceneStateManager KSceneStateManager => mKSceneStateManager;

    public KAudioManager KAudioManager => mKAudioManager;

    public KGameFadeManager KGameFadeManager => mKGameFadeManager;

    /// <summary>True once <see cref="InitFunc"/> has constructed the managers.</summary>
    public static bool Exists => IsCreated && Instance.HasManagers;

    /// <summary>True once this game's <see cref="InitFunc"/> has constructed its managers.</summary>
    public bool HasManagers => mKEventManager is not null;

    public KelpRacasterManager KelpRacasterManager => mKelpRacasterManager;

    public KDialogManager KDialogManager => mKDialogManager;

    public KGameManager KGameManager => mGameManager;

    /// <summary>Steps after the save data is ready: the music, then the publisher SDK (each set by its owner).</summary>
    public event Action? SaveDataReady;

    /// <summary>
    /// Runs when the SDK starts, once the shared task schedule exists: the SDK bridge with <see cref="Key"/>,
    /// then the channel table, the preload and the loading panel.
    /// </summary>
    public event Action? QXSdkStarting;

    /// <summary>Constructs the managers, event bus first: later constructors register handlers on it.</summary>
    public void InitFunc()
    {
        mKEventManager = new KEventManager(this);
        mKUIManager = new KUIManager(this);
        mKSceneStateManager = new KSceneStateManager(this);
        mKAudioManager = new KAudioManager(this);
        mKGameDataManager = new KGameDataManager(this);
        mKDialogManager = new KDialogManager(this);
        mKelpRacasterManager = new KelpRacasterManager(this);
        mGameManager = new KGameManager(this);
        mKGameFadeManager = new KGameFadeManager(this);

        InitExcel();

        mKEventManager.InitFunc();
        mKUIManager.InitFunc();
        mKSceneStateManager.InitFunc();
        mKAudioManager.InitFunc();
        mKDialogManager.InitFunc();
        mKelpRacasterManager.InitFunc();
        mGameManager.InitFunc();

        // The save manager's InitFunc waits for the start-up configuration (AsynLoadOverFunc).
    }

    /// <summary>Requests the five tables; each is usable once its callback has run.</summary>
    public void InitExcel()
    {
        foreach (var table in KConfigTables.All)
        {
            if (table.LoadedAtStartUp && table.Name is { } name)
            {
                RequestTable(name, table.Manager());
            }
        }
    }

    /// <summary>Called when the UI canvas is in place: reads or creates the save, then the later start-up steps.</summary>
    public void AsynLoadOverFunc()
    {
        mKGameDataManager.InitFunc();
        Log.Info("Start-up: save data ready; starting the music.");
        mKAudioManager.PlayBgm("t482bgm");
        SaveDataReady?.Invoke();
        InitQXSdk();
    }

    /// <summary>
    /// The publisher SDK's start-up: the shared task schedule, the SDK bridge, the channel table, then
    /// every asset labelled "PreLoad"; the loading panel is shown once they are in.
    /// </summary>
    public void InitQXSdk()
    {
        QXSchedule.SP = new QXSchedule();
        QXSdkStarting?.Invoke();
        BRPluginSDKUtil.Init(Key);
        KelpGameFactory.GetAssetFactory().LoadTextAssetObject(ChannelPlatformCfg, asset =>
        {
            if (asset is null)
            {
                Log.Error($"Table '{ChannelPlatformCfg}' is missing: the \"default\" channel cannot be chosen.");
            }

            ChannelManager.Instance.Init(asset);
            KelpGameFactory.GetAssetFactory().PreloadAssetByLable("PreLoad", () => SendEvent(KEventName.E_UIShow, KConst.U_LoadingUI));
        });
    }

    /// <summary>Every frame: the frame-driven managers, then the task schedule with the frame time.</summary>
    public void Breathe(float _dt)
    {
        // Once a frame, where key edges live: a press is seen exactly once whatever the physics rate.
        checkEscapeButton();
        mKSceneStateManager.Breath(_dt);
        mKGameFadeManager.Breath(_dt);
        QXSchedule.SP?.Update(_dt);
    }

    public void GuiPass() => mKGameFadeManager.OnGUI();

    public void AddEvent(KEventName _name, KEventCallBack _handler) => mKEventManager.AddEvent(_name, _handler);

    public void RemoveEvent(KEventName _name, KEventCallBack _handler) => mKEventManager.RemoveEvent(_name, _handler);

    public void ClearEvent(KEventName _name) => mKEventManager.ClearEvent(_name);

    public void ClearAllEvent() => mKEventManager.ClearAllEvent();

    public void SendEvent(KEventName _name, params object[] _payload) => mKEventManager.SendEvent(_name, _payload);

    public void LoadScene(IKSceneState _state) => mKSceneStateManager.SetSceneState(_state);

    public void LoadLevelScene(string _lvSceneName) => mKSceneStateManager.LoadLevelScene(_lvSceneName);

    public KDialogItem? GetCurrentContent() => mKDialogManager.GetCurrentContent();

    public string PushNext() => mKDialogManager.PushNext();

    public LevelVo SetLevelSceneAttr() => mGameManager.GetLevelSceneAttr();

    public void SetLevelScene(LevelScene _levelScene) => mGameManager.SetLevelScene(_levelScene);

    public void StartLevelProcess_Part() => mGameManager.StartLevelProcess_Part();

    public void NextLevel() => mGameManager.NextLevel();

    public void UpdateMaxLevel() => mGameManager.UpdateMaxLevel();

    public void PrefetchNextLevel() => mGameManager.PrefetchNextLevel();

    public string GetCurLevelIndex() => mGameManager.GetCurLevelIndex();

    public int GetMaxLvIndex() => mGameManager.GetMaxLvIndex();

    public int GetCurLvAllPart() => mGameManager.GetCurLvAllPart();

    public int GetCurLevelRewordCoins() => mGameManager.GetCurLevelRewordCoins();

    /// <summary>Replays the part in play (after a relive); nothing before a level has started.</summary>
    public void ResetLevelPart()
    {
        var index = mGameManager.GetPartIndex();
        if (index != -1)
        {
            SendEvent(KEventName.E_PartReset, index);
        }
    }

    public void Fade_Clear2Color(Action? _callBack, Color _color) => mKGameFadeManager.StartFunc(_callBack, false, Color.Clear, _color);

    public void Fade_Clear2ColorFlip(Action? _callBack, Color _color) => mKGameFadeManager.StartFunc(_callBack, true, Color.Clear, _color);

    public void Fade_Color2Clear(Action? _callBack, Color _color) => mKGameFadeManager.StartFunc(_callBack, false, _color, Color.Clear);

    public void Fade_Color2ClearFlip(Action? _callBack, Color _color) => mKGameFadeManager.StartFunc(_callBack, true, _color, Color.Clear);

    /// <summary>Stores the slider value (0…1) as a whole percentage, truncated.</summary>
    public void UpdateMusicVolume(float _value)
    {
        mKGameDataManager.MusicVolume = (int)(_value * 100f);
        mKAudioManager.UpdateMusicVolume();
    }

    public void UpdateSoundVolume(float _value)
    {
        mKGameDataManager.SoundVolume = (int)(_value * 100f);
        mKAudioManager.UpdateSoundVolume();
    }

    private void checkEscapeButton()
    {
        var input = World.Current?.Input;
        if (input is not null && input.BackDown)
        {
            EscapeButtonMethod?.Invoke();
        }
    }

    private void RequestTable(string _name, IConfigManager _manager)
    {
        KelpGameFactory.GetAssetFactory().LoadTextAssetObject(_name, asset =>
        {
            if (asset is null)
            {
                Log.Error($"Table '{_name}' is missing: its table stays empty.");
            }

            if (_manager.Init(asset?.text))
            {
                Log.Info($"Table '{_name}' loaded.");
            }
        });
    }
}
