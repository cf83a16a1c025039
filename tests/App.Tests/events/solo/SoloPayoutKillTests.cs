/*
 * Runs one kind of payout per case against a real SQLite file and inspects that file each time a
 * save is announced. The switch prepares a service and leaves behind two things: the key of its
 * claim record and the action that pays. The file is then read once as a baseline, a listener is
 * attached to the save message, and the payout runs. At each save the listener notes whether the
 * record changed and whether the gold rose, and the two answers must agree.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// Each solo reward is recorded with what it pays in one write: at every moment the disk holds both or neither,
/// so a kill during the payout or its form pays exactly once after the restart.
/// </summary>
public sealed class SoloPayoutKillTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so every payout starts with an empty folder and
    /// store.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("m3-solokill-").FullName;
    string StorePath => Path.Combine(_dir, "preferences.db");

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are disposed, which would
        // block deleting the folder on some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    (string claim, int gold) OnDisk(string key)
    {
        // Opens a second store on the same path, so the values come from the file and not from the
        // running game's memory. A missing record reads as empty text, and missing or unreadable
        // gold as 0.
        using var peek = new SqlitePreferences(StorePath);
        var claim = peek.GetString("__local__." + key, "");
        var gold = peek.GetString("__local__." + GameData.KeyGold, "0");
        return (claim, int.TryParse(gold, out var g) ? g : 0);
    }

    static readonly DateTime Monday = new(2024, 4, 1, 10, 0, 0);

    /// <summary>
    /// Each name must match a case label below. An unmatched one would leave the payout empty and
    /// fail the final check on gold.
    /// </summary>
    public static TheoryData<string> Payouts => new() { "sign-in", "wheel turn", "free advert", "collect stage", "gift bag", "win coin advert", "free advert after midnight" };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void A_kill_at_any_write_of_a_payout_leaves_the_claim_and_its_coins_both_on_disk_or_neither(string payout)
    {
        var prefs = new SqlitePreferences(StorePath);
        using var e = new EconomyRun(levels: 20, prefs: prefs);
        string key = "";
        Action pay = () => { };
        switch (payout)
        {
            case "sign-in":
                var d = e.Get<DailyBonusServices>();
                d.Init();
                key = DailyBonusServices.Key;
                pay = () => d.Claim(Monday);
                break;
            case "wheel turn":
                var w = e.Get<TurntableActivityServices>();
                w.LocalNow = () => Monday;
                w.Init();
                key = TurntableActivityServices.Key;
                pay = () => w.SpinAfterAdvert();
                break;
            case "free advert":
                var f = e.Get<FreeAdvertisingServices>();
                f.LocalNow = () => Monday;
                f.Init();
                f.Start();
                f.CheckNewDay();
                key = FreeAdvertisingServices.Key;
                pay = () => f.RewardAfterAdvert();
                break;
            case "collect stage":
                var c = e.Get<CollectActivityServices>();
                var now = new DateTime(2024, 4, 1, 8, 0, 0, DateTimeKind.Utc);
                c.UtcNow = () => now;
                // Replaces the board count with 25 pieces of one type and none of the others, so
                // no board has to be played.
                c.BoardCount = t => t == Match3.Board.EliminateItemType.Match3 ? 25 : 0;
                c.Init();
                c.OnStrategy("{\"level\":1,\"id\":3,\"tabulation\":[1,2]}", now.AddHours(1));
                key = CollectActivityServices.Key;
                pay = () => MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 20, ClearanceNewLevel = true });
                break;
            case "free advert after midnight":
                var late = e.Get<FreeAdvertisingServices>();
                var day = Monday;
                late.LocalNow = () => day;
                late.Init();
                late.Start();
                late.CheckNewDay();
                // This first reward belongs to the setup: it is on the near side of midnight and
                // already part of the baseline read below.
                late.RewardAfterAdvert();
                var shownStart = late.GetStartDate();
                // Moves the clock to 00:01 on 2 April, while shownStart still holds the start date
                // read before midnight.
                day = Monday.AddDays(1).Date.AddMinutes(1);
                late.CheckNewDay();
                key = FreeAdvertisingServices.Key;
                pay = () => late.RewardAfterAdvert(1, shownStart);
                break;
            case "win coin advert":
                var coinAd = e.Get<WinCoinADSServices>();
                coinAd.Init();
                key = WinCoinADSServices.KeyRecord;
                // The reward is picked inside the action, so a save made while picking is watched
                // too.
                pay = () => coinAd.Grant(coinAd.PickReward(), null);
                break;
            case "gift bag":
                var bag = e.Get<SpecialGiftBagServices>();
                bag.Init();
                bag.GetData().specialGiftBagActivityStatus = SpecialGiftBagActivityStatus.Open;
                bag.GetData().specialGiftBagGearEnum = SpecialGiftBagGearEnum.Gear2;
                key = SpecialGiftBagServices.Key;
                pay = () => bag.OnPurchased();
                break;
        }
        // Read after the setup, so only what the payout itself writes counts as a change.
        var (claimBefore, goldBefore) = OnDisk(key);
        var seen = new List<(bool claimed, bool paid)>();
        DelMessageDelivery watch = _ =>
        {
            var (claim, gold) = OnDisk(key);
            // If the claim were saved first and the coins in a later save, the first entry would
            // be (true, false) and the test would fail.
            seen.Add((claim != claimBefore, gold > goldBefore));
        };
        MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, watch);
        // The message centre is static, so a listener left behind after a failure would go on
        // reading this folder during other tests.
        try { pay(); }
        finally { MessageCenter.RemoveMsgListener(PlayerDataStore.SaveMessage, watch); }
        // Assert.All passes on an empty list, so at least one save must have been seen.
        Assert.NotEmpty(seen);
        Assert.All(seen, x => Assert.Equal(x.claimed, x.paid));
        var (_, goldAfter) = OnDisk(key);
        // A payout that did nothing would give only (false, false) pairs, which agree; this
        // demands that coins really arrived.
        Assert.True(goldAfter > goldBefore, payout + " paid no coins");
    }
}
