using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;

namespace Kelp.Bench;

/// <summary>How the strips of <see cref="MaskScene"/> are clipped.</summary>
internal enum MaskMode
{
    /// <summary>No masks: every cell draws whole, past its strip.</summary>
    None,

    /// <summary>One mask around all the strips.</summary>
    One,

    /// <summary>A mask on each strip, as scrolling strips have.</summary>
    PerStrip,

    /// <summary>A mask for each strip as big as all of them: the batch breaks of <see cref="PerStrip"/> without its saved pixels.</summary>
    PerStripWide,
}

/// <summary>
/// N images from the sprite atlas in eight scrolling strips: each strip is a 300×340 window over a grid
/// of 32×32 cells (a layout group) that slides up and down every frame, taller than the window.
/// </summary>
internal static class MaskScene
{
    public const int Strips = 8;

    /// <summary>Builds the strips on a canvas of their own and returns the canvas object.</summary>
    public static SceneObject Build(int count, Texture2D atlas, MaskMode mode)
    {
        var sprites = new Sprite[16];
        for (var c = 0; c < sprites.Length; c++)
        {
            sprites[c] = new Sprite($"Cell {c}", atlas, SpriteScene.Cell(c), new Vector2(0.5f, 0.5f), SpriteScene.PixelsPerUnit);
        }

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();

        var all = Child(canvasObject.Transform, "Strips", new Vector2(10f, 10f), new Vector2(1260f, 700f));
        if (mode == MaskMode.One)
        {
            all.SceneObject.AddComponent<RectMask>();
        }

        var perStrip = count / Strips;
        for (var s = 0; s < Strips; s++)
        {
            var holder = all;
            if (mode == MaskMode.PerStripWide)
            {
                // A pixel narrower each, so no two clip alike and each strip is a clip of its own.
                holder = Child(all, "Wide", Vector2.Zero, all.SizeDelta - new Vector2(s, 0f));
                holder.SceneObject.AddComponent<RectMask>();
            }

            var strip = Child(holder, "Strip", new Vector2(s % 4 * 315f, s / 4 * 350f), new Vector2(300f, 340f));
            if (mode == MaskMode.PerStrip)
            {
                strip.SceneObject.AddComponent<RectMask>();
            }

            var rows = (perStrip + 7) / 8;
            var content = Child(strip, "Content", Vector2.Zero, new Vector2(300f, 4f + (rows * 36f)));
            var group = content.SceneObject.AddComponent<LayoutGroup>();
            group.Columns = 8;
            group.CellSize = new Vector2(32f, 32f);
            group.Spacing = new Vector2(4f, 4f);
            group.Padding = new LayoutPadding(4f, 4f, 4f, 4f);
            for (var i = 0; i < perStrip; i++)
            {
                var cell = Child(content, "Cell", Vector2.Zero, Vector2.One);
                cell.SceneObject.AddComponent<Image>().Sprite = sprites[((s * perStrip) + i) % 16];
            }

            content.SceneObject.AddComponent<Scroller>().Range = MathF.Max(0f, content.SizeDelta.Y - 340f);
        }

        return canvasObject;
    }

    private static RectTransform Child(Transform parent, string name, Vector2 topLeft, Vector2 size)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>Slides a strip's content through its whole height and back, as a drag would.</summary>
    private sealed class Scroller : Component
    {
        private float _time;

        public float Range { get; set; }

        protected override void OnUpdate(float deltaTime)
        {
            _time += deltaTime;
            var rect = (RectTransform)Transform;
            rect.AnchoredPosition = new Vector2(0f, Range * 0.5f * (1f - MathF.Cos(_time)));
        }
    }
}
