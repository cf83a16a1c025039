/*
 * Drives a level to its out-of-moves revive form with one plugged event whose page sits on that
 * form's pager, and checks the page's place, the page count and a purchase made on it. OutOfMoves
 * boots the game with the PagedEvent already plugged and returns the open form. The event keeps
 * the SpyPage its factory builds, and the tests read the received offer from that page and pay
 * through it.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>A plugged event's page on the revive form's pager: built beside the game's pages, in its order, handed the offer.</summary>
public class RevivePageTests
{
    sealed class SpyPage : MessageListenerBehaviour, IRevivePage
    {
        public PagedEvent? Owner;
        public ReviveOffer? Got;
        /// <summary>
        /// The factory must set Owner before the form shows the page; the page then hides itself
        /// when its event has nothing on offer.
        /// </summary>
        public void Show(ReviveOffer offer) { Got = offer; GameObject.SetActive(Owner!.OnOffer); }
    }

    sealed class PagedEvent : IGameEvent
    {
        public bool OnOffer;
        public SpyPage? Page;
        public RevivePage? RevivePage => new(3, (host, parent, _) =>
        {
            Page = UiRoot.CreateElement(host, "_SpyPage", parent).GameObject.AddComponent<SpyPage>();
            Page.Owner = this;
            return Page;
        });
    }

    static (LevelGame g, PagedEvent e, LevelResurreclUIForm form) OutOfMoves(bool gamePages, bool spyOnOffer)
    {
        var e = new PagedEvent { OnOffer = spyOnOffer };
        var g = new LevelGame(beforeBoot: () => EventList.Plug(e));
        var gift = LevelGame.Svc<GiftManager>().GetGift(301)!;
        gift.Content.Clear();
        // One known content, five added moves, so the offer handed to the pages can be checked as
        // 5 steps.
        gift.Content[(int)WalletItemType.AddSteps] = new GiftItemType { typeID = (int)WalletItemType.AddSteps, num = 5 };
        g.ReachLevel(8);
        g.SetLives(5);
        g.SetCoins(5000);
        OfferStub.Current.GiftPackShopId = () => gamePages ? 77 : 0;
        OfferStub.Current.PassOnSale = () => gamePages;
        g.Front(8).OnPlayClicked();
        g.Board.Clear();
        g.Launcher.OnLevelLost();
        return (g, e, LevelResurreclUIForm.Show()!);
    }

    [Theory]
    // the game's pages, then the plugged one by its order; a hidden page goes to the end
    [InlineData(true, true, 3, 2)]
    [InlineData(false, true, 1, 0)]
    [InlineData(true, false, 2, 2)]
    public void The_pager_holds_the_plugged_page_after_the_games_own_and_counts_only_the_pages_on_offer(bool gamePages, bool spyOnOffer, int count, int spyAt)
    {
        var (g, e, form) = OutOfMoves(gamePages, spyOnOffer);
        using var _ = g;
        var pages = form._LevelResurreclScrollView!;

        Assert.Equal(count, pages.GetPageCount());
        Assert.Equal(3, pages._Navigat.Count);
        // There is a dot for each of the three pages, but a single page on offer lights none:
        // count 1 gives 0 active dots, count 3 gives 3.
        Assert.Equal(count > 1 ? count : 0, pages._Navigat.Count(d => d.GameObject.ActiveSelf));
        Assert.Equal(spyAt, pages._content!.GameObject.Children.ToList().IndexOf(e.Page!.GameObject));
        Assert.Equal(5, e.Page.Got!.Steps);   // the coin offer's moves, handed to every page
    }

    [Fact]
    public void A_purchase_paid_on_the_plugged_page_closes_the_revive_form_without_the_coin_offer()
    {
        var (g, e, form) = OutOfMoves(gamePages: false, spyOnOffer: true);
        using var _ = g;
        var finished = g.Messages<EliminateGameFinishData>(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME);

        e.Page!.Got!.BoughtOnPage();

        Assert.False(g.Shown(nameof(LevelResurreclUIForm)));
        // Neither half of the coin offer happens: no moves are added and the 5000 coins stay
        // whole, while the level finishes once.
        Assert.Empty(g.Board.MovesAdded);
        Assert.Equal(5000, g.Wallet.GetItemCount(WalletItemType.CION));
        Assert.Single(finished);
    }
}
