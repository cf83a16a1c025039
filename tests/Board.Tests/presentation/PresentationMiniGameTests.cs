/*
 * Tests the baby-care scene from the collected pieces to the baby's reaction, and the reports that
 * make a blast start it. The scene tests attach a scene to a small model board and call
 * OnTargetCollected themselves. From there pieces gather at a point, a copy appears, pauses, flies
 * a curve to the baby and triggers the reaction, after which a wait ends and board input returns.
 * Speeds and waits are set so that steps fall on whole frames, which lets the tests count frames
 * exactly. Two tests use a full ControlLevel instead, and the resolver classes at the end check
 * only what is reported to the manager, not the scene.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

using T = EliminateItemType;

/// <summary>The baby-care scene: opening looks, the gather-pause-fly-react sequence and its timing, input and busy flags, praise hooks.</summary>
public class PresentationMiniGameTests : IDisposable
{
    readonly ModelBoard _board = new ModelBoard().BuildRect(3, 3);
    ScriptedManager M => _board.Manager;

    public void Dispose() => _board.Dispose();

    /// <summary>
    /// Targets must be in openTargets before the scene is attached, since the opening look is
    /// chosen from them. With no targets the baby starts in the "clean" skin.
    /// </summary>
    EliminateMiniGame Scene(params T[] targets)
    {
        foreach (var t in targets) M.openTargets.Add(t);
        var game = BabyCareScene.Build(_board.Host, null);
        M.AttachMiniGame(game);
        return game;
    }

    SkeletonAnimation Baby(EliminateMiniGame g) => g.babySpine!;
    string Playing(EliminateMiniGame g) => Baby(g).AnimationState.GetCurrent(0)?.Name ?? "";

    /// <summary>Collects pieces of a type from two cells, after a frame of the given length so the clock has it.</summary>
    void Collect(EliminateMiniGame g, T type, float dt, float delay = 0f)
    {
        // The sequence takes its first step inside OnTargetCollected, using the length of the last
        // frame. Stepping first makes that length dt.
        _board.Host.StepFrame(dt);
        g.OnTargetCollected(type, new Vector3(0.76f, 0.76f, 0), new[] { _board.Cell(0, 0), _board.Cell(2, 2) }, delay);
    }

    [Theory]
    [InlineData(T.MiniGameSoap, "stain", "nervous", false)]
    [InlineData(T.MiniGameDiaper, "clean2", "unhappy", true)]
    [InlineData(T.MiniGameToyBear, "bear3", "bear_unhappy", false)]
    [InlineData(T.MiniGameClothBearBody, "clothing", "idle_normal1", false)]
    [InlineData(T.MiniGameTowel, "clean", "idle_normal1", false)]
    public void The_baby_opens_with_the_look_of_the_first_need_among_the_targets(T target, string skin, string animation, bool gas)
    {
        var g = Scene(target);
        Assert.Equal(skin, Baby(g).Skin);
        Assert.Equal(animation, Playing(g));
        Assert.True(Baby(g).AnimationState.GetCurrent(0)!.Loop);
        Assert.Equal(gas, g.diaperGasEffectGO!.ActiveSelf);
        // Sobbing goes with the three needs that open unhappy (soap, diaper, toy bear). Cloth and
        // towel open in a normal idle, without the sound.
        Assert.Equal(target is T.MiniGameSoap or T.MiniGameDiaper or T.MiniGameToyBear, g.audioBabySob!.IsPlaying);
    }

    [Fact]
    public void The_pieces_gather_in_two_steps_then_go_back_to_the_pool_and_one_copy_appears()
    {
        var g = Scene();
        Collect(g, T.MiniGameCloth, 0.125f);
        var effects = _board.Page.EffectRoot.Children.Where(c => c.Name == "ems_cloth").ToList();
        Assert.Equal(2, effects.Count);
        // Effects follow the order of the cells passed in, so effects[1] belongs to cell (2, 2),
        // the second one given by Collect.
        var from = _board.Cell(2, 2).GameObject.WorldPosition;
        var to = new Vector3(0.76f, 0.76f, 0);
        Assert.Equal(from, effects[1].WorldPosition);
        _board.Host.StepFrame(0.125f);
        // Gathering runs at 5 per second: a frame of 0.125 s moves the piece 0.625 of the way. The
        // next frame reaches 1.25, past the end, so the pieces are put away and the flying copy
        // takes their place at the gathering point.
        Assert.Equal(from + (to - from) * 0.625f, effects[1].WorldPosition);
        Assert.Empty(g.flyingCopies);
        _board.Host.StepFrame(0.125f);
        Assert.All(effects, e => Assert.False(e.ActiveInHierarchy));
        var copy = Assert.Single(g.flyingCopies);
        Assert.Equal("em_clothfly", copy.Name);
        Assert.Same(g.GameObject, copy.Parent);
        Assert.Equal(to, copy.WorldPosition);
        Assert.True(g.audioMatchSynthetic!.IsPlaying);
    }

    [Fact]
    public void The_copy_flies_along_its_curve_in_steps_of_its_speed_and_the_baby_reacts_on_the_fifth()
    {
        var g = Scene();
        // One frame of pause at 0.25 s, so that the flight begins on the first frame of the loop
        // below.
        g.shakeToFlyTime = 0.25f;
        Collect(g, T.MiniGameCloth, 0.25f);
        // gathering: p = 0, 1.25 → pool; the pause: 0.25 s
        _board.Host.StepFrame(0.25f);
        var copy = g.flyingCopies.Single();
        var p0 = new Vector2(copy.WorldPosition.X, copy.WorldPosition.Y);
        var p2 = new Vector2(g.clothFlyTargetPosition!.WorldPosition.X, g.clothFlyTargetPosition.WorldPosition.Y);
        // Control point of a quadratic curve: 30% of the way across to the target and 1.52 above
        // the start, which makes the copy rise before it drops.
        var p1 = new Vector2(p0.X + 0.3f * (p2.X - p0.X), p0.Y + 1.52f);
        Vector2 At(float t) => (1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * p1 + t * t * p2;
        var seen = new List<Vector2>();
        for (int step = 0; step < 5; step++)
        {
            _board.Host.StepFrame(0.25f);
            seen.Add(new Vector2(copy.WorldPosition.X, copy.WorldPosition.Y));
            // The skin must not change during the four moving steps. The fifth is left out here
            // because it is the one that brings the reaction.
            if (step < 4) Assert.Equal("clean", Baby(g).Skin);
        }
        for (int i = 0; i < 4; i++)
        {
            // The copy is placed before t grows, so the first step shows t = 0 and the fourth t =
            // 0.75. The fifth finds t at 1 and reacts without moving the copy to the end of the
            // curve.
            Assert.Equal(At(i * 0.25f).X, seen[i].X, 3);
            Assert.Equal(At(i * 0.25f).Y, seen[i].Y, 3);
        }
        // the fifth step reacts instead of moving
        Assert.Equal(seen[3], seen[4]);
        Assert.Equal("clothing", Baby(g).Skin);
        Assert.Equal("happy2", Playing(g));
        Assert.True(g.clothStartEffectGO!.ActiveSelf);
    }

    [Fact]
    public void Board_input_stays_off_and_the_board_busy_until_the_final_wait_on_the_last_page_ends()
    {
        var g = Scene();
        // The wait after the reaction is toyTime plus endDelayTime, 2 + 1 = 3 seconds. A flySpeed
        // of 4 with frames of 0.25 s covers the whole curve in one step.
        g.toyTime = 2f;
        g.endDelayTime = 1f;
        g.shakeToFlyTime = 0.25f;
        g.flySpeed = 4f;
        Collect(g, T.MiniGameToyCar, 0.25f);
        Assert.False(M.interactionEnabled);
        int frame = 0, reacted = -1, back = -1;
        string joy = "";
        // The limit of 100 frames keeps a sequence that never ends from hanging the test; back
        // would then stay -1 and the count below would fail.
        while (frame < 100 && back < 0)
        {
            _board.Host.StepFrame(0.25f);
            frame++;
            // The toy car's object becoming active marks the reaction's frame. The animation is
            // read in that same frame, before a later one can replace it.
            if (reacted < 0 && g.toyCarAnimaGO!.ActiveSelf) { reacted = frame; joy = Playing(g); }
            // Asked once per frame. The answer must be true for as long as input is off, so that
            // the board cannot count as settled in between.
            bool busy = g.ConsumeBusy();
            if (M.interactionEnabled) back = frame;
            else Assert.True(busy);
        }
        Assert.Equal(1, g.toyCount);
        Assert.Equal("bear_applaud", joy);
        // 3 s of frame time counted after the reaction's frame: 12 frames of 0.25 s
        Assert.Equal(reacted + 12, back);
        // One more frame with no sequence left must leave the busy flag down.
        _board.Host.StepFrame(0.25f);
        Assert.False(g.ConsumeBusy());
    }

    [Fact]
    public void With_two_sequences_under_way_input_comes_back_only_when_the_second_ends()
    {
        var g = Scene();
        // No pause, and a flight done in one step (10 per second times 0.1 s), so the two
        // sequences differ only in when they start.
        g.shakeToFlyTime = 0f;
        g.flySpeed = 10f;
        Collect(g, T.MiniGameUnicorn, 0.1f);          // waits 2 s after its reaction
        // Five frames here plus the one Collect steps itself put the bottle about six frames
        // behind the unicorn. The range of 3 to 10 below leaves room around that gap.
        _board.Host.StepFrames(5, 0.1f);
        Collect(g, T.MiniGameBottle, 0.1f);           // starts later, waits as long
        int framesWithOneLeft = 0;
        for (int f = 1; f <= 80 && !M.interactionEnabled; f++)
        {
            _board.Host.StepFrame(0.1f);
            // running counts the sequences still under way. Input may return only when it reaches
            // zero, so at 1 the first to finish must not have switched it on.
            if (g.running == 1)
            {
                framesWithOneLeft++;
                Assert.False(M.interactionEnabled);
            }
        }
        // the unicorn's wait ended some frames before the bottle's: input stayed off meanwhile
        Assert.InRange(framesWithOneLeft, 3, 10);
        Assert.True(M.interactionEnabled);
        Assert.Equal(0, g.running);
        Assert.True(g.bottlePopHintGO!.GetComponent<Animator>()!.GetBool("hide"));
    }

    [Fact]
    public void A_need_reacts_once_and_a_later_toy_during_the_joy_only_shows_itself()
    {
        var g = Scene();
        g.shakeToFlyTime = 0f;
        g.flySpeed = 10f;
        Collect(g, T.MiniGameTowel, 0.1f);
        // Six seconds, enough for the towel's whole sequence to end and input to come back.
        for (int i = 0; i < 60; i++) _board.Host.StepFrame(0.1f);
        Assert.True(M.interactionEnabled);
        // Counts taken before the second towel. That need is already met, so no gathering effects,
        // no flying copy and no loss of input may follow.
        int effectsBefore = _board.Page.EffectRoot.Children.Count;
        int copies = g.flyingCopies.Count;
        Collect(g, T.MiniGameTowel, 0.1f);
        Assert.True(M.interactionEnabled);
        Assert.Equal(effectsBefore, _board.Page.EffectRoot.Children.Count);
        _board.Host.StepFrames(20, 0.1f);
        Assert.Equal(copies, g.flyingCopies.Count);

        // the first toy claps; a later one while the baby laughs ("happy2") only shows itself
        Collect(g, T.MiniGameToyPanda, 0.1f);
        for (int i = 0; i < 12 && !g.toyPandaAnimaGO!.ActiveSelf; i++) _board.Host.StepFrame(0.1f);
        Assert.Equal(1, g.toyCount);
        Assert.Equal("bear_applaud", Playing(g));
        // The cloth turns the clapping baby to "happy2", the state in which the next toy must not
        // start its own animation.
        Collect(g, T.MiniGameCloth, 0.1f);
        for (int i = 0; i < 12 && Playing(g) != "happy2"; i++) _board.Host.StepFrame(0.1f);
        Assert.Equal("happy2", Playing(g));
        // The track entry itself is kept, because a restarted "happy2" would have the same name
        // and only a different entry would give it away.
        var happy = Baby(g).AnimationState.GetCurrent(0);
        Collect(g, T.MiniGameToyRabbit, 0.1f);
        for (int i = 0; i < 12 && !g.toyRabbitAnimaGO!.ActiveSelf; i++) _board.Host.StepFrame(0.1f);
        Assert.True(g.toyRabbitAnimaGO!.ActiveSelf);
        Assert.Equal(2, g.toyCount);
        Assert.Same(happy, Baby(g).AnimationState.GetCurrent(0));
        Assert.False(g.audioMuchShine!.IsPlaying);
    }

    [Fact]
    public void The_controller_counts_a_busy_scene_as_a_moving_board_and_destroys_it_at_the_level_end()
    {
        using var l = new ControlLevel();
        var g = BabyCareScene.Build(l.Host, l.Manager.GameObject);
        l.Manager.AttachMiniGame(g);
        // The baseline: merely attaching a scene must not make the board count as moving.
        Assert.False(l.Manager.IsAnyCellMoving());
        var cell = l.Cells.Cast<GridCell?>().First(c => c != null)!;
        l.Manager.NotifyMiniGame(T.MiniGameSoap, Vector3.Zero, new[] { cell }, 0.01f);
        // The scene reports busy from its update, so a frame has to pass before the controller is
        // asked.
        l.Host.StepFrame(1f / 60f);
        Assert.True(l.Manager.IsAnyCellMoving());
        Assert.False(l.Manager.interactionEnabled);
        Assert.NotNull(l.Manager.praisePop);
        l.Facade.EndLevel();
        Assert.Null(l.Manager.miniGame);
        Assert.True(g.IsDestroyed);
    }

    [Fact]
    public void Praise_reaches_the_pop_which_shows_nothing()
    {
        using var l = new ControlLevel();
        var pop = l.Manager.praisePop!;
        Assert.Same(l.Manager.GameObject, pop.GameObject.Parent);
        using var log = Log.Capture();
        // Two praises at different cascade counts and a language change are sent, yet just one log
        // line naming the praise pop may appear and no child object may be made under it.
        l.Manager.cascadeCount = 6;
        l.Manager.PlayPraise();
        l.Manager.cascadeCount = 9;
        l.Manager.PlayPraise();
        l.Manager.SetLanguage(EliminateLanguage.CH);
        Assert.Single(log.Messages(), m => m.Contains("praise pop"));
        Assert.Empty(pop.GameObject.Children);
    }
}


/// <summary>What a blast reports to a held mini game.</summary>
public class ResolverMiniGameReportTests
{
    /// <summary>
    /// held switches the manager's HasMiniGame: without a held game the same blast must report
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blast_reports_each_mini_game_type_once_with_its_cells_centre_and_mean_delay(bool held)
    {
        var (b, r) = ResolverBoards.Make(0.01f, ".....", ".....");
        using var board = b;
        b.Manager.HasMiniGame = held;
        // Two soaps sit one column to either side of the blast's cell, with a single towel in the
        // other row. The Match1 piece is there to show that ordinary types are not reported.
        foreach (var (row, col, type) in new[] { (0, 1, T.MiniGameSoap), (0, 3, T.MiniGameSoap), (1, 2, T.MiniGameTowel), (1, 4, T.Match1) })
            b.Cell(row, col).PlaceItem(b.NewItem(type), initForCell: true, resetTransform: true, refreshState: true);
        r.BlastBomb(0, 2, 0f, 0f, shake: false, grass: false, -1, null);
        if (!held) { Assert.Empty(b.Manager.MiniGameReports); return; }
        // Two reports for three mini game pieces: they are grouped by type, so both soaps share
        // one.
        Assert.Equal(2, b.Manager.MiniGameReports.Count);
        var soap = b.Manager.MiniGameReports.Single(x => x.type == T.MiniGameSoap);
        Assert.Equal(2, soap.cells.Length);
        // The point is the mean of the two cells' world positions, which is where the pieces will
        // gather.
        var centre = (b.Cell(0, 1).GameObject.WorldPosition + b.Cell(0, 3).GameObject.WorldPosition) / 2;
        Assert.Equal(centre, soap.point);
        Assert.True(soap.delay > 0);
        var towel = b.Manager.MiniGameReports.Single(x => x.type == T.MiniGameTowel);
        Assert.Same(b.Cell(1, 2), Assert.Single(towel.cells));
    }
}

/// <summary>
/// A sweep takes the whole board at once, so its pieces are reported while it is being prepared and
/// not from a blast.
/// </summary>
public class ResolverMiniGameSweepTests
{
    [Fact]
    public void A_whole_board_sweep_reports_its_mini_game_pieces_to_gather_at_once()
    {
        var (b, r) = ResolverBoards.Make(0.01f, ".....", ".....");
        using var board = b;
        b.Manager.HasMiniGame = true;
        // The two diapers lie at opposite corners of the laid rows, to show that distance does not
        // split them into two reports.
        b.Cell(0, 0).PlaceItem(b.NewItem(T.MiniGameDiaper), initForCell: true, resetTransform: true, refreshState: true);
        b.Cell(1, 4).PlaceItem(b.NewItem(T.MiniGameDiaper), initForCell: true, resetTransform: true, refreshState: true);
        var items = new EliminateItem?[12, 9];
        r.PrepareBoardSweep(new float[12, 9], items, b.Cells, false, Vector3.Zero);
        var report = Assert.Single(b.Manager.MiniGameReports);
        Assert.Equal(T.MiniGameDiaper, report.type);
        Assert.Equal(2, report.cells.Length);
        // The gathering delay is a short fixed 0.01 although the pieces are far apart.
        Assert.Equal(0.01f, report.delay, 4);
    }
}
