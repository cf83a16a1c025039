/*
 * Writes account requests and reads their replies as MessagePack values whose meaning comes only
 * from position, so the order of the calls is the contract with the server. Each request opens
 * with Wire.Begin and then writes values set by the caller, along with others taken from the SDK
 * configuration at the moment of serialising. Replies carrying a user record share UserReply,
 * which reads the code first and goes on to the record only when that code equals the subclass's
 * PayloadCode. The delete reply reads nothing beyond its code.
 */
using MessagePack;

namespace Match3.Backend;

/// <summary>The backend's copy of one user: its id and the user record as JSON text.</summary>
public class ServerUserInfo
{
    public string? userId { get; set; }
    public string? data { get; set; }

    /// <summary>
    /// Consumes one array header and exactly two values. C# runs object initialisers in the order
    /// written, so userId is read before data; swapping the two assignments would swap their
    /// contents without any error, since both are strings.
    /// </summary>
    internal static ServerUserInfo Read(ref MessagePackReader r)
    {
        Wire.ArrayHeader(ref r);
        return new ServerUserInfo { userId = Wire.StrOrNil(ref r), data = Wire.StrOrNil(ref r) };
    }
}

/// <summary>Replies that may carry the user record, at one payload code.</summary>
public abstract class UserReply : ICustomDeserialize
{
    public int code { get; set; }
    public ServerUserInfo? serverUserInfo { get; set; }
    /// <summary>
    /// The one thing a subclass decides: which reply code means that a user record follows.
    /// </summary>
    protected abstract int PayloadCode { get; }

    public void Deserialize(ref MessagePackReader reader)
    {
        // Passes the runtime class name, so one method serves each subclass under its own name,
        // and renaming a subclass changes the text handed to Wire.Code.
        code = Wire.Code(ref reader, GetType().Name);
        if (Wire.NilStop(ref reader)) return;
        // With another code the record is not read and serverUserInfo keeps its value, null on a
        // fresh instance. Callers therefore need to test for null as well as look at the code.
        if (code == PayloadCode) serverUserInfo = ServerUserInfo.Read(ref reader);
    }
}

public class Res_UserRegister : UserReply { protected override int PayloadCode => Constants.code_200; }
public class Res_UserUidLogin : UserReply { protected override int PayloadCode => Constants.code_200; }
public class Res_UserLogin : UserReply { protected override int PayloadCode => Constants.code_200; }
public class Res_QueryUserData : UserReply { protected override int PayloadCode => Constants.code_200; }
/// <summary>
/// Save, override and bind expect the record at code_100, whereas the login, register and query
/// replies expect it at code_200. A Res_UserSaveData that arrives with code_200 thus leaves
/// serverUserInfo null.
/// </summary>
public class Res_UserSaveData : UserReply { protected override int PayloadCode => Constants.code_100; }
public class Res_UserOverrideData : UserReply { protected override int PayloadCode => Constants.code_100; }
public class Res_UserUidBind : UserReply { protected override int PayloadCode => Constants.code_100; }

public class Res_UserDelete : ICustomDeserialize
{
    public int code { get; set; }
    public void Deserialize(ref MessagePackReader reader) => code = Wire.Code(ref reader, nameof(Res_UserDelete));
}

public class Req_UserRegister : ICustomSerialize
{
    public void Serialize(ref MessagePackWriter writer)
    {
        // The configuration must be set before any request is serialised. The exclamation mark
        // only silences the compiler; a null here would surface as an exception on the first use
        // of c, after Wire.Begin has run.
        var c = KorvaneSdk.GetSDKConfig()!;
        Wire.Begin(ref writer, nameof(Req_UserRegister));
        // Invariant casing keeps the result independent of the device culture: "fi" becomes "FI"
        // even under Turkish rules, where plain upper-casing would give a dotted capital I. A null
        // country is passed on as null.
        Wire.Str(ref writer, c.country?.ToUpperInvariant(), "country");
        Wire.I32(ref writer, c.platformId);
        Wire.I32(ref writer, c.channelId);
        Wire.Str(ref writer, c.version, "version");
        Wire.Str(ref writer, c.userCategory, "userCategory");
        Wire.Str(ref writer, c.origin, "origin");
        Wire.Str(ref writer, c.campaign, "campaign");
    }
}

