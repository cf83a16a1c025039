/*
 * Checks that a request to a host under the reserved "invalid" top-level name fails with a
 * name-resolution error and never reaches the inner handler. One test puts the refusing handler in
 * front of a recording one; the other goes through the SDK with its live configuration and watches
 * the static refusal counter.
 */
using System.Net;
using Match3.Engine;
using Match3.Tools.BackendDouble;

namespace Match3.Backend.Tests;

/// <summary>A ".invalid" host (the shipped placeholder of the backend) never resolves: it is answered as unreachable
/// before anything leaves the machine, not even a name query.</summary>
public class ReservedHostTests
{
    sealed class Recorder : HttpMessageHandler
    {
        public readonly List<Uri> Sent = new();
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            Sent.Add(request.RequestUri!);
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK));
        }
        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken token)
        {
            Sent.Add(request.RequestUri!);
            return new HttpResponseMessage(HttpStatusCode.OK);
        }
    }

    [Theory]
    [InlineData("https://backend.korvane.invalid/korvaneServer/v7/launch", true)]
    [InlineData("http://a.b.INVALID./x", true)]
    [InlineData("http://invalid/x", true)]
    [InlineData("http://127.0.0.1:8787/x", false)]
    [InlineData("https://invalid.example.com/x", false)]
    public void A_request_to_a_reserved_invalid_host_is_refused_as_unreachable_before_it_goes_out(string url, bool refused)
    {
        var inner = new Recorder();
        using var client = new HttpClient(new ReservedHostRefusal { InnerHandler = inner });
        // The asynchronous and synchronous paths are separate overrides in a handler, so a refusal
        // present in only one would let the other through.
        foreach (var send in new Func<HttpRequestMessage, HttpResponseMessage>[]
                 { r => Task.Run(() => client.SendAsync(r)).GetAwaiter().GetResult(), r => client.Send(r) })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url);
            if (!refused) { using var _ = send(request); continue; }
            var ex = Assert.Throws<HttpRequestException>(() => send(request));
            Assert.Equal(HttpRequestError.NameResolutionError, ex.HttpRequestError);
        }
        // One request per path: "a.b.INVALID." leaves 0 recorded, "invalid.example.com" leaves 2,
        // since only the last label counts.
        Assert.Equal(refused ? 0 : 2, inner.Sent.Count);
    }

    [Fact]
    public async Task The_shipped_backend_host_answers_no_reply_at_once_and_is_counted_as_refused()
    {
        KorvaneSdk.ResetForTests();
        var main = new MainThreadDispatcher();
        var config = SdkConfig.ForLive("p1");
        config.mainThread = main;
        KorvaneSdk.Init(config);
        // The counter is static and may already be above zero, so the test compares with its
        // earlier value.
        long before = HttpTools.RefusedReservedHosts;
        var task = KorvaneSdk.QueryUserData("u7");
        // The result is delivered through the dispatcher's queue, so the wait must keep running it
        // or the task would stay open.
        Waits.Until(() => task.IsCompleted, () => main.RunPending());
        Assert.True(task.IsCompleted);
        Assert.Null(await task);
        Assert.True(HttpTools.RefusedReservedHosts > before);
        KorvaneSdk.ResetForTests();
    }
}
