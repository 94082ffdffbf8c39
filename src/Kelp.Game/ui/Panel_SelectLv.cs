using Kelp.Engine.Core;
using Kelp.Game.Effects;

namespace Kelp.Game.UI;

/// <summary>One numbered item per level, copied from <see cref="lvItemPref"/> under <see cref="lvContent"/>.</summary>
public sealed class Panel_SelectLv : KUIPanelBase
{
    public Transform? lvContent;

    /// <summary>The item template: a clickable image with a child "LvText" for the number.</summary>
    public SceneObject? lvItemPref;

    public KClickScale_Texture? closeBtn;

    public override IKeyFocusTarget? EscapeButton => closeBtn;
}
