/*
 * Damages the level texts under data/levels/main at random, adds hand-made hostile ones, and
 * drives each through reading, validation and, for those that pass, page building and a stretch of
 * falling. Both tests hand their text to Run, which works on a thread of its own and returns a
 * fault string, or null when nothing went wrong; a refused text counts as a good outcome. The
 * random test gathers up to five faults and reports them together, while the table test also
 * demands a refusal where its row says so. One seeded generator picks files and damages, so each
 * case depends on every draw before it.
 */
using System.Text;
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
    const string Separators = "*#_+=|~`$()[]{}<>";
    /// <summary>
    /// 64 MiB, compared with all bytes the case's thread allocates, garbage already collected
    /// included, so it bounds churn and not just live memory.
    /// </summary>
    const long MemoryBound = 64L << 20;

    /// <summary>
    /// GetFiles promises no order; the ordinal sort keeps a file's index, and so the seeded cases
    /// and the "file #" in a failure, the same on every machine.
    /// </summary>
    static string[] ShippedTexts() =>
        Directory.GetFiles(Path.Combine(LevelLoadingTests.FindRepoFile("data/levels"), "main"), "*.txt")
            .OrderBy(p => p, StringComparer.Ordinal).Select(File.ReadAllText).ToArray();

    /// <summary>One damage to the text; the name says what was done, for the failure message.</summary>
    static (string text, string what) Mutate(string text, SeededRandom rnd)
    {
        // Reached when an earlier cut at 0 left nothing; there is no position to draw from an
        // empty text.
        if (text.Length == 0) return ("", "empty");
        int at = rnd.Range(0, text.Length);
        // The upper bound is exclusive, so the draw is 0 to 8 and the default branch takes 8.
        // Adding a case or a draw shifts all later cases of the seed.
        switch (rnd.Range(0, 9))
        {
            case 0:
            {
                const string pool = "*#_+=|~`$()[]{}<>0123456789azAZ-\n\0é";
                char c = pool[rnd.Range(0, pool.Length)];
                return (text[..at] + c + text[(at + 1)..], $"flip {at} to U+{(int)c:X4}");
            }
            case 1: return (text[..at], $"cut at {at}");
            case 2:
            {
                int s = FindSeparator(text, at);
                // With s at the star of "a*b" this gives "a**b", an empty field between two
                // separators. When no separator follows the position, the text stays as it is.
                return s < 0 ? (text, "none") : (text[..s] + text[s] + text[s..], $"double separator at {s}");
            }
            case 3:
            {
                int s = FindSeparator(text, at);
                return s < 0 ? (text, "none") : (text[..s] + text[(s + 1)..], $"drop separator at {s}");
            }
            // Two of the nine draws land here, so numbers are damaged twice as often as any other
            // kind.
            case 4:
            case 5:
            {
                // The digit run starts at or after the drawn position, so a position inside a
                // number replaces only its tail: "120" entered at its second digit with "-7"
                // becomes "1-7".
                int s = at;
                while (s < text.Length && !char.IsAsciiDigit(text[s])) s++;
                if (s == text.Length) return (text, "none");
                int e = s;
                while (e < text.Length && char.IsAsciiDigit(text[e])) e++;
                string[] numbers = { "2147483647", "-2147483648", "99999999999", "-1", "-7", "1000000", "0", "12", "9" };
                var n = numbers[rnd.Range(0, numbers.Length)];
                return (text[..s] + n + text[e..], $"number at {s} to {n}");
            }
            case 6:
            {
                int s = at;
                while (s < text.Length && !char.IsAsciiLetter(text[s])) s++;
                if (s == text.Length) return (text, "none");
                // Besides letters and a digit this holds the ASCII neighbours of the letter
                // ranges: ` and { around a to z, @ and [ around A to Z.
                const string letters = "alzABCDEZ`@[{0";
                char c = letters[rnd.Range(0, letters.Length)];
                return (text[..s] + c + text[(s + 1)..], $"letter at {s} to {c}");
            }
            case 7:
            {
                // Clipped to what is left of the text; the position lies inside it, so at least
                // one character is repeated.
                int len = Math.Min(rnd.Range(1, 200), text.Length - at);
                return (text[..at] + text.Substring(at, len) + text[at..], $"repeat {len} at {at}");
            }
            default:
            {
                int len = Math.Min(rnd.Range(1, 200), text.Length - at);
                return (text[..at] + text[(at + len)..], $"delete {len} at {at}");
            }
        }
    }

    static int FindSeparator(string text, int from)
    {
        for (int i = from; i < text.Length; i++) if (Separators.Contains(text[i])) return i;
        return -1;
    }

    /// <summary>Reads and checks; null when the text yields no level.</summary>
    static EliminateLevelGroupData? ReadChecked(string text)
    {
        var group = EliminateLevelGroupData.ReadLevelGroup(text);
        if (group == null) return null;
        // Validate answers null for a sound level and a description of the fault otherwise, hence
        // the inverted test.
        return LevelValidator.Validate(group) == null ? group : null;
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
        // Written by the worker and read only after Join has succeeded, which makes its last value
        // visible here.
        string? fault = null;
        var thread = new Thread(() =>
        {
            // The counter belongs to the calling thread, so both readings must be taken inside the
            // worker.
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                var group = ReadChecked(text);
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
                // An exception leaving a thread would end the whole test process, so it is turned
                // into text with the first stack line.
                fault = $"{ex.GetType().Name}: {ex.Message} {ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
                return;
            }
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // The second constructor argument is the thread's maximum stack size, also 64 MiB.
            if (used > MemoryBound) fault = $"allocated {used >> 20} MB";
        }, 64 << 20);
        // A hung worker is left running after the 20 seconds; as a background thread it can't keep
        // the process alive.
        thread.IsBackground = true;
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(20))) return "hang";
        return fault;
    }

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
        var rnd = new SeededRandom(20261230);
        var failures = Quiet(() =>
        {
            var found = new List<string>();
            int builds = 0;
            for (int i = 0; i < 3000 && found.Count < 5; i++)
            {
                int file = rnd.Range(0, texts.Length);
                var (text, what) = Mutate(texts[file], rnd);
                // Zero to two further damages, so one to three in all; positions in the message
                // refer to the text as it stood before that damage.
                int extra = rnd.Range(0, 3);
                for (int k = 0; k < extra; k++)
                {
                    var (t, w) = Mutate(text, rnd);
                    text = t;
                    what += ", " + w;
                }
                // Every text is read and checked; the first of those that pass are also played.
                var fault = Run(text, builds < 50, () => builds++);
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
    /// Callers join several cells with "|"; the index text goes into both of the last two star
    /// sections.
    /// </summary>
    static string LevelFile(string cells, string indexes = "") =>
        $"jm={cells}=====4~12=0=0=0_4=12_20_1+2+3+4+5+6__1_1+1+1+1+1+1___0____*{indexes}*{indexes}";

    static string Plain(string pos) => Cell(pos, Item(1));

    /// <summary>
    /// The flag demands a refusal. Where it is false, a refusal and a playable page are both
    /// accepted, as long as Run finds no fault. The score row writes its own file text because
    /// LevelFile fixes six scores; its list alone is 1,999,999 characters long. The last row
    /// repeats one cell, at the same position, 20,000 times.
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
        { "sub-level index past the end", true, LevelFile(Plain("aa"), "c") },
        { "a million scores", true, $"jm={Plain("aa")}=====4~12=0=0=0_4=12_20_{string.Join("+", Enumerable.Repeat("1", 1_000_000))}__1_1+1+1+1+1+1___0____**" },
        { "a million cells", true, LevelFile(string.Join("|", Enumerable.Repeat(Plain("aa"), 20_000))) },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_texts_give_no_level_or_a_page_that_settles(string name, bool rejected, string text)
    {
        var fault = Quiet(() => Run(text, true, null, 120));
        // Stops here on a hang, so the second read below, which has no time limit, meets only
        // texts that Run got through.
        Assert.True(fault == null, $"{name}: {fault}");
        if (rejected)
        {
            // Opened after Run, so only the second read's log lines can satisfy the check; a
            // reader that returns null without the warning fails the test.
            using var log = new LogCapture();
            var group = Quiet(() => EliminateLevelGroupData.ReadLevelGroup(text));
            // Either the reader gave up with a log line or the checks name the fault.
            if (group == null) Assert.True(log.Contains("level text malformed", LogLevel.Warning));
            else Assert.NotNull(LevelValidator.Validate(group));
        }
    }
}
