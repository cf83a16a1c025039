/*
 * Paints the balloon race's art and drives its screens: the offer to join, the race itself, the
 * rules and the map entrance. The record lives in HotAirBalloonScervices; the forms look it up
 * afresh and keep little beyond what they display. Joining or a tap on the entrance leads to the
 * race form, where Show sets the lanes to the old record and ShowBalloons then moves them to the
 * current one, so Show must come first. A lane that reaches the target ends in a claim or a
 * settled loss, and the caller's closing action travels along until the last form has closed.
 */
using System.Globalization;
using System.Numerics;
using Match3.Engine;
using static Match3.Engine.Shapes;

namespace Match3.App.Events.Competitions.Balloon;

/// <summary>The balloon race's painted balloons and boxes, and what its forms share.</summary>
public static class BalloonForms
{
    /// <summary>
    /// These names are both the catalogue keys that EnsureArt registers and the sprite names the
    /// images use, so a builder calls EnsureArt before it names one of them.
    /// </summary>
    public const string OwnBalloon = "BalloonPurple", OtherBalloon = "BalloonRed", BoxSprite = "BalloonBox";
    /// <summary>The box tint of each stage: bronze, silver, gold.</summary>
    public static readonly Color4[] StageColours = { UiPalette.Bronze, UiPalette.Silver, UiPalette.Gold };

    /// <summary>
    /// Looked up on every use and not cached; it may be null, so callers test it or fall back to a
    /// default.
    /// </summary>
    internal static HotAirBalloonScervices? Race => Svc<HotAirBalloonScervices>();
    internal static string? OwnKey => TeamServices.MyKey;
    /// <summary>
    /// Keeps a stage inside the three entries of StageColours: -1 gives 0 and 5 gives 2, so an odd
    /// stage in the record cannot index past the array.
    /// </summary>
    internal static int StageIndex(int stage) => Math.Clamp(stage, 0, 2);

    /// <summary>Opens the main form and its balloons (the start form after a join, the pre-level widget, the entrance).</summary>
    internal static HotAirBalloonUIForm? OpenMain(Action? onClose, bool balloonsNow = true)
    {
        // With balloonsNow false the caller has to call ShowBalloons itself; until then the
        // loading label stays up and the lanes stand at their old counts. If the form does not
        // open, the result is null and onClose is not run here.
        var f = Forms.Open<HotAirBalloonUIForm>();
        f?.Show(onClose);
        if (balloonsNow) f?.ShowBalloons();
        return f;
    }

    /// <summary>After a settled race: the next race's start form while its window still runs, else the action.</summary>
    internal static void NextRaceOr(Action? then)
    {
        // The action has one owner at a time: either the start form takes it and runs it on
        // closing, or it is run here at once. If the start form cannot be opened the code falls
        // through to the action, so a pop-up chain waiting on it still goes on.
        var b = Race;
        if (b != null && b.IsOpen())
        {
            b.Open();
            var start = Forms.Open<HotAirBalloonStartUIForm>();
            if (start != null) { start.Show(then); return; }
        }
        then?.Invoke();
    }

    /// <summary>Claims the won race (settled and paid in one write), shows the gift, then the next race or the action.</summary>
    internal static void Claim(Action? then)
    {
        var b = Race;
        // A result of zero or less, or no service at all, means there is no gift to show, and the
        // flow goes straight on. Otherwise the next step waits in the callback given to the reward
        // form, so the next race's offer does not cover the gift.
        int gift = b?.ClaimVictory() ?? 0;
        if (gift <= 0) { NextRaceOr(then); return; }
        RewardForms.ShowGranted(RewardGifts.Gift(gift), () => NextRaceOr(then));
    }

    internal static void Toast823() => ErrorPromptUIForm.ToastById(823);

    /// <summary>
    /// Stage 2 and any value outside 0 and 1 share the last title.
    /// </summary>
    internal static string Title(int stage) => stage switch
    {
        0 => UiKit.Tr(3311),
        1 => UiKit.Tr(3313),
        _ => UiKit.Tr(3315),
    };

    /// <summary>A member's nickname as shown: decoded from Base64, markup and control characters removed, never empty.</summary>
    internal static string NameOf(PersonHotAirBalloonData? p) => RaceUi.OtherName(Base64Text.Decode(p?.UserNickName ?? ""));

    /// <summary>A member's head and name: the player's own in gold, another's with its VIP frame and a safe name.</summary>
    internal static void ShowMember(HeadItem? head, UiText? name, bool own, PersonHotAirBalloonData member)
    {
        if (own) head?.ShowPlayerHead(false);
        else head?.ShowOtherHead(member.HeadName, RaceUi.VipEndUtc(member.PassCheckVip));
        if (name == null) return;
        UiKit.Localized(name, () => own ? UiKit.Tr(TextIds.You) : NameOf(member));
        name.Color = own ? UiPalette.Accent : UiPalette.TextOnDark;
    }

    internal static void RunClock(CountdownLabel? clock, DateTime endUtc, string finished, Action? ended = null)
    {
        if (clock == null) return;
        // The same label is started again on each showing. Without clearing it first, the
        // listeners would pile up and one expiry would call the handler several times; a call
        // without a handler also drops the one left from before.
        clock.Ended.RemoveAllListeners();
        if (ended != null) clock.Ended.AddListener(ended);
        RaceUi.RunClock(clock, endUtc, finished);
    }

