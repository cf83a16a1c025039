/*
 * Creates, edits, joins, leaves, searches and administers teams. Each method refuses a missing
 * argument through Refuse, which logs and completes with null, and otherwise passes a request
 * record to Send, which writes the body before returning. The path given to Send is appended to a
 * base address ending in "/", so it must not start with one. Version prefixes belong to the single
 * operation, as v1, v2 and v3 are mixed here, and must not be aligned.
 */
namespace Match3.Backend;

public static partial class KorvaneSdk
{
    /// <summary>
    /// Builds the refusal line for a missing text; the group and team message calls use it too.
    /// TextLine("TeamJoin", "teamId") gives "### TeamJoin teamId could not to be null or empty
    /// string". Pass argument names and not their values, since the result goes to the log.
    /// </summary>
    static string TextLine(string op, string arg) => "### " + op + " " + arg + " could not to be null or empty string";

    /// <summary>
    /// The contents of createTeamParams are not checked here. The object is serialised before this
    /// method returns, so changing it afterwards does not alter the request.
    /// </summary>
    public static Task<Res_TeamCreate?> TeamCreate(string? userId, CreateTeamParams? createTeamParams)
    {
        if (Empty(userId)) return Refuse<Res_TeamCreate>(TextLine("TeamCreate", "userId"));
        if (createTeamParams == null) return Refuse<Res_TeamCreate>("### TeamCreate createTeamParams could not to be null");
        return Send<Res_TeamCreate>("v1/createTeam", new Req_TeamCreate { userId = userId, createTeamParams = createTeamParams });
    }

    public static Task<Res_TeamEdit?> TeamEdit(string? userId, EditTeamParams? editTeamParams)
    {
        if (Empty(userId)) return Refuse<Res_TeamEdit>(TextLine("TeamEdit", "userId"));
        if (editTeamParams == null) return Refuse<Res_TeamEdit>("### TeamEdit editTeamParams could not to be null");
        return Send<Res_TeamEdit>("v1/editTeam", new Req_TeamEdit { userId = userId, editTeamParams = editTeamParams });
    }

    public static Task<Res_TeamJoin?> TeamJoin(string? userId, string? teamId)
    {
        if (Empty(userId)) return Refuse<Res_TeamJoin>(TextLine("TeamJoin", "userId"));
        if (Empty(teamId)) return Refuse<Res_TeamJoin>(TextLine("TeamJoin", "teamId"));
        return Send<Res_TeamJoin>("v2/joinTeam", new Req_TeamJoin { userId = userId, teamId = teamId });
    }

    public static Task<Res_TeamLeave?> TeamLeave(string? userId)
    {
        if (Empty(userId)) return Refuse<Res_TeamLeave>(TextLine("TeamLeave", "userId"));
        return Send<Res_TeamLeave>("v1/leaveTeam", new Req_TeamLeave { userId = userId });
    }

    /// <summary>
    /// The acting user is given by userId, but the member to remove by kickMd5UserId; the value is
    /// forwarded as given, with no hashing here.
    /// </summary>
    public static Task<Res_TeamKickMember?> TeamKickMember(string? userId, string? kickMd5UserId)
    {
        if (Empty(userId)) return Refuse<Res_TeamKickMember>(TextLine("TeamKickMember", "userId"));
        if (Empty(kickMd5UserId)) return Refuse<Res_TeamKickMember>(TextLine("TeamKickMember", "kickMd5UserId"));
        return Send<Res_TeamKickMember>("v1/kickTeamMember", new Req_TeamKickMember { userId = userId, kickMd5UserId = kickMd5UserId });
    }

    public static Task<Res_TeamQuery?> TeamQuery(string? userId)
    {
        if (Empty(userId)) return Refuse<Res_TeamQuery>(TextLine("TeamQuery", "userId"));
        return Send<Res_TeamQuery>("v2/queryTeam", new Req_TeamQuery { userId = userId });
    }

    /// <summary>
    /// Looks up by teamId and sends no userId, whereas TeamQuery sends only a userId.
    /// </summary>
    public static Task<Res_TeamQueryInfo?> TeamQueryInfo(string? teamId)
    {
        if (Empty(teamId)) return Refuse<Res_TeamQueryInfo>(TextLine("TeamQueryInfo", "teamId"));
        return Send<Res_TeamQueryInfo>("v3/queryTeamInfo", new Req_TeamQueryInfo { teamId = teamId });
    }

    /// <summary>
    /// Only null and "" are refused; a name made of spaces is sent as it is.
    /// </summary>
    public static Task<Res_TeamSearch?> TeamSearch(string? searchName)
    {
        if (Empty(searchName)) return Refuse<Res_TeamSearch>(TextLine("TeamSearch", "searchName"));
        return Send<Res_TeamSearch>("v2/searchTeam", new Req_TeamSearch { searchName = searchName });
    }

    public static Task<Res_TeamAddAdmin?> TeamAddAdmin(string? userId, string? selectedMd5UserId)
    {
        if (Empty(userId)) return Refuse<Res_TeamAddAdmin>(TextLine("TeamAddAdmin", "userId"));
        if (Empty(selectedMd5UserId)) return Refuse<Res_TeamAddAdmin>(TextLine("TeamAddAdmin", "selectedMd5UserId"));
        // The record's member is called selectedUserId, yet it carries the Md5 form the caller
        // passed. TeamRemoveAdmin does the same.
        return Send<Res_TeamAddAdmin>("v1/addTeamAdmin", new Req_TeamAddAdmin { userId = userId, selectedUserId = selectedMd5UserId });
    }

    public static Task<Res_TeamRemoveAdmin?> TeamRemoveAdmin(string? userId, string? selectedMd5UserId)
    {
        if (Empty(userId)) return Refuse<Res_TeamRemoveAdmin>(TextLine("TeamRemoveAdmin", "userId"));
        if (Empty(selectedMd5UserId)) return Refuse<Res_TeamRemoveAdmin>(TextLine("TeamRemoveAdmin", "selectedMd5UserId"));
        return Send<Res_TeamRemoveAdmin>("v1/removeTeamAdmin", new Req_TeamRemoveAdmin { userId = userId, selectedUserId = selectedMd5UserId });
    }
}
