/*
 * Checks scene loading: when the switch happens, which hooks run and in what order, what survives
 * and what a failed load leaves behind. The constructor registers two working scenes and one that
 * throws while being built, and logs each change of active scene with its frame number. A load
 * requested through LoadScene takes effect during a frame and not in the call, so the tests
 * request first and run a frame afterwards. Hook calls are collected in a static list shared by
 * the recorders, which tests clear to drop the calls they are not interested in.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Scenes;
using Kelp.Engine.Tests.Core;

namespace Kelp.Engine.Tests.Scenes;

public sealed class SceneLoadTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _changes = [];

    public SceneLoadTests()
    {
        // The list is static and would otherwise still hold the calls of the previous test.
        HookRecorder.Calls.Clear();
        var source = new CodeSceneSource()
            .Add("Level1", scene => SceneObject.CreateIn(scene, "L1").AddComponent<HookRecorder>())
            .Add("Level2", scene => SceneObject.CreateIn(scene, "L2").AddComponent<HookRecorder>())
            .Add("Broken", _ => throw new InvalidDataException("bad field 'mKResultNode'"));
        Scenes.AddSource(source);
        // Yields entries such as Untitled->Level1@2, so one comparison covers the direction, the
        // number and the timing of the switches.
        Scenes.ActiveSceneChanged += (previous, next) => _changes.Add($"{previous.Name}->{next.Name}@{Frame}");
    }

    private SceneManager Scenes => _host.World.Scenes;

    private long Frame => _host.World.Time.Frame;

    public void Dispose() => _host.Dispose();

    /// <summary>Asks for a load from inside the next frame's update.</summary>
    private void RequestInNextFrame(Action<SceneManager> request)
    {
        var asker = new SceneObject("asker").AddComponent<HookRecorder>();
        asker.AtUpdate = _ => request(Scenes);
        _host.RunFrame();
    }

    [Fact]
    public void AnImmediateLoadSwitchesAtTheEndOfTheFrameItWasAskedIn()
    {
        var old = new SceneObject("Old").AddComponent<HookRecorder>();
        // One frame gets Old's creation and start hooks over with, so the list below begins with
        // its update.
        _host.RunFrame();
        HookRecorder.Calls.Clear();
        old.AtUpdate = _ =>
        {
            Assert.True(Scenes.LoadScene("Level1"));
            Assert.Equal("Untitled", Scenes.ActiveScene.Name); // not yet
        };

        _host.RunFrame();

        Assert.Equal("Level1", Scenes.ActiveScene.Name);
        Assert.Equal("Scenes/Level1.scene", Scenes.ActiveScene.Path);
        Assert.Equal(["Untitled->Level1@2"], _changes);
        // The old scene is torn down completely before the new one is built, all in frame 2, the
        // frame that asked.
        Assert.Equal(["Old.update", "Old.disabled", "Old.destroyed", "L1.created", "L1.enabled"], HookRecorder.Calls);

        _host.RunFrame();
        // The first five calls are those checked above. Start waits for the frame after the switch
        // and comes just before the first update.
        Assert.Equal(["L1.start", "L1.update"], HookRecorder.Calls[5..]);
    }

    [Fact]
    public void AnAsyncLoadCompletesOnTheMainThreadInALaterFrame()
    {
        SceneLoadOperation? operation = null;
        var completions = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        RequestInNextFrame(s =>
        {
            operation = s.LoadSceneAsync("Level1");
            operation.Completed += op => completions.Add(
                $"{op.Scene?.Name}@{Frame} active={Scenes.ActiveScene.Name} main={Environment.CurrentManagedThreadId == mainThread}");
        });

        // The request was made during frame 1, and that frame has already ended without completing
        // it.
        Assert.False(operation!.IsDone);
        Assert.Equal("Untitled", Scenes.ActiveScene.Name);

        // Completion is seen in frame 2. The recorded text shows that the new scene was already
        // active when the handler ran, and that it ran on the test's own thread.
        _host.RunFrame();

        Assert.True(operation.IsDone);
        Assert.True(operation.Succeeded);
        Assert.Equal(["Level1@2 active=Level1 main=True"], completions);
        Assert.Equal(["Untitled->Level1@2"], _changes);

        // A handler added after completion runs at once.
        operation.Completed += _ => completions.Add("late");
        Assert.Equal("late", completions[^1]);
    }

    [Fact]
    public void PersistentObjectsSurviveLoadsAndKeepRunning()
    {
        var kept = new SceneObject("Kept") { Tag = "GameController" };
        kept.AddComponent<HookRecorder>();
        var child = new SceneObject("KeptChild");
        child.Transform.SetParent(kept.Transform);
        // Only the parent is marked; the child goes along with it, as the path lookup at the end
        // confirms.
        Scenes.MarkPersistent(kept);
        new SceneObject("Dropped").AddComponent<HookRecorder>();

        Scenes.LoadScene("Level1");
        _host.RunFrame();
        Scenes.LoadScene("Level2");
        _host.RunFrame();
        HookRecorder.Calls.Clear();
        _host.RunFrame();

        // Starts run before updates, so L2.start comes first; among the updates the persistent
        // object precedes the scene's own.
        Assert.Equal(["L2.start", "Kept.update", "L2.update"], HookRecorder.Calls);
        Assert.Same(kept, Scenes.FindWithTag("GameController"));
        Assert.Same(child, Scenes.Find("Kept/KeptChild"));
        Assert.Null(Scenes.Find("Dropped"));
        Assert.Equal(["Untitled->Level1@1", "Level1->Level2@2"], _changes);
    }

    /// <summary>
    /// Each failure is tried through both ways of loading. The log entry must name the requested
    /// scene, the cause and the scene that stays active.
    /// </summary>
    [Theory]
    [InlineData(false, "Nowhere", "does not exist")]
    [InlineData(true, "Nowhere", "does not exist")]
    [InlineData(false, "Broken", "bad field 'mKResultNode'")]
    [InlineData(true, "Broken", "bad field 'mKResultNode'")]
    public void AMissingOrBrokenSceneIsReportedAndTheCurrentSceneKeepsRunning(bool async, string name, string message)
    {
        using var log = new LogCapture();
        // Loads a working scene first, so there is something to fall back on. Its start hook is
        // still to come when the list is cleared, which is why L1.start appears in the expected
        // calls.
        Scenes.LoadScene("Level1");
        _host.RunFrame();
        HookRecorder.Calls.Clear();
        _changes.Clear();

        SceneLoadOperation? operation = null;
        if (async)
        {
            operation = Scenes.LoadSceneAsync(name);
        }
        else
        {
            // A name that exists is accepted; its failure to build shows at the switch.
            Assert.Equal(name == "Broken", Scenes.LoadScene(name));
        }

        _host.RunFrames(3);

        Assert.Equal("Level1", Scenes.ActiveScene.Name);
        // One start and three updates in three frames: the scene was neither restarted nor paused
        // by the failure.
        Assert.Equal(["L1.start", "L1.update", "L1.update", "L1.update"], HookRecorder.Calls);
        Assert.Empty(_changes);
        Assert.True(log.Has(LogLevel.Error, name, message, "Level1"));
        if (operation is not null)
        {
            Assert.True(operation.IsDone);
            Assert.False(operation.Succeeded);
            Assert.Null(operation.Scene);
        }
    }

    [Fact]
    public void ObjectsMadeWhileTheOldSceneIsTornDownDoNotLinger()
    {
        // Old creates another object while it is being destroyed, at a moment when the old scene
        // is going away and the new one is not yet there.
        var old = new SceneObject("Old").AddComponent<SpawnsOnDestroy>();
        _host.RunFrame();
        var previous = Scenes.ActiveScene;

        Scenes.LoadScene("Level1");
        _host.RunFrame();

        Assert.Empty(previous.RootObjects);
        Assert.Null(Scenes.Find("Spark"));
        // Accepts either outcome, destroyed or detached from any scene, as long as the object is
        // not left in use.
        Assert.True(old.Spawned!.IsDestroyed || old.Spawned.Scene is null);
    }

    private sealed class SpawnsOnDestroy : Component
    {
        public SceneObject? Spawned { get; private set; }

        protected internal override void OnDestroyed() => Spawned = new SceneObject("Spark");
    }
}
