using Match3.Engine;

namespace Match3.App.Level;

/// <summary>The life a level entry costs: spent through the wallet, the flag set from what was really taken.</summary>
public static class LevelLives
{
    static GameData W => GameData.Instance;

    static LifeServices? Lives => Svc<LifeServices>();

    public static bool UnlimitedRunning() => Lives?.HasUnlimitedLives()
        ?? (W.GetLifeData(WalletItemType.UNLIMITEDLIFE)?.UnlimitedTime ?? DateTime.MinValue) > Ports.Clock.Now;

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

    /// <summary>Opens the lives form for a level (mode 1).</summary>
    public static void OpenLivesForm() => Ports.Doors.OpenLivesForm();
}
