using Match3.Board;

namespace Match3.Board.Tests;

/// <summary>
/// At the end of a move with 2 or fewer moves left the level learns whether one action could still
/// collect every open target; once learnt it stays for the rest of the level.
/// </summary>
public class ControlNearWinFlagTests
{
    // the three goal pieces stand in one column; the swap at the bottom left leaves that column alone
    static void PlayBottomSwap(ControlLevel l)
    {
        l.Swap(1, 2, 1, 3);
        Assert.Equal(1, l.RoundsFinished);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, true)]
    [InlineData(4, false)]
    public void The_flag_is_learnt_only_with_two_or_fewer_moves_left(int movesBefore, bool learnt)
    {
        using var l = PresentationPropPromptTests.NearWin(movesBefore);
        Assert.False(l.Facade.CanCollectAllTargetsInOneMove());
        PlayBottomSwap(l);
        Assert.Equal(movesBefore - 1, l.Display.interactionCountDown);
        Assert.Equal(learnt, l.Facade.CanCollectAllTargetsInOneMove());
    }

    [Fact]
    public void Once_learnt_it_stays_and_a_new_level_forgets_it()
    {
        using var l = PresentationPropPromptTests.NearWin(3);
        PlayBottomSwap(l);
        Assert.True(l.Facade.CanCollectAllTargetsInOneMove());
        // no single action wins now, and a later round does not take the answer back
        l.Display.slots.Single(s => s.type == EliminateItemType.Match2).remaining = 9;
        Assert.False(l.Manager.CheckNearWin(false, out _));
        l.Manager.RequestHintCheck();
        l.Settle();
        var hint = l.Manager.matcher!.FindHint();
        Assert.NotNull(hint);
        l.Swap(hint!.switchFromGrid!.hIndex, hint.switchFromGrid.wIndex, hint.switchToGrid!.hIndex, hint.switchToGrid.wIndex);
        Assert.Equal(2, l.RoundsFinished);
        Assert.True(l.Facade.CanCollectAllTargetsInOneMove());
        l.Facade.EndLevel();
        l.Host.StepFrames(5);
        Assert.Equal(EliminateStartResult.OK, l.Facade.StartLevel(1, 1));
        l.Settle();
        Assert.False(l.Facade.CanCollectAllTargetsInOneMove());
    }
}
