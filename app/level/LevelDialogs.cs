using Match3.Engine;

namespace Match3.App;

/// <summary>The shared toast as the level flow uses it; the home screens may plug their own in.</summary>
public static class ErrorPromptLink
{
    sealed class Hook { public Action<string>? Show; }
    public static Action<string>? Override { get => HostState.Get<Hook>().Show; set => HostState.Get<Hook>().Show = value; }

    public static void ShowText(string text)
    {
        if (Override != null) Override(text);
        else ErrorPromptUIForm.Toast(text);
    }
}

/// <summary>The shared question dialog as the launcher's too-many-shuffles notice uses it.</summary>
public static class ConfirmLink
{
    sealed class Hook { public Action<int, int, int, Action>? Ask; }
    public static Action<int, int, int, Action>? Override { get => HostState.Get<Hook>().Ask; set => HostState.Get<Hook>().Ask = value; }

    /// <summary>Title, text and green-button text ids; not closable by the back button; the green button runs the action.</summary>
    public static void Ask(int titleId, int textId, int buttonId, Action green)
    {
        if (Override != null) { Override(titleId, textId, buttonId, green); return; }
        var d = Forms.Open<ConfirmUIForm>();
        if (d == null) return;
        d.SetContent(titleId, textId, false, () => { }, "");
        d.SetGreenButton(buttonId, green);
    }
}

/// <summary>The after-level sequence as the level forms hand over to it; the main screen's sequence plugs in here.</summary>
public static class AfterLevelLink
{
    sealed class Hook
    {
        public Action<bool, int, bool>? Won;
        public Action<bool>? Lost;
    }
    static Hook H => HostState.Get<Hook>();
    public static Action<bool, int, bool>? WonOverride { get => H.Won; set => H.Won = value; }
    public static Action<bool>? LostOverride { get => H.Lost; set => H.Lost = value; }

    public static void OnLevelWon(bool isNewMaxLevel, int coins, bool skipAnimations)
    {
        if (WonOverride != null) { WonOverride(isNewMaxLevel, coins, skipAnimations); return; }
        LevelLinks.SayOnce("afterwin", "after-level sequence: none yet; the coins show at once");
        MessageCenter.SendMessage(ProConst.MESSAGE_UPDATE_DATA_GOLD, GameData.Instance.GetItemCount(WalletItemType.CION));
        MessageCenter.SendMessage(ProConst.MESSAGE_MAP_REFRESH_BYTTEN + LevelSessionStats.Level, LevelSessionStats.Level);
        MessageCenter.SendMessage(ProConst.MESSAGE_MAP_REFRESH_BYTTEN + (LevelSessionStats.Level + 1), LevelSessionStats.Level + 1);
    }

    /// <summary>The loss chain: the restart form for the level just played.</summary>
    public static void OnLevelLost(bool isNewMaxLevel)
    {
        if (LostOverride != null) { LostOverride(isNewMaxLevel); return; }
        LevelLinks.SayOnce("afterloss", "after-loss sequence: the restart form opens at once (no event results yet)");
        ShowRestart();
    }

    public static void ShowRestart()
    {
        var form = LevelRestartUIForm.Show();
        if (form == null) return;
        if (LevelSessionStats.Source == 1) form.Open(LevelSessionStats.Level, LevelSessionStats.Kind);
        else form.OpenCompetitionLevel(LevelSessionStats.CompetitionRow, LevelSessionStats.Kind);
    }
}
