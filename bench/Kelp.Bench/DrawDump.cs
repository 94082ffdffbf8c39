using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Bench;

/// <summary>Each screen's last frame, draw by draw (headless): a star marks where a new draw entry starts.</summary>
internal static class DrawDump
{
    public static void Run(string content)
    {
        Log.ToConsole = false;
        using var game = new HeadlessDriver(content);
        var renderer = game.Game.Host.Renderer;
        renderer.Record = true;
        ScreenTour.Walk(game, screen =>
        {
            game.Frame();
            Console.WriteLine($"== {screen}: {renderer.LastFrameDrawEntries} entries, {renderer.LastFramePages} pages");
            object? last = null;
            Material? lastMaterial = null;
            foreach (var draw in renderer.LastFrame)
            {
                if (draw.Kind == "clear")
                {
                    continue;
                }

                // Texts batch by font; the record keeps no font, so all texts count as one here.
                object key = draw.Kind == "text" ? "text" : draw.Texture!;
                var starts = !Equals(key, last) || !Material.DrawAlike(draw.Material, lastMaterial);
                var b = draw.Bounds;
                Console.WriteLine($"{(starts ? "*" : " ")} {draw.Kind,-9} {draw.Texture?.Name ?? "-",-24} {draw.Material?.Name ?? "",-24} {b.X,7:0} {b.Y,5:0} {b.Width,5:0}×{b.Height,-5:0} {draw.Text}");
                (last, lastMaterial) = (key, draw.Material);
            }
        });
        Log.ToConsole = true;
    }
}
