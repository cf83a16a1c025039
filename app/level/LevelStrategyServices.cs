namespace Match3.App;

/// <summary>Dynamic-difficulty strategies, not built yet: it holds nothing and its Init only logs that once.</summary>
public class LevelStrategyServices
{
    public LevelStrategyServices() { }

    public void Init() => StandIn.Note("LevelStrategyServices.Init");
}
