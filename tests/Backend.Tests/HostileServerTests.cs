/*
 * Runs the client against a loopback server that misbehaves on purpose, and checks that each kind
 * of exchange ends as a failure in bounded time. HostileServer accepts connections in the
 * background, reads one request from each and answers it according to its Mode. The theory crosses
 * each Mode with each Op, using a second server as the redirect target that must stay untouched.
 * Client settings, time-outs and log sinks are process-wide, so the test sets them before the
 * exchange and puts them back afterwards.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Match3.Engine;

namespace Match3.Backend.Tests;

/// <summary>A raw loopback server that answers every request in one hostile way and counts what it sent.</summary>
public sealed class HostileServer : IDisposable
{
    public enum Mode { Redirect, NoLineEnd, Huge, Stall }

    /// <summary>
    /// Port 0 lets the system pick a free port, so Port can only be read once Start has run.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly List<TcpClient> _open = new();
    readonly Mode _mode;
    readonly string _redirectTo;
    long _sent;
    int _hits;

    public HostileServer(Mode mode, string redirectTo = "")
    {
        _mode = mode;
        _redirectTo = redirectTo;
        _listener.Start();
        // The loop runs unobserved in the background. The listener is already started, so a client
        // may connect before the first accept.
        _ = Task.Run(Accept);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public long BodyBytesSent => Interlocked.Read(ref _sent);
    public int Hits => Volatile.Read(ref _hits);

    async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token or stopping the listener in Dispose makes the accept throw,
            // which is how the loop ends.
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            lock (_open) _open.Add(c);
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient c)
    {
        try
        {
            var s = c.GetStream();
            // The request is read to its end first, because closing a socket with unread input can
            // reset the connection and lose the reply.
            await ReadRequest(s);
            Interlocked.Increment(ref _hits);
            async Task Send(string text) => await s.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token);
            switch (_mode)
            {
                case Mode.Redirect:
                    // A 307 keeps the method and body, so a client that followed it would repeat
                    // its whole request to the other host.
                    await Send($"HTTP/1.1 307 Temporary Redirect\r\nLocation: {_redirectTo}\r\nContent-Length: 0\r\ncode: 200\r\n\r\n");
                    break;
                case Mode.NoLineEnd:
                    // A body with no length and no end: the first line never finishes.
                    await Send("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\ncode: 200\r\nConnection: close\r\n\r\n200#abc");
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    break;
                case Mode.Huge:
                    await Send("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\ncode: 200\r\nConnection: close\r\n\r\n");
                    var block = new byte[64 * 1024];
                    Array.Fill(block, (byte)'7');
                    for (int i = 0; i < 100 * 16; i++) // 100 MiB, never a line end
                    {
                        await s.WriteAsync(block, _stop.Token);
                        // Counted after the write returns, so the total also includes bytes still
                        // held in socket buffers, not just those the client has read.
                        Interlocked.Add(ref _sent, block.Length);
                    }
                    break;
                case Mode.Stall:
                    await Send("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\ncode: 200\r\nContent-Length: 100000\r\n\r\n");
                    // Sends 1,000 of the 100,000 bytes promised, then waits for Dispose, so the
                    // client is left expecting 99,000 more.
                    await s.WriteAsync(new byte[1000], _stop.Token);
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    break;
            }
        }
        catch (Exception) { }
        finally { c.Dispose(); }
    }

    /// <summary>
    /// Reads one request: the head up to its blank line, then as many body bytes as Content-Length
    /// states. Returns early if the peer closes.
    /// </summary>
    static async Task ReadRequest(NetworkStream s)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reading single bytes stops exactly at the blank line, so no body byte is swallowed and
        // the count below stays right. The length check guards the indexes from the end.
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await s.ReadAsync(one) == 0) return;
            head.Add(one[0]);
        }
        var text = Encoding.ASCII.GetString(head.ToArray());
        var line = text.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        // Without a Content-Length header the request is taken to have no body.
        long left = line == null ? 0 : long.Parse(line["Content-Length:".Length..].Trim());
        var buf = new byte[8192];
        while (left > 0)
        {
            // Asks for no more than is left: a body of 10,000 bytes needs at least two reads, of
            // 8,192 and 1,808.
            int n = await s.ReadAsync(buf.AsMemory(0, (int)Math.Min(buf.Length, left)));
            if (n == 0) return;
            left -= n;
        }
    }

    public void Dispose()
    {
        // Cancelling releases the replies that wait forever, and stopping the listener ends the
        // accept loop. The list may still hold clients that Serve has disposed; a second dispose
        // does nothing.
        _stop.Cancel();
        _listener.Stop();
        lock (_open) foreach (var c in _open) c.Dispose();
    }
}

public class HostileServerTests
{
    public enum Op { Post, Upload, Download, Get }

    /// <summary>
    /// Gives 4 modes times 4 operations, 16 cases. A new Op joins by itself but would run as Get
    /// until the switch in the test has an arm for it.
    /// </summary>
    public static TheoryData<HostileServer.Mode, Op> Cases()
    {
        var d = new TheoryData<HostileServer.Mode, Op>();
        foreach (var m in Enum.GetValues<HostileServer.Mode>())
            foreach (var op in Enum.GetValues<Op>())
                d.Add(m, op);
        return d;
    }

    /// <summary>
    /// Every exchange ends within its time-out, refuses a redirect without touching the other host, and stops
    /// reading a reply once it is longer than any real one; each ends as a failure, never as a success.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void A_hostile_server_never_hangs_floods_or_redirects_the_client(HostileServer.Mode mode, Op op)
    {
        // Must exist before the other server, whose Location header needs its port.
        using var foreign = new HostileServer(HostileServer.Mode.Stall);
        using var server = new HostileServer(mode, $"http://127.0.0.1:{foreign.Port}/korvaneServer/v2/userLogin");
        var dir = Directory.CreateTempSubdirectory("hostile-").FullName + "/";
        File.WriteAllBytes(dir + "a.zip", [1, 2, 3]);
        var main = new MainThreadDispatcher();
        KorvaneSdk.ResetForTests();
        var cfg = SdkConfig.ForTest("p1", server.Port);
        cfg.mainThread = main;
        // One-second limits make a stalled exchange end by the client's own time-out, well before
        // the hang guard.
        cfg.requestTimeOutSecond = 1;
        cfg.archiveTimeOutSecond = 1;
        KorvaneSdk.Init(cfg);
        // Kept so that the finally block can restore it; the value is static and would leak into
        // later tests.
        var upload = HttpTools.UploadTimeout;
        HttpTools.UploadTimeout = TimeSpan.FromSeconds(1);
        HttpTools.SetRequestTimeout(1);
        var warnings = new List<string>();
        Action<LogEntry> sink = e => { lock (warnings) warnings.Add(e.Message); };
        Log.AddSink(sink);
        try
        {
            // Failure looks different for each call: a null result for Post, a local no-reply code
            // for Upload, an exception for Download and Get. Download must also leave no file
            // behind. Get blocks its thread, so it runs on the pool with a bounded wait.
            bool failed = op switch
            {
                Op.Post => Run(main, KorvaneSdk.UserLogin("u")) == null,
                Op.Upload => Run(main, KorvaneSdk.UploadArchive("u", dir, "a.zip", "")) is { code: Constants.code_local_no_reply },
                Op.Download => Throws(() => Run(main, KorvaneSdk.DownloadArchive("u", dir, "d.zip"))) && !File.Exists(dir + "d.zip"),
                _ => Throws(() => { if (!Task.Run(() => HttpTools.HttpGet(cfg.requestUrl + "v1/x")).Wait(Waits.Hung)) throw new TimeoutException("hung"); }),
            };
            // ended by the client itself: a stalling server never answers, a flooding one never stops
            Assert.True(failed, "the exchange must end as a failure");
            // The limit is 33,554,432 bytes, about a third of what Huge mode would send, which
            // leaves room for socket buffers.
            Assert.True(server.BodyBytesSent < 32L << 20, $"read {server.BodyBytesSent} bytes");
            Assert.Equal(0, foreign.Hits);
            if (mode == HostileServer.Mode.Redirect)
                lock (warnings) Assert.Contains(warnings, w => w.Contains("redirect refused", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
            HttpTools.UploadTimeout = upload;
            HttpTools.SetRequestTimeout(15);

            KorvaneSdk.ResetForTests();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// True when the action fails. Only the "hung" time-out of the test's own guards is passed on,
    /// so a TimeoutException raised by the client still counts as a proper failure.
    /// </summary>
    static bool Throws(Action a)
    {
        try { a(); return false; }
        catch (TimeoutException ex) when (ex.Message == "hung") { throw; }
        catch (Exception) { return true; }
    }

    /// <summary>Pumps the main-thread queue until the task ends; a hang fails the test.</summary>
    static T Run<T>(MainThreadDispatcher main, Task<T> task)
    {
        if (!Waits.Until(() => task.IsCompleted, () => main.RunPending(), sleepMs: 2)) throw new TimeoutException("hung");
        // One more pass runs whatever was queued between the last pump and the task's completion.
        main.RunPending();
        return task.GetAwaiter().GetResult();
    }
}
