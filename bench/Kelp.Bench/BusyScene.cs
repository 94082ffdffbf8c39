/*
 * Adds moving UI and world objects to a scene, so that a frame has more to do than draw still
 * sprites. Build cuts one sprite from cell 0 of the atlas and shares it among the canvas images,
 * both sprite groups and the emitter. It returns nothing; from then on the frame loop drives the
 * clips, tweens, particles and the slider's sweep. BuildCanvas lays out its controls through
 * Child, which takes positions measured down from the parent's top-left corner.
 */
using System.Numerics;
using Kelp.Engine.Animation;
using Kelp.Engine.Core;
using Kelp.Engine.Particles;
using Kelp.Engine.Rendering;
using Kelp.Engine.Tweening;
using Kelp.Engine.UI;

namespace Kelp.Bench;

/// <summary>
/// What a game screen keeps busy beside its sprites: a canvas of buttons with texts, filled images
/// and a slider, looping tweens, clip-animated sprites and a particle emitter.
/// </summary>
internal static class BusyScene
{
    public const int Buttons = 20;
    public const int Animated = 50;
    public const int Tweened = 50;

    public static void Build(Texture2D atlas)
    {
        var sprite = new Sprite("Cell", atlas, SpriteScene.Cell(0), new Vector2(0.5f, 0.5f), SpriteScene.PixelsPerUnit);
        BuildCanvas(sprite);

        // Both curves end on the value they start with, so the loop restarts without a jump.
        var clip = new AnimationClip { Name = "Bob", Loop = true };
        clip.AddTrack(string.Empty, AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.4f), new Keyframe(1f, 0f)));
        clip.AddTrack(string.Empty, AnimatedProperty.ColorA, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.5f), new Keyframe(1f, 1f)));
        for (var i = 0; i < Animated; i++)
        {
            var obj = new SceneObject("Animated");
            obj.Transform.LocalPosition = new Vector3(1f + (i % 10), -1f - (i / 10), 0f);
            obj.AddComponent<SpriteRenderer>().Sprite = sprite;
            obj.AddComponent<ClipPlayer>().Clip = clip;
        }

        for (var i = 0; i < Tweened; i++)
        {
            var obj = new SceneObject("Tweened");
            // The integer division picks the row before the half-unit spacing applies: i = 37 is
            // column 7, row 3, at (8, -5.5).
            obj.Transform.LocalPosition = new Vector3(1f + (i % 10), -4f - (i / 10 * 0.5f), 0f);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            // The last argument grows with i, from 0.4 to 0.89, so the scale tweens drift apart
            // instead of all turning on the same frame.
            Tween.Scale(obj.Transform, 1.5f, 0.4f + (i * 0.01f)).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
            Tween.Fade(renderer, 0.3f, 0.7f).SetLoops(-1, LoopType.Yoyo);
        }

        var emitter = new SceneObject("Sparks");
        emitter.Transform.LocalPosition = new Vector3(6.4f, -3.6f, 0f);
        var particles = emitter.AddComponent<ParticleEmitter>();
        particles.Sprite = sprite;
        particles.RateOverTime = 60f;
        particles.MaxParticles = 300;
    }

    private static void BuildCanvas(Sprite sprite)
    {
        var canvasObject = new SceneObject("Canvas");
        var rect = canvasObject.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvasObject.AddComponent<GraphicRaycaster>();
        for (var i = 0; i < Buttons; i++)
        {
            // Five columns and four rows, with a gap of 20 between buttons: i = 7 is column 2, row
            // 1, at (520, 150).
            var button = Child(canvasObject, "Button", new Vector2(80 + (i % 5 * 220), 60 + (i / 5 * 90)), new Vector2(200, 70));
            var image = button.AddComponent<Image>();
            image.Sprite = sprite;
            image.Type = ImageType.Filled;
            // Runs from 0.25 to 0.82 over the 20 buttons, so each image is only partly filled.
            // Raising Buttons past 26 would take it above 1.
            image.FillAmount = 0.25f + (i * 0.03f);
            button.AddComponent<Button>();
            var label = Child(button, "Label", Vector2.Zero, new Vector2(200, 70));
            var text = label.AddComponent<Text>();
            text.Value = $"<b>Level</b> <color=#ffb703>{i + 1}</color>";
            text.FontSize = 28;
        }

        var sliderObject = Child(canvasObject, "Slider", new Vector2(640, 600), new Vector2(400, 30));
        sliderObject.AddComponent<Image>().Sprite = sprite;
        var slider = sliderObject.AddComponent<Slider>();
        sliderObject.AddComponent<SliderSweep>().Slider = slider;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Both anchors sit on the parent's top-left corner, so the size delta is the whole size
        // and y must be negated: (520, 150) becomes (520, -150).
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(position.X, -position.Y);
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>Moves the slider every frame, as a volume drag would.</summary>
    private sealed class SliderSweep : Component
    {
        public Slider? Slider { get; set; }

        protected override void OnUpdate(float deltaTime)
        {
            if (Slider is not null)
            {
                // The remainder keeps the value below 1: 0.998 plus 0.005 wraps to 0.003. A full
                // sweep takes about 3.3 seconds.
                Slider.Value = (Slider.Value + (deltaTime * 0.3f)) % 1f;
            }
        }
    }
}
