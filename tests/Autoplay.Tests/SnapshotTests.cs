/*
 * Checks how the autoplay reads the board into cell records, and what those records answer
 * afterwards. Each test places items through a SnapshotFixture, calls Take to fill a snapshot and
 * asserts on its cells; an item put after a Take is not seen until the next one. Several tests
 * also fill the snapshot of an AIMatching component and then move or remove pieces without another
 * Take, because a record stays linked to its live piece and has to follow it. Layers are given by
 * number: 3 is read into bottomItem, 4 into middleItem and 7 into topItem.
 */
using System.Numerics;
using T = Match3.Board.EliminateItemType;

namespace Match3.Autoplay.Tests;

public class SnapshotTests
{
    [Fact]
    public void Positions_round_to_the_pitch_with_halves_to_even()
    {
        using var f = new SnapshotFixture();
        // x gives the column and y the row, in steps of 0.76. Here 1.14 / 0.76 = 1.5 goes to
        // column 2 and 0.38 / 0.76 = 0.5 to row 0; rounding halves upwards would give row 1.
        f.PutAt(4, new Vector3(1.14f, 0.38f, 0), T.Match1);
        f.Take();
        var cell = f.Cell(0, 2);
        Assert.Equal((0, 2), (cell.row, cell.column));
    }

    [Fact]
    public void A_piece_under_grass_cover_counts_as_hit_beside_on_the_first_snapshot()
    {
        using var f = new SnapshotFixture();
        f.Put(4, 3, 3, T.Match3);
        // The cover leaves the kind and colour of the piece readable (Match3 has index 2, counted
        // from 0) and changes only how it is cleared: OUTSIDE instead of the MATCH an open piece
        // gets. One Take has to be enough for this.
        f.Put(7, 3, 3, T.CoverGrass);
        f.Take();
        var cell = f.Cell(3, 3);
        Assert.Equal(AIMatchingCellKind.NORMAL, cell.kind);
        Assert.Equal(2, cell.colorIndex);
        Assert.Equal(AIMatchingCellState.OUTSIDE, cell.state);
    }

    [Theory]
    [InlineData(0, AIMatchingCellKind.NONE, AIMatchingCellState.NONE)]
    [InlineData(2, AIMatchingCellKind.OBSTAIC, AIMatchingCellState.OUTSIDE)]
    public void A_piggy_bank_target_already_met_is_ignored(int left, AIMatchingCellKind kind, AIMatchingCellState state)
    {
        using var f = new SnapshotFixture();
        // The target's type and its remaining count are paired by index, so both go into slot 1.
        // With 2 left the bank is an obstacle to hit from beside; with 0 left its cell reads as if
        // nothing were there.
        f.Snapshot.targetItemType[1] = T.PiggyBank;
        f.Snapshot.targetCount[1] = left;
        f.Put(4, 0, 0, T.PiggyBank);
        f.Take();
        Assert.Equal((kind, state), (f.Cell(0, 0).kind, f.Cell(0, 0).state));
    }

    [Fact]
    public void Priorities_favour_the_sixth_colour_and_worn_wafers()
    {
        using var f = new SnapshotFixture();
        f.Put(4, 0, 0, T.WaferBiscuitsListener, life: 3);
        f.Put(4, 0, 1, T.Match6);
        f.Put(4, 0, 2, T.Match5);
        f.Take();
        // The colour bonus is not graded: Match6 gets 100 and its neighbour in the enum, Match5,
        // gets 0. A wafer with life 3 ranks above both.
        Assert.Equal(new[] { 140, 100, 0 }, new[] { f.Cell(0, 0).priority, f.Cell(0, 1).priority, f.Cell(0, 2).priority });
    }

    [Fact]
    public void The_bottom_layer_keeps_the_last_item_of_a_cell_and_the_others_the_first()
    {
        using var f = new SnapshotFixture();
        // The order of the Put calls is what is tested. Exchanging the two calls of either layer
        // would change the expected type.
        f.Put(3, 1, 1, T.Grass);
        f.Put(3, 1, 1, T.Jam);
        f.Put(7, 1, 1, T.Locker);
        f.Put(7, 1, 1, T.CoverGrass);
        f.Take();
        Assert.Equal(T.Jam, f.Snapshot.bottomItem[1, 1]!.itemType);
        Assert.Equal(T.Locker, f.Snapshot.topItem[1, 1]!.itemType);
    }

    [Fact]
    public void Covered_or_moving_pieces_do_not_match()
    {
        using var f = new SnapshotFixture();
        f.Middle("111");
        // Only the right end of the 111 is covered, so the middle piece loses its match to the
        // right and keeps the one to the left.
        f.Put(6, 0, 2, T.Jigsaw);
        var moving = f.Put(4, 1, 0, T.Match2);
        f.Put(4, 1, 1, T.Match2);
        // The shift is applied to the piece and not to its cell's node, so it still belongs to (1,
        // 0) but is 0.2 away from rest. That also stops the resting Match2 beside it from
        // matching.
        moving.GameObject.LocalPosition = new Vector3(0, 0.2f, 0);
        f.Take();
        Assert.False(f.Cell(0, 2).IsSwappable());
        // The arguments are offsets in rows and columns, so (0, 1) asks about the right neighbour
        // and (0, -1) about the left one.
        Assert.False(f.Cell(0, 1).MatchesNeighbour(0, 1));
        Assert.True(f.Cell(0, 1).MatchesNeighbour(0, -1));
        Assert.False(f.Cell(1, 0).IsSettled());
        Assert.False(f.Cell(1, 1).MatchesNeighbour(0, -1));
    }

