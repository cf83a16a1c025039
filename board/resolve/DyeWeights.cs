using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The level's dye weights, one per entry of <see cref="dyeColours"/>, and the colours drawn by them:
/// a dye hit's colour and a bubble's.
/// </summary>
internal sealed class DyeWeights
{
    readonly IResolverContext _ctx;
    internal readonly EliminateItemType[] dyeColours =
    {
        EliminateItemType.Match1, EliminateItemType.Match2, EliminateItemType.Match3,
        EliminateItemType.Match4, EliminateItemType.Match5, EliminateItemType.Match6,
    };
    internal int[]? dyeRates;
    internal int dyeRateTotal;

    internal DyeWeights(IResolverContext ctx) => _ctx = ctx;

    /// <summary>
    /// The dye weights of the level: its own table when it says so, else the colour rates of the first
    /// spawner of its first page, else 1 for Match1 to Match5.
    /// </summary>
    public void Set(EliminateLevelData? data)
    {
        int[]? rates = null;
        if (data != null && data.useDyeRate)
        {
            if (data.dyeRates is { } own && own.Length == dyeColours.Length && own.All(r => r >= 0)) rates = (int[])own.Clone();
            else Log.Warn($"level dye rates ignored: {data.dyeRates?.Length ?? 0} entries, want {dyeColours.Length} of 0 or more");
        }
        if (rates == null && data is { pages.Length: > 0 })
            foreach (var grid in data.pages[0].grids)
            {
                var spawner = grid.spawners.FirstOrDefault(s => s.itemTypes.Length > 0);
                if (spawner == null) continue;
                rates = new int[dyeColours.Length];
                for (int i = 0; i < spawner.itemTypes.Length && i < spawner.rates.Length; i++)
                    if (spawner.itemTypes[i] is >= EliminateItemType.Match1 and <= EliminateItemType.Match6)
                        rates[(int)spawner.itemTypes[i] - 1] = spawner.rates[i];
                break;
            }
        Set(rates ?? new[] { 1, 1, 1, 1, 1, 0 });
    }

    /// <summary>Dye weights, one per entry of <see cref="dyeColours"/>; the total counts the positive ones.</summary>
    public void Set(int[] rates)
    {
        dyeRates = (int[])rates.Clone();
        dyeRateTotal = 0;
        foreach (var r in dyeRates) if (r > 0) dyeRateTotal += r;
    }

    /// <summary>A draw from 0 to the total, walked down the weighted colours; the first colour when no weight takes it.</summary>
    internal EliminateItemType PickDyeColour()
    {
        if (dyeRates == null) return dyeColours[0];
        int c = _ctx.Rng.Range(0, dyeRateTotal + 1);
        for (int i = 0; i < dyeColours.Length && i < dyeRates.Length; i++)
        {
            if (dyeRates[i] <= 0) continue;
            c -= dyeRates[i];
            if (c < 1) return dyeColours[i];
        }
        return dyeColours[0];
    }

    /// <summary>A colour drawn by the dye weights, never the piece's own while another weighted colour exists.</summary>
    internal EliminateItemType BubbleColourFor(EliminateItemType own)
    {
        var rates = dyeRates ?? new[] { 1, 1, 1, 1, 1, 0 };
        int r = _ctx.Rng.Range(0, dyeRateTotal + 1);
        var firstPositive = EliminateItemType.None;
        for (int i = 0; i < dyeColours.Length && i < rates.Length; i++)
        {
            if (rates[i] <= 0) continue;
            if (firstPositive == EliminateItemType.None) firstPositive = dyeColours[i];
            r -= rates[i];
            if (r <= 0 && dyeColours[i] != own) return dyeColours[i];
        }
        return firstPositive;
    }
}
