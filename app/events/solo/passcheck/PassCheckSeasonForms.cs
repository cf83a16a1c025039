/*
 * Shows the pop-ups that announce, sell and close a season, working on the state kept in
 * PassCheckServices. A static Build lays out each form and wires its buttons, then Show fills it
 * from the current season. The start and purchase forms count down to the saved end time and close
 * when the clock ends. The end form settles the season as soon as it is shown, and its button
 * leads on to the reward display. The purchase form also closes when a season update finds the
 * season no longer running.
 */
using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.PassCheck;

/// <summary>The pop-up that announces a new season.</summary>
public sealed class PassCheckStartUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 900);
    internal CountdownLabel? _Clock;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<PassCheckStartUIForm>(host, Size, TextIds.SeasonPass);
        UiKit.Icon(host, p, "star", "Star", new Vector2(0, 150), 220);
        UiKit.Localized(UiKit.Text(host, p, "text", "", 40, new Vector2(0, -40), new Vector2(720, 140)), TextIds.SeasonBegun);
        f._Clock = UiKit.Countdown(host, p, "clock", 40, new Vector2(0, -150), new Vector2(500, 60), onDark: false);
        f._Clock.Ended.AddListener(f.OnCloseRequest);
        f.SetClickHandler(UiKit.LocalizedButton(host, p, "go", TextIds.LetsGo, new Vector2(0, -310), new Vector2(400, 130)).GameObject, _ => f.OnActivate());
        return go;
    }

    public void Show()
    {
        var pass = Svc<PassCheckServices>();
        // The clock takes the current time through a delegate to Ports.Clock, the same UTC source
        // the service measures the season's end with.
        if (pass != null) _Clock?.Run(pass.Data.endDateTime, () => Ports.Clock.UtcNow);
    }

    void OnActivate()
    {
        _Clock?.Stop();
        CloseSelf();
        Forms.Open<PassCheckUIForm>()?.Show();
        SoloForms.ShowNextPopUp();
    }

    /// <summary>
    /// Reached by the countdown's end as well as by a close request; both must move on to the next
    /// pop-up.
    /// </summary>
    public override void OnCloseRequest()
    {
        _Clock?.Stop();
        CloseSelf();
        SoloForms.ShowNextPopUp();
    }
}

/// <summary>Closes a finished season and pays what was left (recorded with the close, in one write).</summary>
public sealed class PassCheckEndUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 860);
    internal UiText? _Text;
    GiftData? payout;
    /// <summary>
    /// False when the form was shown outside the pop-up sequence, so closing it does not bring up
    /// the next one.
    /// </summary>
    bool fromPopUp;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<PassCheckEndUIForm>(host, Size, TextIds.SeasonOver);
        UiKit.Icon(host, p, "star", "Star", new Vector2(0, 150), 200);
        f._Text = UiKit.Text(host, p, "text", "", 40, new Vector2(0, -60), new Vector2(720, 160));
        f.SetClickHandler(UiKit.LocalizedButton(host, p, "ok", TextIds.Collect, new Vector2(0, -290), new Vector2(400, 130)).GameObject, _ => f.OnCloseRequest());
        return go;
    }

    public void Show(bool popUp = true)
    {
        fromPopUp = popUp;
        var pass = Svc<PassCheckServices>();
        // The payout is granted and saved here, before any tap. CloseAndPay also resets the state
        // to None, so showing the form again takes the empty branch and pays nothing.
        payout = pass?.IsActivityEnd() == true ? pass.CloseAndPay() : new GiftData();
        if (_Text != null) UiKit.Localized(_Text, payout.Content.Count == 0 ? TextIds.SeasonOverNothing : TextIds.SeasonOverPaid);
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        var gift = payout;
        // Cleared so that a repeated close request cannot present the same reward again.
        payout = null;
        void Next()
        {
            if (fromPopUp) SoloForms.ShowNextPopUp();
            MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
        }
        // The items are already granted, so ShowReward gets them for display, with Next as its
        // follow-up; an empty payout goes straight to Next.
        if (gift == null || gift.Content.Count == 0) Next();
        else SoloForms.ShowReward(gift, Next);
    }
}

/// <summary>A form of the season that goes when the season stops running under it.</summary>
public abstract class SeasonBoundForm : BaseUIForm
{
    public override void Display()
    {
        base.Display();
        ReceiveMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, OnSeasonUpdate);
    }

    public override void Hiding()
    {
        RemoveMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, OnSeasonUpdate);
        base.Hiding();
    }

    void OnSeasonUpdate(object? _)
    {
        // The same message is sent while a season runs, for example when the VIP pass is bought,
        // so the state is checked first. A missing service counts as ended.
        if (Svc<PassCheckServices>()?.IsRunning() != true) OnSeasonEnded();
    }

    /// <summary>What the form does once the season has ended.</summary>
    protected abstract void OnSeasonEnded();
}

/// <summary>Buys the season's VIP pass with the store.</summary>
public sealed class PassCheckPurchaseUIForm : SeasonBoundForm
{
    static readonly Vector2 Size = new(860, 900);
    internal CountdownLabel? _Clock;
    internal UiText? _Price;
    Action? onBought;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<PassCheckPurchaseUIForm>(host, Size, TextIds.VipPass);
        UiKit.Localized(UiKit.Text(host, p, "text", "", 40, new Vector2(0, 120), new Vector2(720, 200)), TextIds.VipPassInfo);
        f._Clock = UiKit.Countdown(host, p, "clock", 40, new Vector2(0, -60), new Vector2(500, 60), onDark: false);
        f._Clock.Ended.AddListener(f.OnCloseRequest);
        var buy = UiKit.Button(host, p, "buy", "", new Vector2(0, -280), new Vector2(420, 130), ButtonStyle.Accent);
        f._Price = buy.Label;
        f.SetClickHandler(buy.GameObject, _ => f.OnBuy());
        return go;
    }

    public void Show(Action? whenBought = null)
    {
        onBought = whenBought;
        var pass = Svc<PassCheckServices>();
        var gift = Svc<GiftManager>()?.GetGift(PassCheckServices.VipGiftId);
        // The invariant culture keeps a point as decimal separator on every device; a missing gift
        // shows $0.
        if (_Price != null) _Price.Text = "$" + (gift?.Price ?? 0).ToString(CultureInfo.InvariantCulture);
        if (pass != null) _Clock?.Run(pass.Data.endDateTime, () => Ports.Clock.UtcNow);
    }

    protected override void OnSeasonEnded() => OnCloseRequest();

    void OnBuy()
    {
        // Copied to a local so that a later Show, which replaces the field, cannot change what
        // this purchase runs.
        var then = onBought;
        // Purchase refuses without a running season, gift or store; the callback then does not run
        // and the form stays open.
        Svc<PassCheckServices>()?.Purchase(() =>
        {
            then?.Invoke();
            OnCloseRequest();
        });
    }

    public override void OnCloseRequest()
    {
        _Clock?.Stop();
        CloseSelf();
    }
}
