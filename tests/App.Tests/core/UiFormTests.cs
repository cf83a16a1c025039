/*
 * Checks the form manager's rules on small forms made for the purpose: sorting orders, the mask,
 * hiding, the stack, closing and deleting, together with the message and click helpers that forms
 * rely on. Tests of the manager first create an AppRun, which supplies the host and is disposed at
 * the end, then call Setup to register the forms, and only then open any. UIManager and UIMaskMgr
 * are shared instances, so the asserts in a test depend on the opens and closes before them.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class UiMapForm : BaseUIForm { public int Displays; public override void Display() { Displays++; base.Display(); } }
public class UiShopForm : BaseUIForm { }
public class UiTopBarForm : BaseUIForm { }
public class UiDialogForm : BaseUIForm
{
    /// <summary>
    /// Counts requests from the back key as well as from clicks on the mask, since both arrive at
    /// OnCloseRequest.
    /// </summary>
    public int CloseRequests;
    public override void OnCloseRequest() { CloseRequests++; CloseSelf(); }
}
public class UiTipForm : BaseUIForm { public override void OnCloseRequest() => CloseSelf(); }
public class UiCoverForm : BaseUIForm { }
public class UiStackA : BaseUIForm { }
public class UiStackB : BaseUIForm { }

public class UiFormTests
{
    /// <summary>
    /// Registers each form under its class name with the UIType that gives it its behaviour. Forms
    /// are opened by type or by that name, so a form left out here cannot be opened by the tests.
    /// </summary>
    static UIManager Setup()
    {
        // Pairs the template with the path under one prefab string; the configuring action runs on
        // the form made from the template, giving it its type.
        void Reg<T>(UIType type) where T : BaseUIForm, new()
        {
            FormTemplates.Register<T>("UIPrefabs/" + typeof(T).Name, f => f.SetCurrentUIType(type));
            UIManager.Instance.SetFormPath(typeof(T).Name, "UIPrefabs/" + typeof(T).Name);
        }
        // A plain UIType makes an ordinary form, the baseline that the other registrations change
        // by one or two settings.
        Reg<UiMapForm>(new UIType());
        Reg<UiShopForm>(new UIType { CloseDelete = true });
        Reg<UiTopBarForm>(new UIType { UIForms_Type = UIFormsType.Fixed, FixedHierarchy = true });
        Reg<UiDialogForm>(new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.Translucence });
        Reg<UiTipForm>(new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.Lucency, UIForm_NormalAnimation = UIFormNormalAnimation.Enlarge });
        Reg<UiCoverForm>(new UIType { UIForms_ShowMode = UIFormsShowMode.HideOther });
        Reg<UiStackA>(new UIType { UIForms_ShowMode = UIFormsShowMode.ReverseChange });
        Reg<UiStackB>(new UIType { UIForms_ShowMode = UIFormsShowMode.ReverseChange, IsClearStack = true });
        return UIManager.Instance;
    }

    [Fact]
    public void Forms_sort_100_above_the_highest_unfixed_one_and_the_mask_sits_below_the_top_pop_up()
    {
        using var run = new AppRun();
        var ui = Setup();
        float depth = 5;
        // A local variable stands in for the camera's depth, so the test can see when the mask
        // raises it and puts it back.
        UIMaskMgr.Instance.UseCamera(() => depth, d => depth = d);

        var bar = ui.OpenUIForm<UiTopBarForm>()!;
        // Set by hand to show that a form with FixedHierarchy keeps its own order and is left out
        // when the next order is worked out: the map gets 100, not 130.
        bar.SortingOrder = 30;
        var map = ui.OpenUIForm<UiMapForm>()!;
        var dialog = ui.OpenUIForm<UiDialogForm>()!;
        Assert.Equal(30, bar.SortingOrder);
        Assert.Equal(100, map.SortingOrder);
        Assert.Equal(200, dialog.SortingOrder);
        Assert.True(UIMaskMgr.Instance.MaskShown);
        Assert.Equal(199, UIMaskMgr.Instance.MaskOrder);
        Assert.Equal(0.8156863f, UIMaskMgr.Instance.PanelComponent!.Color.A);

        var tip = ui.OpenUIForm<UiTipForm>()!;
        Assert.Equal(300, tip.SortingOrder);
        Assert.Equal(299, UIMaskMgr.Instance.MaskOrder);
        Assert.Equal(0f, UIMaskMgr.Instance.PanelComponent!.Color.A);     // invisible, still catches clicks
        Assert.Equal(105, depth);                                          // one step, however many masks
        Assert.Equal("UiTipForm", ui.GetTopFormName());

        ui.RequestCloseTopForm();                                         // Escape / back
        Assert.Null(ui.GetShownForm("UiTipForm"));
        // With the tip gone the mask drops back under the dialog, from 299 to 199, instead of
        // disappearing, because one pop-up that needs it is still open.
        Assert.Equal(199, UIMaskMgr.Instance.MaskOrder);
        Assert.True(UIMaskMgr.Instance.MaskShown);

        UIMaskMgr.Instance.PanelComponent!.Click();                        // a click on the mask closes the dialog
        Assert.Equal(1, dialog.CloseRequests);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.False(UIMaskMgr.Instance.MaskShown);
        // The depth returns to its starting 5 only once the last mask is gone.
        Assert.Equal(5, depth);
        Assert.Equal("UiMapForm", ui.GetTopFormName());

        // Opening a form that is already shown does not display it again or move it: after both
        // opens the count is 1 and the order still 100.
        ui.OpenUIForm<UiMapForm>();
        Assert.Equal(1, map.Displays);
        Assert.Equal(100, map.SortingOrder);
    }

    [Fact]
    public void Pop_ups_replay_their_entry_and_close_delete_forms_are_dropped()
    {
        using var run = new AppRun();
        var ui = Setup();
        var tip = ui.OpenUIForm<UiTipForm>()!;
        // The Enlarge entry starts at scale 0.6 and has reached full size within 30 frames;
        // opening the shown pop-up again starts it over from 0.6.
        Assert.Equal(0.6f, tip.GameObject.LocalScale.X, 3);
        run.Host.StepFrames(30);
        Assert.Equal(1f, tip.GameObject.LocalScale.X, 3);
        ui.OpenUIForm<UiTipForm>();
        Assert.Equal(0.6f, tip.GameObject.LocalScale.X, 3);

        var shop = ui.OpenUIForm<UiShopForm>()!;
        Assert.Equal(2, ui.GetLoadedFormCount());
        // The shop survives this call and is still shown, so the deletion below comes from closing
        // it by name.
        ui.CloseAllForms(true);
        Assert.NotNull(ui.GetShownForm("UiShopForm"));
        ui.CloseUIForm("UiShopForm");
        // Destruction is checked after a frame has run. The loaded count then falls from 2 to 1,
        // and the next open has to build a new shop.
        run.Host.StepFrame();
        Assert.True(shop.GameObject.IsDestroyed);
        Assert.Equal(1, ui.GetLoadedFormCount());
        Assert.NotSame(shop, ui.OpenUIForm<UiShopForm>());
    }

    [Fact]
    public void Hide_other_and_the_stack()
    {
        using var run = new AppRun();
        var ui = Setup();
        var map = ui.OpenUIForm<UiMapForm>()!;
        var a = ui.OpenUIForm<UiStackA>()!;
        Assert.Equal(1, ui.GetStackCount());
        var cover = ui.OpenUIForm<UiCoverForm>()!;
        Assert.False(map.GameObject.ActiveSelf);
        Assert.False(a.GameObject.ActiveSelf);
        // A form covered by a HideOther form is inactive but still counts as shown, which lets
        // closing the cover bring it back.
        Assert.NotNull(ui.GetShownForm("UiMapForm"));
        ui.CloseUIForm("UiCoverForm");
        Assert.True(map.GameObject.ActiveSelf);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.False(cover.GameObject.ActiveSelf);

        // Each open of a ReverseChange form pushes an entry, even for a form already on the stack,
        // so the count goes to 2.
        ui.OpenUIForm<UiStackA>();
        Assert.Equal(2, ui.GetStackCount());
        ui.CloseUIForm("UiMapForm");                 // a Normal form: not the stack
        Assert.Equal(2, ui.GetStackCount());
        ui.CloseUIForm("UiStackA");
        Assert.Equal(1, ui.GetStackCount());
        ui.OpenUIForm<UiStackB>();                   // clears the stack first
        Assert.Equal(1, ui.GetStackCount());
        ui.CloseUIForm("UiStackA");                  // any ReverseChange name pops the top
        Assert.Equal(0, ui.GetStackCount());
        // Returns false because the stack is already empty.
        Assert.False(ui.ClearStack());
    }

    [Fact]
    public void Missing_forms_fail_with_their_log_lines_and_nothing_shown_is_quiet()
    {
        using var run = new AppRun();
        var ui = Setup();
        using var log = Log.Capture();
        // An unknown name yields null and an error line in the log rather than an exception, so
        // callers have to check the result.
        Assert.Null(ui.OpenUIFormByName("NoSuchForm"));
        Assert.True(log.Contains("参数uiFormName=NoSuchForm", LogLevel.Error));
        Assert.Null(ui.OpenUIFormByName(""));
        ui.RequestCloseTopForm();
        // With no form shown the top name is an empty string, not null, and a close request or
        // closing an unloaded name passes without an exception.
        Assert.Equal("", ui.GetTopFormName());
        ui.CloseUIForm("NeverLoaded");
    }

    [Fact]
    public void Inner_orders_keep_their_place_in_the_form_block()
    {
        using var run = new AppRun();
        var go = run.Host.CreateObject("f");
        var form = go.AddComponent<UiMapForm>();
        var inner = run.Host.CreateObject("inner", go).AddComponent<Canvas>();
        var deep = run.Host.CreateObject("deep", inner.GameObject).AddComponent<SpriteRenderer>();
        // Switched off and nested under another canvas on purpose: the fix must reach inactive
        // children at every depth used here.
        deep.GameObject.SetActive(false);
        form.SortingOrder = 300; inner.SortingOrder = 5; deep.SortingOrder = 120;
        form.FixChildSortingOrder();
        // A child keeps the last two digits of its order and takes the hundreds from its form.
        // Under a form at 300, 5 becomes 305, and 120 becomes 320.
        Assert.Equal(305, inner.SortingOrder);
        Assert.Equal(320, deep.SortingOrder);
        form.SortingOrder = 250; deep.SortingOrder = 120;
        form.FixChildSortingOrder();
        // A form at 250 belongs to the block that starts at 200, so 120 becomes 220 and the
        // earlier 305 becomes 205, while the form's own 250 is not rounded.
        Assert.Equal(220, deep.SortingOrder);
        Assert.Equal(205, inner.SortingOrder);
        Assert.Equal(250, form.SortingOrder);
    }

    [Fact]
    public void Message_helpers_unsubscribe_when_the_widget_goes()
    {
        using var run = new AppRun();
        var w = run.Host.CreateObject("w").AddComponent<MessageListenerBehaviour>();
        int n = 0;
        foreach (var name in new[] { "A", "B", "C" }) w.ReceiveMessage(name, _ => n++);
        MessageCenter.SendMessage("B", null);
        w.GameObject.DestroyImmediate();
        foreach (var name in new[] { "A", "B", "C" }) MessageCenter.SendMessage(name, null);
        // Only the B sent before the destruction was heard; the three sent afterwards find no
        // listener, which would otherwise have raised n to 4.
        Assert.Equal(1, n);
        Assert.Equal(0, MessageCenter.ListenerCount("A"));
        // Strip cuts the namespace off a full type name and returns a name without a dot
        // unchanged.
        Assert.Equal("UiDialogForm", FormNames.Strip(typeof(UiDialogForm).FullName!));
        Assert.Equal("Plain", FormNames.Strip("Plain"));
    }

    [Fact]
    public void A_drag_beyond_half_a_unit_swallows_the_next_click_only()
    {
        using var run = new AppRun();
        var button = run.Host.CreateObject("button");
        var w = run.Host.CreateObject("w").AddComponent<MessageListenerBehaviour>();
        int clicks = 0;
        w.AddClickHandler(button, _ => clicks++);
        // Bound a second time on purpose: handlers add up, so every click that gets through raises
        // the count by 2.
        w.AddClickHandler(button, _ => clicks++);
        // A null target must be ignored; a handler that ran anyway would show as a jump of 100.
        w.AddClickHandler(null, _ => clicks += 100);
        var t = EventTriggerListener.Get(button);

        // Without a camera a world unit is 100 screen pixels.
        t.PointerDown(Vector2.Zero); t.PointerDrag(new Vector2(30, 30)); t.PointerUp(); t.PointerClick();
        Assert.Equal(2, clicks);                               // 0.42 units: still a tap, handler bound twice

        // The pointer goes 0.6 units away and returns to its start before the release, so
        // comparing only the end points would wrongly let the click through.
        t.PointerDown(Vector2.Zero); t.PointerDrag(new Vector2(60, 0)); t.PointerDrag(Vector2.Zero); t.PointerUp(); t.PointerClick();
        Assert.Equal(2, clicks);                               // the largest distance counts
        t.PointerDown(Vector2.Zero); t.PointerUp(); t.PointerClick();
        Assert.Equal(4, clicks);

        // The drag marks the next click to be swallowed, but none comes. The mark must be cleared
        // by the next press, or the real tap after it would be lost.
        t.PointerDown(Vector2.Zero); t.PointerDrag(new Vector2(200, 0)); t.PointerUp();   // no click delivered
        t.PointerDown(Vector2.Zero); t.PointerUp(); t.PointerClick();
        Assert.Equal(6, clicks);                               // a new press starts afresh
    }
}
