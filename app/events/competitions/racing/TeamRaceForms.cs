/*
 * Puts the team race on screen: a start form, a main form with medal bar, three boxes and member
 * list, and an entrance icon, which take their state from RacingActivityServices. The main form
 * draws the data at hand, asks the service to refresh, then runs the bar from the drawn total up
 * to the new one. While the race runs, a box claims for itself, closing the form and reopening it
 * after its chest. In the Reward state a box only sends a message, and the form settles everything
 * in one claim. Build creates the objects; Show must follow, since it binds the data.
 */
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Racing;

/// <summary>The team race's start form: what the race is, its clock, and the way to the race or to a team.</summary>
public sealed class RacingStartUIForm : TeamEventStartForm
{
    static readonly Vector2 Size = new(880, 1000);

    static RacingActivityServices? Race => Svc<RacingActivityServices>();

    internal static GameObject Build(GameHost host)
    {
        var (go, p) = BuildBody<RacingStartUIForm>(host, Size, TextIds.TeamRace, TextIds.TeamRaceInfo, TextIds.RaceOver);
        // Box 1, the gold one, stands in the middle, raised by 30 and drawn at 170 instead of 130;
        // the x positions are -190, 0 and 190.
        for (int k = 0; k < 3; k++)
            UiKit.Icon(host, p, "box" + k, k switch { 0 => "ChestCopper", 1 => "ChestGold", _ => "ChestSilver" }, new Vector2((k - 1) * 190, 200 + (k == 1 ? 30 : 0)), k == 1 ? 170 : 130);
        return go;
    }

    /// <summary>
    /// Without a service the end time falls back to DateTime.MinValue, a moment long past.
    /// </summary>
    public void Show(Action? onClose) => ShowStart(onClose, Race?.GetData().endTime ?? DateTime.MinValue, TextIds.Go);

    /// <summary>
    /// Without a team the player goes to the team search. With members loaded, the race form opens
    /// and takes over the close callback; otherwise a toast shows and the callback runs here. A
    /// missing service also ends in the toast, because comparing null with 0 gives false.
    /// </summary>
    internal override void OnPlay()
    {
        bool inTeam = TeamEventForms.TeamId.Length > 0;
        if (!inTeam) { GoFindTeam(); return; }
        var a = TakeClose();
        if (Race?.GetData().teamMemberList.Count > 0) Forms.Open<RacingUIForm>()?.Show(a);
        else
        {
            TeamEventForms.Toast(722);
            a?.Invoke();
        }
        CloseSelf();
    }
}

/// <summary>One box of the race form: shut with its target, shut and ready to open, or opened.</summary>
public sealed class RacingBox : Component
{
    internal Image? _Box;
    internal GameObject? _Number, _View, _Cancel;
    internal UiText? _NumberText;
    /// <summary>The chest of the box: gold for the last, silver, copper for the first.</summary>
    public RacingChestKind Kind;
    /// <summary>
    /// Zero-based place on the bar, and the number that Claim passes to ClaimBox.
    /// </summary>
    public int Index { get; private set; }
    public RacingBoxEnum State { get; private set; }
    int giftId, target;
    /// <summary>
    /// Both come from the form at each Bind. The first runs just before the claim; the second runs
    /// at once if the claim pays nothing, otherwise it goes along to the chest display.
    /// </summary>
    Action? onClaimStart, onChestClosed;

