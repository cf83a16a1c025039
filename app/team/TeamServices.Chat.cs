using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Team;

public partial class TeamServices
{
    public const float ChatPollSeconds = 5f;

    /// <summary>The messages the chat list shows, in the order they were added.</summary>
    readonly OrderedMap<TeamMsg> chatCache = new();
    string chatListHash = "";
    TeamRedDotCounts redDotCounts = new();
    int pollTimer, pollGeneration;
    bool pollRunning;
    internal int chatReplies;

    public IReadOnlyList<TeamMsg> ChatMessages => chatCache.Values.ToList();
    public string ChatListHash => chatListHash;
    public bool ChatPollRunning => pollRunning;

    public void ClearChatCache()
    {
        chatCache.Clear();
        chatListHash = "";
    }

    public TeamRedDotCounts GetRedDot() => redDotCounts;

    public void SetRedDot(TeamRedDotCounts counts)
    {
        redDotCounts = counts;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_RED_DOT, counts);
    }

    void StopPoll()
    {
        if (pollTimer != 0) TimeMgr.Instance.RemoveTimer(pollTimer);
        pollTimer = 0;
        pollRunning = false;
        pollGeneration++;
    }

    /// <summary>
    /// Starts the 5 s chat poll unless it already runs: one chain for the whole run, however many
    /// logins arm it. The chain waits 5 s, sends one query, and waits again once that has answered.
    /// </summary>
    public void ScheduleChatPoll()
    {
        if (pollRunning) return;
        pollRunning = true;
        Arm(pollGeneration);
    }

    void Arm(int generation)
    {
        if (generation != pollGeneration) return;
        pollTimer = TimeMgr.Instance.AddTimer(ChatPollSeconds, () => PollChat(generation));
    }

    void PollChat(int generation)
    {
        if (generation != pollGeneration) return;
        pollTimer = 0;
        if (!IsInTeam()) { Arm(generation); return; }
        TeamQueryMsg(_ => Arm(generation));
    }

    public void TeamQueryMsg(Action<Res_TeamQueryMsg?>? callback)
    {
        if (User is not { } u) { callback?.Invoke(null); return; }
        int asked = membership;
        Call(() => KorvaneSdk.TeamQueryMsg(u.Userid, chatListHash), r =>
        {
            chatReplies++;
            // A reply asked before the player left (and maybe joined the same team again) says nothing about now.
            if (r != null && asked == membership)
            {
                if (r.code == CodeNotMember)
                {
                    SetTeamId("", true);
                    MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_JOIN, null);
                }
                else if (r.code == 200)
                {
                    if (string.Equals(r.teamMsgMd5, chatListHash, StringComparison.Ordinal))
                        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_CHAT_RCTH_TIME, null);
                    else
                    {
                        chatListHash = r.teamMsgMd5 ?? "";
                        ApplyChatMessages(r.isUpdate ? r.teamMsgList : new List<TeamMsg>());
                    }
                }
            }
            callback?.Invoke(r);
        });
    }

    public void TeamChat(string? text, Action<bool>? callback) => SendChat(text, code => callback?.Invoke(code == 200));

    /// <summary>A chat send answered with no reply at all (offline, a time-out).</summary>
    public const int ChatNoAnswer = 0;

    /// <summary>
    /// Sends one chat text; the callback gets 200 once the backend holds it, <see cref="ChatNoAnswer"/> when no
    /// reply came, the backend's code when it refused, or -1 when nothing could be sent.
    /// </summary>
    public void SendChat(string? text, Action<int>? callback)
    {
        if (string.IsNullOrEmpty(text)) { callback?.Invoke(-1); return; }
        if (User is not { } u) { callback?.Invoke(ChatNoAnswer); return; }
        if (text.Length > TeamText.ChatLength) text = text[..TeamText.ChatLength];
        var param = EventList.Vip?.Held == true ? new TeamParamDate { PassCheckVip = VipEnd() }.ToJson() : "";
        Call(() => KorvaneSdk.TeamChat(u.Userid, text, param), r =>
        {
            if (r == null) { callback?.Invoke(ChatNoAnswer); return; }
            if (r.code != 200) { callback?.Invoke(r.code == ChatNoAnswer ? -1 : r.code); return; }
            ApplyChatMessages(r.teamMsgList);
            callback?.Invoke(200);
        });
    }

    /// <summary>The player's VIP end as others read it (UTC+8 wall time), kept after it lapsed; the empty date without one.</summary>
    internal static DateTime VipEnd() => EventList.Vip?.SharedEnd ?? default;

    static bool Pending(TeamMsg m, string me)
    {
        if (m.category is not (4 or 8) || string.Equals(m.md5SenderId, me, StringComparison.Ordinal)) return false;
        var givers = m.category == 4 ? AskLivesItemData.Parse(m.content).curProgress : VIPTeamData.Parse(m.content).curProgress;
        return !givers.Contains(me);
    }

    /// <summary>
    /// Display order: the unanswered requests of team mates first (welfare before lives, newest first),
    /// then the rest newest first. Both orders are stable.
    /// </summary>
    public static List<TeamMsg> SortChatMessages(IEnumerable<TeamMsg> messages, string? me)
    {
        var list = messages.ToList();
        if (me == null) return list;
        var pending = list.Where(m => Pending(m, me)).OrderBy(m => m.category == 8 ? 0 : 1).ThenByDescending(m => m.createTime);
        var settled = list.Where(m => !Pending(m, me)).OrderByDescending(m => m.createTime);
        return pending.Concat(settled).ToList();
    }

    /// <summary>Merges a full list from the backend into the cache; sends the red dots and one delta.</summary>
    public TeamChatData ApplyChatMessages(List<TeamMsg> list)
    {
        var me = MyKey;
        // One id twice in a list: the later copy stands.
        var byId = new OrderedMap<TeamMsg>();
        foreach (var m in list) if (m.id != null) byId.Set(m.id, m);
        var sorted = SortChatMessages(byId.Values, me);
        list.Clear();
        list.AddRange(sorted);

        var known = chatCache.Copy();
        var delta = new TeamChatData();
        var fresh = Enumerable.Reverse(sorted).ToList();
        for (int i = fresh.Count - 1; i >= 0; i--)
        {
            var m = fresh[i];
            if (!known.TryGetValue(m.id!, out var cached)) continue;
            if (m.category is 4 or 8 && Givers(m) != Givers(cached))
            {
                delta.Modify.Set(m.id!, m);
                chatCache.Set(m.id!, m);
            }
            known.Remove(m.id!);
            fresh.RemoveAt(i);
        }
        foreach (var (id, m) in known.Pairs)
        {
            if (m.category == 4)
            {
                // A request that left the backend's list is shown full and stays.
                var content = AskLivesItemData.Parse(m.content);
                while (content.curProgress.Count < content.sumProgress) content.curProgress.Add(" ");
                m.content = content.ToJson();
                delta.Modify.Set(id, m);
                chatCache.Set(id, m);
            }
            else
            {
                delta.Remove.Set(id, m);
                chatCache.Remove(id);
            }
        }
        foreach (var m in fresh)
        {
            delta.Add.Set(m.id!, m);
            chatCache.Set(m.id!, m);
        }

        redDotCounts.askLivesCount = 0;
        redDotCounts.welfareCount = 0;
        if (me != null)
            foreach (var m in chatCache.Values)
            {
                if (string.Equals(m.md5SenderId, me, StringComparison.Ordinal)) continue;
                if (m.category == 4 && !AskLivesItemData.Parse(m.content).curProgress.Contains(me)) redDotCounts.askLivesCount++;
                if (m.category == 8 && !VIPTeamData.Parse(m.content).curProgress.Contains(me)) redDotCounts.welfareCount++;
            }
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_RED_DOT, redDotCounts);
        delta.refreshLocationEnum = ChatRefreshLocation.background;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_CHAT_RCTH, delta);
        return delta;
    }

    static int Givers(TeamMsg m) => m.category == 4 ? AskLivesItemData.Parse(m.content).curProgress.Count : VIPTeamData.Parse(m.content).curProgress.Count;

    /// <summary>Rebuilds the chat list from the cache: the page drops its rows, then every message comes back as added.</summary>
    public void ReloadChat()
    {
        var hash = chatListHash;
        var list = chatCache.Values.ToList();
        ClearChatCache();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_CLEAR_TEAM_CHAT_RCTH, null);
        chatCache.Clear();
        ApplyChatMessages(list);
        chatListHash = hash;
    }

    /// <summary>A delta that removes one message; nothing is sent.</summary>
    public TeamChatData RemoveChatMessage(string id, TeamMsg msg)
    {
        var delta = new TeamChatData { refreshLocationEnum = ChatRefreshLocation.background };
        delta.Remove.Set(id, msg);
        chatCache.Remove(id);
        return delta;
    }
}
