/*
 * Builds a small board with one lightning battery and checks its life from collecting pieces,
 * through spending charges by wave, to the final strike that removes it. Battery supplies the
 * board, the controller, its four listeners and the bound mechanism to these tests and to the fire
 * tests. Later tests skip the charges and call LightningTargets directly: Scan lists the targets,
 * Groups chains them into clusters and Entry picks where a cluster is entered. The last one draws
 * a single LightningNode without a board.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The battery's collection, charges and lightning tree.</summary>
public class ObstacleChargeLightningTests
{
    /// <summary>
    /// With collect at 0 the battery takes hits at once; with more, that many pieces must first be
    /// collected and land. The caller owns the returned board and disposes it.
    /// </summary>
    internal static (ModelBoard board, EliminateItem controller, EliminateItem[] listeners, EliminateChargeLightning battery) Battery(int collect)
    {
        var board = new ModelBoard(new SeededRandom(3)).BuildRect(5, 5);
        // Fills all but the 2 x 2 corner kept for the listeners. The type is 2 + (h + w) % 3, so
        // side by side pieces always differ: (4, 3) gets 2 + 1 = 3 and (4, 4) gets 2 + 2 = 4.
        for (int h = 0; h < 5; h++)
            for (int w = 0; w < 5; w++)
                if (h >= 2 || w >= 2) board.Place(h, w, (EliminateItemType)(2 + (h + w) % 3));
        var listeners = new[] { (0, 0), (0, 1), (1, 0), (1, 1) }.Select(c => board.Place(c.Item1, c.Item2, EliminateItemType.ChargeLightningListener)).ToArray();
        var controller = board.NewPiece(EliminateItemType.ChargeLightning);
        controller.InitInCell(board.Cell(0, 0));
        controller.SetListeners(listeners, EliminateItemType.ChargeLightning);
        // The link is needed both ways: the controller knows its listeners, and each listener
        // passes its hits on to the controller.
        foreach (var l in listeners) l.controller = controller;
        var battery = (EliminateChargeLightning)EliminateChargeLightning.BindTo(controller, collect, 1)!;
        return (board, controller, listeners, battery);
    }

    static void Settle(ModelBoard board, EliminateChargeLightning battery)
    {
        // Stops at 240 frames, so a flight that never lands fails the asserts that follow instead
        // of hanging the run.
        for (int i = 0; i < 240 && battery.collectFlights > 0; i++) board.Host.StepFrame();
    }

    [Fact]
    public void Pieces_fly_in_before_it_charges_the_shown_count_never_drops_below_what_is_due_and_a_wave_uses_one_charge()
    {
        var (board, ctl, listeners, battery) = Battery(2);
        using var _ = board;
        Assert.False(listeners[0].Hit(false, 1, EliminateItemType.Bomb));
        battery.CollectItem(board.Cell(4, 4).GetMiddleItem()!);
        battery.CollectItem(board.Cell(4, 3).GetMiddleItem()!);
        // The amount due drops as soon as a piece is collected, while the shown count waits for
        // its light to land; a battery with nothing due but lights in flight is not yet charged.
        Assert.Equal(0, battery.collectCountLeft);
        Assert.Equal(2, battery.collectCountShown);
        Assert.False(battery.IsCharged());
        Assert.False(listeners[0].Hit(false, 2, EliminateItemType.Bomb));   // lights still in flight
        // A light in flight counts as a change, which keeps the board from being taken as idle.
        Assert.True(battery.ConsumeChangedFlag());
        Settle(board, battery);
        Assert.Equal(0, battery.collectCountShown);
        Assert.True(battery.IsCharged());
        int charges = battery.chargeIndex;
        Assert.Equal(charges, ctl.GetRemainingLives());
        // Four listeners hit by the same wave 3 cost one charge together; wave 4 then costs the
        // second.
        foreach (var l in listeners) l.Hit(false, 3, EliminateItemType.Bomb);
        Assert.Equal(charges - 1, battery.chargeIndex);
        listeners[0].Hit(false, 4, EliminateItemType.Bomb);
        Assert.Equal(charges - 2, battery.chargeIndex);
    }

    [Fact]
    public void The_last_charge_fires_holds_the_board_and_then_counts_and_removes_the_battery()
    {
        var (board, ctl, listeners, battery) = Battery(0);
        using var _ = board;
        board.Manager.openTargets.Add(EliminateItemType.Match3);
        // Nothing is to be collected here, so each hit counts at once. The wave id rises with
        // every pass because a repeated id would spend no further charge.
        for (int wave = 1; battery.chargeIndex > 0; wave++) listeners[wave % 4].Hit(false, wave, EliminateItemType.Bomb);
        Assert.False(battery.IsCharged());
        int frames = 0;
        while (!ctl.isDestroyed && frames < 600)
        {
            board.Host.StepFrame();
            frames++;
            // Every frame between the last charge and the removal must report a change, or the
            // board could go on before the lightning has struck.
            if (!ctl.isDestroyed) Assert.True(battery.ConsumeChangedFlag(), $"idle at frame {frames}");
        }
        Assert.True(ctl.isDestroyed);
        Assert.Contains((EliminateItemType.ChargeLightning, -1), board.Manager.counted);
        Assert.Contains("ef_ch_light_bo", board.Manager.particles);
    }

    [Fact]
    public void A_battery_without_a_charge_look_to_spare_is_refused()
    {
        var (board, ctl, _, battery) = Battery(0);
        using var _ = board;
        // Leaves one charge look, then runs Init again on the bound battery with nothing to
        // collect and one charge. One look for one charge leaves none to spare, so Init refuses.
        battery.chargeLifeGOs = new GameObject?[] { battery.chargeLifeGOs[0] };
        // Capturing has to start before Init, which is where the refusal is logged.
        using var log = Log.Capture();
        battery.Init(board.Manager, ctl, 0, 1);
        Assert.True(battery.refused);
        Assert.False(battery.IsCharged());
        Assert.True(log.Contains("charge look"));
    }

    [Fact]
    public void Targets_chain_over_eight_connected_cells_in_the_fixed_order_and_each_cluster_is_entered_nearest_the_start()
    {
        var (board, ctl, _, _) = Battery(0);
        using var _ = board;
        board.Manager.openTargets.Add(EliminateItemType.Match1);
        // The first three cells touch by side or corner, while (4, 0) is three columns from the
        // nearest of them and so forms its own cluster. The old piece is taken out before the new
        // one goes in.
        foreach (var (h, w) in new[] { (2, 2), (2, 3), (3, 3), (4, 0) })
        {
            var old = board.Cell(h, w).GetMiddleItem()!;
            board.Cell(h, w).RemoveItem(old, false);
            board.Place(h, w, EliminateItemType.Match1);
        }
        var nodes = LightningTargets.Scan(board.Cells, ctl, board.Manager, new HashSet<EliminateItemType>());
        // Scan goes row by row from the lowest h, and by rising w within a row.
        Assert.Equal(new[] { (2, 2), (2, 3), (3, 3), (4, 0) }, nodes.Select(n => (n.mainCell!.hIndex, n.mainCell.wIndex)));
        var groups = LightningTargets.Groups(nodes);
        Assert.Equal(2, groups.Count);
        // from (2,2) the up-right neighbour comes before the right one
        Assert.Equal(new[] { (2, 2), (3, 3), (2, 3) }, groups[0].Select(n => (n.mainCell!.hIndex, n.mainCell.wIndex)));
        // Links hold both touching neighbours of (2, 2), not just the one the chain goes to next.
        Assert.Equal(2, groups[0][0].links.Count);
        // The start (3, 4) lies one cell from (3, 3), but a diagonal from (2, 3) and farther from
        // (2, 2), so the entry is not the cell that leads the group.
        var entry = LightningTargets.Entry(groups[0], board.Cell(3, 4).GameObject.WorldPosition);
        Assert.Equal((3, 3), (entry.mainCell!.hIndex, entry.mainCell.wIndex));
    }

    [Fact]
    public void A_train_is_one_target_and_its_track_makes_no_more()
    {
        var (board, ctl, _, _) = Battery(0);
        using var _ = board;
        // ToArray runs the placing once; a lazy query would remove and place again each time track
        // is read below.
        var track = new[] { (2, 2), (2, 3), (2, 4) }.Select(c =>
        {
            var cell = board.Cell(c.Item1, c.Item2);
            cell.RemoveItem(cell.GetMiddleItem()!, false);
            return (cell, listener: board.Place(c.Item1, c.Item2, EliminateItemType.TrainPathListener));
        }).ToArray();
        var train = board.NewPiece(EliminateItemType.Train);
        board.Cell(3, 2).RemoveItem(board.Cell(3, 2).GetMiddleItem()!, false);
        board.Cell(3, 2).PlaceItem(train, initForCell: true, resetTransform: true, refreshState: true);
        train.pathGrids = track.Select(t => (GridCell?)t.cell).ToArray();
        // Through this link a listener on the track leads the scan to the train, which is why a
        // node at (2, 2) carries the train as its item.
        foreach (var (_, l) in track) l.controller = train;
        var nodes = LightningTargets.Scan(board.Cells, ctl, board.Manager, new HashSet<EliminateItemType>());
        // found at the track's first cell and at the train's own, the rest of the track passed over
        Assert.Equal(new[] { (2, 2), (3, 2) }, nodes.Where(n => n.item == train).Select(n => (n.mainCell!.hIndex, n.mainCell.wIndex)));
        Assert.DoesNotContain(nodes, n => n.mainCell == board.Cell(2, 3) || n.mainCell == board.Cell(2, 4));
    }

    [Fact]
    public void A_candy_stripe_is_struck_at_the_head_it_eats_next_and_not_once_it_has_none()
    {
        var (board, ctl, _, _) = Battery(0);
        using var _ = board;
        // A stripe of three cells going up, with its own piece at (2, 4) and listeners at (3, 4)
        // and (4, 4).
        var cells = new[] { (2, 4), (3, 4), (4, 4) }.Select(c => board.Cell(c.Item1, c.Item2)).ToArray();
        foreach (var c in cells) c.RemoveItem(c.GetMiddleItem()!, false);
        var stripe = board.NewPiece(EliminateItemType.CandyStripeHardUp);
        cells[0].PlaceItem(stripe, initForCell: true, resetTransform: true, refreshState: true);
        var heads = new EliminateItem?[] { stripe, board.Place(3, 4, EliminateItemType.CandyStripeHardListener), board.Place(4, 4, EliminateItemType.CandyStripeHardListener) };
        foreach (var h in heads.Skip(1)) h!.controller = stripe;
        stripe.stripeHeads = heads;
        // Serves as the index of the head eaten next, not as a length: 2 picks heads[2] at (4, 4),
        // and -1 below means no head is left.
        stripe.stripeHeadCount = 2;
        stripe.GetHeadCells();
        var node = Assert.Single(LightningTargets.Scan(board.Cells, ctl, board.Manager, new HashSet<EliminateItemType>()), n => n.item == stripe);
        Assert.Same(cells[2], node.mainCell);                         // the far head goes first
        Assert.Equal(cells[2].GameObject.WorldPosition, node.position);
        // The strike is aimed at the far head, yet the node's cell list holds the stripe's own
        // cell.
        Assert.Same(cells[0], Assert.Single(node.cells));
        stripe.stripeHeadCount = -1;                                  // eaten up
        Assert.DoesNotContain(LightningTargets.Scan(board.Cells, ctl, board.Manager, new HashSet<EliminateItemType>()), n => n.item == stripe);
    }

    [Fact]
    public void A_link_is_drawn_as_segments_turned_to_its_target_that_grow_and_stream_their_texture()
    {
        var host = new GameHost(new SeededRandom(2));
        var parent = host.CreateObject("fx");
        var node = new LightningNode { from = new System.Numerics.Vector3(1, 1, 0), position = new System.Numerics.Vector3(0, 1, 0) };
        Assert.Equal(90f, node.Angle, 3);                                  // to the left: a quarter turn counter-clockwise from up
        node.Draw(host, parent, host.Random);
        // Draw makes one segment for each bolt look, all belonging to the same link.
        Assert.Equal(EliminateChargeLightning.BoltLooks.Length, node.segments.Count);
        var line = node.Lines[0];
        Assert.Equal(90f, line.GameObject.LocalRotation, 3);
        node.Grow(0.5f);
        // Points are local to the turned line, so growth runs along its own up axis: half of a
        // link of length 1 is (0, 0.5, 0).
        Assert.Equal(new System.Numerics.Vector3(0, 0.5f, 0), line.GetPosition(1));
        // The texture scale follows the drawn length, one repeat per 15 units, so the pattern is
        // not stretched as the bolt grows.
        Assert.Equal(0.5f / 15f, line.SharedMaterial!.GetTextureScale("_MainTex").X, 5);
        var end = line.WorldPoints().Last();
        Assert.Equal(0.5f, end.X, 3);                                      // half way from (1, 1) towards (0, 1)
        // Read first because only the shift matters: Stream adds to the offset rather than setting
        // it.
        float before = line.SharedMaterial.GetTextureOffset("_MainTex").X;
        node.Stream(0.25f);
        Assert.Equal(before + 0.25f, line.SharedMaterial.GetTextureOffset("_MainTex").X, 5);
    }
}
