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
        SlideOrder = view.index + 1;
        ListenSlideIn(MessageKeys.MESSAGE_RACING_ENTRANCE_ANIMATION);
        var list = Svc<RacingActivityServices>()?.GetData().teamMemberList;
        if (list == null || view.index < 0 || view.index >= list.Count) return;
        var m = list[view.index];
        bool own = TeamServices.MyKey is { } me && string.Equals(m.md5UserId, me, StringComparison.Ordinal);
        Rank(view.index + 1);
        Member(own, m.HeadName, TeamEventForms.VipUtc(m.PassCheckVip), m.UserNickName, m.RacingActivityDataNum);
        Prize(m.RacingActivityDataNum, ExcelManager.Instance.GetRowById<RacingActivity.reward>(view.index + 1)?.GiftPack ?? 0);
    }
}
