namespace Match3.App;

/// <summary>Extra moves of the low-difficulty rule.</summary>
public class LowDifficultyLevelOptimizationServices
{
    public LowDifficultyLevelOptimizationServices() { }

    public void Init() { }
}
