using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.FreeAdvert;

/// <summary>
/// The free advert reward: today's five rewards as a bar; a watched advert pays the next one (the fifth with the final
/// gift, shown in the box after the reward), then the form closes and the pop-up chain goes on.
/// </summary>
public sealed class FreeAdvertisingUIForm : BaseUIForm
{
    public const string AdPage = "freerewards";
    /// <summary>Its title and its hint in the language sheets.</summary>
    public const int TitleText = 20616, HintText = 20617;
    internal ProgressBar? _Bar;
    internal UiText? _Lauguage;
    /// <summary>The five rewards of the day along the bar, each ticked once taken.</summary>
    internal readonly RewardCell?[] _scheduleNum = new RewardCell?[FreeAdvertisingServices.PerDay];
    internal readonly GameObject?[] _scheduleTick = new GameObject?[FreeAdvertisingServices.PerDay];
    /// <summary>The day's step numbers along the bar; their outlines turn green as the steps are watched.</summary>
    internal readonly List<OutlineEx> _steps = new();
    public static readonly Color4 StepDone = UiPalette.StepNumberDone, StepAhead = UiPalette.StepNumberAhead;
    internal FormButton? _ADBtn, _Close, _scheduleBox;

    static FreeAdvertisingServices? Svc => Svc<FreeAdvertisingServices>();

    // The day the form shows: an advert that ends after midnight is paid from these.
    internal int shownCount;
    internal DateTime startDate;

    public void Show()
    {
        shownCount = Svc?.GetRewardNum() ?? 0;
        startDate = Svc?.GetStartDate() ?? default;
        ShowProgress(shownCount);
        SetClickHandler(_ADBtn?.GameObject, _ => OnAdClicked());
        SetClickHandler(_Close?.GameObject, _ => OnCloseRequest());
        SetClickHandler(_scheduleBox?.GameObject, _ => OnBoxClicked());
        TrackUserPropertyServices.TrackAdButtonShown(TrackerHub.Instance, AdPage);
    }

    /// <summary>The final gift's items in a bubble over its box.</summary>
    public void OnBoxClicked()
    {
        if (_scheduleBox != null) SoloTexts.PreviewGift(_scheduleBox.GameObject, PreviewArrow.Up, FreeAdvertisingServices.FinalGift(), PreviewKind.Shop);
    }

    void ShowProgress(int count)
    {
        for (int i = 0; i < _scheduleNum.Length; i++)
        {
            var (type, num) = SoloForms.FirstItem(FreeAdvertisingServices.RewardGift(i + 1));
            _scheduleNum[i]?.Set(type, num);
            _scheduleTick[i]?.SetActive(i < count);
        }
        if (_Lauguage != null) _Lauguage.Text = N(count) + "/" + N(FreeAdvertisingServices.PerDay);
        if (_Bar != null) _Bar.Value = count / (float)FreeAdvertisingServices.PerDay;
        for (int i = 0; i < _steps.Count; i++)
        {
            _steps[i].OutlineColor = i < count ? StepDone : StepAhead;
            _steps[i].Refresh();
        }
        if (_ADBtn != null) UiKit.SetGreyed(_ADBtn.GameObject, Svc?.RewardsLeftToday() != true);
    }

    public void OnAdClicked()
    {
        if (Svc?.RewardsLeftToday() != true) return;
        Svc<AdStrategyServices>()?.ShowRewardedVideo(AdPage, _ => OnAdRewarded(), null);
        TrackUserPropertyServices.TrackAdButtonClicked(TrackerHub.Instance, AdPage);
    }

    public void OnAdRewarded()
    {
        int n = Svc?.RewardAfterAdvert(shownCount, startDate) ?? 0;
        if (n == 0) return;
        shownCount = n;
        ShowProgress(n);
        SoloRewardForms.ShowGift(FreeAdvertisingServices.RewardGift(n), () =>
        {
            OnCloseRequest();
            if (n == FreeAdvertisingServices.PerDay) SoloRewardForms.ShowBox(FreeAdvertisingServices.FinalGift(), "normal", null);
        }, "");
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        PopUpServices.Current?.ShowNext();
    }

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<FreeAdvertisingUIForm>(host, new Vector2(900, 920), TitleText, names: new FrameNames(Close: "_Close"));
        UiKit.Localized(UiKit.Text(host, panel, "hint", "", 40, new Vector2(0, 262), new Vector2(760, 100)), HintText);
        for (int i = 0; i < form._scheduleNum.Length; i++)
        {
            // each gift stands over its step's number on the bar
            float x = -50 - 280 + 560f * (i + 1) / form._scheduleNum.Length;
            var at = new Vector2(x, 135);
            form._scheduleNum[i] = UiKit.RewardCell(host, panel, "gift" + i, at, 104);
            var tick = UiKit.Icon(host, panel, "tick" + i, "Check", at + new Vector2(36, -36), 54);
            form._scheduleTick[i] = tick.GameObject;
            tick.GameObject.SetActive(false);
        }
        form._Bar = UiKit.ProgressBar(host, panel, "_Bar", new Vector2(-50, 0), new Vector2(560, 50));
        for (int i = 0; i < FreeAdvertisingServices.PerDay; i++) form._steps.Add(StepNumbers.Make(host, panel, i, FreeAdvertisingServices.PerDay, 560, 0, -50));
        form._scheduleBox = UiKit.Button(host, panel, "_scheduleBox", "", new Vector2(300, 0), new Vector2(110, 100), ButtonStyle.Accent);
        UiKit.Icon(host, form._scheduleBox.GameObject, "box", "Star", Vector2.Zero, 70);
        form._Lauguage = UiKit.Text(host, panel, "_Lauguage", "0/5", 40, new Vector2(0, -70), new Vector2(300, 60));
        form._ADBtn = UiKit.LocalizedButton(host, panel, "_ADBtn", TextIds.Watch, new Vector2(0, -220), new Vector2(400, 120));
        form._Close = form.Frame!.Close;
        return go;
    }
}
