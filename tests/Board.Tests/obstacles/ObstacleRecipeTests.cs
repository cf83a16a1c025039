/*
 * Registers a made-up obstacle type with the board and follows it from placement through hits to
 * destruction, then checks that unregistering removes it. The constructor registers a descriptor
 * holding this test's own LanternBehaviour, and Dispose takes it back. The behaviour logs its
 * callbacks in a list, which the tests compare to prove both the calls and their order. One test
 * uses a bare model board, another a running level.
 */
using Match3.Board;
using T = Match3.Board.EliminateItemType;

namespace Match3.Board.Tests.Obstacles;

/// <summary>
/// The worked example of adding an obstacle: a lantern that exists only here. Its descriptor and its
/// behaviour are all the board is told; the board places it from a level record, hits it and clears it,
/// and on a running level a match beside it clears it.
/// </summary>
public sealed class ObstacleRecipeTests : IDisposable
{
    // outside the enum: no level of the game can hold it
    const T Lantern = (T)9001;

    /// <summary>Two lives; a colour ball does not light it; broken, it leaves a glow. What it blocks is in its descriptor.</summary>
    sealed class LanternBehaviour : ItemBehaviour
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// Configure reads this when an item is set up, so a test that wants another count must
        /// change it before placing the lantern.
        /// </summary>
        public int lives = 2;

        public override bool Configure(EliminateItem item)
        {
            item.layer = EliminateItemLayer.Middle;
            item.totalLifeCount = lives;
            // Both influence tables admit all types; the one exception is made in Accepts.
            item.matchInfluence = OneTable<T>.Of(T.All);
            item.propInfluence = OneTable<T>.Of(T.All);
            return true;
        }

        /// <summary>
        /// False refuses the source outright, while null gives no verdict and leaves the decision
        /// to the influence tables.
        /// </summary>
        public override bool? Accepts(EliminateItem item, T source) => source == T.Exchange ? false : null;

        /// <summary>
        /// The index logged is zero-based and does not drop below 0: with two lives the first hit
        /// takes it from 1 to 0, and the last hit logs "life 0" again before "destroyed".
        /// </summary>
        public override void AfterLifeStep(EliminateItem item, ref bool silent) => seen.Add("life " + item.lifeIndex);

        public override void OnDestroyed(EliminateItem item, EliminateManager manager)
        {
            seen.Add("destroyed");
            manager.SpawnParticle("ef_lantern_glow", item.Position);
        }
    }

    readonly LanternBehaviour _behaviour = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one. Register returns
    /// false for a type already present, so a lantern left behind by an earlier test would fail
    /// here.
    /// </summary>
    public ObstacleRecipeTests()
    {
        Assert.True(ItemTypes.Register(new ItemTypeInfo(Lantern)
        {
            Asset = "e_lantern",
            Hit = new HitParticles("ef_lantern", "ef_lantern_out", null, ""),
            Blocks = ItemBlocks.Fall | ItemBlocks.Switch,
            Behaviour = _behaviour,
        }));
    }

    public void Dispose() => ItemTypes.Unregister(Lantern);

    [Fact]
    public void A_lantern_from_a_level_record_is_placed_hit_and_cleared_through_its_descriptor_alone()
    {
        using var board = new ModelBoard().Build(
            ModelBoard.Grid(0, 0), ModelBoard.Grid(0, 1, EliminateDirection.Down, ModelBoard.Item(Lantern)), ModelBoard.Grid(0, 2));
        var cell = board.Cell(0, 1);
        var lantern = cell.items[(int)EliminateItemLayer.Middle];
        Assert.NotNull(lantern);
        Assert.Equal(Lantern, lantern!.itemType);
        Assert.Equal(1, lantern.lifeIndex);
        // Fall and switch are frozen because the descriptor's Blocks names them; Match is not
        // named, so it stays free.
        Assert.True(lantern.freezeFall && lantern.freezeSwitch && !lantern.freezeMatch);

        Assert.False(lantern.AcceptsSource(T.Exchange));
        Assert.False(lantern.ExchangeHit(false, 1));
        Assert.True(lantern.Hit(false, 2, T.Bomb));
        Assert.Equal(new[] { "life 0" }, _behaviour.seen);
        Assert.False(lantern.isDestroyed);

        Assert.True(lantern.Hit(false, 3, T.Match2));
        Assert.True(lantern.isDestroyed);
        Assert.Equal(new[] { "life 0", "life 0", "destroyed" }, _behaviour.seen);
        Assert.Contains("ef_lantern_glow", board.Manager.particles);
        Assert.Null(cell.items[(int)EliminateItemLayer.Middle]);
        Assert.Contains(lantern, board.Manager.destroyed);
    }

    [Fact]
    public void On_a_level_the_lantern_stays_in_its_cell_until_a_match_beside_it_clears_it()
    {
        _behaviour.lives = 1;
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows(
            "...1",
            ".112",
            "-"));
        var cell = l.Cell(1, 0);
        // The piece laid in this cell has to leave before the lantern can take its place, and its
        // object goes back to the manager.
        var old = cell.GetMiddleItem()!;
        cell.RemoveItem(old, true);
        l.Manager.RecycleItemObject(old.GameObject, null, old.itemType);
        var lantern = l.Put(1, 0, Lantern)!;
        l.Settle();
        // Settling would have moved a piece that can fall; the lantern's Fall block keeps it here.
        Assert.Same(lantern, cell.GetMiddleItem());

        // The 1 at row 2, column 3 comes down into row 1 and completes 1 1 1 in columns 1 to 3,
        // right beside the lantern in column 0.
        l.Swap(2, 3, 1, 3);
        Assert.Equal(1, l.RoundsFinished);
        Assert.True(lantern.isDestroyed);
        Assert.Equal(new[] { "life 0", "destroyed" }, _behaviour.seen);
        // The cell may be empty or refilled by now; either passes, as long as no lantern is in it.
        Assert.NotEqual(Lantern, cell.GetMiddleItem()?.GetItemType());
    }

    [Fact]
    public void Once_taken_back_the_lantern_is_no_item_type_of_the_board()
    {
        Assert.Same(_behaviour, ItemTypes.Of(Lantern).Behaviour);
        // A taken type is refused, whether it was registered by this test or belongs to the game.
        Assert.False(ItemTypes.Register(new ItemTypeInfo(Lantern)));
        Assert.False(ItemTypes.Register(new ItemTypeInfo(T.Magnet)));
        // Dispose unregisters once more after this test, so a second removal has to be harmless.
        ItemTypes.Unregister(Lantern);
        Assert.False(ItemTypes.Has(Lantern));
        Assert.False(EliminateConstant.IsValidItemType(Lantern));
        Assert.False(EliminateTemplates.HasBuilder("e_lantern"));
    }
}
