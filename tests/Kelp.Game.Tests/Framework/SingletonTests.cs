/*
 * Checks that Singleton creates its instance on first access, retries after a failed creation and
 * makes one object when threads compete. Each test has its own nested type, because the instance
 * and the counters are static and last as long as the process.
 */
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Framework;

public sealed class SingletonTests
{
    public sealed class FailsOnce : Singleton<FailsOnce>
    {
        public static int Attempts;

        public FailsOnce()
        {
            if (Interlocked.Increment(ref Attempts) == 1)
            {
                throw new InvalidOperationException("first creation fails");
            }
        }
    }

    public sealed class Shared : Singleton<Shared>
    {
        public static readonly ManualResetEventSlim Inside = new();
        public static readonly ManualResetEventSlim MayFinish = new();
        public static int Created;

        public Shared()
        {
            Interlocked.Increment(ref Created);

            // The first creator stays inside until every other thread has asked.
            Inside.Set();
            MayFinish.Wait(TimeSpan.FromSeconds(30));
        }
    }

    [Fact]
    public void A_failing_creator_propagates_and_the_next_access_tries_again()
    {
        // The constructor's own exception must reach the caller unwrapped, and the failure must
        // not be remembered: the next access runs the constructor a second time, and the third
        // reuses that object.
        Assert.Throws<InvalidOperationException>(() => FailsOnce.Instance);

        var instance = FailsOnce.Instance;

        Assert.Same(instance, FailsOnce.Instance);
        Assert.Equal(2, FailsOnce.Attempts);
    }

    [Fact]
    public void Threads_asking_at_once_get_one_instance()
    {
        var seen = new Shared[8];
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() => seen[i] = Shared.Instance)).ToList();

        threads[0].Start();
        // The other threads start only once the first is inside the constructor, so they really
        // ask while creation is under way. The timeouts turn a deadlock into a failure instead of
        // a hang.
        Assert.True(Shared.Inside.Wait(TimeSpan.FromSeconds(30)), "the first creator never ran");
        threads.Skip(1).ToList().ForEach(t => t.Start());

        // Each later thread is blocked: on the lock when the slot is guarded, inside a second creator when it is not.
        Assert.True(SpinWait.SpinUntil(() => threads.Skip(1).All(t => (t.ThreadState & ThreadState.WaitSleepJoin) != 0), TimeSpan.FromSeconds(30)));
        Shared.MayFinish.Set();
        threads.ForEach(t => t.Join());

        Assert.Equal(1, Shared.Created);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }
}
