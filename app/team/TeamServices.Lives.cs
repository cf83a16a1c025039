using Match3.Backend;
using Match3.Engine;

namespace Match3.App;

public partial class TeamServices
{
    public const int AskCooldownSeconds = 14400, AskLives = 5, AskLivesVip = 8, HelpRefillSeconds = 3600, MaxUnclaimedLifeMails = 10;

    List<UserEmail> freeLifeMails = new();
    string welfareStrategyId = "";
    bool askInFlight, giftInFlight, claimInFlight;

    public string WelfareStrategyId => welfareStrategyId;
    public List<UserEmail> GetFreeLifeMails() => freeLifeMails;
    /// <summary>The unclaimed free-life mails (the map's badge and the lives forms count them).</summary>
    public List<UserEmail> FreeLifeMails => freeLifeMails;

    public void TeamApplyHelps(Action<bool>? callback)
    {
        if (User is not { } u || askInFlight) { callback?.Invoke(false); return; }
        int limit = Svc<VipServices>()?.IsVip() == true ? AskLivesVip : AskLives;
        var param = new TeamParamDate { PassCheckVip = VipEnd() }.ToJson();
        askInFlight = true;
        Call(() => KorvaneSdk.TeamApplyHelps(u.Userid, limit, param), r =>
        {
            askInFlight = false;
            if (r?.code != 200) { callback?.Invoke(false); return; }
            callback?.Invoke(true);
            ApplyChatMessages(r.teamMsgList);
            data.chatAskLivesDateTime = Now;
            Save();
            MessageCenter.SendMessage(ProConst.MESSAGE_UPDATE_TEAM_ASK_LIVES_TIME_BTN, null);
        });
    }

    /// <summary>
    /// Seconds until the player may ask again. A last request stamped in the future (the clock was
    /// moved back) counts as made now, so the wait is never longer than the cool-down itself.
    /// </summary>
    public int GetAskLivesCooldownSeconds() => CooldownSeconds(data.chatAskLivesDateTime, Now);

    public static int CooldownSeconds(DateTime lastAsk, DateTime now)
    {
        if (lastAsk > now) lastAsk = now;
        var left = lastAsk.AddSeconds(AskCooldownSeconds) - now;
        return left <= TimeSpan.Zero ? 0 : (int)left.TotalSeconds;
    }

    /// <summary>Applies the hourly refill of the give quota; the seconds until the next life, 0 while one is left.</summary>
    public int RefreshGiveLifeQuota()
    {
        int wait = RefillQuota(data, Now);
        Save();
        return wait;
    }

    /// <summary>
    /// One life back per whole hour after the base time, up to 12. A base time in the future (the
    /// clock was moved back) restarts from now rather than freezing the quota.
    /// </summary>
    public static int RefillQuota(TeamServicesData d, DateTime now)
    {
        if (d.HelpTime > now) d.HelpTime = now;
        var elapsed = now - d.HelpTime;
        int hours = (int)Math.Floor(elapsed.TotalHours);
        if (hours > 0)
        {
            d.HelpTime = d.HelpTime.AddSeconds((double)hours * HelpRefillSeconds);
            d.Help = (int)Math.Min((long)d.Help + hours, int.MaxValue);
        }
        if (d.Help > TeamServicesData.MaxHelp)
        {
            d.Help = TeamServicesData.MaxHelp;
            d.HelpTime = now;
        }
        if (d.Help > 0) return 0;
        return HelpRefillSeconds - (int)(elapsed.TotalSeconds % HelpRefillSeconds);
    }

    /// <summary>
    /// Gives one life to a team mate's request. One gift at a time, and none while the quota is spent:
    /// a second tap while the first is on its way could otherwise give twice and drive the quota below 0.
    /// </summary>
    public void TeamGivingLife(string msgId, Action<bool>? callback)
    {
        if (User is not { } u || giftInFlight) { callback?.Invoke(false); return; }
        if (RefreshGiveLifeQuota() > 0) { callback?.Invoke(false); return; }
        giftInFlight = true;
        Call(() => KorvaneSdk.TeamGivingLife(u.Userid, msgId), r =>
        {
            giftInFlight = false;
            if (r?.code != 200) { callback?.Invoke(false); return; }
            data.Help = Math.Max(0, data.Help - 1);
            Save();
            callback?.Invoke(true);
        });
    }

