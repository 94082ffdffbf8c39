/*
 * Keeps an on/off state and shows it by swapping the sprite of an Image on the same object.
 * Pointer clicks and key presses both end in Click, which flips the state, while code can set
 * isDisable directly. Both routes go through toggle, which changes the sprite and then raises
 * onValueChange; only Click goes on to raise onClick.
 */
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Effects;
using Kelp.Game.UI;

namespace Kelp.Game.Sdk.Dialog;

/// <summary>A two-state button (the settings panel's sound switches): a click flips it, the off state shows its own sprite.</summary>
public sealed class QXButtonToggle : Component, IPointerClickHandler, IKeyFocusTarget
{
    public const string MenuPath = "QXUI/QXButtonToggle";

    public AudioClip? BtnAudio;
    public bool m_interactable = true;
    public Sprite? m_disableSp;
    // Listeners come from code; a copy of the button starts with none of the original's.
    [NonSerialized]
    public SButtonToggleEvent onClick = new();
    [NonSerialized]
    public SButtonToggleEvent onValueChange = new();

    private Image? m_image;
    private Sprite? m_ownSprite;
    /// <summary>
    /// True while m_ownSprite holds the saved on-state sprite. A separate flag is needed because
    /// the saved sprite may itself be null.
    /// </summary>
    private bool m_overridden;
    private bool m_isDisable;

    public bool Interactable
    {
        get => m_interactable;
        set => m_interactable = value;
    }

    /// <summary>The earlier name of <see cref="m_disableSp"/> in stored data.</summary>
    public Sprite? disable
    {
        get => m_disableSp;
        set => m_disableSp = value;
    }

    public bool isDisable
    {
        get => m_isDisable;
        set
        {
            // Setting the current value again raises no event. This route ignores m_interactable,
            // which blocks only Click.
            if (m_isDisable == value)
            {
                return;
            }

            m_isDisable = value;
            toggle();
        }
    }

    public Image image => m_image ??= SceneObject.GetComponent<Image>() ?? SceneObject.AddComponent<Image>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (KPressButton.Counts(eventData))
        {
            Click();
        }
    }

    public bool CanTakeFocus => m_interactable && KUITapTarget.IsTappable(this, image);

    public RectTransform? FocusRect => Transform as RectTransform;

    public void PressByKey() => Click();

    private void Click()
    {
        if (!m_interactable)
        {
            return;
        }

        m_isDisable = !m_isDisable;
        toggle();
        // Runs after onValueChange, and reads the field again, so a listener there that changes
        // isDisable also changes the value passed here.
        onClick.Invoke(m_isDisable);
    }

    protected override void OnCreated() => _ = image;

    private void toggle()
    {
        var img = image;
        if (m_isDisable)
        {
            // Saved only on the way into the off state; saving while the off sprite shows would
            // lose the button's own.
            if (!m_overridden)
            {
                m_ownSprite = img.Sprite;
                m_overridden = true;
            }

            img.Sprite = m_disableSp;
        }
        else if (m_overridden)
        {
            img.Sprite = m_ownSprite;
            m_overridden = false;
        }

        onValueChange.Invoke(m_isDisable);
    }
}
