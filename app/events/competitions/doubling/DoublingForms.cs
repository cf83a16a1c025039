using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Doubling;

/// <summary>
/// The multiplier schedule of the doubling race: one cell per step ("X" and the step's multiple), the
/// current step raised and gold. The reset look marks the first cell red while the lost step fades.
/// </summary>
public sealed class DoublingIndividualSchedule : Component
{
    public const float CellSize = 120, Gap = 16;
    internal readonly List<(Image bg, Image select, UiText text)> _DoublingIndividualItem = new();
    public int Selected { get; private set; } = -1;

    internal static DoublingIndividualSchedule Build(GameHost host, GameObject parent, string name, Vector2 pos)
    {
        int n = Math.Max(1, (ExcelManager.Instance.GetRows<DoublingIndividualCompetition.Doubling>() ?? new()).Count);
        var rt = UiKit.Element(host, parent, name, pos, new Vector2(n * (CellSize + Gap), CellSize + 20));
        var s = rt.GameObject.AddComponent<DoublingIndividualSchedule>();
        for (int i = 0; i < n; i++)
        {
            float x = (i - (n - 1) / 2f) * (CellSize + Gap);
            var bg = UiKit.Image(host, rt.GameObject, "cell" + i, "Circle", new Vector2(x, 0), new Vector2(CellSize, CellSize));
            bg.Color = UiPalette.PanelDark;
            var sel = UiKit.Icon(host, bg.GameObject, "_SelectBGImage", "Circle", Vector2.Zero, CellSize);
            sel.Color = UiPalette.Accent;
            sel.GameObject.SetActive(false);
            var t = UiKit.TextOnDark(host, bg.GameObject, "_Text", "", 40, new Vector2(0, 2), new Vector2(CellSize - 10, 60));
            s._DoublingIndividualItem.Add((bg, sel, t));
        }
        return s;
    }

    static string Label(int i)
    {
        var rows = ExcelManager.Instance.GetRows<DoublingIndividualCompetition.Doubling>() ?? new();
        return i < rows.Count ? "X" + N(rows[i].Multiple) : "";
    }

    /// <summary>Marks the step; every other cell reads plain.</summary>
    public void Show(int step)
    {
        Selected = step;
        for (int i = 0; i < _DoublingIndividualItem.Count; i++)
        {
            var (bg, sel, text) = _DoublingIndividualItem[i];
            Host.Tweens.Kill(sel);
            text.Text = Label(i);
            bool on = i == step;
            sel.GameObject.SetActive(on);
            sel.Color = UiPalette.Accent;
            bg.GameObject.LocalScale = on ? new Vector3(1.2f, 1.2f, 1) : Vector3.One;
        }
    }

    /// <summary>The streak falls back: the first cell takes the reset mark, the step's mark fades; done 0.3 s later.</summary>
    public void PlayReset(int step, Action? done)
    {
        var t = Host.Tweens;
        if (_DoublingIndividualItem.Count > 0)
        {
            var first = _DoublingIndividualItem[0].select;
            first.GameObject.SetActive(true);
            first.Color = UiPalette.Alert.WithAlpha(0);
            t.FadeTo(first, 1f, 0.3f);
        }
        if (step > 0 && step < _DoublingIndividualItem.Count)
        {
            var (bg, sel, _) = _DoublingIndividualItem[step];
            sel.Color = sel.Color.WithAlpha(1);
            t.FadeTo(sel, 0f, 0.3f);
            t.ScaleTo(bg.GameObject, 1f, 0.3f);
        }
        Selected = 0;
        if (done != null) t.DelayedCall(0.3f, done);
    }
}

