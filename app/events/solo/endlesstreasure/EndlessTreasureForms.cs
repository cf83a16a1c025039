/*
 * Shows the endless treasure's offers as rows of cards and animates a row after a take. A form's
 * Show builds up to three cards a row from the service's lists; only the first card of a row can
 * be tapped. OnTap claims or buys through the service, Taken starts PlayClaim, and PlayClaim ends
 * by sending the row's list number as a message. The form answers in OnCardReceived: the first
 * card shrinks out, Relayout opens and moves the rest, and AfterMove adds the next card. The
 * service's list must already be shorter when that message arrives, because places and refills are
 * counted from it.
 */
using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Solo.EndlessTreasure;

/// <summary>
/// One offer card of the endless treasure: its gift (a box for four items or more), its price or
/// condition, a lock over every card but the row's first, a countdown while the first card's time has
/// not come. A tap takes it through the service and flies its icons up before the row is told.
/// </summary>
public sealed class EndlessTreasureItem : MessageListenerBehaviour
{
    public const string Blocker = "EndlessTreasureItem", IconPool = "EndlessTreasureRewardItem";
    public const int TextFree = 2203, TextAdvert = 2204, TextAdvertLine2 = 2205;
    public const float _Scale = 1f, _Scale2 = 0.85f, _Scale3 = 0.72f, MoveTime = 0.2f;
    static readonly Color4[] Backgrounds = UiPalette.TreasureCards;
    public static readonly Vector2 Size = new(290, 500);
    /// <summary>Where the lock stands on a card: its upper right corner (the advert mark takes the left one).</summary>
    public static readonly Vector2 LockAt = new(98, 196);

    internal GameObject? _Parent, _AD;
    internal FormButton? _Btn;
    internal UiText? _BtnTime;
    internal CountdownLabel? _Countdown;
    internal Image? _Lock, _Image1;
    internal EndlessTreasureRewardBox? rewardBox;
    internal readonly List<RewardCell> icons = new();
    /// <summary>
    /// Icons still in their claim animation; each leaves the list and is destroyed when its own
    /// sequence completes.
    /// </summary>
    internal readonly List<GameObject> flying = new();
    /// <summary>
    /// The arguments of the latest Show. Unlock, the tap and the countdown's callback work from
    /// these, so they follow the card when it is shown again as another row.
    /// </summary>
    int kind, list, id, openingTime;
    bool locked;

    /// <summary>
    /// While true, OnTap does nothing. A lock, a running opening countdown, a claim in progress and
    /// PopIn set it; Unlock, or a Show of an unlocked card whose time has come, clears it.
    /// </summary>
    public bool Blocked { get; private set; }
    public int Id => id;
    public int Kind => kind;
    /// <summary>
    /// Empty until a lock is first shown, then "idle" while it pulses and "open" once Unlock has
    /// succeeded.
    /// </summary>
    public string LockPlayed { get; private set; } = "";
    /// <summary>The label's text when it is no countdown (free, adverts, price).</summary>
    public string Label => _BtnTime?.Text ?? "";
    public bool CountingDown => _Countdown?.Running == true;

    static EndlessTreasureServices? T => Svc<EndlessTreasureServices>();

    internal static EndlessTreasureItem Build(GameHost host, GameObject parent, string template, Vector2 pos)
    {
        var bg = UiKit.Panel(host, parent, template, pos, Size, UiKit.DarkPanelSprite);
        var card = bg.GameObject.AddComponent<EndlessTreasureItem>();
        card._Image1 = bg;
        card._Parent = UiKit.Element(host, bg.GameObject, "_Parent", new Vector2(0, 80), new Vector2(260, 260)).GameObject;
        var ad = UiKit.Image(host, bg.GameObject, "_AD", "Circle", new Vector2(-100, 200), new Vector2(70, 70));
        ad.Color = UiPalette.Alert;
        ad.RaycastTarget = false;
        UiKit.TextOnDark(host, ad.GameObject, "play", "▶", 36, new Vector2(3, 0), new Vector2(60, 60));
        card._AD = ad.GameObject;
        card._Btn = UiKit.Button(host, bg.GameObject, "_Btn", "", new Vector2(0, -165), new Vector2(240, 110), ButtonStyle.Primary);
        card._BtnTime = card._Btn.Label;
        // The countdown sits on the button label's own object, so the price or condition and the
        // time left share one text. That is why Show stops the countdown before it decides whether
        // to run it again.
        card._Countdown = card._BtnTime!.GameObject.AddComponent<CountdownLabel>();
        // the lock stands in the card's corner, clear of the gift and its count
        card._Lock = UiKit.Icon(host, bg.GameObject, "_Lock", "Lock", LockAt, 86);
        return card;
    }


