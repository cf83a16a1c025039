using static Match3.Board.LevelText;

namespace Match3.Board;

/// <summary>Up to three candidate next cells of one fall direction; -1 marks no candidate.</summary>
internal sealed class DirectionNextGrids : IDirectionNextGrids
{
    public int[] nexts = { -1, -1, -1 };
    IReadOnlyList<int> IDirectionNextGrids.nexts => nexts;
}

/// <summary>One cell of a page with everything that starts on it.</summary>
internal sealed class EliminateGridData : IEliminateGridData
{
    public int wIndex;
    public int hIndex;
    public EliminateDirection direction;
    public EliminateItemData[] items = Array.Empty<EliminateItemData>();
    public EliminateItemType varyType;
    public int weight;

    // The fall paths as read, kept in place: rows of the four directions' three candidates, then their
    // columns (-1: none). Eight records with their arrays are made from them only when someone asks for
    // the records; until then _packedRuns holds the number of directions read (-1: the records stand).
    PackedRuns _runs;
    sbyte _packedRuns = -1;
    // read from a text: a record the text left out is a placeholder made on first look (null until
    // then); a record made in code starts with empty lists instead
    bool _read;

    [System.Runtime.CompilerServices.InlineArray(24)]
    struct PackedRuns { sbyte _first; }

    // Fall-path records, spawners, exits, portal and walls are on few cells: they sit in a part of
    // their own, made when the first of them is read or asked for. The page build reads them through
    // the interface, which answers shared placeholders that nothing writes to.
    sealed class Edges
    {
        public DirectionNextGrids[]? nextGridsH, nextGridsW;
        public EliminateSpwanData[]? spawners;
        public EliminateExitData[]? exits;
        public EliminatePortalData? portal;
        public EliminateClapBoardData[]? clapBoards;

        public static Edges Empty() => new()
        {
            nextGridsH = Array.Empty<DirectionNextGrids>(), nextGridsW = Array.Empty<DirectionNextGrids>(),
            spawners = Array.Empty<EliminateSpwanData>(), exits = Array.Empty<EliminateExitData>(),
            clapBoards = Array.Empty<EliminateClapBoardData>(),
        };
    }
    Edges? _edges;
    Edges E => _edges ??= _read ? new Edges() : Edges.Empty();

    public DirectionNextGrids[] nextGridsH { get { Unpack(); return E.nextGridsH ??= EmptyNexts(); } set { Unpack(); E.nextGridsH = value; } }
    public DirectionNextGrids[] nextGridsW { get { Unpack(); return E.nextGridsW ??= EmptyNexts(); } set { Unpack(); E.nextGridsW = value; } }

    /// <summary>Whether the fall paths are still the packed runs of the text (the build reads them there).</summary>
    internal bool HasPackedRuns => _packedRuns >= 0;
    internal int PackedRunCount => _packedRuns;
    internal int PackedRow(int direction, int slot) => _runs[direction * 3 + slot];
    internal int PackedColumn(int direction, int slot) => _runs[12 + direction * 3 + slot];

    // the records of the packed runs, as the reader used to make them
    void Unpack()
    {
        if (_packedRuns < 0) return;
        int count = _packedRuns;
        _packedRuns = -1;
        var hs = new DirectionNextGrids[count];
        var ws = new DirectionNextGrids[count];
        for (int i = 0; i < count; i++)
        {
            var h = hs[i] = new DirectionNextGrids();
            var w = ws[i] = new DirectionNextGrids();
            for (int j = 0; j < 3; j++) { h.nexts[j] = _runs[i * 3 + j]; w.nexts[j] = _runs[12 + i * 3 + j]; }
        }
        E.nextGridsH = hs;
        E.nextGridsW = ws;
    }

    // An edge list read with one or two records shares a placeholder in its other slots until it is
    // handed out to be filled: each slot then gets a record of its own, as a list made whole would.
    public EliminateSpwanData[] spawners { get => Own(E.spawners ??= Four(() => new EliminateSpwanData()), PlaceholderSpawner, () => new EliminateSpwanData()); set => E.spawners = value; }
    public EliminateExitData[] exits { get => Own(E.exits ??= Four(() => new EliminateExitData()), PlaceholderExit, () => new EliminateExitData()); set => E.exits = value; }
    public EliminatePortalData portal { get => E.portal ??= EliminatePortalData.Placeholder(); set => E.portal = value; }
    public EliminateClapBoardData[] clapBoards { get => Own(E.clapBoards ??= Four(EliminateClapBoardData.Placeholder), PlaceholderClapBoard, EliminateClapBoardData.Placeholder); set => E.clapBoards = value; }

