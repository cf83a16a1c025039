/*
 * Tests how the game adapts a level to the player: the running difficulty strategy, the limits on
 * advert revives, and the extra moves given at the start or on a revive. Each test builds its own
 * LevelGame, brings the player to a level, and then calls a service directly or sends the messages
 * that the services listen to. The level being played is read from the static LevelSessionStats,
 * so tests set it before asking for a result. The last test covers text formatting alone.
 */
using Match3.App;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Tests;

public class LevelDifficultyTests
{
    /// <summary>
    /// The cast to int drops any fraction toward zero, so a row expecting 3 accepts a curve value
    /// from 3 up to just under 4.
    /// </summary>
    [Theory]
    [InlineData(false, 10, 3)]
    [InlineData(false, 50, 6)]
    [InlineData(false, 100, 8)]
    [InlineData(false, 200, 11)]
    [InlineData(false, 500, 15)]
    [InlineData(false, 1000, 18)]
    [InlineData(true, 10, -1)]
    [InlineData(true, 20, 0)]
    [InlineData(true, 100, 3)]
    [InlineData(true, 500, 9)]
    [InlineData(true, 1000, 11)]
    public void The_fail_curve_climbs_with_the_level(bool otherPlatform, int level, int k) =>
        Assert.Equal(k, (int)LevelStrategyServices.CurveK(level, otherPlatform));

    static LevelStrategyServices Strategies(LevelGame g) => LevelGame.Svc<LevelStrategyServices>();

    /// <summary>Newest level n reached, the level being started set, and the history as given.</summary>
    static LevelStrategyServices Setup(LevelGame g, int newest, int started, int wins = 0, int fails = 0, int pay = 0)
    {
        g.ReachLevel(newest);
        var s = Strategies(g);
        // Init runs before the counters are written, so nothing it does can overwrite the history
        // a test asks for.
        s.Init();
        LevelSessionStats.Level = started;
        s.Condition.continuityWin = wins;
        s.Condition.continuityFail = fails;
        s.Condition.pay = pay;
        return s;
    }

    [Fact]
    public void Long_win_streaks_on_hard_levels_tighten_the_level_and_take_moves_once()
    {
        using var g = new LevelGame();
        var s = Setup(g, 58, 58, wins: 5);
        // Five straight wins on level 58 pick B for one level, and choosing it also writes the
        // change of -2 moves.
        var e = s.LevelStrategy();
        Assert.Equal((LevelStrategyType.B, EliminateStrategyType.Hard, 0, 1), (e.levelStrategyTpye, e.dynamicStrategy, e.difficulty, e.num));
        Assert.Equal(-2, g.Levels.GetSteps(58));
        // Asking again while B is running must not take the moves a second time, which would give
        // -4.
        s.LevelStrategy();
        Assert.Equal(-2, g.Levels.GetSteps(58));

        // A fresh game keeps the first one's -2 out of the sum: the -4 below comes from D alone,
        // chosen at ten wins.
        using var g2 = new LevelGame();
        s = Setup(g2, 58, 58, wins: 10);
        e = s.LevelStrategy();
        Assert.Equal(LevelStrategyType.D, e.levelStrategyTpye);
        Assert.Equal(-4, g2.Levels.GetSteps(58));
    }

