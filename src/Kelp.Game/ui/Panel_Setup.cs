using Kelp.Engine.UI;
using Kelp.Game.Effects;
using Kelp.Game.Sdk.Dialog;

namespace Kelp.Game.UI;

/// <summary>Music and sound volume sliders, each with a mute toggle that shows its muted look while silent.</summary>
public sealed class Panel_Setup : KUIPanelBase
{
    public Slider? musicSlider;
    public Slider? soundSlider;
    public QXButtonToggle? musicToggle;
    public QXButtonToggle? soundToggle;
    public KClickScale_Texture? closeBtn;
    public UserXY? userXY;

    /// <summary>An open agreement page closes first, then the panel.</summary>
    public override IKeyFocusTarget? EscapeButton => userXY?.OpenPageClose ?? closeBtn;
}
