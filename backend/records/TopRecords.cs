/*
 * Sends the ranking queries and reads their answers: top lists of players and teams, cycle
 * rankings, the detail of one ranked item and the fame lists. Each reply resets its result, reads
 * the code and continues only at code_200, so after another code the result is an empty object or
 * collection. The plain classes hold the values and have no wire code, and TopLists keeps the
 * reading of the top lists in one place for its callers. The nested arrays and maps are read
 * strictly in order, so one value too many or too few shifts everything after it.
 */
using MessagePack;

namespace Match3.Backend;

/// <summary>One player of a top list.</summary>
public class TopInfo
{
    public string? encryptUserId { get; set; }
    public string? topData { get; set; }
    public string? teamId { get; set; }
    public string? teamName { get; set; }
}

/// <summary>One team of a top list.</summary>
public class TeamTopInfo
{
    public string? id { get; set; }
    public string? name { get; set; }
    public string? logo { get; set; }
    public int curMemberCount { get; set; }
    public int maxMemberCount { get; set; }
    public int score { get; set; }
}

/// <summary>
/// Filled by Res_QueryCycleTopInfo. The global and region rankings each have a list and the
/// player's own entry.
/// </summary>
public class CycleTopInfo
{
    public int category { get; set; }
    public long endTime { get; set; }
    public List<string?> globalCycleTopList { get; set; } = new();
    public List<string?> regionCycleTopList { get; set; } = new();
    /// <summary>
    /// Stays null when the reply has no global part, while globalCycleTopList is then empty.
    /// </summary>
    public MyCycleTopInfo? globalMyCycleTopInfo { get; set; }
    public MyCycleTopInfo? regionMyCycleTopInfo { get; set; }
    public List<CycleTopMasterInfo> masterCycleTopList { get; set; } = new();
}

public class MyCycleTopInfo
{
    public int index { get; set; }
    public string? data { get; set; }
}

public class CycleTopMasterInfo
{
    public int cycleCategory { get; set; }
    public int cycleYear { get; set; }
    public int cycleIndex { get; set; }
    public List<string?> masterList { get; set; } = new();
}

/// <summary>
/// Holds the three values that Req_QueryTopItemDetailInfo sends after the user id.
/// </summary>
public class QueryTopItemParams
{
    public int category { get; set; }
    public int index { get; set; }
    public string? md5UserId { get; set; }
}

public class TopItemDetailInfo
{
    public int category { get; set; }
    public int index { get; set; }
    public string? md5UserId { get; set; }
    public string? userData { get; set; }
    public string? teamData { get; set; }
}

public class FameInfo
{
    public int index { get; set; }
    public List<FameMemberInfo> fameMemberInfoList { get; set; } = new();
}

public class FameMemberInfo
{
    public string? md5UserId { get; set; }
    public string? data { get; set; }
}

/// <summary>The top-list payload shared by the top query and the launch: refresh seconds, then the category map.</summary>
internal static class TopLists
{
    /// <summary>
    /// Chooses the entry layout in Read as well as the target dictionary. A new team category has
    /// to be added here, or its entries would be read as players: four texts instead of three texts
    /// and three numbers.
    /// </summary>
    public static bool IsTeamCategory(int category) => category is Constants.top_category_team or Constants.top_category_team_local;

