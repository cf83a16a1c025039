/*
 * Answers the requests about two kinds of player group, ordinary and senior, whose state lives in
 * the database. RegisterGroups stores one handler per operation in _routes; each reads its values
 * by position and knows a player inside a group by the MD5 of the user id. An ordinary group
 * belongs to a category, a level and an exact time window, a senior group to a category alone.
 * Joining looks first for the player's present group, then for one with room, and only then
 * creates one. Join replies are read back from the tables after the write, by GroupReply or
 * SeniorReply.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Match3.Tools.BackendDouble;

public sealed partial class BackendDouble
{
    /// <summary>
    /// Written to max_members when a group is created, and the search for room reads that column,
    /// so a change here affects new groups only.
    /// </summary>
    const int GroupSize = 30, SeniorGroupSize = 50;

    // Each member's text as stored, with the player's current profile added where the text lacks it.
    Dictionary<object, object?> GroupMembers(string groupId) =>
        Query("""
            SELECT m.md5, m.data, p.user_id FROM group_members m LEFT JOIN players p ON p.md5=m.md5
            WHERE m.group_id=$g ORDER BY m.rowid
            """, r => (r.GetString(0), Str(r, 1), Str(r, 2)), ("$g", groupId))
            .ToDictionary(x => (object)x.Item1, x => (object?)(x.Item2 is { } d && x.Item3 is { } u ? WithProfile(u, d) : x.Item2));

    /// <summary>
    /// The group must exist, or the cast of the level fails; the callers look it up or create it
    /// first. The scalar is a boxed long, hence the cast to long before int.
    /// </summary>
    object?[] GroupReply(string groupId) =>
        R(200, groupId, GroupMembers(groupId), (int)(long)Scalar("SELECT level FROM groups WHERE id=$g", ("$g", groupId))!);

    /// <summary>
    /// Both times must match exactly. Level is not compared, so a player who joins again with
    /// another level stays in the first group.
    /// </summary>
    string? GroupOfUser(string md5, int category, long start, long end) =>
        Scalar("""
            SELECT g.id FROM groups g JOIN group_members m ON m.group_id=g.id
            WHERE m.md5=$m AND g.category=$c AND g.start_time=$s AND g.end_time=$e
            """, ("$m", md5), ("$c", category), ("$s", start), ("$e", end)) as string;

    /// <summary>
    /// The group must exist, since Single throws on no row. The player need not be a member.
    /// </summary>
    object?[] SeniorReply(string groupId, string md5)
    {
        var g = Query("SELECT id, code, category, level, max_members, valid_s, calc_s FROM senior_groups WHERE id=$g",
            r => new object?[] { r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6) }, ("$g", groupId)).Single();
        // On equal scores the lower rowid stands first. The award handler uses the same order, so
        // the two places agree.
        var members = Query("SELECT md5, data, completed FROM senior_members WHERE group_id=$g ORDER BY score DESC, rowid", r => (r.GetString(0), Str(r, 1), r.GetInt64(2)), ("$g", groupId));
        var all = members.ToDictionary(x => (object)x.Item1, x => (object?)x.Item2);
        var completed = members.Where(x => x.Item3 != 0).ToDictionary(x => (object)x.Item1, x => (object?)x.Item2);
        var awards = new Dictionary<object, object?> { ["1"] = "award_group_1" };
        var topAwards = new Dictionary<object, object?> { ["1"] = "award_top_1", ["2"] = "award_top_2" };
        var topMembers = members.Select(x => (object?)Arr(x.Item1, x.Item2)).ToList();
        // Copies the seven columns and appends three maps, so their positions in the reply are 7,
        // 8 and 9.
        var group = new List<object?>(g) { all, completed, awards };
        // The player's index counts from 0 and is -1 for someone outside the group.
        return R(200, Arr(group, Arr(topAwards, topMembers, members.FindIndex(x => x.Item1 == md5))));
    }

    static readonly string[] ProfileKeys = { "UserNickName", "HeadName", "PassCheckVip" };
    static readonly JsonSerializerOptions PlainJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// A member text as the group backend hands it out: the player's nickname, avatar and VIP end from the player's
    /// own profile are added where the text lacks them (the balloon race sends only its own keys and reads these back).
    /// </summary>
    string WithProfile(string userId, string data)
    {
        JsonObject? member = null, profile = null;
        try { member = JsonNode.Parse(data) as JsonObject; profile = JsonNode.Parse(MemberData(userId)) as JsonObject; }
        catch (JsonException) { }
        // Broken JSON or a value that is not an object, on either side, leaves its variable null,
        // and the stored text goes out untouched.
        if (member == null || profile == null) return data;
        bool added = false;
        // A key the member sent as null counts as present and is kept. The clone is needed because
        // a JsonNode can have only one parent, and assigning the profile's own node would throw.
        foreach (var key in ProfileKeys)
            if (!member.ContainsKey(key) && profile[key] is { } value) { member[key] = value.DeepClone(); added = true; }
        // With nothing added the stored text is returned itself, not a reformatted copy.
        return added ? member.ToJsonString(PlainJson) : data;
    }

    void RegisterGroups()
    {
        // projectId, platform, userId, startTime, endTime, data, category, level
        _routes["v3/joinGroup"] = a =>
        {
            string user = a.S(2), md5 = Md5(user), data = a.S(5);
            long start = a.L(3), end = a.L(4);
            int category = a.I(6), level = a.I(7);
            if (!UserExists(user)) return RNil(Codes.NoUser);
            // A window whose start equals its end is accepted.
            if (end < start) return RNil(Codes.BadParameter);
            // Looked up before the search for room, so a repeated join does not put the player in
            // a second group for the same window.
            var id = GroupOfUser(md5, category, start, end);
            if (id == null)
            {
                // Takes the group with the lowest rowid that has room: with max_members 30, one
                // holding 29 is taken and one holding 30 is passed over.
                id = Scalar("""
                    SELECT g.id FROM groups g WHERE g.category=$c AND g.level=$l AND g.start_time=$s AND g.end_time=$e
                    AND (SELECT COUNT(*) FROM group_members m WHERE m.group_id=g.id) < g.max_members ORDER BY g.rowid LIMIT 1
                    """, ("$c", category), ("$l", level), ("$s", start), ("$e", end)) as string;
                if (id == null)
                {
                    id = NewId("g");
                    Exec("INSERT INTO groups(id, category, level, start_time, end_time, max_members) VALUES($i, $c, $l, $s, $e, $m)",
                        ("$i", id), ("$c", category), ("$l", level), ("$s", start), ("$e", end), ("$m", GroupSize));
                }
            }
            // Reached by first and repeated joins alike, and before the reply, which therefore
            // shows the text just sent.
            Exec("INSERT OR REPLACE INTO group_members(group_id, md5, data) VALUES($g, $m, $d)", ("$g", id), ("$m", md5), ("$d", data));
            return GroupReply(id);
        };

        // projectId, platform, groupId, category
        _routes["v3/queryGroup"] = a => Scalar("SELECT 1 FROM groups WHERE id=$g AND category=$c", ("$g", a.S(2)), ("$c", a.I(3))) == null
            ? RNil(Codes.NotFound) : GroupReply(a.S(2));

        // projectId, platform, userId, startTime, endTime, category, level
        _routes["v3/queryGroupByCode"] = a => GroupOfUser(Md5(a.S(2)), a.I(5), a.L(3), a.L(4)) is { } id ? GroupReply(id) : RNil(Codes.NotFound);

        // projectId, platform, userId, groupId, data, category: members only
        _routes["v2/saveDataToGroup"] = a =>
            Exec("UPDATE group_members SET data=$d WHERE group_id=$g AND md5=$m", ("$d", a.S(4)), ("$g", a.S(3)), ("$m", Md5(a.S(2)))) == 0
                ? R(Codes.NotAMember) : R(200);

        // projectId, platform, userId, data, category
        _routes["v1/joinSeniorGroup"] = a =>
        {
            string user = a.S(2), md5 = Md5(user);
            int category = a.I(4);
            if (!UserExists(user)) return RNil(Codes.NoUser);
            if (category < 1) return RNil(Codes.BadParameter);
            // No time window is compared, so a player keeps the same senior group for a category
            // as long as the membership row exists.
            var id = Scalar("SELECT g.id FROM senior_groups g JOIN senior_members m ON m.group_id=g.id WHERE m.md5=$m AND g.category=$c", ("$m", md5), ("$c", category)) as string;
            id ??= Scalar("""
                SELECT g.id FROM senior_groups g WHERE g.category=$c
                AND (SELECT COUNT(*) FROM senior_members m WHERE m.group_id=g.id) < g.max_members ORDER BY g.rowid LIMIT 1
                """, ("$c", category)) as string;
            if (id == null)
            {
                id = NewId("sg");
                // The code is "SG" and the last four characters of the id, so an id ending in 0042
                // gives SG0042. The id must have at least four characters.
                Exec("INSERT INTO senior_groups(id, code, category, level, max_members, valid_s, calc_s, min_version) VALUES($i, $code, $c, 1, $m, 604800, 86400, '1.0.0')",
                    ("$i", id), ("$code", "SG" + id[^4..]), ("$c", category), ("$m", SeniorGroupSize));
            }
            // A repeated join updates only the text. The row itself stays, and with it the score,
            // the completed mark and the rowid that settles ties.
            Exec("""
                INSERT INTO senior_members(group_id, md5, data) VALUES($g, $m, $d)
                ON CONFLICT(group_id, md5) DO UPDATE SET data=excluded.data
                """, ("$g", id), ("$m", md5), ("$d", a.S(3)));
            return SeniorReply(id, md5);
        };

        // projectId, platform, userId, groupId, category
        _routes["v1/querySeniorGroup"] = a => Scalar("SELECT 1 FROM senior_groups WHERE id=$g", ("$g", a.S(3))) == null
            ? RNil(Codes.NotFound) : SeniorReply(a.S(3), Md5(a.S(2)));

        // projectId, platform, userId, groupId, data, category
        _routes["v1/saveDataSeniorGroup"] = a =>
            Exec("UPDATE senior_members SET data=$d WHERE group_id=$g AND md5=$m", ("$d", a.S(4)), ("$g", a.S(3)), ("$m", Md5(a.S(2)))) == 0
                ? R(Codes.NotAMember) : R(200);

        // projectId, platform, userId, groupId, category: the awards once per member
        _routes["v1/completeAwardSeniorGroup"] = a =>
        {
            string md5 = Md5(a.S(2)), group = a.S(3);
            // No row gives null, which is not a long, so this one test covers both an unknown
            // group and a player outside it.
            if (Scalar("SELECT completed FROM senior_members WHERE group_id=$g AND md5=$m", ("$g", group), ("$m", md5)) is not long done) return RNil(Codes.NotAMember);
            if (done != 0) return RNil(Codes.AlreadyClaimed);
            // The mark is set before the reply is built, and a second claim then stops at the
            // check above.
            Exec("UPDATE senior_members SET completed=1 WHERE group_id=$g AND md5=$m", ("$g", group), ("$m", md5));
            // The place is worked out at the time of the claim and counts from 1. The first member
            // gets place 1 and award_top_1, the second award_top_2, and the third place 3 with
            // null; the group award goes to all of them.
            int place = Query("SELECT md5 FROM senior_members WHERE group_id=$g ORDER BY score DESC, rowid", r => r.GetString(0), ("$g", group)).IndexOf(md5) + 1;
            return R(200, Arr(1, "award_group_1"), Arr(place, place <= 2 ? "award_top_" + place : null));
        };
    }
}
