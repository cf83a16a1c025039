/*
 * Turns the text of a level file into a tree of records and back. ReadLevelGroup splits the text
 * into sub-levels, and each record's reader splits its own part and passes nested parts to the
 * next reader. A depth number picks the separators: a record at depth d splits its fields with
 * Sep(d) and its lists with Sep(d + 1), and the records in those lists sit at d + 2. Fields are
 * known by position alone, so each reader must keep the order of its writer. Readers report bad
 * text by throwing LevelFormatException, which ReadLevelGroup turns into a logged null.
 */
using Match3.Engine;
using static Match3.Board.LevelText;

namespace Match3.Board;

/// <summary>A level file: up to 20 sub-levels and the table that picks one by the times value.</summary>
internal sealed class EliminateLevelGroupData
{
    public const int MaxSubLevels = 20;
    /// <summary>About ten times the longest level made so far; reading costs some sixty times the text in memory.</summary>
    public const int MaxTextLength = 256 * 1024;
    public EliminateLevelData[] levels = Array.Empty<EliminateLevelData>();
    /// <summary>
    /// Pairs with subLevelIndexes by position: the key at place i selects the sub-level index at
    /// place i.
    /// </summary>
    public int[] timesKeys = Array.Empty<int>();
    public int[] subLevelIndexes = Array.Empty<int>();

    /// <summary>The file text as a group, or null when it is too short or malformed (logged).</summary>
    public static EliminateLevelGroupData? ReadLevelGroup(string? text) => text == null ? null : ReadLevelGroup(text.AsSpan());

