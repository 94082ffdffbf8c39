using Kelp.Game.Framework;
using Kelp.Game.Sdk.Dialog;

namespace Kelp.Game.UI;

/// <summary>Volumes apply at once and reach the save file when the panel is closed.</summary>
public sealed class PanelCtrl_Setup : KUIViewCtrlTemplate<Panel_Setup>
{
    /// <summary>Unmuting brings back these volumes, the ones a new save starts with, not the volume before muting.</summary>
    public const float UnmutedMusic = 0.4f;
    public const float UnmutedSound = 0.6f;

    public override void OnCreate()
    {
        var panel = mPanel!;
        panel.musicSlider?.OnValueChanged.AddListener(OnMusicValueChanged);
        panel.soundSlider?.OnValueChanged.AddListener(OnSoundValueChanged);
        panel.closeBtn?.onClick.AddListener(OnCloseBtnClick);
        panel.musicToggle?.onClick.AddListener(OnMusicToggle);
        panel.soundToggle?.onClick.AddListener(OnSoundToggle);
    }

    public override void OnShow(object[] _payload)
    {
        base.OnShow(_payload);
        var panel = mPanel!;
        var data = KelpGame.Instance.KGameDataManager;
        // Quietly: a notification would store the value back truncated, and for some volumes (99 is one)
        // the percentage times 0.01 times 100 lands just below the whole number.
        panel.musicSlider?.SetValueWithoutNotify(data.MusicVolume * 0.01f);
        panel.soundSlider?.SetValueWithoutNotify(data.SoundVolume * 0.01f);

        SetDisable(panel.musicToggle, (panel.musicSlider?.Value ?? 0f) <= 0f);
        SetDisable(panel.soundToggle, (panel.soundSlider?.Value ?? 0f) <= 0f);
    }

    public void OnMusicValueChanged(float _value)
    {
        SetDisable(mPanel?.musicToggle, _value <= 0f);
        KelpGame.Instance.UpdateMusicVolume(_value);
    }

    public void OnSoundValueChanged(float _value)
    {
        SetDisable(mPanel?.soundToggle, _value <= 0f);
        KelpGame.Instance.UpdateSoundVolume(_value);
    }

    public void OnMusicToggle(bool _isDisable)
    {
        var value = _isDisable ? 0f : UnmutedMusic;
        mPanel?.musicSlider?.SetValueWithoutNotify(value);
        OnMusicValueChanged(value);
    }

    public void OnSoundToggle(bool _isDisable)
    {
        var value = _isDisable ? 0f : UnmutedSound;
        mPanel?.soundSlider?.SetValueWithoutNotify(value);
        OnSoundValueChanged(value);
    }

    public void OnCloseBtnClick()
    {
        HideFunc();
        KelpGame.Instance.SendEvent(KEventName.E_SaveData);
    }

    // From code the toggle only changes its look; its click listeners are not called back.
    private static void SetDisable(QXButtonToggle? _toggle, bool _isDisable)
    {
        if (_toggle is not null)
        {
            _toggle.isDisable = _isDisable;
        }
    }
}
