namespace Match3.App;

/// <summary>Endless-treasure offer chain.</summary>
public class EndlessTreasureServices
{
    public EndlessTreasureServices() { }

    public void Init() { }
}
