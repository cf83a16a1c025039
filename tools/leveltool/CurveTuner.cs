using System.Globalization;

namespace Match3.LevelTool;

/// <summary>
/// The win rate each shipped level is tuned to, and the moves that give it read off a tester curve.
/// The curve rises in a saw-tooth: the first ten levels are won nearly always, 11 to 30 most of the
/// time, and from 31 on each run of ten starts easier and tightens towards its hard level, after
/// which an easy one gives the player a rest; introductions of new things are gentle.
/// </summary>
internal static class CurveTuner
{
    /// <summary>A level gives at least this many moves; one the tester wins in fewer is made longer.</summary>
    public const int MinMoves = 10;

    /// <summary>The levels played straight from loading; their moves are not tuned.</summary>
    public const int OpeningLevels = 5;

    /// <summary>The share of runs the tester should win within the level's moves.</summary>
    public static double TargetRate(int level)
    {
        if (level <= 10) return 0.975;
        if (LevelGenerator.IsHard(level)) return 0.35;
        if (LevelGenerator.IsEasyAfterHard(level)) return 0.95;
        bool intro = LevelGenerator.SlotOf(level).Intro;
        if (level <= 20) return 0.875;
        if (level <= 30) return intro ? 0.875 : 0.85;
        if (intro) return 0.925;
        int step = (level - 9) % 10; // 1 just after the easy level, 8 just before the hard one
        return 0.75 - 0.025 * (step - 1) - 0.0008 * (level - 31);
    }

    /// <summary>Whether a measured win rate lies in the band of its level.</summary>
    public static bool InBand(int level, double rate)
    {
        bool intro = LevelGenerator.SlotOf(level).Intro || LevelGenerator.BringsInPlainObstacle(level);
        if (rate < 0.2) return false;
        if (level <= 10) return rate >= 0.95;
        if (level <= 30) return rate >= 0.75 && (rate <= 0.95 || level > 20 && intro);
        if (LevelGenerator.IsHard(level)) return rate >= 0.25 && rate <= 0.45;
        if (LevelGenerator.IsEasyAfterHard(level)) return rate >= 0.85;
        if (intro) return rate >= 0.45;
        return rate >= 0.45 && rate <= 0.80;
    }

    /// <summary>
    /// The fewest moves with which the target share of the runs was won, bought moves counted: the
    /// runs' moves are those the tester used with the level as it was, so the answer holds as long
    /// as the moves allowed do not change how it plays. Null when too few runs were won at all.
    /// </summary>
    public static int? MovesFor(double target, int runs, IReadOnlyList<int> used)
    {
        int need = (int)Math.Ceiling(target * runs - 1e-9);
        if (need < 1) need = 1;
        if (used.Count < need) return null;
        var sorted = used.Order().ToList();
        return Math.Max(1, sorted[need - 1]);
    }

    /// <summary>Reads a curve written by the tester's --curve and re-tunes the levels in it; returns how many changed.</summary>
    /// <remarks>
    /// A level whose win rate already lies in its band keeps its moves unless <paramref name="all"/>:
    /// the tester plays a level the same way for the same moves and seed, while other moves can change
    /// how it plays (the board's difficulty help looks at the moves left), so a level in its band stays there.
    /// </remarks>
    public static int Tune(string curvePath, Dictionary<int, Tuning> moves, int runs, Func<int, bool> pick, bool all, TextWriter report)
    {
        int changed = 0;
        var lines = File.ReadAllLines(curvePath);
        var head = lines[0].Split(',');
        int used = Array.IndexOf(head, "moves_used"), rateAt = Array.IndexOf(head, "win_rate");
        foreach (var line in lines.Skip(1))
        {
            var f = line.Split(',');
            if (used < 0 || rateAt < 0 || f.Length <= used || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || !pick(level)) continue;
            // the opening levels, played straight from loading, keep the moves they always had
            if (level <= OpeningLevels) continue;
            if (!all && double.TryParse(f[rateAt], NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) && InBand(level, rate)) continue;
            var list = f[used].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToList();
            double target = TargetRate(level);
            var m = MovesFor(target, runs, list);
            if (m == null) { report.WriteLine($"level {level}: won {list.Count} of {runs}, too few for {target:P0}; left as it is"); continue; }
            // the first levels are forgiving whatever the tester needs
            if (level <= 10) m = Math.Max(m.Value, 15);
            var old = moves.GetValueOrDefault(level);
            if (m < MinMoves)
            {
                // over too soon: the level asks for more pieces of a colour, and its moves are read again next round
                moves[level] = new Tuning(MinMoves + 4, old.Colour + 12);
                changed++;
                report.WriteLine($"level {level}: {m} moves is too few; asks for {old.Colour + 12} pieces of a colour, measure again");
                continue;
            }
            int before = old.Moves;
            if (before != m) { moves[level] = old with { Moves = m.Value }; changed++; }
            report.WriteLine($"level {level}: {before} -> {m} moves for {target:P0}");
        }
        return changed;
    }
}
