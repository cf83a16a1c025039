namespace Match3.App;

/// <summary>Level-file updates.</summary>
public static class LevelUpdater
{
    public const string LevelUpdateHistory = "LevelUpdateHistory";
    sealed class State { public List<LevelInfo> Installed = new(); }
    static State S => HostState.Get<State>();

    /// <summary>Replaces the level infos of the installed update (the update's own order).</summary>
    public static void SetInstalled(IEnumerable<LevelInfo> infos) => S.Installed = infos.ToList();

    /// <summary>A new list of the "main"-branch level infos of the installed update, in its order; empty when none is installed.</summary>
    public static List<LevelInfo> GetLevelInfos() => S.Installed.Where(i => i.branch == "main").ToList();
}
