using System.Numerics;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Trophy;

/// <summary>The trophy race's introduction: the time left in the round; both buttons close it.</summary>
public sealed class CompetitionStartUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(900, 1000);
    internal GameObject? _Play, _Close;
    internal CountdownLabel? _ClockText;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<CompetitionStartUIForm>(host, Size, TextIds.TrophyRace);
        var cup = UiKit.Icon(host, p, "trophy", "Star", new Vector2(0, 200), 260);
        cup.Color = MapLook.Trophy;
        UiKit.Localized(UiKit.Text(host, p, "rules", "", 40, new Vector2(0, -60), new Vector2(760, 240)), TextIds.TrophyRaceInfo);
        f._ClockText = UiKit.Countdown(host, p, "_ClockText", 44, new Vector2(0, -230), new Vector2(600, 70), onDark: false);
        f._Play = UiKit.LocalizedButton(host, p, "_Play", TextIds.Play, new Vector2(0, -380), new Vector2(380, 130)).GameObject;
        f._Close = f.Frame!.Close!.GameObject;
        f.SetClickHandler(f._Play, _ => f.OnCloseRequest());
        return go;
    }

    public override void Display()
    {
        base.Display();
        StartCountdown();
    }

    /// <summary>The time left in the round, counted down on the UTC clock.</summary>
    public void StartCountdown()
    {
        var c = Svc<CompetitionServices>();
        if (c != null) RaceUi.RunClock(_ClockText, c.GetData().endTime);
    }

    // Opened by the map and the scheduler without a chain: closing asks for no next pop-up.
    public override void OnCloseRequest() => CloseSelf();

    public override void Hiding()
    {
        base.Hiding();
        _ClockText?.Stop();
    }
}

/// <summary>
/// The trophy race's group ranking with the time left and each rank's reward. Once the round has ended it
/// shows the player's final rank and reward and a Receive button, which asks the group for the final
/// ranking, settles the round and pays the rank's reward in one write, then shows it.
/// </summary>
public sealed class CompetitionUIForm : RaceRankingForm
{
    internal GameObject? _TopBG1, _TopBG2, _ReceiveBG, _Receive, _Explicit;
    internal UiText? _Top2RankText, _Top2RewardText;
    internal RewardCell? _Top2Reward;
    internal CountdownLabel? _ClockText;
    internal RaceRanking? _Ranking;
    internal bool settlement, receiving;

    internal List<RaceRow> _Rows => _Ranking!._Rows;
    internal RaceRow? _CompetitionItem => _Ranking?._Pinned;
    internal int page { get => _Ranking?.Page ?? 0; set { if (_Ranking != null) _Ranking.Page = value; } }

