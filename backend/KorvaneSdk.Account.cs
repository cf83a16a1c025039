/*
 * Turns account operations (register, log in, save, override, query, bind, delete) into one
 * request record and one route passed to Send, whose task goes straight back to the caller.
 * Methods with required arguments test them through Empty first and return Refuse's task instead,
 * so Send is not reached with a missing one. No state is kept here: the user id is passed in on
 * each call that needs it.
 */
namespace Match3.Backend;

public static partial class KorvaneSdk
{
    /// <summary>
    /// Takes no arguments, so there is nothing to check before Send.
    /// </summary>
    public static Task<Res_UserRegister?> UserUidRegister() =>
        Send<Res_UserRegister>("v1/userRegister", new Req_UserRegister());

    public static Task<Res_UserUidLogin?> UserUidLogin(string? uid, string? uidCategory)
    {
        if (Empty(uid)) return Refuse<Res_UserUidLogin>("### UserUidLogin device could not to be null or empty string");
        // Only uid is checked; uidCategory goes out as given, null included.
        return Send<Res_UserUidLogin>("v1/userUidLogin", new Req_UserUidLogin { uid = uid, uidCategory = uidCategory });
    }

    public static Task<Res_UserLogin?> UserLogin(string? userId)
    {
        if (Empty(userId)) return Refuse<Res_UserLogin>("### UserLogin userId could not to be null or empty string");
        // The version is part of the route and differs between operations: v2 here, v1 for the uid
        // login.
        return Send<Res_UserLogin>("v2/userLogin", new Req_UserLogin { userId = userId });
    }

    public static Task<Res_UserSaveData?> UserSaveData(string? userId, string? data)
    {
        if (Empty(userId) || Empty(data)) return Refuse<Res_UserSaveData>("### UserSaveData userId, userData could not to be null or empty string");
        return Send<Res_UserSaveData>("v2/userSaveData", new Req_UserSaveData { userId = userId, data = data });
    }

    public static Task<Res_UserOverrideData?> UserOverrideData(string? userId, string? data)
    {
        if (Empty(userId) || Empty(data)) return Refuse<Res_UserOverrideData>("### UserOverrideData userId, userData could not to be null or empty string");
        // Carries the same two fields as UserSaveData; only the route and record types tell them
        // apart.
        return Send<Res_UserOverrideData>("v1/userOverrideData", new Req_UserOverrideData { userId = userId, data = data });
    }

    public static Task<Res_QueryUserData?> QueryUserData(string? userId)
    {
        if (Empty(userId)) return Refuse<Res_QueryUserData>("### QueryUserData userId could not to be null or empty string");
        return Send<Res_QueryUserData>("v2/queryUserData", new Req_QueryUserData { userId = userId });
    }

    public static Task<Res_UserUidBind?> UserUidBind(string? userId, string? uidCategory, string? uid)
    {
        // Unlike UserUidLogin, a missing uidCategory is refused here.
        if (Empty(userId) || Empty(uidCategory) || Empty(uid))
            return Refuse<Res_UserUidBind>("### UserBind userId ,uidCategory or uid could not to be null or empty string");
        return Send<Res_UserUidBind>("v1/userBind", new Req_UserUidBind { userId = userId, uidCategory = uidCategory, uid = uid });
    }

    public static Task<Res_UserDelete?> DeleteUser(string? userId)
    {
        if (Empty(userId)) return Refuse<Res_UserDelete>("### DeleteUser userId could not to be null or empty string");
        return Send<Res_UserDelete>("v2/deleteUser", new Req_UserDelete { userId = userId });
    }
}
