/*
 * Pins down the stored text of the archive and how it reads back: dates kept as ticks, reals with
 * a decimal point, collections with default contents, broken text and number kinds that changed.
 * StoreRun is the shared fixture, pairing a fresh GameHost with a given platform store; closing
 * one and opening another over the same store stands for a restart. Most tests save through
 * PlayerDataStore, look at the raw text under "__local__." keys, and read again. Others plant the
 * text themselves, to stand for older or damaged data.
 */
using Match3.App;
using Match3.Engine;
using Newtonsoft.Json.Linq;

namespace Match3.App.Tests;

/// <summary>
/// Each date member has a twin named after it with "Ticks" added, of the same shape: a number, a
/// list, or a table with the same keys. Tests fill only the dates; the save fills the twins.
/// Renaming one side breaks the pair.
/// </summary>
public sealed class SaveRecord
{
    public int Level;
    public DateTime When;
    public long WhenTicks;
    public List<DateTime> Times = new();
    public List<long> TimesTicks = new();
    public Dictionary<int, DateTime> ByDay = new();
    public Dictionary<int, long> ByDayTicks = new();
    public float Rate;
    public string Name = "";
}

/// <summary>A record whose lists and table start filled, as the events' box and stage records do.</summary>
public sealed class FilledDefaultsRecord
{
    public List<int> Boxes = new() { 0, 0, 0 };
    public List<string> Names { get; set; } = new() { "a" };
    public Dictionary<string, int> Counts = new() { ["coins"] = 1, ["lives"] = 5 };
}

/// <summary>A count of ticks with no date-time beside it, as the advert statistics keep their last showing.</summary>
public sealed class TicksOnlyRecord
{
    public long LastShowTicks;
    public List<long> SeenTicks = new();
}

/// <summary>A record whose date-time member has since become a number: its stored twin no longer fits.</summary>
public sealed class ChangedTwinRecord
{
    public int When;
    public long WhenTicks;
}

/// <summary>A fresh host over a given platform store, as one run of the game sees it.</summary>
sealed class StoreRun : IDisposable
{
    public readonly GameHost Host;
    /// <summary>
    /// Prefs and the data path must be set before Init, which already reads them for the one-time
    /// copy and for mending a broken override. A null dataPath leaves the host's path as it is.
    /// </summary>
    public StoreRun(IPreferences prefs, string? dataPath = null)
    {
        Host = new GameHost(new SeededRandom(3));
        AppEnvironment.Current.Prefs = prefs;
        if (dataPath != null) AppEnvironment.Current.PersistentDataPath = dataPath;
        PlayerDataStore.Init(new CloudArchiveSettings { IgnoreFieldList = { "DeviceOnly" } });
    }
    /// <summary>
    /// Ends the host only. The store still belongs to the caller, who may read it or hand it to the
    /// next StoreRun.
    /// </summary>
    public void Dispose() => Host.Shutdown();
}

public class SaveStoreTests
{
    [Fact]
    public void A_ticks_number_without_a_date_time_reads_quietly_and_a_twin_that_no_longer_fits_reads_as_stored_with_one_warning()
    {
        using var run = new StoreRun(new MemoryPreferences());
        using var log = new ThreadLog();
        var when = new DateTime(2026, 3, 2, 12, 0, 0).Ticks;
        PlayerDataStore.Save("Stats", new TicksOnlyRecord { LastShowTicks = when, SeenTicks = { when, when + 1 } });
        // Here "WhenTicks" looks like the twin of "When", but "When" is an int. The ticks cannot
        // go into it, so 7 must come back as stored.
        PlayerDataStore.Save("Changed", new ChangedTwinRecord { When = 7, WhenTicks = when });
        for (int start = 0; start < 2; start++)
        {
            var stats = PlayerDataStore.Get<TicksOnlyRecord?>("Stats", null)!;
            Assert.Equal(when, stats.LastShowTicks);
            Assert.Equal(new[] { when, when + 1 }, stats.SeenTicks);
            Assert.Equal(7, PlayerDataStore.Get<ChangedTwinRecord?>("Changed", null)!.When);
        }
        Assert.Empty(log.Errors);
        var warnings = log.All.Where(m => m.Contains("When", StringComparison.Ordinal) && m.Contains("ChangedTwinRecord", StringComparison.Ordinal)).ToList();
        // The record was read twice, so a single warning shows that the same mismatch is not
        // reported on every load.
        Assert.Single(warnings);
    }

