using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Which cells the battery's lightning picks, how they chain and where each chain is entered.</summary>
public class ChargeLightningTargetPickTests
{
    const EliminateItemType Magnet = EliminateItemType.Magnet, MagnetListener = EliminateItemType.MagnetListener;

    /// <summary>A board of plain pieces that are no goal, leaving the listed cells empty for the test to fill.</summary>
    static (ModelBoard board, EliminateItem battery) Board(int rows, int columns, params (int h, int w)[] free)
    {
        var board = new ModelBoard(new SeededRandom(3)).BuildRect(rows, columns);
        for (int h = 0; h < rows; h++)
            for (int w = 0; w < columns; w++)
                if (!free.Contains((h, w))) board.Place(h, w, (EliminateItemType)(2 + (h + w) % 3));
        // the firing battery stands off the board: it is never a target of its own
        return (board, board.NewPiece(EliminateItemType.ChargeLightning));
    }

    static EliminateItem MagnetAlong(ModelBoard board, params (int h, int w)[] path)
    {
        var listeners = path.Select(p => board.Place(p.h, p.w, MagnetListener)).ToArray();
        var controller = board.NewPiece(Magnet);
        controller.InitInCell(board.Cell(path[0].h, path[0].w));
        controller.SetListenerItems(listeners);
        foreach (var l in listeners) l.controller = controller;
        EliminateMagnet.BindTo(controller);
        return controller;
    }

    static (int, int)[] Cells(IEnumerable<LightningNode> nodes) => nodes.Select(n => (n.mainCell!.hIndex, n.mainCell.wIndex)).ToArray();

    [Fact]
    public void A_magnet_reached_first_through_a_middle_cell_still_gives_a_node_on_each_head()
    {
        // a U: heads at (3,1) and (3,3), its lowest cells (row 2) are scanned first and are no heads
        var path = new[] { (3, 1), (2, 1), (2, 2), (2, 3), (3, 3) };
        var (board, battery) = Board(5, 5, path);
        using var _ = board;
        var magnet = MagnetAlong(board, path);
        var nodes = LightningTargets.Scan(board.Cells, battery, board.Manager, new HashSet<EliminateItemType>());
        Assert.Equal(new[] { (3, 1), (3, 3) }, Cells(nodes));
        Assert.All(nodes, n => Assert.Same(magnet, n.item));
        Assert.All(nodes, n => Assert.Equal(n.mainCell!.GameObject.WorldPosition, n.position));
    }

    [Fact]
    public void A_chain_is_entered_at_the_member_whose_item_is_nearest_the_start()
    {
        // magnet along row 2 from column 1 to 5; its item stands at its start head; a goal piece touches the end head
        var path = Enumerable.Range(1, 5).Select(w => (2, w)).ToArray();
        var (board, battery) = Board(5, 7, path.Append((3, 6)).ToArray());
        using var _ = board;
        board.Manager.openTargets.Add(EliminateItemType.Match1);
        MagnetAlong(board, path);
        board.Place(3, 6, EliminateItemType.Match1);
        var groups = LightningTargets.Groups(LightningTargets.Scan(board.Cells, battery, board.Manager, new HashSet<EliminateItemType>()));
        var chain = groups.Single(g => g.Count == 2);
        Assert.Equal(new[] { (2, 5), (3, 6) }, Cells(chain));
        // nearer the end head's cell than the piece, but the end head's item is the magnet, far away
        var from = board.Cell(2, 5).GameObject.WorldPosition + new Vector3(0.3f, 0.1f, 0);
        Assert.Equal((3, 6), Cells(new[] { LightningTargets.Entry(chain, from) })[0]);
    }

