using Kelp.Composition;
using Kelp.Composition.Autoplay;
using Kelp.Engine.Core;
using Kelp.Engine.Particles;
using Kelp.Engine.Scenes;

namespace Kelp.LevelKit.Tests;

/// <summary>The kit's effects compiled and played: particles that start at their beat and run as long as they are told.</summary>
public sealed class EffectsPlayTests : IDisposable
{
    private readonly KitFixture _kit = new();
    private readonly string _data = Directory.CreateTempSubdirectory("kelp-kit-fx-").FullName;
    private readonly PropGroupFinder _groups = new();
    private readonly HeadlessGameRun _run;

    public EffectsPlayTests()
    {
        _kit.Write(EffectsLevel.Number, EffectsLevel.Source);
        var error = new StringWriter();
        Assert.True(KitCommand.Run(["build", "--content", _kit.Content], TextWriter.Null, error) == 0, error.ToString());
        _run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = _kit.Content, SimulatorSeed = 1 }, dataDirectory: _data);
        Assert.True(_run.ContinueToMain(), "the main scene did not come");
    }

    private Scene Scene => _run.World.Scenes.ActiveScene;

    [Fact]
    public void A_burst_starts_at_its_beat_over_its_actor_and_a_loop_and_the_snow_run_while_the_player_chooses()
    {
        _run.Game.LoadLevelScene("Level92");
        Assert.True(_run.RunUntil(() => _run.ActiveScene == "Level92", 30), "the level did not load");
        Assert.True(_run.RunUntil(() => !_run.InputBanned && _groups.Grown(Scene, 0) is not null, 30), "the cards did not come");

        var snow = Emitter("Part0/Snow");
        var chimney = Emitter("Part0/Intro/Chimney");
        Assert.True(snow.IsEmitting && snow.ParticleCount > 0, "no snow falls");
        Assert.True(chimney.IsEmitting && chimney.ParticleCount > 0, "the looping smoke stopped before the choice");

        var sparkles = Find("Part0/r0_newspaper/Sparkles");
        _run.Tap(Find("Part0/Props/Newspaper"));
        _run.RunSeconds(0.9);
        Assert.False(sparkles.ActiveInHierarchy, "the burst came before its beat");

        _run.RunSeconds(0.6);
        Assert.True(sparkles.ActiveInHierarchy, "the burst did not come at its beat");
        var burst = sparkles.GetComponent<ParticleEmitter>()!;
        Assert.InRange(burst.ParticleCount, 1, 30);
        var hero = Find("Part0/r0_newspaper/Hero").Transform.Position;
        Assert.Equal(hero.X, sparkles.Transform.Position.X, 2);
        Assert.Equal(hero.Y + 1f, sparkles.Transform.Position.Y, 2);
    }

    public void Dispose()
    {
        _run.Dispose();
        _kit.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private SceneObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException("no " + path);

    private ParticleEmitter Emitter(string path) => Find(path).GetComponent<ParticleEmitter>() ?? throw new InvalidOperationException("no emitter on " + path);
}
