/*
 * Fills one row of the team's ranking from the race service's member list, where the row's index
 * picks the member and sets the rank.
 */
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Racing;

/// <summary>A member of the team race's ranking.</summary>
public sealed class RacingItem : TeamRankRow
{
    internal static RacingItem Build(GameHost host) => Build<RacingItem>(host, TeamEventForms.MemberRow);

    public void Bind(RacingScrollView view)
    {
        BindAt(view.index, MessageKeys.MESSAGE_RACING_ENTRANCE_ANIMATION);
        if (EntryAt(Svc<RacingActivityServices>()?.GetData().teamMemberList, view.index) is not { } m) return;
        // Index 0 is rank 1 and takes reward row 1; a rank without a row passes gift 0.
        int rank = view.index + 1;
        ShowMember(rank, m.md5UserId, m.HeadName, m.PassCheckVip, m.UserNickName, m.RacingActivityDataNum,
            ExcelManager.Instance.GetRowById<RacingActivity.reward>(rank)?.GiftPack ?? 0);
    }
}
