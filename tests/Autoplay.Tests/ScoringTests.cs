/*
 * Lays small boards with SnapshotFixture and checks which moves AIMatchingSearch finds and what
 * they score. Boards are written top row first while rows are numbered from the bottom, so (0, 3)
 * is the fourth character of the last string. Candidates reads the board into the snapshot and
 * then searches, so pieces must be put down before it is called. A fixture has ten targets left
 * unless told otherwise, which keeps the near-end bonus out of the expected scores.
 */
using Match3.Board;
using T = Match3.Board.EliminateItemType;
using K = Match3.Autoplay.AIMatchingMoveKind;

namespace Match3.Autoplay.Tests;

public class ScoringTests
{
    /// <summary>
    /// Fails when no move fits and also when more than one does. The two ends are compared in
    /// order, so the same swap begun from the other side is a different move.
    /// </summary>
    static AIMatchingMove Only(List<AIMatchingMove> moves, K kind, (int, int) from, (int, int) to) =>
        Assert.Single(moves, m => m.kind == kind && (m.first!.row, m.first.column) == from && (m.second!.row, m.second.column) == to);

    [Fact]
    public void A_gap_with_a_fourth_piece_above_gives_a_match_and_a_line_booster()
    {
        using var f = new SnapshotFixture();
        f.Middle("..1.",
                 "1121");
        var moves = f.Candidates();
        Only(moves, K.MATCH, (0, 3), (0, 2));
        // Moving the upper piece down into the gap joins columns 0 to 3 of the bottom row. Four in
        // a row make a vertical line booster, placed in the cell the piece moved into.
        var vertical = Only(moves, K.VERTICAL, (1, 2), (0, 2));
        Assert.Equal(4, vertical.cells.Count);
        Assert.Equal((0, 2), (vertical.newBoosterCell!.row, vertical.newBoosterCell.column));
        // the line booster is worth its making weight
        Assert.Equal(f.Snapshot.weights.Comba_Vertical, vertical.score);
    }

    [Fact]
    public void Adjacent_boosters_are_swapped_from_both_sides_tapped_and_swapped_as_pieces()
    {
        using var f = new SnapshotFixture();
        f.Middle("HV");
        var moves = f.Candidates();
        // Each kind is found twice because either booster can be the one that starts it. A tap has
        // the same cell object at both ends, which is how it differs from a swap.
        Assert.Equal(2, moves.Count(m => m.kind == K.BOOSTERANDBOOSTER));
        Assert.Equal(2, moves.Count(m => m.kind == K.CLICKBOOSTER && m.action == AIMatchingAction.CLICK && m.first == m.second));
        Assert.Equal(2, moves.Count(m => m.kind == K.BOOSTERANDNORMAL));
    }

    [Fact]
    public void A_colour_ball_swaps_only_with_boosters()
    {
        using var f = new SnapshotFixture();
        // The upper ball has a plain piece beside it and the lower one a missile, so one board
        // shows both the swap that is left out and the one that is kept.
        f.Middle("E1", "EM");
        var moves = f.Candidates();
        Assert.DoesNotContain(moves, m => m.kind == K.BOOSTERANDNORMAL && m.first!.itemType == T.Exchange);
        Only(moves, K.BOOSTERANDBOOSTER, (0, 0), (0, 1));
        Assert.Equal(2, moves.Count(m => m.kind == K.CLICKBOOSTER && m.first!.itemType == T.Exchange));
    }

    [Fact]
    public void An_obstacle_never_takes_part_in_a_booster_swap()
    {
        using var f = new SnapshotFixture();
        f.Put(4, 0, 0, T.Horizon);
        f.Put(4, 0, 1, T.Coconut1);
        // The plain piece above the booster shows that the booster can still be swapped, so the
        // missing move is due to the obstacle and not to a blocked booster.
        f.Put(4, 1, 0, T.Match2);
        var moves = f.Candidates();
        Assert.DoesNotContain(moves, m => m.kind == K.BOOSTERANDNORMAL && m.second!.itemType == T.Coconut1);
        Only(moves, K.BOOSTERANDNORMAL, (0, 0), (1, 0));
    }

    /// <summary>
    /// The rows fit together: a ball is worth 160 / 2 = 80, the missile 910 - 800 - 80 = 30, and
    /// with O at 4 the bomb 710 - 600 - 40 - 30 = 40. A change to one weight can therefore move
    /// more than one row.
    /// </summary>
    [Theory]
    [InlineData("EE", 160)] // twice the colour-ball switch weight, no pair bonus
    [InlineData("BM", 710)] // bomb and missile switch weights, O × 10 and the 600 pair bonus
    [InlineData("ME", 910)] // missile and colour ball: switch weights and the 800 pair bonus
    public void Booster_pairs_score_their_weights_and_pair_bonus(string row, int score)
    {
        using var f = new SnapshotFixture(targetsLeft: 10);
        f.Middle(row);
        Assert.Equal(score, Only(f.Candidates(), K.BOOSTERANDBOOSTER, (0, 0), (0, 1)).score);
    }

    [Fact]
    public void Swapping_a_piece_onto_a_colour_ball_loses_300()
    {
        using var f = new SnapshotFixture(targetsLeft: 10);
        f.Middle("ME");
        // the missile fired at the ball's cell hits nothing and is worth its click weight
        Assert.Equal(-300 + 10, Only(f.Candidates(), K.BOOSTERANDNORMAL, (0, 0), (0, 1)).score);
    }

