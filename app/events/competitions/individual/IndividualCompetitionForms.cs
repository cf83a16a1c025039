using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Individual;

/// <summary>The individual crown race's service as its forms reach it.</summary>
public static class IndividualCompetitionForms
{
    internal static IndividualCompetitionServices? Race => Svc<IndividualCompetitionServices>();
}

/// <summary>What the crown race is, with its time left; Play opens the pre-level form of the next level.</summary>
public sealed class IndividualCompetitionStartUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 900);
    internal GameObject? _play, _Close;
    internal CountdownLabel? _Time;
    internal UiText? _Finished;
    Action? _onClose;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<IndividualCompetitionStartUIForm>(host, Size, TextIds.CrownRace, names: new FrameNames(Close: "_Close"));
        UiKit.Icon(host, p, "crown", "Star", new Vector2(0, 170), 200);
        UiKit.Localized(UiKit.Text(host, p, "rules", "", 38, new Vector2(0, -40), new Vector2(740, 200)), TextIds.CrownRaceInfo);
        f._Time = UiKit.Countdown(host, p, "_Time", 40, new Vector2(0, -180), new Vector2(500, 60), onDark: false);
        f._Finished = UiKit.Text(host, p, "_Finished", "", 40, new Vector2(0, -180), new Vector2(500, 60));
        UiKit.Localized(f._Finished, TextIds.Finished);
        f._play = UiKit.LocalizedButton(host, p, "_play", TextIds.Play, new Vector2(0, -320), new Vector2(400, 130)).GameObject;
        f._Close = f.Frame!.Close!.GameObject;
        f.SetClickHandler(f._play, _ => f.OnPlay());
        return go;
    }

    public void Show(int mode, Action? onClose)
    {
        _onClose = onClose;
        var d = IndividualCompetitionForms.Race?.GetData();
        if (d == null) return;
        bool left = TimeMgr.GetTimeLeft(d.endDateTime, Ports.Clock.UtcNow) > TimeSpan.Zero;
        _Finished?.GameObject.SetActive(!left);
        _Time?.GameObject.SetActive(left);
        if (left) RaceUi.RunClock(_Time, d.endDateTime);
        Frame?.Leave();
    }

    void OnPlay()
    {
        var then = _onClose;
        _onClose = null;
        then?.Invoke();
        Close();
        Svc<LevelSessionServices>()?.OpenLevelFront(null);
    }

    void Close()
    {
        _Time?.Stop();
        CloseSelf();
    }

    // The closing action belongs to Play: closing the rules opened from the ranking goes back to the ranking.
    public override void OnCloseRequest()
    {
        _onClose = null;
        Close();
    }
}

/// <summary>
/// The group's crowns while the race runs; after it, the player's final place and its box, claimed here.
/// The claim settles the race and pays the box in one write before the box shows.
/// </summary>
public sealed class IndividualCompetitionUIForm : RaceRankingForm
{
    internal GameObject? _BG2, _Play, _detailed, _TimeObj;
    internal UiText? _Finished, _CrownText;
    internal GiftBoxPicture? _GiftBox;
    internal CountdownLabel? _Time;
    internal RaceRanking? _Ranking;
    Action? _closing;

