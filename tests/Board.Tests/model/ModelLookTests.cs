/*
 * Checks that a piece's renderer shows the sprite for its type and life on the right sorting
 * layer, and keeps doing so as the piece changes. Pieces are placed on a small ModelBoard and
 * their lifeRenderer is read back after hits, pooling, a type change and a new drawing order. No
 * test asks for a redraw, since the piece has to keep its look current by itself.
 */
using Match3.Board;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

namespace Match3.Board.Tests;

/// <summary>Pieces draw themselves: the template's renderer shows the art of the piece's type and life.</summary>
public class ModelLookTests
{
    /// <summary>
    /// Throws with a plain message when a piece has no renderer, so the test does not fail on a
    /// null further on.
    /// </summary>
    static SpriteRenderer Look(EliminateItem piece) => piece.lifeRenderer ?? throw new InvalidOperationException("no look");

    /// <summary>
    /// A null sprite means that the piece draws nothing itself; it still has a renderer on its
    /// proper layer.
    /// </summary>
    [Theory]
    [InlineData(T.Match3, "Match3", "EItemMiddle")]
    [InlineData(T.Missle, "Missle", "EItemMiddle")]
    [InlineData(T.Exchange, "Exchange", "EItemMiddle")]
    [InlineData(T.UnderIce, "Ice_1", "EItemBottom")]
    [InlineData(T.UnderIce1, "Ice_2", "EItemBottom")]
    [InlineData(T.Locker, "Chain_1", "EItemTop")]
    [InlineData(T.Locker2, "Chain_2", "EItemTop")]
    [InlineData(T.ObstacleTwo, "Box_2", "EItemMiddle")]
    [InlineData(T.Cookie1, "Cookie_1", "EItemMiddle")]
    [InlineData(T.ClapBoard, "ClapBoard", "EItemTop")]
    // drawn by the page's overlays, or an invisible part of a bigger piece
    [InlineData(T.Grass, null, "EItemBottom")]
    [InlineData(T.CoverGrass, null, "EItemTop")]
    [InlineData(T.BulbListener, null, "EItemMiddle")]
    public void A_piece_built_anywhere_shows_its_art_on_its_layer(T type, string? sprite, string layer)
    {
        // Registers the shared catalogue before the board is built, so the sprite names can be
        // resolved at the end of the test.
        PageArt.Register(ArtCatalogue.Shared);
        using var board = new ModelBoard().BuildRect(1, 1);
        var piece = board.Place(0, 0, type);
        Assert.Equal(sprite, Look(piece).Sprite);
        Assert.Equal(layer, Look(piece).SortingLayerName);
        Assert.Same(piece.showObject, Look(piece).GameObject);
        // art keys the catalogue draws itself, not its placeholder
        if (sprite != null) Assert.False(ArtCatalogue.Shared.Resolve(sprite).IsPlaceholder);
    }

    /// <summary>
    /// Box_2 becomes Box_1 after the first hit, and the second destroys the box. Both hits use wave
    /// id -1 and both land without a turn reset, so that id is not held to one hit per wave.
    /// </summary>
    [Fact]
    public void The_look_follows_lives_a_level_set_count_and_a_return_from_the_pool()
    {
        using var board = new ModelBoard().BuildRect(1, 2);
        var box = board.Place(0, 0, T.ObstacleTwo);
        Assert.True(box.Hit(false, -1, T.All));
        Assert.False(box.isDestroyed);
        Assert.Equal("Box_1", Look(box).Sprite);
        Assert.True(box.Hit(false, -1, T.All));
        Assert.True(box.isDestroyed);
        // The return to the pool comes some frames after the destruction, so the host is stepped
        // first.
        board.Host.StepFrames(10);
        Assert.True(board.Manager.pool!.IsPooled(box.GameObject));

        // handed out again, it starts at its full lives
        var again = board.Place(0, 0, T.ObstacleTwo);
        Assert.Same(box, again);
        Assert.Equal("Box_2", Look(again).Sprite);

        // The count given overrides the type's own: UnderIce normally shows Ice_1, but three lives
        // show Ice_3.
        var ice = board.Place(0, 1, T.UnderIce, lives: 3);
        Assert.Equal("Ice_3", Look(ice).Sprite);
    }

    [Fact]
    public void The_look_follows_a_type_change_and_the_drawing_order()
    {
        using var board = new ModelBoard().BuildRect(2, 2);
        var piece = board.Place(1, 1, T.Match1);
        // Assigning the type is enough to change the sprite; no refresh call follows.
        piece.itemType = T.Match4;
        Assert.Equal("Match4", Look(piece).Sprite);
        piece.SetSortingOrder(1, 1);
        // Compared with the piece's own value and not a fixed number, as the rule is that renderer
        // and piece agree.
        Assert.Equal(piece.sortingOrder, Look(piece).SortingOrder);
        piece.RaiseSortingOrder();
        Assert.Equal(piece.sortingOrder, Look(piece).SortingOrder);
    }
}
