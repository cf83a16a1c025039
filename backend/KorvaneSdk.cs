using System.Collections.Immutable;

namespace Match3.Backend;

public delegate void LogEventHandle(string logStr);

/// <summary>
/// The game's only way to the backend. Every operation returns at once; its task completes with the reply record,
/// with null when there is no usable reply, or with an error when the request could not be written.
/// Completions run on <see cref="SdkConfig.mainThread"/> when one is set.
/// </summary>
public static partial class KorvaneSdk
{
    const string NotInitLine = "### SDK is not init.Please call KorvaneSdk.init() when launch application";

    static volatile SdkConfig? _processConfig;
    static volatile bool _processInit;

    /// <summary>
    /// The installed settings belong to the game host of the calling thread when there is one, so two games
    /// (two test hosts) in one process never share or overwrite each other's backend. Without a host, one process-wide slot.
    /// </summary>
    sealed class HostSlot { public volatile SdkConfig? config; public volatile bool isInitialize; }

    static HostSlot? Slot => Match3.Engine.GameHost.HasCurrent ? Match3.Engine.GameHost.Current.Singleton(() => new HostSlot()) : null;

    static SdkConfig? config
    {
        get => Slot is { } s ? s.config : _processConfig;
        set { if (Slot is { } s) s.config = value; else _processConfig = value; }
    }

    static bool isInitialize
    {
        get => Slot is { } s ? s.isInitialize : _processInit;
        set { if (Slot is { } s) s.isInitialize = value; else _processInit = value; }
    }
    static volatile bool isLogPrint = true;
    static ImmutableArray<LogEventHandle> _handlers = ImmutableArray<LogEventHandle>.Empty;

    public static void Init(SdkConfig? sdkConfig)
    {
        if (sdkConfig == null)
        {
            Log("### SDK config is null.Please set the config first.");
            return;
        }
        config = sdkConfig;
        sdkConfig.baseLabel = sdkConfig.getBaseData();
        sdkConfig.RefreshRequestUrl();
        InitDataStructureReceiver();
        isInitialize = true;
        sdkConfig.PrintInfo();
    }

    public static bool IsInit() => isInitialize;
    public static SdkConfig? GetSDKConfig() => config;

    public static void refreshSdkConfig()
    {
        var c = config;
        if (c != null) c.baseLabel = c.getBaseData();
    }

    public static void SetLogStatus(bool isOn) => isLogPrint = isOn;
    public static bool IsLogOn => isLogPrint;

    public static void RegisterLogEventHandleFunc(LogEventHandle callback) => OnLogEvent += callback;

    /// <summary>Handlers of every line logged while logging is on; they may be called on any thread.</summary>
    public static event LogEventHandle OnLogEvent
    {
        add => ImmutableInterlocked.Update(ref _handlers, list => list.Add(value));
        remove => ImmutableInterlocked.Update(ref _handlers, list =>
        {
            int i = list.LastIndexOf(value);
            return i < 0 ? list : list.RemoveAt(i);
        });
    }

    /// <summary>One client line: to the game's log, then to every handler in the order added.</summary>
    public static void Log(string content)
    {
        if (!isLogPrint) return;
        Match3.Engine.Log.Info(content);
        foreach (var h in _handlers) h(content);
    }

    /// <summary>Ids and codes stand in log lines only in this form.</summary>
    public static string Mask(string? secret) => string.IsNullOrEmpty(secret) ? "(empty)" : "(hidden, " + secret.Length + " chars)";

    /// <summary>Forgets the installed settings; tests use it to start from an uninitialised client.</summary>
    internal static void ResetForTests()
    {
        config = null;
        isInitialize = false;
        isLogPrint = true;
        _handlers = ImmutableArray<LogEventHandle>.Empty;
    }

    // ---- the common operation pattern ----

    static bool Empty(string? s) => string.IsNullOrEmpty(s);

    static Task<T?> Refuse<T>(string line) where T : class
    {
        Log(line);
        return Task.FromResult<T?>(null);
    }

    /// <summary>A request whose body cannot be written, so the operation fails only where writing would.</summary>
    sealed class Unwritable(Exception error) : ICustomSerialize
    {
        public void Serialize(ref MessagePack.MessagePackWriter writer) => throw error;
    }

    /// <summary>Not-initialised check, address, body, scrambled post. A body that cannot be written fails the task.</summary>
    static Task<TRes?> Send<TRes>(string path, ICustomSerialize request) where TRes : class, ICustomDeserialize, new()
    {
        var c = config;
        if (!isInitialize || c == null)
        {
            Log(NotInitLine);
            return Task.FromResult<TRes?>(null);
        }
        byte[] body;
        try { body = Wire.Write(request); }
        catch (Exception ex) { return Task.FromException<TRes?>(ex); }
        return HttpTools.SendPost<TRes>(c.requestUrl + path, body);
    }
}