/// <summary>The doubling race's start form: the time left; play opens the pre-level form of the next level.</summary>
public sealed class DoublingIndividualCompetitionStartUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(900, 1100);
    internal GameObject? _play, _Close;
    internal CountdownLabel? _Time;
    internal DoublingIndividualSchedule? _Schedule;
    Action? closing;
    int mode;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<DoublingIndividualCompetitionStartUIForm>(host, Size, TextIds.CrownStreakRace);
        var crown = UiKit.Icon(host, p, "crown", "Star", new Vector2(0, 260), 200);
        crown.Color = UiPalette.Accent;
        UiKit.Localized(UiKit.Text(host, p, "rules", "", 38, new Vector2(0, 40), new Vector2(780, 220)), TextIds.CrownStreakInfo);
        f._Schedule = DoublingIndividualSchedule.Build(host, p, "_DoublingIndividualSchedule", new Vector2(0, -130));
        f._Time = UiKit.Countdown(host, p, "_Time", 42, new Vector2(0, -260), new Vector2(600, 64), onDark: false);
        f._play = UiKit.LocalizedButton(host, p, "_play", TextIds.Play, new Vector2(0, -410), new Vector2(380, 130)).GameObject;
        f._Close = f.Frame!.Close!.GameObject;
        f.SetClickHandler(f._play, _ => f.OnPlay());
        return go;
    }

    /// <summary>Mode 1 from the pop-up scheduler (its chain goes on after the pre-level form), 0 from the entrance.</summary>
    public void Show(int mode, Action? closing)
    {
        this.mode = mode;
        this.closing = closing;
        var d = Svc<DoublingIndividualCompetitionServices>();
        if (d != null) RaceUi.RunClock(_Time, d.GetData().endDateTime);
        _Schedule?.Show(0);
        Frame?.Leave();
    }

    void OnPlay()
    {
        var then = closing;
        closing = null;
        var level = Svc<LevelSessionServices>();
        if (mode == 1) { level?.OpenLevelFront(then); CloseSelf(); }
        else { CloseSelf(); level?.OpenLevelFront(then); }
        if (level == null) then?.Invoke();
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        var then = closing;
        closing = null;
        then?.Invoke();
    }

    public override void Hiding()
    {
        base.Hiding();
        _Time?.Stop();
    }
}

/// <summary>
/// The doubling race's ranking: the group's members with their crowns and rank boxes, the schedule and the
/// time left. After the round it is the result form: the final rank and its box; the play button settles
/// the round (and pays the box in the same write) or, for a rank without a reward, just ends it.
/// </summary>
public sealed class DoublingIndividualCompetitionUIForm : RaceRankingForm
{
    internal GameObject? _BG2, _detailed, _Play, _PlayBG, _GiftBox;
    internal UiText? _PlayText, _CrownText;
    internal GiftBoxPicture? _GiftBoxImage;
    internal CountdownLabel? _Time;
    internal DoublingIndividualSchedule? _DoublingIndividualSchedule;
    internal RaceRanking? _Ranking;
    internal RaceRow? _IndividualCompetitionItem => _Ranking?._Pinned;
    Action? closing;
    bool claiming;
    bool claimView;

