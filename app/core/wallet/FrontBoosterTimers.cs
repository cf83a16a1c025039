namespace Match3.App.Core;

/// <summary>
/// Seconds left of the unlimited pre-level boosters, and a refresh of their buttons when a period
/// that was running at start-up ends. The end times live in the archive.
/// </summary>
public sealed class FrontBoosterTimers
{
    public const string Key1 = "DataLevelFrontUnlimited1";
    public const string Key2 = "DataLevelFrontUnlimited2";
    public const string Key3 = "DataLevelFrontUnlimited3";
    static readonly string[] Keys = { Key1, Key2, Key3 };
    static readonly WalletItemType[] Counts = { WalletItemType.BOMB, WalletItemType.CUBE, WalletItemType.PLANES };
    static readonly string[] CountMessages =
    {
        MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_1, MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_2, MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_3,
    };

    readonly DateTime[] _ends = new DateTime[3];
    readonly int[] _timerIds = new int[3];

    public DateTime GetEnd(int booster) => _ends[booster - 1];
    public int GetTimerId(int booster) => _timerIds[booster - 1];

    public void Init()
    {
        var tm = TimeMgr.Instance;
        for (int i = 0; i < 3; i++)
        {
            _ends[i] = PlayerDataStore.Get(Keys[i], DateTime.MinValue);
            _timerIds[i] = 0;
            var left = TimeMgr.GetTimeLeft(_ends[i], Ports.Clock.Now);
            if (left.TotalSeconds > 0)
            {
                int b = i + 1;
                _timerIds[i] = tm.AddTimer((float)left.TotalSeconds, () => OnExpired(b));
            }
        }
    }

    public void OnExpired1() => OnExpired(1);
    public void OnExpired2() => OnExpired(2);
    public void OnExpired3() => OnExpired(3);

    /// <summary>
    /// Announces the end with the booster's current count, the same payload the wallet sends
    /// under this name, so every listener reads one type.
    /// </summary>
    void OnExpired(int booster) =>
        MessageCenter.SendMessage(CountMessages[booster - 1],
            PlayerDataStore.Get(GameData.CountKey(Counts[booster - 1])!, 0));

    public int GetRemainingSeconds(string key) => RemainingSeconds(key);

    public static int RemainingSeconds(string key)
    {
        var end = PlayerDataStore.Get(key, DateTime.MinValue);
        var left = TimeMgr.GetTimeLeft(end, Ports.Clock.Now).TotalSeconds;
        return left > 0 ? (int)Math.Min(left, int.MaxValue) : 0;
    }

    /// <summary>Extends from the later of now and the stored end, so time already past is not lost.</summary>
    public void Extend(string key, long seconds)
    {
        int i = Array.IndexOf(Keys, key);
        if (i < 0) return;
        var tm = TimeMgr.Instance;
        var stored = PlayerDataStore.Get(key, DateTime.MinValue);
        var newEnd = (stored > Ports.Clock.Now ? stored : Ports.Clock.Now).AddSeconds(seconds);
        PlayerDataStore.Save(key, newEnd);
        _ends[i] = newEnd;
        if (_timerIds[i] == 0) return;
        tm.RemoveTimer(_timerIds[i]);
        var left = TimeMgr.GetTimeLeft(newEnd, Ports.Clock.Now);
        if (left.TotalSeconds > 0)
        {
            OnExpired(i + 1);
            int b = i + 1;
            _timerIds[i] = tm.AddTimer((float)left.TotalSeconds, () => OnExpired(b));
        }
    }
}
