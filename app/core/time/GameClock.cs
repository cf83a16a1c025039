namespace Match3.App;

/// <summary>The game's one clock as services read it: local and UTC time, tamper-corrected, moving once a second.</summary>
public interface IGameClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

/// <summary>The time manager's clocks.</summary>
public sealed class TimeMgrClock : IGameClock
{
    public DateTime Now => TimeMgr.Instance.Now;
    public DateTime UtcNow => TimeMgr.Instance.UtcNow;
}
