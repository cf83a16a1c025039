/*
 * Runs the same opening checks on each numbered level file in the main levels folder. ControlLevel
 * starts the level and lets the board settle, so moves, hint and pieces are read from a board at
 * rest. Goals are then compared with what the pages can spawn and with the pieces already lying on
 * them.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Every shipped main level opens, has a move at the start and asks only for goals its board can supply.</summary>
public class ShippedLevelTests
{
    /// <summary>
    /// Yields the level number from each file name and passes over text files whose name is not a
    /// whole number.
    /// </summary>
    public static IEnumerable<object[]> Levels()
    {
        var dir = Path.Combine(DataRoot.Locate() ?? "data", "levels", "main");
        foreach (var f in Directory.GetFiles(dir, "*.txt"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f), out var n)) yield return new object[] { n };
    }

    /// <summary>
    /// Guards the theory below, which would otherwise just run fewer cases if a level file went
    /// missing.
    /// </summary>
    [Fact]
    public void There_are_seventy_levels() => Assert.Equal(70, Levels().Count());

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

        // Types that can arrive during play, gathered over the level's pages from both the random
        // piece list and the cell spawners.
        var spawnable = new HashSet<EliminateItemType>();
        foreach (var page in data.pages)
        {
            foreach (var t in page.randomItem?.randomTypes ?? Array.Empty<EliminateItemType>()) spawnable.Add(t);
            foreach (var g in page.grids)
                foreach (var s in g.spawners)
                    foreach (var t in s?.itemTypes ?? Array.Empty<EliminateItemType>()) spawnable.Add(t);
        }
        // Counts pieces in each slot of a cell, not just the middle one, and sums them over the
        // pages, so a goal may be met across several pages.
        var onBoard = new Dictionary<EliminateItemType, int>();
        foreach (var page in m.pages!)
            foreach (var cell in page.Cells)
                foreach (var item in cell?.GetItemSlots() ?? Array.Empty<EliminateItem?>())
                    if (item != null)
                    {
                        var folded = EliminateGamingUI.MergeNoNecessaryType(item.itemType);
                        onBoard[folded] = onBoard.GetValueOrDefault(folded) + 1;
                    }
        foreach (var goal in data.targets)
        {
            var t = EliminateGamingUI.MergeNoNecessaryType(goal.targetType);
            // Types that play itself can supply pass whatever the amount. For the rest the board
            // must hold enough from the start: a goal of 12 with 9 on the board fails.
            bool madeOnTheWay = spawnable.Contains(t) || EliminateConstant.IsBoosterType(t) || t is EliminateItemType.Prop or EliminateItemType.Coin;
            Assert.True(madeOnTheWay || onBoard.GetValueOrDefault(t) >= goal.Count,
                $"level {level}: goal {goal.Count} x {goal.targetType}, the board holds {onBoard.GetValueOrDefault(t)} and spawns none");
        }
    }
}
