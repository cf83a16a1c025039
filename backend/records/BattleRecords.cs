/*
 * Covers team battle and team treasure events: requests that list their text values in order, and
 * replies that read flags, event details and members by position. Both event replies hand their
 * member arrays to EventMembers.Read, passing a lambda that builds their own member type. Details
 * are read only at code_200, so the event replies leave their lists null otherwise, while the team
 * flags reply always starts from a fresh all-false object. The battle and treasure layouts differ
 * in where the members stand, so their read orders are not interchangeable.
 */
using MessagePack;

namespace Match3.Backend;

public class TeamBattleMemberInfo
{
    public string? md5UserId { get; set; }
    public string? userData { get; set; }
    public bool isBan { get; set; }
}

public class TeamTreasureMemberInfo
{
    public string? md5UserId { get; set; }
    public string? userData { get; set; }
    public bool isBan { get; set; }
}

public class UserTeamData
{
    public bool isBattleOpen { get; set; }
    public bool isBattleLessMinMember { get; set; }
    public bool isBattleBan { get; set; }
    public bool isTreasureOpen { get; set; }
    public bool isTreasureChangeTeam { get; set; }
}

internal static class EventMembers
{
    /// <summary>Member entries: an empty array is skipped; otherwise id, ban flag, data, whatever the count says.</summary>
    public static void Read<T>(ref MessagePackReader r, List<T> into, Func<string?, bool, string?, T> make)
    {
        // The count here governs the loop, but the count of each entry is only compared with zero.
        // An outer count of 3 with one empty entry adds two members, so the list can be shorter
        // than the array.
        int m = Wire.ArrayHeader(ref r);
        for (int i = 0; i < m; i++)
        {
            if (Wire.ArrayHeader(ref r) == 0) continue;
            var id = Wire.StrOrNil(ref r);
            bool ban = r.ReadBoolean();
            // Arguments are evaluated before the call, so the data text is consumed after the ban
            // flag and before make runs. The lambda must not read from the wire itself.
            into.Add(make(id, ban, Wire.StrOrNil(ref r)));
        }
    }
}

public class Req_QueryUserTeamData : TextsRequest
{
    public string? userId { get; set; }
    /// <summary>
    /// Values yields name and value pairs, and their order is the order of the request. The battle
    /// and treasure queries inherit this single userId entry unchanged.
    /// </summary>
    protected override IEnumerable<(string, string?)> Values() => [("userId", userId)];
}

public class Req_QueryTeamBattleInfo : Req_QueryUserTeamData { }
public class Req_QueryTeamTreasureInfo : Req_QueryUserTeamData { }

public class Req_QueryHistoryTeamBattleInfo : TextsRequest
{
    public string? battleId { get; set; }
    public string? userId { get; set; }
    protected override IEnumerable<(string, string?)> Values() => [("battleId", battleId), ("userId", userId)];
}

public class Req_QueryHistoryTeamTreasureInfo : TextsRequest
{
    public string? treasureId { get; set; }
    public string? userId { get; set; }
    /// <summary>
    /// Treasure before user, the opposite of Req_CompleteTeamTreasure. Both values are strings, so
    /// a mix-up would not show as a type error.
    /// </summary>
    protected override IEnumerable<(string, string?)> Values() => [("treasureId", treasureId), ("userId", userId)];
}

/// <summary>The completion names the user before the treasure.</summary>
public class Req_CompleteTeamTreasure : TextsRequest
{
    public string? treasureId { get; set; }
    public string? userId { get; set; }
    protected override IEnumerable<(string, string?)> Values() => [("userId", userId), ("treasureId", treasureId)];
}

public class Res_QueryUserTeamData : ICustomDeserialize
{
    public int code { get; set; }
    public UserTeamData userTeamData { get; set; } = new();

    public void Deserialize(ref MessagePackReader reader)
    {
        KorvaneSdk.Log("### Res_QueryUserTeamData Deserialize");
        // Replaced before anything is read, so reusing the instance cannot keep old flags, and a
        // failed reply shows all five as false.
        userTeamData = new UserTeamData();
        Wire.ArrayHeader(ref reader);
        code = reader.ReadInt32();
        // The nil check stands on the left of the or, so it runs whatever the code is. The flags
        // are read only when it returns false and the code is code_200.
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        // The flags sit in a nested array of their own. Five booleans look alike on the wire, so
        // only this sequence tells them apart.
        Wire.ArrayHeader(ref reader);
        var d = userTeamData;
        d.isBattleOpen = reader.ReadBoolean();
        d.isBattleLessMinMember = reader.ReadBoolean();
        d.isBattleBan = reader.ReadBoolean();
        d.isTreasureOpen = reader.ReadBoolean();
        d.isTreasureChangeTeam = reader.ReadBoolean();
    }
}

public class Res_TeamBattleInfo : ICustomDeserialize
{
    public int code { get; set; }
    public string? battleId { get; set; }
    public int validTime { get; set; }
    public long endTime { get; set; }
    public List<TeamBattleMemberInfo>? teamMemberList { get; set; }
    public List<string?>? globalList { get; set; }

    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, nameof(Res_TeamBattleInfo));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        // Created only after success: on any other outcome both lists stay null on a fresh
        // instance, which differs from a successful reply with no members, where they are empty.
        teamMemberList = new();
        globalList = new();
        battleId = Wire.StrOrNil(ref reader);
        // The long end time comes before the int valid time, the reverse of the property
        // declarations. Follow this method, not the declarations, when working out the layout.
        endTime = reader.ReadInt64();
        validTime = reader.ReadInt32();
        globalList.AddRange(Wire.StrOrNilList(ref reader));
        EventMembers.Read(ref reader, teamMemberList, (id, ban, data) => new TeamBattleMemberInfo { md5UserId = id, isBan = ban, userData = data });
    }
}

public class Res_TeamTreasureInfo : ICustomDeserialize
{
    public int code { get; set; }
    public string? treasureId { get; set; }
    public int validTime { get; set; }
    public long endTime { get; set; }
    public int level { get; set; }
    public int sumItemCount { get; set; }
    public List<TeamTreasureMemberInfo>? teamMemberList { get; set; }

    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, nameof(Res_TeamTreasureInfo));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        teamMemberList = new();
        // Members come first here and the event's own values follow, whereas Res_TeamBattleInfo
        // reads its members last. An entry read wrongly would therefore shift the id, the times,
        // the level and the item count.
        EventMembers.Read(ref reader, teamMemberList, (id, ban, data) => new TeamTreasureMemberInfo { md5UserId = id, isBan = ban, userData = data });
        treasureId = Wire.StrOrNil(ref reader);
        endTime = reader.ReadInt64();
        validTime = reader.ReadInt32();
        level = reader.ReadInt32();
        sumItemCount = reader.ReadInt32();
    }
}

public class Res_CompleteTeamTreasure : CodeOnlyReply { }