    internal static void EnsureArt()
    {
        // Each builder calls this, so the Has tests keep a repeated call from registering the same
        // name twice.
        var art = ArtCatalogue.Shared;
        if (!art.Has(OwnBalloon)) art.Register(OwnBalloon, new ArtRecipe(96, 128, new Vector2(0.75f, 1f), c => PaintBalloon(c, UiPalette.OwnBalloon)));
        if (!art.Has(OtherBalloon)) art.Register(OtherBalloon, new ArtRecipe(96, 128, new Vector2(0.75f, 1f), c => PaintBalloon(c, UiPalette.OtherBalloon)));
        if (!art.Has(BoxSprite)) art.Register(BoxSprite, new ArtRecipe(96, 96, Vector2.One, PaintBox));
    }

    // An envelope with a stripe, ropes and a wicker basket; shaded like the pieces.
    static void PaintBalloon(PixelCanvas c, Color4 colour)
    {
        var envelope = SmoothUnion(Ellipse(new(0, 0.28f), 0.64f, 0.66f), Polygon(new(-0.3f, -0.2f), new(0.3f, -0.2f), new(0.12f, -0.5f), new(-0.12f, -0.5f)), 0.12f);
        ArtRecipes.Shiny(c, envelope, colour);
        // The stripe is a narrower ellipse cut to the envelope's outline, so it cannot spill over
        // the edge. As translucent white it suits both balloon colours.
        c.Draw(Intersect(envelope, Ellipse(new(0, 0.2f), 0.2f, 0.7f)), Color4.White.WithAlpha(0.28f));
        var brown = UiPalette.Rope;
        // The ropes are drawn over the envelope and the basket after them, so that it covers their
        // lower ends.
        c.Draw(Capsule(new(-0.12f, -0.48f), new(-0.15f, -0.72f), 0.025f), brown);
        c.Draw(Capsule(new(0.12f, -0.48f), new(0.15f, -0.72f), 0.025f), brown);
        c.Draw(Box(new(0, -0.84f), new(0.2f, 0.13f), 0.05f), Paints.Shaded(UiPalette.Basket));
    }

    // A white box (tinted by the stage) with a red ribbon and bow.
    static void PaintBox(PixelCanvas c)
    {
        var body = Box(new(0, -0.22f), new(0.7f, 0.55f), 0.1f);
        var lid = Box(new(0, 0.38f), new(0.82f, 0.17f), 0.08f);
        // The box is painted white so that one sprite can serve all three stages: the image's
        // Color tints it bronze, silver or gold.
        ArtRecipes.Shiny(c, Union(body, lid), Color4.White, 0.4f);
        var ribbon = UiPalette.Alert;
        c.Draw(Intersect(Union(body, lid), Box(new(0, 0), new(0.12f, 1f))), ribbon);
        c.Draw(Union(Ellipse(new(-0.22f, 0.68f), 0.22f, 0.14f), Ellipse(new(0.22f, 0.68f), 0.22f, 0.14f)), Paints.Shaded(ribbon));
    }
}

/// <summary>The offer of a race: its stage, the time left, Play joins, the cross closes.</summary>
public sealed class HotAirBalloonStartUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 980);
    internal GameObject? _play, _Close, _GlobalLoading;
    internal CountdownLabel? _Time;
    internal UiText? _Finished, _Text, _StageLine;
    internal Image? _Balloon;
    /// <summary>
    /// Run when the offer is closed or joining fails; after a successful join it is handed to the
    /// race form instead.
    /// </summary>
    Action? _onClose;

    internal static GameObject Build(GameHost host)
    {
        BalloonForms.EnsureArt();
        var (go, f, p) = UiKit.PopUp<HotAirBalloonStartUIForm>(host, Size, TextIds.BalloonRace, names: new FrameNames(Close: "_Close"));
        f._Balloon = UiKit.Icon(host, p, "balloon", BalloonForms.OwnBalloon, new Vector2(0, 170), new Vector2(210, 280));
        f._StageLine = UiKit.Title(host, p, "", new Vector2(0, -20), 54, new Vector2(700, 80), "stage");
        f._Text = UiKit.Text(host, p, "_Text", "", 38, new Vector2(0, -130), new Vector2(740, 140));
        // The clock and the finished label share one place, as do the play button and the joining
        // label below. Show and Join switch each pair so that one of the two is visible.
        f._Time = UiKit.Countdown(host, p, "_Time", 40, new Vector2(0, -240), new Vector2(500, 60), onDark: false);
        f._Finished = UiKit.Text(host, p, "_Finished", "", 40, new Vector2(0, -240), new Vector2(500, 60));
        UiKit.Localized(f._Finished, TextIds.Finished);
        f._play = UiKit.LocalizedButton(host, p, "_play", TextIds.Play, new Vector2(0, -370), new Vector2(400, 130)).GameObject;
        f._GlobalLoading = UiKit.Localized(UiKit.Text(host, p, "_GlobalLoading", "", 44, new Vector2(0, -370), new Vector2(400, 130)), TextIds.Joining).GameObject;
        f._GlobalLoading.SetActive(false);
        f._Close = f.Frame!.Close!.GameObject;
        return go;
    }

    public void Show(Action? onClose)
    {
        var b = BalloonForms.Race;
        if (b == null) return;
        _onClose = onClose;
        var d = b.GetHotAirBalloonData();
        int stage = d.Stage;
        // Players see stages counted from one: stage 0 reads as 1 and stage 2 as 3.
        int shownStage = BalloonForms.StageIndex(stage) + 1;
        if (_StageLine != null) UiKit.Localized(_StageLine, () => UiKit.Tr(TextIds.StageOfThree, shownStage));
        if (_Text != null) UiKit.Localized(_Text, stage switch { 0 => 3302, 1 => 3304, _ => 3305 });
        // With no time left the clock is hidden and not started, and the finished label takes its
        // place.
        bool left = b.SecondsLeft() > 0;
        _Finished?.GameObject.SetActive(!left);
        _Time?.GameObject.SetActive(left);
        if (left) BalloonForms.RunClock(_Time, d.endTime, "Finished");
        Frame?.Leave();
        _play?.SetActive(true);
        _GlobalLoading?.SetActive(false);
        SetClickHandler(_Close, _ => OnCloseRequest());
        SetClickHandler(_play, _ => Join());
    }

    internal void Join()
    {
        var b = BalloonForms.Race;
        if (b == null) return;
        // The button gives way to the joining label before the request starts, so a second tap
        // cannot send another join while the first is pending. Both callbacks put the button back.
        _play?.SetActive(false);
        _GlobalLoading?.SetActive(true);
        b.Joined(() =>
        {
            // The closing action is passed on and not run here, so whatever waits for it goes on
            // only after the race form has closed as well.
            _Time?.Stop();
            CloseSelf();
            BalloonForms.OpenMain(_onClose);
            _play?.SetActive(true);
            _GlobalLoading?.SetActive(false);
        }, () =>
        {
            // A failed join closes the offer in the normal way, which runs the closing action, and
            // only then shows the toast.
            OnCloseRequest();
            BalloonForms.Toast823();
            _play?.SetActive(true);
            _GlobalLoading?.SetActive(false);
        });
    }

    public override void OnCloseRequest()
    {
        // The field is emptied before the action runs, so a second close request finds nothing to
        // run. The form closes first, so whatever the action opens does not meet this one still
        // open.
        var then = _onClose;
        _onClose = null;
        _Time?.Stop();
        CloseSelf();
        then?.Invoke();
    }
}

