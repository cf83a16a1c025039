namespace Match3.App.Rewards;

/// <summary>The game's reward forms; a cell without a preview of its own shows none.</summary>
public class RewardShows : IRewardShows
{
    public virtual void ShowNamed(string form, int giftId, string placement, Action? after) => RewardForms.ShowNamed(form, giftId, placement, after);
    public virtual void ShowGranted(GiftData gift, Action? then) => RewardForms.ShowGranted(gift, then);
    public virtual void ShowCompetitionBox(int giftId, string colour, Action? then) => RewardForms.ShowCompetitionBox(giftId, colour, then);
    public virtual void PreviewCell(RewardCell cell) { }
}