    public void ShowFreeCard(int list, int id, bool locked, int openingTime) => Show(EndlessTreasureServices.Free, list, id, locked, openingTime);
    public void ShowAdvertCard(int list, int id, bool locked, int openingTime) => Show(EndlessTreasureServices.Advert, list, id, locked, openingTime);
    public void ShowPaidCard(int list, int id, bool locked, int openingTime) => Show(EndlessTreasureServices.Paid, list, id, locked, openingTime);

    /// <summary>Shows the card of a sheet row by its type.</summary>
    public void ShowRow(int list, Sheets.EndlessTreasure.Sheet1 row, bool locked) => Show(row.Type, list, row.id, locked, row.OpeningTime);

    void Show(int kind, int list, int id, bool locked, int openingTime)
    {
        this.kind = kind;
        this.list = list;
        this.id = id;
        this.locked = locked;
        this.openingTime = openingTime;
        var row = ExcelManager.Instance.GetRowById<Sheets.EndlessTreasure.Sheet1>(id);
        _AD?.SetActive(kind == EndlessTreasureServices.Advert);
        ShowRewards(row?.Reward ?? 0);
        WriteLabel(row);
        _Btn?.SetStyle(kind == EndlessTreasureServices.Paid ? ButtonStyle.Accent : kind == EndlessTreasureServices.Advert ? ButtonStyle.Secondary : ButtonStyle.Primary);
        SetClickHandler(_Btn?.GameObject, _ => OnTap());
        var t = GetTimeUntilOpen(openingTime);
        _Countdown?.Stop();
        // An unlocked card can still be too early. It then looks and behaves like a locked one,
        // but its locked field stays false, which is how the callback below knows that it may open
        // by itself.
        if (t > TimeSpan.Zero && !locked)
        {
            Blocked = true;
            ShowLock(true);
            Grey(true);
            // The callback reads the fields rather than the parameters, so it redraws the card as
            // it stands when the countdown ends. Show measures the remaining time again: if the
            // end came slightly early, Unlock changes nothing and a new countdown starts for the
            // rest.
            StartOpenCountdown(t, () =>
            {
                if (!this.locked) Unlock(null);
                Show(this.kind, this.list, this.id, this.locked, this.openingTime);
            });
            return;
        }
        // a locked card's button is greyed: it cannot be taken yet and must not look as if it could
        Grey(locked);
        Blocked = locked;
        ShowLock(locked);
        // Counted here only when the advert button can really be tapped, not while the card is
        // locked or waiting for its time.
        if (!locked && kind == EndlessTreasureServices.Advert) TrackAdButtonShown();
    }

    /// <summary>
    /// Any line other than 2, and also a missing service, reports the "a" placement.
    /// </summary>
    string Placement => T?.GetLine() == 2 ? "bountytreasure_b" : "bountytreasure_a";

    void TrackAdButtonShown() => TrackUserPropertyServices.TrackAdButtonShown(TrackerHub.Instance, Placement);

