/*
 * Builds the cameras, textures and sprites that the rendering tests draw, and reads the drawn
 * texture names back from a host. The builders take no host or world argument, so a test creates
 * its host or world first.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.Tests.Rendering;

/// <summary>Small scenes for drawing tests: a main camera and sprites made from tiny textures.</summary>
internal static class SceneBuilder
{
    /// <summary>
    /// The default size is half the visible height in world units: on a 720-pixel-high view, 720 /
    /// (2 × 3.6) gives 100 pixels per unit.
    /// </summary>
    public static Camera AddCamera(float x = 0f, float y = 0f, float orthographicSize = 3.6f)
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        obj.Transform.LocalPosition = new Vector3(x, y, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        return camera;
    }

    public static Texture2D Texture(string name, int size = 100) => new(name, size, size, null);

    public static SpriteRenderer AddSprite(string name, Texture2D texture, Vector2 position = default, int sortingOrder = 0, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            // Parenting comes before the position is set, so that position is relative to the
            // parent.
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        obj.Transform.LocalPosition = new Vector3(position, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.FromTexture(texture);
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    /// <summary>Names of the textures drawn as sprites in the last frame, in draw order.</summary>
    public static List<string> DrawnSprites(HeadlessHost host)
    {
        var names = new List<string>();
        foreach (var record in host.Renderer.LastFrame)
        {
            // Skips records such as viewport clears; textured GUI rectangles also count as sprites
            // and appear by texture name.
            if (record.Kind == "sprite")
            {
                names.Add(record.Texture!.Name);
            }
        }

        return names;
    }
}
