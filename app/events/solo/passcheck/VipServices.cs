using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Events.Solo.PassCheck;

/// <summary>The VIP status's saved state; <c>endDateTime</c> is the season's end on the UTC clock.</summary>
public sealed class VipServicesDate
{
    public DateTime endDateTime = DateTime.MinValue;
    public long endDateTimeTicks;
    public bool vip;
    /// <summary>The team's welfare message of the last purchase is still to be posted.</summary>
    public bool welfare;
}

/// <summary>
/// VIP of the season pass: bought with the pass, it holds until the season's end. The end is a UTC
/// time and is measured on the UTC clock (the same one the season uses); its expiry is announced
/// with <see cref="MessageKeys.MESSAGE_PASSCHECK_UPDATE"/> so the lives cap and the VIP looks follow at once.
/// </summary>
public class VipServices
{
    /// <summary>The archive key of its record.</summary>
    public const string Key = "Data_Vip";

    VipServicesDate data = new();
    int expiryTimerId;
    // the id of the last strategy that carried the pass; kept over a restart, as the strategies come again only at a launch
    string welfareStrategy = "";

    public VipServices() { }

    /// <summary>The VIP flag (tests set it directly).</summary>
    internal bool isVip { get => data.vip; set => data.vip = value; }

    public void Init()
    {
        data = PlayerDataStore.Get<VipServicesDate?>(Key, null) ?? new VipServicesDate();
        // The last expiry timer goes first: a repeated start keeps one (a restart has cleared them anyway).
        if (expiryTimerId != 0) TimeMgr.Instance.RemoveTimer(expiryTimerId);
        expiryTimerId = 0;
        if (data.vip) ScheduleExpiry();
        Svc<StrategyInfoServices>()?.Add(PassCheckServices.StrategyName, OnPassCheckStrategy);
    }

    public bool IsVip() => data.vip;
    /// <summary>The server strategy the pass (and so the VIP) is sold under: the team's welfare message names it.</summary>
    public string WelfareStrategy => welfareStrategy;
    public VipServicesDate GetData() => data;
    public void Save(VipServicesDate d) => PlayerDataStore.Save(Key, d);

    public double GetSecondsLeft() => TimeMgr.GetTimeLeft(data.endDateTime, Ports.Clock.UtcNow).TotalSeconds;

    /// <summary>The pass was bought: VIP until the season's end, lives refilled to the VIP cap.</summary>
    public void Activate(DateTime end)
    {
        data.endDateTime = end;
        data.vip = true;
        data.welfare = true;
        Save(data);
        UploadEnd();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
        int cap = Svc<LifeServices>()?.GetMaxLives() ?? PassCheckEvent.VipLives;
        int lives = GameData.Instance.GetLifeData(WalletItemType.LIFE)?.num ?? 0;
        if (lives < cap) GameData.Instance.ChangeItem(WalletItemType.LIFE, cap - lives, "VipServices", true);
        ScheduleExpiry();
        PostWelfare();
    }

    // One expiry timer: a purchase or a repeated Init replaces it.
    public void ScheduleExpiry()
    {
        var tm = TimeMgr.Instance;
        if (expiryTimerId != 0) tm.RemoveTimer(expiryTimerId);
        expiryTimerId = tm.AddTimer((float)GetSecondsLeft(), OnExpired);
    }

    public void OnExpired()
    {
        expiryTimerId = 0;
        if (!data.vip) return;
        if (GetSecondsLeft() > 0)
        {
            ScheduleExpiry();
            return;
        }
        data.vip = false;
        Save(data);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
    }

    public void OnPassCheckStrategy(UserStrategy? strategy, string content, DateTime end)
    {
        if (strategy != null) welfareStrategy = strategy.id ?? "";
        if (data.welfare && data.vip) PostWelfare();
    }

    // Posted once to the player's team; a failed post stays pending and is retried at the next login.
    void PostWelfare()
    {
        var team = Svc<TeamServices>();
        team?.TeamSendWelfareMsg(OnWelfareSent);
    }

    public void OnWelfareSent(Res_TeamWelfareMsg? reply)
    {
        if (reply?.code == 200)
        {
            data.welfare = false;
            Save(data);
            return;
        }
        Log.Error("vip福利发送失败  下次重启再次发送 " + (reply?.code.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"));
    }

    /// <summary>
    /// The VIP end as other players read it: wall time of the fixed UTC+8 zone that the team, ranking
    /// and event rows convert from. Not a VIP (no end): the empty date.
    /// </summary>
    public DateTime SharedEnd() => VipStatus.Shared(data.endDateTime);

    void UploadEnd()
    {
        var session = Svc<BackendSessionServices>();
        session?.UserSaveData(new Dictionary<string, object?> { ["PassCheckVip"] = SharedEnd() }, wrapUserData: true, saveLocal: true, null);
    }

    /// <summary>Developer: the VIP ends in three minutes.</summary>
    public void DebugEndSoon()
    {
        data.endDateTime = Ports.Clock.UtcNow.AddSeconds(180);
        UploadEnd();
        Save(data);
        if (data.vip) ScheduleExpiry();
    }
}
