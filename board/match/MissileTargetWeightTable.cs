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
        Add(10, 100, EliminateItemType.Match1);
        Add(0, 100, EliminateItemType.Match2, EliminateItemType.Match3, EliminateItemType.Match4, EliminateItemType.Match5,
            EliminateItemType.Match6, EliminateItemType.Missle, EliminateItemType.Horizon, EliminateItemType.Vertical, EliminateItemType.Bomb);
        // A missile steers clear of a colour ball that is no goal.
        Add(-300, 100, EliminateItemType.Exchange);
        Add(50, 350, EliminateItemType.ObstacleOne, EliminateItemType.ObstacleTwo, EliminateItemType.ObstacleThree,
            EliminateItemType.ObstacleFour, EliminateItemType.ObstacleFive);
        Add(80, 380, EliminateItemType.Icecream, EliminateItemType.Bottles, EliminateItemType.HardBottles);
        Add(90, 390, EliminateItemType.Train);
        Add(60, 360, EliminateItemType.GemStone1, EliminateItemType.GemStone2);
        Add(10, 310, EliminateItemType.UnderGrass1, EliminateItemType.UnderGrass2, EliminateItemType.CoverGrass,
            EliminateItemType.CoverGrass2, EliminateItemType.Coconut1, EliminateItemType.Coconut2, EliminateItemType.Coconut3);
        Add(0, 320, EliminateItemType.PiggyBank, EliminateItemType.Grass);
        Add(0, 300, EliminateItemType.Coin);
        Add(20, 320, EliminateItemType.Cookie1, EliminateItemType.Cookie2, EliminateItemType.Letter, EliminateItemType.MysteryBag1,
            EliminateItemType.MysteryBag2, EliminateItemType.MysteryBag3, EliminateItemType.MysteryBag4, EliminateItemType.MysteryBag5,
            EliminateItemType.CoverIce1, EliminateItemType.Generator3, EliminateItemType.Shell, EliminateItemType.UFO, EliminateItemType.Linker,
            EliminateItemType.IceGenerator, EliminateItemType.JamJar, EliminateItemType.Jam, EliminateItemType.BearGenerator, EliminateItemType.Acorn,
            EliminateItemType.WaferBiscuits, EliminateItemType.CookieBox, EliminateItemType.Bulb, EliminateItemType.CandyStripeHard,
            EliminateItemType.CandyStripeSoft, EliminateItemType.Popcorn, EliminateItemType.Scallop, EliminateItemType.Locker1,
            EliminateItemType.Flower, EliminateItemType.Coke, EliminateItemType.ObstacleColorRed1, EliminateItemType.ObstacleColorRed2,
            EliminateItemType.ObstacleColorRed3, EliminateItemType.FishBiscuitBox, EliminateItemType.WhackAMole, EliminateItemType.Tile,
            EliminateItemType.CeramicTile, EliminateItemType.JigsawBox, EliminateItemType.PopsicleBucket, EliminateItemType.Popsicle,
            EliminateItemType.Chicken, EliminateItemType.ChickenTarget, EliminateItemType.IronBoxCandy, EliminateItemType.CloudGenerator,
            EliminateItemType.Magnet, EliminateItemType.MilkConveyer);
        Add(20, 120, EliminateItemType.GrassGenerator, EliminateItemType.ChargeLightning, EliminateItemType.ChargeLightningBattery,
            EliminateItemType.Fragstone, EliminateItemType.Slots, EliminateItemType.Conch, EliminateItemType.ConchSand,
            EliminateItemType.VineRoot49, EliminateItemType.DyeingBall50);
        Add(0, 0, EliminateItemType.DoughNut, EliminateItemType.Penguin, EliminateItemType.Rocket, EliminateItemType.Rabbit48);
    }

    void Add(int hit, int target, params EliminateItemType[] types)
    {
        var pair = new[] { hit, target };
        foreach (var t in types) _pairs[t] = pair;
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
