using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Match3.App.Tests;

/// <summary>
/// A small static file server on 127.0.0.1 and a free port, for level-update tests. It honours
/// "Range: bytes=N-", records every request, and can cut or stall the first answers of a path.
/// </summary>
sealed class LevelServer : IDisposable
{
    readonly HttpListener _listener;
    readonly ConcurrentDictionary<string, byte[]> _files = new();
    readonly ConcurrentDictionary<string, int> _cutAfter = new();
    readonly ConcurrentDictionary<string, int> _stallAfter = new();
    readonly ConcurrentDictionary<string, (long stated, long most)> _huge = new();
    readonly ConcurrentDictionary<string, long> _sent = new();
    readonly CancellationTokenSource _stop = new();
    public readonly ConcurrentQueue<(string path, string? range)> Requests = new();
    public bool IgnoreRange { get; set; }
    public string Url { get; }

    public LevelServer()
    {
        // the free port can be taken by another test's listener before this one binds it: try another
        for (int attempt = 0; ; attempt++)
        {
            var url = $"http://127.0.0.1:{FreePort()}/";
            var listener = new HttpListener();
            listener.Prefixes.Add(url);
            try
            {
                listener.Start();
                (_listener, Url) = (listener, url);
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { listener.Close(); }
        }
        _ = Task.Run(Loop);
    }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Put(string path, byte[] bytes) => _files[path.TrimStart('/')] = bytes;
    public void Put(string path, string text) => Put(path, System.Text.Encoding.UTF8.GetBytes(text));
    /// <summary>The next answer for the path sends this many body bytes and then drops the connection.</summary>
    public void CutOnce(string path, int bytes) => _cutAfter[path.TrimStart('/')] = bytes;
    /// <summary>The next answer for the path sends this many body bytes and then goes silent.</summary>
    public void StallOnce(string path, int bytes) => _stallAfter[path.TrimStart('/')] = bytes;
    public int Count(string path) => Requests.Count(r => r.path == path.TrimStart('/'));
    /// <summary>
    /// Answers the path with a body that states <paramref name="stated"/> bytes (up to 8 GB and more) and sends
    /// zeros until <paramref name="most"/> bytes went out, then drops the connection: a server that would fill a disk.
    /// </summary>
    public void PutHuge(string path, long stated, long most) => _huge[path.TrimStart('/')] = (stated, most);
    /// <summary>Body bytes sent so far for the path, over all its answers.</summary>
    public long Sent(string path) => _sent.GetValueOrDefault(path.TrimStart('/'));
    int _stalling;
    /// <summary>Answers that have sent their bytes and gone silent: the server's own signal that a stall has begun.</summary>
    public int Stalling => Volatile.Read(ref _stalling);

    async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(ctx));
        }
    }

    async Task Serve(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url!.AbsolutePath.TrimStart('/');
        var range = ctx.Request.Headers["Range"];
        Requests.Enqueue((path, range));
        var res = ctx.Response;
        try
        {
            if (_huge.TryGetValue(path, out var huge))
            {
                res.ContentLength64 = huge.stated;
                var zeros = new byte[64 * 1024];
                for (long left = huge.most; left > 0;)
                {
                    int n = (int)Math.Min(zeros.Length, left);
                    await res.OutputStream.WriteAsync(zeros.AsMemory(0, n), _stop.Token);
                    _sent.AddOrUpdate(path, n, (_, v) => v + n);
                    left -= n;
                }
                res.Abort();
                return;
            }
            if (!_files.TryGetValue(path, out var bytes))
            {
                res.StatusCode = 404;
                res.Close();
                return;
            }
            long from = 0;
            if (!IgnoreRange && range != null && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-')
                && long.TryParse(range[6..^1], out var f) && f < bytes.Length)
            {
                from = f;
                res.StatusCode = 206;
                res.AddHeader("Content-Range", $"bytes {from}-{bytes.Length - 1}/{bytes.Length}");
            }
            var body = bytes.AsMemory((int)from);
            res.ContentLength64 = body.Length;
            if (_cutAfter.TryRemove(path, out var cut))
            {
                await res.OutputStream.WriteAsync(body[..Math.Min(cut, body.Length)]);
                await res.OutputStream.FlushAsync();
                res.Abort();
                return;
            }
            if (_stallAfter.TryRemove(path, out var stall))
            {
                await res.OutputStream.WriteAsync(body[..Math.Min(stall, body.Length)]);
                await res.OutputStream.FlushAsync();
                Interlocked.Increment(ref _stalling);
                try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                res.Abort();
                return;
            }
            await res.OutputStream.WriteAsync(body);
            res.Close();
        }
        catch (Exception) { try { res.Abort(); } catch (Exception) { } }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
