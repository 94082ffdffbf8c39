using System.Numerics;
using Kelp.Composition;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Physics;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Effects;

/// <summary>After the one reset, a headless world with a main camera that raycasts colliders and a 1280 × 720 canvas.</summary>
public abstract class EffectsFixture : IDisposable
{
    protected EffectsFixture()
    {
        GameRun.ResetProcess();
        Host = new HeadlessHost();
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<PhysicsRaycaster2D>();

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        canvasObject.AddComponent<GraphicRaycaster>();
        Canvas = canvasObject;
    }

    protected HeadlessHost Host { get; }

    protected Camera Camera { get; }

    protected SceneObject Canvas { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The game's root object and managers on this world, for effects that talk to the game.</summary>
    protected KelpGame StartGame()
    {
        KelpSettings.Current = new KelpSettings();
        TestRun.StartOn(Host);
        KelpGame.Instance.InitFunc();
        return KelpGame.Instance;
    }

    protected static Sprite MakeSprite(string name) => Sprite.FromTexture(new Texture2D(name, 100, 100, null));

    /// <summary>A 1 × 1 unit sprite with a collider, built inactive so components added to it see it complete.</summary>
    protected static SceneObject SpriteObject(string name, float x = 0f, float y = 0f)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.LocalPosition = new Vector3(x, y, 0f);
        obj.AddComponent<SpriteRenderer>().Sprite = MakeSprite(name);
        obj.AddComponent<BoxCollider2D>();
        return obj;
    }

    /// <summary>A centred 200 × 100 UI rectangle on the canvas, inactive.</summary>
    protected SceneObject UIObject(string name, float x = 0f, float y = 0f)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(Canvas.Transform, worldPositionStays: false);
        var half = new Vector2(0.5f, 0.5f);
        rect.AnchorMin = half;
        rect.AnchorMax = half;
        rect.Pivot = half;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(200f, 100f);
        return obj;
    }

    /// <summary>Where a <see cref="UIObject"/> at (x, y) is on the screen: the canvas is 1280 × 720 at scale 1, y down.</summary>
    protected static Vector2 UIPoint(float x = 0f, float y = 0f) => new(640f + x, 360f - y);

    /// <summary>The material the last frame drew the object's sprite or image with.</summary>
    protected Material? DrawnMaterial(Texture2D texture)
    {
        foreach (var record in Host.Renderer.LastFrame)
        {
            if (ReferenceEquals(record.Texture, texture))
            {
                return record.Material;
            }
        }

        throw new Xunit.Sdk.XunitException($"'{texture.Name}' was not drawn in the last frame.");
    }
}
