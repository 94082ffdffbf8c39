/*
 * Runs headless frames to check that GUI drawing lands after the world's sprites, and that a GUI
 * draw call made elsewhere yields a warning and no drawing. The nested Fader draws from its update
 * hook, its GUI hook or neither, according to two flags that a test sets before running the frame.
 * Results are read back from the host renderer's last frame and from the static Gui.Color.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using static Kelp.Engine.Tests.Rendering.SceneBuilder;

namespace Kelp.Engine.Tests.Rendering;

public sealed class GuiTests
{
    private sealed class Fader : Component
    {
        public bool DrawInUpdate;
        public bool DrawInGui = true;
        public Color Tint = new(0f, 0f, 0f, 0.5f);

        protected internal override void OnUpdate(float deltaTime)
        {
            if (DrawInUpdate)
            {
                Gui.DrawTexture(new RectF(0, 0, 1280, 720), Texture2D.White, Tint);
            }
        }

        protected internal override void OnGuiPass()
        {
            if (DrawInGui)
            {
                // Gui.Color is static and outlives this call, so the tint must be put back; the
                // first test ends by checking that it is white again.
                var saved = Gui.Color;
                Gui.Color = Tint;
                Gui.DrawTexture(new RectF(0, 0, 1280, 720), Texture2D.White);
                Gui.Color = saved;
            }
        }
    }

    [Fact]
    public void GuiPassDrawsATintedScreenRectangleAfterTheWorld()
    {
        using var host = new HeadlessHost();
        AddCamera();
        // The high sorting order shows that the GUI rectangle comes last because of its pass, not
        // because the sprite sorts low.
        AddSprite("world", Texture("world"), sortingOrder: 100);
        var fader = new SceneObject("fade").AddComponent<Fader>();

        host.RunFrame();

        var last = host.Renderer.LastFrame[^1];
        Assert.Equal(["world", "White"], DrawnSprites(host));
        Assert.Equal(new RectF(0, 0, 1280, 720), last.Bounds);
        Assert.Equal(fader.Tint, last.Color);
        Assert.Equal(Color.White, Gui.Color);
    }

    [Fact]
    public void GuiDrawingOutsideTheGuiPassIsRefusedWithAWarning()
    {
        using var host = new HeadlessHost();
        var fader = new SceneObject("fade").AddComponent<Fader>();
        fader.DrawInGui = false;
        fader.DrawInUpdate = true;
        var warnings = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }

        Log.AddListener(Listen);
        try
        {
            host.RunFrame();
            // This second call comes from outside any frame. With the one made in OnUpdate it
            // accounts for the two expected warnings.
            Gui.DrawTexture(new RectF(0, 0, 10, 10), Texture2D.White, Color.White);
        }
        finally
        {
            // The listener must come off even if the frame throws, or it would keep collecting
            // messages from later tests.
            Log.RemoveListener(Listen);
        }

        Assert.Empty(DrawnSprites(host));
        Assert.Equal(2, warnings.Count);
        Assert.Contains("outside the GUI pass", warnings[0]);
    }
}
