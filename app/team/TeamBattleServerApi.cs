namespace Match3.App;

/// <summary>Backend calls of team battles, not built yet: an empty entry in the service registry.</summary>
public class TeamBattleServerApi
{
    public TeamBattleServerApi() { }
}
