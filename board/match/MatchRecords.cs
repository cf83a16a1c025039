namespace Match3.Board;

/// <summary>What a match, swap or tap sets off. Numbers are fixed: scoring and the resolver key on them.</summary>
internal enum EliminateReactType
{
    none = 0,
    synthetic = 1,
    targetFly = 2,
    missle = 3,
    trippleMissle = 4,
    horizon = 5,
    vertical = 6,
    cross = 7,
    horizonMissle = 8,
    verticalMissle = 9,
    bomb = 10,
    bigBomb = 11,
    bombMissle = 12,
    lineBomb = 13,
    exchangeBall = 14,
    ruinBall = 15,
    missleBall = 16,
    lineBall = 17,
    bombBall = 18,
}

/// <summary>A found match, or the reaction of a swapped or tapped pair.</summary>
internal sealed class EliminateReactInfo
{
    public EliminateReactType reactType;
    public EliminateItemType syntheticType;
    public GridCell? syntheticGrid;
    public EliminateItem[]? matchItems;
    public EliminateItem? propItem;
    public EliminateItem? mixItem;
    public EliminateItemType[] exchangeTypes;

    // A record is given its own colours array when a reaction chooses colours; until then it shares
    // this one, which nobody writes into: every match of a cascade makes a record.
    static readonly EliminateItemType[] NoExchange = { EliminateItemType.None, EliminateItemType.None };

    public EliminateReactInfo() { exchangeTypes = NoExchange; }

    /// <summary>Every field as a new record has it.</summary>
    internal void Reset()
    {
        reactType = default;
        syntheticType = default;
        syntheticGrid = null;
        matchItems = null;
        propItem = null;
        mixItem = null;
        exchangeTypes = NoExchange;
    }
}

/// <summary>A possible move to show to the player. All defaults: a move exists but nothing is shown.</summary>
internal sealed class EliminateHintInfo
{
    public bool isMatch;
    public GridCell? switchFromGrid;
    public GridCell? switchToGrid;
    public GridCell[]? otherGrids;

    // a kept record's other cells: one array per count, rewritten each time the record is used again
    GridCell[]?[]? _byCount;

    /// <summary>The cells as an array of their count; a kept one when this record had that count before.</summary>
    internal GridCell[] CellsFor(List<GridCell> cells)
    {
        int n = cells.Count;
        _byCount ??= new GridCell[]?[8];
        if (n >= _byCount.Length) return cells.ToArray();
        var a = _byCount[n] ??= new GridCell[n];
        cells.CopyTo(a);
        return a;
    }
}

/// <summary>One piece movement of a refresh or shuffle plan; fromG null = a new piece, toG null = leaves the board.</summary>
internal sealed class EliminateRefreshInfo
{
    public GridCell? fromG;
    public GridCell? toG;
    public EliminateItem? item;
}

/// <summary>One booster synthesis template: row masks per variant (lowest row first) and the booster cell.</summary>
internal sealed class SynthesisShape
{
    public EliminateItemType shapeType;
    public int[,] variantRows = new int[0, 0];
    public int[,] anchors = new int[0, 2];

    public int VariantCount => variantRows.GetLength(0);
    public int RowCount => variantRows.GetLength(1);
}

/// <summary>A pattern of same-colour cells that one swap completes into a match.</summary>
internal sealed class HintShape
{
    public EliminateItemType shapeType;
    public int[] rowMasks = Array.Empty<int>();
    public int[] moveCell = new int[2];
    public int[] targetCell = new int[2];
}

/// <summary>A scored cell for the shuffle and the prop-cell choice.</summary>
internal sealed class CellCandidate
{
    public int score;
    public int tieBreak;
    public GridCell? cell;
}

/// <summary>
/// One candidate shape handed to the booster planner (the planner's own match record).
/// Lives here because the matcher produces it; the planner reads and sorts it.
/// </summary>
internal sealed class MatchInfor
{
    public EliminateItemType syntheticType;
    public int[] matchH = Array.Empty<int>();
    public int[] matchW = Array.Empty<int>();
    public int syntheticIndexH;
    public int syntheticIndexW;
    public EliminateItemType matchType;
    public int index;
    public int minWeight = int.MaxValue;
    public int maxWeight;
    public int totalWeight;
}
