using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// A module plays level after level. What it builds for a level must not depend on what it played
/// before: the board a module that played and ended another level builds is the board a fresh
/// module builds, piece by piece, field by field.
/// </summary>
public class ControlLevelReuseTests
{
    static (GameHost host, EliminateModuleFacade facade) Module()
    {
        var host = new GameHost(new SeededRandom(3));
        ScreenInfo.Of(host).SetSize(1080, 1920);
        var facade = EliminateModuleFacade.Instance;
        facade.Initialize();
        facade.GetManager()!.TouchSourceFactory = _ => null;
        return (host, facade);
    }

    static List<string> Build(GameHost host, EliminateModuleFacade facade, int level)
    {
        // the same draws from here on for both modules
        host.Random = new SeededRandom(11);
        Assert.Equal(EliminateStartResult.OK, facade.StartLevel(level, 1));
        return BoardDump.Of(facade.GetManager()!.pagesRoot!);
    }

    /// <summary>
    /// Plays and ends the level; false when a full collection ran after its end (other tests of the
    /// process collect everything now and then): what it kept for the next level may be gone then.
    /// </summary>
    static bool Play(GameHost host, EliminateModuleFacade facade, int level) => Play(host, facade, level, out _);

    // also the count of full collections at the level end: what it kept is pinned until the next one
    static bool Play(GameHost host, EliminateModuleFacade facade, int level, out int fullAtEnd)
    {
        Assert.Equal(EliminateStartResult.OK, facade.StartLevel(level, 1));
        host.StepFrames(300, 1f / 60f);
        // pieces taken out and refilled during the level, so its pool has handed out used copies too
        var cells = facade.GetManager()!.GetCells()!;
        int taken = 0;
        foreach (var cell in cells)
            if (cell?.GetMiddleItem() is { } piece && taken < 12 && piece.GetItemType() is >= EliminateItemType.Match1 and <= EliminateItemType.Match6)
                if (piece.DestroyOutright(-1, -1)) taken++;
        host.StepFrames(240, 1f / 60f);
        int full = GC.CollectionCount(2);
        fullAtEnd = full;
        facade.EndLevel();
        host.StepFrames(3, 1f / 60f);
        return GC.CollectionCount(2) == full;
    }