    internal static RacingBox Build(GameHost host, GameObject parent, int index, Vector2 pos)
    {
        var root = UiKit.Element(host, parent, "_RacingBox" + index, pos, new Vector2(150, 170)).GameObject;
        var b = root.AddComponent<RacingBox>();
        b.Index = index;
        // Index 0 becomes kind 2 and index 2 becomes kind 0, so the numeric order of
        // RacingChestKind decides which chest stands where; renumbering it would swap the chests.
        b.Kind = (RacingChestKind)(2 - index);
        // the chest stands clear above its "Open" button: a tap on either is never taken by the other
        b._Box = UiKit.Image(host, root, "_Box", ChestSprite(b.Kind), new Vector2(0, 30), new Vector2(130, 130));
        var num = UiKit.Image(host, root, "_Number", "PanelDark", new Vector2(0, -70), new Vector2(120, 50), sliced: true);
        num.RaycastTarget = false;
        b._Number = num.GameObject;
        b._NumberText = UiKit.TextOnDark(host, num.GameObject, "_NumberText", "", 30, new Vector2(0, 1), new Vector2(110, 44));
        // Shares its spot with _Number. Bind shows at most one of the two, as each needs a
        // different state.
        b._View = UiKit.LocalizedButton(host, root, "_View", TextIds.Open, new Vector2(0, -70), new Vector2(160, 64), ButtonStyle.Accent).GameObject;
        b._Cancel = UiKit.Icon(host, root, "_Cancel", "Check", new Vector2(40, -40), 70).GameObject;
        // The handlers read the box's fields at the moment of the tap, so a later Bind takes
        // effect without setting them again.
        EventTriggerListener.Get(b._Box.GameObject).onClick = _ => b.ShowPreview();
        EventTriggerListener.Get(b._View).onClick = _ => b.Claim();
        return b;
    }

    /// <summary>Each of the three boxes is its own chest: copper, silver and gold.</summary>
    internal static string ChestSprite(RacingChestKind k) => k switch
    {
        RacingChestKind.Gold => "ChestGold",
        RacingChestKind.Silver => "ChestSilver",
        _ => "ChestCopper",
    };

    /// <summary>
    /// Runs at every Render and replaces the whole state of the box. The state picks one mark:
    /// check, button or target number. With hideMarks none of them shows, yet a received box still
    /// fades to 0.55.
    /// </summary>
    public void Bind(int index, int target, RacingBoxEnum state, int giftId, bool hideMarks, Action? onClaimStart, Action? onChestClosed)
    {
        Index = index;
        State = state;
        this.target = target;
        this.giftId = giftId;
        this.onClaimStart = onClaimStart;
        this.onChestClosed = onChestClosed;
        if (_Box != null) _Box.Color = state == RacingBoxEnum.received ? Color4.White.WithAlpha(0.55f) : Color4.White;
        _Cancel?.SetActive(state == RacingBoxEnum.received && !hideMarks);
        _View?.SetActive(state == RacingBoxEnum.canBeClaimed && !hideMarks);
        _Number?.SetActive(state == RacingBoxEnum.incomplete && !hideMarks);
        if (_NumberText != null) _NumberText.Text = N(target);
    }

    /// <summary>The box's gift in the preview bubble, under the box, with the team total that opens it.</summary>
    internal void ShowPreview()
    {
        // Checked before the form opens, so a box without a known gift doesn't bring up an empty
        // bubble.
        if (Svc<GiftManager>()?.GetGift(giftId) == null) return;
        var f = Forms.Open<PreviewUIForm>();
        var space = f?.GameObject.GetComponent<RectTransform>();
        var anchor = GameObject.GetComponent<RectTransform>();
        if (f == null || space == null || anchor == null) return;
        // The box's position has to be converted into the preview form's own rectangle, which is
        // why that form is opened first.
        f.ShowGiftWithText(PreviewArrow.Up, giftId, ScreenPositionHelper.WorldToLocalInRect(anchor, space), 0.85f, PreviewKind.Racing, 0, target);
    }

    /// <summary>Opens the box: in the settlement all boxes open at once; while the race runs only with own medals.</summary>
    internal void Claim()
    {
        var race = Svc<RacingActivityServices>();
        if (race == null || State != RacingBoxEnum.canBeClaimed) return;
        // Nothing is claimed here in the settlement: the message leads to
        // RacingUIForm.OnClaimRewards, which claims for all boxes together.
        if (race.State == RacingActivityEnum.Reward) { MessageCenter.SendMessage(MessageKeys.MESSAGE_RACING_AL_CLAIM_REWARDS, null); return; }
        if (!race.HasOwnMedals()) { TeamEventForms.Toast(3015); return; }
        onClaimStart?.Invoke();
        int index = Index;
        // Held in a local so that the callback used below is the one from before the claim, even
        // if the box is bound anew in between.
        var reopen = onChestClosed;
        int paid = race.ClaimBox(index);
        // A result of 0 means there is no chest to show. The form was already closed by
        // onClaimStart, so it's reopened right away.
        if (paid == 0) { reopen?.Invoke(); return; }
        TeamEventRewards.ShowBox(Kind, paid, reopen);
    }
}

