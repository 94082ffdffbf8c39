/*
 * Compares the platform's safe area and screen size with the last ones stored on every GUI pass,
 * and refits the rectangle only when one differs. OnGuiPass stores the new size and calls change,
 * which reads the safe area and passes both to Fit. Fit stores the area and sets the offsets.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>Insets a stretched rectangle by the screen's unsafe margins, refitting when the screen changes.</summary>
public sealed class KLayoutSafeArea : Component
{
    public RectTransform? m_RectTransform;
    public int lastwidth;
    public int lastheight;
    public RectF safeArea;

    protected override void OnCreated() => m_RectTransform = Transform as RectTransform;

    protected override void OnGuiPass()
    {
        if (World?.Platform is not { } platform)
        {
            return;
        }

        if (safeArea != platform.SafeArea || platform.ScreenWidth != lastwidth || platform.ScreenHeight != lastheight)
        {
            lastwidth = platform.ScreenWidth;
            lastheight = platform.ScreenHeight;
            change();
        }
    }

    public void change()
    {
        // Relies on lastwidth and lastheight being current, which OnGuiPass sees to before
        // calling.
        var area = World?.Platform.SafeArea ?? new RectF(0, 0, lastwidth, lastheight);
        Fit(area, lastwidth, lastheight);
    }

    /// <summary>The fit itself, for a given safe area and screen size in pixels.</summary>
    public void Fit(RectF _area, float _screenWidth, float _screenHeight)
    {
        // An area with NaN in it keeps the previous offsets and stored area.
        if (float.IsNaN(_area.X) || float.IsNaN(_area.Y) || float.IsNaN(_area.Width) || float.IsNaN(_area.Height))
        {
            return;
        }

        safeArea = _area;
        if (m_RectTransform is null)
        {
            return;
        }

        var s = KGameInit.Exists ? KGameInit.Instance.UIScale : 1f;
        m_RectTransform.OffsetMin = new Vector2(_area.X * s, _area.Y * s);
        // Right and far-side margins are negative offsets. With a 1000 by 2000 screen, an area at
        // (0, 100) sized 1000 by 1850 and a scale of 0.5, OffsetMin is (0, 50) and OffsetMax is
        // (0, -25).
        m_RectTransform.OffsetMax = new Vector2(
            -(_screenWidth - _area.X - _area.Width) * s,
            -(_screenHeight - _area.Y - _area.Height) * s);
    }
}
