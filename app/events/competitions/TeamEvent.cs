using Match3.Engine;
using Newtonsoft.Json;

namespace Match3.App.Events.Competitions;

/// <summary>
/// What the team events' shared steps read and write of a saved record, by what the stored fields mean.
/// </summary>
public interface ITeamEventRecord
{
    DateTime EndTime { get; }
    /// <summary>The player's own medals in the running event, counted here.</summary>
    int OwnMedals { get; set; }
    /// <summary>Medals counted here that the backend has not acknowledged yet.</summary>
    int NotUploaded { get; set; }
}

/// <summary>The stored fields both team events begin with, under their stored names and first; an event's own follow.</summary>
public abstract class TeamEventRecord : ITeamEventRecord
{
    [JsonProperty(Order = StoredOrder.SharedFirst)] public DateTime endTime;
    [JsonProperty(Order = StoredOrder.SharedFirst)] public long endTimeTicks;
    /// <summary>The player's own medals (both events store them under the race's name).</summary>
    [JsonProperty(Order = StoredOrder.SharedFirst)] public int racingActivityNum;
    [JsonProperty(Order = StoredOrder.SharedFirst)] public int notUploaded;

    DateTime ITeamEventRecord.EndTime => endTime;
    int ITeamEventRecord.OwnMedals { get => racingActivityNum; set => racingActivityNum = value; }
    int ITeamEventRecord.NotUploaded { get => notUploaded; set => notUploaded = value; }
}

/// <summary>
/// The lifecycle the team race and the team battle share: the saved record and its change message, the weekly
/// window of a "time" row, one end timer, the medals of a counted win uploaded as the player's running total, and
/// the settlement that closes the event in the same write that pays it. When wins count, how the final standings
/// are fetched and what they pay stay in each service.
/// </summary>
public abstract class TeamEventServices<TData> where TData : TeamEventRecord, ITeamEventRecord
{
    readonly string _event, _uploadKey, _saveKey;
    protected TData data;
    int _endTimerId;
    protected int lastWinMedals;
    protected bool lastWinDoubled;
    bool _claiming;

    protected TeamEventServices(string eventName, string uploadKey, string saveKey, TData fresh)
    {
        _event = eventName;
        _uploadKey = uploadKey;
        _saveKey = saveKey;
        data = fresh;
    }

    protected static DateTime Now => Ports.Clock.UtcNow;
    protected static string TeamId => Svc<TeamServices>()?.GetTeamId() ?? "";
    protected static int CurrentMaxLevel => Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;

    public TData GetData() => data;
    public int GetLastWinMedals() => lastWinMedals;
    public bool IsLastWinDoubled() => lastWinDoubled;

    protected void Save() => PlayerDataStore.Save(_saveKey, data);
    /// <summary>Sends the event's change message (after every change of its record).</summary>
    protected abstract void Changed();

    /// <summary>This week's window of a "time" row: its seconds from the start of the UTC week (Monday 00:00).</summary>
    protected static (DateTime start, DateTime end) WeekWindow(int startSeconds, int endSeconds, DateTime now)
    {
        var weekStart = TimeMgr.GetWeekStart(now);
        return (weekStart.AddSeconds(startSeconds), weekStart.AddSeconds(endSeconds));
    }

    /// <summary>One end timer, due at the record's end (at the next tick when it has passed): a new end replaces the old one.</summary>
    protected void ArmEndTimer(Action onEnd)
    {
        TimeMgr.Instance.RemoveTimer(_endTimerId);
        _endTimerId = TimeMgr.Instance.AddTimer((float)TimeMgr.GetTimeLeft(data.EndTime, Now).TotalSeconds, onEnd);
    }

    /// <summary>Developer: the event now ends at <paramref name="end"/>, saved, with its end timer re-armed by <paramref name="rearm"/>.</summary>
    protected void MoveEnd(DateTime end, Action rearm)
    {
        data.endTime = end;
        Save();
        rearm();
        Changed();
    }

    /// <summary>A counted win's medals join the player's total and the part the backend has not seen; saved at once.</summary>
    protected void AddMedals(int medals)
    {
        data.OwnMedals += medals;
        data.NotUploaded += medals;
        Save();
    }

    /// <summary>
    /// Sends the player's running total: the backend reads each member's count back from this field, so the total
    /// goes up, not the delta, and a resent or repeated upload cannot count twice. An answered upload takes exactly
    /// what it carried off the unacknowledged part; <paramref name="onReply"/> hears the answer first.
    /// </summary>
    protected void UploadTotal(Action<bool> onReply)
    {
        int sent = data.NotUploaded;
        SaveUserData(new Dictionary<string, object?> { [_uploadKey] = data.OwnMedals }, ok =>
        {
            onReply(ok);
            if (!ok) return;
            data.NotUploaded = Math.Max(0, data.NotUploaded - sent);
            Save();
        });
    }

    /// <summary>Sends user-data fields to the backend; the completion gets whether they arrived.</summary>
    protected virtual void SaveUserData(Dictionary<string, object?> fields, Action<bool> done)
    {
        if (Svc<BackendSessionServices>() is { } s) s.UserSaveData(fields, wrapUserData: true, saveLocal: false, done);
        else done(false);
    }

    /// <summary>"server_request_club" with the given ending ("", "_success", "_fail"), naming the event.</summary>
    protected void TrackRequest(string ending) => TrackerHub.Instance.TrackEvent("server_request_club" + ending, _event);

    /// <summary>
    /// Takes a waiting settlement: <paramref name="close"/> ends the event in the same write that pays what
    /// <paramref name="collect"/> sums, so a quit or a second tap pays once. What was paid; empty when nothing
    /// waited or the payout failed (logged).
    /// </summary>
    protected GiftData PaySettlement(string what, string source, Func<GiftData> collect, Action close)
    {
        if (_claiming) return new GiftData();
        _claiming = true;
        try
        {
            var result = collect();
            return Payout.OneWrite(what, () =>
            {
                close();
                if (TeamEventRules.HasItems(result)) Svc<GiftManager>()?.GrantGiftData(result, source, false);
                return result;
            }, new GiftData());
        }
        finally { _claiming = false; }
    }
}
