namespace Match3.App;

/// <summary>Extra moves of the low-difficulty rule, not built yet: it holds nothing and its Init only logs that once.</summary>
public class LowDifficultyLevelOptimizationServices
{
    public LowDifficultyLevelOptimizationServices() { }

    public void Init() => StandIn.Note("LowDifficultyLevelOptimizationServices.Init");
}
