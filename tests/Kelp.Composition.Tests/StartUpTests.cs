/*
 * Runs the game headless up to the loading panel and checks when two kinds of deferred work
 * happen: parsing the main scene's file and asking for textures to be uploaded. The first test
 * takes a ready-made run and compares a parse counter before and after continuing. The second
 * builds the world by hand, because its own recording renderer has to sit underneath, and steps
 * frames until the panel takes taps. That recorder and the local frame loop share one list of
 * requested textures.
 */
using System.Numerics;
using Kelp.Engine.Audio;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Platform;
using Kelp.Engine.Rendering;

namespace Kelp.Composition.Tests;

/// <summary>What start-up leaves for later: art read ahead goes to the GPU, and the main scene is built, once the loading panel waits for the player.</summary>
public sealed class StartUpTests
{
    [Fact]
    public void The_main_scene_is_built_while_the_loading_panel_waits_so_Continue_only_copies_it()
    {
        using var run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = Content.Directory, SimulatorSeed = 1, CheckContent = false });
        Assert.True(run.RunToLoadingPanel());
        // Gives the work that waits for the panel one frame to happen before the parse count is
        // taken as the baseline.
        run.RunFrames(1);
        var scenes = Assert.Single(run.World.Scenes.Sources.OfType<JsonSceneSource>());
        var parsed = scenes.FilesParsed;

        Assert.True(run.ContinueToMain());

        // A scene read from its file during Continue would raise the counter above the baseline,
        // so equal counts mean that no file was parsed on the way.
        Assert.Equal(parsed, scenes.FilesParsed);
    }

    [Fact]
    public void Pages_read_ahead_are_uploaded_only_once_the_loading_panel_takes_taps()
    {
        var data = Directory.CreateTempSubdirectory("kelp-uploads-").FullName;
        var renderer = new UploadRecorder(new HeadlessRenderer(1280, 720));
        try
        {
            var platform = new DesktopPlatformServices(1280, 720, data, "en") { LaunchBrowser = false };
            var world = new World(new EngineDevices(renderer, new ScriptedInput(), platform, new SilentAudioDevice()));
            // Declared outside the inner try so that the finally can reach it; it stays null when
            // Start throws, hence the conditional dispose.
            GameRun? run = null;
            try
            {
                run = GameRun.Start(world, new GameRunOptions { ContentDirectory = Content.Directory, SimulatorSeed = 1, CheckContent = false });
                Play(world);
            }
            finally
            {
                // The run goes after its world.
                world.Dispose();
                run?.Dispose();
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        void Play(World world)
        {
            var frames = 0;
            // -1 means the panel never took taps. After 3600 frames of 1/60 s, one simulated
            // minute, the loop gives up and the comparison with 0 fails instead of passing by
            // default.
            var beforeTaps = -1;
            while (frames++ < 3600)
            {
                // Counted before the frame, because the frame that opens the panel to taps may add
                // requests of its own.
                var asked = renderer.Asked.Count;
                world.Frame(1f / 60f);
                if (StartMarks.LoadingAcceptsTap())
                {
                    // The frame the panel takes taps ends by handing the held pages on.
                    beforeTaps = asked;
                    break;
                }
            }

            Assert.Equal(0, beforeTaps);
            Assert.NotEmpty(renderer.Asked);
            Assert.Contains(renderer.Asked, page => page.Name.StartsWith("Atlas UI", StringComparison.Ordinal));
        }
    }

    /// <summary>A renderer without pixels that notes the textures asked to be uploaded ahead.</summary>
    private sealed class UploadRecorder(HeadlessRenderer inner) : IRenderer
    {
        public List<Texture2D> Asked { get; } = [];

        public int Width => inner.Width;

        public int Height => inner.Height;

        /// <summary>
        /// Notes the request without forwarding it, so the same texture asked for twice is listed
        /// twice.
        /// </summary>
        public void UploadAhead(Texture2D texture) => Asked.Add(texture);

        public void BeginFrame(Color clear) => inner.BeginFrame(clear);

        public void Clear(RectF region, Color color) => inner.Clear(region, color);

        public void DrawSprite(in SpriteDrawCommand command) => inner.DrawSprite(command);

        public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vertex2D> vertices, Material? material) => inner.DrawTriangles(texture, vertices, material);

        public void DrawText(in TextDrawCommand command) => inner.DrawText(command);

        public Vector2 MeasureText(FontFace font, string text, float size, float spacing) => inner.MeasureText(font, text, size, spacing);

        public void PushClip(RectF region) => inner.PushClip(region);

        public void PopClip() => inner.PopClip();

        public void EndFrame() => inner.EndFrame();

        public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
    }
}
