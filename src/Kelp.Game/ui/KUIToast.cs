using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>
/// A short notice at the top of the screen, clear of the boxes and bars below, that fades by itself. It never takes a tap or a key,
/// so play goes on underneath; a new notice replaces the one showing.
/// </summary>
public sealed class KUIToast : Component
{
    public const string ObjectName = "KUIToast";
    public const float ShowSeconds = 4f;
    public const float FadeSeconds = 0.5f;

    private static readonly Color BackColor = new(0.086f, 0.098f, 0.149f, 0.85f);

    public Text? mText;
    public CanvasGroup? mCanvasGroup;
    public float mLeftTime;

    /// <summary>The notice's text while it shows; null while hidden.</summary>
    public string? ShownText => SceneObject.ActiveSelf ? mText?.Value : null;

    /// <summary>Shows the text on the game's UI canvas; null when there is no canvas yet (the caller's log line then stands alone).</summary>
    public static KUIToast? Show(string _text)
    {
        if (Find() is not { } toast)
        {
            if (!KGameInit.Exists || KGameInit.Instance.UICanvas is not { } canvas)
            {
                return null;
            }

            toast = Create(canvas.Transform);
        }

        toast.Play(_text);
        return toast;
    }

    /// <summary>The notice of the game's canvas, made or not yet.</summary>
    public static KUIToast? Find() =>
        KGameInit.Exists && KGameInit.Instance.UICanvas is { } canvas ? canvas.Transform.Find(ObjectName)?.SceneObject.GetComponent<KUIToast>() : null;

    public void Play(string _text)
    {
        if (mText is not null)
        {
            mText.Value = _text;
        }

        mLeftTime = ShowSeconds;
        if (mCanvasGroup is not null)
        {
            mCanvasGroup.Alpha = 1f;
        }

        Transform.SetAsLastSibling();
        SceneObject.SetActive(true);
    }

    protected override void OnUpdate(float deltaTime)
    {
        mLeftTime -= deltaTime;
        if (mLeftTime <= 0f)
        {
            SceneObject.SetActive(false);
            return;
        }

        if (mCanvasGroup is not null)
        {
            mCanvasGroup.Alpha = MathF.Min(1f, mLeftTime / FadeSeconds);
        }

        // A panel shown meanwhile is ordered above; the notice stays on top of it.
        if (Transform.Parent is { } parent && Transform.GetSiblingIndex() != parent.ChildCount - 1)
        {
            Transform.SetAsLastSibling();
        }
    }

    private static KUIToast Create(Transform _canvas)
    {
        var root = new SceneObject(ObjectName);
        var rect = root.AddComponent<RectTransform>();
        rect.SetParent(_canvas, worldPositionStays: false);
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -24f);
        rect.SizeDelta = new Vector2(860f, 56f);
        var back = root.AddComponent<Image>();
        back.Color = BackColor;
        back.RaycastTarget = false;
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var label = new SceneObject("Text");
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.SetParent(rect, worldPositionStays: false);
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.OffsetMin = new Vector2(16f, 0f);
        labelRect.OffsetMax = new Vector2(-16f, 0f);
        var text = label.AddComponent<Text>();
        text.FontSize = 24;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 1f, 1f, 1f);
        text.RaycastTarget = false;

        var toast = root.AddComponent<KUIToast>();
        toast.mText = text;
        toast.mCanvasGroup = group;
        return toast;
    }
}
