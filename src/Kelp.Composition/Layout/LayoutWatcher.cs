using System.Globalization;
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.Scenes;
using Kelp.Engine.Tweening;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.UI;
using Kelp.Lint;
using Kelp.NativeSim;

namespace Kelp.Composition.Layout;

/// <summary>
/// Watches one headless run of the levels frame by frame and at each moment of choice, and measures
/// the cards, characters, result actors, bubbles and speakers on screen (see <see cref="LevelLayoutCheck"/>).
/// </summary>
internal sealed class LayoutWatcher(HeadlessGameRun run, ScreenSize screen, LayoutFindings findings, bool countWinners)
{
    private readonly List<KLevelProcess_Prop> mGroups = [];
    private readonly List<SpriteRenderer> mSprites = [];
    private readonly List<Image> mBubbles = [];
    private readonly HashSet<SpriteRenderer> mActorsSeen = [];
    private readonly List<SpriteRenderer> mActors = [];
    private readonly Dictionary<Sprite, RectF> mOpaque = [];
    private readonly Dictionary<Texture2D, byte[]?> mPagePixels = [];
    private readonly List<(Sprite? Sprite, RectF Rect)> mCharactersAtChoice = [];
    private Scene? mScene;
    private KDialogItem? mLine;

    // The part whose intro is playing: from the part's first start in the scene to its first moment of choice.
    private readonly HashSet<int> mPartsStarted = [];
    private int mPart = -1;
    private bool mIntro;

    // Alpha (of 255) above which a pixel counts as drawn: soft shadows and antialiased rims do not.
    private const int OpaqueAlpha = 64;

    private readonly record struct Card(PropItem Prop, string Path, ScreenShape Shape, Sprite?[] Sprites)
    {
        public RectF Rect => Shape.Bounds;
    }

    private readonly record struct Piece(string Path, RectF Rect);

    private enum Kind
    {
        Elsewhere,
        Backdrop,
        Prop,
        ResultActor,
        SwitchingItem,
        Character,
    }

    private static readonly SimAd BottomBanner = new("layout-check", SimAdKind.Banner);

    public static string SceneFile(string path) => "Scenes/" + path + ".json";

    /// <summary>The moment of choice: the cards against the view, the HUD, the banner and the characters; the winner's place.</summary>
    public void AtChoice(KLevelProcess_Prop group)
    {
        if (!InLevel(out var file, out var camera) || group.SceneObject.Parent is not { } part)
        {
            return;
        }

        var index = group.propIndex;
        mIntro = false;
        var cards = Cards(group, camera);
        mCharactersAtChoice.Clear();
        foreach (var card in cards)
        {
            CheckPlace(file, index, "card", card.Path, card.Shape, camera);
        }

        foreach (var sprite in mSprites)
        {
            if (Classify(sprite, part, camera) != Kind.Character || !Shows(sprite, camera, out var shape))
            {
                continue;
            }

            mCharactersAtChoice.Add((sprite.Sprite, shape.Bounds));
            foreach (var card in cards)
            {
                Cover(file, index, card, "character", sprite, shape, camera);
            }
        }

        if (countWinners)
        {
            CountWinner(file, index, cards);
        }
    }

    /// <summary>Every frame of a level: bubbles, result actors as they first show, and dialog speakers.</summary>
    public void AfterFrame()
    {
        if (!InLevel(out var file, out var camera))
        {
            return;
        }

        // Once the level is won or lost, what stays on screen belongs to no part.
        var game = KelpGame.Instance;
        var index = game.KGameManager.GetPartIndex();
        if (GroupOf(index) is not { SceneObject.Parent: { } part } group
            || run.Shown<Panel_GameWin>(KConst.U_GameWinUI) is not null || run.Shown<Panel_GameLose>(KConst.U_GameLoseUI) is not null)
        {
            return;
        }

        if (index != mPart)
        {
            mPart = index;
            mIntro = mPartsStarted.Add(index);
        }

        // Cards still growing in (or overshooting) are not where they will rest.
        var cardsShow = group.SceneObject.ActiveInHierarchy && MathF.Abs(group.Transform.LocalScale.X - 1f) < 0.001f && !Tween.IsTweening(group.Transform);
        var cards = cardsShow ? Cards(group, camera) : [];
        var outcome = false;
        foreach (var item in group.PropItems)
        {
            if (item is PropItem { mKResultNode: { SceneObject.ActiveInHierarchy: true } node } prop)
            {
                outcome = true;
                if (cardsShow)
                {
                    CheckActors(file, index, prop, node, cards, camera);
                }
            }
        }

        CheckBubbles(file, index, part, cards, beforeChoice: mIntro && !cardsShow && !outcome, camera);

        if (run.Shown<Panel_Dialog>(KConst.U_DialogUI) is not null && !run.InputBanned && game.GetCurrentContent() is { } line && !ReferenceEquals(line, mLine))
        {
            mLine = line;
            CheckSpeaker(file, index, part, line, camera);
        }
    }

