namespace Match3.App;

/// <summary>The player's team.</summary>
public class TeamServices
{
    public TeamServices() { }

    public void Init() { }

    /// <summary>The player's name in the team data; kept in memory until the team service is built.</summary>
    public string PlayerName { get; private set; } = "";
    bool _nameLogged;

    public void SetPlayerName(string name)
    {
        PlayerName = name;
        if (!_nameLogged) { _nameLogged = true; Match3.Engine.Log.Info("TeamServices.SetPlayerName: stand-in, the name is kept in memory only"); }
    }
}
