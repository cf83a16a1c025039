/*
 * Covers purchase transactions and a few single queries: the server time, version update
 * information and a WeChat session. Each request calls Wire.Begin with its class name and then
 * writes its arguments in a fixed order. Each reply reads the code first, and all but the server
 * time reply stop there on a nil or on a code other than code_200. Payload properties are not
 * reset before reading, so use a new reply object for each answer and check code before using
 * them.
 */
using MessagePack;

namespace Match3.Backend;

/// <summary>
/// One entry of Res_QueryMultiTransaction. Res_CreateTransaction does not use it, although its
/// property has a similar name.
/// </summary>
public class TransactionInfo
{
    public string? id { get; set; }
    public string? productId { get; set; }
    public int status { get; set; }
}

public class Req_CreateTransaction : ICustomSerialize
{
    public string? userId { get; set; }
    public string? productId { get; set; }
    public int payType { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, nameof(Req_CreateTransaction));
        Wire.Str(ref writer, userId, "userId");
        Wire.Str(ref writer, productId, "productId");
        Wire.I32(ref writer, payType);
    }
}

public class Req_QueryTransaction : ICustomSerialize
{
    public string? userId { get; set; }
    public string? transactionId { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, nameof(Req_QueryTransaction));
        Wire.Str(ref writer, userId, "userId");
        Wire.Str(ref writer, transactionId, "transactionId");
    }
}

public class Req_QueryMultiTransaction : ICustomSerialize
{
    public string? userId { get; set; }
    public List<string>? transactionIdList { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, nameof(Req_QueryMultiTransaction));
        Wire.Str(ref writer, userId, "userId");
        // The ids go out as one list after the user id, so a single request covers several
        // transactions.
        Wire.StrList(ref writer, transactionIdList, "transactionIdList");
    }
}

public class Req_QueryServerTime : ICustomSerialize
{
    /// <summary>
    /// Needs no arguments, so what Wire.Begin writes is the whole request.
    /// </summary>
    public void Serialize(ref MessagePackWriter writer) => Wire.Begin(ref writer, nameof(Req_QueryServerTime));
}

public class Req_QueryVersionUpdateInfo : ICustomSerialize
{
    public string? userId { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        // All values but the user id come from the SDK config, which must be available before this
        // request is serialized.
        var c = KorvaneSdk.GetSDKConfig()!;
        Wire.Begin(ref writer, nameof(Req_QueryVersionUpdateInfo));
        Wire.I32(ref writer, c.platformId);
        Wire.I32(ref writer, c.channelId);
        Wire.Str(ref writer, c.version, "version");
        // The user id stands between version and language. These are three texts in a row, so a
        // changed order would still serialize but give the server the wrong values.
        Wire.Str(ref writer, userId, "userId");
        Wire.Str(ref writer, c.language, "language");
    }
}

public class Req_WeChatQuerySession : ICustomSerialize
{
    /// <summary>
    /// A text sent to the server, not to be confused with the numeric code that the replies carry.
    /// </summary>
    public string? code { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, nameof(Req_WeChatQuerySession));
        Wire.Str(ref writer, code, "code");
    }
}

public class Res_CreateTransaction : ICustomDeserialize
{
    public int code { get; set; }
    /// <summary>
    /// One text as the server sent it, not a TransactionInfo; nothing here splits or parses it.
    /// </summary>
    public string? transactionInfo { get; set; }
    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, nameof(Res_CreateTransaction));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        transactionInfo = Wire.StrOrNil(ref reader);
    }
}

public class Res_QueryTransaction : ICustomDeserialize
{
    public int code { get; set; }
    public string? transactionId { get; set; }
    public string? productId { get; set; }
    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, nameof(Res_QueryTransaction));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        transactionId = Wire.StrOrNil(ref reader);
        productId = Wire.StrOrNil(ref reader);
    }
}

public class Res_QueryMultiTransaction : ICustomDeserialize
{
    public int code { get; set; }
    /// <summary>
    /// On a new reply null means that no payload was read, while an empty list means that the
    /// server answered with no transactions.
    /// </summary>
    public List<TransactionInfo>? transactionInfos { get; set; }
    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, nameof(Res_QueryMultiTransaction));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        int n = Wire.ArrayHeader(ref reader);
        // Created only after the code has been accepted and the list's header read, so an error
        // before this point leaves the property as it was.
        transactionInfos = new();
        for (int i = 0; i < n; i++)
        {
            // The entry's count is not used: id, productId and status are read for each
            // transaction, in the order of the initializer.
            Wire.ArrayHeader(ref reader);
            transactionInfos.Add(new TransactionInfo { id = Wire.StrOrNil(ref reader), productId = Wire.StrOrNil(ref reader), status = reader.ReadInt32() });
        }
    }
}

/// <summary>The server clock follows the code whatever the code is; a nil there makes the reply unreadable.</summary>
public class Res_QueryServerTime : ICustomDeserialize
{
    public int code { get; set; }
    public long curServerTime { get; set; }
    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, nameof(Res_QueryServerTime));
        // There is no test for nil or code_200 here, unlike in the other replies, because the time
        // is also sent with other codes. Adding the usual early return would lose it for them.
        curServerTime = reader.ReadInt64();
    }
}

public class Res_QueryVersionUpdateInfo : ICustomDeserialize
{
    public int code { get; set; }
    public bool isUpdate { get; set; }
    public int mode { get; set; }
    public string? title { get; set; }
    public string? content { get; set; }
    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, nameof(Res_QueryVersionUpdateInfo));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        // The three values after the flag are read whether it is true or false, so the server has
        // to send them in both cases. Res_TeamQueryMsg differs: there a false flag ends the
        // payload.
        isUpdate = reader.ReadBoolean();
        mode = reader.ReadInt32();
        title = Wire.StrOrNil(ref reader);
        content = Wire.StrOrNil(ref reader);
    }
}

public class Res_WeChatQuerySession : ICustomDeserialize
{
    public int code { get; set; }
    public string? openId { get; set; }
    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, nameof(Res_WeChatQuerySession));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        // Read only at code_200, so on a new reply openId is null after another code.
        openId = Wire.StrOrNil(ref reader);
    }
}