    private bool InLevel(out string file, out Camera camera)
    {
        file = string.Empty;
        camera = null!;
        if (!KelpGame.Exists)
        {
            return false;
        }

        var game = KelpGame.Instance;
        var scene = run.World.Scenes.ActiveScene;
        if (game.KGameManager.CurrLevelAttr?.Path != scene.Name || game.KGameFadeManager.IsFadeScene() || Camera.Main is not { } main)
        {
            return false;
        }

        if (scene != mScene)
        {
            Gather(scene);
        }

        file = SceneFile(scene.Name);
        camera = main;
        return true;
    }

    private void Gather(Scene scene)
    {
        mScene = scene;
        mGroups.Clear();
        mSprites.Clear();
        mBubbles.Clear();
        mActorsSeen.Clear();
        mLine = null;
        mPart = -1;
        mPartsStarted.Clear();
        var images = new List<Image>();
        foreach (var root in scene.RootObjects)
        {
            root.GetComponentsInChildren(mGroups, includeInactive: true);
            root.GetComponentsInChildren(mSprites, includeInactive: true);
            if (root.GetComponent<Canvas>() is null)
            {
                continue;
            }

            for (var i = 0; i < root.Transform.ChildCount; i++)
            {
                images.Clear();
                root.Transform.GetChild(i).SceneObject.GetComponents(images);
                mBubbles.AddRange(images);
            }
        }
    }

    private KLevelProcess_Prop? GroupOf(int part)
    {
        foreach (var group in mGroups)
        {
            if (group.propIndex == part)
            {
                return group;
            }
        }

        return null;
    }

    private List<Card> Cards(KLevelProcess_Prop group, Camera camera)
    {
        var cards = new List<Card>();
        var sprites = new List<SpriteRenderer>();
        foreach (var item in group.PropItems)
        {
            if (item is not PropItem { SceneObject.ActiveInHierarchy: true } prop)
            {
                continue;
            }

            sprites.Clear();
            prop.SceneObject.GetComponentsInChildren(sprites);
            // The card is its largest drawing (the card itself; the prop's picture lies on it).
            ScreenShape? largest = null;
            var art = new List<Sprite?>();
            foreach (var sprite in sprites)
            {
                if (IsUnderMark(sprite.SceneObject, prop.SceneObject) || !Shows(sprite, camera, out var shape))
                {
                    continue;
                }

                art.Add(sprite.Sprite);
                if (largest is not { } l || shape.Area > l.Area)
                {
                    largest = shape;
                }
            }

            if (largest is { } card)
            {
                cards.Add(new Card(prop, PathOf(prop.SceneObject), card, [.. art]));
            }
        }

        return cards;
    }

    private static bool IsUnderMark(SceneObject sprite, SceneObject prop)
    {
        for (var o = sprite; o is not null && o != prop; o = o.Parent)
        {
            if (o.Name == PropItem.MarkChildName)
            {
                return true;
            }
        }

        return false;
    }

    private Kind Classify(SpriteRenderer sprite, SceneObject part, Camera camera)
    {
        for (var o = sprite.SceneObject; o != part; o = o.Parent)
        {
            if (o is null)
            {
                return Kind.Elsewhere;
            }

            if (o.GetComponent<KLevelProcess_Prop>() is not null || o.GetComponent<PropItem>() is not null)
            {
                return Kind.Prop;
            }

            if (o.GetComponent<KResultNode>() is not null)
            {
                return Kind.ResultActor;
            }

            if (o.GetComponent<QieItemCtrl>() is not null || o.GetComponent<QiEItem>() is not null)
            {
                return Kind.SwitchingItem;
            }

            if (string.Equals(o.Name, "Backdrop", StringComparison.OrdinalIgnoreCase))
            {
                return Kind.Backdrop;
            }
        }

        var view = camera.WorldBounds;
        return sprite.TryGetWorldBounds(out var world) && world.Width * world.Height >= 0.5f * view.Width * view.Height ? Kind.Backdrop : Kind.Character;
    }

