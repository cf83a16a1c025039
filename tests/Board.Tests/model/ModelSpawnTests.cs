/*
 * Checks how a spawner picks the next piece for its cell. Column builds a single cell under one
 * spawner, and ScriptedRandom both supplies the numbers drawn and logs each draw as text, so a
 * test can check the range asked for as well as the result. The choices covered are presets,
 * pieces that must exist, repeats of the last colour and finally a draw weighted by rates, with
 * excluded types leaving that draw and shrinking its range. Two last tests cover the distance to
 * the last action and whether a cell can feed a fall.
 */
using Match3.Board;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

namespace Match3.Board.Tests;

public class ModelSpawnTests
{
    /// <summary>A column of one cell under a spawner, with the draws scripted.</summary>
    static (ModelBoard board, EliminateSpawn spawner, GridCell cell, ScriptedRandom random) Column(EliminateSpwanData data, ScriptedRandom? random = null)
    {
        // Handed back with the board, so a test that passes none can still push numbers and read
        // the log.
        random ??= new ScriptedRandom();
        var board = new ModelBoard(random);
        var grid = ModelBoard.Grid(11, 2);
        grid.spawners = new[] { data };
        board.Build(grid);
        var cell = board.Cell(11, 2);
        return (board, cell.GetSpawner()!, cell, random);
    }

    /// <summary>
    /// Spawns once, then takes out every item that came, covers included, so the cell is empty for
    /// the next call. It returns the type of the first item and fails if nothing was spawned.
    /// </summary>
    static T Spawn(GridCell cell)
    {
        var items = cell.SpawnItemsFor(cell)!;
        Assert.NotEmpty(items);
        var type = items[0].GetItemType();
        foreach (var i in items) { cell.RemoveItem(i, true); i.GameObject.Destroy(); }
        return type;
    }

    /// <summary>
    /// types and rates run in parallel, rates[i] being the weight of types[i]. Threshold arrays set
    /// by the tests follow the same order.
    /// </summary>
    static EliminateSpwanData Data(T[] types, int[] rates, bool breakTripple = false) =>
        new() { direction = EliminateDirection.Down, itemTypes = types, rates = rates, breakTripple = breakTripple };

    /// <summary>
    /// The presets are used up in order, Match1, Match1, Bomb, before the rates give Match2. The
    /// first piece takes the queued id 77 but not the queued type: Match5 never appears, and
    /// forcedTypes is empty by the end.
    /// </summary>
    [Fact]
    public void The_preset_comes_first_and_takes_a_queued_id()
    {
        var data = Data(new[] { T.Match2 }, new[] { 10 });
        data.centernTypes = new[] { T.Match1, T.Match1, T.Bomb };
        var (board, spawner, cell, _) = Column(data);
        using var _ = board;
        spawner.SetQueues(new List<int> { 77 }, new List<T> { T.Match5 });
        var first = cell.SpawnItemsFor(cell)![0];
        Assert.Equal(T.Match1, first.itemType);
        Assert.Equal(77, first.itemID);
        cell.RemoveItem(first, true);
        Assert.Equal(T.Match1, Spawn(cell));
        Assert.Equal(T.Bomb, Spawn(cell));
        Assert.Equal(T.Match2, Spawn(cell));
        Assert.Empty(spawner.forcedTypes);
    }

    /// <summary>
    /// With rates 0 and 10 the draw is Range(0,11), whose upper end is excluded, so k runs from 0
    /// to 10. An entry wins when k is not above the running sum: 0 falls to Match1 despite its zero
    /// rate, and 1 to 10 fall to Match3.
    /// </summary>
    [Theory]
    [InlineData(0, T.Match1)]
    [InlineData(1, T.Match3)]
    [InlineData(10, T.Match3)]
    public void The_weighted_draw_runs_from_zero_to_the_sum_inclusive(int k, T expected)
    {
        var random = new ScriptedRandom(ints: new[] { k });
        var (board, _, cell, _) = Column(Data(new[] { T.Match1, T.Match3 }, new[] { 0, 10 }), random);
        using var _ = board;
        Assert.Equal(expected, Spawn(cell));
        Assert.Equal("Range(0,11)=" + k, random.Draws.Single());
    }

    /// <summary>
    /// One value in eleven picks Match1, so 1100 spawns should give about 100; the bounds leave 40
    /// either way.
    /// </summary>
    [Fact]
    public void A_zero_rate_first_entry_still_comes_about_one_time_in_eleven()
    {
        var (board, _, cell, _) = Column(Data(new[] { T.Match1, T.Match3 }, new[] { 0, 10 }));
        using var _ = board;
        // Swapped in after the build because scripted numbers cannot show a distribution; the
        // fixed seed keeps the result repeatable.
        board.Host.Random = new SeededRandom(2024);
        int first = Enumerable.Range(0, 1100).Count(_ => Spawn(cell) == T.Match1);
        Assert.InRange(first, 60, 140);
    }

