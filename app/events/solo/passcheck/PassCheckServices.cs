using System.Globalization;
using System.Text.Json;
using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Events.Solo.PassCheck;

public enum PassCheckState { None = 0, Tutorial = 1, ActivityStart = 2, ActivityEnd = 3 }

/// <summary>Which reward of a tier: the free one on the left, the VIP one on the right.</summary>
public enum RewardSide { L = 0, R = 1 }

/// <summary>The season pass's saved state.</summary>
public sealed class PassCheckServicesData
{
    public PassCheckState passCheckServicesEnum = PassCheckState.None;
    /// <summary>End of the current or last season, on the UTC clock.</summary>
    public DateTime endDateTime = DateTime.MinValue;
    public long endDateTimeTicks;
    /// <summary>Badges the pass form has shown; tiers, claims and the end payout count these.</summary>
    public int badge;
    /// <summary>Badges earned; the form's gain presentation copies them to <see cref="badge"/>.</summary>
    public int obtainBadge;
    public int stage;
    public List<bool> claim = new();
    public List<bool> claimVIP = new();
    public bool first = true;
    public bool vip;
    /// <summary>The coin bank was paid out with the season's end; a season re-entered without opening pays it no more.</summary>
    public bool bankPaid;
}

/// <summary>The "PassCheck" strategy's content: the newest level a season needs, and its end (UTC).</summary>
public sealed class PassCheckStrategyInfoData
{
    public int level;
    public DateTime Time;
}

/// <summary>One step of a bar animation: from min to max within tier index (−1: a bank block of 10 badges).</summary>
public sealed class PassCheckProgressBar
{
    public float min, max, time = 0.5f;
    public int index;
}

/// <summary>
/// Season pass: a server-timed season whose won newest levels earn badges; the badges fill tiers of
/// free and VIP rewards from the "PassCheck" sheet, then a coin bank. The season's window comes
/// from the "PassCheck" strategy; its end is measured on the UTC clock (server-corrected), so a
/// device clock moved does not end it early.
/// </summary>
public class PassCheckServices
{
    /// <summary>The archive key of the season's record.</summary>
    public const string Key = "Data_Pass_Check";

    public const string StrategyName = "PassCheck";
    public const int VipGiftId = 341;
    public const int BankBlock = 10, BankBlockCoins = 100, BankMax = 5000;
    const int BankBadges = BankMax / BankBlockCoins * BankBlock;

    List<Sheets.PassCheck.Sheet1> tiers = new();
    PassCheckStrategyInfoData? strategyInfo;
    int seasonTimerId;
    int lastGain;
    bool lastGainDoubled;

    public PassCheckServices() { }

    public PassCheckServicesData Data { get; protected set; } = new();
    public IReadOnlyList<Sheets.PassCheck.Sheet1> Tiers => tiers;
    public PassCheckStrategyInfoData? StrategyInfo => strategyInfo;
    /// <summary>The settings text of the last "PassCheck" strategy and when it ends.</summary>
    public string? StrategyContent { get; private set; }
    public DateTime StrategyEnd => strategyInfo?.Time ?? default;

    static DateTime UtcNow => Ports.Clock.UtcNow;
    static int Newest() => Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;

