using Kelp.Composition.Monkey;
using Kelp.Composition.Monkey.Invariants;
using Kelp.Engine.Core;
using Kelp.Game.Framework;
using Kelp.Game.UI;

namespace Kelp.Composition.Tests;

/// <summary>The random player on the real game: it catches a planted fault, replays a seed, and a short run keeps the rules.</summary>
public sealed class MonkeyPlayerTests
{
    [Fact]
    public void A_planted_coin_leak_is_caught_with_the_seed_the_frame_and_the_inputs()
    {
        var result = MonkeyPlayer.Play(new MonkeyOptions
        {
            ContentDirectory = Content.Directory,
            Seed = 1,
            Seconds = 20,
            Started = run =>
            {
                var leak = new SceneObject("CoinLeak");
                leak.AddComponent<CoinLeak>();
                run.World.Scenes.MarkPersistent(leak);
            },
        });

        var violation = Assert.IsType<MonkeyViolation>(result.Violation);
        Assert.Equal(new CoinLedger().Name, violation.Invariant);
        Assert.StartsWith($"coins +{CoinLeak.Coins} ", violation.Detail);

        // The leak pays on a tap's release, so the last input is the tap that let go in the frame.
        var last = result.Inputs[^1];
        Assert.Equal(MonkeyInputKind.Tap, last.Kind);
        Assert.Equal(violation.Frame, last.Frame + last.HoldFrames);

        var report = result.Report();
        Assert.Contains("seed 1", report);
        Assert.Contains($"frame {violation.Frame} ", report);
        Assert.Contains(violation.Invariant, report);
        Assert.Contains(last.ToString(), report);
        Assert.True(result.LastInputs().Count <= MonkeyResult.ReportedInputs);
    }

    [Fact]
    public void The_same_seed_plays_the_same_inputs_and_another_seed_does_not()
    {
        static string[] Inputs(int seed) => [.. MonkeyPlayer.Play(new MonkeyOptions
        {
            ContentDirectory = Content.Directory,
            Seed = seed,
            Seconds = 25,
            Invariants = static () => [],
        }).Inputs.Select(i => i.ToString())];

        var first = Inputs(4);
        var again = Inputs(4);
        var other = Inputs(5);

        Assert.True(first.Length > 50, $"only {first.Length} inputs");

        // Deliberate taps depend on what the game showed, so equal lists mean the game played the same too.
        Assert.Contains(first, i => i.EndsWith(": Play", StringComparison.Ordinal));
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void A_short_run_keeps_the_rules_the_game_keeps_today_and_sees_its_saves()
    {
        var seen = new Seen();
        var result = MonkeyPlayer.Play(new MonkeyOptions
        {
            ContentDirectory = Content.Directory,
            Seed = 2,
            Seconds = 30,

            // Keys under native views, the HUD's home key, the coin key under other panels and the quit
            // without asking are faults of today's game, left out here until they are fixed.
            Invariants = () => [new NoErrorLogged(), new SaveMatchesRecord(), new OneSceneLoadPerInput(), new InputBanIsShort(), new NotStuck(), seen],
        });

        Assert.True(result.Passed, result.Report());
        Assert.Contains(KConst.S_SceneMain, result.Stats.Scenes);
        Assert.Contains(result.Stats.Scenes, s => s.StartsWith("Level", StringComparison.Ordinal));
        Assert.True(seen.ComparedSaves > 0, "no frame compared a fresh save with the game's record");
        Assert.True(seen.SceneLoads > 0, "no scene load was seen asked for");
        Assert.True(seen.KeyPresses > 0, "no key was seen pressing a control");
    }

    /// <summary>A fault planted for the test: every tap released on the start panel pays coins from nowhere.</summary>
    private sealed class CoinLeak : Component
    {
        public const int Coins = 7;

        protected override void OnUpdate(float deltaTime)
        {
            if (World?.Input is { PrimaryReleased: true } && KelpGame.Exists && KelpGame.Instance.KUIManager.ShownView<Panel_Start>(KConst.U_StartUI) is not null)
            {
                KelpGame.Instance.KGameDataManager.AddCoins(Coins);
            }
        }
    }

    /// <summary>Counts what the observation points reported: saves read back and compared, scene loads asked for, keys on controls.</summary>
    private sealed class Seen : IMonkeyInvariant
    {
        public int ComparedSaves { get; private set; }

        public int SceneLoads { get; private set; }

        public int KeyPresses { get; private set; }

        public string Name => "counts what was observed";

        public string? Check(MonkeyFrame frame)
        {
            if (frame.Saves > 0 && frame.SaveFile == SaveFileState.Readable && frame.MemoryRecord is not null)
            {
                ComparedSaves++;
            }

            SceneLoads += frame.LoadsAsked.Count;
            KeyPresses += frame.KeyPresses.Count;
            return null;
        }
    }
}
