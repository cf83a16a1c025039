namespace Match3.App;

/// <summary>Backend calls of team battles.</summary>
public class TeamBattleServerApi
{
    public TeamBattleServerApi() { }
}
