using Match3.Engine;

namespace Match3.Backend;

/// <summary>
/// The client's settings. Kept by reference after <see cref="KorvaneSdk.Init"/>: later changes are seen by later requests.
/// </summary>
public sealed class SdkConfig
{
    public const string SdkVersion = "2.4.0";

    /// <summary>The backend double that tests and a developer run by hand listen here (plain http on loopback only).</summary>
    public const string TestHostName = "127.0.0.1";
    public const int TestPort = 8787;
    /// <summary>The shipped backend; a placeholder until the service exists, so nothing answers and the game stays offline.</summary>
    public const string LiveHostName = "backend.korvane.invalid";
    public const int LivePort = 443;

    /// <summary>
    /// XOR key of every scrambled body. This is framing, not security: anyone can undo it. Confidentiality and
    /// integrity come from https alone. The double applies the same byte.
    /// </summary>
    public const byte DefaultScrambleKey = 0x5A;

    public string? hostName { get; set; }
    public int port { get; set; }
    public string? requestUrl { get; set; }
    /// <summary>https unless a test setting asks for http; a shipped build must never talk in clear.</summary>
    public string requestProtocol { get; set; } = "https://";
    public int requestTimeOutSecond { get; set; } = 15;
    public string? projectId { get; set; } = "";
    public string? version { get; set; } = "";
    public string? resVersion { get; set; } = "";
    public int platformId { get; set; }
    public int channelId { get; set; }
    public string? userCategory { get; set; }
    public string? country { get; set; } = "";
    public string? origin { get; set; } = "";
    public string? campaign { get; set; } = "";
    public string? language { get; set; } = "";
    public string? baseLabel { get; set; } = "";

    public byte scrambleKey { get; set; } = DefaultScrambleKey;
    /// <summary>Whole-exchange time-out of the archive download, which streams to a file.</summary>
    public int archiveTimeOutSecond { get; set; } = 60;
    /// <summary>Where completions run: the game's main-thread queue. Without one they complete on a pool thread.</summary>
    public MainThreadDispatcher? mainThread { get; set; }

    public SdkConfig() { }

    /// <summary>Settings that point at the local backend double.</summary>
    public static SdkConfig ForTest(string projectId, int port = TestPort)
    {
        var c = new SdkConfig { hostName = TestHostName, port = port, projectId = projectId };
        c.InitHttpsProtocol(false);
        return c;
    }

    static int _liveNoted;
    /// <summary>Settings of the shipped backend (https).</summary>
    public static SdkConfig ForLive(string projectId)
    {
        if (Interlocked.Exchange(ref _liveNoted, 1) == 0)
            Match3.Engine.Log.Info("live backend address is a placeholder: no service answers it yet");
        var c = new SdkConfig { hostName = LiveHostName, port = LivePort, projectId = projectId };
        c.InitHttpsProtocol(true);
        return c;
    }

    public void RefreshRequestUrl() => requestUrl = requestProtocol + hostName + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/korvaneServer/";

    public void InitHttpsProtocol(bool isHttps)
    {
        requestProtocol = isHttps ? "https://" : "http://";
        RefreshRequestUrl();
    }

    public void ResetHttpRequestTimeOutSecond() => requestTimeOutSecond = 15;

    public string getBaseData() =>
        "{\"version\":\"" + version + "\",\"platform\":" + platformId.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + ",\"userCategory\":\"" + userCategory + "\",\"country\":\"" + country + "\",\"origin\":\"" + origin
        + "\",\"campaign\":\"" + campaign + "\"}";

    public void PrintInfo()
    {
        KorvaneSdk.Log("### SdkVersion:" + SdkVersion);
        KorvaneSdk.Log("### Request url:" + requestUrl);
        KorvaneSdk.Log("### Project id:" + projectId);
        KorvaneSdk.Log("### Game version:" + version);
        KorvaneSdk.Log("### Language:" + language);
        KorvaneSdk.Log("### Res version:" + resVersion);
        KorvaneSdk.Log("### PlatformID:" + platformId + ";ChannelID:" + channelId + ";UserCategory:" + userCategory);
    }
}
