/*
 * Encodes group and senior group requests and decodes their replies. GroupRequest fixes the common
 * start of each request and calls WriteValues for the rest, so a subclass states only its own
 * values in wire order. Pairs of requests with equal bodies are related by inheritance and differ
 * just in the class name sent. Replies read the code first and their content only at code_200,
 * with maps, nested arrays and numbers taken strictly by position. The params classes hold caller
 * input and take no part in encoding.
 */
using MessagePack;

namespace Match3.Backend;

/// <summary>
/// Has the same six values as Req_GroupJoin. Adding a property here does not put it into the
/// request, since WriteValues lists what is written by hand.
/// </summary>
public class JoinGroupParams
{
    public string? userId { get; set; }
    public long startTime { get; set; }
    public long endTime { get; set; }
    public string? data { get; set; }
    public int category { get; set; }
    public int level { get; set; }
}

/// <summary>
/// Mirrors Req_GroupQueryByCode: the join values without the data text.
/// </summary>
public class QueryGroupByCodeParams
{
    public string? userId { get; set; }
    public long startTime { get; set; }
    public long endTime { get; set; }
    public int category { get; set; }
    public int level { get; set; }
}

/// <summary>
/// The three dictionaries start out empty and not null because Res_SeniorGroup fills them in place.
/// </summary>
public class SeniorGroup
{
    public string? id { get; set; }
    public string? code { get; set; }
    public int category { get; set; }
    public int level { get; set; }
    public int maxMemberCount { get; set; }
    public int validTimeInSecond { get; set; }
    public int calculateTimeInSecond { get; set; }
    public Dictionary<string, string?> memberInfoDict { get; set; } = new();
    public Dictionary<string, string?> completedMemberInfoDict { get; set; } = new();
    public Dictionary<string, string?> groupAwardDict { get; set; } = new();
}

public class SeniorGroupTop
{
    public Dictionary<string, string?> memberInfoDict { get; set; } = new();
    public int userTopIndex { get; set; }
    public Dictionary<string, string?> topAwardDict { get; set; } = new();
}

public class SeniorGroupAwardInfo
{
    public int index { get; set; }
    public string? awardItemId { get; set; }
}

/// <summary>Group requests: the project id, the platform, then the operation's values.</summary>
public abstract class GroupRequest : ICustomSerialize
{
    /// <summary>
    /// Not virtual, so each subclass keeps the same start and only appends to it. The runtime type
    /// name goes to Wire.Begin, and the configuration must be set because platformId is read
    /// straight after.
    /// </summary>
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, GetType().Name);
        Wire.I32(ref writer, KorvaneSdk.GetSDKConfig()!.platformId);
        WriteValues(ref writer);
    }

    /// <summary>
    /// Write the operation's values in wire order; the start of the body is already written when
    /// this is called.
    /// </summary>
    protected abstract void WriteValues(ref MessagePackWriter writer);
}

public class Req_GroupJoin : GroupRequest
{
    public string? userId { get; set; }
    public long startTime { get; set; }
    public long endTime { get; set; }
    public string? data { get; set; }
    public int category { get; set; }
    public int level { get; set; }
    protected override void WriteValues(ref MessagePackWriter w)
    {
        Wire.Str(ref w, userId, "userId");
        Wire.I64(ref w, startTime);
        Wire.I64(ref w, endTime);
        Wire.Str(ref w, data, "data");
        Wire.I32(ref w, category);
        Wire.I32(ref w, level);
    }
}

public class Req_GroupQuery : GroupRequest
{
    public string? groupId { get; set; }
    public int category { get; set; }
    protected override void WriteValues(ref MessagePackWriter w)
    {
        Wire.Str(ref w, groupId, "groupId");
        Wire.I32(ref w, category);
    }
}

/// <summary>
/// No group code is among the values despite the name: it sends the user, the time range, the
/// category and the level.
/// </summary>
public class Req_GroupQueryByCode : GroupRequest
{
    public string? userId { get; set; }
    public long startTime { get; set; }
    public long endTime { get; set; }
    public int category { get; set; }
    public int level { get; set; }
    protected override void WriteValues(ref MessagePackWriter w)
    {
        Wire.Str(ref w, userId, "userId");
        Wire.I64(ref w, startTime);
        Wire.I64(ref w, endTime);
        Wire.I32(ref w, category);
        Wire.I32(ref w, level);
    }
}

/// <summary>userId, groupId, data, category.</summary>
public class Req_GroupSaveData : GroupRequest
{
    public string? userId { get; set; }
    public string? groupId { get; set; }
    public string? data { get; set; }
    public int category { get; set; }
    protected override void WriteValues(ref MessagePackWriter w)
    {
        Wire.Str(ref w, userId, "userId");
        Wire.Str(ref w, groupId, "groupId");
        Wire.Str(ref w, data, "data");
        Wire.I32(ref w, category);
    }
}

