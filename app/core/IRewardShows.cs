namespace Match3.App.Core;

/// <summary>
/// How what a claim paid is shown: the reward forms by name, a granted gift, a race's coloured box, and the
/// game-wide preview of a tapped reward cell. The claim has paid before any of these is asked; the game's own
/// is <see cref="RewardShows"/>, and a test puts in its own to see what was shown.
/// </summary>
public interface IRewardShows
{
    /// <summary>A gift already granted in a reward form named by its class (gift, chest or box form), then the action.</summary>
    void ShowNamed(string form, int giftId, string placement, Action? after);
    /// <summary>Granted items (their display held back) shown to the player, then the action.</summary>
    void ShowGranted(GiftData gift, Action? then);
    /// <summary>A paid rank reward as its coloured box (box colour name), then the action.</summary>
    void ShowCompetitionBox(int giftId, string colour, Action? then);
    /// <summary>A tap on a reward cell that has no preview of its own.</summary>
    void PreviewCell(RewardCell cell);
}
