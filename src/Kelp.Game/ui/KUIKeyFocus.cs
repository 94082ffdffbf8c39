using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.UI;

namespace Kelp.Game.UI;

/// <summary>
/// Keyboard use of the topmost shown panel: Tab (Shift+Tab) or the arrows move a visible focus over
/// its controls in the order they stand on screen, Enter or Space presses the focused one as a tap
/// would, Left and Right move a focused slider, Escape presses the panel's
/// <see cref="KUIPanelBase.EscapeButton"/>. Over the level's HUD the props of the part in play take
/// part too, and the number keys 1–4 press them in screen order. A game pad works the same actions:
/// the D-pad or the left stick are the arrows (repeating while held), A is Enter, B is Escape, and
/// Start presses the panel's <see cref="KUIPanelBase.SettingsButton"/>. Only the panel on top hears keys.
/// Right after the screen changes (a panel shows or goes), taps and keys are held back for a moment:
/// they were meant for the screen before.
/// The game's own controls take part through <see cref="IKeyFocusTarget"/>; the engine's sliders,
/// buttons and toggles through a small adapter.
/// </summary>
public sealed class KUIKeyFocus : Component
{
    public const float SliderStep = 0.1f;

    /// <summary>Seconds after a change of screen in which taps and keys do not act: no one reacts faster to what is new.</summary>
    public const float DefaultSettleSeconds = 0.5f;