    static IndividualCompetitionServices? Race => IndividualCompetitionForms.Race;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p, help, _) = BuildFrame<IndividualCompetitionUIForm>(host, TextIds.CrownRace, "_detailed", f => f.OnClose(), close: "_Close");
        f._detailed = help;
        f._TimeObj = UiKit.Element(host, p, "_TimeObj", new Vector2(0, 620), new Vector2(600, 60)).GameObject;
        f._Time = UiKit.Countdown(host, f._TimeObj, "_Time", 40, Vector2.Zero, new Vector2(600, 60), onDark: false);
        f._Finished = UiKit.Text(host, p, "_Finished", "", 40, new Vector2(0, 620), new Vector2(600, 60));
        UiKit.Localized(f._Finished, TextIds.RaceOver);
        f._Ranking = RaceRanking.Build(host, f, p, 470, TextIds.GroupOnItsWay, "_IndividualCompetitionItem");
        foreach (var row in f._Ranking._Rows.Append(f._Ranking._Pinned!))
        {
            // A tap on a place's box previews what it holds.
            var box = row._GiftBox!.GameObject;
            UiKit.Pressable(box);
            f.SetClickHandler(box, _ => RaceUi.PreviewGift(box, IndividualCompetitionServices.RewardRow(row.Rank)?.reward ?? 0, new Vector2(0, -50)));
        }
        f._BG2 = UiKit.Panel(host, p, "_BG2", new Vector2(0, 120), new Vector2(760, 600), UiKit.DarkPanelSprite).GameObject;
        UiKit.Localized(UiKit.TextOnDark(host, f._BG2, "place", "", 44, new Vector2(0, 230), new Vector2(600, 70)), TextIds.YourPlace);
        f._CrownText = UiKit.Title(host, f._BG2, "#", new Vector2(0, 140), 90, null, "_CrownText");
        f._GiftBox = GiftBoxPicture.Build(host, f._BG2, "_GiftBox", new Vector2(0, -110), 240);
        f._Play = UiKit.LocalizedButton(host, p, "_Play", TextIds.Claim, new Vector2(0, -690), new Vector2(420, 130)).GameObject;
        f.SetClickHandler(f._detailed, _ => f.OnDetails());
        f.SetClickHandler(f._Play, _ => f.OnClaim());
        return go;
    }

    /// <summary>The running view while the race is open, the result view once it waits to be settled.</summary>
    public void Show(Action? closing = null)
    {
        _closing = closing;
        ListenWhileShown(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION, _ => Refresh(), _Time);
        if (Race is { } r && TeamServices.MyKey is { } me) _Ranking?.PageOf(r.GetRank(me) - 1);
        Refresh();
    }

    internal bool ResultShown => _BG2?.ActiveSelf == true;

    void Refresh()
    {
        var r = Race;
        if (r == null) return;
        switch (r.State)
        {
            case IndividualCompetitionEnum.Open:
                RunningView(r);
                break;
            case IndividualCompetitionEnum.Reward:
                ResultView(r);
                break;
        }
    }

    void ShowMembers(IndividualCompetitionServices r, bool listHidden)
    {
        var me = TeamServices.MyKey;
        int own = me == null ? -1 : r.GetRank(me) - 1;
        _Ranking?.Show(r.GetData().fakePlayer.Count, own, (row, i) =>
        {
            var m = r.GetPlayer(i)!;
            int rank = r.GetRank(m.id);
            row.Show(rank, me != null && string.Equals(m.id, me, StringComparison.Ordinal), m.name, m.crown, m.HeadName, m.PassCheckVip);
            row.ShowBox(IndividualCompetitionServices.RewardRow(rank)?.skin);
        }, listHidden);
    }

    void RunningView(IndividualCompetitionServices r)
    {
        _BG2?.SetActive(false);
        _Play?.SetActive(false);
        Frame?.Leave();
        _detailed?.SetActive(true);
        _Finished?.GameObject.SetActive(false);
        _TimeObj?.SetActive(true);
        RaceUi.RunClock(_Time, r.GetData().endDateTime);
        ShowMembers(r, false);
    }

    void ResultView(IndividualCompetitionServices r)
    {
        _BG2?.SetActive(true);
        _Finished?.GameObject.SetActive(true);
        _TimeObj?.SetActive(false);
        _detailed?.SetActive(true);
        int rank = r.OwnRank();
        if (_CrownText != null) _CrownText.Text = "#" + N(rank);
        var row = IndividualCompetitionServices.RewardRow(rank);
        bool box = row != null && row.reward > 0;
        _GiftBox?.GameObject.SetActive(box);
        if (box) _GiftBox?.Skin(row!.skin);
        // With a box to claim the race can only be left by claiming it; without one, the cross settles it.
        _Play?.SetActive(box);
        Frame?.LeaveIf(!box, TextIds.ClaimToGoOn);
        // The list gives way to the result; the player's own row stays under it.
        ShowMembers(r, true);
    }

    void Finish()
    {
        var then = _closing;
        _closing = null;
        _Time?.Stop();
        CloseSelf();
        then?.Invoke();
    }

    void OnClose()
    {
        if (Race?.State == IndividualCompetitionEnum.Reward && ResultShown)
        {
            Race?.SettleAndPay();
            Finish();
            return;
        }
        if (_Play?.ActiveSelf != true) Finish();
    }

    internal void OnClaim()
    {
        var r = Race;
        if (r == null) return;
        var skin = IndividualCompetitionServices.RewardRow(r.OwnRank())?.skin;
        int gift = r.SettleAndPay();
        if (gift < 0) return;
        // Settled and paid already: the box only shows what was paid, and the form closes after it.
        CloseSelf();
        var then = _closing;
        _closing = null;
        if (gift > 0) Ports.Rewards.ShowCompetitionBox(gift, RewardForms.CompetitionBoxSkin(skin), then);
        else then?.Invoke();
    }

    void OnDetails()
    {
        // The rules over the race: closing them leaves a box to claim in view, else this form goes too.
        Forms.Open<IndividualCompetitionStartUIForm>()?.Show(0, () => { if (_Play?.ActiveSelf != true) Finish(); });
    }
}

