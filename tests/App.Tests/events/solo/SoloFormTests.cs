/*
 * Plays the solo event forms for the daily sign-in, the wheel and the collect introduction inside
 * a simulated home game, and checks which reward forms come up and when. A test first creates a
 * HomeGame, then opens a form, and drives it by stepping frames or by calling its handlers
 * directly. Forms, services and messages are reached through static registries, so the game must
 * exist before any of them is touched. Reward forms are observed as recorded text, where each
 * entry begins with the form's name.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class SoloFormTests
{
    /// <summary>
    /// The returned list keeps growing as reward forms are shown, so a test takes it once before
    /// acting and reads it again after each step.
    /// </summary>
    static List<string> RecordRewards() => SoloRewards.Record();

    [Fact]
    public void The_sign_in_form_claims_the_day_by_itself_shows_the_gift_with_its_doubling_and_closes()
    {
        using var g = new HomeGame();
        var shown = RecordRewards();
        var form = Forms.Open<DailyBonusUIForm>();
        Assert.NotNull(form);
        form!.Show();
        // Nobody taps here, so the claim has to come from the form's own timing. The limit is 180
        // frames, three seconds at 60 frames a second.
        Assert.True(g.Host.StepUntil(() => shown.Count > 0, 180));
        Assert.Equal(new[] { "RewardUIForm2 101 logindouble" }, shown);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(DailyBonusUIForm)));
        Assert.True(ServiceRegistry.Instance.Get<DailyBonusServices>()!.Load()!.receive[0]);

        // opened again the same day it claims nothing
        Forms.Open<DailyBonusUIForm>()!.Show();
        // Gives the reopened form two seconds, time in which a second claim would have added
        // another entry to the list.
        g.Host.StepFrames(120);
        Assert.Single(shown);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(DailyBonusUIForm)));
    }

    [Theory]
    // tapped before the day claims itself, after it, or left by Back
    [InlineData(0, false)]
    [InlineData(30, false)]
    [InlineData(30, true)]
    public void The_sign_in_form_has_a_claim_button_that_shows_the_days_gift_at_once_and_pays_it_once(int framesFirst, bool back)
    {
        using var g = new HomeGame();
        var shown = RecordRewards();
        var form = Forms.Open<DailyBonusUIForm>()!;
        form.Show();
        var button = form._Btn!;
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.False(string.IsNullOrWhiteSpace(button.Text));
        // With 0 the tap lands before any frame has run; with 30 it lands half a second in.
        g.Host.StepFrames(framesFirst);
        if (back) form.OnCloseRequest();
        else EventTriggerListener.Get(button.GameObject).onClick!(button.GameObject);
        // No frame is stepped between the tap and this check, so the gift must be shown inside the
        // handler itself.
        Assert.Equal(new[] { "RewardUIForm2 101 logindouble" }, shown);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(DailyBonusUIForm)));
        Assert.True(ServiceRegistry.Instance.Get<DailyBonusServices>()!.Load()!.receive[0]);
        // A second claim could move on to the next slot instead of repeating the first, so that
        // slot must still be empty.
        Assert.False(ServiceRegistry.Instance.Get<DailyBonusServices>()!.Load()!.receive[1]);
        // the form's own timers find the claim made and the gift shown: nothing more
        g.Host.StepFrames(240);
        Assert.Single(shown);
    }

    [Fact]
    public void The_wheel_turns_after_the_advert_shows_the_drawn_segment_then_opens_again()
    {
        using var g = new HomeGame();
        var shown = RecordRewards();
        var form = Forms.Open<TurntableActivityUIForm>()!;
        form.Show();
        // Calls the handler for a watched advert directly, so no advert has to play.
        form.OnAdSpinRewarded();
        Assert.True(form.Spinning);
        // nothing closes the wheel while it turns: Back says so
        form.OnCloseRequest();
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(TurntableActivityUIForm)));
        Assert.True(form.Frame!.Note!.GameObject.ActiveInHierarchy);
        // 60 * 6 is 360 frames, a six second limit for the turn to finish and show its reward.
        Assert.True(g.Host.StepUntil(() => shown.Count > 0, 60 * 6));
        Assert.Equal(new[] { "RewardUIForm2 225 spindouble" }, shown);
        Assert.Equal(1, ServiceRegistry.Instance.Get<TurntableActivityServices>()!.GetAdSpins());
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(TurntableActivityUIForm)));
    }

    [Fact]
    public void The_wheels_bulbs_take_turns_every_half_second_while_it_shows_at_one_pace_however_often_shown_and_stop_with_it()
    {
        using var g = new HomeGame();
        var form = Forms.Open<TurntableActivityUIForm>()!;
        var bulb = form._Light[0]!;
        var lit = new List<bool>();
        // The second pass shows the open form twice more. If each Show added another blinking
        // timer, the pace would change and neighbouring samples would stop alternating.
        foreach (int shows in new[] { 1, 2 })
        {
            for (int i = 0; i < shows; i++) form.Show();
            // read mid-way through each half second
            g.Host.StepFrames(15);
            // Samples fall at frames 15, 45, 75 and 105 after the Show, one in each half second
            // and well away from the moment of change.
            for (int i = 0; i < 4; i++) { lit.Add(bulb.Color == UiPalette.Accent); g.Host.StepFrames(30); }
        }
        // Samples 0 to 3 come from the first pass and 4 to 7 from the second. The pair 3 and 4 is
        // skipped because Show ran between them, so their order says nothing about the pace.
        for (int i = 1; i < lit.Count; i++)
            if (i != 4) Assert.True(lit[i] != lit[i - 1], "the bulb lit by half seconds: " + string.Join(", ", lit));
        form.CloseSelf();
        Assert.False(g.Host.Tweens.IsTweening(form));
    }

    [Fact]
    public void A_box_earned_by_the_sixth_turn_but_lost_to_a_kill_opens_once_when_the_wheel_shows_again()
    {
        using var g = new HomeGame();
        var shown = RecordRewards();
        var w = ServiceRegistry.Instance.Get<TurntableActivityServices>()!;
        // Turns the wheel through the service alone, with no form open, so the earned box is left
        // waiting.
        for (int i = 0; i < 6; i++) w.SpinAfterAdvert();
        // killed during the sixth turn's reward form; the game starts again the same wheel day
        w.Init();
        Forms.Open<TurntableActivityUIForm>()!.Show();
        Assert.Equal(new[] { "RewardChestUIForm2 229 violet" }, shown);
        // Showing the box uses it up, which is why the second Show below adds nothing.
        Assert.Equal(0, w.GetBoxNum());
        Forms.Open<TurntableActivityUIForm>()!.Show();
        Assert.Single(shown);
    }

    [Fact]
    public void The_collect_introduction_shows_the_current_stage_and_closes_when_the_event_ends()
    {
        using var g = new HomeGame();
        var c = ServiceRegistry.Instance.Get<CollectActivityServices>()!;
        // The end time is taken from the service's own clock, so the event is open whatever the
        // real date is.
        c.OnStrategy("{\"level\":1,\"id\":2,\"tabulation\":[1,2]}", c.UtcNow().AddHours(2));
        Assert.True(c.IsOpen);
        var form = Forms.Open<CollectIntroduceUIForm>()!;
        form.Show(0);
        Assert.Equal("0/20", form._progressText!.Text);
        // Sends the closing message itself instead of moving the clock past the end; the form must
        // be gone as soon as the send returns.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COLLECT_CLOSE, null);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(CollectIntroduceUIForm)));
    }
}
