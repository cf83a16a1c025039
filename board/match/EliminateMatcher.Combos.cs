/*
 * Decides what a swapped or single booster does. BuildComboTable fills BoosterComboTable with
 * booster pairs and single boosters and has to run before ResolveSwapReaction, which tries the
 * pair, then the first item, then the second. Ball reactions that need a colour get it from
 * ChooseBallColours, which passes over colours marked through SetColourReserved when it looks for
 * free ones.
 */
using Match3.Engine;

namespace Match3.Board;

internal sealed partial class EliminateMatcher
{
    /// <summary>
    /// The key is first * 1024 + second, which is unique only while type values stay below 1024:
    /// types 3 and 5 would give 3077, and 5123 the other way round. Both orders are stored because
    /// a swap may start from either piece.
    /// </summary>
    internal void AddCombo(EliminateItemType first, EliminateItemType second, EliminateReactType kind)
    {
        BoosterComboTable[(int)first * 1024 + (int)second] = kind;
        if (first != second) BoosterComboTable[(int)second * 1024 + (int)first] = kind;
    }

    internal void BuildComboTable()
    {
        BoosterComboTable = new Dictionary<int, EliminateReactType>();
        const EliminateItemType M = EliminateItemType.Missle, V = EliminateItemType.Vertical, H = EliminateItemType.Horizon,
            B = EliminateItemType.Bomb, X = EliminateItemType.Exchange;
        AddCombo(M, M, EliminateReactType.trippleMissle);
        AddCombo(M, V, EliminateReactType.verticalMissle);
        AddCombo(M, H, EliminateReactType.horizonMissle);
        AddCombo(M, B, EliminateReactType.bombMissle);
        AddCombo(M, X, EliminateReactType.missleBall);
        AddCombo(V, V, EliminateReactType.cross);
        AddCombo(V, H, EliminateReactType.cross);
        AddCombo(H, H, EliminateReactType.cross);
        AddCombo(V, B, EliminateReactType.lineBomb);
        AddCombo(H, B, EliminateReactType.lineBomb);
        AddCombo(V, X, EliminateReactType.lineBall);
        AddCombo(H, X, EliminateReactType.lineBall);
        AddCombo(B, B, EliminateReactType.bigBomb);
        AddCombo(B, X, EliminateReactType.bombBall);
        AddCombo(X, X, EliminateReactType.ruinBall);
        // A single booster is keyed by its bare type value, as if the first half of the key were
        // 0.
        BoosterComboTable[(int)M] = EliminateReactType.missle;
        BoosterComboTable[(int)V] = EliminateReactType.vertical;
        BoosterComboTable[(int)H] = EliminateReactType.horizon;
        BoosterComboTable[(int)B] = EliminateReactType.bomb;
        BoosterComboTable[(int)X] = EliminateReactType.exchangeBall;
    }

    /// <summary>The reaction of a swapped pair, or of one booster when second is null.</summary>
    public EliminateReactInfo ResolveSwapReaction(EliminateItem? first, EliminateItem? second)
    {
        var info = new EliminateReactInfo();
        if (first == null || first.IsBusy()) return info;
        // A busy (or destroyed) partner forms no pair, but a colour ball swapped with it still has it as
        // its partner: the ball neither fires alone nor takes the busy partner's colour.
        bool secondBusy = second != null && second.IsBusy();
        int a = (int)first.GetItemType();
        // 0 means no usable partner; the first item then resolves through its own entry below.
        int b = second == null || secondBusy ? 0 : (int)second.GetItemType();

        if (BoosterComboTable.TryGetValue(a * 1024 + b, out var pairKind))
        {
            info.reactType = pairKind;
            // A ball is the prop whichever side it is on; otherwise the lower type value is. Two
            // equal boosters fail a < b, so second becomes the prop, except for two balls, where
            // first does.
            bool firstIsProp = a == (int)EliminateItemType.Exchange || (b != (int)EliminateItemType.Exchange && a < b);
            info.propItem = firstIsProp ? first : second;
            info.mixItem = firstIsProp ? second : first;
        }
        else if (BoosterComboTable.TryGetValue(a, out var singleA))
        {
            info.reactType = singleA;
            info.propItem = first;
            if (a == (int)EliminateItemType.Exchange) info.mixItem = second;
        }
        else if (b != 0 && BoosterComboTable.TryGetValue(b, out var singleB))
        {
            info.reactType = singleB;
            info.propItem = second;
            if (b == (int)EliminateItemType.Exchange) info.mixItem = first;
        }

        switch (info.reactType)
        {
            case EliminateReactType.missleBall:
            case EliminateReactType.lineBall:
            case EliminateReactType.bombBall:
                info.exchangeTypes = ChooseBallColours(EliminateItemType.None);
                break;
            case EliminateReactType.exchangeBall:
                if (info.mixItem == null)
                {
                    // A ball with no partner returns before the check that cancels a reaction
                    // without a colour, so it keeps exchangeBall even when no colour is left.
                    info.exchangeTypes = ChooseBallColours(EliminateItemType.None);
                    return info;
                }
                var mixType = info.mixItem.GetItemType();
                if (!info.mixItem.IsBusy() && (IsColour(mixType) || IsMiniGameType(mixType))) info.exchangeTypes = ChooseBallColours(mixType);
                break;
            default:
                return info;
        }
        if (info.exchangeTypes[0] == EliminateItemType.None) info.reactType = EliminateReactType.none;
        return info;
    }

    /// <summary>
    /// Returns two entries, the second None except in super exchange mode with another colour free.
    /// A given colour is kept as it is, while None asks for the most common free one. With no board
    /// or no free colour both entries are None.
    /// </summary>
    public EliminateItemType[] ChooseBallColours(EliminateItemType colour)
    {
        var none = new[] { EliminateItemType.None, EliminateItemType.None };
        var cells = Cells;
        if (cells == null) return none;
        var available = CollectBoardColours(cells, false).Where(c => !reservedColours.TryGetValue(c, out var r) || !r).ToList();
        if (available.Count == 0)
        {
            Log.Debug("<color=red>【当前格子无可匹配元素类型，估计全被销毁了，或者被其他彩球占用了】</color>");
            return none;
        }
        var chosen = colour;
        if (colour == EliminateItemType.None)
        {
            // Starting at -1 lets a colour win even when none of its pieces is countable, and the
            // strict comparison below keeps the earlier colour on a tie: counts 7, 9, 9 pick the
            // second.
            int best = -1;
            foreach (var c in available)
            {
                int n = 0;
                for (int r = 0; r < Rows; r++)
                    for (int w = 0; w < Cols; w++)
                    {
                        var cell = cells[r, w];
                        if (cell != null && cell.GetTopCover() == null && cell.GetMiddleItem()?.GetItemType() == c) n++;
                    }
                if (n > best) { best = n; chosen = c; }
            }
        }
        if (manager?.IsSuperExchangeMode == true)
        {
            var others = available.Where(c => c != chosen).ToList();
            if (others.Count > 0) return new[] { chosen, others[Rng.Range(0, others.Count)] };
        }
        return new[] { chosen, EliminateItemType.None };
    }

    public void SetColourReserved(EliminateItemType colour, bool reserved)
    {
        // Only colours already listed in reservedColours can be marked; others are ignored, and
        // ChooseBallColours treats an unlisted colour as free.
        if (reservedColours.ContainsKey(colour)) reservedColours[colour] = reserved;
    }
}
