using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.UI;

namespace Kelp.Game.UI;

/// <summary>
/// The hint's mark: a glow and a pointing hand over a choice in the scene, following it on screen for
/// a few seconds; it goes early when the choice goes (chosen, or the part is over).
/// </summary>
public sealed class KUIHintMarker : Component
{
    public float pulsePerSecond = 2.5f;

    [NonSerialized]
    private Component? mTarget;

    [NonSerialized]
    private float mRemaining;

    [NonSerialized]
    private float mTime;

    /// <summary>The choice marked now; null while no hint shows.</summary>
    public Component? Target => SceneObject.ActiveSelf ? mTarget : null;

    public void Show(Component _target, float _seconds)
    {
        mTarget = _target;
        mRemaining = _seconds;
        mTime = 0f;
        SceneObject.SetActive(true);
        Follow();
    }

    public void Hide()
    {
        mTarget = null;
        SceneObject.SetActive(false);
    }

    protected override void OnUpdate(float deltaTime)
    {
        mRemaining -= deltaTime;
        mTime += deltaTime;
        if (mRemaining <= 0f || mTarget is null || mTarget.IsDestroyed || !mTarget.SceneObject.ActiveInHierarchy)
        {
            Hide();
            return;
        }

        Follow();
        var pulse = 1f + (0.08f * MathF.Sin(mTime * pulsePerSecond * MathF.Tau));
        Transform.LocalScale = new Vector3(pulse, pulse, 1f);
    }

    // Sits over where the camera shows the choice, as large as the choice shows.
    private void Follow()
    {
        if (mTarget is null || Transform is not RectTransform rect || rect.Parent is not RectTransform parent
            || KUITapTarget.SceneRectOf(mTarget) is not { } screen)
        {
            return;
        }

        var min = UIScreen.ScreenToLocalPoint(parent, new Vector2(screen.X, screen.YMax));
        var max = UIScreen.ScreenToLocalPoint(parent, new Vector2(screen.XMax, screen.Y));
        rect.AnchorMin = parent.Pivot;
        rect.AnchorMax = parent.Pivot;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = (min + max) * 0.5f;
        rect.SizeDelta = Vector2.Abs(max - min);
    }
}
