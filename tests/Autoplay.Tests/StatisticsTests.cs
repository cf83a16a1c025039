/*
 * Checks the figures computed from the move counts of won runs and the coloured line that reports
 * them. Tests record runs through the Runs helper and then read single figures or the whole line.
 * Slack is the allowance minus the moves used, so a negative slack means the runs took longer than
 * allowed.
 */
using System.Globalization;
using Match3.Engine;

namespace Match3.Autoplay.Tests;

public class StatisticsTests
{
    static AIMatchingStatistics Runs(int allowance, params int[] moves)
    {
        var s = new AIMatchingStatistics { Level_StepMaxNoChange = allowance, Now_Level = 1 };
        foreach (var m in moves) s.RecordWin(m);
        return s;
    }

    [Fact]
    public void The_line_reports_the_means_the_deviation_and_both_rates()
    {
        var s = Runs(20, 18, 25, 22);
        using var log = Log.Capture();
        var line = s.LogStatistics(22);
        // The mean 65 / 3 is cut to 21. The deviation is measured from that 21 and divided by the
        // count: the root of (9 + 16 + 1) / 3 is 2.94. The best half is the two lowest runs, (18 +
        // 22) / 2 = 20, so the slack is 0 and the prediction 48%.
        Assert.Equal("1关 第3次 步数=22<color=#06EDFF> 平均=21</color><color=#FF0000> 前50%=20</color><color=#00FF3C> 标准差=2.94"
            + "</color><color=#FF0000> 预测=48%</color><color=#FFF607> 平均=50%</color>", line);
        Assert.Equal(new[] { "stepsListCopy.Count=3", line }, log.Entries.Select(e => e.Message).ToArray());
        Assert.Equal(new[] { 18, 22, 25 }, s.stepsList);
        Assert.Equal(2f, s.NowLevelALLDefault);
    }

    [Fact]
    public void Rates_and_the_deviation_are_written_without_float_dust_or_the_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a figure formatted with the current culture would show
        // 0,71.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // a slack of -3 reads 0.6, which times 100 in single precision is 60.000004
            var s = Runs(10, 13, 14);
            var line = s.LogStatistics(14);
            Assert.Contains("预测=60%", line);
            Assert.Contains("标准差=0.71", line);
            Assert.EndsWith("平均=60%</color>", line);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Theory]
    [InlineData(-30, "95")]
    [InlineData(-15, "95")]
    [InlineData(-14, "94")]
    [InlineData(-7, "85")]
    [InlineData(-3, "60")]
    [InlineData(0, "48")]
    [InlineData(1, "45")]
    [InlineData(5, "25")]
    [InlineData(6, "10")]
    public void The_rate_falls_as_the_slack_grows(int slack, string percent)
    {
        var s = new AIMatchingStatistics { Level_StepMaxNoChange = 20 };
        // Turns the slack back into moves: with an allowance of 20, a slack of -3 is 23 moves.
        Assert.Equal(percent, AIMatchingStatistics.Percent(s.PredictRateFor(20 - slack)));
    }

    [Theory]
    [InlineData(9, 9)]
    [InlineData(10, 8)]
    [InlineData(23, 21)]
    [InlineData(24, 20)]
    public void Extremes_are_trimmed_by_the_number_of_runs(int runs, int kept)
    {
        var list = Enumerable.Range(1, runs).Reverse().ToList();
        var trimmed = AIMatchingStatistics.TrimExtremes(list);
        Assert.Equal(kept, trimmed.Count);
        // Below ten runs the list comes back in its given order. From ten on it is sorted and
        // loses equally many at both ends: 24 runs keep 3 to 22.
        if (runs < 10) Assert.Equal(list, trimmed);
        else Assert.Equal(Enumerable.Range(1 + (runs - kept) / 2, kept), trimmed);
        Assert.Equal(runs, list.Count);
    }

    [Fact]
    public void One_run_gives_its_own_moves_everywhere_and_no_deviation()
    {
        var s = Runs(20, 30);
        Assert.Equal((30, 30, 0f), (s.GetMeanMoves(), s.GetBestHalfMean(), s.GetDeviation()));
        Assert.Equal(0.90f, s.GetPredictedRate()); // slack -10
        Assert.Equal("100%", s.GetShareAtOrOverMoves());
        // No runs at all must give 0%, although there is nothing to divide by.
        Assert.Equal("0%", new AIMatchingStatistics().GetShareAtOrOverMoves());
        Assert.Equal(20, Runs(20, 10, 30).GetBestHalfMean()); // two runs: both entries
    }
}