    [Fact]
    public void Every_look_at_a_snapshot_sees_where_its_pieces_are_now()
    {
        // the idle probes and the search look at one snapshot for several frames while pieces move
        using var f = new SnapshotFixture();
        var tester = f.Host.CreateObject(AIMatching.ObjectName).AddComponent<AIMatching>();
        f.Middle("1121");
        f.Take();
        // Two snapshots now hold the same pieces: IsBoardSettled reads the tester's,
        // FindCandidates gets the fixture's. Neither is taken again below, so each change in the
        // answers comes from the live pieces.
        f.Take(tester.snapshot);
        // In 1121 this is the last 1. Swapping it with the 2 at (0, 2) lines up three 1s, which is
        // the MATCH candidate that comes and goes with its position.
        var piece = f.Snapshot.middleItem[0, 3]!.itemObject!;
        Assert.True(tester.IsBoardSettled());
        Assert.Contains(AIMatchingSearch.FindCandidates(f.Snapshot), m => m.kind == AIMatchingMoveKind.MATCH);

        piece.LocalPosition = new Vector3(0, 0.3f, 0);
        Assert.False(tester.IsBoardSettled());
        Assert.DoesNotContain(AIMatchingSearch.FindCandidates(f.Snapshot), m => m.kind == AIMatchingMoveKind.MATCH);

        piece.LocalPosition = Vector3.Zero;
        Assert.True(tester.IsBoardSettled());
        Assert.Contains(AIMatchingSearch.FindCandidates(f.Snapshot), m => m.kind == AIMatchingMoveKind.MATCH);
    }

    // A look where nothing has changed since the last keeps its answers; one after anything above a
    // piece moved, however high up, sees it.
    [Theory]
    [InlineData("the piece")]
    [InlineData("its cell's node")]
    [InlineData("the layer")]
    public void A_look_after_anything_above_a_piece_moved_sees_it(string moved)
    {
        using var f = new SnapshotFixture();
        var tester = f.Host.CreateObject(AIMatching.ObjectName).AddComponent<AIMatching>();
        f.Middle("1121");
        f.Take(tester.snapshot);
        var piece = tester.snapshot.middleItem[0, 3]!.itemObject!;
        // A piece hangs in its cell's node and that node in the layer, so one and two steps up the
        // parents reach the other two cases.
        var go = moved switch { "the piece" => piece, "its cell's node" => piece.Parent!, _ => piece.Parent!.Parent! };
        // Kept for the way back, since a cell's node or a layer need not rest at zero as a piece
        // does.
        var at = go.LocalPosition;
        Assert.True(tester.IsBoardSettled());
        // This repeated call is the look with no change in between. An answer kept from it must be
        // dropped once something moves, and again once it moves back.
        Assert.True(tester.IsBoardSettled());
        go.LocalPosition = at + new Vector3(0, 0.2f, 0);
        Assert.False(tester.IsBoardSettled());
        go.LocalPosition = at;
        Assert.True(tester.IsBoardSettled());
    }

    // The board keeps an ended level's plain pieces for the next level: out of the scene, then put
    // back elsewhere. A snapshot of the ended level holds them as it holds destroyed ones: gone, and
    // no reason for the board to look busy.
    [Theory]
    [InlineData("destroyed")]
    [InlineData("taken out of the scene")]
    [InlineData("taken out and put back elsewhere")]
    [InlineData("marked destroyed by the board")]
    public void A_piece_that_left_the_board_is_gone_for_the_snapshot_that_read_it(string fate)
    {
        using var f = new SnapshotFixture();
        var tester = f.Host.CreateObject(AIMatching.ObjectName).AddComponent<AIMatching>();
        f.Middle("1121");
        f.Take(tester.snapshot);
        var record = tester.snapshot.middleItem[0, 3]!;
        var piece = record.itemObject!;
        Assert.True(record.HasItem);
        switch (fate)
        {
            case "destroyed": piece.Destroy(); break;
            case "taken out of the scene": piece.Detach(); break;
            // Only the flag changes here and the object stays where it is, so HasItem cannot go by
            // the object alone.
            case "marked destroyed by the board": record.item!.isDestroyed = true; break;
            // The piece is in a scene again, but under another parent, so being in a scene does
            // not make it present for the old record. If it still counted, its offset of (5, 5)
            // would make the board look unsettled.
            default:
                piece.Detach();
                piece.SetParent(f.Host.CreateObject("next level"));
                piece.LocalPosition = new Vector3(5, 5, 0);
                break;
        }
        Assert.False(record.HasItem);
        Assert.False(record.IsSwappable());
        Assert.True(tester.IsBoardSettled());
    }

