namespace Match3.Tools.BackendDouble;

public sealed partial class BackendDouble
{
    void RegisterLaunch() { }
    void RegisterMisc() { }
    void RegisterMail() { }
    void RegisterTop() { }
    void RegisterTeam() { }
    void RegisterTeamMsg() { }
    void RegisterGroups() { }
    void RegisterBattle() { }
    void LeaveTeam(string md5) => Exec("DELETE FROM members WHERE md5=$m", ("$m", md5));
}