/// <summary>
/// The race itself: one balloon per member rising on its lane towards the stage's box. The balloons start
/// where they stood when the form last showed them and rise (or fall) to where they stand now.
/// </summary>
public sealed class HotAirBalloonUIForm : BaseUIForm
{
    /// <summary>
    /// The number of lanes built; a member past the fifth in the record gets no balloon.
    /// </summary>
    public const int Lanes = 5;
    static readonly Vector2 Size = new(980, 1560);
    internal GameObject? _Close, _Introduce, _Circle;
    internal readonly GameObject?[] _Box = new GameObject?[3];
    internal CountdownLabel? _Time;
    internal UiText? _Finished, _Title, _Subtitle;
    internal Image? _BG;
    /// <summary>
    /// Built once and reused on each showing. A lane is tied to a member by its position in the
    /// list, and lanes without a member are hidden.
    /// </summary>
    internal readonly List<HotAirBalloonItem> _Rows = new();
    Action? _onClose;
    /// <summary>
    /// -1 means that no timer is pending; RemoveTimer treats ids from 0 up as live.
    /// </summary>
    int _timerId = -1;

    internal static GameObject Build(GameHost host)
    {
        BalloonForms.EnsureArt();
        var (go, f, p) = UiKit.PopUp<HotAirBalloonUIForm>(host, Size, "", help: true, names: new FrameNames(Close: "_Close", Help: "_Introduce"));
        f._Title = f.Frame!.Title;
        f._Subtitle = UiKit.Text(host, p, "_Subtitle", "", 36, new Vector2(0, 610), new Vector2(840, 70));
        // The clock and the stage boxes stand in one row between the subtitle's two lines and the sky.
        f._Time = UiKit.Countdown(host, p, "_Time", 36, new Vector2(-250, 530), new Vector2(360, 56), onDark: false);
        f._Finished = UiKit.Text(host, p, "_Finished", "", 36, new Vector2(-250, 530), new Vector2(360, 56));
        UiKit.Localized(f._Finished, TextIds.Finished);
        // The boxes stand at x 110, 230 and 350, one for each stage in order, so the index also
        // picks the colour here and the gift to preview in Show.
        for (int i = 0; i < 3; i++)
        {
            var box = UiKit.Image(host, p, "_Box" + (i + 1), BalloonForms.BoxSprite, new Vector2(110 + i * 120, 530), new Vector2(90, 90));
            box.Color = BalloonForms.StageColours[i];
            UiKit.Pressable(box.GameObject);
            f._Box[i] = box.GameObject;
        }
        // The sky the balloons rise in.
        var sky = UiKit.Panel(host, p, "_BG", new Vector2(0, -110), new Vector2(900, 1180), UiKit.DarkPanelSprite);
        f._BG = sky;
        // Five lanes 180 apart, from x -360 to 360, fit the sky's width of 900.
        for (int i = 0; i < Lanes; i++)
            f._Rows.Add(HotAirBalloonItem.Build(host, sky.GameObject, "_HotAirBalloonItem" + i, new Vector2(-360 + i * 180, 0)));
        f._Circle = UiKit.Localized(UiKit.TextOnDark(host, sky.GameObject, "_Circle", "", 48, Vector2.Zero, new Vector2(600, 90)), TextIds.LoadingDots).GameObject;
        f._Close = f.Frame.Close!.GameObject;
        f._Introduce = f.Frame.Help!.GameObject;
        return go;
    }

