using Kelp.Engine.Core;
using Kelp.Engine.Hosting;

namespace Kelp.Engine.Tests.Core;

/// <summary>A component that throws while it is switched on is reported and left off; its neighbours go on.</summary>
public sealed class FaultyComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throwing_creation_or_enabling_hook_switches_only_that_component_off(bool failInCreated)
    {
        var parent = new SceneObject("Room");
        var child = SceneObject.CreateDetached("Lamp");
        var faulty = child.AddComponent<Faulty>();
        faulty.FailInCreated = failInCreated;
        var healthy = child.AddComponent<Counting>();

        child.Transform.SetParent(parent.Transform);
        _host.RunFrames(3);

        Assert.False(faulty.Enabled);
        Assert.Equal(0, faulty.Updates);
        Assert.Equal(3, healthy.Updates);
        Assert.True(_log.Has(LogLevel.Error, failInCreated ? "OnCreated" : "OnEnabled", "Room/Lamp", "switched off"));
    }

    private sealed class Faulty : Component
    {
        public bool FailInCreated { get; set; }

        public int Updates { get; private set; }

        protected internal override void OnCreated()
        {
            if (FailInCreated)
            {
                throw new InvalidOperationException("broken on creation");
            }
        }

        protected internal override void OnEnabled()
        {
            if (!FailInCreated)
            {
                throw new InvalidOperationException("broken on enabling");
            }
        }

        protected internal override void OnUpdate(float delta) => Updates++;
    }

    private sealed class Counting : Component
    {
        public int Updates { get; private set; }

        protected internal override void OnUpdate(float delta) => Updates++;
    }
}
