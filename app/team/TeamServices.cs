using Match3.Backend;

namespace Match3.App;

/// <summary>
/// The player's team. Only what the login hands over is kept (team id, free-life mail); the team
/// pages and requests are not built yet (Init and RefreshAfterLogin each log that once).
/// </summary>
public class TeamServices
{
    public const string MessageTeamId = "Message_Update_Team_ID";
    public const string MessageFreeLives = "Message_Update_Team_Free_Lives";

    public TeamServices() { }

    public void Init() => StandIn.Note("TeamServices.Init");

    /// <summary>The player's name in the team data; kept in memory until the team service is built.</summary>
    public string PlayerName { get; private set; } = "";

    public string TeamId { get; private set; } = "";
    /// <summary>The team page was reached because an event screen sent the player there; cleared back on the map.</summary>
    public bool EnteredByNavigation { get; set; }
    public List<UserEmail> FreeLifeMails { get; private set; } = new();

    public void SetPlayerName(string name)
    {
        PlayerName = name;
        StandIn.Note("TeamServices.SetPlayerName", "the name is kept in memory only");
    }

    public void SetTeamId(string teamId, bool notify)
    {
        bool changed = TeamId != (teamId ?? "");
        TeamId = teamId ?? "";
        if (changed && notify) MessageCenter.SendMessage(MessageTeamId, null);
    }

    /// <summary>Until when the "join a team" mark waits; the team pages that move it are not built, so it never waits.</summary>
    public DateTime RedDotTime { get; set; } = DateTime.MinValue;

    /// <summary>The team's open requests; none are counted until the team requests are built.</summary>
    public TeamRedDotCounts GetRedDot()
    {
        StandIn.Note("TeamServices.GetRedDot", "no team requests are counted");
        return new TeamRedDotCounts();
    }

    public void RefreshAfterLogin() => StandIn.Note("TeamServices.RefreshAfterLogin", "no team details are fetched");

    public void SetFreeLifeMails(List<UserEmail> mails)
    {
        if (!mails.Any(m => m.category == Constants.email_category_teamGiveLife)) return;
        FreeLifeMails = mails;
        MessageCenter.SendMessage(MessageFreeLives, null);
    }
}

/// <summary>What waits for the player in the team: unanswered life requests and unclaimed welfare messages.</summary>
public sealed class TeamRedDotCounts
{
    public int askLives;
    public int welfare;
}
