using System.Text.Json.Nodes;
using Kelp.LevelKit.Library;

namespace Kelp.LevelKit.Compile;

/// <summary>
/// Something on the stage of one clip: a character of the cast (with its face overlays) or a thing
/// (a prop, an effect). It remembers where it is as beats move it, so the next beat starts there.
/// </summary>
public sealed class Actor
{
    public const string PositionX = "PositionX";
    public const string PositionY = "PositionY";
    public const string RotationZ = "RotationZ";
    public const string ScaleX = "ScaleX";
    public const string ScaleY = "ScaleY";
    public const string ColorA = "ColorA";
    public const string Active = "Active";
    public const string SpriteProperty = "Sprite";

    private readonly Timeline _timeline;

    public Actor(Timeline timeline, string name, string sprite, (float W, float H) size, Character? rig)
    {
        _timeline = timeline;
        Name = name;
        StartSprite = sprite;
        Size = size;
        Rig = rig;
    }

    /// <summary>The object's name in the scene; tracks address it by this.</summary>
    public string Name { get; }

    public Character? Rig { get; }

    public string StartSprite { get; }

    /// <summary>Width and height in world units at scale 1.</summary>
    public (float W, float H) Size { get; }

    public float StartX { get; set; }

    public float StartY { get; set; }

    public float StartRotation { get; set; }

    public float StartScale { get; set; } = 1f;

    public bool StartFlip { get; set; }

    public bool StartActive { get; set; } = true;

    public string StartFace { get; set; } = Faces.Idle;

    public int SortingOrder { get; set; }

    public string? SceneId { get; set; }

    /// <summary>A particle effect in place of a picture: the object carries this emitter and nothing else.</summary>
    public JsonObject? Emitter { get; init; }

    /// <summary>Who this rides on: it is the carrier's child in the scene, its places and scale the carrier's own.</summary>
    public Actor? Carrier { get; private set; }

    /// <summary>What rides on this one.</summary>
    public List<Actor> Riders { get; } = [];

    /// <summary>
    /// A motion that runs on by itself (a bob, a looping shake): the picture moves inside the object, on a
    /// child of its own, so the beats' moves of the object and the motion add up.
    /// </summary>
    public JsonObject? Motion { get; set; }

    /// <summary>The motion the next clip's copy carries from its start (a motion that goes on for ever).</summary>
    public JsonObject? LastingMotion { get; set; }

    /// <summary>
    /// For a shake that starts after the object came on stage: from this moment a second picture, on a child
    /// "Shaking" with the shake, takes the place of the still one (a shake starts as its object comes on). -1 for none.
    /// </summary>
    public float ShakesFrom { get; private set; } = -1f;

    /// <summary>The shake of the second picture.</summary>
    public JsonObject? LateShake { get; private set; }

    /// <summary>True when a second, shaking picture takes over at some moment.</summary>
    public bool ShakesLate => LateShake is not null;

    /// <summary>The moment the object last came on stage in this clip (the clip's start when it starts there); -1 before.</summary>
    public float ShownAt { get; private set; } = -1f;

    /// <summary>True when the picture lies on a child "Art" (it carries a motion).</summary>
    public bool HasArt => Motion is not null || ShakesLate;

    public const string ArtChild = "Art";
    public const string ShakingChild = "Shaking";

    /// <summary>Where it is from the part's middle, whoever carries it.</summary>
    public (float X, float Y) World
    {
        get
        {
            if (Carrier is null)
            {
                return (X, Y);
            }

            var (cx, cy) = Carrier.World;
            var sx = Carrier.Flip ? -Carrier.Scale : Carrier.Scale;
            return (cx + (X * sx), cy + (Y * Carrier.Scale));
        }
    }

    /// <summary>From <paramref name="at"/>, the picture is the one on the child that shakes.</summary>
    public void ShakeFrom(float at, JsonObject shake)
    {
        ShakesFrom = at;
        LateShake = shake;
        _timeline.Get(Name + "/" + ArtChild, Active, 1f).Step(at, 0f);
        _timeline.Get(Name + "/" + ShakingChild, Active, 0f).Step(at, 1f);
    }

