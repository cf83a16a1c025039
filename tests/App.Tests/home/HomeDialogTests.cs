using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>A game booted through the form manager to the end of its loading, for the home tests.</summary>
sealed class HomeGame : IDisposable
{
    public readonly GameHost Host = new(new SeededRandom(5));
    public readonly StartGame Start;
    public readonly MemoryPreferences Prefs;

    /// <param name="openingLevels">Opening levels played before the map; 0 brings a new player to the map.</param>
    /// <param name="beforeStart">Runs on the new host before the game starts (a test plugs its own event in here).</param>
    public HomeGame(bool finishLoading = true, int openingLevels = 0, string? dataRoot = null, MemoryPreferences? prefs = null, Action? beforeStart = null)
    {
        Prefs = prefs ?? new MemoryPreferences();
        GameHost.Current = Host;
        beforeStart?.Invoke();
        ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(openingLevels));
        Start = GameBootstrap.Create(Host, Prefs, dataRoot ?? TestData.Root, new BootOptions { Ui = new UiBridge(), UtcNow = () => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc) });
        if (finishLoading)
            Assert.True(Host.StepUntil(() => Loading()?.Finished == true || Loading() == null && Host.FrameCount > 5, 900));
    }

    public LoagingUIForm? Loading() => UIManager.Instance.GetShownForm(UiFormNames.LEVEL_LOAGING_UI_FROMS) as LoagingUIForm;
    public PopUpServices PopUps => ServiceRegistry.Instance.Get<PopUpServices>()!;

    /// <summary>The main screen, once the frames after loading have run.</summary>
    public MainUIForm MainScreen()
    {
        Host.StepFrames(30);
        return (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
    }
    public void Dispose() => Host.Shutdown();
}

