/*
 * Picks a mode from the first argument and returns its exit code: 0 for success, 1 when level
 * files are missing, faulty or cannot be written, 2 for unusable arguments or a missing folder.
 * Main tests the mode words in order, and a lone argument that matches none of them is taken as a
 * folder for Check. Tuning numbers flow from tune into tuning.csv, from there through Generate
 * into the level files, and Check then proves that those files survive reading and writing
 * unchanged.
 */
using System.Text;
using Match3.Board;
using Match3.Engine;

namespace Match3.LevelTool;

/// <summary>
/// leveltool &lt;folder&gt;            reads every level file, prints it and checks that it writes back byte for byte
/// leveltool generate &lt;folder&gt; [n]  writes the generated map levels 1..n (default: the plain levels, the obstacle
///                                 levels after them and the special-item levels after those) to &lt;folder&gt;/main
/// leveltool show &lt;level&gt; [--times N] [--player N] [--page N] [--frames N] [--screenshot FILE] [--headless]
///                                 shows the level's page in a window
/// leveltool play &lt;level&gt; [same options] [--auto]  the same page, playable: drag to swap, matches clear and
///                                 refill; --auto plays the hinted swap every 1.5 s
/// leveltool rate [first] [last] [runs]  plays each level headless with a hint-following player and
///                                 prints its wins and moves to spare
/// leveltool tune &lt;folder&gt; &lt;curve.csv&gt; [first-last] [--runs N] [--all]  sets the moves in &lt;folder&gt;/tuning.csv that give
///                                 each level out of its band (every level with --all) its target win rate, read off a
///                                 tester curve (autoplay --curve)
/// leveltool plan                 prints what every level is built around
/// leveltool debug [--frames N] [--screenshot FILE]  a hand-made 9 × 12 page filled and refilled by its spawners
/// </summary>
internal static class Program
{
    /// <summary>
    /// Bounds of the picture's grid; Picture leaves out cells beyond them, while Dump still lists
    /// them.
    /// </summary>
    const int Rows = EliminateConstant.MAX_GRID_HEIGHT, Cols = EliminateConstant.MAX_GRID_WIDTH;

