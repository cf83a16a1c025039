using System.Net;
using System.Net.Sockets;
using System.Text;
using Match3.Tools.BackendDouble;

namespace Match3.Backend.Tests;

/// <summary>
/// The double under clients that misbehave, all on 127.0.0.1 and bounded in count and time: requests left
/// half-sent, bodies too long or too many at once, values no client sends.
/// </summary>
public class DoubleLoadTests
{
    /// <summary>Connections that send a request's head and part of its body, then nothing more.</summary>
    static List<TcpClient> HalfSent(BackendDouble server, int count, string path = "v2/queryUserData", long length = 1000)
    {
        var clients = new List<TcpClient>();
        for (int i = 0; i < count; i++)
        {
            var c = new TcpClient();
            c.Connect(IPAddress.Loopback, server.Port);
            var head = $"POST /korvaneServer/{path} HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\nContent-Type: application/x-msgpack\r\nContent-Length: {length}\r\n\r\n";
            c.GetStream().Write(Encoding.ASCII.GetBytes(head + "0123456789"));
            clients.Add(c);
        }
        return clients;
    }

    /// <summary>Whether the double has closed the connection (it reads the end, after any answer it wrote).</summary>
    static bool Closed(TcpClient c)
    {
        try
        {
            var s = c.GetStream();
            var buf = new byte[4096];
            while (s.DataAvailable) if (s.Read(buf) == 0) return true;
            return c.Client.Poll(0, SelectMode.SelectRead) && c.Client.Available == 0;
        }
        catch (IOException) { return true; }
    }

