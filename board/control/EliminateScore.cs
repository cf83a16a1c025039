/*
 * Keeps a level's running score and star count, and separately tallies what happened in the level
 * for reading afterwards. In the score class each scoring method adds its points and then ends in
 * Tell, which reads score and stars back through GetScoreInfo and hands them to the listener.
 * SetThresholds comes first, because it drops registered listeners and stars stay at zero until it
 * has run. AddOperationScore opens a new round by resetting the cascade and chain counters, which
 * later match and reaction scores multiply by. The statistics class shares no state with the
 * score.
 */
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The level's score and stars: operations (swaps) score by the table of their one or two reaction
/// codes, falling matches by the cascade counter, booster reactions by their kind and the chain
/// counter, and every move left at the end 3000. One listener hears of every change.
/// </summary>
internal sealed class EliminateScore
{
    public readonly Dictionary<int, int> operationScores = BuildOperationTable();
    public int score;
    public int[]? starThresholds;
    /// <summary>
    /// Starts at 1 and is raised before use, so the first falling match of a round already counts
    /// double.
    /// </summary>
    public int cascadeCounter = 1;
    public int chainCounter;
    public EliminateManager? manager;
    public Action<int[], int, int>? scoreListener;

    /// <summary>
    /// The position of a code here is the index into SingleScores, PairScores and
    /// MatchWithBoosterScores, and the codes must equal those Code returns. Reordering or extending
    /// this array means changing the others alike.
    /// </summary>
    static readonly int[] SyntheticCodes = { 110, 120, 130, 140, 150 };
    static readonly int[] SingleScores = { 30, 60, 60, 90, 90 };
    /// <summary>
    /// Row is the first record's position in SyntheticCodes, column the second's. The table is
    /// symmetric, so the order of the two matches does not change the points: 120 with 140 is row
    /// 1, column 3, giving 240 under key 1400120.
    /// </summary>
    static readonly int[,] PairScores =
    {
        { 90, 150, 150, 210, 210 },
        { 150, 180, 180, 240, 240 },
        { 150, 180, 180, 240, 240 },
        { 210, 240, 240, 270, 270 },
        { 210, 240, 240, 270, 270 },
    };
    static readonly int[] MatchWithBoosterScores = { 60, 120, 120, 180, 180 };
    static readonly int[] BoostersWithMatch = { 3, 5, 6, 10, 14 };

    /// <summary>The 96 known operation keys: first code + 10000 x second code.</summary>
    public static Dictionary<int, int> BuildOperationTable()
    {
        var t = new Dictionary<int, int>();
        for (int i = 0; i < 5; i++) t[SyntheticCodes[i]] = SingleScores[i];
        // Entered with zero points so that such a single reaction counts as a known operation;
        // without an entry it would be logged as unknown.
        for (int k = 3; k <= 18; k++) t[k] = 0;
        for (int a = 0; a < 5; a++)
            for (int b = 0; b < 5; b++)
                t[SyntheticCodes[a] + 10000 * SyntheticCodes[b]] = PairScores[a, b];
        // A key depends on record order, so a match paired with a booster is entered both ways:
        // 110 with 3 gives 30110 and 1100003, each worth 60.
        for (int a = 0; a < 5; a++)
            foreach (var r in BoostersWithMatch)
            {
                t[SyntheticCodes[a] + 10000 * r] = MatchWithBoosterScores[a];
                t[r + 10000 * SyntheticCodes[a]] = MatchWithBoosterScores[a];
            }
        return t;
    }

    /// <summary>Stars at entries 1, 3 and 5 of the level's list, never decreasing.</summary>
    public void SetThresholds(int[] levelScores, EliminateManager? manager)
    {
        this.manager = manager;
        // Listeners must be added after this call, as earlier ones are dropped here. The score
        // itself is left as it was.
        scoreListener = null;
        // The level check refuses shorter lists; a short list read anyway keeps its last entry.
        int At(int i) => levelScores.Length == 0 ? 0 : levelScores[Math.Min(i, levelScores.Length - 1)];
        var t = new int[3];
        t[0] = At(1);
        // Each threshold is raised to at least the one before, since the star count stops at the
        // first threshold not reached. Entries 500, 400 and 900 become 500, 500 and 900.
        t[1] = Math.Max(At(3), t[0]);
        t[2] = Math.Max(At(5), t[1]);
        starThresholds = t;
    }

