using Kelp.Engine.UI;
using Kelp.Game.Effects;

namespace Kelp.Game.UI;

/// <summary>One line of a dialog: the speaker, the text and the tap area that moves it on.</summary>
public sealed class Panel_Dialog : KUIPanelBase
{
    public Text? nameTxt;
    public Text? contentTxt;
    public KClickScale_Texture? responseImg;

    public override bool AsksForAnswer => true;
}