    static HotAirBalloonData? Data => BalloonForms.Race?.GetHotAirBalloonData();
    /// <summary>
    /// Goes by the clock alone: a race can already be won or lost while this is still false.
    /// </summary>
    static bool Over(HotAirBalloonData d) => d.endTime < Ports.Clock.UtcNow;

    public void Show(Action? onClose)
    {
        var b = BalloonForms.Race;
        var d = Data;
        if (b == null || d == null) return;
        _onClose = onClose;
        // The loading label stands in for the subtitle until ShowBalloons swaps them, which lets a
        // caller wait for an answer in between.
        _Circle?.SetActive(true);
        _Subtitle?.GameObject.SetActive(false);
        int stage = d.Stage;
        if (_Title != null) UiKit.Localized(_Title, () => BalloonForms.Title(stage));
        // The result outranks the stage: a loss has one text for all stages, a win has its own
        // text at stage 2 or above, and only an undecided race picks its text by stage.
        int subtitle = d.hotAirBalloonResultEnum switch
        {
            HotAirBalloonResult.Fail => 3319,
            HotAirBalloonResult.Victory => stage >= 2 ? 3318 : 3317,
            _ => stage switch { 0 => 3312, 1 => 3314, _ => 3316 },
        };
        var goal = N(b.Target());
        if (_Subtitle != null) UiKit.Localized(_Subtitle, () => UiKit.Tr(subtitle, goal));
        // Show runs again through Refresh, so the timer from the last showing goes first;
        // otherwise two would be pending and only the newer id could be removed.
        RemoveTimer();
        bool left = b.SecondsLeft() > 0;
        // In these states the visible clock calls Refresh when it runs out. In any other state the
        // finished label shows at once, and a plain timer calls Refresh when the window ends, so
        // the claim rule below is checked again at that moment.
        if (d.hotAirBalloonEnum is HotAirBalloonState.NotJoined or HotAirBalloonState.Open or HotAirBalloonState.Query)
        {
            _Finished?.GameObject.SetActive(!left);
            _Time?.GameObject.SetActive(left);
            if (left) BalloonForms.RunClock(_Time, d.endTime, "Finished", Refresh);
        }
        else
        {
            _Finished?.GameObject.SetActive(true);
            _Time?.GameObject.SetActive(false);
            if (left) _timerId = TimeMgr.Instance.AddTimer((float)b.SecondsLeft(), Refresh);
        }
        bool over = Over(d);
        // A win alone does not hold the player here. Won with ten minutes left, the form may still
        // be left; once the end time has passed, the claim has to come first.
        bool mustClaim = over && d.hotAirBalloonResultEnum == HotAirBalloonResult.Victory;
        Frame?.LeaveIf(!mustClaim, TextIds.ClaimToGoOn);
        _Introduce?.SetActive(!over);
        SetClickHandler(_Close, _ => TryClose(false));
        SetClickHandler(_Introduce, _ => OpenTutorial());
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy each box's
            // handler would read i after the loop, when it is 3, and index past the three boxes.
            int stageOfBox = i;
            SetClickHandler(_Box[i], _ => PreviewBox(stageOfBox));
        }
        if (_BG != null) _BG.Color = Color4.Lerp(Color4.White, BalloonForms.StageColours[BalloonForms.StageIndex(stage)], 0.25f);
        int target = b.Target();
        // Lanes are matched by position here and in ShowBalloons, not by key. Both records must
        // list the members in the same order for a balloon to start from its own old count.
        var old = b.GetOldPersonHotAirBalloonData().ToList();
        for (int i = 0; i < _Rows.Count; i++)
        {
            // Lanes past the last member get a blank key and no member, which hides them. The
            // callback lets a lane close this form without running the closing action, which the
            // lane reads first and passes on itself.
            if (i < old.Count) _Rows[i].Place(old[i].Key, stage, target, old[i].Value, CloseWithoutAction);
            else _Rows[i].Place(" ", stage, target, null, CloseWithoutAction);
        }
        // Stays after the loop, so that the lanes have taken their old counts from the record
        // before this call.
        b.RecordedData();
    }

    public void ShowBalloons()
    {
        var b = BalloonForms.Race;
        var d = Data;
        if (b == null || d == null) return;
        _Circle?.SetActive(false);
        _Subtitle?.GameObject.SetActive(true);
        int target = b.Target();
        var members = d.PersonHotAirBalloonData.ToList();
        // Stops at the shorter of the two lists. A lane whose count has not changed is left as
        // placed, so calling this twice starts no second rise.
        for (int i = 0; i < _Rows.Count && i < members.Count; i++) _Rows[i].MoveTo(members[i].Key, d.Stage, target, members[i].Value);
    }

    void Refresh()
    {
        // Hands the stored action back to Show, which would otherwise overwrite it and leave the
        // caller's next step unrun.
        Show(_onClose);
        ShowBalloons();
    }

    void RemoveTimer()
    {
        if (_timerId >= 0) TimeMgr.Instance.RemoveTimer(_timerId);
        _timerId = -1;
    }

    /// <summary>The closing action the form was shown with; the rows' end steps hand it on to what follows.</summary>
    internal Action? ClosingAction => _onClose;

    void CloseWithoutAction()
    {
        // The timer and the clock stop before the form closes, so neither calls Refresh on a
        // closed form.
        RemoveTimer();
        _Time?.Stop();
        CloseSelf();
    }

    /// <summary>A won race that is over must be claimed: the back button and the mask do not close it.</summary>
    public void TryClose(bool fromRequest)
    {
        var d = Data;
        // Only an outside close request is held back, and only when the race is over, won and
        // still unclaimed; the player then sees the reason. With no race data the form simply
        // closes.
        if (fromRequest && d != null && !(d.endTime > Ports.Clock.UtcNow)
            && d.hotAirBalloonEnum == HotAirBalloonState.Receive && d.hotAirBalloonResultEnum == HotAirBalloonResult.Victory)
        {
            Frame?.ShowReason();
            return;
        }
        var then = _onClose;
        _onClose = null;
        CloseWithoutAction();
        then?.Invoke();
    }

    public override void OnCloseRequest() => TryClose(true);

    void OpenTutorial()
    {
        // The closing action is neither run nor cleared here, since the rules form leads back to
        // this one.
        RemoveTimer();
        CloseSelf();
        (Forms.Open<HotAirBalloonTutorialUIForm>())?.Show(this);
    }

    void PreviewBox(int stage) => RaceUi.PreviewGift(_Box[stage], HotAirBalloonScervices.RewardGift(stage), Vector2.Zero);
}

