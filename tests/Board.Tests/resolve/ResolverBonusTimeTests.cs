using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Bonus time on the resolver: moves become boosters that fly from the moves counter, land and fire together; coins in reach.</summary>
public class ResolverBonusTimeTests
{
    const float Dt = 1f / 60f;

    static (MatchBoard b, EliminateResolver r) Board(params string[] rows) => ResolverBoards.Make(Dt, rows);

    static bool[,] Eligible(MatchBoard b, params (int r, int c)[] only)
    {
        var g = new bool[12, 9];
        if (only.Length == 0) { for (int r = 0; r < 12; r++) for (int c = 0; c < 9; c++) g[r, c] = b.Cells[r, c] != null; }
        else foreach (var (r, c) in only) g[r, c] = true;
        return g;
    }

    static bool IsBooster(EliminateItem? p) => p != null && EliminateConstant.IsBoosterType(p.GetItemType());

    // One row of nine pieces and a scripted source that always draws 0: every batch booster is a missile,
    // each on the first cell no earlier missile reaches: (0,0), (0,2), (0,4), (0,6), (0,8). The four
    // cells between are reached twice each and take the extras, in scan order.
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(7, 7)]   // 5 fresh + 2 extras
    [InlineData(14, 9)]  // 5 fresh + 9 extras asked, only 4 cells left
    [InlineData(15, 5)]  // 10 over: no extras, the next batch takes the rest
    public void A_batch_turns_the_moves_left_into_boosters_on_fresh_cells_then_extras_when_few_are_over(int moves, int placed)
    {
        var (b, r) = Board("123412341");
        using var board = b;
        b.Manager.MovesLeft = moves;
        r.PlaceBonusTimeProps(Eligible(b));
        // the batch fires 0.3 s after its last landing: look at the cells once all have landed
        b.Host.StepUntil(() => r.bonusTimeProps.Count == placed, 200);
        var cells = r.bonusTimeProps.Select(p => p.GetCell()!.wIndex).ToList();
        if (moves <= 5) Assert.Equal(Enumerable.Range(0, placed).Select(i => 2 * i), cells);
        Assert.Equal(placed, cells.Distinct().Count());
        for (int f = 0; f < 200; f++) b.Host.StepFrame(Dt);
        Assert.Equal(placed, r.bonusTimeProps.Count);
        Assert.Equal(moves - placed, b.Manager.MovesLeft);
        Assert.All(r.bonusTimeProps, p => Assert.Equal(EliminateItemType.Missle, p.GetItemType()));
    }

    [Fact]
    public void Boosters_leave_the_counter_a_tenth_apart_land_after_their_flight_and_fire_together_after_the_last()
    {
        var (b, r) = Board("1.......2");
        using var board = b;
        // the counter 2 below (0,0) and 6 below (0,8) moved over it: flights of 0.06 s and 0.18 s
        b.Cell(0, 8).GameObject.LocalPosition = new Vector3(0f, 4f, 0f);
        b.Manager.MovesShowPosition = new Vector3(0f, -2f, 0f);
        b.Manager.MovesLeft = 2;
        var left = new List<float>();
        var landed = new float[] { -1, -1 };
        var fired = new float[] { -1, -1 };
        r.PlaceBonusTimeProps(Eligible(b, (0, 0), (0, 8)));
        int movesBefore = 2;
        for (int f = 1; f <= 90; f++)
        {
            b.Host.StepFrame(Dt);
            float t = f * Dt;
            if (b.Manager.MovesLeft < movesBefore) { left.Add(t); movesBefore = b.Manager.MovesLeft; }
            for (int i = 0; i < 2; i++)
            {
                var p = b.Piece(0, i * 8);
                if (landed[i] < 0 && IsBooster(p)) landed[i] = t;
                if (landed[i] >= 0 && fired[i] < 0 && (p == null || !IsBooster(p) || p.isReacting || p.isDestroyed)) fired[i] = t;
            }
        }
        Assert.Equal(2, left.Count);
        Assert.InRange(left[0], 0.1f - Dt / 2, 0.1f + Dt / 2);
        Assert.InRange(left[1], 0.2f - Dt / 2, 0.2f + Dt / 2);
        Assert.InRange(landed[0], 0.16f - Dt, 0.16f + 2 * Dt);
        Assert.InRange(landed[1], 0.38f - Dt, 0.38f + 2 * Dt);
        // both 0.3 s after the last landing
        Assert.InRange(fired[0], 0.68f - Dt, 0.68f + 3 * Dt);
        Assert.InRange(fired[1], 0.68f - Dt, 0.68f + 3 * Dt);
        Assert.InRange(Math.Abs(fired[0] - fired[1]), 0f, Dt + 1e-4f);
        Assert.Contains("StepToProp", b.Manager.Sounds);
        Assert.Contains(b.Manager.Effects, e => e.Name == "ef_steprop");
        Assert.Equal(2, b.Manager.BoostersCreated[EliminateItemType.Missle]);
    }

    [Fact]
    public void Bonus_time_ending_mid_batch_uses_no_more_moves_and_lands_nothing()
    {
        var (b, r) = Board("123412341");
        using var board = b;
        b.Manager.MovesLeft = 3;
        r.PlaceBonusTimeProps(Eligible(b));
        // the first booster leaves at 0.1 s and flies for about 0.4 s from the default counter position
        for (int f = 0; f < 9; f++) b.Host.StepFrame(Dt);
        Assert.Equal(2, b.Manager.MovesLeft);
        b.Manager.BonusTimeOver = true;
        for (int f = 0; f < 120; f++) b.Host.StepFrame(Dt);
        r.ConsumeBonusReactionFlag();
        b.Host.StepFrame(Dt);
        Assert.Equal(2, b.Manager.MovesLeft);
        Assert.Empty(r.bonusTimeProps);
        for (int c = 0; c < 9; c++) Assert.False(IsBooster(b.Piece(0, c)));
        Assert.False(r.ConsumeBonusReactionFlag());
    }

    [Fact]
    public void A_booster_whose_delayed_reaction_comes_after_bonus_time_ended_is_left_standing_and_not_reacting()
    {
        var (b, r) = Board("H12");
        using var board = b;
        b.Manager.IsBonusTime = true;
        b.Random.PushValue(0.5f);
        var booster = b.Piece(0, 0)!;
        var reaction = b.Manager.GetSwapReaction(booster, null);
        bool done = false;
        r.ReactBoosters(new List<EliminateReactInfo> { reaction }, 0.5f, () => done = true);
        b.Manager.BonusTimeOver = true;
        for (int f = 0; f < 60; f++) b.Host.StepFrame(Dt);
        Assert.True(done);
        Assert.Same(booster, b.Piece(0, 0));
        Assert.False(booster.isReacting);
        Assert.False(booster.isDestroyed);
    }

    [Fact]
    public void Coins_in_reach_of_boosters_count_once_each_whatever_the_scan_order()
    {
        var (b, r) = Board(
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........");
        using var board = b;
        // (0,3) is scanned before the column booster above it; (3,3) is reached by the column and the row booster
        b.Put(0, 3, EliminateItemType.Coin);
        b.Put(3, 3, EliminateItemType.Coin);
        b.Put(2, 3, EliminateItemType.Vertical);
        b.Put(3, 6, EliminateItemType.Horizon);
        // (6,1) is inside the bomb's square, (9,8) in nobody's reach; the colour ball reaches nothing
        b.Put(6, 1, EliminateItemType.Coin);
        b.Put(7, 2, EliminateItemType.Bomb);
        b.Put(9, 8, EliminateItemType.Coin);
        b.Put(9, 7, EliminateItemType.Exchange);
        Assert.Equal(3, r.CountCoinsInBoosterReach());
    }

    [Fact]
    public void Least_covered_cells_keep_the_lowest_counts_and_the_earliest_on_ties()
    {
        var (b, r) = Board("123412341");
        using var board = b;
        var counts = new int[12, 9];
        for (int i = 0; i < 12; i++) for (int j = 0; j < 9; j++) counts[i, j] = -1;
        int[] row = { 3, -1, 1, 2, 1, 0, 2, -1, 1 };
        for (int c = 0; c < 9; c++) counts[0, c] = row[c];
        var picked = EliminateResolver.PickLeastCoveredCells(counts, b.Cells, 3);
        Assert.Equal(new[] { 4, 2, 5 }, picked.Select(p => p!.wIndex));
        var few = EliminateResolver.PickLeastCoveredCells(counts, b.Cells, 9);
        Assert.Equal(7, few.Count(p => p != null));
    }
}