    /// <summary>
    /// Adds to the caller's two dictionaries without clearing them and returns the refresh seconds.
    /// A category ends up in just one of the two, and if it comes twice the later list replaces the
    /// earlier one.
    /// </summary>
    public static int Read(ref MessagePackReader r, Dictionary<int, List<TopInfo>> players, Dictionary<int, List<TeamTopInfo>> teams)
    {
        int refresh = r.ReadInt32();
        int n = Wire.MapHeader(ref r);
        for (int i = 0; i < n; i++)
        {
            int category = r.ReadInt32();
            // A count of 0 still stores an empty list under the category, so the key's presence
            // shows that the category was in the reply.
            int c = Wire.ArrayHeader(ref r);
            if (IsTeamCategory(category))
            {
                var list = new List<TeamTopInfo>();
                for (int j = 0; j < c; j++)
                {
                    // An entry with an empty array has no values to read and is dropped. With c =
                    // 3 and an empty second entry the list gets 2 teams, so a list position need
                    // not equal the position sent.
                    if (Wire.ArrayHeader(ref r) == 0) continue;
                    list.Add(new TeamTopInfo
                    {
                        id = Wire.StrOrNil(ref r), name = Wire.StrOrNil(ref r), logo = Wire.StrOrNil(ref r),
                        curMemberCount = r.ReadInt32(), maxMemberCount = r.ReadInt32(), score = r.ReadInt32(),
                    });
                }
                teams[category] = list;
            }
            else
            {
                var list = new List<TopInfo>();
                for (int j = 0; j < c; j++)
                {
                    if (Wire.ArrayHeader(ref r) == 0) continue;
                    // The wire order is user id, team name, team id, data, which is not the order
                    // of the properties in TopInfo. All four are texts, so a mix-up would raise no
                    // error.
                    var e = new TopInfo { encryptUserId = Wire.StrOrNil(ref r) };
                    e.teamName = Wire.StrOrNil(ref r);
                    e.teamId = Wire.StrOrNil(ref r);
                    e.topData = Wire.StrOrNil(ref r);
                    list.Add(e);
                }
                players[category] = list;
            }
        }
        return refresh;
    }
}

public class Req_TopInfo : ICustomSerialize
{
    public string? userId { get; set; }
    public List<int>? topCategoryList { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, nameof(Req_TopInfo));
        Wire.Str(ref writer, userId, "userId");
        // The platform id goes between the user id and the category list and comes from the SDK
        // config, which must be available by then.
        Wire.I32(ref writer, KorvaneSdk.GetSDKConfig()!.platformId);
        Wire.I32List(ref writer, topCategoryList);
    }
}

public class Req_QueryCycleTopInfo : ICustomSerialize
{
    public string? userId { get; set; }
    public int category { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, nameof(Req_QueryCycleTopInfo));
        Wire.Str(ref writer, userId, "userId");
        Wire.I32(ref writer, category);
    }
}

public class Req_QueryTopItemDetailInfo : ICustomSerialize
{
    public string? userId { get; set; }
    public int category { get; set; }
    public int index { get; set; }
    public string? md5UserId { get; set; }
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, nameof(Req_QueryTopItemDetailInfo));
        Wire.Str(ref writer, userId, "userId");
        Wire.I32(ref writer, category);
        Wire.I32(ref writer, index);
        Wire.Str(ref writer, md5UserId, "md5UserId");
    }
}

/// <summary>
/// Has no arguments of its own: the platform id is the only value after what Wire.Begin writes.
/// </summary>
public class Req_FameInfo : ICustomSerialize
{
    public void Serialize(ref MessagePackWriter writer)
    {
        Wire.Begin(ref writer, nameof(Req_FameInfo));
        Wire.I32(ref writer, KorvaneSdk.GetSDKConfig()!.platformId);
    }
}

public class Res_TopInfo : ICustomDeserialize
{
    public int code { get; set; }
    public Dictionary<int, List<TopInfo>> topInfoDictionary { get; set; } = new();
    public Dictionary<int, List<TeamTopInfo>> teamTopInfoDictionary { get; set; } = new();
    public int refreshSecond { get; set; }
    public long curServerTime { get; set; }

    public void Deserialize(ref MessagePackReader reader)
    {
        topInfoDictionary = new();
        teamTopInfoDictionary = new();
        code = Wire.Code(ref reader, nameof(Res_TopInfo));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        refreshSecond = TopLists.Read(ref reader, topInfoDictionary, teamTopInfoDictionary);
        // The time lies behind the whole category map, so it is right only if TopLists.Read
        // consumed each entry completely.
        curServerTime = reader.ReadInt64();
    }
}

public class Res_QueryCycleTopInfo : ICustomDeserialize
{
    public int code { get; set; }
    public CycleTopInfo cycleTopInfo { get; set; } = new();

