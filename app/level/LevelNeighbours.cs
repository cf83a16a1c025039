using Match3.Board;

namespace Match3.App.Level;

/// <summary>
/// What a level's start and end tell the listed events, and the leaderboard, mail and upload calls they make.
/// </summary>
public static class LevelNeighbours
{
    /// <summary>Tells the listed events a level reached <paramref name="moment"/>, in list order.</summary>
    public static void Raise(LevelMoment moment, LevelResult result)
    {
        foreach (var e in EventList.All) e.OnLevel(moment, result);
    }

    /// <summary>The piece kind a running event deals into the level (the collect event's); none when none runs.</summary>
    public static int? CollectEventItem() => EventList.All.Select(e => e.LevelPieceKind).FirstOrDefault(k => k != null);
    /// <summary>The backdrop a running event gives the level (the lava run's rock), by its art name; none otherwise.</summary>
    public static string? Backdrop() => EventList.All.Select(e => e.LevelBackdrop).FirstOrDefault(b => b != null);
    /// <summary>An event runs a stage that stands in the place of the level's goals.</summary>
    public static bool StageRunning() => EventList.All.Any(e => e.StageRunning);
    /// <summary>The free boosters of the level about to start and their show style; then the level starts with <see cref="LevelMoment.Starting"/>.</summary>
    public static (List<EliminatePreLevelPropType> props, EliminateSendShowStyle style) FreeBoosters() =>
        EventList.All.Select(e => e.FreeBoosters()).FirstOrDefault(b => b != null) ?? (new List<EliminatePreLevelPropType>(), EliminateSendShowStyle.None);
    public static void SortRanking() { Svc<LeaderboardServices>()?.SortRanking(); }
    public static void EmailQuery() { Svc<EmailServices>()?.EmailQuery(); }
    public static void UploadUserData(Dictionary<string, object> fields) => UserDataUpload.Send(fields.ToDictionary(p => p.Key, p => (object?)p.Value));
    public static void SetAdPlayerLevel(int level)
    {
        var ads = Svc<AdStrategyServices>();
        ads?.SetLevelCount(level);
    }
    static RaceLevels? Race => EventList.All.Select(e => e.RaceLevels).FirstOrDefault(r => r != null);
    /// <summary>A race runs for the player, so the map offers its race levels.</summary>
    public static bool CompetitionActive() => Race?.Active == true;
    public static int CompetitionLevelNumber() => Race?.Level ?? 0;
    public static int CompetitionLevelRow() => Race?.Row ?? 0;
}
