using Match3.Board;

namespace Match3.Board.Tests.Obstacles;

public sealed class ItemBehaviourListTests
{
    // The native build trims what nothing names, so the board lists its behaviours instead of searching
    // for them: a behaviour class left off the list would serve no item there.
    [Fact]
    public void Every_behaviour_class_of_the_board_is_on_its_list_once()
    {
        var classes = typeof(ItemBehaviour).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(ItemBehaviour)))
            .Select(t => t.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        var listed = ItemBehaviours.All.Select(b => b.GetType().Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.Equal(classes, listed);
    }
}
