/*
 * Queries rankings, details of one ranking entry, and fame info. An empty userId is refused with a
 * null result where one is taken, and the rest goes through Send.
 */
namespace Match3.Backend;

public static partial class KorvaneSdk
{
    /// <summary>
    /// A null or empty category list is not refused; it is passed to the request record.
    /// </summary>
    public static Task<Res_TopInfo?> QueryTopInfo(string? userId, List<int>? topCategoryList)
    {
        if (Empty(userId)) return Refuse<Res_TopInfo>("### query top info userId could not to be null or empty string");
        return Send<Res_TopInfo>("v4/queryTopInfo", new Req_TopInfo { userId = userId, topCategoryList = topCategoryList });
    }

    public static Task<Res_QueryCycleTopInfo?> QueryCycleTopInfo(string? userId, int category)
    {
        if (Empty(userId)) return Refuse<Res_QueryCycleTopInfo>("### query cycle top info userId could not to be null or empty string");
        return Send<Res_QueryCycleTopInfo>("v1/queryCycleTopInfo", new Req_QueryCycleTopInfo { userId = userId, category = category });
    }

    public static Task<Res_QueryTopItemDetailInfo?> QueryTopItemDetailInfo(string? userId, QueryTopItemParams? queryTopItemParams)
    {
        if (Empty(userId)) return Refuse<Res_QueryTopItemDetailInfo>("### query top item detail userId could not to be null or empty string");
        // A null parameter object fails the task instead of giving null. Unwritable throws when
        // Send writes the body, so the caller sees an ArgumentNullException and nothing is posted.
        // Before Init, Send returns earlier, with the usual log line and null.
        if (queryTopItemParams == null)
            return Send<Res_QueryTopItemDetailInfo>("v1/queryTopItemDetail", new Unwritable(new ArgumentNullException(nameof(queryTopItemParams))));
        return Send<Res_QueryTopItemDetailInfo>("v1/queryTopItemDetail", new Req_QueryTopItemDetailInfo
        {
            userId = userId, category = queryTopItemParams.category, index = queryTopItemParams.index, md5UserId = queryTopItemParams.md5UserId,
        });
    }

    public static Task<Res_FameInfo?> QueryFameInfo() => Send<Res_FameInfo>("v1/queryFameInfo", new Req_FameInfo());
}
