namespace Match3.App;

/// <summary>The level launcher: hands levels to the board module and takes back their result.</summary>
public class LevelSessionServices
{
    public LevelSessionServices() { }

    public void Init() { }
}
