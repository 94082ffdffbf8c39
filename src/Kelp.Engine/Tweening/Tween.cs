using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.Tweening;

/// <summary>
/// Starts tweens in the current world. Each tween reads its start value when it starts, moves to
/// the end value over the duration with <see cref="DefaultEase"/> unless told otherwise, and is
/// removed when complete. A tween of a component or object stops silently when that is destroyed.
/// </summary>
public static class Tween
{
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Local scale.</summary>
    public static Tweener Scale(Transform transform, Vector3 to, float duration) =>
        Vector(TweenKind.Scale, transform, to, duration);

    public static Tweener Scale(Transform transform, float to, float duration) =>
        Vector(TweenKind.Scale, transform, new Vector3(to), duration);

    /// <summary>World position.</summary>
    public static Tweener Move(Transform transform, Vector3 to, float duration) =>
        Vector(TweenKind.Position, transform, to, duration);

    /// <summary>World x only.</summary>
    public static Tweener MoveX(Transform transform, float to, float duration) =>
        Vector(TweenKind.PositionX, transform, new Vector3(to, 0f, 0f), duration);

    public static Tweener MoveLocal(Transform transform, Vector3 to, float duration) =>
        Vector(TweenKind.LocalPosition, transform, to, duration);

    public static Tweener MoveLocalX(Transform transform, float to, float duration) =>
        Vector(TweenKind.LocalX, transform, new Vector3(to, 0f, 0f), duration);

    /// <summary>The anchored position of a UI rectangle.</summary>
    public static Tweener MoveAnchored(IAnchoredPositionTarget target, Vector2 to, float duration)
    {
        var core = Make(TweenKind.AnchoredPosition, target, duration, out var handle);
        core.AnchoredTarget = target;
        core.To = new Vector4(to.X, to.Y, 0f, 0f);
        return handle;
    }

    /// <summary>The alpha of a sprite renderer, UI image, text or anything else with a colour.</summary>
    public static Tweener Fade(IHasColor target, float to, float duration)
    {
        var core = Make(TweenKind.Alpha, target, duration, out var handle);
        core.ColorTarget = target;
        core.To = new Vector4(to, 0f, 0f, 0f);
        return handle;
    }

    public static Tweener Color(IHasColor target, Color to, float duration)
    {
        var core = Make(TweenKind.Color, target, duration, out var handle);
        core.ColorTarget = target;
        core.To = new Vector4(to.R, to.G, to.B, to.A);
        return handle;
    }

    /// <summary>
    /// Types <paramref name="text"/> into the target, visible characters spread over the duration;
    /// rich-text tags are never typed out, and each step closes the tags still open.
    /// </summary>
    public static Tweener Type(ITypingTarget target, string text, float duration)
    {
        var core = Make(TweenKind.Text, target, duration, out var handle);
        core.TypingTarget = target;
        core.TextFrames = RichTextTyper.BuildFrames(text ?? string.Empty);
        return handle;
    }

    /// <summary>Any float through a getter (read at the start) and a setter; tie it to an owner with <paramref name="target"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        var core = Make(TweenKind.Float, target, duration, out var handle);
        core.Getter = getter;
        core.Setter = setter;
        core.To = new Vector4(to, 0f, 0f, 0f);
        return handle;
    }

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/>, <see cref="Sequence.Join"/> and callbacks.</summary>
    public static Sequence Sequence(object? target = null)
    {
        Make(TweenKind.Sequence, target, 0f, out var handle);
        return new Sequence(handle);
    }

    /// <summary>Kills the tweens tied to <paramref name="target"/>; returns how many.</summary>
    public static int KillAll(object target, bool complete = false) =>
        World.Current?.FindSystem<TweenSystem>()?.KillAll(target, complete) ?? 0;

    public static bool IsTweening(object target) =>
        World.Current?.FindSystem<TweenSystem>()?.IsTweening(target) ?? false;

    internal static void Invoke(Action callback, string what)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"Tween {what} failed: {e}");
        }
    }

    private static Tweener Vector(TweenKind kind, Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = Make(kind, transform, duration, out var handle);
        core.Transform = transform;
        core.To = TweenCore.AsVector4(to);
        return handle;
    }

    private static TweenCore Make(TweenKind kind, object? target, float duration, out Tweener handle)
    {
        if (kind != TweenKind.Float && kind != TweenKind.Sequence)
        {
            ArgumentNullException.ThrowIfNull(target);
        }

        var world = (target as Component)?.World ?? World.Current
            ?? throw new InvalidOperationException("Tweens need a running world.");
        var system = world.GetSystem<TweenSystem>();
        var core = system.Rent(kind, target);
        core.Duration = MathF.Max(0f, duration);
        handle = new Tweener(core, system);
        return core;
    }
}
