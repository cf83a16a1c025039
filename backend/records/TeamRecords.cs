/*
 * Carries the team operations to the server and reads their answers, and holds the base classes
 * that do most of that work. TextsRequest writes a request from the list its subclass returns,
 * while create and edit write themselves because they mix texts with numbers. The reply bases read
 * the code, stop on a nil or on a code without payload, and then read one team, a list of short
 * team entries or an admin list. Subclasses mostly add just a name or a switch, and the bases take
 * that name from the runtime type. Reads and writes are positional, so their order must stay in
 * step with the server.
 */
using MessagePack;

namespace Match3.Backend;

/// <summary>
/// Input for Req_TeamCreate, which copies the values to the wire one by one. A property added here
/// is not sent until that Serialize writes it too.
/// </summary>
public class CreateTeamParams
{
    public string? logo { get; set; }
    public string? name { get; set; }
    public string? description { get; set; }
    public int status { get; set; }
    public int minJoinLevel { get; set; }
    public string? data { get; set; }
}

/// <summary>
/// Input for Req_TeamEdit. It has no name property, so an edit cannot send a new team name.
/// </summary>
public class EditTeamParams
{
    public string? logo { get; set; }
    public string? description { get; set; }
    public int minJoinLevel { get; set; }
    public int status { get; set; }
}

/// <summary>One team; members are named by their hashed user ids.</summary>
public class Team
{
    public string? id { get; set; }
    public string? logo { get; set; }
    public string? name { get; set; }
    public string? description { get; set; }
    public int maxMemberCount { get; set; }
    public int minJoinLevel { get; set; }
    public int score { get; set; }
    public int weekHelps { get; set; }
    public string? leaderId { get; set; }
    public int status { get; set; }
    /// <summary>
    /// Null when the team came with no members, so test for null before looking anyone up.
    /// </summary>
    public Dictionary<string, string?>? memberDictionary { get; set; }
    /// <summary>
    /// Null both when the team has no admins and when the reply does not carry them; only
    /// Res_TeamQueryInfo asks for them to be read.
    /// </summary>
    public List<string?>? adminList { get; set; }

    /// <summary>The team values from the id on (the id was already tested for nil).</summary>
    internal void Read(ref MessagePackReader r, bool withAdmins)
    {
        id = Wire.StrOrNil(ref r);
        logo = Wire.StrOrNil(ref r);
        name = Wire.StrOrNil(ref r);
        description = Wire.StrOrNil(ref r);
        maxMemberCount = r.ReadInt32();
        minJoinLevel = r.ReadInt32();
        score = r.ReadInt32();
        weekHelps = r.ReadInt32();
        leaderId = Wire.StrOrNil(ref r);
        status = r.ReadInt32();
        var members = new Dictionary<string, string?>();
        Wire.StrMapInto(ref r, members);
        // An empty map is stored as null: 0 members give null, 1 member gives a dictionary with
        // one entry.
        memberDictionary = members.Count == 0 ? null : members;
        // The admin list is last on the wire and present only in some replies. Reading it where it
        // is not sent would run past the team's values.
        if (!withAdmins) return;
        var admins = Wire.StrOrNilList(ref r);
        adminList = admins.Count == 0 ? null : admins;
    }
}

/// <summary>
/// The short form of a team used in the query and search lists; it has a member count in place of
/// the members themselves.
/// </summary>
public class TeamBaseInfo
{
    public string? id { get; set; }
    public string? logo { get; set; }
    public string? name { get; set; }
    public int maxMemberCount { get; set; }
    public int curMemberCount { get; set; }
}

/// <summary>Requests whose body is a run of texts after the project id (and, for two of them, the platform).</summary>
public abstract class TextsRequest : ICustomSerialize
{
    /// <summary>
    /// A subclass that returns true gets the platform id written ahead of its texts.
    /// </summary>
    protected virtual bool WithPlatform => false;
    /// <summary>
    /// The order of the returned pairs is the order on the wire. The name is handed to Wire.Str
    /// along with the value, so keep it matched to the property beside it.
    /// </summary>
    protected abstract IEnumerable<(string name, string? value)> Values();