    static T[] Own<T>(T[] list, T shared, Func<T> make) where T : class
    {
        for (int i = 0; i < list.Length; i++)
            if (ReferenceEquals(list[i], shared)) list[i] = make();
        return list;
    }

    /// <summary>The fall-path records when they stand (not packed); null for a cell read without any.</summary>
    internal DirectionNextGrids[]? NextRunsH => _edges?.nextGridsH ?? (_read ? null : Array.Empty<DirectionNextGrids>());
    internal DirectionNextGrids[]? NextRunsW => _edges?.nextGridsW ?? (_read ? null : Array.Empty<DirectionNextGrids>());

    static readonly DirectionNextGrids[] SharedNexts = EmptyNexts();
    // the empty records readers see; none of them is ever handed out to be written
    static readonly EliminateSpwanData PlaceholderSpawner = new();
    static readonly EliminateExitData PlaceholderExit = new();
    static readonly EliminateClapBoardData PlaceholderClapBoard = EliminateClapBoardData.Placeholder();
    static readonly EliminateSpwanData[] SharedSpawners = Four(() => PlaceholderSpawner);
    static readonly EliminateExitData[] SharedExits = Four(() => PlaceholderExit);
    static readonly EliminatePortalData SharedPortal = EliminatePortalData.Placeholder();
    static readonly EliminateClapBoardData[] SharedClapBoards = Four(() => PlaceholderClapBoard);

    // what a reader sees of each edge list: the record's own, else the shared placeholders (read) or nothing (made in code)
    internal IReadOnlyList<EliminateSpwanData> SpawnersSeen => _edges?.spawners ?? (_read ? SharedSpawners : Array.Empty<EliminateSpwanData>());
    internal IReadOnlyList<EliminateExitData> ExitsSeen => _edges?.exits ?? (_read ? SharedExits : Array.Empty<EliminateExitData>());
    internal EliminatePortalData PortalSeen => _edges?.portal ?? SharedPortal;
    internal IReadOnlyList<EliminateClapBoardData> ClapBoardsSeen => _edges?.clapBoards ?? (_read ? SharedClapBoards : Array.Empty<EliminateClapBoardData>());

    int IEliminateGridData.wIndex => wIndex;
    int IEliminateGridData.hIndex => hIndex;
    int IEliminateGridData.weight => weight;
    EliminateDirection IEliminateGridData.direction => direction;
    EliminateItemType IEliminateGridData.varyType => varyType;
    IReadOnlyList<IDirectionNextGrids> IEliminateGridData.nextGridsH { get { Unpack(); return NextRunsH ?? SharedNexts; } }
    IReadOnlyList<IDirectionNextGrids> IEliminateGridData.nextGridsW { get { Unpack(); return NextRunsW ?? SharedNexts; } }
    IReadOnlyList<IEliminateItemData> IEliminateGridData.items => items;
    IReadOnlyList<IEliminateSpwanData> IEliminateGridData.spawners => SpawnersSeen;
    IReadOnlyList<IEliminateExitData> IEliminateGridData.exits => ExitsSeen;
    IEliminatePortalData? IEliminateGridData.portal => PortalSeen;
    IReadOnlyList<IEliminateClapBoardData> IEliminateGridData.clapBoards => ClapBoardsSeen;

    // plain loops: every cell of every page of a level is read through here
    static DirectionNextGrids[] EmptyNexts() => Four(() => new DirectionNextGrids());

    static T[] Four<T>(Func<T> make)
    {
        var a = new T[4];
        for (int i = 0; i < 4; i++) a[i] = make();
        return a;
    }

    public static EliminateGridData ToGridData(string text, int symbolIndex) => ToGridData(text.AsSpan(), symbolIndex);