/// <summary>
/// The race form: the team's medal bar with its three boxes, the members by their medals with their place
/// prizes, and in the settlement the claim that takes everything at once.
/// </summary>
public sealed class RacingUIForm : TeamEventRankingForm
{
    static readonly Vector2 Size = new(980, 1680);
    internal UiText? _SumItemCount, _TeamName, _Prompt;
    internal GameObject? _Complete;
    internal Image? _TeamImage;
    internal ProgressBar? _Slider;
    /// <summary>
    /// Filled by Build and ordered from the first target to the last; the indices match race.Box
    /// and racingBoxEnumList.
    /// </summary>
    internal readonly RacingBox[] _RacingBox = new RacingBox[3];
    /// <summary>
    /// The team total that Render drew last, and the starting point for AnimateProgress.
    /// </summary>
    int shownTotal;
    /// <summary>
    /// Set once the claim listener is added, so showing the same form again doesn't add a second
    /// one and settle twice for one tap.
    /// </summary>
    bool listening;

    static RacingActivityServices? Race => Svc<RacingActivityServices>();
    /// <summary>
    /// Sets both the slider's width and the places of the boxes above it, so the two stay aligned.
    /// </summary>
    const float BarWidth = 760;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<RacingUIForm>(host, Size, TextIds.TeamRace, help: true, names: new FrameNames(Close: "_Close", Help: "_detailed"));
        (f._Time, f._Finished) = TeamEventForms.Clock(host, p, 700, 38, TextIds.RaceOver);
        f._TeamImage = UiKit.Icon(host, p, "_TeamImage", TeamUi.Badge(null), new Vector2(-330, 610), 100);
        f._TeamName = UiKit.FromData(TeamUi.Plain(UiKit.Text(host, p, "_TeamName", "", 44, new Vector2(40, 610), new Vector2(620, 70))));
        f._TeamName.Alignment = TextAnchor.MiddleLeft;
        for (int k = 0; k < 3; k++)
            f._RacingBox[k] = RacingBox.Build(host, p, k, new Vector2(-BarWidth / 2 + BarWidth * (k + 1) * 0.33f, 470));
        // The loop would put the third box at -380 + 760 * 3 * 0.33 = 372.4; this pulls it in to
        // 340, which is 40 short of the bar's right end at 380.
        f._RacingBox[2].GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(BarWidth / 2 - 40, 470);
        f._Slider = UiKit.ProgressBar(host, p, "_Slider", new Vector2(0, 350), new Vector2(BarWidth, 44));
        f._SumItemCount = UiKit.Text(host, p, "_SumItemCount", "", 38, new Vector2(0, 295), new Vector2(400, 56));
        // Lies on the same spot as _SumItemCount; DrawTotal shows one or the other.
        f._Complete = UiKit.Localized(UiKit.Text(host, p, "_Complete", "", 38, new Vector2(0, 295), new Vector2(600, 56), UiPalette.PrimaryOutline), TextIds.AllBoxesReached).GameObject;
        f._Prompt = UiKit.Text(host, p, "_Prompt", "", 34, new Vector2(0, 235), new Vector2(860, 56), UiPalette.Alert);
        f._ScrollView = UiKit.RecyclingList(host, p, "_ScrollView", new Vector2(0, -270), new Vector2(900, 900), spacing: 12);
        f._Loading = UiKit.Text(host, p, "_Loading", "", 44, new Vector2(0, -200), new Vector2(600, 80), UiPalette.TextSoft);
        UiKit.Localized(f._Loading, TextIds.LoadingDots);
        f._detailed = f.Frame!.Help!.GameObject;
        f._Play = UiKit.LocalizedButton(host, p, "_Play", TextIds.Claim, new Vector2(0, -760), new Vector2(420, 120)).GameObject;
        f.SetClickHandler(f.Frame.Close!.GameObject, _ => f.TryClose());
        f.SetClickHandler(f._detailed, _ => f.OnDetails());
        return go;
    }

    /// <summary>
    /// Draws twice: first from the data the service already holds, then from OnRefreshed when the
    /// answer arrives. The loading text stays up between the two.
    /// </summary>
    public void Show(Action? onClose)
    {
        if (!listening)
        {
            listening = true;
            MessageCenter.AddMsgListener(MessageKeys.MESSAGE_RACING_AL_CLAIM_REWARDS, OnClaimRewardsMessage);
        }
        this.onClose = onClose;
        _Loading?.GameObject.SetActive(true);
        var race = Race;
        if (race == null) return;
        var d = race.GetData();
        TeamEventForms.RunClock(_Time, _Finished, d.endTime);
        bool reward = race.State == RacingActivityEnum.Reward;
        ShowClaim(reward, ClaimAll);
        if (reward) TrackSettlement(race);
        Render(d);
        BuildMemberRows(d);
        // Must come after Render, which stores the drawn total in shownTotal; the answer animates
        // from that value.
        race.Refresh(OnRefreshed);
    }

    /// <summary>
    /// The message can also reach a form that isn't on screen; only an active one may start the
    /// settlement.
    /// </summary>
    void OnClaimRewardsMessage(object? _) { if (GameObject.ActiveInHierarchy) OnClaimRewards(); }

    static void TrackSettlement(RacingActivityServices race)
    {
        var d = race.GetData();
        // Members with at least one medal. With 10 members of whom 7 have medals, the last three
        // values sent are 10, 7 and 3.
        int useful = d.teamMemberList.Count(m => m.RacingActivityDataNum > 0);
        // The values are told apart by position alone, so their order must be kept.
        TrackerHub.Instance.TrackEvent("settle_accounts_popup_club", N(Svc<AllLevelData>()?.CurrentMaxLevel ?? 0), RacingActivityServices.Name,
            d.teamID ?? "", N(d.racingActivityNum), N(d.sumItemCount), N(race.Box(2).target),
            N(race.GetMemberRank(TeamServices.MyKey)), "-1", N(d.teamMemberList.Count), N(useful),
            N(d.teamMemberList.Count - useful));
    }

    /// <summary>
    /// Brings boxes, bar, prompt and team header to the state of d at once, without animation. It
    /// relies on the service being present for the targets and gifts.
    /// </summary>
    internal void Render(RacingActivityData d)
    {
        var race = Race!;
        int s = d.sumItemCount;
        shownTotal = s;
        var (t1, g1) = race.Box(0);
        var (t2, g2) = race.Box(1);
        var (t3, g3) = race.Box(2);
        int[] targets = { t1, t2, t3 }, gifts = { g1, g2, g3 };
        // Without a team, or while isUpload is false, the boxes are bound as incomplete whatever
        // racingBoxEnumList says, and the bar is greyed.
        if (TeamEventForms.TeamId.Length == 0 || !d.isUpload)
        {
            _Prompt?.GameObject.SetActive(false);
            if (_Slider != null) UiKit.SetGreyed(_Slider.GameObject, true);
            for (int k = 0; k < 3; k++) _RacingBox[k].Bind(k, targets[k], RacingBoxEnum.incomplete, gifts[k], false, ClaimStart, ChestClosed);
        }
        else
        {
            // True when the race ended short of the first target. With t1 = 100 and a total of 80,
            // it's true in the Reward state and false while the race runs. It brings up the
            // prompt, greys the bar and hides the marks on the boxes.
            bool below = race.State == RacingActivityEnum.Reward && s < t1;
            _Prompt?.GameObject.SetActive(below);
            if (below && _Prompt != null) TeamEventForms.Say(_Prompt, TextIds.TeamMissedBox);
            if (_Slider != null) UiKit.SetGreyed(_Slider.GameObject, below);
            for (int k = 0; k < 3; k++) _RacingBox[k].Bind(k, targets[k], d.racingBoxEnumList[k], gifts[k], below, ClaimStart, ChestClosed);
        }
        DrawTotal(s, t1, t2, t3);
        // While no team data is there, the badge and name already shown stay.
        if (d.team != null)
        {
            if (_TeamImage != null) _TeamImage.Sprite = TeamEventForms.TeamBadge(d.team.logo);
            if (_TeamName != null) _TeamName.Text = TeamText.Safe(d.team.name, TeamText.TeamNameLength);
        }
    }

    /// <summary>
    /// Also runs at each step of the animation, so x can be a fraction; the cast cuts it, and 12.7
    /// reads as 12. A last target of 0 doesn't count as reached, which keeps missing targets from
    /// showing the race as complete.
    /// </summary>
    void DrawTotal(float x, int t1, int t2, int t3)
    {
        if (_Slider != null) _Slider.Value = TeamEventForms.Progress(x, t1, t2, t3);
        if (_SumItemCount != null) _SumItemCount.Text = N((long)x) + "/" + N(t3);
        bool done = x >= t3 && t3 > 0;
        _SumItemCount?.GameObject.SetActive(!done);
        _Complete?.SetActive(done);
    }

    void ClaimStart() => CloseForm();

    /// <summary>
    /// Show overwrites onClose with its argument, so the callback is handed on; passing null here
    /// would lose what should follow the form.
    /// </summary>
    void ChestClosed()
    {
        var again = onClose;
        Forms.Open<RacingUIForm>()?.Show(again);
    }

    /// <summary>
    /// The flag is ignored: whatever the service holds now is drawn. The answer may come after the
    /// form was closed, in which case nothing is touched.
    /// </summary>
    void OnRefreshed(bool _)
    {
        if (!GameObject.ActiveInHierarchy) return;
        _Loading?.GameObject.SetActive(false);
        var d = Race?.GetData();
        if (d == null) return;
        AnimateProgress(d);
        BuildMemberRows(d);
    }

    /// <summary>
    /// Only a rise is animated: from 40 to 55 the bar and number run for half a second, while an
    /// equal or lower total is drawn at once. The boxes change in the closing Render, after the bar
    /// has arrived, and shownTotal moves on there too.
    /// </summary>
    internal void AnimateProgress(RacingActivityData d)
    {
        int s = d.sumItemCount;
        if (shownTotal >= s) { Render(d); return; }
        var race = Race!;
        int t1 = race.Box(0).target, t2 = race.Box(1).target, t3 = race.Box(2).target;
        float x = shownTotal;
        Host.Tweens.To(() => x, v =>
        {
            x = v;
            DrawTotal(x, t1, t2, t3);
        }, s, 0.5f, this).OnComplete(() => Render(d));
    }

    /// <summary>
    /// A row carries just its medal number and index. RacingItem.Bind looks the member up by that
    /// index, so the rows have to keep the order of teamMemberList.
    /// </summary>
    internal void BuildMemberRows(RacingActivityData d)
    {
        if (_ScrollView == null) return;
        TeamEventForms.Fill(Items, TeamEventForms.Rows(d.teamMemberList.Select(m => m.RacingActivityDataNum).ToList(), TeamEventForms.MemberRow),
            (num, index) => new RacingScrollView { num = num, index = index });
        ShowItems(MessageKeys.MESSAGE_RACING_ENTRANCE_ANIMATION);
    }

    /// <summary>
    /// Closing the start form leads back to a race form, and the callback taken here travels along
    /// in the lambda, so it still belongs to the form the player returns to.
    /// </summary>
    internal void OnDetails()
    {
        var again = TakeClose();
        Forms.Open<RacingStartUIForm>()?.Show(() => Forms.Open<RacingUIForm>()?.Show(again));
        CloseForm();
    }

    /// <summary>
    /// The claim button's way: one settlement call, with the whole payout shown as a single gift
    /// and no boxes opening.
    /// </summary>
    internal void ClaimAll()
    {
        var race = Race;
        if (race == null) return;
        var paid = race.ClaimSettlement(out _, out _);
        Finish(paid);
    }

    /// <summary>A box tapped in the settlement: the reached boxes open one after the other, then the place prize shows.</summary>
    internal void OnClaimRewards()
    {
        var race = Race;
        if (race == null) return;
        // Stays up while the boxes open and is closed under the same name in the callback below.
        OccludeUIForm.Show(nameof(RacingUIForm));
        var paid = race.ClaimSettlement(out var boxes, out var place);
        OpenBoxes(boxes, 0, () =>
        {
            OccludeUIForm.Close(nameof(RacingUIForm));
            // A place prize is shown if there is one. Without it, items that came from the boxes
            // were already seen, so showIt is false and they aren't shown a second time. If both
            // are empty, Finish finds no items and goes straight on.
            Finish(TeamEventRules.HasItems(place) ? place : paid, TeamEventRules.HasItems(place) || !TeamEventRules.HasItems(paid));
        });
    }

    /// <summary>
    /// Goes through the list by callback, each box starting when the one before is done. For boxes
    /// 0 and 1 it plays 0, then 1, then calls done; an empty list calls done at once.
    /// </summary>
    void OpenBoxes(List<int> boxes, int at, Action done)
    {
        if (at >= boxes.Count) { done(); return; }
        PlayBoxOpen(boxes[at], () => OpenBoxes(boxes, at + 1, done));
    }

    /// <summary>The box's items rise out of it one after the other and fade; done runs as the last one ends.</summary>
    internal void PlayBoxOpen(int k, Action done)
    {
        var box = _RacingBox[k];
        // A missing service or gift leads to an empty item list; done still runs, so the
        // settlement isn't left hanging.
        var gift = Svc<GiftManager>()?.GetGift(Race?.Box(k).gift ?? 0);
        var items = gift?.Content.Values.ToList() ?? new();
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            // Three items start at (-50, 100), (50, 100) and (-50, 50) relative to the box; a
            // single one starts at (0, 100).
            var (x, y) = BoxItemPlace(i, n);
            var cell = UiKit.RewardCell(Host, box.GameObject, "EndlessTreasureRewardItem", new Vector2(x, y), 110).Set((WalletItemType)items[i].typeID, items[i].num);
            var go = cell.GameObject;
            // Starts at zero scale so the cell stays unseen until its delayed tween begins.
            go.LocalScale = new Vector3(0, 0, 1);
            int at = i;
            Host.Tweens.DelayedCall(at * 0.4f, () => UiKit.Sound("daily_calender_reward_2"), go);
            Host.Tweens.ScaleTo(go, 0.5f, 0.2f).SetDelay(at * 0.5f).OnComplete(() => go.Destroy());
            var rt = go.GetComponent<RectTransform>()!;
            Host.Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, new Vector2(x, y + 100), 0.4f, rt).SetDelay(at * 0.5f + 0.2f);
        }
        // Items start 0.5 seconds apart and the last is given 0.7, so three items take 1.7
        // seconds. Math.Max keeps an empty box at 0.7 instead of 0.2.
        Host.Tweens.DelayedCall(0.7f + Math.Max(0, n - 1) * 0.5f, done, this);
    }

    /// <summary>Where item i of n rises from: one in the middle, otherwise two a line, lines 50 apart.</summary>
    public static (float x, float y) BoxItemPlace(int i, int n) => (n == 1 ? 0 : i % 2 == 0 ? -50 : 50, 100 - i / 2 * 50);

    /// <summary>
    /// The common end of both settlement ways. The next step is fetched before the form closes,
    /// then either handed to the gift display or run directly, so the flow goes on even with
    /// nothing to show.
    /// </summary>
    void Finish(GiftData shown, bool showIt = true)
    {
        var next = AfterReward();
        CloseForm();
        if (showIt && TeamEventRules.HasItems(shown)) TeamEventRewards.ShowGift(shown, next);
        else next();
    }
}

