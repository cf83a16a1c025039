using Match3.Engine;

namespace Match3.App.Core;

public enum TimerTextMode { NORMAL = 0, UpperLimitDay = 1, UpperLimitMinute = 2 }

public sealed class TimerItem
{
    public int id;
    public float elapsed;
    public double lastRealTime;
    public float duration;
    public int repeat;
    /// <summary>The label the timer shows its time left on; a destroyed one is skipped, the timer keeps running.</summary>
    public CountdownLabel? text;
    public TimerTextMode mode;
    public Action<int>? callback;
    // The pass that started this timer from a callback; it waits for the next pass.
    internal int bornInPass;
}

public sealed class ServerTimeInfo
{
    public DateTime time;
    public bool received;
}

/// <summary>
/// The game's one clock and timer service. Three cached clocks (local, UTC, server Beijing time)
/// start from the time source and move once a second by the real time that passed; timers with ids
/// fire from a once-a-second pass. Real time is the platform's real-time clock since start-up
/// (handed to the host by the back end), so a stalled frame or a pause is caught up in full.
/// </summary>
public sealed class TimeMgr : Component
{
    public const string KeyTimeCheating = "Time_Cheating";

    readonly List<TimerItem> _timers = new();
    int _lastId = 1000;
    int _pass, _runningPass;
    DateTime _utcNow, _localNow;
    readonly ServerTimeInfo _server = new();
    double _lastRealTime;
    bool _secondTimer;
    double _secondTimerMark;

    /// <summary>Whether the game runs in test mode (only then is "Time_Cheating" consulted).</summary>
    static bool TestMode => TestModeSwitch.On;

    public static TimeMgr Instance => GameHost.Current.Singleton(Create);

    static TimeMgr Create()
    {
        var go = GameHost.Current.CreateObject("_TimeMgr");
        go.Persistent = true;
        var mgr = go.AddComponent<TimeMgr>();
        mgr.Init();
        return mgr;
    }

    double RealTime => Host.RealTimeSinceStartup;

    void Init()
    {
        var source = TimeSource.Instance;
        source.LoadOffsets();
        if (FollowDeviceClock())
        {
            _localNow = TimeSource.DeviceClock.GetLocalNow().DateTime;
            _utcNow = TimeSource.DeviceClock.GetUtcNow().UtcDateTime;
        }
        else
        {
            _localNow = source.Now();
            _utcNow = source.UtcNow();
        }
        _server.time = _localNow;
        Log.Info($"本地时间 = {_localNow}");
        _lastRealTime = RealTime;
    }

    bool FollowDeviceClock() => TestMode && !GetTimeCheating();

    public bool GetTimeCheating() => PlayerDataStore.Get(KeyTimeCheating, true);
    public void SetTimeCheating(bool on) => PlayerDataStore.Save(KeyTimeCheating, on);

    public DateTime Now => _localNow;
    public DateTime UtcNow => _utcNow;
    public DateTime GetServerTime() => _server.time;
    public DateTime GetServerTimeUtc() => _server.time.AddHours(-8);
    public bool HasServerTime() => _server.received;
    public int LastTimerId => _lastId;
    public IReadOnlyList<TimerItem> Timers => _timers;

    /// <summary>Starts the once-a-second clock advance. It is driven by the frame loop's real time.</summary>
    public void StartSecondTimer()
    {
        _secondTimer = true;
        _secondTimerMark = RealTime;
    }

    public void StopSecondTimer() => _secondTimer = false;

    protected override void Start() => StartRoutine(TimerRoutine());

    protected override void Update()
    {
        if (!_secondTimer) return;
        if (RealTime - _secondTimerMark >= 1.0)
        {
            _secondTimerMark = RealTime;
            AdvanceClocks();
        }
    }

    protected override void OnApplicationQuit() => StopSecondTimer();

    /// <summary>Adds the real time since the last advance to the three clocks and to every timer.</summary>
    public void AdvanceClocks()
    {
        double now = RealTime;
        double d = now - _lastRealTime;
        _utcNow = _utcNow.AddSeconds(d);
        _localNow = _localNow.AddSeconds(d);
        _server.time = _server.time.AddSeconds(d);
        _lastRealTime = now;
        foreach (var t in _timers)
        {
            t.elapsed += (float)(now - t.lastRealTime);
            t.lastRealTime = now;
        }
    }

    public void SetServerTime(DateTime beijing)
    {
        Log.Info($"本地时间 北京时间 = {beijing}");
        var source = TimeSource.Instance;
        if (FollowDeviceClock())
            source.SetServerUtc(TimeSource.DeviceClock.GetUtcNow().UtcDateTime, true);
        else
        {
            _server.time = beijing;
            source.SetServerUtc(DateTime.SpecifyKind(beijing.AddHours(-8), DateTimeKind.Utc), false);
        }
        _server.received = true;
        _localNow = source.Now();
        _utcNow = source.UtcNow();
        Log.Info($"本地时间 = {_localNow}");
    }

    public int AddTimer(float seconds, Action? action) =>
        StartTimer(seconds, action == null ? null : _ => action(), 1, null, TimerTextMode.NORMAL);

