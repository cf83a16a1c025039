/*
 * Checks that work done ahead at start-up gives the same result as doing it on demand. Archive
 * records are sent through ArchiveJson and back, alone and while BootWarmup runs on other threads.
 * Sheets are parsed into a SheetReadAhead, taken out again and compared with a direct
 * SheetCsv.Parse. Take needs both the collection name and the exact text; when it returns null,
 * the caller has to parse for itself.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

public class BootWarmupTests
{
    [Fact]
    public void Every_record_the_warm_up_names_is_written_and_read_back()
    {
        // A record that cannot be made or read back would warm nothing, silently.
        foreach (var type in BootWarmup.ArchiveRecords)
        {
            // string has no parameterless constructor, so Activator.CreateInstance would throw for
            // it.
            var sample = type == typeof(string) ? "" : Activator.CreateInstance(type);
            var text = ArchiveJson.Write(sample);
            // Comparing the two texts needs no Equals on the record types.
            Assert.Equal(text, ArchiveJson.Write(ArchiveJson.Read(text, type)));
        }
    }

    [Fact]
    public async Task Records_warmed_on_other_threads_meanwhile_are_written_and_read_as_the_archive_keeps_them()
    {
        var when = new DateTime(2025, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        using var log = Log.Capture();
        var warmers = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < 20; i++) BootWarmup.PrepareArchiveRecords();
        })).ToArray();
        // The texts are spelt out in full: members left unset are expected as 0, and an enum as
        // its number, so AbcdTag.C gives 3.
        var cases = new (object value, string text)[]
        {
            (new AdStatisticsData { LastShowTicks = 5, ShowTimesToday = 2 }, "{\"LastShowTicks\":5,\"ShowTimesToday\":2}"),
            (new AdTrackData { ShowVideoTimes = 1, ShowInterstitialTimesDaily = 4 },
                "{\"ShowVideoTimes\":1,\"ShowInterstitialTimes\":0,\"ShowVideoTimesDaily\":0,\"ShowInterstitialTimesDaily\":4}"),
            (new Dictionary<string, AdjustEventData> { ["first launch"] = new() { trackToday = 3 } }, "{\"first launch\":{\"trackToday\":3}}"),
            (new LevelResurreclData { dayNum = 2, dateTime = when, dateTimeTicks = when.Ticks },
                "{\"dailyLimit\":0,\"levelLimit\":0,\"dayNum\":2,\"levelNum\":0,\"level\":0,\"dateTime\":\"2025-02-03T04:05:06Z\",\"dateTimeTicks\":" + when.Ticks + "}"),
            (AbcdTag.C, "3"),
        };
        // The body runs before the condition is tested, so the cases are checked at least once
        // even if the warmers have already finished.
        do
            foreach (var (value, text) in cases)
            {
                Assert.Equal(text, ArchiveJson.Write(value));
                Assert.Equal(text, ArchiveJson.Write(ArchiveJson.Read(text, value.GetType())));
            }
        while (!warmers.All(t => t.IsCompleted));
        // IsCompleted is also true for a faulted task; awaiting rethrows what a warmer threw.
        await Task.WhenAll(warmers);
        Assert.Empty(log.Entries);
    }

    static readonly SheetSchema LevelSheet = SheetSchemas.Of<Sheets.Level.Sheet1>()!;
    const string Levels = "id,Type,reduceStep,B,C,D,E,F,G,H,I\n1,1,0,0,0,0,0,0,0,0,0\n2,2,1,0,0,0,0,0,0,0,0\n";

    /// <summary>
    /// Turns the rows into one text, so two separately parsed collections can be compared by
    /// content.
    /// </summary>
    static string Rows(SheetCollection c) => ArchiveJson.Write(Enumerable.Range(0, c.GetDataCount()).Select(c.GetData).ToList());

    [Fact]
    public void A_sheet_parsed_ahead_goes_once_to_the_read_of_the_same_text_and_to_no_other()
    {
        var ahead = new SheetReadAhead();
        ahead.Parse(LevelSheet, Levels);
        var taken = ahead.Take(LevelSheet.CollectionName, Levels);
        Assert.Equal(Rows(SheetCsv.Parse(LevelSheet, Levels).Collection!), Rows(taken!.Collection!));
        // the rows are the game's own from then on: a second read (a restart) gets its own
        Assert.Null(ahead.Take(LevelSheet.CollectionName, Levels));
        ahead.Parse(LevelSheet, Levels);
        // Parsing the same text again does not refill a sheet that has already been taken.
        Assert.Null(ahead.Take(LevelSheet.CollectionName, Levels));

        var other = new SheetReadAhead();
        other.Parse(LevelSheet, Levels);
        // a changed file (a level update written meanwhile) is parsed by the game
        Assert.Null(other.Take(LevelSheet.CollectionName, Levels + "3,1,0,0,0,0,0,0,0,0,0\n"));
        // The failed Take above used up the entry, so even the text that was parsed ahead now gets
        // null.
        Assert.Null(other.Take(LevelSheet.CollectionName, Levels));

        // a sheet with a fault is left to the game's read, which reports it
        var faulty = new SheetReadAhead();
        // The fault is the x in the Type column.
        faulty.Parse(LevelSheet, "id,Type\n1,x\n");
        Assert.Null(faulty.Take(LevelSheet.CollectionName, "id,Type\n1,x\n"));
    }

    [Fact]
    public async Task Whichever_thread_comes_first_the_read_gets_the_rows_of_its_own_parse()
    {
        var expected = Rows(SheetCsv.Parse(LevelSheet, Levels).Collection!);
        for (int i = 0; i < 200; i++)
        {
            var ahead = new SheetReadAhead();
            var parse = Task.Run(() => ahead.Parse(LevelSheet, Levels));
            // Take races the parse on the other thread. On null the test parses the text itself,
            // so got holds rows whichever side wins.
            var got = ahead.Take(LevelSheet.CollectionName, Levels) ?? SheetCsv.Parse(LevelSheet, Levels);
            await parse;
            Assert.Equal(expected, Rows(got.Collection!));
            // The parse has ended by now, so this also covers one that finished after the Take: it
            // must not leave rows behind for a later read.
            Assert.Null(ahead.Take(LevelSheet.CollectionName, Levels));
        }
    }

    [Fact]
    public void Every_shipped_sheet_is_parsed_ahead_as_the_game_parses_it()
    {
        var ahead = new SheetReadAhead();
        BootWarmup.ReadSheets(ahead, TestData.Root);
        foreach (var schema in SheetSchemas.All)
        {
            var text = DataFiles.Read(TestData.Root, schema.AssetKey)!;
            var taken = ahead.Take(schema.CollectionName, text);
            // Without this check a sheet that was skipped would fail below as a null reference,
            // with no sheet named.
            Assert.True(taken != null, schema.CollectionName + " was not parsed ahead");
            Assert.Equal(Rows(SheetCsv.Parse(schema, text).Collection!), Rows(taken.Collection!));
        }
    }
}
