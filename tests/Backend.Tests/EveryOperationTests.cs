/*
 * Runs the SDK's operations in turn against the backend double and requires a non-null result from
 * each, then posts raw bodies over HTTP to check the error statuses. The operations share one user
 * and are awaited one at a time, so each sees the state the earlier ones left behind. Reply codes
 * are not compared in that run: an operation the double refuses with a code still counts as
 * answered.
 */
namespace Match3.Backend.Tests;

public class EveryOperationTests
{
    /// <summary>Every scrambled operation reaches a route of the double and reads its answer (an unknown path would give null).</summary>
    [Fact]
    public void The_double_answers_every_operation_in_the_wire_format()
    {
        using var h = new Harness();
        var u = h.NewUser();
        // The calls are stored as delegates, so building the list sends nothing and the loop
        // decides when each one starts. Order matters because they share the user u: TeamCreate
        // comes before the calls that act on a team, TeamLeave after them, and DeleteUser last.
        var calls = new List<(string name, Func<Task> call)>
        {
            ("UserUidRegister", () => KorvaneSdk.UserUidRegister()),
            ("UserUidLogin", () => KorvaneSdk.UserUidLogin("d", "deviceId")),
            ("UserLogin", () => KorvaneSdk.UserLogin(u)),
            ("UserSaveData", () => KorvaneSdk.UserSaveData(u, "{}")),
            ("UserOverrideData", () => KorvaneSdk.UserOverrideData(u, "{}")),
            ("QueryUserData", () => KorvaneSdk.QueryUserData(u)),
            ("UserUidBind", () => KorvaneSdk.UserUidBind(u, "apple", "a")),
            ("Launch", () => KorvaneSdk.Launch(u, new LaunchParams { keyList = [1, 2, 3, 4, 5, 6, 7, 8], topCategoryList = [1, 4] })),
            ("QueryConfigInfo", () => KorvaneSdk.QueryConfigInfo(u, new())),
            ("CreateTransaction", () => KorvaneSdk.CreateTransaction(u, "p", 1)),
            ("QueryTransaction", () => KorvaneSdk.QueryTransaction(u, "t")),
            ("QueryMultiTransaction", () => KorvaneSdk.QueryMultiTransaction(u, ["t"])),
            ("QueryServerTime", () => KorvaneSdk.QueryServerTime()),
            ("QueryVersionUpdateInfo", () => KorvaneSdk.QueryVersionUpdateInfo(u)),
            ("QueryWeChatOpenId", () => KorvaneSdk.QueryWeChatOpenId("c")),
            ("EmailRead", () => KorvaneSdk.EmailRead(u, "1")),
            ("EmailComplete", () => KorvaneSdk.EmailComplete(u, "1", null)),
            ("EmailMultiComplete", () => KorvaneSdk.EmailMultiComplete(u, ["1"], null)),
            ("EmailQuery", () => KorvaneSdk.EmailQuery(u)),
            ("QueryTopInfo", () => KorvaneSdk.QueryTopInfo(u, [1, 2, 3, 4, 5])),
            ("QueryCycleTopInfo", () => KorvaneSdk.QueryCycleTopInfo(u, 1)),
            ("QueryTopItemDetailInfo", () => KorvaneSdk.QueryTopItemDetailInfo(u, new QueryTopItemParams { md5UserId = "m" })),
            ("QueryFameInfo", () => KorvaneSdk.QueryFameInfo()),
            ("TeamCreate", () => KorvaneSdk.TeamCreate(u, new CreateTeamParams { logo = "l", name = "n", description = "", status = 1, data = "" })),
            ("TeamEdit", () => KorvaneSdk.TeamEdit(u, new EditTeamParams { logo = "l", description = "", status = 1 })),
            ("TeamJoin", () => KorvaneSdk.TeamJoin(u, "t")),
            ("TeamKickMember", () => KorvaneSdk.TeamKickMember(u, "m")),
            ("TeamQuery", () => KorvaneSdk.TeamQuery(u)),
            ("TeamQueryInfo", () => KorvaneSdk.TeamQueryInfo("t")),
            ("TeamSearch", () => KorvaneSdk.TeamSearch("n")),
            ("TeamAddAdmin", () => KorvaneSdk.TeamAddAdmin(u, "m")),
            ("TeamRemoveAdmin", () => KorvaneSdk.TeamRemoveAdmin(u, "m")),
            ("TeamQueryMsg", () => KorvaneSdk.TeamQueryMsg(u, "")),
            ("TeamChat", () => KorvaneSdk.TeamChat(u, "c", null)),
            ("TeamApplyHelps", () => KorvaneSdk.TeamApplyHelps(u, 1, null)),
            ("TeamGivingLife", () => KorvaneSdk.TeamGivingLife(u, "1")),
            ("TeamSendWelfareMsg", () => KorvaneSdk.TeamSendWelfareMsg(u, "s", null)),
            ("TeamReceiveWelfareMsg", () => KorvaneSdk.TeamReceiveWelfareMsg(u, "1")),
            ("QueryUserTeamData", () => KorvaneSdk.QueryUserTeamData(u)),
            ("QueryTeamBattleInfo", () => KorvaneSdk.QueryTeamBattleInfo(u)),
            ("QueryHistoryTeamBattleInfo", () => KorvaneSdk.QueryHistoryTeamBattleInfo("b", u)),
            ("QueryTeamTreasureInfo", () => KorvaneSdk.QueryTeamTreasureInfo(u)),
            ("QueryHistoryTeamTreasureInfo", () => KorvaneSdk.QueryHistoryTeamTreasureInfo("t", u)),
            ("CompleteTeamTreasure", () => KorvaneSdk.CompleteTeamTreasure("t", u)),
            ("TeamLeave", () => KorvaneSdk.TeamLeave(u)),
            ("GroupJoin", () => KorvaneSdk.GroupJoin(new JoinGroupParams { userId = u, data = "{}", endTime = 5 })),
            ("GroupQuery", () => KorvaneSdk.GroupQuery("g", 0)),
            ("GroupQueryByCode", () => KorvaneSdk.GroupQueryByCode(new QueryGroupByCodeParams { userId = u, endTime = 5 })),
            ("GroupSaveData", () => KorvaneSdk.GroupSaveData(u, "g", "{}", 0)),
            ("SeniorGroupJoin", () => KorvaneSdk.SeniorGroupJoin(1, u, "{}")),
            ("SeniorGroupQuery", () => KorvaneSdk.SeniorGroupQuery(u, "g", 1)),
            ("SeniorGroupSaveData", () => KorvaneSdk.SeniorGroupSaveData(u, "g", "{}", 1)),
            ("SeniorGroupAward", () => KorvaneSdk.SeniorGroupAward(u, "g", 1)),
            ("DeleteUser", () => KorvaneSdk.DeleteUser(u)),
        };
        // Pins the size of the list, so an entry dropped or added by accident fails here. A new
        // operation needs its own entry and a higher number.
        Assert.Equal(54, calls.Count);
        // Names are gathered instead of asserting inside the loop, so one run reports all the
        // operations that came back null and not just the first.
        var unanswered = new List<string>();
        foreach (var (name, call) in calls)
        {
            var task = call();
            object? result = h.Wait(Box(task));
            if (result == null) unanswered.Add(name);
        }
        Assert.Empty(unanswered);
        Assert.DoesNotContain(h.Server.Requests, r => r.Path.Length == 0);
    }

