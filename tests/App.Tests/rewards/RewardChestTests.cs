/*
 * Steps the chest, box, racing, competition, battle and collecting reward forms frame by frame and
 * compares what the wallet stores with what the display shows. A test of the coins grants the gift
 * first, which fills the wallet but not the display, then shows the form with a close callback,
 * taps or presses Back, and waits for the flight to end. Taps are often sent twice and callbacks
 * counted, because paying or closing twice is as wrong as not at all. The last class ends a run in
 * the middle of a form and starts another on the same preferences.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class RewardChestTests
{
    const int Gift = 107; // 100 coins, a colour cube and planes

    /// <summary>
    /// Grants the gift and then shows it, returning the common base type so that one test body can
    /// drive four forms through ItemsOut, Continue and FlyRecords. The racing and competition
    /// helpers are called without a result, so their form is fetched by name, and the run stops
    /// with an exception if it is not up. An unlisted member name falls through to the competition
    /// box.
    /// </summary>
    static RewardChestFormBase Open(RewardRun r, string member, Action onClose)
    {
        // The grant passes false last and leaves the coins off the display, which the zero checks
        // on ShownCoins depend on.
        r.Get<GiftManager>().GrantGift(Gift, "test", false);
        switch (member)
        {
            case "chest":
                var c = UIManager.Instance.OpenUIForm<RewardChestUIForm2>()!;
                c.ShowChest(Gift, "", onClose);
                return c;
            case "box":
                var b = UIManager.Instance.OpenUIForm<RewardBoxUIForm2>()!;
                b.ShowBox(Gift, "normal", onClose);
                return b;
            case "racing":
                RewardForms.ShowRacingChest(RacingChestKind.Silver, Gift, "", onClose);
                return UIManager.Instance.GetShownForm(nameof(RewardRacingChestUIForm)) as RewardChestFormBase ?? throw new Exception("not shown");
            default:
                RewardForms.ShowCompetitionBox(Gift, "blue", onClose);
                return UIManager.Instance.GetShownForm(nameof(RewardIndividualCompetitionUIForm)) as RewardChestFormBase ?? throw new Exception("not shown");
        }
    }

    [Theory]
    [InlineData("chest")]
    [InlineData("box")]
    [InlineData("racing")]
    [InlineData("competition")]
    public void A_chest_opens_lays_its_items_out_and_flies_them_once_on_the_tap(string member)
    {
        using var r = new RewardRun();
        int closes = 0;
        var f = Open(r, member, () => closes++);
        r.Host.StepFrames(20);
        // Still opening: a tap on the backdrop does nothing.
        f.Continue();
        Assert.False(f.ItemsOut);
        Assert.Equal(0, r.ShownCoins);
        Assert.True(r.Host.StepUntil(() => f.ItemsOut, 300));
        // One record per item of the gift, numbered from 0 in flying order.
        Assert.Equal(new[] { 0, 1, 2 }, f.FlyRecords.Select(x => x.order));
        Assert.Equal(0, r.ShownCoins);

        // The second tap lands while the first is being carried out. It must start no second
        // flight, so the counts below stay at one close and 100 coins.
        f.Continue();
        f.Continue();
        Assert.True(r.FlightOver());
        r.Host.StepFrames(5);
        Assert.Equal(1, closes);
        Assert.Equal(100, r.ShownCoins);
        Assert.Equal(100, r.StoredCoins);
        Assert.Equal(1, PlayerDataStore.Get("DataLevelFront2", 0));
        Assert.False(RewardRun.Shown(f.GetType().Name));
        // The records must be gone after the flight, or a later showing of the form could start
        // with old items.
        Assert.Empty(f.FlyRecords);
    }

    [Theory]
    [InlineData("chest")]
    [InlineData("racing")]
    public void The_back_button_while_opening_shows_the_pack_at_once_and_closes(string member)
    {
        using var r = new RewardRun();
        int closes = 0;
        var f = Open(r, member, () => closes++);
        r.Host.StepFrames(10);
        UIManager.Instance.RequestCloseTopForm();
        // Back came after 10 frames, while the chest was still opening. No flight is waited for
        // here: within these 90 frames the form must have closed and the display must hold the
        // full 100.
        r.Host.StepFrames(90);
        Assert.Equal(1, closes);
        Assert.Equal(100, r.ShownCoins);
        Assert.False(RewardRun.Shown(f.GetType().Name));
    }

    [Fact]
    public void The_skins_follow_the_kind_and_an_unknown_kind_keeps_the_last_one()
    {
        using var r = new RewardRun();
        var racing = UIManager.Instance.OpenUIForm<RewardRacingChestUIForm>()!;
        racing.ShowChest(RacingChestKind.Copper, Gift, "", null);
        Assert.Equal("copper", racing.Skin.Name);
        // A value outside the named kinds, put between two known ones: the skin has to stay copper
        // here and still change to Gold afterwards.
        racing.ShowChest((RacingChestKind)7, Gift, "", null);
        Assert.Equal("copper", racing.Skin.Name);
        racing.ShowChest(RacingChestKind.Gold, Gift, "", null);
        Assert.Equal("Gold", racing.Skin.Name);

        var box = UIManager.Instance.OpenUIForm<RewardIndividualCompetitionUIForm>()!;
        // The name mapping and the form are checked apart. GiftBox1 must first map to zi, and the
        // box shown with that name must then report zi as its skin.
        foreach (var (kind, skin) in new[] { ("GiftBox1", "zi"), ("GiftBox2", "red"), ("GiftBox3", "blue"), ("GiftBox4", "green"), ("GiftBox9", "") })
        {
            Assert.Equal(skin, RewardForms.CompetitionBoxSkin(kind));
            box.ShowBox(Gift, RewardForms.CompetitionBoxSkin(kind), null);
            Assert.Equal(skin, box.Skin.Name);
        }
    }

    [Theory]
    [InlineData("chest", "effect_ui_starreward_down,effect_ui_starreward_open")]
    [InlineData("racing", "down,open")]
    [InlineData("box", "appear,idle,open")]
    public void A_second_showing_replaces_the_first_ones_opening(string member, string names)
    {
        using var r = new RewardRun();
        var f = Open(r, member, () => { });
        r.Host.StepFrames(6);
        // Shown again before the first opening has finished: its listener is gone, so each animation plays once more only.
        switch (f)
        {
            case RewardChestUIForm2 c: c.ShowChest(Gift, "", null); break;
            case RewardRacingChestUIForm rc: rc.ShowChest(RacingChestKind.Gold, Gift, "", null); break;
            case RewardBoxUIForm2 b: b.ShowBox(Gift, "", null); break;
        }
        Assert.True(r.Host.StepUntil(() => f.ItemsOut, 300));
        r.Host.StepFrames(60);
        var skeleton = f._SkeletonGraphicGiftbox!.GetComponent<ChestSkeleton>()!;
        // The first name is only compared with the start of the list, because both showings may
        // play it. The later ones must occur exactly once. For racing, down, down, open passes,
        // while a second open would mean that the first showing's chain had carried on.
        var expected = names.Split(',');
        Assert.Equal(expected[0], skeleton.Played[0]);
        foreach (var n in expected.Skip(1)) Assert.Equal(1, skeleton.Played.Count(p => p == n));
        // No handler may be left on the skeleton once the last animation has ended, or it would
        // fire again at the next showing.
        Assert.Equal(0, SpineAnimationChain.HandlerCount(skeleton.State));
    }

    [Fact]
    public void The_racing_chest_never_offers_the_advert()
    {
        using var r = new RewardRun();
        // The store is started as in the advert tests, so that a missing button cannot be put down
        // to a store that is not up.
        r.E.StartStore();
        var f = Open(r, "racing", () => { });
        Assert.True(r.Host.StepUntil(() => f.ItemsOut, 300));
        // Extra frames after the items are out, so that a button or logged event that comes late
        // is caught too.
        r.Host.StepFrames(60);
        Assert.Null(f._ADBtn);
        Assert.DoesNotContain(r.E.Agent.Calls, c => c.StartsWith("event ad_show_button", StringComparison.Ordinal));
    }

    // the level chest with the store up, its gift granted; the second value says whether it has closed
    static (RewardChestUIForm2 form, Func<bool> closed) ShowLevelChest(RewardRun r)
    {
        r.E.StartStore();
        r.Get<GiftManager>().GrantGift(Gift, "test", false);
        var f = UIManager.Instance.OpenUIForm<RewardChestUIForm2>()!;
        bool closed = false;
        f.ShowChest(Gift, AdPlaces.AD_PAGE_LEVELREWARDS, () => closed = true);
        // The second value is a function because the local changes only when the callback runs. A
        // plain bool would be copied here and stay false.
        return (f, () => closed);
    }

    [Fact]
    public void After_the_chest_advert_the_prompt_to_go_on_stays_and_a_tap_on_the_form_goes_on()
    {
        using var r = new RewardRun();
        var (f, closed) = ShowLevelChest(r);
        // Both must be up before the reward is given, since the test is about the prompt surviving
        // the advert.
        Assert.True(r.Host.StepUntil(() => f._ADBtn!.ActiveInHierarchy && f._CloseText!.ActiveInHierarchy, 300));
        f.OnAdRewarded();
        r.Host.StepFrames(90);
        Assert.True(f._CloseText!.ActiveInHierarchy);
        // The tap goes through the backdrop's own click listener instead of calling Continue, so
        // the wiring of the form is tested as well.
        EventTriggerListener.Get(f._BG!).onClick!(f._BG!);
        Assert.True(r.Host.StepUntil(closed, 600));
    }

    [Fact]
    public void The_chest_advert_doubles_the_wallet_and_the_flown_counts_but_not_the_gift_table()
    {
        using var r = new RewardRun();
        var (f, closed) = ShowLevelChest(r);
        Assert.True(r.Host.StepUntil(() => f._ADBtn!.ActiveInHierarchy, 300));
        // The reward is reported twice in a row, but the pack may double only once: 100 coins
        // become 200, not 300 or 400.
        f.OnAdRewarded();
        f.OnAdRewarded();
        Assert.Equal(200, r.StoredCoins);
        Assert.Equal(new[] { 200, 2, 2 }, f.FlyRecords.Select(x => x.item.num));
        // The flown records show 200, 2 and 2 while the table keeps 100, 1 and 1. If the doubling
        // wrote into the table's own items, later grants of this gift would be too large.
        Assert.Equal(new[] { 100, 1, 1 }, r.Get<GiftManager>().GetGift(Gift)!.Content.Values.Select(i => i.num));
        f.Continue();
        Assert.True(r.Host.StepUntil(closed, 600));
        Assert.Equal(200, r.ShownCoins);
    }
}

/// <summary>
/// Covers the form that moves a copy of a chest to the reward spot, waits for a tap and then hands
/// over the pack, with one item flying and the others shown at once.
/// </summary>
public class RegimentalWarfareRewardTests
{
    const int Gift = 107; // 100 coins, a colour cube and planes

    /// <summary>
    /// Builds the chest the player would have tapped and returns it with the form, so that a test
    /// can compare the copy with it and check that it is still there at the end.
    /// </summary>
    static (RegimentalWarfareRewardUIForm form, GameObject chest) Open(RewardRun r, Action onClose)
    {
        r.Get<GiftManager>().GrantGift(Gift, "RegimentalWarfareUIForm", false);
        var chest = ChestLook.Build(r.Host, UIManager.Instance.GetCanvasRoot()!, "battleChest", new Vector2(300, -500), ChestLook.Gold);
        RewardForms.ShowRegimentalWarfare(Gift, chest, onClose);
        var f = (RegimentalWarfareRewardUIForm)UIManager.Instance.GetShownForm(nameof(RegimentalWarfareRewardUIForm))!;
        return (f, chest);
    }

    [Fact]
    public void The_chest_copy_flies_to_the_reward_spot_and_only_the_first_item_flies()
    {
        using var r = new RewardRun();
        int closes = 0;
        var (f, chest) = Open(r, () => closes++);
        var copy = f.Copy!;
        Assert.NotSame(chest, copy);
        // The mask goes with the chest: 0 at the start, 0.8 when the chest has arrived, and 0
        // again when the flight starts.
        Assert.Equal(0f, f._Mask!.Alpha, 3);
        // It starts where the tapped chest is.
        var at = ScreenPositionHelper.WorldToLocalInRect(chest.GetComponent<RectTransform>()!, f._Mask.RectTransform);
        // The chest's position is first converted into the mask's rectangle, so that both numbers
        // are measured in the same space.
        Assert.Equal(at.X, copy.LocalPosition.X, 1);
        Assert.Single(f.FlyRecords);
        Assert.Equal((int)WalletItemType.CION, f.FlyRecords[0].item.typeID);

        // The button is used as the sign that the glide has ended, so the positions are read only
        // after it appears.
        Assert.True(r.Host.StepUntil(() => f._TapToContinueBtn!.ActiveSelf, 300));
        var end = f.WayPoints().Last();
        Assert.Equal(end.X, copy.LocalPosition.X, 1);
        Assert.Equal(end.Y, copy.LocalPosition.Y, 1);
        Assert.Equal(0.8f, f._Mask.Alpha, 2);
        Assert.Equal(f._Mask.Color.R, UiPalette.Outline.R, 3);

        f.OnTapToContinue();
        f.OnTapToContinue();
        // The items that do not fly are shown as the flight starts; the coins when they land.
        Assert.True(r.Host.StepUntil(() => RewardRun.Shown(nameof(RewardAnimationUIForm2)), 120));
        Assert.Equal(0f, f._Mask.Alpha, 2);
        Assert.Equal(1, PlayerDataStore.Get("DataLevelFront2", 0));
        Assert.Equal(0, r.ShownCoins);
        Assert.True(r.FlightOver());
        r.Host.StepFrames(70);
        Assert.Equal(1, closes);
        Assert.Equal(100, r.ShownCoins);
        // The copy belongs to the form and goes with it. The chest belongs to the caller and must
        // survive.
        Assert.True(copy.IsDestroyed);
        Assert.False(chest.IsDestroyed);
    }

    [Fact]
    public void The_items_that_do_not_fly_are_shown_at_the_hand_over()
    {
        using var r = new RewardRun();
        var pack = new GiftData { ID = 9001 };
        // The hammer is put in first although its key, 11, is higher than the coins' key, 1. It is
        // the item expected to fly, so neither the lowest key nor the coins are preferred.
        pack.Content[11] = new GiftItemType { typeID = (int)WalletItemType.HAMMER, num = 1 };
        pack.Content[1] = new GiftItemType { typeID = (int)WalletItemType.CION, num = 250 };
        r.Get<GiftManager>().GrantGiftData(pack, "RegimentalWarfareUIForm", false);
        bool closed = false;
        RewardForms.ShowRegimentalWarfare(pack, null, () => closed = true);
        var f = (RegimentalWarfareRewardUIForm)UIManager.Instance.GetShownForm(nameof(RegimentalWarfareRewardUIForm))!;
        Assert.Equal((int)WalletItemType.HAMMER, f.FlyRecords.Single().item.typeID);
        Assert.True(r.Host.StepUntil(() => f._TapToContinueBtn!.ActiveSelf, 300));
        Assert.Equal(0, r.ShownCoins);
        f.OnTapToContinue();
        Assert.True(r.Host.StepUntil(() => RewardRun.Shown(nameof(RewardAnimationUIForm2)), 120));
        // The coins are not the flying item here, so the display must already read 250 when the
        // flight form appears, before the flight is over.
        Assert.Equal(250, r.ShownCoins);
        Assert.True(r.FlightOver());
        Assert.True(closed);
        Assert.Equal(250, r.ShownCoins);
    }

    [Fact]
    public void A_path_without_way_points_goes_straight_to_the_reward_spot_and_the_back_button_leaves()
    {
        using var r = new RewardRun();
        int closes = 0;
        r.Get<GiftManager>().GrantGift(Gift, "test", false);
        var f = UIManager.Instance.OpenUIForm<RegimentalWarfareRewardUIForm>()!;
        while (f._Path!.ChildCount > 0) f._Path.GetChild(0).Destroy();
        r.Host.StepFrames(1);
        // With every child of the path destroyed, one point remains: the reward spot itself.
        Assert.Single(f.WayPoints());
        f.ShowGift(Gift, null, () => closes++);
        // Back is pressed only three frames into the showing, and with no chest passed in. The
        // form must still pay and close once.
        r.Host.StepFrames(3);
        UIManager.Instance.RequestCloseTopForm();
        Assert.True(r.Host.StepUntil(() => closes > 0, 600));
        Assert.True(r.FlightOver());
        Assert.Equal(1, closes);
        Assert.Equal(100, r.ShownCoins);
    }

    [Fact]
    public void An_unknown_pack_still_lets_the_player_leave()
    {
        using var r = new RewardRun();
        int closes = 0;
        RewardForms.ShowRegimentalWarfare(-5, null, () => closes++);
        var f = (RegimentalWarfareRewardUIForm)UIManager.Instance.GetShownForm(nameof(RegimentalWarfareRewardUIForm))!;
        // Nothing is granted and the id matches no pack, yet the continue button must appear.
        // Without it the player would have no way out by tapping.
        Assert.True(r.Host.StepUntil(() => f._TapToContinueBtn!.ActiveSelf, 300));
        f.OnTapToContinue();
        Assert.True(r.Host.StepUntil(() => closes > 0, 120));
        Assert.False(RewardRun.Shown(nameof(RegimentalWarfareRewardUIForm)));
    }
}

/// <summary>
/// Covers the form that lays out one cell per item and ends once its awaited landings are in. Its
/// Open does not grant, so each test grants what it shows.
/// </summary>
public class CollectRewardTests
{
    const int Gift = 107; // 100 coins, a colour cube and planes

    static CollectRewardUIForm Open(RewardRun r) => UIManager.Instance.OpenUIForm<CollectRewardUIForm>()!;

    [Fact]
    public void Gifts_merge_into_one_cell_per_item_and_the_form_ends_when_the_last_coin_arrives()
    {
        using var r = new RewardRun();
        r.Get<GiftManager>().GrantGift(Gift, "test", false);
        r.Get<GiftManager>().GrantGift(Gift, "test", false);
        var f = Open(r);
        // The display is read inside the callback, which proves it was full at the moment the form
        // ended and not some frames later. The start value -1 cannot be mistaken for a real
        // amount.
        int done = 0, coinsAtDone = -1;
        f.ShowGifts(null, null, new[] { Gift, Gift }, () => { done++; coinsAtDone = r.ShownCoins; });
        // Two gifts of 100 coins and two single boosters add up to 200, 2 and 2 in three cells.
        // The sums must be built outside the gift table, which the next check finds unchanged.
        Assert.Equal(new[] { 200, 2, 2 }, f.Entries.Select(e => e.Item.num));
        Assert.Equal(new[] { 100, 1, 1 }, r.Get<GiftManager>().GetGift(Gift)!.Content.Values.Select(i => i.num));
        Assert.Equal("200", f.Entries[0].Shown.GetComponent<CollectRewardItem>()!.text.Text);

        // ToArrive is read after both taps, so landings added by a second start would show up in
        // it. Each booster counts as one landing although its cell holds 2.
        f.OnTap();
        f.OnTap();
        // Fifteen coins and one landing per booster.
        Assert.Equal(CollectRewardUIForm.CoinsPerItem + 2, f.ToArrive);
        Assert.True(r.Host.StepUntil(() => done > 0, 600));
        r.Host.StepFrames(30);
        Assert.Equal(1, done);
        Assert.Equal(200, coinsAtDone);
        Assert.False(RewardRun.Shown(nameof(CollectRewardUIForm)));
    }

    [Theory]
    [InlineData(0)]   // Back before the tap
    [InlineData(20)]  // Back with the coins in the air
    public void The_back_button_lands_every_item_at_once_and_ends_the_form_once(int flightFrames)
    {
        using var r = new RewardRun();
        r.Get<GiftManager>().GrantGift(Gift, "test", false);
        var f = Open(r);
        int done = 0;
        f.ShowGifts(null, null, new[] { Gift }, () => done++);
        // The zero check proves that the coins are still in the air when Back is pressed. Without
        // it a quick flight could end first and the row would test nothing.
        if (flightFrames > 0) { f.OnTap(); r.Host.StepFrames(flightFrames); Assert.Equal(0, done); }
        UIManager.Instance.RequestCloseTopForm();
        // One frame is all the form gets: Back may not wait for a flight.
        r.Host.StepFrames(1);
        Assert.Equal(1, done);
        Assert.False(RewardRun.Shown(nameof(CollectRewardUIForm)));
        Assert.Equal(100, r.ShownCoins);
        // what was in the air when Back came shows nothing a second time
        r.Host.StepFrames(180);
        Assert.Equal(1, done);
        Assert.Equal(100, r.ShownCoins);
        Assert.Equal(100, r.StoredCoins);
    }

    /// <summary>
    /// The two rows reach the end by different ways. The first has no widgets to fly to and is
    /// tapped; the second has them but is left with Back before any tap.
    /// </summary>
    [Theory]
    [InlineData(false, "tap")]
    [InlineData(true, "back button")]
    public void Without_display_widgets_the_items_show_at_once_and_the_form_still_ends(bool hud, string how)
    {
        using var r = new RewardRun(hud: hud);
        r.Get<GiftManager>().GrantGift(Gift, "test", false);
        var f = Open(r);
        int done = 0;
        f.ShowGifts(null, null, new[] { Gift }, () => done++);
        if (how == "tap") f.OnTap(); else UIManager.Instance.RequestCloseTopForm();
        Assert.True(r.Host.StepUntil(() => done > 0, 600));
        r.Host.StepFrames(10);
        Assert.Equal(1, done);
        Assert.Equal(100, r.ShownCoins);
        Assert.False(RewardRun.Shown(nameof(CollectRewardUIForm)));
    }

    [Fact]
    public void A_collected_piece_glides_in_along_its_path_and_flies_as_its_reward()
    {
        using var r = new RewardRun();
        r.Get<GiftManager>().GrantGift(Gift, "test", false);
        var piece = UiKit.Icon(r.Host, UIManager.Instance.GetCanvasRoot()!, "piece", "Match1", new Vector2(200, -300), 120).GameObject;
        var f = Open(r);
        bool done = false;
        f.ShowCollectedObject(piece, new[] { new Vector3(200, -300, 0), new Vector3(0, -100, 0), new Vector3(0, 40, 0) }, Gift, () => done = true);
        // The original is hidden while its copy glides, so that the piece is not seen twice.
        Assert.False(piece.ActiveSelf);
        // Single also checks that the piece stands for the whole gift: one entry, although the
        // gift holds three items.
        var copy = f.Entries.Single().Shown;
        Assert.True(r.Host.StepUntil(() => f.WaitingForTap, 120));
        // 40 is the height of the last path point, so the glide must have run to its end before
        // the form waits for a tap.
        Assert.Equal(40f, copy.LocalPosition.Y, 1);
        f.OnTap();
        Assert.True(r.Host.StepUntil(() => done, 600));
        Assert.Equal(100, r.ShownCoins);
        Assert.True(copy.IsDestroyed);
    }
}

public class LevelBoosterTargetTests
{
    [Fact]
    public void In_a_level_the_unlocked_boosters_button_is_the_flights_target()
    {
        using var r = new RewardRun(hud: false);
        var level = Forms.Open<EliminateGameForm>(EliminateGameForm.Window)!;
        var hammer = new GiftData();
        hammer.Content[11] = new GiftItemType { typeID = (int)WalletItemType.HAMMER, num = 3 };
        var dice = new GiftData();
        dice.Content[14] = new GiftItemType { typeID = (int)WalletItemType.DICE, num = 3 };
        RewardForms.AimAtLevelButton(hammer);
        RewardForms.AimAtLevelButton(dice);
        // Both packs are aimed before the tags are read, so this checks what the two calls leave
        // together: shuffle is the only button tagged prop.
        var tagged = EliminateGameForm.Buttons.Where(b => level.Button(b.prop)!.GameObject.Tag == "prop").Select(b => b.name);
        Assert.Equal(new[] { "shuffle" }, tagged);
    }
}

/// <summary>
/// Simulates a kill by disposing of a run before its form has finished. The preferences object is
/// made outside the run and passed to the next one, which therefore starts from what had been
/// stored by then.
/// </summary>
public class RewardKillTests
{
    const int Gift = 107; // 100 coins, a colour cube and planes

    [Theory]
    [InlineData("chest doubled", 200)]
    [InlineData("racing", 100)]
    [InlineData("competition", 100)]
    [InlineData("battle", 100)]
    [InlineData("collect", 100)]
    public void A_kill_during_the_form_keeps_the_pack_once(string form, int coins)
    {
        var prefs = new MemoryPreferences();
        using (var r = new RewardRun(prefs: prefs))
        {
            var gifts = r.Get<GiftManager>();
            gifts.GrantGift(Gift, "test", false);
            switch (form)
            {
                case "chest doubled":
                    var c = UIManager.Instance.OpenUIForm<RewardChestUIForm2>()!;
                    c.ShowChest(Gift, AdPlaces.AD_PAGE_LEVELREWARDS, null);
                    Assert.True(r.Host.StepUntil(() => c.ItemsOut, 300));
                    // The doubling must be stored when the advert pays, not when the flight lands,
                    // since the run ends with this flight unfinished.
                    c.OnAdRewarded();
                    c.Continue();
                    r.Host.StepFrames(20);
                    break;
                case "racing": RewardForms.ShowRacingChest(RacingChestKind.Gold, Gift, "", null); break;
                case "competition": RewardForms.ShowCompetitionBox(Gift, "red", null); break;
                case "battle": RewardForms.ShowRegimentalWarfare(Gift, null, null); break;
                default: UIManager.Instance.OpenUIForm<CollectRewardUIForm>()!.ShowGifts(null, null, new[] { Gift }, null); break;
            }
            r.Host.StepFrames(30);
            // Killed here, mid-form or mid-flight.
        }
        using var next = new RewardRun(prefs: prefs);
        // The new run shows no reward form, so its display can only come from the stored wallet.
        Assert.Equal(coins, next.ShownCoins);
        // The gift holds one of this booster per 100 coins, so 200 coins go with 2 and 100 with 1.
        Assert.Equal(coins / 100, PlayerDataStore.Get("DataLevelFront2", 0));
    }
}
