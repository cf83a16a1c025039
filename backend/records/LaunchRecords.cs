/*
 * Encodes the launch request and the configuration query, and decodes the replies. A launch names
 * the sections it wants, and the reply comes back as a map from section key to content, so
 * Res_Launch loops over the map and lets a switch pick the reader for each key. Sections may
 * therefore arrive in any order or be absent, but within one section values are read by position.
 * Mail, top lists and the user record are read by the types that own them, and ConfigInfo.ReadInto
 * serves both replies.
 */
using MessagePack;

namespace Match3.Backend;

/// <summary>What a launch asks for: the sections by key, the top-list categories, the configuration digests held.</summary>
public class LaunchParams
{
    public List<int>? keyList { get; set; }
    public List<int>? topCategoryList { get; set; }
    public Dictionary<int, string>? configMd5Dict { get; set; }
}

public class ConfigInfo
{
    public int category { get; set; }
    public bool isUpdate { get; set; }
    public string? md5 { get; set; }
    public string? value { get; set; }

    /// <summary>
    /// Expects the caller to have consumed the array header already and to pass its count as n. It
    /// appends to the given list and returns that same list, which allows its use inside an
    /// assignment.
    /// </summary>
    internal static List<ConfigInfo> ReadInto(ref MessagePackReader r, List<ConfigInfo> list, int n)
    {
        for (int i = 0; i < n; i++)
        {
            Wire.ArrayHeader(ref r);
            // The initialiser order is the wire order: category, update flag, md5, value. Each
            // property takes whatever comes next, so rearranging them changes the decoding.
            list.Add(new ConfigInfo { category = r.ReadInt32(), isUpdate = r.ReadBoolean(), md5 = Wire.StrOrNil(ref r), value = Wire.StrOrNil(ref r) });
        }
        return list;
    }
}

public class SeniorGroupInfo
{
    public int category { get; set; }
    public string? minVersion { get; set; }
    public string? code { get; set; }
    public int status { get; set; }
    public int validTimeInSecond { get; set; }
    public int calculateTimeInSecond { get; set; }
}

/// <summary>A live-operation strategy the server runs for this player; its items are JSON texts kept opaque here.</summary>
public class UserStrategy
{
    public string? id { get; set; }
    public int cycleIndex { get; set; }
    public long remainingTime { get; set; }
    public long createTime { get; set; }
    public long baseStartTime { get; set; }
    public long baseEndTime { get; set; }
    public List<string?>? strategyInfoList { get; set; }
}

public class Req_Launch : ICustomSerialize
{
    public string? userId { get; set; }
    public LaunchParams? launchParams { get; set; }

    public void Serialize(ref MessagePackWriter writer)
    {
        var c = KorvaneSdk.GetSDKConfig()!;
        Wire.Begin(ref writer, nameof(Req_Launch));
        Wire.Str(ref writer, userId, "userId");
        Wire.Str(ref writer, c.language, "language");
        Wire.I32(ref writer, c.platformId);
        Wire.I32(ref writer, c.channelId);
        // Missing launchParams is an error, not an empty request. The exception comes after five
        // values have been written, so the writer's content must not be sent.
        var p = launchParams ?? throw new ArgumentNullException(nameof(launchParams));
        // Without section keys a single empty array stands in for the three collections. A
        // topCategoryList or configMd5Dict that is set is then left out, for example when keyList
        // is empty and topCategoryList holds 3.
        if (p.keyList == null || p.keyList.Count == 0)
        {
            writer.WriteArrayHeader(0);
            return;
        }
        Wire.I32List(ref writer, p.keyList);
        // Either of these two may be null here; only keyList is known to have content.
        Wire.I32List(ref writer, p.topCategoryList);
        Wire.Md5Dict(ref writer, p.configMd5Dict);
    }
}

public class Res_Launch : ICustomDeserialize
{
    public int code { get; set; }
    public long serverTime { get; set; }
    public List<UserEmail>? userEmailsList { get; set; }
    public Dictionary<int, List<TopInfo>>? topInfoDictionary { get; set; }
    public Dictionary<int, List<TeamTopInfo>>? teamTopInfoDictionary { get; set; }
    public List<UserStrategy>? userStrategyList { get; set; }
    public int refreshSecond { get; set; }
    public ServerUserInfo? serverUserInfo { get; set; }
    public string? userTeamId { get; set; }
    public List<ConfigInfo>? configInfoList { get; set; }
    public List<SeniorGroupInfo>? seniorGroupInfoList { get; set; }

