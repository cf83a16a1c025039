/*
 * Pins how ServiceRegistry keeps services by type and how MessageCenter delivers messages by name.
 * Each test creates a GameHost first, because the static entry points work on the current host's
 * state. The delivery tests record calls in a list or a counter, so they check the order and
 * number of calls as well as the fact of delivery. The last test covers MessageListenerRecord,
 * which adds listeners to MessageCenter and takes its own ones off together.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class CoreRegistryBusTests
{
    sealed class SvcA { }
    sealed class SvcB { }

    [Fact]
    public void Registry_keeps_first_and_logs_duplicate_and_missing()
    {
        var host = new GameHost(new SeededRandom(1));
        using var log = Log.Capture();
        var a1 = new SvcA();
        ServiceRegistry.Instance.Register(a1);
        // A second instance of a type already held is refused with an error in the log, not an
        // exception.
        ServiceRegistry.Instance.Register(new SvcA());
        Assert.Same(a1, ServiceRegistry.Instance.Get<SvcA>());
        Assert.Same(a1, ServiceRegistry.Instance.Get<SvcA>());
        Assert.True(log.Contains("service重复注册：SvcA", LogLevel.Error));

        // Has is checked before Get, since Get on a missing type logs its name and would spoil the
        // check for a quiet log.
        Assert.False(ServiceRegistry.Instance.Has<SvcB>());
        Assert.False(log.Contains("SvcB"));
        Assert.Null(ServiceRegistry.Instance.Get<SvcB>());
        Assert.True(log.Contains("尝试获取的service不存在：SvcB", LogLevel.Error));
        host.Shutdown();
    }

    [Fact]
    public void Registry_is_per_host()
    {
        var h1 = new GameHost(new SeededRandom(1));
        ServiceRegistry.Instance.Register(new SvcA());
        var h2 = new GameHost(new SeededRandom(1));
        // Creating the second host makes it the current one, so a service registered under the
        // first is not visible through the same static call.
        Assert.False(ServiceRegistry.Instance.Has<SvcA>());
        h2.Shutdown();
        h1.Shutdown();
    }

    [Fact]
    public void Throwing_handler_is_logged_and_delivery_goes_on()
    {
        var host = new GameHost(new SeededRandom(1));
        using var log = Log.Capture();
        var calls = new List<string>();
        MessageCenter.AddMsgListener("m", _ => calls.Add("first"));
        // The failing handler sits between two good ones, so "third:7" proves that delivery went
        // on past it.
        MessageCenter.AddMsgListener("m", _ => throw new InvalidOperationException("boom"));
        MessageCenter.AddMsgListener("m", p => calls.Add("third:" + p));
        var ex = Record.Exception(() => MessageCenter.SendMessage("m", 7));
        Assert.Null(ex);
        Assert.Equal(new[] { "first", "third:7" }, calls);
        Assert.True(log.Contains("boom", LogLevel.Error));
        host.Shutdown();
    }

    [Fact]
    public void Self_removing_and_added_during_delivery_follow_the_snapshot()
    {
        var host = new GameHost(new SeededRandom(1));
        var calls = new List<string>();
        // Declared before it is assigned so that the lambda can refer to itself when it removes
        // its own listener.
        DelMessageDelivery? self = null;
        DelMessageDelivery late = _ => calls.Add("late");
        self = _ => { calls.Add("self"); MessageCenter.RemoveMsgListener("m", self!); MessageCenter.AddMsgListener("m", late); };
        DelMessageDelivery after = _ => calls.Add("after");
        MessageCenter.AddMsgListener("m", self);
        MessageCenter.AddMsgListener("m", after);
        MessageCenter.SendMessage("m", null);
        // Delivery runs over the listeners as they stood when the send began: the removal does not
        // make "after" be skipped, and "late" waits for the next send.
        Assert.Equal(new[] { "self", "after" }, calls);
        calls.Clear();
        MessageCenter.SendMessage("m", null);
        Assert.Equal(new[] { "after", "late" }, calls);
        host.Shutdown();
    }

    [Fact]
    public void Handler_added_twice_runs_twice_and_clear_all_is_safe()
    {
        var host = new GameHost(new SeededRandom(1));
        int n = 0;
        DelMessageDelivery h = _ => n++;
        MessageCenter.AddMsgListener("m", h);
        MessageCenter.AddMsgListener("m", h);
        MessageCenter.SendMessage("m", null);
        Assert.Equal(2, n);
        // Removal takes off one registration, not both, so the next send adds one call and n goes
        // from 2 to 3.
        MessageCenter.RemoveMsgListener("m", h);
        MessageCenter.SendMessage("m", null);
        Assert.Equal(3, n);
        MessageCenter.ClearAll();
        // With no listeners left, removing and sending are harmless no-ops, and n stays at 3.
        MessageCenter.RemoveMsgListener("m", h);
        MessageCenter.SendMessage("m", null);
        MessageCenter.SendMessage("nobody", null);
        Assert.Equal(3, n);
        host.Shutdown();
    }

    [Fact]
    public void Nested_send_is_delivered_depth_first()
    {
        var host = new GameHost(new SeededRandom(1));
        var calls = new List<string>();
        MessageCenter.AddMsgListener("outer", _ => { calls.Add("o1"); MessageCenter.SendMessage("inner", null); });
        MessageCenter.AddMsgListener("outer", _ => calls.Add("o2"));
        MessageCenter.AddMsgListener("inner", _ => calls.Add("i"));
        MessageCenter.SendMessage("outer", null);
        // The inner message is delivered completely inside the first outer handler, before the
        // second one runs; nothing is queued for later.
        Assert.Equal(new[] { "o1", "i", "o2" }, calls);
        host.Shutdown();
    }

    [Fact]
    public void Listener_record_removes_everything_it_added()
    {
        var host = new GameHost(new SeededRandom(1));
        int n = 0;
        DelMessageDelivery h = _ => n++;
        // The same delegate is also added through the record below, so "a" holds it twice.
        // RemoveAll must take off only the record's share, which leaves a count of 1.
        MessageCenter.AddMsgListener("a", h); // someone else's
        var rec = new MessageListenerRecord();
        rec.ReceiveMessage("a", h);
        rec.ReceiveMessage("b", h);
        rec.ReceiveMessage("c", h);
        rec.RemoveAll();
        Assert.Equal(1, MessageCenter.ListenerCount("a"));
        Assert.Equal(0, MessageCenter.ListenerCount("b") + MessageCenter.ListenerCount("c"));
        host.Shutdown();
    }
}
