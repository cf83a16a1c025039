/*
 * Sets up jigsaw regions on a 6 x 6 board and follows a piece from its box to its slot. SendPiece
 * claims a slot at once and the piece lands frames later, so the tests look at claims without
 * stepping and at landings by stepping until they happen. A region is counted when its last piece
 * is in. Other tests cover the shared picture, which is drawn once into a texture that all pieces
 * show, and again when the window changes size.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Jigsaw regions: slot order, the fill order of regions and completion.</summary>
public class ObstacleJigsawTests
{
    internal static (ModelBoard board, EliminateJigsaw jigsaw) Jigsaw(params (int top, int left, int width, int height, int order)[] regions) =>
        Jigsaw(false, regions);

    /// <summary>
    /// The order of calls matters: Init first, then the camera and decal if a picture is wanted,
    /// then the regions, and FinishSetup last. Without the picture no decal is set, which is enough
    /// for tests of slots and flights.
    /// </summary>
    static (ModelBoard board, EliminateJigsaw jigsaw) Jigsaw(bool picture, params (int top, int left, int width, int height, int order)[] regions)
    {
        var board = new ModelBoard(new SeededRandom(3)).BuildRect(6, 6);
        var jigsaw = board.Page.Root.AddComponent<EliminateJigsaw>();
        jigsaw.Init(board.Manager, board.Cells);
        if (picture)
        {
            board.Manager.maskCamera = board.Host.CreateObject("mask").AddComponent<WorldCamera>();
            jigsaw.decal = EliminateJigsaw.BuildDecal(board.Host, jigsaw.GameObject);
        }
        // The top is the highest row and the region extends down from it: top 1 with height 2
        // covers rows 1 and 0. The region's order travels in the count field.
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
        // Covers rows 5 down to 2 and columns 1 to 3. The 12 slots are 4 corners, 2 on the top and
        // bottom edges, 4 on the sides from the top down, and 2 inside.
        var order = EliminateJigsaw.SlotOrder(top: 5, left: 1, width: 3, height: 4).Select(s => (s.h, s.w)).ToArray();
        Assert.Equal(new[]
        {
            (5, 1), (5, 3), (2, 1), (2, 3),
            (5, 2), (2, 2),
            (4, 1), (3, 1), (4, 3), (3, 3),
            (4, 2), (3, 2),
        }, order);
        // A 2 x 2 region is all corners, so no slot may be listed twice as an edge.
        Assert.Equal(4, EliminateJigsaw.SlotOrder(1, 0, 2, 2).Count);
    }

    [Fact]
    public void Pieces_fill_the_higher_ordered_region_first_and_none_fly_once_every_slot_is_taken()
    {
        var (board, jigsaw) = Jigsaw((1, 0, 2, 2, 1), (5, 0, 2, 2, 3));
        using var _ = board;
        // The region with order 3 was added second but comes first, so regions are indexed by fill
        // order and not by adding order.
        Assert.Equal(3, jigsaw.regions[0].orderValue);
        Assert.Equal(8, jigsaw.RemainingPieces());
        var box = board.Place(3, 4, EliminateItemType.JigsawBox);
        for (int i = 0; i < 4; i++) jigsaw.SendPiece(box);
        // No frame has been stepped: slots are claimed on sending, so four quick sends cannot aim
        // at the same slot.
        Assert.Equal(0, jigsaw.regions[0].emptyCount);
        Assert.Equal(4, jigsaw.regions[1].emptyCount);
        // Five sends for the four slots left; the fifth finds none and changes nothing.
        for (int i = 0; i < 5; i++) jigsaw.SendPiece(box);
        Assert.Equal(0, jigsaw.RemainingPieces());
        // Lock is a claimed slot whose piece has not landed; it turns to Fill on landing.
        Assert.All(jigsaw.regions.SelectMany(r => r.slotStates), s => Assert.Equal(JigsawSlotState.Lock, s));
    }

    [Fact]
    public void A_full_region_counts_one_jigsaw_once_its_last_piece_lands_and_clears_its_markers()
    {
        var (board, jigsaw) = Jigsaw((1, 0, 2, 2, 0));
        using var _ = board;
        // Copied so that the markers can still be checked after the region has cleared them.
        var markers = jigsaw.regions[0].listenerItems.ToList();
        Assert.Equal(4, markers.Count);
        var box = board.Place(3, 4, EliminateItemType.JigsawBox);
        for (int i = 0; i < 4; i++) jigsaw.SendPiece(box);
        int frames = 0;
        while (!board.Manager.counted.Contains((EliminateItemType.Jigsaw, -1)) && frames < 900)
        {
            board.Host.StepFrame();
            frames++;
            // The jigsaw must report a change on every frame until it is counted, or the board
            // could settle with pieces in the air.
            if (!board.Manager.counted.Contains((EliminateItemType.Jigsaw, -1))) Assert.True(jigsaw.ConsumeChangedFlag(), $"idle at {frames}");
        }
        Assert.Single(board.Manager.counted, c => c.type == EliminateItemType.Jigsaw);
        // A finished region is marked with -1, which must not be added up as a slot: the remaining
        // total stays 0.
        Assert.Equal(-1, jigsaw.regions[0].emptyCount);
        Assert.All(markers, m => Assert.True(m.isDestroyed));
        Assert.Equal(0, jigsaw.RemainingPieces());
    }

    [Fact]
    public void The_picture_is_drawn_once_for_the_first_region_and_every_piece_shows_it()
    {
        var (board, jigsaw) = Jigsaw(true, (1, 0, 2, 2, 0), (5, 0, 3, 3, 0));
        using var _ = board;
        board.Host.StepFrames(3);                                      // drawn once the page has its place
        var texture = jigsaw.decalTexture!;
        Assert.Equal(1, texture.RenderCount);                          // one render for both regions
        Assert.Null(jigsaw.decal);                                     // used once, then gone
        Assert.Same(texture, jigsaw.pieceWithDecalMat.GetTexture("_CoverTex"));
        // Taken from the second region, to show that the one texture serves them all.
        var piece = jigsaw.regions[1].pieceRenderers[0]!;
        Assert.Equal("CoverTex", piece.SharedMaterial!.Shader);
        Assert.Same(texture, piece.SharedMaterial.GetTexture("_CoverTex"));
        jigsaw.GameObject.Destroy();
        // Destruction takes effect with the next frame, and the texture has to be released along
        // with the jigsaw that owns it.
        board.Host.StepFrame();
        Assert.True(texture.Released);
    }

    [Fact]
    public void A_resized_window_gets_the_picture_drawn_again_at_its_new_size_and_the_pieces_show_the_new_one()
    {
        var (board, jigsaw) = Jigsaw(true, (1, 0, 2, 2, 0));
        using var _ = board;
        board.Host.StepFrames(3);
        var old = jigsaw.decalTexture!;
        // The decal is already gone by now, yet the picture must be drawn again, into a new
        // texture of the new size.
        ScreenInfo.Of(board.Host).SetSize(1280, 1024);
        board.Host.StepFrame();
        var again = jigsaw.decalTexture!;
        Assert.NotSame(old, again);
        Assert.True(old.Released);
        Assert.Equal((1280, 1024), (again.Width, again.Height));
        Assert.Equal(1, again.RenderCount);
        Assert.Null(jigsaw.decal);
        // Pieces already built must be switched over too, since the old texture is released.
        Assert.Same(again, jigsaw.regions[0].pieceRenderers[3]!.SharedMaterial!.GetTexture("_CoverTex"));
        board.Host.StepFrames(3);                                      // same size: no new drawing
        Assert.Same(again, jigsaw.decalTexture);
        Assert.Equal(1, again.RenderCount);
    }

    [Fact]
    public void A_page_without_regions_never_draws_its_picture()
    {
        var (board, jigsaw) = Jigsaw(true);
        using var _ = board;
        // The same three frames are enough for the drawing when there is a region.
        board.Host.StepFrames(3);
        Assert.Null(jigsaw.decalTexture);
        Assert.Equal(0, jigsaw.RemainingPieces());
    }

    [Fact]
    public void A_piece_pops_for_a_second_then_flies_the_longer_the_farther()
    {
        var (board, jigsaw) = Jigsaw((1, 0, 2, 2, 0));
        using var _ = board;
        var box = board.Place(5, 5, EliminateItemType.JigsawBox);
        jigsaw.SendPiece(box);
        board.Host.StepFrames(60);                                     // still popping at the box
        Assert.DoesNotContain(JigsawSlotState.Fill, jigsaw.regions[0].slotStates);
        // Starts at 60 to include the frames already stepped. The lower bound of 180 leaves 60
        // frames beyond the two fixed seconds, which at 0.3 s per unit means a path of at least
        // 3.3 units.
        int frames = 60;
        while (!jigsaw.regions[0].slotStates.Contains(JigsawSlotState.Fill) && frames < 600) { board.Host.StepFrame(); frames++; }
        // 1 s of pop, then 1 s plus 0.3 s per unit of the curve's two legs
        Assert.InRange(frames, 120 + 60, 600 - 1);
    }

    [Fact]
    public void A_three_by_three_region_uses_each_of_the_nine_pieces_once_stored_hidden_with_shadow_and_light()
    {
        PageTemplates.EnsureRegistered();
        var (board, jigsaw) = Jigsaw((4, 1, 3, 3, 0));
        using var _ = board;
        var region = jigsaw.regions[0];
        var kinds = region.pieceRenderers.Select(r => r!.Sprite!).ToArray();
        // With 3 x 3 slots each place has its own shape, so no sprite may repeat. Renderers follow
        // the slot order, which puts the left top corner at 0 and the only inside slot at 8.
        Assert.Equal(9, kinds.Distinct().Count());
        Assert.Equal("JigsawPiece_LeftTop", kinds[0]);
        Assert.Equal("JigsawPiece_Center", kinds[8]);
        Assert.All(region.pieces, p =>
        {
            // Pieces are built in advance and stay inactive while none has been sent.
            Assert.False(p!.ActiveSelf);
            Assert.NotNull(p.Find("piece"));
            Assert.NotNull(p.Find("shadow"));
            Assert.NotNull(p.Find("light"));
        });
    }
}
