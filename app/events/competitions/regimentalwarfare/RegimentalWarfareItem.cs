/*
 * Fills one row of the team battle's ranking list, either a member of the player's team or a
 * competing team. Bind reads the entry at the view's index from the battle service's record, whose
 * lists SetMembers sorts in descending order, so position alone gives the rank. Only a team row
 * gets a tap handler, which leads to OpenTeam.
 */
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Competitions.RegimentalWarfare;

/// <summary>A team or a member of the team battle's rankings.</summary>
public sealed class RegimentalWarfareItem : TeamRankRow
{
    internal static RegimentalWarfareItem Build(GameHost host) => Build<RegimentalWarfareItem>(host, TeamEventForms.BattleRow);

    public void Bind(RegimentalWarfareScrollView view)
    {
        BindAt(view.index, MessageKeys.MESSAGE_REGIMENTAL_WARFARE_ENTRANCE_ANIMATION);
        var d = Svc<RegimentalWarfareActivityServices>()?.GetData();
        if (d == null) return;
        // The index counts from 0 and ranks from 1, so index 0 looks up the gift of rank 1.
        int rank = view.index + 1;
        // Cleared before the early returns below, so a row bound again as a member or without an
        // entry drops its earlier team's tap.
        if (_BG != null) EventTriggerListener.Get(_BG.GameObject).onClick = null;
        if (view.type == RegimentalWarfareRankingType.PersonalRanking)
        {
            if (EntryAt(d.teamMemberList, view.index) is not { } m) return;
            ShowMember(rank, m.UD5Id, m.HeadName, m.PassCheckVip, m.UserNickName, m.RegimentalWarfareNum,
                RegimentalWarfareActivityServices.RankGift(rank, team: false));
            return;
        }
        if (EntryAt(d.globalList, view.index) is not { } t) return;
        // The empty check matters because Finish sets teamID to "", which would otherwise match a
        // team without an id.
        bool ours = !string.IsNullOrEmpty(t.teamId) && string.Equals(t.teamId, d.teamID, StringComparison.Ordinal);
        Rank(rank);
        Own(ours);
        _headPortrait?.GameObject.SetActive(false);
        _logo?.GameObject.SetActive(true);
        if (_logo != null) _logo.Sprite = TeamEventForms.TeamBadge(t.logo);
        if (_Name != null)
        {
            _Name.Text = TeamText.Safe(t.name, TeamText.TeamNameLength);
            _Name.Color = TeamEventForms.TeamNameText;
        }
        Count(ours, t.contribution);
        Prize(t.contribution, RegimentalWarfareActivityServices.RankGift(rank, team: true));
        var id = t.teamId;
        // A tap (not a drag of the list) opens the team bubble by the row.
        if (_BG != null) EventTriggerListener.Get(_BG.GameObject).onClick = _ => OpenTeam(id);
    }

    /// <summary>The team bubble by this row; the list stops gliding while it is up. Null for a row without a team.</summary>
    internal EnterTeamUIForm? OpenTeam(string? teamId)
    {
        UiKit.Sound(UiKit.ClickSound);
        if (string.IsNullOrEmpty(teamId) || GameObject.GetComponent<RectTransform>() is not { } row) return null;
        var bubble = Forms.Open<EnterTeamUIForm>();
        if (bubble == null) return null;
        var scroll = GameObject.GetComponentInParent<ScrollRect>();
        bool inertia = scroll?.Inertia ?? true;
        // StopMovement ends the glide under way, and turning inertia off keeps a new one from
        // starting; the callback given to ShowAt puts the remembered setting back.
        scroll?.StopMovement();
        if (scroll != null) scroll.Inertia = false;
        bubble.ShowAt(teamId, row, row, () => { if (scroll != null) scroll.Inertia = inertia; }, null);
        return bubble;
    }
}