    /// <summary>
    /// After two Match2 in a row that colour leaves the third draw. The sum drops from 20 to 10, so
    /// the range is Range(0,11), and the same 0 that gave Match2 now gives Match4.
    /// </summary>
    [Fact]
    public void Avoiding_triples_excludes_the_colour_spawned_twice()
    {
        var random = new ScriptedRandom(ints: new[] { 0, 0, 0 });
        var (board, _, cell, _) = Column(Data(new[] { T.Match2, T.Match4 }, new[] { 10, 10 }, breakTripple: true), random);
        using var _ = board;
        Assert.Equal(T.Match2, Spawn(cell));
        Assert.Equal(T.Match2, Spawn(cell));
        Assert.Equal(T.Match4, Spawn(cell));
        Assert.EndsWith("Range(0,11)=0", random.Draws.Last());
    }

    /// <summary>
    /// With two Match2 on the page and a threshold of 3, one is spawned without any draw. At three
    /// the draw returns, but Match1 has reached its limit of 2 and drops out, leaving a sum of 20
    /// and Range(0,21).
    /// </summary>
    [Fact]
    public void Must_exist_fires_before_the_draw_and_same_time_limits_it()
    {
        var data = Data(new[] { T.Match1, T.Match2, T.Match3 }, new[] { 10, 10, 10 });
        data.mustExistThresholds = new[] { -1, 3, -1 };
        // Only the 2 limits anything here: Match2 stays in the draw with three on the page and a
        // threshold of 0, as does Match3 with -1.
        data.sameTimeThresholds = new[] { 2, 0, -1 };
        data.lessThanTargetCounts = new[] { false, false, false };
        var (board, _, cell, random) = Column(data);
        using var _ = board;
        board.Manager.pageCounts[T.Match2] = 2;
        Assert.Equal(T.Match2, Spawn(cell));
        Assert.Empty(random.Draws);

        board.Manager.pageCounts[T.Match2] = 3;
        board.Manager.pageCounts[T.Match1] = 2;
        random.PushInt(0);
        Assert.Equal(T.Match2, Spawn(cell));
        Assert.Equal("Range(0,21)=0", random.Draws.Single());
    }

    /// <summary>
    /// The first 0 draws Match4 and a rate of 1 lets every repeat succeed, so six repeats make
    /// seven in a row. The eighth spawn skips the repeat check, hence six Value draws, and 20 lies
    /// beyond Match4's 10, giving Match5.
    /// </summary>
    [Fact]
    public void A_repeat_holds_for_six_counted_pieces_then_the_draw_returns()
    {
        var random = new ScriptedRandom(ints: new[] { 0, 20 });
        var (board, _, cell, _) = Column(Data(new[] { T.Match4, T.Match5 }, new[] { 10, 10 }), random);
        using var _ = board;
        board.Manager.spawnRate = 1f;
        var seen = Enumerable.Range(0, 8).Select(_ => Spawn(cell)).ToArray();
        Assert.Equal(Enumerable.Repeat(T.Match4, 7), seen.Take(7));
        Assert.Equal(T.Match5, seen[7]);
        Assert.Equal(6, random.Draws.Count(d => d.StartsWith("Value")));
    }

    /// <summary>
    /// The value 0.9 is above the rate of 0.5, so the repeat fails, and Match4 is then left out
    /// altogether: the range covers only Match5's 10.
    /// </summary>
    [Fact]
    public void A_failed_repeat_draw_excludes_the_repeat_colour()
    {
        var random = new ScriptedRandom(values: new[] { 0.9f }, ints: new[] { 0, 0 });
        var (board, spawner, cell, _) = Column(Data(new[] { T.Match4, T.Match5 }, new[] { 10, 10 }), random);
        using var _ = board;
        board.Manager.spawnRate = 0.5f;
        Assert.Equal(T.Match4, Spawn(cell));
        Assert.Equal(T.Match5, Spawn(cell));
        Assert.Equal("Range(0,11)=0", random.Draws.Last());
        spawner.ResetStrategyRepeat();
        Assert.Equal(0, spawner.spawnCount);
    }

    /// <summary>
    /// One Match1 on the page meets its limit of 1, so no entry is left. The result is an empty
    /// array, not null.
    /// </summary>
    [Fact]
    public void Nothing_spawns_when_every_entry_is_excluded()
    {
        var data = Data(new[] { T.Match1 }, new[] { 10 });
        data.sameTimeThresholds = new[] { 1 };
        data.lessThanTargetCounts = new[] { false };
        var (board, _, cell, _) = Column(data);
        using var _ = board;
        board.Manager.pageCounts[T.Match1] = 1;
        Assert.Empty(cell.SpawnItemsFor(cell)!);
    }

