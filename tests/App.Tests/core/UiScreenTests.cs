/*
 * Checks screen geometry, the Back button's choice of action, canvas sorting and the recorded
 * screen size. The geometry tests call pure functions with plain numbers. The others each start an
 * AppRun, set up the services or objects they need, and then trigger the behaviour and read the
 * result.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class UiScreenTests
{
    /// <summary>
    /// The result is the shift that brings the element back inside. With width 1080 the borders are
    /// at -540 and 540: x 470 with half width 100 reaches 570, 30 too far right, so the answer is
    /// -30.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f, 0f)]
    [InlineData(-460f, 200f, 20f)]      // left edge 20 past the left border
    [InlineData(470f, 200f, -30f)]
    public void Horizontal_overflow(float x, float width, float expected) =>
        Assert.Equal(expected, ScreenPositionHelper.GetHorizontalOverflow(x, 0.5f, width, 1080));

    [Fact]
    public void Vertical_overflow_and_screen_edges()
    {
        // The same rule with borders at -960 and 960: 960 + 60 = 1020 gives -60, and further down
        // -980 - 60 = -1040 gives 80.
        Assert.Equal(-60f, ScreenPositionHelper.GetVerticalOverflow(960, 0.5f, 120, 1920, 0, 0));
        Assert.Equal(0f, ScreenPositionHelper.GetVerticalOverflow(0, 0.5f, 120, 1920, 10, 10));
        Assert.Equal(80f, ScreenPositionHelper.GetVerticalOverflow(-980, 0.5f, 120, 1920, 0, 0));
        // The second vector holds half extents and the border itself counts as on screen: 540 is
        // in, 541 is out.
        Assert.True(ScreenPositionHelper.IsOnScreen(new Vector2(540, 100), new Vector2(540, 960)));
        Assert.False(ScreenPositionHelper.IsOnScreen(new Vector2(541, 100), new Vector2(540, 960)));
    }

    /// <summary>
    /// Counts requests without closing, so the test sees that the form was asked and how often.
    /// </summary>
    sealed class Closer : BaseUIForm { public int Requests; public override void OnCloseRequest() => Requests++; }

    /// <summary>
    /// OpeningLevels(3) makes level 3 the last mandatory one and level 4 the first where Back may
    /// act. A quit value of 0 means no prompt was raised.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true, 1, 0)]     // on the map: the dialog is asked to close
    [InlineData(true, 3, true, 0, 0)]      // mandatory level: nothing
    [InlineData(true, 4, false, 0, 4)]     // level 4, no form: the quit prompt
    [InlineData(true, 4, true, 1, 0)]      // level 4 with a pop-up: it closes instead
    public void Back_button(bool inLevel, int level, bool dialog, int closeRequests, int quitPrompt)
    {
        using var run = new AppRun();
        ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(3));
        FormTemplates.Register<Closer>("UIPrefabs/Closer", f => f.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.PopUp }));
        UIManager.Instance.SetFormPath("Closer", "UIPrefabs/Closer");
        var form = dialog ? UIManager.Instance.OpenUIFormByName<Closer>("Closer") : null;
        int quit = 0;
        (LevelSessionStats.InLevel, LevelSessionStats.Level) = (inLevel, level);
        TestDoors.On().LevelQuit = l => quit = l;
        Action? fire = null;
        var handler = new BackButtonHandler();
        // Register is handed a subscribe function. The test keeps the handler's action in fire to
        // play the platform's Back event, and returns an unsubscribe that clears it, so a null
        // fire at the end proves Unregister called it.
        handler.Register(a => { fire = a; return () => fire = null; });
        fire!();
        Assert.Equal(closeRequests, form?.Requests ?? 0);
        Assert.Equal(quitPrompt, quit);
        handler.Unregister();
        Assert.Null(fire);
    }

    [Fact]
    public void Canvas_helper_gives_the_same_orders_however_often_it_applies()
    {
        using var run = new AppRun();
        var root = run.Host.CreateObject("panel");
        root.AddComponent<Canvas>().SortingOrder = 300;
        var inner = run.Host.CreateObject("fx", root).AddComponent<SpriteRenderer>();
        inner.SortingOrder = 4;
        var helper = root.AddComponent<CanvasLayerHelper>();
        helper.Apply();
        helper.Apply();
        helper.Refresh();
        // The canvas order 300 plus the sprite's own 4. Adding 300 on each of the three calls
        // would give 904, so the helper has to work from the sprite's own order.
        Assert.Equal(304, inner.SortingOrder);
        Assert.Equal(300, helper.m_CanvasLayerNum);
    }

    [Fact]
    public void The_screen_record_takes_the_root_canvas_size_once()
    {
        using var run = new AppRun();
        ScreenInfo.Of(run.Host).SetSize(540, 960);
        UiRoot.Create(run.Host);
        var screen = UGUIScreen.Instance;
        run.Host.StepFrame();
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), screen.GetUISize());
        // The window becomes square after the size was recorded; the record must keep 1080 by 1920
        // and not follow.
        ScreenInfo.Of(run.Host).SetSize(1080, 1080);
        run.Host.StepFrame();
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), screen.GetUISize());
    }
}
