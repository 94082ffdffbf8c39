using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>
/// Draws into the game's fixed-size target. Coordinates are target pixels, origin top-left, y down.
/// The window backend scales the target to the window; the headless renderer records the calls.
/// </summary>
public interface IRenderer
{
    int Width { get; }

    int Height { get; }

    void BeginFrame(Color clear);

    /// <summary>Fills a region (a camera's viewport) with a colour.</summary>
    void Clear(RectF region, Color color);

    void DrawSprite(in SpriteDrawCommand command);

    /// <summary>Textured triangles (three vertices each), for fills, meshes and particles.</summary>
    void DrawTriangles(Texture2D texture, ReadOnlySpan<Vertex2D> vertices, Material? material);

    void DrawText(in TextDrawCommand command);

    /// <summary>Size in pixels of one line of text at the size and spacing given.</summary>
    Vector2 MeasureText(FontFace font, string text, float size, float spacing);

    /// <summary>Restricts drawing to a rectangle until the matching <see cref="PopClip"/>; clips nest by intersection.</summary>
    void PushClip(RectF region);

    void PopClip();

    void EndFrame();

    /// <summary>
    /// Asks for a texture whose pixels are being read ahead to be uploaded in a coming frame, before its
    /// first draw, so that draw does not wait; a renderer without a GPU has nothing to do.
    /// </summary>
    void UploadAhead(Texture2D texture)
    {
    }

    /// <summary>Writes the last finished frame as a PNG. False when this renderer has no pixels.</summary>
    bool SaveScreenshot(string path);
}
