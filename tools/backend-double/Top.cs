/*
 * Serves the ranking boards and lets a caller seed them. The public Add methods write seeded rows
 * while holding _gate, and the routes set up in RegisterTop read them back. The main board goes
 * through TopMap, which ranks teams straight from the teams table and leaves the other categories
 * to PlayerTop, where seeded rows are merged with registered players. The cycle and fame boards
 * show seeded rows alone.
 */
using System.Text.Json.Nodes;

namespace Match3.Tools.BackendDouble;

public sealed partial class BackendDouble
{
    /// <summary>
    /// PlayerTop ranks a seeded row by score and does not read a level out of topData, so a row
    /// left at the default 0 sorts below players with a positive level.
    /// </summary>
    public void AddTopPlayer(int category, string md5, string topData, string teamId = "", string teamName = "", int score = 0)
    {
        lock (_gate)
            Exec("INSERT OR REPLACE INTO top_players(category, md5, team_name, team_id, top_data, score) VALUES($c, $m, $tn, $ti, $d, $s)",
                ("$c", category), ("$m", md5), ("$tn", teamName), ("$ti", teamId), ("$d", topData), ("$s", score));
    }

    /// <summary>
    /// The position only sets the order: rows at 10, 20 and 30 are reported as places 0, 1 and 2.
    /// The query route asks for the sides "global" and "region", so a row under another name is not
    /// shown.
    /// </summary>
    public void AddCycleTop(int category, string side, int position, string md5, string data)
    {
        lock (_gate)
            Exec("INSERT OR REPLACE INTO cycle_tops(category, side, position, md5, data) VALUES($c, $s, $p, $m, $d)",
                ("$c", category), ("$s", side), ("$p", position), ("$m", md5), ("$d", data));
    }

    public void AddFame(int index, string md5, string data)
    {
        lock (_gate) Exec("INSERT OR REPLACE INTO fame(idx, md5, data) VALUES($i, $m, $d)", ("$i", index), ("$m", md5), ("$d", data));
    }