    // every cell of every page of a level is read through here: its fields are spans of the text
    public static EliminateGridData ToGridData(ReadOnlySpan<char> text, int symbolIndex)
    {
        int d = symbolIndex;
        Span<Range> f = stackalloc Range[16];
        int n = Fields(text, d, f);
        if (n < 10) throw new LevelFormatException($"cell: {n} fields, needs 10");
        var g = new EliminateGridData { _read = true };
        var pos = text[f[0]];
        if (pos.Length < 2) throw new LevelFormatException("cell: position needs two letters");
        g.wIndex = DecodeLetterDigit(pos[0]);
        g.hIndex = DecodeLetterDigit(pos[1]);

        var rowsField = text[f[1]];
        if (rowsField.Length >= 2)
        {
            var colsField = text[f[2]];
            int count = ElementCount(rowsField, d);
            if (ElementCount(colsField, d) < count) throw new LevelFormatException("cell: fall-path columns miss a direction");
            // four directions (the board model reads no more) of letters that fit: kept packed
            bool packed = count <= 4;
            if (packed) g._runs[..].Fill(-1);
            else
            {
                g.nextGridsH = new DirectionNextGrids[count];
                g.nextGridsW = new DirectionNextGrids[count];
            }
            // most cells list their directions without a candidate: packed, nothing is left to read
            int reading = packed && !rowsField.ContainsAnyExcept(Sep(d + 1)) ? 0 : count;
            int rs = 0, cs = 0;
            for (int i = 0; i < reading; i++)
            {
                var row = NextElement(rowsField, d, ref rs);
                var col = NextElement(colsField, d, ref cs);
                if (!packed)
                {
                    g.nextGridsH[i] = new DirectionNextGrids();
                    g.nextGridsW[i] = new DirectionNextGrids();
                }
                if (row.Length > 3) throw new LevelFormatException("cell: more than three fall-path candidates");
                if (col.Length < row.Length) throw new LevelFormatException("cell: fall-path column run shorter than row run");
                for (int j = 0; j < row.Length; j++)
                {
                    int h = DecodeLetterDigit(row[j]), w = DecodeLetterDigit(col[j]);
                    if (packed && (h != (sbyte)h || w != (sbyte)w))
                    {
                        // a letter past the packed range: the records as they used to be made
                        packed = false;
                        g.RunsToRecords(count, i);
                    }
                    if (packed) { g._runs[i * 3 + j] = (sbyte)h; g._runs[12 + i * 3 + j] = (sbyte)w; }
                    else
                    {
                        g.nextGridsH[i].nexts[j] = h;
                        g.nextGridsW[i].nexts[j] = w;
                    }
                }
            }
            if (packed) g._packedRuns = (sbyte)count;
        }

        g.direction = (EliminateDirection)ParseInt(text[f[3]], "cell direction");

        var itemsField = text[f[4]];
        if (itemsField.Length >= 2)
        {
            g.items = new EliminateItemData[ElementCount(itemsField, d)];
            int start = 0;
            for (int i = 0; i < g.items.Length; i++) g.items[i] = EliminateItemData.ToItemData(NextElement(itemsField, d, ref start), d + 2);
        }

        // spawners, exits, portals and walls are on few cells: most cells answer shared empty ones,
        // and a cell with some shares the placeholder in its other slots
        var spawners = text[f[5]];
        if (spawners.Length >= 2)
            for (int i = 0, start = 0, count = ElementCount(spawners, d); i < count; i++)
            {
                var s = EliminateSpwanData.ToSpawnData(NextElement(spawners, d, ref start), d + 2);
                (g.E.spawners ??= Four(() => PlaceholderSpawner))[Slot(s.direction, "spawner")] = s;
            }

        var exits = text[f[6]];
        if (exits.Length >= 2)
            for (int i = 0, start = 0, count = ElementCount(exits, d); i < count; i++)
            {
                var p = NextElement(exits, d, ref start);
                var e = EliminateExitData.ToExitData(p, d + 2);
                if (p.Length == 0) continue; // an empty part is a placeholder, nothing to file
                (g.E.exits ??= Four(() => PlaceholderExit))[Slot(e.direction, "exit")] = e;
            }

        if (text[f[7]].Length >= 2) g.E.portal = EliminatePortalData.ToPortalData(text[f[7]]);

        var walls = text[f[8]];
        if (walls.Length >= 2)
            for (int i = 0, start = 0, count = ElementCount(walls, d); i < count; i++)
            {
                var c = EliminateClapBoardData.ToClapboardData(NextElement(walls, d, ref start));
                (g.E.clapBoards ??= Four(() => PlaceholderClapBoard))[Slot(c.direction, "clapboard")] = c;
            }

        g.varyType = (EliminateItemType)ParseInt(text[f[9]], "cell vary type");
        g.weight = n >= 11 && text[f[10]].Length > 0 ? ParseInt(text[f[10]], "cell weight") : 0;
        return g;
    }