/// <summary>The team race's icon: shown while a race is known, its clock, the boxes to open, and the medals of a win flying in.</summary>
public sealed class RacingEntrance : SoloEntrance
{
    /// <summary>Seconds between the icon's glints, and the glint's swell.</summary>
    public const float IdleRest = 5f, IdleSwell = 0.12f;
    /// <summary>
    /// Seconds counted towards the next glint. Hiding the icon pauses the count without resetting
    /// it.
    /// </summary>
    float _idle;

    static RacingActivityServices? Race => Svc<RacingActivityServices>();

    /// <summary>The icon glints once, then again after each rest, while it shows.</summary>
    protected override void Update()
    {
        base.Update();
        if (_Entrance == null || !GameObject.ActiveSelf) return;
        _idle += Host.Clock.DeltaTime;
        if (_idle < IdleRest) return;
        _idle = 0;
        Glint(IdleSwell, 0.6f, 6, 0.5f);
    }

    public override void Init()
    {
        ReceiveMessage(MessageKeys.MESSAGE_RACING_COMPETITION, _ => Refresh());
        // Removed first so that a repeated Init leaves one listener; two would play the medals
        // twice for one win. TeamRaceEvent's icon step also counts these listeners to decide
        // whether it can run.
        RemoveMessage(MessageKeys.MESSAGE_RACING_COMPETITION_COLLECT, PlayCollectAnimation);
        ReceiveMessage(MessageKeys.MESSAGE_RACING_COMPETITION_COLLECT, PlayCollectAnimation);
        base.Init();
    }

