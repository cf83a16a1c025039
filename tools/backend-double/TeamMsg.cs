/*
 * Runs a team's message board, where chat is category 5, requests for lives are 4 and welfare
 * gifts are 8. RegisterTeamMsg fills _routes with handlers that first resolve the caller to a team
 * member, then check the request and write to the tables; those that post or claim answer with the
 * whole board through MsgReply. Givers and claimers are rows in msg_takers, and ContentOf merges
 * them into the message when it is read. Digest condenses the board into one hash, so a polling
 * client receives the list only after a change.
 */
using System.Text.Json.Nodes;

namespace Match3.Tools.BackendDouble;

public sealed partial class BackendDouble
{
    sealed record Msg(long Id, string TeamId, int Category, string SenderMd5, string? Nick, string Content, long Time, int HelpLimit, string? Param);

    /// <summary>
    /// The inner query picks the newest MaxMessages rows and the outer one puts them back in
    /// ascending order; a single ascending LIMIT would keep the oldest instead. The reader goes by
    /// column position, so the SELECT list and the Msg arguments must change together.
    /// </summary>
    List<Msg> Messages(string teamId) =>
        Query("""
            SELECT id, team_id, category, sender_md5, sender_nick, content, create_time, help_limit, param
            FROM (SELECT * FROM messages WHERE team_id=$t ORDER BY id DESC LIMIT $n) ORDER BY id
            """, r => new Msg(r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetString(3), Str(r, 4), r.GetString(5), r.GetInt64(6), r.GetInt32(7), Str(r, 8)),
            ("$t", teamId), ("$n", MaxMessages));

    /// <summary>
    /// Text that is not a number gives null, just like an unknown id, so callers answer NotFound
    /// for both. The lookup spans all teams, which is why callers compare TeamId themselves.
    /// </summary>
    Msg? MessageById(string id) =>
        long.TryParse(id, out var n)
            ? Query("SELECT id, team_id, category, sender_md5, sender_nick, content, create_time, help_limit, param FROM messages WHERE id=$i",
                r => new Msg(r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetString(3), Str(r, 4), r.GetString(5), r.GetInt64(6), r.GetInt32(7), Str(r, 8)), ("$i", n)).FirstOrDefault()
            : null;

    List<string> Takers(long msgId) => Query("SELECT md5 FROM msg_takers WHERE msg_id=$i ORDER BY rowid", r => r.GetString(0), ("$i", msgId));

    /// <summary>Help and welfare messages show who gave or claimed so far.</summary>
    string ContentOf(Msg m)
    {
        // Categories 4 and 8 are stored as "{}" and built afresh here. A request for 3 lives with
        // two givers and no param reads {"sumProgress":3,"curProgress":[md5, md5],"param":""}.
        if (m.Category is not (4 or 8)) return m.Content;
        var o = new JsonObject();
        if (m.Category == 4) o["sumProgress"] = m.HelpLimit;
        o["curProgress"] = new JsonArray(Takers(m.Id).Select(x => (JsonNode?)JsonValue.Create(x)).ToArray());
        o["param"] = m.Param ?? "";
        return o.ToJsonString();
    }

    List<object?> MessageList(string teamId) =>
        Messages(teamId).Select(m => (object?)Arr(m.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Category, m.SenderMd5, m.Nick, ContentOf(m), m.Time)).ToList();

    /// <summary>
    /// Message 7 without takers and message 9 with two hash the text "7:0;9:2". A new message, one
    /// pushed out by the limit or a new taker changes the digest; an edit to content or nick alone
    /// would not.
    /// </summary>
    string Digest(string teamId) =>
        Md5(string.Join(";", Messages(teamId).Select(m => m.Id + ":" + Takers(m.Id).Count)));

    object?[] MsgReply(string teamId) => R(200, Now, Digest(teamId), MessageList(teamId));

    const int MaxHelp = 12;
    /// <summary>
    /// One hour per life given back, and four hours between two requests by the same member.
    /// </summary>
    const long HelpRefillMs = 3_600_000, AskCooldownMs = 14_400_000;

    /// <summary>A member's lives left to give, the base time of their hourly refill, and their last request for lives.</summary>
    (int help, long helpBase, long lastAsk) Helper(string md5) =>
        Query("SELECT help, help_base, last_ask FROM helpers WHERE md5=$m", r => (r.GetInt32(0), r.GetInt64(1), r.GetInt64(2)), ("$m", md5))
            .DefaultIfEmpty((MaxHelp, Now, 0L)).First();

    /// <summary>
    /// The whole row is replaced, so a caller must pass back the values it did not change: asking
    /// returns help and helpBase, giving returns lastAsk.
    /// </summary>
    void SaveHelper(string md5, int help, long helpBase, long lastAsk) =>
        Exec("INSERT OR REPLACE INTO helpers(md5, help, help_base, last_ask) VALUES($m, $h, $b, $a)", ("$m", md5), ("$h", help), ("$b", helpBase), ("$a", lastAsk));

