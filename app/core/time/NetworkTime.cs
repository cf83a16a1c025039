using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// The network-time query the time source holds. Nothing in the game starts it; when something does,
/// a reply is taken only from a synchronised server answering our own request, and an offset beyond
/// a week is refused rather than trusted.
/// </summary>
public static class NetworkTime
{
    public const string DefaultServer = "pool.ntp.org";
    public const int Port = 123;
    public const int TimeoutMs = 5000;
    public static readonly TimeSpan MaxOffset = TimeSpan.FromDays(7);
    static readonly DateTime Era = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A 48-byte client request (version 3, mode 3) carrying our send time in its transmit field.</summary>
    public static byte[] BuildRequest(DateTime sendUtc)
    {
        var b = new byte[48];
        b[0] = 27;
        WriteTimestamp(b, 40, sendUtc);
        return b;
    }

    static void WriteTimestamp(byte[] b, int at, DateTime utc)
    {
        var t = utc - Era;
        ulong seconds = (ulong)Math.Max(0, (long)t.TotalSeconds);
        ulong fraction = (ulong)((t.Ticks % TimeSpan.TicksPerSecond) * 4294967296.0 / TimeSpan.TicksPerSecond);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), (uint)seconds);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at + 4), (uint)fraction);
    }

    static DateTime ReadTimestamp(byte[] b, int at)
    {
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at + 4));
        double ms = seconds * 1000.0 + fraction * 1000.0 / 4294967296.0;
        return Era.AddMilliseconds(ms);
    }

    /// <summary>
    /// Reads a reply: server mode, synchronised (leap indicator not 3, stratum 1 to 15), its origin field
    /// equal to our request's transmit field, a non-zero transmit time. The offset is device UTC minus
    /// the server's time in whole seconds; false for anything else or an offset past <see cref="MaxOffset"/>.
    /// </summary>
    public static bool TryReadOffset(byte[]? reply, byte[] request, DateTime deviceUtc, out long offsetSeconds)
    {
        offsetSeconds = 0;
        if (reply == null || reply.Length < 48 || request.Length < 48) return false;
        int leap = reply[0] >> 6, mode = reply[0] & 7, stratum = reply[1];
        if (mode != 4 || leap == 3 || stratum < 1 || stratum > 15) return false;
        if (!reply.AsSpan(24, 8).SequenceEqual(request.AsSpan(40, 8))) return false;
        if (BinaryPrimitives.ReadUInt64BigEndian(reply.AsSpan(40)) == 0) return false;
        var server = ReadTimestamp(reply, 40);
        var offset = deviceUtc - server;
        if (offset.Duration() > MaxOffset) return false;
        offsetSeconds = (long)offset.TotalSeconds;
        return true;
    }

    /// <summary>Queries a server on a background thread; the answer (or null) comes back on the main thread.</summary>
    public static Thread Start(GameHost host, Func<DateTime> deviceUtc, Action<long?> done, string server = DefaultServer)
    {
        var t = new Thread(() =>
        {
            long? result = null;
            try
            {
                var address = Dns.GetHostAddresses(server).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
                if (address != null)
                {
                    using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
                    {
                        SendTimeout = TimeoutMs,
                        ReceiveTimeout = TimeoutMs,
                    };
                    socket.Connect(new IPEndPoint(address, Port));
                    var request = BuildRequest(deviceUtc());
                    socket.Send(request);
                    var reply = new byte[48];
                    int n = socket.Receive(reply);
                    if (n >= 48 && TryReadOffset(reply, request, deviceUtc(), out var off)) result = off;
                }
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                Log.Warn("network time query failed: " + ex.GetType().Name);
            }
            host.Dispatcher.Enqueue(() => done(result));
        }) { IsBackground = true, Name = "network time" };
        t.Start();
        return t;
    }
}
