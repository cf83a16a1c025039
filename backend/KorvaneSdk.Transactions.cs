/*
 * Creates and queries transactions, and fetches server time, version update info and a WeChat
 * session. No argument is checked here, so nulls reach the request records, and an exception while
 * writing one fails the task.
 */
namespace Match3.Backend;

public static partial class KorvaneSdk
{
    /// <summary>
    /// A null result means no usable reply, which does not prove that no transaction was created.
    /// </summary>
    public static Task<Res_CreateTransaction?> CreateTransaction(string? userId, string? productId, int payType) =>
        Send<Res_CreateTransaction>("v1/createTransaction", new Req_CreateTransaction { userId = userId, productId = productId, payType = payType });

    public static Task<Res_QueryTransaction?> QueryTransaction(string? userId, string? transactionId) =>
        Send<Res_QueryTransaction>("v1/queryTransaction", new Req_QueryTransaction { userId = userId, transactionId = transactionId });

    public static Task<Res_QueryMultiTransaction?> QueryMultiTransaction(string? userId, List<string>? transactionIdList) =>
        Send<Res_QueryMultiTransaction>("v1/queryMultiTransaction", new Req_QueryMultiTransaction { userId = userId, transactionIdList = transactionIdList });

    /// <summary>
    /// Takes no arguments but still needs Init, because Send gets the address from the installed
    /// settings.
    /// </summary>
    public static Task<Res_QueryServerTime?> QueryServerTime() =>
        Send<Res_QueryServerTime>("v1/queryServerTime", new Req_QueryServerTime());

    public static Task<Res_QueryVersionUpdateInfo?> QueryVersionUpdateInfo(string? userId) =>
        Send<Res_QueryVersionUpdateInfo>("v1/queryVersionUpdateInfo", new Req_QueryVersionUpdateInfo { userId = userId });

    public static Task<Res_WeChatQuerySession?> QueryWeChatOpenId(string? code) =>
        Send<Res_WeChatQuerySession>("v1/weChatQuerySession", new Req_WeChatQuerySession { code = code });
}
