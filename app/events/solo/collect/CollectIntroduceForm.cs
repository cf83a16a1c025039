/*
 * Fills one pop-up from the collect service's current data and routes its two buttons. Build lays
 * out the widgets once and returns the object; Show must run afterwards, since it is what writes
 * the texts, starts the clock and attaches the click handlers. The close button, the Play button
 * and the close message all end in OnCloseRequest, which also lets the pop-up chain go on.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.Collect;

/// <summary>The collect event's introduction: what to collect, the current stage with its gift, and the time left.</summary>
public sealed class CollectIntroduceUIForm : BaseUIForm
{
    internal UiText? _introduceTitle, _introduceDescribe, _progressText;
    internal ProgressBar? _progress;
    internal CollectRewardItem? _Prop;
    internal GameObject? _Chest;
    internal Image? _element;
    internal CountdownLabel? _ClockText;
    internal FormButton? _Close, _Play;
    readonly DelMessageDelivery _onClose;
    int _mode;

    /// <summary>0: shown by the pop-up chain; 1: opened from the event form, whose Play goes to the level-start form.</summary>
    public int Mode => _mode;

    /// <summary>
    /// Kept as one delegate for the form's lifetime: removal has to be given the same instance that
    /// was added, and a lambda written afresh at each call would not match it.
    /// </summary>
    public CollectIntroduceUIForm() { _onClose = _ => OnCloseRequest(); }

    public void Show(int mode)
    {
        _mode = mode;
        var c = Svc<CollectActivityServices>();
        if (c == null) return;
        var d = c.GetData();
        var row = c.StageRow(d.index);
        // Without a row for the stage the goal reads 0, and the gift id passed on below is 0 as
        // well.
        int goal = row?.Collect ?? 0;
        if (_introduceTitle != null && d.introduceTitle != 0) UiKit.Localized(_introduceTitle, d.introduceTitle);
        int describe = d.introduceDescribe != 0 ? d.introduceDescribe : TextIds.CollectStageInfo;
        if (_introduceDescribe != null) UiKit.Localized(_introduceDescribe, () => Fmt.One(LanguageMgr.Instance.GetText(describe), N(goal)));
        CollectDisplay.Fill(_element, _progressText, _progress);
        CollectDisplay.ShowReward(row?.Gift ?? 0, _Prop, _Chest);
        _ClockText?.Run(c.GetEndTime(), c.UtcNow);
        // Removing first keeps a repeated Show from registering twice, which would close the form
        // and advance the pop-up chain twice for one message.
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_COLLECT_CLOSE, _onClose);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_COLLECT_CLOSE, _onClose);
        SetClickHandler(_Close?.GameObject, _ => OnCloseRequest());
        SetClickHandler(_Play?.GameObject, _ => OnPlayClicked());
    }

    public void OnPlayClicked()
    {
        // Closing comes first in both modes. In mode 0 that is all Play does; mode 1 also closes
        // the event form before the level-start form opens.
        OnCloseRequest();
        if (_mode != 1) return;
        CloseFormByName(nameof(CollectUIForm));
        Svc<LevelSessionServices>()?.OpenLevelFront(null);
    }

    public override void OnCloseRequest()
    {
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_COLLECT_CLOSE, _onClose);
        CloseSelf();
        PopUpServices.Current?.ShowNext();
    }

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<CollectIntroduceUIForm>(host, new Vector2(860, 900), TextIds.CollectEvent, names: new FrameNames(Close: "_Close"));
        form._introduceTitle = form.Frame!.Title;
        form._element = UiKit.Image(host, panel, "_element", "Match1", new Vector2(-230, 20), new Vector2(130, 130));
        form._element.RaycastTarget = false;
        form._introduceDescribe = UiKit.Text(host, panel, "_introduceDescribe", "", 38, new Vector2(0, 200), new Vector2(760, 160));
        form._Prop = GiftDisplay.RewardItem(host, panel, "_Prop", new Vector2(60, 20), 170);
        form._Chest = GiftDisplay.Chest(host, panel, "_Chest", new Vector2(60, 20), 170);
        form._progress = UiKit.ProgressBar(host, panel, "_progress", new Vector2(0, -130), new Vector2(620, 50));
        form._progressText = UiKit.Text(host, panel, "_progressText", "", 38, new Vector2(0, -200), new Vector2(300, 60));
        form._ClockText = UiKit.Countdown(host, panel, "_ClockText", 34, new Vector2(0, -260), new Vector2(400, 50), onDark: false);
        form._Play = UiKit.LocalizedButton(host, panel, "_Play", TextIds.Play, new Vector2(0, -360), new Vector2(400, 120));
        form._Close = form.Frame.Close;
        return go;
    }
}
