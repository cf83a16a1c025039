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

    /// <summary>
    /// The team's members with their event data and ban flags: [md5, isBan, data]. A member without a row
    /// in this event shows the user data with the event's count at 0: a count from an earlier event is not this one's.
    /// </summary>
    List<object?> EventMemberList(string teamId, string table, string key, string eventId, string countKey) =>
        Query($"""
            SELECT m.md5, COALESCE(e.is_ban, 0), COALESCE(e.data, '{"{}"}'), m.user_id FROM members m
            LEFT JOIN {table} e ON e.md5=m.md5 AND e.{key}=$id WHERE m.team_id=$t ORDER BY m.joined, m.md5
            """, r => (object?)Arr(r.GetString(0), r.GetInt64(1) != 0, r.GetString(2) == "{}" ? WithCount(MemberData(r.GetString(3)), countKey, 0) : r.GetString(2)),
            ("$id", eventId), ("$t", teamId));

    /// <summary>A member data text with one count set; a text that is not an object is left as it is.</summary>
    static string WithCount(string data, string countKey, int value)
    {
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(data) is not System.Text.Json.Nodes.JsonObject o) return data;
            o[countKey] = value;
            return o.ToJsonString();
        }
        catch (System.Text.Json.JsonException) { return data; }
    }

    /// <summary>A member's count as its data text holds it; 0 when absent or not a whole number.</summary>
    static long CountOf(string? data, string countKey)
    {
        try
        {
            var n = data == null ? null : System.Text.Json.Nodes.JsonNode.Parse(data)?[countKey];
            return n is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<long>(out var c) ? Math.Max(0, c) : 0;
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or FormatException) { return 0; }
    }

    /// <summary>The sum of one count over an event's member rows.</summary>
    long EventSum(string table, string key, string eventId, string countKey) =>
        Query($"SELECT data FROM {table} WHERE {key}=$id", r => r.IsDBNull(0) ? null : r.GetString(0), ("$id", eventId)).Sum(d => CountOf(d, countKey));

    public const string TreasureCountKey = "RacingActivityDataNum", BattleCountKey = "RegimentalWarfareNum";

    /// <summary>
    /// A saved user data that carries an event count is the member's total in the team's open event: it is
    /// kept on the event's member row (so a total sent twice counts once) and the treasure's sum follows.
    /// </summary>
    void OnEventCounts(string userId, System.Text.Json.Nodes.JsonObject? added)
    {
        if (added == null || MemberOf(userId) is not { } me) return;
        var data = MemberData(userId);
        if (added.ContainsKey(TreasureCountKey) && OpenTreasureOf(me.TeamId) is { } treasure)
        {
            Exec("""
                INSERT INTO treasure_members(treasure_id, md5, data) VALUES($t, $m, $d)
                ON CONFLICT(treasure_id, md5) DO UPDATE SET data=$d
                """, ("$t", treasure), ("$m", me.Md5), ("$d", data));
            long sum = EventSum("treasure_members", "treasure_id", treasure, TreasureCountKey);
            Exec("UPDATE treasures SET sum_items=$s WHERE id=$t", ("$s", (int)Math.Min(int.MaxValue, sum)), ("$t", treasure));
        }
        if (added.ContainsKey(BattleCountKey) && OpenBattleOf(me.TeamId) is { } battle)
            Exec("""
                INSERT INTO battle_members(battle_id, md5, data) VALUES($b, $m, $d)
                ON CONFLICT(battle_id, md5) DO UPDATE SET data=$d
                """, ("$b", battle), ("$m", me.Md5), ("$d", data));
    }

    /// <summary>With these set, a team member's query opens the team an event when none runs: it ends after the given milliseconds.</summary>
    public long? AutoTreasureMs { get; set; }
    public long? AutoBattleMs { get; set; }

    string? AutoTreasure(string teamId)
    {
        var id = OpenTreasureOf(teamId);
        return id != null || AutoTreasureMs is not { } span ? id : OpenTreasure(teamId, Now + span);
    }

    // Every team opened by the option battles in one round: they share its end.
    string? AutoBattle(string teamId)
    {
        var id = OpenBattleOf(teamId);
        if (id != null || AutoBattleMs is not { } span) return id;
        var round = Scalar("SELECT end_time FROM battles WHERE open=1 AND end_time>$n ORDER BY end_time DESC LIMIT 1", ("$n", Now)) as long?;
        return OpenBattle(teamId, round ?? Now + span);
    }

    object?[] BattleReply(string battleId)
    {
        var b = Query("SELECT team_id, end_time, valid_time FROM battles WHERE id=$b", r => (r.GetString(0), r.GetInt64(1), r.GetInt32(2)), ("$b", battleId)).Single();
        // The standing: every team with a battle ending at the same time, by its members' medals in its battle.
        var global = Query("""
            SELECT t.id, t.name, t.logo, x.id FROM battles x JOIN teams t ON t.id=x.team_id WHERE x.end_time=$e ORDER BY t.id
            """, r => (r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)), ("$e", b.Item2))
            .Select(t => (t, sum: EventSum("battle_members", "battle_id", t.Item4, BattleCountKey)))
            .OrderByDescending(x => x.sum).ThenBy(x => x.t.Item1, StringComparer.Ordinal)
            .Select(x => (object?)new System.Text.Json.Nodes.JsonObject
            {
                ["teamId"] = x.t.Item1, ["name"] = x.t.Item2, ["logo"] = x.t.Item3, ["contribution"] = (int)Math.Min(int.MaxValue, x.sum),
            }.ToJsonString()).ToList();
        return R(200, battleId, b.Item2, b.Item3, global, EventMemberList(b.Item1, "battle_members", "battle_id", battleId, BattleCountKey));
    }

    object?[] TreasureReply(string treasureId)
    {
        var t = Query("SELECT team_id, end_time, valid_time, level, sum_items FROM treasures WHERE id=$t",
            r => (r.GetString(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)), ("$t", treasureId)).Single();
        return R(200, EventMemberList(t.Item1, "treasure_members", "treasure_id", treasureId, TreasureCountKey), treasureId, t.Item2, t.Item3, t.Item4, t.Item5);
    }

    void RegisterBattle()
    {
        // projectId, userId
        _routes["v1/queryUserTeamData"] = a =>
        {
            if (MemberOf(a.S(1)) is not { } me) return RNil(Codes.NewerArchiveOrAlreadyInTeam);
            var battle = AutoBattle(me.TeamId);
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
            return AutoBattle(me.TeamId) is { } id ? BattleReply(id) : RNil(Codes.NotFound);
        };

        // projectId, battleId, userId
        _routes["v1/queryHistoryTeamBattleInfo"] = a =>
            Scalar("SELECT 1 FROM battles WHERE id=$b", ("$b", a.S(1))) == null ? RNil(Codes.NotFound) : BattleReply(a.S(1));

        // projectId, userId
        _routes["v1/queryTeamTreasureInfo"] = a =>
        {
            if (MemberOf(a.S(1)) is not { } me) return RNil(Codes.NewerArchiveOrAlreadyInTeam);
            return AutoTreasure(me.TeamId) is { } id ? TreasureReply(id) : RNil(Codes.NotFound);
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