    static DoublingIndividualCompetitionServices? Race => Svc<DoublingIndividualCompetitionServices>();

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p, help, clock) = BuildFrame<DoublingIndividualCompetitionUIForm>(host, TextIds.CrownStreakRace, "_detailed", f => f.OnClose(), "_Time");
        (f._detailed, f._Time) = (help, clock);
        f._DoublingIndividualSchedule = DoublingIndividualSchedule.Build(host, p, "_DoublingIndividualSchedule", new Vector2(0, 510));
        f._Ranking = RaceRanking.Build(host, f, p, 360, TextIds.CrownJoin, "_IndividualCompetitionItem");

        var bg2 = UiKit.Panel(host, p, "_BG2", new Vector2(0, 120), new Vector2(760, 560), UiKit.DarkPanelSprite).GameObject;
        f._CrownText = UiKit.Title(host, bg2, "#", new Vector2(0, 170), 90, null, "_CrownText");
        var box = UiKit.Element(host, bg2, "_GiftBox", new Vector2(0, -40), new Vector2(240, 240)).GameObject;
        f._GiftBoxImage = GiftBoxPicture.Build(host, box, "_GiftBoxImage", Vector2.Zero, 220);
        f._GiftBox = box;
        f._BG2 = bg2;
        var (playBg, play) = Foot(host, p, "_PlayBG", "_Play");
        (f._PlayBG, f._Play, f._PlayText) = (playBg, play.GameObject, play.Label);
        f.SetClickHandler(f._detailed, _ => f.OnDetails());
        f.SetClickHandler(f._Play, _ => f.OnPlay());
        return go;
    }

    /// <summary>The running view while the race is open, the result view once it waits for its reward.</summary>
    public void Show(Action? closing)
    {
        this.closing = closing;
        ListenWhileShown(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION, OnRaceUpdate, _Time);
        var d = Race;
        if (d == null) return;
        int own = d.GetPlayerPosition(TeamServices.MyKey);
        _Ranking?.PageOf(own - 1);
        Refresh();
        _Ranking?.PlayEntrance();
    }

    void OnRaceUpdate(object? _) => Refresh();

    internal void Refresh()
    {
        var d = Race;
        if (d == null) return;
        var data = d.GetData();
        switch (data.individualCompetitionEnum)
        {
            case IndividualCompetitionEnum.Reward: ResultView(d); break;
            case IndividualCompetitionEnum.Open:
            case IndividualCompetitionEnum.Introduce: RunningView(); break;
        }
        RaceUi.RunClock(_Time, data.endDateTime);
        _DoublingIndividualSchedule?.Show(data.doubling);
        ShowRows(d);
    }

    void RunningView()
    {
        _BG2?.SetActive(false);
        _PlayBG?.SetActive(false);
        _detailed?.SetActive(true);
        Frame?.Leave();
    }

    void ResultView(DoublingIndividualCompetitionServices d)
    {
        _BG2?.SetActive(true);
        int r = TeamServices.MyKey == null ? 0 : d.GetPlayerPosition(TeamServices.MyKey);
        var row = DoublingIndividualCompetitionServices.RankReward(r);
        claimView = row != null && row.reward > 0;
        _GiftBox?.SetActive(claimView);
        if (claimView) _GiftBoxImage?.Skin(row!.skin);
        // The language sheet holds other texts under these ids: the captions have their own rows.
        if (_PlayText != null) UiKit.Localized(_PlayText, claimView ? TextIds.Claim : TextIds.Continue);
        _PlayBG?.SetActive(true);
        Frame?.Stay(claimView ? TextIds.ClaimToGoOn : TextIds.ContinueToGoOn);
        _detailed?.SetActive(false);
        if (_CrownText != null) _CrownText.Text = "#" + N(r);
    }

    void ShowRows(DoublingIndividualCompetitionServices d)
    {
        var members = d.GetData().fakePlayer;
        var me = TeamServices.MyKey;
        // The result view's box stands over the list; the player's own row stays under it.
        bool result = d.GetData().individualCompetitionEnum == IndividualCompetitionEnum.Reward;
        int own = me == null ? -1 : d.GetPlayerPosition(me) - 1;
        _Ranking?.Show(members.Count, own, (row, i) => ShowMember(row, d, members[i], me), result);
    }

    static void ShowMember(RaceRow row, DoublingIndividualCompetitionServices d, DoublingIndividualCompetitionPlayer m, string? me)
    {
        int rank = d.GetPlayerPosition(m.id);
        bool own = me != null && string.Equals(m.id, me, StringComparison.Ordinal);
        row.Show(rank, own, m.name, m.crown, m.HeadName, m.PassCheckVip);
        row.ShowBox(DoublingIndividualCompetitionServices.RankReward(rank)?.skin);
    }

    void OnClose()
    {
        if (_PlayBG?.ActiveSelf == true) return;
        CloseSelf();
        var then = closing;
        closing = null;
        then?.Invoke();
    }

    void OnDetails()
    {
        var then = closing;
        closing = null;
        CloseSelf();
        Forms.Open<DoublingIndividualTutorialUIForm>()?.Show(() => Forms.Open<DoublingIndividualCompetitionUIForm>()?.Show(then));
    }

    /// <summary>Claim (a rank with a box) or continue: the round ends, and a box is paid in that same write.</summary>
    internal void OnPlay()
    {
        var d = Race;
        if (claiming || d == null || d.GetData().individualCompetitionEnum != IndividualCompetitionEnum.Reward) return;
        claiming = true;
        var then = closing;
        closing = null;
        try
        {
            string? box = TeamServices.MyKey is { } me ? DoublingIndividualCompetitionServices.RankReward(d.GetPlayerPosition(me))?.skin : null;
            int gift = d.ClaimResult();
            CloseSelf();
            if (gift > 0) RewardForms.ShowCompetitionBox(gift, RewardForms.CompetitionBoxSkin(box), then);
            else then?.Invoke();
        }
        finally { claiming = false; }
    }
}

/// <summary>
/// The crown race's page of the level quit and revive forms: the schedule at the step the level started on;
/// giving up plays the fall back to the first step, then the level is left.
/// </summary>
public sealed class DoublingIndividualQuit : MessageListenerBehaviour, IGiveUpPage
{
    internal DoublingIndividualSchedule? _DoublingIndividualSchedule;
    bool _resetting;