    [Fact]
    public void Archive_round_trips_across_a_reopen_in_the_fixed_form()
    {
        var prefs = new MemoryPreferences();
        // The extra 1234567 ticks are 0.1234567 of a second, so losing any of the seven decimals
        // would show.
        var when = new DateTime(2024, 3, 5, 6, 7, 8, DateTimeKind.Utc).AddTicks(1234567);
        var rec = new SaveRecord
        {
            Level = 7, When = when, Rate = 3f, Name = "x",
            Times = { when, when.AddDays(1) },
            ByDay = { [2] = when.AddHours(2) },
        };
        using (new StoreRun(prefs))
        {
            var seen = new List<object?>();
            MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, p => seen.Add(p));
            Assert.True(PlayerDataStore.Save("Coins", 120));
            Assert.True(PlayerDataStore.Save("Real", 3.0));
            Assert.True(PlayerDataStore.Save("LastPlay", when));
            Assert.True(PlayerDataStore.Save("Rec", rec));
            Assert.True(PlayerDataStore.Save("Coins", 130));
            // LastPlay was the third save. Its message carries the key as the caller gave it but
            // the value as ticks, while the store keeps it under "LastPlayTicks".
            Assert.Equal(new KeyValuePair<string, object?>("LastPlay", when.Ticks), seen[2]);
        }
        // The stored platform text is the archive format earlier builds wrote.
        Assert.Equal("130", prefs.GetString("__local__.Coins"));
        Assert.Equal("3.0", prefs.GetString("__local__.Real"));
        Assert.Equal(when.Ticks.ToString(), prefs.GetString("__local__.LastPlayTicks"));
        Assert.False(prefs.HasKey("__local__.LastPlay"));
        // Coins was saved twice yet appears once, in its first place. The date is listed under its
        // stored name.
        Assert.Equal("Coins,Real,LastPlayTicks,Rec", prefs.GetString("__local__._KEYS_"));
        var json = JObject.Parse(prefs.GetString("__local__.Rec"));
        Assert.Equal(when.Ticks, (long)json["WhenTicks"]!);
        // JObject.Parse turns the text into a date token. Writing the token as JSON gives the ISO
        // form in quotes, which Trim removes.
        Assert.Equal("2024-03-05T06:07:08.1234567Z", json["When"]!.ToString(Newtonsoft.Json.Formatting.None).Trim('"'));
        Assert.Contains("\"Rate\":3.0", prefs.GetString("__local__.Rec"));