/// <summary>One member's lane: the balloon on its string of progress, the count, the name and head, the claim.</summary>
public sealed class HotAirBalloonItem : MessageListenerBehaviour
{
    /// <summary>
    /// The balloon travels from y -250 to 380, a way of 630. The head, the name and the bar stand
    /// below that stretch.
    /// </summary>
    public const float LaneHeight = 1100, Bottom = -250, Top = 380;
    // The box stands clear above the balloon at the top of its lane, so the winner's balloon does not hide it.
    const float BoxY = Top + 150;
    internal Image? _HotAirBalloonImage, _Box;
    internal HeadItem? _Head;
    internal UiText? _Name, _Level;
    internal GameObject? _LevelObj, _Ranking, _Claim, _Claim2, _ColoredRibbon, _Balloon;
    internal ProgressBar? _Slider;
    /// <summary>
    /// A blank, not null, marks a lane without a member: string.Equals takes two nulls as equal, so
    /// a null key would pass as the player's own while OwnKey is null.
    /// </summary>
    string _key = " ";
    /// <summary>
    /// _shownLevel is the count the lane shows or is heading for; MoveTo compares it with the
    /// member's count to decide whether there is anything to animate.
    /// </summary>
    int _stage, _shownLevel;
    /// <summary>
    /// Closes the form that holds the lane; it neither pays the gift nor settles the race.
    /// </summary>
    Action? _claim;

    public string Key => _key;
    public float Height { get; private set; }
    public int ShownLevel => _shownLevel;

    internal static HotAirBalloonItem Build(GameHost host, GameObject parent, string name, Vector2 pos)
    {
        var root = UiKit.Element(host, parent, name, pos, new Vector2(170, LaneHeight)).GameObject;
        var row = root.AddComponent<HotAirBalloonItem>();
        // The string the balloon climbs, with its box at the top.
        var track = UiKit.Image(host, root, "track", "White", new Vector2(0, (Bottom + Top) / 2), new Vector2(6, Top - Bottom), sliced: true);
        track.Color = Color4.White.WithAlpha(0.25f);
        track.RaycastTarget = false;
        row._Slider = UiKit.ProgressBar(host, root, "_Slider", new Vector2(0, -500), new Vector2(150, 22));
        // The winner's star shines behind the box it won.
        row._ColoredRibbon = UiKit.Icon(host, root, "_ColoredRibbon", "Star", new Vector2(0, BoxY), 130).GameObject;
        row._Box = UiKit.Icon(host, root, "_Box", BalloonForms.BoxSprite, new Vector2(0, BoxY), 90);
        // The picture, the count and the rank star are children of this element, so moving it
        // carries them all. The head, the name and the claim button belong to the lane and stay
        // put.
        row._Balloon = UiKit.Element(host, root, "balloon", new Vector2(0, Bottom), new Vector2(140, 190)).GameObject;
        row._HotAirBalloonImage = UiKit.Icon(host, row._Balloon, "_HotAirBalloonImage", BalloonForms.OtherBalloon, Vector2.Zero, new Vector2(140, 190));
        row._LevelObj = UiKit.Element(host, row._Balloon, "_LevelObj", new Vector2(0, 30), new Vector2(90, 70)).GameObject;
        row._Level = UiKit.TextOnDark(host, row._LevelObj, "_Level", "0", 46, Vector2.Zero, new Vector2(90, 70));
        row._Ranking = UiKit.Icon(host, row._Balloon, "_Ranking", "Star", new Vector2(55, 85), 56).GameObject;
        row._Head = HeadItem.Build(host, root, "_Head", new Vector2(0, -420), 96).GetComponent<HeadItem>();
        row._Name = UiKit.TextOnDark(host, root, "_Name", "", 28, new Vector2(0, -475), new Vector2(170, 40));
        var claim = UiKit.LocalizedButton(host, root, "_Claim", TextIds.Claim, new Vector2(0, Top - 135), new Vector2(160, 90), ButtonStyle.Primary);
        row._Claim = claim.GameObject;
        row._Claim2 = UiKit.Localized(UiKit.Text(host, root, "_Claim2", "", 30, new Vector2(0, Top - 120), new Vector2(170, 60), UiPalette.Accent), TextIds.FinishedMark).GameObject;
        row._Claim.SetActive(false);
        row._Claim2.SetActive(false);
        row._ColoredRibbon.SetActive(false);
        row.SetClickHandler(row._Claim, _ => row.OnClaim());
        UiKit.Pressable(row._Box.GameObject);
        row._Box.RaycastTarget = true;
        // The stage is read when the box is tapped, not when the lane is built, so a lane reused
        // for a later stage previews that stage's gift.
        row.SetClickHandler(row._Box.GameObject, _ => RaceUi.PreviewGift(row._Box.GameObject, HotAirBalloonScervices.RewardGift(row._stage), new Vector2(0, -50)));
        return row;
    }