    [Fact]
    public void A_purchase_outranks_the_fail_easing_and_lasts_three_wins()
    {
        using var g = new LevelGame();
        // Level 59 is a normal level; newest 100 gives K = 8 and 5 fails sit in G's window.
        var s = Setup(g, 59, 59, fails: 4, pay: 1);
        // A purchase and four straight fails are both on record, and C is the strategy returned.
        var e = s.LevelStrategy();
        Assert.Equal((LevelStrategyType.C, 3, EliminateStrategyType.Easy), (e.levelStrategyTpye, e.num, e.dynamicStrategy));
        // Choosing C uses the purchase up: pay drops from 1 to 0, and from here only num carries
        // the effect, starting at 3.
        Assert.Equal(0, s.Condition.pay);
        // A fail leaves the count at 3, and the passThrough event after it takes one off.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, LevelStrategyEndEvent.fail);
        Assert.Equal(3, s.End.num);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, LevelStrategyEndEvent.passThrough);
        Assert.Equal(2, s.End.num);
        // The payload is a plain int 0, not a LevelStrategyEndEvent, and must leave the count at
        // 2.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, 0);
        Assert.Equal(2, s.End.num);
    }

    [Fact]
    public void Fails_on_a_normal_level_ease_it_and_a_higher_priority_displaces_a_running_strategy_but_a_lower_one_does_not()
    {
        using var g = new LevelGame();
        // Level 59: K = 6 on the Android set; G holds for 3 to 6 fails in a row.
        var s = Setup(g, 59, 59, fails: 2);
        // Two fails are one short of G's window, and a num of 0 or less means that no strategy is
        // running.
        Assert.True(s.LevelStrategy().num <= 0);
        s.Condition.continuityFail = 3;
        var e = s.LevelStrategy();
        Assert.Equal((LevelStrategyType.G, -1), (e.levelStrategyTpye, e.difficulty));

        // F (priority 5) is running; A (4) holds too but must not replace it.
        s.End.levelStrategyTpye = LevelStrategyType.F;
        // The running strategy is written straight into End, with one use left, so that only
        // priority decides whether the next call replaces it.
        s.End.Priority = 5;
        s.End.num = 1;
        s.Condition.continuityFail = 0;
        s.Condition.entriesNum = 20;
        Assert.Equal(LevelStrategyType.F, s.LevelStrategy().levelStrategyTpye);
        // Four fails bring G back into its window, and it replaces F although F still has a use
        // left.
        s.Condition.continuityFail = 4;
        Assert.Equal(LevelStrategyType.G, s.LevelStrategy().levelStrategyTpye);
    }

    [Fact]
    public void The_history_follows_the_level_messages()
    {
        using var g = new LevelGame();
        var s = Setup(g, 57, 57);
        g.SetCoins(100);
        // The fail on level 57 below keeps entries from 57 - 20 = 37 upward, so 37 stays while 30
        // and 36 are dropped, and 57 itself is added.
        s.Condition.first20OffContinuityFail = new() { [30] = 1, [36] = 1, [37] = 2, [50] = 1 };
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData { Level = 57, FailureType = 0, ClearanceNewLevel = true });
        Assert.Equal(new[] { 37, 50, 57 }, s.Condition.first20OffContinuityFail.Keys.OrderBy(k => k));
        Assert.Equal((1, 1), (s.Condition.continuityFail, s.Condition.ResurrectionAndAdvertisement));

        // A false payload with 100 coins in the wallet leaves the count at 1; a true one with 900
        // coins clears it.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_RESURRECTION, false);
        Assert.Equal(1, s.Condition.ResurrectionAndAdvertisement);
        g.SetCoins(900);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_RESURRECTION, true);
        Assert.Equal(0, s.Condition.ResurrectionAndAdvertisement);

        // A win on an old level does not touch the streak. The next one, on the newest level,
        // raises the wins to 1 and clears the single fail.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 20, ClearanceNewLevel = false });
        Assert.Equal(0, s.Condition.continuityWin);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 57, ClearanceNewLevel = true });
        Assert.Equal((1, 0), (s.Condition.continuityWin, s.Condition.continuityFail));

        // Starting from null checks that the first spending creates the record. The two payments
        // add up as a positive 300 + 200 = 500 in one entry for level 57; Single would throw if
        // there were two.
        s.Condition.coinConsumption = null;
        g.Wallet.ChangeItem(WalletItemType.CION, -300, "test", true);
        g.Wallet.ChangeItem(WalletItemType.CION, -200, "test", true);
        Assert.Equal(500, s.Condition.coinConsumption!.Single(kv => kv.Key == 57).Value);
    }

    [Fact]
    public void Both_records_survive_a_new_start_of_the_game()
    {
        // Both games share this store, and the first is disposed before the second is built, as in
        // a restart.
        var prefs = new MemoryPreferences();
        using (var g = new LevelGame(prefs))
        {
            var s = Setup(g, 58, 58);
            // The streak is built through five victory messages instead of being set by hand, so
            // saving is tested along the path that play takes.
            for (int i = 0; i < 5; i++) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 58, ClearanceNewLevel = true });
            s.LevelStrategy();
        }
        using var again = new LevelGame(prefs);
        // Neither Setup nor a counter assignment runs on the second game, so the values below can
        // only come from the shared store.
        var r = LevelGame.Svc<LevelStrategyServices>();
        Assert.Equal((LevelStrategyType.B, 1, 5), (r.End.levelStrategyTpye, r.End.num, r.Condition.continuityWin));
    }

    [Fact]
    public void The_other_platforms_register_their_tag_variant()
    {
        using var g = new LevelGame();
        // The platform flag and the tag are set before Init, which builds the strategy list from
        // them; a later tag change shows only after another Init.
        TestLevelNeeds.On().Other = true;
        LevelGame.Svc<UserTagServices>().SetAbcdTag(AbcdTag.B);
        var s = Strategies(g);
        s.Init();
        Assert.DoesNotContain(s.Strategies, d => d.Priority == 11);
        LevelGame.Svc<UserTagServices>().SetAbcdTag(AbcdTag.C);
        s.Init();
        Assert.Contains(s.Strategies, d => d.Priority == 11);
        // The exact list also proves that the second Init replaces the first one's entries, since
        // leftovers would show up as duplicates.
        Assert.Equal(new[] { 11, 9, 8, 7, 6, 5, 4, 3, 2 }, s.Strategies.Select(d => d.Priority).OrderByDescending(p => p));

        // D holds at the 8th, 11th, 14th and 17th entry only (a level whose K is above 0, so G keeps out).
        g.ReachLevel(20);
        LevelSessionStats.Level = 100;
        s.Condition.entriesNum = 9;
        Assert.True(s.LevelStrategy().num <= 0);
        s.Condition.entriesNum = 11;
        Assert.Equal(LevelStrategyType.D, s.LevelStrategy().levelStrategyTpye);
    }
}

