using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Effects;

namespace Kelp.Game.UI;

/// <summary>The in-game HUD: level numbers, one marker row per level length, the home button.</summary>
public sealed class Panel_GameUI : KUIPanelBase
{
    public Sprite? winSp;
    public Sprite? loseSp;
    public Text? titleText;
    public Text? levelNextTxt;
    public LevelProcessCom[] processObjs = [];
    public KClickScale_Texture? homeBtn;

    public override bool KeysReachScene => true;
}