    static int Main(string[] args)
    {
        Log.ConsoleEnabled = true;
        if (args.Length >= 2 && args[0] == "generate")
        {
            // Without a readable count, all LevelGenerator.LevelCount levels are written.
            int count = args.Length >= 3 && int.TryParse(args[2], out var n) ? n : LevelGenerator.LevelCount;
            return Generate(args[1], count);
        }
        if (args.Length >= 2 && args[0] is "show" or "play" && int.TryParse(args[1], out var level))
        {
            // Looks an option up by name and parses the argument after it, so "--page 2" gives 2;
            // an absent option, or one without a number behind it, gives the fallback.
            int Opt(string name, int fallback)
            {
                int i = Array.IndexOf(args, name);
                return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
            }
            var options = RunOptions.FromArgs(args) with { Title = $"Level {level}" };
            // The page is built inside the callback because it needs the host that the runner
            // passes in.
            return PlatformRunner.Run(options, host => PageViewer.Build(host, level, Opt("--times", 1), Opt("--player", 0), Opt("--page", 0), args[0] == "play", args.Contains("--auto")));
        }
        if (args.Length >= 1 && args[0] == "rate")
        {
            // Reads by position, so "rate 5 10" plays levels 5 to 10 with the default of 3 runs
            // each.
            int Num(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
            // Keeps log lines out of the figures, which LevelRater writes straight to the console.
            Log.ConsoleEnabled = false;
            return LevelRater.Run(Num(1, 1), Num(2, 60), Num(3, 3));
        }
        if (args.Length >= 3 && args[0] == "tune")
        {
            // tune <folder> <curve.csv> [first-last] [--runs N] [--all]
            int ri = Array.IndexOf(args, "--runs");
            // Zero, negative or unreadable run counts fall back to 40.
            int runs = ri >= 0 && ri + 1 < args.Length && int.TryParse(args[ri + 1], out var r) && r > 0 ? r : 40;
            Func<int, bool> pick = _ => true;
            // The range is optional, so a fourth argument that starts with "--" is an option and
            // every level stays picked.
            if (args.Length >= 4 && !args[3].StartsWith("--", StringComparison.Ordinal))
            {
                // Taking the first and last part lets a single number work as a range: "12" gives
                // 12 to 12, "10-20" gives 10 to 20.
                var ends = args[3].Split('-');
                if (!int.TryParse(ends[0], out int from) || !int.TryParse(ends[^1], out int to)) { Console.Error.WriteLine("tune: levels as first-last"); return 2; }
                pick = l => l >= from && l <= to;
            }
            var path = Path.Combine(args[1], LevelTuning.FileName);
            var moves = LevelTuning.Read(path);
            // Tune gets the dictionary itself and returns only a count, so its changes reach the
            // file through the Write below.
            int changed = CurveTuner.Tune(args[2], moves, runs, pick, args.Contains("--all"), Console.Out);
            LevelTuning.Write(path, moves);
            Console.WriteLine($"{changed} level(s) re-tuned in {path}; run generate to write them");
            return 0;
        }
        if (args.Length >= 1 && args[0] == "plan")
        {
            for (int l = 1; l <= LevelGenerator.LevelCount; l++) Console.WriteLine(LevelGenerator.Describe(l));
            return 0;
        }
        if (args.Length >= 1 && args[0] == "debug")
            return PlatformRunner.Run(RunOptions.FromArgs(args) with { Title = "Board debug page" }, DebugPageScene.Build);
        // Must come after the mode words, or "plan", "rate" and "debug" on their own would be read
        // as folder names.
        if (args.Length == 1) return Check(args[0]);
        Console.Error.WriteLine("usage: leveltool <folder> | leveltool generate <folder> [count] | leveltool show|play <level> [options]");
        return 2;
    }

    /// <summary>
    /// Writes levels 1 to count as main/1.txt, main/2.txt and so on, overwriting files of the same
    /// name.
    /// </summary>
    static int Generate(string folder, int count)
    {
        var dir = Path.Combine(folder, "main");
        Directory.CreateDirectory(dir);
        // Has to be set before the first Generate call, which takes its tuning from here; the csv
        // lies in the folder itself, not in main, and a missing one gives an empty table.
        LevelGenerator.Tuned = LevelTuning.Read(Path.Combine(folder, LevelTuning.FileName));
        for (int level = 1; level <= count; level++)
        {
            // An empty result ends the run with code 1, and the levels written before it stay on
            // disk.
            var text = EliminateLevelGroupData.WriteLevelGroup(LevelGenerator.Generate(level));
            // Never write an empty text over a level file.
            if (text.Length == 0) { Console.Error.WriteLine($"level {level}: nothing written"); return 1; }
            // Written without a byte order mark, since Check compares the file's bytes with text
            // encoded without one.
            File.WriteAllText(Path.Combine(dir, level + ".txt"), text, new UTF8Encoding(false));
        }
        Console.WriteLine($"wrote {count} levels to {dir}");
        return 0;
    }

    /// <summary>
    /// Puts each file through three tests: it parses, it passes LevelValidator, and writing it back
    /// gives the same bytes. A file that fails one is counted and skipped, so one run reports on
    /// the others too.
    /// </summary>
    static int Check(string folder)
    {
        if (!Directory.Exists(folder)) { Console.Error.WriteLine($"no folder {folder}"); return 2; }
        // Sorts by folder and then by number, so 2.txt comes before 10.txt; names that are not
        // numbers go last in their folder.
        var files = Directory.GetFiles(folder, "*.txt", SearchOption.AllDirectories)
            .OrderBy(f => Path.GetDirectoryName(f), StringComparer.Ordinal)
            .ThenBy(f => int.TryParse(Path.GetFileNameWithoutExtension(f), out var n) ? n : int.MaxValue)
            .ToArray();
        if (files.Length == 0) { Console.Error.WriteLine($"no level files under {folder}"); return 1; }
        int failures = 0;
        foreach (var file in files)
        {
            var name = Path.GetRelativePath(folder, file);
            var bytes = File.ReadAllBytes(file);
            // Strict decoding throws on invalid UTF-8 instead of quietly putting replacement
            // characters into the text.
            var text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
            var group = EliminateLevelGroupData.ReadLevelGroup(text);
            if (group == null) { Console.WriteLine($"FAIL {name}: not a level file"); failures++; continue; }
            var fault = LevelValidator.Validate(group);
            // Printed before the fault is looked at, so a level that fails validation can still be
            // inspected.
            Dump(name, group);
            if (fault != null) { Console.WriteLine($"FAIL {name}: {fault}"); failures++; continue; }
            var written = Encoding.UTF8.GetBytes(EliminateLevelGroupData.WriteLevelGroup(group));
            if (!written.AsSpan().SequenceEqual(bytes))
            {
                // Finds the first differing byte. If one text is the start of the other, this ends
                // at the shorter length: 120 bytes against 121 reports byte 120.
                int at = 0;
                while (at < written.Length && at < bytes.Length && written[at] == bytes[at]) at++;
                Console.WriteLine($"FAIL {name}: written text differs from the file at byte {at}");
                failures++;
                continue;
            }
            Console.WriteLine($"ok   {name}: {bytes.Length} bytes round trip");
        }
        Console.WriteLine($"{files.Length} files, {failures} failed");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Prints a group from the outside in: sub-levels, their pages, then each page's picture, cells
    /// and controllers.
    /// </summary>
    static void Dump(string name, EliminateLevelGroupData g)
    {
        var o = Console.Out;
        o.WriteLine($"== {name}: {g.levels.Length} sub-level(s), times keys [{string.Join(",", g.timesKeys)}] -> [{string.Join(",", g.subLevelIndexes)}]");
        for (int s = 0; s < g.levels.Length; s++)
        {
            var l = g.levels[s];
            o.WriteLine($"  sub-level {s}: moves {l.countDown}, scores [{string.Join(",", l.scores)}], goals {Goals(l.targets)}, preview {l.preView}, pages {l.pages.Length}");
            // The three missile arrays run in parallel, so index i joins a type with its two
            // weights, printed as type:weight/target weight.
            if (l.missleHitTypes is { Length: > 0 })
                o.WriteLine($"    missile weights {string.Join(",", l.missleHitTypes.Select((t, i) => $"{t}:{l.missleHitWeights![i]}/{l.missleHitTargetWeights![i]}"))}");
            for (int p = 0; p < l.pages.Length; p++)
            {
                var page = l.pages[p];
                o.WriteLine($"    page {p}: {page.width}x{page.height}, {page.grids.Length} cells, goals {Goals(page.targets)}, carry-over {page.connectToPrePage}, next {page.moveDirection}, colours [{string.Join(",", page.randomItem.randomTypes)}]"
                    + (page.wind.existWind ? $", wind every {page.wind.timeInterval}s" + (page.wind.isJustShow ? " (shown only)" : "") : "")
                    + (page.tutoralData.waves.Length > 0 ? $", tutorial of {page.tutoralData.waves.Length} wave(s)" : ""));
                o.WriteLine(Picture(page));
                foreach (var c in page.grids)
                {
                    var sb = new StringBuilder($"      cell ({c.hIndex},{c.wIndex}) falls {c.direction}: ");
                    sb.Append(string.Join(" ", c.items.Where(i => i.itemType != EliminateItemType.None).Select(i => i.itemType.ToString())));
                    // A direction of None marks an unused entry, here and for exits, walls and the
                    // portal, so only those in use are printed.
                    var sp = c.spawners.Where(x => x.direction != EliminateDirection.None).Select(x => $"spawner {x.direction} [{string.Join(",", x.itemTypes)}]");
                    var ex = c.exits.Where(x => x.direction != EliminateDirection.None).Select(x => $"exit {x.direction}");
                    var wl = c.clapBoards.Where(x => x.direction != EliminateDirection.None).Select(x => $"wall {x.direction}");
                    var extra = sp.Concat(ex).Concat(wl).ToList();
                    if (c.portal.direction != EliminateDirection.None) extra.Add($"portal {c.portal.direction} -> ({c.portal.outterGridH},{c.portal.outterGridW})");
                    if (extra.Count > 0) sb.Append(" | ").Append(string.Join("; ", extra));
                    o.WriteLine(sb.ToString());
                }
                foreach (var c in page.itemControllers.Where(i => i.itemType != EliminateItemType.None))
                    o.WriteLine($"      controller {c.itemType} at ({c.gridH},{c.gridW}) with {c.itemListeners.Length} listener(s): {string.Join(" ", c.itemListeners.Select(x => $"{x.itemType}({x.gridH},{x.gridW})"))}");
            }
        }
    }

    /// <summary>
    /// Gives goals in one bracket, such as "[A x3, B x2]", or "[]" when there are none.
    /// </summary>
    static string Goals(EliminateTargetData[] t) => "[" + string.Join(", ", t.Select(x => $"{x.targetType} x{x.Count}")) + "]";

    /// <summary>
    /// Draws the page as text, with # where a cell exists and a dot where none does.
    /// </summary>
    static string Picture(EliminatePageData page)
    {
        var exists = new bool[Rows, Cols];
        foreach (var c in page.grids)
            if (c.hIndex is >= 0 and < Rows && c.wIndex is >= 0 and < Cols) exists[c.hIndex, c.wIndex] = true;
        var sb = new StringBuilder();
        // Goes from the highest row down, because hIndex 0 is the bottom line of the picture. The
        // last row gets no line break, as the caller's WriteLine adds it.
        for (int h = Rows - 1; h >= 0; h--)
        {
            sb.Append("      ");
            for (int w = 0; w < Cols; w++) sb.Append(exists[h, w] ? '#' : '.');
            if (h > 0) sb.Append('\n');
        }
        return sb.ToString();
    }
}