    public void Deserialize(ref MessagePackReader reader)
    {
        cycleTopInfo = new();
        code = Wire.Code(ref reader, nameof(Res_QueryCycleTopInfo));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        // The same object as cycleTopInfo, not a copy, so filling info fills the reply.
        var info = cycleTopInfo;
        // The whole result is wrapped in one array. Its header is consumed to reach the values and
        // its count is not used.
        Wire.ArrayHeader(ref reader);
        info.category = reader.ReadInt32();
        info.endTime = reader.ReadInt64();
        int sides = Wire.ArrayHeader(ref reader);
        for (int i = 0; i < sides; i++)
        {
            Wire.ArrayHeader(ref reader);
            // Each part starts with a text that names it. Exactly "global" selects the global
            // side; any other text counts as region.
            bool global = Wire.StrRequired(ref reader) == "global";
            var ranking = Wire.StrOrNilList(ref reader);
            var mine = new MyCycleTopInfo { index = reader.ReadInt32(), data = Wire.StrOrNil(ref reader) };
            // The list is appended to while the own entry is replaced. Should one side come twice,
            // its rankings are joined and the later own entry stays.
            if (global) { info.globalCycleTopList.AddRange(ranking); info.globalMyCycleTopInfo = mine; }
            else { info.regionCycleTopList.AddRange(ranking); info.regionMyCycleTopInfo = mine; }
        }
        int cycles = Wire.ArrayHeader(ref reader);
        for (int i = 0; i < cycles; i++)
        {
            Wire.ArrayHeader(ref reader);
            // Three ints in a row, told apart only by their order: category, year, index. The list
            // of masters follows them.
            var m = new CycleTopMasterInfo { cycleCategory = reader.ReadInt32(), cycleYear = reader.ReadInt32(), cycleIndex = reader.ReadInt32() };
            m.masterList.AddRange(Wire.StrOrNilList(ref reader));
            info.masterCycleTopList.Add(m);
        }
    }
}

public class Res_QueryTopItemDetailInfo : ICustomDeserialize
{
    public int code { get; set; }
    public TopItemDetailInfo topItemDetailInfo { get; set; } = new();

    public void Deserialize(ref MessagePackReader reader)
    {
        topItemDetailInfo = new();
        code = Wire.Code(ref reader, nameof(Res_QueryTopItemDetailInfo));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        // The five values sit in an array of their own, whose header must be consumed first.
        Wire.ArrayHeader(ref reader);
        var d = topItemDetailInfo;
        d.category = reader.ReadInt32();
        d.index = reader.ReadInt32();
        d.md5UserId = Wire.StrOrNil(ref reader);
        d.userData = Wire.StrOrNil(ref reader);
        d.teamData = Wire.StrOrNil(ref reader);
    }
}

public class Res_FameInfo : ICustomDeserialize
{
    public int code { get; set; }
    public List<FameInfo> fameInfosList { get; set; } = new();

    public void Deserialize(ref MessagePackReader reader)
    {
        fameInfosList = new();
        code = Wire.Code(ref reader, nameof(Res_FameInfo));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        // The outer map goes from an index to an array of members. For example {5: [{"a": "x"},
        // {"b": "y"}]} gives one FameInfo with index 5 and two members, "a" with data "x" and "b"
        // with data "y".
        int n = Wire.MapHeader(ref reader);
        for (int i = 0; i < n; i++)
        {
            var fame = new FameInfo { index = reader.ReadInt32() };
            int m = Wire.ArrayHeader(ref reader);
            for (int j = 0; j < m; j++)
            {
                var member = new FameMemberInfo();
                int k = Wire.MapHeader(ref reader);
                for (int p = 0; p < k; p++)
                {
                    // The user id is the map's key and the data its value. With several pairs in
                    // one map the last one stays; with none both properties are null and the
                    // member is still added.
                    member.md5UserId = Wire.StrOrNil(ref reader);
                    member.data = Wire.StrOrNil(ref reader);
                }
                fame.fameMemberInfoList.Add(member);
            }
            fameInfosList.Add(fame);
        }
    }
}
