/*
 * Removes one required asset from a copy of the content and starts the game on it twice: once
 * stepped by the test to read the drawn text, once through Boot.Run to get the exit code. Both
 * runs share the damaged copy but use separate data folders.
 */
using Kelp.Composition;

namespace Kelp.Desktop.Tests;

/// <summary>A start-up that cannot go on says why on screen and ends the program with a failure code.</summary>
public sealed class StartUpFailureTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelp-startfail-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Without_its_configuration_asset_the_game_shows_the_reason_and_the_headless_program_exits_1()
    {
        var content = ContentWithout(Path.Combine("ScriptableObjects", "KGameConfig.json"));

        using (var run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = content }, dataDirectory: Path.Combine(_folder, "data")))
        {
            Assert.True(run.RunUntil(() => run.Run.StartUpFailures.Count > 0, 10));
            // StartUpFailures fills before the text is necessarily drawn, so another frame is run
            // before LastFrame is read.
            run.RunFrames(1);
            var texts = run.Host.Renderer.LastFrame.Where(r => r.Text is not null).Select(r => r.Text!).ToList();
            Assert.Contains("The game could not start.", texts);
            Assert.Contains(texts, t => t.Contains("\"KGameConfig\"", StringComparison.Ordinal));
        }

        var options = new GameOptions { Headless = true, Frames = 6000, ContentDirectory = content, DataDirectory = Path.Combine(_folder, "data2") };
        Assert.Equal(1, Boot.Run(options, new KelpGameEntry()));
    }

    /// <summary>
    /// Returns the root of the copy; the path to remove is relative to it.
    /// </summary>
    private string ContentWithout(string removed)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        var to = Path.Combine(_folder, "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        // File.Delete is silent when the file is absent, so a misspelt name would leave the
        // content complete and the test would fail later, waiting for a failure.
        File.Delete(Path.Combine(to, removed));
        return to;
    }
}
