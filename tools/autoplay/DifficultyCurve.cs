using System.Globalization;
using System.Text;

namespace Match3.Autoplay;

/// <summary>
/// The difficulty curve of a tester run as CSV, one row a level: the win rate within the level's own
/// moves, the moves winners had left, the predicted rate of the tester's statistics, whether the level
/// sheet marks the level hard, and the figures a designer re-tunes the level's moves from (the moves
/// allowed and every winning run's moves, bought moves included, in ascending order).
/// </summary>
internal static class DifficultyCurve
{
    public const string Header = "level,win_rate,mean_moves_left,predicted_rate,hard,moves_allowed,moves_used";

    public static string Text(IReadOnlyList<LevelResult> results, Func<int, bool> hard)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var r in results)
        {
            sb.Append(r.Level.ToString(inv)).Append(',')
              .Append(AutoplayRunner.Inv(r.Runs == 0 ? 0 : r.Wins / (double)r.Runs, "0.000")).Append(',')
              .Append(AutoplayRunner.Inv(r.MovesLeft.Count == 0 ? 0 : r.MovesLeft.Average(), "0.00")).Append(',')
              .Append(r.WinningRuns == 0 ? "" : AIMatchingStatistics.Percent(r.PredictedRate)).Append(',')
              .Append(hard(r.Level) ? '1' : '0').Append(',')
              .Append(r.Allowance.ToString(inv)).Append(',')
              .Append(string.Join(' ', r.MovesUsed.Order().Select(m => m.ToString(inv)))).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The levels the level sheet marks hard or super hard (its Type 2 or 3), read from the shipped sheet.</summary>
    public static Func<int, bool> HardLevels(string dataRoot)
    {
        var hard = new HashSet<int>();
        var path = Path.Combine(dataRoot, "sheets", "Level.Sheet1.csv");
        try
        {
            var lines = File.ReadAllLines(path);
            int type = lines.Length > 0 ? Array.IndexOf(lines[0].Split(','), "Type") : -1;
            foreach (var line in lines.Skip(1))
            {
                var f = line.Split(',');
                if (type > 0 && f.Length > type && int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id)
                    && f[type].Trim() is "2" or "3") hard.Add(id);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path}: not read ({ex.Message}); no level is marked hard");
        }
        return hard.Contains;
    }

    public static bool Write(string path, string text)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, text, new UTF8Encoding(false));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"--curve {path}: not written ({ex.Message})");
            return false;
        }
    }
}