public class LevelReviveLimitTests
{
    /// <summary>
    /// Columns: other platform, amount paid, country, newest level, then the expected daily and
    /// per-level limits. The NZ rows at 54 and 55 pin the level where the daily limit steps from 3
    /// to 5.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, "", 20, 10, 3)]
    [InlineData(false, 4.99f, "", 20, 1, 1)]
    [InlineData(true, 0f, "US", 100, 1, 1)]
    [InlineData(true, 0f, "US", 151, 2, 1)]
    [InlineData(true, 0f, "br", 20, -1, 1)]
    [InlineData(true, 0f, "NZ", 54, 3, 1)]
    [InlineData(true, 0f, "NZ", 55, 5, 1)]
    [InlineData(true, 0f, "NZ", 150, -1, 1)]
    [InlineData(true, 2f, "US", 20, 0, 0)]
    public void Advert_revive_limits_follow_the_platform_and_the_player(bool otherPlatform, float paid, string geo, int newest, int daily, int perLevel)
    {
        using var g = new LevelGame();
        g.ReachLevel(Math.Min(newest, 59));
        if (newest > 59) TestLevelNeeds.On().Paid = () => paid;
        TestLevelNeeds.On().Other = otherPlatform;
        TestLevelNeeds.On().Paid = () => paid;
        TestLevelNeeds.On().Country = () => geo;
        var svc = LevelGame.Svc<LevelResurreclServices>();
        if (newest > 59)
        {
            // Newest levels above 59 are made by writing a passed record for every level from 1 up
            // to the wanted one, 151 for example.
            var dic = new Dictionary<int, LevelData>();
            for (int i = 1; i <= newest; i++) dic[i] = new LevelData { Type = LevelRecordState.Pass };
            g.Levels.SetLevel(0, dic);
        }
        svc.UpdateLimits();
        Assert.Equal((daily, perLevel), (svc.Data.dailyLimit, svc.Data.levelLimit));
    }

    [Fact]
    public void Android_allows_three_advert_revives_a_level_and_ten_a_day_until_the_reset()
    {
        using var g = new LevelGame();
        var svc = LevelGame.Svc<LevelResurreclServices>();
        svc.UpdateLimits();
        for (int i = 0; i < 3; i++) { Assert.True(svc.CanWatchReviveAd()); svc.RecordReviveAd(); }
        Assert.False(svc.CanWatchReviveAd());
        // Entering a level, with either payload, frees the three revives per level again. The day
        // count runs 3, 6, 9, and the third level stops after one revive, at 10.
        for (int level = 0; level < 3; level++)
        {
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, level % 2 == 0);
            for (int i = 0; i < 3 && svc.Data.dayNum < 10; i++) { Assert.True(svc.CanWatchReviveAd()); svc.RecordReviveAd(); }
        }
        Assert.Equal(10, svc.Data.dayNum);
        // A new level clears the level's own count, so the refusal that follows can only come from
        // the daily limit.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true);
        Assert.False(svc.CanWatchReviveAd());

        svc.ResetDay();
        Assert.True(svc.CanWatchReviveAd());
        // The next midnight's reset is armed again, so a long session resets every day.
        Assert.Contains(TimeMgr.Instance.Timers, t => t.duration > 0 && t.duration <= 24 * 3600);
    }

    [Fact]
    public void A_purchase_on_android_drops_the_limits_to_one_at_once()
    {
        using var g = new LevelGame();
        var svc = LevelGame.Svc<LevelResurreclServices>();
        float paid = 0f;
        // The lambda captures the variable, so changing paid later changes what the service reads
        // without setting the delegate again.
        TestLevelNeeds.On().Paid = () => paid;
        svc.UpdateLimits();
        Assert.Equal((10, 3), (svc.Data.dailyLimit, svc.Data.levelLimit));
        paid = 0.99f;
        // The purchase message alone must refresh the limits; UpdateLimits is not called again
        // here.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_PAG, null);
        Assert.Equal((1, 1), (svc.Data.dailyLimit, svc.Data.levelLimit));
    }
}

