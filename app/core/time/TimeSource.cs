using Match3.Engine;

namespace Match3.App.Core;

/// <summary>The device's UTC offset recorded once (first start, then first server time) and kept.</summary>
public sealed class InitStartTimeOffset
{
    public DateTimeOffset dateTimeOffset;
    public double Offset;
    public bool server;
}

/// <summary>
/// The clocks the time manager starts from: device UTC corrected by the tamper-resistant clock's
/// offset and by the server offset, and local time as that UTC plus a kept UTC offset, so a change
/// of the device's zone does not move the game's local time. The device clock is injected.
/// </summary>
public sealed class TimeSource : Component
{
    public const string KeyServerOffset = "Server_Time_Offset";
    public const string KeyInitStart = "Data_Init_Start_Time_Offset";

    sealed class ClockHolder { public TimeProvider Provider = new EnvironmentClock(); }

    /// <summary>The platform's wall clock as the environment hands it over, in the device's zone.</summary>
    sealed class EnvironmentClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(AppEnvironment.Current.UtcNow(), DateTimeKind.Utc));
    }

    /// <summary>The device clock of the current host; tests put a fake one here before the first use.</summary>
    public static TimeProvider DeviceClock
    {
        get => HostState.Get<ClockHolder>().Provider;
        set => HostState.Get<ClockHolder>().Provider = value ?? new EnvironmentClock();
    }

    public long timeOffset;
    public long? ntpTimeOffset;
    public long serverTimeOffset;
    public InitStartTimeOffset? Data_Init_Start_Time_Offset;
    bool _deviceTimeMode;

    public static TimeSource Instance => GameHost.Current.Singleton(() =>
    {
        var go = GameHost.Current.CreateObject("SteadyClockSingleton");
        go.Persistent = true;
        return go.AddComponent<TimeSource>();
    });

    public bool DeviceTimeMode => _deviceTimeMode;

    static DateTime DeviceUtc => DeviceClock.GetUtcNow().UtcDateTime;
    static DateTimeOffset DeviceLocal => DeviceClock.GetLocalNow();

    protected override void Awake() => SessionStart();
    protected override void OnApplicationPause(bool paused) { if (paused) SessionEnd(); else SessionStart(); }
    protected override void OnApplicationQuit() => SessionEnd();

    // The tamper-resistant clock exists only on phones; on the desktop the offset stays 0.
    public void SessionStart() { }
    public void SessionEnd() { }

    public void LoadOffsets()
    {
        serverTimeOffset = PlayerDataStore.Get(KeyServerOffset, 0L);
        Data_Init_Start_Time_Offset = PlayerDataStore.Get<InitStartTimeOffset?>(KeyInitStart, null);
        if (Data_Init_Start_Time_Offset == null)
        {
            Data_Init_Start_Time_Offset = NewRecord(false);
            PlayerDataStore.Save(KeyInitStart, Data_Init_Start_Time_Offset);
            var r = Data_Init_Start_Time_Offset;
            Log.Info($"处理夏令时 本地时间 : {r.dateTimeOffset} UTC {r.dateTimeOffset.UtcDateTime}     {r.Offset}");
        }
        Log.Info($"服务器校准时间偏移  {serverTimeOffset}");
    }

    static InitStartTimeOffset NewRecord(bool server)
    {
        var local = DeviceLocal;
        return new InitStartTimeOffset { dateTimeOffset = local, Offset = local.Offset.TotalSeconds, server = server };
    }

    /// <summary>Starts the network-time query; nothing in the game calls this.</summary>
    public void StartNetworkTimeQuery() =>
        NetworkTime.Start(Host, () => DeviceUtc, offset => ntpTimeOffset = offset);

    public DateTime UtcNow()
    {
        if (ntpTimeOffset is long ntp) return DeviceUtc.AddSeconds(-ntp);
        Log.Debug($"校准时间偏移  serverTimeOffset = {serverTimeOffset} timeOffset = {timeOffset}");
        return DeviceUtc.AddSeconds(-(serverTimeOffset + timeOffset));
    }

    public DateTime Now()
    {
        if (ntpTimeOffset is long ntp) return DeviceLocal.DateTime.AddSeconds(-ntp);
        var u = UtcNow();
        double offset = Data_Init_Start_Time_Offset?.Offset ?? DeviceLocal.Offset.TotalSeconds;
        Log.Debug($"处理夏令时 输出本地UTC时间111  : {u}          {offset}");
        var result = DateTime.SpecifyKind(u.AddSeconds(offset), DateTimeKind.Unspecified);
        Log.Debug($"处理夏令时 输出本地UTC时间time : {result}");
        return result;
    }

    public void SetServerUtc(DateTime serverUtc, bool deviceMode)
    {
        _deviceTimeMode = deviceMode;
        if (deviceMode)
        {
            timeOffset = 0;
            serverTimeOffset = 0;
            PlayerDataStore.Save(KeyServerOffset, 0L);
        }
        var cur = UtcNow();
        long s = (long)Math.Abs((serverUtc - cur).TotalSeconds);
        if (s > 0)
        {
            if (serverUtc < cur) serverTimeOffset += s; else serverTimeOffset -= s;
            PlayerDataStore.Save(KeyServerOffset, serverTimeOffset);
        }
        var rec = Data_Init_Start_Time_Offset;
        if (rec == null || !(rec.server && rec.Offset != 0))
        {
            Data_Init_Start_Time_Offset = rec = NewRecord(true);
            PlayerDataStore.Save(KeyInitStart, rec);
            Log.Info($"处理夏令时 服务器 : {rec.dateTimeOffset} UTC {rec.dateTimeOffset.UtcDateTime}     {rec.Offset}");
        }
    }
}
