using Kelp.Engine.Core;
using Kelp.Game.Data;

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
    private KGameDataManager mKGameDataManager = null!;
    private KelpRacasterManager mKelpRacasterManager = null!;

    /// <summary>Key with which the SDK bridge deciphers its configuration resources (a setting, see <see cref="KelpSettings"/>).</summary>
    public static string Key => KelpSettings.Current.SdkKey;

    /// <summary>Handlers run when the Back/Escape key goes down, polled on physics ticks.</summary>
    public static event EscapeButtonHandle? EscapeButtonMethod;

    public KGameDataManager KGameDataManager
    {
        get => mKGameDataManager;
        set => mKGameDataManager = value;
    }

    public KEventManager KEventManager => mKEventManager;

    public KelpRacasterManager KelpRacasterManager => mKelpRacasterManager;

    /// <summary>
    /// Loads a text asset by name ("Configs/LevelCfg") and hands its text, or null when it is missing,
    /// to the callback (at once or later, on the main thread). Set by the asset factory.
    /// </summary>
    public Action<string, Action<string?>>? TextAssetLoader { get; set; }

    /// <summary>Per-frame ticks of the managers that are driven by the frame, run in adding order before the task schedule.</summary>
    public event Action<float>? FrameTicks;

    /// <summary>Drawing in every GUI pass (the screen fade).</summary>
    public event Action? GuiDraws;

    /// <summary>Raised after the music volume was stored; the audio manager applies it.</summary>
    public event Action? MusicVolumeChanged;

    /// <summary>Raised after the sound volume was stored; the audio manager applies it.</summary>
    public event Action? SoundVolumeChanged;

    /// <summary>Runs once the save data is ready, before the SDK starts: the background music.</summary>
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
        mKGameDataManager = new KGameDataManager(this);
        mKelpRacasterManager = new KelpRacasterManager(this);

        InitExcel();

        mKEventManager.InitFunc();
        mKelpRacasterManager.InitFunc();

        // The save manager's InitFunc waits for the start-up configuration (AsynLoadOverFunc).
    }

    /// <summary>Requests the five tables; each is usable once its callback has run.</summary>
    public void InitExcel()
    {
        RequestTable(DialogCfg, DialogVoCfgMgr.Instance);
        RequestTable(LevelCfg, LevelVoCfgMgr.Instance);
        RequestTable(MessageBoxCfg, MessegeBoxVoCfgMgr.Instance);
        RequestTable(FurnitureCfg, FurnitureVoCfgMgr.Instance);
        RequestTable(FabaoCfg, FabaoVoCfgMgr.Instance);
    }

    /// <summary>Called when the UI canvas is in place: reads or creates the save, then the later start-up steps.</summary>
    public void AsynLoadOverFunc()
    {
        mKGameDataManager.InitFunc();
        Log.Info("Save data ready.");
        SaveDataReady?.Invoke();
        InitQXSdk();
    }

    /// <summary>Makes the shared task schedule, then hands over to the SDK side.</summary>
    public void InitQXSdk()
    {
        QXSchedule.SP = new QXSchedule();
        QXSdkStarting?.Invoke();
    }

    /// <summary>Every frame: the frame-driven managers, then the task schedule with the frame time.</summary>
    public void Breathe(float _dt)
    {
        FrameTicks?.Invoke(_dt);
        QXSchedule.SP?.Update(_dt);
    }

    /// <summary>Every physics tick: the Escape-key check.</summary>
    public void PhysicsTick(float _dt) => checkEscapeButton();

    public void GuiPass() => GuiDraws?.Invoke();

    public void AddEvent(KEventName _name, KEventCallBack _handler) => mKEventManager.AddEvent(_name, _handler);

    public void RemoveEvent(KEventName _name, KEventCallBack _handler) => mKEventManager.RemoveEvent(_name, _handler);

    public void ClearEvent(KEventName _name) => mKEventManager.ClearEvent(_name);

    public void ClearAllEvent() => mKEventManager.ClearAllEvent();

    public void SendEvent(KEventName _name, params object[] _payload) => mKEventManager.SendEvent(_name, _payload);

    /// <summary>Stores the slider value (0…1) as a whole percentage, truncated.</summary>
    public void UpdateMusicVolume(float _value)
    {
        mKGameDataManager.MusicVolume = (int)(_value * 100f);
        MusicVolumeChanged?.Invoke();
    }

    public void UpdateSoundVolume(float _value)
    {
        mKGameDataManager.SoundVolume = (int)(_value * 100f);
        SoundVolumeChanged?.Invoke();
    }

    private void checkEscapeButton()
    {
        var input = World.Current?.Input;
        if (input is not null && input.IsKeyDown(Kelp.Engine.Input.Key.Escape))
        {
            EscapeButtonMethod?.Invoke();
        }
    }

    private void RequestTable(string _name, IConfigManager _manager)
    {
        if (TextAssetLoader is null)
        {
            Log.Error($"Table '{_name}' cannot be requested: no asset factory is set.");
            return;
        }

        TextAssetLoader(_name, text =>
        {
            if (_manager.Init(text))
            {
                Log.Info($"Table '{_name}' loaded.");
            }
        });
    }
}
