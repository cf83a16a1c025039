/*
 * Keeps teams, their members and roles, and the message log that records membership changes.
 * RegisterTeam adds the handlers to _routes; most first find the caller's membership with
 * MemberOf, then check role and arguments, and write only after every refusal has been ruled out.
 * Other members are named by the md5 of their user id, which MemberByMd5 resolves. LeaveTeam is
 * shared by leaving and by switching teams, and keeps two rules: a team without members is
 * deleted, and a team that loses its leader gets a new one. TeamValues builds the positional team
 * reply.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Match3.Tools.BackendDouble;

public sealed partial class BackendDouble
{
    /// <summary>
    /// MaxMembers is copied into max_members when a team is created, and joinTeam also checks the
    /// constant itself. Changing it therefore leaves the stored limit of existing teams as it was.
    /// </summary>
    const int MaxMembers = 30, MaxMessages = 50, MaxHelpLimit = 10;

    /// <summary>
    /// Md5 is the hash of UserId and the key by which clients name a member. Role is "leader",
    /// "admin" (a deputy) or "member".
    /// </summary>
    sealed record Member(string Md5, string TeamId, string UserId, string Role);

    /// <summary>
    /// Null means the user is in no team, which handlers use as their first check.
    /// </summary>
    Member? MemberOf(string userId) =>
        Query("SELECT md5, team_id, user_id, role FROM members WHERE user_id=$u", r => new Member(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)), ("$u", userId)).FirstOrDefault();

    Member? MemberByMd5(string md5) =>
        Query("SELECT md5, team_id, user_id, role FROM members WHERE md5=$m", r => new Member(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)), ("$m", md5)).FirstOrDefault();

    bool TeamExists(string teamId) => Scalar("SELECT 1 FROM teams WHERE id=$t", ("$t", teamId)) != null;
    /// <summary>
    /// SQLite hands integers back as boxed longs, so the cast must be to long; unboxing straight to
    /// int would throw.
    /// </summary>
    long MemberCount(string teamId) => (long)Scalar("SELECT COUNT(*) FROM members WHERE team_id=$t", ("$t", teamId))!;

    /// <summary>The team values that follow the code: id to status, the member map, and (for a team query) the deputies.</summary>
    object?[] TeamValues(string teamId, bool withAdmins)
    {
        // Single throws when the team does not exist, so callers must have checked TeamExists or
        // hold a member's team id.
        var t = Query("SELECT id, logo, name, description, max_members, min_level, score, week_helps, status FROM teams WHERE id=$t",
            r => new object?[] { r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7), r.GetInt32(8) },
            ("$t", teamId)).Single();
        var leader = Scalar("SELECT md5 FROM members WHERE team_id=$t AND role='leader'", ("$t", teamId)) as string;
        var members = new Dictionary<object, object?>();
        foreach (var (md5, user) in Query("SELECT md5, user_id FROM members WHERE team_id=$t ORDER BY joined, md5", r => (r.GetString(0), r.GetString(1)), ("$t", teamId)))
            members[md5] = MemberData(user);
        // Clients read these by position: the leader's md5 sits between week_helps (t[7]) and
        // status (t[8]), so the order differs from the SELECT.
        var values = new List<object?> { t[0], t[1], t[2], t[3], t[4], t[5], t[6], t[7], leader, t[8], members };
        if (withAdmins) values.Add(Admins(teamId));
        return [.. values];
    }

    List<object?> Admins(string teamId) =>
        Query("SELECT md5 FROM members WHERE team_id=$t AND role='admin' ORDER BY joined, md5", r => (object?)r.GetString(0), ("$t", teamId));

    object?[] TeamReply(int code, string teamId, bool withAdmins = false) => R(code, TeamValues(teamId, withAdmins));

    /// <summary>
    /// sqlWhere goes into the statement as it stands, so it must be fixed text with its values
    /// passed through ps. At most 20 teams come back, highest score first, ties by id.
    /// </summary>
    List<object?> TeamList(string sqlWhere, params (string, object?)[] ps) =>
        Query($"""
            SELECT t.id, t.logo, t.name, t.max_members, (SELECT COUNT(*) FROM members m WHERE m.team_id=t.id) AS cur
            FROM teams t WHERE {sqlWhere} ORDER BY t.score DESC, t.id LIMIT 20
            """, r => (object?)Arr(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4)), ps);

    string Nickname(string userId)
    {
        // A missing name gives an empty string, and so does data that is not JSON or holds another
        // type, such as {"UserNickName":5}; a message can then still be written.
        try { return JsonNode.Parse(MemberData(userId))?["UserNickName"]?.GetValue<string>() ?? ""; }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException) { return ""; }
    }

    /// <summary>
    /// The nickname is stored as it is at sending time, so a later rename does not change old
    /// messages. Categories written for membership changes are 1 joined, 2 left, 3 kicked, 6 made
    /// deputy, 7 no longer deputy and 9 new leader.
    /// </summary>
    long AddMessage(string teamId, int category, string senderMd5, string senderUser, string content, int helpLimit = 0, string? param = null)
    {
        Exec("""
            INSERT INTO messages(team_id, category, sender_md5, sender_nick, content, create_time, help_limit, param)
            VALUES($t, $c, $s, $n, $x, $time, $h, $p)
            """, ("$t", teamId), ("$c", category), ("$s", senderMd5), ("$n", Nickname(senderUser)), ("$x", content), ("$time", Now), ("$h", helpLimit), ("$p", param));
        return (long)Scalar("SELECT last_insert_rowid()")!;
    }

    /// <summary>
    /// The member is read before the delete because the team id and role are still needed
    /// afterwards. An md5 in no team is ignored.
    /// </summary>
    void LeaveTeam(string md5)
    {
        var m = MemberByMd5(md5);
        if (m == null) return;
        Exec("DELETE FROM members WHERE md5=$m", ("$m", md5));
        if (MemberCount(m.TeamId) == 0)
        {
            // The takers go first, since they are found through the messages that the next
            // statement deletes.
            Exec("DELETE FROM msg_takers WHERE msg_id IN (SELECT id FROM messages WHERE team_id=$t)", ("$t", m.TeamId));
            Exec("DELETE FROM messages WHERE team_id=$t", ("$t", m.TeamId));
            Exec("DELETE FROM teams WHERE id=$t", ("$t", m.TeamId));
            return;
        }
        AddMessage(m.TeamId, 2, md5, m.UserId, "{}");
        if (m.Role != "leader") return;
        // The oldest deputy takes over, else the oldest member.
        var next = Query("SELECT md5, user_id FROM members WHERE team_id=$t ORDER BY role='admin' DESC, joined, md5 LIMIT 1",
            r => (r.GetString(0), r.GetString(1)), ("$t", m.TeamId)).Single();
        // The former leader's row is already gone, so the team again has exactly one leader.
        Exec("UPDATE members SET role='leader' WHERE md5=$m", ("$m", next.Item1));
        AddMessage(m.TeamId, 9, next.Item1, next.Item2, "{}");
    }

    void RegisterTeam()
    {
        // projectId, userId, logo, name, description, status, minJoinLevel, data
        _routes["v1/createTeam"] = a =>
        {
            var user = a.S(1);
            if (!UserExists(user)) return RNil(Codes.NoUser);
            // The refusal still carries the values of the team the user is in.
            if (MemberOf(user) is { } current) return TeamReply(Codes.NewerArchiveOrAlreadyInTeam, current.TeamId);
            int status = a.I(5);
            // Status 1 is open to joining; with 2 the team exists but joinTeam answers TeamClosed.
            if (a.S(3).Trim().Length == 0 || status is not (1 or 2)) return RNil(Codes.BadParameter);
            var id = NewId("t");
            Exec("""
                INSERT INTO teams(id, logo, name, description, max_members, min_level, status, data)
                VALUES($i, $l, $n, $d, $max, $lvl, $s, $data)
                """, ("$i", id), ("$l", a.S(2)), ("$n", a.S(3)), ("$d", a.S(4)), ("$max", MaxMembers), ("$lvl", a.I(6)), ("$s", status), ("$data", a.S(7)));
            Exec("INSERT INTO members(md5, team_id, user_id, role, joined) VALUES($m, $t, $u, 'leader', $n)", ("$m", Md5(user)), ("$t", id), ("$u", user), ("$n", Now));
            AddMessage(id, 1, Md5(user), user, "{}");
            return TeamReply(200, id);
        };

        // projectId, userId, logo, description, status, minJoinLevel: leader or deputy only
        _routes["v1/editTeam"] = a =>
        {
            // The same code also answers a caller who is in no team.
            if (MemberOf(a.S(1)) is not { } m) return R(Codes.NewerArchiveOrAlreadyInTeam);
            if (m.Role == "member") return R(Codes.NoRight);
            if (a.I(4) is not (1 or 2)) return R(Codes.BadParameter);
            Exec("UPDATE teams SET logo=$l, description=$d, status=$s, min_level=$lvl WHERE id=$t",
                ("$l", a.S(2)), ("$d", a.S(3)), ("$s", a.I(4)), ("$lvl", a.I(5)), ("$t", m.TeamId));
            return R(200);
        };

        // projectId, userId, teamId
        _routes["v2/joinTeam"] = a =>
        {
            string user = a.S(1), teamId = a.S(2);
            if (!UserExists(user)) return RNil(Codes.NoUser);
            var current = MemberOf(user);
            if (current?.TeamId == teamId) return RNil(Codes.NewerArchiveOrAlreadyInTeam);
            if (!TeamExists(teamId)) return RNil(Codes.TeamNotFound);
            if (MemberCount(teamId) >= MaxMembers) return RNil(Codes.TeamFull);
            if ((long)Scalar("SELECT status FROM teams WHERE id=$t", ("$t", teamId))! != 1) return RNil(Codes.TeamClosed);
            // A member of another team switches: the old team is left only once the new one takes them.
            if (current != null) LeaveTeam(current.Md5);
            // This must follow LeaveTeam, which deletes by md5 and would take the new row too.
            // Someone who led the old team starts here as a plain member.
            Exec("INSERT INTO members(md5, team_id, user_id, role, joined) VALUES($m, $t, $u, 'member', $n)", ("$m", Md5(user)), ("$t", teamId), ("$u", user), ("$n", Now));
            AddMessage(teamId, 1, Md5(user), user, "{}");
            return TeamReply(200, teamId);
        };

        // projectId, userId
        _routes["v1/leaveTeam"] = a =>
        {
            if (MemberOf(a.S(1)) is not { } m) return R(Codes.NewerArchiveOrAlreadyInTeam);
            LeaveTeam(m.Md5);
            return R(200);
        };

        // projectId, userId, kickMd5UserId: the leader kicks anyone, a deputy only plain members
        _routes["v1/kickTeamMember"] = a =>
        {
            if (MemberOf(a.S(1)) is not { } me) return R(Codes.NewerArchiveOrAlreadyInTeam);
            if (MemberByMd5(a.S(2)) is not { } target || target.TeamId != me.TeamId) return R(Codes.NotAMember);
            // Nobody can kick themselves. A deputy aiming at the leader or another deputy fails
            // the last test and gets NoRight.
            bool allowed = target.Md5 != me.Md5 && (me.Role == "leader" || (me.Role == "admin" && target.Role == "member"));
            if (!allowed) return R(Codes.NoRight);
            // A plain delete is enough here: the caller stays, so the team cannot become empty,
            // and the target is never the leader, so no handover is needed.
            Exec("DELETE FROM members WHERE md5=$m", ("$m", target.Md5));
            // The sender is the one who kicked; the removed player is named only in the content.
            AddMessage(me.TeamId, 3, me.Md5, me.UserId,
                new JsonObject { ["md5UserId"] = target.Md5, ["kickedNickname"] = Nickname(target.UserId) }.ToJsonString());
            return R(200);
        };

        // projectId, userId: open teams with room, not the caller's own
        _routes["v2/queryTeam"] = a =>
        {
            var own = MemberOf(a.S(1))?.TeamId ?? "";
            // Room is judged by each team's own max_members.
            return R(200, TeamList("t.status=1 AND t.id<>$own AND (SELECT COUNT(*) FROM members m WHERE m.team_id=t.id) < t.max_members", ("$own", own)));
        };

        // projectId, platform, teamId
        _routes["v3/queryTeamInfo"] = a => TeamExists(a.S(2)) ? TeamReply(200, a.S(2), withAdmins: true) : RNil(Codes.TeamNotFound);

        // projectId, platform, searchName: a plain substring match, no pattern characters
        _routes["v2/searchTeam"] = a => R(200, TeamList("instr(lower(t.name), lower($q)) > 0", ("$q", a.S(2))));

        // projectId, userId, selectedUserId: only the leader names or removes deputies
        _routes["v1/addTeamAdmin"] = a => SetRole(a.S(1), a.S(2), admin: true);
        _routes["v1/removeTeamAdmin"] = a => SetRole(a.S(1), a.S(2), admin: false);
    }

    object?[] SetRole(string userId, string targetMd5, bool admin)
    {
        if (MemberOf(userId) is not { } me) return RNil(Codes.NewerArchiveOrAlreadyInTeam);
        if (me.Role != "leader") return RNil(Codes.NoRight);
        // The leader cannot be their own target, so this path never leaves a team without a
        // leader.
        if (MemberByMd5(targetMd5) is not { } target || target.TeamId != me.TeamId || target.Md5 == me.Md5) return RNil(Codes.NotAMember);
        // The limit counts only for a new deputy: with max_admins 2 and two deputies, a third is
        // refused, but naming an existing one again succeeds.
        if (admin && target.Role != "admin")
        {
            long max = (long)Scalar("SELECT max_admins FROM teams WHERE id=$t", ("$t", me.TeamId))!;
            if (Admins(me.TeamId).Count >= max) return RNil(Codes.AdminLimit);
        }
        // Only a real change is written and announced. Adding a deputy who already is one compares
        // true with true and skips both steps. The message's sender is the target, not the leader.
        if ((target.Role == "admin") != admin)
        {
            Exec("UPDATE members SET role=$r WHERE md5=$m", ("$r", admin ? "admin" : "member"), ("$m", target.Md5));
            AddMessage(me.TeamId, admin ? 6 : 7, target.Md5, target.UserId, "{}");
        }
        // Read after the update, so the reply shows the deputies as they now stand.
        return R(200, Admins(me.TeamId));
    }
}
