/*
 * Builds the season pass's forms, entrance and icon animation on a headless host and steps its
 * frames by hand. Season sets up a running seven-day season that most tests start from; the
 * animation tests attach PassCheckIconAni to a bare root instead. Entrance and forms react to
 * messages, so a test sends a victory or update message and then looks at the result. Frame counts
 * are reckoned at 60 a second.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The season pass's forms and entrance, built headless, and the icon-collect animation's timing.</summary>
public class SeasonFormTests
{
    static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0);

    /// <summary>
    /// The strategy brings the configuration and the end time, so it is applied before Open. The
    /// end is exactly seven days after Start, which is why later tests advance by 7 * 86400
    /// seconds. The caller disposes the run.
    /// </summary>
    static (SoloRun run, PassCheckServices pass) Season()
    {
        var run = new SoloRun(Start);
        var pass = run.Get<PassCheckServices>();
        pass.Init();
        run.Get<VipServices>().Init();
        pass.OnPassCheckStrategy(null, "{\"level\":1}", run.Now.AddDays(7));
        pass.Data.first = false;
        pass.Open();
        return (run, pass);
    }

    [Fact]
    public void The_pass_form_counts_the_earned_badges_and_claims_a_reached_tier_once()
    {
        var (run, pass) = Season();
        using var owner = run;
        // These badges are obtained but not yet counted: the form's presentation moves them into
        // "badge", so the test waits for it to finish, for at most 480 frames.
        pass.Data.obtainBadge = 20;
        var form = PassCheckUIForm.Build(run.E.Host).GetComponent<PassCheckUIForm>()!;
        form.Show();
        Assert.True(run.E.Host.StepUntil(() => !form.Presenting, 60 * 8));
        Assert.Equal(20, pass.LoadData().badge);
        int before = run.E.Coins;
        var row = form.RowOf(1)!;
        Assert.Equal(RewardState.Claimed, row.StateOf(RewardSide.L));
        row.Claim(RewardSide.L);
        // The second claim must pay nothing: the coins rise by 20 once, and the free side then has
        // no reward state left.
        row.Claim(RewardSide.L);
        Assert.Equal(before + 20, PlayerDataStore.Get(GameData.KeyGold, 0));
        Assert.Equal(RewardState.None, form.RowOf(1)!.StateOf(RewardSide.L));
        Assert.NotEqual(RewardState.Claimed, form.RowOf(2)!.StateOf(RewardSide.L));   // not reached
        Assert.False(form.RowOf(1)!.m_BtnR!.GameObject.ActiveSelf);                      // no VIP pass
    }

    [Fact]
    public void After_its_end_the_pass_entrance_says_so_until_its_end_form_has_paid()
    {
        var (run, pass) = Season();
        using var owner = run;
        var column = UiKit.Root(run.E.Host, "column");
        SoloColumn.Build(run.E.Host, column, 0);
        var entrance = column.GetComponentInChildren<PassCheckEntrance>()!;
        run.Advance(7 * 86400);
        Assert.True(pass.IsActivityEnd());
        // The entrance refreshes on this message, so it is sent after the clock has moved and
        // again after the payout. Until CloseAndPay has run, the ended season keeps its entrance
        // visible.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
        Assert.True(entrance.GameObject.ActiveSelf);
        Assert.Equal("Ended", entrance._Timing!.Text.Text);
        pass.CloseAndPay();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
        Assert.False(entrance.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_end_form_closes_the_season_and_pays_once()
    {
        var (run, pass) = Season();
        using var owner = run;
        pass.Data.badge = 20;
        run.Advance(7 * 86400);
        var form = PassCheckEndUIForm.Build(run.E.Host).GetComponent<PassCheckEndUIForm>()!;
        int before = PlayerDataStore.Get(GameData.KeyGold, 0);
        form.Show();
        // Showing the form again finds the season already closed, so the total below holds one
        // payout only.
        form.Show();
        Assert.Equal(PassCheckState.None, pass.LoadData().passCheckServicesEnum);
        // The expected sum is worked out from the first two tiers' free gifts. A gift without an
        // entry under key 1 adds 0.
        int tierCoins = new[] { 0, 1 }.Sum(i => run.Get<GiftManager>().GetGift(pass.Tiers[i].reward[0])!.Content.GetValueOrDefault(1)?.num ?? 0);
        Assert.Equal(before + tierCoins, PlayerDataStore.Get(GameData.KeyGold, 0));
    }

    [Theory]
    [InlineData(LevelKind.GoldLevels, false, 0)]   // nothing earned: answered at once
    [InlineData(LevelKind.Normal, true, 1)]       // doubled: the label starts at the badges before the doubling
    public void The_pass_entrance_always_answers_the_after_level_step_once(LevelKind kind, bool doubling, int shownBeforeDoubling)
    {
        var (run, pass) = Season();
        using var owner = run;
        var column = UiKit.Root(run.E.Host, "column");
        SoloColumn.Build(run.E.Host, column, 0);
        var entrance = column.GetComponentInChildren<PassCheckEntrance>()!;
        Assert.True(entrance.GameObject.ActiveSelf);
        if (doubling) GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, 3600, "test", true);
        // The victory message comes first because it gives the entrance the gain that the collect
        // message then animates.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 30, Type = kind, ClearanceNewLevel = true });
        // Listening starts after the victory message, so only answers to the collect step are
        // counted.
        var answers = run.Listen(MessageKeys.MESSAGE_MAIN_ICON_SERVICES);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_ITEM_COLLECT, null);
        // Without a gain there is nothing to animate, and the answer arrives during the send
        // itself. A missing answer would leave the after-level step waiting.
        if (shownBeforeDoubling == 0) { Assert.Single(answers); return; }
        var label = entrance.GameObject.SelfAndDescendants().Select(g => g.GetComponent<UiText>()).FirstOrDefault(t => t?.GameObject.Name == "LogonCount");
        Assert.Equal("+" + shownBeforeDoubling, label?.Text);
        Assert.Empty(answers);
        // With icons in flight the answer is held back; three seconds of frames are enough for
        // exactly one to arrive.
        run.E.Host.StepFrames(60 * 3);
        Assert.Single(answers);
    }

    /// <summary>
    /// Both cases stand one badge short of a tier of ten: 9 of 10, and 19 as 9 of the second 10, so
    /// the bar reads 0.9. One more badge fills it and it starts again at 0.
    /// </summary>
    [Theory]
    [InlineData(9, false, 0, 1)]     // the gain completes the first tier: its free reward waits
    [InlineData(19, true, 1, 3)]     // a VIP's second tier adds its free and its VIP reward
    public void The_pass_entrance_fills_its_bar_by_the_gain_and_its_counter_grows_as_the_bar_passes_a_tier(int earned, bool vip, int dotBefore, int dotAfter)
    {
        var (run, pass) = Season();
        using var owner = run;
        if (vip) pass.BuyVip();
        // Both counts are set alike, so no earlier badges are waiting and the entrance starts
        // level with the data.
        pass.Data.badge = pass.Data.obtainBadge = earned;
        var column = UiKit.Root(run.E.Host, "column");
        SoloColumn.Build(run.E.Host, column, 0);
        var entrance = column.GetComponentInChildren<PassCheckEntrance>()!;
        run.E.Host.StepFrames(2);
        Assert.Equal(dotBefore, entrance._RedDot!.Count);
        Assert.Equal(0.9f, entrance.m_ProgressBar!.Value, 3);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 30, Type = LevelKind.Normal, ClearanceNewLevel = true });
        var answers = run.Listen(MessageKeys.MESSAGE_MAIN_ICON_SERVICES);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_ITEM_COLLECT, null);
        run.E.Host.StepFrames(30);
        Assert.Equal(dotBefore, entrance._RedDot.Count);   // the icons are still flying
        Assert.True(run.E.Host.StepUntil(() => answers.Count > 0, 60 * 4));
        run.E.Host.StepFrames(2);
        Assert.Equal(dotAfter, entrance._RedDot.Count);
        Assert.Equal(earned + 1, entrance.shownCount);
        Assert.Equal(0f, entrance.m_ProgressBar.Value, 3);
        // Two further seconds would reveal a second answer sent late.
        run.E.Host.StepFrames(120);
        Assert.Single(answers);
    }

    /// <summary>
    /// The end time depends on the count and on doubling: 3 icons take 0.9 seconds, 25 take 0.5 +
    /// 1.8 = 2.3, and a doubled 3 takes 0.61 + 1.0 + 0.5 = 2.11.
    /// </summary>
    [Theory]
    [InlineData(3, false, 0.9f, "+3")]
    [InlineData(25, false, 0.5f + 9 * 0.2f, "+25")]
    [InlineData(3, true, 0.61f + 5 * 0.2f + 0.5f, "+6")]
    public void The_icon_animation_calls_its_end_once_when_its_last_icon_arrives(int count, bool doubled, float endsAfter, string finalLabel)
    {
        using var run = new SoloRun(Start);
        var host = run.E.Host;
        var ani = UiKit.Root(host, "entrance").AddComponent<PassCheckIconAni>();
        int done = 0;
        ani.Play("test", count, doubled, () => done++);
        var label = ani.GameObject.SelfAndDescendants().Select(g => g.GetComponent<UiText>()).First(t => t?.GameObject.Name == "LogonCount")!;
        // Even a doubled run starts with the plain count; the label reaches +6 only later.
        Assert.Equal("+" + count, label.Text);
        // Stops six frames short of the expected end and then steps twelve, so the end must fall
        // within about a tenth of a second either way. For 2.11 seconds that is after frame 120
        // and by frame 132.
        host.StepFrames((int)(endsAfter * 60) - 6, 1f / 60);
        Assert.Equal(0, done);
        Assert.Equal(finalLabel, label.Text);
        host.StepFrames(12, 1f / 60);
        Assert.Equal(1, done);
        host.StepFrames(180, 1f / 60);
        Assert.Equal(1, done);
        Assert.Equal(0, ani.Running);
    }

    [Theory]
    [InlineData("g", true, true)]
    [InlineData("F", true, false)]
    [InlineData("x", false, false)]
    public void The_developer_keys_play_a_doubled_or_a_plain_collect(string typed, bool plays, bool doubled)
    {
        using var run = new SoloRun(Start);
        var ani = UiKit.Root(run.E.Host, "entrance").AddComponent<PassCheckIconAni>();
        // The return value says whether the key was taken; an unknown key starts no animation.
        Assert.Equal(plays, ani.OnDeveloperKeys(typed));
        Assert.Equal(plays ? 1 : 0, ani.Running);
        // The doubling mark is looked for while the animation is still under way, 25 frames in; by
        // the end of the next five seconds nothing may be running.
        run.E.Host.StepFrames(25, 1f / 60);
        Assert.Equal(doubled, ani.GameObject.SelfAndDescendants().Any(g => g.Name == "LogonDouble"));
        run.E.Host.StepFrames(60 * 5, 1f / 60);
        Assert.Equal(0, ani.Running);
    }

    /// <summary>
    /// No frame is stepped: the callback must come from within Play, even with doubling asked for,
    /// or a caller waiting on it would hang.
    /// </summary>
    [Fact]
    public void A_count_of_zero_ends_at_once()
    {
        using var run = new SoloRun(Start);
        var ani = UiKit.Root(run.E.Host, "entrance").AddComponent<PassCheckIconAni>();
        int done = 0;
        ani.Play("test", 0, true, () => done++);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_shop_offers_the_VIP_pass_while_a_season_runs_and_drops_it_once_bought()
    {
        var (run, pass) = Season();
        using var owner = run;
        var shop = ShopUIForm.Build(run.E.Host).GetComponent<ShopUIForm>()!;
        // The static Build makes the form's objects, while this call on the instance fills in the
        // rows that are inspected.
        shop.Build();
        Assert.Contains(shop.SpawnedRows, r => r.Name == "PassCheckShopItem");
        pass.BuyVip();                              // announces the change; the shop rebuilds on it
        Assert.DoesNotContain(shop.SpawnedRows, r => r.Name == "PassCheckShopItem");
    }

    [Fact]
    public void The_lives_form_offers_the_VIP_pass_while_it_can_be_bought()
    {
        var (run, pass) = Season();
        using var owner = run;
        var form = MoreLivesUIForm.Build(run.E.Host).GetComponent<MoreLivesUIForm>()!;
        form.Open(false);
        var strip = Assert.Single(form._widgets);
        Assert.True(strip.Shown);
        pass.BuyVip();
        // The strip disappears on the purchase itself, without the form being opened again, and
        // stays hidden when it is reopened after the season closes.
        Assert.False(strip.Shown);
        pass.Close();
        form.Open(false);
        Assert.False(strip.Shown);
    }
}