    public void Serialize(ref MessagePackWriter writer)
    {
        // The runtime type's name is used, so renaming a request class changes what Wire.Begin
        // receives.
        Wire.Begin(ref writer, GetType().Name);
        // The SDK config must be available before a request with the platform is serialized; the
        // null-forgiving mark does not check it.
        if (WithPlatform) Wire.I32(ref writer, KorvaneSdk.GetSDKConfig()!.platformId);
        foreach (var (name, value) in Values()) Wire.Str(ref writer, value, name);
    }
}

public class Req_TeamCreate : ICustomSerialize
{
    public string? userId { get; set; }
    public CreateTeamParams? createTeamParams { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        // Checked before Wire.Begin, so a missing parameter object throws before anything of this
        // request is written.
        var p = createTeamParams ?? throw new ArgumentNullException(nameof(createTeamParams));
        Wire.Begin(ref writer, nameof(Req_TeamCreate));
        Wire.Str(ref writer, userId, "userId");
        Wire.Str(ref writer, p.logo, "logo");
        Wire.Str(ref writer, p.name, "name");
        Wire.Str(ref writer, p.description, "description");
        Wire.I32(ref writer, p.status);
        Wire.I32(ref writer, p.minJoinLevel);
        Wire.Str(ref writer, p.data, "data");
    }
}

public class Req_TeamEdit : ICustomSerialize
{
    public string? userId { get; set; }
    public EditTeamParams? editTeamParams { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        var p = editTeamParams ?? throw new ArgumentNullException(nameof(editTeamParams));
        Wire.Begin(ref writer, nameof(Req_TeamEdit));
        Wire.Str(ref writer, userId, "userId");
        Wire.Str(ref writer, p.logo, "logo");
        Wire.Str(ref writer, p.description, "description");
        // status goes before minJoinLevel here, the reverse of their declaration in
        // EditTeamParams. Both are ints, so a swap would compile and send each as the other.
        Wire.I32(ref writer, p.status);
        Wire.I32(ref writer, p.minJoinLevel);
    }
}

public class Req_TeamJoin : TextsRequest
{
    public string? userId { get; set; }
    public string? teamId { get; set; }
    protected override IEnumerable<(string, string?)> Values() => [("userId", userId), ("teamId", teamId)];
}

public class Req_TeamLeave : TextsRequest
{
    public string? userId { get; set; }
    protected override IEnumerable<(string, string?)> Values() => [("userId", userId)];
}

public class Req_TeamKickMember : TextsRequest
{
    public string? userId { get; set; }
    public string? kickMd5UserId { get; set; }
    protected override IEnumerable<(string, string?)> Values() => [("userId", userId), ("kickMd5UserId", kickMd5UserId)];
}

public class Req_TeamQuery : TextsRequest
{
    public string? userId { get; set; }
    protected override IEnumerable<(string, string?)> Values() => [("userId", userId)];
}

/// <summary>
/// Has no user id: the platform id is followed by the team id alone, for example platform 2 and
/// team "t1" go out as 2, "t1".
/// </summary>
public class Req_TeamQueryInfo : TextsRequest
{
    public string? teamId { get; set; }
    protected override bool WithPlatform => true;
    protected override IEnumerable<(string, string?)> Values() => [("teamId", teamId)];
}

public class Req_TeamSearch : TextsRequest
{
    public string? searchName { get; set; }
    protected override bool WithPlatform => true;
    protected override IEnumerable<(string, string?)> Values() => [("searchName", searchName)];
}

