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
    public int[] timesKeys = Array.Empty<int>();
    public int[] subLevelIndexes = Array.Empty<int>();

    /// <summary>The file text as a group, or null when it is too short or malformed (logged).</summary>
    public static EliminateLevelGroupData? ReadLevelGroup(string? text)
    {
        if (text == null) return null;
        // Files saved on the desktop usually end in a line break; it is not part of the index run.
        text = text.TrimEnd('\r', '\n');
        if (text.Length < 10) return null;
        if (text.Length > MaxTextLength)
        {
            Log.Warn($"level text malformed: {text.Length} characters, at most {MaxTextLength}");
            return null;
        }
        try
        {
            var f = FieldsAround(text, 0, 0, out var levelsAt);
            Require(f, 3, "level file");
            return new EliminateLevelGroupData
            {
                levels = ToLevels(text.AsSpan()[levelsAt]),
                timesKeys = ReadLetterRun(f[1]),
                subLevelIndexes = ReadLetterRun(f[2]),
            };
        }
        catch (LevelFormatException ex)
        {
            Log.Warn("level text malformed: " + ex.Message);
            return null;
        }
    }

    static EliminateLevelData[] ToLevels(ReadOnlySpan<char> field)
    {
        var levels = new EliminateLevelData[ElementCount(field, 0)];
        int start = 0;
        for (int i = 0; i < levels.Length; i++) levels[i] = EliminateLevelData.ToLevelData(NextElement(field, 0, ref start).ToString());
        return levels;
    }

    /// <summary>The canonical file text; empty (and logged) for more than 20 sub-levels.</summary>
    public static string WriteLevelGroup(EliminateLevelGroupData group)
    {
        if (group.levels != null && group.levels.Length > MaxSubLevels)
        {
            Log.Warn("<color=red>副关卡数量太多了，超过20个，不予保存！</color>");
            return "";
        }
        return string.Join(Sep(1), (group.levels ?? Array.Empty<EliminateLevelData>()).Select(EliminateLevelData.ToLevelString))
            + Sep(0) + WriteLetterRun(group.timesKeys) + Sep(0) + WriteLetterRun(group.subLevelIndexes);
    }

    /// <summary>The sub-level index that the times value plays: the first matching key, else 0.</summary>
    public int SubLevelIndexFor(int times)
    {
        for (int i = 0; i < timesKeys.Length && i < subLevelIndexes.Length; i++)
            if (timesKeys[i] == times) return subLevelIndexes[i];
        return 0;
    }
}

/// <summary>One sub-level: pages, goals, moves, scores, generation rules and targeting weights.</summary>
internal sealed class EliminateLevelData
{
    public const int DyeSlots = 6;
    public EliminatePageData[] pages = Array.Empty<EliminatePageData>();
    public EliminateTargetData[] targets = Array.Empty<EliminateTargetData>();
    public int countDown;
    public int[] scores = Array.Empty<int>();
    public EliminateGenerateData[] generateDatas = Array.Empty<EliminateGenerateData>();
    public bool preView = true;
    public int[]? dyeRates;
    public EliminateItemType[]? missleHitTypes;
    public int[]? missleHitWeights;
    public bool useDyeRate;
    public EliminateItemType[]? rocketHitTypes;
    public int[]? rocketHitWeights;
    public int[]? missleHitTargetWeights;
    public int[]? rocketHitTargetWeights;

    const int Depth = 2;

    static EliminateItemType[] Types(int[] v) => v.Select(x => (EliminateItemType)x).ToArray();
    static IEnumerable<int>? Ints(EliminateItemType[]? t) => t?.Select(x => (int)x);

    // one copy per page: the page reader takes its cells as spans of it
    static EliminatePageData[] ToPages(ReadOnlySpan<char> field, int d)
    {
        var pages = new EliminatePageData[ElementCount(field, d)];
        int start = 0;
        for (int i = 0; i < pages.Length; i++) pages[i] = EliminatePageData.ToPageData(NextElement(field, d, ref start).ToString(), d + 2);
        return pages;
    }

