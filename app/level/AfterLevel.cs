namespace Match3.App.Level;

/// <summary>
/// The after-level chain as the level's end hands over to it: the won and lost forms call it when the player
/// goes on. The main screen's sequence is put in at start-up; a test puts its own in the same way.
/// </summary>
public interface IAfterLevelChain
{
    /// <summary>A won level: its coins were paid by the level, the chain shows them and goes on.</summary>
    void OnLevelWon(bool isNewMaxLevel, int coins, bool skipAnimations);

    /// <summary>A lost or given-up level.</summary>
    void OnLevelLost(bool isNewMaxLevel);
}

/// <summary>
/// The level's end without a main screen (the level flow run alone): the coins show at once and the map's
/// buttons redraw; a loss opens the restart form.
/// </summary>
public sealed class LevelOnlyEnding : IAfterLevelChain
{
    public void OnLevelWon(bool isNewMaxLevel, int coins, bool skipAnimations)
    {
        LevelLinks.SayOnce("afterwin", "after-level sequence: none yet; the coins show at once");
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_GOLD, GameData.Instance.GetItemCount(WalletItemType.CION));
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + LevelSessionStats.Level, LevelSessionStats.Level);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + (LevelSessionStats.Level + 1), LevelSessionStats.Level + 1);
    }

    public void OnLevelLost(bool isNewMaxLevel)
    {
        LevelLinks.SayOnce("afterloss", "after-loss sequence: the restart form opens at once (no event results yet)");
        OpenRestartForm();
    }

    /// <summary>Opens the restart form for the level just played: a map level's, or the running competition's.</summary>
    public static void OpenRestartForm()
    {
        var form = LevelRestartUIForm.Show();
        if (form == null) return;
        if (LevelSessionStats.Source == 1) form.Open(LevelSessionStats.Level, LevelSessionStats.Kind);
        else form.OpenCompetitionLevel(LevelSessionStats.CompetitionRow, LevelSessionStats.Kind);
    }
}