    [Fact]
    public void A_move_from_under_a_cover_scores_nothing()
    {
        using var f = new SnapshotFixture();
        f.Middle("BB");
        f.Put(7, 0, 0, T.CoverGrass);
        // The move is built by hand, without a search, so the snapshot has to be taken here; Cell
        // throws if no record was read at that position.
        f.Take();
        var a = f.Cell(0, 0);
        var b = f.Cell(0, 1);
        var move = new AIMatchingMove(f.Snapshot, new List<AIMatchingCell> { a, b }, K.BOOSTERANDBOOSTER, a, b, AIMatchingAction.SWITCH, 0);
        Assert.Equal(0, move.score);
    }

    [Fact]
    public void Obstacles_beside_a_match_add_their_hits()
    {
        using var f = new SnapshotFixture(targetsLeft: 10);
        f.Middle("1121");
        f.Put(4, 1, 1, T.Jam);
        // The piece from (0, 3) completes columns 0 to 2 of the bottom row. The total equals the
        // one hit on the jam, so the plain match adds nothing itself.
        var match = Only(f.Candidates(), K.MATCH, (0, 3), (0, 2));
        // the jam above the second piece is hit once, worth O = 4
        Assert.Equal(4, match.score);
    }

    /// <summary>
    /// The bonus is a flat 8 at four targets or fewer and does not grow as the end comes closer; at
    /// five there is none.
    /// </summary>
    [Theory]
    [InlineData(3, 8)]
    [InlineData(4, 8)]
    [InlineData(5, 0)]
    public void The_near_end_bonus_starts_at_the_target_threshold(int targetsLeft, int bonus)
    {
        using var f = new SnapshotFixture(targetsLeft);
        Assert.Equal(bonus, f.Snapshot.GetNearEndBonus());
    }

    [Fact]
    public void Things_on_their_last_life_are_worth_three_more()
    {
        using var f = new SnapshotFixture();
        var ufo = f.Put(4, 0, 0, T.UFO, life: 0);
        var flower = f.Put(4, 0, 1, T.Flower, life: 0);
        var worn = f.Put(4, 0, 2, T.Flower, life: 2);
        // A life of 0 is the last one: the UFO's 30 becomes 33, while passing null gives the plain
        // value of the type. A flower goes from 4 at life 2 to 13 at life 0, so its value depends
        // on its life beyond the extra three.
        Assert.Equal(33, f.Snapshot.GetTypeValue(T.UFO, ufo));
        Assert.Equal(30, f.Snapshot.GetTypeValue(T.UFO, null));
        Assert.Equal(13, f.Snapshot.GetTypeValue(T.Flower, flower));
        Assert.Equal(4, f.Snapshot.GetTypeValue(T.Flower, worn));
    }

    [Fact]
    public void The_best_move_is_the_first_found_among_equal_scores()
    {
        using var f = new SnapshotFixture(targetsLeft: 10);
        // The empty middle row keeps the two booster pairs from touching. A pair can be swapped
        // from both sides, so ties are to be expected, and taking the first keeps the choice
        // repeatable.
        f.Middle("EE", "..", "BM");
        var moves = f.Candidates();
        var best = AIMatchingSearch.Best(moves)!;
        Assert.Equal(moves.Max(m => m.score), best.score);
        Assert.Same(moves.First(m => m.score == best.score), best);
    }
    // A snapshot keeps its search's moves and cell lists and sets them again at its next search: on a
    // board laid anew, search after search, each finds what a search by a snapshot made for it finds.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_search_made_again_on_a_new_board_finds_what_a_first_search_finds(int seed)
    {
        using var f = new SnapshotFixture(targetsLeft: 4);
        var rnd = new Random(seed);
        var laid = new List<EliminateItem>();
        // Writes a move out as text, because the two snapshots hold different cell objects that
        // could not be compared directly; cells appear by row and column.
        static string Text(AIMatchingMove m)
        {
            static string P(AIMatchingCell? c) => c == null ? "-" : $"{c.row},{c.column}";
            return $"{m.kind} {m.action} {P(m.first)}>{P(m.second)} {m.score} [{string.Join(" ", m.cells.Select(P))}] "
                + $"drop {P(m.dropBooster)}>{P(m.dropTarget)} new {P(m.newBoosterCell)}";
        }
        for (int board = 0; board < 12; board++)
        {
            // Items are destroyed at once so that none is left under the nodes, which stay in
            // place and are used again by the next board.
            foreach (var item in laid) item.GameObject.DestroyImmediate();
            laid.Clear();
            for (int r = 0; r < 7; r++)
                for (int c = 0; c < 7; c++)
                {
                    // Of the twelve values, 0 to 3 give colours, 4 to 7 the types counted from
                    // Missle, 8 a colour ball, and 9 to 11 leave the cell empty, about a quarter
                    // of the board.
                    int k = rnd.Next(12);
                    if (k < 8) laid.Add(f.Put(4, r, c, k < 4 ? T.Match1 + k : T.Missle + (k - 4)));
                    else if (k == 8) laid.Add(f.Put(4, r, c, T.Exchange));
                }
            var again = f.Candidates().Select(Text).ToList();
            // The target count is copied because four targets left switch the near-end bonus on;
            // without it the two searches could score the same board differently.
            var first = new AIMatchingSnapshot { Now_TargetCount = f.Snapshot.Now_TargetCount };
            f.Take(first);
            Assert.Equal(AIMatchingSearch.FindCandidates(first).Select(Text), again);
        }
    }
}
