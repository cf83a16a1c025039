/*
 * Checks how boosters reach a board when no move made them. The sorting test calls a static
 * function alone; the others build a one-row board with its resolver, start a send, and drive it
 * by stepping the host frame by frame. Arrival is read from the cells and flight from the
 * manager's recorded effects and sounds. Times are counted in frames of Dt, so a change to a delay
 * or speed in the resolver shows up here as a shifted frame number.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Boosters placed from outside a move: the pre-level order, their landing times, boosters sent from the screen.</summary>
public class ResolverPlacedBoosterTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void Pre_level_boosters_are_ordered_colour_balls_first_and_other_types_dropped()
    {
        // The input is deliberately out of order, with a duplicate Exchange that must survive and
        // a Coin that must vanish: seven entries go in and six come out.
        var sorted = EliminateResolver.SortPreLevelProps(new[]
        {
            EliminateItemType.Missle, EliminateItemType.Exchange, EliminateItemType.Horizon, EliminateItemType.Bomb,
            EliminateItemType.Exchange, EliminateItemType.Coin, EliminateItemType.Vertical,
        });
        Assert.Equal(new[]
        {
            EliminateItemType.Exchange, EliminateItemType.Exchange, EliminateItemType.Bomb, EliminateItemType.Horizon,
            EliminateItemType.Vertical, EliminateItemType.Missle,
        }, sorted);
    }

    [Fact]
    public void Three_pre_level_boosters_land_a_fifth_of_a_second_apart_and_swaps_wait_until_the_last()
    {
        var (b, r) = ResolverBoards.Make(Dt, "123412341");
        using var board = b;
        var cells = new[] { b.Cell(0, 0), b.Cell(0, 4), b.Cell(0, 8) };
        var types = new[] { EliminateItemType.Exchange, EliminateItemType.Bomb, EliminateItemType.Missle };
        // -1 marks a booster that has not landed; only the first frame showing the right type is
        // kept, so a missing landing fails the range check below.
        var landed = new float[] { -1, -1, -1 };
        var sending = new List<bool>();
        var routine = r.StartRoutine(r.SendPreLevelProps(cells, types, false));
        for (int f = 1; f <= 50; f++)
        {
            b.Host.StepFrame(Dt);
            for (int i = 0; i < 3; i++)
                if (landed[i] < 0 && cells[i].GetMiddleItem()?.GetItemType() == types[i]) landed[i] = f * Dt;
            // Read after the step, so entry f - 1 of the list holds the flag as frame f left it.
            sending.Add(r.ConsumePropsSentFlag());
        }
        // The landings are due at 0.2, 0.4 and 0.6 s, frames 12, 24 and 36; half a frame of
        // tolerance allows no other frame.
        for (int i = 0; i < 3; i++) Assert.InRange(landed[i], 0.2f * (i + 1) - Dt / 2, 0.2f * (i + 1) + Dt / 2);
        int lastLanding = (int)MathF.Round(landed[2] / Dt);
        // With the last landing on frame 36, index 34 is frame 35, still sending, and the skip
        // below starts at index 35, the landing frame itself, where the flag must already be down.
        Assert.True(sending[lastLanding - 2]);
        Assert.All(sending.Skip(lastLanding - 1), s => Assert.False(s));
        Assert.Equal(3, b.Manager.Sounds.Count(s => s == "PrePropSend"));
        // a sent landing shows its pop and counts the booster; the old pieces are gone
        Assert.Equal(1, b.Manager.BoostersCreated[EliminateItemType.Bomb]);
        Assert.Contains(b.Manager.Effects, e => e.Name == "ef_bomb_send");
    }

    [Fact]
    public void No_cells_ends_the_landing_at_once_with_nothing_placed()
    {
        var (b, r) = ResolverBoards.Make(Dt, "123");
        using var board = b;
        // The flag is raised by hand and no frame is stepped, so it can only read false if the
        // routine gets past its waiting before its first pause. A pause added ahead of that would
        // break this.
        r.propsSending = true;
        r.StartRoutine(r.SendPreLevelProps(Array.Empty<GridCell>(), Array.Empty<EliminateItemType>(), true));
        Assert.False(r.ConsumePropsSentFlag());
        Assert.DoesNotContain("PrePropSend", b.Manager.Sounds);
    }

    [Fact]
    public void Event_boosters_leave_once_the_pre_level_boosters_have_landed_and_speed_up_every_frame()
    {
        var (b, r) = ResolverBoards.Make(Dt, "123412341");
        using var board = b;
        r.SendActivityProps(EliminateSendShowStyle.Three1, new[] { EliminateItemType.Bomb }, new[] { b.Cell(0, 4) }, 2);
        int left = -1, landed = -1;
        // 120 frames leave room for the slower growth too (24 + 59 = 83), so a wrong speed fails
        // on the range and not on a missing landing.
        for (int f = 1; f <= 120; f++)
        {
            b.Host.StepFrame(Dt);
            if (left < 0 && b.Manager.Effects.Any(e => e.Name != "e_actt" && e.ActiveInHierarchy)) left = f;
            if (landed < 0 && b.Piece(0, 4)?.GetItemType() == EliminateItemType.Bomb) landed = f;
        }
        // 2 pre-level boosters land 0.2 s apart: the event boosters leave at 0.4 s
        Assert.InRange(left * Dt, 0.4f - Dt, 0.4f + 2 * Dt);
        // speed 1 + 0.06 per frame: t = sum of (1 + 0.06 k) / 60 reaches 1 after 31 frames at 60 fps
        // (a growth of 0.06 per second would take 59)
        Assert.InRange(landed - left, 30, 33);
    }

    /// <summary>
    /// The draw runs from -1 to 1 and is queued as a value from 0 to 1, so -0.5 becomes 0.25 and
    /// 0.5 becomes 0.75.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, true)]
    [InlineData(0.5f, false)]
    public void A_booster_sent_from_the_screen_dips_below_its_start_or_peaks_above_its_cell(float draw, bool dips)
    {
        var (b, r) = ResolverBoards.Make(Dt, "123412341");
        using var board = b;
        // screen (300, -200) is board point (3, -2); the cell (0,4) stands at (3.04, 0)
        b.Random.PushValue((draw + 1f) / 2f);
        r.SendPropsFromScreen(new[] { b.Cell(0, 4), b.Cell(0, 5) }, new[] { EliminateItemType.Bomb, EliminateItemType.None }, 300f, -200f);
        // Single also proves that the None entry made no effect, as a second one would throw.
        var copy = b.Manager.Effects.Single();
        float low = float.MaxValue, high = float.MinValue;
        for (int f = 0; f < 300 && b.Cell(0, 4).GetMiddleItem()?.GetItemType() != EliminateItemType.Bomb; f++)
        {
            b.Host.StepFrame(Dt);
            // Frames in which the copy is inactive are left out, so its resting place cannot pass
            // for the lowest or highest point of the flight.
            if (!copy.ActiveInHierarchy) continue;
            low = MathF.Min(low, copy.WorldPosition.Y);
            high = MathF.Max(high, copy.WorldPosition.Y);
        }
        Assert.Equal(EliminateItemType.Bomb, b.Cell(0, 4).GetMiddleItem()?.GetItemType());
        Assert.NotEqual(EliminateItemType.Bomb, b.Cell(0, 5).GetMiddleItem()?.GetItemType());
        if (dips) Assert.True(low < -2f - 0.3f, $"lowest {low}");
        else Assert.True(high > 0.76f, $"highest {high}");
        Assert.Contains("Synthetic", b.Manager.Sounds);
    }
}
