using System.Numerics;
using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

public class GuideItemTests
{
    static readonly Guide.Sheet1 Row = new() { id = 9, trigger = 0, level = -1, WindowName = "GuideScreen", Action = true };

    /// <summary>A shown screen with a button (300 x 120, counting taps) and two controls sharing one name.</summary>
    sealed class Screen
    {
        public int Taps;
        public GameObject Button = null!, FirstTwin = null!, Cutout = null!;
        public RectTransform ButtonRect => Button.GetComponent<RectTransform>()!;
    }

    static Screen OpenScreen()
    {
        var s = new Screen();
        FormTable.Add("GuideScreen", h =>
        {
            var go = UiKit.Root(h, "GuideScreen");
            go.AddComponent<PlainScreenForm>();
            var b = UiKit.Button(h, go, "Target", "Go", new Vector2(0, -500), new Vector2(300, 120), ButtonStyle.Primary);
            b.OnClick.AddListener(() => s.Taps++);
            s.Button = b.GameObject;
            s.FirstTwin = UiKit.Image(h, go, "Twin", "White", new Vector2(-300, 400), new Vector2(100, 100)).GameObject;
            UiKit.Image(h, go, "Twin", "White", new Vector2(300, 400), new Vector2(100, 100));
            s.Cutout = UiKit.Image(h, go, "Spot", "White", new Vector2(200, 0), new Vector2(80, 80)).GameObject;
            return go;
        });
        UIManager.Instance.OpenUIFormByName<BaseUIForm>("GuideScreen");
        return s;
    }

    static T ShowStep<T>(HomeGame g, Func<GameHost, GameObject> template, Action<T>? setUp, Action onDone) where T : GuideItemBase
    {
        FormTable.Add("Guide9", template);
        var form = Forms.Open<GuideWindow>("Guide9")!;
        var item = (T)form._guideList[0];
        setUp?.Invoke(item);
        form.ShowGuide(Row, onDone);
        g.Host.StepFrames(1);
        return item;
    }

    static Vector2 Local(GuideItemBase item, GameObject target) =>
        item.GameObject.GetComponent<RectTransform>()!.ScreenToLocal(target.GetComponent<RectTransform>()!.ScreenPosition);

    [Fact]
    public void A_circle_hole_is_centred_on_its_control_with_the_caption_one_caption_height_below()
    {
        using var g = new HomeGame();
        var s = OpenScreen();
        int done = 0;
        var item = ShowStep<GuideItemCircle>(g, GuideWindow.CircleTemplate("Guide9", "GuideScreen", TextIds.GuideTeams, 280f, "Target"), null, () => done++);
        var p = Local(item, s.Button);
        Assert.Equal(p, item.Center);
        var caption = item._Text!;
        Assert.Equal(new Vector2(p.X, p.Y - caption.Size.Y), caption.AnchoredPosition);
        Assert.Equal(280f, item._Mask!.Hole!.Value.Width, 3);
        Assert.True(item._Mask.Round);
        // The tap on the control reaches it, then the step ends.
        Assert.False(item.IsRaycastLocationValid(s.ButtonRect.ScreenRect().Center));
        s.Button.GetComponent<Button>()!.Press();
        EventTriggerListener.Get(s.Button).onClick?.Invoke(s.Button);
        Assert.Equal(1, s.Taps);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_rectangle_opens_its_hole_only_after_the_fade_and_its_targets_take_taps_meanwhile()
    {
        using var g = new HomeGame();
        var s = OpenScreen();
        var item = ShowStep<GuideItemRectangle>(g, GuideWindow.Template("Guide9", "GuideScreen", TextIds.GuideTeams, "Target"), null, () => { });
        Assert.Equal(Vector2.Zero, item.HalfSize);
        Assert.False(item.IsRaycastLocationValid(s.ButtonRect.ScreenRect().Center));
        Assert.True(item.IsRaycastLocationValid(s.ButtonRect.ScreenRect().Center + new Vector2(0, -300)));
        g.Host.StepFrames(30);
        // 300 x 120 with a soft edge of 15: half-sizes 135 and 45.
        Assert.Equal(new Vector2(135, 45), item.HalfSize);
        Assert.Equal(Local(item, s.Button), item.Center);
        var arrow = item._ArrowParent[0];
        Assert.True(arrow.arrow!.ActiveSelf);
    }

    [Fact]
    public void With_copies_every_touch_is_taken_and_a_tap_on_the_copy_acts_like_the_control_and_ends_the_step_once()
    {
        using var g = new HomeGame();
        var s = OpenScreen();
        int done = 0;
        var item = ShowStep<GuideItemRectangle>(g, GuideWindow.CopyTemplate("Guide9", "GuideScreen", TextIds.GuideTeams, "Spot", "Target", "Twin"), null, () => done++);
        g.Host.StepFrames(30);
        Assert.True(item.IsRaycastLocationValid(s.ButtonRect.ScreenRect().Center));
        Assert.Equal(2, item.copies.Count);
        Assert.Same(s.FirstTwin, item.targets["Twin"]);
        var copy = item.copies.Single(c => c.Name == "Target_Copy");
        Assert.Equal("Go", copy.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal(Local(item, s.Button), item.GameObject.GetComponent<RectTransform>()!.ScreenToLocal(copy.GetComponent<RectTransform>()!.ScreenPosition));
        EventTriggerListener.Get(copy).onClick!(copy);
        Assert.Equal(1, s.Taps);
        Assert.Equal(1, done);
        // The framed second control gets both cut-out images over it.
        Assert.True(item._MaskImage!.ActiveSelf && item._MaskImage2!.ActiveSelf);
        var spot = Local(item, s.Cutout);
        Assert.Equal(new Vector3(spot.X, spot.Y, 0), item._MaskImage.LocalPosition);
    }

    [Fact]
    public void An_item_waiting_for_the_next_message_ignores_taps_and_ends_once_on_it()
    {
        using var g = new HomeGame();
        var s = OpenScreen();
        int done = 0;
        ShowStep<GuideItemRectangle>(g, GuideWindow.Template("Guide9", "GuideScreen", TextIds.GuideTeams, "Target"), i => i._CancelNextStep = true, () => done++);
        EventTriggerListener.Get(s.Button).onClick?.Invoke(s.Button);
        Assert.Equal(0, done);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_GUIDE_NEXT);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_GUIDE_NEXT);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(1920f / 1080f, 0f, 1f)]
    [InlineData(2340f / 1080f, 24.62f, 0.8205f)]
    public void Tall_screens_nudge_the_first_arrow_and_shrink_the_fixed_object(float ratio, float arrowShift, float scale)
    {
        using var g = new HomeGame();
        var go = g.Host.CreateObject("fixed");
        var rect = go.AddComponent<GuideItemRectangle>();
        rect._ArrowParent.Add(new ArrowParent { Vector3 = new Vector3(10, 5, 0) });
        var size = g.Host.CreateObject("size", go);
        size.LocalScale = new Vector3(1, 1, 3);
        var fix = go.AddComponent<GuideFixed>();
        fix._GuideItemRectangle = rect;
        fix._FixedSize = size;
        fix.Adjust(ratio);
        Assert.Equal(10 + arrowShift, rect._ArrowParent[0].Vector3.X, 2);
        Assert.Equal(5f, rect._ArrowParent[0].Vector3.Y);
        Assert.Equal(scale, size.LocalScale.X, 3);
        Assert.Equal(scale, size.LocalScale.Y, 3);
        Assert.Equal(arrowShift == 0 ? 3f : 1f, size.LocalScale.Z);
    }
}
