/*
 * Keeps the double's player accounts and their archives in SQLite and answers the requests about
 * them. The constructor calls RegisterAccount, which puts a handler for each account path into
 * _routes; Serve later runs that handler on the decoded arguments while holding _gate. A player's
 * data is one JSON text in players.record, so a change reads it through Record, edits the copy and
 * writes the whole text back under that lock. Archives go round the routes: Serve calls Upload and
 * Download directly, they take _gate themselves, and Multipart splits the upload form.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Match3.Tools.BackendDouble;

/// <summary>The reply codes this double answers besides 200.</summary>
public static class Codes
{
    /// <summary>
    /// Mismatch is sent with a record that belongs to another account than the one asked about, see
    /// v1/userBind.
    /// </summary>
    public const int Mismatch = 100, Ok = 200;
    public const int BadParameter = 1001, NoUser = 1002, UidAlreadyBound = 1003, ProjectOrCodeOrArchive = 1004;
    public const int NewerArchiveOrAlreadyInTeam = 1005, TeamFull = 1006, TeamNotFound = 1007, TeamClosed = 1008;
    public const int NoRight = 1009, NotAMember = 1010, AdminLimit = 1011, QuotaSpent = 1012, AlreadyClaimed = 1013, NotFound = 1014;
}

public sealed partial class BackendDouble
{
    // Members of a user record that a save cannot change.
    static readonly HashSet<string> SystemMembers = ["projectId", "userId", "registerTime", "lastLoginTime", "sumLoginDays"];

    /// <summary>
    /// Handlers read their arguments by position, in the order listed above each route, so a
    /// shifted index silently stores the wrong field.
    /// </summary>
    void RegisterAccount()
    {
        // projectId, country, platform, channel, version, userCategory, origin, campaign
        _routes["v1/userRegister"] = a => UserReply(200, CreateUser(a.S(0), a.S(1), a.I(2), a.I(3), a.S(4), a.S(5), a.S(6), a.S(7)));

        // projectId, country, platform, channel, version, uid, userCategory, origin, campaign, uidCategory
        _routes["v1/userUidLogin"] = a =>
        {
            string uid = a.S(5), category = a.S(9);
            if (uid.Length == 0) return RNil(Codes.BadParameter);
            var user = Scalar("SELECT user_id FROM uids WHERE category=$c AND uid=$u", ("$c", category), ("$u", uid)) as string;
            // A binding whose player row is gone counts as no binding: a new user is created and
            // the REPLACE below points the uid at it.
            if (user == null || !UserExists(user))
            {
                user = CreateUser(a.S(0), a.S(1), a.I(2), a.I(3), a.S(4), a.S(6), a.S(7), a.S(8));
                Exec("INSERT OR REPLACE INTO uids(category, uid, user_id) VALUES($c, $u, $id)", ("$c", category), ("$u", uid), ("$id", user));
            }
            Touch(user);
            return UserReply(200, user);
        };

        // projectId, userId, version, platform
        _routes["v2/userLogin"] = a =>
        {
            var user = a.S(1);
            if (!UserExists(user)) return RNil(Codes.NoUser);
            Touch(user);
            return UserReply(200, user);
        };

        // projectId, userId, data, platform
        _routes["v2/userSaveData"] = a => SaveData(a.S(1), a.S(2), replace: false);
        _routes["v1/userOverrideData"] = a => SaveData(a.S(1), a.S(2), replace: true);

        // projectId, userId, platform
        _routes["v2/queryUserData"] = a => UserExists(a.S(1)) ? UserReply(200, a.S(1)) : RNil(Codes.NoUser);

        // projectId, userId, uidCategory, uid, version, platform, channel
        _routes["v1/userBind"] = a =>
        {
            string user = a.S(1), category = a.S(2), uid = a.S(3);
            if (category.Length == 0 || uid.Length == 0) return RNil(Codes.BadParameter);
            if (!UserExists(user)) return RNil(Codes.NoUser);
            var owner = Scalar("SELECT user_id FROM uids WHERE category=$c AND uid=$u", ("$c", category), ("$u", uid)) as string;
            // Three cases: already bound to this user gives 1003; bound to another existing player
            // gives 100 with that player's id and record, changing nothing; unbound, or left by a
            // missing player, is bound here.
            if (owner == user) return RNil(Codes.UidAlreadyBound);
            if (owner != null && UserExists(owner)) return UserReply(Codes.Mismatch, owner);
            Exec("INSERT OR REPLACE INTO uids(category, uid, user_id) VALUES($c, $u, $id)", ("$c", category), ("$u", uid), ("$id", user));
            return UserReply(200, user);
        };

        // projectId, userId, platform
        _routes["v2/deleteUser"] = a =>
        {
            var user = a.S(1);
            if (!UserExists(user)) return R(Codes.NoUser);
            // Team membership is keyed by the MD5 of the user id, so LeaveTeam gets the hash while
            // the tables here are cleared by the id itself.
            var md5 = Md5(user);
            Exec("DELETE FROM players WHERE user_id=$u", ("$u", user));
            Exec("DELETE FROM uids WHERE user_id=$u", ("$u", user));
            Exec("DELETE FROM archives WHERE user_id=$u", ("$u", user));
            Exec("DELETE FROM mail WHERE user_id=$u", ("$u", user));
            LeaveTeam(md5);
            return R(200);
        };
    }

    bool UserExists(string userId) => Scalar("SELECT 1 FROM players WHERE user_id=$u", ("$u", userId)) != null;

    /// <summary>
    /// Stores the player row only; binding a uid to the new id is left to the caller.
    /// </summary>
    string CreateUser(string project, string country, int platform, int channel, string version, string category, string origin, string campaign)
    {
        var id = NewId("u");
        var record = new JsonObject
        {
            ["projectId"] = project, ["userId"] = id, ["country"] = country, ["platform"] = platform, ["channel"] = channel,
            ["version"] = version, ["userCategory"] = category, ["origin"] = origin, ["campaign"] = campaign,
            ["registerTime"] = Now, ["lastLoginTime"] = Now, ["sumLoginDays"] = 1,
        };
        Exec("INSERT INTO players(user_id, md5, record) VALUES($u, $m, $r)", ("$u", id), ("$m", Md5(id)), ("$r", record.ToJsonString()));
        return id;
    }

    /// <summary>
    /// Needs an existing player: without a row Scalar gives null and the parse throws, so check
    /// UserExists first. Each call parses afresh, so edits last only if written back.
    /// </summary>
    JsonObject Record(string userId) =>
        JsonNode.Parse((string)Scalar("SELECT record FROM players WHERE user_id=$u", ("$u", userId))!)!.AsObject();

    void Touch(string userId)
    {
        var rec = Record(userId);
        rec["lastLoginTime"] = Now;
        Exec("UPDATE players SET record=$r WHERE user_id=$u", ("$r", rec.ToJsonString()), ("$u", userId));
    }

    /// <summary>
    /// The record travels as JSON text inside the reply, not as a nested map: [200, [userId,
    /// "{...}"]].
    /// </summary>
    object?[] UserReply(int code, string userId) => R(code, Arr(userId, Record(userId).ToJsonString()));

    /// <summary>
    /// Merges a save into the stored record, or with replace rebuilds everything but the system
    /// members from it. Nothing is written until the result has passed the size check, so a refused
    /// save leaves the old record whole.
    /// </summary>
    object?[] SaveData(string userId, string data, bool replace)
    {
        if (!UserExists(userId)) return RNil(Codes.NoUser);
        JsonObject incoming;
        // The JSON text null reaches the throw, and an array or plain value makes AsObject throw
        // InvalidOperationException; both end as 1001, like malformed text.
        try { incoming = JsonNode.Parse(data)?.AsObject() ?? throw new JsonException(); }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException) { return RNil(Codes.BadParameter); }
        var rec = Record(userId);
        // The keys are copied to a list first because removing members while enumerating the
        // record would throw.
        if (replace)
            foreach (var key in rec.Select(p => p.Key).Where(k => !SystemMembers.Contains(k)).ToList()) rec.Remove(key);
        foreach (var (k, v) in incoming.ToList())
        {
            if (SystemMembers.Contains(k)) continue;
            // A save adds its user-data fields to the ones kept; only an override replaces them all.
            if (!replace && k == "userData" && AsObject(rec[k]) is { } kept && AsObject(v) is { } added)
            {
                // The merge is one level deep: kept {"a":1,"b":2} with added {"b":3} gives
                // {"a":1,"b":3}, but a nested object is replaced as a whole.
                foreach (var (fk, fv) in added.ToList()) kept[fk] = fv?.DeepClone();
                // The stored form follows the incoming one: JSON text if the client sent a string,
                // an object otherwise.
                rec[k] = v is JsonValue ? kept.ToJsonString() : kept;
                continue;
            }
            // A JsonNode can have only one parent, so the value is cloned before it moves from
            // incoming into rec.
            rec[k] = v?.DeepClone();
        }
        var text = rec.ToJsonString();
        // Measures the merged record, not the request, since many small saves can add up; exactly
        // MaxRecordBytes still passes.
        if (System.Text.Encoding.UTF8.GetByteCount(text) > MaxRecordBytes) return RNil(Codes.BadParameter);
        Exec("UPDATE players SET record=$r WHERE user_id=$u", ("$r", text), ("$u", userId));
        // Passes only the fields of this save, not the merged userData; null when the save carries
        // none or it is not an object.
        OnEventCounts(userId, AsObject(incoming["userData"]));
        return UserReply(200, userId);
    }

    /// <summary>
    /// Accepts userData either as an object or as a string holding one. The result is a detached
    /// copy, so callers may change it and attach it elsewhere; anything else, such as the text
    /// "[1]", gives null.
    /// </summary>
    static JsonObject? AsObject(JsonNode? n)
    {
        if (n is JsonObject o) return (JsonObject)o.DeepClone();
        if (n is JsonValue v && v.TryGetValue<string>(out var text))
        {
            try { return JsonNode.Parse(text) as JsonObject; }
            catch (JsonException) { return null; }
        }
        return null;
    }

    /// <summary>The user's saved "userData" text, as team and group members show it.</summary>
    string MemberData(string userId)
    {
        if (!UserExists(userId)) return "{}";
        var node = Record(userId)["userData"];
        return node == null ? "{}" : node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
    }

    // ---- archives ----

    /// <summary>Marks the stored archive as replaced by an operator, so the next upload is refused with 1005.</summary>
    public void MarkOperatorArchive(string userId) { lock (_gate) Exec("UPDATE archives SET operator_newer=1 WHERE user_id=$u", ("$u", userId)); }

    /// <summary>
    /// Answers plain text: "200#" and the next upload code, or just an error code. The form is
    /// parsed before the lock is taken, so a large body does not hold up other requests.
    /// </summary>
    string Upload(string? contentType, byte[] body)
    {
        var form = Multipart.Parse(contentType, body);
        if (form == null || !form.TryGetValue("file", out var file)) return Codes.BadParameter.ToString();
        string userId = Text(form, "userId"), code = Text(form, "uploadCode");
        lock (_gate)
        {
            if (!UserExists(userId)) return Codes.NoUser.ToString();
            var row = Query("SELECT upload_code, operator_newer FROM archives WHERE user_id=$u", r => (Str(r, 0), r.GetInt64(1)), ("$u", userId));
            // A first upload has no row and is taken with any code. After that the client must
            // send the code last handed out, and the operator mark is checked before it, so a
            // marked archive gives 1005 even with the right code.
            if (row.Count > 0)
            {
                if (row[0].Item2 != 0) return Codes.NewerArchiveOrAlreadyInTeam.ToString();
                if ((row[0].Item1 ?? "") != code) return Codes.ProjectOrCodeOrArchive.ToString();
            }
            var next = NewId("c");
            Exec("INSERT OR REPLACE INTO archives(user_id, bytes, upload_code, operator_newer) VALUES($u, $b, $c, 0)", ("$u", userId), ("$b", file.Content), ("$c", next));
            return "200#" + next;
        }
    }

    static string Text(Dictionary<string, Multipart.Part> form, string name) =>
        form.TryGetValue(name, out var p) ? Encoding.UTF8.GetString(p.Content) : "";

    /// <summary>
    /// Gives the stored archive together with a fresh upload code. This also clears the operator
    /// mark, so a client refused with 1005 can upload again after downloading.
    /// </summary>
    async Task Download(System.Net.HttpListenerContext ctx, byte[] body)
    {
        string? userId = null;
        try { userId = JsonNode.Parse(body)?["userId"]?.GetValue<string>(); }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException) { }
        // Filled under the lock but sent after it, because C# does not allow await inside a lock.
        byte[]? bytes = null;
        string? code = null;
        lock (_gate)
        {
            if (userId != null)
            {
                var rows = Query("SELECT bytes FROM archives WHERE user_id=$u AND bytes IS NOT NULL", r => (byte[])r.GetValue(0), ("$u", userId));
                if (rows.Count > 0)
                {
                    bytes = rows[0];
                    code = NewId("c");
                    Exec("UPDATE archives SET upload_code=$c, operator_newer=0 WHERE user_id=$u", ("$c", code), ("$u", userId));
                }
            }
        }
        // The outcome is in this header, with the HTTP status left alone: 1001 for an unreadable
        // body or missing userId, 1004 when no archive is stored. Headers must be set before the
        // body is written.
        ctx.Response.Headers["code"] = bytes == null ? (userId == null ? Codes.BadParameter : Codes.ProjectOrCodeOrArchive).ToString() : "200";
        if (code != null) ctx.Response.Headers["uploadCode"] = code;
        ctx.Response.ContentType = "application/octet-stream";
        ctx.Response.ContentLength64 = bytes?.Length ?? 0;
        if (bytes != null) await ctx.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        ctx.Response.Close();
    }
}

/// <summary>Reads a multipart form into its named parts.</summary>
public static class Multipart
{
    public sealed record Part(string Name, string? FileName, byte[] Content);

    /// <summary>
    /// Gives null when the boundary is missing or a part is cut short. Parts without a name are
    /// skipped, and a repeated name keeps the last part.
    /// </summary>
    public static Dictionary<string, Part>? Parse(string? contentType, byte[] body)
    {
        const string key = "boundary=";
        int at = contentType?.IndexOf(key, StringComparison.OrdinalIgnoreCase) ?? -1;
        if (at < 0) return null;
        var boundary = Encoding.ASCII.GetBytes("--" + contentType![(at + key.Length)..].Trim('"', ' '));
        var span = body.AsSpan();
        int pos = span.IndexOf(boundary);
        if (pos < 0) return null;
        var parts = new Dictionary<string, Part>();
        var crlf2 = "\r\n\r\n"u8;
        // Includes the line break before the boundary, so that break is not taken as the last two
        // bytes of the content.
        var delimiter = Encoding.ASCII.GetBytes("\r\n").Concat(boundary).ToArray();
        pos += boundary.Length;
        // Two dashes right after a boundary end the form. Traced with boundary --b, a 1-byte head
        // and content XY: pos 3, head at 5, content at 10, next 2, then pos 17, where the closing
        // dashes stand.
        while (pos + 2 <= span.Length && !span[pos..].StartsWith("--"u8))
        {
            pos += 2; // CR LF after the boundary
            int headEnd = span[pos..].IndexOf(crlf2);
            if (headEnd < 0) return null;
            var head = Encoding.UTF8.GetString(span.Slice(pos, headEnd));
            int contentStart = pos + headEnd + 4;
            int next = span[contentStart..].IndexOf(delimiter);
            if (next < 0) return null;
            var name = Attr(head, "name");
            if (name != null) parts[name] = new Part(name, Attr(head, "filename"), span.Slice(contentStart, next).ToArray());
            pos = contentStart + next + delimiter.Length;
        }
        return parts;
    }

    /// <summary>
    /// The marker starts with a space or semicolon so that looking for name does not match inside
    /// filename. Only quoted values are found; a missing closing quote gives null.
    /// </summary>
    static string? Attr(string head, string attr)
    {
        var marker = " " + attr + "=\"";
        int i = head.IndexOf(marker, StringComparison.Ordinal);
        if (i < 0) marker = ";" + attr + "=\"";
        i = head.IndexOf(marker, StringComparison.Ordinal);
        if (i < 0) return null;
        int s = i + marker.Length, e = head.IndexOf('"', s);
        return e < 0 ? null : head[s..e];
    }
}
