namespace Match3.Tools.BackendDouble;

public sealed partial class BackendDouble
{
    /// <summary>Puts a mail in the user's box; its id comes back.</summary>
    public string AddMail(string userId, int category, string content)
    {
        lock (_gate) return AddMailLocked(userId, category, content);
    }

    string AddMailLocked(string userId, int category, string content)
    {
        Exec("INSERT INTO mail(user_id, category, content, status, create_time) VALUES($u, $c, $t, 0, $n)",
            ("$u", userId), ("$c", category), ("$t", content), ("$n", Now));
        return Convert.ToString(Scalar("SELECT last_insert_rowid()"), System.Globalization.CultureInfo.InvariantCulture)!;
    }

    /// <summary>The mails still to claim, oldest first.</summary>
    List<object?> MailList(string userId) =>
        Query("SELECT id, category, content, status, create_time FROM mail WHERE user_id=$u AND status<>1 ORDER BY id",
            r => (object?)Arr(r.GetInt64(0).ToString(System.Globalization.CultureInfo.InvariantCulture), r.GetInt32(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4)),
            ("$u", userId));

    /// <summary>The mail's state, or null when the user has no such mail.</summary>
    long? MailStatus(string userId, string id) =>
        long.TryParse(id, out var n) ? Scalar("SELECT status FROM mail WHERE id=$i AND user_id=$u", ("$i", n), ("$u", userId)) as long? : null;

    void RegisterMail()
    {
        // projectId, userId, language
        _routes["v2/queryUserEmail"] = a => UserExists(a.S(1)) ? R(200, MailList(a.S(1))) : RNil(Codes.NoUser);

        // projectId, userId, emailId
        _routes["v1/readUserEmail"] = a =>
        {
            if (MailStatus(a.S(1), a.S(2)) is not { } status) return R(Codes.NotFound);
            if (status == 0) Exec("UPDATE mail SET status=2 WHERE id=$i", ("$i", long.Parse(a.S(2))));
            return R(200);
        };

        // projectId, userId, emailId, data: one claim per mail. The claim's data is kept, so the same
        // claim sent again (its answer was lost) is answered 200 once more and any other is refused.
        _routes["v1/completeUserEmail"] = a =>
        {
            if (MailStatus(a.S(1), a.S(2)) is not { } status) return R(Codes.NotFound);
            string data = a.S(3);
            if (status == 1)
            {
                var first = Scalar("SELECT claim FROM mail WHERE id=$i", ("$i", long.Parse(a.S(2)))) as string;
                return first != null && first == data && data != "{}" && data.Length > 0 ? R(200) : R(Codes.AlreadyClaimed);
            }
            Exec("UPDATE mail SET status=1, claim=$c WHERE id=$i", ("$i", long.Parse(a.S(2))), ("$c", data));
            return R(200);
        };

        // projectId, userId, [emailIds], data: all or none. As with one mail, the claim's data is kept:
        // the same claim of the same mails sent again is answered 200, anything else touching them 1013.
        _routes["v1/multiCompleteUserEmail"] = a =>
        {
            var ids = a.A(2).Select(x => x as string ?? "").ToList();
            string data = a.S(3);
            var statuses = ids.Select(id => MailStatus(a.S(1), id)).ToList();
            if (statuses.Any(st => st == null)) return R(Codes.NotFound);
            if (ids.Distinct().Count() != ids.Count) return R(Codes.AlreadyClaimed);
            bool keyed = data.Length > 0 && data != "{}";
            if (ids.Count > 0 && keyed && statuses.All(st => st == 1)
                && ids.All(id => Scalar("SELECT claim FROM mail WHERE id=$i", ("$i", long.Parse(id))) as string == data))
                return R(200);
            if (statuses.Any(st => st == 1)) return R(Codes.AlreadyClaimed);
            foreach (var id in ids) Exec("UPDATE mail SET status=1, claim=$c WHERE id=$i", ("$i", long.Parse(id)), ("$c", data));
            return R(200);
        };
    }
}

public sealed partial class BackendDouble
{
    /// <summary>
    /// The players a mail goes to: one by user id, one by a channel account's id, or all. The user id may
    /// also be given as the game shows it, cut short to its first and last four characters ("u0f1…f139",
    /// or with "..." for the ellipsis) when that names one player only.
    /// </summary>
    public List<string> MailTargets(string? userId, string? account, bool all)
    {
        lock (_gate)
        {
            if (all) return Query("SELECT user_id FROM players ORDER BY user_id", r => r.GetString(0));
            if (userId != null)
            {
                if (UserExists(userId)) return [userId];
                var shortMatches = ShortIdMatches(userId);
                return shortMatches.Count == 1 ? shortMatches : [];
            }
            if (account != null) return Query("SELECT user_id FROM uids WHERE uid=$a ORDER BY category", r => r.GetString(0), ("$a", account)).Take(1).ToList();
            return [];
        }
    }

    /// <summary>The players whose id the shortened form stands for (first four characters, an ellipsis, last four).</summary>
    List<string> ShortIdMatches(string shortId)
    {
        var parts = shortId.Replace("...", "…", StringComparison.Ordinal).Split('…');
        if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0) return [];
        return Query("SELECT user_id FROM players ORDER BY user_id", r => r.GetString(0))
            .Where(id => id.Length > parts[0].Length + parts[1].Length && id.StartsWith(parts[0], StringComparison.Ordinal) && id.EndsWith(parts[1], StringComparison.Ordinal))
            .ToList();
    }

    /// <summary>Every player with the test and channel accounts bound to it, for telling a mail where to go.</summary>
    public List<(string userId, string accounts)> Players()
    {
        lock (_gate)
            return Query("SELECT p.user_id, COALESCE((SELECT group_concat(u.category || ':' || u.uid, ', ') FROM uids u WHERE u.user_id = p.user_id), '') FROM players p ORDER BY p.user_id",
                r => (r.GetString(0), r.GetString(1)));
    }
}