    // the directions read so far move from the packed runs into records, the rest start empty
    void RunsToRecords(int count, int reading)
    {
        var h = new DirectionNextGrids[count];
        var w = new DirectionNextGrids[count];
        for (int i = 0; i < count; i++)
        {
            h[i] = new DirectionNextGrids();
            w[i] = new DirectionNextGrids();
            if (i > reading) continue;
            for (int j = 0; j < 3; j++) { h[i].nexts[j] = _runs[i * 3 + j]; w[i].nexts[j] = _runs[12 + i * 3 + j]; }
        }
        _packedRuns = -1;
        E.nextGridsH = h;
        E.nextGridsW = w;
    }

    static int Slot(EliminateDirection dir, string what)
    {
        int i = (int)dir;
        if (i < 0 || i > 3) throw new LevelFormatException($"{what}: direction {i} has no slot");
        return i;
    }

    public static string ToGridString(EliminateGridData g, int symbolIndex)
    {
        int d = symbolIndex;
        var rows = new List<string>();
        var cols = new List<string>();
        int n = Math.Max(g.nextGridsH?.Length ?? 0, g.nextGridsW?.Length ?? 0);
        for (int i = 0; i < n; i++)
        {
            var h = g.nextGridsH != null && i < g.nextGridsH.Length ? g.nextGridsH[i].nexts : null;
            var w = g.nextGridsW != null && i < g.nextGridsW.Length ? g.nextGridsW[i].nexts : null;
            var r = new System.Text.StringBuilder();
            var c = new System.Text.StringBuilder();
            if (h != null && w != null)
                for (int j = 0; j < Math.Min(h.Length, w.Length); j++)
                {
                    if (h[j] == -1 || w[j] == -1) continue;
                    r.Append(EncodeLetterDigit(h[j]));
                    c.Append(EncodeLetterDigit(w[j]));
                }
            rows.Add(r.ToString());
            cols.Add(c.ToString());
        }
        string items = JoinElements(d, (g.items ?? Array.Empty<EliminateItemData>()).Select(i => EliminateItemData.ToItemString(i, d + 2)));
        string spawners = JoinElements(d, (g.spawners ?? Array.Empty<EliminateSpwanData>())
            .Where(s => s.direction != EliminateDirection.None).Select(s => EliminateSpwanData.ToSpawnString(s, d + 2)));
        string exits = JoinElements(d, (g.exits ?? Array.Empty<EliminateExitData>()).Select(e => EliminateExitData.ToExitString(e, d + 2)));
        string portal = g.portal != null && g.portal.direction != EliminateDirection.None ? EliminatePortalData.ToPortalString(g.portal) : "";
        string claps = JoinElements(d, (g.clapBoards ?? Array.Empty<EliminateClapBoardData>())
            .Where(c => c.direction != EliminateDirection.None).Select(EliminateClapBoardData.ToClapboardString));
        return JoinFields(d,
            new string(new[] { EncodeLetterDigit(g.wIndex), EncodeLetterDigit(g.hIndex) }),
            string.Join(Sep(d + 1), rows), string.Join(Sep(d + 1), cols),
            Int((int)g.direction), items, spawners, exits, portal, claps,
            Int((int)g.varyType), Int(g.weight));
    }
}

/// <summary>One item of a cell, or a page's controller item with its listener items.</summary>
internal sealed class EliminateItemData : IEliminateItemData
{
    public const long DefaultTypeState = 541147266;
    static readonly int[] DefaultSlots = { 11, 10, 8, 7 };
    // the default slots as a text lists them at each depth: most pieces of a level list just these
    static readonly string[] DefaultSlotsTexts = Enumerable.Range(0, SeparatorCount - 1)
        .Select(d => WriteIntList(DefaultSlots, d)).ToArray();
    static readonly EliminateItemData[] NoItems = Array.Empty<EliminateItemData>();
    static readonly int[] NoSteps = Array.Empty<int>();

    public EliminateItemType itemType = EliminateItemType.Match1;
    public bool isRandomItem;
    public int gridH;
    public int gridW;
    public bool isFilthy;
    public EliminateItemType controllerType;
    public int lifeCount = -1;
    public long typeState = DefaultTypeState;

    // Listeners, tails, paths, collect data and slots of its own are on few pieces: they sit in a part
    // made when one is first set (or asked for where the answer is a record to fill), so a plain
    // piece's record holds its numbers and nothing else.
    sealed class Extras
    {
        public EliminateItemData[] itemListeners = NoItems;
        public EliminateItemData[] tails = NoItems;
        public int[] pathH = NoSteps, pathW = NoSteps;
        public int[] pathH1 = NoSteps, pathW1 = NoSteps;
        public int[] pathH2 = NoSteps, pathW2 = NoSteps;
        public int[] pathH3 = NoSteps, pathW3 = NoSteps;
        public EliminateCollectData? collectData;
        public int[]? slotsTypes;
    }
    Extras? _extras;
    Extras More => _extras ??= new Extras();
    // setting the empty default on a record without the part leaves it without
    bool Keeps<T>(T[]? value) => _extras != null || value is not { Length: 0 };