    /// <summary>The status of the answer to a request's head alone (its body never sent), read on a connection of its own.</summary>
    static int StatusOfHead(BackendDouble server, string path, long length, string type = "application/x-msgpack")
    {
        using var c = new TcpClient();
        c.Connect(IPAddress.Loopback, server.Port);
        c.ReceiveTimeout = 20_000;
        var s = c.GetStream();
        s.Write(Encoding.ASCII.GetBytes($"POST /korvaneServer/{path} HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\nContent-Type: {type}\r\nContent-Length: {length}\r\n\r\n"));
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4096 && s.Read(one) == 1 && one[0] != '\n') head.Add(one[0]);
        var line = Encoding.ASCII.GetString(head.ToArray());
        return line.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) ? int.Parse(line.AsSpan(9, 3)) : -1;
    }

    [Fact]
    public void Requests_left_half_sent_neither_block_a_whole_one_nor_stay_open()
    {
        using var h = new Harness();
        h.Server.ReadTimeout = TimeSpan.FromSeconds(3);
        var user = h.NewUser();
        var stuck = HalfSent(h.Server, 12);
        try
        {
            Assert.Equal(200, h.Wait(KorvaneSdk.QueryUserData(user))!.code);
            // as many more as the double serves at once: the next is told to come back, not kept waiting
            stuck.AddRange(HalfSent(h.Server, BackendDouble.MaxRequestsInFlight));
            Assert.True(Waits.Until(() => h.Server.BodyBytesHeld >= BackendDouble.MaxRequestsInFlight * 1000L), "the stalled requests never reached the double");
            Assert.Equal(503, StatusOfHead(h.Server, "v2/queryUserData", 10));
            // their time is up: dropped, and the double serves again
            Assert.True(Waits.Until(() => stuck.All(Closed)), "the half-sent requests were never dropped");
            Assert.Equal(200, h.Wait(KorvaneSdk.QueryUserData(user))!.code);
            Assert.True(Waits.Until(() => h.Server.BodyBytesHeld == 0), "bodies still held after their answers");
        }
        finally
        {
            foreach (var c in stuck) c.Dispose();
        }
    }

    static async Task<HttpStatusCode> Post(HttpClient http, BackendDouble server, string path, byte[] body, string type = "application/x-msgpack")
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(type);
        using var reply = await http.PostAsync(server.BaseUrl + path, content);
        return reply.StatusCode;
    }

    static readonly string[] Operations = { "v2/queryUserData", "v2/userSaveData", "v3/queryTeamInfo" };

    public static TheoryData<string, string, string> Malformed => new()
    {
        // a value no client sends (MessagePack, before scrambling) after the project's id, where the operations read the user's
        { "uint64 max", "", "cf ffffffffffffffff" },
        { "uint64 past int64", "", "cf 8000000000000000" },
        { "text cut short", "", "a5 6162" },
        { "array header cut short", "", "dc 00" },
        { "map with a nil key", "", "81 c0 01" },
        { "binary value", "", "c4 02 0102" },
        { "extension value", "", "d4 01 00" },
        { "never-used byte", "", "c1" },
        { "array nested too deep", "", string.Concat(Enumerable.Repeat("91", 40)) + "01" },
        { "text that is not UTF-8", "", "a2 c328" },
        { "a float where an id is read", "", "cb 3ff0000000000000" },
        // the ranks' categories, an array of numbers, holding a text
        { "a text among numbers", "v4/queryTopInfo", "a2 7531 a1 78 92 01 a1 61" },
        { "a text among the launch's section keys", "v7/launch", "a2 7531 a2 656e 02 a0 92 01 a1 61" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task Every_malformed_value_is_answered_400(string what, string operation, string hex)
    {
        using var h = new Harness();
        var user = h.NewUser();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        // "u1" stands for the user's id
        hex = hex.Replace("a2 7531", (0xa0 + user.Length).ToString("x2") + Convert.ToHexString(Encoding.UTF8.GetBytes(user)));
        var body = Codec.Xor(Bytes.Hex("a2 7031" + hex), h.Server.ScrambleKey);
        foreach (var path in operation.Length > 0 ? new[] { operation } : Operations)
            Assert.True(await Post(http, h.Server, path, body) == HttpStatusCode.BadRequest, what + " on " + path);
        // the double is still there
        Assert.Equal(200, h.Wait(KorvaneSdk.QueryUserData(user))!.code);
    }

    [Fact]
    public async Task Bodies_over_their_cap_are_refused_413_and_uploads_at_once_hold_memory_within_the_cap()
    {
        using var h = new Harness();
        h.Server.ReadTimeout = TimeSpan.FromSeconds(3);
        const string form = "multipart/form-data; boundary=x";
        Assert.Equal(413, StatusOfHead(h.Server, "v1/uploadArchive", BackendDouble.MaxUploadBytes + 1L, form));
        Assert.Equal(413, StatusOfHead(h.Server, "v2/queryUserData", BackendDouble.MaxRequestBytes + 1L));
        Assert.Equal(413, StatusOfHead(h.Server, "v1/uploadArchive", long.MaxValue, form));

        // uploads of 15 MB stalled until the memory cap is taken: the next is told to come back, unread
        const int upload = 15 << 20;
        var stuck = HalfSent(h.Server, (int)(BackendDouble.MaxBodyBytesHeld / upload), "v1/uploadArchive", upload);
        try
        {
            Assert.True(Waits.Until(() => h.Server.BodyBytesHeld + upload > BackendDouble.MaxBodyBytesHeld), "the stalled uploads never reached the double");
            Assert.Equal(503, StatusOfHead(h.Server, "v1/uploadArchive", upload, form));
            Assert.True(Waits.Until(() => stuck.All(Closed)), "the stalled uploads were never dropped");
        }
        finally
        {
            foreach (var c in stuck) c.Dispose();
        }

        // whole uploads at once, as many as the cap holds: each is answered, and let go once answered
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        var body = new byte[upload];
        var answers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Post(http, h.Server, "v1/uploadArchive", body, form)));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a));
        Assert.True(h.Server.PeakBodyBytes <= BackendDouble.MaxBodyBytesHeld, $"held {h.Server.PeakBodyBytes} bytes of bodies at once");
        Assert.True(Waits.Until(() => h.Server.BodyBytesHeld == 0), "bodies still held after their answers");
    }
}
