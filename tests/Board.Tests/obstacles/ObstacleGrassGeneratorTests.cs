/*
 * Hits the arms and the hub of a grass generator and checks which arm gives up a cell, then how
 * the strips and holes show it. Generator builds straight arms around a hub; the turning arm gets
 * its own path. Hits go straight to OnArmHit with a wave id: the cell count drops at once, while
 * the slide and the breaking of the generator need frames from Run. Arms, strips and holes share
 * one index order of up, down, left, right.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Grass generator arms retract one cell per accepted hit; hub hits go to an arm that can take them.</summary>
public class ObstacleGrassGeneratorTests
{
    /// <summary>A hub at (2,2) of a 5 x 5 board with arms of the given lengths: up, down, left, right.</summary>
    internal static (ModelBoard board, EliminateItem generator, EliminateGrassGenerator g) Generator(int up, int down, int left, int right)
    {
        // The templates have to be registered before the generator is made and bound.
        PageTemplates.EnsureRegistered();
        var board = new ModelBoard(new SeededRandom(3)).BuildRect(5, 5);
        var generator = board.NewPiece(EliminateItemType.GrassGenerator);
        generator.InitInCell(board.Cell(2, 2));
        // Each arm is listed from the cell next to the hub outwards, h growing upwards. With up =
        // 2 the first pair of arrays gives (3, 2) and (4, 2). A length can be 0 to 2, as the hub
        // is two cells from each edge; 0 gives empty arrays and no arm.
        var data = new EliminateItemData
        {
            itemType = EliminateItemType.GrassGenerator,
            pathH = Enumerable.Range(1, up).Select(i => 2 + i).ToArray(), pathW = Enumerable.Repeat(2, up).ToArray(),
            pathH1 = Enumerable.Range(1, down).Select(i => 2 - i).ToArray(), pathW1 = Enumerable.Repeat(2, down).ToArray(),
            pathH2 = Enumerable.Repeat(2, left).ToArray(), pathW2 = Enumerable.Range(1, left).Select(i => 2 - i).ToArray(),
            pathH3 = Enumerable.Repeat(2, right).ToArray(), pathW3 = Enumerable.Range(1, right).Select(i => 2 + i).ToArray(),
        };
        var g = (EliminateGrassGenerator)EliminateGrassGenerator.BindTo(generator, data, board.Cells, board.Manager)!;
        return (board, generator, g);
    }

    static int[] Counts(EliminateGrassGenerator g) => g.arms.Select(a => a.items.Count).ToArray();
    /// <summary>
    /// The default of 200 frames is enough for a retraction to finish, so counts read after it are
    /// final.
    /// </summary>
    static void Run(ModelBoard b, int frames = 200) => b.Host.StepFrames(frames);

    [Fact]
    public void A_wave_shrinks_each_arm_it_touches_by_one_cell_and_never_also_through_the_hub()
    {
        var (board, gen, g) = Generator(2, 0, 0, 2);
        using var _ = board;
        // The remaining lives are the standing cells of all arms, 2 + 2.
        Assert.Equal(4, gen.GetRemainingLives());
        // Copied, because the arm's own list shrinks with the hits while the test still needs the
        // cells it began with.
        var up = g.arms[0].items.ToArray();
        var right = g.arms[3].items.ToArray();
        g.OnArmHit(up[0], 1);
        g.OnArmHit(up[1], 1);                        // the same wave on the same arm: once
        g.OnArmHit(right[1], 1);
        g.OnArmHit(g.hubListener!, 1);              // the wave already reached an arm
        Assert.Equal(new[] { 1, 0, 0, 1 }, Counts(g)); // the tips go at once
        Run(board);
        // Compared again once the motion is over, so that a second cell taken late by the same
        // wave would show.
        Assert.Equal(new[] { 1, 0, 0, 1 }, Counts(g));
        var last = g.arms[3].items[0];
        g.OnArmHit(last, -1);
        g.OnArmHit(last, -1);                        // unnumbered hits always count; one left over on an emptied arm is dropped
        Run(board);
        Assert.Equal(new[] { 1, 0, 0, 0 }, Counts(g));
    }

    [Fact]
    public void A_hub_hit_goes_up_then_left_and_past_an_arm_whose_cells_are_all_claimed()
    {
        var (board, _, g) = Generator(1, 2, 2, 0);
        using var __ = board;
        g.OnArmHit(g.hubListener!, 1);               // up takes it
        g.OnArmHit(g.hubListener!, 2);               // up's one cell is claimed: left takes it
        // No frame has run yet, so the second hub hit has to see that up's cell is already claimed
        // while its strip is still moving.
        Assert.Empty(g.arms[0].items);
        Assert.Single(g.arms[2].items);
        Assert.Equal(2, g.arms[1].items.Count);
        Run(board);
        // Forgets the waves of the round; without it the reused id 1 would be turned down as a
        // repeat.
        g.ResetTurn();
        g.OnArmHit(g.hubListener!, 1);               // a new round: left again (up is empty), before down
        Run(board);
        Assert.Equal(new[] { 0, 2, 0, 0 }, Counts(g));
    }

    [Fact]
    public void The_last_arm_to_empty_breaks_the_generator_and_sends_grass_once()
    {
        var (board, gen, g) = Generator(1, 0, 0, 1);
        using var _ = board;
        // the grass is sent by the turn resolver
        board.Manager.resolver = board.Manager.GameObject.AddComponent<EliminateResolver>().Init(board.Manager);
        // One wave may empty both arms, since a wave is counted per arm. The generator breaks only
        // when the second is empty too.
        g.OnArmHit(g.arms[0].items[0], 1);
        g.OnArmHit(g.arms[3].items[0], 1);
        Run(board);
        Assert.True(gen.isDestroyed);
        Assert.True(g.grassSent);
        // Cast flattens the grid, and an empty place counts as not grown.
        Assert.True(board.Cells.Cast<GridCell?>().Count(c => c?.grassGrown == true) is > 0 and <= 3);
    }

    [Fact]
    public void An_arm_of_one_cell_is_a_strip_from_the_hub_to_half_a_cell_past_it_that_slides_in_by_one_cell_per_hit()
    {
        var (board, _, g) = Generator(0, 1, 0, 0);
        using var _ = board;
        var strip = g.candies[1]!;
        Assert.True(strip.GameObject.ActiveSelf);
        Assert.False(g.candies[0]!.GameObject.ActiveSelf);            // no up arm: its strip is hidden
        Assert.Equal(new[] { "point0", "point1" }, strip.path.Select(p => p.Name));
        var hub = board.Cell(2, 2).GameObject.WorldPosition;
        // A cell is 0.76 high, so the strip ends one cell and a half, 1.14, below the hub.
        Assert.Equal(hub.Y - 0.76f - 0.38f, strip.path[1].WorldPosition.Y, 3);
        var material = strip.RenderMaterial!;
        Assert.Equal(1f, material.GetFloat("_EndTexRate"));            // the arm points down
        Assert.True(g.cellTextureLength > 0);
        g.OnArmHit(g.arms[1].items[0], 1);
        Run(board, 10);
        float midway = material.GetTextureOffset("_MainTex").Y;
        // After 10 frames the strip must have started but not yet slid a full cell, which rules
        // out a jump.
        Assert.InRange(midway, 0.001f, g.cellTextureLength);
        Run(board);
        Assert.Equal(0.01f + g.cellTextureLength, material.GetTextureOffset("_MainTex").Y, 4);
        // The hole of the emptied arm plays its closing state, while the hole of an arm that never
        // was stays in closed.
        Assert.Equal("close", g.holes[1]!.CurrentState?.Name);
        Assert.Equal("closed", g.holes[0]!.CurrentState?.Name);
    }

    [Fact]
    public void A_turning_arm_gets_a_corner_point_at_each_turn()
    {
        PageTemplates.EnsureRegistered();
        var board = new ModelBoard(new SeededRandom(3)).BuildRect(5, 5);
        using var _ = board;
        var generator = board.NewPiece(EliminateItemType.GrassGenerator);
        generator.InitInCell(board.Cell(2, 2));
        // right two cells, then up two
        var data = new EliminateItemData { itemType = EliminateItemType.GrassGenerator, pathH3 = new[] { 2, 2, 3, 4 }, pathW3 = new[] { 3, 4, 4, 4 } };
        var g = (EliminateGrassGenerator)EliminateGrassGenerator.BindTo(generator, data, board.Cells, board.Manager)!;
        var strip = g.candies[3]!;
        // Points are named by their step from the hub. Cells 1 and 3 lie on straight runs and get
        // none; cell 2 at (2, 4) is the turn and point4 ends the strip.
        Assert.Equal(new[] { "point0", "point2", "point4" }, strip.path.Select(p => p.Name));
        Assert.Equal(board.Cell(2, 4).GameObject.WorldPosition.X, strip.path[1].WorldPosition.X, 3);
        // Each direction is the step into that cell: hub to (2, 3) and on to (2, 4) go right, then
        // (3, 4) and (4, 4) go up.
        Assert.Equal(new[] { EliminateDirection.Right, EliminateDirection.Right, EliminateDirection.Up, EliminateDirection.Up }, g.arms[3].directions);
        Assert.Equal(0f, strip.RenderMaterial!.GetFloat("_EndTexRate"));
        Assert.Equal(14, strip.GameObject.GetComponent<MeshRenderer>()!.Vertices.Length);
    }
}