    private static readonly Key[] NumberKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];
    private const float RingGap = 8f;
    private const float RingWidth = 6f;
    private static readonly Color RingColor = new(1f, 0.718f, 0.012f, 1f);
    private static readonly IComparer<FocusEntry> ByRow = new RowComparer();
    private static readonly IComparer<FocusEntry> ByColumn = new ColumnComparer();

    [NonSerialized]
    private readonly List<IKeyFocusTarget> mTargets = [];

    [NonSerialized]
    private readonly List<Selectable> mSelectables = [];

    [NonSerialized]
    private readonly List<SelectableFocus> mAdapters = [];

    [NonSerialized]
    private readonly List<FocusEntry> mOrder = [];

    [NonSerialized]
    private KUIPanelBase? mPanel;

    [NonSerialized]
    private IKeyFocusTarget? mFocus;

    [NonSerialized]
    private Component? mFocusControl;

    [NonSerialized]
    private RectTransform? mRing;

    [NonSerialized]
    private GraphicRaycaster? mRaycaster;

    [NonSerialized]
    private readonly List<FocusEntry> mSceneOrder = [];

    [NonSerialized]
    private readonly List<IKeyFocusTarget> mSceneTargets = [];

    [NonSerialized]
    private bool mRingOnScene;

    [NonSerialized]
    private double mSettleUntil = double.NegativeInfinity;

    [NonSerialized]
    private long mEscapeFrame = -1;

    [NonSerialized]
    private bool mPanelSeen;

    [NonSerialized]
    private SettleGate? mGate;

    [NonSerialized]
    private readonly PadNavigation mPad = new();

    /// <summary>The settle time of this run; a harness that shows panels by events rather than by a player's taps may shorten it.</summary>
    public static float SettleSeconds { get; set; } = DefaultSettleSeconds;

    /// <summary>The focus of the persistent canvas, once it is in place.</summary>
    public static KUIKeyFocus? Current { get; private set; }

    /// <summary>
    /// Raised when a key presses a control, with the panel it is on and whether the press needed no
    /// focus first (a panel's only control); for tools that watch what the keys did.
    /// </summary>
    public event Action<KUIPanelBase, bool>? PressedByKey;

    /// <summary>The focused control (a game control, or the engine slider, button or toggle itself), while it can be used.</summary>
    public Component? Focused => mFocus is { CanTakeFocus: true } ? mFocusControl : null;

    /// <summary>The shown panel that draws over all others, or none.</summary>
    public KUIPanelBase? TopPanel()
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<KUIPanelBase>() is { } panel)
            {
                return panel;
            }
        }

        return null;
    }

    /// <summary>
    /// True while the topmost panel closes on Escape (or has just been closed by this frame's Escape),
    /// so other Escape handlers (leaving the game) can stand back for that press.
    /// </summary>
    public bool TakesEscape() =>
        (World is { } world && mEscapeFrame == world.Time.Frame)
        || (TapsAllowed() && TopPanel()?.EscapeButton is { CanTakeFocus: true });

    /// <summary>True for a moment after the screen changed: taps and keys wait until it has been seen.</summary>
    public bool Settling => World is { } world && world.Time.Seconds < mSettleUntil;

    /// <summary>Whether keys reach this panel now: it is on top, no prop's result is playing and the screen has settled.</summary>
    public static bool KeysReach(KUIPanelBase _panel) =>
        Current is { } focus && !focus.Settling && focus.TapsAllowed() && focus.TopPanel() == _panel;

    /// <summary>
    /// A panel showed or went: what the player does next was aimed at the screen before. The first
    /// panel of the run does not wait: before it nothing on screen took a tap, so no tap was aimed
    /// anywhere.
    /// </summary>
    internal static void ScreenChanged()
    {
        if (Current is { World: { } world } focus)
        {
            if (focus.mPanelSeen)
            {
                focus.mSettleUntil = world.Time.Seconds + SettleSeconds;
            }

            focus.mPanelSeen = true;
        }
    }

    protected override void OnCreated()
    {
        Current = this;
        if (World is { } world)
        {
            mGate = new SettleGate(this);
            world.AddSystem(mGate);
        }
    }

    /// <summary>Forgets the focus layer of an ended world.</summary>
    internal static void Forget()
    {
        Current = null;
        SettleSeconds = DefaultSettleSeconds;
    }

    protected override void OnDestroyed()
    {
        if (mGate is not null)
        {
            World?.RemoveSystem(mGate);
            mGate = null;
        }

        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (World?.Input is not { } input)
        {
            return;
        }

        // A ring left on a panel that is covered or hidden would point at nothing the keys reach.
        if (mFocus is not null && (Focused is null || TopPanel() != mPanel))
        {
            SetFocus(null, null);
        }

        if (mRingOnScene)
        {
            FollowSceneTarget();
        }

        // The pad speaks through the keys' actions: its directions are the arrows, A is Enter, B is Escape.
        // A held stick repeats on the player's clock, whatever pace the game runs at.
        var pad = mPad.Step(input, World.Time.UnscaledDelta);
        var tab = input.IsKeyDown(Key.Tab);
        var enter = input.IsKeyDown(Key.Enter) || input.IsPadButtonDown(PadButton.A);
        var space = input.IsKeyDown(Key.Space);
        var escape = input.BackDown;
        var start = input.IsPadButtonDown(PadButton.Start);
        var left = input.IsKeyDown(Key.Left) || pad == PadDirection.Left;
        var right = input.IsKeyDown(Key.Right) || pad == PadDirection.Right;
        var up = input.IsKeyDown(Key.Up) || pad == PadDirection.Up;
        var down = input.IsKeyDown(Key.Down) || pad == PadDirection.Down;
        var number = -1;
        for (var i = 0; i < NumberKeys.Length; i++)
        {
            if (input.IsKeyDown(NumberKeys[i]))
            {
                number = i;
                break;
            }
        }

        if (!(tab || enter || space || escape || start || left || right || up || down || number >= 0))
        {
            return;
        }

        var panel = TopPanel();
        if (panel != mPanel)
        {
            mPanel = panel;
            SetFocus(null, null);
        }

        if (panel is null)
        {
            return;
        }

        // Closing by Escape is never a surprise; everything else waits until the new screen has been seen.
        if (escape && TapsAllowed() && panel.EscapeButton is { CanTakeFocus: true } close)
        {
            mEscapeFrame = World.Time.Frame;
            PressedByKey?.Invoke(panel, false);
            close.PressByKey();
            return;
        }

        if (Settling)
        {
            return;
        }

        if (start)
        {
            if (TapsAllowed() && panel.SettingsButton is { CanTakeFocus: true } settings)
            {
                PressedByKey?.Invoke(panel, false);
                settings.PressByKey();
            }

            return;
        }

        if (tab)
        {
            var back = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
            MoveFocus(panel, back ? -1 : 1);
            return;
        }

        // While the game holds back taps (a prop's result playing), keys hold back too.
        if (!TapsAllowed())
        {
            return;
        }

        if (number >= 0)
        {
            PressSceneTarget(panel, number);
            return;
        }

        if ((left || right) && Focused is not null && mFocus is { } stepping && stepping.StepByKey(right ? 1 : -1))
        {
            return;
        }

        if (left || right || up || down)
        {
            MoveFocus(panel, right || down ? 1 : -1);
            return;
        }

        if (Focused is null || mFocus is not { } focus)
        {
            // A dialog or panel that asks for an answer and has a single control (the dialog's tap
            // area, the continue button) needs no Tab first; the HUD never does, Space skips lines.
            if (panel.AsksForAnswer && (enter || (space && !panel.UsesSpaceKey)) && OnlyTarget(panel) is { } only)
            {
                PressedByKey?.Invoke(panel, true);
                only.PressByKey();
            }

            return;
        }

        if (enter || (space && !panel.UsesSpaceKey))
        {
            PressedByKey?.Invoke(panel, false);
            focus.PressByKey();
        }
    }

    /// <summary>Moves the focus <paramref name="_step"/> places on (negative: back) among the panel's usable controls, wrapping round.</summary>
    public void MoveFocus(KUIPanelBase _panel, int _step)
    {
        // Asked before the gathering, which hands the engine controls' adapters round anew.
        var focused = Focused;
        mPanel = _panel;
        Gather(_panel);
        if (mOrder.Count == 0)
        {
            SetFocus(null, null);
            return;
        }

        var at = -1;
        if (focused is not null)
        {
            for (var i = 0; i < mOrder.Count; i++)
            {
                if (mOrder[i].Control == focused)
                {
                    at = i;
                    break;
                }
            }
        }

        var count = mOrder.Count;
        var next = at < 0
            ? (_step > 0 ? 0 : count - 1)
            : (((at + _step) % count) + count) % count;
        var entry = mOrder[next];
        SetFocus(entry.Target, entry.Control);
        mOrder.Clear();
    }

    private IKeyFocusTarget? OnlyTarget(KUIPanelBase _panel)
    {
        Gather(_panel);
        var only = mOrder.Count == 1 ? mOrder[0].Target : null;
        mOrder.Clear();
        return only;
    }

    private bool TapsAllowed()
    {
        mRaycaster ??= GetComponent<GraphicRaycaster>();
        return mRaycaster is null || mRaycaster.IsRaycasting;
    }

    // The panel's usable controls in reading order: rows from the top, each row from the left.
    private void Gather(KUIPanelBase _panel)
    {
        mOrder.Clear();
        mTargets.Clear();
        _panel.SceneObject.GetComponentsInChildren(mTargets);
        for (var i = 0; i < mTargets.Count; i++)
        {
            if (mTargets[i] is Component control)
            {
                Add(mTargets[i], control);
            }
        }

        mTargets.Clear();
        mSelectables.Clear();
        _panel.SceneObject.GetComponentsInChildren(mSelectables);
        var used = 0;
        for (var i = 0; i < mSelectables.Count; i++)
        {
            var selectable = mSelectables[i];
            if (selectable is IKeyFocusTarget)
            {
                continue;
            }

            if (used == mAdapters.Count)
            {
                mAdapters.Add(new SelectableFocus());
            }

            var adapter = mAdapters[used++];
            adapter.Control = selectable;
            Add(adapter, selectable);
        }

        mSelectables.Clear();
        for (var i = used; i < mAdapters.Count; i++)
        {
            mAdapters[i].Control = null;
        }

        if (_panel.KeysReachScene)
        {
            GatherScene();
            mOrder.AddRange(mSceneOrder);
            mSceneOrder.Clear();
        }

        SortReading(mOrder);
    }

    // The scene's own targets under a panel that lets keys through to it (the props of the part in play).
    private void GatherScene()
    {
        mSceneOrder.Clear();
        if (World is not { } world)
        {
            return;
        }

        var roots = world.Scenes.ActiveScene.RootObjects;
        for (var r = 0; r < roots.Count; r++)
        {
            mSceneTargets.Clear();
            roots[r].GetComponentsInChildren(mSceneTargets);
            for (var i = 0; i < mSceneTargets.Count; i++)
            {
                if (mSceneTargets[i] is Component control && control.Transform is not RectTransform
                    && mSceneTargets[i].CanTakeFocus && KUITapTarget.SceneRectOf(control) is { } screen)
                {
                    var centre = screen.Center;
                    mSceneOrder.Add(new FocusEntry(mSceneTargets[i], control, centre.X, centre.Y, screen.Height, mOrder.Count + mSceneOrder.Count));
                }
            }
        }

        mSceneTargets.Clear();
        SortReading(mSceneOrder);
    }

    // Rows from the top, each row from the left.
    private static void SortReading(List<FocusEntry> _order)
    {
        _order.Sort(ByRow);
        for (var start = 0; start < _order.Count;)
        {
            var top = _order[start];
            var tolerance = MathF.Max(top.Height * 0.5f, 1f);
            var end = start + 1;
            while (end < _order.Count && _order[end].Y - top.Y <= tolerance)
            {
                end++;
            }

            _order.Sort(start, end - start, ByColumn);
            start = end;
        }
    }

    // Number key n: the n-th of the scene's targets in screen order is focused and pressed.
    private void PressSceneTarget(KUIPanelBase _panel, int _index)
    {
        if (!_panel.KeysReachScene)
        {
            return;
        }

        GatherScene();
        if (_index < mSceneOrder.Count)
        {
            var entry = mSceneOrder[_index];
            mPanel = _panel;
            SetFocus(entry.Target, entry.Control);
            entry.Target.PressByKey();
        }

        mSceneOrder.Clear();
    }

    private void Add(IKeyFocusTarget _target, Component _control)
    {
        if (!_target.CanTakeFocus || _target.FocusRect is not { } rect)
        {
            return;
        }

        var screen = UIScreen.ScreenRectOf(rect);
        var centre = screen.Center;
        mOrder.Add(new FocusEntry(_target, _control, centre.X, centre.Y, screen.Height, mOrder.Count));
    }

    private void SetFocus(IKeyFocusTarget? _target, Component? _control)
    {
        mFocus = _target;
        mFocusControl = _control;
        if (mRing is not null && mRing.SceneObject.IsDestroyed)
        {
            mRing = null;
        }

        mRingOnScene = false;
        if (_target?.FocusRect is not { } rect)
        {
            if (_target is not null && _control is not null && KUITapTarget.SceneRectOf(_control) is not null)
            {
                mRingOnScene = true;
                FollowSceneTarget();
                return;
            }

            mFocus = null;
            mFocusControl = null;
            mRing?.SceneObject.SetActive(false);
            return;
        }

        var ring = mRing ??= MakeRing();
        ring.SetParent(rect, worldPositionStays: false);
        ring.SetAsLastSibling();
        ring.AnchorMin = Vector2.Zero;
        ring.AnchorMax = Vector2.One;
        ring.OffsetMin = new Vector2(-RingGap, -RingGap);
        ring.OffsetMax = new Vector2(RingGap, RingGap);
        ring.SceneObject.SetActive(true);
    }

    // A ring round a target in the scene sits on the canvas over where the camera shows it, and follows it as it moves.
    private void FollowSceneTarget()
    {
        if (mFocusControl is not { } control || KUITapTarget.SceneRectOf(control) is not { } screen || Transform is not RectTransform canvas)
        {
            mRingOnScene = false;
            mRing?.SceneObject.SetActive(false);
            return;
        }

        var ring = mRing ??= MakeRing();
        if (ring.Parent != canvas)
        {
            ring.SetParent(canvas, worldPositionStays: false);
        }

        ring.SetAsLastSibling();
        var min = UIScreen.ScreenToLocalPoint(canvas, new Vector2(screen.X, screen.YMax));
        var max = UIScreen.ScreenToLocalPoint(canvas, new Vector2(screen.XMax, screen.Y));
        ring.AnchorMin = canvas.Pivot;
        ring.AnchorMax = canvas.Pivot;
        ring.Pivot = new Vector2(0.5f, 0.5f);
        ring.AnchoredPosition = (min + max) * 0.5f;
        ring.SizeDelta = Vector2.Abs(max - min) + new Vector2(RingGap * 2f, RingGap * 2f);
        ring.SceneObject.SetActive(true);
    }

    private static RectTransform MakeRing()
    {
        var root = new SceneObject("KeyFocusRing");
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        Bar(root, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -RingWidth), Vector2.Zero);
        Bar(root, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, RingWidth));
        Bar(root, new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(RingWidth, 0f));
        Bar(root, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-RingWidth, 0f), Vector2.Zero);
        return rect;
    }

    private static void Bar(SceneObject _ring, Vector2 _min, Vector2 _max, Vector2 _offsetMin, Vector2 _offsetMax)
    {
        var bar = new SceneObject("Bar");
        var rect = bar.AddComponent<RectTransform>();
        rect.SetParent(_ring.Transform, worldPositionStays: false);
        rect.AnchorMin = _min;
        rect.AnchorMax = _max;
        rect.OffsetMin = _offsetMin;
        rect.OffsetMax = _offsetMax;
        var image = bar.AddComponent<Image>();
        image.Color = RingColor;
        image.RaycastTarget = false;
    }

    /// <summary>One usable control with its centre and height on screen (y down) and its place in the hierarchy.</summary>
    private readonly record struct FocusEntry(IKeyFocusTarget Target, Component Control, float X, float Y, float Height, int Index);

    private sealed class RowComparer : IComparer<FocusEntry>
    {
        public int Compare(FocusEntry _a, FocusEntry _b)
        {
            var byY = _a.Y.CompareTo(_b.Y);
            return byY != 0 ? byY : _a.Index.CompareTo(_b.Index);
        }
    }

    private sealed class ColumnComparer : IComparer<FocusEntry>
    {
        public int Compare(FocusEntry _a, FocusEntry _b)
        {
            var byX = _a.X.CompareTo(_b.X);
            return byX != 0 ? byX : _a.Index.CompareTo(_b.Index);
        }
    }

    /// <summary>An engine control seen as a focus target: a button clicks, a toggle flips, a slider steps with the arrows.</summary>
    private sealed class SelectableFocus : IKeyFocusTarget
    {
        public Selectable? Control;

        public bool CanTakeFocus => Control is { } control && control.IsInteractable()
            && KUITapTarget.IsTappable(control, control.GetComponent<Graphic>());

        public RectTransform? FocusRect => Control?.Transform as RectTransform;

        public void PressByKey()
        {
            switch (Control)
            {
                case Button button:
                    button.OnClick.Invoke();
                    break;
                case Toggle toggle:
                    toggle.IsOn = !toggle.IsOn;
                    break;
            }
        }

        public bool StepByKey(int _direction)
        {
            if (Control is not Slider slider)
            {
                return false;
            }

            // Snapped to whole steps, so 0.4 less a step stores 30, not 29.
            var step = (slider.MaxValue - slider.MinValue) * SliderStep;
            var steps = MathF.Round((slider.Value - slider.MinValue) / step) + _direction;
            slider.Value = slider.MinValue + (steps * step);
            return true;
        }
    }

    /// <summary>Before the pointer reaches anything: while the screen settles, a press does not act.</summary>
    private sealed class SettleGate(KUIKeyFocus _focus) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Input;

        // After the native views, before the pointer dispatcher.
        public int Order => -1;

        public void Run(World _world)
        {
            if (_focus.Settling)
            {
                _world.Input.PointerCaptured = true;
            }
        }
    }
}
