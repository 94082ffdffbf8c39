using System.Globalization;
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;

namespace Kelp.NativeSim;

/// <summary>
/// The simulated native views over the game surface: banners, full-screen ads and dialogs, drawn
/// after the game's GUI pass and answering the pointer before anything else sees it. Layout is in
/// the game target's pixels and scales with its height, as a phone's views scale with its density.
/// </summary>
public sealed class SimOverlay
{
    private static readonly Color BannerColor = new(0.95f, 0.78f, 0.25f, 0.96f);
    private static readonly Color RectColor = new(0.35f, 0.62f, 0.92f, 0.96f);
    private static readonly Color ScreenShade = new(0f, 0f, 0f, 0.85f);
    private static readonly Color AdPanelColor = new(0.22f, 0.5f, 0.35f, 1f);
    private static readonly Color VideoPanelColor = new(0.3f, 0.2f, 0.45f, 1f);
    private static readonly Color DialogColor = new(0.97f, 0.97f, 0.97f, 1f);
    private static readonly Color ButtonColor = new(0.2f, 0.45f, 0.85f, 1f);
    private static readonly Color CloseColor = new(0.85f, 0.25f, 0.25f, 1f);
    private static readonly Color TextDark = new(0.1f, 0.1f, 0.1f, 1f);

    private readonly NativeSimulator _sim;
    private readonly FontLibrary? _fonts;
    private readonly string[] _countdown = new string[121];

    internal SimOverlay(NativeSimulator sim, FontLibrary? fonts)
    {
        _sim = sim;
        _fonts = fonts;
        Clock = new ClockSystem(this);
        Input = new InputSystem(this);
        Draw = new DrawSystem(this);
    }

    internal IFrameSystem Clock { get; }

    internal IFrameSystem Input { get; }

    internal IFrameSystem Draw { get; }

    private float Width => _sim.World.Renderer.Width;

    private float Height => _sim.World.Renderer.Height;

    private float Unit => Height / 1920f;

    /// <summary>
    /// The bottom banner's strip, or a rectangle banner centred on its native position and, like a
    /// device's ad view, kept whole on the screen.
    /// </summary>
    public RectF BannerRect(SimAd ad)
    {
        if (ad.Kind == SimAdKind.Rect)
        {
            var size = new Vector2(600f, 500f) * Unit;
            var centre = ad.Position ?? new Vector2(Width * 0.5f, Height * 0.5f);
            var x = Math.Clamp(centre.X - (size.X * 0.5f), 0f, Math.Max(0f, Width - size.X));
            var y = Math.Clamp(centre.Y - (size.Y * 0.5f), 0f, Math.Max(0f, Height - size.Y));
            return new RectF(x, y, size.X, size.Y);
        }

        var height = 150f * Unit;
        return new RectF(0f, Height - height, Width, height);
    }

    /// <summary>The close button of a full-screen ad, top right.</summary>
    public RectF CloseButtonRect
    {
        get
        {
            var size = 120f * Unit;
            return new RectF(Width - size - (40f * Unit), 40f * Unit, size, size);
        }
    }

    /// <summary>The dialog's box.</summary>
    public RectF DialogRect
    {
        get
        {
            var w = Math.Min(Width * 0.8f, 900f * Unit);
            var h = 480f * Unit;
            return new RectF((Width - w) * 0.5f, (Height - h) * 0.5f, w, h);
        }
    }