    /// <summary>A point of the stage in this one's own units (scale 1, facing right), for what rides on it.</summary>
    public (float X, float Y) Inside((float X, float Y) point)
    {
        var (x, y) = World;
        return ((point.X - x) / (Flip ? -Scale : Scale), (point.Y - y) / Scale);
    }

    /// <summary>Puts this on <paramref name="carrier"/>: from now on its place and scale are the carrier's own.</summary>
    public void RideOn(Actor carrier)
    {
        Carrier = carrier;
        carrier.Riders.Add(this);
    }

    public string Face { get; private set; } = Faces.Idle;

    /// <summary>The face overlays this clip shows at some moment; only those are made.</summary>
    public HashSet<string> UsedOverlays { get; } = new(StringComparer.Ordinal);

    public float X => Track(PositionX, StartX).Value;

    public float Y => Track(PositionY, StartY).Value;

    public float Rotation => Track(RotationZ, StartRotation).Value;

    public float Scale => MathF.Abs(Track(ScaleY, StartScale).Value);

    public bool Flip => Track(ScaleX, StartFlip ? -StartScale : StartScale).Value < 0f;

    public bool IsActive => Track(Active, StartActive ? 1f : 0f).Value > 0.5f;

    public string Sprite => _timeline.GetSprite(Name, StartSprite).Sprite ?? StartSprite;

    /// <summary>Where a speech bubble or a face overlay goes: the head of a character, the top of a thing.</summary>
    public (float X, float Y) Head => (World.X, World.Y + (Rig?.HeadY ?? 0.3f) * Size.H * Scale);

    public float Top => World.Y + (Size.H * Scale * 0.5f);

    public Track Track(string property, float initial) => _timeline.Get(Name, property, initial);

    public void Begin()
    {
        Face = StartFace;
        ShownAt = StartActive ? 0f : -1f;
        Track(PositionX, StartX);
        Track(PositionY, StartY);
    }

    public void MoveTo(float from, float to, float x, float y, Ease ease = Ease.Smooth)
    {
        Track(PositionX, StartX).To(from, to, x, ease);
        Track(PositionY, StartY).To(from, to, y, ease);
    }

    public void RotateTo(float from, float to, float degrees, Ease ease = Ease.Smooth) =>
        Track(RotationZ, StartRotation).To(from, to, degrees, ease);

    public void ScaleTo(float from, float to, float scale, bool? flip = null)
    {
        var facing = flip ?? Flip;
        Track(ScaleX, StartFlip ? -StartScale : StartScale).To(from, to, facing ? -scale : scale);
        Track(ScaleY, StartScale).To(from, to, scale);
    }

    public void SquashTo(float from, float to, float sx, float sy)
    {
        Track(ScaleX, StartFlip ? -StartScale : StartScale).To(from, to, (Flip ? -1f : 1f) * sx);
        Track(ScaleY, StartScale).To(from, to, sy);
    }

    public void Turn(float at, bool flip)
    {
        var scale = Scale;
        Track(ScaleX, StartFlip ? -StartScale : StartScale).Step(at, flip ? -scale : scale);
    }

    public void FadeTo(float from, float to, float alpha) => Track(ColorA, 1f).To(from, to, alpha);

    public void SetActive(float at, bool active)
    {
        if (active && !IsActive)
        {
            ShownAt = at;
        }

        Track(Active, StartActive ? 1f : 0f).Step(at, active ? 1f : 0f);
    }

    /// <summary>Shows a face: the rig's own picture for it, and its overlay on the head.</summary>
    public void SetFace(float at, string face)
    {
        if (Rig is null)
        {
            return;
        }

        _timeline.GetSprite(Name, StartSprite).StepSprite(at, Rig.SpriteFor(face));
        var before = Rig.HasOwnArt(Face) ? null : Faces.Overlay(Face);
        var after = Rig.HasOwnArt(face) ? null : Faces.Overlay(face);
        if (before != after)
        {
            if (before is not null)
            {
                OverlayTrack(before).Step(at, 0f);
            }

            if (after is not null)
            {
                OverlayTrack(after).Step(at, 1f);
                UsedOverlays.Add(after);
            }
        }

        Face = face;
    }

