using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Effects;

namespace Kelp.Game.UI;

/// <summary>
/// One numbered item per level, copied from <see cref="lvItemPref"/> under <see cref="lvContent"/>, shown
/// <see cref="pageSize"/> at a time with arrows between the pages.
/// </summary>
public sealed class Panel_SelectLv : KUIPanelBase
{
    public Transform? lvContent;

    /// <summary>The item template: a clickable image with a child "LvText" for the number.</summary>
    public SceneObject? lvItemPref;

    public KClickScale_Texture? closeBtn;

    public KClickScale_Texture? prevBtn;

    public KClickScale_Texture? nextBtn;

    /// <summary>"page / pages".</summary>
    public Text? pageText;

    public int pageSize = 12;

    public override IKeyFocusTarget? EscapeButton => closeBtn;
}
