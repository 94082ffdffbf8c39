using Kelp.Engine.UI;

namespace Kelp.Game.UI;

/// <summary>Music and sound volume sliders, each with a mute toggle that is on while the sound plays.</summary>
public sealed class Panel_Setup : KUIPanelBase
{
    public Slider? musicSlider;
    public Slider? soundSlider;
    public Toggle? musicToggle;
    public Toggle? soundToggle;
    public Button? closeBtn;

    public override Button? EscapeButton => closeBtn;
}
