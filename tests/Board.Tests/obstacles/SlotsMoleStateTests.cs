using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The slot machine's states move by hits and by moves without one; moles idle only while standing.</summary>
public class SlotsMoleStateTests
{
    // c: a plain match hits the machine, b: a booster blast hits it, m: the end of a move (its reaction, then the next move)
    [Theory]
    [InlineData("c", true, 0, 0)]
    [InlineData("cm", true, 0, 0)]
    [InlineData("b", false, 0, 0)]
    [InlineData("bmm", false, 0, 0)]           // open, no reel: a quiet move changes nothing
    [InlineData("bc", false, 1, 0)]            // once open, a plain match shows a reel
    [InlineData("bbm", false, 1, 0)]           // hit in this move: the reel stays
    [InlineData("bbmm", false, 0, 1)]          // a quiet move hides it and turns to the next kind
    [InlineData("bbbmbm", false, 3, 0)]        // the third reel: pay-out
    [InlineData("bbbmbmbmm", false, 3, 0)]     // paying out: refused, and quiet moves do not hide
    [InlineData("bbmmbmm", false, 0, 0)]       // the kinds wrap
    public void The_machine_follows_its_state_table(string script, bool covered, int reels, int kind)
    {
        var (board, _, listeners, slots) = ObstacleSlotsMoleTests.Slots(EliminateItemType.Bomb, EliminateItemType.Missle);
        using var _ = board;
        int wave = 1;
        foreach (var step in script)
        {
            if (step == 'm') { ObstacleSlotsMoleTests.EndMove(listeners); continue; }
            // one wave over every cell of the machine counts once
            foreach (var l in listeners) l.Hit(false, wave, step == 'c' ? EliminateItemType.Match1 : EliminateItemType.Bomb);
            wave++;
        }
        Assert.Equal((covered, reels, kind), (slots.IsCoverShown, slots.reelsShown, slots.resultIndex));
    }

    [Fact]
    public void A_hidden_mole_plays_no_varied_idle_and_a_returning_one_waits_for_its_show_to_end()
    {
        var (board, ctl, listeners) = ObstacleSlotsMoleTests.Obstacle(EliminateItemType.WhackAMole, EliminateItemType.WhackAMoleListener);
        using var _ = board;
        var moles = EliminateWhackAMole.Of(ctl)!;
        moles.variedIdleCircle = new[] { new System.Numerics.Vector2(0.05f, 0.05f) };
        foreach (var l in listeners) l.Hit(false, 1, EliminateItemType.Bomb);      // mole 3 hides
        for (int i = 0; i < 30; i++)
        {
            moles.Step(1 / 60f);
            Assert.Equal(moles.hideName, moles.Current(3));
        }
        ObstacleSlotsMoleTests.EndMove(listeners);
        ObstacleSlotsMoleTests.EndMove(listeners);                                  // mole 3 comes back
        Assert.Equal(moles.showName, moles.Current(3));
        for (float t = 0; t < moles.showDuration - 0.05f; t += 1 / 60f)
        {
            moles.Step(1 / 60f);
            Assert.DoesNotContain(moles.Current(3), moles.variedIdleNames);
        }
    }
}