    public static IEnumerable<object[]> Levels() => new[]
    {
        new object[] { 12, 12 },
        new object[] { 12, 5 },
        new object[] { 5, 20 },
        new object[] { ControlLevelEndTests.FirstTwoPageLevel(), 12 },
        // its boxes and second page's tiles come back too
        new object[] { ControlLevelEndTests.FirstTwoPageLevel(), ControlLevelEndTests.FirstTwoPageLevel() },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_built_after_another_ended_is_built_as_on_a_fresh_module(int level, int playedBefore)
    {
        var (freshHost, freshFacade) = Module();
        List<string> fresh, freshLater;
        try
        {
            fresh = Build(freshHost, freshFacade, level);
            freshHost.StepFrames(90, 1f / 60f);
            freshLater = BoardDump.Of(freshFacade.GetManager()!.pagesRoot!);
        }
        finally { freshHost.Shutdown(); }

        var (host, facade) = Module();
        try
        {
            Play(host, facade, playedBefore, out int full);
            var pool = facade.GetManager()!.pool!;
            int spares = pool.SpareCount;
            int tables = pool.SpareCellTables;
            // the ended level's tiles and its cells' tables wait for this one (unless a full collection
            // of another test let them go since the level end)
            bool kept = GC.CollectionCount(2) == full;
            if (kept)
            {
                Assert.True(spares > 0);
                Assert.True(tables > 0);
            }
            var reused = Build(host, facade, level);
            if (kept)
            {
                Assert.True(pool.SpareCount < spares);
                Assert.True(pool.SpareCellTables < tables);
            }
            Assert.True(fresh.SequenceEqual(reused), $"{fresh.Count} / {reused.Count} lines\n" + BoardDump.FirstDifferences(fresh, reused));
            // and it plays on alike
            host.StepFrames(90, 1f / 60f);
            var later = BoardDump.Of(facade.GetManager()!.pagesRoot!);
            Assert.True(freshLater.SequenceEqual(later), $"{freshLater.Count} / {later.Count} lines\n" + BoardDump.FirstDifferences(freshLater, later));
        }
        finally { host.Shutdown(); }
    }

    // The next level's cells take the ended level's cell tables and spawners: whatever still holds an
    // ended cell and writes to it (a wall, a fall link, a mask, a layer, a spawner's draw) must not
    // reach the new board.
    [Fact]
    public void An_ended_levels_cells_share_nothing_with_the_next_levels()
    {
        var (host, facade) = Module();
        try
        {
            Assert.Equal(EliminateStartResult.OK, facade.StartLevel(12, 1));
            host.StepFrames(60, 1f / 60f);
            var ended = facade.GetManager()!.GetCells()!.Cast<GridCell?>().OfType<GridCell>().ToList();
            facade.EndLevel();
            host.StepFrames(3, 1f / 60f);
            var before = Build(host, facade, 12);
            var stray = host.CreateObject("stray");
            foreach (var cell in ended)
            {
                cell.nextCells[0, 0] = cell;
                cell.blockedMask[1, 1] = true;
                cell.layerTransforms[0] = stray;
                cell.exits[0] = null;
                cell.clapBoards[1] = null;
                cell.items[(int)EliminateItemLayer.Middle] = null;
                cell.items[(int)EliminateItemLayer.Bottom] = cell.items[(int)EliminateItemLayer.Top];
                for (var d = EliminateDirection.Up; d <= EliminateDirection.Right; d++)
                    if (cell.HasSpawner(d) && cell.spawners[(int)d] is { } spawn)
                    {
                        spawn.repeatType = EliminateItemType.Match3;
                        spawn.spawnCount = 99;
                        spawn.lastTypes[0] = EliminateItemType.Match2;
                    }
            }
            var after = BoardDump.Of(facade.GetManager()!.pagesRoot!);
            Assert.True(before.SequenceEqual(after), BoardDump.FirstDifferences(before, after));
        }
        finally { host.Shutdown(); }
    }

    // A level may give a plain piece lives of its own: at the level end such a piece is not kept as a
    // copy of its template, whose pieces have one life.
    [Fact]
    public void A_piece_given_lives_of_its_own_is_not_handed_out_again()
    {
        var (host, facade) = Module();
        try
        {
            Assert.Equal(EliminateStartResult.OK, facade.StartLevel(12, 1));
            host.StepFrames(60, 1f / 60f);
            var given = new HashSet<GameObject>();
            foreach (var cell in facade.GetManager()!.GetCells()!)
                if (cell?.GetMiddleItem() is { } piece && piece.GetItemType() is >= EliminateItemType.Match1 and <= EliminateItemType.Match6)
                {
                    piece.SetLifeCount(2);
                    given.Add(piece.GameObject);
                }
            Assert.NotEmpty(given);
            facade.EndLevel();
            host.StepFrames(3, 1f / 60f);
            var pool = facade.GetManager()!.pool!;
            for (var t = EliminateItemType.Match1; t <= EliminateItemType.Match6; t++)
                for (int i = 0; i < EliminateObjectPool.MaxSpares + 2; i++)
                    Assert.DoesNotContain(pool.Spawn(EliminateConstant.GetItemAssetName(t, false))!, given);
        }
        finally { host.Shutdown(); }
    }

    // kept weakly: a level that does not follow (the player went back to the map) leaves them to the collector
    [Fact]
    public void What_an_ended_level_leaves_for_the_next_is_collectable()
    {
        var (host, facade) = Module();
        try
        {
            var pool = facade.GetManager()!.pool!;
            Play(host, facade, 12, out int full);
            // read first, then asked whether a full collection ran since the level end (other tests of
            // the process collect everything now and then): only then may they be gone
            (int spares, int tables) = (pool.SpareCount, pool.SpareCellTables);
            if (GC.CollectionCount(2) == full)
            {
                Assert.True(spares > 0);
                Assert.True(tables > 0);
            }
            // the young collections of the frames on the map leave them for the next level
            GC.Collect(1);
            GC.WaitForPendingFinalizers();
            GC.Collect(1);
            (spares, tables) = (pool.SpareCount, pool.SpareCellTables);
            if (GC.CollectionCount(2) == full)
            {
                Assert.True(spares > 0);
                Assert.True(tables > 0);
            }
            // a full one lets them go
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Assert.Equal(0, pool.SpareCount);
            Assert.Equal(0, pool.SpareCellTables);
            // the next level then makes them anew
            Assert.Equal(EliminateStartResult.OK, facade.StartLevel(12, 1));
        }
        finally { host.Shutdown(); }
    }

    // what the pool hands out, before the page places it or anyone sets it up: a kept tile, spawner or
    // piece is the template's own (a tile, a spawner, or a piece of a colour)
    [Theory]
    [InlineData(EliminateConstant.GRID_BACKGROUND, 12)]
    [InlineData(EliminateConstant.GRID_SPAWNER, 12)]
    [InlineData("Match1", 12)]
    [InlineData("Match4", 12)]
    // a one-life lock, and a one-life box from a level that has them (0: the first level of two pages)
    [InlineData("Locker", 12)]
    [InlineData("ObstacleOne", 0)]
    public void A_kept_copy_is_handed_out_as_the_template_builds_one(string what, int played)
    {
        var name = Enum.TryParse<EliminateItemType>(what, out var type) ? EliminateConstant.GetItemAssetName(type, false) : what;
        var (freshHost, freshFacade) = Module();
        List<string> fresh;
        try { fresh = BoardDump.Of(freshFacade.GetManager()!.pool!.Spawn(name)!); }
        finally { freshHost.Shutdown(); }
        var (host, facade) = Module();
        try
        {
            Play(host, facade, played == 0 ? ControlLevelEndTests.FirstTwoPageLevel() : played, out int full);
            var pool = facade.GetManager()!.pool!;
            int spares = pool.SpareCount;
            var kept = BoardDump.Of(pool.Spawn(name)!);
            int left = pool.SpareCount;
            // a full collection since the level end may have let the rest go meanwhile
            if (GC.CollectionCount(2) == full) Assert.Equal(spares - 1, left);
            Assert.True(fresh.SequenceEqual(kept), BoardDump.FieldDifferences(fresh, kept));
        }
        finally { host.Shutdown(); }
    }
}