    public int AddCountdown(float seconds, UiText? text, TimerTextMode mode, Action<int>? action) =>
        StartTimer(seconds, action, 1, text, mode);

    /// <summary>
    /// A timer of <paramref name="repeat"/> periods (0 or less: for ever). With a text and an upper-limit mode the
    /// text shows the time left through the kit's one countdown label, which this timer then drives.
    /// </summary>
    public int StartTimer(float seconds, Action<int>? callback, int repeat, UiText? text, TimerTextMode mode)
    {
        var label = text == null || mode == TimerTextMode.NORMAL ? null : text.GameObject.GetOrAddComponent<CountdownLabel>();
        label?.Stop();
        var t = new TimerItem
        {
            id = ++_lastId, duration = seconds, elapsed = 0, callback = callback, repeat = repeat,
            lastRealTime = RealTime, text = label, mode = mode, bornInPass = _runningPass,
        };
        _timers.Add(t);
        WriteCountdown(t);
        return t.id;
    }

    static void WriteCountdown(TimerItem t)
    {
        if (t.text == null || t.text.IsDestroyed) return;
        // Never below zero: a timer that is due but not yet fired shows 00:00, not "--".
        ShowCountdownText(t.text, (int)Math.Max(0f, t.duration - t.elapsed), t.mode);
    }

    public static void ShowCountdownText(CountdownLabel? text, int seconds, TimerTextMode mode)
    {
        if (text == null || mode == TimerTextMode.NORMAL) return;
        text.Show(seconds);
    }

    public TimerItem? GetTimer(int id)
    {
        int i = IndexOf(id);
        return i < 0 ? null : _timers[i];
    }

    public void RemoveTimer(int id)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        _timers.RemoveAt(i);
        // a callback removing a timer at or before the pass's place: the timer after it moved into that place
        if (i <= _at) _at--;
    }

    // a loop, not a predicate: polls look their timers up every few seconds
    int IndexOf(int id)
    {
        for (int i = 0; i < _timers.Count; i++) if (_timers[i].id == id) return i;
        return -1;
    }

    /// <summary>
    /// Starts a running timer's wait over with a new length, keeping its id, action and repeats; false when no
    /// timer has the id. A poll that waits again after each reply re-arms its one timer instead of making one a time.
    /// </summary>
    public bool Restart(int id, float seconds)
    {
        int i = IndexOf(id);
        if (i < 0) return false;
        var t = _timers[i];
        t.duration = seconds;
        t.elapsed = 0;
        t.lastRealTime = RealTime;
        return true;
    }

    public void ClearTimers()
    {
        _timers.Clear();
        // a pass under way goes on from the start of the emptied list
        if (_at >= 0) _at = -1;
    }

    static readonly WaitForSeconds OneSecond = new(1f);

    IEnumerator<object?> TimerRoutine()
    {
        while (true)
        {
            TimerPass();
            yield return OneSecond;
        }
    }

    /// <summary>
    /// One check of every timer; callbacks may add or remove timers. A timer a callback starts waits for
    /// the next pass, so a callback that re-arms a due timer cannot hold the frame while the clock stands.
    /// </summary>
    public void TimerPass()
    {
        int outer = _runningPass;
        _runningPass = ++_pass;
        try { CheckTimers(); }
        finally { _runningPass = outer; }
    }

    // the running pass's place in the list, -1 outside a pass: a removal during the pass keeps it on the next timer
    int _at = -1;

    void CheckTimers()
    {
        int outer = _at;
        try
        {
            for (_at = 0; _at < _timers.Count; _at++)
            {
                var t = _timers[_at];
                if (t.bornInPass == _runningPass) continue;
                WriteCountdown(t);
                if (t.elapsed < t.duration) continue;
                // Fire once and drop whole periods missed while away, so a long absence
                // does not turn into one firing per pass for minutes.
                t.elapsed = t.duration > 0 ? t.elapsed % t.duration : 0f;
                if (t.repeat == 1)
                {
                    _timers.RemoveAt(_at);
                    _at--;
                }
                t.repeat--;
                if (t.callback != null)
                {
                    try { t.callback(t.repeat); }
                    catch (Exception ex) { Log.Exception(ex, $"timer {t.id} callback"); }
                }
            }
        }
        finally { _at = outer; }
    }

    public static DateTime FromUnixSeconds(long s) => TimeCalendar.FromUnixSeconds(s);
    public static TimeSpan GetTimeLeft(DateTime end, DateTime now) => TimeCalendar.GetTimeLeft(end, now);
    public static bool IsLaterDay(DateTime now, DateTime last) => TimeCalendar.IsLaterDay(now, last);
    public static int GetDayOfWeekNumber(DateTime t) => TimeCalendar.GetDayOfWeekNumber(t);
    public static bool IsSameWeek(DateTime week, DateTime t) => TimeCalendar.IsSameWeek(week, t);
    public static DateTime GetWeekStart(DateTime t) => TimeCalendar.GetWeekStart(t);
}
