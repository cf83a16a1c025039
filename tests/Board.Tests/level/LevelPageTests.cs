/*
 * Builds pages from the shipped level files and from bare components and checks what a page holds
 * afterwards: cells and their positions, goals, item counts, listeners, outline and background
 * tiles, walls and timed effects. Tests that need a full page go through Module for the host and
 * manager, Shipped for the data and Build for the page itself. Goal and count tests use a page
 * component that was never built, since those rules need no cells. Timed effects advance only when
 * the test steps the host's frames, so the expected moments are counted in frames.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

[Collection("level log")]
public class LevelPageTests
{
    /// <summary>
    /// The seed is fixed, so random pieces come out alike on each run. The manager is initialized
    /// without level data, and the page is supplied later by Build.
    /// </summary>
    static (GameHost host, EliminateManager manager) Module()
    {
        var host = new GameHost(new SeededRandom(3));
        var manager = host.CreateObject("eliminate").AddComponent<EliminateManager>();
        manager.Initialize(null);
        return (host, manager);
    }

    static EliminateLevelData Shipped(int level)
    {
        // The level files are read from the repository itself, so a change to these levels can
        // change what the tests below see.
        var text = File.ReadAllText(Path.Combine(LevelLoadingTests.FindRepoFile("data/levels"), "main", level + ".txt"));
        return EliminateLevelGroupData.ReadLevelGroup(text)!.levels[0];
    }

    static BoardPage Build(GameHost host, EliminateManager manager, EliminatePageData data, float centreY = 0)
    {
        var page = host.CreateObject("page_0").AddComponent<BoardPage>();
        // The centre has to be set before BuildPage, which works it into the position of the grid
        // root. The manager also gets its current page before the build.
        page.boardCentreY = centreY;
        manager.currentPage = page;
        page.BuildPage(data, manager, 0);
        return page;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(28)]
    [InlineData(46)]
    [InlineData(44)]
    [InlineData(56)]
    public void Shipped_page_builds_its_cells_at_their_positions(int level)
    {
        var (host, manager) = Module();
        var data = Shipped(level).pages[0];
        // Capturing must start before the build, or warnings raised while the cells are made would
        // be missed.
        using var log = Log.Capture();
        var page = Build(host, manager, data, centreY: 0.5f);
        // Other tests log in parallel; only the page's own lines count here.
        Assert.Equal("", string.Join(" | ", log.Messages(LogLevel.Warning).Where(m => m.StartsWith("page 0:") || m.Contains("assetName="))));
        Assert.Equal(PageGeometry.GridsRootLocal(data.grids, 0.5f), page.gridsRoot!.LocalPosition);
        foreach (var g in data.grids)
        {
            var cell = page.cells![g.hIndex, g.wIndex]!;
            Assert.Equal($"grid_{g.hIndex}_{g.wIndex}", cell.GameObject.Name);
            // Cells are placed relative to the grid root at 0.76 per column and row, so cell (2,3)
            // sits at (2.28, 1.52). The page's centring lies in the root alone.
            Assert.Equal(new Vector3(g.wIndex * 0.76f, g.hIndex * 0.76f, 0), cell.GameObject.LocalPosition);
            Assert.Equal(page.gridsRoot.WorldPosition + cell.GameObject.LocalPosition, page.GetCellPosition(g.hIndex, g.wIndex));
            Assert.NotNull(page.gridBackgrounds[g.hIndex, g.wIndex]);
        }
        // Together with the loop this shows that the page has a cell for each grid entry and no
        // others.
        Assert.Equal(data.grids.Length, page.cells!.Cast<GridCell?>().Count(c => c != null));
        Assert.Equal(Enumerable.Range(0, 9).Select(l => "layer_" + l), page.layerRoots.Select(r => r!.Name));
        Assert.Equal(40, page.layerRoots[4]!.GetComponent<SortingGroup>()!.SortingOrder);
        // The wind field is made only for a page whose data asks for wind; otherwise it stays
        // null.
        Assert.Equal(data.wind.existWind, page.windField != null);
    }

    [Fact]
    public void Random_items_become_pieces_of_the_page_colours()
    {
        var (host, manager) = Module();
        var data = Shipped(2).pages[0];
        var page = Build(host, manager, data);
        // Only the page's own list of random types may appear, so each middle piece is checked
        // against that set.
        var colours = data.randomItem.randomTypes.ToHashSet();
        foreach (var g in data.grids)
            Assert.Contains(page.cells![g.hIndex, g.wIndex]!.GetMiddleItem()!.GetItemType(), colours);
    }

    [Fact]
    public void Cell_position_falls_back_to_the_grid_formula()
    {
        var (host, manager) = Module();
        var page = Build(host, manager, Shipped(3).pages[0]);
        // Row -1 has no cell to ask, so the position is worked out from the indices: 4 * 0.76 =
        // 3.04 and -1 * 0.76 = -0.76 from the root.
        Assert.Equal(page.gridsRoot!.WorldPosition + new Vector3(3.04f, -0.76f, 0), page.GetCellPosition(-1, 4));
    }

    [Theory]
    [InlineData(EliminateDirection.None, EliminateDirection.Up)]
    [InlineData(EliminateDirection.Left, EliminateDirection.Left)]
    public void Move_direction_none_reads_as_up_and_is_kept(EliminateDirection stored, EliminateDirection read)
    {
        var page = new GameHost().CreateObject("p").AddComponent<BoardPage>();
        page.moveDirection = stored;
        Assert.Equal(read, page.GetMoveDirection());
        // Reading must also leave the answer behind: after the first call a stored None has become
        // Up.
        Assert.Equal(read, page.moveDirection);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void Carry_over_flag_is_set_only_by_one(int value, bool expected)
    {
        var (host, manager) = Module();
        var data = EliminatePageData.ToPageData("jm=========", 4);
        // The value is a number in the data but a flag on the page. Overwriting it after parsing
        // tests the conversion alone, and 2 must not count as true.
        data.connectToPrePage = value;
        Assert.Equal(expected, Build(host, manager, data).connectToPrePage);
    }

    [Fact]
    public void Page_goals_hold_merged_kinds_and_latch_when_done()
    {
        var page = new GameHost().CreateObject("p").AddComponent<BoardPage>();
        // Copying turns each goal into its merged kind, so ObstacleOne becomes ObstacleFive and
        // UnderIce1 becomes UnderIce. Two goals of the same kind stay separate entries with their
        // own counts.
        page.CopyTargets(new[]
        {
            new EliminateTargetData { targetType = EliminateItemType.ObstacleOne, Count = 3 },
            new EliminateTargetData { targetType = EliminateItemType.ObstacleFive, Count = 2 },
            new EliminateTargetData { targetType = EliminateItemType.UnderIce1, Count = 1 },
        });
        Assert.Equal(new[] { EliminateItemType.ObstacleFive, EliminateItemType.ObstacleFive, EliminateItemType.UnderIce }, page.targets.Select(t => t.targetType));
        // ObstacleTwo merges into ObstacleFive too, and the change applies to both such goals: 3 -
        // 2 = 1 and 2 - 2 = 0.
        page.AddTargetCount(EliminateItemType.ObstacleTwo, -2);
        Assert.Equal(new[] { 1, 0, 1 }, page.targets.Select(t => t.Count));
        // A type that is no goal of the page changes nothing.
        page.AddTargetCount(EliminateItemType.Locker, -5);
        Assert.Equal(new[] { 1, 0, 1 }, page.targets.Select(t => t.Count));
        Assert.True(page.IsOpenTarget(EliminateItemType.UnderIce1));
        Assert.False(page.AreTargetsComplete());
        page.AddTargetCount(EliminateItemType.ObstacleFive, -1);
        page.AddTargetCount(EliminateItemType.UnderIce, -1);
        Assert.True(page.AreTargetsComplete());
        // Raising a finished goal again does not reopen the page: once complete, it stays
        // complete.
        page.AddTargetCount(EliminateItemType.UnderIce, 4);
        Assert.True(page.AreTargetsComplete());
    }

    [Fact]
    public void Page_without_goals_is_complete_at_once()
    {
        var page = new GameHost().CreateObject("p").AddComponent<BoardPage>();
        // Null goals are allowed and count as nothing left to do.
        page.CopyTargets(null);
        Assert.True(page.AreTargetsComplete());
    }

    [Fact]
    public void Item_counts_fold_fish_bowls_and_merge_by_goal_kind()
    {
        var page = new GameHost().CreateObject("p").AddComponent<BoardPage>();
        // Empty and filled bowls of the same size share one count: 3 + 1 = 4, whichever of the two
        // is asked for. The merged count for Fish then adds the size 4 bowl and the loose fish: 4
        // + 1 + 1 = 6.
        for (int i = 0; i < 3; i++) page.CountItemType(EliminateItemType.FishBowlEmpty2);
        page.CountItemType(EliminateItemType.FishBowlWithFish2);
        page.CountItemType(EliminateItemType.FishBowlEmpty4);
        page.CountItemType(EliminateItemType.Fish);
        Assert.Equal(4, page.GetItemTypeCount(EliminateItemType.FishBowlEmpty2));
        Assert.Equal(4, page.GetItemTypeCount(EliminateItemType.FishBowlWithFish2));
        Assert.Equal(6, page.GetMergedTypeCount(EliminateItemType.Fish));
        // There is no floor at zero: taking away a type that was never counted leaves -1.
        page.UncountItemType(EliminateItemType.Match1);
        Assert.Equal(-1, page.GetItemTypeCount(EliminateItemType.Match1));
    }

    [Fact]
    public void Cell_destroyed_listeners_run_in_order()
    {
        var page = new GameHost().CreateObject("p").AddComponent<BoardPage>();
        var calls = new List<string>();
        // Raising without listeners must do nothing, and the event is not kept for those who join
        // later, so (1,1) is missing from the calls.
        page.RaiseCellDestroyed(1, 1);
        page.AddCellDestroyedListener((h, w) => calls.Add($"a{h}{w}"));
        page.AddCellDestroyedListener((h, w) => calls.Add($"b{h}{w}"));
        page.RaiseCellDestroyed(2, 3);
        Assert.Equal(new[] { "a23", "b23" }, calls);
    }

    [Fact]
    public async Task Templates_prepared_on_other_threads_are_all_in_when_the_frame_thread_goes_on()
    {
        // Four tasks prepare the same templates while this thread asks for them. EnsureRegistered
        // may return only when the whole set is in, whichever thread does the work.
        var others = Enumerable.Range(0, 4).Select(_ => Task.Run(EliminateModuleFacade.PrepareTemplates)).ToArray();
        PageTemplates.EnsureRegistered();
        // the first and the last of the set: the frame thread never goes on with half of them
        Assert.True(EliminateTemplates.HasBuilder(EliminateConstant.TRAIN_PATH));
        Assert.True(EliminateTemplates.HasBuilder(EliminateConstant.GRID_BACKGROUND));
        Assert.True(EliminateTemplates.HasBuilder(EliminateConstant.CONVEYER_BELT_MERGE_SHOW));
        // Waiting here passes on an exception from any of the tasks, which would otherwise go
        // unnoticed.
        await Task.WhenAll(others);
    }

    [Fact]
    public void Outline_tiles_switch_the_pieces_of_their_code()
    {
        PageTemplates.EnsureRegistered();
        var host = new GameHost();
        var train = EliminateTemplates.Build(host, EliminateConstant.TRAIN_PATH)!.GetComponent<EliminateTrainPath>()!;
        // Active pieces are sorted before comparing, so only the selection counts. Shape 0
        // afterwards must switch off what shape 6 had switched on.
        train.SetShape(6);
        Assert.Equal(new[] { "out_left_top", "out_right_bottom" }, train.ActivePieces.OrderBy(x => x, StringComparer.Ordinal));
        train.SetShape(0);
        Assert.Empty(train.ActivePieces);
        var belt = EliminateTemplates.Build(host, EliminateConstant.CONVEYER_BELT_SHOW)!.GetComponent<BoardOutlinePiece>()!;
        // For a belt the full corner shows nothing, in line with ChainCorners leaving out code 15
        // when keepFull is false.
        belt.SetShape(15);
        Assert.Empty(belt.ActivePieces);
        var liquid = EliminateTemplates.Build(host, EliminateConstant.VIRUS_SHOW)!.GetComponent<LiquidCellTile>()!;
        // The bubble is picked on the first call and kept, so asking again must not pick another.
        int bubble = liquid.GetBubbleIndex();
        Assert.InRange(bubble, 0, 2);
        Assert.Equal(bubble, liquid.GetBubbleIndex());
    }

    [Fact]
    public void Background_tiles_show_their_rule_and_make_a_piece_only_when_it_is_looked_up()
    {
        var (host, manager) = Module();
        var data = Shipped(12).pages[0];
        var page = Build(host, manager, data);
        // The code of an edge cell asks about neighbours off the board, so the range check has to
        // come before the array is read.
        bool Exists(int h, int w) => PageGeometry.InPage(h, w) && page.cells![h, w] != null;
        int tiles = 0;
        // The walk covers the whole board and not just existing cells, because a missing cell can
        // need inner corners from its neighbours and then has a tile of its own.
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
            {
                var tile = page.gridBackgrounds[h, w];
                int code = PageCodes.BackgroundCode(Exists, h, w);
                var pieces = PageCodes.BackgroundPieces(code, h, w);
                Assert.Equal(pieces.Count > 0, tile != null);
                if (tile == null) continue;
                tiles++;
                // A tile reports its active pieces by name without having objects for them.
                // Besides the pieces of the rule it lists edgeRoot, which is added here.
                Assert.Equal(pieces.Append("edgeRoot").Order(StringComparer.Ordinal), tile.ActivePieces.Order(StringComparer.Ordinal));
                Assert.Equal(0, tile.GameObject.ChildCount);
            }
        // one object per tile: no piece has been made yet
        Assert.Equal(tiles, page.backgroundShow!.FindRequired("background").SelfAndDescendants().Count() - 1);

        // looked up, a piece takes the activity it was given, under the piece it belongs to
        var some = page.gridBackgrounds.Cast<EliminateGridBackground?>().First(t => t != null && t.ActivePieces.Contains("outTopLeft"))!;
        var corner = some.Piece("outTopLeft")!;
        Assert.True(corner.ActiveSelf);
        // Looking up the corner also brings in its parent, and both lookups lead to the same
        // object.
        Assert.Same(some.Piece("edgeRoot"), corner.Parent);
        // A piece that the rule did not choose can be looked up as well, but comes out inactive.
        Assert.False(some.Piece("inTopRight")!.ActiveSelf);
        Assert.Same(corner, some.Piece("outTopLeft"));
        some.HideTile();
        Assert.False(some.edgeRoot!.ActiveSelf);
        // Hiding switches off the edge root only. The corner vanishes through its parent and keeps
        // its own flag, so showing the tile brings back the same pieces.
        Assert.False(corner.ActiveInHierarchy);
        some.ShowTile();
        Assert.True(corner.ActiveInHierarchy);
        Assert.Null(some.Piece("noSuchPiece"));

        // a tile not looked at yet hides and shows its edges by its flags alone
        var other = page.gridBackgrounds.Cast<EliminateGridBackground?>().Last(t => t != null)!;
        other.HideTile();
        Assert.DoesNotContain("edgeRoot", other.ActivePieces);
        // The object is made only by this lookup and must take over the hidden state set before it
        // existed.
        Assert.False(other.edgeRoot!.ActiveSelf);
        Assert.Equal(EliminateGridBackground.QuarterNames.Length + PageCodes.BackgroundEdgePieces.Length + 5, other.PieceNames.Count());
    }

    [Fact]
    public void A_wall_put_up_on_a_page_built_without_any_cuts_the_links_it_crosses()
    {
        var (host, manager) = Module();
        var page = Build(host, manager, Shipped(12).pages[0]);
        var cell = page.cells![5, 3]!;
        var right = page.cells[5, 4]!;
        // The test rests on this starting point: no cell of the page has a blocked neighbour yet.
        Assert.DoesNotContain(page.cells.Cast<GridCell?>(), c => c != null && c.blockedMask.Cast<bool>().Any(b => b));
        var wall = host.CreateObject("wall").AddComponent<ClapBoardWall>();
        // One wall stands between two cells, so it is entered twice, as the right side of (5,3)
        // and the left side of (5,4). Each cell's mask is three by three with the cell in the
        // middle, so [1,2] is its right neighbour and [1,0] its left one.
        cell.SetClapBoard(wall, EliminateDirection.Right);
        right.SetClapBoard(wall, EliminateDirection.Left);
        Assert.True(cell.blockedMask[1, 2]);
        Assert.True(right.blockedMask[1, 0]);
        // as a full look at the walls around it finds
        Assert.Equal(cell.ComputeBlockedNeighbourMask().Cast<bool>(), cell.blockedMask.Cast<bool>());
        host.Shutdown();
    }

    [Fact]
    public void Background_flash_started_twice_runs_once_for_a_second()
    {
        PageTemplates.EnsureRegistered();
        var host = new GameHost();
        var tile = EliminateTemplates.Build(host, EliminateConstant.GRID_BACKGROUND)!.GetComponent<EliminateGridBackground>()!;
        tile.Flash();
        host.StepFrames(30);
        tile.Flash();
        // The checks fall at frames 75 and 95 from the first call, which is 45 and 65 frames after
        // the second. The effect must still be on at the former and off at the latter.
        host.StepFrames(45);
        Assert.True(tile.effectEnabled);
        host.StepFrames(20);
        Assert.False(tile.effectEnabled);
        // A leftover reference here would mean that one of the two starts still had its routine
        // running.
        Assert.Null(tile.flashRoutine);
    }

    [Fact]
    public void Spread_animation_reports_done_once_per_play()
    {
        PageTemplates.EnsureRegistered();
        var host = new GameHost();
        var ani = EliminateTemplates.Build(host, EliminateConstant.VIRUS_SPREAD_ANIMATION)!.GetComponent<EliminateLiquidAnimation>()!;
        int first = 0, second = 0, diagonal = 0;
        ani.Play(Vector3.Zero, 33, null, () => first++);
        Assert.Equal("right_u0_d0", ani.playing);
        // Playing again before the first run has ended drops the first callback, which stays at 0.
        ani.Play(Vector3.Zero, 2, null, () => second++);
        host.StepFrames(60);
        // Finish comes after 60 frames on purpose: frames and Finish together must report the
        // second run once, not twice.
        ani.Finish();
        Assert.Equal((0, 1), (first, second));
        // Code 256 is a diagonal alone and selects no piece. With nothing to play, the callback
        // has to come from within Play itself, as no frame is stepped before the check.
        ani.Play(Vector3.Zero, 256, null, () => diagonal++);
        Assert.Equal(1, diagonal);
    }
}