    public bool GiftInFlight => giftInFlight;

    public TeamMsg? AddAskLivesHelper(string msgId, string hashedUserId)
    {
        if (!chatCache.TryGetValue(msgId, out var m)) return null;
        var content = AskLivesItemData.Parse(m.content);
        if (!content.curProgress.Contains(hashedUserId)) content.curProgress.Add(hashedUserId);
        m.content = content.ToJson();
        return m;
    }

    public void TeamSendWelfareMsg(Action<Res_TeamWelfareMsg?>? callback)
    {
        if (User is not { } u || string.IsNullOrEmpty(welfareStrategyId)) { callback?.Invoke(null); return; }
        var param = new TeamParamDate { PassCheckVip = VipEnd(), Type = "vip" }.ToJson();
        var strategy = welfareStrategyId;
        Call(() => KorvaneSdk.TeamSendWelfareMsg(u.Userid, strategy, param), r =>
        {
            if (r?.code == 200) ApplyChatMessages(r.teamMsgList);
            callback?.Invoke(r);
        });
    }

    public void TeamReceiveWelfareMsg(string msgId, Action<Res_TeamWelfareMsg?>? callback)
    {
        if (User is not { } u || string.IsNullOrEmpty(welfareStrategyId)) { callback?.Invoke(null); return; }
        Call(() => KorvaneSdk.TeamReceiveWelfareMsg(u.Userid, msgId), r =>
        {
            if (r?.code == 200) ApplyChatMessages(r.teamMsgList);
            callback?.Invoke(r);
        });
    }

    public void SetFreeLifeMails(List<UserEmail>? list)
    {
        var lives = (list ?? new()).Where(m => m.category == Constants.email_category_teamGiveLife).ToList();
        if (lives.Count > 0) freeLifeMails = lives;
        MessageCenter.SendMessage(MessageFreeLives, null);
    }

    public void EmailQuery()
    {
        if (User is not { } u) return;
        Call(() => KorvaneSdk.EmailQuery(u.Userid), r =>
        {
            if (r?.code != 200) return;
            freeLifeMails = (r.userEmailsList ?? new()).Where(m => m.category == Constants.email_category_teamGiveLife).ToList();
            MessageCenter.SendMessage(MessageFreeLives, null);
        });
    }

    /// <summary>
    /// Claims the first <paramref name="count"/> free-life mails in one call. Only a count from 1 to
    /// the number waiting is sent, one claim at a time, so the caller grants exactly what was claimed.
    /// </summary>
    public void EmailComplete(int count, Action<bool>? callback)
    {
        if (User is not { } u || claimInFlight || count <= 0 || count > freeLifeMails.Count) { callback?.Invoke(false); return; }
        var ids = freeLifeMails.Take(count).Select(m => m.id ?? "").ToList();
        claimInFlight = true;
        Call(() => KorvaneSdk.EmailMultiComplete(u.Userid, ids, ""), r =>
        {
            claimInFlight = false;
            if (r?.code != 200) { callback?.Invoke(false); return; }
            freeLifeMails.RemoveAll(m => ids.Contains(m.id ?? ""));
            callback?.Invoke(true);
        });
    }

    public void EmailComplete(string mailId, Action<bool>? callback)
    {
        if (User is not { } u || claimInFlight || freeLifeMails.All(m => m.id != mailId)) { callback?.Invoke(false); return; }
        claimInFlight = true;
        Call(() => KorvaneSdk.EmailComplete(u.Userid, mailId, ""), r =>
        {
            claimInFlight = false;
            if (r?.code != 200) { callback?.Invoke(false); return; }
            freeLifeMails.RemoveAll(m => m.id == mailId);
            callback?.Invoke(true);
        });
    }
}

/// <summary>The lives forms' view of the team's free-life mails.</summary>
public sealed class TeamServicesLifeMails : ITeamLifeMails
{
    readonly TeamServices _team;
    public TeamServicesLifeMails(TeamServices team) => _team = team;
    public int Count => _team.GetFreeLifeMails().Count;
    public void Claim(int count, Action<bool> done) => _team.EmailComplete(count, done);
}
