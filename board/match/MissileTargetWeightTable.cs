namespace Match3.Board;

/// <summary>
/// Built-in {hit weight, target weight} pairs by item type for missile, rocket and bottle targeting.
/// The hit weight counts while the type is no open goal, the target weight while it is.
/// </summary>
internal sealed class MissileTargetWeightTable
{
    readonly Dictionary<EliminateItemType, int[]> _pairs = new();

    public MissileTargetWeightTable()
    {
        foreach (var info in ItemTypes.All)
            if (info.MissileWeights is var (hit, target)) _pairs[info.Type] = new[] { hit, target };
    }

    public int Count => _pairs.Count;

    public bool TryGet(EliminateItemType type, out int[] pair) => _pairs.TryGetValue(type, out pair!);

    public void Set(EliminateItemType type, int[] pair) => _pairs[type] = pair;

    /// <summary>Gives every type its "weights of" type's pair (shared, not copied) when that type has one.</summary>
    internal static void ApplyFamilies(IDictionary<EliminateItemType, int[]> table)
    {
        foreach (var info in ItemTypes.All)
            if (info.WeightsOf is { } b && table.TryGetValue(b, out var pair)) table[info.Type] = pair;
    }

    internal void ApplyFamilies() => ApplyFamilies(_pairs);
}
