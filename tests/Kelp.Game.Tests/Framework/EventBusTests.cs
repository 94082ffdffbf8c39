/*
 * Pins down how the event bus registers, removes and dispatches handlers, and when debug reports
 * reach the platform log. Handlers append to a shared list of calls, whose order shows how a
 * dispatch walked through them. The harder cases change the handlers from inside a running
 * dispatch: by nested sending, removing, adding or clearing. Others cover a handler that throws
 * and event names outside the table.
 */
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Framework;

public sealed class EventBusTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no handler or recorded call carries over
    /// between tests.
    /// </summary>
    private readonly KEventManager _bus = new(new KelpGame());
    private readonly List<string> _calls = [];

    private sealed class Listener(List<string> calls, string name)
    {
        /// <summary>
        /// A named method, because each use of listener.OnEvent makes a new delegate that equals
        /// the others by target and method; lambdas written twice would not.
        /// </summary>
        public void OnEvent(object[] payload) => calls.Add(name);
    }

    [Fact]
    public void The_same_method_of_the_same_object_is_registered_once_and_removed_by_an_equal_handler()
    {
        var listener = new Listener(_calls, "a");
        _bus.AddEvent(KEventName.E_PartWin, listener.OnEvent);
        _bus.AddEvent(KEventName.E_PartWin, listener.OnEvent);
        // Same method but another target object, so this counts as a separate handler. The first
        // send gives a, b and the second, after the removal, only b; the last send has no handlers
        // and does nothing.
        _bus.AddEvent(KEventName.E_PartWin, new Listener(_calls, "b").OnEvent);

        _bus.SendEvent(KEventName.E_PartWin, []);
        _bus.RemoveEvent(KEventName.E_PartWin, listener.OnEvent);
        _bus.SendEvent(KEventName.E_PartWin, []);
        _bus.SendEvent(KEventName.E_PartLose, []);

        Assert.Equal(["a", "b", "b"], _calls);
    }

    [Fact]
    public void Handlers_share_the_payload_and_run_in_registration_order()
    {
        _bus.AddEvent(KEventName.E_SelectLv, p => _calls.Add("first " + p[0]));
        // Replaces an element in the array itself; the third handler sees it because the payload
        // is not copied per handler.
        _bus.AddEvent(KEventName.E_SelectLv, p => p[0] = "changed");
        _bus.AddEvent(KEventName.E_SelectLv, p => _calls.Add("third " + p[0]));

        _bus.SendEvent(KEventName.E_SelectLv, ["Level2"]);

        Assert.Equal(["first Level2", "third changed"], _calls);
    }

    [Fact]
    public void A_handler_sending_the_same_event_runs_a_complete_nested_dispatch_first()
    {
        var depth = 0;
        _bus.AddEvent(KEventName.E_UIShow, _ =>
        {
            _calls.Add($"a{depth}");
            // The counter lets only the first call send again, which ends the recursion. The
            // nested dispatch runs a1 and b to completion, then the outer one goes on with its own
            // b.
            if (depth++ == 0)
            {
                _bus.SendEvent(KEventName.E_UIShow, []);
            }
        });
        _bus.AddEvent(KEventName.E_UIShow, _ => _calls.Add("b"));

        _bus.SendEvent(KEventName.E_UIShow, []);

        Assert.Equal(["a0", "a1", "b", "b"], _calls);
    }

    [Fact]
    public void Changes_during_a_dispatch_do_not_disturb_the_walk()
    {
        KEventCallBack late = _ => _calls.Add("late");
        KEventCallBack removed = _ => _calls.Add("removed");
        _bus.AddEvent(KEventName.E_SaveData, _ =>
        {
            _calls.Add("first");
            // Removes a handler that the walk has not reached yet, so it is already skipped in
            // this dispatch, whereas the one added next waits for the following dispatch.
            _bus.RemoveEvent(KEventName.E_SaveData, removed);
            _bus.AddEvent(KEventName.E_SaveData, late);
        });
        _bus.AddEvent(KEventName.E_SaveData, removed);
        _bus.AddEvent(KEventName.E_SaveData, _ => _calls.Add("last"));

        _bus.SendEvent(KEventName.E_SaveData, []);
        Assert.Equal(["first", "last"], _calls);

        _calls.Clear();
        _bus.SendEvent(KEventName.E_SaveData, []);
        Assert.Equal(["first", "last", "late"], _calls);
        // The second send ran the first handler again, but adding late once more was a duplicate
        // and was ignored: first, last and late make 3.
        Assert.Equal(3, _bus.HandlerCount(KEventName.E_SaveData));
    }

    [Fact]
    public void A_handler_clearing_its_own_name_stops_the_rest_of_the_walk()
    {
        _bus.AddEvent(KEventName.E_ReLevel, _ => _bus.ClearEvent(KEventName.E_ReLevel));
        _bus.AddEvent(KEventName.E_ReLevel, _ => _calls.Add("after"));

        _bus.SendEvent(KEventName.E_ReLevel, []);

        Assert.Empty(_calls);
        Assert.Equal(0, _bus.HandlerCount(KEventName.E_ReLevel));
    }

    [Fact]
    public void A_failing_handler_reaches_the_sender_and_the_rest_do_not_run()
    {
        _bus.AddEvent(KEventName.E_ChangeCoins, p => _calls.Add(((int)p[0]).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        _bus.AddEvent(KEventName.E_ChangeCoins, _ => _calls.Add("after"));

        Assert.Throws<InvalidCastException>(() => _bus.SendEvent(KEventName.E_ChangeCoins, ["not a number"]));
        Assert.Empty(_calls);

        // The exception leaves the bus usable: both handlers are still registered and run in order
        // with a valid number.
        _bus.SendEvent(KEventName.E_ChangeCoins, [5]);
        Assert.Equal(["5", "after"], _calls);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    [InlineData(40)]
    public void Names_outside_the_table_are_rejected_and_reported(int value)
    {
        // A cast to an enum accepts any int, so the bus has to check the range itself.
        var name = (KEventName)value;
        using var reports = KLogEvent.Capture();

        _bus.AddEvent(name, _ => _calls.Add("x"));
        _bus.SendEvent(name, []);
        _bus.RemoveEvent(name, _ => { });
        _bus.ClearEvent(name);

        Assert.Empty(_calls);
        Assert.Equal(0, _bus.HandlerCount(name));
        // Add, send, remove and clear report once each; HandlerCount returns 0 without a report.
        // An undefined enum value prints as its number.
        Assert.Equal(4, reports.Lines.Count(l => l.Text == "事件序列不正确 ：" + name));
    }

    [Fact]
    public void Debug_reports_are_discarded_unless_forwarded()
    {
        using var log = new LogCapture();
        // The switch is static and outlives this test, so its value is saved here and put back
        // below.
        var wasForwarding = KLogEvent.ForwardToPlatformLog;
        KLogEvent.ForwardToPlatformLog = false;

        KDebug.Log("quiet", new object());
        // Its ToString throws, so this line passes only if a discarded report is dropped before
        // its text is built.
        KDebug.LogError(new ThrowingText());

        Assert.Empty(log.Lines);
        // The debug switch is found among other arguments and turns forwarding on.
        KLogEvent.ApplyCommandLine(["--other", KLogEvent.DebugLogSwitch]);
        KDebug.LogWarning("shown");
        KLogEvent.ForwardToPlatformLog = wasForwarding;

        Assert.True(log.Has(Kelp.Engine.Core.LogLevel.Warning, "shown"));
    }

    private sealed class ThrowingText
    {
        public override string ToString() => throw new InvalidOperationException("a discarded report must not be formatted");
    }
}
