using System.Numerics;
using Match3.Board;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

namespace Match3.Autoplay.Tests;

/// <summary>Boards on which the tester once found no move although the game offered one.</summary>
public class StuckBoardTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(1));
    readonly AIMatching _ai;

    public StuckBoardTests()
    {
        _ai = _host.CreateObject(AIMatching.ObjectName).AddComponent<AIMatching>();
        _host.StepFrame();
    }

    public void Dispose() => _host.Shutdown();

    static (int, int, int, int) Key(AIMatchingMove m) => (m.first!.row, m.first.column, m.second!.row, m.second.column);

    // The 1 at (1,0) drops into (0,0) beside two 1s; one of those two stands under a cover. A locked or
    // jigsaw-covered piece cannot be swapped but still matches where it stands; under grass it does not.
    [Theory]
    [InlineData(7, T.Locker1, false, true)]
    [InlineData(6, T.JigsawListener, false, true)]
    [InlineData(5, T.CoverIce1, false, true)]
    [InlineData(7, T.CoverGrass, true, false)]
    public void A_match_with_a_covered_piece_standing_in_it_is_a_candidate(int layer, T cover, bool freezesMatch, bool found)
    {
        using var f = new SnapshotFixture();
        f.Middle(
            "1..",
            "211");
        f.Put(layer, 0, 2, cover).freezeMatch = freezesMatch;
        var moves = f.Candidates().Where(m => m.kind == AIMatchingMoveKind.MATCH).Select(Key).ToList();
        Assert.Equal(found, moves.Contains((1, 0, 0, 0)));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void A_match_whose_moved_piece_is_locked_is_no_candidate(int row, int column)
    {
        using var f = new SnapshotFixture();
        f.Middle(
            "1..",
            "211");
        f.Put(7, row, column, T.Locker1);
        Assert.DoesNotContain((1, 0, 0, 0), f.Candidates().Select(Key));
    }

    /// <summary>The middle piece and covers of a fixture cell held by a game cell, as on a page.</summary>
    static GridCell InGameCell(EliminateItem middle, params (EliminateItem item, EliminateItemLayer layer)[] covers)
    {
        var cell = middle.GameObject.Parent!.AddComponent<GridCell>();
        middle.enableSwitch = true;
        middle.cell = cell;
        cell.items[(int)EliminateItemLayer.Middle] = middle;
        foreach (var (item, layer) in covers) { item.cell = cell; cell.items[(int)layer] = item; }
        return cell;
    }

    // A jigsaw marker lies over the piece but the game still swaps it: so does the tester. A lock does not let it.
    [Theory]
    [InlineData(T.JigsawListener, false, true)]
    [InlineData(T.Locker1, true, false)]
    public void A_covered_piece_the_game_swaps_is_swapped(T cover, bool freezesSwitch, bool found)
    {
        using var f = new SnapshotFixture();
        f.Middle(
            "1..",
            ".11");
        var under = f.Put(4, 0, 0, T.Match2);
        var marker = f.Put(5, 0, 0, cover);
        marker.freezeSwitch = freezesSwitch;
        InGameCell(under, (marker, EliminateItemLayer.Up1));
        Assert.Equal(found, f.Candidates().Select(Key).Contains((1, 0, 0, 0)));
    }

    // Walls and the body of a many-cell obstacle hang in the same cell node as the piece the game holds there.
    [Theory]
    [InlineData(T.ClapBoard)]
    [InlineData(T.Magnet)]
    public void The_piece_a_cell_holds_is_seen_past_other_items_in_its_node(T other)
    {
        using var f = new SnapshotFixture();
        f.Middle(
            "1..",
            "21.");
        f.Put(4, 0, 2, other);
        InGameCell(f.Put(4, 0, 2, T.Match1));
        f.Take();
        Assert.Equal(T.Match1, f.Cell(0, 2).itemType);
        Assert.Contains((1, 0, 0, 0), f.Candidates().Select(Key));
    }

    bool Plays(List<AIMatchingMove> moves)
    {
        _ai.combinations = moves;
        _ai.isBoardIdle = true;
        _ai.PlayBest();
        bool started = _ai.isGesturing;
        while (_ai.isGesturing) _host.StepFrame();
        return started;
    }

    [Fact]
    public void A_refused_move_is_tried_again_once_moves_are_bought_and_none_is_played_without_moves()
    {
        using var f = new SnapshotFixture();
        f.Middle(
            "1..",
            "211");
        var moves = f.Candidates().Where(m => Key(m) == (1, 0, 0, 0)).ToList();
        Assert.Single(moves);
        _ai.Level_Step = 1;
        Assert.True(Plays(moves));
        // the moves stayed: the board refused it, and it is the only move
        Assert.False(Plays(moves));
        _ai.Level_Step = 0;
        Assert.False(Plays(moves));
        // 5 moves bought after the loss: the board has changed, the move is worth trying again
        _ai.Level_Step = 5;
        Assert.True(Plays(moves));
    }
}

public class RunnerHangTests
{
    [Fact]
    public void A_hung_run_is_left_and_the_level_plays_its_other_runs()
    {
        // 3 s of game time ends no run of level 6
        var r = AutoplayRunner.PlayLevel(6, new RunnerOptions { Runs = 3, MaxGameSeconds = 3 });
        Assert.Equal((3, 3, true), (r.Runs, r.Hangs, r.Hung));
        Assert.True(r.Frames >= 3 * 3 * 60, $"{r.Frames} frames");
        Assert.Contains("run 1 not ended after 3 s", r.Error);
        Assert.Equal(3, Summary.Of(new[] { r }).Hangs);
    }

    [Fact]
    public void Runs_that_never_started_are_not_counted()
    {
        var r = AutoplayRunner.PlayLevel(100_000, new RunnerOptions { Runs = 4 });
        Assert.Equal(0, r.Runs);
        Assert.StartsWith("start answered", r.Error);
    }
}