    /// <summary>
    /// Shown to the player (active, with a sprite, not faded out or shrunk away), and where on screen:
    /// the sprite's opaque part, so the clear margin round a drawing does not count.
    /// </summary>
    private bool Shows(SpriteRenderer sprite, Camera camera, out ScreenShape shape)
    {
        shape = default;
        if (!sprite.SceneObject.ActiveInHierarchy || !sprite.Enabled || sprite.Sprite is not { } art || sprite.Color.A <= 0.1f)
        {
            return false;
        }

        // The opaque part in the sprite's own space (y up, about its pivot), then through its transform:
        // a mirrored or turned object turns its quad with it.
        var opaque = OpaquePart(art);
        var size = art.WorldSize;
        var pivot = art.Pivot;
        var px = sprite.FlipX ? 1f - pivot.X : pivot.X;
        var py = sprite.FlipY ? 1f - pivot.Y : pivot.Y;
        var fx = sprite.FlipX ? 1f - opaque.XMax : opaque.X;
        var fy = sprite.FlipY ? 1f - opaque.YMax : opaque.Y;
        var left = (fx - px) * size.X;
        var right = left + (opaque.Width * size.X);
        var top = (1f - py - fy) * size.Y;
        var bottom = top - (opaque.Height * size.Y);
        var m = sprite.Transform.LocalToWorld;
        Vector2 At(float x, float y) => camera.WorldToScreen(new Vector3((x * m.M11) + (y * m.M21) + m.M41, (x * m.M12) + (y * m.M22) + m.M42, 0f));
        shape = new ScreenShape(At(left, top), At(right, top), At(right, bottom), At(left, bottom));
        var bounds = shape.Bounds;
        return bounds.Width >= 1f && bounds.Height >= 1f;
    }

    // The game reads a page's pixels only to upload them, and a headless run uploads nothing: the check
    // reads them itself. A few pages at a time, as a level draws from its own page and the shared ones.
    private byte[]? PixelsOf(Texture2D texture)
    {
        if (texture.Pixels is { } kept)
        {
            return kept;
        }

        if (!mPagePixels.TryGetValue(texture, out var pixels))
        {
            if (mPagePixels.Count >= 4)
            {
                mPagePixels.Clear();
            }

            pixels = texture.ReadPixels();
            mPagePixels[texture] = pixels;
        }

        return pixels;
    }

    /// <summary>The part of a sprite's image that is not clear, in fractions of it (x from the left, y from the top).</summary>
    private RectF OpaquePart(Sprite sprite)
    {
        if (mOpaque.TryGetValue(sprite, out var known))
        {
            return known;
        }

        var part = new RectF(0f, 0f, 1f, 1f);
        var pixels = PixelsOf(sprite.Texture);
        var region = sprite.Region;
        int x0 = (int)region.X, y0 = (int)region.Y, w = (int)region.Width, h = (int)region.Height;
        if (pixels is not null && w > 0 && h > 0 && x0 + w <= sprite.Texture.Width && y0 + h <= sprite.Texture.Height)
        {
            int minX = w, minY = h, maxX = -1, maxY = -1;
            for (var row = 0; row < h; row++)
            {
                var at = (((y0 + row) * sprite.Texture.Width) + x0) * 4;
                for (var col = 0; col < w; col++)
                {
                    if (pixels[at + (col * 4) + 3] > OpaqueAlpha)
                    {
                        minX = Math.Min(minX, col);
                        maxX = Math.Max(maxX, col);
                        minY = Math.Min(minY, row);
                        maxY = Math.Max(maxY, row);
                    }
                }
            }

            part = maxX < 0 ? default : new RectF((float)minX / w, (float)minY / h, (float)(maxX + 1 - minX) / w, (float)(maxY + 1 - minY) / h);
        }

        mOpaque[sprite] = part;
        return part;
    }

    private static bool Shows(Image image, out RectF rect)
    {
        rect = default;
        if (!image.SceneObject.ActiveInHierarchy || !image.Enabled || image.Color.A <= 0.1f)
        {
            return false;
        }

        rect = UIScreen.ScreenRectOf(image.RectTransform);
        return rect.Width >= 1f && rect.Height >= 1f;
    }

