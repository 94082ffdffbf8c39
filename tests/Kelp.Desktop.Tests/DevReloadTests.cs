/*
 * Edits game content while a headless run is showing a level, presses F5 and checks that the level
 * shows the change. Each test works on its own copy of the content folder and starts the game in
 * development mode. It waits for the save data before loading a level, then rewrites one file. One
 * test looks for renamed scene objects, the other for the size and colour of a replaced sprite.
 * The constructor and Dispose bracket a log listener, whose messages the first test searches.
 */
using System.Numerics;
using Kelp.Composition;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Input;
using Kelp.Engine.Rendering;
using Kelp.Game.Framework;

namespace Kelp.Desktop.Tests;

/// <summary>F5 with --dev picks up an edited level file, or an edited level source compiled again, without restarting the game.</summary>
public sealed class DevReloadTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelp-devreload-").FullName;
    /// <summary>
    /// Written by the listener and read by the first test, in both places under a lock on the list
    /// itself.
    /// </summary>
    private readonly List<string> _log = [];
    /// <summary>
    /// Kept in a field because removal needs the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _listener;

    public DevReloadTests()
    {
        _listener = (_, message) =>
        {
            lock (_log)
            {
                _log.Add(message);
            }
        };
        Log.AddListener(_listener);
    }

    public void Dispose()
    {
        // The log is static and outlives this test, so a listener left behind would go on
        // collecting messages from later ones.
        Log.RemoveListener(_listener);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The columns are the level, its file, the text to find, its replacement, and the object's
    /// path before and after. The file's lower-case magnet appears in the scene as Magnet.
    /// </summary>
    [Theory]
    [InlineData("Level5", "Levels/Level5.yaml", "- name: magnet", "- name: horseshoe", "Part1/Props/Magnet", "Part1/Props/Horseshoe")]
    [InlineData("Level1", "Levels/Level1.yaml", "- name: umbrella", "- name: brolly", "Part0/Props/Umbrella", "Part0/Props/Brolly")]
    public void F5_reloads_the_running_level_from_its_changed_scene_or_level_source(string level, string file, string find, string replace, string before, string after)
    {
        var content = Path.Combine(_folder, "content");
        // The test overwrites content files, so it edits a copy and leaves the build output intact
        // for other tests.
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var options = new GameOptions { Headless = true, Dev = true, ContentDirectory = content, DataDirectory = Path.Combine(_folder, "data") };
        // Prepared but not yet started, so that the SaveDataReady handler is attached before the
        // event can be raised.
        using var run = HeadlessGameRun.Prepare(KelpGameEntry.RunOptions(options), dataDirectory: options.DataDirectory);
        var host = run.Host;
        Assert.NotNull(run.Run.Reload);
        var saveReady = false;
        KelpGame.Instance.SaveDataReady += () => saveReady = true;
        run.Run.Start();
        Assert.True(host.RunUntil(() => saveReady, 60));
        KelpGame.Instance.LoadLevelScene(level);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.Name == level, 10));
        Assert.NotNull(host.World.Scenes.ActiveScene.Find(before));

        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        // Replace returns the text unchanged when nothing matches, so this check separates an
        // outdated test case from a reload that did not work.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        host.PressKey(Key.F5);

        // No frames are run between the key press and these checks: the reloaded level must be in
        // place when PressKey returns.
        Assert.Equal(level, host.World.Scenes.ActiveScene.Name);
        Assert.NotNull(host.World.Scenes.ActiveScene.Find(after));
        Assert.Null(host.World.Scenes.ActiveScene.Find(before));
        lock (_log)
        {
            Assert.Contains(_log, line => line.StartsWith("Lint: ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void F5_shows_a_changed_image_of_the_running_level()
    {
        var content = Path.Combine(_folder, "content");
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var options = new GameOptions { Headless = true, Dev = true, ContentDirectory = content, DataDirectory = Path.Combine(_folder, "data") };
        using var run = HeadlessGameRun.Prepare(KelpGameEntry.RunOptions(options), dataDirectory: options.DataDirectory);
        var host = run.Host;
        var saveReady = false;
        KelpGame.Instance.SaveDataReady += () => saveReady = true;
        run.Run.Start();
        Assert.True(host.RunUntil(() => saveReady, 60));
        KelpGame.Instance.LoadLevelScene("Level1");
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.Name == "Level1", 10));
        // The shipped image must not already have the new size, or the later size check would
        // prove nothing.
        Assert.NotEqual(new Vector2(50, 30), Puddle(host).PixelSize);

        File.WriteAllText(Path.Combine(content, "Sprites", "lv1_puddle.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="50" height="30" viewBox="0 0 50 30"><rect width="50" height="30" fill="#ff0000"/></svg>""");
        host.PressKey(Key.F5);
        host.RunFrames(2);

        var puddle = Puddle(host);
        Assert.Equal(new Vector2(50, 30), puddle.PixelSize);
        var pixels = puddle.Texture.ReadPixels()!;
        // Finds the byte offset of the image's centre, 25 across and 15 down, at four bytes a
        // pixel. The sprite may be a region of a larger texture, so the region's corner is added:
        // at (10, 20) in a texture 256 wide this gives (35 * 256 + 35) * 4 = 35980.
        var at = ((((int)puddle.Region.Y + 15) * puddle.Texture.Width) + (int)puddle.Region.X + 25) * 4;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, pixels[at..(at + 4)]);
    }

    /// <summary>
    /// Searches inactive objects too and returns the first match. A missing sprite throws, so
    /// callers need no null check.
    /// </summary>
    private static Sprite Puddle(HeadlessHost host)
    {
        foreach (var root in host.World.Scenes.ActiveScene.RootObjects)
        {
            foreach (var renderer in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                if (renderer.Sprite is { Name: "lv1_puddle" } sprite)
                {
                    return sprite;
                }
            }
        }

        throw new Xunit.Sdk.XunitException("Level1 shows no lv1_puddle.");
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy without overwrite throws if the target exists, so the destination has to be
            // fresh.
            File.Copy(file, target);
        }
    }
}
