/*
 * Tests gifts from sheet row to screen: GiftManager parses rows into contents, picks them by
 * platform, and grants them into the wallet with a bus message per item. ItemRewardFormat and
 * ItemRewardHelper then turn amounts into texts and slot parts. GiftTests feeds hand-made rows and
 * lookups, GiftSheetTests loads the shipped sheets, and GiftSlotTests works on real scene objects.
 * Tests that grant need an AppRun first, because the wallet and the bus are shared through it.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class GiftTests
{
    // Item ids of gift contents to wallet kinds, as the "ItemType" sheet maps them.
    static readonly Dictionary<int, (int typeID, int IconID)> Items = new()
    {
        [1] = ((int)WalletItemType.CION, 10), [2] = ((int)WalletItemType.LIFE, 0),
        [5] = ((int)WalletItemType.BOMB, 0), [9] = ((int)WalletItemType.UNLIMITEDLIFE, 0),
        [40] = (99, 0),
    };
    /// <summary>
    /// Only icon 10 has a sprite; the icon id 0 of the other items finds none.
    /// </summary>
    static readonly Dictionary<int, (string Path, string Reward)> Sprites = new() { [10] = ("Icon/coin", "") };

    /// <summary>
    /// Both lookups answer null for an unknown id, which is how item 77 in the bad-entry test comes
    /// to have no kind.
    /// </summary>
    static GiftManager Make(bool iphone, params GiftRow[] rows)
    {
        var g = new GiftManager { IsIPhone = iphone };
        g.Init(rows, id => Items.TryGetValue(id, out var r) ? r : null, id => Sprites.TryGetValue(id, out var s) ? s : null);
        return g;
    }

    static GiftRow Row(int id, string content, string product = "", bool sub = false) => new(id, content, "", 0.99f, product, sub);

    /// <summary>
    /// Row 10005 is the iPhone form of gift 5: there gift 5 holds 120 coins and sells as
    /// "coins_s_ios", elsewhere 100 and "coins_s". Gift 20 has no product and is kept on both. The
    /// subscription row has no such iPhone row, and its product is listed only off iPhone.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 5, 20 })]
    [InlineData(true, new[] { 5, 20 })]
    public void Platform_rows_pick_the_gifts_and_products(bool iphone, int[] gifts)
    {
        var g = Make(iphone, Row(5, "{\"1\":100}", "coins_s"), Row(10005, "{\"1\":120}", "coins_s_ios"), Row(20, "{\"2\":1}"),
            Row(30, "{\"1\":1}", "vip", sub: true));
        foreach (var id in gifts) Assert.NotNull(g.GetGift(id));
        Assert.Equal(iphone ? 120 : 100, g.GetGift(5)!.Content[1].num);
        Assert.Equal(new[] { iphone ? "coins_s_ios" : "coins_s" }, g.GetProductIds());
        Assert.Equal(iphone ? Array.Empty<string>() : new[] { "vip" }, g.GetSubscriptionProductIds());
        Assert.Equal("Icon/coin", g.GetGift(5)!.Content[1].Reward);
    }

    [Fact]
    public void A_second_init_lists_each_product_once()
    {
        var rows = new[] { Row(5, "{\"1\":100}", "coins_s") };
        var g = Make(false, rows);
        // Runs on the same manager, so product ids left from the first Init would show up as a
        // second entry.
        g.Init(rows, id => Items.TryGetValue(id, out var r) ? r : null, _ => null);
        Assert.Single(g.GetProductIds());
    }

    [Fact]
    public void A_good_gift_grants_every_item_with_the_source()
    {
        using var run = new AppRun();
        ServiceRegistry.Instance.Register(new AllLevelData());
        var g = Make(false, Row(7, "{\"1\":500,\"5\":2}"));
        var bus = new BusLog("MESSAGE_UPDATE_DATA_PROP");
        Assert.True(g.GrantGift(7, "LevelWinUIForm", true));
        Assert.Equal(500, GameData.Instance.GetItemCount(WalletItemType.CION));
        Assert.Equal(2, GameData.Instance.GetItemCount(WalletItemType.BOMB));
        // One message per item, in the order the items stand in the content.
        Assert.Equal(new[] { WalletItemType.CION, WalletItemType.BOMB },
            bus.Seen.Select(s => ((ItemChangeEvent)s.Payload!).ItemType));
        Assert.All(bus.Seen, s => Assert.Equal("LevelWinUIForm", ((ItemChangeEvent)s.Payload!).Source));
    }

    [Theory]
    [InlineData("{\"1\":500,\"77\":2}")]       // no ItemType row
    [InlineData("{\"1\":500,\"5\":\"two\"}")]  // count is no number
    [InlineData("{\"1\":500,\"5\":-3}")]       // negative count
    [InlineData("{\"1\":500,\"40\":1}")]       // kind outside the wallet
    [InlineData("[1,2]")]
    [InlineData("{\"1\":500")]
    public void A_bad_entry_refuses_the_whole_gift_with_a_log_line(string content)
    {
        using var run = new AppRun();
        ServiceRegistry.Instance.Register(new AllLevelData());
        using var log = Log.Capture();
        var g = Make(false, Row(8, content));
        // The refused gift is still found by its id, but is invalid and empty: the good 500 coins
        // in front of the bad entry are dropped with it, so nothing is half granted.
        Assert.False(g.GetGift(8)!.Valid);
        Assert.Empty(g.GetGift(8)!.Content);
        Assert.True(log.Contains("解析错误 === ", LogLevel.Error));
        var bus = new BusLog("MESSAGE_UPDATE_DATA_PROP");
        Assert.False(g.GrantGift(8, "mail", true));
        Assert.False(g.GrantGiftData(g.GetGift(8), "mail", true));
        Assert.Empty(bus.Seen);
        Assert.Equal(0, GameData.Instance.GetItemCount(WalletItemType.CION));
        // An id with no row is refused by the return value, not by an exception.
        Assert.False(g.GrantGift(404, "mail", true));
    }

    [Fact]
    public void The_later_gift_wins_a_shared_product_id()
    {
        var g = Make(false, Row(3, "{\"1\":1}", "p"), Row(4, "{\"1\":2}", "p"));
        Assert.Equal(4, g.GetGiftByCommodityId("p")!.ID);
        Assert.Null(g.GetGiftByCommodityId("none"));
    }

    /// <summary>
    /// Timed kinds show only their largest whole unit, rounded down: 5400 seconds is an hour and a
    /// half and reads "1h", 90 reads "1m". The plain flag drops the X for coins but not for bombs.
    /// A time of zero, or a kind with no amount text, gives null.
    /// </summary>
    [Theory]
    [InlineData(WalletItemType.CION, 120, false, "X120")]
    [InlineData(WalletItemType.CION, 120, true, "120")]
    [InlineData(WalletItemType.BOMB, 3, true, "X3")]
    [InlineData(WalletItemType.UNLIMITEDLIFE, 7200, false, "2h")]
    [InlineData(WalletItemType.UNLIMITEDLIFE, 5400, false, "1h")]
    [InlineData(WalletItemType.UNLIMITEDBOMB, 90, false, "1m")]
    [InlineData(WalletItemType.COLLECT_DOUBLE, 59, false, "59s")]
    [InlineData(WalletItemType.UNLIMITEDLIFE, 0, false, null)]
    [InlineData(WalletItemType.LINE, 5, false, null)]
    public void Amount_texts(WalletItemType type, int amount, bool plain, string? expected) =>
        Assert.Equal(expected, ItemRewardFormat.Amount(type, amount, plain));

    /// <summary>
    /// 3725 seconds is 1 h 2 min 5 s: the first two forms drop the seconds once hours appear, and
    /// the last never turns minutes into hours, giving 62:05. 90000 seconds is 25 hours, so 1d 1h
    /// or 1500 minutes. Negative times give dashes.
    /// </summary>
    [Theory]
    [InlineData(65, "01:05", "1m 5s", "1M:5S", "01:05")]
    [InlineData(3725, "1h 2m", "1h 2m", "1H:2M:5S", "62:05")]
    [InlineData(90000, "1d 1h", "1d 1h", "1D:1H:0M", "1500:00")]
    [InlineData(0, "00:00", "0s", "0M:0S", "00:00")]
    [InlineData(-1, "--", "--", "--", "--")]
    public void Countdown_formats(int s, string normal, string shortText, string letters, string minSec)
    {
        Assert.Equal(normal, ItemRewardFormat.Countdown(s));
        Assert.Equal(shortText, ItemRewardFormat.CountdownShort(s));
        Assert.Equal(letters, ItemRewardFormat.CountdownLetters(s));
        Assert.Equal(minSec, ItemRewardFormat.MinutesSeconds(s));
    }
}

public class GiftSheetTests
{
    [Fact]
    public void Every_shipped_gift_reads_whole()
    {
        using var run = new AppRun();
        // Climbs from the test output folder until a parent holds data/sheets.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "data", "sheets"))) dir = Path.GetDirectoryName(dir);
        var root = Path.Combine(dir!, "data");
        // Has to be set before the sheets are loaded, since asset reads go through it.
        AppEnvironment.Current.ReadText = key => DataFiles.Read(root, key);
        var sheets = SheetSchemas.All.Where(s => !s.IsLanguage)
            .Select(s => ResourceMgr.Instance.LoadAsset<SheetCollection>(s.AssetKey, false)).ToList();
        ExcelManager.Instance.SetSheets(sheets);
        var gifts = new GiftManager();
        gifts.Init();
        var rows = ExcelManager.Instance.GetRows<Match3.App.Sheets.GiftConfigure.Sheet1>()!;
        Assert.NotEmpty(rows);
        // Rows above 9999 that carry a product id are left out; such a row can replace a lower
        // gift on iPhone, as 10005 does for 5 above.
        foreach (var row in rows.Where(r => r.ID <= 9999 || string.IsNullOrEmpty(r.CommodityID)))
        {
            var g = gifts.GetGift(row.ID);
            Assert.True(g != null && g.Valid, $"gift {row.ID}: {row.content}");
            // Blank content must still make a valid gift, with no items, and written content must
            // yield at least one.
            Assert.Equal(string.IsNullOrWhiteSpace(row.content), g!.Content.Count == 0);
        }
        var filter = new CensorshipFilter();
        filter.Init();
        Assert.True(filter.ContainsSensitiveWord("xx FUCK xx"));
        Assert.False(filter.ContainsSensitiveWord("Happy Bees"));
    }
}

public class GiftSlotTests
{
    /// <summary>
    /// "keep" is the text set beforehand: unlimited life hides the amount, leaves its text alone
    /// and shows the time in the group instead. The double-collect kind is timed too, yet puts its
    /// time in the amount text. Banners are hidden for the bomb only.
    /// </summary>
    [Theory]
    [InlineData(WalletItemType.CION, 300, true, "300", false, true)]
    [InlineData(WalletItemType.BOMB, 2, true, "X2", false, false)]
    [InlineData(WalletItemType.UNLIMITEDLIFE, 7200, false, "keep", true, true)]
    [InlineData(WalletItemType.COLLECT_DOUBLE, 90, true, "1m", false, true)]
    public void A_reward_slot_shows_the_parts_of_its_kind(WalletItemType type, int amount, bool amountShown, string amountText, bool groupShown, bool bannersShown)
    {
        using var run = new AppRun();
        var amountT = run.Host.CreateObject("amount").AddComponent<UiText>();
        amountT.Text = "keep";
        var group = run.Host.CreateObject("unlimited");
        var unlimitedT = run.Host.CreateObject("time", group).AddComponent<UiText>();
        var banner = run.Host.CreateObject("banner");
        ItemRewardHelper.ShowRewardItem(amountT, group, unlimitedT, type, amount, new[] { banner });
        Assert.Equal(amountShown, amountT.GameObject.ActiveSelf);
        Assert.Equal(amountText, amountT.Text);
        Assert.Equal(groupShown, group.ActiveSelf);
        Assert.Equal(bannersShown, banner.ActiveSelf);
        if (groupShown) Assert.Equal("2h", unlimitedT.Text);
        // Coins showed the banner in the first case, so it is this variant of the call that hides
        // it.
        ItemRewardHelper.ShowRewardItemHideExtras(amountT, group, unlimitedT, WalletItemType.CION, 5, new[] { banner });
        Assert.False(banner.ActiveSelf);
    }
}
