/*
 * Covers corner cases of the reward display: a preview bubble pushed back from the screen edge, an
 * advert reward reported twice, one reward shown on top of another, and a flight with hidden
 * icons. The bubble test is plain arithmetic. The others step a run and compare the wallet with
 * the display after the flights are over.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class RewardEdgeTests
{
    const int SignInGift = 107; // 100 coins, a colour cube and planes

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bubble_put_on_the_other_side_keeps_its_arrow_over_the_point(bool sized)
    {
        // Near the top right corner: no room above, so it goes below and back inside the right edge.
        var p = PreviewLayout.Place(PreviewArrow.Up, new Vector2(500, 900), Vector2.Zero, default, new Vector2(400, 300),
            new Vector2(1080, 1920), default, sized);
        Assert.Equal(new Vector2(0.5f, 1), p.Pivot);
        Assert.True(p.TopArrow);
        // The canvas is centred on zero, so its right edge is at 540 and a bubble 400 wide can
        // have its middle at 340 at most. The arrow makes up the rest: 340 + 160 = 500, the
        // point's x.
        Assert.Equal(340, p.Position.X);
        Assert.Equal(160, p.ArrowX);
    }

    [Fact]
    public void A_second_advert_reward_in_one_showing_pays_nothing_more()
    {
        using var r = new RewardRun();
        r.E.StartStore();
        r.Get<GiftManager>().GrantGift(SignInGift, "test", false);
        var f = UIManager.Instance.OpenUIForm<RewardUIForm2>()!;
        bool closed = false;
        f.ShowGift(SignInGift, () => closed = true, AdPlaces.AD_PAGE_LOGINDOUBLE);
        Assert.True(r.Host.StepUntil(() => f._ADBtn!.ActiveInHierarchy, 600));
        f.OnAdButton();
        r.WatchAdvert();
        Assert.Equal(200, r.StoredCoins);
        // A late or repeated reward report of the same advert.
        f.OnAdRewarded();
        r.Host.StepFrames(2);
        Assert.Equal(200, r.StoredCoins);
        Assert.Equal(new[] { 200, 2, 2 }, f.Records.Select(x => x.item.num));
        f.OnTapToContinue();
        Assert.True(r.Host.StepUntil(() => closed, 600));
        Assert.Equal(200, r.ShownCoins);
    }

    [Theory]
    [InlineData(nameof(RewardUIForm2))]
    [InlineData(nameof(RewardChestUIForm2))]
    [InlineData(nameof(TutorialRewardUIForm))]
    public void A_reward_shown_over_one_still_up_ends_the_first_once_and_both_reach_the_display(string form)
    {
        using var r = new RewardRun();
        var gifts = r.Get<GiftManager>();
        gifts.GrantGift(SignInGift, "test", false);
        gifts.GrantGift(SignInGift, "test", false);
        var closes = new List<string>();
        void Show(Action onClose)
        {
            if (form == nameof(TutorialRewardUIForm)) RewardForms.ShowTutorial(SignInGift, onClose);
            else RewardForms.ShowNamed(form, SignInGift, "", onClose);
        }
        Show(() => closes.Add("first"));
        r.Host.StepFrames(10);
        Show(() => closes.Add("second"));
        // Each round gives the form 120 frames, asks it to close and lets a flight finish. The
        // form may already be gone, hence the null check, and a round may have no flight, so that
        // result is ignored. Eight rounds bound the loop if a callback never comes.
        for (int i = 0; i < 8 && closes.Count < 2; i++)
        {
            r.Host.StepFrames(120);
            UIManager.Instance.GetShownForm(form)?.OnCloseRequest();
            r.FlightOver();
        }
        Assert.Equal(new[] { "first", "second" }, closes);
        Assert.Equal(200, r.ShownCoins);
        Assert.Equal(200, r.StoredCoins);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(10, false)]
    public void Icons_flown_hidden_still_land_and_only_the_coins_are_seen(int coinCount, bool hud)
    {
        using var r = new RewardRun(hud: hud);
        r.Get<LifeServices>().Init();
        // A life is spent before the grant, so that the pack's life has a place to fill and the
        // display ends at 5.
        r.Get<LifeServices>().SpendLifeForLevel("level");
        var items = new Dictionary<int, GiftItemType>
        {
            [0] = new() { typeID = (int)WalletItemType.CION, num = 40 },
            [1] = new() { typeID = (int)WalletItemType.LIFE, num = 1 },
            [2] = new() { typeID = (int)WalletItemType.HAMMER, num = 1 },
        };
        r.Get<GiftManager>().GrantGiftItems(items, "test", false);
        var button = UiKit.Element(r.Host, UIManager.Instance.GetCanvasRoot()!, "row-button", new Vector2(200, -200), new Vector2(120, 60)).GameObject;
        var records = items.Values.Select(i => new RewardFlyItem { item = i, icon = button, order = 1 }).ToList();
        int done = 0;
        bool iconSeen = false;
        RewardAnimationUIForm2.Fly<RewardAnimationUIForm2>(records, () => done++, false, coinCount, "", true);
        var form = (RewardAnimationUIForm2)UIManager.Instance.GetShownForm(nameof(RewardAnimationUIForm2))!;
        Assert.True(r.Host.StepUntil(() =>
        {
            // Looked at on every step and remembered, because an icon shown for a few frames would
            // be gone by the end.
            iconSeen |= form._BG!.Children.Any(c => c.Name == RewardPool.ItemIcon && c.ActiveSelf);
            return done > 0;
        }, 600));
        Assert.False(iconSeen);
        Assert.True(r.FlightOver());
        Assert.Equal(1, done);
        // The amount does not depend on how many coins fly: 1 or 10 of them must both bring the
        // display to 40.
        Assert.Equal(40, r.ShownCoins);
        Assert.Equal(5, r.ShownLives);
    }
}