    public void AddScoreListener(Action<int[], int, int> listener) => scoreListener += listener;
    /// <summary>
    /// Does not notify the listener, which keeps its last values until the next scoring call.
    /// </summary>
    public void ResetScore() => score = 0;

    public void ResetRoundCounters()
    {
        cascadeCounter = 1;
        chainCounter = 0;
    }

    /// <summary>
    /// Both line directions share 130, so they score alike. An unlisted synthetic type gives 0,
    /// which in second place leaves the key the same as for the first record alone.
    /// </summary>
    static int Code(EliminateReactInfo r)
    {
        if (r.reactType != EliminateReactType.synthetic) return (int)r.reactType;
        return r.syntheticType switch
        {
            EliminateItemType.None => 110,
            EliminateItemType.Missle => 120,
            EliminateItemType.Vertical or EliminateItemType.Horizon => 130,
            EliminateItemType.Bomb => 140,
            EliminateItemType.Exchange => 150,
            _ => 0,
        };
    }

    public static int OperationKey(IReadOnlyList<EliminateReactInfo> records)
    {
        // Key 0 is not in the table, so an empty operation ends up in the unknown branch. Records
        // past the second are ignored.
        if (records.Count == 0) return 0;
        int key = Code(records[0]);
        if (records.Count > 1) key += 10000 * Code(records[1]);
        return key;
    }

    public void AddOperationScore(IReadOnlyList<EliminateReactInfo> records)
    {
        // Must precede the falling matches of this operation, or their multiplier would carry on
        // from the previous one.
        ResetRoundCounters();
        int key = OperationKey(records);
        if (operationScores.TryGetValue(key, out var v)) score += v;
        else Log.Info($"<color=red>当前操作被判定为未知操作，么有分数，操作映射下标为{key}</color>");
        Tell();
    }

    public void AddMatchScores(IReadOnlyList<EliminateReactInfo> records)
    {
        // by index: a foreach over the list interface would box its enumerator on every cascade
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            // Raised per record, not per call: after a reset, two plain matches in one list score
            // 2 x 30 and 3 x 30, together 150.
            cascadeCounter++;
            int b = r.syntheticType switch
            {
                EliminateItemType.None => 30,
                EliminateItemType.Missle or EliminateItemType.Vertical or EliminateItemType.Horizon => 60,
                EliminateItemType.Bomb or EliminateItemType.Exchange => 90,
                _ => 0,
            };
            score += cascadeCounter * b;
        }
        Tell();
    }

    public static int ReactionValue(EliminateReactType kind) => kind switch
    {
        EliminateReactType.missle => 60,
        EliminateReactType.trippleMissle => 180,
        EliminateReactType.horizon => 60,
        EliminateReactType.vertical => 60,
        EliminateReactType.cross => 300,
        EliminateReactType.horizonMissle => 180,
        EliminateReactType.verticalMissle => 180,
        EliminateReactType.bomb => 90,
        EliminateReactType.bigBomb => 300,
        EliminateReactType.bombMissle => 180,
        EliminateReactType.lineBomb => 1000,
        EliminateReactType.exchangeBall => 90,
        EliminateReactType.ruinBall => 3000,
        EliminateReactType.missleBall => 2000,
        EliminateReactType.lineBall => 2000,
        EliminateReactType.bombBall => 2000,
        _ => 0,
    };

    public void AddReactionScore(EliminateReactType kind, bool chained)
    {
        // Only chained reactions advance the counter, and the first counts once: two chained bombs
        // give 90 and then 180. An unchained reaction neither reads nor changes it.
        int multiplier = chained ? ++chainCounter : 1;
        score += multiplier * ReactionValue(kind);
        Tell();
    }

    public void AddMovesLeftBonus(int movesLeft)
    {
        score += 3000 * movesLeft;
        Tell();
    }

    public void GetScoreInfo(out int[] thresholds, out int score, out int stars)
    {
        // Without thresholds the reported score is 0, even if points have already been added.
        if (starThresholds == null) { thresholds = Array.Empty<int>(); score = 0; stars = 0; return; }
        // Hands out the stored array itself, so callers and listeners must not write to it.
        thresholds = starThresholds;
        score = this.score;
        // Reaching a threshold exactly earns its star. With an empty level list all thresholds are
        // 0, so three stars show at score 0.
        stars = 0;
        while (stars < 3 && score >= starThresholds[stars]) stars++;
    }

    void Tell()
    {
        if (scoreListener == null) return;
        GetScoreInfo(out var t, out var s, out var st);
        scoreListener(t, s, st);
    }
}

