namespace Match3.App;

/// <summary>
/// The live events, leaderboard, mail and upload calls a level start and end make. The events are
/// shells so far (every event answers "not running" and each call says once that it stands in); the
/// ranking, the mail query and the user-data upload go to their services.
/// </summary>
public static class LevelNeighbours
{
    static void Stand(string what) => LevelLinks.SayOnce("nb:" + what, what + ": stand-in, the service is not built yet (no event running)");

    public static void WinStreakOnEnterGame(bool newest) => Stand("WinStreakServices.OnEnterGame");
    public static void WinStreakOnGameWin(bool newest) => Stand("WinStreakServices.OnGameWin");
    /// <summary>The collect event's item id while it runs on the newest level; none here.</summary>
    public static int? CollectEventItem() { Stand("CollectActivityServices.Data"); return null; }
    /// <summary>The magma event's level while it is open; none here.</summary>
    public static int? MagmaLevel() { Stand("MagmaActivityServices.Data"); return null; }
    public static void StarChestAddStars(int oldStars, int newStars) => Stand("StarChestServices.AddStars");
    public static void ThirdOrderOnLevelWon(bool newLevel) => Stand("ThirdOrderActivityServices.OnLevelWon");
    public static bool ThirdOrderStarted() { Stand("ThirdOrderActivityServices.IsStarted"); return false; }
    public static void ThirdOrderBeginLevel() => Stand("ThirdOrderActivityServices.BeginLevel");
    public static void LevelChestOnLevelWon() { }
    public static void SortRanking() { if (ServiceRegistry.Instance.Has<LeaderboardServices>()) ServiceRegistry.Instance.Get<LeaderboardServices>()!.SortRanking(); }
    public static void EmailQuery() { if (ServiceRegistry.Instance.Has<EmailServices>()) ServiceRegistry.Instance.Get<EmailServices>()!.EmailQuery(); }
    public static void UploadUserData(Dictionary<string, object> fields) => UserDataUpload.Send(fields.ToDictionary(p => p.Key, p => (object?)p.Value));
    public static void SetAdPlayerLevel(int level)
    {
        var ads = ServiceRegistry.Instance.Has<AdStrategyServices>() ? ServiceRegistry.Instance.Get<AdStrategyServices>() : null;
        ads?.SetLevelCount(level);
    }
    /// <summary>The competition group is active; never here, so competition levels are not offered.</summary>
    public static bool CompetitionActive() { Stand("CompetitionServices.GetData"); return false; }
    public static int CompetitionLevelNumber() => 0;
    public static int CompetitionLevelRow() => 0;
}
