using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>The give-up presses of the quit form: the loss tips, then an event's give-up page, then the level is left.</summary>
public enum QuitStage { ordinary = 0, collect = 1, eventPage = 2, end = 3 }

/// <summary>Asks before a level is left: what would be lost, then the give-up records the failure.</summary>
public sealed class LevelQuitUIForm : BaseUIForm
{
    internal GameObject? _Close, _Play, _UI1, _UI2;
    internal LevelResurreclCollectTips? _Tips;
    internal readonly List<IGiveUpPage> _pages = new();
    internal readonly List<IFormWidget> _strips = new();
    internal LevelKindDress? _dress;
    internal Image? _Common;
    Action? _restore;
    QuitStage _page;

    public QuitStage Page => _page;

    /// <summary>Opens the form for a level (the exit button and the back button come here).</summary>
    public static LevelQuitUIForm? Show(int level)
    {
        var f = Forms.Open<LevelQuitUIForm>();
        f?.Open(level);
        return f;
    }

    static readonly Vector2 PanelSize = new(900, 900);

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<LevelQuitUIForm>(host, PanelSize, "", TitleRole.Level, names: LevelKindDress.Names);
        f._dress = LevelKindDress.Build(host, f.Frame!);
        f._Common = UiKit.Panel(host, p, "_Common", new Vector2(0, 40), new Vector2(780, 320), "PanelDark");
        f._UI1 = UiKit.Localized(UiKit.Text(host, f._Common.GameObject, "_UI1", "", 50, Vector2.Zero, new Vector2(740, 280), UiPalette.Panel), TextIds.LeaveLevel).GameObject;
        f._UI2 = UiRoot.CreateElement(host, "_UI2", f._Common.GameObject).GameObject;
        f._UI2.GetComponent<RectTransform>()!.Stretch();
        // The second page: the same loss tips as the revive offer's.
        f._Tips = LevelResurreclCollectTips.Build(host, f._UI2, Vector2.Zero);
        // a tip may ask for more on the quit form than on the revive offer
        f._Tips.Quitting = true;
        // The third page: what an event loses with the level (the crown race's streak falling back).
        f._pages.AddRange(EventList.BuildGiveUpPages(host, f._Common.GameObject));
        f._strips.AddRange(EventList.BuildWidgets(WidgetSpot.QuitStrip, host, p, new Vector2(0, -175)));
        f._Play = UiKit.LocalizedButton(host, p, "_Play", TextIds.GiveUp, new Vector2(0, -290), new Vector2(380, 140), ButtonStyle.Danger).GameObject;
        f._Close = f.Frame!.Close!.GameObject;
        return go;
    }

    public void Open(int level)
    {
        _page = QuitStage.ordinary;
        _restore = _dress?.Apply(LevelRows.KindOf(level), _Common, level, 101);
    }

    public override void Display()
    {
        base.Display();
        LevelBoard.Current.SetInteractable(false);
        _UI1?.SetActive(true);
        _UI2?.SetActive(false);
        foreach (var page in _pages) page.Hide();
        UiKit.Sound("UI_PopUp");
        foreach (var w in _strips) w.Refresh(false);
        SetClickHandler(_Play, _ => OnPlayClicked());
        SetClickHandler(_Close, _ => OnCloseClicked());
    }

    public void OnPlayClicked()
    {
        _page++;
        Advance(_page);
    }

    public void OnCloseClicked()
    {
        OnCloseRequest();
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
    }

    public override void CloseSelf(GameObject? clicked = null)
    {
        base.CloseSelf(clicked);
        _restore?.Invoke();
        LevelBoard.Current.SetInteractable(true);
    }

    public void Advance(QuitStage p)
    {
        switch (p)
        {
            case QuitStage.collect:
                ShowLossTips(shown =>
                {
                    if (!shown) { _page = QuitStage.eventPage; Advance(_page); return; }
                    _UI1?.SetActive(false);
                    _UI2?.SetActive(true);
                });
                break;
            case QuitStage.eventPage:
                if (_pages.FirstOrDefault(page => page.Due()) is not { } due) { ConfirmQuit(); return; }
                _UI1?.SetActive(false);
                _UI2?.SetActive(false);
                due.Show();
                break;
            case QuitStage.end:
                if (_pages.FirstOrDefault(page => page.Shown) is { } shown) shown.GiveUp(ConfirmQuit);
                else ConfirmQuit();
                break;
        }
    }

    void ShowLossTips(Action<bool> done)
    {
        if (_UI2?.ActiveSelf == true || _Tips == null) { done(false); return; }
        _Tips.Show(done);
    }

    public void ConfirmQuit()
    {
        int level = LevelSessionStats.Level;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData { Level = level, FailureType = 1, ClearanceNewLevel = level == LevelRows.NewestLevel() });
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, LevelStrategyEndEvent.fail);
        LevelSessionStats.InLevel = false;
        LevelReport.Quit();
        // Closed before the restart form opens, so the board stays without input under it.
        CloseSelf();
        Ports.AfterLevel.OnLevelLost(LevelSessionStats.IsNewestLevel);
    }
}