    public static EliminateLevelData ToLevelData(string levelString)
    {
        const int d = Depth;
        var f = FieldsAround(levelString, d, 0, out var pagesAt);
        Require(f, 5, "sub-level");
        var l = new EliminateLevelData
        {
            pages = ToPages(levelString.AsSpan()[pagesAt], d),
            targets = IsPresent(f[1]) ? Elements(f[1], d).Select(p => EliminateTargetData.ToTargetData(p, d + 2)).ToArray() : Array.Empty<EliminateTargetData>(),
            countDown = ParseInt(f[2], "moves"),
            scores = ReadIntList(f[3], d, "scores"),
            generateDatas = IsPresent(f[4]) ? Elements(f[4], d).Select(p => EliminateGenerateData.ToGenerateData(p, d + 2)).ToArray() : Array.Empty<EliminateGenerateData>(),
        };
        l.preView = !(f.Length >= 6 && f[5].Length > 0) || f[5] == "1";

        l.dyeRates = Enumerable.Repeat(1, DyeSlots).ToArray();
        if (f.Length >= 7 && f[6].Length > 0)
        {
            var v = ReadIntList(f[6], d, "dye rates");
            if (v.Length > DyeSlots) throw new LevelFormatException("sub-level: more than six dye rates");
            l.dyeRates = new int[DyeSlots];
            Array.Copy(v, l.dyeRates, v.Length);
        }

        if (f.Length >= 9 && f[8].Length > 0)
        {
            l.missleHitTypes = Types(ReadIntList(f[7], d, "missile hit types"));
            l.missleHitWeights = ReadIntList(f[8], d, "missile hit weights");
        }
        else { l.missleHitTypes = Array.Empty<EliminateItemType>(); l.missleHitWeights = Array.Empty<int>(); }

        l.useDyeRate = f.Length >= 10 && f[9] == "1";

        if (f.Length >= 12 && f[11].Length > 0)
        {
            l.rocketHitTypes = Types(ReadIntList(f[10], d, "rocket hit types"));
            l.rocketHitWeights = ReadIntList(f[11], d, "rocket hit weights");
        }
        else { l.rocketHitTypes = Array.Empty<EliminateItemType>(); l.rocketHitWeights = Array.Empty<int>(); }

        l.missleHitTargetWeights = TargetWeights(f, 12, l.missleHitTypes.Length, "missile target weights");
        l.rocketHitTargetWeights = TargetWeights(f, 13, l.rocketHitTypes.Length, "rocket target weights");
        return l;
    }

    static int[] TargetWeights(string[] f, int i, int typeCount, string what)
    {
        if (typeCount == 0) return Array.Empty<int>();
        if (f.Length >= i + 1 && f[i].Length > 0) return ReadIntList(f[i], Depth, what);
        return Enumerable.Repeat(100, typeCount).ToArray();
    }

