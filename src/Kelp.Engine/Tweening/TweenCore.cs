using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.Tweening;

/// <summary>
/// The pooled body of one tween or sequence. Handles name it by <see cref="Id"/>, which changes
/// whenever the body goes back to the pool, so a stale handle can never reach a tween that reuses
/// it. Start values are read when the tween starts (after its delay), not when it is made.
/// </summary>
internal sealed partial class TweenCore
{
    // Beyond this many cycles in one step the skipped cycles are not played out one by one.
    private const int MaxCyclesPerStep = 64;

    public long Id;
    public TweenKind Kind;

    /// <summary>What the tween belongs to: it stops when this component or object is destroyed.</summary>
    public object? Target;

    public Transform? Transform;
    public IHasColor? ColorTarget;
    public IAnchoredPositionTarget? AnchoredTarget;
    public ITypingTarget? TypingTarget;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public string[]? TextFrames;

    public Vector4 From;
    public Vector4 To;
    public bool HasFrom;
    public float Duration;
    public float Delay;

    /// <summary>Cycles to play; −1 repeats forever.</summary>
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease = Tween.DefaultEase;
    public float Overshoot = Easing.DefaultOvershoot;
    public bool AutoKill = true;
    public bool Unscaled;
    public bool Paused;
    public bool Started;
    public bool Complete;

    /// <summary>Killed, or done and waiting to go back to the pool.</summary>
    public bool Killed;

    /// <summary>Given back to the pool; set by the system only.</summary>
    public bool InPool;

    public Action? OnComplete;

    /// <summary>The sequence that drives this tween; null for one the system drives.</summary>
    public TweenCore? Parent;
    public float Elapsed;

    private int _cycle;
    private int _textShown = -1;

    /// <summary>Delay plus every cycle (one cycle when it repeats forever): the time a sequence gives it.</summary>
    public float Span => Delay + (Duration * Math.Max(1, Loops));

    public bool TargetGone => Target switch
    {
        Component component => component.IsDestroyed,
        SceneObject obj => obj.IsDestroyed,
        _ => false,
    };

    /// <summary>Shows the tween at <paramref name="time"/> seconds from its start (delay included); true at its end.</summary>
    public bool Render(float time)
    {
        if (time < Delay)
        {
            return false;
        }

        if (!Started)
        {
            Started = true;
            if (Kind == TweenKind.Sequence)
            {
                RecomputeDuration();
            }
            else if (!HasFrom)
            {
                CaptureStart();
            }
        }

        var local = time - Delay;
        var finished = false;
        int cycle;
        float within;
        if (Duration <= 0f)
        {
            finished = Loops >= 0;
            cycle = 0;
            within = 0f;
        }
        else if (Loops >= 0 && local >= Duration * Loops)
        {
            finished = true;
            cycle = Math.Max(0, Loops - 1);
            within = Duration;
        }
        else
        {
            cycle = (int)MathF.Min(local / Duration, int.MaxValue - 1);
            within = local - (cycle * Duration);
        }

        if (cycle - _cycle > MaxCyclesPerStep)
        {
            _cycle = cycle - 1;
        }

        while (_cycle < cycle)
        {
            // Play out the end of the cycle left behind, so a sequence's callbacks and children finish.
            Apply(Backwards(_cycle) ? 0f : Duration);
            if (Killed)
            {
                return false;
            }

            _cycle++;
            BeginCycle();
        }

        Apply(Backwards(cycle) ? Duration - within : within);
        return finished && !Killed;
    }

    /// <summary>Back to the start, keeping the start values read the first time.</summary>
    public void Rewind()
    {
        Elapsed = 0f;
        Complete = false;
        _cycle = 0;
        if (!Started)
        {
            return;
        }

        if (Kind == TweenKind.Sequence)
        {
            RestartChildren();
        }
        else
        {
            Apply(0f);
        }
    }

    /// <summary>The time at which <see cref="Render"/> reports the end; the end of the current cycle when it repeats forever.</summary>
    public float EndTime => Loops >= 0 ? Delay + (Duration * Loops) : Delay + (Duration * (_cycle + 1)) - 1e-4f;