    /// <summary>The object as the scene holds it at the start of its clip, with its overlays.</summary>
    public JsonObject ToJson()
    {
        var obj = new JsonObject { ["name"] = Name };
        if (SceneId is not null)
        {
            obj["id"] = SceneId;
        }

        if (!StartActive)
        {
            obj["active"] = false;
        }

        obj["position"] = Num.Vec(StartX, StartY);
        if (StartRotation != 0f)
        {
            obj["rotation"] = Num.Round(StartRotation);
        }

        if (StartFlip || StartScale != 1f)
        {
            obj["scale"] = Num.Vec(StartFlip ? -StartScale : StartScale, StartScale);
        }

        if (Emitter is not null)
        {
            obj["components"] = new JsonArray(Emitter.DeepClone());
            return obj;
        }

        var art = obj;
        if (HasArt)
        {
            art = new JsonObject { ["name"] = ArtChild };
            obj["children"] = new JsonArray(art);
        }

        var sprite = Rig?.SpriteFor(StartFace) ?? StartSprite;
        art["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "SpriteRenderer",
            ["Sprite"] = new JsonObject { ["asset"] = "Sprites/" + sprite },
            ["SortingOrder"] = SortingOrder,
        });
        if (Rig is not null)
        {
            var startOverlay = Rig.HasOwnArt(StartFace) ? null : Faces.Overlay(StartFace);
            var children = new JsonArray();
            foreach (var overlay in Faces.Overlays)
            {
                if (overlay != startOverlay && !UsedOverlays.Contains(overlay))
                {
                    continue;
                }

                var (x, y) = OverlayPlace(overlay);
                var child = new JsonObject { ["name"] = OverlayName(overlay) };
                if (overlay != startOverlay)
                {
                    child["active"] = false;
                }

                child["position"] = Num.Vec(x, y);
                child["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "SpriteRenderer",
                    ["Sprite"] = new JsonObject { ["asset"] = "Sprites/" + overlay },
                    ["SortingOrder"] = SortingOrder + 1,
                });
                children.Add(child);
            }

            art["children"] = children;
        }

        if (Motion is not null)
        {
            ((JsonArray)art["components"]!).Add(Motion.DeepClone());
        }

        // What rides on a picture that changes for a shaking one sits on the object: it does not shake.
        var host = art;
        if (LateShake is not null)
        {
            var shaking = (JsonObject)art.DeepClone();
            shaking["name"] = ShakingChild;
            shaking["active"] = false;
            ((JsonArray)shaking["components"]!).Add(LateShake.DeepClone());
            ((JsonArray)obj["children"]!).Add(shaking);
            host = obj;
        }

        if (Riders.Count > 0)
        {
            if (host["children"] is not JsonArray riders)
            {
                riders = [];
                host["children"] = riders;
            }

            foreach (var rider in Riders)
            {
                riders.Add(rider.ToJson());
            }
        }

        return obj;
    }

    private Track OverlayTrack(string overlay) =>
        _timeline.Get(Name + "/" + OverlayName(overlay), Active, Rig is not null && !Rig.HasOwnArt(StartFace) && Faces.Overlay(StartFace) == overlay ? 1f : 0f);

    private static string OverlayName(string overlay) => Naming.Pascal(overlay.Replace("kit_", string.Empty, StringComparison.Ordinal));

    // In the character's own units (scale 1, facing right): the head's height comes from the rig.
    private (float X, float Y) OverlayPlace(string overlay)
    {
        var head = (Rig?.HeadY ?? 0.3f) * Size.H;
        return overlay switch
        {
            "kit_hearts" => (Size.W * 0.42f, head + 0.45f),
            "kit_exclaim" => (Size.W * 0.45f, head + 0.4f),
            "kit_sweat" => (Size.W * 0.3f, head + 0.3f),
            "kit_gloom" => (0f, head + 0.75f),
            _ => (0f, head - 0.15f),
        };
    }
}

/// <summary>How sources' names become scene names.</summary>
public static class Naming
{
    /// <summary>"rubber_duck" and "rubber duck" become "RubberDuck".</summary>
    public static string Pascal(string name)
    {
        var parts = name.Split(['_', ' ', '-'], StringSplitOptions.RemoveEmptyEntries);
        return string.Concat(parts.Select(p => char.ToUpperInvariant(p[0]) + p[1..]));
    }
}
