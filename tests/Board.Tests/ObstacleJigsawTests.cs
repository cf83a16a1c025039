/*
 * Checks the jigsaw mechanism on a small model board, from slot numbering to the count a finished
 * region reports. The Jigsaw helper attaches the component, registers the regions and finishes
 * setup; the tests then send pieces from a box item. Sending claims a slot at once, while the
 * region's completion is counted later, as frames are stepped.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Jigsaw regions: slot order, the fill order of regions and completion.</summary>
public class ObstacleJigsawTests
{
    /// <summary>
    /// The top row is the highest one, and a region extends downwards from it: top 1 with height 2
    /// covers rows 1 and 0. The caller takes over the board and disposes it.
    /// </summary>
    internal static (ModelBoard board, EliminateJigsaw jigsaw) Jigsaw(params (int top, int left, int width, int height, int order)[] regions)
    {
        var board = new ModelBoard(new SeededRandom(3)).BuildRect(6, 6);
        var jigsaw = board.Page.Root.AddComponent<EliminateJigsaw>();
        jigsaw.Init(board.Manager, board.Cells);
        foreach (var (top, left, width, height, order) in regions)
            jigsaw.AddRegion(new EliminateItemData
            {
                itemType = EliminateItemType.Jigsaw, gridH = top, gridW = left,
                collectData = new EliminateCollectData { collectType = EliminateItemType.Jigsaw, count = order, width = width, height = height },
            });
        jigsaw.FinishSetup();
        return (board, jigsaw);
    }

    [Fact]
    public void Slots_run_corners_top_and_bottom_edges_left_and_right_edges_then_the_inside()
    {
        var order = EliminateJigsaw.SlotOrder(top: 5, left: 1, width: 3, height: 4).Select(s => (s.h, s.w)).ToArray();
        Assert.Equal(new[]
        {
            (5, 1), (5, 3), (2, 1), (2, 3),
            (5, 2), (2, 2),
            (4, 1), (3, 1), (4, 3), (3, 3),
            (4, 2), (3, 2),
        }, order);
        Assert.Equal(4, EliminateJigsaw.SlotOrder(1, 0, 2, 2).Count);
    }

    [Fact]
    public void Pieces_fill_the_higher_ordered_region_first_and_none_fly_once_every_slot_is_taken()
    {
        // The regions go in with order 1 before order 3, so finding order 3 at index 0 shows that
        // setup sorts them, highest first.
        var (board, jigsaw) = Jigsaw((1, 0, 2, 2, 1), (5, 0, 2, 2, 3));
        using var _ = board;
        Assert.Equal(3, jigsaw.regions[0].orderValue);
        Assert.Equal(8, jigsaw.RemainingPieces());
        var box = board.Place(3, 4, EliminateItemType.JigsawBox);
        for (int i = 0; i < 4; i++) jigsaw.SendPiece(box);
        Assert.Equal(0, jigsaw.regions[0].emptyCount);
        Assert.Equal(4, jigsaw.regions[1].emptyCount);
        // Four of these five fill the second region; the fifth finds no free slot and must leave
        // the remainder at 0. No frame has run, so the Lock states come from sending alone.
        for (int i = 0; i < 5; i++) jigsaw.SendPiece(box);
        Assert.Equal(0, jigsaw.RemainingPieces());
        Assert.All(jigsaw.regions.SelectMany(r => r.slotStates), s => Assert.Equal(JigsawSlotState.Lock, s));
    }

    [Fact]
    public void A_full_region_counts_one_jigsaw_once_its_last_piece_lands_and_clears_its_markers()
    {
        var (board, jigsaw) = Jigsaw((1, 0, 2, 2, 0));
        using var _ = board;
        // Copied up front so the markers can still be examined after the region completes.
        var markers = jigsaw.regions[0].listenerItems.ToList();
        Assert.Equal(4, markers.Count);
        var box = board.Place(3, 4, EliminateItemType.JigsawBox);
        for (int i = 0; i < 4; i++) jigsaw.SendPiece(box);
        int frames = 0;
        while (!board.Manager.counted.Contains((EliminateItemType.Jigsaw, -1)) && frames < 900)
        {
            board.Host.StepFrame();
            frames++;
            // While a piece is on its way each frame must raise the changed flag. The count is
            // looked up again because the frame that adds it is exempt.
            if (!board.Manager.counted.Contains((EliminateItemType.Jigsaw, -1))) Assert.True(jigsaw.ConsumeChangedFlag(), $"idle at {frames}");
        }
        Assert.Single(board.Manager.counted, c => c.type == EliminateItemType.Jigsaw);
        // An empty count of 0 means each slot is claimed; -1 marks a region already completed.
        Assert.Equal(-1, jigsaw.regions[0].emptyCount);
        Assert.All(markers, m => Assert.True(m.isDestroyed));
        Assert.Equal(0, jigsaw.RemainingPieces());
    }
}
