using System.Globalization;
using Match3.App.Sheets;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Events.Solo.ReviveGiftPack;

/// <summary>
/// The paid pack of the revive screen: buying it adds its moves to the level, resumes play and hands its boosters
/// to the board, which puts them only on cells that can hold them. The rest of the pack goes to the wallet.
/// </summary>
public static class ReviveGiftPack
{
    public const string Source = "ResurrectionActivityItem";

    public const string ItemName = "ResurrectionActivity";

    sealed class Last { public string Error = ""; public PurchaseDetail? Detail; public string? Waiting; }
    /// <summary>The store's answer to the last completed purchase of a pack, for the row's analytics.</summary>
    public static (string error, PurchaseDetail? detail) LastPurchase => (HostState.Get<Last>().Error, HostState.Get<Last>().Detail);

    /// <summary>Buys the pack of a shop row through the store; the pack is applied when the purchase completes.</summary>
    public static void Buy(int shopId, Action after)
    {
        var row = ExcelManager.Instance.GetRowById<Shop.Sheet1>(shopId);
        var gift = row == null ? null : Svc<GiftManager>()?.GetGift(row.Propid);
        if (gift == null)
        {
            Log.Warn("无法找到Prop->" + N(row?.Propid ?? 0));
            return;
        }
        var iap = Svc<InAppPurchaseServices>();
        if (iap == null) { Log.Error("revive pack: no purchase service"); return; }
        // The pack goes to the waiting level in the purchase's delivery; owned at a later start (no level waits),
        // it is its gift in the wallet.
        HostState.Get<Last>().Waiting = gift.CommodityID;
        iap.RegisterDelivery(gift.CommodityID, (d, live) =>
        {
            var last = HostState.Get<Last>();
            if (!live || last.Waiting != d.productId) return InAppPurchaseServices.GiftOfProduct(d, live);
            last.Waiting = null;
            last.Detail = d;
            TrackRevive(LevelBoard.Current);
            Apply(gift, LevelBoard.Current);
            return null;
        });
        if (!iap.BuyProduct(gift.CommodityID, (error, detail) =>
            {
                var last = HostState.Get<Last>();
                last.Error = error ?? "";
                last.Detail = detail;
                after();
            }))
            HostState.Get<Last>().Waiting = null;
    }

    /// <summary>
    /// Applies a bought pack to the running level: moves first, then the boosters. When the board refuses the
    /// moves (the level already ended), the boosters go to the wallet instead, so nothing paid is lost. Returns the
    /// moves added and the boosters handed to the board.
    /// </summary>
    public static (int moves, List<EliminatePreLevelPropType> boosters) Apply(GiftData gift, ILevelBoard board)
    {
        var boosters = new List<EliminatePreLevelPropType>();
        var heldBack = new List<(WalletItemType type, int num)>();
        int moves = 0;
        bool resumed = true;
        foreach (var item in gift.Content.Values)
        {
            var type = (WalletItemType)item.typeID;
            int n = Math.Max(0, item.num);
            switch (type)
            {
                case WalletItemType.BOMB: Add(boosters, EliminatePreLevelPropType.Bomb, n); heldBack.Add((type, n)); break;
                case WalletItemType.CUBE: Add(boosters, EliminatePreLevelPropType.Exchange, n); heldBack.Add((type, n)); break;
                // a plane unit drops two missiles
                case WalletItemType.PLANES: Add(boosters, EliminatePreLevelPropType.Missle, 2 * n); heldBack.Add((type, n)); break;
                case WalletItemType.LINE: Add(boosters, EliminatePreLevelPropType.Line, n); heldBack.Add((type, n)); break;
                case WalletItemType.AddSteps:
                    MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, LevelStrategyEndEvent.resurrection);
                    if (board.TryAddMovesAndResume(n, false)) moves += n;
                    else
                    {
                        resumed = false;
                        Log.Error("revive pack: the level took no moves; its boosters go to the wallet");
                    }
                    break;
                default:
                    GameData.Instance.ChangeItem(type, n, Source, true);
                    break;
            }
        }
        if (!resumed)
        {
            foreach (var (type, num) in heldBack) GameData.Instance.ChangeItem(type, num, Source, true);
            return (moves, new List<EliminatePreLevelPropType>());
        }
        LevelDifficultyStrategy.ApplyPreLevelProps(board, boosters.ToArray(), false, EliminateSendShowStyle.None, null);
        return (moves, boosters);
    }

    /// <summary>
    /// The payer's code: R by days since the last payment (3 within a week, 2 within three, else 1), F by the number
    /// of payments (3 above 4, 2 above 1), M by the amount paid (3 from 15, 2 from 4); empty below two payments.
    /// </summary>
    public static string RfmCode(DateTime lastPay, DateTime now, int payTimes, float payAmount)
    {
        if (payTimes <= 1) return "";
        int days = Math.Max(0, (int)(now - lastPay).TotalDays);
        int r = days < 8 ? 3 : days < 22 ? 2 : 1;
        int f = payTimes > 4 ? 3 : payTimes > 1 ? 2 : 1;
        int m = payAmount >= 15 ? 3 : payAmount >= 4 ? 2 : 1;
        return string.Create(CultureInfo.InvariantCulture, $"{r}{f}{m}");
    }

    /// <summary>The revive's analytics for a bought pack, as the coin and advert revives send them.</summary>
    public static void TrackRevive(ILevelBoard board)
    {
        LevelLinks.Track("continue_tool_ck", new[] { N(LevelTrackCounters.ReviveTimes) });
        board.GetLevelInfo(out _, out _, out int added, out var d);
        string rfm = RfmCode(GameTrackData.GetPayDateTime(), Ports.Clock.Now, GameTrackData.GetPayTimes(), GameTrackData.GetPayAmount());
        LevelLinks.Track("dungeon_revive", new[]
        {
            N(LevelSessionStats.Level), d + "_" + N(LevelSessionStats.Source), "", "", LevelReport.Dynamic(),
            "", "", "", "", LevelLinks.Flag(LevelSessionStats.IsPreLevelPropUsed(EliminatePreLevelPropType.Bomb)),
            LevelLinks.Flag(LevelSessionStats.IsPreLevelPropUsed(EliminatePreLevelPropType.Missle)),
            LevelLinks.Flag(LevelSessionStats.IsPreLevelPropUsed(EliminatePreLevelPropType.Exchange)),
            N(LevelSessionStats.GetUIPropUseCount(EliminateUIPropType.Hammer)), N(LevelSessionStats.GetUIPropUseCount(EliminateUIPropType.Horizon)),
            N(LevelSessionStats.GetUIPropUseCount(EliminateUIPropType.Vertical)), N(LevelSessionStats.GetUIPropUseCount(EliminateUIPropType.Shuffle)),
            N(1 + LevelTrackCounters.ReviveTimes), "", N(added), "giftPackage",
            N(GameData.Instance.GetItemCount(WalletItemType.CION)), rfm, LevelLinks.Flag(board.CanCollectAllTargetsInOneMove()), LevelReport.ActiveLevel(),
            N(GameTrackData.GetContinueWinTimes()), N(GameTrackData.GetContinueFailTimes()),
        });
    }

    static void Add(List<EliminatePreLevelPropType> list, EliminatePreLevelPropType t, int n)
    {
        for (int i = 0; i < n; i++) list.Add(t);
    }
}
