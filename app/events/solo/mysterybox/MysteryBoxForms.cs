/*
 * Carries the mystery box from its flight to its gift. A MESSAGE_MYSTERY_BOX message starts a
 * crossing if MysteryBoxServices.CanShow allows it; at the far side a timer waits and asks again
 * before the next one. A tap hides the box and opens the form, whose advert callback calls
 * MysteryBoxServices.Open to count, draw and pay. Init must run after Build, because it hooks up
 * the click and the messages.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.MysteryBox;

/// <summary>
/// The mystery box floating across the map from right to left; a tap opens its form. It flies only while the box
/// may be shown today, and again a while after each crossing.
/// </summary>
public sealed class MysteryBoxEntrance : MessageListenerBehaviour
{
    public const float FlightSeconds = 20f;
    internal GameObject? _Entrance;
    Tween? _flight;
    int _waitTimer;

    static MysteryBoxServices? Box => Svc<MysteryBoxServices>();

    public bool Flying => _flight is { IsActive: true };

    public override void Init()
    {
        GameObject.SetActive(false);
        SetClickHandler(_Entrance, _ => OnClick());
        ReceiveMessage(MessageKeys.MESSAGE_MYSTERY_BOX, _ => OnMysteryBoxMessage());
        ReceiveMessage(MessageKeys.MAIN_UI_FORM_DISPKAY, _ => Hide());
    }

    public void OnMysteryBoxMessage()
    {
        // A message that comes during a crossing is ignored, so the box does not jump back to the
        // right edge.
        if (Box?.CanShow() == true && !Flying) FlyIn();
    }

    public void FlyIn()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        float w = GameObject.Parent?.GetComponent<RectTransform>()?.Size.X ?? 1080;
        float s = rt?.SizeDelta.X ?? 200;
        GameObject.SetActive(true);
        // Starts and ends one box width beyond the half width: with a parent 1080 wide and a box
        // of 200, x runs from 740 to -740, about 74 units a second.
        GameObject.LocalPosition = new Vector3(s + w * 0.5f, GameObject.LocalPosition.Y, 0);
        var t = Host.Tweens;
        _flight?.Kill();
        _flight = t.LocalMoveXTo(GameObject, -w * 0.5f - s, FlightSeconds).SetEase(Ease.Linear).OnComplete(OnFlyDone);
        // the box bobs as it floats
        if (_Entrance != null && !t.IsTweening(_Entrance))
            t.LocalMoveYTo(_Entrance, 18f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    void OnFlyDone()
    {
        _flight = null;
        GameObject.SetActive(false);
        if (_waitTimer != 0) TimeMgr.Instance.RemoveTimer(_waitTimer);
        // Waits at least one second even if the sheet gives 0. CanShow is asked again when the
        // timer fires, since the day's box may have been opened meanwhile.
        _waitTimer = TimeMgr.Instance.AddTimer(Math.Max(1, CommonSheet.Consume("MysteryBoxTime")), () =>
        {
            _waitTimer = 0;
            if (Box?.CanShow() == true) FlyIn();
        });
    }

    /// <summary>
    /// Cancels both the flight and the waiting timer; with only the flight stopped, a pending timer
    /// could bring the box back over another form.
    /// </summary>
    public void Hide()
    {
        GameObject.SetActive(false);
        _flight?.Kill();
        _flight = null;
        if (_waitTimer != 0) { TimeMgr.Instance.RemoveTimer(_waitTimer); _waitTimer = 0; }
    }

    public void OnClick()
    {
        Hide();
        Forms.Open<MysteryBoxUIForm>()?.Show();
    }

    /// <summary>The box over the map's middle band; hidden until it flies.</summary>
    internal static MysteryBoxEntrance Build(GameHost host, GameObject root, Vector2 at)
    {
        var go = UiKit.Element(host, root, nameof(MysteryBoxEntrance), at, new Vector2(200, 200)).GameObject;
        var e = go.AddComponent<MysteryBoxEntrance>();
        var box = UiKit.Image(host, go, "_Entrance", "ButtonYellow", Vector2.Zero, new Vector2(150, 130), sliced: true);
        UiKit.Pressable(box.GameObject);
        UiKit.Icon(host, box.GameObject, "lid", "Star", new Vector2(0, 8), 80);
        UiKit.TextOnDark(host, box.GameObject, "mark", "?", 60, new Vector2(0, 4), new Vector2(60, 70));
        e._Entrance = box.GameObject;
        return e;
    }
}

/// <summary>The mystery box: an advert opens it for a gift drawn by weight, once a day.</summary>
public sealed class MysteryBoxUIForm : BaseUIForm
{
    public const string AdPage = "mysteryrewards";
    internal FormButton? _Open, _Close;

    public void Show()
    {
        TrackUserPropertyServices.TrackAdButtonShown(TrackerHub.Instance, AdPage);
        SetClickHandler(_Open?.GameObject, _ => OnOpenClicked());
        SetClickHandler(_Close?.GameObject, _ => OnCloseRequest());
    }

    public void OnOpenClicked()
    {
        TrackUserPropertyServices.TrackAdButtonClicked(TrackerHub.Instance, AdPage);
        var ads = Svc<AdStrategyServices>();
        if (ads == null) { CloseSelf(); return; }
        ads.ShowRewardedVideo(AdPage, _ => OnAdRewarded(), () => CloseSelf());
    }

    /// <summary>
    /// Open runs the callback at once when today's box is taken or the write fails, and otherwise
    /// hands it to the gift display, so the form closes in each case.
    /// </summary>
    public void OnAdRewarded() => Svc<MysteryBoxServices>()?.Open(OnRewardClosed);

    void OnRewardClosed()
    {
        OnCloseRequest();
        Log.Info("获得奖励");
    }

    public override void OnCloseRequest() => CloseSelf();

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<MysteryBoxUIForm>(host, new Vector2(820, 760), TextIds.MysteryBox, names: new FrameNames(Close: "_Close"));
        var box = UiKit.Image(host, panel, "box", "ButtonYellow", new Vector2(0, 60), new Vector2(300, 260), sliced: true);
        // The picture takes no taps; only the buttons respond.
        box.RaycastTarget = false;
        UiKit.Icon(host, box.GameObject, "lid", "Star", new Vector2(0, 10), 150);
        UiKit.TextOnDark(host, box.GameObject, "mark", "?", 120, new Vector2(0, 8), new Vector2(120, 140));
        UiKit.Localized(UiKit.Text(host, panel, "describe", "", 36, new Vector2(0, -150), new Vector2(700, 100)), TextIds.MysteryBoxInfo);
        form._Open = UiKit.LocalizedButton(host, panel, "_Open", TextIds.Open, new Vector2(0, -280), new Vector2(400, 120));
        form._Close = form.Frame!.Close;
        return go;
    }
}
