/*
 * Tests how boosters given from outside reach a running board: chosen before the level, granted by
 * an event or the random gift, or sent from a screen position. A test lays a known board through
 * ControlLevel, queues the boosters, steps frames and reads the cells back. PreLevel holds the
 * queue and its pending count, which falls only when boosters are placed. Placement needs a
 * settled board with enough free cells, so the tests assert either the waiting queue or the
 * finished board.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Pre-level, event and screen-sent boosters on the controller: conversion, waiting, cells and results.</summary>
public class ControlPlacedBoosterTests
{
    /// <summary>
    /// Twelve rows of nine equal characters, the full grid that Lay takes.
    /// </summary>
    static string[] Full(char ch) => Enumerable.Repeat(new string(ch, 9), 12).ToArray();

    /// <summary>Boosters everywhere but one plain piece, on the level's first cell; that cell.</summary>
    static (int r, int c) LayOneFreeCell(ControlLevel l)
    {
        // Cells are scanned from row 0, and positions outside the level's shape are null and
        // skipped. Lay takes its rows top first while row 0 is the bottom one, hence 11 - fr: a
        // first cell in row 2 is written into string 9.
        var (fr, fc) = Enumerable.Range(0, 12 * 9).Select(i => (i / 9, i % 9)).First(p => l.Cells[p.Item1, p.Item2] != null);
        var rows = Full('V').Select(x => x.ToCharArray()).ToArray();
        rows[11 - fr][fc] = '1';
        l.Lay(rows.Select(x => new string(x)).ToArray());
        return (fr, fc);
    }

    /// <summary>
    /// Lists boosters by row from 0 and then by column. Boosters that appear in the same frame
    /// therefore come in board order, not in the order they were placed.
    /// </summary>
    static List<(int r, int c, EliminateItemType t)> Boosters(ControlLevel l)
    {
        var list = new List<(int, int, EliminateItemType)>();
        for (int r = 0; r < 12; r++)
            for (int c = 0; c < 9; c++)
                if (l.Cells[r, c]?.GetMiddleItem() is { } p && EliminateConstant.IsBoosterType(p.GetItemType())) list.Add((r, c, p.GetItemType()));
        return list;
    }

    /// <summary>
    /// The props are given as missile, colour ball, line, but the queue is sorted to ball first and
    /// missile last. Looking at the board after each frame records when a type first shows, which
    /// checks that placing follows the queue.
    /// </summary>
    [Fact]
    public void Pre_level_boosters_land_colour_ball_first_once_the_board_settles()
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows("-"));
        l.Facade.SetPreLevelProps(new[] { EliminatePreLevelPropType.Missle, EliminatePreLevelPropType.Exchange, EliminatePreLevelPropType.Line });
        Assert.Equal(3, l.Manager.PreLevel.pendingPropCount);
        Assert.Equal(EliminateItemType.Exchange, l.Manager.PreLevel.pendingPreLevelProps[0]);
        Assert.Equal(EliminateItemType.Missle, l.Manager.PreLevel.pendingPreLevelProps[2]);
        var seen = new List<EliminateItemType>();
        for (int f = 0; f < 120; f++)
        {
            l.Host.StepFrame(1f / 60f);
            foreach (var (_, _, t) in Boosters(l)) if (!seen.Contains(t)) seen.Add(t);
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal(EliminateItemType.Exchange, seen[0]);
        Assert.Equal(EliminateItemType.Missle, seen[2]);
        Assert.Equal(0, l.Manager.PreLevel.pendingPropCount);
    }

    /// <summary>
    /// Three balls join the one at (5, 4), so four must be found. A row and column distance summing
    /// to 1 means sharing an edge; diagonal neighbours are allowed, and a ball compared with itself
    /// has distance 0 and passes.
    /// </summary>
    [Fact]
    public void Colour_balls_are_not_placed_next_to_each_other_or_to_one_on_the_board()
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows("-"));
        l.Put(5, 4, EliminateItemType.Exchange);
        l.Facade.SetPreLevelProps(new[] { EliminatePreLevelPropType.Exchange, EliminatePreLevelPropType.Exchange, EliminatePreLevelPropType.Exchange });
        for (int f = 0; f < 120; f++) l.Host.StepFrame(1f / 60f);
        var balls = Boosters(l).Where(b => b.t == EliminateItemType.Exchange).ToList();
        Assert.Equal(4, balls.Count);
        foreach (var a in balls)
            foreach (var b in balls)
                Assert.False(Math.Abs(a.r - b.r) + Math.Abs(a.c - b.c) == 1, $"({a.r},{a.c}) next to ({b.r},{b.c})");
    }

    /// <summary>
    /// Two boosters face a single free cell. Neither is placed, not even the one that would fit, so
    /// the queue stays at 2 and the plain piece survives a full second of frames.
    /// </summary>
    [Fact]
    public void Pending_boosters_wait_while_the_board_has_too_few_free_cells()
    {
        using var l = new ControlLevel();
        var (fr, fc) = LayOneFreeCell(l);
        l.Facade.SetPreLevelProps(new[] { EliminatePreLevelPropType.Bomb, EliminatePreLevelPropType.Missle });
        for (int f = 0; f < 60; f++) l.Host.StepFrame(1f / 60f);
        Assert.Equal(2, l.Manager.PreLevel.pendingPropCount);
        Assert.Equal(EliminateItemType.Match1, l.TypeAt(fr, fc));
    }

    /// <summary>
    /// Draws 1 to 30 give two bombs, 31 to 60 a line and a missile, and 61 to 89 a colour ball; the
    /// cases sit on both sides of the borders. The draw is scripted before the call that uses it.
    /// It is also the last one logged, so no later draw picks the line's direction.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { EliminateItemType.Bomb, EliminateItemType.Bomb })]
    [InlineData(30, new[] { EliminateItemType.Bomb, EliminateItemType.Bomb })]
    [InlineData(31, new[] { EliminateItemType.Vertical, EliminateItemType.Missle })]
    [InlineData(60, new[] { EliminateItemType.Horizon, EliminateItemType.Missle })]
    [InlineData(61, new[] { EliminateItemType.Exchange })]
    [InlineData(89, new[] { EliminateItemType.Exchange })]
    public void The_random_gift_adds_two_bombs_a_missile_and_a_line_or_a_colour_ball(int draw, EliminateItemType[] expected)
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows("-"));
        l.Scripted.PushInt(draw);
        l.Manager.SetPreLevelProps(null, true, EliminateSendShowStyle.None, null);
        Assert.Equal(expected, l.Manager.PreLevel.pendingPreLevelProps);
        Assert.Equal(expected.Length, l.Manager.PreLevel.pendingPropCount);
        Assert.Contains("Range(1,90)", l.Scripted.Draws.Last());
    }

    /// <summary>
    /// Both entries are pending, but only the bomb reaches the board. Input must be enabled again
    /// at the end, so an entry that places nothing may not leave the show unfinished.
    /// </summary>
    [Fact]
    public void Event_entries_that_are_no_booster_still_take_a_cell_but_place_nothing()
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows("-"));
        l.Manager.SetPreLevelProps(null, false, EliminateSendShowStyle.Three1,
            new[] { EliminatePreLevelPropType.None, EliminatePreLevelPropType.Bomb });
        Assert.Equal(2, l.Manager.PreLevel.pendingPropCount);
        for (int f = 0; f < 240; f++) l.Host.StepFrame(1f / 60f);
        var boosters = Boosters(l);
        Assert.Single(boosters);
        Assert.Equal(EliminateItemType.Bomb, boosters[0].t);
        Assert.True(l.Manager.interactionEnabled);
    }

    /// <summary>
    /// Two boosters for one free cell are refused as a whole: the host gets false and the cell
    /// keeps its piece. A single one is accepted at once with true, but it arrives some frames
    /// later, so the loop steps until the bomb is in the cell.
    /// </summary>
    [Fact]
    public void Boosters_sent_from_the_screen_tell_the_host_whether_they_were_sent()
    {
        using var l = new ControlLevel();
        var (fr, fc) = LayOneFreeCell(l);
        using (var log = Log.Capture())
        {
            Assert.False(l.Facade.SendPropsAtScreenPosition(new[] { EliminatePreLevelPropType.Bomb, EliminatePreLevelPropType.Missle }, 500f, 900f));
            Assert.True(log.Contains("nothing sent"));
        }
        Assert.Equal(EliminateItemType.Match1, l.TypeAt(fr, fc));
        Assert.True(l.Facade.SendPropsAtScreenPosition(new[] { EliminatePreLevelPropType.Bomb }, 500f, 900f));
        for (int f = 0; f < 240 && l.TypeAt(fr, fc) != EliminateItemType.Bomb; f++) l.Host.StepFrame(1f / 60f);
        Assert.Equal(EliminateItemType.Bomb, l.TypeAt(fr, fc));
    }
}
