/*
 * Carries analytics events from the game to an agent that records them. TrackerHub.TrackEvent
 * tells its Tracked listeners, then offers the event to TrackerAdjust, which turns matching sheet
 * rules into attribution tokens, and to TrackerOrvix, which pairs the details by position with a
 * fixed schema and sends them as text. Both trackers reach the agent through TrackerHub.Agent,
 * which falls back to a log file in the data folder. The hub has no trackers until Initialize or
 * EnsureInitialized has run, and an event sent before that reaches listeners only.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>The publisher's analytics and attribution agents as the trackers call them.</summary>
public interface IAnalyticsAgent
{
    /// <summary>
    /// The fields arrive as one text of name=value pairs joined by commas, with the values already
    /// escaped by TrackerOrvix.
    /// </summary>
    void TrackEvent(string name, string fields);
    /// <summary>
    /// The method says how the values are applied: trackUserSet, trackUserSetOnce or trackUserAdd;
    /// the json is one object of property names and values.
    /// </summary>
    void TrackUser(string method, string json);
    /// <summary>
    /// The token is the adjustID of the sheet rule that fired.
    /// </summary>
    void TrackAttribution(string token);
}

/// <summary>
/// Desktop stand-in for the native analytics and attribution agents: every call becomes one line of
/// "analytics.log" in the game's data folder.
/// </summary>
public sealed class FileAnalyticsAgent : IAnalyticsAgent
{
    readonly string _path;
    /// <summary>
    /// Set at the first write, which also logs the path and checks the file's mode.
    /// </summary>
    bool _announced;
    /// <summary>
    /// The folder need not exist yet; Append creates it.
    /// </summary>
    public FileAnalyticsAgent(string folder) { _path = Path.Combine(folder, "analytics.log"); }
    public string FilePath => _path;

    /// <summary>
    /// An ad_tap on level 12 is written, after the time, as "event ad_tap
    /// dungeon_id=12,view_reason=" and the page.
    /// </summary>
    public void TrackEvent(string name, string fields) => Append("event " + name + " " + fields);
    public void TrackUser(string method, string json) => Append(method + " " + json);
    public void TrackAttribution(string token) => Append("attribution " + token);

    // The lines name the player (shortened ids, events of their play): readable by the player's own account only.
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    void Append(string line)
    {
        // Kept in a local because the flag is set just below, while the mode check after the write
        // still has to know that this was the first line.
        bool first = !_announced;
        if (first)
        {
            _announced = true;
            Log.Info("analytics agent is a desktop stand-in writing to " + _path);
        }
        // Opens and closes the file for each line, so a line has left the process when the call
        // returns and the file is not held between calls.
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            // Append mode creates a missing file and otherwise writes at its end; the sharing lets
            // another program read or write the log at the same time.
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
            // The property throws on Windows, hence the check. It acts only when the file is
            // created, so a file already there needs the separate mode check after the write.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(_path, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture) + " " + line + "\n");
            // a file an older build left open to everyone is closed to them
            if (first && !OperatingSystem.IsWindows() && File.GetUnixFileMode(_path) != OwnerOnly) File.SetUnixFileMode(_path, OwnerOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Disk and permission failures end as a warning, so a full or locked disk does not
            // stop the game; other exceptions go on to the caller.
            Log.Warn("analytics log not written: " + ex.GetType().Name);
        }
    }
}

/// <summary>Keeps identifiers (order, advert, device ids) out of the log in readable form.</summary>
public static class LogRedact
{
    /// <summary>
    /// An id of up to four characters is hidden whole, since its first four would be all of it.
    /// "order123" becomes "orde***(8)", which keeps the length for comparing, and null or empty
    /// gives an empty text.
    /// </summary>
    public static string Id(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        return id.Length <= 4 ? "***" : id[..4] + "***(" + id.Length + ")";
    }
}

/// <summary>
/// What the hub needs from a tracker. The hub sends through the overload with the list of details,
/// which each tracker must supply. Takes lets it skip building that list; a tracker that does not
/// override it is taken to want every event.
/// </summary>
public abstract class TrackerBase
{
    public virtual void Initialize(object? data) { }
    public virtual void TrackEvent(string name, object? detail) { }
    public abstract void TrackEvent(string name, IReadOnlyList<string?>? details);
    /// <summary>Whether an event of this name does anything here; one that does not is not built for it.</summary>
    public virtual bool Takes(string name) => true;
}

/// <summary>The one entry for analytics events: each goes to the attribution tracker, then the analytics tracker.</summary>
public sealed class TrackerHub
{
    /// <summary>
    /// Static, so it guards the creation of the hub for every thread of the process.
    /// </summary>
    static readonly object CreationLock = new();
    /// <summary>
    /// Empty until Initialize; its order is the order in which trackers receive an event.
    /// </summary>
    readonly List<TrackerBase> _trackers = new();

    /// <summary>
    /// Holder through which HostState keeps the hub, since HostState hands out the object and the
    /// hub is made later on demand.
    /// </summary>
    sealed class Cached { public TrackerHub? Hub; }

    public static TrackerHub Instance
    {
        get
        {
            lock (CreationLock)
            {
                // Looked up and filled inside the lock, so two threads asking at the same time get
                // the same hub.
                var h = HostState.Get<Cached>();
                return h.Hub ??= new TrackerHub();
            }
        }
    }

    /// <summary>The agent the trackers talk to: the file stand-in under the data folder, unless a test put in its own (<see cref="IAnalyticsAgent"/>).</summary>
    public static IAnalyticsAgent Agent
    {
        get
        {
            var r = ServiceRegistry.Instance;
            // An agent already provided wins. Otherwise the file agent made below is registered
            // too, so later reads return that same object and its first-write step is not
            // repeated.
            if (r.Provided<IAnalyticsAgent>() is { } agent) return agent;
            var file = new FileAnalyticsAgent(AppEnvironment.Current.PersistentDataPath);
            r.Provide<IAnalyticsAgent>(file);
            return file;
        }
    }

    /// <summary>
    /// The live list, not a copy: it fills up when Initialize runs.
    /// </summary>
    public IReadOnlyList<TrackerBase> Trackers => _trackers;

    /// <summary>Builds the two trackers once; a second call keeps the first pair.</summary>
    public void Initialize()
    {
        // A filled list is the mark of being initialised; adding a second pair would send each
        // event twice.
        if (_trackers.Count > 0)
        {
            Log.Warn("TrackerHub already initialised");
            return;
        }
        // The order matters: attribution first and analytics second, for each event.
        _trackers.Add(new TrackerAdjust());
        _trackers.Add(new TrackerOrvix());
        // Started only after both are in the list.
        foreach (var t in _trackers) t.Initialize(null);
    }

    /// <summary>Builds the two trackers unless they are built (a property reported before the analytics start-up lands).</summary>
    public void EnsureInitialized()
    {
        // Checks first, so repeated calls stay quiet where Initialize would log a warning.
        if (_trackers.Count == 0) Initialize();
    }

    /// <summary>
    /// Serves events with no detail or with several; a single string or number picks its own
    /// overload below. The cast selects the list overload, as without it the call would bind to
    /// this method again and not end.
    /// </summary>
    public void TrackEvent(string name, params string?[] details) => TrackEvent(name, (IReadOnlyList<string?>)details);

    /// <summary>An event of one detail: its list is made only when a tracker or a listener takes it (a play minute is sent each minute).</summary>
    public void TrackEvent(string name, string? detail)
    {
        // Listeners are promised every event, so one that no tracker takes may be dropped only
        // while nobody listens.
        if (Tracked == null && !Taken(name)) return;
        TrackEvent(name, (IReadOnlyList<string?>)new[] { detail });
    }

    /// <summary>An event of one number: its text is made only when a tracker or a listener takes it.</summary>
    public void TrackEvent(string name, int detail)
    {
        if (Tracked == null && !Taken(name)) return;
        TrackEvent(name, (IReadOnlyList<string?>)new[] { N(detail) });
    }

    bool Taken(string name)
    {
        // The first tracker that wants the name settles it; with no trackers built the answer is
        // false.
        foreach (var t in _trackers) if (t.Takes(name)) return true;
        return false;
    }

    /// <summary>Every event the hub is asked to send, before the trackers filter it (for tests and tooling).</summary>
    public event Action<string, IReadOnlyList<string?>?>? Tracked;

    public void TrackEvent(string name, IReadOnlyList<string?>? details)
    {
        Tracked?.Invoke(name, details);
        foreach (var t in _trackers)
        {
            // One tracker failing must not keep the event from the next.
            try { t.TrackEvent(name, details); }
            catch (Exception ex) { Log.Error("tracker " + t.GetType().Name + " failed on " + name + ": " + ex.Message); }
        }
    }

    /// <summary>
    /// Null before the trackers are built, which is why callers use ?. or check for null first.
    /// </summary>
    public TrackerOrvix? GetTrackerOrvix() => _trackers.OfType<TrackerOrvix>().FirstOrDefault();
}

/// <summary>One attribution rule read from the sheet.</summary>
public sealed class AdjustEventInfo
{
    public readonly TrackEventData.Adjust excelData;
    /// <summary>
    /// Its layout depends on the row's type. Types 1 and 3 hold the sheet's text as one entry. Type
    /// 2 holds four: low bound, "1" if the low bound is included, high bound, "1" if the high bound
    /// is included. It is empty for the other types and for a range that could not be read.
    /// </summary>
    public readonly List<string> condition = new();
    public AdjustEventInfo(TrackEventData.Adjust row)
    {
        excelData = row;
        switch (row.conditionType)
        {
            // Type 1 is later read as a lowest value and type 3 as the exact text of the first
            // detail; neither is checked here.
            case 1 or 3: condition.Add(row.condition); break;
            case 2: ParseRange(row.condition); break;
        }
    }
    public string AdjustID => excelData.adjustID;
    public int ConditionType => excelData.conditionType;
    public List<string> Condition => condition;
    public string EventName => excelData.eventName;
    public int TrackFrequency => excelData.trackFrequency;
    public string Note => excelData.note;

    /// <summary>
    /// "[5,10)" becomes "5", "1", "10", "0", and "(#,3]" becomes "-999999999.0", "0", "3", "1". A
    /// text it cannot read is logged and leaves the list empty, so that rule does not fire, while
    /// the other rows still load.
    /// </summary>
    void ParseRange(string text)
    {
        var t = (text ?? "").Trim();
        // The length check makes the first and last characters below exist, and a null text counts
        // as empty.
        if (t.Length < 2 || !t.Contains(','))
        {
            Log.Error("adjust打点数据区间配置错误，adjustID->" + excelData.adjustID);
            return;
        }
        char open = t[0], close = t[^1];
        var parts = t[1..^1].Split(',');
        var low = parts[0].Trim();
        // When the only comma is the first or last character, the cut leaves a single part. The
        // "#" keeps this line from failing, and the bracket check below then turns the text down.
        var high = parts.Length > 1 ? parts[1].Trim() : "#";
        // "#" leaves a side open by means of a very large bound, so values beyond 999999999 either
        // way fall outside.
        if (low == "#") low = "-999999999.0";
        if (high == "#") high = "999999999.0";
        if ((open != '[' && open != '(') || (close != ']' && close != ')'))
        {
            Log.Error("adjust打点数据区间配置错误，adjustID->" + excelData.adjustID);
            return;
        }
        // Added only after the brackets have passed, so the list holds four entries or none.
        // Whether the bounds are numbers shows later, when an event is compared.
        condition.Add(low);
        condition.Add(open == '[' ? "1" : "0");
        condition.Add(high);
        condition.Add(close == ']' ? "1" : "0");
    }
}

/// <summary>Attribution tracker: the sheet's rules turn some events into attribution tokens.</summary>
public sealed class TrackerAdjust : TrackerBase
{
    /// <summary>
    /// One type for each event name, and TrackEvent looks only in that type's map. If rows of one
    /// event differ in type, the last row decides, so an event's rows should share one type.
    /// </summary>
    readonly Dictionary<string, int> conditionTypeMap = new();
    /// <summary>
    /// Type 0 rules, which need no detail; a later row of the same event replaces the earlier one.
    /// </summary>
    readonly Dictionary<string, AdjustEventInfo> _eventInfoMap0 = new();
    /// <summary>
    /// Type 1 rules; one event may have several, each with its own lowest value.
    /// </summary>
    readonly Dictionary<string, List<AdjustEventInfo>> _eventInfoMap1 = new();
    /// <summary>
    /// Type 2 rules, also several to an event, one for each range.
    /// </summary>
    readonly Dictionary<string, List<AdjustEventInfo>> _eventInfoMap2 = new();
    /// <summary>
    /// Type 3 rules, keyed by event name and expected first detail together.
    /// </summary>
    readonly Dictionary<string, AdjustEventInfo> _eventInfoMap3 = new();

    public override void Initialize(object? data)
    {
        // Without a current game host, or when the sheet gives no rows, the tracker starts with no
        // rules and takes no event.
        var rows = GameHost.HasCurrent ? ExcelManager.Instance.GetRows<TrackEventData.Adjust>() : null;
        Load(rows ?? new List<TrackEventData.Adjust>());
    }

    /// <summary>
    /// Sorts rows into the map of their type. It adds to what is loaded already, so loading the
    /// same rows twice doubles the rules of types 1 and 2.
    /// </summary>
    public void Load(IEnumerable<TrackEventData.Adjust> rows)
    {
        foreach (var row in rows)
        {
            conditionTypeMap[row.eventName] = row.conditionType;
            var info = new AdjustEventInfo(row);
            switch (row.conditionType)
            {
                case 0: _eventInfoMap0[row.eventName] = info; break;
                case 1: List(_eventInfoMap1, row.eventName).Add(info); break;
                case 2: List(_eventInfoMap2, row.eventName).Add(info); break;
                // Event "lv" with condition "10" is stored under "[lv][10]", the same form that
                // TrackEvent builds for its lookup.
                case 3: _eventInfoMap3["[" + row.eventName + "][" + row.condition + "]"] = info; break;
            }
        }
    }

    static List<AdjustEventInfo> List(Dictionary<string, List<AdjustEventInfo>> map, string key)
    {
        // Creates the list at the first row of an event and stores it in the map, so what the
        // caller adds stays there.
        if (!map.TryGetValue(key, out var l)) map[key] = l = new List<AdjustEventInfo>();
        return l;
    }

    /// <summary>
    /// The invariant culture reads "1.5" alike on every device; null or a text that is no number
    /// gives false.
    /// </summary>
    static bool Num(string? s, out double v) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// Names missing from the sheet are refused here, which spares the hub from making text for
    /// them.
    /// </summary>
    public override bool Takes(string name) => conditionTypeMap.ContainsKey(name);

    public override void TrackEvent(string name, IReadOnlyList<string?>? details)
    {
        // Events without a rule end here silently; most events are not meant for attribution.
        if (!conditionTypeMap.TryGetValue(name, out var type)) return;
        switch (type)
        {
            case 0:
                if (_eventInfoMap0.TryGetValue(name, out var r0)) Fire(r0);
                break;
            case 1 or 2:
            {
                var map = type == 1 ? _eventInfoMap1 : _eventInfoMap2;
                // Both numeric types compare the first detail alone, and without one no rule can
                // apply.
                if (details == null || details.Count == 0 || !map.TryGetValue(name, out var rows)) return;
                if (!Num(details[0], out var value))
                {
                    Log.Error("adjust打点，condition解析失败->" + details[0]);
                    return;
                }
                // All rules of the event are tried, not just the first that fits.
                foreach (var r in rows)
                {
                    if (type == 1)
                    {
                        // With lowest values 5, 10 and 20, a value of 12 meets the first two.
                        // Whether a token met before goes out again is decided in Fire.
                        if (r.condition.Count == 1 && Num(r.condition[0], out var c) && c <= value) Fire(r);
                    }
                    else if (r.condition.Count == 4 && Num(r.condition[0], out var lo) && Num(r.condition[2], out var hi))
                    {
                        // For "[5,10)" a value of 5 fires and 10 does not.
                        bool okLo = r.condition[1] == "1" ? value >= lo : value > lo;
                        bool okHi = r.condition[3] == "1" ? value <= hi : value < hi;
                        if (okLo && okHi) Fire(r);
                    }
                }
                break;
            }
            case 3:
                // Compared as text, not as a number: a rule for "10" is met by "10" but not by
                // "10.0".
                if (details != null && details.Count > 0 && _eventInfoMap3.TryGetValue("[" + name + "][" + details[0] + "]", out var r3)) Fire(r3);
                break;
        }
    }

    static void Fire(AdjustEventInfo r)
    {
        // GameTrackData decides, from the token and the rule's frequency, whether it may go out
        // now.
        if (!GameTrackData.ShouldTrackAdjust(r.AdjustID, r.TrackFrequency)) return;
        Log.Info("adjust_track->[" + r.AdjustID + "]->[" + r.Note + "]}");
        TrackerHub.Agent.TrackAttribution(r.AdjustID);
        // Marked after the agent call has returned, so a call that throws leaves the token
        // unmarked. Rules with frequency 2 are sent without being marked.
        if (r.TrackFrequency != 2) GameTrackData.MarkAdjustTracked(r.AdjustID);
    }
}

/// <summary>The publisher's analytics tracker: a fixed schema of events and their fields.</summary>
public sealed class TrackerOrvix : TrackerBase
{
    /// <summary>
    /// The position of a name is the position of its detail in the callers' lists, so adding,
    /// removing or moving a field means changing each caller of that event. Too few details make
    /// the event fail, and extra ones are ignored. A name that is not listed is dropped by this
    /// tracker.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string[]> Schema = new Dictionary<string, string[]>
    {
        ["order_finish"] = new[] { "order_id", "pay_type", "pay_amount", "pay_reason", "pay_reason_name", "is_first_pay", "current_gold", "current_gold_pre", "current_item_pre1", "current_item_pre2", "current_item_pre3", "current_item_in1", "current_item_in2", "current_item_in3", "current_item_in4", "enter", "dungeon_id", "dungeon_branch", "continue_win", "continue_fail", "play_time", "is_true_pay", "pay_method", "rfm_type", "is_narrow_defeat" },
        ["order_fail"] = new[] { "pay_amount", "pay_reason", "pay_reason_name", "is_first_pay", "current_gold", "dungeon_id", "continue_win", "continue_fail", "play_time", "errcode" },
        ["enter_dungeon"] = new[] { "dungeon_id", "dungeon_type", "dungeon_branch", "dungeon_is_sub", "dungeon_stragety", "dungeon_activity", "dungeon_activity_level", "strategy_accum", "item_pre_1", "item_pre_2", "item_pre_3", "fail_times", "success_times", "is_view_ad", "current_gold", "current_item_pre1", "current_item_pre2", "current_item_pre3", "current_item_in1", "current_item_in2", "current_item_in3", "current_item_in4", "rfm_type", "active_level", "dungeon_stragety_super", "continue_win", "continue_fail" },
        ["dungeon_completed"] = new[] { "dungeon_id", "dungeon_type", "dungeon_branch", "dungeon_is_sub", "dungeon_stragety", "dungeon_activity", "dungeon_activity_level", "strategy_accum", "prop_gen", "cost_step", "remain_step", "get_bottle", "get_coin", "item_pre_1", "item_pre_2", "item_pre_3", "item_in_1", "item_in_2", "item_in_3", "item_in_4", "current_gold", "current_bottle", "collect_type", "collect_count", "revive_times", "fail_times", "success_times", "star_rating", "is_view_ad", "current_item_pre1", "current_item_pre2", "current_item_pre3", "current_item_in1", "current_item_in2", "current_item_in3", "current_item_in4", "rfm_type", "active_level", "continue_win", "continue_fail" },
        ["dungeon_fail"] = new[] { "dungeon_id", "dungeon_type", "dungeon_branch", "dungeon_is_sub", "dungeon_stragety", "dungeon_activity", "dungeon_activity_level", "strategy_accum", "prop_gen", "item_pre_1", "item_pre_2", "item_pre_3", "item_in_1", "item_in_2", "item_in_3", "item_in_4", "target_left", "fail_times", "revive_times", "success_times", "target_total", "current_gold", "rfm_type", "revive_offer_price", "is_narrow_defeat", "active_level", "is_utter_failed", "continue_win", "continue_fail" },
        ["dungeon_quit"] = new[] { "dungeon_id", "dungeon_type", "dungeon_branch", "dungeon_is_sub", "dungeon_stragety", "dungeon_activity", "dungeon_activity_level", "strategy_accum", "prop_gen", "item_pre_1", "item_pre_2", "item_pre_3", "item_in_1", "item_in_2", "item_in_3", "item_in_4", "target_left", "fail_times", "revive_times", "success_times", "target_total", "current_gold", "rfm_type", "is_narrow_defeat", "active_level", "continue_win", "continue_fail" },
        ["dungeon_revive"] = new[] { "dungeon_id", "dungeon_type", "dungeon_branch", "dungeon_is_sub", "dungeon_stragety", "dungeon_activity", "dungeon_activity_level", "strategy_accum", "prop_gen", "item_pre_1", "item_pre_2", "item_pre_3", "item_in_1", "item_in_2", "item_in_3", "item_in_4", "revive_times", "gold_cost", "success_times", "revive_way", "current_gold", "rfm_type", "is_narrow_defeat", "active_level", "continue_win", "continue_fail" },
        ["dungeon_strategy"] = new[] { "dungeon_id", "is_rise_fall", "dungeon_stragety" },
        ["dungeon_expend_coin"] = new[] { "dungeon_id", "dungeon_type", "dungeon_branch", "dungeon_is_sub", "dungeon_stragety", "dungeon_activity", "dungeon_activity_level", "strategy_accum", "success_times", "gold_cost", "current_gold" },
        ["dungeon_pay"] = new[] { "dungeon_id", "dungeon_type", "dungeon_branch", "dungeon_is_sub", "dungeon_stragety", "dungeon_activity", "dungeon_activity_level", "strategy_accum", "pay_reason", "pay_reason_name", "success_times", "pay_amount", "current_gold" },
        ["enter_store"] = new[] { "enter" },
        ["buy_item"] = new[] { "enter", "item_id", "item_name", "item_price" },
        ["ad_show_button"] = new[] { "dungeon_id", "view_reason" },
        ["ad_click_button"] = new[] { "dungeon_id", "view_reason" },
        ["ad_start"] = new[] { "dungeon_id", "view_reason" },
        ["ad_end"] = new[] { "dungeon_id", "view_reason", "view_complete" },
        ["ad_tap"] = new[] { "dungeon_id", "view_reason" },
        ["advert_change_strategy"] = new[] { "dungeon_id", "view_reason" },
        ["resource_change"] = new[] { "resource_id", "change_type", "dungeon_stragety", "change_num", "change_before", "change_after", "change_reason", "dungeon_id", "is_narrow_defeat" },
        ["use_steps"] = new[] { "dungeon_id", "which_step_str" },
        ["bountytreasure_show"] = new[] { "dungeon_id", "current_gold", "show_method" },
        ["bountytreasure_get"] = new[] { "dungeon_id", "current_gold", "show_method", "get_column", "get_type", "get_level" },
        ["show_activity"] = new[] { "item_price", "item_id", "item_name", "rfm_type" },
        ["close_activity"] = new[] { "item_price", "item_id", "item_name", "show_duration" },
        ["buy_activity"] = new[] { "item_price", "item_id", "item_name", "show_duration", "is_first_pay", "is_true_pay" },
        ["enter_club_main"] = new[] { "dungeon_id", "is_have_joined", "server_club_id", "is_pull_success" },
        ["create_club"] = new[] { "dungeon_id", "server_club_id", "skip_entry", "current_gold" },
        ["join_club"] = new[] { "dungeon_id", "server_club_id", "is_club_activity_skip", "current_gold" },
        ["leave_club"] = new[] { "dungeon_id", "server_club_id", "current_gold" },
        ["eliminate_club_member"] = new[] { "dungeon_id", "server_club_id", "current_gold", "leaver_dungeon_id" },
        ["medal_count_change"] = new[] { "dungeon_id", "activity_name", "server_club_id", "medal_count", "medal_count_club", "medal_upper_limit", "activity_level", "activity_level_club" },
        ["settle_accounts_popup_club"] = new[] { "dungeon_id", "activity_name", "server_club_id", "medal_count", "medal_count_club", "medal_upper_limit", "activity_level", "activity_level_club", "all_user_count", "useful_user_count", "useless_user_count" },
        ["server_request_club"] = new[] { "activity_name" },
        ["server_request_club_success"] = new[] { "activity_name" },
        ["server_request_club_fail"] = new[] { "activity_name" },
        ["exchange_preitem"] = new[] { "dungeon_id", "dungeon_stragety", "exchange_item1", "exchange_item2", "cost_step", "remain_step" },
        ["collect_activity"] = new[] { "dungeon_id", "activity_type", "activity_level" },
        ["enter_game"] = new[] { "loading_time_float", "resource_time_float", "server_time_float" },
        ["passcheck_open"] = new[] { "dungeon_id" },
        ["passcheck_level_reach"] = new[] { "dungeon_id", "activity_level", "is_have_purchased" },
        ["passcheck_pay"] = new[] { "dungeon_id", "activity_level" },
        ["sign_in_popover"] = new[] { "dungeon_id", "current_gold" },
        ["sign_in_success"] = new[] { "dungeon_id", "current_gold" },
        ["server_resource_success"] = Array.Empty<string>(),
        ["server_resource_fail"] = Array.Empty<string>(),
        ["reach_server_delivery"] = new[] { "dungeon_id", "is_activity_success" },
        ["crown_count_change"] = new[] { "dungeon_id", "crown_count", "activity_level" },
        ["settle_accounts_popup"] = new[] { "dungeon_id", "crown_count", "activity_level" },
        ["fb_login"] = new[] { "dungeon_id" },
        ["join_hotair_balloon"] = new[] { "dungeon_id", "task_level", "activity_level" },
        ["settle_hotair_balloon"] = new[] { "dungeon_id", "task_level", "activity_level" },
        ["exploration_start"] = new[] { "dungeon_id" },
        ["exploration_finish"] = new[] { "dungeon_id", "victory_level" },
        ["ad_ecpm"] = new[] { "dungeon_id", "view_reason", "ad_value" },
        ["join_win_streak"] = new[] { "dungeon_id", "max_activity_level" },
        ["end_win_streak"] = new[] { "dungeon_id", "max_activity_level", "change_type", "activity_level" },
    };

    /// <summary>
    /// A detail may hold store error texts or names typed elsewhere: "," and "=" would forge fields, so
    /// they (and "%" itself, and line breaks) are percent-escaped.
    /// </summary>
    public static string Escape(string? detail)
    {
        if (string.IsNullOrEmpty(detail)) return "";
        // Most details need no change and are returned as they are, without building a new text.
        if (detail.IndexOfAny(new[] { ',', '=', '%', '\n', '\r' }) < 0) return detail;
        var sb = new StringBuilder(detail.Length + 8);
        // Works through the text once, so the "%" it writes is not escaped again: "a,b=5%" becomes
        // "a%2Cb%3D5%25".
        foreach (var ch in detail)
            sb.Append(ch switch { ',' => "%2C", '=' => "%3D", '%' => "%25", '\n' => "%0A", '\r' => "%0D", _ => ch.ToString() });
        return sb.ToString();
    }

    /// <summary>
    /// Needs at least as many details as fields, which TrackEvent checks beforehand. The fields
    /// dungeon_id and view_reason with "12" and null give "dungeon_id=12,view_reason=".
    /// </summary>
    public static string FieldText(string[] fields, IReadOnlyList<string?> details)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(fields[i]).Append('=').Append(Escape(details[i]));
        }
        return sb.ToString();
    }

    // Fields holding store identifiers are shown shortened in the log; the agent gets them whole.
    static readonly HashSet<string> IdFields = new() { "order_id" };

    static string LogText(string[] fields, IReadOnlyList<string?> details)
    {
        // Works on a copy, so the caller's list keeps the full ids.
        var shown = new string?[fields.Length];
        for (int i = 0; i < fields.Length; i++) shown[i] = IdFields.Contains(fields[i]) ? LogRedact.Id(details[i]) : details[i];
        return FieldText(fields, shown);
    }

    public override bool Takes(string name) => Schema.ContainsKey(name);

    public override void TrackEvent(string name, IReadOnlyList<string?>? details)
    {
        // An unknown name returns without a log line, since the hub offers events meant only for
        // attribution here too.
        if (!Schema.TryGetValue(name, out var fields)) return;
        try
        {
            // The two throws are caught below and become one error line, so a caller with a wrong
            // list loses that event but is not interrupted.
            if (details == null) throw new ArgumentNullException(nameof(details), "no details");
            if (details.Count < fields.Length) throw new ArgumentException($"{details.Count} details for {fields.Length} fields");
            var text = FieldText(fields, details);
            // Sent before it is logged, so the info line appears only for an event the agent
            // accepted without throwing.
            TrackerHub.Agent.TrackEvent(name, text);
            Log.Info("orvix_track->[" + name + "]->" + LogText(fields, details));
        }
        catch (Exception ex)
        {
            Log.Error("orvix_track->[" + name + "]->打点失败->" + ex.Message);
        }
    }

    /// <summary>
    /// Adds to stored numbers, as with total_login; the next two replace a value or set it only
    /// once. All three differ just in the method name passed on.
    /// </summary>
    public void TrackUserAdd(IDictionary<string, object> props) => User("trackUserAdd", props);
    public void TrackUserSet(IDictionary<string, object> props) => User("trackUserSet", props);
    public void TrackUserSetOnce(IDictionary<string, object> props) => User("trackUserSetOnce", props);

    static void User(string method, IDictionary<string, object> props)
    {
        try
        {
            // Values keep their types in the JSON, so amounts stay numbers. A value that cannot be
            // serialised ends in the catch and the whole call is dropped with an error line.
            var json = JsonSerializer.Serialize(props);
            TrackerHub.Agent.TrackUser(method, json);
            // Names only: the values hold ids (the user's, the attribution id).
            Log.Info("orvix_track->[" + method + "]->[" + string.Join(",", props.Keys) + "]");
        }
        catch (Exception ex)
        {
            Log.Error("orvix_track->[" + method + "]->打点失败->" + ex.Message);
        }
    }
}
