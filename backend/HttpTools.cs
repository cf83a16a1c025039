using System.Net;
using System.Net.Sockets;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Web;
using Match3.Engine;

namespace Match3.Backend;

/// <summary>The client's HTTP layer: scrambled MessagePack posts and the two archive transfers.</summary>
public static class HttpTools
{
    // One client for the process so connections are reused. Its own time-out stays infinite: a shared
    // HttpClient refuses a new Timeout after its first request, so each exchange gets its own token instead.
    // Redirects are never followed: a 307 would re-post the login (user id included) to wherever it points, and a
    // download would take an archive from a foreign host. A refused one is logged and read as no reply.
    // A ".invalid" host (the shipped backend's placeholder) is refused before the handler asks any resolver.
    static readonly HttpClient client = new(new ReservedHostRefusal
    {
        InnerHandler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false,
            MaxResponseHeadersLength = 64,
        },
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    static long _refusedReserved;

    /// <summary>Requests answered as unreachable because their host is a reserved ".invalid" name.</summary>
    public static long RefusedReservedHosts => Interlocked.Read(ref _refusedReserved);

    internal static void CountRefusedReserved() => Interlocked.Increment(ref _refusedReserved);

    /// <summary>
    /// Whether a host is a reserved name that never resolves (".invalid" and names under it): asking a resolver
    /// for it only sends a query out of the machine for an answer known beforehand.
    /// </summary>
    public static bool IsReservedUnreachable(string? host)
    {
        if (string.IsNullOrEmpty(host)) return false;
        var h = host.TrimEnd('.');
        return h.Equals("invalid", StringComparison.OrdinalIgnoreCase) || h.EndsWith(".invalid", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The longest reply body read into memory; the largest real reply (a full launch) is far below it.</summary>
    public const int MaxReplyBytes = 4 << 20;

    /// <summary>The longest archive a download writes to disk.</summary>
    public const long MaxArchiveBytes = 16L << 20;

    static volatile int _timeoutSeconds = 15;

    public static int RequestTimeoutSeconds => _timeoutSeconds;

    /// <summary>The time-out of every exchange started from now on.</summary>
    public static void SetRequestTimeout(int second) => _timeoutSeconds = second;

    /// <summary>XOR with the configured key byte; applying it twice gives the input back. The input is not changed.</summary>
    public static byte[] Encode(byte[] data) => Encode(data, KorvaneSdk.GetSDKConfig()?.scrambleKey ?? SdkConfig.DefaultScrambleKey);

    public static byte[] Encode(byte[] data, byte key)
    {
        var result = new byte[data.Length];
        for (int i = 0; i < data.Length; i++) result[i] = (byte)(data[i] ^ key);
        return result;
    }

    /// <summary>
    /// Posts the scrambled body and reads the reply into T. Null when the client is not initialised, the status is not
    /// 2xx, or the exchange or the reading fails; never an error.
    /// </summary>
    public static Task<T?> SendPost<T>(string url, byte[] bytes) where T : class, ICustomDeserialize, new()
    {
        var cfg = KorvaneSdk.GetSDKConfig();
        if (!KorvaneSdk.IsInit() || cfg == null)
        {
            KorvaneSdk.Log("### SDK is not init.Please call KorvaneSdk.init() when launch application");
            return Task.FromResult<T?>(null);
        }
        byte key = cfg.scrambleKey;
        var dispatcher = cfg.mainThread;
        var scrambled = Encode(bytes, key);
        SetRequestTimeout(cfg.requestTimeOutSecond >= 1 ? cfg.requestTimeOutSecond : 15);
        int timeout = _timeoutSeconds;
        var exchange = Exchange(url, scrambled, timeout);
        return Deliver(dispatcher, exchange, () =>
        {
            if (exchange.Exception is { } failure)
            {
                LogFailure("### Network is disable:", failure.InnerException ?? failure);
                return null;
            }
            var reply = exchange.Result;
            if (reply == null) return null;
            try { return Wire.Read<T>(Encode(reply, key)); }
            catch (Exception ex)
            {
                LogFailure("### Network is disable:", ex);
                return (T?)null;
            }
        });
    }

    static async Task<byte[]?> Exchange(string url, byte[] scrambled, int timeoutSeconds)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        using var content = new ByteArrayContent(scrambled);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-msgpack");
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) { RefuseRedirect(response); return null; }
            return await ReadCapped(response.Content, MaxReplyBytes, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException ex) when (cts.IsCancellationRequested)
        {
            throw new TimeoutException($"no reply within {timeoutSeconds} s", ex);
        }
    }

    /// <summary>Logs a redirect the client did not follow (status 3xx with a place to go).</summary>
    internal static bool RefuseRedirect(HttpResponseMessage response)
    {
        int status = (int)response.StatusCode;
        if (status is < 300 or > 399) return false;
        var to = response.Headers.Location;
        var from = response.RequestMessage?.RequestUri;
        string where = to == null ? "nowhere" : to.IsAbsoluteUri ? to.GetLeftPart(UriPartial.Authority) : "a path of the same host";
        // Said whatever the log switch: a backend that redirects is misconfigured or taken over.
        Match3.Engine.Log.Warn($"### redirect refused: {status} from {from?.GetLeftPart(UriPartial.Authority) ?? "?"} to {where}");
        return true;
    }

    /// <summary>
    /// The body of a reply, read within the caller's token; a body longer than <paramref name="cap"/> is an error
    /// before it is held, whatever its announced length says.
    /// </summary>
    internal static async Task<byte[]> ReadCapped(HttpContent content, int cap, CancellationToken token)
    {
        if (content.Headers.ContentLength is long announced && announced > cap) throw new ReplyTooLongException(cap);
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buf = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buf, token).ConfigureAwait(false)) > 0)
        {
            if (ms.Length + n > cap) throw new ReplyTooLongException(cap);
            ms.Write(buf, 0, n);
        }
        return ms.ToArray();
    }

    /// <summary>The same read for a caller on a pool thread that cannot await.</summary>
    internal static byte[] ReadCappedBlocking(HttpContent content, int cap, CancellationToken token) =>
        ReadCapped(content, cap, token).GetAwaiter().GetResult();

    static string Describe(Exception ex) => ex.GetType().Name + ": " + ex.Message + "\n" + ex.StackTrace;

    // A stack trace is costly to write out the first time (25 ms on the frame thread for a refused
    // login): only when the SDK's log is on, which is the only place it goes.
    static void LogFailure(string what, Exception ex)
    {
        if (KorvaneSdk.IsLogOn) KorvaneSdk.Log(what + Describe(ex));
    }

    /// <summary>
    /// When the work ends, runs the last step where the caller lives (the main-thread queue when there is one, else the
    /// pool thread) and completes the returned task there. The task exists before the work can end, so an awaiting
    /// caller always resumes inside that step.
    /// </summary>
    internal static Task<T> Deliver<T>(MainThreadDispatcher? dispatcher, Task work, Func<T> step)
    {
        var tcs = new TaskCompletionSource<T>();
        work.ContinueWith(_ =>
        {
            if (dispatcher == null) Complete();
            else dispatcher.Enqueue(Complete);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return tcs.Task;

        void Complete()
        {
            try { tcs.SetResult(step()); }
            catch (Exception ex) { tcs.SetException(ex); }
        }
    }

    // ---- archive transfer (blocking; called on a pool thread) ----

    /// <summary>
    /// Refuses text that would break out of a multipart header or field: a double quote, CR or LF.
    /// </summary>
    static void CheckFormText(string? value, string name, bool header)
    {
        if (value == null) return;
        if (value.Contains('\r') || value.Contains('\n') || (header && value.Contains('"')))
            throw new ArgumentException($"{name} holds a character that cannot be sent in a form", name);
    }

    /// <summary>Sends the archive as a multipart form; the first line of the reply, null for an empty body, "" on failure.</summary>
    public static string? Upload_Request(string url, string filePath, string fileName, string? userId, string? projectId, string? uploadCode)
    {
        CheckFormText(fileName, "fileName", header: true);
        CheckFormText(userId, "userId", header: false);
        CheckFormText(projectId, "projectId", header: false);
        CheckFormText(uploadCode, "uploadCode", header: false);
        KorvaneSdk.Log("### UploadArchive start reading archive file...");
        using var file = new FileStream(filePath + fileName, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            string boundary = DateTime.Now.Ticks.ToString("x");
            using var content = new ArchiveFormContent(file, boundary, fileName, userId ?? "", projectId ?? "", uploadCode ?? "");
            // The request's own time-out covers the send and every read of the reply.
            using var cts = new CancellationTokenSource(UploadTimeout);
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
            KorvaneSdk.Log("### UploadArchive start send request...");
            using var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            KorvaneSdk.Log("### UploadArchive start parse response...");
            if (!response.IsSuccessStatusCode)
            {
                RefuseRedirect(response);
                throw new HttpRequestException($"status {(int)response.StatusCode}", null, response.StatusCode);
            }
            var reply = ReadCappedBlocking(response.Content, MaxUploadReplyBytes, cts.Token);
            return FirstLine(reply);
        }
        catch (Exception ex)
        {
            LogFailure("### UploadArchive error...", ex);
            return "";
        }
        finally
        {
            KorvaneSdk.Log("### UploadArchive close steam...");
        }
    }

    /// <summary>The time-out of an archive upload, its send and its reply together; tests shorten it.</summary>
    internal static TimeSpan UploadTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The upload reply is one short line ("200#code"); anything longer is no reply of this backend.</summary>
    public const int MaxUploadReplyBytes = 4096;

    /// <summary>The first line of a reply (without its line end), null for an empty body.</summary>
    internal static string? FirstLine(byte[] reply)
    {
        if (reply.Length == 0) return null;
        int end = Array.IndexOf(reply, (byte)'\n');
        var text = Encoding.UTF8.GetString(reply, 0, end < 0 ? reply.Length : end);
        return text.TrimEnd('\r');
    }

    /// <summary>Posts the JSON request of the archive download; an error status is returned like a success.</summary>
    public static HttpResponseMessage Download_Archive(string url, IReadOnlyList<KeyValuePair<string, string?>> param, CancellationToken token)
    {
        var body = FormatPostParameters(param, Encoding.UTF8, "application/json");
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        return client.Send(request, HttpCompletionOption.ResponseHeadersRead, token);
    }

    /// <summary>
    /// The body text of a form or JSON post, encoded with <paramref name="dataEncoding"/>. JSON is written by a JSON
    /// writer, so quotes and control characters are escaped; a value that begins with "{" is embedded as an object only
    /// when it is valid JSON. Form keys and values are both URL-encoded. The logged copy hides the user id.
    /// </summary>
    public static byte[] FormatPostParameters(IEnumerable<KeyValuePair<string, string?>> parameters, Encoding dataEncoding, string? contentType)
    {
        var pairs = parameters.ToList();
        var text = FormatText(pairs, dataEncoding, contentType);
        var shown = FormatText(pairs.Select(p => IsSecretKey(p.Key) ? new KeyValuePair<string, string?>(p.Key, KorvaneSdk.Mask(p.Value)) : p).ToList(), dataEncoding, contentType);
        KorvaneSdk.Log("### sendContext:" + shown);
        return dataEncoding.GetBytes(text);
    }

    static string FormatText(List<KeyValuePair<string, string?>> pairs, Encoding dataEncoding, string? contentType)
    {
        if (!string.Equals(contentType?.Trim(), "application/json", StringComparison.OrdinalIgnoreCase))
            return string.Join("&", pairs.Select(p => WebUtility.UrlEncode(p.Key) + "=" + HttpUtility.UrlEncode(p.Value ?? "", dataEncoding)));
        var opts = new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, opts))
        {
            w.WriteStartObject();
            foreach (var (k, v) in pairs)
            {
                if (v == null) throw new ArgumentNullException(k, $"{k} is required in the request");
                if (v.StartsWith('{') && IsJsonObject(v)) { w.WritePropertyName(k); w.WriteRawValue(v); }
                else w.WriteString(k, v);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    static bool IsSecretKey(string key) => key.Equals("userId", StringComparison.OrdinalIgnoreCase)
        || key.Contains("token", StringComparison.OrdinalIgnoreCase) || key.Contains("code", StringComparison.OrdinalIgnoreCase);

    static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    // ---- general-purpose helpers (blocking; no operation uses them) ----

    /// <summary>The address with the pairs appended as URL-encoded key=value, after "?" or "&amp;".</summary>
    public static string FormatGetParametersToUrl(string url, IEnumerable<KeyValuePair<string, string?>> parameters, Encoding paraEncoding)
    {
        var query = string.Join("&", parameters.Select(p => HttpUtility.UrlEncode(p.Key, paraEncoding) + "=" + HttpUtility.UrlEncode(p.Value ?? "", paraEncoding)));
        return url + (url.Contains('?') ? "&" : "?") + query;
    }

    /// <summary>Only a certificate that passed the platform's own checks (chain, host name, validity) is accepted.</summary>
    public static bool CheckValidationResult(System.Net.Security.SslPolicyErrors errors) => errors == System.Net.Security.SslPolicyErrors.None;

    /// <summary>Applies headers by lower-cased key: connection (closes after the reply), content-type, transfer-encoding, else added as given.</summary>
    public static void FormatRequestHeaders(IEnumerable<KeyValuePair<string, string>> headers, HttpRequestMessage request)
    {
        foreach (var (key, value) in headers)
        {
            CheckFormText(value, key, header: false);
            switch (key.ToLowerInvariant())
            {
                case "connection": request.Headers.ConnectionClose = true; break;
                case "content-type":
                    if (request.Content != null) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                    break;
                case "transfer-encoding": request.Headers.TransferEncoding.ParseAdd(value); break;
                default: request.Headers.TryAddWithoutValidation(key, value); break;
            }
        }
    }

    /// <summary>A GET ("GET") with the parameters in the address, or a POST of the formatted parameters.</summary>
    public static HttpRequestMessage CreateRequest(string getOrPost, string url, IEnumerable<KeyValuePair<string, string>>? headers,
        IReadOnlyCollection<KeyValuePair<string, string?>>? parameters, Encoding? paraEncoding, string? contentType)
    {
        if (string.IsNullOrEmpty(url)) throw new ArgumentNullException(nameof(url));
        if (parameters is { Count: > 0 } && paraEncoding == null) throw new ArgumentNullException("requestEncoding");
        bool get = getOrPost == "GET";
        var address = get && parameters is { Count: > 0 } ? FormatGetParametersToUrl(url, parameters, paraEncoding!) : url;
        var request = new HttpRequestMessage(get ? HttpMethod.Get : HttpMethod.Post, address);
        if (url.StartsWith("https", StringComparison.OrdinalIgnoreCase)) request.Version = HttpVersion.Version10;
        request.Headers.ExpectContinue = false;
        if (!get)
        {
            var body = parameters is { Count: > 0 } ? FormatPostParameters(parameters, paraEncoding!, contentType) : [];
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType ?? "application/x-www-form-urlencoded;charset=UTF-8");
        }
        if (headers != null) FormatRequestHeaders(headers, request);
        return request;
    }

    /// <summary>Sends the request and returns the response, an error status included.</summary>
    public static HttpResponseMessage HttpRequest(string getOrPost, string url, IEnumerable<KeyValuePair<string, string>>? headers,
        IReadOnlyCollection<KeyValuePair<string, string?>>? parameters, Encoding? dataEncoding, string? contentType)
    {
        using var request = CreateRequest(getOrPost, url, headers, parameters, dataEncoding, contentType);
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, _timeoutSeconds)));
        // A buffered send: the client's buffer limit caps the body.
        var response = client.Send(request, cts.Token);
        RefuseRedirect(response);
        return response;
    }

    /// <summary>The reply body of a JSON GET as text; failures go to the caller.</summary>
    public static string HttpGet(string Url) => TextExchange(HttpMethod.Get, Url, null, throwOnFailure: true);

    public static string ALHttpGet(string url, string postVars) => HttpGet(url + "?" + postVars);

    /// <summary>A JSON POST of the text; on failure the error reply's body, or the failure's description.</summary>
    public static string HttpPost(string Url, string postDataStr) => TextExchange(HttpMethod.Post, Url, postDataStr, throwOnFailure: false);

    public static string ALHttpRequest(string url, string verb, string postDataStr) => TextExchange(new HttpMethod(verb), url, postDataStr, throwOnFailure: false);

    static string TextExchange(HttpMethod method, string url, string? body, bool throwOnFailure)
    {
        using var request = new HttpRequestMessage(method, url);
        request.Headers.Accept.ParseAdd("application/json; charset=UTF-8");
        if (body != null)
        {
            request.Content = new ByteArrayContent(new UTF8Encoding(false).GetBytes(body));
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json; charset=UTF-8");
        }
        else if (method == HttpMethod.Get)
        {
            request.Content = new ByteArrayContent([]);
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json; charset=UTF-8");
        }
        try
        {
            using var cts = new CancellationTokenSource(body != null ? 600000 : Math.Max(1, _timeoutSeconds) * 1000);
            using var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            RefuseRedirect(response);
            var text = Encoding.UTF8.GetString(ReadCappedBlocking(response.Content, MaxReplyBytes, cts.Token));
            if (!response.IsSuccessStatusCode && throwOnFailure) throw new HttpRequestException($"status {(int)response.StatusCode}", null, response.StatusCode);
            return text;
        }
        catch (Exception ex) when (!throwOnFailure)
        {
            return ex.ToString();
        }
    }

    /// <summary>The archive form: the file part first, then userId, projectId and uploadCode, streamed with an exact length.</summary>
    sealed class ArchiveFormContent : HttpContent
    {
        readonly Stream _file;
        readonly byte[] _head, _fields, _tail;

        public ArchiveFormContent(Stream file, string boundary, string fileName, string userId, string projectId, string uploadCode)
        {
            _file = file;
            _head = Encoding.UTF8.GetBytes("--" + boundary + "\r\nContent-Disposition: form-data; name=\"file\"; filename=\"" + fileName + "\"\r\n\r\n");
            var sb = new StringBuilder();
            foreach (var (name, value) in new[] { ("userId", userId), ("projectId", projectId), ("uploadCode", uploadCode) })
                sb.Append("\r\n--").Append(boundary).Append("\r\nContent-Disposition: form-data; name=\"").Append(name).Append("\"\r\n\r\n").Append(value);
            _fields = Encoding.UTF8.GetBytes(sb.ToString());
            _tail = Encoding.UTF8.GetBytes("\r\n--" + boundary + "--");
            Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/form-data; boundary=" + boundary);
        }

        protected override bool TryComputeLength(out long length)
        {
            length = _head.Length + _file.Length + _fields.Length + _tail.Length;
            return true;
        }

        protected override void SerializeToStream(Stream stream, TransportContext? context, CancellationToken cancellationToken)
        {
            stream.Write(_head);
            var buf = new byte[4096];
            int n;
            while ((n = _file.Read(buf, 0, buf.Length)) > 0) stream.Write(buf, 0, n);
            stream.Write(_fields);
            stream.Write(_tail);
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
        {
            await stream.WriteAsync(_head, cancellationToken).ConfigureAwait(false);
            var buf = new byte[4096];
            int n;
            while ((n = await _file.ReadAsync(buf, cancellationToken).ConfigureAwait(false)) > 0)
                await stream.WriteAsync(buf.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
            await stream.WriteAsync(_fields, cancellationToken).ConfigureAwait(false);
            await stream.WriteAsync(_tail, cancellationToken).ConfigureAwait(false);
        }
    }
}

/// <summary>A reply longer than the client reads: refused, never allocated.</summary>
public sealed class ReplyTooLongException(long cap) : IOException($"reply longer than {cap} bytes");

/// <summary>
/// Answers a request to a reserved ".invalid" host as unreachable at once, before the inner handler resolves the
/// name or opens a connection (or asks a proxy); every other request goes on unchanged.
/// </summary>
internal sealed class ReservedHostRefusal : DelegatingHandler
{
    static HttpRequestException Refusal(HttpRequestMessage request)
    {
        HttpTools.CountRefusedReserved();
        return new HttpRequestException(HttpRequestError.NameResolutionError,
            "host " + request.RequestUri?.Host + " is a reserved name that never resolves", new SocketException((int)SocketError.HostNotFound));
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token) =>
        HttpTools.IsReservedUnreachable(request.RequestUri?.Host) ? Task.FromException<HttpResponseMessage>(Refusal(request)) : base.SendAsync(request, token);

    protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken token) =>
        HttpTools.IsReservedUnreachable(request.RequestUri?.Host) ? throw Refusal(request) : base.Send(request, token);
}