    void RegisterTeamMsg()
    {
        // projectId, userId, teamMsgMd5
        _routes["v3/queryTeamMsg"] = a =>
        {
            if (MemberOf(a.S(1)) is not { } me) return RNil(Codes.NewerArchiveOrAlreadyInTeam);
            var digest = Digest(me.TeamId);
            return digest == a.S(2) ? R(200, Now, digest, false) : R(200, Now, digest, true, MessageList(me.TeamId));
        };

        // projectId, userId, content, param
        _routes["v2/chatInTeam"] = a =>
        {
            if (MemberOf(a.S(1)) is not { } me) return RNil(Codes.NewerArchiveOrAlreadyInTeam);
            AddMessage(me.TeamId, 5, me.Md5, me.UserId, new JsonObject { ["chatContent"] = a.S(2), ["param"] = a.S(3) }.ToJsonString());
            return MsgReply(me.TeamId);
        };

        // projectId, userId, helpLimit, param
        _routes["v3/applyHelpInTeam"] = a =>
        {
            if (MemberOf(a.S(1)) is not { } me) return RNil(Codes.NewerArchiveOrAlreadyInTeam);
            int limit = a.I(2);
            // A limit of 0 would make a request that counts as full from the start, since giving
            // stops once the takers reach HelpLimit.
            if (limit is < 1 or > MaxHelpLimit) return RNil(Codes.BadParameter);
            var (help, helpBase, lastAsk) = Helper(me.Md5);
            // A lastAsk of 0 means the member has never asked. Exactly four hours after the last
            // request a new one is accepted.
            if (lastAsk > 0 && Now < lastAsk + AskCooldownMs) return RNil(Codes.QuotaSpent);
            SaveHelper(me.Md5, help, helpBase, Now);
            AddMessage(me.TeamId, 4, me.Md5, me.UserId, "{}", limit, a.S(3));
            Exec("UPDATE teams SET week_helps=week_helps+1 WHERE id=$t", ("$t", me.TeamId));
            return MsgReply(me.TeamId);
        };

        // projectId, userId, teamMsgId: one life per giver and request, never to oneself, at most the asked number
        _routes["v1/givingLifeInTeam"] = a =>
        {
            if (MemberOf(a.S(1)) is not { } me) return R(Codes.NewerArchiveOrAlreadyInTeam);
            if (MessageById(a.S(2)) is not { Category: 4 } m || m.TeamId != me.TeamId) return R(Codes.NotFound);
            if (m.SenderMd5 == me.Md5) return R(Codes.NoRight);
            var takers = Takers(m.Id);
            if (takers.Contains(me.Md5) || takers.Count >= m.HelpLimit) return R(Codes.QuotaSpent);
            // The giver's own quota: twelve lives, one back per whole hour, kept here and not only by the client.
            var (help, helpBase, lastAsk) = Helper(me.Md5);
            // With 3 lives left and a base 2 h 40 min ago, hours is 2, help becomes 5 and the base
            // moves on 2 h, so the other 40 minutes still count towards the next life. A base
            // ahead of the clock counts as zero hours and is pulled back to now.
            long hours = Math.Max(0, Now - helpBase) / HelpRefillMs;
            helpBase = Math.Min(helpBase, Now) + hours * HelpRefillMs;
            // Hours are capped before the cast, so a very long absence cannot overflow the int;
            // twelve are enough to refill from zero.
            help += (int)Math.Min(hours, MaxHelp);
            // Going over the maximum restarts the hour at now, so time spent with a full quota is
            // not saved up.
            if (help > MaxHelp) (help, helpBase) = (MaxHelp, Now);
            if (help <= 0) { SaveHelper(me.Md5, help, helpBase, lastAsk); return R(Codes.QuotaSpent); }
            SaveHelper(me.Md5, help - 1, helpBase, lastAsk);
            Exec("INSERT INTO msg_takers(msg_id, md5) VALUES($i, $m)", ("$i", m.Id), ("$m", me.Md5));
            // If the asker is no longer found as a member, only the mail is skipped; the gift and
            // the team's point still count.
            if (MemberByMd5(m.SenderMd5) is { } asker)
                AddMailLocked(asker.UserId, 6, new JsonObject { ["md5UserId"] = me.Md5, ["nickname"] = Nickname(me.UserId), ["teamMsgId"] = a.S(2) }.ToJsonString());
            Exec("UPDATE teams SET score=score+1 WHERE id=$t", ("$t", me.TeamId));
            return R(200);
        };

        // projectId, userId, userStrategyId, param
        _routes["v1/sendTeamWelfareMsg"] = a =>
        {
            if (MemberOf(a.S(1)) is not { } me) return RNil(Codes.NewerArchiveOrAlreadyInTeam);
            if (Scalar("SELECT 1 FROM strategies WHERE id=$s", ("$s", a.S(2))) == null) return RNil(Codes.NotFound);
            // The limit is 0 because gifts have no cap on claims: ContentOf leaves out sumProgress
            // for them, and the claim route checks only for a repeat.
            AddMessage(me.TeamId, 8, me.Md5, me.UserId, "{}", 0, a.S(3));
            return MsgReply(me.TeamId);
        };

        // projectId, userId, teamMsgId: one claim per member, not of one's own gift
        _routes["v1/receiveWelfareTeamMsg"] = a =>
        {
            if (MemberOf(a.S(1)) is not { } me) return RNil(Codes.NewerArchiveOrAlreadyInTeam);
            if (MessageById(a.S(2)) is not { Category: 8 } m || m.TeamId != me.TeamId) return RNil(Codes.NotFound);
            if (m.SenderMd5 == me.Md5) return RNil(Codes.NoRight);
            if (Takers(m.Id).Contains(me.Md5)) return RNil(Codes.AlreadyClaimed);
            Exec("INSERT INTO msg_takers(msg_id, md5) VALUES($i, $m)", ("$i", m.Id), ("$m", me.Md5));
            return MsgReply(me.TeamId);
        };
    }
}
