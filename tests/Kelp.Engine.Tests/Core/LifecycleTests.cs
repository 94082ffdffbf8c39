using Kelp.Engine.Core;
using Kelp.Engine.Hosting;

namespace Kelp.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = [];

    public LifecycleTests() => Recorder.Calls = _calls;

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        public static List<string>? Calls;
        public string Label = "r";

        private void Add(string what) => Calls?.Add($"{Label}.{what}");

        protected internal override void OnCreated() => Add("created");

        protected internal override void OnEnabled() => Add("enabled");

        protected internal override void OnStart() => Add("start");

        protected internal override void OnUpdate(float deltaTime) => Add("update");

        protected internal override void OnDisabled() => Add("disabled");

        protected internal override void OnDestroyed() => Add("destroyed");
    }

    private Recorder AddRecorder(SceneObject obj, string label)
    {
        var detached = SceneObject.CreateDetached("tmp");
        detached.AddComponent<Recorder>().Label = label;
        var copy = SceneObject.Instantiate(detached, obj.Transform);
        return copy.GetComponent<Recorder>()!;
    }

    [Fact]
    public void HooksRunInOrderFromCreationToDestruction()
    {
        var obj = new SceneObject("a");
        var holder = SceneObject.CreateDetached("holder");
        holder.AddComponent<Recorder>();
        Assert.Empty(_calls); // a detached template runs nothing
        holder.Transform.SetParent(obj.Transform);
        Assert.Equal(["r.created", "r.enabled"], _calls);

        _host.RunFrame();
        Assert.Equal(["r.created", "r.enabled", "r.start", "r.update"], _calls);

        _calls.Clear();
        obj.SetActive(false);
        _host.RunFrame();
        obj.SetActive(true);
        Assert.Equal(["r.disabled", "r.enabled"], _calls);

        _calls.Clear();
        SceneObject.Destroy(obj);
        Assert.False(holder.IsDestroyed); // only at the end of the frame
        _host.RunFrame();
        Assert.Equal(["r.update", "r.disabled", "r.destroyed"], _calls);
        Assert.True(holder.IsDestroyed);
        Assert.DoesNotContain(obj, _host.World.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void StartWaitsUntilEnabledAndRunsOnce()
    {
        var obj = new SceneObject("a");
        var rec = AddRecorder(obj, "x");
        rec.Enabled = false;
        _calls.Clear();
        _host.RunFrames(2);
        Assert.Empty(_calls);
        rec.Enabled = true;
        _host.RunFrames(2);
        Assert.Equal(["x.enabled", "x.start", "x.update", "x.update"], _calls);
    }

    [Fact]
    public void InactiveParentKeepsChildrenDormantUntilActivated()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        AddRecorder(parent, "c");
        Assert.Empty(_calls);
        parent.SetActive(true);
        Assert.Equal(["c.created", "c.enabled"], _calls);
    }

    [Fact]
    public void DelayedDestroyHappensAfterTheDelay()
    {
        var obj = new SceneObject("a");
        AddRecorder(obj, "d");
        SceneObject.Destroy(obj, 0.5f);
        _host.AdvanceSeconds(0.45);
        Assert.False(obj.IsDestroyed);
        _host.AdvanceSeconds(0.1);
        Assert.True(obj.IsDestroyed);
    }
}