    public void Init()
    {
        Svc<StrategyInfoServices>()?.Add(StrategyName, OnPassCheckStrategy);
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_VICTORY, OnLevelVictory);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_VICTORY, OnLevelVictory);
        tiers = ExcelManager.Instance.GetRows<Sheets.PassCheck.Sheet1>() ?? new();
        Data = LoadData();
        if (Data.passCheckServicesEnum is PassCheckState.Tutorial or PassCheckState.ActivityStart) StartSeasonTimer();
        if (Svc<GiftManager>()?.GetGift(VipGiftId) is { } vipGift && Svc<InAppPurchaseServices>() is { } iap)
        {
            iap.RegisterDelivery(vipGift.CommodityID, DeliverVip);
            // one pass a season: a VIP is not sold it again
            iap.RegisterOneTime(vipGift.CommodityID, () => Svc<VipServices>()?.IsVip() == true);
        }
    }

    /// <summary>
    /// The VIP pass's delivery, bought now or owned at a later start, in the write that marks its order: the
    /// pass turns VIP. A pass delivered after its season has closed gives the gift sheet's coins instead.
    /// </summary>
    GiftData? DeliverVip(PurchaseDetail d, bool live)
    {
        if (IsRunning())
        {
            BuyVip();
            return null;
        }
        Log.Warn("season pass: the VIP pass was delivered with no season running; its gift is paid instead");
        return InAppPurchaseServices.GiftOfProduct(d, live);
    }

    public PassCheckServicesData LoadData()
    {
        var d = PlayerDataStore.Get<PassCheckServicesData?>(Key, null) ?? NewRecord();
        d.claim ??= new();
        d.claimVIP ??= new();
        return d;
    }

    PassCheckServicesData NewRecord() => new()
    {
        claim = Enumerable.Repeat(false, tiers.Count).ToList(),
        claimVIP = Enumerable.Repeat(false, tiers.Count).ToList(),
    };

    public void SaveData(PassCheckServicesData d) => PlayerDataStore.Save(Key, d);
    void Save() => SaveData(Data);

    /// <summary>The strategy arrives at every launch and map display: the last one wins, nothing else changes.</summary>
    public void OnPassCheckStrategy(UserStrategy? strategy, string content, DateTime end)
    {
        Log.Info("通行证活动  " + content);
        var info = new PassCheckStrategyInfoData { Time = end };
        try
        {
            using var doc = JsonDocument.Parse(string.IsNullOrWhiteSpace(content) ? "{}" : content);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("level", out var l) && l.TryGetInt32(out int lv))
                info.level = lv;
        }
        catch (JsonException)
        {
            Log.Warn("season pass strategy: content is not JSON, kept with level 0");
        }
        strategyInfo = info;
        StrategyContent = content;
    }

    // ---- queries ----

    public virtual bool IsRunning() => Data.passCheckServicesEnum is PassCheckState.ActivityStart or PassCheckState.Tutorial;
    public virtual bool IsActivityEnd() => Data.passCheckServicesEnum == PassCheckState.ActivityEnd;
    public bool CanBuyVip() => Data.passCheckServicesEnum == PassCheckState.ActivityStart && Svc<VipServices>()?.IsVip() != true;
    public float GetSecondsLeft() => (float)TimeMgr.GetTimeLeft(Data.endDateTime, UtcNow).TotalSeconds;
    public int GetBadgeCap() => tiers.Sum(t => t.badge) + BankBadges;

    public virtual bool CanOpen()
    {
        var s = strategyInfo;
        if (s != null
            && TimeMgr.GetTimeLeft(s.Time, UtcNow).TotalSeconds > 0
            && TimeMgr.GetTimeLeft(Data.endDateTime, s.Time.AddSeconds(600)) == TimeSpan.Zero
            && Data.passCheckServicesEnum == PassCheckState.None
            && Newest() >= s.level)
            return true;
        return Data.passCheckServicesEnum == PassCheckState.Tutorial;
    }

    public int CurrentTier() => CurrentTier(Data.badge);

    int CurrentTier(int b)
    {
        for (int i = 0; i < tiers.Count; i++)
        {
            if (b < tiers[i].badge) return i;
            b -= tiers[i].badge;
        }
        return -1;
    }

    /// <summary>Whether tier i is reached with the committed badges.</summary>
    public bool IsReached(int i)
    {
        if (i < 0 || i >= tiers.Count) return false;
        int need = 0;
        for (int k = 0; k <= i; k++) need += tiers[k].badge;
        return Data.badge >= need;
    }

    public int TierOfBadges(int b, out float fill, ref int bank, out int inTier, out int tierSize)
    {
        fill = 0;
        for (int i = 0; i < tiers.Count; i++)
        {
            int need = tiers[i].badge;
            if (b < need)
            {
                fill = b < 1 ? 0 : (float)b / need;
                inTier = b;
                tierSize = need;
                return i;
            }
            b -= need;
        }
        while (b >= BankBlock && bank <= BankMax - 1)
        {
            bank += BankBlockCoins;
            b -= BankBlock;
        }
        fill = b < 1 ? 0 : b / (float)BankBlock;
        inTier = b;
        tierSize = BankBlock;
        if (bank > BankMax - 1)
        {
            bank = BankMax;
            fill = 1;
            inTier = BankBlock;
        }
        return -1;
    }

    public List<PassCheckProgressBar> BuildProgressSteps(int a, int k, int c, int d)
    {
        var steps = new List<PassCheckProgressBar>();
        if (k != -1)
        {
            while (k < tiers.Count)
            {
                int need = tiers[k].badge;
                if (a < need)
                {
                    if (a >= 0) steps.Add(new PassCheckProgressBar { min = c, max = a, index = k });
                    a -= need;
                    break;
                }
                steps.Add(new PassCheckProgressBar { min = c, max = need, index = k });
                a -= need;
                k++;
                c = 0;
            }
            if (a < 0) return steps;
        }
        while (a >= BankBlock)
        {
            if (d > BankMax - 1) return steps;
            steps.Add(new PassCheckProgressBar { min = c, max = BankBlock, index = -1 });
            a -= BankBlock;
            d += BankBlockCoins;
            c = 0;
        }
        if (d <= BankMax - 1 && a >= 0) steps.Add(new PassCheckProgressBar { min = c, max = a, index = -1 });
        return steps;
    }

    /// <summary>Rewards reached and not claimed: the entrance's counter (the first tier's VIP side is paid only at the end).</summary>
    public int ClaimableCount(int reachedSum)
    {
        if (Data.passCheckServicesEnum == PassCheckState.None) return 0;
        int n = 0, r = reachedSum;
        for (int i = 0; i < tiers.Count; i++)
        {
            if (r < tiers[i].badge) break;
            if (!Claimed(Data.claim, i)) n++;
            if (i > 0 && Data.vip && !Claimed(Data.claimVIP, i)) n++;
            r -= tiers[i].badge;
        }
        return n;
    }

    static bool Claimed(List<bool> list, int i) => i < list.Count && list[i];

    public void TakeLastGain(out int gain, out bool doubled)
    {
        gain = lastGain;
        doubled = lastGainDoubled;
        lastGain = 0;
        lastGainDoubled = false;
    }

    // ---- changes ----

    public virtual void Open()
    {
        if (Data.passCheckServicesEnum != PassCheckState.None || strategyInfo == null) return;
        Data.endDateTime = strategyInfo.Time;
        Data.badge = Data.obtainBadge = Data.stage = 0;
        Data.vip = false;
        Data.bankPaid = false;
        Data.claim = Enumerable.Repeat(false, tiers.Count).ToList();
        Data.claimVIP = Enumerable.Repeat(false, tiers.Count).ToList();
        Data.passCheckServicesEnum = Data.first ? PassCheckState.Tutorial : PassCheckState.ActivityStart;
        Save();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
        StartSeasonTimer();
        TrackerHub.Instance.TrackEvent("passcheck_open", N(Newest()));
    }

    public virtual void FinishTutorial()
    {
        if (Data.passCheckServicesEnum != PassCheckState.Tutorial) return;
        Data.passCheckServicesEnum = GetSecondsLeft() > 0 ? PassCheckState.ActivityStart : PassCheckState.ActivityEnd;
        Data.first = false;
        Save();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
    }

    public void Close()
    {
        Data.passCheckServicesEnum = PassCheckState.None;
        Save();
    }

    // One season timer: a repeated Init or Open replaces it rather than adding another.
    void StartSeasonTimer()
    {
        var tm = TimeMgr.Instance;
        if (seasonTimerId != 0) tm.RemoveTimer(seasonTimerId);
        seasonTimerId = tm.AddTimer(GetSecondsLeft(), OnSeasonTimer);
    }

    /// <summary>
    /// The timer fires after the span it was given; the season ends only once the UTC clock has really
    /// reached its end (a clock corrected by the server meanwhile re-arms it for the rest).
    /// </summary>
    public void OnSeasonTimer()
    {
        seasonTimerId = 0;
        if (Data.passCheckServicesEnum != PassCheckState.ActivityStart) return;
        if (GetSecondsLeft() > 0)
        {
            StartSeasonTimer();
            return;
        }
        Data.passCheckServicesEnum = PassCheckState.ActivityEnd;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
    }

    public void OnLevelVictory(object? payload)
    {
        if (payload is not EliminateData e || Data.passCheckServicesEnum != PassCheckState.ActivityStart) return;
        lastGain = 0;
        lastGainDoubled = false;
        if (!e.ClearanceNewLevel) return;
        bool doubling = GameData.Instance.GetItemCount(WalletItemType.COLLECT_DOUBLE) >= 1;
        int g = e.Type switch
        {
            LevelKind.Normal => 1,
            LevelKind.Hard => CommonSheet.Consume("HardMultiple"),
            LevelKind.SuperHard => CommonSheet.Consume("SuperHardMultiple"),
            _ => 0,
        };
        if (g > 0)
        {
            Data.obtainBadge += g;
            lastGain = g;
            if (doubling)
            {
                Data.obtainBadge += g;
                lastGain = 2 * g;
                lastGainDoubled = true;
            }
        }
        int cap = GetBadgeCap();
        if (Data.obtainBadge > cap)
        {
            lastGain = Math.Max(0, lastGain - (Data.obtainBadge - cap));
            Data.obtainBadge = cap;
        }
        int t = CurrentTier();
        if (t == -1) t = tiers.Count;
        if (t != Data.stage)
        {
            Data.stage = t;
            TrackerHub.Instance.TrackEvent("passcheck_level_reach", N(e.Level), N(t), Data.vip ? "True" : "False");
        }
        Save();
    }


    public void CommitShownBadges()
    {
        Data.badge = Data.obtainBadge;
        Save();
    }

    public void SetClaimed(int tierIndex, RewardSide side)
    {
        var list = side == RewardSide.R ? Data.claimVIP : Data.claim;
        if (tierIndex < 0 || tierIndex >= list.Count) return;
        list[tierIndex] = true;
        Save();
    }

    /// <summary>Whether the reward may be claimed now: reached, not claimed yet (as saved), and the VIP side bought.</summary>
    public bool CanClaim(int tierIndex, RewardSide side)
    {
        if (!IsRunning() || !IsReached(tierIndex)) return false;
        if (side == RewardSide.R && (!Data.vip || tierIndex == 0)) return false;
        var list = side == RewardSide.R ? Data.claimVIP : Data.claim;
        return tierIndex < list.Count && !list[tierIndex];
    }

    /// <summary>
    /// Claims one tier reward: the claim and its gift land in one write, so a second tap, a recycled
    /// row or a kill in between pays it exactly once. Answers the granted gift (display held back),
    /// or none when it may not be claimed or its gift is missing.
    /// </summary>
    public GiftData? Claim(int tierIndex, RewardSide side)
    {
        if (!CanClaim(tierIndex, side)) return null;
        var row = tiers[tierIndex];
        int giftId = row.reward.Count > (int)side ? row.reward[(int)side] : 0;
        var gift = Svc<GiftManager>()?.GetGift(giftId);
        return Payout.OneWrite<GiftData?>("season pass tier " + N(tierIndex), () =>
        {
            SetClaimed(tierIndex, side);
            if (gift == null || !Svc<GiftManager>()!.GrantGiftData(gift, "PassCheckServices", false))
            {
                Log.Error("season pass: gift " + N(giftId) + " of tier " + N(tierIndex) + " could not be granted; the claim is kept");
                return null;
            }
            return gift;
        }, null);
    }

    /// <summary>
    /// The season's end payout from the committed badges: every reached reward not yet claimed (VIP
    /// rewards for a VIP, the first tier's included) and, for a VIP, 100 coins per full bank block.
    /// Marks nothing; <see cref="CloseAndPay"/> is the way to pay it.
    /// </summary>
    public GiftData CollectAll()
    {
        var gift = Collect();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
        return gift;
    }

    GiftData Collect()
    {
        var gifts = Svc<GiftManager>();
        var merged = new GiftData { ID = 0 };
        int r = Data.badge;
        for (int i = 0; i < Data.claim.Count && i < tiers.Count; i++)
        {
            r -= tiers[i].badge;
            if (r < 0) break;
            var rw = tiers[i].reward;
            if (!Data.claim[i] && rw.Count > 0) Merge(merged, gifts?.GetGift(rw[0]));
            if (Data.vip && i < Data.claimVIP.Count && !Data.claimVIP[i] && rw.Count > 1) Merge(merged, gifts?.GetGift(rw[1]));
        }
        if (r > 0 && Data.vip && !Data.bankPaid)
        {
            int coins = Math.Min(r / BankBlock * BankBlockCoins, BankMax);
            if (coins > 0)
            {
                if (merged.Content.TryGetValue(1, out var c)) c.num += coins;
                else
                {
                    var entry = gifts?.ParseGiftContent("{\"1\":" + N(coins) + "}");
                    if (entry != null && entry.TryGetValue(1, out var coinItem)) merged.Content[1] = coinItem;
                    else Log.Error("season pass: no coin item to pay the bank of " + N(coins));
                }
            }
        }
        return merged;
    }

    static void Merge(GiftData into, GiftData? g)
    {
        if (g == null) return;
        foreach (var (key, item) in g.Content)
        {
            if (into.Content.TryGetValue(key, out var have)) have.num += item.num;
            else into.Content[key] = new GiftItemType { typeID = item.typeID, Path = item.Path, Reward = item.Reward, num = item.num };
        }
    }

    /// <summary>
    /// Ends the season and pays what is left, in one write: the season closed, everything it paid
    /// marked paid, the items granted (display held back). A second call, or a season re-entered
    /// without opening, pays nothing more. Answers the payout (empty when nothing was left).
    /// </summary>
    public GiftData CloseAndPay()
    {
        var gift = Collect();
        Payout.OneWrite("season pass end", () =>
        {
            Data.passCheckServicesEnum = PassCheckState.None;
            int r = Data.badge;
            for (int i = 0; i < Data.claim.Count && i < tiers.Count; i++)
            {
                r -= tiers[i].badge;
                if (r < 0) break;
                Data.claim[i] = true;
                if (Data.vip && i < Data.claimVIP.Count) Data.claimVIP[i] = true;
            }
            if (Data.vip) Data.bankPaid = true;
            Save();
            if (gift.Content.Count > 0) Svc<GiftManager>()?.GrantGiftItems(gift.Content, "PassCheckEndUIForm", false);
        });
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
        return gift;
    }

    /// <summary>The VIP pass was bought (in the purchase's own write).</summary>
    public void BuyVip()
    {
        Data.vip = true;
        Save();
        Svc<VipServices>()?.Activate(Data.endDateTime);
        int t = CurrentTier();
        TrackerHub.Instance.TrackEvent("passcheck_pay", N(Newest()), N(t == -1 ? tiers.Count : t));
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_REFRESHDATA, null);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEADERBOARD, null);
    }

    /// <summary>
    /// Buys the VIP pass through the store: the pass turns VIP in the purchase's delivery, then the on-bought
    /// action runs.
    /// </summary>
    public bool Purchase(Action? onBought)
    {
        var gift = Svc<GiftManager>()?.GetGift(VipGiftId);
        var iap = Svc<InAppPurchaseServices>();
        if (gift == null || iap == null || !IsRunning()) return false;
        return iap.BuyProduct(gift.CommodityID, (_, _) => onBought?.Invoke());
    }

    /// <summary>Developer: adds badges without the cap.</summary>
    public virtual void AddBadges(int n)
    {
        Data.obtainBadge += n;
        Save();
    }

    /// <summary>Developer: the season ends in three minutes (the running timer re-arms itself for it).</summary>
    public virtual void DebugEndSoon()
    {
        Data.endDateTime = UtcNow.AddSeconds(180);
        Save();
        if (IsRunning()) StartSeasonTimer();
    }
}