    bool Own => string.Equals(_key, BalloonForms.OwnKey, StringComparison.Ordinal);

    /// <summary>The balloon's height on its lane: half way for counts below the target, the top at it.</summary>
    public static float SliderOf(int count, int target) =>
        count <= 0 ? 0 : target <= 0 || count >= target ? 1 : count / (float)target * 0.5f;

    /// <summary>The member as last shown, without animation; no member hides the lane.</summary>
    public void Place(string key, int stage, int target, PersonHotAirBalloonData? member, Action? claim)
    {
        // A rise still running from an earlier showing would overwrite the height set below, and
        // its last callback could still settle the race.
        Host.Tweens.Kill(this);
        _key = key;
        _stage = stage;
        _claim = claim;
        _ColoredRibbon?.SetActive(false);
        var b = BalloonForms.Race;
        int rank = b?.OldRanking(key) ?? 1;
        // The lane is left inactive, which is how MoveTo later recognises a member who has no
        // placed state yet.
        if (member == null) { GameObject.SetActive(false); return; }
        GameObject.SetActive(true);
        int s = BalloonForms.StageIndex(stage);
        if (_HotAirBalloonImage != null) _HotAirBalloonImage.Sprite = Own ? BalloonForms.OwnBalloon : BalloonForms.OtherBalloon;
        if (_Box != null) _Box.Color = BalloonForms.StageColours[s];
        BalloonForms.ShowMember(_Head, _Name, Own, member);
        _Ranking?.SetActive(rank == 1);
        int count = member.HotAirBalloonLevel;
        SetLevel(count);
        // With a target of 10, a count of 4 gives 0.2 and a count of 9 gives 0.45, while 10 gives
        // 1. The upper half of the lane is thus kept for the final jump to the box.
        SetHeight(SliderOf(count, target));
        // A target of zero or less never counts as reached, so a lane shows no claim button while
        // no goal is known.
        bool at = target > 0 && count >= target;
        _Claim?.SetActive(at && Own);
        _Claim2?.SetActive(at && !Own);
        // At the top the claim button or the finished mark takes over from the leader's star.
        if (at) _Ranking?.SetActive(false);
    }

    void SetLevel(int count)
    {
        _shownLevel = count;
        // A balloon still on the ground carries no number.
        _LevelObj?.SetActive(count > 0);
        if (_Level != null) _Level.Text = N(count);
    }

