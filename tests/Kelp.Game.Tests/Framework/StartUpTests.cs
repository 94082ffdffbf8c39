/*
 * Boots the game from content files to the loading scene and checks both the full sequence and its
 * stop when a required asset is missing. Boot starts a HeadlessGameRun on a content folder and a
 * temporary data folder; the tests then advance the host and look at the scene, the log, the
 * reported failures and the save file. The save file serves as the sign of how far start-up got.
 */
using Kelp.Composition;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Framework;

/// <summary>The real start-up sequence on the headless host, with the game's own content.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class StartUpTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly string _data = Directory.CreateTempSubdirectory("kelp-startup-").FullName;
    /// <summary>
    /// Stays null until Boot is called, so Dispose allows for a test that failed earlier, while
    /// Failures must only be read after Boot.
    /// </summary>
    private HeadlessGameRun? _run;

    private IReadOnlyList<string> Failures => _run!.Run.StartUpFailures;

    public void Dispose()
    {
        // The run ends before its data folder is deleted, since it may still be using files there.
        _run?.Dispose();
        _log.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void Boots_into_the_loading_scene_with_canvas_save_music_and_tables()
    {
        var host = Boot(RepositoryContent());

        // The wait ends as soon as the save file exists; two more frames follow before the results
        // are checked.
        Assert.True(host.RunUntil(() => File.Exists(Path.Combine(_data, KConst.O_DataFilePath)), maxSeconds: 10));
        host.RunFrames(2);

        Assert.Empty(Failures);
        Assert.Equal(KConst.S_SceneLoading, host.World.Scenes.ActiveScene.Name);
        var canvas = KGameInit.Instance.UICanvas;
        Assert.NotNull(canvas);
        Assert.NotNull(canvas.GetComponent<KUICanvas>());
        Assert.Same(host.World.Scenes.PersistentScene, canvas.SceneObject.Scene);
        Assert.Equal(1f, KGameInit.Instance.MatchWidthOrHeight);
        Assert.True(host.Audio.IsPlaying("t482bgm"));
        Assert.True(LevelVoCfgMgr.Instance.Has("s1"));
        foreach (var step in new[] { "root object made", "configuration asset", "screen adaptation", "UI canvas", "reading the save", "starting the music" })
        {
            Assert.True(_log.Mentions("Start-up: ") && _log.Mentions(step), step);
        }
    }

    [Theory]
    [InlineData("ScriptableObjects/KGameConfig.json", "\"KGameConfig\"")]
    [InlineData("UIPanels/KUICanvas.json", "\"UIPanels/KUICanvas\"")]
    public void A_missing_required_asset_stops_start_up_naming_it(string removed, string named)
    {
        var content = CopyOfStartUpContent();
        File.Delete(Path.Combine(content, removed));

        var host = Boot(content);
        host.AdvanceSeconds(3);

        // Exactly one failure is expected: start-up stops at the missing asset and does not go on
        // to collect follow-up errors. The absent save file confirms that the later steps did not
        // run.
        var failure = Assert.Single(Failures);
        Assert.Contains(named, failure);
        Assert.True(_log.Has(LogLevel.Error, "Start-up stopped", named));
        Assert.False(File.Exists(Path.Combine(_data, KConst.O_DataFilePath)));
    }

    /// <summary>The game's own start-up through the composition, with the built-in settings whatever the environment says.</summary>
    private HeadlessHost Boot(string content)
    {
        _run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = content, SimulatorSeed = 1, Environment = static _ => null }, dataDirectory: _data);
        return _run.Host;
    }

    private static string RepositoryContent() => Repository.Content;

    /// <summary>Only what start-up itself reads, so a test can take one piece away.</summary>
    private string CopyOfStartUpContent()
    {
        var source = RepositoryContent();
        // The copy lies inside the data folder, so Dispose removes it together with the rest.
        var target = Path.Combine(_data, "content");
        // A new asset that start-up comes to require must be added to this list, or the
        // missing-asset tests will stop at that one instead of the file they removed.
        foreach (var relative in new[] { "Scenes/02_Loading.json", "ScriptableObjects/KGameConfig.json", "UIPanels/KUICanvas.json", "AudioClips/t482bgm.wav" })
        {
            var to = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(source, relative), to);
        }

        return target;
    }
}