public class Req_UserUidLogin : ICustomSerialize
{
    public string? uid { get; set; }
    public string? uidCategory { get; set; }

    public void Serialize(ref MessagePackWriter writer)
    {
        var c = KorvaneSdk.GetSDKConfig()!;
        Wire.Begin(ref writer, nameof(Req_UserUidLogin));
        Wire.Str(ref writer, c.country?.ToUpperInvariant(), "country");
        Wire.I32(ref writer, c.platformId);
        Wire.I32(ref writer, c.channelId);
        Wire.Str(ref writer, c.version, "version");
        // The uid goes in the middle, right after the version, while its category closes the body.
        // Apart from these two, the order matches Req_UserRegister.
        Wire.Str(ref writer, uid, "uid");
        Wire.Str(ref writer, c.userCategory, "userCategory");
        Wire.Str(ref writer, c.origin, "origin");
        Wire.Str(ref writer, c.campaign, "campaign");
        Wire.Str(ref writer, uidCategory, "uidCategory");
    }
}

public class Req_UserLogin : ICustomSerialize
{
    public string? userId { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        var c = KorvaneSdk.GetSDKConfig()!;
        Wire.Begin(ref writer, nameof(Req_UserLogin));
        Wire.Str(ref writer, userId, "userId");
        Wire.Str(ref writer, c.version, "version");
        Wire.I32(ref writer, c.platformId);
    }
}

public class Req_UserSaveData : ICustomSerialize
{
    public string? userId { get; set; }
    public string? data { get; set; }
    public virtual void Serialize(ref MessagePackWriter writer) => Write(ref writer, nameof(Req_UserSaveData));

    /// <summary>
    /// Shared body for saving and overriding. The caller supplies the request name because that is
    /// the only difference between the two, so a change to the values here alters both requests.
    /// </summary>
    protected void Write(ref MessagePackWriter writer, string name)
    {
        Wire.Begin(ref writer, name);
        Wire.Str(ref writer, userId, "userId");
        Wire.Str(ref writer, data, "data");
        Wire.I32(ref writer, KorvaneSdk.GetSDKConfig()!.platformId);
    }
}

public class Req_UserOverrideData : Req_UserSaveData
{
    public override void Serialize(ref MessagePackWriter writer) => Write(ref writer, nameof(Req_UserOverrideData));
}

/// <summary>Body of user-id-only requests: the user id, then the platform.</summary>
public abstract class UserIdPlatformRequest : ICustomSerialize
{
    public string? userId { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        // The concrete class name becomes the request name, which is why Req_QueryUserData and
        // Req_UserDelete can be empty. Renaming either one changes what is passed to Wire.Begin.
        Wire.Begin(ref writer, GetType().Name);
        Wire.Str(ref writer, userId, "userId");
        Wire.I32(ref writer, KorvaneSdk.GetSDKConfig()!.platformId);
    }
}

public class Req_QueryUserData : UserIdPlatformRequest { }
public class Req_UserDelete : UserIdPlatformRequest { }

public class Req_UserUidBind : ICustomSerialize
{
    public string? userId { get; set; }
    public string? uid { get; set; }
    public string? uidCategory { get; set; }

    public void Serialize(ref MessagePackWriter writer)
    {
        var c = KorvaneSdk.GetSDKConfig()!;
        Wire.Begin(ref writer, nameof(Req_UserUidBind));
        Wire.Str(ref writer, userId, "userId");
        // Category before uid, the reverse of their relative order in Req_UserUidLogin. Both are
        // strings, so exchanging them would raise no type error when read.
        Wire.Str(ref writer, uidCategory, "uidCategory");
        Wire.Str(ref writer, uid, "uid");
        Wire.Str(ref writer, c.version, "version");
        Wire.I32(ref writer, c.platformId);
        Wire.I32(ref writer, c.channelId);
    }
}
