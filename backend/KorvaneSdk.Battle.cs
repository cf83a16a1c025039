/*
 * Sends team battle and team treasure requests, each as a single call to Send with no argument
 * check here. A null id therefore goes into the request record, and if writing that record throws,
 * the task fails instead of completing with null. Before Init, Send logs a line and the result is
 * null.
 */
namespace Match3.Backend;

public static partial class KorvaneSdk
{
    public static Task<Res_QueryUserTeamData?> QueryUserTeamData(string? userId) =>
        Send<Res_QueryUserTeamData>("v1/queryUserTeamData", new Req_QueryUserTeamData { userId = userId });

    public static Task<Res_TeamBattleInfo?> QueryTeamBattleInfo(string? userId) =>
        Send<Res_TeamBattleInfo>("v1/queryTeamBattleInfo", new Req_QueryTeamBattleInfo { userId = userId });

    /// <summary>
    /// Shares its reply type with QueryTeamBattleInfo, so a change to how Res_TeamBattleInfo is
    /// read affects both calls.
    /// </summary>
    public static Task<Res_TeamBattleInfo?> QueryHistoryTeamBattleInfo(string? battleId, string? userId) =>
        Send<Res_TeamBattleInfo>("v1/queryHistoryTeamBattleInfo", new Req_QueryHistoryTeamBattleInfo { battleId = battleId, userId = userId });

    public static Task<Res_TeamTreasureInfo?> QueryTeamTreasureInfo(string? userId) =>
        Send<Res_TeamTreasureInfo>("v1/queryTeamTreasureInfo", new Req_QueryTeamTreasureInfo { userId = userId });

    public static Task<Res_TeamTreasureInfo?> QueryHistoryTeamTreasureInfo(string? treasureId, string? userId) =>
        Send<Res_TeamTreasureInfo>("v1/queryHistoryTeamTreasureInfo", new Req_QueryHistoryTeamTreasureInfo { treasureId = treasureId, userId = userId });

    public static Task<Res_CompleteTeamTreasure?> CompleteTeamTreasure(string? treasureId, string? userId) =>
        Send<Res_CompleteTeamTreasure>("v1/completeTeamTreasure", new Req_CompleteTeamTreasure { treasureId = treasureId, userId = userId });
}
