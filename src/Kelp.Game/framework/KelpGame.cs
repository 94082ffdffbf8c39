using Kelp.Game.Data;

namespace Kelp.Game.Framework;

/// <summary>
/// The game singleton: owns the managers for the whole run and is the facade through which
/// components, panels and scripted actions reach them.
/// </summary>
public sealed class KelpGame : Singleton<KelpGame>
{
    private KEventManager mKEventManager = null!;
    private KGameDataManager mKGameDataManager = null!;

    /// <summary>Key of the SDK configuration resources (a build setting, see <see cref="KelpSettings"/>).</summary>
    public static string Key => KelpSettings.Current.SdkKey;

    public KGameDataManager KGameDataManager
    {
        get => mKGameDataManager;
        set => mKGameDataManager = value;
    }

    /// <summary>Raised after the music volume was stored; the audio manager applies it.</summary>
    public event Action? MusicVolumeChanged;

    /// <summary>Raised after the sound volume was stored; the audio manager applies it.</summary>
    public event Action? SoundVolumeChanged;

    /// <summary>Constructs the managers, event bus first: later constructors register handlers on it.</summary>
    public void InitFunc()
    {
        mKEventManager = new KEventManager(this);
        mKGameDataManager = new KGameDataManager(this);

        mKEventManager.InitFunc();
    }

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
}
