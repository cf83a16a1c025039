/*
 * Feeds damaged, hand-made and randomly generated level texts through reading, validation, a
 * write-and-read-back check and, for texts that pass, the building and falling of a page. Run is
 * the common path: it handles one text on its own thread and returns null or a description of the
 * fault, covering exceptions, hangs and excess allocation. A text that is turned down counts as a
 * good outcome there; the hand-made table also states whether each of its texts must be rejected.
 * Mutate and the Gen methods draw from seeded generators, so a reported case comes up again as
 * long as the order of draws is unchanged.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// Hostile and damaged level texts: reading, checking and (when a text passes) building a page and
/// letting it fall must end in a level or in no level, never in an exception, a hang or a flood of memory.
/// </summary>
[Collection("level log")]
public class LevelFuzzTests
{
    /// <summary>
    /// Ordered by nesting depth: the index is the depth at which a character separates fields.
    /// GenItem relies on this, for instance depth 6 gives ~ and depth 8 gives $, so the order must
    /// not change.
    /// </summary>
    const string Separators = "*#_+=|~`$()[]{}<>";
    /// <summary>
    /// 64 MB for one case, compared with all bytes its thread allocates and not with what is alive
    /// at one moment.
    /// </summary>
    const long MemoryBound = 64L << 20;
    // The default run takes a few seconds; set these for a longer hunt (the draws stay seeded).
    static readonly int Cases = int.TryParse(Environment.GetEnvironmentVariable("LEVEL_FUZZ_CASES"), out var n) ? n : 2000;
    /// <summary>
    /// Must stay below Cases, because static initialisers run in textual order and this would
    /// otherwise compute from 0. The default 2000 cases give 20 builds, and fewer than 100 cases
    /// give none.
    /// </summary>
    static readonly int Builds = Cases / 100;
    /// <summary>
    /// Applies to the generated pages; damaged shipped texts use the default frame count of Run.
    /// </summary>
    static readonly int FallFrames = int.TryParse(Environment.GetEnvironmentVariable("LEVEL_FUZZ_FRAMES"), out var f) ? f : 40;

    static string[] ShippedTexts() =>
        Directory.GetFiles(Path.Combine(LevelLoadingTests.FindRepoFile("data/levels"), "main"), "*.txt")
            .OrderBy(p => p, StringComparer.Ordinal).Select(File.ReadAllText).ToArray();

    /// <summary>One damage to the text; the name says what was done, for the failure message.</summary>
    static (string text, string what) Mutate(string text, SeededRandom rnd)
    {
        // There is no position to pick in an empty text, and indexing it would throw.
        if (text.Length == 0) return ("", "empty");
        int at = rnd.Range(0, text.Length);
        // Eleven equally likely draws. Both number damages own two labels each, so each comes up
        // twice as often as any other kind.
        switch (rnd.Range(0, 11))
        {
            case 0:
            {
                const string pool = "*#_+=|~`$()[]{}<>0123456789azAZ-\n\0é";
                // The upper bound of Range is exclusive, so the length is a valid argument. The
                // drawn character may equal the one it replaces, which leaves the text as it was.
                char c = pool[rnd.Range(0, pool.Length)];
                return (text[..at] + c + text[(at + 1)..], $"flip {at} to U+{(int)c:X4}");
            }
            case 1: return (text[..at], $"cut at {at}");
            case 2:
            {
                int s = FindSeparator(text, at);
                // Inserts an empty field: a|b becomes a||b, which shifts all later fields at that
                // depth by one.
                return s < 0 ? (text, "none") : (text[..s] + text[s] + text[s..], $"double separator at {s}");
            }
            case 3:
            {
                int s = FindSeparator(text, at);
                // Merges two neighbouring fields into one, so those behind them move forward.
                return s < 0 ? (text, "none") : (text[..s] + text[(s + 1)..], $"drop separator at {s}");
            }
            case 4:
            case 5:
            {
                // The search starts at a random place and can land inside a number. In 1234,
                // starting on the 3, just 34 is replaced and the 12 stays in front of the new
                // digits.
                int s = at;
                while (s < text.Length && !char.IsAsciiDigit(text[s])) s++;
                if (s == text.Length) return (text, "none");
                int e = s;
                while (e < text.Length && char.IsAsciiDigit(text[e])) e++;
                // Holds both ends of the int range, a value beyond it, small negatives and
                // ordinary numbers. A minus sign in the text is not a digit and stays, so -5 can
                // turn into --1.
                string[] numbers = { "2147483647", "-2147483648", "99999999999", "-1", "-7", "1000000", "0", "12", "9" };
                var n = numbers[rnd.Range(0, numbers.Length)];
                return (text[..s] + n + text[e..], $"number at {s} to {n}");
            }
            case 6:
            {
                int s = at;
                while (s < text.Length && !char.IsAsciiLetter(text[s])) s++;
                if (s == text.Length) return (text, "none");
                // Besides letters this holds the characters next to the letter ranges: ` and {
                // around a to z, @ and [ around A to Z. They show up index arithmetic that trusts
                // a letter without checking its range.
                const string letters = "alzABCDEZ`@[{0";
                char c = letters[rnd.Range(0, letters.Length)];
                return (text[..s] + c + text[(s + 1)..], $"letter at {s} to {c}");
            }
            case 9:
            case 10:
            {
                // another item type (or direction, count) where a number stood
                int s = at;
                while (s < text.Length && !char.IsAsciiDigit(text[s])) s++;
                if (s == text.Length) return (text, "none");
                int e = s;
                while (e < text.Length && char.IsAsciiDigit(text[e])) e++;
                var n = rnd.Range(0, 330).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return (text[..s] + n + text[e..], $"number at {s} to {n}");
            }
            case 7:
            {
                // Capped by what is left of the text and at least 1, since the position lies
                // inside it. Repeating 2 at 1 turns abcd into abcbcd.
                int len = Math.Min(rnd.Range(1, 200), text.Length - at);
                return (text[..at] + text.Substring(at, len) + text[at..], $"repeat {len} at {at}");
            }
            default:
            {
                // The same cap as for repeating; deleting 2 at 1 turns abcd into ad.
                int len = Math.Min(rnd.Range(1, 200), text.Length - at);
                return (text[..at] + text[(at + len)..], $"delete {len} at {at}");
            }
        }
    }

    static int FindSeparator(string text, int from)
    {
        // Searches forwards without wrapping round, so a start behind the last separator gives -1
        // and the caller leaves the text unchanged.
        for (int i = from; i < text.Length; i++) if (Separators.Contains(text[i])) return i;
        return -1;
    }

    /// <summary>Reads and checks; null when the text yields no level.</summary>
    static EliminateLevelGroupData? ReadChecked(string text)
    {
        var group = EliminateLevelGroupData.ReadLevelGroup(text);
        if (group == null) return null;
        // Validate returns null when it finds nothing wrong and a fault otherwise, so null is the
        // good case here.
        return LevelValidator.Validate(group) == null ? group : null;
    }

    /// <summary>
    /// What reads and passes the checks is written back: the writer neither throws nor gives up (bar
    /// its logged refusal of too many sub-levels), and its text reads, passes and writes to itself.
    /// </summary>
    static string? RoundTripFault(EliminateLevelGroupData group)
    {
        string written;
        // Caught here and not in Run, so that the message tells which of the two writes failed.
        try { written = EliminateLevelGroupData.WriteLevelGroup(group); }
        catch (Exception ex) { return $"writer: {ex.GetType().Name}: {ex.Message}"; }
        // The writer signals refusal with an empty text, which is accepted just for groups above
        // the sub-level limit.
        if (written.Length == 0) return group.levels.Length > EliminateLevelGroupData.MaxSubLevels ? null : "writer gave an empty text";
        var again = ReadChecked(written);
        if (again == null) return "written text does not read back";
        string rewritten;
        try { rewritten = EliminateLevelGroupData.WriteLevelGroup(again); }
        catch (Exception ex) { return $"writer on its own text: {ex.GetType().Name}: {ex.Message}"; }
        // Compares the second writing with the first and not with the input, because an accepted
        // input may be spelled differently from what the writer produces.
        return rewritten == written ? null : "written text does not write back to itself";
    }

    /// <summary>Builds the played sub-level's first page and lets it settle for a while.</summary>
    static void BuildAndFall(EliminateLevelGroupData group, int frames)
    {
        var host = new GameHost(new SeededRandom(3));
        try
        {
            var manager = host.CreateObject("eliminate").AddComponent<EliminateManager>();
            manager.Initialize(null);
            var level = group.levels[group.SubLevelIndexFor(1)];
            var page = host.CreateObject("page_0").AddComponent<BoardPage>();
            // The manager gets its current page before the build and the match logic is attached
            // after it, so matching starts on a filled board.
            manager.currentPage = page;
            page.BuildPage(level.pages[0], manager, 0);
            MatchBoardSetup.Attach(manager, null);
            host.StepFrames(frames);
        }
        finally { host.Shutdown(); }
    }

    /// <summary>Runs the case on its own thread so that a hang fails the test instead of stalling it.</summary>
    static string? Run(string text, bool build, Action? built = null, int frames = 40)
    {
        // Written by the worker and read after Join has returned true, which guarantees that the
        // write is visible. After a timeout it is not read at all.
        string? fault = null;
        var thread = new Thread(() =>
        {
            // Taken inside the worker because the counter belongs to the thread that reads it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                var group = ReadChecked(text);
                // The round trip comes first, so a group that cannot be written back is reported
                // without being built.
                if (group != null && RoundTripFault(group) is { } broken) { fault = broken; return; }
                if (group != null && build)
                {
                    // Called before the build, so a page that throws while building still uses up
                    // one of the caller's builds.
                    built?.Invoke();
                    BuildAndFall(group, frames);
                }
            }
            catch (Exception ex)
            {
                // The catch has to sit inside the thread: an exception escaping from a worker
                // would end the whole test process. The first stack line is enough to find the
                // place.
                fault = $"{ex.GetType().Name}: {ex.Message} {ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
                return;
            }
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // Shifting by 20 bits turns bytes into whole megabytes for the message: 70,000,000
            // bytes show as 66.
            if (used > MemoryBound) fault = $"allocated {used >> 20} MB";
        });
        // A background thread does not keep the process alive, so a case that hangs cannot block
        // the end of the test run.
        thread.IsBackground = true;
        thread.Start();
        // far past what a busy machine takes over any level: only a parse that never ends reaches it
        if (!thread.Join(TimeSpan.FromMinutes(2))) return "hang";
        return fault;
    }

    /// <summary>
    /// Switches off console output during mass runs and restores the earlier setting even if the
    /// body throws. The setting is static and shared. Captured logs still receive messages while it
    /// is off, and the hostile test depends on that.
    /// </summary>
    static T Quiet<T>(Func<T> body)
    {
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try { return body(); }
        finally { Log.ConsoleEnabled = console; }
    }

    [Fact]
    public void Damaged_shipped_texts_read_to_a_level_or_to_none()
    {
        var texts = ShippedTexts();
        // A fixed seed makes the file choice and the damage repeat from run to run, which also
        // needs the ordinal file order in ShippedTexts.
        var rnd = new SeededRandom(20261230);
        var failures = Quiet(() =>
        {
            var found = new List<string>();
            // Increased on the worker thread while this one waits in Join, so the two do not touch
            // it at the same time.
            int builds = 0;
            for (int i = 0; i < Cases && found.Count < 5; i++)
            {
                int file = rnd.Range(0, texts.Length);
                var (text, what) = Mutate(texts[file], rnd);
                // Zero to two further damages on top of the first, so a text carries one to three,
                // all listed in the failure message.
                int extra = rnd.Range(0, 3);
                for (int k = 0; k < extra; k++)
                {
                    var (t, w) = Mutate(text, rnd);
                    text = t;
                    what += ", " + w;
                }
                // Every text is read and checked; the first of those that pass are also played.
                var fault = Run(text, builds < Builds, () => builds++);
                if (fault != null) found.Add($"file #{file} ({what}): {fault}");
            }
            return found;
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // ---- hand-made hostile texts ----

    static string Item(int type, string life = "", string collect = "", string pathH = "", string pathW = "") =>
        $"{type}$0aa0$0$$${pathH}${pathW}${collect}$11(10(8(7${life}$541147266$$$$$$";

    /// <summary>A cell at column w, row h falling down (or along the given candidates), with a top spawner.</summary>
    static string Cell(string pos, string item, string rows = "```", string cols = "```", string portal = "") =>
        $"{pos}~{rows}~{cols}~1~{item}~$0$$$1$$$$~~{portal}~~0~0";

    /// <summary>
    /// The smallest frame that passes the checks around the given cells. The index text goes into
    /// both trailing sections; left empty, the file ends in **, which the case with many sub-levels
    /// cuts off before joining.
    /// </summary>
    static string LevelFile(string cells, string indexes = "", string wind = "") =>
        $"jm={cells}=={wind}===4~12=0=0=0_4=12_20_1+2+3+4+5+6__1_1+1+1+1+1+1___0____*{indexes}*{indexes}";

    static string Plain(string pos) => Cell(pos, Item(1));

    /// <summary>A page controller (fields at depth 6) of the given type with 5000 listeners on cell aa.</summary>
    static string Item8To6(string item) =>
        item.Split('$')[0] + "~0aa0~0~" + string.Join("`", Enumerable.Repeat(Item(1), 5000)) + "~~~~~11`10`8`7~~541147266~~~~~~";

    /// <summary>A controller at depth 6 whose listener chain reaches the given depth, the last item with only its eight required fields.</summary>
    static string NestedTo(int depth, int deepest)
    {
        // Each nesting step takes two separators, one for the fields and one for the lists inside
        // them, so the recursion advances by 2. The deepest level must therefore be even when
        // starting from 6: going to 16 puts five controllers above the last item.
        char fs = LevelText.Sep(depth);
        // Returns before asking for the separator of depth + 1, which for 16 would be the 18th,
        // one more than the table at the top holds.
        if (depth == deepest) return string.Join(fs, "1", "0aa0", "0", "", "", "", "", "");
        char ls = LevelText.Sep(depth + 1);
        return string.Join(fs, "39", "0aa0", "0", NestedTo(depth + 2, deepest), "", "", "", "", $"11{ls}10{ls}8{ls}7", "", "541147266", "", "", "", "", "", "");
    }

    /// <summary>
    /// The same frame as LevelFile, with the controller placed in the page field right after the
    /// cells.
    /// </summary>
    static string WithController(string controller) =>
        $"jm={Plain("aa")}={controller}====4~12=0=0=0_4=12_20_1+2+3+4+5+6__1_1+1+1+1+1+1___0____**";

    /// <summary>One sub-level with the same page n times.</summary>
    static string Pages(int n, string cells = "")
    {
        var file = LevelFile(cells);
        // What stands before the first underscore is the page part. Repeating just that, joined by
        // +, gives n pages that share one set of level fields.
        int cut = file.IndexOf('_');
        return string.Join("+", Enumerable.Repeat(file[..cut], n)) + file[cut..];
    }

    /// <summary>
    /// Each row holds a name, whether the text must be rejected, and the text itself. Several rows
    /// come in pairs around a limit, such as 50 pages accepted and 51 refused. Cell positions name
    /// the column first, while portals and walls name the row first: portal 10ba1 on cell aa leads
    /// to row b, column a, which is the cell written ab.
    /// </summary>
    public static TheoryData<string, bool, string> Hostile() => new()
    {
        { "lives past int range", true, LevelFile(Cell("aa", Item(1, life: "2147483647"))) },
        { "a hundred million lives", true, LevelFile(Cell("aa", Item(1, life: "100000000"))) },
        { "stripe heads past int range", true, LevelFile(Cell("aa", Item(268, life: "2147483647"))) },
        { "collect region of 50000 x 50000", true, LevelFile(Cell("aa", Item(39, collect: "1)1)50000)50000"))) },
        { "collect region past int range", true, LevelFile(Cell("aa", Item(39, collect: "1)1)2147483647)2"))) },
        { "negative collect region", false, LevelFile(Cell("aa", Item(39, collect: "1)1)-5)-2147483648"))) },
        { "portal loop", false, LevelFile(Cell("aa", Item(1), portal: "10ba1") + "|" + Cell("ab", Item(2), portal: "10aa1")) },
        { "fall paths in a loop", false, LevelFile(Cell("aa", Item(1), "`b``", "`a``") + "|" + Cell("ab", Item(2), "`a``", "`a``")) },
        { "fall path onto itself", false, LevelFile(Cell("aa", Item(1), "`a``", "`a``")) },
        { "train path revisiting cells", false, LevelFile(Cell("aa", Item(20, pathH: "abababa", pathW: "aaaaaaa")) + "|" + Plain("ab")) },
        { "train path of 100000 steps", true, LevelFile(Cell("aa", Item(20, pathH: string.Concat(Enumerable.Repeat("ab", 50_000)), pathW: new string('a', 100_000))) + "|" + Plain("ab")) },
        { "conveyer belt path of 100000 steps", true, LevelFile(Cell("aa", Item((int)EliminateItemType.ConveyerBelt, pathH: string.Concat(Enumerable.Repeat("ab", 50_000)), pathW: new string('a', 100_000))) + "|" + Plain("ab")) },
        { "train path of 432 steps back and forth", false, LevelFile(Cell("aa", Item(20, pathH: string.Concat(Enumerable.Repeat("ab", 216)), pathW: new string('a', 432))) + "|" + Plain("ab")) },
        { "a cell with 5000 items", true, LevelFile(Cell("aa", string.Join("`", Enumerable.Repeat(Item(1), 5000)))) },
        { "a cell with 9 items", false, LevelFile(Cell("aa", string.Join("`", Enumerable.Repeat(Item(1), 9)))) },
        { "a controller with 5000 listeners", false, $"jm={Plain("aa")}={Item8To6(Item(39))}====4~12=0=0=0_4=12_20_1+2+3+4+5+6__1_1+1+1+1+1+1___0____**" },
        { "portal onto its own cell", false, LevelFile(Cell("aa", Item(1), portal: "10aa1")) },
        { "portal to a cell that is not there", false, LevelFile(Cell("aa", Item(1), portal: "10ki1")) },
        { "three cells falling round in a ring", false, LevelFile(Cell("aa", Item(1), "`b``", "`a``") + "|" + Cell("ab", Item(2), "`b``", "`b``") + "|" + Cell("bb", Item(3), "`a``", "`a``")) },
        { "clapboard between cells far apart", false, LevelFile(Cell("aa", Item(1)).Replace("~~~0~0", "~~0aali~0~0")) },
        { "wall over the top of a top-row cell", false, LevelFile(Cell("al", Item(1)).Replace("~~~0~0", "~~0lama~0~0")) },
        { "wall along the right edge", false, LevelFile(Cell("ia", Item(1)).Replace("~~~0~0", "~~3aiaj~0~0") + "|" + Cell("ib", Item(2)).Replace("~~~0~0", "~~3bibj~0~0")) },
        { "wall whose other side is row -1, which cannot be written back", true, LevelFile(Cell("aa", Item(1)).Replace("~~~0~0", "~~1aa&a~0~0")) },
        { "wall whose other side is far off the board", true, LevelFile(Cell("aa", Item(1)).Replace("~~~0~0", "~~0aaza~0~0")) },
        { "listener chain down to the deepest level, the last item with eight fields", false, WithController(NestedTo(6, 16)) },
        { "listener chain down to depth 14, the last item with eight fields", false, WithController(NestedTo(6, 14)) },
        { "51 pages in one sub-level", true, Pages(51, Plain("aa")) },
        { "50 pages in one sub-level", false, Pages(50, Plain("aa")) },
        { "1500 sub-levels", false, string.Join("#", Enumerable.Repeat(LevelFile(Plain("aa"))[..^2], 1500)) + "**" },
        { "sub-level index past the end", true, LevelFile(Plain("aa"), "c") },
        { "a million scores", true, $"jm={Plain("aa")}=====4~12=0=0=0_4=12_20_{string.Join("+", Enumerable.Repeat("1", 1_000_000))}__1_1+1+1+1+1+1___0____**" },
        { "wind of 1000 rows, the first 100000 cells wide", false, LevelFile(Plain("aa"), wind: "0~1~" + new string('1', 100_000) + string.Concat(Enumerable.Repeat("`1", 1000))) },
        { "a million cells", true, LevelFile(string.Join("|", Enumerable.Repeat(Plain("aa"), 20_000))) },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_texts_give_no_level_or_a_page_that_settles(string name, bool rejected, string text)
    {
        // Runs for rejected texts too, since being turned down must also happen without an
        // exception, a hang or a flood of memory. Accepted ones are built and fall for 120 frames.
        var fault = Quiet(() => Run(text, true, null, 120));
        Assert.True(fault == null, $"{name}: {fault}");
        if (rejected)
        {
            using var log = new LogCapture();
            // Read a second time because Run returns just the fault and not whether a level came
            // out.
            var group = Quiet(() => EliminateLevelGroupData.ReadLevelGroup(text));
            // Either the reader gave up with a log line or the checks name the fault.
            if (group == null) Assert.True(log.Contains("level text malformed", LogLevel.Warning));
            else Assert.NotNull(LevelValidator.Validate(group));
        }
        else Assert.NotNull(Quiet(() => ReadChecked(text)));
    }

    // ---- generated pages: every item type, in random places, with random paths, portals and controllers ----

    static char L(int n) => (char)('a' + n);
    /// <summary>
    /// Highest item type the generators draw. Range leaves out its upper bound, so they pass this
    /// value plus one.
    /// </summary>
    const int MaxType = (int)EliminateItemType.DyeingBallListener50;

    static string GenItem(SeededRandom r, int d, int h, int w, int nesting)
    {
        // The depth selects the separators: fields at d, lists at d + 1, the collect region at d +
        // 2, and nested listeners start again at d + 2. A cell item starts at 8 with two nestings,
        // so its innermost listeners sit at 12 and reach index 14, still inside the table.
        char fs = Separators[d], ls = Separators[d + 1];
        // Three draws in ten are limited to types 1 to 6, and the rest spread over the whole
        // range.
        int type = r.Range(0, 10) < 3 ? r.Range(1, 7) : r.Range(1, MaxType + 1);
        // letters must fit their region; they are placed by hand in the shipped levels
        if (type >= (int)EliminateItemType.Letter1x2 && type <= (int)EliminateItemType.Letter6x3) type = 1;
        string listeners = "";
        // Page controllers, at depth 6, get listeners each time and other items in one case out of
        // three. Listeners lie within one cell of their parent, clamped to 12 rows and 9 columns,
        // and the falling nesting count ends the recursion.
        if (nesting > 0 && (d == 6 || r.Range(0, 3) == 0))
            listeners = string.Join(ls, Enumerable.Range(0, r.Range(1, 5)).Select(_ => GenItem(r, d + 2, Math.Clamp(h + r.Range(-1, 2), 0, 11), Math.Clamp(w + r.Range(-1, 2), 0, 8), nesting - 1)));
        // One item in three gets a path of 1 to 11 steps. Rows and columns are drawn independently
        // but with the same length, so the steps pair up while neighbouring ones may lie far
        // apart.
        int len = r.Range(0, 3) == 0 ? r.Range(1, 12) : 0;
        string ph = new(Enumerable.Range(0, len).Select(_ => L(r.Range(0, 12))).ToArray());
        string pw = new(Enumerable.Range(0, len).Select(_ => L(r.Range(0, 9))).ToArray());
        // The ranges run below zero and beyond the board on purpose, so regions can start outside
        // it or have negative values.
        string collect = r.Range(0, 4) == 0 ? string.Join(Separators[d + 2], r.Range(0, 300), r.Range(-2, 40), r.Range(-2, 10), r.Range(-2, 13)) : "";
        string life = r.Range(0, 3) == 0 ? r.Range(-1, 25).ToString() : "";
        string typeState = r.Range(0, 3) == 0 ? r.Range(0, int.MaxValue).ToString() : "541147266";
        return string.Join(fs, type, $"{r.Range(0, 2)}{L(h)}{L(w)}{r.Range(0, 2)}", r.Range(0, 4) == 0 ? r.Range(0, MaxType + 1) : 0, listeners, "",
            ph, pw, collect, "11" + ls + "10" + ls + "8" + ls + "7", life, typeState, ph, pw, "", "", "", "");
    }

    static string GenCell(SeededRandom r, int h, int w)
    {
        string Cand() => new(Enumerable.Range(0, r.Range(0, 4)).Select(_ => 'x').ToArray());
        var rows = new List<string>();
        var cols = new List<string>();
        for (int dir = 0; dir < 4; dir++)
        {
            // Only the length of the drawn string counts, 0 to 3. Rows and columns share it, so
            // each candidate cell for a direction has both its coordinates.
            int n = Cand().Length;
            rows.Add(new string(Enumerable.Range(0, n).Select(_ => L(r.Range(0, 12))).ToArray()));
            cols.Add(new string(Enumerable.Range(0, n).Select(_ => L(r.Range(0, 9))).ToArray()));
        }
        var items = string.Join('`', Enumerable.Range(0, r.Range(1, 4)).Select(_ => GenItem(r, 8, h, w, 2)));
        string spawner = r.Range(0, 3) == 0 ? $"1(2(3${r.Range(0, 4)}$1(2(3$5(5(5$1$0(0(0$0(0(0$$" : "";
        string exit = r.Range(0, 6) == 0 ? $"{r.Range(0, 4)}$1(2" : "";
        string portal = r.Range(0, 5) == 0 ? $"{r.Range(0, 4)}{r.Range(0, 5)}{L(r.Range(0, 12))}{L(r.Range(0, 9))}1" : "";
        string clap = r.Range(0, 6) == 0 ? $"{r.Range(0, 4)}{L(h)}{L(w)}{L(r.Range(0, 12))}{L(r.Range(0, 9))}" : "";
        // Column before row here, the reverse of the order GenItem uses for an item's own
        // position.
        return string.Join('~', $"{L(w)}{L(h)}", string.Join('`', rows), string.Join('`', cols), r.Range(0, 5), items, spawner, exit, portal, clap,
            r.Range(0, 10) == 0 ? r.Range(0, MaxType + 1) : 0, 0);
    }

    static string GenLevel(SeededRandom r)
    {
        // Each of the 108 places is filled with a chance of seven in ten, about 76 cells, so pages
        // have random holes for pieces to fall around.
        var cells = new List<string>();
        for (int h = 0; h < 12; h++)
            for (int w = 0; w < 9; w++)
                if (r.Range(0, 10) < 7) cells.Add(GenCell(r, h, w));
        // Zero to two page controllers, at depth 6 with one nesting, so their listeners are
        // written with the separators of ordinary cell items.
        var controllers = string.Join('|', Enumerable.Range(0, r.Range(0, 3)).Select(_ => GenItem(r, 6, r.Range(0, 12), r.Range(0, 9), 1)));
        return $"jm={string.Join('|', cells)}={controllers}====4~12=0={r.Range(0, 5)}=0_4=12_20_1+2+3+4+5+6__1_1+1+1+1+1+1___0____**";
    }

    [Fact]
    public void Generated_pages_with_every_item_type_build_and_fall()
    {
        var rnd = new SeededRandom(77);
        var failures = Quiet(() =>
        {
            var found = new List<string>();
            // 50 pages by default. Generated texts that fail the checks are not built and count as
            // passed, so the number of pages that really fall can be lower.
            int cases = Cases / 40;
            for (int i = 0; i < cases && found.Count < 5; i++)
            {
                var text = GenLevel(rnd);
                var fault = Run(text, true, null, FallFrames);
                if (fault != null) found.Add($"case {i}: {fault}");
            }
            return found;
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
