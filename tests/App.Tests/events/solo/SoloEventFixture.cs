using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// A run with the shipped sheets and gifts whose game clock starts at a chosen moment (zone UTC, so
/// local and UTC agree) and is moved by hand: real time is advanced and the time manager's pass runs,
/// as its one-second tick does.
/// </summary>
public sealed class SoloRun : IDisposable
{
    public readonly EconomyRun E;
    double _real;

    public SoloRun(DateTime start, int levels = 30, IPreferences? prefs = null)
    {
        E = new EconomyRun(levels, prefs, new ManualClock(start));
        _real = E.Host.RealTimeSinceStartup;
        E.Host.RealTimeSource = () => _real;
        _ = TimeMgr.Instance;
    }

    public T Get<T>() where T : class => E.Get<T>();
    public DateTime Now => TimeMgr.Instance.Now;

    /// <summary>Moves the game clock on and fires what is due, as the one-second tick does.</summary>
    public void Advance(double seconds)
    {
        _real += seconds;
        TimeMgr.Instance.AdvanceClocks();
        TimeMgr.Instance.TimerPass();
    }

    /// <summary>The device's own clock is moved (by the player); the game clock must not follow.</summary>
    public void MoveDeviceClock(TimeSpan by) => E.Clock.Utc += by;

    public int TimersNamed(Func<TimerItem, bool> which) => TimeMgr.Instance.Timers.Count(which);

    public List<string> Listen(string message)
    {
        var seen = new List<string>();
        MessageCenter.AddMsgListener(message, _ => seen.Add(message));
        return seen;
    }

    public void Dispose() => E.Dispose();
}

/// <summary>Records what the solo events hand to the reward forms ("form gift placement") and closes each at once.</summary>
public static class SoloRewards
{
    public static List<string> Record()
    {
        var shown = new List<string>();
        TestRewardShows.On().Named = (form, gift, place, after) => { shown.Add(form + " " + gift + " " + place); after?.Invoke(); };
        return shown;
    }
}
