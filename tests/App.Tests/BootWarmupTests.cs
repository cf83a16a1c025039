/*
 * Checks that the record types BootWarmup prepares keep their text through an ArchiveJson write
 * and read, alone and while other threads are preparing them. Both tests compare text with text,
 * so the records need no equality of their own.
 */
using Match3.App;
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
            // A string has no parameterless constructor, so CreateInstance would throw for it.
            var sample = type == typeof(string) ? "" : Activator.CreateInstance(type);
            var text = ArchiveJson.Write(sample);
            Assert.Equal(text, ArchiveJson.Write(ArchiveJson.Read(text, type)));
        }
    }

    [Fact]
    public async Task Records_warmed_on_other_threads_meanwhile_are_written_and_read_as_the_archive_keeps_them()
    {
        // The UTC kind is what puts the Z at the end of the expected date.
        var when = new DateTime(2025, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        using var log = Log.Capture();
        var warmers = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < 20; i++) BootWarmup.PrepareArchiveRecords();
        })).ToArray();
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
        // Repeats the cases for as long as a warmer is running. The check comes last, so they run
        // at least once even if the warmers finish first.
        do
            foreach (var (value, text) in cases)
            {
                Assert.Equal(text, ArchiveJson.Write(value));
                Assert.Equal(text, ArchiveJson.Write(ArchiveJson.Read(text, value.GetType())));
            }
        while (!warmers.All(t => t.IsCompleted));
        // Awaiting rethrows an exception from a warmer, which would otherwise go unseen.
        await Task.WhenAll(warmers);
        Assert.Empty(log.Entries);
    }
}
