/*
 * Draws the collect event on screen: a strip on the map, a form listing the stages, and the list's
 * cells. The event service owns the state, and CollectDisplay reads it for them by stage index.
 * The service has counted, paid and saved a win before the strip plays it, so the animation only
 * replays a copy of the stage progress. That replay runs PlayCollect, Arrive, then ShowNextStage
 * and FlyOutReward in turn until Finish, which lets the home screen's sequence continue. While it
 * runs, _animating keeps Refresh from redrawing the strip.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Events.Solo.Collect;

/// <summary>What the collect event's screens share: the goal's picture, the stage's count and bar, the stage's gift.</summary>
public static class CollectDisplay
{
    /// <summary>The picture of the piece to collect; pieces and boosters only (1 to 11).</summary>
    public static string GoalSprite(int id) => id is >= 1 and <= 11 ? ((EliminateItemType)id).ToString() : "Star";

    /// <summary>
    /// Looked up on each use and null while the service is not registered, so callers check for
    /// null or fall back to 0 or closed.
    /// </summary>
    public static CollectActivityServices? Svc => Svc<CollectActivityServices>();

    /// <summary>
    /// Gives 0 without a service, for a stage outside the list and for a missing sheet row. The
    /// stage after the last one is such a case: once the event is complete, index equals the stage
    /// count.
    /// </summary>
    public static int Goal(int stage) => Svc?.StageRow(stage)?.Collect ?? 0;
    /// <summary>
    /// Falls back to 0 in the same cases as Goal.
    /// </summary>
    public static int Gift(int stage) => Svc?.StageRow(stage)?.Gift ?? 0;

    /// <summary>Fills a goal picture, a "n/goal" text and a bar for the current stage.</summary>
    public static void Fill(Image? element, UiText? text, ProgressBar? bar)
    {
        var c = Svc;
        if (c == null) return;
        var d = c.GetData();
        // With 12 collected of 40 the text reads "12/40" and the bar stands at 0.3. A goal of 0
        // would divide by zero, so the bar is then set to 0.
        int goal = Goal(d.index);
        if (element != null) element.Sprite = GoalSprite(d.id);
        if (text != null) text.Text = N(d.Num) + "/" + N(goal);
        if (bar != null) bar.Value = goal > 0 ? Math.Clamp(d.Num / (float)goal, 0, 1) : 0;
    }

    /// <summary>A one-item gift shows the item with its amount (timed items their time); a gift of several items shows the chest.</summary>
    public static void ShowReward(int giftId, CollectRewardItem? prop, GameObject? chest)
    {
        var g = Svc<GiftManager>()?.GetGift(giftId);
        // An unknown gift counts as 0 items, which hides both the item and the chest.
        int n = g?.Content.Count ?? 0;
        chest?.SetActive(n > 1);
        prop?.GameObject.SetActive(n == 1);
        // A count of 1 is only possible when the gift was found, so g is not null here.
        if (n == 1 && prop != null) prop.ShowCollect(g!.Content.Values.First());
    }
}

/// <summary>
/// The collect event's strip under the map's counters: the piece to collect, the stage's bar and gift, the time left.
/// It shows only while the event is open, and the map's side columns make room for it. After a won level the collected pieces fly into it, the bar fills, each filled stage's gift rises out, and the
/// after-level sequence goes on.
/// </summary>
public sealed class MainCollect : MessageListenerBehaviour
{
    /// <summary>
    /// Used both for the flight's tween and for the pause the sequence makes for it; the two must
    /// stay equal, or Arrive runs before or after the piece lands.
    /// </summary>
    public const float FlightSeconds = 0.65f;
    internal ProgressBar? _progress;
    internal UiText? _progressText, _CollectItemNum;
    internal Image? _element, _CollectItem;
    internal CountdownLabel? _EndTime;
    internal GameObject? _rewardParent, _Chest, _CollegeMask, _CollectItemEffect, _DoublingImage, _effect_item_beiji;
    internal CollectRewardItem? _Prop;
    /// <summary>
    /// Start and control point of the flight curve, as anchored positions within the strip.
    /// </summary>
    internal Vector2 _pos0 = new(0, -760), _pos1 = new(-360, -380);

    /// <summary>
    /// Pairs of stage index and the count reached in it, in the order the win passed through them.
    /// The head is the stage being shown and is removed once its gift has flown out.
    /// </summary>
    readonly List<KeyValuePair<int, int>> _queue = new();
    /// <summary>
    /// Gift ids of the stages the last animated win filled; rebuilt in Arrive and kept after the
    /// animation ends.
    /// </summary>
    readonly List<int> _filled = new();
    /// <summary>
    /// Set in PlayCollect and cleared only in Finish, so a path that ends the animation without
    /// Finish would leave Refresh blocked and the home sequence waiting.
    /// </summary>
    bool _animating;

    /// <summary>Whether an after-level animation runs now.</summary>
    public bool Animating => _animating;
    public IReadOnlyList<int> FilledGifts => _filled;

    public override void Init()
    {
        ReceiveMessage(MessageKeys.MESSAGE_MAIN_COLLECT_INIT, _ => Reopen());
        ReceiveMessage(MessageKeys.MESSAGE_COLLECT_CLOSE, _ =>
        {
            // Refresh does nothing during an animation, while ShowInFrame hides the strip in
            // either case and tells the side columns.
            Refresh();
            ShowInFrame(false);
        });
        ReceiveMessage(MessageKeys.MESSAGE_MAIN_COLLECT_ANIMATION_START, _ => PlayCollect());
        SetClickHandler(GameObject, _ =>
        {
            Forms.Open<CollectUIForm>()?.Show();
        });
        Refresh();
    }

    /// <summary>Fills the strip again and shows it while the event is open, also in the middle of its animation.</summary>
    public void Reopen()
    {
        Refresh();
        ShowInFrame(CollectDisplay.Svc?.IsOpen == true);
    }

    // the map's side columns stand under the strip while it shows: they hear each change
    void ShowInFrame(bool shown)
    {
        GameObject.SetActive(shown);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_STRIP_CHANGED, null);
    }

    public void Refresh()
    {
        // The running animation owns the bar, the text, the gift and the flying piece; a redraw
        // now would overwrite them with the final state the service already holds.
        if (_animating) return;
        _CollectItemEffect?.SetActive(false);
        _DoublingImage?.SetActive(false);
        _CollectItem?.GameObject.SetActive(false);
        var c = CollectDisplay.Svc;
        bool open = c?.IsOpen == true;
        GameObject.SetActive(open);
        if (!open) return;
        CollectDisplay.Fill(_element, _progressText, _progress);
        CollectDisplay.ShowReward(CollectDisplay.Gift(c!.GetData().index), _Prop, _Chest);
        // The label gets the service's own clock, so the time shown and the end timer are measured
        // alike.
        _EndTime?.Run(c.GetEndTime(), c.UtcNow);
    }

    /// <summary>
    /// Hands control back to the home screen's sequence. PlayCollect leads here once, either
    /// through its early exit or through Finish.
    /// </summary>
    static void GoOn() => HomeScreenProcessServices.Current?.PlayIconAnimations();

    /// <summary>The after-level step: the pieces the win counted fly in; with none the sequence goes on at once.</summary>
    public void PlayCollect()
    {
        Log.Info("收集活动2");
        var c = CollectDisplay.Svc;
        // The gain is what the stages took in, not always what the level counted: with 15 of 20 in
        // the last stage, a count of 12 gives a gain of 5.
        int g = c?.GetGainedCount() ?? 0;
        if (c == null || g < 1 || _CollectItem == null || _element == null)
        {
            // on the next frame, so the message that asked is done before the sequence's next step begins
            Host.Tweens.DelayedCall(0f, GoOn, this);
            return;
        }
        Log.Info("收集目标飞上去 " + N(g));
        _animating = true;
        _queue.Clear();
        // Copied because GetStageProgress returns the service's live list, which it clears when a
        // level is entered, won or counted.
        _queue.AddRange(c.GetStageProgress());
        // the strip may have been hidden by a stage that closed the event; it shows until the animation ends
        GameObject.SetActive(true);
        // The service keeps the record after the last stage closes the event, so the kind can
        // still be read here.
        _element.Sprite = CollectDisplay.GoalSprite(c.GetData().id);
        var piece = _CollectItem.GameObject;
        piece.SetActive(true);
        _CollectItem.Sprite = _element.Sprite;
        _CollegeMask?.SetActive(true);
        var rt = piece.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = _pos0;
        piece.LocalScale = Vector3.One;
        SoundManager.Instance.PlaySound("CollectElements", 0f, 1, 0.1f);
        _CollectItemEffect?.SetActive(true);

        var t = Host.Tweens;
        // The steps add up to 1.15 seconds before Arrive, or 2.26 seconds when the count was
        // doubled.
        var seq = t.Sequence();
        seq.AppendInterval(0.5f);
        if (c.IsDoubled())
        {
            var badge = _DoublingImage!;
            badge.SetActive(true);
            var brt = badge.GetComponent<RectTransform>()!;
            brt.AnchoredPosition = _pos0 + new Vector2(150, 90);
            // Shows the count before doubling, then the full one when the badge reaches the piece:
            // a gain of 12 reads x6, then x12. The halving drops fractions, so 5 reads x2, then
            // x5.
            SetNumber(g / 2);
            seq.AppendInterval(0.5f);
            seq.Append(t.To(() => brt.AnchoredPosition, v => brt.AnchoredPosition = v, _pos0 + new Vector2(40, 30), 0.11f, brt));
            seq.AppendCallback(() =>
            {
                SetNumber(g);
                badge.SetActive(false);
                t.PunchScale(piece, new Vector3(0.3f, 0.3f, 0), 0.3f);
            });
            seq.AppendInterval(0.5f);
        }
        else SetNumber(g);
        seq.AppendCallback(() => _CollectItemEffect?.SetActive(false));
        // The curve ends at the goal picture's anchored position. Start, control point and end
        // must share the strip's space, as the piece and the goal picture are both its children.
        var path = FlightPath(_pos0, _pos1, _element.GameObject.GetComponent<RectTransform>()!.AnchoredPosition);
        seq.AppendCallback(() =>
        {
            // the curve is walked in the strip's own space
            float k = 0;
            t.To(() => k, v =>
            {
                k = v;
                rt.AnchoredPosition = PointOn(path, v);
            }, 1f, FlightSeconds, rt).SetEase(Ease.Linear);
            // Build makes the piece 150 wide and the goal picture 90, so a factor of 0.6 lands the
            // piece at the picture's size.
            var s = _element.GameObject.LocalScale;
            // Ends a millisecond before the flight's pause does, ahead of Arrive setting the scale
            // back to one.
            t.ScaleTo(piece, new Vector3(s.X * 0.6f, s.Y * 0.6f, 1), FlightSeconds - 0.001f);
        });
        // The flight starts inside a callback and is not itself a step of the sequence, so without
        // this pause Arrive would run as soon as the piece took off.
        seq.AppendInterval(FlightSeconds);
        seq.OnComplete(Arrive);
    }

    void SetNumber(int n)
    {
        if (_CollectItemNum != null) _CollectItemNum.Text = "x" + N(n);
    }

    /// <summary>Points of the quadratic curve from p0 through the control point p1 to p2, every 0.02.</summary>
    public static List<Vector2> FlightPath(Vector2 p0, Vector2 p1, Vector2 p2)
    {
        var list = new List<Vector2>();
        // At t = 0.5 the weights are 0.25, 0.5 and 0.25: from (0, -760) through (-360, -380) to
        // (-245, 0) the point is (-241.25, -380). The steps are summed floats, so rounding decides
        // whether a point falls at the very end; PointOn goes by the list's count and needs no
        // fixed number.
        for (float t = 0; t <= 1f; t += 0.02f)
            list.Add((1 - t) * (1 - t) * p0 + 2 * t * (1 - t) * p1 + t * t * p2);
        return list;
    }

    /// <summary>
    /// Turns a progress of 0 to 1 into a place on the path by blending the two nearest points. With
    /// 51 points, 0.51 gives f = 25.5, halfway between points 25 and 26.
    /// </summary>
    static Vector2 PointOn(List<Vector2> path, float k)
    {
        if (path.Count == 0) return Vector2.Zero;
        float f = Math.Clamp(k, 0, 1) * (path.Count - 1);
        // The cap keeps i + 1 inside the list: at k = 1 the last segment is used with a fraction
        // of 1, which is the end point.
        int i = Math.Min((int)f, path.Count - 2);
        // Only a path of a single point gets here, since i is then -1.
        if (i < 0) return path[0];
        return Vector2.Lerp(path[i], path[i + 1], f - i);
    }

    /// <summary>
    /// Runs when the flight is over: puts the piece away, works out which stages were filled, and
    /// starts the walk through the queue.
    /// </summary>
    void Arrive()
    {
        SoundManager.Instance.PlaySound("CollectElementsFlyTarget", 0f, 1, 0.1f);
        _CollegeMask?.SetActive(false);
        if (_CollectItem != null)
        {
            _CollectItem.GameObject.LocalScale = Vector3.One;
            _CollectItem.GameObject.SetActive(false);
        }
        if (_effect_item_beiji != null) Host.Tweens.PunchScale(_effect_item_beiji, new Vector3(0.4f, 0.4f, 0), 0.4f);
        _filled.Clear();
        // The service records a filled stage with its whole goal and an unfinished one with less.
        // With goals 20 and 30, 15 already held and 12 won, the queue is (0, 20), (1, 7), and only
        // stage 0's gift is listed.
        foreach (var (stage, count) in _queue)
            if (count >= CollectDisplay.Goal(stage)) _filled.Add(CollectDisplay.Gift(stage));
        Log.Info("收集活动奖励个数  " + N(_filled.Count));
        ShowNextStage();
    }

    /// <summary>
    /// Shows the stage at the head of the queue. A filled one goes on to FlyOutReward, which
    /// removes it and calls back here; an unfinished one ends the animation.
    /// </summary>
    void ShowNextStage()
    {
        Log.Info("主界面收集动画播放");
        // The queue runs empty when its last entry was a filled stage, as happens when the win
        // completes the event.
        if (_queue.Count == 0) { Finish(); return; }
        var (s, v) = _queue[0];
        var c = CollectDisplay.Svc;
        int goal = CollectDisplay.Goal(s);
        CollectDisplay.ShowReward(CollectDisplay.Gift(s), _Prop, _Chest);
        SoundManager.Instance.PlaySound("progress_bar_fill", 0f, 2, 0.25f);
        Log.Info("移动进度条 + " + N(_queue.Count) + "   " + N(v));
        // The service moved its index on at the win, so an index past the list means the event is
        // complete; the queue count narrows this to the final stage.
        bool allDone = c != null && c.GetData().index >= c.GetData().tabulation.Count && _queue.Count == 1;
        // A filled bar drops to 0 so that the next stage fills from the start, but the event's
        // final bar stays full.
        bool reset = v == goal && !allDone;
        if (_progressText != null) _progressText.Text = N(v) + "/" + N(goal);
        var t = Host.Tweens;
        var bar = _progress;
        if (bar == null) { AfterBar(); return; }
        // Stops an earlier tween on the bar, so two do not write its value at once. The new one
        // starts from the value the bar has now, while the text has already jumped to the end
        // count.
        t.Kill(bar);
        t.To(() => bar.Value, x => bar.Value = x, goal > 0 ? Math.Clamp(v / (float)goal, 0, 1) : 0, 1f, bar).OnComplete(() =>
        {
            if (reset) bar.Value = 0;
            AfterBar();
        });

        void AfterBar()
        {
            // An unfinished stage is the last one the service records for a win, so nothing in the
            // queue is left behind.
            if (v < goal) { Finish(); return; }
            FlyOutReward(s);
        }
    }

    /// <summary>
    /// Lifts the stage's gift out of the strip item by item, then moves the queue on. An unknown
    /// gift gives an empty list: nothing rises, but the delayed step below still continues the
    /// animation.
    /// </summary>
    void FlyOutReward(int stage)
    {
        int giftId = CollectDisplay.Gift(stage);
        var gift = Svc<GiftManager>()?.GetGift(giftId);
        var items = gift?.Content.Values.ToList() ?? new List<GiftItemType>();
        var t = Host.Tweens;
        var parent = _rewardParent ?? GameObject;
        for (int i = 0; i < items.Count; i++)
        {
            // Centres the row with 110 between items: two stand at -55 and 55, three at -110, 0
            // and 110.
            var cell = GiftDisplay.RewardItem(Host, parent, TemplateNames.CollectRewardItem, new Vector2((i - (items.Count - 1) / 2f) * 110, 0), 100);
            cell.ShowCollect(items[i]);
            var crt = cell.GameObject.GetComponent<RectTransform>()!;
            t.To(() => crt.AnchoredPosition, p => crt.AnchoredPosition = p, crt.AnchoredPosition + new Vector2(0, 100), 1f, crt);
            var img = cell.Cell.GameObject.GetComponent<Image>()!;
            // Waits half a second and fades for half a second, so the cell is destroyed as its
            // one-second rise ends.
            t.FadeTo(img, 0.5f, 0.5f).SetDelay(0.5f).OnComplete(() => cell.GameObject.Destroy());
        }
        // Must come before the next ShowNextStage, which would otherwise show this same stage
        // again without end.
        _queue.RemoveAt(0);
        if (_queue.Count > 0)
        {
            CollectDisplay.ShowReward(CollectDisplay.Gift(_queue[0].Key), _Prop, _Chest);
            if (_rewardParent != null) t.PunchScale(_rewardParent, new Vector3(0.25f, 0.25f, 0), 0.4f);
        }
        // One second matches the rise above, so the next stage's bar starts moving when these
        // items are gone.
        t.DelayedCall(1f, () =>
        {
            // the wallet's shown values catch up with the gift the stage already paid
            foreach (var item in items) GameData.Instance.FlushPendingChange((WalletItemType)item.typeID, item.num);
            ShowNextStage();
        }, this);
    }

    void Finish()
    {
        Log.Info("收集动画没有奖励");
        SoundManager.Instance.PlaySound("progress_bar_fill", 0f, 2, 0.25f);
        // Cleared before the message and the Refresh below, since Refresh returns early while it
        // is set.
        _animating = false;
        // When the last stage fills, the service closes the event without sending this message.
        // Sending it here lets the strip hide, and an open CollectUIForm close, only after the
        // gift has been shown.
        if (_filled.Count > 0 && CollectDisplay.Svc?.IsOpen != true) MessageCenter.SendMessage(MessageKeys.MESSAGE_COLLECT_CLOSE, null);
        else Refresh();
        GoOn();
    }

    /// <summary>The strip under the map's counters, its top edge's middle at <paramref name="at"/>; shown only while the event is open.</summary>
    internal static IFormWidget BuildStrip(GameHost host, GameObject parent, Vector2 at)
    {
        var c = UiRoot.CreateElement(host, "Collect", parent);
        c.Place(new Vector2(0.5f, 1f), at, new Vector2(620, 110), new Vector2(0.5f, 1f));
        var pill = c.GameObject.AddComponent<Image>();
        pill.Sprite = "PanelDark";
        pill.Type = ImageType.Sliced;
        var strip = Build(host, c.GameObject);
        // Init ends in a Refresh that reads the fields Build assigns, so it has to follow Build.
        strip.Init();
        c.GameObject.SetActive(CollectDisplay.Svc?.IsOpen == true);
        return new WidgetHandle(_ => strip.Reopen(), () => c.GameObject.ActiveSelf);
    }

    /// <summary>The widget inside the map's collect strip.</summary>
    internal static MainCollect Build(GameHost host, GameObject strip)
    {
        var m = strip.AddComponent<MainCollect>();
        var goal = UiKit.Image(host, strip, "_element", "Match1", new Vector2(-245, 0), new Vector2(90, 90));
        goal.RaycastTarget = false;
        m._element = goal;
        // The same object as the goal picture, so the punch in Arrive shakes the picture the piece
        // lands on.
        m._effect_item_beiji = goal.GameObject;
        m._progress = UiKit.ProgressBar(host, strip, "_progress", new Vector2(-30, 12), new Vector2(300, 44));
        m._progressText = UiKit.TextOnDark(host, m._progress.GameObject, "_progressText", "", 30, new Vector2(0, 2), new Vector2(280, 40));
        m._EndTime = UiKit.Countdown(host, strip, "_EndTime", UiKit.CountSize, new Vector2(-30, -32), new Vector2(300, 38));
        var reward = UiKit.Element(host, strip, "_rewardParent", new Vector2(225, 0), new Vector2(110, 110)).GameObject;
        m._rewardParent = reward;
        m._Prop = GiftDisplay.RewardItem(host, reward, "_Prop", Vector2.Zero, 100);
        m._Chest = GiftDisplay.Chest(host, reward, "_Chest", Vector2.Zero, 100);
        m._Chest.GetComponent<Image>()!.RaycastTarget = false;
        // A clear picture far larger than the strip, switched on for the flight only. Unlike the
        // piece and the badge, its RaycastTarget is left as created.
        var mask = UiKit.Image(host, strip, "_CollegeMask", "White", new Vector2(0, -800), new Vector2(3000, 4000), sliced: true);
        mask.Color = Color4.Clear;
        m._CollegeMask = mask.GameObject;
        mask.GameObject.SetActive(false);
        var piece = UiKit.Image(host, strip, "_CollectItem", "Match1", Vector2.Zero, new Vector2(150, 150));
        piece.RaycastTarget = false;
        m._CollectItem = piece;
        // The glow and the number are children of the piece, so they move and shrink with it; the
        // badge belongs to the strip and is placed on its own.
        var glow = UiKit.Icon(host, piece.GameObject, "_CollectItemEffect", "glow", Vector2.Zero, 260);
        glow.Color = UiPalette.Accent.WithAlpha(0.8f);
        m._CollectItemEffect = glow.GameObject;
        m._CollectItemNum = UiKit.TextOnDark(host, piece.GameObject, "_CollectItemNum", "", 48, new Vector2(60, -55), new Vector2(140, 70));
        var badge = UiKit.Image(host, strip, "_DoublingImage", "Circle", Vector2.Zero, new Vector2(110, 110));
        badge.Color = UiPalette.Alert;
        badge.RaycastTarget = false;
        UiKit.TextOnDark(host, badge.GameObject, "x2", "x2", 44, new Vector2(0, 2), new Vector2(100, 70));
        m._DoublingImage = badge.GameObject;
        piece.GameObject.SetActive(false);
        badge.GameObject.SetActive(false);
        return m;
    }
}

/// <summary>The collect event's form: the current stage and every stage in a list, with the time left.</summary>
public sealed class CollectUIForm : BaseUIForm, IScrollDataSource
{
    public const float RowHeight = 190;
    internal UiText? _failTitle, _progressText;
    internal ProgressBar? _progress;
    internal Image? _element;
    internal FormButton? _Close, _detailed;
    internal ScrollView? _SlideList;
    internal CountdownLabel? _ClockText;
    internal CollectRewardItem? _Prop;
    internal GameObject? _Chest;
    /// <summary>
    /// Held in a field because removing a listener needs the same delegate that was added; a new
    /// lambda would not match.
    /// </summary>
    readonly DelMessageDelivery _onClose;

    public CollectUIForm() { _onClose = _ => CloseSelf(); }

    public void Show()
    {
        var c = CollectDisplay.Svc;
        if (c == null) return;
        var d = c.GetData();
        // Kinds 1 to 6 are board pieces and 7 to 11 boosters, and the two groups have different
        // titles.
        if (_failTitle != null)
            UiKit.Localized(_failTitle, d.id < 7 ? 2621 : 2624);
        CollectDisplay.Fill(_element, _progressText, _progress);
        CollectDisplay.ShowReward(CollectDisplay.Gift(d.index), _Prop, _Chest);
        _ClockText?.Run(c.GetEndTime(), c.UtcNow);
        // Removing first leaves one registration however often Show is called on the same form.
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_COLLECT_CLOSE, _onClose);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_COLLECT_CLOSE, _onClose);
        SetClickHandler(_detailed?.GameObject, _ =>
        {
            Forms.Open<CollectIntroduceUIForm>()?.Show(1);
        });
        SetClickHandler(_Close?.GameObject, _ => OnCloseRequest());
        if (_SlideList != null)
        {
            _SlideList.SetDataSource(this);
            _SlideList.ReloadData(0);
            // Once the event is complete the index is one past the list, so it is capped: index 5
            // of 5 stages jumps to row 4. The inner Max gives row 0 for an empty list.
            _SlideList.JumpToDataIndex(Math.Min(d.index, Math.Max(0, d.tabulation.Count - 1)), 0.5f, 0.5f, true, Ease.Linear, 0);
        }
    }

    public override void OnCloseRequest() => CloseSelf();

    public override void CloseSelf(GameObject? clicked = null)
    {
        // The close button, a close request and the event's close message all end up here, so the
        // listener goes whichever way the form closes.
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_COLLECT_CLOSE, _onClose);
        base.CloseSelf(clicked);
    }

    public int GetItemCount() => CollectDisplay.Svc?.GetData().tabulation.Count ?? 0;
    public float GetItemSize(int dataIndex) => RowHeight;

    /// <summary>
    /// Called by the list that Show handed this form to, so _SlideList is set by then.
    /// CollectItem.Show sets the cell up for whichever stage the list asks for.
    /// </summary>
    public ScrollCell GetItemView(int dataIndex)
    {
        var cell = _SlideList!.GetCellView(nameof(CollectItem), () => CollectItem.Build(Host));
        cell.Show(dataIndex);
        FixChildSortingOrder();
        return cell;
    }

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<CollectUIForm>(host, new Vector2(940, 1560), TextIds.CollectEvent, help: true, names: new FrameNames(Close: "_Close", Help: "_detailed"));
        // The frame's own title serves as _failTitle, so Show replaces the heading the pop-up was
        // built with.
        form._failTitle = form.Frame!.Title;
        var head = UiKit.Panel(host, panel, "head", new Vector2(0, 480), new Vector2(820, 200), UiKit.DarkPanelSprite).GameObject;
        form._element = UiKit.Image(host, head, "_element", "Match1", new Vector2(-320, 10), new Vector2(120, 120));
        form._element.RaycastTarget = false;
        form._progress = UiKit.ProgressBar(host, head, "_progress", new Vector2(-20, 25), new Vector2(400, 50));
        form._progressText = UiKit.TextOnDark(host, form._progress.GameObject, "_progressText", "", 34, new Vector2(0, 2), new Vector2(380, 44));
        form._ClockText = UiKit.Countdown(host, head, "_ClockText", 32, new Vector2(-20, -45), new Vector2(400, 44));
        form._Prop = GiftDisplay.RewardItem(host, head, "_Prop", new Vector2(300, 10), 130);
        form._Chest = GiftDisplay.Chest(host, head, "_Chest", new Vector2(300, 10), 130);
        form._detailed = form.Frame.Help;

        var area = UiKit.Element(host, panel, "_SlideList", new Vector2(0, -230), new Vector2(820, 1180));
        area.GameObject.AddComponent<RectMask2D>();
        UiKit.VerticalScroll(host, area, 1000, nestedInPage: false);
        form._SlideList = area.GameObject.AddComponent<ScrollView>();
        form._Close = form.Frame.Close;
        return go;
    }
}

/// <summary>One stage of the collect event: its number (a star on the first), its gift, and filled, current or ahead.</summary>
public sealed class CollectItem : ScrollCell
{
    internal Image? _circle;
    internal GameObject? _rewardColumn1, _star, _lock, _tick, _progress1, _progress2, _Chest, _effect_item_zs;
    internal UiText? _text;
    internal CollectRewardItem? _Prop;
    /// <summary>
    /// The first colour also covers the current stage; only filled stages take the second.
    /// </summary>
    public static readonly Color4 _circleSprite1 = UiPalette.StepAhead, _circleSprite2 = UiPalette.StepReached;
    public static readonly Color4 FilledOutline = new(34 / 255f, 99 / 255f, 11 / 255f, 1f), OpenOutline = new(0, 76 / 255f, 196 / 255f, 1f);
    /// <summary>
    /// Stays -1 until Show has been given a stage that exists.
    /// </summary>
    int _stage = -1;

    public int Stage => _stage;

    public void Show(int i)
    {
        var c = CollectDisplay.Svc;
        // An index outside the stages leaves the cell as it was, including its stage number.
        if (c == null || i >= c.GetData().tabulation.Count || i < 0) return;
        _stage = i;
        int count = c.GetData().tabulation.Count;
        // The lower half of the connecting line is left out on the last row and the upper half on
        // the first, so the line runs only between stages; a single stage shows neither.
        _progress1?.SetActive(i < count - 1);
        _progress2?.SetActive(i > 0);
        _star?.SetActive(i == 0);
        _text?.GameObject.SetActive(i != 0);
        if (_text != null) _text.Text = N(i + 1);
        int gift = CollectDisplay.Gift(i);
        CollectDisplay.ShowReward(gift, _Prop, _Chest);
        // Set again on each Show, because the handler holds the gift of the stage it was made for.
        SetClickHandler(_Chest, _ =>
        {
            if (_Chest != null) SoloTexts.PreviewGift(_Chest, PreviewArrow.Down, gift, PreviewKind.Collect);
        });
        // 2 is filled, 1 current and 0 ahead: with the index at 2, stages 0 and 1 are filled, 2 is
        // current and 3 is ahead.
        int state = c.GetStageState(i);
        _effect_item_zs?.SetActive(state == 1);
        if (_circle != null) _circle.Color = state == 2 ? _circleSprite2 : _circleSprite1;
        _rewardColumn1?.SetActive(true);
        _lock?.SetActive(state == 0);
        _tick?.SetActive(state == 2);
        // Has to come after ShowReward, which turns the item or the chest on; a filled stage shows
        // only the tick in their place.
        if (state == 2)
        {
            _Prop?.GameObject.SetActive(false);
            _Chest?.SetActive(false);
        }
        if (_text != null) _text.OutlineColor = state == 2 ? FilledOutline : OpenOutline;
    }

    internal static CollectItem Build(GameHost host)
    {
        var go = host.CreateObject(nameof(CollectItem));
        go.Layer = Layers.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(800, CollectUIForm.RowHeight);
        var cell = go.AddComponent<CollectItem>();
        var mid = UiKit.Element(host, go, "row", new Vector2(0, 0), new Vector2(800, CollectUIForm.RowHeight)).GameObject;
        // Each half is 95 high for a row of 190 and centred 47.5 from the middle, so the two meet
        // behind the circle and reach the row's edges, where the neighbouring rows' halves
        // continue them.
        cell._progress1 = UiKit.Image(host, mid, "_progress1", "White", new Vector2(-250, -CollectUIForm.RowHeight / 4), new Vector2(18, CollectUIForm.RowHeight / 2), sliced: true).GameObject;
        cell._progress2 = UiKit.Image(host, mid, "_progress2", "White", new Vector2(-250, CollectUIForm.RowHeight / 4), new Vector2(18, CollectUIForm.RowHeight / 2), sliced: true).GameObject;
        foreach (var bar in new[] { cell._progress1, cell._progress2 }) bar.GetComponent<Image>()!.Color = UiPalette.PanelRim;
        var zs = UiKit.Icon(host, mid, "_effect_item_zs", "glow", new Vector2(-250, 0), 200);
        zs.Color = UiPalette.Accent.WithAlpha(0.8f);
        cell._effect_item_zs = zs.GameObject;
        cell._circle = UiKit.Image(host, mid, "_circle", "Circle", new Vector2(-250, 0), new Vector2(110, 110));
        cell._circle.RaycastTarget = false;
        cell._star = UiKit.Icon(host, cell._circle.GameObject, "_star", "Star", Vector2.Zero, 80).GameObject;
        cell._text = UiKit.TextOnDark(host, cell._circle.GameObject, "_text", "", 50, new Vector2(0, 2), new Vector2(100, 70));
        var column = UiKit.Panel(host, mid, "_rewardColumn1", new Vector2(90, 0), new Vector2(480, 160), UiKit.DarkPanelSprite).GameObject;
        cell._rewardColumn1 = column;
        cell._Prop = GiftDisplay.RewardItem(host, column, "_Prop", new Vector2(0, 0), 130);
        cell._Chest = GiftDisplay.Chest(host, column, "_Chest", new Vector2(0, 0), 130);
        cell._lock = UiKit.Icon(host, column, "_lock", "Lock", new Vector2(180, 0), 80).GameObject;
        cell._tick = UiKit.Icon(host, column, "_tick", "Check", new Vector2(0, 0), 110).GameObject;
        return cell;
    }
}