        using (new StoreRun(prefs))
        {
            Assert.Equal(130, PlayerDataStore.Get("Coins", 0));
            // HasKey looks for the exact name, so it is false for a saved date although Get finds
            // the value under "LastPlayTicks".
            Assert.False(PlayerDataStore.HasKey("LastPlay"));
            Assert.Equal(when.Ticks, PlayerDataStore.Get("LastPlay", DateTime.MinValue).Ticks);
            var back = PlayerDataStore.Get<SaveRecord?>("Rec", null)!;
            Assert.Equal(when.Ticks, back.When.Ticks);
            Assert.Equal(new[] { when.Ticks, when.AddDays(1).Ticks }, back.Times.Select(t => t.Ticks));
            Assert.Equal(when.AddHours(2).Ticks, back.ByDay[2].Ticks);
            Assert.Equal(3f, back.Rate);
            Assert.Equal(new[] { "Coins", "Real", "LastPlayTicks", "Rec" }, PlayerDataStore.GetUserPreferences().GetAllKeys());
        }
    }

    [Fact]
    public void A_record_whose_lists_start_filled_reads_back_as_it_was_stored_however_often_it_is_loaded()
    {
        var rec = new FilledDefaultsRecord();
        rec.Boxes[1] = 2;
        rec.Counts["lives"] = 3;
        // Json.NET by default adds to a list that already has items. Boxes would then grow from
        // three items to six after one load and go on growing, which the repeated loads would
        // expose.
        for (int load = 0; load < 3; load++)
        {
            var text = ArchiveJson.Write(rec);
            rec = ArchiveJson.Read<FilledDefaultsRecord>(text)!;
        }
        Assert.Equal(new[] { 0, 2, 0 }, rec.Boxes);
        Assert.Equal(new[] { "a" }, rec.Names);
        Assert.Equal(new Dictionary<string, int> { ["coins"] = 1, ["lives"] = 3 }, rec.Counts);
        // a table stored before a key was added keeps the new key's first value
        Assert.Equal(5, ArchiveJson.Read<FilledDefaultsRecord>("{\"Counts\":{\"coins\":4}}")!.Counts["lives"]);
    }

    [Fact]
    public void Archive_survives_closing_and_reopening_the_sqlite_store()
    {
        var file = Path.Combine(Path.GetTempPath(), "m3prefs-" + Guid.NewGuid().ToString("N") + ".db");
        // A local time, so any conversion to UTC on the way would change the ticks wherever the
        // zone has an offset.
        var when = new DateTime(2025, 12, 24, 18, 30, 0, DateTimeKind.Local);
        try
        {
            // Stacked usings close in reverse order: the host shuts down first, while its database
            // is still open.
            using (var prefs = new SqlitePreferences(file))
            using (new StoreRun(prefs))
            {
                PlayerDataStore.SetUserId("p7");
                PlayerDataStore.Save("Gold", 250);
                PlayerDataStore.Save("Rec", new SaveRecord { Level = 3, When = when, Times = { when } });
                PlayerDataStore.Save("Seen", when);
            }
            using (var prefs = new SqlitePreferences(file))
            using (new StoreRun(prefs))
            {
                // No last login user was stored, so the second run has to select p7 again before
                // reading.
                PlayerDataStore.SetUserId("p7");
                Assert.Equal(250, PlayerDataStore.Get("Gold", 0));
                var rec = PlayerDataStore.Get<SaveRecord?>("Rec", null)!;
                Assert.Equal(when.Ticks, rec.When.Ticks);
                Assert.Equal(when.Ticks, rec.Times.Single().Ticks);
                Assert.Equal(when.Ticks, PlayerDataStore.Get("Seen", DateTime.MinValue).Ticks);
                Assert.Equal("Gold,Rec,SeenTicks", prefs.GetString("p7._KEYS_"));
            }
        }
        finally
        {
            // The wildcard also catches the side files, such as a journal, that SQLite can leave
            // beside the database.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(file) + "*")) File.Delete(f);
        }
    }

    [Fact]
    public void Older_date_text_under_the_key_itself_still_reads()
    {
        var prefs = new MemoryPreferences();
        // The date lies under "Old" itself, with no "OldTicks" beside it, so the read has to fall
        // back to the plain key and parse the quoted text.
        prefs.SetString("__local__.Old", "\"2020-01-02T03:04:05\"");
        using var run = new StoreRun(prefs);
        Assert.Equal(new DateTime(2020, 1, 2, 3, 4, 5).Ticks, PlayerDataStore.Get("Old", DateTime.MinValue).Ticks);
    }

    /// <summary>
    /// "null" and the empty text count as no value and stay quiet; the other two are broken JSON.
    /// "12 trailing" starts with a valid number, which must not be taken as 12.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("12 trailing")]
    public void Null_empty_or_broken_text_reads_as_the_callers_default(string stored)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("__local__.K", stored);
        prefs.SetString("__local__.R", stored);
        using var run = new StoreRun(prefs);
        using var log = new ThreadLog();
        Assert.Equal(5, PlayerDataStore.Get("K", 5));
        var dflt = new SaveRecord { Level = 9 };
        // The caller's own object comes back, not a copy or a half-filled record.
        Assert.Same(dflt, PlayerDataStore.Get("R", dflt));
        // A length above 4 picks out the two broken texts. Each is read under two keys, hence two
        // error lines, and neither line may quote the stored text.
        if (stored.Length > 4) Assert.DoesNotContain(log.All, m => m.Contains(stored));
        // Only text that is not JSON is worth an error line.
        Assert.Equal(stored.Length > 4 ? 2 : 0, log.Errors.Count());
    }

    [Fact]
    public void A_value_that_cannot_be_written_leaves_nothing_and_sends_nothing()
    {
        var prefs = new MemoryPreferences();
        using var run = new StoreRun(prefs);
        int sends = 0;
        MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, _ => sends++);
        var loop = new List<object>();
        // A list that contains itself cannot be turned into JSON, so the save fails before
        // anything is stored.
        loop.Add(loop);
        Assert.False(PlayerDataStore.Save("Loop", loop));
        Assert.False(prefs.HasKey("__local__.Loop"));
        Assert.False(prefs.HasKey("__local__._KEYS_"));
        Assert.Equal(0, sends);
        // The comma would split this key in two in the comma-joined key list.
        Assert.False(PlayerDataStore.Save("a,b", 1));
        Assert.False(prefs.HasKey("__local__.a,b"));
    }

    [Fact]
    public void Export_leaves_out_ignored_keys_and_reads_untyped()
    {
        using var run = new StoreRun(new MemoryPreferences());
        PlayerDataStore.Save("Coins", 5);
        PlayerDataStore.Save("DeviceOnly", "x");
        PlayerDataStore.Save("Real", 2.5f);
        var d = PlayerDataStore.ExportCurrentArchive();
        Assert.Equal(new[] { "Coins", "Real" }, d.Keys);
        // With no target type, whole numbers come out as long and reals as double, even though an
        // int and a float were saved.
        Assert.IsType<long>(d["Coins"]);
        Assert.IsType<double>(d["Real"]);
    }

    [Fact]
    public void Set_user_id_maps_the_first_login_player_to_local()
    {
        using var run = new StoreRun(new MemoryPreferences());
        // Has to be set before SetUserId, which compares the id with it: p2 stays p2, while p1
        // becomes "__local__".
        PlayerDataStore.SetGlobal(PlayerDataStore.KeyFirstLoginUserId, "p1");
        PlayerDataStore.SetUserId("p2");
        Assert.Equal("p2", PlayerDataStore.GetUserId());
        Assert.False(PlayerDataStore.IsLocalArchive());
        PlayerDataStore.SetUserId("p1");
        Assert.Equal("__local__", PlayerDataStore.GetUserId());
        PlayerDataStore.SetUserId("");
        Assert.Equal("__local__", PlayerDataStore.GetUserId());
    }

    /// <summary>
    /// A DateTime takes ticks from 0 to 3155378975999999999. -5 lies below that and
    /// 9223372036854775807 above, and building a date from either throws.
    /// </summary>
    [Theory]
    [InlineData("WhenTicks", "-5")]
    [InlineData("WhenTicks", "9223372036854775807")]
    [InlineData("TimesTicks", "[1, -5]")]
    [InlineData("TimesTicks", "[9223372036854775807]")]
    [InlineData("ByDayTicks", "{\"2\": -5}")]
    [InlineData("ByDayTicks", "{\"2\": 9223372036854775807}")]
    public void A_ticks_twin_out_of_range_keeps_the_stored_date_and_does_not_crash_the_read(string twin, string json)
    {
        var prefs = new MemoryPreferences();
        var when = new DateTime(2024, 3, 5, 6, 7, 8, DateTimeKind.Utc);
        using var run = new StoreRun(prefs);
        PlayerDataStore.Save("Rec", new SaveRecord { Level = 7, When = when, Times = { when }, ByDay = { [2] = when } });
        var stored = JObject.Parse(prefs.GetString("__local__.Rec"));
        // Damages one twin and leaves the dates and the other twins whole, so each row tests a
        // single shape.
        stored[twin] = JToken.Parse(json);
        prefs.SetString("__local__.Rec", stored.ToString(Newtonsoft.Json.Formatting.None));
        using var log = Log.Capture();

        var back = PlayerDataStore.Get<SaveRecord?>("Rec", null);
        Assert.NotNull(back);
        Assert.Equal(7, back!.Level);
        Assert.Equal(when, back.When);
        Assert.Equal(when, back.ByDay[2]);
        // In the "[1, -5]" row the first number is valid, yet the first date must stay: the twin
        // list is not applied item by item up to the bad one.
        Assert.Equal(when, back.Times[0]);
    }
}