    static CompetitionServices? Race => Svc<CompetitionServices>();

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p, help, clock) = BuildFrame<CompetitionUIForm>(host, TextIds.TrophyRace, "_Explicit", f => f.OnClose(), "_ClockText");
        (f._Explicit, f._ClockText) = (help, clock);

        var top1 = UiKit.Element(host, p, "_TopBG1", new Vector2(0, 530), new Vector2(900, 110)).GameObject;
        UiKit.Localized(UiKit.Text(host, top1, "hint", "", 40, Vector2.Zero, new Vector2(880, 100)), TextIds.TrophyClimb);
        f._TopBG1 = top1;
        var top2 = UiKit.Panel(host, p, "_TopBG2", new Vector2(0, 530), new Vector2(900, 120), UiKit.DarkPanelSprite).GameObject;
        f._Top2RankText = UiKit.TextOnDark(host, top2, "_Top2RankText", "", 46, new Vector2(-200, 22), new Vector2(460, 64));
        f._Top2RewardText = UiKit.TextOnDark(host, top2, "_Top2RewardText", "", 32, new Vector2(-200, -30), new Vector2(460, 44));
        f._Top2Reward = UiKit.RewardCell(host, top2, "_Top2Reward", new Vector2(330, 0), 104);
        f._TopBG2 = top2;

        f._Ranking = RaceRanking.Build(host, f, p, 375, TextIds.LookingForRivals, "_CompetitionItem");
        var (receiveBg, receive) = Foot(host, p, "_ReceiveBG", "_Receive", TextIds.Receive);
        (f._ReceiveBG, f._Receive) = (receiveBg, receive.GameObject);
        f.SetClickHandler(f._Explicit, _ => f.OnRules());
        f.SetClickHandler(f._Receive, _ => f.OnReceive());
        return go;
    }

    /// <summary>Shows or refreshes the ranking; in settlement mode the player leaves only through Receive.</summary>
    public void Show(bool settlement)
    {
        this.settlement = settlement;
        var c = Race;
        Frame?.LeaveIf(!settlement, TextIds.ClaimToGoOn);
        _Explicit?.SetActive(!settlement);
        ListenWhileShown(MessageKeys.MESSAGE_COMPETITION_UPDATE, OnCompetitionUpdate, _ClockText);
        if (c == null) return;
        int own = c.GetOwnRank();
        if (own <= c.GetData().memberInfoDict.Count) _Ranking?.PageOf(own - 1);
        Apply(c);
    }

    void Apply(CompetitionServices c)
    {
        RaceUi.RunClock(_ClockText, c.GetData().endTime);
        Refresh();
        bool ended = c.IsEndActivity();
        _TopBG1?.SetActive(!ended);
        _TopBG2?.SetActive(ended);
        _ReceiveBG?.SetActive(ended);
        if (ended) ShowFinalResult(c);
    }

    void OnCompetitionUpdate(object? _)
    {
        var c = Race;
        if (c == null || c.GetGroupType() == CompetitionGroupType.None) { CloseSelf(); return; }
        // A poll keeps the page the player is looking at; an ended round becomes the settlement.
        if (c.IsEndActivity() != settlement)
        {
            Show(c.IsEndActivity());
            return;
        }
        Apply(c);
    }

    /// <summary>The page of members, and the player's own row pinned under the list while it is not on the page.</summary>
    internal void Refresh()
    {
        var members = Race?.GetData().memberInfoDict.ToList() ?? new();
        var me = TeamServices.MyKey;
        // Rows are the signed-in player's view: without a user none is filled.
        int count = me == null ? 0 : members.Count;
        int own = me == null ? -1 : members.FindIndex(m => string.Equals(m.Key, me, StringComparison.Ordinal));
        _Ranking?.Show(count, own, (row, i) => ShowMember(row, i, members[i].Key, members[i].Value, me!));
    }

    static void ShowMember(RaceRow row, int index, string key, GroupData g, string me)
    {
        row.Show(index + 1, string.Equals(key, me, StringComparison.Ordinal), g.Name, g.trophy, g.HeadName, g.PassCheckVip);
        row.ShowReward(CompetitionServices.RewardOfRank(index + 1));
    }

    void ShowFinalResult(CompetitionServices c)
    {
        int r = c.GetOwnRank();
        if (_Top2RankText != null) UiKit.Localized(_Top2RankText, () => UiKit.Tr(TextIds.YourRankOf, N(r)));
        int gift = CompetitionServices.RewardOfRank(r);
        var (type, num) = gift > 0 ? SoloForms.FirstItem(gift) : (WalletItemType.NORMAL, 0);
        bool has = num > 0;
        _Top2Reward?.GameObject.SetActive(has);
        if (has) _Top2Reward!.Set(type, num);
        if (_Top2RewardText != null) UiKit.Localized(_Top2RewardText, has ? TextIds.YourReward : TextIds.NoRankReward);
    }

    void OnClose()
    {
        if (!settlement) CloseSelf();
    }

    void OnRules() => Forms.Open<CompetitionStartUIForm>()?.StartCountdown();

    /// <summary>Asks the group for the final ranking; one query at a time, so a double tap pays once.</summary>
    internal void OnReceive()
    {
        var c = Race;
        if (receiving || c == null || !c.IsEndActivity() || TeamServices.MyKey == null) return;
        var api = Svc<GroupServerApi>();
        if (api == null) { OnFinalRanking(null); return; }
        receiving = true;
        api.GroupQuery(c.GetData().groupId, CompetitionServices.Category, OnFinalRanking);
    }

    internal void OnFinalRanking(Res_GroupInfo? r)
    {
        receiving = false;
        var c = Race;
        if (c == null || !c.IsEndActivity()) return;
        if (r == null || r.code != Constants.code_200)
        {
            // The round stays unsettled and comes back as a pop-up; the player is not held on this form offline.
            RaceUi.Toast(823);
            Frame?.Leave();
            settlement = false;
            return;
        }
        int rank = CompetitionServices.FinalRank(r, TeamServices.MyKey);
        CloseSelf();
        int gift = c.Settle(rank);
        if (gift > 0) RewardForms.ShowGranted(RewardGifts.Gift(gift));
    }
}
