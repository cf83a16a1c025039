using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Match3.Tools.BackendDouble;

/// <summary>A reply the tests force on one path: an HTTP status, a raw (unscrambled) body, a delay.</summary>
/// <summary>A reply forced on a path; <c>Times</c> above 0 answers that many requests, then the path is served again.</summary>
/// <summary>
/// A reply a test sets for a path. <paramref name="Through"/>: the request is served by its route as usual, only
/// after the delay and once <paramref name="Hold"/> (when given) has completed, so a test can order the answers.
/// <paramref name="HoldAnswer"/> (with <paramref name="Through"/>): the request is served at once (its change is
/// stored) and only its answer waits for the task, so a test can end the client between the two.
/// </summary>
public sealed record Canned(int Status = 200, byte[]? Body = null, int DelayMs = 0, bool Scramble = true, IReadOnlyDictionary<string, string>? Headers = null, int Times = 0,
    bool Through = false, Task? Hold = null, Task? HoldAnswer = null);

public sealed record RecordedRequest(string Path, string? ContentType, byte[] Raw, byte[] Body);

/// <summary>
/// A stand-in for the game's backend on 127.0.0.1: the same paths, scrambled MessagePack bodies and reply frames,
/// with its state in one SQLite file. Every query is parameterised.
/// </summary>
public sealed partial class BackendDouble : IDisposable
{
    public const byte DefaultScrambleKey = 0x5A;

    /// <summary>The longest request body of an ordinary operation; longer ones get 413 unread.</summary>
    public const int MaxRequestBytes = 1 << 20;
    /// <summary>The longest archive upload (the form with its zip).</summary>
    public const int MaxUploadBytes = 16 << 20;
    /// <summary>The longest text (UTF-8 bytes) a request may carry; a longer one is refused with the bad-parameter code.</summary>
    public const int MaxTextBytes = 64 * 1024;
    /// <summary>The largest user record the saves may build up, member by member.</summary>
    public const int MaxRecordBytes = 256 * 1024;
    /// <summary>Requests served at once; one more is answered 503 at once, its body unread.</summary>
    public const int MaxRequestsInFlight = 32;
    /// <summary>Request bodies held at once, in bytes (four whole uploads); a body that would pass it is answered 503 unread.</summary>
    public const long MaxBodyBytesHeld = 4L * MaxUploadBytes;

    /// <summary>How long a request's body may take to arrive; past it the connection is dropped.</summary>
    public TimeSpan ReadTimeout { get; set; } = TimeSpan.FromSeconds(10);

    int _inFlight;
    long _bodyBytes, _peakBodyBytes, _bodyBytesSinceCollect;
    /// <summary>Bytes of request bodies held now, and the most held at once.</summary>
    public long BodyBytesHeld => Interlocked.Read(ref _bodyBytes);
    public long PeakBodyBytes => Interlocked.Read(ref _peakBodyBytes);

    HttpListener _listener = new();
    readonly SqliteConnection _db;
    readonly object _gate = new();
    readonly Dictionary<string, Func<Args, object?[]>> _routes = new();
    readonly Dictionary<string, Canned> _canned = new();
    readonly Queue<RecordedRequest> _requests = new();
    readonly int _keepRequests;
    readonly CancellationTokenSource _stop = new();
    Task? _loop;

