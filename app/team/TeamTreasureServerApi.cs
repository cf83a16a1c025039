namespace Match3.App;

/// <summary>Backend calls of team treasure.</summary>
public class TeamTreasureServerApi
{
    public TeamTreasureServerApi() { }
}
