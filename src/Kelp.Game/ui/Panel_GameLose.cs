using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Effects;

namespace Kelp.Game.UI;

/// <summary>A lost part: the lose message, then either a restart or the relive offer with its countdown.</summary>
public sealed class Panel_GameLose : KUIPanelBase
{
    public string audioName = string.Empty;
    public float delayTime = 2f;
    public SceneObject? gameLoseRoot;
    public SceneObject? reliveRoot;
    public KClickScale_Texture? useCoinBtn;
    public KClickScale_Texture? audioBtn;
    public KDownTimeCom? downTimeCom;
    public KClickScale_Texture? homeBtn;
    public SceneObject? adsBox;
    public Text? allCoinsText;
    public Text? reliveCoins;

    public override bool AsksForAnswer => true;
}