    /// <summary>Inside the camera's view, clear of the HUD's pieces and of the banner's area.</summary>
    private void CheckPlace(string file, int part, string what, string path, ScreenShape shape, Camera camera)
    {
        var rect = shape.Bounds;
        var view = camera.PixelRect;
        if (rect.X < view.X - LevelLayoutCheck.Margin || rect.Y < view.Y - LevelLayoutCheck.Margin
            || rect.XMax > view.XMax + LevelLayoutCheck.Margin || rect.YMax > view.YMax + LevelLayoutCheck.Margin)
        {
            Add(file, part, path, "view", $"part {part}: the {what} {Show(rect)} is not inside the camera's view {Show(view)}");
        }

        foreach (var piece in HudPieces())
        {
            if (Covers(shape, ScreenShape.Of(piece.Rect), out var depth))
            {
                Add(file, part, path, "hud", $"part {part}: the {what} {Show(rect)} lies under the HUD's {piece.Path} {Show(piece.Rect)} by {Depth(depth)}", piece.Path);
            }
        }

        foreach (var banner in BannerAreas())
        {
            if (Covers(shape, ScreenShape.Of(banner), out var depth))
            {
                Add(file, part, path, "banner", $"part {part}: the {what} {Show(rect)} lies under the banner ad's area {Show(banner)} by {Depth(depth)}");
            }
        }
    }

    private void Cover(string file, int part, Card card, string what, string path, ScreenShape thing)
    {
        if (Covers(card.Shape, thing, out var depth))
        {
            Add(file, part, card.Path, "cards", $"part {part}: the card {Show(card.Rect)} covers the {what} {path} {Show(thing.Bounds)} by {Depth(depth)}", path);
        }
    }

    /// <summary>
    /// A card over a drawing: its drawn pixels under the card, the card's edge band of the margin left
    /// out, so a round character beside a card's corner or a thin rod across a box's corner counts only
    /// where it is really covered.
    /// </summary>
    private void Cover(string file, int part, Card card, string what, SpriteRenderer sprite, ScreenShape shape, Camera camera)
    {
        if (CoveredArea(card.Shape, sprite, shape, camera) is not { } area)
        {
            Cover(file, part, card, what, PathOf(sprite.SceneObject), shape);
        }
        else if (area > LevelLayoutCheck.Margin * LevelLayoutCheck.Margin)
        {
            var path = PathOf(sprite.SceneObject);
            Add(file, part, card.Path, "cards", string.Create(CultureInfo.InvariantCulture,
                $"part {part}: the card {Show(card.Rect)} covers {area} px² of the {what} {path} {Show(shape.Bounds)}"), path);
        }
    }

    /// <summary>Screen pixels (counted every other pixel each way) where the sprite is drawn and the card lies more than the margin over it; null without the image's pixels.</summary>
    private int? CoveredArea(ScreenShape card, SpriteRenderer sprite, ScreenShape shape, Camera camera)
    {
        if (sprite.Sprite is not { } art || PixelsOf(art.Texture) is not { } pixels || !Matrix4x4.Invert(sprite.Transform.LocalToWorld, out var toLocal))
        {
            return null;
        }

        var overlap = card.Bounds.Intersect(shape.Bounds);
        if (overlap.Width <= 2f * LevelLayoutCheck.Margin || overlap.Height <= 2f * LevelLayoutCheck.Margin)
        {
            return 0;
        }

        const int step = 2;
        var size = art.WorldSize;
        var region = art.Region;
        var width = art.Texture.Width;
        var px = sprite.FlipX ? 1f - art.Pivot.X : art.Pivot.X;
        var py = sprite.FlipY ? 1f - art.Pivot.Y : art.Pivot.Y;
        var covered = 0;
        for (var y = overlap.Y + (step * 0.5f); y < overlap.YMax; y += step)
        {
            for (var x = overlap.X + (step * 0.5f); x < overlap.XMax; x += step)
            {
                var at = new Vector2(x, y);
                if (!card.Holds(at, LevelLayoutCheck.Margin))
                {
                    continue;
                }

                var local = Vector3.Transform(camera.ScreenToWorld(at), toLocal);
                var u = (local.X / size.X) + px;
                var v = 1f - py - (local.Y / size.Y);
                if (u < 0f || u >= 1f || v < 0f || v >= 1f)
                {
                    continue;
                }

                var tx = (int)(region.X + ((sprite.FlipX ? 1f - u : u) * region.Width));
                var ty = (int)(region.Y + ((sprite.FlipY ? 1f - v : v) * region.Height));
                if (pixels[(((ty * width) + tx) * 4) + 3] > OpaqueAlpha)
                {
                    covered += step * step;
                }
            }
        }

        return covered;
    }

