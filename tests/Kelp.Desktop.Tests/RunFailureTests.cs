/*
 * Provokes failures in private copies of the content or with unusable arguments, then checks both
 * the message and the exit code. Most tests call Boot.Run or AutoplayCommand.Run in this process;
 * the first also steps a headless run frame by frame to read the text it draws. ContentWithout
 * supplies the copies, so the content beside the test assembly is never altered.
 */
using Kelp.Composition;

namespace Kelp.Desktop.Tests;

/// <summary>Runs that cannot go on (broken content, a scene that does not exist) say why and end with a failure code.</summary>
public sealed class RunFailureTests : IDisposable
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
            // The failure is recorded first; one more frame lets the renderer draw the text that
            // is read next.
            run.RunFrames(1);
            var texts = run.Host.Renderer.LastFrame.Where(r => r.Text is not null).Select(r => r.Text!).ToList();
            Assert.Contains("The game could not start.", texts);
            Assert.Contains(texts, t => t.Contains("\"KGameConfig\"", StringComparison.Ordinal));
        }

        // This second run gets a data folder of its own, so nothing saved by the first can affect
        // it.
        var options = new GameOptions { Headless = true, Frames = 6000, ContentDirectory = content, DataDirectory = Path.Combine(_folder, "data2") };
        Assert.Equal(1, Boot.Run(options, new KelpGameEntry()));
    }

    /// <summary>
    /// Covers an unknown name, a path leading out of the content, and a path whose last part is a
    /// listed scene. The third shows that scenes are matched by listed name, not by path.
    /// </summary>
    [Theory]
    [InlineData("NoSuchScene")]
    [InlineData("../../../etc/passwd")]
    [InlineData("Scenes/EngineDemo")]
    public void A_scene_that_is_not_in_the_content_list_is_refused_by_name(string name)
    {
        var entry = new ContentSceneEntry(name);
        var options = new GameOptions { Headless = true, Frames = 5, Scene = name, DataDirectory = Path.Combine(_folder, "data") };

        Assert.Equal(1, Boot.Run(options, entry));
        Assert.Contains($"no scene named '{name}'", entry.StartUpFailure, StringComparison.Ordinal);
        Assert.Contains("EngineDemo", entry.StartUpFailure, StringComparison.Ordinal);
    }

    [Fact]
    public void Autoplay_reports_a_level_it_cannot_play_and_goes_on_with_the_next()
    {
        // Null removes nothing: the test needs a complete copy in which it can damage a single
        // level.
        var content = ContentWithout(null);
        var level1 = Path.Combine(content, "Scenes", "Level1.json");
        var json = File.ReadAllText(level1);
        var newspaper = json.IndexOf("\"Newspaper\"", StringComparison.Ordinal);
        // The search starts at the newspaper, so the first collider after that name is replaced
        // and colliders earlier in the level stay intact.
        var collider = json.IndexOf("\"BoxCollider2D\"", newspaper, StringComparison.Ordinal);
        File.WriteAllText(level1, json[..collider] + "\"NoSuchCollider\"" + json[(collider + "\"BoxCollider2D\"".Length)..]);
        var output = new StringWriter();
        var previous = Console.Out;
        // Console.Out is shared by the whole process, so the finally block must put the previous
        // writer back even when the run throws.
        Console.SetOut(output);
        int code;
        try
        {
            code = AutoplayCommand.Run(new GameOptions { Headless = true, Autoplay = true, ContentDirectory = content, DataDirectory = Path.Combine(_folder, "autoplay") });
        }
        finally
        {
            Console.SetOut(previous);
        }

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Level1: ", lines[0]);
        Assert.Contains("FAILED: Cannot tap 'Part0/Props/Newspaper'", lines[0], StringComparison.Ordinal);
        // A win reported for Level12 shows that the run went on past the damaged level, while the
        // exit code still reports the failure.
        Assert.Contains(lines, l => l.StartsWith("Level12: ", StringComparison.Ordinal) && l.Contains(", won,", StringComparison.Ordinal));
        Assert.Equal(1, code);
    }

    [Theory]
    [InlineData("/dev/null")]
    [InlineData("/proc/kelp-save")]
    [InlineData("/dev/null/inside")]
    [InlineData("long")]
    public void A_data_folder_that_cannot_hold_the_save_is_named_with_its_reason_and_exits_1(string folder)
    {
        // Attribute arguments must be constants, so the word stands for a path built here: 5 +
        // 5000 = 5005 characters, beyond the usual Linux limits for a path and for one name.
        if (folder == "long")
        {
            folder = "/tmp/" + new string('k', 5000);
        }

        var problem = DataFolderCheck.FindProblem(folder);

        Assert.NotNull(problem);
        // Only the first 40 characters are required, so the message may shorten a long path; a
        // short one such as /dev/null must appear whole.
        Assert.Contains(folder[..Math.Min(folder.Length, 40)], problem, StringComparison.Ordinal);
        Assert.Contains("--data-dir", problem, StringComparison.Ordinal);
        Assert.Equal(1, Boot.Run(new GameOptions { Headless = true, Frames = 1, DataDirectory = folder }, new KelpGameEntry()));
        // The counter-example: nested folders that do not exist yet are accepted, and null means
        // no problem.
        Assert.Null(DataFolderCheck.FindProblem(Path.Combine(_folder, "fine", "nested")));
    }

    /// <summary>
    /// Copies the content tree into the temporary folder and deletes one file, given relative to
    /// the content root. Call it once per test: File.Copy throws when the target exists. xUnit
    /// creates a new instance, and so a new folder, for each test case.
    /// </summary>
    private string ContentWithout(string? removed)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        var to = Path.Combine(_folder, "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        if (removed is not null)
        {
            File.Delete(Path.Combine(to, removed));
        }

        return to;
    }
}