    /// <summary>
    /// Category to entries; team categories list teams by score. Player categories list the seeded rows
    /// and every registered player who has uploaded a level (region: of the caller's country), by level.
    /// </summary>
    Dictionary<object, object?> TopMap(IEnumerable<int> categories, string userId)
    {
        var map = new Dictionary<object, object?>();
        foreach (var c in categories.Distinct())
        {
            // Categories 4 and 5 give the same team list. Ties fall back to the team id, which
            // keeps the order steady between calls.
            map[c] = c is 4 or 5
                ? Query("""
                    SELECT t.id, t.name, t.logo, (SELECT COUNT(*) FROM members m WHERE m.team_id=t.id), t.max_members, t.score
                    FROM teams t ORDER BY t.score DESC, t.id LIMIT 100
                    """, r => (object?)Arr(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5)))
                : PlayerTop(c, userId);
        }
        return map;
    }

    List<object?> PlayerTop(int category, string userId)
    {
        var rows = Query("SELECT md5, team_name, team_id, top_data, score FROM top_players WHERE category=$c",
            r => (Md5: r.GetString(0), TeamName: Str(r, 1), TeamId: Str(r, 2), Data: Str(r, 3), Score: (long)r.GetInt32(4)), ("$c", category));
        if (category is 1 or 2)
        {
            // An unknown caller, or one without a country, gives null; category 2 then keeps just
            // the players whose records have no country either.
            string? country = UserExists(userId) ? Record(userId)["country"]?.ToString() : null;
            foreach (var (user, md5) in Query("SELECT user_id, md5 FROM players ORDER BY user_id", r => (r.GetString(0), r.GetString(1))))
            {
                // A seeded row wins over the player's own data, so a registered player is not
                // listed a second time.
                if (rows.Any(x => x.Md5 == md5)) continue;
                if (category == 2 && Record(user)["country"]?.ToString() != country) continue;
                var data = MemberData(user);
                JsonObject? o;
                // Data that does not parse, or is not an object, drops this one player at the next
                // check instead of failing the whole board. The level must be a whole JSON number:
                // 12 counts, "12" in quotes does not.
                try { o = JsonNode.Parse(data) as JsonObject; } catch (System.Text.Json.JsonException) { o = null; }
                if (o?["PlayerLevel"] is not JsonValue lv || !lv.TryGetValue<long>(out var level)) continue;
                // A player without a team yields the default tuple, whose two nulls become the
                // team name and id of the row.
                var team = Query("SELECT t.id, t.name FROM members m JOIN teams t ON t.id=m.team_id WHERE m.md5=$m", r => (r.GetString(0), r.GetString(1)), ("$m", md5)).FirstOrDefault();
                rows.Add((md5, team.Item2, team.Item1, data, level));
            }
        }
        // The cut to 100 comes after the merge, so registered players can push seeded rows off the
        // board. Equal scores are ordered by md5.
        return rows.OrderByDescending(x => x.Score).ThenBy(x => x.Md5, StringComparer.Ordinal).Take(100)
            .Select(x => (object?)Arr(x.Md5, x.TeamName, x.TeamId, x.Data)).ToList();
    }

    void RegisterTop()
    {
        // projectId, userId, platform, [categories]
        _routes["v4/queryTopInfo"] = a => R(200, 300, TopMap(a.Ints(3), a.S(1)), Now);

        // projectId, userId, category
        _routes["v1/queryCycleTopInfo"] = a =>
        {
            // Callers are matched by the hash of their user id, so a seeded row shows as the
            // caller's own only if its md5 was made the same way.
            string me = Md5(a.S(1));
            int category = a.I(2);
            var sides = new List<object?>();
            foreach (var side in new[] { "global", "region" })
            {
                var rows = Query("SELECT md5, data FROM cycle_tops WHERE category=$c AND side=$s ORDER BY position",
                    r => (r.GetString(0), Str(r, 1)), ("$c", category), ("$s", side));
                // Places count from 0, so the third row gives 2; a caller not on this side gets -1
                // and null data.
                int mine = rows.FindIndex(x => x.Item1 == me);
                sides.Add(Arr(side, rows.Select(x => (object?)x.Item2).ToList(), mine, mine < 0 ? null : rows[mine].Item2));
            }
            // The end lies seven days after each call, so it moves along with the clock.
            long end = Now + 7L * 24 * 3600 * 1000;
            return R(200, Arr(category, end, sides, new List<object?>()));
        };

        // projectId, userId, category, index, md5UserId
        _routes["v1/queryTopItemDetail"] = a =>
        {
            var md5 = a.S(4);
            var user = Scalar("SELECT user_id FROM players WHERE md5=$m", ("$m", md5)) as string;
            // A seeded md5 that has no row in players also ends here, since details come from the
            // registered player's data.
            if (user == null) return RNil(Codes.NotFound);
            var team = Query("SELECT t.id, t.name, t.logo FROM members m JOIN teams t ON t.id=m.team_id WHERE m.md5=$m",
                r => new System.Text.Json.Nodes.JsonObject { ["id"] = r.GetString(0), ["name"] = r.GetString(1), ["logo"] = r.GetString(2) }.ToJsonString(), ("$m", md5));
            return R(200, Arr(a.I(2), a.I(3), md5, MemberData(user), team.FirstOrDefault()));
        };

        // projectId, platform
        _routes["v1/queryFameInfo"] = _ =>
        {
            // Each index maps to a list of one-entry maps from md5 to data, so several players can
            // share an index.
            var map = new Dictionary<object, object?>();
            foreach (var idx in Query("SELECT DISTINCT idx FROM fame ORDER BY idx", r => r.GetInt32(0)))
                map[idx] = Query("SELECT md5, data FROM fame WHERE idx=$i ORDER BY md5",
                    r => (object?)new Dictionary<object, object?> { [r.GetString(0)] = Str(r, 1) }, ("$i", idx));
            return R(200, map);
        };
    }
}
