using Match3.Engine;

namespace Match3.App;

/// <summary>The life a level entry costs: spent through the wallet, the flag set from what was really taken.</summary>
public static class LevelLives
{
    static GameData W => GameData.Instance;

    static LifeServices? Lives => Svc<LifeServices>();

    public static bool UnlimitedRunning() => Lives?.HasUnlimitedLives()
        ?? (W.GetLifeData(WalletItemType.UNLIMITEDLIFE)?.UnlimitedTime ?? DateTime.MinValue) > TimeMgr.Instance.Now;

    public static bool HasLifeOrUnlimited() => UnlimitedRunning() || (W.GetLifeData(WalletItemType.LIFE)?.num ?? 0) >= 1;

    /// <summary>
    /// Takes the entry's life unless unlimited lives run. False (and the lives form) when none is
    /// left. The entry flag is 1 only when a life left the wallet, so a win never refunds one not taken.
    /// </summary>
    public static bool SpendForEntry(string source)
    {
        if (UnlimitedRunning())
        {
            LevelSessionStats.EntryLifeSpent = 0;
            return true;
        }
        int before = W.GetLifeData(WalletItemType.LIFE)?.num ?? 0;
        var lives = Lives;
        bool ok = lives != null ? lives.SpendLifeForLevel(source) : W.ChangeItem(WalletItemType.LIFE, -1, source, true);
        if (!ok)
        {
            OpenLivesForm();
            Log.Info("没有足够的生命");
            return false;
        }
        // The opening levels cost no life: the wallet accepts without taking one.
        LevelSessionStats.EntryLifeSpent = (W.GetLifeData(WalletItemType.LIFE)?.num ?? 0) < before ? 1 : 0;
        return true;
    }

    sealed class Hook { public Action? Open; }
    /// <summary>Opens the lives form for a level (mode 1); the lives service's form plugs in here.</summary>
    public static Action? OpenLivesFormOverride { get => HostState.Get<Hook>().Open; set => HostState.Get<Hook>().Open = value; }

    public static void OpenLivesForm()
    {
        if (OpenLivesFormOverride != null) { OpenLivesFormOverride(); return; }
        Forms.Open<MoreLivesUIForm>()?.Open(true);
    }
}


/// <summary>The tutorial guide as the level forms trigger it; the home screens may plug their own in.</summary>
public static class GuideLink
{
    sealed class Hook { public Action<string>? Trigger; }
    public static Action<string>? Override { get => HostState.Get<Hook>().Trigger; set => HostState.Get<Hook>().Trigger = value; }

    public static void TriggerGuide(string form)
    {
        if (Override != null) Override(form);
        else GuideMrg.Current?.TriggerGuide(form);
    }
}