/// <summary>The crown race's entrance: its countdown while it runs, "Finished" after; a tap follows the race's state.</summary>
public sealed class IndividualCompetitionEntrance : SoloEntrance
{
    internal UiText? _Finished;

    static IndividualCompetitionServices? Race => Svc<IndividualCompetitionServices>();

    internal static IndividualCompetitionEntrance BuildIn(GameHost host, GameObject column)
    {
        var e = Build<IndividualCompetitionEntrance>(host, column, nameof(IndividualCompetitionEntrance), "Star", UiPalette.EntranceOchre);
        e._Finished = UiKit.TextOnDark(host, e.GameObject, "_Finished", "", 28, new Vector2(0, -Size / 2 - 5), new Vector2(Size + 30, 40));
        UiKit.Localized(e._Finished, TextIds.Finished);
        return e;
    }

    public override void Init()
    {
        ReceiveMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION, _ => Refresh());
        ReceiveMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION_Collect, _ => PlayCollectAnimation());
        base.Init();
    }

    static IndividualCompetitionEnum State => Race?.State ?? IndividualCompetitionEnum.None;
    protected override bool Shown() => State != IndividualCompetitionEnum.None;
    protected override DateTime? EndsAt() => State is IndividualCompetitionEnum.Introduce or IndividualCompetitionEnum.Open ? Race!.GetData().endDateTime : null;
    protected override Func<DateTime> EndClock => () => Ports.Clock.UtcNow;
    protected override int Waiting() => State == IndividualCompetitionEnum.Reward && Race!.EntranceTap() == IndividualEntranceTap.RankingForm ? 1 : 0;
    protected override void Refreshed()
    {
        _Finished?.GameObject.SetActive(EndsAt() == null);
        _idle = 0;
    }

    /// <summary>Seconds the icon rests between its bounces, and the bounce's length.</summary>
    public const float IdleRest = 5f, IdleBounce = 0.6f;
    float _idle;

    // The icon bounces once every 5 s while it rests (the rest counted from the end of the last bounce).
    protected override void Update()
    {
        base.Update();
        if (_Entrance == null || !GameObject.ActiveInHierarchy) return;
        _idle += Host.Clock.DeltaTime;
        if (_idle < IdleRest) return;
        _idle = -IdleBounce;
        Glint(0.12f, IdleBounce);
    }

    protected override void OnClick()
    {
        switch (Race?.EntranceTap())
        {
            case IndividualEntranceTap.Toast:
                ErrorPromptUIForm.ToastById(722);
                break;
            case IndividualEntranceTap.StartForm:
                Forms.Open<IndividualCompetitionStartUIForm>()?.Show(0, null);
                break;
            case IndividualEntranceTap.RankingForm:
                Forms.Open<IndividualCompetitionUIForm>()?.Show();
                break;
        }
    }

    void PlayCollectAnimation()
    {
        Log.Info("icon动画开始 位置1Message_Individual_Competition_Collect ");
        int n = Race?.GetPendingCrowns() ?? 0;
        if (n == 0 || _IconAni == null)
        {
            Log.Info("icon动画结束 位置1Message_Individual_Competition_Collect ");
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
            return;
        }
        bool doubled = Race!.IsPendingDoubled() && n % 2 == 0;
        // The pending crowns already hold the doubling; the animation doubles what it is given.
        _IconAni.Play(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION_Collect, doubled ? n / 2 : n, doubled, () =>
        {
            Log.Info("icon动画结束 位置2Message_Individual_Competition_Collect ");
            Refresh();
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
        });
    }
}
