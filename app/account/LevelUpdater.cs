namespace Match3.App;

/// <summary>One level of an installed level update.</summary>
public sealed class LevelInfo
{
    public int level;
    public int type;
    public string branch = "main";
}

/// <summary>Level-file updates.</summary>
public static class LevelUpdater
{
    /// <summary>The "main"-branch level infos of the installed update, in its order; empty when none is installed.</summary>
    public static List<LevelInfo> GetLevelInfos() => new();
}
