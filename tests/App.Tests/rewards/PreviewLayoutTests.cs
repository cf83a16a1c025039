/*
 * Covers how reward previews are laid out and shown, from pure arithmetic up to whole forms. The
 * layout and adapter tests call static functions and compare exact positions, with no game
 * running. The form tests start a RewardRun, open a form through UIManager, fill it, read its
 * placement and items, then close it and in places check that its cells went back to RewardPool.
 * Pooled cells are used again by the next showing, so state left on them would leak from one
 * preview into another. The light sweep is tested here too, on a plain AppRun.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class PreviewLayoutTests
{
    /// <summary>
    /// Positions are measured from the centre, so this canvas reaches 540 to each side and 960 up
    /// and down; the edge cases below follow from those halves.
    /// </summary>
    static readonly Vector2 Canvas = new(1080, 1920);

    /// <summary>
    /// Above four items the columns are half the count rounded up: 5 gives 3 and 8 gives 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 1)]
    [InlineData(5, 3, 2)]
    [InlineData(8, 4, 2)]
    public void Counts_pick_one_line_up_to_four_then_two(int n, int columns, int rows) =>
        Assert.Equal((columns, rows), PreviewLayout.Lines(n));

    [Fact]
    public void Five_sized_items_take_three_over_two_with_the_lower_line_shifted_half_a_cell()
    {
        var (items, plus) = PreviewLayout.Sized(5, 125, 100, Vector2.Zero);
        Assert.Equal(new[] { new Vector2(-125, 150), new Vector2(0, 150), new Vector2(125, 150), new Vector2(-62.5f, 50), new Vector2(62.5f, 50) }, items);
        // A plus sits midway between neighbours on the same line, so five items have three of
        // them: two above, one below, and none across the line break.
        Assert.Equal(new[] { new Vector2(-62.5f, 150), new Vector2(62.5f, 150), new Vector2(0, 50) }, plus);
    }

    [Fact]
    public void A_grid_centres_its_short_last_row()
    {
        // Four items in three columns leave one for the last row, and it stands at 0 instead of
        // under the first column. The rows are 100 apart.
        Assert.Equal(new[] { new Vector2(-120, 160), new Vector2(0, 160), new Vector2(120, 160), new Vector2(0, 60) }, PreviewLayout.Grid(4, 3, 120));
        // Two items with a text form a single row, 120 apart around the centre.
        Assert.Equal(new[] { new Vector2(-60, 65), new Vector2(60, 65) }, PreviewLayout.WithText(2, 120));
    }

    [Theory]
    [InlineData(true, 160)]
    [InlineData(false, 0)]
    public void A_bubble_near_the_right_edge_moves_left_and_only_the_sized_one_moves_its_arrow_back(bool sized, float arrowX)
    {
        // The bubble is 400 wide, so its centre can go no further right than 540 - 200 = 340. The
        // sized bubble then moves its arrow by 500 - 340 = 160 to keep pointing at the original
        // spot; the other leaves it at 0.
        var p = PreviewLayout.Place(PreviewArrow.Up, new Vector2(500, 0), Vector2.Zero, new Rect(0, 0, 0, 60), new Vector2(400, 200), Canvas, default, sized);
        Assert.Equal(340, p.Position.X);
        Assert.Equal(arrowX, p.ArrowX);
        Assert.True(p.BottomArrow);
        Assert.False(p.TopArrow);
        // The gap above the point differs as well: 60, the same number as in the rectangle passed
        // in, for the sized bubble, and 50 for the other.
        Assert.Equal(sized ? 60 : 50, p.Position.Y);
    }

    [Theory]
    [InlineData(false, 900)]
    [InlineData(true, 840)]
    public void A_bubble_that_would_leave_the_top_goes_below_its_point(bool sized, float y)
    {
        // Standing on 900, a bubble 300 high would reach 1200, past the top edge at 960, so it
        // flips below although Up was asked for.
        var p = PreviewLayout.Place(PreviewArrow.Up, new Vector2(0, 900), Vector2.Zero, new Rect(0, -60, 0, 60), new Vector2(400, 300), Canvas, default, sized);
        // With the pivot on the top edge, the Y checked below is where the bubble's top lies: 900
        // - 60 = 840 when sized, the point itself otherwise.
        Assert.Equal(new Vector2(0.5f, 1), p.Pivot);
        Assert.True(p.TopArrow);
        Assert.Equal(y, p.Position.Y);
    }

    [Fact]
    public void Left_and_right_place_nothing()
    {
        // Sideways arrows leave the position at the given point and switch on neither arrow, so
        // the caller gets no placement to rely on.
        var p = PreviewLayout.Place(PreviewArrow.Left, new Vector2(10, 20), Vector2.Zero, default, new Vector2(400, 300), Canvas, default, true);
        Assert.Equal(new Vector2(10, 20), p.Position);
        Assert.False(p.TopArrow || p.BottomArrow);
    }
}

public class RewardEffectTests
{
    [Theory]
    // A wide child inside a square: the narrower ratio scales it; stretched, it fills the square's height.
    [InlineData(AdaptationEnum.ShortAdaptation, AdaptationMode.SizeDelta, 200, 100, 100, 100, 0f, 0.5f, 200f, 200f, 0f)]
    [InlineData(AdaptationEnum.ShortAdaptation, AdaptationMode.Scale, 200, 100, 100, 100, 0f, 0.5f, -1f, -1f, 0f)]
    [InlineData(AdaptationEnum.LongAdaptation, AdaptationMode.Scale, 200, 100, 100, 100, 0f, 1f, -1f, -1f, 0f)]
    // Below a notch of 60 pixels the inset is capped at 45: the child is 45 shorter, the element 22.5 lower.
    [InlineData(AdaptationEnum.ShortAdaptation, AdaptationMode.Scale, 100, 100, 100, 100, 60f, 1f, 100f, 55f, 22.5f)]
    public void The_adapter_scales_stretches_and_keeps_below_the_notch(AdaptationEnum kind, AdaptationMode mode, float ow, float oh, float sw, float sh,
        float inset, float scale, float dx, float dy, float lower)
    {
        // The two size ratios are 100/200 = 0.5 and 100/100 = 1; the short kind takes the smaller,
        // the long kind the larger. In the stretched row the height becomes 100 / 0.5 = 200, so
        // that it measures 100 again once scaled.
        var fit = Adapter.Compute(new(ow, oh), new(sw, sh), kind, mode, mode, inset, true, 45);
        Assert.Equal(scale, fit.Scale, 4);
        // A negative dx in the rows stands for no size change at all, which Compute reports as
        // null.
        Assert.Equal(dx < 0 ? null : new System.Numerics.Vector2(dx, dy), fit.SizeDelta);
        Assert.Equal(lower, fit.Lower, 4);
    }

    [Theory]
    [InlineData(0.7f, 1.5f, 0.5f, 1f)]
    [InlineData(-0.1f, -2f, 0f, 0f)]
    [InlineData(0.2f, 0.3f, 0.2f, 0.3f)]
    public void The_light_sweep_keeps_its_band_in_range(float length, float skew, float expectLength, float expectSkew)
    {
        using var run = new AppRun();
        var light = run.Host.CreateObject("light").AddComponent<FlowLight>();
        light.length = length;
        light.skewRadio = skew;
        // The limits are applied here and written back to the fields: the length is kept within 0
        // to 0.5 and the skew within 0 to 1, so 0.7 becomes 0.5 and -2 becomes 0.
        light.ApplyMaterial();
        Assert.Equal(expectLength, light.length);
        Assert.Equal(expectSkew, light.skewRadio);
    }

    [Fact]
    public void A_sweep_runs_its_time_once_and_ends_when_the_light_is_switched_off()
    {
        using var run = new AppRun();
        var go = UiKit.Element(run.Host, UIManager.Instance.GetCanvasRoot()!, "button", System.Numerics.Vector2.Zero, new(300, 100)).GameObject;
        var light = go.AddComponent<FlowLight>();
        // A sweep of zero length does not start.
        light.Play(0);
        Assert.False(light.Running);
        light.Play(0.5f);
        // Still running after 10 frames and over after 50, without anyone stopping it.
        run.Host.StepFrames(10);
        Assert.True(light.Running);
        run.Host.StepFrames(40);
        Assert.False(light.Running);
        // Ten seconds cannot run out within this test, so only switching the light off can end
        // this sweep.
        light.Play(10);
        light.Enabled = false;
        Assert.False(light.Running);
    }
}

public class PreviewFormTests
{
    [Fact]
    public void The_bubble_shows_a_packs_items_beside_its_point_and_closes_on_a_touch()
    {
        using var r = new RewardRun();
        var f = UIManager.Instance.OpenUIForm<PreviewUIForm>()!;
        // The expected number of cells comes from the gift itself, so the test keeps working when
        // the pack's contents change.
        var items = r.Get<GiftManager>().GetGift(RewardDemo.ChestGift)!.Content.Values.ToList();
        f.ShowItemsSized(PreviewArrow.Up, items, new System.Numerics.Vector2(500, 0), default, new Rect(0, -50, 0, 50), 125, 100, default, default, 0.7f);
        Assert.Equal(items.Count, f.Items.Count);
        Assert.True(f.Placed.Position.X < 500);
        Assert.True(f._dialogue2!.ActiveSelf);
        // The arrow is moved by exactly as much as the bubble was pushed left, in the other
        // direction, so it still points at 500.
        Assert.Equal(-f.Placed.ArrowX, f.Placed.Position.X - 500, 3);
        f.OnCloseRequest();
        r.Host.StepFrames(2);
        Assert.False(RewardRun.Shown(nameof(PreviewUIForm)));
        Assert.Empty(f.Items);
    }
}

public class PreviewStyleTests
{
    /// <summary>
    /// A mixed pack: three plain counts and one timed reward, whose 1800 seconds should read as
    /// 30m.
    /// </summary>
    static List<GiftItemType> Pack() => new()
    {
        new() { typeID = (int)WalletItemType.CION, num = 200 },
        new() { typeID = (int)WalletItemType.HAMMER, num = 2 },
        new() { typeID = (int)WalletItemType.UNLIMITEDLIFE, num = 1800 },
        new() { typeID = (int)WalletItemType.BOMB, num = 1 },
    };

    /// <summary>
    /// Reads what the player would see on a cell of either type. A timed reward gets the prefix
    /// "time " so that it can't pass for a plain count, and a hidden amount gives null.
    /// </summary>
    static string? Count(GameObject item) =>
        item.GetComponent<CollectRewardItem>() is { } c
            ? (c.limitless.ActiveSelf ? "time " + c.limitlessText.Text : c.text.GameObject.ActiveSelf ? c.text.Text : null)
            : item.GetComponent<RewardCell>() is { } cell && cell.Amount.GameObject.ActiveSelf ? cell.Amount.Text : null;

    [Theory]
    [InlineData(PreviewKind.Shop, "X200|X2|30m|X1", "")]
    [InlineData(PreviewKind.Collect, "200|X2|time 30m|X1", "----")]
    [InlineData(PreviewKind.Racing, "200|X2|time 30m|X1", "-+++")]
    [InlineData(PreviewKind.None, "|||", "")]
    public void Each_kind_writes_the_counts_in_its_own_style(PreviewKind kind, string counts, string plus)
    {
        using var r = new RewardRun();
        var f = UIManager.Instance.OpenUIForm<PreviewUIForm>()!;
        f.ShowItemsWithText(PreviewArrow.Down, Pack(), new System.Numerics.Vector2(0, 300), 0.7f, kind, 0);
        // Join writes a null count as nothing, so four cells without amounts give just the three
        // bars.
        Assert.Equal(counts, string.Join("|", f.Items.Select(Count)));
        // Only event cells have a marker, so kinds built from other cells give an empty string. In
        // the racing style every cell but the first has its plus on.
        var markers = f.Items.Select(i => i.GetComponent<CollectRewardItem>()).Where(c => c != null).Select(c => c!.plus.ActiveSelf ? '+' : '-');
        Assert.Equal(plus, new string(markers.ToArray()));

        // Closed, the event cells go back to their pool with their markers off.
        f.OnCloseRequest();
        Assert.Empty(f.Items);
        if (kind is PreviewKind.Collect or PreviewKind.Racing)
        {
            // The four cells must be free again before the second showing, which takes its cells
            // from the same pool. The racing row is the telling one: its cells went back after
            // showing a plus.
            Assert.Equal(4, RewardPool.FreeCount(CollectRewardItem.Pool));
            f.ShowItemsWithText(PreviewArrow.Down, Pack(), new System.Numerics.Vector2(0, 300), 0.7f, PreviewKind.Collect, 0);
            Assert.All(f.Items, i => Assert.False(i.GetComponent<CollectRewardItem>()!.plus.ActiveSelf));
        }
    }

    [Theory]
    [InlineData(PreviewArrow.Down, 0f, true)]
    [InlineData(PreviewArrow.Up, 0f, false)]
    // Near the top, a bubble asked above goes below, right at the point.
    [InlineData(PreviewArrow.Up, 900f, true)]
    public void A_text_alone_takes_its_side_and_shows_no_items(PreviewArrow arrow, float y, bool below)
    {
        using var r = new RewardRun();
        var f = UIManager.Instance.OpenUIForm<PreviewUIForm>()!;
        // Show a pack first, so that items or a kind left over from the earlier preview would be
        // caught by the checks on the text.
        f.ShowItemsWithText(PreviewArrow.Down, Pack(), default, 0.7f, PreviewKind.Shop, 0);
        f.OnCloseRequest();
        f.ShowText(arrow, new System.Numerics.Vector2(0, y), "PassCheckRewardItem", 1);
        Assert.Empty(f.Items);
        Assert.Equal(PreviewKind.None, f.Kind);
        Assert.Equal("PassCheckRewardItem", f.Template);
        Assert.True(f._Text!.GameObject.ActiveSelf);
        // A pivot of 1 hangs the bubble below its point and 0 stands it on top; each side has its
        // own background object.
        Assert.Equal(below ? 1f : 0f, f.Placed.Pivot.Y);
        Assert.Equal(below, f._dialogue!.ActiveSelf);
        Assert.Equal(!below, f._dialogue2!.ActiveSelf);
    }
}

public class PreviewTextTests
{
    [Fact]
    public void With_no_event_running_the_tip_shows_only_its_text()
    {
        using var r = new RewardRun();
        // The label's centre is only 60 from the right edge of a canvas 1080 wide, so a bubble
        // centred on it would stick out.
        var anchor = UiKit.Element(r.Host, UIManager.Instance.GetCanvasRoot()!, "label", new System.Numerics.Vector2(480, 200), new(200, 80)).GameObject;
        var f = UIManager.Instance.OpenUIForm<PreviewTextUIForm>()!;
        f.ShowAt(PreviewTextArrow.Down, "Pieces count double!", anchor, new System.Numerics.Vector3(0, -65, 0), LevelKind.Normal);
        Assert.Empty(f.Icons);
        Assert.Equal("Pieces count double!", f._Text!.Text);
        // Kept inside the screen, with its arrow still over the label.
        var bubble = f._dialoguebg2!;
        Assert.True(bubble.AnchoredPosition.X + bubble.SizeDelta.X / 2 <= UGUIScreen.Instance.GetUISize().X / 2 + 0.01f);
        Assert.True(f._dialogueTop!.ActiveSelf);
        Assert.False(f._dialogueBottom!.ActiveSelf);
        // Bring the label's position into the form's own space first, as the bubble's position can
        // only be compared with it there.
        var at = ScreenPositionHelper.WorldToLocalInRect(anchor.GetComponent<RectTransform>()!, f.GameObject.GetComponent<RectTransform>()!);
        Assert.True(bubble.AnchoredPosition.X < at.X);
        // The bubble moved left, so its arrow must make up the difference: the two positions
        // together give the label's X again.
        Assert.Equal(at.X, bubble.AnchoredPosition.X + f._dialogueTop.LocalPosition.X, 1);
        f.OnCloseRequest();
        Assert.False(RewardRun.Shown(nameof(PreviewTextUIForm)));
    }

    [Fact]
    public void On_a_hard_level_in_double_time_each_running_event_reads_twice_the_hard_multiple()
    {
        using var r = new RewardRun();
        // Three events are opened by hand, and the doubling item then starts double time; the tip
        // has to combine both with the level's own multiple.
        r.Get<CollectActivityServices>().Data.collectActivityEnum = CollectActivityState.Open;
        r.Get<DoublingIndividualCompetitionServices>().GetData().individualCompetitionEnum = IndividualCompetitionEnum.Open;
        r.Get<RacingActivityServices>().GetData().racingActivityEnum = RacingActivityEnum.Open;
        GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, 600, "test", true);
        int hard = CommonSheet.Consume("HardMultiple");
        Assert.True(hard >= 1);
        var anchor = UiKit.Element(r.Host, UIManager.Instance.GetCanvasRoot()!, "label", default, new(200, 80)).GameObject;
        var f = UIManager.Instance.OpenUIForm<PreviewTextUIForm>()!;
        f.ShowAt(PreviewTextArrow.Down, "tip", anchor, default, LevelKind.Hard);
        // The collect event, the team race and the doubling race, in the tip's order.
        Assert.Equal(new[] { "Match1", TeamRaceEvent.BonusTipSprite, DoublingEvent.BonusTipSprite }, f.Icons.Select(i => i.GetComponent<PreviewItem>()!.image.Sprite));
        // The double time and the hard level multiply: a hard multiple of 3 would read X6.
        Assert.All(f.Icons, i => Assert.Equal("X" + (2 * hard), i.GetComponent<PreviewItem>()!.text.Text));
        f.OnCloseRequest();
        // Closing gives the three icons back to the pool.
        Assert.Equal(3, RewardPool.FreeCount(PreviewTextUIForm.ItemPool));
    }

    /// <summary>An event that counts won levels (or not) with a picture of its own for the tip.</summary>
    sealed class TipEvent : IGameEvent
    {
        readonly bool _counts;
        readonly BonusTipIcon _icon;
        public TipEvent(bool counts, BonusTipIcon icon) { _counts = counts; _icon = icon; }
        public bool CountsWonLevels => _counts;
        public BonusTipIcon? BonusTip => _icon;
    }

    [Fact]
    public void The_tip_shows_the_picture_each_counting_event_gives_in_the_tips_order_a_plugged_one_in_its_place()
    {
        using var r = new RewardRun();
        // The number decides the place in the tip: 35 puts the dice between the coin and the hand.
        // The heart has the lower number 1 but never shows, because its event does not count won
        // levels.
        EventList.Plug(new TipEvent(true, new BonusTipIcon(35, "Dice")));
        EventList.Plug(new TipEvent(false, new BonusTipIcon(1, "Heart")));
        var collect = r.Get<CollectActivityServices>().Data;
        collect.collectActivityEnum = CollectActivityState.Open;
        // The collect event's id picks its picture, so 3 gives Match3.
        collect.id = 3;
        r.Get<PassCheckServices>().Data.passCheckServicesEnum = PassCheckState.ActivityStart;
        r.Get<CompetitionServices>().GetData().groupType = CompetitionGroupType.Active;
        r.Get<RacingActivityServices>().GetData().racingActivityEnum = RacingActivityEnum.Open;
        r.Get<HotAirBalloonScervices>()._HotAirBalloonData.hotAirBalloonEnum = HotAirBalloonState.Open;
        r.Get<DoublingIndividualCompetitionServices>().GetData().individualCompetitionEnum = IndividualCompetitionEnum.Open;
        Assert.Equal(new[] { "Match3", "Star", "Coin", "Dice", "Hand", BalloonForms.OwnBalloon, "StarEmpty" }, PreviewTextUIForm.RunningEvents());

        // only what runs shows; a piece past the six colours shows the last colour's picture
        collect.id = 9;
        r.Get<CompetitionServices>().GetData().groupType = CompetitionGroupType.None;
        r.Get<HotAirBalloonScervices>()._HotAirBalloonData.hotAirBalloonEnum = HotAirBalloonState.None;
        // Ending the competition and the balloon takes out the coin and the balloon picture; the
        // others keep their order.
        Assert.Equal(new[] { "Match6", "Star", "Dice", "Hand", "StarEmpty" }, PreviewTextUIForm.RunningEvents());
    }
}