    /// <summary>
    /// The group read straight from the text: every record takes its fields as ranges of it, so the
    /// reading makes the records and their lists and nothing else (no copies of the text or its parts).
    /// </summary>
    public static EliminateLevelGroupData? ReadLevelGroup(ReadOnlySpan<char> text)
    {
        // Files saved on the desktop usually end in a line break; it is not part of the index run.
        text = text.TrimEnd("\r\n");
        // The length is taken after the line break is trimmed, so nine characters plus "\r\n"
        // still count as nine. This exit writes no log line, unlike the other two that return
        // null.
        if (text.Length < 10) return null;
        // Checked before any parsing, so an oversized text costs no records. The limit counts
        // characters, not bytes, and a text of exactly 262144 still passes.
        if (text.Length > MaxTextLength)
        {
            Log.Warn($"level text malformed: {text.Length} characters, at most {MaxTextLength}");
            return null;
        }
        // Only LevelFormatException becomes null here; an exception of another type goes on to the
        // caller.
        try
        {
            Span<Range> f = stackalloc Range[4];
            int n = Fields(text, 0, f);
            // All three fields must be there before f[0] to f[2] are used as ranges.
            Require(text, 0, n, 3, "level file");
            return new EliminateLevelGroupData
            {
                levels = ToLevels(text[f[0]]),
                timesKeys = ReadLetterRun(text[f[1]]),
                subLevelIndexes = ReadLetterRun(text[f[2]]),
            };
        }
        catch (LevelFormatException ex)
        {
            Log.Warn("level text malformed: " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads the first field of the file, whose elements are the sub-levels, split by Sep(1).
    /// ElementCount and NextElement must be given the same depth, or the array length and the
    /// elements would not match.
    /// </summary>
    static EliminateLevelData[] ToLevels(ReadOnlySpan<char> field)
    {
        var levels = new EliminateLevelData[ElementCount(field, 0)];
        // sub-levels of one file are mostly the same pages with other moves or goals: a page text read
        // once is one record for all of them (the board only reads page records)
        var pages = levels.Length > 1 ? new PageReads(field) : default;
        // NextElement moves this position on by reference, so the elements have to be taken in
        // order, one call each.
        int start = 0;
        for (int i = 0; i < levels.Length; i++) levels[i] = EliminateLevelData.ToLevelData(NextElement(field, 0, ref start), pages);
        return levels;
    }

    /// <summary>The canonical file text; empty (and logged) for more than 20 sub-levels.</summary>
    public static string WriteLevelGroup(EliminateLevelGroupData group)
    {
        // A null array counts as no sub-levels, both here and in the join below. An empty result
        // means the group was refused, so a caller must not store it as a level.
        if (group.levels != null && group.levels.Length > MaxSubLevels)
        {
            Log.Warn("<color=red>副关卡数量太多了，超过20个，不予保存！</color>");
            return "";
        }
        // The three parts stand in the order in which ReadLevelGroup takes them: sub-levels, times
        // keys, sub-level indexes.
        return string.Join(Sep(1), (group.levels ?? Array.Empty<EliminateLevelData>()).Select(EliminateLevelData.ToLevelString))
            + Sep(0) + WriteLetterRun(group.timesKeys) + Sep(0) + WriteLetterRun(group.subLevelIndexes);
    }

    /// <summary>The sub-level index that the times value plays: the first matching key, else 0.</summary>
    public int SubLevelIndexFor(int times)
    {
        // Stops at the end of the shorter array, so lists of unequal length cause no index error.
        // With keys 3, 5 and indexes 1, 2, a times value of 5 gives 2 and a value of 4 matches
        // nothing.
        for (int i = 0; i < timesKeys.Length && i < subLevelIndexes.Length; i++)
            if (timesKeys[i] == times) return subLevelIndexes[i];
        // LoadLevelData uses the result directly as an index into levels, so this fallback relies
        // on there being a first sub-level.
        return 0;
    }
}

/// <summary>
/// The pages read so far from one level file's text, each with where its text stands, so a page
/// text met again is the record already read (same text, same record, same faults found).
/// </summary>
internal readonly ref struct PageReads
{
    /// <summary>
    /// A span cannot be stored in a List, so the list keeps a start and a length, and this span
    /// turns them back into text.
    /// </summary>
    readonly ReadOnlySpan<char> _file;
    /// <summary>
    /// Null in a default PageReads. That switches the reuse off: Find then finds nothing and Add
    /// hands its page straight back.
    /// </summary>
    readonly List<(int start, int length, EliminatePageData page)>? _read;

    public PageReads(ReadOnlySpan<char> file)
    {
        // Must be the same memory that the page texts are later sliced from, because Add works out
        // positions relative to its start.
        _file = file;
        _read = new List<(int, int, EliminatePageData)>(2);
    }

    /// <summary>
    /// Searches the pages in the order they were added and compares lengths first, so most unequal
    /// texts cost no character comparison. A hit returns the same object, not a copy, so a change
    /// to that page would show in every sub-level that holds it.
    /// </summary>
    public EliminatePageData? Find(ReadOnlySpan<char> text)
    {
        if (_read == null) return null;
        foreach (var (start, length, page) in _read)
            if (length == text.Length && _file.Slice(start, length).SequenceEqual(text)) return page;
        return null;
    }

    /// <summary>
    /// Records where the text stands and returns the page, so the caller can store the result in
    /// one expression. The text must be a slice of _file; for a span from elsewhere the computed
    /// start would mean nothing and Find would compare the wrong characters.
    /// </summary>
    public EliminatePageData Add(ReadOnlySpan<char> text, EliminatePageData page)
    {
        // An empty span need not point into the file, so no position could be worked out for it.
        // Empty page texts are therefore parsed each time they occur.
        if (_read != null && text.Length > 0)
        {
            // The distance between the first characters of the two spans comes in bytes, and
            // dividing by the size of a char gives the index: 24 bytes into the file is character
            // 12.
            int start = (int)(System.Runtime.CompilerServices.Unsafe.ByteOffset(
                ref System.Runtime.InteropServices.MemoryMarshal.GetReference(_file),
                ref System.Runtime.InteropServices.MemoryMarshal.GetReference(text)) / sizeof(char));
            _read.Add((start, text.Length, page));
        }
        return page;
    }
}

/// <summary>One sub-level: pages, goals, moves, scores, generation rules and targeting weights.</summary>
internal sealed class EliminateLevelData
{
    /// <summary>
    /// Length that dyeRates has after reading, whatever number of rates the text gives.
    /// </summary>
    public const int DyeSlots = 6;
    public EliminatePageData[] pages = Array.Empty<EliminatePageData>();
    public EliminateTargetData[] targets = Array.Empty<EliminateTargetData>();
    public int countDown;
    public int[] scores = Array.Empty<int>();
    public EliminateGenerateData[] generateDatas = Array.Empty<EliminateGenerateData>();
    /// <summary>
    /// Stays true unless the text says otherwise; a missing or empty field is read as true as well.
    /// </summary>
    public bool preView = true;
    public int[]? dyeRates;
    public EliminateItemType[]? missleHitTypes;
    public int[]? missleHitWeights;
    public bool useDyeRate;
    public EliminateItemType[]? rocketHitTypes;
    public int[]? rocketHitWeights;
    public int[]? missleHitTargetWeights;
    public int[]? rocketHitTargetWeights;

    /// <summary>
    /// Depth 0 splits the file's fields and depth 1 its sub-levels, so a sub-level's own fields
    /// start at 2 and its lists at 3. Pages, goals and generation rules inside it are then read at
    /// 4, and records inside a page at 6.
    /// </summary>
    const int Depth = 2;

    static IEnumerable<int>? Ints(EliminateItemType[]? t) => t?.Select(x => (int)x);

    /// <summary>
    /// Does the work of ToList, but asks the PageReads for each element first, so equal page texts
    /// end up as one shared record.
    /// </summary>
    static EliminatePageData[] ToPages(ReadOnlySpan<char> field, int d, PageReads read)
    {
        var pages = new EliminatePageData[ElementCount(field, d)];
        int start = 0;
        for (int i = 0; i < pages.Length; i++)
        {
            var text = NextElement(field, d, ref start);
            // The text alone is enough as the key because sub-level pages are all read at one
            // depth; the same text at another depth would split differently. A page that fails to
            // parse throws before Add, so no faulty record is kept.
            pages[i] = read.Find(text) ?? read.Add(text, EliminatePageData.ToPageData(text, d + 2));
        }
        return pages;
    }

    /// <summary>The records of a list field, each read at the depth below the list.</summary>
    internal static T[] ToList<T>(ReadOnlySpan<char> field, int d, ListReader<T> read)
    {
        // The count fixes the array size, and each slot is then filled by one NextElement call at
        // the same depth.
        var list = new T[ElementCount(field, d)];
        int start = 0;
        for (int i = 0; i < list.Length; i++) list[i] = read(NextElement(field, d, ref start), d + 2);
        return list;
    }

    /// <summary>
    /// Takes the element as a span, so that a list can be read without making a string for each
    /// element.
    /// </summary>
    internal delegate T ListReader<T>(ReadOnlySpan<char> text, int depth);

    public static EliminateLevelData ToLevelData(string levelString) => ToLevelData(levelString.AsSpan());

    /// <summary>
    /// Passes a default PageReads, so a sub-level read on its own parses each of its pages, equal
    /// ones included.
    /// </summary>
    public static EliminateLevelData ToLevelData(ReadOnlySpan<char> text) => ToLevelData(text, default);

    /// <summary>
    /// Reads the required fields in one initializer, then the later ones step by step, because some
    /// of them have defaults that depend on fields read before them.
    /// </summary>
    internal static EliminateLevelData ToLevelData(ReadOnlySpan<char> text, PageReads pages)
    {
        const int d = Depth;
        // ToLevelString writes fourteen fields, at positions 0 to 13, so the buffer has room for
        // all of them.
        Span<Range> f = stackalloc Range[16];
        int n = Fields(text, d, f);
        // Positions 0 to 4 must exist. Those from 5 on may be missing, so a shorter text still
        // loads, with the defaults set below.
        Require(text, d, n, 5, "sub-level");
        // An empty goals or generation field gives an empty list directly; its record reader would
        // ask for fields that an empty text does not have.
        var l = new EliminateLevelData
        {
            pages = ToPages(text[f[0]], d, pages),
            targets = text[f[1]].Length >= 1 ? ToList<EliminateTargetData>(text[f[1]], d, EliminateTargetData.ToTargetData) : Array.Empty<EliminateTargetData>(),
            countDown = ParseInt(text[f[2]], "moves"),
            scores = ReadIntList(text[f[3]], d, "scores"),
            generateDatas = text[f[4]].Length >= 1 ? ToList<EliminateGenerateData>(text[f[4]], d, EliminateGenerateData.ToGenerateData) : Array.Empty<EliminateGenerateData>(),
        };
        // Missing and empty are treated alike here and give true; only a field with text reaches
        // ParseBool.
        var preview = Optional(text, f, n, 5);
        l.preView = preview.Length == 0 || ParseBool(preview);

        var dye = Optional(text, f, n, 6);
        if (dye.Length > 0)
        {
            var v = ReadIntList(dye, d, "dye rates");
            // Too many rates is an error that rejects the whole file, while too few are filled up
            // below.
            if (v.Length > DyeSlots) throw new LevelFormatException("sub-level: more than six dye rates");
            if (v.Length == DyeSlots) l.dyeRates = v;
            else
            {
                // The new array starts as zeros and the given rates are copied to its front: 5, 3,
                // 2 becomes 5, 3, 2, 0, 0, 0. A missing field is different and gives 1 in all six
                // slots.
                l.dyeRates = new int[DyeSlots];
                Array.Copy(v, l.dyeRates, v.Length);
            }
        }
        else l.dyeRates = new[] { 1, 1, 1, 1, 1, 1 };

        // The weights at position 8 decide for both lists: without them the types at position 7
        // are not read, and both lists become empty. Nine fields are needed for position 8 to
        // exist.
        if (n >= 9 && text[f[8]].Length > 0)
        {
            l.missleHitTypes = ReadTypeList(text[f[7]], d, "missile hit types");
            l.missleHitWeights = ReadIntList(text[f[8]], d, "missile hit weights");
        }
        else { l.missleHitTypes = Array.Empty<EliminateItemType>(); l.missleHitWeights = Array.Empty<int>(); }

        l.useDyeRate = ParseBool(Optional(text, f, n, 9));

        // Same rule as for the missile lists, with the types at position 10 and the deciding
        // weights at 11.
        if (n >= 12 && text[f[11]].Length > 0)
        {
            l.rocketHitTypes = ReadTypeList(text[f[10]], d, "rocket hit types");
            l.rocketHitWeights = ReadIntList(text[f[11]], d, "rocket hit weights");
        }
        else { l.rocketHitTypes = Array.Empty<EliminateItemType>(); l.rocketHitWeights = Array.Empty<int>(); }

        // Has to come after the type lists are set, since their lengths decide whether weights are
        // needed and how many to make.
        l.missleHitTargetWeights = TargetWeights(Optional(text, f, n, 12), l.missleHitTypes.Length, "missile target weights");
        l.rocketHitTargetWeights = TargetWeights(Optional(text, f, n, 13), l.rocketHitTypes.Length, "rocket target weights");
        return l;
    }

    /// <summary>
    /// With no types the result is empty even if the field has text. A given list is returned as it
    /// stands, and a missing one becomes 100 for each type, so three types get 100, 100, 100 and
    /// count equally.
    /// </summary>
    static int[] TargetWeights(ReadOnlySpan<char> field, int typeCount, string what)
    {
        if (typeCount == 0) return Array.Empty<int>();
        if (field.Length > 0) return ReadIntList(field, Depth, what);
        var w = new int[typeCount];
        Array.Fill(w, 100);
        return w;
    }

    public static string ToLevelString(EliminateLevelData l)
    {
        const int d = Depth;
        // These assignments fill null lists in the record that was passed in, so writing a
        // sub-level can change it.
        l.dyeRates ??= new[] { 1, 1, 1, 1, 1, 0 };
        l.missleHitTypes ??= Array.Empty<EliminateItemType>();
        l.missleHitWeights ??= Array.Empty<int>();
        l.rocketHitTypes ??= Array.Empty<EliminateItemType>();
        l.rocketHitWeights ??= Array.Empty<int>();
        l.missleHitTargetWeights ??= Array.Empty<int>();
        l.rocketHitTargetWeights ??= Array.Empty<int>();
        // The argument order is the file format: each place must match the index that ToLevelData
        // reads, and a new field belongs at the end, where older texts simply lack it.
        return JoinFields(d,
            string.Join(Sep(d + 1), (l.pages ?? Array.Empty<EliminatePageData>()).Select(p => EliminatePageData.ToPageString(p, d + 2))),
            string.Join(Sep(d + 1), (l.targets ?? Array.Empty<EliminateTargetData>()).Select(t => EliminateTargetData.ToTargetString(t, d + 2))),
            Int(l.countDown),
            WriteIntList(l.scores, d),
            JoinElements(d, (l.generateDatas ?? Array.Empty<EliminateGenerateData>()).Select(g => EliminateGenerateData.ToGenerateString(g, d + 2))),
            Bool(l.preView),
            WriteIntList(l.dyeRates, d),
            WriteIntList(Ints(l.missleHitTypes), d),
            WriteIntList(l.missleHitWeights, d),
            Bool(l.useDyeRate),
            WriteIntList(Ints(l.rocketHitTypes), d),
            WriteIntList(l.rocketHitWeights, d),
            WriteIntList(l.missleHitTargetWeights, d),
            WriteIntList(l.rocketHitTargetWeights, d));
    }
}

/// <summary>One page of a sub-level.</summary>
internal sealed class EliminatePageData
{
    public int width;
    public int height;
    public EliminateGridData[] grids = Array.Empty<EliminateGridData>();
    public EliminateItemData[] itemControllers = Array.Empty<EliminateItemData>();
    public EliminateWindData wind = new();
    public EliminateRandomItemData randomItem = new();
    public EliminateTutoralData tutoralData = new();
    public EliminateTargetData[] targets = Array.Empty<EliminateTargetData>();
    /// <summary>
    /// Zero when its field in the text is empty; the same holds for moveDirection and
    /// forbidSingleTapStep.
    /// </summary>
    public int connectToPrePage;
    public EliminateDirection moveDirection;
    public int forbidSingleTapStep;

    // the cells are read from spans of the page's field, without a string per cell
    static EliminateGridData[] ToGrids(ReadOnlySpan<char> field, int d)
    {
        var grids = new EliminateGridData[ElementCount(field, d)];
        int start = 0;
        for (int i = 0; i < grids.Length; i++) grids[i] = EliminateGridData.ToGridData(NextElement(field, d, ref start), d + 2);
        return grids;
    }

    public static EliminatePageData ToPageData(string text, int symbolIndex) => ToPageData(text.AsSpan(), symbolIndex);

    /// <summary>
    /// The caller gives the depth at which the page's own fields are split, which is 4 inside a
    /// sub-level. Lists in the page are split one level deeper, and their records are read at d +
    /// 2.
    /// </summary>
    public static EliminatePageData ToPageData(ReadOnlySpan<char> text, int symbolIndex)
    {
        int d = symbolIndex;
        Span<Range> f = stackalloc Range[12];
        int n = Fields(text, d, f);
        // Nine fields are required, though several may be empty; the tenth may be missing
        // altogether.
        Require(text, d, n, 9, "page");
        var size = text[f[0]];
        // Width and height are one character each, and characters after the second are ignored.
        if (size.Length < 2) throw new LevelFormatException("page: size needs two letters");
        var grids = text[f[1]];
        // Empty parts become new default records instead of null, so a page that was read always
        // has wind, randomItem and tutoralData objects. A tutorial text of a single character also
        // counts as none.
        var p = new EliminatePageData
        {
            width = DecodeLetterDigit(size[0]),
            height = DecodeLetterDigit(size[1]),
            grids = grids.Length >= 1 ? ToGrids(grids, d) : Array.Empty<EliminateGridData>(),
            itemControllers = text[f[2]].Length >= 1 ? EliminateLevelData.ToList<EliminateItemData>(text[f[2]], d, EliminateItemData.ToItemData) : Array.Empty<EliminateItemData>(),
            wind = text[f[3]].Length >= 1 ? EliminateWindData.ToWindData(text[f[3]], d + 2) : new EliminateWindData(),
            randomItem = text[f[4]].Length >= 1 ? EliminateRandomItemData.ToRandomItemData(text[f[4]], d + 2) : new EliminateRandomItemData(),
            tutoralData = text[f[5]].Length >= 2 ? EliminateTutoralData.ToTutoralData(text[f[5]], d + 2) : new EliminateTutoralData(),
            targets = text[f[6]].Length >= 1 ? EliminateLevelData.ToList<EliminateTargetData>(text[f[6]], d, EliminateTargetData.ToTargetData) : Array.Empty<EliminateTargetData>(),
            connectToPrePage = text[f[7]].Length > 0 ? ParseInt(text[f[7]], "page carry-over") : 0,
            moveDirection = (EliminateDirection)(text[f[8]].Length > 0 ? ParseInt(text[f[8]], "page move direction") : 0),
        };
        var single = Optional(text, f, n, 9);
        p.forbidSingleTapStep = single.Length > 0 ? ParseInt(single, "page single-tap step") : 0;
        return p;
    }

    /// <summary>
    /// Wind, random items and tutorial are written as empty fields when they hold nothing, which
    /// ToPageData turns back into default records. The field itself must still be written, or the
    /// later positions would shift.
    /// </summary>
    public static string ToPageString(EliminatePageData p, int symbolIndex)
    {
        int d = symbolIndex;
        return JoinFields(d,
            new string(new[] { EncodeLetterDigit(p.width), EncodeLetterDigit(p.height) }),
            string.Join(Sep(d + 1), (p.grids ?? Array.Empty<EliminateGridData>()).Select(g => EliminateGridData.ToGridString(g, d + 2))),
            JoinElements(d, (p.itemControllers ?? Array.Empty<EliminateItemData>()).Select(c => EliminateItemData.ToItemString(c, d + 2))),
            p.wind != null && p.wind.existWind ? EliminateWindData.ToWindString(p.wind, d + 2) : "",
            p.randomItem != null && p.randomItem.randomTypes.Length > 0 ? EliminateRandomItemData.ToRandomItemString(p.randomItem, d + 2) : "",
            p.tutoralData != null && p.tutoralData.waves.Length > 0 ? EliminateTutoralData.ToTutoralString(p.tutoralData, d + 2) : "",
            string.Join(Sep(d + 1), (p.targets ?? Array.Empty<EliminateTargetData>()).Select(t => EliminateTargetData.ToTargetString(t, d + 2))),
            Int(p.connectToPrePage), Int((int)p.moveDirection), Int(p.forbidSingleTapStep));
    }
}

/// <summary>A goal: item type and count.</summary>
internal sealed class EliminateTargetData
{
    public EliminateItemType targetType;
    public int Count;

    public static EliminateTargetData ToTargetData(string text, int symbolIndex) => ToTargetData(text.AsSpan(), symbolIndex);

    public static EliminateTargetData ToTargetData(ReadOnlySpan<char> text, int symbolIndex)
    {
        Span<Range> f = stackalloc Range[4];
        int n = Fields(text, symbolIndex, f);
        Require(text, symbolIndex, n, 2, "goal");
        // An enum cast checks nothing, so a number without a named member gets through here as the
        // goal type.
        return new EliminateTargetData { targetType = (EliminateItemType)ParseInt(text[f[0]], "goal type"), Count = ParseInt(text[f[1]], "goal count") };
    }

    public static string ToTargetString(EliminateTargetData t, int symbolIndex) =>
        JoinFields(symbolIndex, Int((int)t.targetType), Int(t.Count));
}

/// <summary>Items generated when an item of a given type is destroyed.</summary>
internal sealed class EliminateGenerateData
{
    public EliminateItemType destroyType;
    public EliminateItemType[] samePlaceTypes = Array.Empty<EliminateItemType>();
    public int[] samePlaceRates = Array.Empty<int>();
    public EliminateItemType[] mustTypes = Array.Empty<EliminateItemType>();
    public int mayCount;
    public EliminateItemType[] mayTypes = Array.Empty<EliminateItemType>();
    public int[] mayRates = Array.Empty<int>();

    /// <summary>
    /// Turns null into an empty sequence, unlike the helper of the same name in EliminateLevelData,
    /// which passes null on.
    /// </summary>
    static IEnumerable<int> Ints(EliminateItemType[]? t) => (t ?? Array.Empty<EliminateItemType>()).Select(x => (int)x);

    public static EliminateGenerateData ToGenerateData(string text, int symbolIndex) => ToGenerateData(text.AsSpan(), symbolIndex);

    public static EliminateGenerateData ToGenerateData(ReadOnlySpan<char> text, int symbolIndex)
    {
        int d = symbolIndex;
        Span<Range> f = stackalloc Range[9];
        int n = Fields(text, d, f);
        // All seven fields must be present, but the five lists may be empty, as their readers
        // accept an absent value. The destroyed type and the may count always go to ParseInt.
        Require(text, d, n, 7, "generation rule");
        return new EliminateGenerateData
        {
            destroyType = (EliminateItemType)ParseInt(text[f[0]], "generation destroyed type"),
            samePlaceTypes = ReadTypeListIfPresent(text[f[1]], d, "generation same-place types"),
            samePlaceRates = ReadIntListIfPresent(text[f[2]], d, "generation same-place rates"),
            mustTypes = ReadTypeListIfPresent(text[f[3]], d, "generation must types"),
            mayCount = ParseInt(text[f[4]], "generation may count"),
            mayTypes = ReadTypeListIfPresent(text[f[5]], d, "generation may types"),
            mayRates = ReadIntListIfPresent(text[f[6]], d, "generation may rates"),
        };
    }

    public static string ToGenerateString(EliminateGenerateData g, int symbolIndex)
    {
        // A rule without a destroyed type has no text, so it is not kept when the level is written
        // and read again.
        if (g.destroyType == EliminateItemType.None) return "";
        int d = symbolIndex;
        return JoinFields(d, Int((int)g.destroyType), WriteIntList(Ints(g.samePlaceTypes), d), WriteIntList(g.samePlaceRates, d),
            WriteIntList(Ints(g.mustTypes), d), Int(g.mayCount), WriteIntList(Ints(g.mayTypes), d), WriteIntList(g.mayRates, d));
    }
}

/// <summary>Wind of a page; present exactly when its text is not empty.</summary>
internal sealed class EliminateWindData : IEliminateWindData
{
    /// <summary>
    /// Not a field of the text: the reader sets it from the text being non-empty, and the writer
    /// returns an empty text when it is false.
    /// </summary>
    public bool existWind;
    public bool isJustShow;
    public float timeInterval;
    public EliminateWaveWidth[] H0 = Array.Empty<EliminateWaveWidth>();

    bool IEliminateWindData.existWind => existWind;
    bool IEliminateWindData.isJustShow => isJustShow;
    float IEliminateWindData.timeInterval => timeInterval;
    /// <summary>
    /// Array covariance lets the interface hand out the same array under the element interface,
    /// with no copy made.
    /// </summary>
    IReadOnlyList<IEliminateWaveWidth> IEliminateWindData.H0 => H0;

    public static EliminateWindData ToWindData(string text, int symbolIndex) => ToWindData(text.AsSpan(), symbolIndex);

    public static EliminateWindData ToWindData(ReadOnlySpan<char> text, int symbolIndex)
    {
        int d = symbolIndex;
        var w = new EliminateWindData { existWind = text.Length >= 1 };
        // Leaves before the field check, which an empty text would not pass.
        if (!w.existWind) return w;
        Span<Range> f = stackalloc Range[5];
        int n = Fields(text, d, f);
        Require(text, d, n, 3, "wind");
        w.isJustShow = ParseBool(text[f[0]]);
        w.timeInterval = ParseFloat(text[f[1]], "wind interval");
        // The depth is dropped because a row has no separators inside it; each character is a
        // cell.
        w.H0 = EliminateLevelData.ToList<EliminateWaveWidth>(text[f[2]], d, (row, _) => EliminateWaveWidth.ToWaveWidthData(row));
        return w;
    }

    public static string ToWindString(EliminateWindData w, int symbolIndex)
    {
        if (!w.existWind) return "";
        int d = symbolIndex;
        return JoinFields(d, Bool(w.isJustShow), LevelText.Float(w.timeInterval),
            string.Join(Sep(d + 1), (w.H0 ?? Array.Empty<EliminateWaveWidth>()).Select(EliminateWaveWidth.ToWaveWidthString)));
    }
}

/// <summary>The wind directions of one board row, column 0 first, one digit per cell.</summary>
internal sealed class EliminateWaveWidth : IEliminateWaveWidth
{
    public EliminateDirection[] W = Array.Empty<EliminateDirection>();
    IReadOnlyList<EliminateDirection> IEliminateWaveWidth.W => W;

    public static EliminateWaveWidth ToWaveWidthData(string text) => ToWaveWidthData(text.AsSpan());

    public static EliminateWaveWidth ToWaveWidthData(ReadOnlySpan<char> text)
    {
        // The text length is the number of cells, so "0213" gives four directions with the values
        // 0, 2, 1 and 3.
        var w = text.Length == 0 ? Array.Empty<EliminateDirection>() : new EliminateDirection[text.Length];
        for (int i = 0; i < text.Length; i++) w[i] = (EliminateDirection)ParseDigit(text[i], "wind cell");
        return new EliminateWaveWidth { W = w };
    }

    /// <summary>
    /// Works for direction values 0 to 9, which fit in one character; the reader takes one digit
    /// per cell.
    /// </summary>
    public static string ToWaveWidthString(EliminateWaveWidth row) =>
        new((row.W ?? Array.Empty<EliminateDirection>()).Select(x => (char)('0' + (int)x)).ToArray());
}

/// <summary>The types given to items marked random, with their weights.</summary>
internal sealed class EliminateRandomItemData
{
    /// <summary>
    /// Pairs with randomRates by position; GetRandomType reads the rate at i as the weight of the
    /// type at i.
    /// </summary>
    public EliminateItemType[] randomTypes = Array.Empty<EliminateItemType>();
    public int[] randomRates = Array.Empty<int>();

    public static EliminateRandomItemData ToRandomItemData(string text, int symbolIndex) => ToRandomItemData(text.AsSpan(), symbolIndex);

    public static EliminateRandomItemData ToRandomItemData(ReadOnlySpan<char> text, int symbolIndex)
    {
        int d = symbolIndex;
        var r = new EliminateRandomItemData();
        // A text of one character is treated like an empty one and gives a record with no types,
        // without an error.
        if (text.Length <= 1) return r;
        Span<Range> f = stackalloc Range[4];
        int n = Fields(text, d, f);
        Require(text, d, n, 2, "random items");
        r.randomTypes = ReadTypeList(text[f[0]], d, "random types");
        r.randomRates = ReadIntList(text[f[1]], d, "random rates");
        return r;
    }

    public static string ToRandomItemString(EliminateRandomItemData r, int symbolIndex)
    {
        if (r.randomTypes == null || r.randomTypes.Length == 0) return "";
        int d = symbolIndex;
        return JoinFields(d, WriteIntList(r.randomTypes.Select(x => (int)x), d), WriteIntList(r.randomRates, d));
    }

    /// <summary>
    /// Weighted draw over the types not frozen. The draw runs from 0 to the sum with both ends
    /// included, so the first type can come out even at rate 0; kept as the game has always drawn.
    /// </summary>
    public EliminateItemType GetRandomType(ISet<EliminateItemType>? freezedTypes, IRandomSource random)
    {
        if (randomTypes.Length == 0) return EliminateItemType.None;
        // The index test comes first because the loops run over the rates, which may outnumber the
        // types; surplus rates are ignored. A null set means that nothing is frozen.
        bool Free(int i) => i < randomTypes.Length && (freezedTypes == null || !freezedTypes.Contains(randomTypes[i]));
        int sum = 0;
        // The sum must cover exactly the types that the second loop walks, or the drawn number
        // could lie beyond the running total.
        for (int i = 0; i < randomRates.Length; i++) if (Free(i)) sum += randomRates[i];
        // With rates 30 and 70 the draw gives 0 to 100: 0 to 30 picks the first type and 31 to 100
        // the second. If the first is frozen the sum is 70, and any draw from 0 to 70 picks the
        // second.
        int r = random.Range(0, sum + 1);
        int total = 0;
        for (int i = 0; i < randomRates.Length; i++)
        {
            if (!Free(i)) continue;
            total += randomRates[i];
            if (total >= r) return randomTypes[i];
        }
        // With non-negative rates, reached only when no type that has a rate is free; the first
        // type is then returned, frozen or not.
        return randomTypes[0];
    }
}

/// <summary>One step of an in-level tutorial.</summary>
internal sealed class TutoralWave
{
    public int[] interactGridsH = Array.Empty<int>();
    public int[] interactGridsW = Array.Empty<int>();
    public int[] showGridsH = Array.Empty<int>();
    public int[] showGridsW = Array.Empty<int>();
    public string info = "";
    public bool isInOrder;
    public bool enableTap;
    public int infoH;
    public int infoW;
    public EliminateUIPropType uiProp = EliminateUIPropType.None;
    /// <summary>
    /// A negative value means no target: it is written as an empty field, and an empty field leaves
    /// this default in place.
    /// </summary>
    public int target = -1;
    public int[] missleGridH = Array.Empty<int>();
    public int[] missleGridW = Array.Empty<int>();
}

/// <summary>An in-level tutorial; written inverted: waves by the field separator, wave fields by the list one.</summary>
internal sealed class EliminateTutoralData
{
    public TutoralWave[] waves = Array.Empty<TutoralWave>();

    public static EliminateTutoralData ToTutoralData(string text, int symbolIndex) => ToTutoralData(text.AsSpan(), symbolIndex);

    /// <summary>
    /// At depth 6, as inside a page, waves are split by Sep(6) and the fields of a wave by Sep(7).
    /// The number of waves is therefore one more than the number of Sep(6) found.
    /// </summary>
    public static EliminateTutoralData ToTutoralData(ReadOnlySpan<char> text, int symbolIndex)
    {
        int d = symbolIndex;
        // written inverted: the waves are the record's fields, each wave's fields a list
        var waves = new TutoralWave[text.Count(Sep(d)) + 1];
        // Allocated once outside the loop, since stack memory taken inside it would add up with
        // each wave. Every pass overwrites the ranges, so a wave must be fully read before the
        // next begins.
        Span<Range> f = stackalloc Range[11];
        int start = 0;
        for (int i = 0; i < waves.Length; i++)
        {
            // NextElement splits with the separator one deeper than the depth it is given, so d -
            // 1 makes it split at Sep(d).
            var part = NextElement(text, d - 1, ref start);
            int n = Fields(part, d + 1, f);
            Require(part, d + 1, n, 6, "tutorial wave");
            var options = part[f[5]];
            // The five characters are, in order: in-order flag, tap flag, infoH, infoW and the
            // prop digit. In the flags only '1' means true, and any other character reads as false
            // without an error.
            if (options.Length < 5) throw new LevelFormatException("tutorial wave: options need five characters");
            var w = new TutoralWave
            {
                interactGridsH = ReadLetterRun(part[f[0]]),
                interactGridsW = ReadLetterRun(part[f[1]]),
                showGridsH = ReadLetterRun(part[f[2]]),
                showGridsW = ReadLetterRun(part[f[3]]),
                info = part[f[4]].ToString(),
                isInOrder = options[0] == '1',
                enableTap = options[1] == '1',
                infoH = DecodeLetterDigit(options[2]),
                infoW = DecodeLetterDigit(options[3]),
                uiProp = (EliminateUIPropType)ParseDigit(options[4], "tutorial prop"),
            };
            if (n >= 7 && part[f[6]].Length > 0) w.target = ParseInt(part[f[6]], "tutorial target");
            // A non-empty field 7 makes field 8 compulsory, hence the second check for nine
            // fields. When field 7 is empty, field 8 is ignored and both lists stay empty.
            if (n >= 8 && part[f[7]].Length > 0)
            {
                Require(part, d + 1, n, 9, "tutorial wave");
                w.missleGridH = ReadLetterRun(part[f[7]]);
                w.missleGridW = ReadLetterRun(part[f[8]]);
            }
            waves[i] = w;
        }
        return new EliminateTutoralData { waves = waves };
    }

    public static string ToTutoralString(EliminateTutoralData t, int symbolIndex)
    {
        int d = symbolIndex;
        // The info is free text, so separators are stripped from it; one left in would split the
        // wave in the wrong place when read back. The options string must keep the five-character
        // order that the reader indexes.
        return string.Join(Sep(d), (t.waves ?? Array.Empty<TutoralWave>()).Select(w => string.Join(Sep(d + 1),
            WriteLetterRun(w.interactGridsH), WriteLetterRun(w.interactGridsW),
            WriteLetterRun(w.showGridsH), WriteLetterRun(w.showGridsW),
            StripSeparators(w.info),
            new string(new[] { w.isInOrder ? '1' : '0', w.enableTap ? '1' : '0', EncodeLetterDigit(w.infoH), EncodeLetterDigit(w.infoW), (char)('0' + (int)w.uiProp) }),
            w.target >= 0 ? Int(w.target) : "",
            WriteLetterRun(w.missleGridH), WriteLetterRun(w.missleGridW))));
    }
}
