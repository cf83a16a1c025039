/*
 * Tests the head-up display mostly on its own: the Display helper builds one on a bare host with
 * goals and moves but without a manager. Counts enter through FreshTarget, whose last argument
 * tells items still in flight from items that have landed. The shown figures then follow in steps,
 * driven by TargetCountTextChanging for the goals and by host frames for the moves and the star
 * bar. The real value and the shown value are therefore checked separately, and the last test
 * checks the goal limits on level data without a display.
 */
using System.Globalization;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The head-up display: goal slots and their counts, the verdicts, the moves counter and the star bar.</summary>
public class PresentationDisplayTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(2));

    public void Dispose() => _host.Shutdown();

    static EliminateTargetData Goal(EliminateItemType t, int n) => new() { targetType = t, Count = n };

    /// <summary>
    /// Passing no goals gives an empty array, not null. The last argument of Initialize is null
    /// here, so these tests must keep to calls that get by without it.
    /// </summary>
    EliminateGamingUI Display(int moves, params EliminateTargetData[] goals)
    {
        var ui = _host.CreateObject("eui").AddComponent<EliminateGamingUI>();
        ui.Initialize(goals, moves, null!);
        return ui;
    }

    void Frames(int n) => _host.StepFrames(n, 1f / 60f);

    [Fact]
    public void A_falling_count_rolls_down_by_an_eighth_of_the_gap_every_step_and_a_rising_one_jumps()
    {
        var ui = Display(10, Goal(EliminateItemType.Match1, 100));
        var slot = ui.slots[0];
        ui.FreshTarget(EliminateItemType.Match1, -100, false);
        var shown = new List<int>();
        // A call need not change the figure, so only changes are recorded, and the limit of 200
        // ends the loop if the roll gets stuck.
        for (int i = 0; i < 200 && slot.shown > 0; i++)
        {
            int before = slot.shown;
            ui.TargetCountTextChanging(0.035f);
            if (slot.shown != before) shown.Add(slot.shown);
        }
        // Each step is the gap divided by eight in whole numbers, plus one: 100 - 13 = 87, 87 - 11
        // = 76, and at the end 8 - 2 = 6. The added one is what carries the last few counts down
        // to 0.
        Assert.Equal(new[] { 87, 76, 66, 57, 49, 42, 36, 31, 27, 23, 20, 17, 14, 12, 10, 8, 6, 5, 4, 3, 2, 1, 0 }, shown);
        Assert.Equal("0", slot.number!.Text);
        Assert.True(slot.done);
        // The goal rises from 0 to 7. Four calls are too few to count up one at a time, so
        // reaching 7 shows the jump, and the done flag has to fall again.
        ui.FreshTarget(EliminateItemType.Match1, 7, false);
        for (int i = 0; i < 4; i++) ui.TargetCountTextChanging(0.035f);
        Assert.Equal(7, slot.shown);
        Assert.False(slot.done);
    }

    [Fact]
    public void A_goal_count_in_the_thousands_reads_and_measures_as_the_number_shown_at_every_step_and_makes_no_text_unread()
    {
        var ui = Display(10, Goal(EliminateItemType.Match1, 1_000_000));
        var slot = ui.slots[0];
        var counter = slot.number!;
        ui.FreshTarget(EliminateItemType.Match1, -5000, false);
        int steps = 0;
        for (int i = 0; i < 400 && slot.shown > 995_000; i++)
        {
            int before = slot.shown;
            ui.TargetCountTextChanging(0.035f);
            if (slot.shown == before) continue;
            steps++;
            var number = slot.shown.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(number, counter.Text);
            Assert.Equal(TextLayout.Measure(number, counter.CharacterSize, float.PositiveInfinity), TextLayout.Measure(counter.Text, counter.CharacterSize, float.PositiveInfinity));
        }
        // Guards the loop itself: a count that jumped straight to its end would pass the checks
        // above after a single step.
        Assert.True(steps > 20, $"{steps} steps");
        Assert.Equal(995_000, slot.shown);
        // the same roll again with nobody reading the counter
        ui.FreshTarget(EliminateItemType.Match1, -5000, false);
        // The loop between the two readings holds no assertion and no read of the text, since
        // either could allocate and spoil the figure. The text is read only afterwards, to show
        // that it is still right when asked for.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400 && slot.shown > 990_000; i++) ui.TargetCountTextChanging(0.035f);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(990_000, slot.shown);
        Assert.Equal(0, bytes);
        Assert.Equal("990000", counter.Text);
    }

    [Fact]
    public void Items_in_flight_win_the_level_in_its_just_state_only_and_a_reopened_goal_hides_its_mark()
    {
        var ui = Display(10, Goal(EliminateItemType.Match2, 2));
        // Both items are only on their way. The flag reads differently per method: TargetCount
        // with false takes them off, 2 - 2 = 0, and with true leaves them in, 2, while IsWinned
        // with true counts them as collected.
        ui.FreshTarget(EliminateItemType.Match2, 1, true);
        ui.FreshTarget(EliminateItemType.Match2, 1, true);
        Assert.Equal(0, ui.TargetCount(EliminateItemType.Match2, false));
        Assert.Equal(2, ui.TargetCount(EliminateItemType.Match2, true));
        Assert.True(ui.IsWinned(true));
        Assert.False(ui.IsWinned(false));
        // A landing takes two calls, one to remove the item from those in flight and one to lower
        // the goal. After two landings both figures are 0, so the level is won without counting
        // flights.
        for (int i = 0; i < 2; i++) { ui.FreshTarget(EliminateItemType.Match2, -1, true); ui.FreshTarget(EliminateItemType.Match2, -1, false); }
        Assert.True(ui.slots[0].ok!.GameObject.ActiveSelf);
        Assert.True(ui.IsWinned(false));
        ui.FreshTarget(EliminateItemType.Match2, 1, false);
        Assert.False(ui.slots[0].ok!.GameObject.ActiveSelf);
        Assert.True(ui.IsTarget(EliminateItemType.Match2));
    }

    [Fact]
    public void Two_goals_that_fold_to_one_type_share_a_slot_so_one_item_counts_once()
    {
        // Generator1 and Generator3 fold to one type, so their counts add up to 5 in one slot. A
        // Generator4 item lowers it to 4, leaving 4 + 4 = 8 in all, while the total stays at the
        // starting 3 + 2 + 4 = 9.
        var ui = Display(10, Goal(EliminateItemType.Generator1, 3), Goal(EliminateItemType.Generator3, 2), Goal(EliminateItemType.Match1, 4));
        Assert.Equal(2, ui.targetCount);
        Assert.Equal(new[] { EliminateItemType.Generator3, EliminateItemType.Match1 }, ui.targetItemType);
        ui.FreshTarget(EliminateItemType.Generator4, -1, false);
        Assert.Equal(4, ui.TargetCount(EliminateItemType.Generator1, true));
        Assert.Equal(8, ui.TargetCurrentCount());
        Assert.Equal(9, ui.targetTotalCount);
    }

    [Fact]
    public void Without_goals_nothing_is_a_target_and_the_level_is_never_won()
    {
        var ui = Display(5);
        Assert.Equal(-1, ui.targetCount);
        Assert.False(ui.IsTarget(EliminateItemType.Match1));
        // An empty goal list could pass for "all goals met", so even the lenient check must answer
        // no.
        Assert.False(ui.IsWinned(true));
        Assert.False(ui.GetTargetInfo(EliminateItemType.Match1, out _, out _, out _));
    }

    [Fact]
    public void A_coin_level_never_fails_and_wins_with_its_coins_once_the_moves_are_spent()
    {
        var ui = Display(5, Goal(EliminateItemType.Coin, 0));
        // The goal starts at 0 and each landed coin lowers it by one, which the bonus number
        // reports as a gain. The third call puts a coin in flight, which is not part of the bonus
        // of 2.
        ui.FreshTarget(EliminateItemType.Coin, -1, false);
        ui.FreshTarget(EliminateItemType.Coin, -1, false);
        ui.FreshTarget(EliminateItemType.Coin, 1, true);
        Assert.False(ui.IsWinned(false));
        ui.InteractionCountDown(0);
        Assert.False(ui.IsLosed);
        Assert.True(ui.IsWinned(false));
        Assert.Equal(2, ui.bonusNumber);
    }

    /// <summary>
    /// Three moves is the first count that breathes and four still idles. At zero an ordinary level
    /// goes back to idle, while a coin level keeps breathing.
    /// </summary>
    [Theory]
    [InlineData(4, 3, false, "breath")]
    [InlineData(5, 4, false, "idle")]
    [InlineData(1, 0, false, "idle")]
    [InlineData(1, 0, true, "breath")]
    public void The_moves_counter_breathes_from_three_moves_left(int from, int to, bool coin, string state)
    {
        var ui = Display(from, coin ? Goal(EliminateItemType.Coin, 0) : Goal(EliminateItemType.Match1, 5));
        ui.InteractionCountDown(to);
        Assert.Equal(state, ui.movesState);
    }

    [Fact]
    public void Added_moves_count_up_one_by_one_and_a_silent_add_shows_at_once()
    {
        var ui = Display(2, Goal(EliminateItemType.Match1, 5));
        ui.AddMoves(5, false);
        Assert.Equal(7, ui.interactionCountDown);
        var seen = new List<int>();
        for (int f = 0; f < 60; f++)
        {
            // Samples the shown figure before each frame and keeps it only when it changed, so a
            // skipped or repeated number would show up in the list. The real count is already 7
            // from the start.
            if (seen.Count == 0 || seen[^1] != ui.interactionCountDownOrigin) seen.Add(ui.interactionCountDownOrigin);
            Frames(1);
        }
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7 }, seen);
        Assert.Equal("addEnd", ui.movesState);
        ui.AddMoves(5, true);
        Assert.Equal(12, ui.interactionCountDownOrigin);
        // the next add is animated again: its first step comes at once, the rest follow
        ui.AddMoves(3, false);
        Assert.Equal(13, ui.interactionCountDownOrigin);
        Frames(30);
        Assert.Equal(15, ui.interactionCountDownOrigin);
    }

    /// <summary>
    /// The fill is linear between star marks at about 0.264, 0.663 and 1. A score of 500 is half
    /// way to the first star, 0.264 / 2 = 0.132, and 2000 is half way between the first two, (0.264
    /// + 0.663) / 2 = 0.464. Scores past the last star stay at 1.
    /// </summary>
    [Theory]
    [InlineData(500, 0, 0.1322387f)]
    [InlineData(2000, 1, 0.4638340f)]
    [InlineData(4000, 2, 0.8315953f)]
    [InlineData(6000, 3, 1f)]
    public void The_star_bar_aims_at_each_stars_share_of_the_score(int score, int stars, float fill)
    {
        var ui = Display(10, Goal(EliminateItemType.Match1, 5));
        Assert.Equal(fill, ui.TargetRate(new[] { 1000, 3000, 5000 }, score, stars), 3);
        ui.OnScoreChanged(new[] { 1000, 3000, 5000 }, score, stars);
        Frames(90);
        Assert.Equal(fill, ui.currentRate, 3);
        Assert.Equal(new[] { stars >= 1, stars >= 2, stars >= 3 }, ui.starLit);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_mascot_stands_clear_of_the_star_bar_and_its_stars(int goals)
    {
        // Each goal gets a type of its own, because goals of one type would share a slot and the
        // row would not grow.
        var ui = Display(10, Enumerable.Range(0, goals).Select(i => Goal(EliminateItemType.Match1 + i, 5)).ToArray());
        ui.InitializeBear();
        // Takes the position as the middle of the part and scales the width to world units, so
        // parts under differently scaled parents can be compared.
        static (float Left, float Right) Span(GameObject go, float width) =>
            (go.WorldPosition.X - width / 2 * go.WorldScale.X, go.WorldPosition.X + width / 2 * go.WorldScale.X);
        var bear = ui.GameObject.Find("gaming/content/bearRoot/scale/spine")!;
        var bearSpan = Span(bear, bear.GetComponent<SkeletonAnimation>()!.Size!.Value.X);
        foreach (var name in new[] { "star1", "star2", "star3", "progress_bar_background" })
        {
            var part = ui.GameObject.Find("gaming/content/starRoot/" + name)!;
            var span = Span(part, part.GetComponent<SpriteRenderer>()!.Size!.Value.X);
            Assert.True(span.Right <= bearSpan.Left, $"{name} reaches {span.Right:F2}, the mascot starts at {bearSpan.Left:F2}");
        }
    }

    [Fact]
    public void The_star_bar_never_falls_back()
    {
        var ui = Display(10, Goal(EliminateItemType.Match1, 5));
        ui.OnScoreChanged(new[] { 1000, 3000, 5000 }, 2000, 1);
        Frames(60);
        // This score alone would aim at 0.132, yet the bar must hold the 0.464 it has reached.
        ui.OnScoreChanged(new[] { 1000, 3000, 5000 }, 500, 0);
        Frames(60);
        Assert.Equal(0.4638f, ui.currentRate, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_level_without_goals_or_with_more_than_four_does_not_start(int goals)
    {
        // Scores and a page are filled in so that the fault found is the one about targets. The
        // remainder by 6 keeps the goal types within six neighbouring values.
        var data = new EliminateLevelData
        {
            scores = new int[6],
            pages = new[] { new EliminatePageData() },
            targets = Enumerable.Range(0, goals).Select(i => Goal(EliminateItemType.Match1 + i % 6, 3)).ToArray(),
        };
        Assert.Contains("targets", EliminateManager.LevelDataFault(data));
    }
}