    public byte ScrambleKey { get; }
    public int Port { get; private set; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/korvaneServer/";

    /// <param name="keepRequests">How many of the latest requests tests can look at; the standalone double keeps none.</param>
    public BackendDouble(string dbPath, byte scrambleKey = DefaultScrambleKey, int keepRequests = 256)
    {
        ScrambleKey = scrambleKey;
        _keepRequests = Math.Max(0, keepRequests);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath }.ToString());
        _db.Open();
        CreateSchema();
        MigrateSchema();
        RegisterAccount();
        RegisterLaunch();
        RegisterMisc();
        RegisterMail();
        RegisterTop();
        RegisterTeam();
        RegisterTeamMsg();
        RegisterGroups();
        RegisterBattle();
    }

    /// <summary>Listens on 127.0.0.1; port 0 picks a free one.</summary>
    public void Start(int port = 0)
    {
        for (int attempt = 0; ; attempt++)
        {
            int p = port != 0 ? port : FreePort();
            // a listener whose start failed is closed for good: a retry on another port needs a new one
            if (attempt > 0) _listener = new HttpListener();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{p}/korvaneServer/");
            try { _listener.Start(); Port = p; break; }
            catch (HttpListenerException) when (port == 0 && attempt < 5) { }
        }
        _loop = Task.Run(AcceptLoop);
    }

    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Closing can look its port up again and find it taken by another listener by then; the
        // double is going away either way.
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { } catch (HttpListenerException) { }
        try { _loop?.Wait(2000); } catch (AggregateException) { }
        lock (_gate) _db.Dispose();
    }

    // ---- test hooks ----

    public void SetCanned(string path, Canned? reply) { lock (_gate) { if (reply == null) _canned.Remove(path); else _canned[path] = reply; } }
    /// <summary>The latest requests, oldest first (as many as the double keeps).</summary>
    public IReadOnlyList<RecordedRequest> Requests { get { lock (_gate) return _requests.ToArray(); } }
    public RecordedRequest? LastRequest(string path) { lock (_gate) return _requests.LastOrDefault(r => r.Path == path); }

    // ---- serving ----

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) when (_stop.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            if (Interlocked.Increment(ref _inFlight) > MaxRequestsInFlight)
            {
                Interlocked.Decrement(ref _inFlight);
                _ = Task.Run(() => Busy(ctx));
                continue;
            }
            _ = Task.Run(async () =>
            {
                try { await Serve(ctx).ConfigureAwait(false); }
                finally { Interlocked.Decrement(ref _inFlight); }
            });
        }
    }

    /// <summary>503 with the connection closed, the body unread: the client comes back later.</summary>
    static async Task Busy(HttpListenerContext ctx)
    {
        try
        {
            ctx.Response.StatusCode = 503;
            ctx.Response.KeepAlive = false;
            ctx.Response.Headers["Retry-After"] = "1";
            await WriteBody(ctx, []).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            ctx.Response.Abort();
        }
    }

    /// <summary>Takes room for a body of the given length among those held; false when there is none.</summary>
    bool Reserve(long bytes)
    {
        while (true)
        {
            long held = Interlocked.Read(ref _bodyBytes);
            if (held + bytes > MaxBodyBytesHeld) return false;
            if (Interlocked.CompareExchange(ref _bodyBytes, held + bytes, held) != held) continue;
            long peak;
            while ((peak = Interlocked.Read(ref _peakBodyBytes)) < held + bytes && Interlocked.CompareExchange(ref _peakBodyBytes, held + bytes, peak) != peak) { }
            Interlocked.Add(ref _bodyBytesSinceCollect, bytes);
            return true;
        }
    }

    void Release(long bytes)
    {
        if (Interlocked.Add(ref _bodyBytes, -bytes) != 0 || Interlocked.Read(ref _bodyBytesSinceCollect) < MaxUploadBytes) return;
        // Large bodies all answered: their memory goes back to the system, not kept by the runtime for the next burst.
        Interlocked.Exchange(ref _bodyBytesSinceCollect, 0);
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    readonly Dictionary<string, int> _answered = new(StringComparer.Ordinal);

    /// <summary>How many requests of the path have had their whole answer written (or been dropped): the double's
    /// own signal that nothing of the path is still on its side.</summary>
    public int Answered(string path) { lock (_gate) return _answered.GetValueOrDefault(path); }

    async Task Serve(HttpListenerContext ctx)
    {
        string? served = null;
        long reserved = 0;
        try
        {
            var path = ctx.Request.Url!.AbsolutePath;
            const string root = "/korvaneServer/";
            path = path.StartsWith(root, StringComparison.Ordinal) ? path[root.Length..] : path;
            served = path;
            bool special = path is "v1/uploadArchive" or "v1/downloadArchive";
            int cap = path == "v1/uploadArchive" ? MaxUploadBytes : MaxRequestBytes;
            long length = ctx.Request.ContentLength64;
            if (length <= cap)
            {
                // room for the whole body before any of it is read (a body of unstated length may take the cap)
                reserved = length >= 0 ? length : cap;
                if (!Reserve(reserved))
                {
                    reserved = 0;
                    await Busy(ctx).ConfigureAwait(false);
                    return;
                }
            }
            var reading = ReadBody(ctx.Request, cap);
            if (await Task.WhenAny(reading, Task.Delay(ReadTimeout, _stop.Token)).ConfigureAwait(false) != reading)
            {
                // a client that stopped half-way: dropped, which ends the read too
                ctx.Response.Abort();
                _ = reading.ContinueWith(t => t.Exception, TaskScheduler.Default);
                return;
            }
            var raw = await reading.ConfigureAwait(false);
            if (raw == null)
            {
                ctx.Response.StatusCode = 413;
                ctx.Response.KeepAlive = false;
                await WriteBody(ctx, []).ConfigureAwait(false);
                return;
            }
            var body = special ? raw : Codec.Xor(raw, ScrambleKey);
            Canned? canned;
            lock (_gate)
            {
                if (_keepRequests > 0)
                {
                    _requests.Enqueue(new RecordedRequest(path, ctx.Request.ContentType, raw, body));
                    while (_requests.Count > _keepRequests) _requests.Dequeue();
                }
                if (_canned.TryGetValue(path, out canned) && canned.Times > 0)
                {
                    if (canned.Times == 1) _canned.Remove(path);
                    else _canned[path] = canned with { Times = canned.Times - 1 };
                }
            }
            if (canned != null)
            {
                if (canned.DelayMs > 0)
                {
                    try { await Task.Delay(canned.DelayMs, _stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { }
                }
                if (canned.Hold != null)
                {
                    try { await canned.Hold.WaitAsync(_stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { }
                }
            }
            if (canned is { Through: false })
            {
                ctx.Response.StatusCode = canned.Status;
                foreach (var (k, v) in canned.Headers ?? new Dictionary<string, string>()) ctx.Response.Headers[k] = v;
                var bytes = canned.Body ?? [];
                await WriteBody(ctx, canned.Scramble ? Codec.Xor(bytes, ScrambleKey) : bytes).ConfigureAwait(false);
                return;
            }
            if (path == "v1/uploadArchive")
            {
                var line = Upload(ctx.Request.ContentType, body);
                await WaitAnswer(canned).ConfigureAwait(false);
                await WriteText(ctx, line).ConfigureAwait(false);
                return;
            }
            if (path == "v1/downloadArchive") { await Download(ctx, body).ConfigureAwait(false); return; }
            if (!_routes.TryGetValue(path, out var handler))
            {
                ctx.Response.StatusCode = 404;
                await WriteBody(ctx, []).ConfigureAwait(false);
                return;
            }
            object?[] reply;
            try
            {
                var values = Codec.DecodeSequence(body, MaxTextBytes);
                if (values == null) reply = RNil(Codes.BadParameter);
                else lock (_gate) reply = handler(new Args(values));
            }
            catch (Exception ex) when (ex is BadRequest or MessagePack.MessagePackSerializationException or EndOfStreamException)
            {
                ctx.Response.StatusCode = 400;
                await WriteBody(ctx, []).ConfigureAwait(false);
                return;
            }
            await WaitAnswer(canned).ConfigureAwait(false);
            await WriteBody(ctx, Codec.Xor(Codec.Encode(reply), ScrambleKey)).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("backend double: " + ex.GetType().Name + ": " + ex.Message);
            try { ctx.Response.StatusCode = 500; ctx.Response.Close(); } catch (Exception) { }
        }
        finally
        {
            if (reserved > 0) Release(reserved);
            if (served != null) lock (_gate) _answered[served] = _answered.GetValueOrDefault(served) + 1;
        }
    }

    async Task WaitAnswer(Canned? canned)
    {
        if (canned?.HoldAnswer == null) return;
        try { await canned.HoldAnswer.WaitAsync(_stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { }
    }

    /// <summary>The request body, or null when it is (or says it is) longer than the cap: never read past it.</summary>
    static async Task<byte[]?> ReadBody(HttpListenerRequest request, int cap)
    {
        long length = request.ContentLength64;
        if (length > cap) return null;
        if (length >= 0)
        {
            // read into one array of the stated length: no growing copies of a large body
            var body = new byte[length];
            int got = 0, read;
            while (got < body.Length && (read = await request.InputStream.ReadAsync(body.AsMemory(got)).ConfigureAwait(false)) > 0) got += read;
            return got == body.Length ? body : body[..got];
        }
        using var ms = new MemoryStream();
        var buf = new byte[16 * 1024];
        int n;
        while ((n = await request.InputStream.ReadAsync(buf).ConfigureAwait(false)) > 0)
        {
            if (ms.Length + n > cap) return null;
            ms.Write(buf, 0, n);
        }
        return ms.ToArray();
    }

    static async Task WriteBody(HttpListenerContext ctx, byte[] bytes)
    {
        ctx.Response.ContentType = "application/x-msgpack";
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        ctx.Response.Close();
    }

    static async Task WriteText(HttpListenerContext ctx, string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        ctx.Response.Close();
    }

    // ---- shared helpers of the handlers ----

    static object?[] R(int code, params object?[] rest)
    {
        var a = new object?[rest.Length + 1];
        a[0] = code;
        rest.CopyTo(a, 1);
        return a;
    }

    /// <summary>The code followed by nil: no payload.</summary>
    static object?[] RNil(int code) => [code, null];

    static List<object?> Arr(params object?[] items) => [.. items];

    public static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    static string NewId(string prefix) => prefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    long? _fixedTime;
    /// <summary>The server clock in Unix milliseconds; tests may pin it.</summary>
    public long NowMs { get { lock (_gate) return _fixedTime ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(); } }
    public void SetServerTime(long? unixMs) { lock (_gate) _fixedTime = unixMs; }
    long Now => _fixedTime ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    int Exec(string sql, params (string, object?)[] ps)
    {
        using var cmd = Cmd(sql, ps);
        return cmd.ExecuteNonQuery();
    }

    object? Scalar(string sql, params (string, object?)[] ps)
    {
        using var cmd = Cmd(sql, ps);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    List<T> Query<T>(string sql, Func<SqliteDataReader, T> row, params (string, object?)[] ps)
    {
        using var cmd = Cmd(sql, ps);
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(row(r));
        return list;
    }

    SqliteCommand Cmd(string sql, (string, object?)[] ps)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in ps) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return cmd;
    }

    static string? Str(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    /// <summary>Runs a test's setup against the state under the server's lock.</summary>
    public void Seed(string sql, params (string, object?)[] ps) { lock (_gate) Exec(sql, ps); }
    public object? SeedScalar(string sql, params (string, object?)[] ps) { lock (_gate) return Scalar(sql, ps); }

    /// <summary>Columns added since a state file was first made.</summary>
    void MigrateSchema()
    {
        var mailColumns = Query("PRAGMA table_info(mail)", r => r.GetString(1));
        if (!mailColumns.Contains("claim")) Exec("ALTER TABLE mail ADD COLUMN claim TEXT");
    }

    void CreateSchema()
    {
        Exec("""
            CREATE TABLE IF NOT EXISTS players(user_id TEXT PRIMARY KEY, md5 TEXT NOT NULL, record TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS uids(category TEXT NOT NULL, uid TEXT NOT NULL, user_id TEXT NOT NULL, PRIMARY KEY(category, uid));
            CREATE TABLE IF NOT EXISTS archives(user_id TEXT PRIMARY KEY, bytes BLOB, upload_code TEXT, operator_newer INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS mail(id INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT NOT NULL, category INTEGER NOT NULL, content TEXT NOT NULL, status INTEGER NOT NULL DEFAULT 0, create_time INTEGER NOT NULL, claim TEXT);
            CREATE TABLE IF NOT EXISTS top_players(category INTEGER NOT NULL, md5 TEXT NOT NULL, team_name TEXT, team_id TEXT, top_data TEXT, score INTEGER NOT NULL DEFAULT 0, PRIMARY KEY(category, md5));
            CREATE TABLE IF NOT EXISTS cycle_tops(category INTEGER NOT NULL, side TEXT NOT NULL, position INTEGER NOT NULL, md5 TEXT NOT NULL, data TEXT, PRIMARY KEY(category, side, md5));
            CREATE TABLE IF NOT EXISTS fame(idx INTEGER NOT NULL, md5 TEXT NOT NULL, data TEXT, PRIMARY KEY(idx, md5));
            CREATE TABLE IF NOT EXISTS strategies(id TEXT PRIMARY KEY, cycle_index INTEGER NOT NULL, end_time INTEGER NOT NULL, create_time INTEGER NOT NULL, base_start INTEGER NOT NULL, base_end INTEGER NOT NULL, items TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS config_items(category INTEGER PRIMARY KEY, md5 TEXT NOT NULL, value TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS transactions(id TEXT PRIMARY KEY, user_id TEXT NOT NULL, product_id TEXT NOT NULL, status INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS teams(id TEXT PRIMARY KEY, logo TEXT NOT NULL, name TEXT NOT NULL, description TEXT NOT NULL, max_members INTEGER NOT NULL, min_level INTEGER NOT NULL, score INTEGER NOT NULL DEFAULT 0, week_helps INTEGER NOT NULL DEFAULT 0, status INTEGER NOT NULL, data TEXT NOT NULL, max_admins INTEGER NOT NULL DEFAULT 2);
            CREATE TABLE IF NOT EXISTS members(md5 TEXT PRIMARY KEY, team_id TEXT NOT NULL, user_id TEXT NOT NULL, role TEXT NOT NULL, joined INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS messages(id INTEGER PRIMARY KEY AUTOINCREMENT, team_id TEXT NOT NULL, category INTEGER NOT NULL, sender_md5 TEXT NOT NULL, sender_nick TEXT, content TEXT NOT NULL, create_time INTEGER NOT NULL, help_limit INTEGER NOT NULL DEFAULT 0, param TEXT);
            CREATE TABLE IF NOT EXISTS msg_takers(msg_id INTEGER NOT NULL, md5 TEXT NOT NULL, PRIMARY KEY(msg_id, md5));
            CREATE TABLE IF NOT EXISTS helpers(md5 TEXT PRIMARY KEY, help INTEGER NOT NULL, help_base INTEGER NOT NULL, last_ask INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS groups(id TEXT PRIMARY KEY, category INTEGER NOT NULL, level INTEGER NOT NULL, start_time INTEGER NOT NULL, end_time INTEGER NOT NULL, max_members INTEGER NOT NULL DEFAULT 30);
            CREATE TABLE IF NOT EXISTS group_members(group_id TEXT NOT NULL, md5 TEXT NOT NULL, data TEXT, PRIMARY KEY(group_id, md5));
            CREATE TABLE IF NOT EXISTS senior_groups(id TEXT PRIMARY KEY, code TEXT NOT NULL, category INTEGER NOT NULL, level INTEGER NOT NULL, max_members INTEGER NOT NULL, valid_s INTEGER NOT NULL, calc_s INTEGER NOT NULL, min_version TEXT NOT NULL DEFAULT '', status INTEGER NOT NULL DEFAULT 1);
            CREATE TABLE IF NOT EXISTS senior_members(group_id TEXT NOT NULL, md5 TEXT NOT NULL, data TEXT, score INTEGER NOT NULL DEFAULT 0, completed INTEGER NOT NULL DEFAULT 0, PRIMARY KEY(group_id, md5));
            CREATE TABLE IF NOT EXISTS battles(id TEXT PRIMARY KEY, team_id TEXT NOT NULL, end_time INTEGER NOT NULL, valid_time INTEGER NOT NULL, open INTEGER NOT NULL DEFAULT 1, min_members INTEGER NOT NULL DEFAULT 1);
            CREATE TABLE IF NOT EXISTS battle_members(battle_id TEXT NOT NULL, md5 TEXT NOT NULL, data TEXT, is_ban INTEGER NOT NULL DEFAULT 0, PRIMARY KEY(battle_id, md5));
            CREATE TABLE IF NOT EXISTS treasures(id TEXT PRIMARY KEY, team_id TEXT NOT NULL, end_time INTEGER NOT NULL, valid_time INTEGER NOT NULL, level INTEGER NOT NULL, sum_items INTEGER NOT NULL DEFAULT 0, open INTEGER NOT NULL DEFAULT 1);
            CREATE TABLE IF NOT EXISTS treasure_members(treasure_id TEXT NOT NULL, md5 TEXT NOT NULL, data TEXT, is_ban INTEGER NOT NULL DEFAULT 0, completed INTEGER NOT NULL DEFAULT 0, PRIMARY KEY(treasure_id, md5));
            """);
    }
}
