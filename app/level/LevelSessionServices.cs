namespace Match3.App;

/// <summary>The level launcher: hands levels to the board module and takes back their result, not built yet: it holds nothing and its Init only logs that once.</summary>
public class LevelSessionServices
{
    public LevelSessionServices() { }

    public void Init() => StandIn.Note("LevelSessionServices.Init");
}
