using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Builds a level once in a host of its own and throws it away, so the game's first build finds its
/// code compiled, its types loaded and its drawings registered: cold, that build takes several times
/// as long as a warm one. The host has its own objects, random source, clock, pool and file reads,
/// its log lines are dropped and its texts are measured without the window's fonts; it shares with the game only what any build fills the same way
/// once per process (compiled code, the art catalogue's recipes).
/// </summary>
internal static class LevelBuildWarmup
{
    /// <summary>Builds the level on a background thread; the task ends when it is thrown away.</summary>
    public static Task Start(int level) => CodeWarmup.RunInBackground("level build", () => Build(level));

    /// <summary>Builds, then discards, the level on the calling thread; false when it did not start.</summary>
    internal static bool Build(int level)
    {
        using var mute = Log.MuteThread();
        // the window's fonts belong to the frame thread
        using var measure = TextLayout.UseOnThisThread(new EstimateMeasurer());
        var previous = GameHost.HasCurrent ? GameHost.Current : null;
        var host = new GameHost(new SeededRandom(level));
        try
        {
            var facade = EliminateModuleFacade.Instance;
            facade.Initialize();
            return StartAsTheGameDoes(facade, level);
        }
        finally
        {
            host.Shutdown();
            GameHost.Current = previous!;
        }
    }

    // The calls the game's level launcher and its interface make around a start, so their first
    // use is warm too; the values stand in for a new player's.
    static bool StartAsTheGameDoes(EliminateModuleFacade f, int level)
    {
        f.SetPopTypes(null);
        f.SetBackgroundName("normal");
        if (f.StartLevel(level, 1, EliminateLevelDifficulty.Normal) != EliminateStartResult.OK) return false;
        f.SetDynamicDifficulty(EliminateStrategyType.None, 0, null);
        f.ClearPropStrategyNumbers();
        f.AddOnMoveFinished(() => { });
        f.TryAddMovesAndResume(0, true);
        f.SetPreLevelProps(Array.Empty<EliminatePreLevelPropType>(), false, EliminateSendShowStyle.None, Array.Empty<EliminatePreLevelPropType>());
        f.SetPlayerTag(EliminatePlayerType.None);
        f.SetUIPropUsable(hammer: false, horizon: false, vertical: false, shuffle: false);
        f.SetSoundAndMusic(soundOn: true, musicOn: true);
        f.SetVibration(true);
        foreach (var prop in new[] { EliminateUIPropType.Hammer, EliminateUIPropType.Horizon, EliminateUIPropType.Vertical, EliminateUIPropType.Shuffle })
        {
            f.ChangeUIPropCount(prop, 0, 0);
            f.GetUIPropScreenRect(prop);
        }
        foreach (var element in Enum.GetValues<EliminateHudElement>()) f.GetUIElementScreenRect(element);
        f.SetBonusTimeOptions(true, level < 6);
        return true;
    }
}
