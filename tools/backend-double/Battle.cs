namespace Match3.Tools.BackendDouble;

public sealed partial class BackendDouble
{
    /// <summary>Opens a battle for the team; its id comes back.</summary>
    public string OpenBattle(string teamId, long endMs, int minMembers = 1)
    {
        lock (_gate)
        {
            var id = NewId("b");
            Exec("INSERT INTO battles(id, team_id, end_time, valid_time, open, min_members) VALUES($i, $t, $e, 3600, 1, $m)",
                ("$i", id), ("$t", teamId), ("$e", endMs), ("$m", minMembers));
            return id;
        }
    }

    public void BanFromBattle(string battleId, string md5)
    {
        lock (_gate)
            Exec("INSERT INTO battle_members(battle_id, md5, data, is_ban) VALUES($b, $m, '{}', 1) ON CONFLICT(battle_id, md5) DO UPDATE SET is_ban=1",
                ("$b", battleId), ("$m", md5));
    }

    public string OpenTreasure(string teamId, long endMs, int level = 1)
    {
        lock (_gate)
        {
            var id = NewId("tr");
            Exec("INSERT INTO treasures(id, team_id, end_time, valid_time, level, open) VALUES($i, $t, $e, 3600, $l, 1)",
                ("$i", id), ("$t", teamId), ("$e", endMs), ("$l", level));
            return id;
        }
    }

    string? OpenBattleOf(string teamId) => Scalar("SELECT id FROM battles WHERE team_id=$t AND open=1 AND end_time>$n ORDER BY rowid DESC LIMIT 1", ("$t", teamId), ("$n", Now)) as string;
    string? OpenTreasureOf(string teamId) => Scalar("SELECT id FROM treasures WHERE team_id=$t AND open=1 AND end_time>$n ORDER BY rowid DESC LIMIT 1", ("$t", teamId), ("$n", Now)) as string;

    /// <summary>The team's members with their event data and ban flags: [md5, isBan, data].</summary>
    List<object?> EventMemberList(string teamId, string table, string key, string eventId) =>
        Query($"""
            SELECT m.md5, COALESCE(e.is_ban, 0), COALESCE(e.data, '{"{}"}'), m.user_id FROM members m
            LEFT JOIN {table} e ON e.md5=m.md5 AND e.{key}=$id WHERE m.team_id=$t ORDER BY m.joined, m.md5
            """, r => (object?)Arr(r.GetString(0), r.GetInt64(1) != 0, r.GetString(2) == "{}" ? MemberData(r.GetString(3)) : r.GetString(2)),
            ("$id", eventId), ("$t", teamId));

    object?[] BattleReply(string battleId)
    {
        var b = Query("SELECT team_id, end_time, valid_time FROM battles WHERE id=$b", r => (r.GetString(0), r.GetInt64(1), r.GetInt32(2)), ("$b", battleId)).Single();
        // The standing: every team with a battle ending at the same time.
        var global = Query("""
            SELECT t.id, t.name, t.score FROM battles x JOIN teams t ON t.id=x.team_id WHERE x.end_time=$e ORDER BY t.score DESC, t.id
            """, r => (object?)new System.Text.Json.Nodes.JsonObject { ["teamId"] = r.GetString(0), ["name"] = r.GetString(1), ["score"] = r.GetInt32(2) }.ToJsonString(),
            ("$e", b.Item2));
        return R(200, battleId, b.Item2, b.Item3, global, EventMemberList(b.Item1, "battle_members", "battle_id", battleId));
    }

    object?[] TreasureReply(string treasureId)
    {
        var t = Query("SELECT team_id, end_time, valid_time, level, sum_items FROM treasures WHERE id=$t",
            r => (r.GetString(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)), ("$t", treasureId)).Single();
        return R(200, EventMemberList(t.Item1, "treasure_members", "treasure_id", treasureId), treasureId, t.Item2, t.Item3, t.Item4, t.Item5);
    }

    void RegisterBattle()
    {
        // projectId, userId
        _routes["v1/queryUserTeamData"] = a =>
        {
            if (MemberOf(a.S(1)) is not { } me) return RNil(Codes.NewerArchiveOrAlreadyInTeam);
            var battle = OpenBattleOf(me.TeamId);
            long min = battle == null ? 0 : (long)Scalar("SELECT min_members FROM battles WHERE id=$b", ("$b", battle))!;
            bool banned = battle != null && Scalar("SELECT is_ban FROM battle_members WHERE battle_id=$b AND md5=$m", ("$b", battle), ("$m", me.Md5)) is long x && x != 0;
            bool changed = Scalar("""
                SELECT 1 FROM treasure_members e JOIN treasures t ON t.id=e.treasure_id
                WHERE e.md5=$m AND t.team_id<>$team AND t.open=1 AND t.end_time>$n
                """, ("$m", me.Md5), ("$team", me.TeamId), ("$n", Now)) != null;
            return R(200, Arr(battle != null, MemberCount(me.TeamId) < min, banned, OpenTreasureOf(me.TeamId) != null, changed));
        };

        // projectId, userId
        _routes["v1/queryTeamBattleInfo"] = a =>
        {
            if (MemberOf(a.S(1)) is not { } me) return RNil(Codes.NewerArchiveOrAlreadyInTeam);
            return OpenBattleOf(me.TeamId) is { } id ? BattleReply(id) : RNil(Codes.NotFound);
        };

        // projectId, battleId, userId
        _routes["v1/queryHistoryTeamBattleInfo"] = a =>
            Scalar("SELECT 1 FROM battles WHERE id=$b", ("$b", a.S(1))) == null ? RNil(Codes.NotFound) : BattleReply(a.S(1));

        // projectId, userId
        _routes["v1/queryTeamTreasureInfo"] = a =>
        {
            if (MemberOf(a.S(1)) is not { } me) return RNil(Codes.NewerArchiveOrAlreadyInTeam);
            return OpenTreasureOf(me.TeamId) is { } id ? TreasureReply(id) : RNil(Codes.NotFound);
        };

        // projectId, treasureId, userId
        _routes["v1/queryHistoryTeamTreasureInfo"] = a =>
            Scalar("SELECT 1 FROM treasures WHERE id=$t", ("$t", a.S(1))) == null ? RNil(Codes.NotFound) : TreasureReply(a.S(1));

        // projectId, userId, treasureId: a member of the treasure's team, once
        _routes["v1/completeTeamTreasure"] = a =>
        {
            string user = a.S(1), treasure = a.S(2);
            if (MemberOf(user) is not { } me) return R(Codes.NewerArchiveOrAlreadyInTeam);
            if (Scalar("SELECT team_id FROM treasures WHERE id=$t", ("$t", treasure)) is not string team) return R(Codes.NotFound);
            if (team != me.TeamId) return R(Codes.NotAMember);
            if (Scalar("SELECT completed FROM treasure_members WHERE treasure_id=$t AND md5=$m", ("$t", treasure), ("$m", me.Md5)) is long done && done != 0)
                return R(Codes.AlreadyClaimed);
            Exec("""
                INSERT INTO treasure_members(treasure_id, md5, data, completed) VALUES($t, $m, $d, 1)
                ON CONFLICT(treasure_id, md5) DO UPDATE SET completed=1
                """, ("$t", treasure), ("$m", me.Md5), ("$d", MemberData(user)));
            return R(200);
        };
    }
}
