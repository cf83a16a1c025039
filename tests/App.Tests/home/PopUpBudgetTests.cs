/*
 * Runs a PopUpServices of its own, separate from the game's table, through the whole cycle.
 * Register adds entries, CollectForPosition queues those that are due at a position, and ShowNext
 * takes them off one at a time until HasPending is false. The results are read from lists that the
 * show callbacks fill and from the captured log.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The scheduler's budget per position and what each show is handed and logs.</summary>
public class PopUpBudgetTests
{
    static PopUpServices Three(List<int> shown)
    {
        var s = new PopUpServices();
        // The priorities are in neither rising nor falling order, so the result proves that
        // registration order decides: with two places, 26 and 2 get in and 9 is left out.
        foreach (var p in new[] { 26, 2, 9 })
            s.Register(new[] { PopUpServices.LongMap, PopUpServices.InitLongMap, "longmap" }, p, _ => true, _ => shown.Add(p));
        return s;
    }

    // The budget is 1 only on the exact, case-sensitive "LongMap"; a differently written name gets 2.
    [Theory]
    [InlineData(PopUpServices.LongMap, "26")]
    [InlineData(PopUpServices.InitLongMap, "26,2")]
    [InlineData("longmap", "26,2")]
    public void The_budget_takes_the_first_registered_entries_and_only_exact_LongMap_has_one(string position, string expected)
    {
        using var g = new HomeGame();
        var shown = new List<int>();
        var s = Three(shown);
        s.CollectForPosition(position);
        Assert.Equal(position, s.CurrentPosition);
        while (s.HasPending()) s.ShowNext();
        Assert.Equal(expected, string.Join(",", shown));
    }

    [Fact]
    public void A_turn_on_gets_the_position_of_the_collection_and_each_show_logs_its_priority()
    {
        using var g = new HomeGame();
        var s = new PopUpServices();
        var got = new List<string>();
        s.Register(new[] { PopUpServices.InitLongMap }, 999, _ => true, p => got.Add(p));
        s.Register(new[] { PopUpServices.InitLongMap }, 0, _ => true, p => got.Add(p), mustPopUp: true);
        using var log = new ThreadLog();
        s.CollectForPosition(PopUpServices.InitLongMap);
        Assert.Equal(2, s.GetPendingCount());
        s.ShowNext();
        s.ShowNext();
        Assert.Equal(new[] { PopUpServices.InitLongMap, PopUpServices.InitLongMap }, got);
        // Other lines may be logged meanwhile, so only those with the priority prefix are
        // compared, in the order they were shown.
        Assert.Equal(new[] { "弹窗优先级 999", "弹窗优先级 0" }, log.All.Where(l => l.StartsWith("弹窗优先级", StringComparison.Ordinal)));
    }
}
