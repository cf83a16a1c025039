using System.Diagnostics;
using System.Globalization;
using Match3.Engine;

namespace Match3.Engine.Tests;

public class StartupTimelineTests
{
    // The line is read back by the launch benchmark: each step in seconds since the process
    // started, with a point whatever the player's language, in the order the steps were marked.
    // Without the process's start time the steps count from the first one.
    [Theory]
    [InlineData(0.3, "first frame after 0.300 s: main 0.100, window 0.250")]
    [InlineData(null, "first frame 0.200 s after main: main 0.000, window 0.150")]
    public void The_line_times_each_step_from_the_process_start(double? startedAgo, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            long now = Stopwatch.GetTimestamp();
            long Ago(double s) => now - (long)(s * Stopwatch.Frequency);
            var marks = new[] { ("main", Ago(0.2)), ("window", Ago(0.05)) };
            Assert.Equal(expected, StartupTimeline.Describe(startedAgo, now, marks));
            Assert.Equal("first frame (no start-up steps marked)", StartupTimeline.Describe(null, now, []));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
