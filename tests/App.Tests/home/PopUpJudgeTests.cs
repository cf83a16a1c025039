using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

sealed class JudgedEndlessTreasure : EndlessTreasureServices
{
    public bool Can, Unlocked, AllClaimed, NewDay;
    public int Inits;
    public override bool CanOpen() => Can;
    public override void Init() => Inits++;
    public override bool IsUnlocked() => Unlocked;
    public override bool IsAllClaimed() => AllClaimed;
    public override bool IsNewPopUpDay() => NewDay;
}

sealed class IntroducingCollect : CollectActivityServices
{
    public bool Introduce;
    public IntroducingCollect(CollectActivityState state) { Data = new CollectActivityDate { collectActivityEnum = state }; }
    public override bool ShouldPopUpIntroduce() => Introduce;
}

/// <summary>The judges of the pop-up table: when each entry is due and what it does while judged.</summary>
public class PopUpJudgeTests
{
    [Fact]
    public void Only_the_season_pass_end_the_race_result_and_the_balloon_result_are_judged_on_the_main_screen_each_frame()
    {
        using var g = new HomeGame();
        var each = g.PopUps.Registrations.Where(r => r.Position == PopUpServices.UpdateLongMap).Select(r => r.Priority).ToArray();
        Assert.Equal(new[] { 18, 19, 27 }, each);
        Assert.All(g.PopUps.Registrations.Where(r => r.Position == PopUpServices.UpdateLongMap), r => Assert.True(r.MustPoPUp));
    }

    // Due when a new chain may start (which starts it), or, while unlocked with cards left, on a new day.
    [Theory]
    [InlineData(true, false, false, false, true, 1)]
    [InlineData(false, true, false, true, true, 0)]
    [InlineData(false, true, true, true, false, 0)]
    [InlineData(false, false, false, true, false, 0)]
    [InlineData(false, true, false, false, false, 0)]
    [InlineData(true, true, true, false, true, 1)]
    public void The_endless_treasure_judge_starts_a_chain_when_it_can_and_otherwise_waits_for_a_new_day(
        bool can, bool unlocked, bool allClaimed, bool newDay, bool due, int inits)
    {
        using var g = new HomeGame();
        var e = new JudgedEndlessTreasure { Can = can, Unlocked = unlocked, AllClaimed = allClaimed, NewDay = newDay };
        ServiceRegistry.Instance.Replace<EndlessTreasureServices>(e);
        Assert.Equal(due, EndlessTreasureEvent.Due());
        Assert.Equal(inits, e.Inits);
    }

    // The first detail is "false" while the collect event is open and "true" otherwise; the answer is the service's.
    [Theory]
    [InlineData(CollectActivityState.Open, true, "false")]
    [InlineData(CollectActivityState.NotOpen, false, "true")]
    public void The_collect_introduction_judge_reports_delivery_then_answers_the_service(CollectActivityState state, bool introduce, string detail)
    {
        using var g = new HomeGame();
        ServiceRegistry.Instance.Replace<CollectActivityServices>(new IntroducingCollect(state) { Introduce = introduce });
        var agent = new RecordingAgent();
        ServiceRegistry.Instance.Provide<IAnalyticsAgent>(agent);
        Assert.Equal(introduce, CollectEvent.IntroduceDue());
        Assert.Matches("^event reach_server_delivery [^=]*=" + detail + "\\b.*CollectActivity", Assert.Single(agent.Events("reach_server_delivery")));
    }

    [Fact]
    public void A_judge_that_acts_acts_at_every_collection_even_when_the_budget_refuses_its_entry()
    {
        using var g = new HomeGame();
        // The daily bonus takes the one "LongMap" place; the endless treasure still starts its chain.
        ServiceRegistry.Instance.Replace<DailyBonusServices>(new FakeDailyBonus { Due = true });
        var e = new JudgedEndlessTreasure { Can = true };
        ServiceRegistry.Instance.Replace<EndlessTreasureServices>(e);
        g.PopUps.CollectForPosition(PopUpServices.LongMap);
        Assert.Equal(1, e.Inits);
        Assert.DoesNotContain(g.PopUps.Pending, p => p.Priority == 12);
        Assert.Contains(g.PopUps.Pending, p => p.Priority == 26);
    }
}
