using Match3.App;
using Match3.App.Sheets;

namespace Match3.App.Tests;

/// <summary>The beginner pack's open and cooling periods, at the second they end.</summary>
public class BeginnerPackBoundaryTests
{
    static int Open => ExcelManager.Instance.GetRowByKey<Common.Sheet1>("BeginnerPackContinuedTime")!.Consume;
    static int Cool => ExcelManager.Instance.GetRowByKey<Common.Sheet1>("BeginnerPackCoolingTime")!.Consume;

    // seconds since the offer opened, as a start of the game finds them; o the open period, c the cooling
    [Theory]
    [InlineData(1, 0, -1, BeginnerPackState.Open, 0)]
    [InlineData(1, 0, 0, BeginnerPackState.Cooling, 1)]
    [InlineData(1, 1, -1, BeginnerPackState.Cooling, 1)]
    [InlineData(1, 1, 0, BeginnerPackState.None, 2)]
    public void A_start_of_the_game_ends_a_period_at_its_last_second_and_not_before(int o, int c, int offset, BeginnerPackState state, int periodsEnded)
    {
        using var e = new EconomyRun(levels: 12);
        var pack = e.Get<BeginnerPackServices>();
        pack.Init();
        var opened = TimeMgr.Instance.Now.AddSeconds(-(o * Open + c * Cool + offset));
        PlayerDataStore.Save(BeginnerPackServices.BEGINNER_PACK_SERVICES_DATE, new BeginnerPackDate { beginnerPackEnum = BeginnerPackState.Open, dateTime = opened });
        pack.Init();
        Assert.Equal(state, pack.GetState());
        // each period ended is counted from its own end, not from now
        var since = periodsEnded switch { 0 => opened, 1 => opened.AddSeconds(Open), _ => opened.AddSeconds(Open + Cool) };
        Assert.Equal(since, pack.Data.dateTime);
        Assert.Equal(state == BeginnerPackState.Open ? TimeSpan.FromSeconds(1) : TimeSpan.Zero, pack.GetRemainingTime());
    }

    [Fact]
    public void A_running_game_closes_the_offer_when_its_open_period_runs_out()
    {
        using var e = new EconomyRun(levels: 12);
        TimeMgr.Instance.StartSecondTimer();
        var pack = e.Get<BeginnerPackServices>();
        pack.Init();
        pack.OnPopUpShown();
        e.Host.StepFrame(Open - 2);
        e.Host.StepFrames(60);
        Assert.Equal(BeginnerPackState.Open, pack.GetState());
        Assert.InRange(pack.GetRemainingTime().TotalSeconds, 0.5, 1.5);
        e.Host.StepFrames(120);
        Assert.Equal(BeginnerPackState.Cooling, pack.GetState());
    }
}