    /// <summary>
    /// CoverIce1 is split off into companionTypes when the spawner is set up, so it comes on top of
    /// a piece and not in place of one. Its limit is 2: with 0 or 1 held two items come, with 2
    /// held only the piece.
    /// </summary>
    [Fact]
    public void An_ice_cover_comes_with_new_pieces_until_the_page_holds_two()
    {
        var data = Data(new[] { T.Match1, T.CoverIce1 }, new[] { 10, 5 });
        data.sameTimeThresholds = new[] { -1, 2 };
        data.lessThanTargetCounts = new[] { false, false };
        var (board, spawner, cell, random) = Column(data);
        using var _ = board;
        Assert.Equal(new[] { T.CoverIce1 }, spawner.companionTypes);
        Assert.Equal(new[] { T.Match1 }, spawner.spawnTypes);
        // Makes the spawner go by the page counts set below, not by what stands on the board.
        board.Manager.countFromBoard = false;
        for (int held = 0; held < 3; held++)
        {
            board.Manager.pageCounts[T.CoverIce1] = held;
            random.PushInt(0);
            random.PushInt(5);
            var items = cell.SpawnItemsFor(cell)!;
            Assert.Equal(held < 2 ? 2 : 1, items.Length);
            foreach (var i in items) { cell.RemoveItem(i, true); i.GameObject.Destroy(); }
        }
    }

    /// <summary>
    /// A Coin is kept in bonus time, while a Bomb is thrown away with its cover and a plain colour
    /// comes instead.
    /// </summary>
    [Fact]
    public void Bonus_time_keeps_coins_and_discards_other_draws_with_their_covers()
    {
        var data = Data(new[] { T.Coin, T.Bomb, T.CoverIce1 }, new[] { 10, 10, 10 });
        data.mustExistThresholds = new[] { -1, -1, 5 };
        var (board, _, cell, random) = Column(data);
        using var _ = board;
        board.Manager.isBonusTime = true;
        board.Manager.countFromBoard = false;
        random.PushInt(0);
        var coin = cell.SpawnItemsFor(cell)!;
        Assert.Equal(T.Coin, coin[0].GetItemType());
        foreach (var i in coin) cell.RemoveItem(i, true);

        // The cover is no part of the main draw, so the sum is 20 and this number lands on Bomb;
        // the 2 pushed next picks the plain colour, Match3.
        random.PushInt(20);
        random.PushInt(2);
        var plain = cell.SpawnItemsFor(cell)!;
        Assert.Single(plain);
        Assert.Equal(T.Match3, plain[0].GetItemType());
        Assert.Null(cell.GetItem(EliminateItemLayer.Up1));
        Assert.Same(plain[0], cell.GetMiddleItem());
        // The discarded cover has gone back to the pool and was not simply dropped.
        Assert.Equal(1, board.Manager.pool!.FreeCount(EliminateConstant.ITEM_COVERICE1));
    }

    /// <summary>
    /// The direction decides which axis is measured. A spawner facing Down compares columns, 6 - 2
    /// = 4, and one facing Left compares rows, 11 - 2 = 9.
    /// </summary>
    [Theory]
    [InlineData(EliminateDirection.Down, 2, 6, 4)]
    [InlineData(EliminateDirection.Left, 2, 6, 9)]
    public void Distance_to_the_last_action(EliminateDirection direction, int column, int actionColumn, int expected)
    {
        var data = Data(new[] { T.Match1 }, new[] { 1 });
        data.direction = direction;
        using var board = new ModelBoard();
        var grid = ModelBoard.Grid(2, column, direction);
        grid.spawners = new[] { data };
        board.Build(grid);
        board.Manager.lastActionRow = 11;
        board.Manager.lastActionColumn = actionColumn;
        Assert.Equal(expected, board.Cell(2, column).spawners[(int)direction]!.DistanceToLastAction());
    }

    /// <summary>
    /// The wall on the upper edge cuts the cell off from its spawner, so while empty it has nothing
    /// to give. A piece standing in it can still fall, which makes it a source again.
    /// </summary>
    [Fact]
    public void A_spawner_behind_a_wall_is_no_fall_source()
    {
        using var board = new ModelBoard();
        var grid = ModelBoard.Grid(11, 0);
        grid.spawners = new[] { Data(new[] { T.Match1 }, new[] { 1 }) };
        grid.clapBoards = new[] { new EliminateClapBoardData { direction = EliminateDirection.Up, gridH = 11, gridW = 0, nextGridH = 12, nextGridW = 0 } };
        board.Build(grid);
        var cell = board.Cell(11, 0);
        Assert.True(cell.HasClapBoard(EliminateDirection.Up));
        Assert.False(cell.IsFallSource());
        board.Place(11, 0, T.Match1);
        Assert.True(cell.IsFallSource());
    }
}