    // what a node's place was worked out to be holds for that node where it stood: one moved, or another
    // node in its place among the layer's children, is read where it stands now
    [Theory]
    [InlineData(4, "moved")]
    [InlineData(4, "the one before it gone")]
    [InlineData(7, "moved")]
    [InlineData(7, "the one before it gone")]
    public void A_snapshot_taken_again_reads_each_node_where_it_stands_now(int layer, string change)
    {
        using var f = new SnapshotFixture();
        var first = f.Put(layer, 0, 0, T.Locker);
        var second = f.Put(layer, 1, 2, T.Match3);
        // Fetched before the first Take, so At sees later results only as long as Take refills
        // this array and does not replace it.
        var grid = layer == 4 ? (Array)f.Snapshot.middleItem : f.Snapshot.topItem;
        (int, int)? At(Match3.Board.EliminateItem item)
        {
            // Middle and top grids hold different record types, so both patterns are tried on each
            // cell. The first hit in row order is returned, and null means that no cell holds the
            // item.
            for (int r = 0; r < grid.GetLength(0); r++)
                for (int c = 0; c < grid.GetLength(1); c++)
                    if (grid.GetValue(r, c) is AIMatchingCell { item: var a } && a == item || grid.GetValue(r, c) is AIMatchingLayerCell { item: var b } && b == item)
                        return (r, c);
            return null;
        }
        f.Take();
        Assert.Equal((1, 2), At(second));
        // Three pitches along x and two along y make row 2, column 3. In the other case the first
        // node goes, the second takes its place among the children, and it must still read (1, 2)
        // and not the (0, 0) known for that place.
        if (change == "moved") second.GameObject.Parent!.LocalPosition = new Vector3(3 * 0.76f, 2 * 0.76f, 0);
        else first.GameObject.Parent!.DestroyImmediate();
        f.Take();
        Assert.Equal(change == "moved" ? (2, 3) : (1, 2), At(second));
        // The row and column stored in the record must agree with the indices it is found under; a
        // record used again could otherwise keep its old ones.
        var record = grid.GetValue(At(second)!.Value.Item1, At(second)!.Value.Item2)!;
        Assert.Equal(At(second), record is AIMatchingCell m ? (m.row, m.column) : (((AIMatchingLayerCell)record).row, ((AIMatchingLayerCell)record).column));
        Assert.Equal(change == "moved" ? (0, 0) : null, At(first));
    }

    [Fact]
    public void A_snapshot_taken_again_reads_every_cell_afresh()
    {
        using var f = new SnapshotFixture();
        var wafer = f.Put(4, 0, 0, T.WaferBiscuitsListener, life: 3);
        var cover = f.Put(7, 0, 0, T.Locker);
        f.Put(3, 0, 0, T.Jam);
        f.Take();
        var before = f.Cell(0, 0);
        // An item without a colour has index -1.
        Assert.Equal((140, -1, false), (before.priority, before.colorIndex, before.IsSwappable()));

        // Both items must be gone before the next Take, hence DestroyImmediate. The Jam stays, to
        // show that an unchanged layer is read again too.
        wafer.GameObject.DestroyImmediate();
        cover.GameObject.DestroyImmediate();
        f.Put(4, 0, 0, T.Match2);
        f.Take();
        var after = f.Cell(0, 0);
        // MATCH is given to a lone plain piece, so it does not mean that a run exists. Priority,
        // colour and swappability must all come from the new piece, with nothing left over from
        // the wafer or its cover.
        Assert.Equal((T.Match2, AIMatchingCellKind.NORMAL, AIMatchingCellState.MATCH), (after.itemType, after.kind, after.state));
        Assert.Equal((0, 1, true), (after.priority, after.colorIndex, after.IsSwappable()));
        Assert.Null(f.Snapshot.topItem[0, 0]);
        Assert.Equal(T.Jam, f.Snapshot.bottomItem[0, 0]!.itemType);
    }

    [Fact]
    public void Blast_areas_stay_inside_the_grid()
    {
        using var f = new SnapshotFixture();
        // From the corner, an area that reaches to both sides would run into negative rows and
        // columns, which have to be dropped.
        f.Put(4, 0, 0, T.Bomb);
        f.Take();
        var cell = f.Cell(0, 0);
        Assert.Equal(9, cell.GetBlastArea(AIMatchingBoosterKind.HORIZONTAL).Count);
        Assert.Equal(16, cell.GetBlastArea(AIMatchingBoosterKind.VERTICAL).Count);
        // Nine fits a reach of two cells each way, cut down to rows 0 to 2 and columns 0 to 2.
        Assert.Equal(9, cell.GetBlastArea(AIMatchingBoosterKind.BOMB).Count);
        Assert.Equal(3, cell.GetBlastArea(AIMatchingBoosterKind.MISSILE).Count);
        // The kind comes from the argument and not from the bomb in the cell. COLOR gives an empty
        // area, not null.
        Assert.Empty(cell.GetBlastArea(AIMatchingBoosterKind.COLOR));
    }
}
