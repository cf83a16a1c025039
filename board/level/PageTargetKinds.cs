using T = Match3.Board.EliminateItemType;

namespace Match3.Board;

/// <summary>
/// The kind whose goal slot counts an item type (variants count for their family). Page goals
/// hold these kinds. The goal panel keeps the same table; this copy serves the page headless.
/// </summary>
internal static class PageTargetKinds
{
    static readonly Dictionary<T, T> Kinds = Build();

    static Dictionary<T, T> Build()
    {
        var map = new Dictionary<T, T>();
        void To(T kind, params T[] types) { foreach (var t in types) map[t] = kind; }
        void Range(T kind, T first, T last) { for (var t = first; t <= last; t++) map[t] = kind; }
        To(T.Linker, T.LinkListener1, T.LinkListener2);
        To(T.Generator3, T.Generator1, T.Generator2, T.Generator4, T.Generator5);
        To(T.DoughNut, T.DoughNut1);
        To(T.ObstacleFive, T.ObstacleOne, T.ObstacleTwo, T.ObstacleThree, T.ObstacleFour);
        To(T.Cookie2, T.Cookie1, T.Cookie3);
        To(T.UnderIce, T.UnderIce1);
        To(T.Locker, T.Locker1, T.Locker2);
        Range(T.Letter, T.Letter1x2, T.Letter6x3);
        Range(T.TargetDog, T.DogBox1, T.DogBox5);
        To(T.DyeOnlyBag, T.DyeBag);
        Range(T.DyeOnlyBag, T.DyeOnlyBag1, T.DyeOnlyBag6);
        To(T.CoverIce1, T.CoverIce2);
        Range(T.Shooter, T.ShooterUp1, T.ShooterRight5);
        To(T.CoverGrass, T.CoverGrass2);
        To(T.GemStone1, T.GemStone2);
        Range(T.GrassPack, T.GrassPackHorizon1, T.GrassPackVertical5);
        To(T.Scallop, T.ScallopFold);
        Range(T.Diaper1, T.Diaper2, T.Diaper6);
        To(T.MiniGameToyBear, T.MiniGameToyPanda, T.MiniGameToyCar, T.MiniGameToyDoughnut, T.MiniGameToyRabbit, T.MiniGameToyGiftBox);
        Range(T.Fish, T.FishBowlEmpty1, T.FishBowlWithFish5);
        Range(T.ObstacleColor, T.ObstacleColorRed1, T.ObstacleColorPupple3);
        To(T.UnderGrass1, T.UnderGrass2);
        To(T.Coconut1, T.Coconut2, T.Coconut3);
        Range(T.CandyStripeHard, T.CandyStripeHardUp, T.CandyStripeHardRight);
        Range(T.CandyStripeSoft, T.CandyStripeSoftUp, T.CandyStripeSoftRight);
        To(T.FishBiscuit, T.FishBiscuitBox, T.FishBiscuitBoxHorizon, T.FishBiscuitBoxVertical);
        To(T.WhackAMole, T.WhackAMoleListener);
        To(T.Penguin, T.PenguinListener);
        To(T.ChickenTarget, T.ChickenTargetListener);
        To(T.MilkConveyer, T.MilkConveyerListener);
        To(T.VineRoot49, T.Vine49);
        return map;
    }

    public static T Merge(T type) => Kinds.TryGetValue(type, out var k) ? k : type;

    /// <summary>Page item counts fold only the bowls with fish into the empty bowls.</summary>
    public static T FoldForCount(T type) =>
        type >= T.FishBowlWithFish1 && type <= T.FishBowlWithFish5 ? type - (T.FishBowlWithFish1 - T.FishBowlEmpty1) : type;
}
