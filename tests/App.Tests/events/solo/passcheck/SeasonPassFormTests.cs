/*
 * Drives the season pass form inside a booted home game and checks what the player sees while
 * badges are presented, claimed or locked. The nested Season fixture boots the game and opens a
 * seven-day season; a test then sets the badge totals, opens the form and steps frames by hand, so
 * animations advance only as far as it asks. The order matters: the totals have to be in place
 * before the form opens, because the gap between them is what it plays. Wallet, message centre and
 * blocker are reached through shared static classes, so tests compare against values read
 * beforehand.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The season pass form in the booted game: its list, the gain it plays on opening, the tier rows and the first season's scroll.</summary>
public class SeasonPassFormTests
{
    sealed class Season : IDisposable
    {
        /// <summary>
        /// Boots the game first: field initializers run in textual order, and the registry lookup
        /// below needs the services that this creates.
        /// </summary>
        public readonly HomeGame G = new();
        public readonly PassCheckServices Pass = ServiceRegistry.Instance.Get<PassCheckServices>()!;

        public Season(bool first = false)
        {
            // Level 1 keeps the strategy's level rule out of the way, and the end lies seven days
            // ahead of the game clock.
            Pass.OnPassCheckStrategy(null, "{\"level\":1}", TimeMgr.Instance.UtcNow.AddDays(7));
            // Has to be set before Open, which reads it to choose between the Tutorial state and a
            // season that runs at once.
            Pass.Data.first = first;
            Pass.Open();
        }

        public PassCheckUIForm Open()
        {
            var f = (PassCheckUIForm)Forms.Open<BaseUIForm>(nameof(PassCheckUIForm))!;
            f.Show();
            return f;
        }

        /// <summary>
        /// Both numbers are running totals, not amounts to add: 20 committed and 25 earned means a
        /// gain of 5 is still to be presented.
        /// </summary>
        public void Badges(int committed, int earned)
        {
            Pass.Data.badge = committed;
            Pass.Data.obtainBadge = earned;
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Calls the click handler directly, without a screen hit test, so a blocker on top does not
    /// stop the tap. An object with no handler ignores it silently.
    /// </summary>
    static void Tap(GameObject go) => EventTriggerListener.Get(go).onClick?.Invoke(go);

    static string BarText(PassCheckUIForm f) => f.m_Slider!.Label!.Text;

    [Fact]
    public void Opening_with_nothing_new_shows_the_bar_at_the_committed_count_and_plays_nothing()
    {
        using var s = new Season();
        // The first two tiers take 10 badges each, so 23 stands 3 into the third one, index 2.
        // Equal totals leave no gain to play.
        s.Badges(23, 23);
        var refreshes = new List<object?>();
        // Registered before the form opens, so a refresh sent during opening would be caught too.
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_PASSCHECK_REFRESHDATA, o => refreshes.Add(o));
        var f = s.Open();
        Assert.False(f.Presenting);
        Assert.False(OccludeUIForm.IsShowing());
        Assert.Equal("3/10", BarText(f));
        Assert.Equal("2", f.m_SliderLvText!.Text);     // tier 3 is level 2
        Assert.NotNull(f.RowOf(2));                     // the list stands at the current tier
        s.G.Host.StepFrames(60);
        Assert.Empty(refreshes);
    }

    [Fact]
    public void A_gain_inside_one_tier_commits_only_after_the_bar_the_scroll_and_the_fill()
    {
        using var s = new Season();
        // 20 badges end tier 1 exactly, so the gain of 5 fills tier 2 from 0 to 5 of 10. No tier
        // is completed, which is why the completion effect must stay at zero plays below.
        s.Badges(20, 25);
        var refreshes = new List<object?>();
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_PASSCHECK_REFRESHDATA, o => refreshes.Add(o));
        var f = s.Open();
        Assert.True(f.Presenting);
        Assert.True(OccludeUIForm.IsShowing());
        Assert.Equal(20, s.Pass.Data.badge);            // nothing claimable while it plays
        // Steps at most 480 frames, eight seconds at 60 frames a second, so a presentation that
        // never finishes fails the test instead of hanging it.
        Assert.True(s.G.Host.StepUntil(() => !f.Presenting, 60 * 8));
        Assert.Equal(25, s.Pass.LoadData().badge);
        Assert.Single(refreshes);
        Assert.False(OccludeUIForm.IsShowing());
        Assert.Equal("5/10", BarText(f));
        Assert.Contains(PassCheckBox.Display, f.RowOf(2)!.PlayedStates);
        Assert.Contains(PassCheckBox.GoOut, f.RowOf(2)!.PlayedStates);
        Assert.Equal(0.5f, f.RowOf(2)!.m_Slider!.Value, 3);
        Assert.Equal(0, f.m_effect1!.Played);
    }

    [Fact]
    public void A_gain_past_the_last_tier_fills_it_then_counts_the_bank_in_blocks_with_the_coin_icon()
    {
        using var s = new Season();
        int tiers = s.Pass.Tiers.Sum(t => t.badge);
        int lastBadge = s.Pass.Tiers[^1].badge;
        // 5 badges short of the last tier's end, 30 earned: the tier, two full bank blocks and 5 more.
        s.Badges(tiers - 5, tiers + 25);
        var f = s.Open();
        Assert.True(f.m_SliderLv!.ActiveSelf);
        Assert.True(s.G.Host.StepUntil(() => !f.Presenting, 60 * 12));
        s.G.Host.StepFrames(90);                        // the last blocks count on after the end
        Assert.Equal(tiers + 25, s.Pass.LoadData().badge);
        Assert.False(f.m_SliderLv.ActiveSelf);
        Assert.True(f.m_SliderCoin!.ActiveSelf);
        Assert.Equal(3, f.m_effect1!.Played);           // the tier's end and two full blocks
        Assert.Equal("5/10", BarText(f));
        var bank = f.BankRow()!;
        // The 25 badges past the track make two full blocks of 10 at 100 coins each; the other 5
        // show only on the bar as 5/10.
        Assert.Equal(200, bank.Bank);
        Assert.Equal("200/5000", bank.m_Text!.Text);
        Assert.Equal(1f, f.RowOf(s.Pass.Tiers.Count - 1)!.m_Slider!.Value);
        // Guards the setup: starting 5 badges short of the track's end lies inside the last tier
        // only if that tier is larger than 5.
        Assert.True(lastBadge > 5);
    }

    [Theory]
    [InlineData(false, 30)]     // during the top bar
    [InlineData(false, 150)]    // during the rows, the bar's blocker already gone
    [InlineData(true, 60)]      // during the first season's scroll
    public void Closing_the_pass_while_it_plays_releases_its_blocker_once(bool first, int frames)
    {
        using var s = new Season(first);
        s.Badges(20, 35);
        // The count is compared, not just whether the blocker shows, because a second release
        // would push it below this baseline.
        int held = OccludeUIForm.ShowCount;
        var f = s.Open();
        s.G.Host.StepFrames(frames);
        Tap(f.m_Close!.GameObject);
        Assert.Equal(held, OccludeUIForm.ShowCount);
        // Six more seconds give any animation step left over from the closed form time to run and
        // release the blocker again.
        s.G.Host.StepFrames(60 * 6);
        Assert.Equal(held, OccludeUIForm.ShowCount);
    }

    /// <summary>
    /// RewardState.Claimed here means ready to be claimed: a reached, untaken reward has it, and a
    /// taken one is None. The state ignores the VIP pass, so in the first case the right side is
    /// Claimed while its lock shows and its button stays hidden.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, RewardState, RewardState, bool, bool, bool, bool> Rows => new()
    {
        // tier, reached, free taken, vip: left state, right state, left button, left tick, right button, lock
        { 1, true, false, false, RewardState.Claimed, RewardState.Claimed, true, false, false, true },
        { 1, true, true, true, RewardState.None, RewardState.Claimed, false, true, true, false },
        { 3, false, false, false, RewardState.Unlocked, RewardState.Unlocked, false, false, false, true },
        { 0, true, false, true, RewardState.Claimed, RewardState.Claimed, true, false, false, false },   // the first tier's VIP reward is the frame
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_tier_row_shows_its_claim_state_on_each_side(int tier, bool reached, bool freeTaken, bool vip,
        RewardState left, RewardState right, bool leftButton, bool leftTick, bool rightButton, bool locked)
    {
        using var s = new Season();
        // Sums the tier sizes up to and including this one: tier 1 is reached at 10 + 10 = 20.
        // Taking off the tier's own size puts an unreached row at its very start, so tier 3 gets
        // 30.
        int reach = s.Pass.Tiers.Take(tier + 1).Sum(t => t.badge);
        s.Badges(reached ? reach : reach - s.Pass.Tiers[tier].badge, 0);
        // Levels the totals again after the 0 passed above, so that the form opens with no gain to
        // present and the row shows its settled state.
        s.Pass.Data.obtainBadge = s.Pass.Data.badge;
        if (freeTaken) s.Pass.Data.claim[tier] = true;
        if (vip) s.Pass.BuyVip();
        var f = s.Open();
        var row = f.RowOf(tier)!;
        Assert.Equal(left, row.StateOf(RewardSide.L));
        Assert.Equal(right, row.StateOf(RewardSide.R));
        Assert.Equal(leftButton, row.m_BtnL!.GameObject.ActiveSelf);
        Assert.Equal(leftTick, row.m_TickL!.ActiveSelf);
        Assert.Equal(rightButton, row.m_BtnR!.GameObject.ActiveSelf);
        Assert.Equal(locked, row.m_LockR!.GameObject.ActiveSelf);
        Assert.Equal(tier == 0, row.m_FirstItem!.ActiveSelf);
        Assert.Equal(tier == 0, row.m_Star!.ActiveSelf);
    }

    [Fact]
    public void Buying_the_VIP_pass_opens_the_locks_of_the_rows_shown_and_offers_their_VIP_rewards()
    {
        using var s = new Season();
        s.Badges(20, 20);
        var f = s.Open();
        var row = f.RowOf(1)!;
        Assert.True(row.m_LockR!.GameObject.ActiveSelf);
        Assert.True(f.m_Activate!.GameObject.ActiveSelf);
        s.Pass.BuyVip();
        Assert.Equal("open", row.LockPlayed);
        // The bank row exists only while the list shows it; when it is scrolled out there is no
        // lock to check and the comparison passes by default.
        Assert.Equal("open", f.BankRow() is { } bank ? bank.LockPlayed : "open");
        Assert.False(f.m_Activate.GameObject.ActiveSelf);
        Assert.True(f.m_Activate2!.ActiveSelf);
        // The lock opens with the purchase itself, while the right button is checked only after
        // this message has had the rows refreshed.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_REFRESHDATA, null);
        Assert.True(row.m_BtnR!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Tier 2 runs from 20 to 30 badges. At 25 it is partly filled, so the free side says it is
    /// filling, but the VIP side names the missing pass first. At 20 nothing is in it yet, so both
    /// sides say it is not reached once the pass is owned.
    /// </summary>
    [Theory]
    [InlineData(false, 25, RewardSide.R, PassCheckBox.TextNotVip)]
    [InlineData(false, 25, RewardSide.L, PassCheckBox.TextFilling)]
    [InlineData(false, 20, RewardSide.L, PassCheckBox.TextNotReached)]
    [InlineData(true, 20, RewardSide.R, PassCheckBox.TextNotReached)]
    public void A_tap_on_a_reward_that_cannot_be_taken_says_why(bool vip, int badges, RewardSide side, int text)
    {
        using var s = new Season();
        s.Badges(badges, badges);
        if (vip) s.Pass.BuyVip();
        var f = s.Open();
        int coins = PlayerDataStore.Get(GameData.KeyGold, 0);
        f.RowOf(2)!.OnItemClicked(side);
        Assert.Equal(text, f.RowOf(2)!.LastBubbleText);
        Assert.Equal(coins, PlayerDataStore.Get(GameData.KeyGold, 0));
    }

    [Fact]
    public void A_reached_reward_is_claimed_once_by_its_button_or_its_item_and_flies_out()
    {
        using var s = new Season();
        s.Badges(20, 20);
        var f = s.Open();
        var row = f.RowOf(1)!;
        int coins = PlayerDataStore.Get(GameData.KeyGold, 0);
        // Adds up only the coin items of tier 1's free reward, index 0, so the expected payment
        // follows the shipped gift data.
        int pays = ServiceRegistry.Instance.Get<GiftManager>()!.GetGift(s.Pass.Tiers[1].reward[0])!.Content.Values.Where(i => i.typeID == (int)WalletItemType.CION).Sum(i => i.num);
        Tap(row.m_BtnL!.GameObject);
        // The second and third attempts take the other two routes to the same reward, and neither
        // may pay again.
        row.OnItemClicked(RewardSide.L);
        row.Claim(RewardSide.L);
        Assert.Equal(coins + pays, PlayerDataStore.Get(GameData.KeyGold, 0));
        Assert.True(s.Pass.LoadData().claim[1]);
        Assert.Equal(RewardState.None, row.StateOf(RewardSide.L));
        Assert.True(OccludeUIForm.IsShowing());         // taps wait for the fly
        // FlyTime is in seconds, so it is multiplied by 60 frames, with 5 more as margin. The tick
        // appears only after the fly, and the coins are read again to show that landing pays
        // nothing extra.
        s.G.Host.StepFrames((int)(PassCheckBox.FlyTime(1) * 60) + 5);
        Assert.False(OccludeUIForm.IsShowing());
        Assert.True(row.m_TickL!.ActiveSelf);
        Assert.Equal(coins + pays, PlayerDataStore.Get(GameData.KeyGold, 0));
    }

    [Fact]
    public void Drags_that_start_on_a_rows_buttons_and_rewards_scroll_the_list()
    {
        using var s = new Season();
        s.Badges(20, 20);
        var f = s.Open();
        var row = f.RowOf(1)!;
        // Checks the wiring rather than a real drag: each object's listener must pass its drags to
        // the form's own scroll view.
        foreach (var go in new[] { row.m_BtnL!.GameObject, row.m_ItemDataL!.GameObject, row.m_BoxR!.GameObject, row._Ground!.GameObject })
            Assert.Same(f.m_ScrollView!.GameObject, go.GetComponent<ChatLinkListener>()?.Scroll);
    }

    /// <summary>
    /// Two items share a row at x -50 and 50, and each further row sits 50 lower, so item 2 of 3
    /// lands at (-50, 50). A single item is centred at x 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 100)]
    [InlineData(0, 2, -50, 100)]
    [InlineData(1, 2, 50, 100)]
    [InlineData(2, 3, -50, 50)]
    public void Claimed_items_rise_in_two_columns(int i, int n, float x, float y) =>
        Assert.Equal(new System.Numerics.Vector2(x, y), PassCheckBox.FlyOffset(i, n));

    [Fact]
    public void The_first_season_scrolls_over_the_track_then_a_tap_on_the_first_row_claims_its_free_reward_once()
    {
        using var s = new Season(first: true);
        Assert.Equal(PassCheckState.Tutorial, s.Pass.Data.passCheckServicesEnum);
        var guide = new List<object?>();
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_GUIDE_NEXT, o => guide.Add(o));
        // Exactly fills tier 0, so its free reward is ready when the scroll ends.
        s.Badges(10, 10);
        var f = s.Open();
        Assert.True(OccludeUIForm.IsShowing());
        Assert.NotNull(f.BankRow());                    // it starts at the bank
        s.G.Host.StepFrames(60);
        Assert.Empty(guide);
        Assert.True(s.G.Host.StepUntil(() => guide.Count > 0, 60 * 5));
        Assert.False(OccludeUIForm.IsShowing());
        Assert.Equal(PassCheckState.ActivityStart, s.Pass.Data.passCheckServicesEnum);
        var first = f.RowOf(0)!;
        int coins = PlayerDataStore.Get(GameData.KeyGold, 0);
        f.OnRowTapped(first);
        s.G.Host.StepFrames(60);
        // The repeated tap and the direct claim must neither pay again nor send a second guide
        // message.
        f.OnRowTapped(first);
        first.Claim(RewardSide.L);
        Assert.True(s.Pass.LoadData().claim[0]);
        Assert.Single(guide);
        var gift = ServiceRegistry.Instance.Get<GiftManager>()!.GetGift(s.Pass.Tiers[0].reward[0])!;
        int paid = gift.Content.Values.Where(i => i.typeID == (int)WalletItemType.CION).Sum(i => i.num);
        Assert.Equal(coins + paid, PlayerDataStore.Get(GameData.KeyGold, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_closes_the_pass_as_its_button_does_even_on_the_first_season_and_the_explanation_closes_on_back_and_with_the_season(bool first)
    {
        using var s = new Season(first);
        var f = s.Open();
        Tap(f.m_Introduce!.GameObject);
        var candy = UIManager.Instance.GetShownForm(nameof(PassCheckCandyPassUIForm));
        Assert.NotNull(candy);
        candy!.OnCloseRequest();
        Assert.Null(UIManager.Instance.GetShownForm(nameof(PassCheckCandyPassUIForm)));
        Tap(f.m_Introduce!.GameObject);
        // Ends the season under the reopened explanation; the update message is what makes it
        // close.
        s.Pass.Close();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(PassCheckCandyPassUIForm)));

        // With the explanation gone, Back reaches the pass itself. No frames are stepped in this
        // test, so with first set the opening scroll is still holding the blocker at this point.
        new BackButtonHandler().OnBackButton();
        Assert.Null(UIManager.Instance.GetShownForm(nameof(PassCheckUIForm)));
        // The first season's scroll held the screen; leaving it lets the blocker go.
        Assert.False(OccludeUIForm.IsShowing());
    }
}
