/*
 * Drives an EliminateItemAnimator directly against a real Animator in a small host, without a
 * level or board around it. xUnit builds a new instance for each test case, so the constructor
 * gives it a fresh host, one machine on the shared controller and a wrapper already at idle, and
 * Dispose shuts that host down. Most tests call a wrapper method and read the state name,
 * parameters or triggers at once, with no frame stepped in between. The last one builds whole
 * pieces from a template and compares two ways of setting them up through text dumps.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The item animation-state wrapper over a piece's state machine.</summary>
public class PresentationItemAnimatorTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(3));
    readonly Animator _animator;
    readonly EliminateItemAnimator _wrapper = new();

    public PresentationItemAnimatorTests()
    {
        _animator = _host.CreateObject("show").AddComponent<Animator>();
        _animator.Controller = EliminateItemView.SharedController();
        // The first argument may be null here: these tests use the wrapper with nothing but its
        // machine. PlayIdle then fixes the starting state they rely on.
        _wrapper.Initialize(null, _animator);
        _wrapper.PlayIdle();
    }

    public void Dispose() => _host.Shutdown();

    [Fact]
    public void A_click_away_from_rest_changes_nothing_not_even_the_switch()
    {
        _animator.Play("fall");
        // Switched off by hand, so that a click which wrongly went through would show in the
        // Enabled flag as well as in the state name.
        _animator.Enabled = false;
        _wrapper.PlayClick();
        Assert.Equal("fall", _animator.CurrentStateName);
        Assert.False(_animator.Enabled);
        _animator.Play("idle");
        _wrapper.PlayClick();
        Assert.Equal("click", _animator.CurrentStateName);
        Assert.True(_animator.Enabled);
    }

    [Fact]
    public void A_switch_without_a_direction_plays_nothing_but_switches_on()
    {
        // Starts switched off, because the point is that None still switches the machine on
        // although the state stays idle.
        _animator.Enabled = false;
        _wrapper.PlaySwitch(EliminateDirection.None);
        Assert.Equal("idle", _animator.CurrentStateName);
        Assert.True(_animator.Enabled);
        _wrapper.PlaySwitch(EliminateDirection.Left);
        Assert.Equal("switchLeft", _animator.CurrentStateName);
    }

    [Theory]
    [InlineData(true, true, "bonus_time_prop_show")]
    [InlineData(true, false, "propshow")]
    [InlineData(false, false, "itemshow")]
    public void The_show_state_follows_prop_and_bonus_time(bool prop, bool bonus, string state)
    {
        _wrapper.PlayShow(prop, bonus);
        Assert.Equal(state, _animator.CurrentStateName);
    }

    [Fact]
    public void A_delayed_destroy_triggers_at_the_step_that_finds_the_delay_spent()
    {
        // A delay of 0.25 is two steps of 0.125: the first two MoveNext calls only wait, and the
        // third finds the delay spent and sets the trigger. That third call still returns true, so
        // the sequence ends on the fourth.
        var steps = _wrapper.PlayDestroyDelayed(0.25f, 0.125f);
        Assert.True(steps.MoveNext());
        Assert.True(steps.MoveNext());
        Assert.False(_animator.IsTriggerSet("destroy"));
        Assert.True(steps.MoveNext());
        Assert.True(_animator.IsTriggerSet("destroy"));
        Assert.False(steps.MoveNext());
    }

    [Fact]
    public void Landing_sets_its_direction_and_a_kept_fall_only_restores_the_speed()
    {
        _wrapper.PlayFall(true);
        Assert.True(_animator.GetBool("spawn"));
        // Slowed on purpose, so that the return to 1 can only come from ResetFall. The fall
        // trigger must still be set afterwards and is cleared only by PlayFallFinish, which also
        // drops the spawn flag.
        _animator.Speed = 0.5f;
        _wrapper.ResetFall(true);
        Assert.Equal(1f, _animator.Speed);
        Assert.True(_animator.IsTriggerSet("fall"));
        _wrapper.PlayFallFinish(20f, EliminateDirection.Left);
        Assert.Equal((int)EliminateDirection.Left, _animator.GetInteger("direction"));
        Assert.False(_animator.GetBool("spawn"));
        Assert.False(_animator.IsTriggerSet("fall"));
        Assert.True(_animator.IsTriggerSet("fallFinish"));
    }

    [Fact]
    public void Missing_machines_and_states_are_skipped()
    {
        EliminateItemAnimator.PlayState(null, "idle");
        Assert.False(EliminateItemAnimator.IsPlayingClip(null, EliminateItemAnimator.RestClip));
        // An unknown state name must leave the machine as it was. Starting switched off shows that
        // PlayState does not switch it on before finding that there is nothing to play.
        _animator.Enabled = false;
        EliminateItemAnimator.PlayState(_animator, "no_such_state");
        Assert.False(_animator.Enabled);
        Assert.True(EliminateItemAnimator.IsInState(_animator, "idle"));
    }

    // what was done to a piece's picture before it is set up in a cell
    public enum Before { Nothing, KeptFromALevel, PlayedAFall, SwitchedOn, LifeTwoWritten, FrameStepped }

    /// <summary>
    /// Life 0 after a written 2 is the case that fails if the one-call setup skips writing a zero:
    /// the old 2 would stay in the machine.
    /// </summary>
    [Theory]
    [InlineData(Before.Nothing, 0)]
    [InlineData(Before.Nothing, 1)]
    [InlineData(Before.KeptFromALevel, 0)]
    [InlineData(Before.PlayedAFall, 0)]
    [InlineData(Before.SwitchedOn, 0)]
    [InlineData(Before.LifeTwoWritten, 2)]
    [InlineData(Before.LifeTwoWritten, 0)]
    [InlineData(Before.FrameStepped, 0)]
    public void A_piece_set_up_at_rest_in_one_call_stands_as_one_set_up_step_by_step(Before before, int life)
    {
        // Builds a new piece from the Match1 template on each call and gives it the chosen
        // history, so both setups start from equal pieces. Both live in the same host, so frames
        // stepped for the second also pass for the first.
        GameObject Prepared()
        {
            var piece = EliminateTemplates.Build(_host, EliminateConstant.GetItemAssetName(EliminateItemType.Match1, false))!;
            var view = piece.Find("wave/show")!.GetComponent<EliminateItemView>()!;
            var machine = view.GetComponent<Animator>()!;
            switch (before)
            {
                // A full earlier use: set up, given a life and a click, run for three frames, then
                // reset as for reuse. Leftovers of that use must not make the two setups differ.
                case Before.KeptFromALevel:
                    view.Initialize(null);
                    machine.SetInteger("life", 3);
                    machine.Play("click");
                    _host.StepFrames(3);
                    view.ResetForReuse();
                    break;
                case Before.PlayedAFall: machine.Play("fall"); break;
                case Before.SwitchedOn: machine.Enabled = true; break;
                case Before.LifeTwoWritten: machine.SetInteger("life", 2); break;
                // Runs the machine for two frames and switches it off again, so only what those
                // frames left inside it differs from an untouched piece.
                case Before.FrameStepped: machine.Enabled = true; _host.StepFrames(2); machine.Enabled = false; break;
            }
            return piece;
        }
        var stepByStep = Prepared();
        var view = stepByStep.Find("wave/show")!.GetComponent<EliminateItemView>()!;
        view.Initialize(null);
        view.SetLife(life);
        view.PlayIdle();
        var inOne = Prepared();
        inOne.Find("wave/show")!.GetComponent<EliminateItemView>()!.SetUpAtRest(null, life);

        // the machine's count of changes aside: only its differences from one look to the next count
        static List<string> Dump(GameObject go) =>
            BoardDump.Of(go).Select(l => System.Text.RegularExpressions.Regex.Replace(l, @" Animator\._version=\d+", "")).ToList();
        var expected = Dump(stepByStep);
        var actual = Dump(inOne);
        Assert.True(expected.SequenceEqual(actual), BoardDump.FirstDifferences(expected, actual));
        // Equal dumps now could still hide a difference that only shows once time runs, so both
        // pieces are compared again after twenty frames.
        _host.StepFrames(20);
        expected = Dump(stepByStep);
        actual = Dump(inOne);
        Assert.True(expected.SequenceEqual(actual), BoardDump.FirstDifferences(expected, actual));
    }
}
