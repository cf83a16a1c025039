/*
 * Joins, queries and saves data for groups and senior groups. Each method checks some of its
 * arguments, then hands a request record to Send; a failed check goes to Refuse, which logs one
 * line and completes with null, without any request. These checks run before Send looks at the
 * initialised state, so a bad argument is logged as such even before Init. Callers get the same
 * null for a refusal as for a missing reply, and only the log tells them apart.
 */
namespace Match3.Backend;

public static partial class KorvaneSdk
{
    /// <summary>
    /// Only the parameter object itself is checked. Its fields are copied into the request as they
    /// are, so a null userId or data inside it is not refused here.
    /// </summary>
    public static Task<Res_GroupInfo?> GroupJoin(JoinGroupParams? joinGroupParams)
    {
        if (joinGroupParams == null) return Refuse<Res_GroupInfo>("### JoinGroupParams could not to be null");
        var p = joinGroupParams;
        return Send<Res_GroupInfo>("v3/joinGroup", new Req_GroupJoin
        {
            userId = p.userId, startTime = p.startTime, endTime = p.endTime, data = p.data, category = p.category, level = p.level,
        });
    }

    /// <summary>
    /// An empty groupId is refused, while category goes out with whatever value the caller gave,
    /// zero and negatives included.
    /// </summary>
    public static Task<Res_GroupInfo?> GroupQuery(string? groupId, int category)
    {
        if (Empty(groupId)) return Refuse<Res_GroupInfo>(TextLine("GroupQuery", "groupId"));
        return Send<Res_GroupInfo>("v3/queryGroup", new Req_GroupQuery { groupId = groupId, category = category });
    }

    public static Task<Res_GroupInfo?> GroupQueryByCode(QueryGroupByCodeParams? queryGroupByCodeParams)
    {
        if (queryGroupByCodeParams == null) return Refuse<Res_GroupInfo>("### QueryGroupByCodeParams could not to be null");
        var p = queryGroupByCodeParams;
        return Send<Res_GroupInfo>("v3/queryGroupByCode", new Req_GroupQueryByCode
        {
            userId = p.userId, startTime = p.startTime, endTime = p.endTime, category = p.category, level = p.level,
        });
    }

    /// <summary>
    /// Checks run in order and stop at the first failure, so with both userId and data empty only
    /// the userId line is logged. Empty data is refused here, not replaced by "{}" as EmailComplete
    /// does.
    /// </summary>
    public static Task<Res_GroupSaveData?> GroupSaveData(string? userId, string? groupId, string? data, int category)
    {
        if (Empty(userId)) return Refuse<Res_GroupSaveData>(TextLine("GroupSaveData", "userId"));
        if (Empty(groupId)) return Refuse<Res_GroupSaveData>(TextLine("GroupSaveData", "groupId"));
        if (Empty(data)) return Refuse<Res_GroupSaveData>(TextLine("GroupSaveData", "data"));
        return Send<Res_GroupSaveData>("v2/saveDataToGroup", new Req_GroupSaveData { userId = userId, groupId = groupId, data = data, category = category });
    }

    public static Task<Res_SeniorGroup?> SeniorGroupJoin(int category, string? userId, string? data)
    {
        // Zero is refused along with negatives: 1 is the smallest category sent. The other group
        // calls pass category on unchecked.
        if (category < 1) return Refuse<Res_SeniorGroup>("### SeniorGroupJoin category can not be less than 0");
        if (Empty(userId)) return Refuse<Res_SeniorGroup>(TextLine("SeniorGroupJoin", "userId"));
        if (Empty(data)) return Refuse<Res_SeniorGroup>(TextLine("SeniorGroupJoin", "data"));
        return Send<Res_SeniorGroup>("v1/joinSeniorGroup", new Req_SeniorGroupJoin { userId = userId, data = data, category = category });
    }

    /// <summary>
    /// userId is not checked, unlike in SeniorGroupJoin; a null one reaches the request record.
    /// </summary>
    public static Task<Res_SeniorGroup?> SeniorGroupQuery(string? userId, string? groupId, int category)
    {
        if (Empty(groupId)) return Refuse<Res_SeniorGroup>(TextLine("SeniorGroupQuery", "groupId"));
        return Send<Res_SeniorGroup>("v1/querySeniorGroup", new Req_SeniorGroupQuery { userId = userId, groupId = groupId, category = category });
    }

    /// <summary>
    /// Completes with the general Res_OperationStatus, where GroupSaveData has a reply record of
    /// its own.
    /// </summary>
    public static Task<Res_OperationStatus?> SeniorGroupSaveData(string? userId, string? groupId, string? data, int category)
    {
        if (Empty(userId)) return Refuse<Res_OperationStatus>(TextLine("SeniorGroupSaveData", "userId"));
        if (Empty(groupId)) return Refuse<Res_OperationStatus>(TextLine("SeniorGroupSaveData", "groupId"));
        if (Empty(data)) return Refuse<Res_OperationStatus>(TextLine("SeniorGroupSaveData", "data"));
        return Send<Res_OperationStatus>("v1/saveDataSeniorGroup", new Req_SeniorGroupSaveData { userId = userId, groupId = groupId, data = data, category = category });
    }

    public static Task<Res_SeniorGroupAward?> SeniorGroupAward(string? userId, string? groupId, int category)
    {
        if (Empty(groupId)) return Refuse<Res_SeniorGroupAward>(TextLine("SeniorGroupAward", "groupId"));
        return Send<Res_SeniorGroupAward>("v1/completeAwardSeniorGroup", new Req_SeniorGroupAward { userId = userId, groupId = groupId, category = category });
    }
}
