/*
 * Tests the effect controller on a small 3 by 3 board, with particle systems, skeletons and
 * display objects hung below one effect object. The Effect helper leaves the controller unbound,
 * so a test can set its fields first and then call SetManager, which binds it and starts its life
 * on the host's frames. A bound effect ends when its main system stops or when an animation below
 * it reports that it is done. Other tests call a single method and look at what was switched on,
 * turned or reseeded.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The effect controller: seeds on reuse, variants, score pops, skeleton timing, the bomb-and-line turn and recycling.</summary>
public class PresentationEffectTests
{
    /// <summary>
    /// The board owns the host that the effect lives on, so the caller has to dispose the board,
    /// which each test does through its using variable.
    /// </summary>
    static (ModelBoard board, EliminateParticle fx) Effect()
    {
        var board = new ModelBoard(new SeededRandom(5)).BuildRect(3, 3);
        var go = board.Host.CreateObject("ef_test");
        return (board, go.AddComponent<EliminateParticle>());
    }

    /// <summary>
    /// A null seed leaves the system on automatic seeding. With a seed, automatic seeding is turned
    /// off as well, which marks the system as one whose seed a reset must replace.
    /// </summary>
    static ParticleEffect System(GameObject parent, string name, int? seed)
    {
        var p = parent.Host.CreateObject(name, parent).AddComponent<ParticleEffect>();
        if (seed is { } s) { p.UseAutoRandomSeed = false; p.Reseed(s); }
        return p;
    }

    [Fact]
    public void A_reset_gives_fixed_seeds_new_values_shared_as_before_and_leaves_automatic_seeds_alone()
    {
        var (board, fx) = Effect();
        using var _ = board;
        var a = System(fx.GameObject, "a", 42);
        var b = System(fx.GameObject, "b", 42);
        var c = System(fx.GameObject, "c", 7);
        var auto = System(fx.GameObject, "auto", null);
        c.GameObject.SetActive(false);                     // switched off systems too
        a.Play();
        fx.ResetParticles();
        Assert.False(a.IsPlaying);
        // Systems a and b both began with 42, and equal old seeds must get equal new ones, or
        // effects built from matching systems would drift apart.
        Assert.Equal(a.RandomSeed, b.RandomSeed);
        Assert.NotEqual(42, a.RandomSeed);
        Assert.InRange(a.RandomSeed, 1, 9999);
        Assert.NotEqual(7, c.RandomSeed);
        Assert.InRange(c.RandomSeed, 1, 9999);
        // The automatic system still has its untouched seed of 0, so the reset passed it over.
        Assert.Equal(0, auto.RandomSeed);
    }

    [Fact]
    public void Life_displays_switch_one_on_and_an_index_past_them_shows_none_and_keeps_the_main_system()
    {
        var (board, fx) = Effect();
        using var _ = board;
        var main = System(fx.GameObject, "main", null);
        fx.particle = main;
        var shows = Enumerable.Range(0, 3).Select(i => board.Host.CreateObject("life" + i, fx.GameObject)).ToArray();
        fx.lifeShowGOs = shows;
        // Two main systems for three displays: index 2 has a display but no system, and index 5
        // has neither.
        fx.lifeMainParticles = new[] { System(shows[0], "p0", null), System(shows[1], "p1", null) };
        fx.ShowLife(1);
        Assert.Equal(new[] { false, true, false }, shows.Select(s => s.ActiveSelf));
        Assert.Same(fx.lifeMainParticles[1], fx.particle);
        fx.ShowLife(5);
        Assert.All(shows, s => Assert.False(s.ActiveSelf));
        Assert.Same(fx.lifeMainParticles[1], fx.particle);
        using var log = Log.Capture();
        fx.ShowLife(2);                                      // a display without its main system
        Assert.True(shows[2].ActiveSelf);
        Assert.Same(fx.lifeMainParticles[1], fx.particle);
        Assert.True(log.Contains("ef_test  lifeIndex=2  lifeShowGOs=3  lifeMainParticles=2"));
    }

    /// <summary>
    /// The number is the position in the pops array, and -1 stands for a type without a pop. It
    /// equals no index, so the loop below then expects all ten to be off.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.Match2, 1)]
    [InlineData(EliminateItemType.Missle, 9)]
    [InlineData(EliminateItemType.Match6, -1)]
    public void A_score_pop_shows_the_pop_of_its_type_with_a_plus_and_the_count(EliminateItemType type, int shown)
    {
        var (board, fx) = Effect();
        using var _ = board;
        fx.pops = Enumerable.Range(0, 10).Select(i =>
        {
            // Each pop needs a child named "count" with a text mesh, since that is where the
            // number is written.
            var pop = board.Host.CreateObject("pop" + i, fx.GameObject);
            board.Host.CreateObject("count", pop).AddComponent<TextMesh>();
            return pop;
        }).ToArray();
        fx.ShowScorePop(12, type);
        for (int i = 0; i < 10; i++) Assert.Equal(i == shown, fx.pops[i].ActiveSelf);
        if (shown >= 0) Assert.Equal("+12", fx.pops[shown].Find("count")!.GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void Without_a_delay_the_skeleton_plays_its_clips_in_sequence_on_the_first_frame_after_binding()
    {
        var (board, fx) = Effect();
        using var _ = board;
        var spine = board.Host.CreateObject("spine", fx.GameObject).AddComponent<SkeletonAnimation>();
        spine.Data = new SkeletonData("fx").Animation("a", 0.5f).Animation("b", 0.25f).Animation("c", 1f);
        spine.GameObject.SetActive(false);
        fx.spineAnimator = spine;
        // The numbers are positions in the order the clips were added, so 2 and 0 mean "c" and
        // then "a".
        fx.spinePlayClips = new[] { 2, 0 };
        fx.particle = System(fx.GameObject, "main", null);
        fx.particle.Loop = true;
        fx.SetManager(board.Manager);
        // Binding alone does not show the skeleton; that happens on the next frame.
        Assert.False(spine.GameObject.ActiveSelf);
        board.Host.StepFrame();
        Assert.True(spine.GameObject.ActiveSelf);
        Assert.Equal("c", spine.AnimationState.GetCurrent(0)!.Name);
        // The second clip runs on a track of its own and is held back by a delay, not queued on
        // track 0. The delay of 1 is the length of "c".
        var second = spine.AnimationState.GetCurrent(1)!;
        Assert.Equal("a", second.Name);
        Assert.Equal(1f, second.Delay, 4);                   // after the first clip's length
        Assert.False(second.Loop);
    }

    /// <summary>
    /// The cells are given as row and column, with rows counting upwards and columns to the right.
    /// Angles are in degrees and counter-clockwise, so a second cell one row higher gives 90.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 1, 90f)]     // above
    [InlineData(1, 1, 0, 1, -90f)]    // below
    [InlineData(1, 1, 1, 2, 0f)]      // right
    [InlineData(1, 1, 1, 0, 180f)]    // left
    public void The_bomb_and_line_effect_turns_towards_the_second_cell_and_keeps_the_pieces_upright(int r1, int c1, int r2, int c2, float angle)
    {
        var (board, fx) = Effect();
        using var _ = board;
        var root = board.Host.CreateObject("rotate", fx.GameObject);
        fx.lineBombRotateRoot = root;
        var left = board.Host.CreateObject("left", root).AddComponent<SpriteRenderer>();
        var horizon = board.Host.CreateObject("h", root);
        var vertical = board.Host.CreateObject("v", root);
        fx.lineBombLeftGOs = new[] { left };
        fx.lineBombHorizonShow = new[] { horizon };
        fx.lineBombVerticalShow = new[] { vertical };
        var piece = board.NewPiece(EliminateItemType.Bomb);
        // The piece has to stand in the first cell before the direction is set, because the left
        // sprite takes its icon from there.
        board.Cell(r1, c1).PlaceItem(piece, initForCell: true, resetTransform: true, refreshState: true);
        fx.SetLineBombDirection(board.Cell(r1, c1), board.Cell(r2, c2));
        Assert.Equal(angle, root.LocalRotation);
        // The sprite hangs below the turned root, so the opposite angle cancels the turn: 90 - 90
        // = 0 keeps it upright.
        Assert.Equal(-angle, left.GameObject.LocalRotation);
        Assert.Equal(piece.GetIconSprite(), left.Sprite);
        Assert.Equal(r1 == r2, horizon.ActiveSelf);
        Assert.Equal(r1 != r2, vertical.ActiveSelf);
    }

    [Fact]
    public void A_colour_ball_in_super_mode_without_its_super_look_restarts_the_plain_one()
    {
        var (board, fx) = Effect();
        using var _ = board;
        board.Manager.isSuperExchangeMode = true;
        var ball = board.NewPiece(EliminateItemType.Exchange);
        var show = ball.GameObject.Find("wave/show")!;
        // The ball gets only the plain skeleton and no super one, although the manager is in super
        // mode, so binding has to fall back to this one.
        var plain = board.Host.CreateObject("exchange", show).AddComponent<SkeletonAnimation>();
        fx.BindBoosterSpines(ball);
        Assert.Same(plain, Assert.Single(fx.boosterSpines!));
    }

    [Fact]
    public void A_bound_effect_goes_back_to_the_pool_once_its_main_system_stops_and_an_unbound_one_stays()
    {
        var (board, fx) = Effect();
        using var _ = board;
        var main = System(fx.GameObject, "main", null);
        // A tenth of a second is much shorter than the frames stepped below, so the main system
        // has certainly run out by each check.
        main.Duration = 0.1f;
        fx.particle = main;
        var opposite = System(fx.GameObject, "opposite", null);
        fx.oppositeTransform = opposite.GameObject;
        opposite.GameObject.SetActive(false);
        board.Host.StepFrames(30);
        Assert.True(fx.GameObject.ActiveSelf);               // never bound: it stays
        fx.SetManager(board.Manager);
        board.Host.StepFrames(120);
        // The pool may destroy the object or only switch it off, and either counts as returned.
        Assert.True(fx.GameObject.IsDestroyed || !fx.GameObject.ActiveSelf);
        Assert.True(opposite.GameObject.ActiveSelf);         // switched back on for the next use
        Assert.False(fx.IsBound);
    }

    [Fact]
    public void An_animation_below_an_effect_that_says_it_is_done_sends_the_still_playing_effect_back_to_the_pool()
    {
        var (board, fx) = Effect();
        using var _ = board;
        var main = System(fx.GameObject, "main", null);
        // A looping system never stops by itself, so the message is the only thing here that can
        // end the effect.
        main.Loop = true;
        fx.particle = main;
        var opposite = System(fx.GameObject, "opposite", null);
        fx.oppositeTransform = opposite.GameObject;
        opposite.GameObject.SetActive(false);
        // The relay is in place before the effect is bound, because binding is what links it to
        // the effect above.
        var relay = board.Host.CreateObject("anim", fx.GameObject).AddComponent<EliminateMessager>();
        fx.SetManager(board.Manager);
        Assert.Same(fx, relay.particle);
        board.Host.StepFrames(30);
        Assert.True(fx.GameObject.ActiveSelf);               // the looping system alone would keep it
        relay.Relay("OnParticleAnimationDone");
        // No frame is stepped after the message, so the return to the pool must happen within the
        // call itself.
        Assert.False(fx.IsBound);
        Assert.True(fx.GameObject.IsDestroyed || !fx.GameObject.ActiveSelf);
        Assert.True(opposite.GameObject.ActiveSelf);
    }
}