public class Req_TeamAddAdmin : TextsRequest
{
    public string? userId { get; set; }
    public string? selectedUserId { get; set; }
    protected override IEnumerable<(string, string?)> Values() => [("userId", userId), ("selectedUserId", selectedUserId)];
}

/// <summary>
/// The same two texts as adding an admin; only the type name given to Wire.Begin tells the two
/// requests apart.
/// </summary>
public class Req_TeamRemoveAdmin : Req_TeamAddAdmin { }

/// <summary>Replies carrying one team, read at 200 (and for a create also at 1005).</summary>
public abstract class TeamReply : ICustomDeserialize
{
    public int code { get; set; }
    public Team team { get; set; } = new();
    protected virtual bool WithAdmins => false;
    /// <summary>
    /// Decides which codes are followed by a team. Saying yes to a code without one would make
    /// Team.Read consume values that are not there.
    /// </summary>
    protected virtual bool IsPayloadCode(int c) => c == Constants.code_200;

    public void Deserialize(ref MessagePackReader reader)
    {
        // A fresh Team first, so after a reply without payload team is an object with unset
        // values, not null. Look at code to tell whether it was filled.
        team = new Team();
        code = Wire.Code(ref reader, GetType().Name);
        if (Wire.NilStop(ref reader) || !IsPayloadCode(code)) return;
        team.Read(ref reader, WithAdmins);
    }
}

public class Res_TeamCreate : TeamReply
{
    /// <summary>
    /// 1005 is followed by a team as well, so code may differ from code_200 while team is filled.
    /// With 1004, team would stay unset.
    /// </summary>
    protected override bool IsPayloadCode(int c) => c is Constants.code_200 or 1005;
}
public class Res_TeamJoin : TeamReply { }
public class Res_TeamQueryInfo : TeamReply { protected override bool WithAdmins => true; }

public abstract class TeamListReply : ICustomDeserialize
{
    public int code { get; set; }
    public List<TeamBaseInfo> teamBaseInfoList { get; set; } = new();

    public void Deserialize(ref MessagePackReader reader)
    {
        teamBaseInfoList = new();
        code = Wire.Code(ref reader, GetType().Name);
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        int n = Wire.ArrayHeader(ref reader);
        for (int i = 0; i < n; i++)
        {
            // The entry's own count is not used; five values are read for each team.
            // maxMemberCount comes before curMemberCount, the opposite of TeamTopInfo in the top
            // lists, so the two initializers cannot be copied from one another.
            Wire.ArrayHeader(ref reader);
            teamBaseInfoList.Add(new TeamBaseInfo
            {
                id = Wire.StrOrNil(ref reader), logo = Wire.StrOrNil(ref reader), name = Wire.StrOrNil(ref reader),
                maxMemberCount = reader.ReadInt32(), curMemberCount = reader.ReadInt32(),
            });
        }
    }
}

public class Res_TeamQuery : TeamListReply { }
public class Res_TeamSearch : TeamListReply { }

public abstract class AdminReply : ICustomDeserialize
{
    public int code { get; set; }
    /// <summary>
    /// Assigned only when a payload is read, so on a new reply null means that no list came, while
    /// an empty list came from the server. Team.adminList does not make that distinction.
    /// </summary>
    public List<string?>? adminList { get; set; }

    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, GetType().Name);
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        adminList = Wire.StrOrNilList(ref reader);
    }
}

public class Res_TeamAddAdmin : AdminReply { }
public class Res_TeamRemoveAdmin : AdminReply { }

/// <summary>
/// For operations whose result is the code alone; whatever might follow the code is left unread.
/// </summary>
public abstract class CodeOnlyReply : ICustomDeserialize
{
    public int code { get; set; }
    public void Deserialize(ref MessagePackReader reader) => code = Wire.Code(ref reader, GetType().Name);
}

public class Res_TeamEdit : CodeOnlyReply { }
public class Res_TeamLeave : CodeOnlyReply { }
public class Res_TeamKickMember : CodeOnlyReply { }
