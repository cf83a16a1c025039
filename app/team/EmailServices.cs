using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Team;

/// <summary>One kept mail.</summary>
public sealed class MailEntry
{
    public string id = "";
    public string title = "";
    public string content = "";
    public long time;
    public int status;
    public int category;
    public string itemInfo = "";
    public JsonObject? strategyInfo;
    public string rawContent = "";
}

/// <summary>The claims this archive made: paid ones, and ones sent whose answer has not come yet.</summary>
public sealed class MailClaims
{
    public List<string> paid = new();
    public Dictionary<string, AskedClaim> asked = new();
}

/// <summary>A claim sent and not yet answered: its token and the mail as it came, to pay it on a later answer.</summary>
public sealed class AskedClaim
{
    public string token = "";
    public int category;
    public string content = "";
    public long time;
}

/// <summary>
/// The player's reward and archive-change mail from the backend. A claim is journalled before it is
/// sent (with a token of this archive, so sending it again after a kill is recognised by the backend),
/// and paid in the same write that records it as paid, before anything is shown. A mail another
/// archive claimed first answers "already claimed" here and pays nothing.
/// </summary>
public class EmailServices
{
    public const int CategoryReward = 3, CategoryArchive = 8;
    public const string KeyClaims = "Data_Mail_Claims";
    public const int MaxLevel = 100000, MaxItemCount = 1_000_000;

    readonly List<MailEntry> mails = new();
    int openLevel = 10;
    bool claimInFlight;

    public event Action<List<MailEntry>>? EmailQueryEvent;
    public event Action<int, MailEntry?>? EmailQueryCompletedEvent;

    public EmailServices() { }


    public List<MailEntry> Mails => mails;
    public int OpenLevel => openLevel;
    public bool ClaimInFlight => claimInFlight;

    public void Init()
    {
        mails.Clear();
        claimInFlight = false;
        openLevel = CommonSheet.Consume("EmailOpenLevel", 10);
        EmailQuery();
    }

    public bool IsOpen() => (Svc<AllLevelData>()?.CurrentMaxLevel ?? 0) >= openLevel;
    public MailEntry? GetFirstMail() => mails.Count > 0 ? mails[0] : null;
    public MailEntry? FindMail(string mailId) => mails.FirstOrDefault(m => m.id == mailId);
    public void RemoveMail(string mailId) => mails.RemoveAll(m => m.id == mailId);

    static MailClaims Claims() => PlayerDataStore.Get<MailClaims?>(KeyClaims, null) ?? new MailClaims();

    public void EmailQuery()
    {
        if (!IsOpen() || TeamServices.User is not { } u) return;
        TeamServices.Call(() => KorvaneSdk.EmailQuery(u.Userid), r =>
        {
            if (r?.code != 200) return;
            var claims = Claims();
            mails.Clear();
            foreach (var m in r.userEmailsList ?? new())
            {
                if (m.category is not (CategoryReward or CategoryArchive) || m.status == Constants.email_status_completed) continue;
                if (m.id == null || claims.paid.Contains(m.id)) continue;
                var entry = ToMailEntry(m);
                if (entry.category == CategoryArchive && CheckArchiveMail(entry) is { } why)
                {
                    Log.Error("archive-change mail " + entry.id + " is not applied: " + why);
                    continue;
                }
                mails.Add(entry);
            }
            mails.Sort((a, b) => a.time.CompareTo(b.time));
            EmailQueryEvent?.Invoke(mails);
            ResumeClaims();
        });
    }

    /// <summary>
    /// Builds a kept mail. The kind stays the backend's own: a content that names another category
    /// cannot turn a reward mail into an archive change, nor the other way round.
    /// </summary>
    public static MailEntry ToMailEntry(UserEmail m)
    {
        var e = new MailEntry { id = m.id ?? "", time = m.createTime, status = m.status, category = m.category, rawContent = m.content ?? "" };
        var o = TeamJson.Object(m.content);
        if (o == null) return e;
        if (o["title"] is { } t) e.title = TextOf(t);
        if (o["content"] is { } c) e.content = TextOf(c);
        if (o["category"] is { } k && int.TryParse(TextOf(k), NumberStyles.Integer, CultureInfo.InvariantCulture, out var cat) && cat != e.category)
            Log.Warn("mail " + e.id + " names category " + cat.ToString(CultureInfo.InvariantCulture) + "; it stays a mail of category " + e.category.ToString(CultureInfo.InvariantCulture));
        if (o["itemInfo"] is { } items) e.itemInfo = items is JsonValue v && v.TryGetValue<string>(out var s) ? s : items.ToJsonString();
        if (o["strategyInfo"] is { } si) e.strategyInfo = si as JsonObject ?? (si is JsonValue sv && sv.TryGetValue<string>(out var st) ? TeamJson.Object(st) : null);
        return e;
    }