public class HomeDialogTests
{
    [Fact]
    public void The_blocker_counts_its_holders_and_restores_the_order_of_the_matching_show()
    {
        using var g = new HomeGame();
        using var log = new ThreadLog();
        OccludeUIForm.Show("a");
        int first = UIManager.Instance.GetShownForm(nameof(OccludeUIForm))!.SortingOrder;
        var other = Forms.Open<ConfirmUIForm>()!;
        OccludeUIForm.Show("b");
        Assert.True(UIManager.Instance.GetShownForm(nameof(OccludeUIForm))!.SortingOrder > other.SortingOrder);
        OccludeUIForm.Close("b");
        Assert.True(OccludeUIForm.IsShowing());
        Assert.Equal(first, UIManager.Instance.GetShownForm(nameof(OccludeUIForm))!.SortingOrder);
        Assert.Contains("OccludeUIFormClose b -- 1", log.All);
        OccludeUIForm.Close("a");
        Assert.False(OccludeUIForm.IsShowing());
        Assert.Null(UIManager.Instance.GetShownForm(nameof(OccludeUIForm)));

        // A Close without its Show, or after a forced close, leaves it hidden at 0.
        OccludeUIForm.Show("x"); OccludeUIForm.Show("y");
        OccludeUIForm.ForceClose();
        OccludeUIForm.Close("y");
        Assert.Contains("OccludeUIFormClose y -- 0", log.All);
        Assert.Equal(0, OccludeUIForm.ShowCount);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(OccludeUIForm)));
    }

    [Fact]
    public void A_restart_releases_a_blocker_held_in_the_middle_of_a_chain()
    {
        using var g = new HomeGame();
        OccludeUIForm.Show(HomeScreenProcessServices.BlockerTag);
        OccludeUIForm.Show("头像移动");
        g.Start.RestartAndReload();
        Assert.False(OccludeUIForm.IsShowing());
        Assert.Equal(0, OccludeUIForm.ShowCount);
        // The next holder opens a fresh blocker and is the only one counted.
        OccludeUIForm.Show("after");
        Assert.Equal(1, OccludeUIForm.ShowCount);
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(OccludeUIForm)));
    }

    [Fact]
    public void The_spinner_closes_with_its_last_holder()
    {
        using var g = new HomeGame();
        GlobalLoadingUIForm.Show(); GlobalLoadingUIForm.Show();
        GlobalLoadingUIForm.Hide();
        Assert.True(GlobalLoadingUIForm.IsShown);
        GlobalLoadingUIForm.Hide();
        Assert.False(GlobalLoadingUIForm.IsShown);
        GlobalLoadingUIForm.Hide();
        Assert.Equal(0, GlobalLoadingUIForm.ShowCount);
    }

    [Fact]
    public void A_second_toast_restarts_the_float_and_the_form_closes_once_after_the_last()
    {
        using var g = new HomeGame();
        var t = ErrorPromptUIForm.Toast("first")!;
        g.Host.StepFrames(30);
        ErrorPromptUIForm.Toast("second with {brace}");
        Assert.Equal("second with {brace}", t.ShownText);
        Assert.Equal(0f, t._Text!.Parent!.LocalPosition.Y, 1);
        g.Host.StepFrames(45);
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(ErrorPromptUIForm)));
        g.Host.StepFrames(30);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(ErrorPromptUIForm)));
    }

    [Fact]
    public void A_confirm_button_runs_its_action_then_the_closing_actions_then_the_next_pop_up()
    {
        using var g = new HomeGame();
        var order = new List<string>();
        ConfirmUIForm? d = null;
        // The dialog is the scheduler's own pop-up here, so its close moves the queue on.
        g.PopUps.Register(new[] { "T" }, 6, _ => true, _ => d = Forms.Open<ConfirmUIForm>());
        g.PopUps.Register(new[] { "T" }, 5, _ => true, _ => order.Add("next pop-up"));
        g.PopUps.CollectForPosition("T");
        g.PopUps.ShowNext();
        Assert.NotNull(d);
        Assert.False(d!.GreenButton!.GameObject.ActiveSelf);
        d.SetContent(0, 0, false, () => order.Add("close 1"));
        d.SetContent(0, 0, false, () => order.Add("close 2"));
        d.SetGreenButton(0, () => order.Add("green"));
        d.OnCloseRequest();
        Assert.Empty(order);
        d.GreenButton.Press();
        Assert.Equal(new[] { "green", "close 1", "close 2", "next pop-up" }, order);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(ConfirmUIForm)));

        // Opened again: buttons hidden, nothing of the last opening left.
        order.Clear();
        d = Forms.Open<ConfirmUIForm>()!;
        Assert.False(d.GreenButton!.GameObject.ActiveSelf);
        d.SetContent(0, 0, true, null);
        d.SetRedButton(0, null);
        d.RedButton!.Press();
        Assert.Empty(order);
    }

    [Fact]
    public void A_dialog_the_player_opened_does_not_move_the_pop_up_queue_on_whichever_way_it_closes()
    {
        using var g = new HomeGame();
        var shown = new List<string>();
        g.PopUps.Register(new[] { "T" }, 5, _ => true, _ => shown.Add("queued pop-up"));
        g.PopUps.CollectForPosition("T");
        var info = Forms.Open<TeamInfoUIForm>()!;
        foreach (var close in new Action<ConfirmUIForm>[] { d => d.RedButton!.Press(), d => d.OnCloseRequest() })
        {
            info.AskLeave();                                // the leave dialog: "Stay", or the back button
            close((ConfirmUIForm)UIManager.Instance.GetShownForm(nameof(ConfirmUIForm))!);
            Assert.Null(UIManager.Instance.GetShownForm(nameof(ConfirmUIForm)));
            Assert.Empty(shown);
        }
        Assert.Equal(1, g.PopUps.GetPendingCount());
    }

    [Fact]
    public void A_confirm_closed_inside_a_level_does_not_open_a_map_pop_up()
    {
        using var g = new HomeGame();
        var shown = new List<string>();
        g.PopUps.Register(new[] { "T" }, 5, _ => true, _ => shown.Add("map pop-up"));
        g.PopUps.CollectForPosition("T");
        (LevelSessionStats.InLevel, LevelSessionStats.Level) = (true, 12);
        var d = Forms.Open<ConfirmUIForm>()!;
        d.SetContent(0, 0, true, null);
        d.SetGreenButton(0, null);
        d.GreenButton!.Press();
        Assert.Empty(shown);
        Assert.True(g.PopUps.HasPending());
    }

    [Theory]
    [InlineData("delete", "DELETE", true)]
    [InlineData("delete", "", false)]
    [InlineData("", "", false)]
    [InlineData("delete", "delet", false)]
    public void The_typed_confirmation_enables_its_button_only_on_the_expected_word(string expected, string typed, bool enabled)
    {
        using var g = new HomeGame();
        var d = Forms.Open<InputFieldConfirmUIForm>()!;
        d.SetContent(0, 0, false, null);
        d.SetPlaceholder(0);
        string? got = null;
        d.SetConfirmButton(0, s => got = s, expected);
        d.inputField!.Text = typed;
        Assert.Equal(enabled, d.GreenButton!.Interactable);
        if (!enabled) return;
        d.GreenButton.Press();
        Assert.Equal(typed, got);
        // Not closable: the action ran and the dialog stays.
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(InputFieldConfirmUIForm)));
    }

    [Fact]
    public void The_back_button_runs_the_fail_notices_action_and_closes_the_quit_question_without_quitting()
    {
        using var g = new HomeGame();
        int closed = 0, quit = 0;
        TestDevice.On().OnQuit = () => quit++;
        var f = Forms.Open<FailUIForm>()!;
        f.Open(() => closed++);
        UIManager.Instance.RequestCloseTopForm();
        Assert.Equal(1, closed);
        Forms.Open<GameQuitUIForm>();
        UIManager.Instance.RequestCloseTopForm();
        Assert.Equal(0, quit);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(GameQuitUIForm)));
    }
}