    void SetHeight(float v)
    {
        // The bar and the balloon take the same clamped value, so they cannot drift apart. A
        // height of 0.2 puts the balloon at -250 + 630 * 0.2 = -124.
        Height = Math.Clamp(v, 0, 1);
        if (_Slider != null) _Slider.Value = Height;
        if (_Balloon?.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(0, Bottom + (Top - Bottom) * Height);
    }

    /// <summary>Rises or falls from the placed state to the member's count; at the target the race is decided.</summary>
    public void MoveTo(string key, int stage, int target, PersonHotAirBalloonData member)
    {
        var b = BalloonForms.Race;
        if (!GameObject.ActiveSelf)
        {
            // Joined after the last showing: it starts on the ground.
            var fresh = HotAirBalloonScervices.DeepCopyByReflect(member)!;
            // The count is set to zero on a deep copy, because the member belongs to the race's
            // record and must keep its real count for the rise below.
            fresh.HotAirBalloonLevel = 0;
            Place(key, stage, target, fresh, _claim);
        }
        _key = key;
        // Place used the old ranking; from here on the star follows the current one. Without a
        // service the rank is 0 and no star shows.
        _Ranking?.SetActive((b?.NewRanking(key) ?? 0) == 1);
        int count = member.HotAirBalloonLevel;
        // Nothing to animate, so the claim button or finished mark that Place set stays up. It
        // also keeps a winner who was already shown at the top from settling the race again.
        if (_shownLevel == count) return;
        _Claim?.SetActive(false);
        _Claim2?.SetActive(false);
        var tweens = Host.Tweens;
        tweens.Kill(this);
        // Short of the target the number changes at once and only the height is animated, down as
        // well as up.
        if (target <= 0 || count < target)
        {
            SetLevel(count);
            tweens.To(() => Height, SetHeight, SliderOf(count, target), 0.7f, this);
            return;
        }
        _LevelObj?.SetActive(true);
        _Ranking?.SetActive(false);
        // Kept apart because _shownLevel is set to the target before the tween runs. Counting from
        // 7 to 10, the label reads 8 half way, the floor of 8.5.
        int from = _shownLevel;
        float t = 0;
        tweens.To(() => t, v => { t = v; if (_Level != null) _Level.Text = N((int)MathF.Floor(from + (target - from) * v)); }, 1f, 0.7f, this);
        _shownLevel = target;
        bool own = Own;
        // The balloon rises for 0.7 seconds, the claim button or finished mark and the ribbon
        // appear, and after one more second another member's win ends the race. For the player's
        // own win nothing follows by itself; the race waits for the claim.
        var seq = tweens.Sequence();
        // Ties the whole sequence to this lane, so that Kill(this) in Place or MoveTo stops its
        // callbacks too.
        seq.SetTarget(this);
        seq.Append(tweens.To(() => Height, SetHeight, 1f, 0.7f));
        seq.AppendCallback(() =>
        {
            (own ? _Claim : _Claim2)?.SetActive(true);
            _ColoredRibbon?.SetActive(true);
        });
        seq.AppendInterval(1f);
        seq.AppendCallback(() => { if (!own) OtherWon(); });
    }

    void OtherWon()
    {
        // The race is lost: it settles (once, however many balloons reach the top), the form closes and the
        // next race is offered while its window runs.
        var form = GameObject.GetComponentInParent<HotAirBalloonUIForm>();
        // Read before the form closes, because _claim closes it without running this action;
        // NextRaceOr then becomes responsible for it.
        var then = form?.ClosingAction;
        // Settles first, so that IsOpen in NextRaceOr is asked after the race has ended.
        BalloonForms.Race?.End();
        _claim?.Invoke();
        BalloonForms.NextRaceOr(then);
    }

    internal void OnClaim()
    {
        // The form closes first and the gift is claimed after, so the reward and the next offer do
        // not open on top of a finished race.
        if (!Own) return;
        var form = GameObject.GetComponentInParent<HotAirBalloonUIForm>();
        var then = form?.ClosingAction;
        _claim?.Invoke();
        BalloonForms.Claim(then);
    }
}

/// <summary>How the race works, with the stage reached on a three-step bar; OK goes back to the race as it was.</summary>
public sealed class HotAirBalloonTutorialUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 1000);
    internal ProgressBar? _Slider;
    internal UiText? _StageImg;
    internal GameObject? _Btn;
    /// <summary>
    /// Null when the rules were not opened from the race form; Back then only closes.
    /// </summary>
    HotAirBalloonUIForm? _main;

    internal static GameObject Build(GameHost host)
    {
        BalloonForms.EnsureArt();
        // Built without a cross: the OK button and a close request both go through Back, so
        // neither way out loses the race form.
        var (go, f, p) = UiKit.PopUp<HotAirBalloonTutorialUIForm>(host, Size, TextIds.HowToPlay, TitleRole.Help, close: false);
        UiKit.Icon(host, p, "balloon", BalloonForms.OwnBalloon, new Vector2(-260, 200), new Vector2(150, 200));
        UiKit.Localized(UiKit.Text(host, p, "rules", "", 36, new Vector2(80, 200), new Vector2(560, 300)), TextIds.BalloonRules);
        f._Slider = UiKit.ProgressBar(host, p, "_Slider", new Vector2(0, -80), new Vector2(700, 50));
        for (int i = 0; i < 3; i++)
        {
            var box = UiKit.Icon(host, p, "stage" + (i + 1), BalloonForms.BoxSprite, new Vector2(-233 + i * 233, -10), 80);
            box.Color = BalloonForms.StageColours[i];
        }
        f._StageImg = UiKit.Title(host, p, "", new Vector2(0, -190), 50, new Vector2(700, 80), "_StageImg");
        f._Btn = UiKit.LocalizedButton(host, p, "_Btn", TextIds.Ok, new Vector2(0, -360), new Vector2(360, 130)).GameObject;
        return go;
    }

    public void Show(HotAirBalloonUIForm? main = null)
    {
        _main = main;
        int stage = BalloonForms.Race?.GetHotAirBalloonData().Stage ?? 0;
        // The bar shows the stages already passed: empty at stage 0, a third at stage 1, two
        // thirds from stage 2 on. It is never full, since the last stage is still being played.
        if (_Slider != null) _Slider.Value = stage switch { 0 => 0f, 1 => 0.33f, _ => 0.66f };
        int at = BalloonForms.StageIndex(stage) + 1;
        if (_StageImg != null) UiKit.Localized(_StageImg, () => UiKit.Tr(TextIds.AtStage, at));
        SetClickHandler(_Btn, _ => Back());
    }

    void Back()
    {
        CloseSelf();
        // The race form comes back as it was left: no refresh and no countdown restart.
        if (_main != null && !_main.IsDestroyed) Forms.Open<HotAirBalloonUIForm>();
    }

    public override void OnCloseRequest() => Back();
}

/// <summary>The balloon race's entrance on the map: countdown, a dot while a race waits to be joined, the player's rank.</summary>
public sealed class HotAirBalloonEntrance : SoloEntrance
{
    internal UiText? _Ranking, _Finished;
    /// <summary>
    /// Starts at -1 so that the first Update sees a different revision and works out the rank.
    /// </summary>
    int _rankRevision = -1;

    static HotAirBalloonScervices? B => Svc<HotAirBalloonScervices>();

    internal static HotAirBalloonEntrance BuildIn(GameHost host, GameObject column)
    {
        BalloonForms.EnsureArt();
        var e = Build<HotAirBalloonEntrance>(host, column, nameof(HotAirBalloonEntrance), BalloonForms.OwnBalloon, UiPalette.EntranceSky);
        e._Ranking = UiKit.TextOnDark(host, e._Entrance!, "_Ranking", "", 34, new Vector2(-Size / 2 + 26, Size / 2 - 26), new Vector2(70, 50));
        e._Finished = UiKit.TextOnDark(host, e.GameObject, "_Finished", "", 28, new Vector2(0, -Size / 2 - 5), new Vector2(Size + 30, 40));
        if (e._IconAni != null) e._IconAni.sprite = BalloonForms.OwnBalloon;
        return e;
    }