    /// <summary>
    /// A missing service gives null, which matches none of the three states, so the icon stays
    /// hidden.
    /// </summary>
    protected override bool Shown() => Race?.State is RacingActivityEnum.Open or RacingActivityEnum.PullStage or RacingActivityEnum.Reward;
    protected override DateTime? EndsAt() => Race?.GetData().endTime;
    protected override Func<DateTime> EndClock => () => Ports.Clock.UtcNow;

    /// <summary>The boxes the player may open now; none outside the recorded team or before a first medal.</summary>
    protected override int Waiting()
    {
        var d = Race?.GetData();
        var team = TeamEventForms.TeamId;
        // After a change of team the data can still name the former one; its boxes then don't
        // count. For received, canBeClaimed and incomplete the result is 1.
        if (d == null || team.Length == 0 || !string.Equals(team, d.teamID, StringComparison.Ordinal) || d.racingActivityNum == 0) return 0;
        int n = 0;
        foreach (var b in d.racingBoxEnumList) if (b == RacingBoxEnum.canBeClaimed) n++;
        return n;
    }

    protected override void OnClick()
    {
        var race = Race;
        if (race == null) return;
        var d = race.GetData();
        if (TeamEventForms.TeamId.Length == 0) Forms.Open<RacingStartUIForm>()?.Show(null);
        else if (d.teamMemberList.Count > 0 && race.State != RacingActivityEnum.PullStage) Forms.Open<RacingUIForm>()?.Show(null);
        else
        {
            // An empty list is asked for again, so that a later tap can open the race form; this
            // tap only gets the toast.
            if (d.teamMemberList.Count == 0) race.Refresh(_ => { });
            TeamEventForms.Toast(722);
        }
    }

    public void PlayCollectAnimation(object? _)
    {
        var race = Race;
        // In the PullStage and Reward states, without a service or without a team, the flight is
        // turned off.
        bool show = race != null && race.State is not (RacingActivityEnum.PullStage or RacingActivityEnum.Reward)
            && !string.IsNullOrEmpty(race.GetData().teamID) && TeamEventForms.TeamId.Length > 0;
        // Called even when show is false, instead of returning early, because the icon step that
        // sent the message counts on this entrance to answer it.
        TeamEventForms.PlayMedals(_IconAni, MessageKeys.MESSAGE_RACING_COMPETITION_COLLECT, race?.GetLastWinMedals() ?? 0, race?.IsLastWinDoubled() == true, show);
    }
}