    [Fact]
    public async Task The_double_answers_400_to_an_unreadable_body_and_404_to_an_unknown_path()
    {
        using var h = new Harness();
        using var http = new HttpClient();
        // 0xc1 is the byte that MessagePack never assigns, so not even a first value can be read
        // from this body.
        var garbage = new ByteArrayContent(HttpTools.Encode([0xc1], SdkConfig.DefaultScrambleKey));
        Assert.Equal(400, (int)(await http.PostAsync(h.Server.BaseUrl + "v2/userLogin", garbage)).StatusCode);
        // These two bytes are a well-formed one-letter text with nothing after it. The 400 is
        // therefore for values that are missing, not for a byte that cannot be read.
        var shortBody = new ByteArrayContent(HttpTools.Encode([0xa1, 0x70], SdkConfig.DefaultScrambleKey));
        Assert.Equal(400, (int)(await http.PostAsync(h.Server.BaseUrl + "v2/userLogin", shortBody)).StatusCode);
        // The body is empty as well, yet the answer is 404 and not 400: an unknown path outweighs
        // an unreadable body.
        Assert.Equal(404, (int)(await http.PostAsync(h.Server.BaseUrl + "v9/nothing", new ByteArrayContent([]))).StatusCode);
    }

    /// <summary>
    /// Gets the result of a task whose result type was lost when the delegates were typed as
    /// returning Task. Awaiting first makes a failed call throw its own exception, where reading
    /// Result by reflection would wrap it. The task must carry a Result property, so a plain Task
    /// does not belong in the list.
    /// </summary>
    static async Task<object?> Box(Task task)
    {
        await task;
        return task.GetType().GetProperty("Result")!.GetValue(task);
    }
}
