using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Effects;

namespace Kelp.Game.UI;

/// <summary>The in-game HUD: level numbers, one marker row per level length, the home button and the hint.</summary>
public sealed class Panel_GameUI : KUIPanelBase
{
    public Sprite? winSp;
    public Sprite? loseSp;
    public Text? titleText;
    public Text? levelNextTxt;
    public LevelProcessCom[] processObjs = [];
    public KClickScale_Texture? homeBtn;

    /// <summary>The arrow between the level's number and the next one's.</summary>
    public SceneObject? levelArrow;

    /// <summary>Shown in place of the next number on the last level.</summary>
    public SceneObject? lastLevelMark;

    public KClickScale_Texture? hintBtn;
    public SceneObject? hintFreeBadge;
    public SceneObject? hintVideoBadge;

    /// <summary>The offer of a hint for a video or coins.</summary>
    public SceneObject? hintOffer;

    public KClickScale_Texture? hintVideoBtn;
    public KClickScale_Texture? hintCoinBtn;
    public KClickScale_Texture? hintCloseBtn;
    public Text? hintPriceText;
    public KUIHintMarker? hintMarker;

    /// <summary>Run every frame while the HUD shows: the hint keeps its button in step with the choice in play.</summary>
    [NonSerialized]
    public Action? onFrame;

    public override bool KeysReachScene => hintOffer is not { ActiveSelf: true };

    public override IKeyFocusTarget? EscapeButton => hintOffer is { ActiveSelf: true } ? hintCloseBtn : null;

    protected override void OnUpdate(float deltaTime) => onFrame?.Invoke();
}