    private void CheckActors(string file, int part, PropItem prop, KResultNode node, List<Card> cards, Camera camera)
    {
        var own = cards.Find(c => c.Prop == prop);
        mActors.Clear();
        node.SceneObject.GetComponentsInChildren(mActors);
        foreach (var sprite in mActors)
        {
            // Taken once it is plainly there: a fade-in counts from half its strength.
            if (sprite.Color.A < 0.5f || mActorsSeen.Contains(sprite) || !Shows(sprite, camera, out var shape))
            {
                continue;
            }

            var rect = shape.Bounds;
            mActorsSeen.Add(sprite);
            var path = PathOf(sprite.SceneObject);

            // The chosen prop's own item comes out of its card; a character that stays put was judged at the choice;
            // a flash over a quarter of the screen is an effect, not an actor.
            var view = camera.PixelRect;
            if ((own.Sprites is { } art && Array.IndexOf(art, sprite.Sprite) >= 0) || StoodThere(sprite.Sprite, rect)
                || rect.Width * rect.Height > 0.25f * view.Width * view.Height)
            {
                continue;
            }

            foreach (var card in cards)
            {
                Cover(file, part, card, "result actor", sprite, shape, camera);
            }
        }
    }

    private bool StoodThere(Sprite? sprite, RectF rect)
    {
        foreach (var (was, at) in mCharactersAtChoice)
        {
            if (was == sprite && Vector2.Distance(at.Center, rect.Center) <= 2f * LevelLayoutCheck.Margin)
            {
                return true;
            }
        }

        return false;
    }

    private void CheckBubbles(string file, int part, SceneObject partRoot, List<Card> cards, bool beforeChoice, Camera camera)
    {
        foreach (var bubble in mBubbles)
        {
            if (!Shows(bubble, out var rect))
            {
                continue;
            }

            var path = PathOf(bubble.SceneObject);
            CheckPlace(file, part, "bubble", path, ScreenShape.Of(rect), camera);
            foreach (var card in cards)
            {
                Cover(file, part, card, "bubble", path, ScreenShape.Of(rect));
            }

            if (beforeChoice && NearestCharacter(partRoot, rect, camera) is { } speaker && !OnScreen(speaker, camera))
            {
                Add(file, part, path, "speaker", $"part {part}: the bubble {Show(rect)} shows while its speaker {PathOf(speaker.SceneObject)}, the part's nearest character, is not on screen");
            }
        }
    }

    private SpriteRenderer? NearestCharacter(SceneObject part, RectF bubble, Camera camera)
    {
        SpriteRenderer? nearest = null;
        var best = float.MaxValue;
        foreach (var sprite in mSprites)
        {
            if (Classify(sprite, part, camera) != Kind.Character || sprite.Sprite is null || PartOfAnotherSprite(sprite, part) || !sprite.TryGetWorldBounds(out var world))
            {
                continue;
            }

            var at = camera.WorldToScreen(new Vector3(world.Center, 0f));
            var distance = Vector2.Distance(at, bubble.Center);
            if (distance < best)
            {
                best = distance;
                nearest = sprite;
            }
        }

        return nearest;
    }