    internal static DoublingIndividualQuit Build(GameHost host, GameObject parent)
    {
        var root = UiRoot.CreateElement(host, nameof(DoublingIndividualQuit), parent);
        root.Stretch();
        var q = root.GameObject.AddComponent<DoublingIndividualQuit>();
        UiKit.Localized(UiKit.TextOnDark(host, root.GameObject, "text", "", 38, new Vector2(0, 80), new Vector2(720, 120)), TextIds.CrownStreakLost);
        q._DoublingIndividualSchedule = DoublingIndividualSchedule.Build(host, root.GameObject, "_DoublingIndividualSchedule", new Vector2(0, -60));
        root.GameObject.SetActive(false);
        return q;
    }

    static DoublingIndividualCompetitionServices? Race => Svc<DoublingIndividualCompetitionServices>();

    /// <summary>Shown while the race runs and the level started above the first step.</summary>
    public bool Due() => Race is { } d
        && d.GetData().individualCompetitionEnum is IndividualCompetitionEnum.Introduce or IndividualCompetitionEnum.Open
        && d.GetLevelStartStep() > 0;

    public bool Shown => GameObject.ActiveSelf;

    public void Show()
    {
        GameObject.SetActive(true);
        Init();
    }

    public void Hide() => GameObject.SetActive(false);

    public void GiveUp(Action done) => PlayResetAnimation(done);

    public override void Init()
    {
        _resetting = false;
        _DoublingIndividualSchedule?.Show(Race?.GetLevelStartStep() ?? 0);
    }

    /// <summary>The streak falls back; the action runs once, after the animation.</summary>
    public void PlayResetAnimation(Action done)
    {
        if (_resetting) return;
        _resetting = true;
        if (_DoublingIndividualSchedule == null) { done(); return; }
        _DoublingIndividualSchedule.PlayReset(Race?.GetLevelStartStep() ?? 0, done);
    }
}

/// <summary>How the doubling race works, with its schedule; closing goes back where it came from.</summary>
public sealed class DoublingIndividualTutorialUIForm : HelpForm
{
    internal DoublingIndividualSchedule? _DoublingIndividualSchedule;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = BuildHelp<DoublingIndividualTutorialUIForm>(host, new Vector2(900, 1000), TextIds.HowItWorks, TextIds.Ok);
        UiKit.Localized(UiKit.Text(host, p, "text1", "", 38, new Vector2(0, 240), new Vector2(780, 160)), TextIds.CrownHowSteps);
        f._DoublingIndividualSchedule = DoublingIndividualSchedule.Build(host, p, "_DoublingIndividualSchedule", new Vector2(0, 60));
        UiKit.Localized(UiKit.Text(host, p, "text2", "", 38, new Vector2(0, -150), new Vector2(780, 200)), TextIds.CrownHowLoss);
        return go;
    }

    public void Show(Action? closing)
    {
        ThenBack(closing);
        _DoublingIndividualSchedule?.Show(Svc<DoublingIndividualCompetitionServices>()?.GetData().doubling ?? 0);
    }
}

/// <summary>
/// The doubling race on the map's side column: the time left (or the finished word), the player's rank,
/// and the crowns of a counted win flying in after the level.
/// </summary>
public sealed class DoublingIndividualCompetitionEntrance : SoloEntrance
{
    internal UiText? _DoublingScoreText, _DoublingText;
    internal GameObject? _NoRankGo, _HasRankGo;

    static DoublingIndividualCompetitionServices? Race => Svc<DoublingIndividualCompetitionServices>();

    internal static DoublingIndividualCompetitionEntrance BuildIn(GameHost host, GameObject column)
    {
        var e = Build<DoublingIndividualCompetitionEntrance>(host, column, nameof(DoublingIndividualCompetitionEntrance), "Star", UiPalette.EntranceOrange);
        var icon = e._Entrance!;
        var rank = UiKit.Image(host, icon, "_HasRankGo", "Circle", new Vector2(-Size / 2 + 24, Size / 2 - 24), new Vector2(62, 62));
        rank.Color = UiPalette.PanelDark;
        rank.RaycastTarget = false;
        e._HasRankGo = rank.GameObject;
        e._DoublingScoreText = UiKit.TextOnDark(host, rank.GameObject, "_DoublingScoreText", "", 30, new Vector2(0, 1), new Vector2(58, 50));
        e._NoRankGo = UiKit.TextOnDark(host, icon, "_NoRankGo", "?", 34, new Vector2(-Size / 2 + 24, Size / 2 - 24), new Vector2(60, 50)).GameObject;
        e._DoublingText = UiKit.TextOnDark(host, icon, "_DoublingText", "", 34, new Vector2(0, -Size / 2 + 22), new Vector2(100, 44));
        return e;
    }

