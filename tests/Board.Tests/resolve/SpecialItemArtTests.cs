using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class SpecialItemArtTests
{
    // Jam jars and cloud generators stand on shipped levels 84-88; they showed the grey placeholder.
    [Theory]
    [InlineData(EliminateItemType.JamJar, "JamJar")]
    [InlineData(EliminateItemType.CloudGenerator, "CloudGenerator")]
    public void A_shipped_blocker_is_drawn_by_the_catalogue_not_its_placeholder(EliminateItemType type, string key)
    {
        PageTemplates.EnsureRegistered();
        using var board = new ModelBoard().BuildRect(1, 1);
        var item = board.Place(0, 0, type);
        Assert.Equal(key, item.lifeRenderer!.Sprite);
        Assert.False(ArtCatalogue.Shared.Resolve(key).IsPlaceholder);
    }
}
