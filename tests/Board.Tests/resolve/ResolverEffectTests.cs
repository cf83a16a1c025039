/*
 * Checks what the player sees of the special items: the resolver is asked to fire or collect one,
 * and the tests look inside the effect objects it spawned while the host steps. Effects are found
 * by name in the manager's list and their parts by child path, so renaming a part of a template
 * breaks these tests. Times are counted in frames of 1/60 s, and many checks sit on either side of
 * a moment, such as the end of a wait or the handover from one effect to the next. A finished
 * effect is expected back in the manager's recycled list.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The shows of the special items: the parts their routines drive, on the module's own effect templates.</summary>
public class ResolverEffectTests
{
    /// <summary>
    /// The flag is set before the resolver exists, so that every effect spawned afterwards comes
    /// with the child objects the tests look up.
    /// </summary>
    static EliminateResolver ResolverOn(MatchBoard b)
    {
        b.Manager.BuildEffectTemplates = true;
        return ResolverItemTests.ResolverOn(b, false);
    }

    [Fact]
    public void A_dyeing_ball_glows_while_it_waits_and_then_shows_the_colour_it_paints_with()
    {
        // 4 is the most common colour, 1 the second: the ball paints with red
        using var b = new MatchBoard("12123", "44454");
        var r = ResolverOn(b);
        // The poller needs its resolver before the first frame runs.
        b.Root.AddComponent<ResolverCollectedTests.DyePoller>().r = r;
        var ball = b.NewItem(EliminateItemType.DyeingBall50);
        ball.GameObject.SetParent(b.Cell(0, 0).GameObject);
        // Being a child of the cell's object does not make the ball the cell's piece, so it is
        // bound to the cell as well.
        ball.BindCell(b.Cell(0, 0));
        r.FireDyeingBall50(ball);
        var effect = b.Manager.Effects.Single(e => e.Name == "ef_dye50");
        var light = effect.Find("light")!.GetComponentsInChildren<ParticleEffect>(true).ToArray();
        Assert.NotEmpty(light);
        // Thirty frames are 0.5 s, well inside the 1.2 s wait. The next sixty bring the clock to
        // 1.5 s, just past it.
        b.Host.StepFrames(30);
        Assert.All(light, p => Assert.True(p.Loop && p.IsPlaying));
        var ball0 = effect.Find("ball")!;
        Assert.All(ball0.Children, c => Assert.False(c.ActiveSelf));
        // past the 1.2 s wait: the glow stops looping and the red ball shows alone
        b.Host.StepFrames(60);
        Assert.All(light, p => Assert.False(p.Loop));
        // 1 and 2 both occur twice on this board, behind the 4s, and the 1 is the one chosen; red
        // is its ball.
        Assert.Equal(new[] { "red" }, ball0.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        b.Host.StepFrames(30);
        Assert.Contains(b.Manager.Effects, e => e.Name == "ef_dye50red");
    }

    [Fact]
    public void A_collect_rocket_head_flies_along_its_row_and_a_cell_is_hit_only_once_the_head_has_reached_it()
    {
        using var b = new MatchBoard("312121212");
        var r = ResolverOn(b);
        var rocket = b.NewItem(EliminateItemType.CollectRocketRedRight, EliminateItemLayer.Up1);
        // The rocket lies on the layer above the piece in (0,0), so the row below it stays
        // complete.
        b.Cell(0, 0).AttachItem(rocket);
        var pieces = Enumerable.Range(1, 8).Select(c => b.Piece(0, c)!).ToArray();
        r.LaunchCollectRocket(rocket);
        // the shot starts after 0.1 s
        b.Host.StepFrames(8);
        var effect = b.Manager.Effects.Single(e => e.Name == "ef_crocket");
        var kind = effect.Find("CollectRocketRedRight")!;
        Assert.True(kind.ActiveSelf);
        Assert.False(effect.Find("CollectRocketRedUp")!.ActiveSelf);
        var head = kind.Find("rotate/anima/cola/cover")!;
        // Together with the first 8 frames this is 40, about 0.67 s, after which the head is
        // followed for another 40.
        b.Host.StepFrames(32);
        float lastX = float.MinValue;
        for (int f = 0; f < 40; f++)
        {
            float x = head.WorldPosition.X;
            Assert.True(x >= lastX);
            lastX = x;
            for (int c = 1; c <= 8; c++)
                // a cell is hit when the head is within one cell of it, never while it is further away
                if (b.Cell(0, c).GameObject.WorldPosition.X - x > EliminateConstant.GRID_SIDE_SIZE + 0.2f)
                    Assert.False(pieces[c - 1].isDestroyed, $"column {c} hit with the head at {x}");
            b.Host.StepFrame(1f / 60f);
        }
        Assert.All(pieces, p => Assert.True(p.isDestroyed));
        // Once the row is cleared the effect needs time to play out; only then is its rocket
        // switched off and the object handed back.
        b.Host.StepFrames(80);
        Assert.False(kind.ActiveSelf);
        Assert.Contains(effect, b.Manager.Recycled);
    }

    [Fact]
    public void A_collected_train_flies_as_the_picture_it_shows()
    {
        using var b = new MatchBoard("12121");
        var r = ResolverOn(b);
        b.Manager.Targets.Add(EliminateItemType.Train);
        var train = b.NewItem(EliminateItemType.Train);
        var picture = b.Host.CreateObject("picture", train.GameObject);
        // The sprite is set on a child of the train, so the flying copy can only show TrainBlue if
        // it takes the picture from this very piece.
        picture.AddComponent<SpriteRenderer>().Sprite = "TrainBlue";
        picture.AddComponent<EliminateRandonSprite>();
        r.FlyCollectedItem(train, EliminateItemType.Train);
        var copy = b.Manager.Effects.Single(e => e.Name == EliminateConstant.FLY_TRAIN);
        Assert.Equal("TrainBlue", copy.Find("show")!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Contains(b.Manager.Sounds, s => s.Contains("Train"));
    }

    [Fact]
    public void A_freed_fragstone_pops_as_a_copy_over_its_panel_and_hands_over_to_its_flight()
    {
        using var b = new MatchBoard("12");
        var r = ResolverOn(b);
        b.Manager.Targets.Add(EliminateItemType.Fragstone);
        var stone = b.NewItem(EliminateItemType.Fragstone);
        stone.GameObject.WorldPosition = b.Cell(0, 0).GameObject.WorldPosition;
        // a stone under two cells: the copy is a tenth larger than the longer side
        stone.fragstonePanelSize = new Vector2(2 * EliminateConstant.GRID_SIDE_SIZE, EliminateConstant.GRID_SIDE_SIZE);
        r.CollectFragstone(stone);
        var pop = b.Manager.Effects.Single(e => e.Name == EliminateConstant.FLY_FRAGSTONE);
        Assert.True(pop.ActiveSelf);
        Assert.NotNull(pop.Find("show/fragstone"));
        Assert.NotNull(pop.Find("shadow/shadow"));
        b.Host.StepFrames(15);
        Assert.True(pop.LocalScale.X > 2.2f);
        b.Host.StepFrames(20);
        Assert.Contains(pop, b.Manager.Recycled);
        // The pop and the flight share one name, so the newest entry is taken and then shown to be
        // a different object.
        var flight = b.Manager.Effects.Last(e => e.Name == EliminateConstant.FLY_FRAGSTONE);
        Assert.NotSame(pop, flight);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piece_of_a_baby_care_goal_flies_to_its_place_and_no_other_piece_does(bool babyGoal)
    {
        using var b = new MatchBoard("12121");
        var r = ResolverOn(b);
        // The goal list is the only difference between the two runs; the call that follows is the
        // same, so it alone decides whether a copy flies and is counted on arrival.
        if (babyGoal) b.Manager.BabyTargets.Add(EliminateItemType.Match1);
        var piece = b.Piece(0, 0)!;
        r.FlyBabyTarget(piece, EliminateItemType.Match1, piece.GameObject.WorldPosition, 0.1f);
        b.Host.StepFrames(180);
        Assert.Equal(babyGoal ? new[] { EliminateItemType.Match1 } : Array.Empty<EliminateItemType>(), b.Manager.BabyCollected);
        Assert.Equal(babyGoal ? 1 : 0, b.Manager.Effects.Count(e => e.Name == EliminateConstant.FLY_MATCH1));
    }
}
