/*
 * Checks how a hit on a listener reaches the controller behind it. Obstacle builds a one-row board
 * whose listeners share one controller, and the tests hit those listeners with chosen wave ids.
 * Without a mechanism the controller loses one life per wave and remembers the wave until the
 * round is reset; with one, each listener's hit goes to the mechanism and the lives stay as they
 * are.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Hits on an obstacle's listeners reach its controller once per wave or every time, by kind.</summary>
public class ObstacleContractTests
{
    /// <summary>
    /// Takes every hit and only counts, so a test sees how many got through to it without any
    /// filtering by wave. Its fixed remaining count of 7 differs from the 9 lives given to the
    /// controller, which shows whose number is reported.
    /// </summary>
    sealed class CountingMechanism : IEliminateMechanism
    {
        public int hits;
        public bool moving;
        public int RemainingCount() => 7;
        /// <summary>
        /// Reading the flag also clears it, so one change is reported once.
        /// </summary>
        public bool ConsumeChangedFlag() { bool m = moving; moving = false; return m; }
        public IReadOnlyList<EliminateItem?> Listeners() => Array.Empty<EliminateItem?>();
        public bool AcceptsListenerHit(EliminateItem listener, EliminateItemType source) => true;
        public void OnListenerHit(EliminateItem listener, EliminateItemType source, int waveId) => hits++;
        public void ResetTurn() { }
        public void OnTouched() { }
    }

    static (ModelBoard board, EliminateItem controller, EliminateItem[] listeners) Obstacle(EliminateItemType controllerType, EliminateItemType listenerType, int count)
    {
        var board = new ModelBoard().BuildRect(1, count);
        var listeners = Enumerable.Range(0, count).Select(c => board.Place(0, c, listenerType, 3)).ToArray();
        var controller = board.NewPiece(controllerType);
        controller.InitInCell(board.Cell(0, 0));
        // Comes after InitInCell so that listener 0 is the last item placed in the cell it shares
        // with the controller.
        board.Cell(0, 0).PlaceItem(listeners[0], initForCell: false, resetTransform: false, refreshState: true);
        // Gives enough lives for the hits of a test; the tests compare with lifeIndex as read at
        // the start, not with 9.
        controller.SetLifeCount(9);
        controller.SetListeners(listeners, controllerType);
        foreach (var l in listeners) l.controller = controller;
        return (board, controller, listeners);
    }

    [Fact]
    public void One_wave_over_three_listeners_takes_one_life_a_second_wave_another_and_the_round_end_forgets_the_waves()
    {
        var (board, ctl, listeners) = Obstacle(EliminateItemType.WhackAMole, EliminateItemType.WhackAMoleListener, 3);
        using var _ = board;
        int start = ctl.lifeIndex;
        foreach (var l in listeners) l.Hit(false, 11, EliminateItemType.All);
        Assert.Equal(start - 1, ctl.lifeIndex);
        listeners[0].Hit(false, 12, EliminateItemType.All);
        Assert.Equal(start - 2, ctl.lifeIndex);
        // Both sides are reset before wave 11 is used again. The third life lost below shows that
        // the id was forgotten.
        ctl.ResetForTurn();
        foreach (var l in listeners) l.ResetForTurn();
        listeners[1].Hit(false, 11, EliminateItemType.All);
        Assert.Equal(start - 3, ctl.lifeIndex);
    }

    [Theory]
    [InlineData(EliminateItemType.Magnet, EliminateItemType.MagnetListener)]
    [InlineData(EliminateItemType.MilkConveyer, EliminateItemType.MilkConveyerListener)]
    [InlineData(EliminateItemType.GrassGenerator, EliminateItemType.GrassGeneratorListener)]
    public void A_mechanism_hears_every_listener_of_one_wave_and_the_controller_keeps_its_lives(EliminateItemType kind, EliminateItemType listenerKind)
    {
        var (board, ctl, listeners) = Obstacle(kind, listenerKind, 3);
        using var _ = board;
        var mech = new CountingMechanism();
        ctl.mechanism = mech;
        int lives = ctl.lifeIndex;
        foreach (var l in listeners) l.Hit(false, 5, EliminateItemType.All);
        // All three hits carry wave 5, and a controller with lives would count them once; here it
        // is left to the mechanism to filter waves.
        Assert.Equal(3, mech.hits);
        Assert.Equal(lives, ctl.lifeIndex);
        Assert.Equal(7, ctl.GetRemainingLives());
    }

    [Fact]
    public void Hits_outside_any_wave_are_never_refused_for_their_id()
    {
        var (board, ctl, listeners) = Obstacle(EliminateItemType.WhackAMole, EliminateItemType.WhackAMoleListener, 2);
        using var _ = board;
        int start = ctl.lifeIndex;
        // The id -1 stands for a hit outside any wave, so giving it twice must not look like a
        // repeat.
        listeners[0].Hit(false, -1, EliminateItemType.All);
        listeners[1].Hit(false, -1, EliminateItemType.All);
        Assert.True(ctl.lifeIndex <= start - 1);
        // A destroyed listener may turn the hit down; one still standing has to accept it.
        Assert.True(listeners[0].Hit(false, -1, EliminateItemType.All) || listeners[0].isDestroyed);
    }

    [Fact]
    public void Per_move_and_round_hooks_run_once_per_listener_and_leave_the_controller_as_if_run_once()
    {
        var (board, ctl, listeners) = Obstacle(EliminateItemType.WhackAMole, EliminateItemType.WhackAMoleListener, 4);
        using var _ = board;
        listeners[0].Hit(false, 3, EliminateItemType.All);
        int lives = ctl.lifeIndex;
        // The controller is reset only through its listeners here, four times over. Its wave ids
        // and its life-lost mark must end up cleared, with no life given back or taken.
        foreach (var l in listeners) { l.ResetForMove(); l.ResetForTurn(); }
        Assert.Equal(lives, ctl.lifeIndex);
        Assert.Empty(ctl.hitWaveIds);
        Assert.False(ctl.lostLifeThisMove);
    }
}
