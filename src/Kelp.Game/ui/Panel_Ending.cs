using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Effects;

namespace Kelp.Game.UI;

/// <summary>The celebration after the last level: confetti, the hero jumping for joy, a line of thanks and the way home.</summary>
public sealed class Panel_Ending : KUIPanelBase
{
    /// <summary>Sound played when the panel shows; empty for none.</summary>
    public string audioName = string.Empty;

    public KClickScale_Texture? homeBtn;

    /// <summary>The cheering hero: it hops and sways while the panel shows.</summary>
    public RectTransform? hero;

    public KUIConfetti? confetti;

    public float hopHeight = 60f;
    public float hopsPerSecond = 1.6f;

    [NonSerialized]
    private Vector2 mHeroHome;

    [NonSerialized]
    private bool mHomeTaken;

    [NonSerialized]
    private float mTime;

    public override IKeyFocusTarget? EscapeButton => homeBtn;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        mTime = 0f;
        if (hero is not null && !mHomeTaken)
        {
            mHeroHome = hero.AnchoredPosition;
            mHomeTaken = true;
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (hero is null)
        {
            return;
        }

        mTime += deltaTime;
        var phase = mTime * hopsPerSecond * MathF.PI;
        var hop = MathF.Abs(MathF.Sin(phase));

        // Squashed on landing, stretched in the air; a little sway with every hop.
        hero.AnchoredPosition = mHeroHome + new Vector2(0f, hop * hopHeight);
        hero.LocalScale = new Vector3(1.06f - (0.1f * hop), 0.94f + (0.1f * hop), 1f);
        hero.LocalEulerAngles = new Vector3(0f, 0f, MathF.Sin(phase) * 6f);
    }
}