public class SaveNumberKindTests
{
    public sealed class Counts
    {
        /// <summary>
        /// Starts at -1, so a member that was skipped cannot pass for a value that was read.
        /// </summary>
        public int N = -1;
        public long Big;
        public int? Maybe;
        public List<int> List = new();
    }

    /// <summary>
    /// Whole numbers may be stored in real form: "1.5e2" is 1.5 times 100, so it reads as 150. The
    /// plain "150" shows that the usual form still works.
    /// </summary>
    [Theory]
    [InlineData("150.0", 150)]
    [InlineData("1.5e2", 150)]
    [InlineData("-3.0", -3)]
    [InlineData("150", 150)]
    public void A_whole_real_reads_into_an_integer_key(string stored, int expected)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("__local__." + GameData.KeyGold, stored);
        prefs.SetString("__local__._KEYS_", GameData.KeyGold);
        using var run = new AppRun(prefs);
        Assert.Equal(expected, PlayerDataStore.Get(GameData.KeyGold, 0));
        // The wallet's count must agree with the direct read, as both rest on the same stored
        // text.
        Assert.Equal(expected, GameData.Instance.GetItemCount(WalletItemType.CION));
    }

    [Fact]
    public void Whole_reals_inside_a_record_read_into_its_integer_members()
    {
        var prefs = new MemoryPreferences();
        // Covers a plain, a long, a nullable and a list member. 6.0E+17 is far beyond the int
        // range but fits a long, and the list mixes real and integer forms.
        prefs.SetString("__local__.C", "{\"N\":3.0,\"Big\":6.0E+17,\"Maybe\":2.0,\"List\":[1.0,2,3.0]}");
        prefs.SetString("__local__." + GameData.KeyLife, "{\"num\":4.0}");
        using var run = new AppRun(prefs);
        var c = PlayerDataStore.Get<Counts?>("C", null);
        Assert.NotNull(c);
        Assert.Equal(3, c!.N);
        Assert.Equal(600_000_000_000_000_000L, c.Big);
        Assert.Equal(2, c.Maybe);
        Assert.Equal(new[] { 1, 2, 3 }, c.List);
        Assert.Equal(4, PlayerDataStore.Get<LifeData?>(GameData.KeyLife, null)!.num);
    }

    /// <summary>
    /// 3.5 would lose its fraction, 3000000000.0 is whole but above the int limit of 2147483647,
    /// and the last is text. Rounding or cutting would give a wrong value, so the caller's 7 is
    /// returned and the error line names the key.
    /// </summary>
    [Theory]
    [InlineData("3.5")]
    [InlineData("3000000000.0")]
    [InlineData("\"abc\"")]
    public void A_real_that_does_not_fit_exactly_still_reads_as_the_default(string stored)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("__local__.K", stored);
        using var run = new AppRun(prefs);
        using var log = Log.Capture();
        Assert.Equal(7, PlayerDataStore.Get("K", 7));
        Assert.True(log.Contains("key = K", LogLevel.Error));
    }
}