    public EliminateItemData[] itemListeners { get => _extras == null ? NoItems : _extras.itemListeners; set { if (Keeps(value)) More.itemListeners = value; } }
    public EliminateItemData[] tails { get => _extras == null ? NoItems : _extras.tails; set { if (Keeps(value)) More.tails = value; } }
    public int[] pathH { get => _extras == null ? NoSteps : _extras.pathH; set { if (Keeps(value)) More.pathH = value; } }
    public int[] pathW { get => _extras == null ? NoSteps : _extras.pathW; set { if (Keeps(value)) More.pathW = value; } }
    public int[] pathH1 { get => _extras == null ? NoSteps : _extras.pathH1; set { if (Keeps(value)) More.pathH1 = value; } }
    public int[] pathW1 { get => _extras == null ? NoSteps : _extras.pathW1; set { if (Keeps(value)) More.pathW1 = value; } }
    public int[] pathH2 { get => _extras == null ? NoSteps : _extras.pathH2; set { if (Keeps(value)) More.pathH2 = value; } }
    public int[] pathW2 { get => _extras == null ? NoSteps : _extras.pathW2; set { if (Keeps(value)) More.pathW2 = value; } }
    public int[] pathH3 { get => _extras == null ? NoSteps : _extras.pathH3; set { if (Keeps(value)) More.pathH3 = value; } }
    public int[] pathW3 { get => _extras == null ? NoSteps : _extras.pathW3; set { if (Keeps(value)) More.pathW3 = value; } }
    // A piece rarely has collect data or slots of its own: the defaults are made on first look, and
    // the build, which reads through the interface, sees a shared empty collect record instead.
    public EliminateCollectData collectData { get => More.collectData ??= new(); set => More.collectData = value; }
    public int[] slotsTypes { get => More.slotsTypes ??= new[] { 11, 10, 8, 7 }; set => More.slotsTypes = value; }
    static readonly EliminateCollectData SharedCollectData = new();
    /// <summary>The collect data read, or a shared empty record nothing may write to (for readers).</summary>
    internal EliminateCollectData CollectOrEmpty => _extras?.collectData ?? SharedCollectData;
    /// <summary>The slots read, or the shared default ones nothing may write to (for readers).</summary>
    internal int[] SlotsOrDefault => _extras?.slotsTypes ?? DefaultSlots;

    EliminateItemType IEliminateItemData.itemType => itemType;
    IReadOnlyList<int> IEliminateItemData.pathH => pathH;
    IReadOnlyList<int> IEliminateItemData.pathW => pathW;
    int IEliminateItemData.lifeCount => lifeCount;
    IEliminateCollectData? IEliminateItemData.collectData => CollectOrEmpty;

    public static EliminateItemData ToItemData(string text, int symbolIndex) => ToItemData(text.AsSpan(), symbolIndex);

    // a page reads one of these per piece: the fields are taken as spans of the text, not copied
    public static EliminateItemData ToItemData(ReadOnlySpan<char> text, int symbolIndex)
    {
        int d = symbolIndex;
        var it = new EliminateItemData { itemType = EliminateItemType.None };
        if (text.Length <= 1) return it;
        Span<Range> f = stackalloc Range[24];
        int n = Fields(text, d, f);
        if (n < 8) throw new LevelFormatException($"item: {n} fields, needs 8");
        it.itemType = (EliminateItemType)ParseInt(text[f[0]], "item type");
        var flags = text[f[1]];
        if (flags.Length < 4) throw new LevelFormatException("item: flags need four characters");
        it.isRandomItem = flags[0] == '1';
        it.gridH = DecodeLetterDigit(flags[1]);
        it.gridW = DecodeLetterDigit(flags[2]);
        it.isFilthy = flags[3] == '1';
        it.controllerType = (EliminateItemType)ParseInt(text[f[2]], "item controller type");
        if (text[f[3]].Length >= 2) it.itemListeners = ToItemList(text[f[3]], d);
        if (text[f[4]].Length >= 2) it.tails = ToItemList(text[f[4]], d);
        (it.pathH, it.pathW) = ReadPath(text[f[5]], text[f[6]]);
        if (text[f[7]].Length >= 2) it.collectData = EliminateCollectData.ToCollectData(text[f[7]], d + 2);
        // most pieces list the default slots: they keep the array made with the record
        if (n >= 9 && text[f[8]].Length > 0 && !((uint)d < (uint)DefaultSlotsTexts.Length && text[f[8]].SequenceEqual(DefaultSlotsTexts[d])))
        {
            var slots = ReadIntListOr(text[f[8]], d, "item slot types", DefaultSlots);
            if (slots != DefaultSlots) it.slotsTypes = slots;
        }
        if (n >= 10 && text[f[9]].Length > 0) it.lifeCount = ParseInt(text[f[9]], "item life count");
        if (n >= 11 && text[f[10]].Length > 0) it.typeState = ParseLong(text[f[10]], "item type state");
        if (n >= 13 && text[f[11]].Length > 0) (it.pathH1, it.pathW1) = ReadPath(text[f[11]], text[f[12]]);
        if (n >= 15 && text[f[13]].Length > 0) (it.pathH2, it.pathW2) = ReadPath(text[f[13]], text[f[14]]);
        if (n >= 17 && text[f[15]].Length > 0) (it.pathH3, it.pathW3) = ReadPath(text[f[15]], text[f[16]]);
        return it;
    }

