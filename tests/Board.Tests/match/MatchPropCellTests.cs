using Match3.Board;

namespace Match3.Board.Tests;

public class MatchPropCellTests
{
    [Fact]
    public void Only_uncovered_colour_cells_outside_the_tutorial_receive_props()
    {
        using var b = new MatchBoard("1.B", "2o3");
        b.Cover(0, 2);
        var show = new bool[12, 9];
        show[0, 0] = true;
        b.Manager.TutorialShowMask = show;
        var placeable = b.Matcher.GetPropPlaceableCells()!;
        Assert.True(placeable[1, 1]);  // empty: placeable but never a candidate
        Assert.False(placeable[1, 2]); // booster
        Assert.False(placeable[0, 0]); // shown by the tutorial
        Assert.False(placeable[0, 1]); // obstacle
        Assert.False(placeable[0, 2]); // covered
        b.Random.PushValue(0.9f); // no pairing
        var cells = b.Matcher.ChoosePropCells(3)!;
        Assert.Equal(new[] { b.Cell(1, 0) }, cells);
    }

    [Fact]
    public void Cells_of_a_colour_ball_chance_come_last_and_pairs_stand_side_by_side()
    {
        using var b = new MatchBoard("33433", "12312", "45645");
        b.Random.PushValue(0.9f);
        var order = b.Matcher.ChoosePropCells(1)!;
        Assert.Equal(15, order.Length);
        // the five 3s one swap from a colour ball (the middle 3 moves up) are pushed to the end
        var tail = order.Skip(order.Length - 5).ToHashSet();
        Assert.Equal(new[] { b.Cell(2, 0), b.Cell(2, 1), b.Cell(2, 3), b.Cell(2, 4), b.Cell(1, 2) }.ToHashSet(), tail);

        using var p = new MatchBoard("12", "21");
        p.Random.PushValue(0.1f); // pairs
        var paired = p.Matcher.ChoosePropCells(2)!;
        Assert.Equal(4, paired.Length);
        int d = Math.Abs(paired[0].hIndex - paired[1].hIndex) + Math.Abs(paired[0].wIndex - paired[1].wIndex);
        Assert.Equal(1, d);
    }

    [Fact]
    public void Booster_points_count_live_boosters_only()
    {
        using var b = new MatchBoard("BBM", "HX1");
        Assert.Equal(2 + 2 + 1 + 1 + 2, b.Matcher.CountBoosterWeight());
        b.Piece(1, 0)!.isDestroyed = true;
        Assert.Equal(6, b.Matcher.CountBoosterWeight());
    }

    [Fact]
    public void Planner_lists_hold_formed_shapes_or_shapes_one_swap_away()
    {
        using var b = new MatchBoard("1111", "2222");
        var state = new int[12, 9];
        for (int c = 0; c < 4; c++) { state[0, c] = 2; state[1, c] = 1; }
        var formed = b.Matcher.GetPlannerMatchInfos(state, false);
        Assert.Equal(6, formed.Count);
        Assert.Equal(2, formed[3].Count); // a row of four in each colour: Vertical
        Assert.Equal(EliminateItemType.Match1, formed[3][0].matchType);
        Assert.Equal(new[] { 1, 1, 1, 1 }, formed[3][0].matchH);
        var near = b.Matcher.GetPlannerMatchInfos(state, true);
        Assert.Equal(4, near[5].Count); // the plain kind stays a formed line of three, at shifts 0 and 1
    }
}