    public void Deserialize(ref MessagePackReader reader)
    {
        code = Wire.Code(ref reader, nameof(Res_Launch));
        // On failure the section properties stay as they were, null or zero on a fresh instance.
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        // A missing section leaves its property untouched, so null means absent or, for the list
        // sections below, sent empty.
        int n = Wire.MapHeader(ref reader);
        for (int i = 0; i < n; i++)
        {
            int key = reader.ReadInt32();
            switch (key)
            {
                case Constants.launch_key_1_server_time: serverTime = reader.ReadInt64(); break;
                case Constants.launch_key_2_top:
                    topInfoDictionary = new();
                    teamTopInfoDictionary = new();
                    // One section yields three results: the reader is handed both new
                    // dictionaries, and its return value becomes refreshSecond.
                    refreshSecond = TopLists.Read(ref reader, topInfoDictionary, teamTopInfoDictionary);
                    break;
                case Constants.launch_key_3_email:
                    {
                        var mails = UserEmail.ReadList(ref reader);
                        // ReadList gives null for an empty array; the test keeps that from
                        // overwriting a list already set.
                        if (mails != null) userEmailsList = mails;
                        break;
                    }
                case Constants.launch_key_4_strategy:
                    {
                        int c = Wire.ArrayHeader(ref reader);
                        // This break leaves the switch, not the map loop, so the remaining
                        // sections are still read. An empty array leaves userStrategyList null.
                        if (c == 0) break;
                        userStrategyList = new();
                        for (int j = 0; j < c; j++)
                        {
                            Wire.ArrayHeader(ref reader);
                            // Seven values in the order written, with the three leading ones of
                            // mixed types and then three longs in a row: createTime, baseStartTime
                            // and baseEndTime. Swapping those would go unnoticed by the reader.
                            userStrategyList.Add(new UserStrategy
                            {
                                id = Wire.StrOrNil(ref reader), cycleIndex = reader.ReadInt32(), remainingTime = reader.ReadInt64(),
                                createTime = reader.ReadInt64(), baseStartTime = reader.ReadInt64(), baseEndTime = reader.ReadInt64(),
                                strategyInfoList = Wire.StrOrNilList(ref reader),
                            });
                        }
                        break;
                    }
                case Constants.launch_key_5_user_data: serverUserInfo = ServerUserInfo.Read(ref reader); break;
                case Constants.launch_key_6_team_info:
                    // The team id is wrapped in an array, so the header has to be consumed before
                    // the text.
                    Wire.ArrayHeader(ref reader);
                    userTeamId = Wire.StrOrNil(ref reader);
                    break;
                case Constants.launch_key_7_config_info:
                    {
                        int c = Wire.ArrayHeader(ref reader);
                        // The count is read first and passed on, since ReadInto does not read a
                        // header. Zero leaves configInfoList null, unlike in Res_QueryConfigInfo.
                        if (c > 0) configInfoList = ConfigInfo.ReadInto(ref reader, new List<ConfigInfo>(), c);
                        break;
                    }
                case Constants.launch_key_8_senior_group:
                    {
                        int c = Wire.ArrayHeader(ref reader);
                        if (c == 0) break;
                        seniorGroupInfoList = new();
                        for (int j = 0; j < c; j++)
                        {
                            Wire.ArrayHeader(ref reader);
                            seniorGroupInfoList.Add(new SeniorGroupInfo
                            {
                                category = reader.ReadInt32(), minVersion = Wire.StrOrNil(ref reader), code = Wire.StrOrNil(ref reader),
                                status = reader.ReadInt32(), validTimeInSecond = reader.ReadInt32(), calculateTimeInSecond = reader.ReadInt32(),
                            });
                        }
                        break;
                    }
                // Skip consumes one whole value, nested content included. Without it the next
                // ReadInt32 would land inside the unknown section instead of on the next key.
                default: reader.Skip(); break;
            }
        }
    }
}

public class Req_QueryConfigInfo : ICustomSerialize
{
    public string? userId { get; set; }
    public Dictionary<int, string>? configMd5Dict { get; set; }

    public void Serialize(ref MessagePackWriter writer)
    {
        var c = KorvaneSdk.GetSDKConfig()!;
        Wire.Begin(ref writer, nameof(Req_QueryConfigInfo));
        Wire.I32(ref writer, c.platformId);
        Wire.I32(ref writer, c.channelId);
        Wire.Str(ref writer, c.version, "version");
        Wire.Str(ref writer, userId, "userId");
        Wire.Str(ref writer, c.language, "language");
        // Null is refused here, while Req_Launch passes its dictionary on unchecked. The throw
        // happens after the other values are written; to ask without holding any digests, pass an
        // empty dictionary.
        Wire.Md5Dict(ref writer, configMd5Dict ?? throw new ArgumentNullException(nameof(configMd5Dict)));
    }
}

public class Res_QueryConfigInfo : ICustomDeserialize
{
    public int code { get; set; }
    public List<ConfigInfo> configInfoList { get; set; } = new();

    public void Deserialize(ref MessagePackReader reader)
    {
        // A new list up front means that callers get an empty list, not null, when the reply fails
        // or has no entries.
        configInfoList = new();
        code = Wire.Code(ref reader, nameof(Res_QueryConfigInfo));
        if (Wire.NilStop(ref reader) || code != Constants.code_200) return;
        // The header is read while the arguments are evaluated, hence before ReadInto starts on
        // the elements.
        ConfigInfo.ReadInto(ref reader, configInfoList, Wire.ArrayHeader(ref reader));
    }
}
