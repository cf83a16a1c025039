using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.Daily;

/// <summary>
/// The daily sign-in: the week's seven gifts; it claims the next day by itself a moment after it opens, then hands
/// the gift to the reward form (with the advert doubling) and closes. Its claim button (and Back) skips the wait.
/// </summary>
public sealed class DailyBonusUIForm : BaseUIForm
{
    internal readonly RewardCell?[] _days = new RewardCell?[7];
    internal readonly Image?[] _ticks = new Image?[7];
    internal CountdownLabel? _text;
    /// <summary>The claim button: the day is claimed by itself a moment after the form opens, and a tap (or Back) claims it at once and goes on to the gift.</summary>
    internal FormButton? _Btn;
    /// <summary>How long the claimed week stays in view before the gift shows by itself.</summary>
    public const float HoldSeconds = 1.5f;
    DateTime _openedAt;
    bool _claimed, _goneOn;
    int _gift, _shows;

    static DailyBonusServices? Svc => Svc<DailyBonusServices>();

    public void Show()
    {
        var svc = Svc;
        if (svc == null) { CloseAndGoOn(); return; }
        TrackerHub.Instance.TrackEvent("sign_in_popover", N(SoloKit.NewestLevel()), N(GameData.Instance.GetItemCount(WalletItemType.CION)));
        _openedAt = svc.LocalNow();
        _claimed = _goneOn = false;
        _gift = 0;
        int show = ++_shows;
        var week = svc.WeekToShow(_openedAt);
        for (int i = 0; i < 7; i++)
        {
            var (type, num) = SoloForms.FirstItem(DailyBonusServices.GiftOf(week.Wheel, i + 1));
            _days[i]?.Set(type, num);
            _ticks[i]?.GameObject.SetActive(week.receive[i]);
        }
        _text?.Run(_openedAt.Date.AddDays(1), svc.LocalNow);
        if (_Btn != null)
        {
            if (_Btn.Label != null) UiKit.Localized(_Btn.Label, TextIds.Claim);
            SetClickHandler(_Btn.GameObject, _ => OnClaimClicked());
        }
        TimeMgr.Instance.AddTimer(0.1f, () => { if (show == _shows) Claim(); });
    }

    void Claim()
    {
        if (_claimed || _goneOn) return;
        _claimed = true;
        var (day, gift) = Svc?.Claim(_openedAt) ?? (-1, 0);
        if (day < 0) { CloseAndGoOn(); return; }
        _gift = gift;
        _ticks[day]?.GameObject.SetActive(true);
        if (_Btn?.Label != null) UiKit.Localized(_Btn.Label, TextIds.Collect);
        SoundManager.Instance.PlaySound("daily_reward", 0.5f, 1, 0.1f);
        int show = _shows;
        TimeMgr.Instance.AddTimer(HoldSeconds, () => { if (show == _shows) GoOn(); });
    }

    /// <summary>The claimed day's gift in the reward form (with its doubling), once.</summary>
    void GoOn()
    {
        if (_goneOn || !_claimed) return;
        _goneOn = true;
        CloseSelf();
        SoloRewardForms.ShowGift(_gift, () => PopUpServices.Current?.ShowNext(), DailyBonusServices.AdPage);
    }

    /// <summary>The claim button: claims the day now when it is not yet claimed, then shows its gift.</summary>
    public void OnClaimClicked()
    {
        if (_goneOn) return;
        Claim();
        GoOn();
    }

    void CloseAndGoOn()
    {
        _goneOn = true;
        CloseSelf();
        PopUpServices.Current?.ShowNext();
    }

    // Back does what the claim button does: the day's gift is the way out
    public override void OnCloseRequest() => OnClaimClicked();

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<DailyBonusUIForm>(host, new Vector2(940, 1160), TextIds.DailyBonus, close: false);
        for (int i = 0; i < 7; i++)
        {
            var pos = i < 6 ? new Vector2(-300 + (i % 3) * 300, 230 - (i / 3) * 260) : new Vector2(0, -290);
            int day = i + 1;
            UiKit.Localized(UiKit.Text(host, panel, "day" + i, "", 36, pos + new Vector2(0, 100), new Vector2(240, 50)), () => UiKit.Tr(TextIds.DayOf, day));
            form._days[i] = UiKit.RewardCell(host, panel, "gift" + i, pos, 150);
            form._ticks[i] = UiKit.Icon(host, panel, "tick" + i, "Check", pos + new Vector2(55, -55), 70);
            form._ticks[i]!.GameObject.SetActive(false);
        }
        form._text = UiKit.Countdown(host, panel, "_text", 34, new Vector2(260, -290), new Vector2(260, 50), onDark: false);
        form._Btn = UiKit.LocalizedButton(host, panel, "_Btn", TextIds.Claim, new Vector2(0, -470), new Vector2(420, 120));
        return go;
    }
}
