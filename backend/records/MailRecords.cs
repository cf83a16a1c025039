/*
 * Encodes the mail requests and decodes mail lists. Each request writes the user id first and then
 * its own values by position. UserEmail.ReadList reads an array of mails through UserEmail.Read;
 * Res_EmailQuery uses it here, and Res_Launch uses it for the mail section of a launch, so a
 * change to the mail layout affects both replies.
 */
using MessagePack;

namespace Match3.Backend;

/// <summary>One mail.</summary>
public class UserEmail
{
    public string? id { get; set; }
    public int category { get; set; }
    public string? content { get; set; }
    public int status { get; set; }
    public long createTime { get; set; }

    internal static UserEmail Read(ref MessagePackReader r)
    {
        Wire.ArrayHeader(ref r);
        // Five values, consumed in the order the initialisers are written: id, category, content,
        // status, createTime.
        return new UserEmail
        {
            id = Wire.StrOrNil(ref r),
            category = r.ReadInt32(),
            content = Wire.StrOrNil(ref r),
            status = r.ReadInt32(),
            createTime = r.ReadInt64(),
        };
    }

    /// <summary>A mail array: null when it has no element; nil elements are skipped.</summary>
    internal static List<UserEmail>? ReadList(ref MessagePackReader r)
    {
        int n = Wire.ArrayHeader(ref r);
        if (n == 0) return null;
        var list = new List<UserEmail>();
        for (int i = 0; i < n; i++)
        {
            // TryReadNil consumes the nil when there is one, so it has to come before Read, which
            // expects an array. Mail, nil, mail gives two entries, and an array holding just one
            // nil gives an empty list, not null.
            if (r.TryReadNil()) continue;
            list.Add(Read(ref r));
        }
        return list;
    }
}

public class Req_EmailQuery : ICustomSerialize
{
    public string? userId { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, nameof(Req_EmailQuery));
        Wire.Str(ref writer, userId, "userId");
        // Lower-cased here, so "EN" is sent as "en"; the launch and configuration requests send
        // the language as configured.
        Wire.Str(ref writer, KorvaneSdk.GetSDKConfig()!.language?.ToLowerInvariant(), "language");
    }
}

public class Req_UserEmailRead : ICustomSerialize
{
    public string? userId { get; set; }
    public string? emailId { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, nameof(Req_UserEmailRead));
        Wire.Str(ref writer, userId, "userId");
        Wire.Str(ref writer, emailId, "emailId");
    }
}

public class Req_UserEmailComplete : ICustomSerialize
{
    public string? userId { get; set; }
    public string? emailId { get; set; }
    public string? data { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, nameof(Req_UserEmailComplete));
        Wire.Str(ref writer, userId, "userId");
        Wire.Str(ref writer, emailId, "emailId");
        Wire.Str(ref writer, data, "data");
    }
}

public class Req_UserEmailMultiComplete : ICustomSerialize
{
    public string? userId { get; set; }
    public List<string>? emailIdlList { get; set; }
    public string? data { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, nameof(Req_UserEmailMultiComplete));
        Wire.Str(ref writer, userId, "userId");
        // A null id list is written as an empty one, so forgetting to set it does not fail here.
        Wire.StrList(ref writer, emailIdlList ?? [], "emailIdlList");
        Wire.Str(ref writer, data, "data");
    }
}

public class Res_EmailQuery : ICustomDeserialize
{
    public int code { get; set; }
    public List<UserEmail>? userEmailsList { get; set; }

    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, nameof(Res_EmailQuery));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        // Null follows both from a failed reply and from an empty mailbox; the code tells them
        // apart.
        userEmailsList = UserEmail.ReadList(ref reader);
    }
}