/// <summary>What happened in a level, read by the application afterwards: boosters, items, pairs, charges.</summary>
internal sealed class EliminateLevelStatistics
{
    public int missleCount, horizonCount, verticalCount, bombCount, exchangeCount, exchangeChargeCount;
    public readonly Dictionary<EliminateItemType, int> itemCounts = new();
    public readonly Dictionary<int, int> combineCounts = new();

    public void Reset()
    {
        missleCount = horizonCount = verticalCount = bombCount = exchangeCount = exchangeChargeCount = 0;
        itemCounts.Clear();
        combineCounts.Clear();
    }

    public void AddBoosterCount(EliminateItemType type, int delta)
    {
        // Other types fall through uncounted; they belong in AddItemCount.
        switch (type)
        {
            case EliminateItemType.Missle: missleCount += delta; break;
            case EliminateItemType.Horizon: horizonCount += delta; break;
            case EliminateItemType.Vertical: verticalCount += delta; break;
            case EliminateItemType.Bomb: bombCount += delta; break;
            case EliminateItemType.Exchange: exchangeCount += delta; break;
        }
    }

    public void AddItemCount(EliminateItemType type, int delta) => itemCounts[type] = itemCounts.GetValueOrDefault(type) + delta;

    public void AddCombine(EliminateItemType first, EliminateItemType second)
    {
        // The pair is stored under both orders with one shared value, so either lookup gives the
        // same count. For two equal types both keys coincide, and assigning v rather than adding
        // twice keeps the count at one per call. Type values must stay below 1000 for keys to
        // remain distinct.
        int a = (int)first * 1000 + (int)second, b = (int)second * 1000 + (int)first;
        int v = combineCounts.GetValueOrDefault(a) + 1;
        combineCounts[a] = v;
        combineCounts[b] = v;
    }

    public void AddExchangeCharge(int delta) => exchangeChargeCount += delta;

    public void GetBoosterCounts(out int missle, out int horizon, out int vertical, out int bomb, out int exchange)
    {
        missle = missleCount; horizon = horizonCount; vertical = verticalCount; bomb = bombCount; exchange = exchangeCount;
    }

    /// <summary>
    /// The five booster types are read from their own counters, so amounts given for them to
    /// AddItemCount do not show up here.
    /// </summary>
    public int GetItemCount(EliminateItemType type) => type switch
    {
        EliminateItemType.Missle => missleCount,
        EliminateItemType.Horizon => horizonCount,
        EliminateItemType.Vertical => verticalCount,
        EliminateItemType.Bomb => bombCount,
        EliminateItemType.Exchange => exchangeCount,
        _ => itemCounts.GetValueOrDefault(type),
    };

    public int GetCombineCount(EliminateItemType first, EliminateItemType second)
    {
        if (combineCounts.TryGetValue((int)first * 1000 + (int)second, out var v)) return v;
        return combineCounts.GetValueOrDefault((int)second * 1000 + (int)first);
    }

    public int GetExchangeChargeCount() => exchangeChargeCount;
}
