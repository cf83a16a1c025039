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
        _wrapper.Initialize(null, _animator);
        _wrapper.PlayIdle();
    }

    public void Dispose() => _host.Shutdown();

    [Fact]
    public void A_click_away_from_rest_changes_nothing_not_even_the_switch()
    {
        _animator.Play("fall");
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
        _animator.Enabled = false;
        EliminateItemAnimator.PlayState(_animator, "no_such_state");
        Assert.False(_animator.Enabled);
        Assert.True(EliminateItemAnimator.IsInState(_animator, "idle"));
    }
}