    static EliminateItemData[] ToItemList(ReadOnlySpan<char> field, int d)
    {
        var list = new EliminateItemData[ElementCount(field, d)];
        int start = 0;
        for (int i = 0; i < list.Length; i++) list[i] = ToItemData(NextElement(field, d, ref start), d + 2);
        return list;
    }

    static (int[], int[]) ReadPath(ReadOnlySpan<char> rows, ReadOnlySpan<char> cols)
    {
        if (rows.Length < 1) return (Array.Empty<int>(), Array.Empty<int>());
        var h = ReadLetterRun(rows);
        return (h, ReadParallelRun(cols, h.Length, "item path"));
    }

    public static string ToItemString(EliminateItemData it, int symbolIndex)
    {
        if (it.itemType == EliminateItemType.None) return "";
        int d = symbolIndex;
        string flags = new(new[] { it.isRandomItem ? '1' : '0', EncodeLetterDigit(it.gridH), EncodeLetterDigit(it.gridW), it.isFilthy ? '1' : '0' });
        return JoinFields(d,
            Int((int)it.itemType), flags, Int((int)it.controllerType),
            JoinElements(d, (it.itemListeners ?? Array.Empty<EliminateItemData>()).Select(l => ToItemString(l, d + 2))),
            JoinElements(d, (it.tails ?? Array.Empty<EliminateItemData>()).Select(l => ToItemString(l, d + 2))),
            WriteLetterRun(it.pathH), WriteLetterRun(it.pathW),
            it.CollectOrEmpty.collectType != EliminateItemType.None ? EliminateCollectData.ToCollectString(it.CollectOrEmpty, d + 2) : "",
            // The deepest items cannot hold a list here; the reader gives them the default slots.
            !HasListSeparator(d) && it.SlotsOrDefault.SequenceEqual(DefaultSlots) ? "" : WriteIntList(it.SlotsOrDefault, d),
            it.lifeCount > 0 ? Int(it.lifeCount) : "",
            Long(it.typeState),
            WriteLetterRun(it.pathH1), WriteLetterRun(it.pathW1),
            WriteLetterRun(it.pathH2), WriteLetterRun(it.pathW2),
            WriteLetterRun(it.pathH3), WriteLetterRun(it.pathW3));
    }
}

/// <summary>Collect parameters of collector items.</summary>
internal sealed class EliminateCollectData : IEliminateCollectData
{
    public EliminateItemType collectType;
    public int count = 1;
    public int width = 2;
    public int height = 2;

    EliminateItemType IEliminateCollectData.collectType => collectType;
    int IEliminateCollectData.count => count;
    int IEliminateCollectData.width => width;
    int IEliminateCollectData.height => height;

    public static EliminateCollectData ToCollectData(string text, int symbolIndex) => ToCollectData(text.AsSpan(), symbolIndex);

    public static EliminateCollectData ToCollectData(ReadOnlySpan<char> text, int symbolIndex)
    {
        Span<Range> f = stackalloc Range[6];
        int n = Fields(text, symbolIndex, f);
        Require(text, symbolIndex, n, 4, "collect data");
        return new EliminateCollectData
        {
            collectType = (EliminateItemType)ParseInt(text[f[0]], "collect type"),
            count = ParseInt(text[f[1]], "collect count"),
            width = ParseInt(text[f[2]], "collect width"),
            height = ParseInt(text[f[3]], "collect height"),
        };
    }

