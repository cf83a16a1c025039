using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

sealed class SwitchedMagma : MagmaActivityServices
{
    public bool Open, OpenAtEntry;
    public override bool IsOpen() => Open;
    public override bool WasOpenAtEntry() => OpenAtEntry;
}

/// <summary>The lava event's result inside the after-level chain.</summary>
public class AfterLevelLavaTests
{
    // A win reads the live record, a loss the record taken when the level was entered; an older level shows nothing.
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, true, false)]
    public void The_lava_event_result_comes_before_the_rest_of_a_won_newest_level(bool newest, bool open, bool openAtEntry, bool shows)
    {
        using var g = new HomeGame();
        ServiceRegistry.Instance.Replace<MagmaActivityServices>(new SwitchedMagma { Open = open, OpenAtEntry = openAtEntry });
        var order = new List<string>();
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAIN_EXITANIMATION, _ => order.Add("exit"));
        LevelSessionStats.Level = 1;
        using var log = new ThreadLog();
        HomeScreenProcessServices.Current!.OnLevelWon(newest, 0, true);
        Assert.Equal(new[] { "exit" }, order);
        var lava = ShownLava();
        Assert.Equal(shows, lava != null);
        // The return to the map waits for the lava form to close.
        Assert.Equal(!shows, log.All.Contains("开始流程"));
        if (shows)
        {
            Assert.False(lava!._BG2!.ActiveSelf); // the win's path, not the loss's
            lava.OnCloseRequest();
            Assert.Contains("开始流程", log.All);
        }
        OccludeUIForm.ForceClose();
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_lost_newest_level_shows_the_lava_result_from_its_entry_record_before_the_restart_form(bool newest, bool openAtEntry, bool shows)
    {
        using var g = new HomeGame();
        ServiceRegistry.Instance.Replace<MagmaActivityServices>(new SwitchedMagma { Open = true, OpenAtEntry = openAtEntry });
        var order = new List<string>();
        TestDoors.On().Restart = () => order.Add("restart");
        HomeScreenProcessServices.Current!.OnLevelLost(newest);
        var lava = ShownLava();
        Assert.Equal(shows, lava != null);
        // The restart form waits for the lava form to close.
        Assert.Equal(shows ? Array.Empty<string>() : new[] { "restart" }, order);
        if (!shows) return;
        Assert.True(lava!._BG2!.ActiveSelf); // the loss's path
        lava.OnCloseRequest();
        Assert.Equal(new[] { "restart" }, order);
    }

    static MagmaUIForm? ShownLava() => UIManager.Instance.GetShownForm(nameof(MagmaUIForm)) as MagmaUIForm;
}