    void WriteLabel(Sheets.EndlessTreasure.Sheet1? row)
    {
        if (_BtnTime == null) return;
        switch (kind)
        {
            case EndlessTreasureServices.Free:
                UiKit.Localized(_BtnTime, TextFree);
                break;
            case EndlessTreasureServices.Advert:
                if (T?.GetLine() == 2)
                {
                    // Both numbers are read once and held by the text function, so the label does
                    // not follow later views by itself; OnTap calls WriteLabel again after each
                    // advert. With one of three adverts seen, the text receives 1 and 3.
                    int views = T.GetAdViews(), needed = row?.ADNum ?? 0;
                    UiKit.Localized(_BtnTime, () => UiKit.Tr(TextAdvertLine2, views, needed));
                }
                else UiKit.Localized(_BtnTime, TextAdvert);
                break;
            default:
                var gift = Svc<GiftManager>()?.GetGift(row?.Reward ?? 0);
                // The invariant culture keeps a point as the decimal mark whatever the device's
                // region, so 4.99 reads "$4.99". A missing gift gives "$0".
                _BtnTime.Text = "$" + (gift?.Price ?? 0).ToString(CultureInfo.InvariantCulture);
                break;
        }
    }

    void Grey(bool grey)
    {
        if (_Btn == null) return;
        UiKit.SetGreyed(_Btn.GameObject, grey);
        _Btn.Button.Interactable = !grey;
    }