    /// <summary>Empties the body for the pool.</summary>
    public void Clear()
    {
        Id = 0;
        Target = null;
        Transform = null;
        ColorTarget = null;
        AnchoredTarget = null;
        TypingTarget = null;
        Getter = null;
        Setter = null;
        TextFrames = null;
        OnComplete = null;
        Parent = null;
        From = default;
        To = default;
        HasFrom = false;
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Tween.DefaultEase;
        Overshoot = Easing.DefaultOvershoot;
        AutoKill = true;
        Unscaled = false;
        Paused = false;
        Started = false;
        Complete = false;
        Killed = false;
        Elapsed = 0f;
        _cycle = 0;
        _textShown = -1;
        ClearSequence();
    }

    private bool Backwards(int cycle) => LoopType == LoopType.Yoyo && Kind != TweenKind.Sequence && (cycle & 1) == 1;

    private void BeginCycle()
    {
        if (Kind == TweenKind.Sequence)
        {
            RestartChildren();
        }
    }

    private void Apply(float position)
    {
        if (TargetGone)
        {
            // The object went away: the tween stops without a word.
            Killed = true;
            return;
        }

        if (Kind == TweenKind.Sequence)
        {
            RenderChildren(position);
            return;
        }

        var progress = Duration > 0f ? position / Duration : 1f;
        var eased = Easing.Evaluate(Ease, progress, Overshoot);
        var value = From + ((To - From) * eased);
        switch (Kind)
        {
            case TweenKind.Scale:
                Transform!.LocalScale = AsVector3(value);
                break;
            case TweenKind.Position:
                Transform!.Position = AsVector3(value);
                break;
            case TweenKind.PositionX:
                Transform!.Position = Transform.Position with { X = value.X };
                break;
            case TweenKind.LocalPosition:
                Transform!.LocalPosition = AsVector3(value);
                break;
            case TweenKind.LocalX:
                Transform!.LocalPosition = Transform.LocalPosition with { X = value.X };
                break;
            case TweenKind.AnchoredPosition:
                AnchoredTarget!.AnchoredPosition = new Vector2(value.X, value.Y);
                break;
            case TweenKind.Alpha:
                ColorTarget!.Color = ColorTarget.Color with { A = value.X };
                break;
            case TweenKind.Color:
                ColorTarget!.Color = new Color(value.X, value.Y, value.Z, value.W);
                break;
            case TweenKind.Float:
                Setter!(value.X);
                break;
            case TweenKind.Text:
                ShowText(eased);
                break;
        }
    }

    private void ShowText(float eased)
    {
        var frames = TextFrames!;
        var last = frames.Length - 1;
        var shown = eased >= 1f ? last : Math.Clamp((int)(eased * last), 0, last);
        if (shown != _textShown)
        {
            _textShown = shown;
            TypingTarget!.Text = frames[shown];
        }
    }

    private void CaptureStart()
    {
        switch (Kind)
        {
            case TweenKind.Scale:
                From = AsVector4(Transform!.LocalScale);
                break;
            case TweenKind.Position:
                From = AsVector4(Transform!.Position);
                break;
            case TweenKind.PositionX:
                From = new Vector4(Transform!.Position.X, 0f, 0f, 0f);
                break;
            case TweenKind.LocalPosition:
                From = AsVector4(Transform!.LocalPosition);
                break;
            case TweenKind.LocalX:
                From = new Vector4(Transform!.LocalPosition.X, 0f, 0f, 0f);
                break;
            case TweenKind.AnchoredPosition:
                var anchored = AnchoredTarget!.AnchoredPosition;
                From = new Vector4(anchored.X, anchored.Y, 0f, 0f);
                break;
            case TweenKind.Alpha:
                From = new Vector4(ColorTarget!.Color.A, 0f, 0f, 0f);
                break;
            case TweenKind.Color:
                var c = ColorTarget!.Color;
                From = new Vector4(c.R, c.G, c.B, c.A);
                break;
            case TweenKind.Float:
                From = new Vector4(Getter!(), 0f, 0f, 0f);
                break;
        }
    }

    internal static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    internal static Vector4 AsVector4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
}