    public static string ToCollectString(EliminateCollectData c, int symbolIndex) =>
        JoinFields(symbolIndex, Int((int)c.collectType), Int(c.count), Int(c.width), Int(c.height));
}

/// <summary>A spawner on one edge of a cell.</summary>
internal sealed class EliminateSpwanData : IEliminateSpwanData
{
    public EliminateItemType[] centernTypes = Array.Empty<EliminateItemType>();
    public EliminateDirection direction = EliminateDirection.None;
    public EliminateItemType[] itemTypes = Array.Empty<EliminateItemType>();
    public int[] rates = Array.Empty<int>();
    public bool breakTripple = true;
    public int[] mustExistThresholds = Array.Empty<int>();
    public int[] sameTimeThresholds = Array.Empty<int>();
    public bool[] lessThanTargetCounts = Array.Empty<bool>();
    public EliminateItemType[] showSpawnTypes = Array.Empty<EliminateItemType>();

    IReadOnlyList<EliminateItemType> IEliminateSpwanData.centernTypes => centernTypes;
    EliminateDirection IEliminateSpwanData.direction => direction;
    IReadOnlyList<EliminateItemType> IEliminateSpwanData.itemTypes => itemTypes;
    IReadOnlyList<int> IEliminateSpwanData.rates => rates;
    bool IEliminateSpwanData.breakTripple => breakTripple;
    IReadOnlyList<int> IEliminateSpwanData.mustExistThresholds => mustExistThresholds;
    IReadOnlyList<int> IEliminateSpwanData.sameTimeThresholds => sameTimeThresholds;
    IReadOnlyList<bool> IEliminateSpwanData.lessThanTargetCounts => lessThanTargetCounts;
    IReadOnlyList<EliminateItemType> IEliminateSpwanData.showSpawnTypes => showSpawnTypes;

    static IEnumerable<int> Ints(EliminateItemType[]? t) => (t ?? Array.Empty<EliminateItemType>()).Select(x => (int)x);

    public static EliminateSpwanData ToSpawnData(string text, int symbolIndex) => ToSpawnData(text.AsSpan(), symbolIndex);

    public static EliminateSpwanData ToSpawnData(ReadOnlySpan<char> text, int symbolIndex)
    {
        int d = symbolIndex;
        Span<Range> f = stackalloc Range[11];
        int n = Fields(text, d, f);
        Require(text, d, n, 3, "spawner");
        var s = new EliminateSpwanData
        {
            centernTypes = ReadTypeListIfPresent(text[f[0]], d, "spawner opening types"),
            direction = (EliminateDirection)ParseInt(text[f[1]], "spawner direction"),
        };
        if (text[f[2]].Length == 0)
        {
            Require(text, d, n, 5, "spawner");
            s.breakTripple = ParseBool(text[f[4]]);
            return s;
        }
        Require(text, d, n, 8, "spawner");
        s.itemTypes = ReadTypeList(text[f[2]], d, "spawner types");
        s.rates = ReadIntList(text[f[3]], d, "spawner rates");
        s.breakTripple = ParseBool(text[f[4]]);
        s.mustExistThresholds = ReadIntList(text[f[5]], d, "spawner must-exist thresholds");
        s.sameTimeThresholds = ReadIntList(text[f[6]], d, "spawner same-time thresholds");
        s.lessThanTargetCounts = ReadBoolRun(text[f[7]]);
        if (n >= 9 && text[f[8]].Length > 0) s.showSpawnTypes = ReadTypeList(text[f[8]], d, "spawner shown types");
        return s;
    }

    public static string ToSpawnString(EliminateSpwanData s, int symbolIndex)
    {
        int d = symbolIndex;
        return JoinFields(d,
            WriteIntList(Ints(s.centernTypes), d), Int((int)s.direction), WriteIntList(Ints(s.itemTypes), d),
            WriteIntList(s.rates, d), Bool(s.breakTripple), WriteIntList(s.mustExistThresholds, d),
            WriteIntList(s.sameTimeThresholds, d), WriteBoolRun(s.lessThanTargetCounts), WriteIntList(Ints(s.showSpawnTypes), d));
    }
}

/// <summary>An exit on one edge of a cell.</summary>
internal sealed class EliminateExitData : IEliminateExitData
{
    public EliminateDirection direction = EliminateDirection.None;
    public EliminateItemType[] outTypes = Array.Empty<EliminateItemType>();

