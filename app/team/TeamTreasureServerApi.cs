namespace Match3.App;

/// <summary>Backend calls of team treasure, not built yet: an empty entry in the service registry.</summary>
public class TeamTreasureServerApi
{
    public TeamTreasureServerApi() { }
}
