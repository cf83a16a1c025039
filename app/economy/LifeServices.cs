using Match3.App.Sheets;

namespace Match3.App.Economy;

/// <summary>
/// Lives between levels: the cap, one life per interval while below it (caught up after the game was
/// closed) and the watch on the end of unlimited lives. The wallet holds the record and makes every change.
/// </summary>
public class LifeServices
{
    public const int NormalMaxLives = 5;
    public const string Source = "LifeServices";

    LifeData? lifeData;
    TimeMgr? timeMgr;
    int maxLives;
    int recoverTimerId;
    int unlimitedTimerId;

    public LifeServices() { maxLives = NormalMaxLives; }

    public int RecoverTimerId => recoverTimerId;
    public int UnlimitedTimerId => unlimitedTimerId;

    public void Init()
    {
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_PASSCHECK_UPDATE, RefreshCap);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_PASSCHECK_UPDATE, RefreshCap);
        RefreshCap(null);
        timeMgr = TimeMgr.Instance;
        lifeData = GameData.Instance.GetLifeData(WalletItemType.LIFE);
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_DATA_LIFE, OnLifeChanged);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_DATA_LIFE, OnLifeChanged);
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_DATA_LIFE_UNLIMITRD, OnUnlimitedChanged);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_DATA_LIFE_UNLIMITRD, OnUnlimitedChanged);
        Recover();
        WatchUnlimited();
    }

    /// <summary>The lives cap the wallet clamps every life change to.</summary>
    public int GetMaxLives() => maxLives;

    /// <summary>
    /// Follows the events' caps (<see cref="IGameEvent.LivesCap"/>); the one that raises it announces its changes
    /// with <see cref="MessageKeys.MESSAGE_PASSCHECK_UPDATE"/>. Back at the normal cap, lives above it go.
    /// </summary>
    public void RefreshCap(object? payload)
    {
        if (EventList.LivesCap is int raised)
        {
            maxLives = raised;
            return;
        }
        maxLives = NormalMaxLives;
        if ((GameData.Instance.GetLifeData(WalletItemType.LIFE)?.num ?? 0) > NormalMaxLives)
            GameData.Instance.ChangeItem(WalletItemType.LIFE, 0, Source, true);
    }

    /// <summary>Seconds per life from the "RecoverLife" row; 1800 when the sheet lacks it.</summary>
    public static int RecoverInterval()
    {
        var v = CommonSheet.Consume("RecoverLife");
        return v > 0 ? v : 1800;
    }

    TimeMgr Timers => timeMgr ??= TimeMgr.Instance;

    /// <summary>The next life is due this long from now; zero at the cap.</summary>
    public TimeSpan TimeToNextLife()
    {
        var life = GameData.Instance.GetLifeData(WalletItemType.LIFE)!;
        if (life.num >= maxLives) return TimeSpan.Zero;
        int interval = RecoverInterval();
        var elapsed = TimeMgr.GetTimeLeft(Ports.Clock.Now, life.tiem).TotalSeconds;
        int n = (int)(elapsed / interval);
        return TimeSpan.FromSeconds((n < 1 ? interval : interval * (n + 1.0)) - elapsed);
    }

    // Only the reference time is written: the stored count is the wallet's.
    static void SaveReferenceTime(DateTime when)
    {
        var stored = PlayerDataStore.Get<LifeData?>(GameData.KeyLife, null) ?? new LifeData();
        stored.tiem = when;
        PlayerDataStore.Save(GameData.KeyLife, stored);
    }

    public void Recover()
    {
        lifeData = GameData.Instance.GetLifeData(WalletItemType.LIFE)!;
        int L = lifeData.num, C = maxLives, I = RecoverInterval();
        if (L >= C) return;
        var now = Ports.Clock.Now;
        if (lifeData.tiem > now)
        {
            lifeData.tiem = StoredTimes.NotAfterNow(lifeData.tiem, now, "the next life");
            SaveReferenceTime(lifeData.tiem);
        }
        double elapsed = TimeMgr.GetTimeLeft(now, lifeData.tiem).TotalSeconds;
        int n = (int)Math.Min(elapsed / I, int.MaxValue / 2);
        var reference = lifeData.tiem;
        if (n >= 1)
        {
            var moved = (DateTime.MaxValue - reference).TotalSeconds > (double)n * I ? reference.AddSeconds((double)n * I) : now;
            SaveReferenceTime(moved);
        }
        if (L + n > C)
        {
            GameData.Instance.ChangeItem(WalletItemType.LIFE, C - L, Source, true);
            return;
        }
        if (L + n == C)
        {
            GameData.Instance.ChangeItem(WalletItemType.LIFE, n, Source, true);
            return;
        }
        if (n >= 1) GameData.Instance.ChangeItem(WalletItemType.LIFE, n, Source, true);
        if (Timers.GetTimer(recoverTimerId) != null) return;
        double wait = n < 1 ? I - elapsed : (n + 1.0) * I - elapsed;
        recoverTimerId = Timers.AddTimer((float)wait, OnRecoverTimer);
    }

    public void OnRecoverTimer() => Recover();

    public void OnLifeChanged(object? payload)
    {
        lifeData = GameData.Instance.GetLifeData(WalletItemType.LIFE)!;
        if (payload is int delta && delta < 0 && maxLives == lifeData.num + 1) SaveReferenceTime(Ports.Clock.Now);
        Recover();
    }

    public void OnUnlimitedChanged(object? payload) => WatchUnlimited();

    public void WatchUnlimited()
    {
        Timers.RemoveTimer(unlimitedTimerId);
        unlimitedTimerId = 0;
        var data = GameData.Instance.GetLifeData(WalletItemType.UNLIMITEDLIFE)!;
        var now = Ports.Clock.Now;
        if (now >= data.UnlimitedTime) return;
        var left = TimeMgr.GetTimeLeft(data.UnlimitedTime, now);
        if (left.TotalSeconds <= 0) return;
        unlimitedTimerId = Timers.AddTimer((float)left.TotalSeconds, OnUnlimitedEnded);
    }

    public void OnUnlimitedEnded() => MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_LIFE_UNLIMITRD, null);

    /// <summary>
    /// A level start: spends a life unless unlimited lives run. False when no life is left (the
    /// caller opens the lives form). The level flow calls this; until it exists the demo does.
    /// </summary>
    public bool SpendLifeForLevel(string source)
    {
        var unlimited = GameData.Instance.GetLifeData(WalletItemType.UNLIMITEDLIFE)!;
        if (unlimited.UnlimitedTime > Ports.Clock.Now) return true;
        return GameData.Instance.ChangeItem(WalletItemType.LIFE, -1, source, true);
    }

    public bool HasUnlimitedLives() => GameData.Instance.GetLifeData(WalletItemType.UNLIMITEDLIFE)!.UnlimitedTime > Ports.Clock.Now;
}

/// <summary>The wallet's lives cap: the lives service's.</summary>
public sealed class LivesCap : ILivesCap
{
    public int Max(int fallback) => Svc<LifeServices>()?.GetMaxLives() ?? fallback;
}
