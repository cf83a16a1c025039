namespace Match3.App;

/// <summary>
/// What the bonus label of the level-start and restart forms shows: the count multiplier of double time and of
/// hard levels, while an event that counts won newest levels runs.
/// </summary>
public static class EventBonusLabel
{
    public enum CollectDoubleKind { None = 0, Time = 1, Difficulty = 2, SuperDifficult = 3 }

    public static int GetMultiple(LevelKind kind) => CollectActivityServices.Multiplier(kind);

    public static bool IsDoubleTimeRunning() => GameData.Instance.GetItemCount(WalletItemType.COLLECT_DOUBLE) > 0;

    /// <summary>
    /// The collect event, the season pass, the trophy race, the balloon race and the team race. The doubling
    /// race keeps no state on this build yet and counts as not running.
    /// </summary>
    public static bool IsCountingEventActive() =>
        SoloKit.Svc<CollectActivityServices>()?.IsOpen == true
        || SoloKit.Svc<PassCheckServices>()?.Data.passCheckServicesEnum == PassCheckState.ActivityStart
        || SoloKit.Svc<CompetitionServices>()?.GetData().groupType == CompetitionGroupType.Active
        || SoloKit.Svc<HotAirBalloonScervices>()?._HotAirBalloonData.hotAirBalloonEnum == HotAirBalloonState.Open
        || SoloKit.Svc<RacingActivityServices>()?.IsOpen == true;

    public static CollectDoubleKind KindFor(LevelKind kind, bool newestLevel)
    {
        if (!newestLevel || !IsCountingEventActive()) return CollectDoubleKind.None;
        if (GameData.Instance.GetItemCount(WalletItemType.COLLECT_DOUBLE) >= 1) return CollectDoubleKind.Time;
        return kind switch
        {
            LevelKind.Hard => CollectDoubleKind.Difficulty,
            LevelKind.SuperHard => CollectDoubleKind.SuperDifficult,
            _ => CollectDoubleKind.None,
        };
    }
}
