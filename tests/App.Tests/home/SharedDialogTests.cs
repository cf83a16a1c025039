/*
 * Drives the consent, rating, confirmation, typed confirmation and toast dialogs through a real
 * HomeGame, pressing buttons by calling their handlers directly. Two of the tests first queue a
 * recording pop-up, so that closing the dialog can be seen to start the next one. The others check
 * what a dialog does when it can't be dismissed, and what text or actions it keeps when used
 * again.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The shared dialogs, checked against their rules.</summary>
public class SharedDialogTests
{
    /// <summary>
    /// Calls the click handler itself, without a raycast, so a covered button would still react. A
    /// button with no handler fails the test here.
    /// </summary>
    static void Tap(Button? b) => EventTriggerListener.Get(b!.GameObject).onClick!(b.GameObject);

    /// <summary>
    /// Only collects and never shows: "next" appears in the list later, when the dialog under test
    /// closes and passes the turn on.
    /// </summary>
    static int Queue(HomeGame g, List<string> shown)
    {
        var s = g.PopUps;
        s.Register(new[] { "DialogTest" }, 999, _ => true, _ => shown.Add("next"));
        s.CollectForPosition("DialogTest");
        return s.GetPendingCount();
    }

    [Fact]
    public void Accepting_the_privacy_policy_saves_it_tells_the_platform_and_lets_the_next_pop_up_follow()
    {
        using var g = new HomeGame();
        var shown = new List<string>();
        Assert.Equal(1, Queue(g, shown));
        var f = Forms.Open<PrivacyPolicyUIForm>()!;
        g.Host.StepFrames(2);
        // The back button leaves the consent open.
        f.OnCloseRequest();
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(PrivacyPolicyUIForm)));
        Tap(f._Accept);
        Assert.Equal(PrivacyPolicyState.Accepted, PrivacyPolicy.GetState());
        Assert.True(PrivacyPolicy.LastPolicyResult);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(PrivacyPolicyUIForm)));
        Assert.Equal(new[] { "next" }, shown);
    }

    // Only five stars (with the review opened) ends the offers; closing, four stars or a failed review save nothing.
    [Theory]
    [InlineData("close", false, 0)]
    [InlineData("4star", false, 0)]
    [InlineData("5star", false, 7)]
    [InlineData("5star", true, 0)]
    public void The_rate_us_answers_close_the_dialog_and_only_a_working_five_star_review_is_remembered(string button, bool reviewFails, int saved)
    {
        using var g = new HomeGame();
        // The remembered value is the current level, which is why the successful five-star row
        // expects 7 and the others the default 0.
        LevelSessionStats.Level = 7;
        var shown = new List<string>();
        Queue(g, shown);
        // Stands in for the store's review call; throwing makes the "5star", true row save nothing
        // while the dialog still closes and the queue moves on.
        CommentUIForm.OpenInAppReview = () => { if (reviewFails) throw new InvalidOperationException("no store"); };
        var f = Forms.Open<CommentUIForm>()!;
        g.Host.StepFrames(2);
        Tap(button switch { "close" => f._close, "4star" => f._4star, _ => f._5star });
        Assert.Equal(saved, PlayerDataStore.Get(CommentUIForm.KeyRatedLevel, 0));
        Assert.Null(UIManager.Instance.GetShownForm(nameof(CommentUIForm)));
        Assert.Equal(new[] { "next" }, shown);
    }

    [Fact]
    public void A_dialog_that_cannot_be_dismissed_closes_only_by_a_button_and_a_button_without_action_just_closes_it()
    {
        using var g = new HomeGame();
        var order = new List<string>();
        var d = Forms.Open<ConfirmUIForm>()!;
        // The third argument decides whether a close request is obeyed. With false, the request
        // below must neither close the form nor run the closing action.
        d.SetContent(0, 0, false, () => order.Add("close"));
        d.SetGreenButton(0, null);
        Assert.False(d.RedButton!.GameObject.ActiveSelf);
        d.OnCloseRequest();
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(ConfirmUIForm)));
        Assert.Empty(order);
        // The green button was given a null action, so the click has only the closing action to
        // run before the form goes.
        d.GreenButton!.OnClick.Invoke();
        Assert.Equal(new[] { "close" }, order);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(ConfirmUIForm)));

        // Shown again: all three buttons start hidden and the old closing action is gone.
        d = Forms.Open<ConfirmUIForm>()!;
        Assert.False(d.GreenButton!.GameObject.ActiveSelf);
        Assert.False(d.BlueButton!.GameObject.ActiveSelf);
        d.SetContent(0, 0, true, null);
        d.OnCloseRequest();
        // Still the single "close" of the first showing: the second one was closed with a null
        // action, and a leftover would have added another entry.
        Assert.Equal(new[] { "close" }, order);
    }

    [Fact]
    public void A_typed_confirmation_that_cannot_be_dismissed_runs_its_action_with_the_text_and_stays_open()
    {
        using var g = new HomeGame();
        var typed = new List<string>();
        var d = Forms.Open<InputFieldConfirmUIForm>()!;
        d.SetContent(0, 0, false, null);
        d.SetPlaceholder(0);
        // The button stays disabled until the typed text matches "delete". Case is ignored in the
        // match, but the action receives the text as typed, "DELETE".
        d.SetConfirmButton(0, t => typed.Add(t), "delete");
        Assert.False(d.GreenButton!.Interactable);
        d.inputField!.Text = "DELETE";
        Assert.True(d.GreenButton.Interactable);
        d.GreenButton.OnClick.Invoke();
        Assert.Equal(new[] { "DELETE" }, typed);
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(InputFieldConfirmUIForm)));
        // Setting the placeholder again also empties what was typed.
        d.SetPlaceholder(0);
        Assert.Equal("", d.TypedText);
    }

    [Fact]
    public void The_toast_keeps_the_last_words_for_an_unknown_text_id_and_puts_the_argument_in_again()
    {
        using var g = new HomeGame();
        var f = ErrorPromptUIForm.Toast("Gift {0}")!;
        // No text has this id, so the toast falls back on its last words. It must have kept the
        // template "Gift {0}" for "x" to be filled in.
        f.ShowById(987654321, "x");
        Assert.Equal("Gift x", f.ShownText);
    }
}
