using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Pieces from a spawner are cut at the edge of the cell they enter until they have landed.</summary>
public class PresentationGridMaskTests
{
    [Fact]
    public void Spawned_pieces_are_cut_at_their_cells_top_edge_while_falling_and_whole_once_landed()
    {
        using var l = new ControlLevel();
        var hint = l.Manager.matcher!.FindHint();
        Assert.NotNull(hint?.switchFromGrid);
        l.Manager.OnSwapInput(hint!.switchFromGrid!, hint.switchToGrid!, true);
        bool sawCut = false;
        for (int f = 0; f < 240 && !sawCut; f++)
        {
            l.Host.StepFrame(1f / 60f);
            foreach (var cell in l.Cells)
            {
                if (cell?.GetMiddleItem() is not { isFalling: true } piece || piece.lifeRenderer?.WorldClip is not { } clip) continue;
                sawCut = true;
                // the top of the visible area is the upper edge of the top cell of the piece's column
                var top = Enumerable.Range(0, 12).Select(r => l.Cells[11 - r, cell.wIndex]).First(c => c != null)!;
                float edge = top.GameObject.WorldPosition.Y + 0.38f * top.GameObject.WorldScale.Y;
                Assert.Equal(edge, clip.Y + clip.Height, 3);
            }
        }
        Assert.True(sawCut);
        l.Settle();
        foreach (var cell in l.Cells)
            if (cell?.GetMiddleItem() is { } piece) Assert.Null(piece.lifeRenderer?.WorldClip);
    }
}
