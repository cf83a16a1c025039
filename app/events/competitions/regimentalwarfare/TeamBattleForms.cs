/*
 * Puts the team battle on screen through three classes: a start form, a ranking form that also
 * pays out the settlement, and a map icon. The icon reads the battle's state on a tap and opens
 * the start form, the ranking or the next level. From the start form the player is checked, joined
 * and sent on to the ranking or a level. The three classes keep little state of their own: they
 * read RegimentalWarfareActivityServices again each time they draw, and redraw when its update
 * message arrives. A close callback travels with the player from form to form, so whoever opened
 * the first one is called when the chain ends.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Competitions.RegimentalWarfare;

/// <summary>The team battle's start form: what the battle is, its clock, and the join (or the way to a team).</summary>
public sealed class RegimentalWarfareStartUIForm : TeamEventStartForm
{
    static readonly Vector2 Size = new(880, 1000);
    bool listening;

    static RegimentalWarfareActivityServices? Battle => Svc<RegimentalWarfareActivityServices>();

    internal static GameObject Build(GameHost host)
    {
        var (go, p) = BuildBody<RegimentalWarfareStartUIForm>(host, Size, TextIds.TeamBattle, TextIds.TeamBattleInfo, TextIds.BattleOver);
        Color4[] places = { TeamEventForms.Silver, TeamEventForms.Gold, TeamEventForms.Bronze };
        // The middle star stands higher and larger: k = 0 gives x -200, y 200, size 140 in silver;
        // k = 1 gives x 0, y 230, size 190 in gold; k = 2 gives x 200 in bronze.
        for (int k = 0; k < 3; k++)
        {
            var star = UiKit.Icon(host, p, "place" + k, "Star", new Vector2((k - 1) * 200, 200 + (k == 1 ? 30 : 0)), k == 1 ? 190 : 140);
            star.Color = places[k];
            star.RaycastTarget = false;
        }
        return go;
    }

    public void Show(Action? onClose)
    {
        // Show can run again on the same form, so the flag holds it to one registration. The
        // listener stays on after the form closes, which is why OnUpdate first checks that the
        // form is visible.
        if (!listening)
        {
            listening = true;
            MessageCenter.AddMsgListener(MessageKeys.MESSAGE_REGIMENTAL_WARFARE_ACTIVIY_UPDATE, OnUpdate);
        }
        // The clock starts from the end time stored now, or DateTime.MinValue without a battle
        // service. AskEnd follows, and OnUpdate runs the clock again from the stored end time when
        // an update message comes.
        ShowStart(onClose, Battle?.GetData().endTime ?? DateTime.MinValue, TextIds.Join);
        Battle?.AskEnd();
    }

    void OnUpdate(object? _)
    {
        if (!GameObject.ActiveInHierarchy || Battle is not { } battle) return;
        if (battle.State == RegimentalWarfareEnum.None) { OnCloseRequest(); return; }
        // the backend told the battle's end: the clock counts to it
        TeamEventForms.RunClock(_Time, _Finished, battle.GetData().endTime);
    }

    internal override void OnPlay()
    {
        // Joining needs a team, so a player with an empty team id is sent to find one and nothing
        // is queried.
        if (TeamEventForms.TeamId.Length == 0)
        {
            Log.Info("团战点击加入社团");
            GoFindTeam();
            return;
        }
        Log.Info("团战开始界面拉取数据");
        Battle?.QueryUserTeamData(OnUserTeamData);
    }

    internal void OnUserTeamData(Backend.Res_QueryUserTeamData? r)
    {
        // The callback is taken before the form closes and then has one of two ways on: OnJoined
        // carries it to the next form, or it is invoked below after the toast that explains the
        // refusal.
        var a = TakeClose();
        CloseForm();
        var d = r?.userTeamData;
        if (r != null && r.code == Backend.Constants.code_200 && d != null && d.isBattleOpen && !d.isBattleLessMinMember && !d.isBattleBan)
        {
            Battle?.JoinBattle(j => OnJoined(j, a));
            return;
        }
        // The order matters, as each test relies on the ones before it: no reply, then a failed
        // code, then a battle that is not open. What is left for the last branch is a team below
        // its minimum size or a banned one, and both get toast 3141.
        if (r == null) { Log.Info("团战开启失败 空"); TeamEventForms.Toast(1712); }
        else if (r.code != Backend.Constants.code_200) { Log.Info("团战开启失败 " + N(r.code)); TeamEventForms.Toast(1712); }
        else if (d == null || !d.isBattleOpen) { Log.Info("活动没有开启"); TeamEventForms.Toast(227); }
        else { Log.Info("团战人数不够 不能开启 "); TeamEventForms.Toast(3141); }
        a?.Invoke();
    }

    /// <summary>
    /// Static because the start form is already closed when the join is answered; it works only
    /// from the reply and the callback handed to it.
    /// </summary>
    static void OnJoined(Backend.Res_TeamBattleInfo? r, Action? onClose)
    {
        if (r != null && r.code == Backend.Constants.code_200)
        {
            // A player who has already contributed sees the ranking, freshly queried (refresh 1).
            // Otherwise the next level opens, and without a level service the callback runs at
            // once.
            if (Battle?.HasContribution() == true) Forms.Open<RegimentalWarfareUIForm>()?.Show(1, onClose);
            else if (Svc<LevelSessionServices>() is { } level) level.OpenLevelFront(onClose);
            else onClose?.Invoke();
            return;
        }
        Log.Info("团战开启失败 " + (r == null ? "空" : N(r.code)));
        TeamEventForms.Toast(1712);
        onClose?.Invoke();
    }
}

/// <summary>
/// The team battle's ranking: the teams of the battle and the members of the player's team on two tabs, with
/// each rank's prize; in the settlement the player's prize waits behind the claim button.
/// </summary>
public sealed class RegimentalWarfareUIForm : TeamEventRankingForm
{
    static readonly Vector2 Size = new(980, 1680);
    internal UiText? _Ranking;
    internal GameObject? _Close, _BG1, _BG2, _NoRewards;
    internal RewardCell? _Rewards;
    internal TabStrip? _Tabs;
    /// <summary>
    /// Decides which list BuildRows draws, which rank ShowRewardPanel reads and how Claim presents
    /// the prize, so it has to change together with the selected tab of the strip.
    /// </summary>
    internal RegimentalWarfareRankingType tab = RegimentalWarfareRankingType.TeamRanking;
    bool listening;

    static RegimentalWarfareActivityServices? Battle => Svc<RegimentalWarfareActivityServices>();

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<RegimentalWarfareUIForm>(host, Size, TextIds.TeamBattle, help: true, names: new FrameNames(Close: "_Close", Help: "_detailed"));
        (f._Time, f._Finished) = TeamEventForms.Clock(host, p, 700, 38, TextIds.BattleOver);
        f._Tabs = UiKit.Tabs(host, p, "tabs", new[] { TextIds.Teams, TextIds.MyTeam }, new Vector2(0, 610), new Vector2(360, 100));
        f._Tabs.Changed.AddListener(i => f.SelectTab(i == 0 ? RegimentalWarfareRankingType.TeamRanking : RegimentalWarfareRankingType.PersonalRanking));
        f._ScrollView = UiKit.RecyclingList(host, p, "_ScrollView", new Vector2(0, -60), new Vector2(900, 1060), spacing: 12);
        f._Loading = UiKit.Text(host, p, "_Loading", "", 44, new Vector2(0, 0), new Vector2(600, 80), UiPalette.TextSoft);
        UiKit.Localized(f._Loading, TextIds.LoadingDots);
        f._BG1 = UiKit.Localized(UiKit.Text(host, p, "_BG1", "", 34, new Vector2(0, -650), new Vector2(860, 90), UiPalette.TextSoft), TextIds.EarnTeamMedals).GameObject;
        var bg2 = UiKit.Panel(host, p, "_BG2", new Vector2(0, -660), new Vector2(900, 200), UiKit.DarkPanelSprite);
        f._BG2 = bg2.GameObject;
        f._Ranking = UiKit.TextOnDark(host, f._BG2, "_Ranking", "", 60, new Vector2(-330, 0), new Vector2(200, 90));
        f._Rewards = UiKit.RewardCell(host, f._BG2, "_Rewards", new Vector2(-140, 0), 150);
        f._NoRewards = UiKit.Localized(UiKit.TextOnDark(host, f._BG2, "_NoRewards", "", 36, new Vector2(-100, 0), new Vector2(300, 80)), TextIds.NoPrize).GameObject;
        f._Play = UiKit.LocalizedButton(host, f._BG2, "_Play", TextIds.Claim, new Vector2(260, 0), new Vector2(320, 120)).GameObject;
        // Non-null only because PopUp was called with help: true above.
        f._detailed = f.Frame!.Help!.GameObject;
        f._Close = f.Frame.Close!.GameObject;
        f.SetClickHandler(f._Close, _ => f.TryClose());
        f.SetClickHandler(f._detailed, _ => f.OnDetails());
        return go;
    }

    /// <summary>
    /// A non-zero refresh asks the backend for the battle; 0 shows what the service already holds.
    /// Either way the stored data is drawn at once, and after a query it is drawn again when the
    /// reply comes.
    /// </summary>
    public void Show(int refresh, Action? onClose)
    {
        if (!listening)
        {
            listening = true;
            MessageCenter.AddMsgListener(MessageKeys.MESSAGE_REGIMENTAL_WARFARE_ACTIVIY_UPDATE, OnActivityUpdate);
        }
        this.onClose = onClose;
        tab = RegimentalWarfareRankingType.TeamRanking;
        // Without notify: false the strip would call SelectTab, drawing the rows here as well as
        // at the end of Show.
        _Tabs?.Select(0, notify: false);
        var battle = Battle;
        if (battle == null) return;
        StartCountdown(battle.GetData().endTime);
        bool reward = battle.State == RegimentalWarfareEnum.Reward;
        _detailed?.SetActive(!reward);
        ShowClaim(reward, Claim);
        if (refresh != 0)
        {
            _Loading?.GameObject.SetActive(true);
            // The reply itself is not read, as BuildRows takes the service's data. If the form was
            // closed meanwhile nothing is touched; the next Show sets the loading text again.
            battle.QueryBattle(_ =>
            {
                if (!GameObject.ActiveInHierarchy) return;
                _Loading?.GameObject.SetActive(false);
                BuildRows();
                ShowRewardPanel();
            });
        }
        else
        {
            _Loading?.GameObject.SetActive(false);
        }
        BuildRows();
        ShowRewardPanel();
    }

    // At zero the clock gives way to the finished line.
    void StartCountdown(DateTime end) => TeamEventForms.RunClock(_Time, _Finished, end, () => StartCountdown(end));

    internal void SelectTab(RegimentalWarfareRankingType t)
    {
        tab = t;
        // While a query runs only the choice is recorded; the reply's callback then draws
        // whichever tab is selected by that time.
        if (_Loading?.GameObject.ActiveSelf == true) return;
        BuildRows();
        ShowRewardPanel();
    }

    internal void BuildRows()
    {
        var d = Battle?.GetData();
        if (d == null || _ScrollView == null) return;
        // The lambda below captures this copy, so a row keeps the tab it was built for even if the
        // field changes later.
        var type = tab;
        // A team's row carries its position in globalList twice, so the third team is (BattleRow,
        // 2, 2). Members go through TeamEventForms.Rows, which is given each one's
        // RegimentalWarfareNum.
        var rows = type == RegimentalWarfareRankingType.TeamRanking
            ? d.globalList.Select((_, i) => (TeamEventForms.BattleRow, i, i)).ToList()
            : TeamEventForms.Rows(d.teamMemberList.Select(m => m.RegimentalWarfareNum).ToList(), TeamEventForms.BattleRow);
        TeamEventForms.Fill(Items, rows, (num, index) => new RegimentalWarfareScrollView { num = num, index = index, type = type });
        ShowItems(MessageKeys.MESSAGE_REGIMENTAL_WARFARE_ENTRANCE_ANIMATION);
    }

    internal void ShowRewardPanel()
    {
        var battle = Battle;
        if (battle == null) return;
        bool reward = battle.State == RegimentalWarfareEnum.Reward;
        _BG1?.SetActive(!reward);
        _BG2?.SetActive(reward);
        if (!reward) return;
        bool teamTab = tab == RegimentalWarfareRankingType.TeamRanking;
        // Both calls fill the same count, so the prize test below uses the count that belongs to
        // the rank shown.
        int rank = teamTab ? battle.GetTeamRank(out int count) : battle.GetOwnRank(out count);
        if (_Ranking != null) _Ranking.Text = "#" + N(rank);
        int gift = RegimentalWarfareActivityServices.RankGift(rank, teamTab);
        // A prize shows only if the rank has a gift, the count is above zero and the gift manager
        // knows the gift. With gift 0 the rank is still written, beside the no-prize text.
        bool has = gift > 0 && count > 0 && Svc<GiftManager>()?.GetGift(gift) != null;
        _NoRewards?.SetActive(!has);
        _Rewards?.GameObject.SetActive(has);
        if (has && _Rewards != null) TeamEventForms.ShowGift(_Rewards, gift);
    }

    /// <summary>The settlement: the battle finishes in the same write that pays its prizes, then they are shown.</summary>
    internal void Claim()
    {
        var battle = Battle;
        if (battle == null) return;
        var paid = battle.ClaimSettlement(out bool personal, out bool team);
        // True only for a single paid item whose own tab is open. A lone personal prize claimed on
        // the Teams tab gives false, and so does a payment of two items.
        bool onItsTab = paid.Content.Count == 1
            && (personal && tab == RegimentalWarfareRankingType.PersonalRanking || team && tab == RegimentalWarfareRankingType.TeamRanking);
        // The chest starts from the reward panel, so the reward shows before this form goes.
        TeamEventRewards.ShowBattle(paid, _Rewards?.GameObject, onItsTab, AfterReward());
        CloseForm();
    }

    internal void OnDetails()
    {
        // The original callback is wrapped, not run: closing the start form reopens the ranking
        // without a query, and that ranking gets the callback back.
        var again = TakeClose();
        Forms.Open<RegimentalWarfareStartUIForm>()?.Show(() => Forms.Open<RegimentalWarfareUIForm>()?.Show(0, again));
        CloseForm();
    }

    void OnActivityUpdate(object? _)
    {
        if (!GameObject.ActiveInHierarchy) return;
        var battle = Battle;
        // The form stays only in a running state with a contribution. Reaching Reward closes it
        // too, and the icon then opens it afresh for the claim. Staying means Show with refresh 0,
        // so an update sends no query of its own; it also returns to the Teams tab.
        if (battle == null || battle.State is RegimentalWarfareEnum.None or RegimentalWarfareEnum.Join or RegimentalWarfareEnum.Reward || !battle.HasContribution()) TryClose();
        else Show(0, onClose);
    }
}

/// <summary>The team battle's icon: shown while a battle is known, its clock, a dot while it waits to be joined, and the team's rank.</summary>
public sealed class RegimentalWarfareEntrance : SoloEntrance
{
    internal UiText? _Ranking;
    static RegimentalWarfareActivityServices? Battle => Svc<RegimentalWarfareActivityServices>();

    public override void Init()
    {
        // The null test on _Ranking lets Init run again without adding a second label.
        if (_Entrance != null && _Ranking == null)
        {
            _Ranking = UiKit.TextOnDark(Host, _Entrance, "_Ranking", "", 34, new Vector2(0, -Size / 2 + 22), new Vector2(Size, 44));
            _Ranking.RaycastTarget = false;
        }
        ReceiveMessage(MessageKeys.MESSAGE_REGIMENTAL_WARFARE_ACTIVIY_UPDATE, _ => Refresh());
        // Removed before it is added, so repeated Init calls leave one registration and the medals
        // play once per message.
        RemoveMessage(MessageKeys.MESSAGE_REGIMENTAL_WARFARE_COMPETITION_COLLECT, PlayCollectAnimation);
        ReceiveMessage(MessageKeys.MESSAGE_REGIMENTAL_WARFARE_COMPETITION_COLLECT, PlayCollectAnimation);
        base.Init();
    }

    /// <summary>
    /// Without a service the state is null, matches none of these, and the icon stays hidden.
    /// </summary>
    protected override bool Shown() => Battle?.State is RegimentalWarfareEnum.Join or RegimentalWarfareEnum.Open or RegimentalWarfareEnum.PullStage or RegimentalWarfareEnum.Reward;
    protected override DateTime? EndsAt() => Battle?.GetData().endTime;
    protected override Func<DateTime> EndClock => () => Ports.Clock.UtcNow;
    protected override int Waiting() => Battle?.State == RegimentalWarfareEnum.Join ? 1 : 0;

    protected override void Update()
    {
        base.Update();
        if (_Ranking == null || !GameObject.ActiveSelf) return;
        bool ranked = Battle?.State is RegimentalWarfareEnum.Open or RegimentalWarfareEnum.PullStage or RegimentalWarfareEnum.Reward;
        _Ranking.GameObject.SetActive(ranked);
        // Forgetting the rank here makes the text be written again when a ranked state returns,
        // even if the number is the same.
        if (!ranked) { _shownRank = -1; return; }
        // the text is made only when the rank moves
        int rank = Battle!.GetTeamRank(out _);
        if (rank == _shownRank) return;
        _shownRank = rank;
        _Ranking.Text = "#" + N(rank);
    }

    int _shownRank = -1;

    /// <summary>
    /// In a state without a case, such as None, a tap does nothing. PullStage answers with a toast
    /// only, and Reward opens the ranking from stored data, where the claim button waits.
    /// </summary>
    protected override void OnClick()
    {
        var battle = Battle;
        if (battle == null) return;
        switch (battle.State)
        {
            case RegimentalWarfareEnum.Open:
                if (battle.HasContribution()) Forms.Open<RegimentalWarfareUIForm>()?.Show(1, null);
                else Svc<LevelSessionServices>()?.OpenLevelFront(null);
                break;
            case RegimentalWarfareEnum.Join:
                Forms.Open<RegimentalWarfareStartUIForm>()?.Show(null);
                break;
            case RegimentalWarfareEnum.PullStage:
                TeamEventForms.Toast(1712);
                break;
            case RegimentalWarfareEnum.Reward:
                Forms.Open<RegimentalWarfareUIForm>()?.Show(0, null);
                break;
        }
    }

    /// <summary>
    /// The message's payload is ignored; the medals and the doubling come from the service's last
    /// win. Without a service it passes 0 medals, not doubled, and false as the last argument.
    /// </summary>
    public void PlayCollectAnimation(object? _)
    {
        var battle = Battle;
        TeamEventForms.PlayMedals(_IconAni, MessageKeys.MESSAGE_REGIMENTAL_WARFARE_COMPETITION_COLLECT, battle?.GetLastWinMedals() ?? 0, battle?.IsLastWinDoubled() == true, battle != null);
    }
}
