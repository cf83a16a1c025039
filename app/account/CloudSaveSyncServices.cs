using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// Sends the newest values of a fixed list of valuable save keys (wallet, boosters, purchases, and
/// those the events name, as the season pass and its VIP) to the backend every 3 s as user data, one
/// upload at a time. A value saved while an upload is in flight stays pending for the next one.
/// </summary>
public class CloudSaveSyncServices
{
    public const float Interval = 3f;

    /// <summary>The game's own keys that go up; the events add theirs (<see cref="IGameEvent.SyncedKeys"/>).</summary>
    public static readonly IReadOnlyList<string> OwnKeys = new[]
    {
        "GameDataLife", "GameDataGold", "DataLevelFront1", "DataLevelFront2", "DataLevelFront3",
        "DataLevelFrontUnlimited1", "DataLevelFrontUnlimited2", "DataLevelFrontUnlimited3",
        "DataLevelHammer", "DataLevelHoriz", "DataLevelVert", "DataLevelDice", "DataRemoveAds",
        "DataCollectDouble",
    };

    HashSet<string>? _keys;

    /// <summary>The keys that go up: the game's own and the events'.</summary>
    public IReadOnlySet<string> KeyList => _keys ??= new HashSet<string>(OwnKeys.Concat(EventList.SyncedKeys), StringComparer.Ordinal);

    int _timerId;
    bool _inFlight;
    // Each change gets a number, so a success drops only the entries it carried unchanged.
    readonly Dictionary<string, (object? value, long change)> _pending = new();
    Dictionary<string, long> _sent = new();
    long _changes;
    Action<string, object?>? _handler;

    public CloudSaveSyncServices() { }

    public bool ChangesPending => _pending.Count > 0;
    public bool InFlight => _inFlight;
    public IReadOnlyDictionary<string, object?> Pending => _pending.ToDictionary(p => p.Key, p => p.Value.value);

    public void Init()
    {
        _inFlight = false;
        _pending.Clear();
        _sent = new();
        _keys = null;
        if (_timerId != 0) TimeMgr.Instance.RemoveTimer(_timerId);
        // keyed: the saves of other keys (the play minute's counters) make nothing for this listener
        _handler ??= OnSaved;
        MessageCenter.RemoveKeyedListener(MessageKeys.MESSAGE_SAVE_OBJECT_DATA, _handler);
        MessageCenter.AddKeyedListener(MessageKeys.MESSAGE_SAVE_OBJECT_DATA, KeyList, _handler);
        _timerId = TimeMgr.Instance.StartTimer(Interval, OnTimer, -1, null, TimerTextMode.NORMAL);
    }

    public void OnSaveObjectData(object? payload)
    {
        if (payload is KeyValuePair<string, object?> kv && kv.Key != null) OnSaved(kv.Key, kv.Value);
    }

    void OnSaved(string key, object? value)
    {
        if (!KeyList.Contains(key)) return;
        _pending[key] = (value, ++_changes);
    }

    public void OnTimer(int remaining)
    {
        // the level and team fields whose send failed come round on the same tick
        UserDataUpload.Retry();
        if (_pending.Count == 0 || _inFlight) return;
        var session = Svc<BackendSessionServices>();
        // Offline, nobody is logged in: the changes wait for the login instead of failing every few seconds.
        if (session == null || !session.HasUser) return;
        // an account switch not finished yet: these values are this machine's, not yet the new player's
        if (AccountManager.SwitchPending()) return;
        _inFlight = true;
        _sent = _pending.ToDictionary(p => p.Key, p => p.Value.change);
        var body = _pending.ToDictionary(p => p.Key, p => p.Value.value);
        session.UserSaveData(body, wrapUserData: true, saveLocal: false, OnUploadFinished);
    }

    public void OnUploadFinished(bool success)
    {
        _inFlight = false;
        if (!success) return;
        foreach (var (key, change) in _sent)
            if (_pending.TryGetValue(key, out var now) && now.change == change) _pending.Remove(key);
        _sent = new();
    }
}
