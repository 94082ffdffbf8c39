using System.Numerics;
using System.Text.Json;
using Kelp.Composition;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.UI;
using Kelp.NativeSim;

namespace Kelp.Game.Tests.Play.Channel;

/// <summary>The real game on the simulated SDK of a given store channel, from a fresh save to the start panel.</summary>
public sealed class ChannelPlay : IDisposable
{
    private ChannelPlay(HeadlessGameRun run) => Run = run;

    public HeadlessGameRun Run { get; }

    public NativeSimulator Sim => Run.Run.Simulator!;

    /// <summary>Addresses handed to the system browser (recorded only: the headless host never launches it).</summary>
    public IReadOnlyList<string> OpenedUrls => Run.Host.Platform.OpenedUrls;

    public Panel_Start Start => Run.Shown<Panel_Start>(KConst.U_StartUI)!;

    public static ChannelPlay ToMain(string? channel = null, string language = "en")
    {
        var data = Directory.CreateTempSubdirectory("kelp-channel-play-").FullName;
        var run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = Kelp.Testing.Repository.Content, SimulatorSeed = 1, Channel = channel }, dataDirectory: data, language: language);
        var play = new ChannelPlay(run);
        Assert.True(run.ContinueToMain(), "the game did not reach the main scene");
        Assert.True(run.RunUntil(() => run.Shown<Panel_Start>(KConst.U_StartUI) is not null && !run.InputBanned, 10), "the start panel did not show");
        return play;
    }

    /// <summary>The rating address that channel's table gives row 1.</summary>
    public static string ConfiguredRateUrl(string table)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Kelp.Testing.Repository.Content, "TextAsset", "Configs", table + ".json")));
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            if (row.GetProperty("ID").GetInt32() == 1)
            {
                return row.GetProperty("Others").GetProperty("Key1").GetString()!;
            }
        }

        throw new InvalidOperationException($"{table} has no row 1");
    }

    /// <summary>Taps the gear and waits until the settings panel has grown in and takes taps.</summary>
    public Panel_Setup OpenSettings()
    {
        TapWhenSettled(Start.setupBtn!);
        Panel_Setup? setup = null;
        Assert.True(Run.RunUntil(() => (setup = Run.Shown<Panel_Setup>(KConst.U_SetupUI)) is not null && !Run.InputBanned, 10), "the settings panel did not open");
        Run.RunSeconds(1);
        return setup!;
    }

    /// <summary>An object of the shown settings panel by its path under the panel.</summary>
    public SceneObject SetupObject(string path) =>
        Run.Shown<Panel_Setup>(KConst.U_SetupUI)!.SceneObject.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no '{path}' on the settings panel");

    /// <summary>Taps a control once it stands still where the screen shows it.</summary>
    public void TapWhenSettled(Component target) => TapWhenSettled(target.SceneObject);

    public void TapWhenSettled(SceneObject target)
    {
        Assert.True(Run.RunUntilSettled(target), $"{target.Name} did not come to rest for a tap");
        Run.Tap(target);
        Run.RunFrames(3);
    }

    /// <summary>Presses a button of the dialog on top, where the overlay draws it.</summary>
    public void PressDialog(SimDialog dialog, bool submit)
    {
        Run.TapAt(Sim.Overlay.DialogButtonRect(dialog, submit).Center);
        Run.RunFrames(3);
    }

    public void Dispose() => Run.Dispose();
}