    /// <summary>The dialog's OK (submit) button; on a dialog with one button it is the only one.</summary>
    public RectF DialogButtonRect(SimDialog dialog, bool submit)
    {
        var box = DialogRect;
        var h = 110f * Unit;
        var y = box.YMax - h - (40f * Unit);
        var twoButtons = dialog.OkLabel is not null && dialog.CloseLabel is not null;
        if (!twoButtons)
        {
            var w1 = box.Width * 0.5f;
            return new RectF(box.X + ((box.Width - w1) * 0.5f), y, w1, h);
        }

        var w = box.Width * 0.38f;
        var gap = box.Width * 0.08f;
        var x = submit ? box.X + gap : box.XMax - gap - w;
        return new RectF(x, y, w, h);
    }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public SimAd? FullScreenAd
    {
        get
        {
            var ads = _sim.Ads;
            if (ads is null)
            {
                return null;
            }

            for (var i = ads.All.Count - 1; i >= 0; i--)
            {
                if (ads.All[i] is { Showing: true, Kind: SimAdKind.Interstitial or SimAdKind.RewardedVideo } ad)
                {
                    return ad;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// What a player does with a full-screen ad: closes an interstitial at once and a video once it has
    /// been watched. True while one still covers the game.
    /// </summary>
    public bool CloseFullScreenAd()
    {
        if (FullScreenAd is not { } ad)
        {
            return false;
        }

        if (ad.Kind == SimAdKind.Interstitial || ad.Watched)
        {
            Press(CloseButtonRect.Center);
        }

        return FullScreenAd is not null;
    }

    /// <summary>Whether a dialog or a full-screen ad covers the game.</summary>
    public bool IsModal => _sim.Dialogs.Open.Count > 0 || FullScreenAd is not null;

    /// <summary>A press at a screen point: the top dialog takes it first, then a full-screen ad. True when a native view took it.</summary>
    public bool Press(Vector2 point)
    {
        var dialogs = _sim.Dialogs.Open;
        if (dialogs.Count > 0)
        {
            var top = dialogs[^1];
            if (top.OkLabel is not null && DialogButtonRect(top, submit: true).Contains(point))
            {
                _sim.Dialogs.Reply(top, submit: true);
            }
            else if (top.CloseLabel is not null && DialogButtonRect(top, submit: false).Contains(point))
            {
                _sim.Dialogs.Reply(top, submit: false);
            }

            return true;
        }

        if (FullScreenAd is { } ad)
        {
            if (CloseButtonRect.Contains(point))
            {
                _sim.Ads!.Close(ad);
            }

            return true;
        }

        return false;
    }

    private void DrawAll(IRenderer renderer)
    {
        if (_sim.Ads is { } ads)
        {
            // Indexed, not foreach: the list's interface enumerator would be boxed every frame.
            for (var i = 0; i < ads.All.Count; i++)
            {
                var ad = ads.All[i];
                if (ad is { Visible: true, Kind: SimAdKind.Banner or SimAdKind.Rect })
                {
                    var rect = BannerRect(ad);
                    Fill(renderer, rect, ad.Kind == SimAdKind.Rect ? RectColor : BannerColor);
                    Label(renderer, ad.Kind == SimAdKind.Rect ? "AD · rectangle" : "AD · banner", rect, 48f, TextDark);
                }
            }

            if (FullScreenAd is { } full)
            {
                var screen = new RectF(0f, 0f, Width, Height);
                Fill(renderer, screen, full.Kind == SimAdKind.RewardedVideo ? VideoPanelColor : AdPanelColor);
                if (full.Kind == SimAdKind.RewardedVideo)
                {
                    var text = full.Watched ? "Reward earned" : Countdown(full.VideoLeft);
                    Label(renderer, "AD · rewarded video", new RectF(0f, Height * 0.35f, Width, 100f * Unit), 64f, Color.White);
                    Label(renderer, text, new RectF(0f, Height * 0.45f, Width, 160f * Unit), 120f, Color.White);
                }
                else
                {
                    Label(renderer, "AD · interstitial", new RectF(0f, Height * 0.45f, Width, 120f * Unit), 72f, Color.White);
                }

                Fill(renderer, CloseButtonRect, CloseColor);
                Label(renderer, "X", CloseButtonRect, 64f, Color.White);
            }
        }

        var dialogs = _sim.Dialogs.Open;
        if (dialogs.Count > 0)
        {
            var top = dialogs[^1];
            Fill(renderer, new RectF(0f, 0f, Width, Height), ScreenShade with { A = 0.5f });
            var box = DialogRect;
            Fill(renderer, box, DialogColor);
            Label(renderer, top.Title, new RectF(box.X, box.Y + (30f * Unit), box.Width, 80f * Unit), 54f, TextDark);
            Label(renderer, top.Message, new RectF(box.X, box.Y + (140f * Unit), box.Width, 120f * Unit), 46f, TextDark);
            if (top.OkLabel is not null)
            {
                var ok = DialogButtonRect(top, submit: true);
                Fill(renderer, ok, ButtonColor);
                Label(renderer, top.OkLabel, ok, 44f, Color.White);
            }

            if (top.CloseLabel is not null)
            {
                var close = DialogButtonRect(top, submit: false);
                Fill(renderer, close, ButtonColor);
                Label(renderer, top.CloseLabel, close, 44f, Color.White);
            }
        }
    }

    private string Countdown(float secondsLeft)
    {
        var whole = Math.Clamp((int)MathF.Ceiling(secondsLeft), 0, _countdown.Length - 1);
        return _countdown[whole] ??= whole.ToString(CultureInfo.InvariantCulture);
    }

    private static void Fill(IRenderer renderer, RectF rect, Color color)
    {
        var command = new SpriteDrawCommand
        {
            Texture = Texture2D.White,
            Source = new RectF(0f, 0f, 1f, 1f),
            Position = rect.Min,
            Size = rect.Size,
            Tint = color,
        };
        renderer.DrawSprite(command);
    }

    private void Label(IRenderer renderer, string text, RectF rect, float size, Color color)
    {
        if (text.Length == 0)
        {
            return;
        }

        var fonts = _fonts ?? FontLibrary.Default;
        var cjk = false;
        foreach (var c in text)
        {
            if (c >= 0x2E80)
            {
                cjk = true;
                break;
            }
        }

        var font = fonts.Pick(cjk, bold: false);
        var px = size * Unit;
        var measured = renderer.MeasureText(font, text, px, 1f);
        var command = new TextDrawCommand
        {
            Font = font,
            Text = text,
            Position = new Vector2(rect.X + ((rect.Width - measured.X) * 0.5f), rect.Y + ((rect.Height - measured.Y) * 0.5f)),
            Size = px,
            Spacing = 1f,
            Color = color,
        };
        renderer.DrawText(command);
    }

    private sealed class ClockSystem(SimOverlay overlay) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Advance;

        public int Order => 0;

        public void Run(World world) => overlay._sim.Ads?.Tick(world.Time.Delta);
    }

    private sealed class InputSystem(SimOverlay overlay) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Input;

        // Native views sit above the game surface, so they see the pointer first.
        public int Order => -1000;

        public void Run(World world)
        {
            var input = world.Input;

            // Read before the capture below hides the keys from everyone after us.
            var back = input.BackDown;
            if (overlay._sim.DebugKeys && input.IsKeyDown(Kelp.Engine.Input.Key.F9))
            {
                overlay._sim.ToggleVideoFill();
            }

            // A modal native view owns all input for as long as it shows: the pointer and the keys.
            var modal = overlay.IsModal;
            if (modal)
            {
                input.PointerCaptured = true;
                input.KeysCaptured = true;
            }

            if (input.PrimaryReleased && input.PointerInside)
            {
                overlay.Press(input.PointerPosition);
            }

            // The Back key dismisses a dialog as a phone's does; a playing video ignores it.
            if (modal && back && overlay._sim.Dialogs.Open is { Count: > 0 } open)
            {
                overlay._sim.Dialogs.Reply(open[^1], submit: false);
            }
        }
    }

    private sealed class DrawSystem(SimOverlay overlay) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Draw;

        public int Order => DrawOrder.Overlays;

        public void Run(World world) => overlay.DrawAll(world.Renderer);
    }
}
