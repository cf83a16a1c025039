using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Every shipped main level opens, has a move at the start and asks only for goals its board can supply.</summary>
public class ShippedLevelTests
{
    public static IEnumerable<object[]> Levels()
    {
        var dir = Path.Combine(DataRoot.Locate() ?? "data", "levels", "main");
        foreach (var f in Directory.GetFiles(dir, "*.txt"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f), out var n)) yield return new object[] { n };
    }

    [Fact]
    public void There_are_sixty_five_plain_levels_and_obstacle_levels_numbered_on_after_them()
    {
        var numbers = Levels().Select(l => (int)l[0]).OrderBy(n => n).ToArray();
        Assert.True(numbers.Length >= 65);
        Assert.Equal(Enumerable.Range(1, numbers.Length), numbers);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_opens_with_a_move_and_goals_its_board_can_supply(int level)
    {
        using var l = new ControlLevel(level);
        Assert.Equal(EliminateStartResult.OK, l.Result);
        var m = l.Manager;
        var data = m.levelData!;
        Assert.InRange(data.targets.Length, 1, 4);
        Assert.True(m.GetMovesLeft() >= 10, $"level {level}: {m.GetMovesLeft()} moves");
        var hint = m.matcher!.FindHint();
        Assert.True(hint != null, $"level {level}: no move at the start");

        var spawnable = new HashSet<EliminateItemType>();
        foreach (var page in data.pages)
        {
            foreach (var t in page.randomItem?.randomTypes ?? Array.Empty<EliminateItemType>()) spawnable.Add(t);
            foreach (var g in page.grids)
                foreach (var s in g.spawners)
                    foreach (var t in s?.itemTypes ?? Array.Empty<EliminateItemType>()) spawnable.Add(t);
        }
        var onBoard = new Dictionary<EliminateItemType, int>();
        var controllers = new HashSet<EliminateItem>();
        // each jigsaw region of a page counts one goal
        foreach (var page in m.pages!)
            onBoard[EliminateItemType.Jigsaw] = onBoard.GetValueOrDefault(EliminateItemType.Jigsaw) + (page.jigsaw?.regions.Count ?? 0);
        foreach (var page in m.pages!)
            foreach (var cell in page.Cells)
                foreach (var item in cell?.GetItemSlots() ?? Array.Empty<EliminateItem?>())
                    if (item != null)
                    {
                        // a multi-cell obstacle counts once, a whack-a-mole by its moles, a closing magnet two
                        if (item.controller is { } c && controllers.Add(c))
                            onBoard[EliminateGamingUI.MergeNoNecessaryType(c.itemType)] = onBoard.GetValueOrDefault(EliminateGamingUI.MergeNoNecessaryType(c.itemType)) + c.itemType switch
                            {
                                EliminateItemType.WhackAMole or EliminateItemType.UFO => c.lifeIndex + 1,
                                EliminateItemType.Magnet => 2,
                                _ => ContentsCounted(c.itemType),
                            };
                        var folded = EliminateGamingUI.MergeNoNecessaryType(item.itemType);
                        onBoard[folded] = onBoard.GetValueOrDefault(folded) + ContentsCounted(item.itemType);
                        foreach (var (kind, n) in MadeOnTheWay(item.itemType))
                            onBoard[kind] = onBoard.GetValueOrDefault(kind) + n;
                    }
        // a cherry cell takes every piece of its colour that comes to rest in it
        foreach (var page in data.pages)
            if (page.grids.Any(g => g.varyType != EliminateItemType.None && spawnable.Contains(g.varyType))) spawnable.Add(EliminateItemType.Cherry);
        foreach (var goal in data.targets)
        {
            if (goal.targetType == EliminateItemType.Grass && onBoard.GetValueOrDefault(EliminateItemType.GrassPack) > 0) continue;
            var t = EliminateGamingUI.MergeNoNecessaryType(goal.targetType);
            bool madeOnTheWay = spawnable.Contains(t) || EliminateConstant.IsBoosterType(t) || t is EliminateItemType.Prop or EliminateItemType.Coin;
            Assert.True(madeOnTheWay || onBoard.GetValueOrDefault(t) >= goal.Count,
                $"level {level}: goal {goal.Count} x {goal.targetType}, the board holds {onBoard.GetValueOrDefault(t)} and spawns none");
        }
    }

    /// <summary>How many goals of its own kind a box counts: itself and, as it opens, what it holds.</summary>
    static int ContentsCounted(EliminateItemType type) => type switch
    {
        EliminateItemType.Diaper2 or EliminateItemType.Diaper3 => 1 + 2,
        EliminateItemType.Diaper4 or EliminateItemType.Diaper5 or EliminateItemType.Diaper6 => 1 + 2 * 3,
        // the tin, its two halves and two biscuits in each
        EliminateItemType.FishBiscuitBox => 1 + 2 * 3,
        // the bowl and its fish
        >= EliminateItemType.FishBowlWithFish1 and <= EliminateItemType.FishBowlWithFish5 => 2,
        _ => 1,
    };

    /// <summary>Goals an item makes when it breaks (a bucket's popsicles, a machine's bubbles).</summary>
    static IEnumerable<(EliminateItemType, int)> MadeOnTheWay(EliminateItemType type) => type switch
    {
        EliminateItemType.PopsicleBucket => new[] { (EliminateItemType.Popsicle, 3) },
        EliminateItemType.BubbleMachine => new[] { (EliminateItemType.BubbleMachine, 3) },
        _ => Array.Empty<(EliminateItemType, int)>(),
    };
}
