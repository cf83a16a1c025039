using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The beginner pack's icon on the map: there only while the offer is open, with the offer's time left, opening the offer.</summary>
public class BeginnerPackEntranceTests
{
    static int OpenSeconds => ExcelManager.Instance.GetRowByKey<Common.Sheet1>("BeginnerPackContinuedTime")!.Consume;
    static int CoolingSeconds => ExcelManager.Instance.GetRowByKey<Common.Sheet1>("BeginnerPackCoolingTime")!.Consume;

    static MapTopBar Bar() => ((MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!)._TopBar!;
    static BeginnerPackEntrance Entrance() => Bar()._Left!.GameObject.Find(nameof(BeginnerPackEntrance))!.GetComponent<BeginnerPackEntrance>()!;
    static BeginnerPackServices Pack => ServiceRegistry.Instance.Get<BeginnerPackServices>()!;

    /// <summary>A player past the pack's start level, on the map.</summary>
    static HomeGame PastStartLevel()
    {
        var g = new HomeGame();
        var levels = ServiceRegistry.Instance.Get<AllLevelData>()!;
        for (int l = 1; l < 15; l++) levels.SetLevel(l, new LevelData { Type = LevelRecordState.Pass, Star = 3 });
        levels.SetLevel(15, new LevelData { Type = LevelRecordState.Unlock });
        g.Host.StepFrames(30);
        return g;
    }

    /// <summary>Moves the game clock on by hand: the pack's period timers fire and the icon sees it.</summary>
    static Action<double> Clock(HomeGame g)
    {
        double start = g.Host.RealTimeSinceStartup, extra = 0;
        g.Host.RealTimeSource = () => start + extra;
        return seconds =>
        {
            extra += seconds;
            TimeMgr.Instance.AdvanceClocks();
            TimeMgr.Instance.TimerPass();
            g.Host.StepFrames(2);
        };
    }

    [Fact]
    public void The_icon_shows_while_the_offer_is_open_counting_down_its_open_period_and_hides_when_it_closes_or_is_bought()
    {
        using var g = PastStartLevel();
        var advance = Clock(g);
        var icon = Entrance();
        Assert.Equal(BeginnerPackState.None, Pack.GetState());
        Assert.False(icon.GameObject.ActiveSelf);

        // the offer's first pop-up opens it
        Pack.OnPopUpShown();
        g.Host.StepFrame();
        Assert.True(icon.GameObject.ActiveSelf);
        Assert.True(icon._Timing!.Running);
        Assert.Equal(CountdownLabel.Format(OpenSeconds), icon._Timing.Text.Text);
        advance(3600);
        Assert.Equal(CountdownLabel.Format(OpenSeconds - 3600), icon._Timing.Text.Text);

        // its open period ends: the offer cools down and the icon goes
        advance(OpenSeconds - 3600);
        Assert.Equal(BeginnerPackState.Cooling, Pack.GetState());
        Assert.False(icon.GameObject.ActiveSelf);
        // cooled down, it is not on offer until its pop-up shows again
        advance(CoolingSeconds);
        Assert.Equal(BeginnerPackState.None, Pack.GetState());
        Assert.False(icon.GameObject.ActiveSelf);

        Pack.OnPopUpShown();
        Assert.True(icon.GameObject.ActiveSelf);
        Pack.MarkBought();
        Assert.False(icon.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_a_restart_an_open_offer_shows_its_icon_again_and_a_tap_on_it_opens_the_offer()
    {
        using var g = PastStartLevel();
        var advance = Clock(g);
        Pack.OnPopUpShown();
        advance(600);
        g.Start.RestartAndReload();
        Assert.True(g.Host.StepUntil(() => UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) != null, 900));
        g.Host.StepFrames(30);
        // the new run's pop-ups (the offer's own among them) are closed to reach the map
        for (int i = 0; i < 20 && UIManager.Instance.GetTopPopUp() is { } popUp; i++)
        {
            popUp.OnCloseRequest();
            g.Host.StepFrames(30);
        }

        var icon = Entrance();
        Assert.True(icon.GameObject.ActiveSelf);
        Assert.Equal(CountdownLabel.Format((long)Math.Ceiling(Pack.GetRemainingTime().TotalSeconds)), icon._Timing!.Text.Text);

        var at = icon._Entrance!.GetComponent<RectTransform>()!.ScreenRect();
        var hit = EventSystem.Of(g.Host).RaycastTop(at.Center);
        Assert.True(hit != null && icon._Entrance.SelfAndDescendants().Contains(hit), "the tap lands on " + hit?.Name);
        g.Host.Input = new ScriptedInput().Tap(at.Center);
        g.Host.StepFrames(6);
        var form = UIManager.Instance.GetShownForm<BeginnerPackUIForm>();
        Assert.NotNull(form);
        // shown for the pack: its price on the buy button
        Assert.StartsWith("$", form!._BuyPrice!.Text);
    }
}

/// <summary>The map with the beginner pack's icon counting down allocates only when the shown time changes.</summary>
[Collection(nameof(AllocationWeighing))]
public class BeginnerPackEntranceIdleTests
{
    /// <summary>Frames of a minute each, for two and a half hours, that allocated, and how often the icon's time changed meanwhile (its two days show whole hours).</summary>
    static (int allocating, int changes) Weigh(HomeGame g, CountdownLabel clock)
    {
        int allocating = 0, changes = 0;
        string shown = clock.Text.Text;
        for (int f = 0; f < 150; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Host.StepFrame(60f);
            UiDrawList.Collect(g.Host);
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
            if (clock.Text.Text != shown) { changes++; shown = clock.Text.Text; }
        }
        return (allocating, changes);
    }

    [Fact]
    public void The_icon_counting_down_allocates_only_in_the_frames_that_write_a_new_time()
    {
        using var g = new HomeGame();
        // an unanswered login keeps its retries' network work out of the frames weighed
        TestLoginSteps.Offline();
        var levels = ServiceRegistry.Instance.Get<AllLevelData>()!;
        for (int l = 1; l < 15; l++) levels.SetLevel(l, new LevelData { Type = LevelRecordState.Pass, Star = 3 });
        levels.SetLevel(15, new LevelData { Type = LevelRecordState.Unlock });
        var bar = ((MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!)._TopBar!;
        var icon = bar._Left!.GameObject.Find(nameof(BeginnerPackEntrance))!.GetComponent<BeginnerPackEntrance>()!;
        for (int f = 0; f < 600; f++) { g.Host.StepFrame(); UiDrawList.Collect(g.Host); }

        // the same map without the icon, then with it: the icon adds at most its new times
        var (without, _) = Weigh(g, icon._Timing!);
        ServiceRegistry.Instance.Get<BeginnerPackServices>()!.OnPopUpShown();
        Assert.True(icon.GameObject.ActiveSelf);
        for (int f = 0; f < 120; f++) { g.Host.StepFrame(); UiDrawList.Collect(g.Host); }
        var (with, changes) = Weigh(g, icon._Timing!);
        Assert.InRange(changes, 2, 3);
        Assert.True(with - without <= changes + 1, $"{with} frames allocated with the icon counting down ({changes} new times), {without} without it");
    }
}