    public override void Init()
    {
        ReceiveMessage(MessageKeys.MESSAGE_HOT_AIR_BALLOON_UPDATE, _ => Refresh());
        ReceiveMessage(MessageKeys.MESSAGE_HOT_AIR_BALLOON_COLLECT, _ => PlayCollectAnimation());
        base.Init();
    }

    protected override bool Shown() => B?.GetHotAirBalloonData().hotAirBalloonEnum is HotAirBalloonState.NotJoined or HotAirBalloonState.Open or HotAirBalloonState.Query or HotAirBalloonState.Receive;
    /// <summary>
    /// UTC, as the race's end time is compared with UtcNow elsewhere too.
    /// </summary>
    protected override Func<DateTime> EndClock => () => Ports.Clock.UtcNow;

    protected override DateTime? EndsAt()
    {
        var d = B?.GetHotAirBalloonData();
        // Null means no countdown: there is no race, it is won, or its time is up. Refreshed reads
        // the same answer to decide whether the label below the icon shows.
        if (d == null || Won(d) || B!.SecondsLeft() <= 0) return null;
        return d.endTime;
    }

    static bool Won(HotAirBalloonData d) => d.hotAirBalloonEnum == HotAirBalloonState.Receive && d.hotAirBalloonResultEnum == HotAirBalloonResult.Victory;

    protected override void Refreshed()
    {
        var d = B?.GetHotAirBalloonData();
        if (d == null || _Finished == null) return;
        bool timing = EndsAt() != null;
        _Finished.GameObject.SetActive(!timing);
        UiKit.Localized(_Finished, Won(d) ? TextIds.YouWon : TextIds.Finished);
    }

    protected override int Waiting() => B?.GetHotAirBalloonData().hotAirBalloonEnum == HotAirBalloonState.NotJoined ? 1 : 0;

    protected override void Update()
    {
        base.Update();
        var b = B;
        // The rank is worked out again only when the race's record changed: an idle map allocates nothing.
        if (_Ranking == null || b == null || !GameObject.ActiveSelf || b.Revision == _rankRevision) return;
        // Noted only while the entrance is active, so a change made while it is hidden is still
        // picked up when it shows again.
        _rankRevision = b.Revision;
        var state = b.GetHotAirBalloonData().hotAirBalloonEnum;
        string text = state is HotAirBalloonState.Open or HotAirBalloonState.Query or HotAirBalloonState.Receive ? N(b.NewRanking(BalloonForms.OwnKey)) : "";
        if (_Ranking.Text != text) _Ranking.Text = text;
    }

    protected override void OnClick()
    {
        var b = B;
        if (b == null) return;
        var d = b.GetHotAirBalloonData();
        if (d.hotAirBalloonEnum == HotAirBalloonState.NotJoined)
        {
            Forms.Open<HotAirBalloonStartUIForm>()?.Show(null);
            return;
        }
        // The form opens in its loading state, with the lanes at their old counts; one of the
        // branches below then starts the balloons.
        var main = BalloonForms.OpenMain(null, balloonsNow: false);
        if (main == null) return;
        // Even after a failed request the balloons are shown from the record at hand, so the form
        // does not stay on its loading label.
        void Fail() { BalloonForms.Toast823(); main.ShowBalloons(); }
        var me = BalloonForms.OwnKey;
        // The player's count in the member list can lag behind the race's own, say 3 against 5;
        // that case is sent first. With equal counts a decided race shows at once, and an
        // undecided one is queried first. Each branch ends in ShowBalloons, directly or as a
        // callback.
        if (me != null && d.hotAirBalloonEnum == HotAirBalloonState.Open && d.PersonHotAirBalloonData.TryGetValue(me, out var own) && own.HotAirBalloonLevel != d.HotAirBalloonLevel)
            b.SendServicse(main.ShowBalloons, Fail);
        else if (d.hotAirBalloonResultEnum is HotAirBalloonResult.Victory or HotAirBalloonResult.Fail) main.ShowBalloons();
        else if (d.hotAirBalloonEnum is HotAirBalloonState.Open or HotAirBalloonState.Query) b.Query(main.ShowBalloons, Fail);
        else main.ShowBalloons();
    }

    void PlayCollectAnimation()
    {
        Log.Info("icon动画开始 位置1Message_Hot_Air_Balloon_Collect ");
        // Both ways out of this method send MESSAGE_MAIN_ICON_SERVICES: at once when there is
        // nothing to collect or no icon to play it, otherwise when the animation ends. A new early
        // return has to send it as well, or the sender of the collect message gets no answer.
        int n = B?.CrownNum ?? 0;
        if (n == 0 || _IconAni == null)
        {
            Log.Info("icon动画结束 位置1Message_Hot_Air_Balloon_Collect ");
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
            return;
        }
        _IconAni.Play(MessageKeys.MESSAGE_HOT_AIR_BALLOON_COLLECT, n, false, () =>
        {
            Log.Info("icon动画结束 位置2Message_Hot_Air_Balloon_Collect ");
            // Refreshes only after the icons have landed, and before the answer goes out.
            Refresh();
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
        });
    }
}
