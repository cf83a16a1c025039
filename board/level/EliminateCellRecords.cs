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
    public DirectionNextGrids[] nextGridsH = Array.Empty<DirectionNextGrids>();
    public DirectionNextGrids[] nextGridsW = Array.Empty<DirectionNextGrids>();
    public EliminateDirection direction;
    public EliminateItemData[] items = Array.Empty<EliminateItemData>();
    public EliminateSpwanData[] spawners = Array.Empty<EliminateSpwanData>();
    public EliminateExitData[] exits = Array.Empty<EliminateExitData>();
    public EliminatePortalData portal = EliminatePortalData.Placeholder();
    public EliminateClapBoardData[] clapBoards = Array.Empty<EliminateClapBoardData>();
    public EliminateItemType varyType;
    public int weight;

    int IEliminateGridData.wIndex => wIndex;
    int IEliminateGridData.hIndex => hIndex;
    int IEliminateGridData.weight => weight;
    EliminateDirection IEliminateGridData.direction => direction;
    EliminateItemType IEliminateGridData.varyType => varyType;
    IReadOnlyList<IDirectionNextGrids> IEliminateGridData.nextGridsH => nextGridsH;
    IReadOnlyList<IDirectionNextGrids> IEliminateGridData.nextGridsW => nextGridsW;
    IReadOnlyList<IEliminateItemData> IEliminateGridData.items => items;
    IReadOnlyList<IEliminateSpwanData> IEliminateGridData.spawners => spawners;
    IReadOnlyList<IEliminateExitData> IEliminateGridData.exits => exits;
    IEliminatePortalData? IEliminateGridData.portal => portal;
    IReadOnlyList<IEliminateClapBoardData> IEliminateGridData.clapBoards => clapBoards;

    // plain loops: every cell of every page of a level is read through here
    static DirectionNextGrids[] EmptyNexts() => Four(() => new DirectionNextGrids());

    static T[] Four<T>(Func<T> make)
    {
        var a = new T[4];
        for (int i = 0; i < 4; i++) a[i] = make();
        return a;
    }

    public static EliminateGridData ToGridData(string text, int symbolIndex)
    {
        const string what = "cell";
        int d = symbolIndex;
        var f = Fields(text, d);
        Require(f, 10, what);
        var g = new EliminateGridData();
        if (f[0].Length < 2) throw new LevelFormatException("cell: position needs two letters");
        g.wIndex = DecodeLetterDigit(f[0][0]);
        g.hIndex = DecodeLetterDigit(f[0][1]);

        if (IsLongEnough(f[1]))
        {
            var rows = Elements(f[1], d);
            var cols = Elements(f[2], d);
            if (cols.Length < rows.Length) throw new LevelFormatException("cell: fall-path columns miss a direction");
            g.nextGridsH = new DirectionNextGrids[rows.Length];
            g.nextGridsW = new DirectionNextGrids[rows.Length];
            for (int i = 0; i < rows.Length; i++)
            {
                g.nextGridsH[i] = new DirectionNextGrids();
                g.nextGridsW[i] = new DirectionNextGrids();
                if (rows[i].Length > 3) throw new LevelFormatException("cell: more than three fall-path candidates");
                if (cols[i].Length < rows[i].Length) throw new LevelFormatException("cell: fall-path column run shorter than row run");
                for (int j = 0; j < rows[i].Length; j++)
                {
                    g.nextGridsH[i].nexts[j] = DecodeLetterDigit(rows[i][j]);
                    g.nextGridsW[i].nexts[j] = DecodeLetterDigit(cols[i][j]);
                }
            }
        }
        else
        {
            g.nextGridsH = EmptyNexts();
            g.nextGridsW = EmptyNexts();
        }

        g.direction = (EliminateDirection)ParseInt(f[3], "cell direction");

        if (IsLongEnough(f[4]))
        {
            var parts = Elements(f[4], d);
            g.items = new EliminateItemData[parts.Length];
            for (int i = 0; i < parts.Length; i++) g.items[i] = EliminateItemData.ToItemData(parts[i], d + 2);
        }

        g.spawners = Four(() => new EliminateSpwanData());
        if (IsLongEnough(f[5]))
            foreach (var p in Elements(f[5], d))
            {
                var s = EliminateSpwanData.ToSpawnData(p, d + 2);
                g.spawners[Slot(s.direction, "spawner")] = s;
            }

        g.exits = Four(() => new EliminateExitData());
        if (IsLongEnough(f[6]))
            foreach (var p in Elements(f[6], d))
            {
                var e = EliminateExitData.ToExitData(p, d + 2);
                if (p.Length == 0) continue; // an empty part is a placeholder, nothing to file
                g.exits[Slot(e.direction, "exit")] = e;
            }

        g.portal = IsLongEnough(f[7]) ? EliminatePortalData.ToPortalData(f[7]) : EliminatePortalData.Placeholder();

        g.clapBoards = Four(EliminateClapBoardData.Placeholder);
        if (IsLongEnough(f[8]))
            foreach (var p in Elements(f[8], d))
            {
                var c = EliminateClapBoardData.ToClapboardData(p);
                g.clapBoards[Slot(c.direction, "clapboard")] = c;
            }

        g.varyType = (EliminateItemType)ParseInt(f[9], "cell vary type");
        g.weight = f.Length >= 11 && f[10].Length > 0 ? ParseInt(f[10], "cell weight") : 0;
        return g;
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

    public EliminateItemType itemType = EliminateItemType.Match1;
    public bool isRandomItem;
    public int gridH;
    public int gridW;
    public bool isFilthy;
    public EliminateItemType controllerType;
    public EliminateItemData[] itemListeners = Array.Empty<EliminateItemData>();
    public EliminateItemData[] tails = Array.Empty<EliminateItemData>();
    public int[] pathH = Array.Empty<int>();
    public int[] pathW = Array.Empty<int>();
    public EliminateCollectData collectData = new();
    public int[] slotsTypes = (int[])DefaultSlots.Clone();
    public int lifeCount = -1;
    public long typeState = DefaultTypeState;
    public int[] pathH1 = Array.Empty<int>();
    public int[] pathW1 = Array.Empty<int>();
    public int[] pathH2 = Array.Empty<int>();
    public int[] pathW2 = Array.Empty<int>();
    public int[] pathH3 = Array.Empty<int>();
    public int[] pathW3 = Array.Empty<int>();

    EliminateItemType IEliminateItemData.itemType => itemType;
    IReadOnlyList<int> IEliminateItemData.pathH => pathH;
    IReadOnlyList<int> IEliminateItemData.pathW => pathW;
    int IEliminateItemData.lifeCount => lifeCount;
    IEliminateCollectData? IEliminateItemData.collectData => collectData;

    public static EliminateItemData ToItemData(string text, int symbolIndex)
    {
        int d = symbolIndex;
        var it = new EliminateItemData { itemType = EliminateItemType.None };
        if (text.Length <= 1) return it;
        var f = Fields(text, d);
        Require(f, 8, "item");
        it.itemType = (EliminateItemType)ParseInt(f[0], "item type");
        if (f[1].Length < 4) throw new LevelFormatException("item: flags need four characters");
        it.isRandomItem = f[1][0] == '1';
        it.gridH = DecodeLetterDigit(f[1][1]);
        it.gridW = DecodeLetterDigit(f[1][2]);
        it.isFilthy = f[1][3] == '1';
        it.controllerType = (EliminateItemType)ParseInt(f[2], "item controller type");
        if (IsLongEnough(f[3])) it.itemListeners = Elements(f[3], d).Select(p => ToItemData(p, d + 2)).ToArray();
        if (IsLongEnough(f[4])) it.tails = Elements(f[4], d).Select(p => ToItemData(p, d + 2)).ToArray();
        (it.pathH, it.pathW) = ReadPath(f[5], f[6]);
        if (IsLongEnough(f[7])) it.collectData = EliminateCollectData.ToCollectData(f[7], d + 2);
        if (f.Length >= 9 && f[8].Length > 0) it.slotsTypes = ReadIntList(f[8], d, "item slot types");
        if (f.Length >= 10 && f[9].Length > 0) it.lifeCount = ParseInt(f[9], "item life count");
        if (f.Length >= 11 && f[10].Length > 0) it.typeState = ParseLong(f[10], "item type state");
        if (f.Length >= 13 && f[11].Length > 0) (it.pathH1, it.pathW1) = ReadPath(f[11], f[12]);
        if (f.Length >= 15 && f[13].Length > 0) (it.pathH2, it.pathW2) = ReadPath(f[13], f[14]);
        if (f.Length >= 17 && f[15].Length > 0) (it.pathH3, it.pathW3) = ReadPath(f[15], f[16]);
        return it;
    }

    static (int[], int[]) ReadPath(string rows, string cols)
    {
        if (!IsPresent(rows)) return (Array.Empty<int>(), Array.Empty<int>());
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
            it.collectData != null && it.collectData.collectType != EliminateItemType.None ? EliminateCollectData.ToCollectString(it.collectData, d + 2) : "",
            // The deepest items cannot hold a list here; the reader gives them the default slots.
            !HasListSeparator(d) && it.slotsTypes.SequenceEqual(DefaultSlots) ? "" : WriteIntList(it.slotsTypes, d),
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

    public static EliminateCollectData ToCollectData(string text, int symbolIndex)
    {
        var f = Fields(text, symbolIndex);
        Require(f, 4, "collect data");
        return new EliminateCollectData
        {
            collectType = (EliminateItemType)ParseInt(f[0], "collect type"),
            count = ParseInt(f[1], "collect count"),
            width = ParseInt(f[2], "collect width"),
            height = ParseInt(f[3], "collect height"),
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

    static EliminateItemType[] Types(int[] v) => v.Select(x => (EliminateItemType)x).ToArray();
    static IEnumerable<int> Ints(EliminateItemType[]? t) => (t ?? Array.Empty<EliminateItemType>()).Select(x => (int)x);

    public static EliminateSpwanData ToSpawnData(string text, int symbolIndex)
    {
        int d = symbolIndex;
        var f = Fields(text, d);
        Require(f, 3, "spawner");
        var s = new EliminateSpwanData
        {
            centernTypes = Types(ReadIntListIfPresent(f[0], d, "spawner opening types")),
            direction = (EliminateDirection)ParseInt(f[1], "spawner direction"),
        };
        if (f[2].Length == 0)
        {
            Require(f, 5, "spawner");
            s.breakTripple = ParseBool(f[4]);
            return s;
        }
        Require(f, 8, "spawner");
        s.itemTypes = Types(ReadIntList(f[2], d, "spawner types"));
        s.rates = ReadIntList(f[3], d, "spawner rates");
        s.breakTripple = ParseBool(f[4]);
        s.mustExistThresholds = ReadIntList(f[5], d, "spawner must-exist thresholds");
        s.sameTimeThresholds = ReadIntList(f[6], d, "spawner same-time thresholds");
        s.lessThanTargetCounts = ReadBoolRun(f[7]);
        if (f.Length >= 9 && f[8].Length > 0) s.showSpawnTypes = Types(ReadIntList(f[8], d, "spawner shown types"));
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

    public static EliminateExitData ToExitData(string text, int symbolIndex)
    {
        int d = symbolIndex;
        var e = new EliminateExitData();
        if (text.Length == 0) return e;
        var f = Fields(text, d);
        Require(f, 2, "exit");
        e.direction = (EliminateDirection)ParseInt(f[0], "exit direction");
        if (IsLongEnough(f[1]))
            e.outTypes = ReadIntList(f[1], d, "exit types").Select(x => (EliminateItemType)x).ToArray();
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

    public static EliminatePortalData ToPortalData(string text)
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

    public static EliminateClapBoardData ToClapboardData(string text)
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