    void ShowLock(bool shown)
    {
        if (_Lock == null) return;
        // The idle pulse loops without end, so it has to be killed before the scale is reset;
        // otherwise it would go on changing the scale, and a second Show would add another pulse
        // on top. Colour and scale are restored because Unlock leaves the lock enlarged and
        // transparent.
        Host.Tweens.Kill(_Lock.GameObject);
        _Lock.GameObject.SetActive(shown);
        _Lock.Color = _Lock.Color.WithAlpha(1);
        _Lock.GameObject.LocalScale = Vector3.One;
        if (!shown) return;
        LockPlayed = "idle";
        Host.Tweens.ScaleTo(_Lock.GameObject, 1.06f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public void HideLock() => _Lock?.GameObject.SetActive(false);

    public static TimeSpan GetTimeUntilOpen(int openingTime) => EndlessTreasureServices.GetTimeUntilOpen(openingTime);

    public void StartOpenCountdown(TimeSpan t, Action onOpen)
    {
        // With no time left nothing is scheduled and onOpen is not called, so the caller must deal
        // with that case itself, as Show does.
        if (t <= TimeSpan.Zero || _Countdown == null) return;
        // Show can run many times on one card. Clearing the old listeners leaves a single
        // callback, so one ending does not redraw the card several times.
        _Countdown.Ended.RemoveAllListeners();
        _Countdown.Ended.AddListener(onOpen);
        _Countdown.Run(Ports.Clock.Now + t);
    }

    /// <summary>Opens the card once its time has come (the lock opens and goes); else runs the not-yet action.</summary>
    public void Unlock(Action? onNotYet)
    {
        // On the early path the card's state is left untouched. Relayout uses the action to show
        // the row again as unlocked, which starts the opening countdown in Show.
        if (GetTimeUntilOpen(openingTime) > TimeSpan.Zero)
        {
            onNotYet?.Invoke();
            return;
        }
        _Countdown?.Stop();
        Blocked = false;
        locked = false;
        Grey(false);
        LockPlayed = "open";
        if (_Lock != null && _Lock.GameObject.ActiveSelf)
        {
            var t = Host.Tweens;
            t.Kill(_Lock.GameObject);
            t.ScaleTo(_Lock.GameObject, 1.5f, 0.3f).SetEase(Ease.OutBack);
            // The fade starts 0.15 s into the 0.3 s growth and ends at 0.45 s, when HideLock
            // switches the object off.
            t.FadeTo(_Lock, 0, 0.3f).SetDelay(0.15f).OnComplete(HideLock);
        }
        TrackAdButtonShown();
    }

    public void ShowRewards(int giftId)
    {
        // Old icons go first, since Show runs again on the same card and would otherwise stack a
        // second set over them. An unknown gift therefore leaves the card empty.
        ReleaseRewards();
        var gift = Svc<GiftManager>()?.GetGift(giftId);
        if (gift == null || _Parent == null) return;
        var items = gift.Content.Values.ToList();
        if (items.Count >= 4)
        {
            rewardBox = EndlessTreasureRewardBox.Build(Host, _Parent, Vector2.Zero);
            rewardBox.Bind(giftId);
            return;
        }
        // The cells are built at 150, so one item shows at 150, two at 127.5 each and three at 108
        // each.
        float scale = items.Count switch { 1 => _Scale, 2 => _Scale2, _ => _Scale3 };
        for (int i = 0; i < items.Count; i++)
        {
            // One big icon, two side by side, three as a triangle.
            var at = items.Count switch
            {
                1 => Vector2.Zero,
                2 => new Vector2(i == 0 ? -62 : 62, 0),
                _ => i == 0 ? new Vector2(0, 60) : new Vector2(i == 1 ? -62 : 62, -60),
            };
            var cell = UiKit.RewardCell(Host, _Parent, IconPool, at, 150);
            cell.Set((WalletItemType)items[i].typeID, items[i].num);
            cell.GameObject.LocalScale = new Vector3(scale, scale, 1);
            icons.Add(cell);
        }
    }

    public void ReleaseRewards()
    {
        // Destroys what ShowRewards made, either loose icons or the box, and forgets it, so
        // calling this twice in a row does no harm.
        foreach (var i in icons) i.GameObject.Destroy();
        icons.Clear();
        rewardBox?.GameObject.Destroy();
        rewardBox = null;
    }

    public void MoveTo(Vector3 to, Action? done)
    {
        var tw = Host.Tweens.LocalMoveTo(GameObject, to, MoveTime).SetTarget(this);
        if (done != null) tw.OnComplete(done);
    }

    public void ShrinkOut(Action? done)
    {
        var tw = Host.Tweens.ScaleTo(GameObject, 0, MoveTime).SetTarget(this);
        if (done != null) tw.OnComplete(done);
    }

    public void PopIn(Action? done)
    {
        Blocked = true;
        var tw = Host.Tweens.ScaleTo(GameObject, 1, MoveTime).SetTarget(this);
        if (done != null) tw.OnComplete(done);
    }

    /// <summary>A tap on the take button, by the card's kind; nothing while the card is blocked.</summary>
    public void OnTap()
    {
        var t = T;
        if (Blocked || t == null) return;
        // End time, gift and list are read at the tap and carried through the advert. ClaimCard
        // thus gets the offer the player actually tapped, and can refuse it if the chain has
        // changed by the time the advert is over.
        var end = t.GetEndTime();
        int gift = t.GetFirstCardReward(list);
        int myList = list;
        switch (kind)
        {
            case EndlessTreasureServices.Free:
                Taken(t.ClaimCard(myList, end, gift));
                break;
            case EndlessTreasureServices.Advert:
                TrackUserPropertyServices.TrackAdButtonClicked(TrackerHub.Instance, Placement);
                var ads = Svc<AdStrategyServices>();
                if (ads == null) { Log.Warn("endless treasure: no advert service"); return; }
                int need = ExcelManager.Instance.GetRowById<Sheets.EndlessTreasure.Sheet1>(id)?.ADNum ?? 0;
                ads.ShowRewardedVideo(AdPlaces.AD_PAGE_BOUNTYTREASURE, _ =>
                {
                    // Runs once per rewarded advert. With three needed, the first two views only
                    // raise the count and the label, and the player taps again; the third view
                    // goes on to the claim.
                    t.AddAdView();
                    WriteLabel(ExcelManager.Instance.GetRowById<Sheets.EndlessTreasure.Sheet1>(id));
                    if (t.GetAdViews() < need) return;
                    Taken(t.ClaimCard(myList, end, gift));
                }, null);
                break;
            default:
                var own = Svc<GiftManager>()?.GetGift(ExcelManager.Instance.GetRowById<Sheets.EndlessTreasure.Sheet1>(id)?.Reward ?? 0);
                if (own == null) return;
                // The card and its gift come with the purchase's delivery; this shows them.
                Svc<InAppPurchaseServices>()?.BuyProduct(own.CommodityID, (_, _) => Taken(gift));
                break;
        }
    }

    void Taken(int giftId)
    {
        // A refused tap (the chain changed, the card not open yet) pays nothing and the card stays.
        if (giftId == 0) return;
        // Blocking the card and dropping its click handler keep a further tap from claiming again
        // while the icons fly; the card is not reopened, as the row removes it afterwards.
        Blocked = true;
        ClearClickHandler(_Btn?.GameObject);
        PlayClaim(giftId, list);
    }

    /// <summary>Where the i-th of n taken items rises from: two columns, rows going down.</summary>
    public static Vector2 FlyOffset(int i, int n) => ClaimFly.Offset(i, n);
    public static float ClaimTime(int n) => ClaimFly.Time(n);

    public void PlayClaim(int giftId, int list)
    {
        // Covers the screen's input for the whole take; OccludeUIForm.Close is called by the form
        // at the end of its relayout, on whichever branch that ends.
        OccludeUIForm.Show(Blocker);
        var items = Svc<GiftManager>()?.GetGift(giftId)?.Content.Values.ToList() ?? new();
        var t = Host.Tweens;
        for (int i = 0; i < items.Count; i++)
        {
            int k = i;
            var at = FlyOffset(i, items.Count);
            t.DelayedCall(0.4f * i, () => UiKit.Sound("daily_calender_reward_2"), this);
            var cell = UiKit.RewardCell(Host, GameObject, IconPool, at, 150);
            cell.Set((WalletItemType)items[i].typeID, items[i].num);
            cell.GameObject.LocalScale = new Vector3(0, 0, 1);
            flying.Add(cell.GameObject);
            // Item k waits 0.5k s, grows for 0.2 s and fades for 0.5 s, while the delayed call
            // below lifts it by 100 from the moment it is full size. The third item (k = 2) thus
            // appears at 1.0 s, starts rising at 1.2 s and is gone at 1.7 s.
            var seq = t.Sequence();
            seq.AppendInterval(0.5f * k);
            seq.Append(t.ScaleTo(cell.GameObject, _Scale, 0.2f));
            // A cell is made of several graphics, so the tween runs a plain number from 1 to 0 and
            // writes it as alpha to each of them, inactive ones included.
            seq.Append(t.To(() => 1f, a => { foreach (var g in cell.GameObject.GetComponentsInChildren<Graphic>(true)) g.Color = g.Color.WithAlpha(a); }, 0f, 0.5f, cell.GameObject));
            seq.OnComplete(() => { flying.Remove(cell.GameObject); cell.GameObject.Destroy(); });
            t.DelayedCall(0.5f * k + 0.2f, () => t.LocalMoveTo(cell.GameObject, new Vector3(at.X, at.Y + 100, 0), 0.4f), cell.GameObject);
        }
        // Scheduled outside the loop, so a gift without items still sends the message and the row
        // still moves on.
        t.DelayedCall(ClaimTime(items.Count), () => MessageCenter.SendMessage(MessageKeys.MESSAGE_ENDLESS_TREASURE_RECEIVE, list), this);
    }

    /// <summary>The line-1 card's ground by its place in the row.</summary>
    public void SetBackground(int position)
    {
        // Called for the rows of both forms, on adding a card and after each shift. The clamp
        // gives positions past the last colour that last colour.
        if (_Image1 != null) _Image1.Color = Backgrounds[Math.Clamp(position, 0, Backgrounds.Length - 1)];
    }
}

/// <summary>A gift of four items or more on a card: a box whose tap previews what it holds.</summary>
public sealed class EndlessTreasureRewardBox : MessageListenerBehaviour
{
    internal GameObject? _Btn;
    public int GiftId { get; private set; }

    internal static EndlessTreasureRewardBox Build(GameHost host, GameObject parent, Vector2 pos)
    {
        var img = UiKit.Image(host, parent, "EndlessTreasureRewardBox", "GiftBox_3", pos, new Vector2(200, 200));
        UiKit.Pressable(img.GameObject);
        var b = img.GameObject.AddComponent<EndlessTreasureRewardBox>();
        b._Btn = img.GameObject;
        return b;
    }

    public void Bind(int giftId)
    {
        GiftId = giftId;
        SetClickHandler(_Btn, _ => Preview());
    }

    public PreviewUIForm? Preview()
    {
        var f = Forms.Open<PreviewUIForm>();
        var space = f?.GameObject.GetComponent<RectTransform>();
        var anchor = _Btn?.GetComponent<RectTransform>();
        // The preview may already be open here: without both rectangles it is returned unfilled,
        // and null comes back only when the form did not open.
        if (f == null || space == null || anchor == null) return f;
        f.ShowGiftWithText(PreviewArrow.Up, GiftId, ScreenPositionHelper.WorldToLocalInRect(anchor, space), 0.7f, PreviewKind.Shop, 0);
        return f;
    }
}

/// <summary>
/// What both treasure forms share: rows of at most three cards read from the service's live lists;
/// after a take the first card shrinks away, the others slide forward, the new first card opens and
/// the next card pops in at the last place. The form closes itself when every row is empty.
/// </summary>
public abstract class EndlessTreasureForm : BaseUIForm
{
    public const int Shown = 3;
    internal CountdownLabel? _Timing;
    internal FormButton? _Close;
    internal GameObject? _Parent;
    /// <summary>
    /// Cards on screen by list number, in row order. Index 0 is the card that can be taken, and the
    /// count is also the index of the next offer to add from the service's list.
    /// </summary>
    internal readonly Dictionary<int, List<EndlessTreasureItem>> shown = new();

    protected static EndlessTreasureServices? T => Svc<EndlessTreasureServices>();

    /// <summary>The lists this form shows and, for each, its places, its card template and its blocker tags (refilled, nothing to add, empty).</summary>
    protected abstract IReadOnlyList<(int list, Vector2[] places, string template, string[] tags)> Rows { get; }

    public IReadOnlyList<EndlessTreasureItem> Cards(int list) => shown.TryGetValue(list, out var l) ? l : Array.Empty<EndlessTreasureItem>();

    protected static (GameObject go, TForm form, GameObject panel) BuildForm<TForm>(GameHost host, Vector2 size, int title) where TForm : EndlessTreasureForm, new()
    {
        var (go, f, p) = UiKit.PopUp<TForm>(host, size, title);
        f._Close = f.Frame!.Close;
        // Placed 160 below the upper edge whatever the height: y = 340 in a form 1000 high, 590 in
        // one 1500 high.
        f._Timing = UiKit.Countdown(host, p, "_Timing", 38, new Vector2(0, size.Y / 2 - 160), new Vector2(500, 60), onDark: false);
        f._Parent = UiKit.Element(host, p, "_Parent", Vector2.Zero, size).GameObject;
        return (go, f, p);
    }

    public void Show(string source)
    {
        _ = source;
        // Paired with the removal in Hiding, which names the same method.
        ReceiveMessage(MessageKeys.MESSAGE_ENDLESS_TREASURE_RECEIVE, OnCardReceived);
        var t = T;
        if (t == null) return;
        foreach (var (list, _, _, _) in Rows)
        {
            // A fresh list for each row, so indexes start at 0 again; AddCard expects the entry to
            // exist.
            shown[list] = new();
            var cards = t.GetCards(list);
            for (int p = 0; p < Math.Min(Shown, cards.Count); p++) AddCard(list, cards[p].id, p);
        }
        // The label wants a moment, not a duration, so the time left is added to the clock.
        _Timing?.Run(Ports.Clock.Now + t.GetTimeLeft());
        SetClickHandler(_Close?.GameObject, _ => OnCloseClick());
        // Nothing left to offer (the chain ended or was taken meanwhile): no empty form stays up.
        if (shown.Values.All(c => c.Count == 0))
        {
            Log.Info("endless treasure: no card to show, the form closes");
            Close();
        }
    }

    (int list, Vector2[] places, string template, string[] tags) RowOf(int list) => Rows.First(r => r.list == list);

    /// <summary>
    /// Place p of a row: the row's places for three cards; a row with fewer cards left stands centred under the
    /// title, so a row running out leaves no empty slot.
    /// </summary>
    public Vector2 PlaceOf(int list, int p)
    {
        var places = RowOf(list).places;
        // Counts the offers left in the service, not the cards on screen, so the first card
        // already takes its final place before the others are built. The clamp to at least 1 keeps
        // places[n - 1] valid for an empty row.
        int n = Math.Clamp(Math.Min(Shown, T?.GetCards(list).Count ?? Shown), 1, places.Length);
        var at = places[Math.Clamp(p, 0, places.Length - 1)];
        // Middle of the whole row minus the middle of the first n places. With places at -310, 0
        // and 310 and two cards left, the shift is 0 - (-155) = 155, so they stand at -155 and
        // 155; a single card moves by 310 to 0.
        float shift = (places[0].X + places[^1].X) / 2f - (places[0].X + places[n - 1].X) / 2f;
        return new Vector2(at.X + shift, at.Y);
    }

    public EndlessTreasureItem? AddCard(int list, int id, int position)
    {
        var row = ExcelManager.Instance.GetRowById<Sheets.EndlessTreasure.Sheet1>(id);
        // An id without a sheet row or with a type outside Free to Paid adds nothing; callers have
        // to expect null.
        if (row == null || row.Type is < EndlessTreasureServices.Free or > EndlessTreasureServices.Paid || _Parent == null) return null;
        var (_, _, template, _) = RowOf(list);
        var cards = shown[list];
        // The place comes from the number of cards already in the row, so it must be read before
        // the new card is added below. Only position 0 starts unlocked.
        var card = EndlessTreasureItem.Build(Host, _Parent, template, PlaceOf(list, cards.Count));
        cards.Add(card);
        card.ShowRow(list, row, position != 0);
        card.SetBackground(position);
        return card;
    }

    void OnCardReceived(object? payload)
    {
        // Each form handles just the lists it shows, and an emptied row has nothing to shrink.
        if (payload is not int list || !shown.TryGetValue(list, out var cards) || cards.Count == 0) return;
        var first = cards[0];
        first.ShrinkOut(() =>
        {
            // The card leaves the list before Relayout, which takes index 0 as the new first card
            // to unlock.
            cards.Remove(first);
            first.GameObject.Destroy();
            Relayout(list);
        });
    }

    void Relayout(int list)
    {
        var t = T;
        var cards = shown[list];
        var (_, _, _, tags) = RowOf(list);
        for (int p = 0; p < cards.Count; p++)
        {
            var card = cards[p];
            int place = p;
            if (p == 0)
            {
                card.Unlock(() =>
                {
                    var firstRow = t?.GetCards(list).FirstOrDefault() is { } e ? ExcelManager.Instance.GetRowById<Sheets.EndlessTreasure.Sheet1>(e.id) : null;
                    if (firstRow != null) card.ShowRow(list, firstRow, false);
                });
            }
            card.SetBackground(p);
            var to = PlaceOf(list, p);
            // Every card reports its arrival with its own place; AfterMove acts on the last one
            // alone, so one take adds one card.
            card.MoveTo(new Vector3(to.X, to.Y, 0), () => AfterMove(list, place));
        }
        // With cards left, AfterMove finishes the job. An emptied row has no move to wait for, so
        // its blocker is closed here, and the form closes only if the other rows are empty too.
        if (cards.Count > 0) return;
        OccludeUIForm.Close(tags[2]);
        if (shown.Values.All(c => c.Count == 0)) Close();
    }

    void AfterMove(int list, int place)
    {
        var cards = shown[list];
        if (place != cards.Count - 1) return;
        var (_, _, _, tags) = RowOf(list);
        var row = T?.GetCards(list);
        // Say five offers with three shown: after a take the service holds four and the screen
        // two, so row[2] comes in at place 2. When both counts are equal there is nothing left to
        // bring in.
        if (row == null || row.Count <= cards.Count)
        {
            OccludeUIForm.Close(tags[1]);
            return;
        }
        var added = AddCard(list, row[cards.Count].id, place + 1);
        if (added == null) { OccludeUIForm.Close(tags[1]); return; }
        // Starts at zero size because PopIn scales up to 1 from whatever the size is; the blocker
        // goes only once the card is fully in.
        added.GameObject.LocalScale = new Vector3(0, 0, 1);
        added.PopIn(() => OccludeUIForm.Close(tags[0]));
    }

    void OnCloseClick()
    {
        Close();
    }

    /// <summary>How often the form has closed (its button, or emptied).</summary>
    public int Closes { get; private set; }

    public void Close()
    {
        Closes++;
        _Timing?.Stop();
        CloseSelf();
        SoloForms.ShowNextPopUp();
        T?.OnFormClosed();
    }

    public override void Hiding()
    {
        base.Hiding();
        // Destroys the cards and empties each row after its loop, since clearing a list while it
        // is being walked would throw. The row keys stay, so Cards still answers with an empty
        // list.
        foreach (var cards in shown.Values)
        {
            foreach (var c in cards)
            {
                c.ReleaseRewards();
                c.GameObject.Destroy();
            }
            cards.Clear();
        }
        RemoveMessage(MessageKeys.MESSAGE_ENDLESS_TREASURE_RECEIVE, OnCardReceived);
    }
}

/// <summary>Line 1 of the endless treasure: one row of cards.</summary>
public sealed class EndlessTreasureA : EndlessTreasureForm
{
    /// <summary>
    /// Cards are 290 wide and stand 310 apart, which leaves gaps of 20 and a row 910 wide in the
    /// form's 1000.
    /// </summary>
    static readonly Vector2[] Places = { new(-310, -40), new(0, -40), new(310, -40) };
    static readonly (int, Vector2[], string, string[])[] rows =
        { (1, Places, "EndlessTreasureItemA1", new[] { "EndlessTreasureA1", "EndlessTreasureA2", "EndlessTreasureA3" }) };
    protected override IReadOnlyList<(int list, Vector2[] places, string template, string[] tags)> Rows => rows;

    internal static GameObject Build(GameHost host) => BuildForm<EndlessTreasureA>(host, new Vector2(1000, 1000), TextIds.EndlessTreasure).go;
}

/// <summary>Line 2 of the endless treasure: two rows of cards, the paid offers above the advert ones.</summary>
public sealed class EndlessTreasureB : EndlessTreasureForm
{
    /// <summary>
    /// The two rows are 560 apart and a card is 500 high, so 60 stays free between them.
    /// </summary>
    static readonly Vector2[] Places1 = { new(-310, 230), new(0, 230), new(310, 230) };
    static readonly Vector2[] Places2 = { new(-310, -330), new(0, -330), new(310, -330) };
    static readonly (int, Vector2[], string, string[])[] rows =
    {
        (1, Places1, "EndlessTreasureItemB2", new[] { "EndlessTreasureB1", "EndlessTreasureB2", "EndlessTreasureB3" }),
        (2, Places2, "EndlessTreasureItemB1", new[] { "EndlessTreasureB4", "EndlessTreasureB5", "EndlessTreasureB6" }),
    };
    protected override IReadOnlyList<(int list, Vector2[] places, string template, string[] tags)> Rows => rows;

    internal static GameObject Build(GameHost host) => BuildForm<EndlessTreasureB>(host, new Vector2(1000, 1500), TextIds.EndlessTreasure).go;
}
