/*
 * Resolves a clip's tracks against one object tree ahead of playback, then writes sampled values
 * to the resolved targets. Bind passes each track through TryBind, keeps those that resolve, and
 * prepares the events with their arguments for ClipPlayback to fire. Apply then samples each kept
 * track at a given time and sends float properties through ApplyFloat, which blends a single axis
 * or colour channel over the present value. The set of targets is fixed once built, so objects
 * added later are found only by binding again, as happens after Animator.Rebind drops its cache.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.Animation;

/// <summary>
/// A clip resolved against one animated object: each track's target transform or component is
/// found once and cached. Tracks whose object or component is missing are reported once and skipped.
/// </summary>
internal sealed class ClipBinding
{
    /// <summary>
    /// Property decides which fields are filled: sprite tracks have Sprite and SpriteKeys, the
    /// others have Curve, and colour tracks also have Color. Apply and ApplyFloat rely on this when
    /// they use those fields without null checks.
    /// </summary>
    private struct BoundTrack
    {
        public AnimatedProperty Property;
        public AnimationCurve? Curve;
        public SpriteKey[]? SpriteKeys;
        public SceneObject Target;
        public IHasColor? Color;
        public ISpriteTarget? Sprite;

        /// <summary>The component written to, checked for destruction before each write.</summary>
        public Component? Owner;
    }

    private readonly BoundTrack[] _tracks;

    private ClipBinding(AnimationClip clip, BoundTrack[] tracks, AnimationEvent[] events, object?[] eventArguments)
    {
        Clip = clip;
        // Taken once, so playback keeps wrapping and stopping at this length even if the clip's
        // length changes after binding.
        Length = clip.Length;
        _tracks = tracks;
        Events = events;
        EventArguments = eventArguments;
    }

    public AnimationClip Clip { get; }

    public float Length { get; }

    /// <summary>The clip's events in time order.</summary>
    public AnimationEvent[] Events { get; }

    /// <summary>
    /// Runs parallel to Events: ClipPlayback sends entry i with event i.
    /// </summary>
    public object?[] EventArguments { get; }

    public int TrackCount => _tracks.Length;

    public static ClipBinding Bind(AnimationClip clip, SceneObject root)
    {
        var tracks = new List<BoundTrack>(clip.Tracks.Count);
        foreach (var track in clip.Tracks)
        {
            if (TryBind(clip, track, root, out var bound))
            {
                tracks.Add(bound);
            }
        }

        var events = clip.Events.ToArray();
        // FireEvents stops at the first event past its range, so it needs time order. Array.Sort
        // is not stable, so events at equal times may not keep their authored order.
        Array.Sort(events, static (a, b) => a.Time.CompareTo(b.Time));
        var arguments = new object?[events.Length];
        for (var i = 0; i < events.Length; i++)
        {
            // Boxed after the sort so that the indices match.
            arguments[i] = events[i].BoxArgument();
        }

        return new ClipBinding(clip, tracks.ToArray(), events, arguments);
    }

    /// <summary>Writes the pose at <paramref name="time"/>; a weight below 1 blends over what is there.</summary>
    public void Apply(float time, float weight)
    {
        var tracks = _tracks;
        for (var i = 0; i < tracks.Length; i++)
        {
            ref readonly var track = ref tracks[i];
            if (track.Target.IsDestroyed || (track.Owner is not null && track.Owner.IsDestroyed))
            {
                continue;
            }

            switch (track.Property)
            {
                case AnimatedProperty.Sprite:
                    // Pictures cannot be mixed, so the layer replaces the picture from half weight
                    // up; at 0.4 the earlier one stays.
                    if (weight >= 0.5f)
                    {
                        track.Sprite!.Sprite = SpriteAt(track.SpriteKeys!, time);
                    }

                    break;
                case AnimatedProperty.Active:
                    if (weight >= 0.5f)
                    {
                        // Read as steps, so a key's value holds until the next key: with 0 at 0 s
                        // and 1 at 1 s, the object turns active at 1 s, not halfway.
                        track.Target.SetActive(track.Curve!.EvaluateStep(time) > 0.5f);
                    }

                    break;
                default:
                    ApplyFloat(track, track.Curve!.Evaluate(time), weight);
                    break;
            }
        }
    }

    private static void ApplyFloat(in BoundTrack track, float value, float weight)
    {
        // Read through the object: a layout transform may have replaced the one seen at binding.
        var t = track.Target.Transform;
        switch (track.Property)
        {
            case AnimatedProperty.PositionX:
            case AnimatedProperty.PositionY:
            case AnimatedProperty.PositionZ:
                // The subtraction gives axis 0, 1 or 2, so the X, Y and Z members must stay
                // consecutive in the enum. Starting from the current vector keeps the axes that
                // other tracks wrote.
                t.LocalPosition = WithAxis(t.LocalPosition, track.Property - AnimatedProperty.PositionX, value, weight);
                break;
            case AnimatedProperty.RotationX:
            case AnimatedProperty.RotationY:
            case AnimatedProperty.RotationZ:
                t.LocalEulerAngles = WithAxis(t.LocalEulerAngles, track.Property - AnimatedProperty.RotationX, value, weight);
                break;
            case AnimatedProperty.ScaleX:
            case AnimatedProperty.ScaleY:
            case AnimatedProperty.ScaleZ:
                t.LocalScale = WithAxis(t.LocalScale, track.Property - AnimatedProperty.ScaleX, value, weight);
                break;
            default:
                track.Color!.Color = WithChannel(track.Color.Color, track.Property, value, weight);
                break;
        }
    }

    private static System.Numerics.Vector3 WithAxis(System.Numerics.Vector3 v, int axis, float value, float weight)
    {
        var current = axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
        var blended = Blend(current, value, weight);
        return axis == 0 ? v with { X = blended } : axis == 1 ? v with { Y = blended } : v with { Z = blended };
    }

    private static Color WithChannel(Color c, AnimatedProperty channel, float value, float weight) => channel switch
    {
        AnimatedProperty.ColorR => c with { R = Blend(c.R, value, weight) },
        AnimatedProperty.ColorG => c with { G = Blend(c.G, value, weight) },
        AnimatedProperty.ColorB => c with { B = Blend(c.B, value, weight) },
        _ => c with { A = Blend(c.A, value, weight) },
    };

    /// <summary>
    /// Current 2, value 10 and weight 0.25 give 4. Full weight returns the value itself, with no
    /// rounding from the sum.
    /// </summary>
    private static float Blend(float current, float value, float weight) =>
        weight >= 1f ? value : current + ((value - current) * weight);

    /// <summary>
    /// Needs keys in time order, since the scan ends at the first later key. With keys at 0, 0.5
    /// and 1 s, time 0.7 picks the second; a time before the first key still gives the first
    /// picture.
    /// </summary>
    private static Sprite? SpriteAt(SpriteKey[] keys, float time)
    {
        if (keys.Length == 0)
        {
            return null;
        }

        var chosen = keys[0].Sprite;
        for (var i = 1; i < keys.Length && keys[i].Time <= time; i++)
        {
            chosen = keys[i].Sprite;
        }

        return chosen;
    }

    /// <summary>
    /// On false the problem has been logged and bound may be only partly filled, so the caller must
    /// drop it.
    /// </summary>
    private static bool TryBind(AnimationClip clip, AnimationTrack track, SceneObject root, out BoundTrack bound)
    {
        bound = default;
        var path = track.Path ?? string.Empty;
        var target = path.Length == 0 ? root.Transform : root.Transform.Find(path);
        if (target is null)
        {
            Report(clip, track, root, $"no object at path '{path}'");
            return false;
        }

        bound.Property = track.Property;
        bound.Target = target.SceneObject;
        switch (track.Property)
        {
            case AnimatedProperty.Sprite:
                bound.Sprite = FindSpriteTarget(target.SceneObject, out bound.Owner);
                if (bound.Sprite is null)
                {
                    Report(clip, track, root, $"'{target.HierarchyPath}' has no sprite target");
                    return false;
                }

                // Sorts a copy, leaving the clip's own list in its authored order.
                var keys = track.SpriteKeys.ToArray();
                Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
                bound.SpriteKeys = keys;
                return true;
            // The range test depends on the colour members being contiguous in the enum, from
            // ColorR to ColorA.
            case >= AnimatedProperty.ColorR and <= AnimatedProperty.ColorA:
                bound.Color = target.SceneObject.GetComponent<IHasColor>();
                // Null when the colour holder is not a Component; Apply then checks only the
                // target object for destruction.
                bound.Owner = bound.Color as Component;
                if (bound.Color is null)
                {
                    Report(clip, track, root, $"'{target.HierarchyPath}' has no component with a colour");
                    return false;
                }

                break;
        }

        // Sprite tracks have already returned, so a missing curve matters only for the other
        // properties.
        if (track.Curve is null)
        {
            Report(clip, track, root, "the track has no curve");
            return false;
        }

        // The curve is shared with the track, not copied, so later edits to its keys show in the
        // pose without rebinding.
        bound.Curve = track.Curve;
        return true;
    }

    /// <summary>
    /// A sprite target on the object wins over a SpriteRenderer, which is used through a wrapper.
    /// The owner is then the renderer rather than the wrapper, so Apply's destruction check looks
    /// at the real component.
    /// </summary>
    private static ISpriteTarget? FindSpriteTarget(SceneObject obj, out Component? owner)
    {
        var own = obj.GetComponent<ISpriteTarget>();
        if (own is not null)
        {
            owner = own as Component;
            return own;
        }

        var renderer = obj.GetComponent<SpriteRenderer>();
        owner = renderer;
        return renderer is null ? null : new SpriteRendererTarget(renderer);
    }

    private static void Report(AnimationClip clip, AnimationTrack track, SceneObject root, string problem) =>
        Log.Warning($"Animation clip '{clip.Name}' on '{root}': track '{track.Path}' {track.Property}: {problem}; the track is skipped.");
}