public class LevelMoveAdjustmentTests
{
    /// <summary>
    /// The rows test both sides of each bound: "&lt;=12" includes 12, while "&gt;5" excludes 5. A
    /// condition without a readable number, such as "&lt;x", is false and does not throw.
    /// </summary>
    [Theory]
    [InlineData("<=12", 12, true)]
    [InlineData("<=12", 11, true)]
    [InlineData("<=12", 13, false)]
    [InlineData(">5", 6, true)]
    [InlineData(">5", 5, false)]
    [InlineData("=0", 0, true)]
    [InlineData("<x", 0, false)]
    public void Conditions_hold_one_number_each(string condition, int value, bool holds) =>
        Assert.Equal(holds, LowDifficultyLevelOptimizationServices.MatchCondition(condition, value));

    [Fact]
    public void Missing_reference_levels_count_as_the_average_of_the_recorded_ones()
    {
        using var g = new LevelGame();
        g.ReachLevel(45);
        LevelGame.Svc<UserTagServices>().SetAbcdTag(AbcdTag.A);
        // Rows 3 and 4 apply to levels 41 to 60 and read levels 11 to 15: 8, -1, 4, -1, 6 give 18 + 6 * 2 = 30.
        int[] left = { 8, -1, 4, -1, 6 };
        for (int i = 0; i < 5; i++) g.Levels.GetLevelDic(11 + i)!.RemainingSteps = left[i];
        var svc = LevelGame.Svc<LowDifficultyLevelOptimizationServices>();
        Assert.Equal(0, svc.GetStepBonus(45));
        // The average 6 / 4 = 1.5 is cut to 1 for the missing level. Rounding it up to 2 would
        // make the total 8 and lose the bonus.
        for (int i = 0; i < 5; i++) g.Levels.GetLevelDic(11 + i)!.RemainingSteps = i == 0 ? 3 : i == 1 ? -1 : 1;
        // 3 + 1 + 1 + 1 = 6 recorded over 4 levels: 6 + 1 * 1 = 7, below 8.
        Assert.Equal(2, svc.GetStepBonus(45));
        // The recorded moves are unchanged, so the drop to 0 comes from the tag alone.
        LevelGame.Svc<UserTagServices>().SetAbcdTag(AbcdTag.B);
        Assert.Equal(0, svc.GetStepBonus(45));
    }

    [Fact]
    public void Extra_revive_moves_grow_with_give_ups_on_the_newest_level_only()
    {
        using var g = new LevelGame();
        g.ReachLevel(20);
        var svc = LevelGame.Svc<ResurrectionServices>();
        LevelSessionStats.Level = 20;
        // Only a give-up on level 20 is flagged as being on the newest level, which is what the
        // level 10 call below relies on.
        void GiveUp(int level, int type) => MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData { Level = level, FailureType = type, ClearanceNewLevel = level == 20 });
        GiveUp(20, 0);
        Assert.Equal(0, svc.GetExtraReviveSteps());
        GiveUp(20, 1);
        GiveUp(10, 0);
        GiveUp(20, 0);
        Assert.Equal(1, svc.GetExtraReviveSteps());
        // These four bring the type 0 give-ups on level 20 to six, and the bonus from 1 to 3.
        for (int i = 0; i < 4; i++) GiveUp(20, 0);
        Assert.Equal(3, svc.GetExtraReviveSteps());
        LevelSessionStats.Level = 10;
        Assert.Equal(0, svc.GetExtraReviveSteps());
        // The victory clears the count. Level goes back to 20 before the check, because on level
        // 10 the answer would be 0 anyway.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 20, ClearanceNewLevel = true });
        LevelSessionStats.Level = 20;
        Assert.Equal(0, svc.GetExtraReviveSteps());
    }

    [Fact]
    public void A_stray_brace_in_a_sheet_text_shows_the_text_instead_of_failing()
    {
        Assert.Equal("+5 Moves", Fmt.Safe("+{0} Moves", 5));
        // string.Format would throw on the lone brace; Safe still fills in {0} and leaves the
        // brace as text.
        Assert.Equal("Lose x and {", Fmt.Safe("Lose {0} and {", "x"));
        // A placeholder with no matching argument stays in the text as written.
        Assert.Equal("{1} only", Fmt.Safe("{1} only", "x"));
    }
}