    public override void Init()
    {
        ReceiveMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION, _ => Refresh());
        ReceiveMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION_DOUBLING_Collect, PlayCollectAnimation);
        base.Init();
        ShowRank();
    }

    static IndividualCompetitionEnum State => Race?.GetData().individualCompetitionEnum ?? IndividualCompetitionEnum.None;
    protected override bool Shown() => State != IndividualCompetitionEnum.None;
    protected override DateTime? EndsAt() => State is IndividualCompetitionEnum.Introduce or IndividualCompetitionEnum.Open ? Race!.GetData().endDateTime : null;
    protected override Func<DateTime> EndClock => () => Ports.Clock.UtcNow;
    protected override int Waiting() => State == IndividualCompetitionEnum.Reward && Race!.GetData().LastUpdate ? 1 : 0;

    protected override void Refreshed()
    {
        if (_Timing != null && State == IndividualCompetitionEnum.Reward)
        {
            _Timing.GameObject.SetActive(true);
            _Timing.Stop();
            UiKit.Localized(_Timing.Text, TextIds.Finished);
        }
        if (_DoublingText != null)
        {
            int m = Race?.GetCrownMultipleAt(Race.GetData().doubling) ?? 0;
            _DoublingText.Text = m > 0 ? "X" + N(m) : "";
        }
        ShowRank();
    }

    /// <summary>The player's rank in the group, or the no-rank look (not joined yet, or not signed in).</summary>
    public void ShowRank()
    {
        int rank = TeamServices.MyKey is { } me ? Race?.GetPlayerPosition(me) ?? -1 : -1;
        bool ranked = rank > 0;
        _HasRankGo?.SetActive(ranked);
        _NoRankGo?.SetActive(!ranked);
        if (ranked && _DoublingScoreText != null) _DoublingScoreText.Text = N(rank);
    }

    protected override void OnClick()
    {
        var d = Race;
        if (d == null) return;
        var data = d.GetData();
        switch (data.individualCompetitionEnum)
        {
            case IndividualCompetitionEnum.Introduce:
                Forms.Open<DoublingIndividualCompetitionStartUIForm>()?.Show(0, null);
                break;
            case IndividualCompetitionEnum.Reward when !data.LastUpdate && TimeMgr.GetTimeLeft(data.endDateTime.AddDays(1), Ports.Clock.UtcNow) > TimeSpan.Zero:
                // The final ranking has not come in yet.
                RaceUi.Toast(722);
                break;
            case IndividualCompetitionEnum.Open:
            case IndividualCompetitionEnum.Reward:
                Forms.Open<DoublingIndividualCompetitionUIForm>()?.Show(null);
                break;
        }
    }

    /// <summary>After a level: the crowns of a counted win fly in; the after-level sequence always hears back once.</summary>
    public void PlayCollectAnimation(object? _)
    {
        Log.Info("icon动画开始 位置1Message_Individual_Competition_Doubling_Collect ");
        var d = Race;
        if (d == null || d.GetLastMultiple() == 0 || !d.IsLastWinCounted() || _IconAni == null)
        {
            Log.Info("icon动画结束 位置1Message_Individual_Competition_Doubling_Collect ");
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
            return;
        }
        int step = d.GetLevelStartStep();
        int m = d.GetCrownMultipleAt(step);
        if (_DoublingText != null) _DoublingText.Text = "X" + N(m);
        int type = ExcelManager.Instance.GetRowById<Sheets.Level.Sheet1>(LevelSessionStats.Level)?.Type ?? 1;
        int count = d.GetLastMultiple() * DoublingIndividualCompetitionServices.Factor(type);
        _IconAni.Play(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, count, d.IsLastWinDoubled(), PlayShowAnimation);
    }

    // The icon's own bump once the crowns have landed; the after-level step goes on when it ends.
    void PlayShowAnimation()
    {
        var t = Host.Tweens;
        if (_Entrance != null)
        {
            t.Kill(_Entrance);
            _Entrance.LocalScale = Vector3.One;
            t.PunchScale(_Entrance, new Vector3(0.2f, 0.2f, 0), 0.3f);
        }
        t.DelayedCall(0.3f, () =>
        {
            Log.Info("icon动画结束 位置2Message_Individual_Competition_Doubling_Collect ");
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
            Refresh();
        }, this);
    }
}
