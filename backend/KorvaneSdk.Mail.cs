/*
 * Queries a user's mail and marks it read or completed. Missing ids are refused with a log line
 * and a null result before any body is written; the remaining calls go through Send. The refusal
 * lines are written out here instead of built with TextLine, so they name the action in words and
 * not the method.
 */
namespace Match3.Backend;

public static partial class KorvaneSdk
{
    public static Task<Res_EmailQuery?> EmailQuery(string? userId)
    {
        if (Empty(userId)) return Refuse<Res_EmailQuery>("### query user email userId could not to be null or empty string");
        return Send<Res_EmailQuery>("v2/queryUserEmail", new Req_EmailQuery { userId = userId });
    }

    public static Task<Res_OperationStatus?> EmailRead(string? userId, string? emailId)
    {
        if (Empty(userId)) return Refuse<Res_OperationStatus>("### read user email userId could not to be null or empty string");
        if (Empty(emailId)) return Refuse<Res_OperationStatus>("### read user email emailId could not to be null or empty string");
        return Send<Res_OperationStatus>("v1/readUserEmail", new Req_UserEmailRead { userId = userId, emailId = emailId });
    }

    public static Task<Res_OperationStatus?> EmailComplete(string? userId, string? emailId, string? data)
    {
        if (Empty(userId)) return Refuse<Res_OperationStatus>("### complete user email userId could not to be null or empty string");
        if (Empty(emailId)) return Refuse<Res_OperationStatus>("### complete user email emailId could not to be null or empty string");
        // Null and "" both become "{}", so missing data never stops a completion and the request
        // carries an empty JSON object.
        return Send<Res_OperationStatus>("v1/completeUserEmail",
            new Req_UserEmailComplete { userId = userId, emailId = emailId, data = Empty(data) ? "{}" : data });
    }

    /// <summary>
    /// Completes several mails in one request, with one data text for the whole list: two ids and
    /// null data give one body holding both ids and "{}".
    /// </summary>
    public static Task<Res_OperationStatus?> EmailMultiComplete(string? userId, List<string>? emailIdList, string? data)
    {
        if (Empty(userId)) return Refuse<Res_OperationStatus>("### complete user email userId could not to be null or empty string");
        // An empty list is refused like a null one, but the ids inside are not checked, so a list
        // holding a null id passes.
        if (emailIdList == null || emailIdList.Count == 0) return Refuse<Res_OperationStatus>("### complete user emailIdList could not to be null or empty");
        return Send<Res_OperationStatus>("v1/multiCompleteUserEmail",
            new Req_UserEmailMultiComplete { userId = userId, emailIdlList = emailIdList, data = Empty(data) ? "{}" : data });
    }
}
