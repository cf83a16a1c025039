/*
 * Serves the launch reply, config and version queries, and purchase transactions. RegisterLaunch
 * and RegisterMisc put handlers into _routes; each reads its arguments by position and answers
 * with a code and values, or with RNil and an error code. Strategies and config items live in
 * database tables that the public setters fill under _gate, while the version notice is held only
 * in _versionInfo. The launch reply and the separate config query share ClientDigests and
 * ConfigList, so both decide in the same way what a client must download.
 */
using System.Text.Json.Nodes;

namespace Match3.Tools.BackendDouble;

public sealed partial class BackendDouble
{
    (bool isUpdate, int mode, string title, string content) _versionInfo = (false, 0, "", "");

    public void SetVersionUpdate(bool isUpdate, int mode, string title, string content) { lock (_gate) _versionInfo = (isUpdate, mode, title, content); }

    /// <summary>
    /// endMs is an absolute time in milliseconds, not a duration: a one-day strategy is given as
    /// the current time plus 86,400,000. The items are stored as a JSON array of strings, which the
    /// launch handler parses back.
    /// </summary>
    public void AddStrategy(string id, long endMs, params string[] items)
    {
        lock (_gate)
            Exec("INSERT OR REPLACE INTO strategies(id, cycle_index, end_time, create_time, base_start, base_end, items) VALUES($i, 1, $e, $n, $n, $e, $it)",
                ("$i", id), ("$e", endMs), ("$n", Now), ("$it", new JsonArray(items.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray()).ToJsonString()));
    }

    /// <summary>
    /// The md5 is stored as given, not computed from the value. A new value therefore needs a new
    /// md5, or clients holding the old one are told they are up to date.
    /// </summary>
    public void SetConfig(int category, string md5, string value)
    {
        lock (_gate) Exec("INSERT OR REPLACE INTO config_items(category, md5, value) VALUES($c, $m, $v)", ("$c", category), ("$m", md5), ("$v", value));
    }

    void RegisterLaunch()
    {
        // projectId, userId, language, platform, channel, keys, [top categories, [category, md5] pairs]
        _routes["v7/launch"] = a =>
        {
            var user = a.S(1);
            if (!UserExists(user)) return RNil(Codes.NoUser);
            var keys = a.Longs(5);
            var cats = a.Count > 6 ? a.Ints(6) : [];
            var md5s = a.Count > 7 ? ClientDigests(a.A(7)) : new Dictionary<int, string>();
            var sections = new Dictionary<object, object?>();
            foreach (var key in keys)
            {
                // Strategies send their end as time remaining (end 5000 at time 2000 gives 3000),
                // while their other times stay absolute.
                object? section = key switch
                {
                    1 => Now,
                    2 => new Seq(300, TopMap(cats, user)),
                    3 => MailList(user),
                    4 => Query("SELECT id, cycle_index, end_time, create_time, base_start, base_end, items FROM strategies WHERE end_time > $n ORDER BY id",
                        r => (object?)Arr(r.GetString(0), r.GetInt32(1), r.GetInt64(2) - Now, r.GetInt64(3), r.GetInt64(4), r.GetInt64(5),
                            JsonNode.Parse(r.GetString(6))!.AsArray().Select(x => (object?)x?.GetValue<string>()).ToList()), ("$n", Now)),
                    5 => Arr(user, Record(user).ToJsonString()),
                    6 => Arr(Scalar("SELECT team_id FROM members WHERE user_id=$u", ("$u", user)) as string),
                    7 => ConfigList(md5s),
                    8 => Query("SELECT category, min_version, code, status, valid_s, calc_s FROM senior_groups ORDER BY category",
                        r => (object?)Arr(r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5))),
                    _ => null,
                };
                // A key outside 1 to 8 is left out of the reply, whereas a known key is kept even
                // if its section is null.
                if (key is >= 1 and <= 8) sections[(int)key] = section;
            }
            return R(200, sections);
        };

        // projectId, platform, channel, version, userId, language, [category, md5] pairs
        _routes["v1/queryConfigInfo"] = a => R(200, ConfigList(ClientDigests(a.A(6))));
    }

    /// <summary>
    /// Entries that are not exactly a long and a string are skipped, and a repeated category keeps
    /// its last digest.
    /// </summary>
    static Dictionary<int, string> ClientDigests(List<object?> pairs)
    {
        var d = new Dictionary<int, string>();
        foreach (var p in pairs)
            if (p is List<object?> { Count: 2 } kv && kv[0] is long c && kv[1] is string m) d[(int)c] = m;
        return d;
    }

    List<object?> ConfigList(Dictionary<int, string> held) =>
        Query("SELECT category, md5, value FROM config_items ORDER BY category", r =>
        {
            // With rows 1/"aa" and 2/"bb" and a client holding only 1/"aa", category 1 goes out
            // with false and a null value, category 2 with true and its value. The comparison is
            // case-sensitive.
            bool update = !held.TryGetValue(r.GetInt32(0), out var m) || m != r.GetString(1);
            return (object?)Arr(r.GetInt32(0), update, r.GetString(1), update ? r.GetString(2) : null);
        });

    void RegisterMisc()
    {
        // projectId, userId, productId, payType
        _routes["v1/createTransaction"] = a =>
        {
            // An unknown user gets BadParameter here too, not NoUser as at launch.
            if (!UserExists(a.S(1)) || a.S(2).Length == 0) return RNil(Codes.BadParameter);
            var id = NewId("t");
            Exec("INSERT INTO transactions(id, user_id, product_id, status) VALUES($i, $u, $p, 2)", ("$i", id), ("$u", a.S(1)), ("$p", a.S(2)));
            return R(200, new JsonObject { ["id"] = id, ["productId"] = a.S(2), ["status"] = 2, ["payType"] = a.I(3) }.ToJsonString());
        };
        // projectId, userId, transactionId
        _routes["v1/queryTransaction"] = a =>
        {
            // Matching on the user as well makes another player's transaction answer NotFound.
            var rows = Query("SELECT id, product_id FROM transactions WHERE id=$i AND user_id=$u", r => (r.GetString(0), r.GetString(1)), ("$i", a.S(2)), ("$u", a.S(1)));
            return rows.Count == 0 ? RNil(Codes.NotFound) : R(200, rows[0].Item1, rows[0].Item2);
        };
        // projectId, userId, [ids]
        _routes["v1/queryMultiTransaction"] = a =>
        {
            // Unknown ids and those of other users are simply missing from the list; the rest
            // follow the order asked for.
            var list = new List<object?>();
            foreach (var id in a.A(2).OfType<string>())
                list.AddRange(Query("SELECT id, product_id, status FROM transactions WHERE id=$i AND user_id=$u",
                    r => (object?)Arr(r.GetString(0), r.GetString(1), r.GetInt32(2)), ("$i", id), ("$u", a.S(1))));
            return R(200, list);
        };
        _routes["v1/queryServerTime"] = _ => R(200, Now);
        // projectId, platform, channel, version, userId, language
        _routes["v1/queryVersionUpdateInfo"] = _ => R(200, _versionInfo.isUpdate, _versionInfo.mode, _versionInfo.title, _versionInfo.content);
        // projectId, code
        _routes["v1/weChatQuerySession"] = a => a.S(1).Length == 0 ? RNil(Codes.BadParameter) : R(200, "openid-" + Md5(a.S(1))[..16]);
    }
}
