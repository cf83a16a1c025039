/*
 * Handles messages inside a team: reading them, chatting, asking for help, giving lives, and
 * sending or receiving welfare messages. A missing required text is refused with a log line and a
 * null result, and everything else goes to Send. An optional param is turned from null into ""
 * before the record is built, because Wire.Str throws on null and that would fail the task.
 */
namespace Match3.Backend;

public static partial class KorvaneSdk
{
    /// <summary>
    /// teamMsgMd5 is not checked or replaced, so unlike param in the calls below a null one stays
    /// null in the record.
    /// </summary>
    public static Task<Res_TeamQueryMsg?> TeamQueryMsg(string? userId, string? teamMsgMd5)
    {
        if (Empty(userId)) return Refuse<Res_TeamQueryMsg>(TextLine("TeamQueryMsg", "userId"));
        return Send<Res_TeamQueryMsg>("v3/queryTeamMsg", new Req_TeamQueryMsg { userId = userId, teamMsgMd5 = teamMsgMd5 });
    }

    public static Task<Res_TeamChat?> TeamChat(string? userId, string? content, string? param)
    {
        if (Empty(userId)) return Refuse<Res_TeamChat>(TextLine("TeamChat", "userId"));
        // Stops null and "" only; a single space counts as content and is sent.
        if (Empty(content)) return Refuse<Res_TeamChat>(TextLine("TeamChat", "content"));
        return Send<Res_TeamChat>("v2/chatInTeam", new Req_TeamChat { userId = userId, content = content, param = param ?? "" });
    }

    /// <summary>
    /// helpLimit is sent unchecked, so zero or a negative number reaches the backend.
    /// </summary>
    public static Task<Res_TeamApplyHelps?> TeamApplyHelps(string? userId, int helpLimit, string? param)
    {
        if (Empty(userId)) return Refuse<Res_TeamApplyHelps>(TextLine("TeamApplyHelps", "userId"));
        return Send<Res_TeamApplyHelps>("v3/applyHelpInTeam", new Req_TeamApplyHelps { userId = userId, helpLimit = helpLimit, param = param ?? "" });
    }

    public static Task<Res_TeamGivingLife?> TeamGivingLife(string? userId, string? teamMsgId)
    {
        if (Empty(userId)) return Refuse<Res_TeamGivingLife>(TextLine("TeamGivingLife", "userId"));
        if (Empty(teamMsgId)) return Refuse<Res_TeamGivingLife>(TextLine("TeamGivingLife", "teamMsgId"));
        return Send<Res_TeamGivingLife>("v1/givingLifeInTeam", new Req_TeamGivingLife { userId = userId, teamMsgId = teamMsgId });
    }

    public static Task<Res_TeamWelfareMsg?> TeamSendWelfareMsg(string? userId, string? userStrategyId, string? param)
    {
        if (Empty(userId)) return Refuse<Res_TeamWelfareMsg>(TextLine("TeamSendWelfareMsg", "userId"));
        if (Empty(userStrategyId)) return Refuse<Res_TeamWelfareMsg>(TextLine("TeamSendWelfareMsg", "userStrategyId"));
        return Send<Res_TeamWelfareMsg>("v1/sendTeamWelfareMsg", new Req_TeamSendWelfareMsg { userId = userId, userStrategyId = userStrategyId, param = param ?? "" });
    }

    /// <summary>
    /// Takes the id of a team message, while TeamSendWelfareMsg takes a userStrategyId; both
    /// complete with Res_TeamWelfareMsg.
    /// </summary>
    public static Task<Res_TeamWelfareMsg?> TeamReceiveWelfareMsg(string? userId, string? teamMsgId)
    {
        if (Empty(userId)) return Refuse<Res_TeamWelfareMsg>(TextLine("TeamReceiveWelfareMsg", "userId"));
        if (Empty(teamMsgId)) return Refuse<Res_TeamWelfareMsg>(TextLine("TeamReceiveWelfareMsg", "teamMsgId"));
        return Send<Res_TeamWelfareMsg>("v1/receiveWelfareTeamMsg", new Req_TeamReceiveWelfareMsg { userId = userId, teamMsgId = teamMsgId });
    }
}
