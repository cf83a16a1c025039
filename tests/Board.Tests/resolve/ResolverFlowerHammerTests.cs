using Match3.Board;

namespace Match3.Board.Tests;

/// <summary>The hammer on a flower: one hammer takes a flower with lives left through both its hits.</summary>
public class ResolverFlowerHammerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_hammer_breaks_a_flower_open_or_closed(int lifeIndex)
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows("-", "-", "-", "-"));
        var cell = l.Cell(3, 4);
        var old = cell.GetMiddleItem()!;
        cell.RemoveItem(old, true);
        l.Manager.RecycleItemObject(old.GameObject, null, old.itemType);
        var flower = l.Put(3, 4, EliminateItemType.Flower)!;
        // a flower of the levels: open (life index 0) or closed with one more life
        flower.totalLifeCount = 2;
        flower.SetLifeIndex(lifeIndex);
        l.Settle();
        var resolver = Assert.IsType<EliminateResolver>(l.Manager.resolver);
        resolver.HammerCell(cell);
        l.Settle();
        Assert.True(flower.isDestroyed, $"life index {flower.GetLifeIndex()}");
        Assert.NotEqual(EliminateItemType.Flower, l.TypeAt(3, 4));
    }
}
