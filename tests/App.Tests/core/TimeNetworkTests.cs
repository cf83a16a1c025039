/*
 * Checks how a network time reply is judged, using packets built in memory instead of a server.
 * Reply turns a request into a server's answer, and each test hands it to
 * NetworkTime.TryReadOffset with the request and the device time.
 */
using System.Buffers.Binary;
using Match3.App;

namespace Match3.App.Tests;

public class TimeNetworkTests
{
    static readonly DateTime Device = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The defaults make a valid answer: 0x24 is leap 0, version 4, mode 4 (server). The request's
    /// bytes 40 to 47 are copied to 24 to 31, which ties the answer to that request.
    /// </summary>
    static byte[] Reply(byte[] request, DateTime server, byte first = 0x24, byte stratum = 2, bool echo = true)
    {
        var r = NetworkTime.BuildRequest(server);      // puts the server time at bytes 40..47
        r[0] = first;
        r[1] = stratum;
        if (echo) Array.Copy(request, 40, r, 24, 8);
        return r;
    }

    [Fact]
    public void A_good_reply_gives_the_device_minus_server_offset()
    {
        var req = NetworkTime.BuildRequest(Device);
        // 27 is binary 00 011 011: leap 0, version 3, mode 3 (client).
        Assert.Equal(27, req[0]);
        Assert.True(NetworkTime.TryReadOffset(Reply(req, Device.AddSeconds(-90)), req, Device, out var off));
        // The server is 90 s behind the device, so device minus server is +90.
        Assert.Equal(90, off);
    }

    [Theory]
    [InlineData(0x23, 2, true, 0)]      // client mode, not a server
    [InlineData(0xE4, 2, true, 0)]      // leap indicator 3: not synchronised
    [InlineData(0x24, 0, true, 0)]      // stratum 0: kiss of death
    [InlineData(0x24, 2, false, 0)]     // does not answer our request
    [InlineData(0x24, 2, true, 30)]     // a month off: refused
    public void Bad_replies_are_refused(byte first, byte stratum, bool echo, int daysOff)
    {
        var req = NetworkTime.BuildRequest(Device);
        var reply = Reply(req, Device.AddDays(-daysOff), first, stratum, echo);
        Assert.False(NetworkTime.TryReadOffset(reply, req, Device, out _));
        // Too short to hold the fields at all, so it must be refused rather than read out of
        // bounds.
        Assert.False(NetworkTime.TryReadOffset(new byte[12], req, Device, out _));
    }
}
