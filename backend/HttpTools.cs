using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Match3.Engine;

namespace Match3.Backend;

/// <summary>The client's HTTP layer: scrambled MessagePack posts and the two archive transfers.</summary>
public static class HttpTools
{
    // One client for the process so connections are reused. Its own time-out stays infinite: a shared
    // HttpClient refuses a new Timeout after its first request, so each exchange gets its own token instead.
    static readonly HttpClient client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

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
                KorvaneSdk.Log("### Network is disable:" + Describe(failure.InnerException ?? failure));
                return null;
            }
            var reply = exchange.Result;
            if (reply == null) return null;
            try { return Wire.Read<T>(Encode(reply, key)); }
            catch (Exception ex)
            {
                KorvaneSdk.Log("### Network is disable:" + Describe(ex));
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
            using var response = await client.PostAsync(url, content, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            return await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException ex) when (cts.IsCancellationRequested)
        {
            throw new TimeoutException($"no reply within {timeoutSeconds} s", ex);
        }
    }

    static string Describe(Exception ex) => ex.GetType().Name + ": " + ex.Message + "\n" + ex.StackTrace;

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
            using var cts = new CancellationTokenSource(30000);
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
            KorvaneSdk.Log("### UploadArchive start send request...");
            using var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            KorvaneSdk.Log("### UploadArchive start parse response...");
            if (!response.IsSuccessStatusCode) throw new HttpRequestException($"status {(int)response.StatusCode}", null, response.StatusCode);
            using var reader = new StreamReader(response.Content.ReadAsStream(cts.Token), Encoding.UTF8);
            return reader.ReadLine();
        }
        catch (Exception ex)
        {
            KorvaneSdk.Log("### UploadArchive error..." + Describe(ex));
            return "";
        }
        finally
        {
            KorvaneSdk.Log("### UploadArchive close steam...");
        }
    }

    /// <summary>Posts the JSON request of the archive download; an error status is returned like a success.</summary>
    public static HttpResponseMessage Download_Archive(string url, IReadOnlyList<KeyValuePair<string, string?>> param, CancellationToken token)
    {
        var body = FormatPostParameters(param);
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        return client.Send(request, HttpCompletionOption.ResponseHeadersRead, token);
    }

    /// <summary>
    /// A JSON object of the pairs in order, written by a JSON writer so quotes and control characters are escaped.
    /// The logged copy hides the user id.
    /// </summary>
    public static byte[] FormatPostParameters(IReadOnlyList<KeyValuePair<string, string?>> param)
    {
        var opts = new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, opts))
        {
            w.WriteStartObject();
            foreach (var (k, v) in param)
            {
                if (v == null) throw new ArgumentNullException(k, $"{k} is required in the request");
                w.WriteString(k, v);
            }
            w.WriteEndObject();
        }
        var shown = string.Join(",", param.Select(p => "\"" + p.Key + "\":\"" + (p.Key == "userId" ? KorvaneSdk.Mask(p.Value) : p.Value) + "\""));
        KorvaneSdk.Log("### sendContext:{" + shown + "}");
        return ms.ToArray();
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