    public static TheoryData<string, EliminateItemType[], EliminateItemType, EliminateItemType?, bool> Cases => new()
    {
        // open goals, middle piece, item below it, does the cell give a node
        { "a plain piece that is no goal", Array.Empty<EliminateItemType>(), EliminateItemType.Match2, null, false },
        { "a plain piece that is a goal", new[] { EliminateItemType.Match2 }, EliminateItemType.Match2, null, true },
        { "a booster while boosters are a goal", new[] { EliminateItemType.Prop }, EliminateItemType.Bomb, null, true },
        { "a booster that is no goal", new[] { EliminateItemType.Match2 }, EliminateItemType.Bomb, null, false },
        { "a plain piece over under-ice", Array.Empty<EliminateItemType>(), EliminateItemType.Match2, EliminateItemType.UnderIce, true },
        { "a plain piece over grass", Array.Empty<EliminateItemType>(), EliminateItemType.Match2, EliminateItemType.Grass, false },
        { "a goal piece over grass", new[] { EliminateItemType.Match2 }, EliminateItemType.Match2, EliminateItemType.Grass, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_cell_is_decided_by_its_first_item_from_the_top_that_is_not_a_plain_piece_left_alone(
        string what, EliminateItemType[] goals, EliminateItemType middle, EliminateItemType? below, bool node)
    {
        var (board, battery) = Board(3, 3, (1, 1));
        using var _ = board;
        foreach (var g in goals) board.Manager.openTargets.Add(g);
        var piece = board.Place(1, 1, middle);
        if (below is { } b) board.Place(1, 1, b);
        var nodes = LightningTargets.Scan(board.Cells, battery, board.Manager, new HashSet<EliminateItemType>());
        var here = nodes.Where(n => n.mainCell == board.Cell(1, 1)).ToList();
        Assert.True(node == (here.Count == 1), what);
        // an obstacle under a plain piece is struck with the cell, the piece stands for it
        if (node) Assert.Same(piece, here[0].item);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void Another_battery_is_a_target_only_while_charged_and_covers_its_cells(int stillToCollect, bool target)
    {
        var cells = new[] { (2, 2), (2, 3), (3, 2), (3, 3) };
        var (board, battery) = Board(5, 5, cells);
        using var _ = board;
        var listeners = cells.Select(c => board.Place(c.Item1, c.Item2, EliminateItemType.ChargeLightningListener)).ToArray();
        var other = board.NewPiece(EliminateItemType.ChargeLightning);
        other.InitInCell(board.Cell(2, 2));
        other.SetListeners(listeners, EliminateItemType.ChargeLightning);
        foreach (var l in listeners) l.controller = other;
        EliminateChargeLightning.BindTo(other, stillToCollect, 1);
        var nodes = LightningTargets.Scan(board.Cells, battery, board.Manager, new HashSet<EliminateItemType>());
        Assert.Equal(target ? 1 : 0, nodes.Count);
        if (target) Assert.Equal(cells.OrderBy(c => c), nodes[0].cells.Select(c => (c.hIndex, c.wIndex)).OrderBy(c => c));
        // the firing battery itself is never a target
        Assert.Empty(LightningTargets.Scan(board.Cells, other, board.Manager, new HashSet<EliminateItemType>()));
    }

    [Theory]
    [InlineData(2, 100, 1, 900, -1)]    // the heavier battery first
    [InlineData(1, 100, 1, 205, 1)]     // equal weights: the larger column + row x 100 first
    [InlineData(1, 305, 1, 205, -1)]
    public void Batteries_are_ordered_by_weight_then_by_their_cell(int weightA, int idA, int weightB, int idB, int order)
    {
        Assert.Equal(order, Math.Sign(ChargeLightningBank.Compare(weightA, idA, weightB, idB)));
    }

    [Fact]
    public void A_train_stands_for_its_track_which_gives_no_node_of_its_own()
    {
        var track = new[] { (1, 1), (1, 2), (1, 3) };
        var (board, battery) = Board(3, 5, track.Prepend((1, 0)).ToArray());
        using var _ = board;
        var train = board.Place(1, 0, EliminateItemType.Train);
        var rails = track.Select(c => board.Place(c.Item1, c.Item2, EliminateItemType.TrainPathListener)).ToArray();
        foreach (var r in rails) r.controller = train;
        train.pathGrids = track.Select(c => (GridCell?)board.Cell(c.Item1, c.Item2)).ToArray();
        var nodes = LightningTargets.Scan(board.Cells, battery, board.Manager, new HashSet<EliminateItemType>());
        Assert.Equal(new[] { (1, 0) }, Cells(nodes));
        Assert.Same(train, nodes[0].item);
    }

    [Fact]
    public void A_piece_that_a_collector_of_the_page_wants_is_a_target()
    {
        var (board, battery) = Board(3, 3, (1, 1));
        using var _ = board;
        var piece = board.Place(1, 1, EliminateItemType.Match5);
        Assert.Empty(LightningTargets.Scan(board.Cells, battery, board.Manager, new HashSet<EliminateItemType>()));
        // a collector is no cell item: it is known to the page only
        var collector = board.NewPiece(EliminateItemType.Collector);
        collector.collectType = EliminateItemType.Match5;
        board.Page.CollectingItems.Add(collector);
        var collect = new HashSet<EliminateItemType>();
        var nodes = LightningTargets.Scan(board.Cells, battery, board.Manager, collect);
        Assert.Contains(EliminateItemType.Match5, collect);
        Assert.Same(piece, Assert.Single(nodes).item);
    }

    [Theory]
    [InlineData(45)]
    [InlineData(48)]
    public void A_shipped_battery_level_gives_its_lightning_pieces_the_player_needs_to_strike(int level)
    {
        using var l = new ControlLevel(level);
        Assert.Equal(EliminateStartResult.OK, l.Result);
        var battery = l.Manager.pages![0].FindPart<ChargeLightningBank>()!.batteries.Single().controller;
        var nodes = LightningTargets.Scan(l.Cells, battery, l.Manager, new HashSet<EliminateItemType>());
        // the colour the level asks for, not only the battery's own charge pieces
        Assert.Contains(nodes, n => n.item is { } it && EliminateConstant.IsMatchItemType(it.GetItemType()) && l.Manager.IsTargetType(it.GetItemType()));
    }
}
