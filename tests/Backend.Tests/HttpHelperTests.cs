/*
 * Pins down how HttpTools builds bodies, query strings and requests, then sends real text
 * exchanges to the double. The first three tests need no server; the last starts a Harness and
 * compares helpers that return an error reply with one that throws.
 */
using System.Text;
using Match3.Tools.BackendDouble;

namespace Match3.Backend.Tests;

public class HttpHelperTests
{
    static KeyValuePair<string, string?> P(string k, string? v) => new(k, v);

    [Fact]
    public void Json_bodies_escape_text_and_embed_only_real_objects()
    {
        // The content type is matched despite its spaces and capitals. Value o parses as an object
        // and is embedded raw, while b only starts like one and stays an escaped string.
        var body = HttpTools.FormatPostParameters([P("a", "x\"y\n"), P("o", "{\"k\":1}"), P("b", "{not json")], Encoding.UTF8, " Application/JSON ");
        Assert.Equal("{\"a\":\"x\\\"y\\n\",\"o\":{\"k\":1},\"b\":\"{not json\"}", Encoding.UTF8.GetString(body));
    }

    [Fact]
    public void Form_bodies_and_query_strings_encode_keys_and_values()
    {
        // With no content type the body is form-encoded: a space becomes a plus and escapes use
        // lower-case hex.
        var body = HttpTools.FormatPostParameters([P("a&b", "x y"), P("c", "1=2")], Encoding.UTF8, null);
        Assert.Equal("a%26b=x+y&c=1%3d2", Encoding.UTF8.GetString(body));
        Assert.Equal("http://h/p?a=1&b=x+y", HttpTools.FormatGetParametersToUrl("http://h/p", [P("a", "1"), P("b", "x y")], Encoding.UTF8));
        // A URL that already has a query is extended with an ampersand instead of a second
        // question mark.
        Assert.Equal("http://h/p?z=0&a=1", HttpTools.FormatGetParametersToUrl("http://h/p?z=0", [P("a", "1")], Encoding.UTF8));
    }

    [Fact]
    public void Requests_are_checked_and_shaped()
    {
        Assert.Equal("url", Assert.Throws<ArgumentNullException>(() => HttpTools.CreateRequest("GET", "", null, null, null, null)).ParamName);
        Assert.Equal("requestEncoding", Assert.Throws<ArgumentNullException>(() => HttpTools.CreateRequest("POST", "http://h", null, [P("a", "1")], null, null)).ParamName);
        using var get = HttpTools.CreateRequest("GET", "http://h/x", null, [P("a", "1")], Encoding.UTF8, null);
        Assert.Equal((HttpMethod.Get, "http://h/x?a=1"), (get.Method, get.RequestUri!.ToString()));
        // Unlike the upper-case GET above, this lower-case one to an https address becomes a POST
        // with its parameters in a form body.
        using var post = HttpTools.CreateRequest("get", "https://h/x", [new("Connection", "x"), new("X-A", "1")], [P("a", "1")], Encoding.UTF8, null);
        Assert.Equal(HttpMethod.Post, post.Method);
        Assert.Equal(new Version(1, 0), post.Version);
        Assert.Equal("application/x-www-form-urlencoded; charset=UTF-8", post.Content!.Headers.ContentType!.ToString());
        Assert.True(post.Headers.ConnectionClose);
        Assert.True(post.Headers.Contains("X-A"));
        // A line break inside a header value is refused, since it would otherwise start a second
        // header.
        Assert.Throws<ArgumentException>(() => HttpTools.CreateRequest("GET", "http://h", [new("X-B", "1\r\nX-Evil: 2")], null, null, null));
        Assert.True(HttpTools.CheckValidationResult(System.Net.Security.SslPolicyErrors.None));
        Assert.False(HttpTools.CheckValidationResult(System.Net.Security.SslPolicyErrors.RemoteCertificateNameMismatch));
    }

    [Fact]
    public void Text_exchanges_against_the_double()
    {
        using var h = new Harness();
        h.Server.SetCanned("echo", new Canned(Body: Encoding.UTF8.GetBytes("hello"), Scramble: false));
        Assert.Equal("hello", HttpTools.HttpGet(h.Server.BaseUrl + "echo"));
        Assert.Equal("hello", HttpTools.HttpPost(h.Server.BaseUrl + "echo", "{\"q\":1}"));
        Assert.Equal("{\"q\":1}", Encoding.UTF8.GetString(h.Server.LastRequest("echo")!.Raw));
        h.Server.SetCanned("echo", new Canned(Status: 500, Body: Encoding.UTF8.GetBytes("broken"), Scramble: false));
        // On status 500 this helper returns the error body, ALHttpGet throws, and HttpRequest
        // hands the response to the caller, who disposes it.
        Assert.Equal("broken", HttpTools.ALHttpRequest(h.Server.BaseUrl + "echo", "PUT", "x"));
        Assert.ThrowsAny<HttpRequestException>(() => HttpTools.ALHttpGet(h.Server.BaseUrl + "echo", "a=1"));
        using var response = HttpTools.HttpRequest("POST", h.Server.BaseUrl + "echo", null, [P("a", "1")], Encoding.UTF8, "application/json");
        Assert.Equal(500, (int)response.StatusCode);
    }
}
