namespace Match3.App;

/// <summary>Dynamic-difficulty strategies.</summary>
public class LevelStrategyServices
{
    public LevelStrategyServices() { }

    public void Init() { }
}