    public static string ToLevelString(EliminateLevelData l)
    {
        const int d = Depth;
        l.dyeRates ??= new[] { 1, 1, 1, 1, 1, 0 };
        l.missleHitTypes ??= Array.Empty<EliminateItemType>();
        l.missleHitWeights ??= Array.Empty<int>();
        l.rocketHitTypes ??= Array.Empty<EliminateItemType>();
        l.rocketHitWeights ??= Array.Empty<int>();
        l.missleHitTargetWeights ??= Array.Empty<int>();
        l.rocketHitTargetWeights ??= Array.Empty<int>();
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

    public static EliminatePageData ToPageData(string text, int symbolIndex)
    {
        int d = symbolIndex;
        var f = FieldsAround(text, d, 1, out var gridsAt);
        Require(f, 9, "page");
        if (f[0].Length < 2) throw new LevelFormatException("page: size needs two letters");
        var grids = text.AsSpan()[gridsAt];
        return new EliminatePageData
        {
            width = DecodeLetterDigit(f[0][0]),
            height = DecodeLetterDigit(f[0][1]),
            grids = grids.Length >= 1 ? ToGrids(grids, d) : Array.Empty<EliminateGridData>(),
            itemControllers = IsPresent(f[2]) ? Elements(f[2], d).Select(p => EliminateItemData.ToItemData(p, d + 2)).ToArray() : Array.Empty<EliminateItemData>(),
            wind = IsPresent(f[3]) ? EliminateWindData.ToWindData(f[3], d + 2) : new EliminateWindData(),
            randomItem = IsPresent(f[4]) ? EliminateRandomItemData.ToRandomItemData(f[4], d + 2) : new EliminateRandomItemData(),
            tutoralData = IsLongEnough(f[5]) ? EliminateTutoralData.ToTutoralData(f[5], d + 2) : new EliminateTutoralData(),
            targets = IsPresent(f[6]) ? Elements(f[6], d).Select(p => EliminateTargetData.ToTargetData(p, d + 2)).ToArray() : Array.Empty<EliminateTargetData>(),
            connectToPrePage = f[7].Length > 0 ? ParseInt(f[7], "page carry-over") : 0,
            moveDirection = (EliminateDirection)(f[8].Length > 0 ? ParseInt(f[8], "page move direction") : 0),
            forbidSingleTapStep = f.Length >= 10 && f[9].Length > 0 ? ParseInt(f[9], "page single-tap step") : 0,
        };
    }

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

    public static EliminateTargetData ToTargetData(string text, int symbolIndex)
    {
        var f = Fields(text, symbolIndex);
        Require(f, 2, "goal");
        return new EliminateTargetData { targetType = (EliminateItemType)ParseInt(f[0], "goal type"), Count = ParseInt(f[1], "goal count") };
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

    static EliminateItemType[] Types(int[] v) => v.Select(x => (EliminateItemType)x).ToArray();
    static IEnumerable<int> Ints(EliminateItemType[]? t) => (t ?? Array.Empty<EliminateItemType>()).Select(x => (int)x);

    public static EliminateGenerateData ToGenerateData(string text, int symbolIndex)
    {
        int d = symbolIndex;
        var f = Fields(text, d);
        Require(f, 7, "generation rule");
        return new EliminateGenerateData
        {
            destroyType = (EliminateItemType)ParseInt(f[0], "generation destroyed type"),
            samePlaceTypes = Types(ReadIntListIfPresent(f[1], d, "generation same-place types")),
            samePlaceRates = ReadIntListIfPresent(f[2], d, "generation same-place rates"),
            mustTypes = Types(ReadIntListIfPresent(f[3], d, "generation must types")),
            mayCount = ParseInt(f[4], "generation may count"),
            mayTypes = Types(ReadIntListIfPresent(f[5], d, "generation may types")),
            mayRates = ReadIntListIfPresent(f[6], d, "generation may rates"),
        };
    }

    public static string ToGenerateString(EliminateGenerateData g, int symbolIndex)
    {
        if (g.destroyType == EliminateItemType.None) return "";
        int d = symbolIndex;
        return JoinFields(d, Int((int)g.destroyType), WriteIntList(Ints(g.samePlaceTypes), d), WriteIntList(g.samePlaceRates, d),
            WriteIntList(Ints(g.mustTypes), d), Int(g.mayCount), WriteIntList(Ints(g.mayTypes), d), WriteIntList(g.mayRates, d));
    }
}

/// <summary>Wind of a page; present exactly when its text is not empty.</summary>
internal sealed class EliminateWindData : IEliminateWindData
{
    public bool existWind;
    public bool isJustShow;
    public float timeInterval;
    public EliminateWaveWidth[] H0 = Array.Empty<EliminateWaveWidth>();

    bool IEliminateWindData.existWind => existWind;
    bool IEliminateWindData.isJustShow => isJustShow;
    float IEliminateWindData.timeInterval => timeInterval;
    IReadOnlyList<IEliminateWaveWidth> IEliminateWindData.H0 => H0;

    public static EliminateWindData ToWindData(string text, int symbolIndex)
    {
        int d = symbolIndex;
        var w = new EliminateWindData { existWind = text.Length >= 1 };
        if (!w.existWind) return w;
        var f = Fields(text, d);
        Require(f, 3, "wind");
        w.isJustShow = ParseBool(f[0]);
        w.timeInterval = ParseFloat(f[1], "wind interval");
        w.H0 = Elements(f[2], d).Select(EliminateWaveWidth.ToWaveWidthData).ToArray();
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

    public static EliminateWaveWidth ToWaveWidthData(string text) =>
        new() { W = text.Select(c => (EliminateDirection)ParseDigit(c, "wind cell")).ToArray() };

    public static string ToWaveWidthString(EliminateWaveWidth row) =>
        new((row.W ?? Array.Empty<EliminateDirection>()).Select(x => (char)('0' + (int)x)).ToArray());
}

/// <summary>The types given to items marked random, with their weights.</summary>
internal sealed class EliminateRandomItemData
{
    public EliminateItemType[] randomTypes = Array.Empty<EliminateItemType>();
    public int[] randomRates = Array.Empty<int>();

    public static EliminateRandomItemData ToRandomItemData(string text, int symbolIndex)
    {
        int d = symbolIndex;
        var r = new EliminateRandomItemData();
        if (text.Length <= 1) return r;
        var f = Fields(text, d);
        Require(f, 2, "random items");
        r.randomTypes = ReadIntList(f[0], d, "random types").Select(x => (EliminateItemType)x).ToArray();
        r.randomRates = ReadIntList(f[1], d, "random rates");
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
        bool Free(int i) => i < randomTypes.Length && (freezedTypes == null || !freezedTypes.Contains(randomTypes[i]));
        int sum = 0;
        for (int i = 0; i < randomRates.Length; i++) if (Free(i)) sum += randomRates[i];
        int r = random.Range(0, sum + 1);
        int total = 0;
        for (int i = 0; i < randomRates.Length; i++)
        {
            if (!Free(i)) continue;
            total += randomRates[i];
            if (total >= r) return randomTypes[i];
        }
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
    public int target = -1;
    public int[] missleGridH = Array.Empty<int>();
    public int[] missleGridW = Array.Empty<int>();
}

/// <summary>An in-level tutorial; written inverted: waves by the field separator, wave fields by the list one.</summary>
internal sealed class EliminateTutoralData
{
    public TutoralWave[] waves = Array.Empty<TutoralWave>();

    public static EliminateTutoralData ToTutoralData(string text, int symbolIndex)
    {
        int d = symbolIndex;
        var waves = new List<TutoralWave>();
        foreach (var part in Fields(text, d))
        {
            var f = part.Split(Sep(d + 1));
            Require(f, 6, "tutorial wave");
            if (f[5].Length < 5) throw new LevelFormatException("tutorial wave: options need five characters");
            var w = new TutoralWave
            {
                interactGridsH = ReadLetterRun(f[0]),
                interactGridsW = ReadLetterRun(f[1]),
                showGridsH = ReadLetterRun(f[2]),
                showGridsW = ReadLetterRun(f[3]),
                info = f[4],
                isInOrder = f[5][0] == '1',
                enableTap = f[5][1] == '1',
                infoH = DecodeLetterDigit(f[5][2]),
                infoW = DecodeLetterDigit(f[5][3]),
                uiProp = (EliminateUIPropType)ParseDigit(f[5][4], "tutorial prop"),
            };
            if (f.Length >= 7 && f[6].Length > 0) w.target = ParseInt(f[6], "tutorial target");
            if (f.Length >= 8 && f[7].Length > 0)
            {
                Require(f, 9, "tutorial wave");
                w.missleGridH = ReadLetterRun(f[7]);
                w.missleGridW = ReadLetterRun(f[8]);
            }
            waves.Add(w);
        }
        return new EliminateTutoralData { waves = waves.ToArray() };
    }

    public static string ToTutoralString(EliminateTutoralData t, int symbolIndex)
    {
        int d = symbolIndex;
        return string.Join(Sep(d), (t.waves ?? Array.Empty<TutoralWave>()).Select(w => string.Join(Sep(d + 1),
            WriteLetterRun(w.interactGridsH), WriteLetterRun(w.interactGridsW),
            WriteLetterRun(w.showGridsH), WriteLetterRun(w.showGridsW),
            StripSeparators(w.info),
            new string(new[] { w.isInOrder ? '1' : '0', w.enableTap ? '1' : '0', EncodeLetterDigit(w.infoH), EncodeLetterDigit(w.infoW), (char)('0' + (int)w.uiProp) }),
            w.target >= 0 ? Int(w.target) : "",
            WriteLetterRun(w.missleGridH), WriteLetterRun(w.missleGridW))));
    }
}
