namespace Match3.App.Core;

/// <summary>What the game reads the time from: the device's local and UTC time as corrected at start-up, and the server's.</summary>
public interface IGameClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
    /// <summary>The server's time in UTC (its Beijing time less eight hours; the local time until a reply came).</summary>
    DateTime ServerUtcNow { get; }
}

/// <summary>The game's own clock: <see cref="TimeMgr"/>'s, moved once a second by the platform's real time.</summary>
public sealed class TimeMgrClock : IGameClock
{
    public DateTime Now => TimeMgr.Instance.Now;
    public DateTime UtcNow => TimeMgr.Instance.UtcNow;
    public DateTime ServerUtcNow => TimeMgr.Instance.GetServerTimeUtc();
}
