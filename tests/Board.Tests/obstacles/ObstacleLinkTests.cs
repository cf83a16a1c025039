/*
 * Places one Linker on a 1 x 2 board and checks that its renderer, the shared art catalogue and
 * the goal icon merged from LinkListener1 agree on "Linker", with real art rather than a
 * placeholder.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The link obstacle's look.</summary>
public class ObstacleLinkTests
{
    [Fact]
    public void A_link_and_its_goal_icon_are_drawn_by_the_catalogue_not_its_placeholder()
    {
        PageTemplates.EnsureRegistered();
        using var board = new ModelBoard().BuildRect(1, 2);
        var link = board.Place(0, 0, EliminateItemType.Linker);
        Assert.Equal("Linker", link.lifeRenderer!.Sprite);
        Assert.False(ArtCatalogue.Shared.Resolve("Linker").IsPlaceholder);
        Assert.Equal("Linker", EliminateItemTemplates.LookOf(EliminateGamingUI.MergeNoNecessaryType(EliminateItemType.LinkListener1)).key);
    }
}
