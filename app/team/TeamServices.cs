namespace Match3.App;

/// <summary>The player's team, not built yet: it holds nothing and its Init only logs that once.</summary>
public class TeamServices
{
    public TeamServices() { }

    public void Init() => StandIn.Note("TeamServices.Init");

    /// <summary>The player's name in the team data; kept in memory until the team service is built.</summary>
    public string PlayerName { get; private set; } = "";

    public void SetPlayerName(string name)
    {
        PlayerName = name;
        StandIn.Note("TeamServices.SetPlayerName", "the name is kept in memory only");
    }
}
