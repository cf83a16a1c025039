using Match3.Board;

namespace Match3.App.Level;

/// <summary>
/// The live events, leaderboard, mail and upload calls a level start and end make; each goes to its service.
/// </summary>
public static class LevelNeighbours
{
    public static void WinStreakOnEnterGame(bool newest) => Svc<WinStreakServices>()?.OnEnterGame(newest);
    public static void WinStreakOnGameWin(bool newest) => Svc<WinStreakServices>()?.OnGameWin(newest);

    /// <summary>The collect event's piece kind while it runs; none while it is closed.</summary>
    public static int? CollectEventItem() => Svc<CollectActivityServices>() is { IsOpen: true } c ? c.Data.id : null;
    /// <summary>The lava run's rock while a run is on; none otherwise.</summary>
    public static int? MagmaLevel() => Svc<MagmaActivityServices>()?.RunLevel();
    public static void StarChestAddStars(int oldStars, int newStars) => Svc<StarChestServices>()?.AddStars(oldStars, newStars);
    public static void ThirdOrderOnLevelWon(bool newLevel) => Svc<ThirdOrderActivityServices>()?.OnLevelWon(newLevel);
    public static bool ThirdOrderStarted() => Svc<ThirdOrderActivityServices>()?.IsStarted() == true;
    public static void ThirdOrderBeginLevel() => Svc<ThirdOrderActivityServices>()?.BeginLevel();
    public static void ThirdOrderLevelNotStarted() => Svc<ThirdOrderActivityServices>()?.LevelNotStarted();
    /// <summary>The three-stage bonus's boosters for the level about to start (free) and their show style; call before <see cref="ThirdOrderBeginLevel"/>.</summary>
    public static (List<EliminatePreLevelPropType> props, EliminateSendShowStyle style) ThirdOrderBoosters() =>
        Svc<ThirdOrderActivityServices>()?.LevelBoosters() ?? (new List<EliminatePreLevelPropType>(), EliminateSendShowStyle.None);
    /// <summary>The stage the player held when the level started; 0 for none.</summary>
    public static int ThirdOrderSavedStage() => (int)(Svc<ThirdOrderActivityServices>()?.GetSavedCopy()?.Stage ?? ThirdOrderStageEnum.NoStage);
    /// <summary>The collect event's kind and its running count on the newest level while it runs.</summary>
    public static (int id, int count)? CollectRunningCount() =>
        Svc<CollectActivityServices>() is { IsOpen: true } c ? (c.Data.id, c.GetCollectCount()) : null;
    public static void LevelChestOnLevelWon() => Svc<LevelChestServices>()?.OnLevelWon();
    public static void SortRanking() { Svc<LeaderboardServices>()?.SortRanking(); }
    public static void EmailQuery() { Svc<EmailServices>()?.EmailQuery(); }
    public static void UploadUserData(Dictionary<string, object> fields) => UserDataUpload.Send(fields.ToDictionary(p => p.Key, p => (object?)p.Value));
    public static void SetAdPlayerLevel(int level)
    {
        var ads = Svc<AdStrategyServices>();
        ads?.SetLevelCount(level);
    }
    static CompetitionServices? Race => Svc<CompetitionServices>();
    /// <summary>The trophy race runs for the player, so the map offers its race levels.</summary>
    public static bool CompetitionActive() => Race?.GetData().groupType == CompetitionGroupType.Active;
    public static int CompetitionLevelNumber() => Race?.GetData().level ?? 0;
    public static int CompetitionLevelRow() => Race?.GetLevelRow() ?? 0;
}
