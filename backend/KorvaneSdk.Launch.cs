/*
 * Opens a session with the backend and asks for configuration info; both calls need Init first, or
 * Send completes them with null.
 */
namespace Match3.Backend;

public static partial class KorvaneSdk
{
    public static Task<Res_Launch?> Launch(string? userId, LaunchParams? launchParams)
    {
        if (Empty(userId)) return Refuse<Res_Launch>("### launch userId could not to be null or empty string");
        if (launchParams == null) return Refuse<Res_Launch>("### launchParams could not to be null");
        return Send<Res_Launch>("v7/launch", new Req_Launch { userId = userId, launchParams = launchParams });
    }

    /// <summary>
    /// Neither argument is checked, so a null userId or dictionary is left to the request record to
    /// handle.
    /// </summary>
    public static Task<Res_QueryConfigInfo?> QueryConfigInfo(string? userId, Dictionary<int, string>? configMd5Dict) =>
        Send<Res_QueryConfigInfo>("v1/queryConfigInfo", new Req_QueryConfigInfo { userId = userId, configMd5Dict = configMd5Dict });
}
