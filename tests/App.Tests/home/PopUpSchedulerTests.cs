/*
 * Checks how PopUpServices picks and orders pop-ups. Entries are registered for named positions,
 * CollectForPosition queues those it admits, and ShowNext runs their turn-on actions, which here
 * record a name instead of opening a form. Comparing the recorded names with the registration
 * order shows what was held back and what was sorted.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class PopUpSchedulerTests
{
    /// <summary>
    /// Registers each entry for LongMap and InitLongMap alike with a judge that accepts, so only
    /// priority, must flag and budget decide. A name gets the suffix "b" only when the entry
    /// directly before has the same priority.
    /// </summary>
    static (PopUpServices s, List<string> shown) Three(params (int prio, bool must)[] entries)
    {
        var s = new PopUpServices();
        var shown = new List<string>();
        for (int i = 0; i < entries.Length; i++)
        {
            var name = "p" + entries[i].prio + (i > 0 && entries[i].prio == entries[i - 1].prio ? "b" : "");
            s.Register(new[] { "LongMap", "InitLongMap" }, entries[i].prio, _ => true, _ => { shown.Add(name); }, entries[i].must);
        }
        return (s, shown);
    }

    /// <summary>
    /// Returns the same list instance it was given, so a test that collects twice has to clear it
    /// in between.
    /// </summary>
    static List<string> Drain(PopUpServices s, List<string> shown)
    {
        var host = new GameHost(new SeededRandom(1));
        GameHost.Current = host;
        try { while (s.HasPending()) s.ShowNext(); }
        finally { host.Shutdown(); }
        return shown;
    }

    /// <summary>
    /// LongMap admits one ordinary entry and InitLongMap two, so 9 is refused as the third
    /// registered although it outranks 2.
    /// </summary>
    [Fact]
    public void The_budget_is_spent_in_registration_order_before_the_priority_sort()
    {
        var (s, shown) = Three((26, false), (2, false), (9, false));
        s.CollectForPosition("LongMap");
        Assert.Equal(new[] { "p26" }, Drain(s, shown));
        shown.Clear();
        s.CollectForPosition("InitLongMap");
        Assert.Equal(new[] { "p26", "p2" }, Drain(s, shown));
    }

    /// <summary>
    /// Under the budget of one, 5 takes the place and 3 is refused; 0, both 999s and the must entry
    /// 7 cost nothing.
    /// </summary>
    [Fact]
    public void Special_priorities_and_must_entries_pass_the_budget_and_priority_0_comes_last()
    {
        var (s, shown) = Three((0, false), (5, false), (999, false), (7, true), (3, false), (999, false));
        s.CollectForPosition("LongMap");
        Assert.Equal(new[] { "p999", "p999", "p7", "p5", "p0" }, Drain(s, shown));
    }

    /// <summary>
    /// The two 4s use up the budget, yet the judge of 8 still runs once.
    /// </summary>
    [Fact]
    public void Equal_priorities_keep_registration_order_and_judges_run_even_when_refused()
    {
        var s = new PopUpServices();
        var shown = new List<string>();
        int judged = 0;
        s.Register(new[] { "InitLongMap" }, 4, _ => true, _ => shown.Add("a"));
        s.Register(new[] { "InitLongMap" }, 4, _ => true, _ => shown.Add("b"));
        s.Register(new[] { "InitLongMap" }, 8, _ => { judged++; return true; }, _ => shown.Add("c"));
        s.CollectForPosition("InitLongMap");
        Assert.Equal(1, judged);
        Assert.Equal(new[] { "a", "b" }, Drain(s, shown));
    }

    [Fact]
    public void Replay_empties_the_queue_and_an_empty_show_next_logs_nothing()
    {
        var (s, shown) = Three((26, false), (2, false));
        s.CollectForPosition("InitLongMap");
        s.CollectForPosition("Replay");
        Assert.False(s.HasPending());
        using var log = new ThreadLog();
        s.ShowNext();
        Assert.DoesNotContain(log.All, l => l.StartsWith("弹窗优先级"));
        Assert.Empty(shown);
    }

    [Fact]
    public void One_registration_for_three_positions_adds_three_entries_in_order()
    {
        var s = new PopUpServices();
        s.Register(new[] { "A", "B", "C" }, 3, _ => true, _ => { });
        Assert.Equal(new[] { "A", "B", "C" }, s.Registrations.Select(r => r.Position));
    }

    /// <summary>
    /// ShowNext is called just once, so "walk" can only appear if that call goes on past the
    /// exception.
    /// </summary>
    [Fact]
    public void A_failing_turn_on_does_not_end_the_chain()
    {
        var s = new PopUpServices();
        var shown = new List<string>();
        s.Register(new[] { "InitLongMap" }, 9, _ => true, _ => throw new InvalidOperationException("broken form"));
        s.Register(new[] { "InitLongMap" }, 0, _ => true, _ => shown.Add("walk"));
        s.CollectForPosition("InitLongMap");
        var host = new GameHost(new SeededRandom(1));
        GameHost.Current = host;
        try { s.ShowNext(); } finally { host.Shutdown(); }
        Assert.Equal(new[] { "walk" }, shown);
    }
}