    static string TextOf(JsonNode n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : n.ToJsonString();

    public void EmailRead(string mailId, Action<int>? callback)
    {
        if (TeamServices.User is not { } u) { callback?.Invoke(-1); return; }
        TeamServices.Call(() => KorvaneSdk.EmailRead(u.Userid, mailId), r =>
        {
            // Marking a mail read can wait for the next opening: an outage here is news, not a fault.
            if (r == null) { Log.Info("无法连接服务器，阅读邮件失败"); callback?.Invoke(-1); return; }
            if (r.code != 200) { Log.Warn("阅读邮件失败，错误码：" + r.code.ToString(CultureInfo.InvariantCulture)); callback?.Invoke(r.code); return; }
            Log.Info("邮件" + mailId + "已读");
            if (FindMail(mailId) is { } m) m.status = Constants.email_status_read;
            callback?.Invoke(200);
        });
    }

    /// <summary>
    /// Claims a kept mail and pays it: the rewards of a reward mail are granted, the changes of an
    /// archive mail applied, in the write that records the claim. The callback gets 200 once paid, the
    /// backend's code when it refused (the mail is dropped when another claim took it), <see cref="NoAnswer"/> when no
    /// reply came, or -1.
    /// </summary>
    public void EmailCompleted(string mailId, Action<int>? callback) => EmailCompleted(mailId, false, callback);

    /// <summary>
    /// As <see cref="EmailCompleted(string, Action{int})"/>; an archive-change mail rewrites the player's progress
    /// and is claimed only once the player has confirmed it (<paramref name="playerConfirmed"/>).
    /// </summary>
    public void EmailCompleted(string mailId, bool playerConfirmed, Action<int>? callback)
    {
        var mail = FindMail(mailId);
        if (TeamServices.User is not { } u) { callback?.Invoke(NoAnswer); return; }
        if (claimInFlight) { callback?.Invoke(-1); return; }
        if (mail?.category == CategoryArchive && !playerConfirmed && !Claims().asked.ContainsKey(mailId))
        {
            Log.Warn("archive-change mail " + mailId + " is not claimed: the player has not confirmed it");
            callback?.Invoke(-1);
            return;
        }
        if (mail == null)
        {
            // Dropped by a later query: nothing is sent, since a completion this archive cannot pay would lose the mail.
            callback?.Invoke(-1);
            EmailQueryCompletedEvent?.Invoke(-1, null);
            return;
        }
        var claims = Claims();
        if (!claims.asked.TryGetValue(mailId, out var asked))
        {
            asked = new AskedClaim { token = Guid.NewGuid().ToString("N"), category = mail.category, content = mail.rawContent, time = mail.time };
            claims.asked[mailId] = asked;
            if (!PlayerDataStore.Save(KeyClaims, claims)) { callback?.Invoke(-1); return; }
        }
        var token = asked.token;
        claimInFlight = true;
        SendClaim(u.Userid, mail, token, code =>
        {
            claimInFlight = false;
            callback?.Invoke(code);
            if (code == 200) EmailQueryCompletedEvent?.Invoke(200, mail);
        });
    }

    void SendClaim(string userId, MailEntry mail, string token, Action<int> done)
    {
        var data = new JsonObject { ["claim"] = token }.ToJsonString();
        TeamServices.Call(() => KorvaneSdk.EmailComplete(userId, mail.id, data), r =>
        {
            // no answer: the mail stays to be claimed again, and the player is told there is no connection
            if (r == null) { Log.Warn("无法连接服务器，处理邮件失败"); done(NoAnswer); return; }
            var claims = Claims();
            if (r.code != 200)
            {
                Log.Error("处理邮件失败，错误码：" + r.code.ToString(CultureInfo.InvariantCulture));
                // A refusal is final: this archive's claim is off, and a mail taken by another claim goes.
                claims.asked.Remove(mail.id);
                PlayerDataStore.Save(KeyClaims, claims);
                if (r.code == CodeAlreadyClaimed) RemoveMail(mail.id);
                done(r.code);
                return;
            }
            Log.Info("邮件" + mail.id + "已处理");
            if (!claims.paid.Contains(mail.id))
            {
                Payout.OneWrite("mail " + mail.id, () =>
                {
                    Pay(mail);
                    claims.asked.Remove(mail.id);
                    claims.paid.Add(mail.id);
                    PlayerDataStore.Save(KeyClaims, claims);
                });
            }
            mail.status = Constants.email_status_completed;
            RemoveMail(mail.id);
            done(200);
        });
    }

    public const int CodeAlreadyClaimed = 1013;

    /// <summary>The claim's code when no reply came (offline, a time-out): the claim stays asked and is sent again.</summary>
    public const int NoAnswer = -2;

    /// <summary>Claims sent before a quit or kill whose answer never came are sent again with the same token.</summary>
    void ResumeClaims()
    {
        if (TeamServices.User is not { } u || claimInFlight) return;
        foreach (var (id, asked) in Claims().asked.ToList())
        {
            var mail = FindMail(id) ?? ToMailEntry(new UserEmail { id = id, category = asked.category, content = asked.content, createTime = asked.time });
            claimInFlight = true;
            SendClaim(u.Userid, mail, asked.token, code =>
            {
                claimInFlight = false;
                if (code == 200)
                {
                    EmailQueryCompletedEvent?.Invoke(200, mail);
                    // Paid at start-up with no mail form to fly it (a reward form opened now would go with the
                    // loading screen): the counters take it at once rather than lag the wallet all session.
                    if (mail.category == CategoryReward) RewardGifts.ReleaseAll(ItemsOf(mail).Values);
                    if (mail.category == CategoryArchive) RestartAfterArchiveMail();
                }
            });
            return;
        }
    }

    /// <summary>What a paid mail gives, applied without showing: the form shows it afterwards.</summary>
    static void Pay(MailEntry mail)
    {
        if (mail.category == CategoryReward)
        {
            var gifts = Svc<GiftManager>();
            var items = gifts?.ParseGiftContent(mail.itemInfo);
            if (items is { Count: > 0 }) gifts!.GrantGiftItems(items, "EmailUIForm", false);
        }
        else if (mail.category == CategoryArchive) ApplyArchiveMail(mail);
    }

    public static Dictionary<int, GiftItemType> ItemsOf(MailEntry mail) =>
        Svc<GiftManager>()?.ParseGiftContent(mail.itemInfo) ?? new Dictionary<int, GiftItemType>();

    /// <summary>
    /// Why an archive-change mail cannot be applied, or none when it can: its changes must be a readable
    /// object of known kinds with values in range (a level from 1, counts from 0). It sets what it says,
    /// lower or higher than what the archive holds; the player confirms it before it is claimed.
    /// </summary>
    public static string? CheckArchiveMail(MailEntry mail)
    {
        if (mail.strategyInfo?["userData"] is not { } node) return "no changes";
        var ud = node as JsonObject ?? (node is JsonValue v && v.TryGetValue<string>(out var s) ? TeamJson.Object(s) : null);
        if (ud == null) return "changes unreadable";
        foreach (var (key, value) in ud)
        {
            switch (key)
            {
                case "PlayerLevel":
                    if (!Integer(value, out long level) || level < 1 || level > MaxLevel) return "level out of range";
                    break;
                case "Competitiontrophy":
                    if (!Integer(value, out _)) return "trophies unreadable";
                    break;
                case "ItemInfo":
                    if (value is not JsonObject items) return "items unreadable";
                    foreach (var (type, count) in items)
                    {
                        if (!int.TryParse(type, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) || !Enum.IsDefined((WalletItemType)t)) return "unknown item " + type;
                        if (!Integer(count, out long n) || n < 0 || n > MaxItemCount) return "count out of range";
                    }
                    break;
                case "GuideStep":
                    if (value is not JsonArray steps || steps.Any(x => !Integer(x, out _))) return "guide steps unreadable";
                    break;
                default:
                    if (EventList.MailChange(key)?.Check(value) is { } why) return why;
                    break;
            }
        }
        return null;
    }

    /// <summary>What the archive holds, not what a pending animation shows.</summary>
    static int StoredCount(WalletItemType t) =>
        t == WalletItemType.CION ? PlayerDataStore.Get(GameData.KeyGold, 0) : GameData.Instance.GetItemCount(t);

    static bool Integer(JsonNode? n, out long value)
    {
        value = 0;
        if (n is not JsonValue v) return false;
        if (v.GetValueKind() == JsonValueKind.Number) return v.TryGetValue(out value);
        return v.TryGetValue<string>(out var s) && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    // the user data of a checked archive-change mail, sent as an object or as its text
    static JsonObject ArchiveMailData(MailEntry mail)
    {
        var node = mail.strategyInfo!["userData"]!;
        return node as JsonObject ?? TeamJson.Object(node.GetValue<string>())!;
    }

    /// <summary>Applies a checked archive-change mail's keys in order (the caller holds the write open).</summary>
    public static void ApplyArchiveMail(MailEntry mail)
    {
        if (CheckArchiveMail(mail) is { } why) { Log.Error("archive-change mail " + mail.id + " is not applied: " + why); return; }
        var ud = ArchiveMailData(mail);
        foreach (var (key, value) in ud)
        {
            switch (key)
            {
                case "PlayerLevel":
                    Integer(value, out long level);
                    ApplyPlayerLevel((int)level);
                    break;
                case "Competitiontrophy":
                    Integer(value, out long trophy);
                    Log.Info("Archive-Competitiontrophy:" + trophy.ToString(CultureInfo.InvariantCulture));
                    break;
                case "ItemInfo":
                    foreach (var (type, count) in (JsonObject)value!)
                    {
                        try
                        {
                            var t = (WalletItemType)int.Parse(type, CultureInfo.InvariantCulture);
                            Integer(count, out long n);
                            SetItem(t, (int)n);
                        }
                        catch (Exception) { Log.Error("修改玩家存档道具数据异常！"); }
                    }
                    break;
                case "GuideStep":
                    try { Svc<GuideMrg>()?.MarkStepsDone(((JsonArray)value!).Select(x => { Integer(x, out long i); return (int)i; }).ToList()); }
                    catch (Exception) { Log.Error("修改玩家存教程证数据异常！"); }
                    break;
                default:
                    // an event's key: the event logs its own failures; one it lets through still leaves the other keys applied
                    try { EventList.MailChange(key)?.Apply(value); }
                    catch (Exception ex) { Log.Error("archive-change mail key " + key + " failed: " + ex.GetType().Name + ": " + ex.Message); }
                    break;
            }
        }
    }

    /// <summary>
    /// The wallet holds exactly the count afterwards. Kinds that are times cannot be taken back: for them
    /// the count is added to what is left.
    /// </summary>
    static void SetItem(WalletItemType t, int count)
    {
        int have = StoredCount(t);
        bool time = t is WalletItemType.UNLIMITEDLIFE or WalletItemType.UNLIMITEDBOMB or WalletItemType.UNLIMITEDCUBE or WalletItemType.UNLIMITEDPLANES;
        if (time) { if (count > 0) Change(t, count); return; }
        if (count != have) Change(t, count - have);
    }

    static void Change(WalletItemType t, int delta)
    {
        if (!GameData.Instance.ChangeItem(t, delta, "ModifyArchive", false)) Log.Error("修改玩家存档道具数据异常！");
    }

    static string ItemWords(WalletItemType t) => t switch
    {
        WalletItemType.CION => UiKit.Tr(TextIds.ItemCoins),
        WalletItemType.LIFE => UiKit.Tr(TextIds.Lives),
        WalletItemType.UNLIMITEDLIFE => UiKit.Tr(TextIds.UnlimitedLives),
        WalletItemType.UNLIMITEDBOMB => UiKit.Tr(TextIds.UnlimitedOf, UiKit.Tr(191)),
        WalletItemType.UNLIMITEDCUBE => UiKit.Tr(TextIds.UnlimitedOf, UiKit.Tr(189)),
        WalletItemType.UNLIMITEDPLANES => UiKit.Tr(TextIds.UnlimitedOf, UiKit.Tr(193)),
        WalletItemType.BOMB => UiKit.Tr(191), WalletItemType.CUBE => UiKit.Tr(189), WalletItemType.PLANES => UiKit.Tr(193),
        WalletItemType.HAMMER => UiKit.Tr(512), WalletItemType.HORIZ => UiKit.Tr(514), WalletItemType.VERT => UiKit.Tr(516),
        WalletItemType.DICE => UiKit.Tr(518), WalletItemType.STAR => UiKit.Tr(174),
        // a kind the sheets name nowhere: its own name
        _ => t.ToString(),
    };

    /// <summary>What an archive-change mail will set, line by line, for the player to confirm.</summary>
    public static List<string> DescribeArchiveMail(MailEntry mail)
    {
        var lines = new List<string>();
        if (CheckArchiveMail(mail) != null) return lines;
        var ud = ArchiveMailData(mail);
        foreach (var (key, value) in ud)
        {
            switch (key)
            {
                case "PlayerLevel":
                    Integer(value, out long level);
                    lines.Add(UiKit.Tr(TextIds.NewestLevelBecomes, level));
                    break;
                case "ItemInfo":
                    foreach (var (type, count) in (JsonObject)value!)
                    {
                        Integer(count, out long n);
                        lines.Add(ItemWords((WalletItemType)int.Parse(type, CultureInfo.InvariantCulture)) + ": " + n.ToString(CultureInfo.InvariantCulture));
                    }
                    break;
                case "GuideStep":
                    lines.Add(UiKit.Tr(TextIds.TutorialStepsDone));
                    break;
                default:
                    if (EventList.MailChange(key) is { } change) lines.Add(change.Describe(value));
                    break;
            }
        }
        return lines;
    }

    /// <summary>
    /// Makes level L the newest open level: lower levels keep their records, missing ones count as won with
    /// three stars, and the records of levels above L go.
    /// </summary>
    public static void ApplyPlayerLevel(int level)
    {
        var records = Svc<AllLevelData>();
        if (records == null || level < 1) return;
        int highest = records.LevelDic.Count == 0 ? 0 : records.LevelDic.Keys.Max();
        var changed = new Dictionary<int, LevelData>();
        for (int i = 1; i <= level; i++)
        {
            var old = records.GetLevelDic(i);
            if (i == level) changed[i] = new LevelData { Type = LevelRecordState.Unlock, Score = 0, Star = 0, RemainingSteps = old?.RemainingSteps ?? -1 };
            else if (old == null) changed[i] = new LevelData { Type = LevelRecordState.Pass, Star = 3, Score = 0, RemainingSteps = -1 };
        }
        records.SetLevel(changed);
        for (int i = level + 1; i <= highest; i++)
        {
            if (records.GetLevelDic(i) == null) continue;
            records.RmoveLevel(i);
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + i.ToString(CultureInfo.InvariantCulture), i);
        }
        UserDataUpload.Send(new Dictionary<string, object?> { ["PlayerStars"] = records.GetTotalStars(), ["PlayerLevel"] = records.CurrentMaxLevel });
    }

    /// <summary>An applied archive change takes effect through a restart, which reads every service from the archive again.</summary>
    public static void RestartAfterArchiveMail()
    {
        if (StartGame.Instance is { } game) game.RestartAndReload();
        else Log.Warn("archive-change mail applied; no game to restart");
    }

    /// <summary>Opens a mail to support; spaces travel as %20, a plus sign escaped.</summary>
    public static string SendSupportMail(string address, string subject, string body)
    {
        var link = "mailto:" + address + "?subject=" + EscapeUrl(subject) + "&body=" + EscapeUrl(body);
        Log.Info("发送邮件：" + "mailto:" + address);
        StandIn.Note("EmailServices.SendSupportMail", "the desktop opens no mail program");
        return link;
    }

    public static string EscapeUrl(string text) => System.Web.HttpUtility.UrlEncode(text ?? "", System.Text.Encoding.UTF8).Replace("+", "%20");
}