/// <summary>
/// Same body as Req_GroupSaveData. The class exists so that GetType().Name yields a different
/// request name; a value added to the base is sent by both.
/// </summary>
public class Req_SeniorGroupSaveData : Req_GroupSaveData { }

public class Req_SeniorGroupJoin : GroupRequest
{
    public string? userId { get; set; }
    public string? data { get; set; }
    public int category { get; set; }
    protected override void WriteValues(ref MessagePackWriter w)
    {
        Wire.Str(ref w, userId, "userId");
        Wire.Str(ref w, data, "data");
        Wire.I32(ref w, category);
    }
}

/// <summary>userId, groupId, category.</summary>
public class Req_SeniorGroupQuery : GroupRequest
{
    public string? userId { get; set; }
    public string? groupId { get; set; }
    public int category { get; set; }
    protected override void WriteValues(ref MessagePackWriter w)
    {
        Wire.Str(ref w, userId, "userId");
        Wire.Str(ref w, groupId, "groupId");
        Wire.I32(ref w, category);
    }
}

/// <summary>
/// Awards are asked for with the query's body under another name, so changes to
/// Req_SeniorGroupQuery reach this request too.
/// </summary>
public class Req_SeniorGroupAward : Req_SeniorGroupQuery { }

public class Res_GroupInfo : ICustomDeserialize
{
    public int code { get; set; }
    public string? groupId { get; set; }
    public Dictionary<string, string?>? memberInfoDict { get; set; }
    public int level { get; set; }

    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, nameof(Res_GroupInfo));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        // Made only on success, so a null dictionary means no group was read and an empty one
        // means a group whose map had no entries.
        memberInfoDict = new();
        groupId = Wire.StrOrNil(ref reader);
        Wire.StrMapInto(ref reader, memberInfoDict);
        level = reader.ReadInt32();
    }
}

public class Res_GroupSaveData : CodeOnlyReply { }

public class Res_SeniorGroup : ICustomDeserialize
{
    public int code { get; set; }
    public SeniorGroup? seniorGroup { get; set; }
    public SeniorGroupTop? seniorGroupTop { get; set; }

    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, nameof(Res_SeniorGroup));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        // Both objects are assigned before their values are read. If reading throws part way, the
        // reply holds partly filled objects, so a caller that catches the exception should discard
        // the instance.
        var g = seniorGroup = new SeniorGroup();
        var top = seniorGroupTop = new SeniorGroupTop();
        // Two headers in a row: the first opens the pair of group and top list, the second opens
        // the group, whose ten values run from id to groupAwardDict. Dropping either call would
        // put the reader one level off.
        Wire.ArrayHeader(ref reader);
        Wire.ArrayHeader(ref reader);
        g.id = Wire.StrOrNil(ref reader);
        g.code = Wire.StrOrNil(ref reader);
        g.category = reader.ReadInt32();
        g.level = reader.ReadInt32();
        g.maxMemberCount = reader.ReadInt32();
        g.validTimeInSecond = reader.ReadInt32();
        g.calculateTimeInSecond = reader.ReadInt32();
        Wire.StrMapInto(ref reader, g.memberInfoDict);
        Wire.StrMapInto(ref reader, g.completedMemberInfoDict);
        Wire.StrMapInto(ref reader, g.groupAwardDict);
        // Opens the top list part, which has three values: the award map, the member array and the
        // user's index.
        Wire.ArrayHeader(ref reader);
        Wire.StrMapInto(ref reader, top.topAwardDict);
        // Members arrive here as an array of small id and data arrays, unlike the maps above, so
        // they are read by hand.
        int n = Wire.ArrayHeader(ref reader);
        for (int i = 0; i < n; i++)
        {
            Wire.ArrayHeader(ref reader);
            var k = Wire.StrRequired(ref reader);
            // The indexer overwrites, so a repeated id keeps its last data: entries a,x and a,y
            // leave a with y. Add would throw on the second one.
            top.memberInfoDict[k] = Wire.StrOrNil(ref reader);
        }
        top.userTopIndex = reader.ReadInt32();
    }
}

public class Res_SeniorGroupAward : ICustomDeserialize
{
    public int code { get; set; }
    public Dictionary<string, SeniorGroupAwardInfo> awardInfoDict { get; set; } = new();

    public void Deserialize(ref MessagePackReader reader)
    {
        // Reset before the code is read, so a failed reply gives an empty dictionary and a reused
        // instance keeps no earlier awards.
        awardInfoDict = new();
        code = Wire.Code(ref reader, nameof(Res_SeniorGroupAward));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        // These keys are not on the wire. The first award is labelled "group" and the second "top"
        // purely by position, so the array order must match the server's.
        foreach (var key in new[] { "group", "top" })
        {
            Wire.ArrayHeader(ref reader);
            // Initialisers run left to right: index is consumed first, then awardItemId, which may
            // be null.
            awardInfoDict[key] = new SeniorGroupAwardInfo { index = reader.ReadInt32(), awardItemId = Wire.StrOrNil(ref reader) };
        }
    }
}
