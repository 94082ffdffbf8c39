using Kelp.Engine.Core;
using Kelp.Game.Effects;

namespace Kelp.Game.Level;

/// <summary>
/// The swap arrow of a part's props: items take turns on one card, and a tap on the arrow puts the
/// next one there (and in the holder's hand) before the player commits by tapping the card.
/// </summary>
public sealed class KPropSwitch : Component
{
    public SceneObject[] items = [];
    public SceneObject[] held = [];

    private KClickScale_Texture? mButton;
    private int mIndex;

    /// <summary>Which item is on the card now.</summary>
    public int Index => mIndex;

    protected override void OnCreated()
    {
        mButton = GetComponent<KClickScale_Texture>();
        mButton?.onClick.AddListener(Next);
    }

    protected override void OnDestroyed() => mButton?.onClick.RemoveListener(Next);

    // Every time the cards come back (after a relive too) the item on show is in the hand as well.
    protected override void OnEnabled() => Show();

    public void Next()
    {
        if (items.Length == 0)
        {
            return;
        }

        mIndex = (mIndex + 1) % items.Length;
        Show();
    }

    private void Show()
    {
        for (var i = 0; i < items.Length; i++)
        {
            items[i]?.SetActive(i == mIndex);
        }

        for (var i = 0; i < held.Length; i++)
        {
            held[i]?.SetActive(i == mIndex);
        }
    }
}
