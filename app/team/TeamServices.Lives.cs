using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Team;

public partial class TeamServices
{
    public const int AskCooldownSeconds = 14400, AskLives = 5, AskLivesVip = 8, HelpRefillSeconds = 3600, MaxUnclaimedLifeMails = 10;

    List<UserEmail> freeLifeMails = new();
    bool askInFlight, giftInFlight, claimInFlight;

    /// <summary>The strategy the player's VIP is sold under, which a welfare message names; "" while none is known.</summary>
    public string WelfareStrategyId => EventList.Vip?.WelfareStrategy ?? "";
    public List<UserEmail> GetFreeLifeMails() => freeLifeMails;
    /// <summary>The unclaimed free-life mails (the map's badge and the lives forms count them).</summary>
    public List<UserEmail> FreeLifeMails => freeLifeMails;

    public void TeamApplyHelps(Action<bool>? callback)
    {
        if (User is not { } u || askInFlight) { callback?.Invoke(false); return; }
        int limit = EventList.Vip?.Held == true ? AskLivesVip : AskLives;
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
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_ASK_LIVES_TIME_BTN, null);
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
        int help = data.Help;
        var since = data.HelpTime;
        int wait = RefillQuota(data, Now);
        // a tap that finds the quota as it was writes nothing
        if (data.Help != help || data.HelpTime != since) Save();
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
        if (User is not { } u || string.IsNullOrEmpty(WelfareStrategyId)) { callback?.Invoke(null); return; }
        var param = new TeamParamDate { PassCheckVip = VipEnd(), Type = "vip" }.ToJson();
        var strategy = WelfareStrategyId;
        Call(() => KorvaneSdk.TeamSendWelfareMsg(u.Userid, strategy, param), r =>
        {
            if (r?.code == 200) ApplyChatMessages(r.teamMsgList);
            callback?.Invoke(r);
        });
    }

    public void TeamReceiveWelfareMsg(string msgId, Action<Res_TeamWelfareMsg?>? callback)
    {
        if (User is not { } u || string.IsNullOrEmpty(WelfareStrategyId)) { callback?.Invoke(null); return; }
        Call(() => KorvaneSdk.TeamReceiveWelfareMsg(u.Userid, msgId), r =>
        {
            if (r?.code == 200) ApplyChatMessages(r.teamMsgList);
            callback?.Invoke(r);
        });
    }

    public void SetFreeLifeMails(List<UserEmail>? list)
    {
        var lives = WaitingLifeMails(list);
        if (lives.Count > 0) freeLifeMails = lives;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_FREE_LIVES, null);
    }

    public void EmailQuery()
    {
        if (User is not { } u) return;
        Call(() => KorvaneSdk.EmailQuery(u.Userid), r =>
        {
            if (r?.code != 200) return;
            freeLifeMails = WaitingLifeMails(r.userEmailsList);
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_FREE_LIVES, null);
            ResumeLifeClaims();
        });
    }

    /// <summary>Free-life mails of a list, without those this archive claimed already or has a claim on the way for.</summary>
    static List<UserEmail> WaitingLifeMails(List<UserEmail>? list)
    {
        var claims = LifeClaims();
        return (list ?? new()).Where(m => m.category == Constants.email_category_teamGiveLife
            && !claims.paid.Contains(m.id ?? "") && !claims.asked.Any(c => c.ids.Contains(m.id ?? ""))).ToList();
    }

    public const string KeyLifeClaims = "Data_Team_Life_Claims";
    /// <summary>How many paid mail ids are remembered (the backend stops listing them once completed).</summary>
    const int PaidLifeMailsKept = 200;

    static LifeMailClaims LifeClaims() => PlayerDataStore.Get<LifeMailClaims?>(KeyLifeClaims, null) ?? new LifeMailClaims();

    /// <summary>
    /// Claims the first <paramref name="count"/> free-life mails in one call; a count of 0 or less, or above
    /// the number waiting, claims every mail left. One claim goes at a time, nothing goes while no mail
    /// waits, and exactly the lives claimed are paid.
    /// </summary>
    public void EmailComplete(int count, Action<GiftData?>? callback)
    {
        if (freeLifeMails.Count == 0) { callback?.Invoke(null); return; }
        int take = count <= 0 ? freeLifeMails.Count : Math.Min(count, freeLifeMails.Count);
        Claim(freeLifeMails.Take(take).Select(m => m.id ?? "").ToList(), multi: true, callback);
    }

    /// <summary>Claims one free-life mail by its id.</summary>
    public void EmailComplete(string mailId, Action<GiftData?>? callback)
    {
        if (freeLifeMails.All(m => m.id != mailId)) { callback?.Invoke(null); return; }
        Claim(new List<string> { mailId }, multi: false, callback);
    }

    /// <summary>
    /// The claim is journalled (with a token of this archive) before it is sent; on the backend's yes the
    /// lives are granted in the same write that marks the claim paid, and only then does the caller show
    /// them. A claim whose answer was lost is sent again with its token at the next mail query or login,
    /// so a kill anywhere pays it exactly once.
    /// </summary>
    void Claim(List<string> ids, bool multi, Action<GiftData?>? callback)
    {
        if (User is not { } u || claimInFlight) { callback?.Invoke(null); return; }
        var claims = LifeClaims();
        var claim = new LifeMailClaim { token = Guid.NewGuid().ToString("N"), ids = ids, multi = multi };
        claims.asked.Add(claim);
        if (!PlayerDataStore.Save(KeyLifeClaims, claims)) { callback?.Invoke(null); return; }
        freeLifeMails.RemoveAll(m => ids.Contains(m.id ?? ""));
        SendLifeClaim(u.Userid, claim, callback);
    }

    void SendLifeClaim(string userId, LifeMailClaim claim, Action<GiftData?>? done)
    {
        claimInFlight = true;
        var data = new System.Text.Json.Nodes.JsonObject { ["claim"] = claim.token }.ToJsonString();
        Func<Task<Res_OperationStatus?>> send = claim.multi
            ? () => KorvaneSdk.EmailMultiComplete(userId, claim.ids, data)
            : () => KorvaneSdk.EmailComplete(userId, claim.ids[0], data);
        Call(send, r =>
        {
            claimInFlight = false;
            // No answer: the claim stays journalled and goes again later with the same token.
            if (r == null) { done?.Invoke(null); return; }
            var claims = LifeClaims();
            claims.asked.RemoveAll(c => c.token == claim.token);
            if (r.code != 200)
            {
                // A refusal is final. Mails another archive took go; the others come back to the list.
                PlayerDataStore.Save(KeyLifeClaims, claims);
                if (r.code != EmailServices.CodeAlreadyClaimed) EmailQuery();
                MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_FREE_LIVES, null);
                done?.Invoke(null);
                return;
            }
            var gift = MoreLivesUIForm.FullLifeGiftWithLives(claim.ids.Count);
            Payout.OneWrite("free-life mails", () =>
            {
                if (gift != null && Svc<GiftManager>() is { } gifts) gifts.GrantGiftData(gift, "TeamFreeLives", false);
                else GameData.Instance.ChangeItem(WalletItemType.LIFE, claim.ids.Count, "TeamFreeLives", false);
                claims.paid.AddRange(claim.ids);
                if (claims.paid.Count > PaidLifeMailsKept) claims.paid.RemoveRange(0, claims.paid.Count - PaidLifeMailsKept);
                PlayerDataStore.Save(KeyLifeClaims, claims);
            });
            freeLifeMails.RemoveAll(m => claim.ids.Contains(m.id ?? ""));
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_FREE_LIVES, null);
            done?.Invoke(gift ?? LivesOnly(claim.ids.Count));
        });
    }

    static GiftData LivesOnly(int lives)
    {
        var g = new GiftData();
        g.Content[(int)WalletItemType.LIFE] = new GiftItemType { typeID = (int)WalletItemType.LIFE, num = lives };
        return g;
    }

    /// <summary>Claims sent before a quit or kill whose answer never came go again with their token; the lives show at once.</summary>
    void ResumeLifeClaims()
    {
        if (User is not { } u || claimInFlight || LifeClaims().asked.FirstOrDefault() is not { } claim) return;
        SendLifeClaim(u.Userid, claim, gift =>
        {
            if (gift != null) RewardGifts.ReleaseAll(RewardGifts.Items(gift));
            // The next waiting claim goes once this one is answered; unanswered, all wait for the next query or login.
            if (LifeClaims().asked.All(c => c.token != claim.token)) ResumeLifeClaims();
        });
    }
}

/// <summary>The free-life claims of this archive: ones sent and not yet answered, and the mails paid.</summary>
public sealed class LifeMailClaims
{
    public List<LifeMailClaim> asked = new();
    public List<string> paid = new();
}

public sealed class LifeMailClaim
{
    public string token = "";
    public List<string> ids = new();
    /// <summary>Sent as one claim of several mails (resent the same way, so the backend knows its token).</summary>
    public bool multi;
}

/// <summary>The lives forms' view of the team's free-life mails.</summary>
public sealed class TeamServicesLifeMails : ITeamLifeMails
{
    readonly TeamServices _team;
    public TeamServicesLifeMails(TeamServices team) => _team = team;
    public int Count => _team.GetFreeLifeMails().Count;
    public void Claim(int count, Action<GiftData?> done) => _team.EmailComplete(count, done);
}
