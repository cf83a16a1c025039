namespace Match3.Board;

/// <summary>
/// Built-in {hit weight, target weight} pairs by item type for missile, rocket and bottle targeting.
/// The hit weight counts while the type is no open goal, the target weight while it is.
/// </summary>
internal sealed class MissileTargetWeightTable
{
    readonly Dictionary<EliminateItemType, int[]> _pairs = new();

    /// <summary>Types that take their base type's pair once level weights are installed.</summary>
    internal static readonly (EliminateItemType baseType, EliminateItemType[] variants)[] VariantFamilies =
    {
        (EliminateItemType.CandyStripeHard, new[] { EliminateItemType.CandyStripeHardUp, EliminateItemType.CandyStripeHardDown, EliminateItemType.CandyStripeHardLeft, EliminateItemType.CandyStripeHardRight }),
        (EliminateItemType.CandyStripeSoft, new[] { EliminateItemType.CandyStripeSoftUp, EliminateItemType.CandyStripeSoftDown, EliminateItemType.CandyStripeSoftLeft, EliminateItemType.CandyStripeSoftRight }),
        (EliminateItemType.Scallop, new[] { EliminateItemType.ScallopFold }),
        (EliminateItemType.Locker1, new[] { EliminateItemType.Locker2 }),
        (EliminateItemType.ObstacleColorRed1, new[] { EliminateItemType.ObstacleColorCyan1, EliminateItemType.ObstacleColorGreen1, EliminateItemType.ObstacleColorPupple1, EliminateItemType.ObstacleColorYellow1 }),
        (EliminateItemType.ObstacleColorRed2, new[] { EliminateItemType.ObstacleColorCyan2, EliminateItemType.ObstacleColorGreen2, EliminateItemType.ObstacleColorPupple2, EliminateItemType.ObstacleColorYellow2 }),
        (EliminateItemType.ObstacleColorRed3, new[] { EliminateItemType.ObstacleColorCyan3, EliminateItemType.ObstacleColorGreen3, EliminateItemType.ObstacleColorPupple3, EliminateItemType.ObstacleColorYellow3 }),
        (EliminateItemType.FishBiscuitBox, new[] { EliminateItemType.FishBiscuit, EliminateItemType.FishBiscuitBoxHorizon, EliminateItemType.FishBiscuitBoxVertical }),
        (EliminateItemType.VineRoot49, new[] { EliminateItemType.Vine49 }),
    };

    public MissileTargetWeightTable()
    {
        foreach (var info in ItemTypes.All)
            if (info.MissileWeights is var (hit, target)) _pairs[info.Type] = new[] { hit, target };
    }

    public int Count => _pairs.Count;

    public bool TryGet(EliminateItemType type, out int[] pair) => _pairs.TryGetValue(type, out pair!);

    public void Set(EliminateItemType type, int[] pair) => _pairs[type] = pair;

    /// <summary>Gives every listed variant its base type's pair (shared, not copied) when the base has one.</summary>
    internal static void ApplyFamilies(IDictionary<EliminateItemType, int[]> table)
    {
        foreach (var (b, variants) in VariantFamilies)
            if (table.TryGetValue(b, out var pair))
                foreach (var v in variants) table[v] = pair;
    }

    internal void ApplyFamilies() => ApplyFamilies(_pairs);
}