    // A face overlay or a limb hangs under the character's own sprite: the character speaks, not its overlay.
    private static bool PartOfAnotherSprite(SpriteRenderer sprite, SceneObject part)
    {
        for (var o = sprite.SceneObject.Parent; o is not null && o != part; o = o.Parent)
        {
            if (o.GetComponent<SpriteRenderer>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Shown, with at least half of it inside the camera's view.</summary>
    private bool OnScreen(SpriteRenderer sprite, Camera camera)
    {
        if (!Shows(sprite, camera, out var shape))
        {
            return false;
        }

        var rect = shape.Bounds;
        var inside = rect.Intersect(camera.PixelRect);
        return inside.Width * inside.Height >= 0.5f * rect.Width * rect.Height;
    }

    private void CheckSpeaker(string file, int part, SceneObject partRoot, KDialogItem line, Camera camera)
    {
        var head = Plain(line.headIndex);
        if (head.Length == 0)
        {
            return;
        }

        var url = Plain(line.headUrl);
        foreach (var sprite in mSprites)
        {
            if (OnScreen(sprite, camera) && Speaks(sprite, head, url) && Classify(sprite, partRoot, camera) != Kind.Prop)
            {
                return;
            }
        }

        var dialog = KelpGame.Instance.KDialogManager.DialogIndex;
        Add(file, part, PathOf(partRoot), "speaker", string.Create(CultureInfo.InvariantCulture,
            $"part {part}: dialog {dialog} gives \"{line.content.Trim()}\" to '{line.headIndex}', and no '{line.headIndex}' is on screen when the line can be read"), line.headIndex + line.content);
    }

    /// <summary>Named after the head: the sprite's object or one of its parents, or the sprite itself.</summary>
    private static bool Speaks(SpriteRenderer sprite, string head, string url)
    {
        for (var o = sprite.SceneObject; o is not null; o = o.Parent)
        {
            if (Plain(o.Name) == head)
            {
                return true;
            }
        }

        var name = Plain(sprite.Sprite?.Name ?? string.Empty);
        return name.Contains(head, StringComparison.Ordinal) || (url.Length > 0 && name.Contains(url, StringComparison.Ordinal));
    }

    private static string Plain(string name)
    {
        var plain = new System.Text.StringBuilder(name.Length);
        foreach (var c in name)
        {
            if (char.IsLetterOrDigit(c))
            {
                plain.Append(char.ToLowerInvariant(c));
            }
        }

        return plain.ToString();
    }

    private List<Piece> HudPieces()
    {
        var pieces = new List<Piece>();
        if (run.Shown<Panel_GameUI>(KConst.U_GameUI) is not { } hud)
        {
            return pieces;
        }

        for (var i = 0; i < hud.Transform.ChildCount; i++)
        {
            if (hud.Transform.GetChild(i) is { SceneObject.ActiveInHierarchy: true } child && DrawnArea(child.SceneObject) is { } area)
            {
                pieces.Add(new Piece(child.HierarchyPath, area));
            }
        }

        return pieces;
    }

    /// <summary>What a piece of the HUD draws: its own graphic, or those of its shown children (a row of markers is narrower than its box).</summary>
    private static RectF? DrawnArea(SceneObject piece)
    {
        if (piece.GetComponent<Graphic>() is { Enabled: true } own)
        {
            return UIScreen.ScreenRectOf(own.RectTransform);
        }

        RectF? union = null;
        foreach (var graphic in piece.GetComponentsInChildren<Graphic>())
        {
            if (graphic.Enabled)
            {
                var rect = UIScreen.ScreenRectOf(graphic.RectTransform);
                union = union is { } u ? RectF.FromMinMax(Vector2.Min(u.Min, rect.Min), Vector2.Max(u.Max, rect.Max)) : rect;
            }
        }

        return union is { Width: >= 1f, Height: >= 1f } ? union : null;
    }

    private List<RectF> BannerAreas()
    {
        // The bottom strip is kept free in every level, whether or not this one shows a banner yet (the
        // configuration and the network decide); a banner placed elsewhere takes its own area.
        var areas = new List<RectF>();
        if (run.Run.Simulator is not { } simulator)
        {
            return areas;
        }

        areas.Add(simulator.Overlay.BannerRect(BottomBanner));
        foreach (var ad in simulator.Ads?.All ?? [])
        {
            if (ad is { Showing: true, Kind: SimAdKind.Banner or SimAdKind.Rect, Position: not null })
            {
                areas.Add(simulator.Overlay.BannerRect(ad));
            }
        }

        return areas;
    }

    private void CountWinner(string file, int part, List<Card> cards)
    {
        var order = ReadingOrder(cards);
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i].Prop.mKResultNode is ResultNode { isWin: true })
            {
                findings.Winner(file, part, i + 1, order.Count);
                return;
            }
        }
    }

    private static List<Card> ReadingOrder(List<Card> cards) => LevelLayoutCheck.ReadingOrder(cards, c => c.Rect);

    private static bool Covers(ScreenShape a, ScreenShape b, out float depth)
    {
        depth = ScreenShape.Depth(a, b);
        return depth > LevelLayoutCheck.Margin;
    }

    /// <summary>Names each fault once per part and thing, however often the part is played, on the first screen that shows it.</summary>
    private void Add(string file, int part, string path, string field, string message, string? about = null) =>
        findings.Add(new LintProblem(file, path, field, message + " at " + screen), string.Join('|', file, part, path, field, about ?? string.Empty));

    private static string PathOf(SceneObject o) => o.Transform.HierarchyPath;

    private static string Show(RectF r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");

    private static string Depth(float depth) => string.Create(CultureInfo.InvariantCulture, $"{depth:0} px");
}