    EliminateDirection IEliminateExitData.direction => direction;
    IReadOnlyList<EliminateItemType> IEliminateExitData.outTypes => outTypes;

    public static EliminateExitData ToExitData(string text, int symbolIndex) => ToExitData(text.AsSpan(), symbolIndex);

    public static EliminateExitData ToExitData(ReadOnlySpan<char> text, int symbolIndex)
    {
        int d = symbolIndex;
        var e = new EliminateExitData();
        if (text.Length == 0) return e;
        Span<Range> f = stackalloc Range[4];
        int n = Fields(text, d, f);
        Require(text, d, n, 2, "exit");
        e.direction = (EliminateDirection)ParseInt(text[f[0]], "exit direction");
        if (text[f[1]].Length >= 2) e.outTypes = ReadTypeList(text[f[1]], d, "exit types");
        return e;
    }

    public static string ToExitString(EliminateExitData e, int symbolIndex)
    {
        if (e.direction == EliminateDirection.None) return "";
        return JoinFields(symbolIndex, Int((int)e.direction),
            WriteIntList((e.outTypes ?? Array.Empty<EliminateItemType>()).Select(x => (int)x), symbolIndex));
    }
}

/// <summary>A portal: five characters, no separators.</summary>
internal sealed class EliminatePortalData : IEliminatePortalData
{
    public EliminateDirection direction;
    public EliminateDirection outDirection;
    public int outterGridH;
    public int outterGridW;
    public bool visible;

    EliminateDirection IEliminatePortalData.direction => direction;
    EliminateDirection IEliminatePortalData.outDirection => outDirection;
    int IEliminatePortalData.outterGridH => outterGridH;
    int IEliminatePortalData.outterGridW => outterGridW;
    bool IEliminatePortalData.visible => visible;

    public static EliminatePortalData Placeholder() => new() { direction = EliminateDirection.None };

    public static EliminatePortalData ToPortalData(string text) => ToPortalData(text.AsSpan());

    public static EliminatePortalData ToPortalData(ReadOnlySpan<char> text)
    {
        if (text.Length < 5) throw new LevelFormatException("portal: needs five characters");
        return new EliminatePortalData
        {
            direction = (EliminateDirection)ParseDigit(text[0], "portal direction"),
            outDirection = (EliminateDirection)ParseDigit(text[1], "portal out direction"),
            outterGridH = DecodeLetterDigit(text[2]),
            outterGridW = DecodeLetterDigit(text[3]),
            visible = text[4] == '1',
        };
    }

    public static string ToPortalString(EliminatePortalData p) =>
        new(new[] { (char)('0' + (int)p.direction), (char)('0' + (int)p.outDirection), EncodeLetterDigit(p.outterGridH), EncodeLetterDigit(p.outterGridW), p.visible ? '1' : '0' });
}

/// <summary>A clapboard wall on one edge of a cell: five characters, no separators.</summary>
internal sealed class EliminateClapBoardData : IEliminateClapBoardData
{
    public EliminateDirection direction;
    public int gridH;
    public int gridW;
    public int nextGridH;
    public int nextGridW;

    EliminateDirection IEliminateClapBoardData.direction => direction;
    int IEliminateClapBoardData.gridH => gridH;
    int IEliminateClapBoardData.gridW => gridW;
    int IEliminateClapBoardData.nextGridH => nextGridH;
    int IEliminateClapBoardData.nextGridW => nextGridW;

    public static EliminateClapBoardData Placeholder() => new() { direction = EliminateDirection.None };

    public static EliminateClapBoardData ToClapboardData(string text) => ToClapboardData(text.AsSpan());

    public static EliminateClapBoardData ToClapboardData(ReadOnlySpan<char> text)
    {
        if (text.Length < 5) throw new LevelFormatException("clapboard: needs five characters");
        return new EliminateClapBoardData
        {
            direction = (EliminateDirection)ParseDigit(text[0], "clapboard direction"),
            gridH = DecodeLetterDigit(text[1]),
            gridW = DecodeLetterDigit(text[2]),
            nextGridH = DecodeLetterDigit(text[3]),
            nextGridW = DecodeLetterDigit(text[4]),
        };
    }

    public static string ToClapboardString(EliminateClapBoardData c) =>
        new(new[] { (char)('0' + (int)c.direction), EncodeLetterDigit(c.gridH), EncodeLetterDigit(c.gridW), EncodeLetterDigit(c.nextGridH), EncodeLetterDigit(c.nextGridW) });
}
