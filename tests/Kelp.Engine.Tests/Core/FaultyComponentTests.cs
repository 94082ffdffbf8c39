/*
 * Makes components throw from their lifecycle hooks and checks that the engine logs the error with
 * the object's path while neighbouring components carry on. Faulty fails while being switched on
 * and must end up disabled; FaultyOnLeaving fails while its tree is being destroyed, which must
 * still complete. Counting is the healthy neighbour whose update count and destroyed flag show
 * that work continued.
 */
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
        // The child starts detached because AddComponent on a live object runs the hooks at once,
        // before FailInCreated could be set. The hooks run when it is parented below, which is
        // also why the logged path is already Room/Lamp.
        var child = SceneObject.CreateDetached("Lamp");
        var faulty = child.AddComponent<Faulty>();
        faulty.FailInCreated = failInCreated;
        var healthy = child.AddComponent<Counting>();

        child.Transform.SetParent(parent.Transform);
        _host.RunFrames(3);

        Assert.False(faulty.Enabled);
        Assert.Equal(0, faulty.Updates);
        // The healthy component was added after the faulty one and still gets an update in each of
        // the 3 frames.
        Assert.Equal(3, healthy.Updates);
        Assert.True(_log.Has(LogLevel.Error, failInCreated ? "OnCreated" : "OnEnabled", "Room/Lamp", "switched off"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throwing_leaving_hook_is_reported_and_the_rest_still_goes(bool failInDisabled)
    {
        var room = new SceneObject("Room");
        var lamp = new SceneObject("Lamp");
        lamp.Transform.SetParent(room.Transform);
        // The flag can be set after adding, since this type throws only from its leaving hooks.
        var faulty = lamp.AddComponent<FaultyOnLeaving>();
        faulty.FailInDisabled = failInDisabled;
        var chair = new SceneObject("Chair");
        chair.Transform.SetParent(room.Transform);
        var after = chair.AddComponent<Counting>();
        _host.RunFrames(1);

        // Destruction waits for the end of the frame, so the results are read after another
        // RunFrames.
        SceneObject.Destroy(room);
        _host.RunFrames(1);

        Assert.True(room.IsDestroyed);
        // Chair comes after Lamp under the same parent, so its hook shows that the failure did not
        // cut the walk short.
        Assert.True(after.Destroyed);
        Assert.True(_log.Has(LogLevel.Error, failInDisabled ? "OnDisabled" : "OnDestroyed", "Room/Lamp", "failed"));
    }

    private sealed class FaultyOnLeaving : Component
    {
        public bool FailInDisabled { get; set; }

        protected internal override void OnDisabled()
        {
            if (FailInDisabled)
            {
                throw new InvalidOperationException("broken on disabling");
            }
        }

        protected internal override void OnDestroyed() => throw new InvalidOperationException("broken on destroying");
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

        /// <summary>
        /// Throws exactly when OnCreated does not, so each theory case has one failing hook and the
        /// log names that one.
        /// </summary>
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

        public bool Destroyed { get; private set; }

        protected internal override void OnUpdate(float delta) => Updates++;

        protected internal override void OnDestroyed() => Destroyed = true;
    }
}
