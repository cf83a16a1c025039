using System.Globalization;
using System.Text;

namespace Match3.LevelTool;

/// <summary>
/// How each shipped level is tuned from the auto-play tester's figures: data/levels/tuning.csv, one
/// "level,moves,colour" row a level: the moves allowed, and the pieces of one colour the level asks
/// for on top of its own goals (0 for none), which makes a level that is over too soon longer. The
/// generator lays out the rest itself, so re-tuning a level is a change of a number followed by "generate".
/// </summary>
internal readonly record struct Tuning(int Moves, int Colour);

internal static class LevelTuning
{
    public const string FileName = "tuning.csv";
    const string Header = "level,moves,colour";

    /// <summary>The rows of the file; a missing file is no tuning, a bad row is skipped with a line on stderr.</summary>
    public static Dictionary<int, Tuning> Read(string path)
    {
        var moves = new Dictionary<int, Tuning>();
        if (!File.Exists(path)) return moves;
        int n = 0;
        foreach (var raw in File.ReadLines(path))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || n == 1 && line == Header) continue;
            var f = line.Split(',');
            if (f.Length < 2 || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1
                || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int m) || m < 1 || m > 200)
            {
                Console.Error.WriteLine($"{path}:{n}: not a \"level,moves,colour\" row, skipped");
                continue;
            }
            int colour = 0;
            if (f.Length >= 3 && f[2].Trim().Length > 0 && (!int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out colour) || colour > 200))
            {
                Console.Error.WriteLine($"{path}:{n}: colour goal not a number from 0 to 200, taken as 0");
                colour = 0;
            }
            moves[level] = new Tuning(m, colour);
        }
        return moves;
    }

    public static void Write(string path, IReadOnlyDictionary<int, Tuning> moves)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var (level, t) in moves.OrderBy(kv => kv.Key))
            sb.Append(level.ToString(inv)).Append(',').Append(t.Moves.ToString(inv)).Append(',').Append(t.Colour.ToString(inv)).Append('\n');
        File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
    }
}
