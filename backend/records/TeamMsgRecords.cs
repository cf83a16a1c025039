/*
 * Turns the team message calls into wire values and back. A request with only text arguments lists
 * them in Values and leaves the writing to TextsRequest; one that also has a number writes itself.
 * A reply takes the code first and goes on to its payload only at code_200, where TeamMsg.ReadList
 * fills the message list. On reading, only position tells one value from the next, so the order of
 * the reads must match what the server sends.
 */
using MessagePack;

namespace Match3.Backend;

/// <summary>One message of a team's stream.</summary>
public class TeamMsg
{
    public string? id { get; set; }
    public int category { get; set; }
    public string? md5SenderId { get; set; }
    public string? senderNickname { get; set; }
    public string? content { get; set; }
    public long createTime { get; set; }

    /// <summary>
    /// Appends to the caller's list without clearing it, so the Deserialize methods pass in a new
    /// one.
    /// </summary>
    internal static void ReadList(ref MessagePackReader r, List<TeamMsg> into)
    {
        int n = Wire.ArrayHeader(ref r);
        for (int i = 0; i < n; i++)
        {
            // The header has to be consumed to reach the values, but its count is not used: six
            // values are read for each message. C# evaluates the initializer from top to bottom,
            // so reordering its entries would change what is read into which property.
            Wire.ArrayHeader(ref r);
            into.Add(new TeamMsg
            {
                id = Wire.StrOrNil(ref r), category = r.ReadInt32(), md5SenderId = Wire.StrOrNil(ref r),
                senderNickname = Wire.StrOrNil(ref r), content = Wire.StrOrNil(ref r), createTime = r.ReadInt64(),
            });
        }
    }
}

public class Req_TeamQueryMsg : TextsRequest
{
    public string? userId { get; set; }
    public string? teamMsgMd5 { get; set; }
    protected override IEnumerable<(string, string?)> Values() => [("userId", userId), ("teamMsgMd5", teamMsgMd5)];
}

public class Req_TeamChat : TextsRequest
{
    public string? userId { get; set; }
    public string? content { get; set; }
    public string? param { get; set; }
    protected override IEnumerable<(string, string?)> Values() => [("userId", userId), ("content", content), ("param", param)];
}

/// <summary>
/// helpLimit is a number between two texts, which TextsRequest cannot express, so the values are
/// written by hand.
/// </summary>
public class Req_TeamApplyHelps : ICustomSerialize
{
    public string? userId { get; set; }
    public int helpLimit { get; set; }
    public string? param { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, nameof(Req_TeamApplyHelps));
        Wire.Str(ref writer, userId, "userId");
        Wire.I32(ref writer, helpLimit);
        Wire.Str(ref writer, param, "param");
    }
}

public class Req_TeamGivingLife : TextsRequest
{
    public string? userId { get; set; }
    public string? teamMsgId { get; set; }
    protected override IEnumerable<(string, string?)> Values() => [("userId", userId), ("teamMsgId", teamMsgId)];
}

public class Req_TeamSendWelfareMsg : TextsRequest
{
    public string? userId { get; set; }
    public string? userStrategyId { get; set; }
    public string? param { get; set; }
    protected override IEnumerable<(string, string?)> Values() => [("userId", userId), ("userStrategyId", userStrategyId), ("param", param)];
}

/// <summary>
/// Sends the same two texts as its base. TextsRequest passes the runtime type's name to Wire.Begin,
/// so this request still goes out with its own name.
/// </summary>
public class Req_TeamReceiveWelfareMsg : Req_TeamGivingLife { }

public class Res_TeamQueryMsg : ICustomDeserialize
{
    public int code { get; set; }
    public List<TeamMsg> teamMsgList { get; set; } = new();
    public long serverTime { get; set; }
    public string? teamMsgMd5 { get; set; }
    public bool isUpdate { get; set; }

    public void Deserialize(ref MessagePackReader reader)
    {
        // Replaced before the code is read, so a reply with another code leaves an empty list and
        // not null or the messages of an earlier read.
        teamMsgList = new();
        code = Wire.Code(ref reader, nameof(Res_TeamQueryMsg));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        serverTime = reader.ReadInt64();
        teamMsgMd5 = Wire.StrOrNil(ref reader);
        isUpdate = reader.ReadBoolean();
        // With isUpdate false no list is read, and teamMsgList is empty although the code is
        // code_200. Check isUpdate before taking an empty list to mean that there are no messages.
        if (isUpdate) TeamMsg.ReadList(ref reader, teamMsgList);
    }
}

/// <summary>A message reply: the server time, the new digest and the message list.</summary>
public abstract class TeamMsgReply : ICustomDeserialize
{
    public int code { get; set; }
    public List<TeamMsg> teamMsgList { get; set; } = new();
    public long serverTime { get; set; }
    public string? md5 { get; set; }

    public void Deserialize(ref MessagePackReader reader)
    {
        teamMsgList = new();
        code = Wire.Code(ref reader, GetType().Name);
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        serverTime = reader.ReadInt64();
        md5 = Wire.StrOrNil(ref reader);
        // Unlike Res_TeamQueryMsg there is no update flag in front: the list directly follows the
        // digest.
        TeamMsg.ReadList(ref reader, teamMsgList);
    }
}

public class Res_TeamChat : TeamMsgReply { }
public class Res_TeamApplyHelps : TeamMsgReply { }
public class Res_TeamWelfareMsg : TeamMsgReply { }
public class Res_TeamGivingLife : CodeOnlyReply { }
