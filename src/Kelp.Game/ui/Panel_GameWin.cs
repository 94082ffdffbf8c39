using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Effects;

namespace Kelp.Game.UI;

/// <summary>The end of a won level: the reward, four ways to take it, and the coin total.</summary>
public sealed class Panel_GameWin : KUIPanelBase
{
    public string audioName = string.Empty;
    public KClickScale_Texture? homeBtn;
    public KClickScale_Texture? restartBtn;
    public KClickScale_Texture? getTimeCoinsBtn;
    public KClickScale_Texture? nextBtn;
    public SceneObject? adsBox;
    public Text? normalText;
    public Text? timeText;
    public Text? allCoinsText;

    /// <summary>Flies the paid coins to <see cref="allCoinsText"/>; without it the reward is paid at once.</summary>
    public KUICoinFly? coinFly;

    public override bool AsksForAnswer => true;
}
