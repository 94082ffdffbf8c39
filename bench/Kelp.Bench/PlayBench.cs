using System.Diagnostics;
using System.Globalization;
using Kelp.Composition;
using Kelp.Composition.Autoplay;
using Kelp.Engine.Core;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Bench;

/// <summary>Level play on the headless host: how long a level scene switch takes, and how fast the autoplay runs.</summary>
internal static class PlayBench
{
    /// <summary>Each level of the table entered from the one before, as the win panel's Next does (the panel names the next level ahead): the wall time of the frames until the new scene is active.</summary>
    public static void LevelSwitch(Figures figures, string content)
    {
        Log.ToConsole = false;
        using var game = new HeadlessDriver(content);
        if (!game.Game.ContinueToMain())
        {
            figures.Add("level scene switch", "start-up never reached the main scene", "≤ 10 ms", false);
            return;
        }

        var kelp = KelpGame.Instance;
        var times = new List<double>();
        var collected = new List<string>();
        var clock = new Stopwatch();
        foreach (var row in LevelVoCfgMgr.Instance.LevelVoLists ?? [])
        {
            var path = row.Path ?? string.Empty;
            var before = game.World.Scenes.ActiveScene;
            kelp.LoadLevelScene(path);
            var (gen1, gen2) = (GC.CollectionCount(1), GC.CollectionCount(2));
            clock.Restart();
            var frames = 0;
            while (ReferenceEquals(game.World.Scenes.ActiveScene, before) && frames < 600)
            {
                game.Frame();
                frames++;
            }

            times.Add(clock.Elapsed.TotalMilliseconds);
            if (GC.CollectionCount(2) > gen2 || GC.CollectionCount(1) > gen1)
            {
                collected.Add($"{path} {(GC.CollectionCount(2) > gen2 ? "gen-2" : "gen-1")}");
            }

            // A moment in the level, as a player has before the next one, and the win panel's
            // naming of the next level ahead of its load.
            game.RunSeconds(1);
            kelp.PrefetchNextLevel();
            game.Frame();
        }

        Log.ToConsole = true;
        var median = Stats.Median(times);
        var max = times.Max();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless level scene switch over {times.Count} levels: median {median:0.0} ms, max {max:0.0} ms ({string.Join(", ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))}); collections during: {(collected.Count == 0 ? "none" : string.Join(", ", collected))}"));
        figures.Add("level scene switch (headless, median / max)", $"{Figures.Ms(median)} / {Figures.Ms(max)}", "≤ 10 ms", max <= 10);
    }

    /// <summary>The autoplay as --autoplay runs it (frames not drawn), at 1/60 s of game time a frame.</summary>
    public static void Autoplay(Figures figures, string content)
    {
        const float frameTime = 1f / 60f;
        var data = Directory.CreateTempSubdirectory("kelp-bench-autoplay-").FullName;
        Log.ToConsole = false;
        AutoPlayResult result;
        using (var run = HeadlessGameRun.Prepare(new GameRunOptions { ContentDirectory = content, SimulatorSeed = 1 }, dataDirectory: data))
        {
            run.World.DrawsFrames = false;
            var player = new AutoPlayer(run, TextWriter.Null);
            if (!player.Boot(out var failure))
            {
                figures.Add("headless autoplay", failure, "≥ 1,000x", false);
                return;
            }

            player.FrameTime = frameTime;
            result = player.Run();
        }

        Log.ToConsole = true;
        Directory.Delete(data, recursive: true);
        var won = result.Levels.Count(l => l.Won);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless autoplay: {won}/{result.Levels.Count} levels won, {result.GameSeconds:0.0} game s at {frameTime:0.0000} s a frame in {result.WallSeconds:0.000} wall s: {result.Ratio:0}x"));
        figures.Add("headless autoplay, game seconds at 1/60 s a frame ÷ wall", Figures.Times(result.Ratio), "≥ 1,000x", result.Succeeded && result.Ratio >= 1000);
    }
}
