namespace Match3.App.Core;

/// <summary>
/// The forms one part of the game opens in another: the map's pre-level form, the lives form and the shop of
/// the level forms, the tutorial's booster card, the after-level chain's restart form, the back
/// button's level quit, the toast. The game's own doors are <see cref="FormDoors"/>; a test puts in its own
/// (usually one of them with a door overridden) through <see cref="ServiceRegistry.Provide{T}"/>.
/// </summary>
public interface IFormDoors
{
    /// <summary>The pre-level form of a level; the action runs when it closes.</summary>
    void OpenLevelFront(int level, Action? onClose);
    /// <summary>The lives form for a level the player has no life for.</summary>
    void OpenLivesForm();
    void OpenShop(string source, Action? onClose);
    /// <summary>The card of a newly unlocked booster; <paramref name="collected"/> runs once it is taken.</summary>
    void OpenUnlockCard(WalletItemType item, int gift, Action collected);
    /// <summary>The restart form for the level just played.</summary>
    void ShowRestart();
    /// <summary>The level-quit prompt the back button opens inside a level.</summary>
    void OpenLevelQuit(int level);
    void Toast(string text);
}

/// <summary>The game's own doors. Each goes on at once where its form cannot open, so nothing waits on a form.</summary>
public class FormDoors : IFormDoors
{
    public virtual void OpenLevelFront(int level, Action? onClose) => LevelFrontUIForm.Show()?.Open(level, onClose);

    public virtual void OpenLivesForm() => Forms.Open<MoreLivesUIForm>()?.Open(true);

    public virtual void OpenShop(string source, Action? onClose) => ShopHelper.OpenShop(source, true, onClose);

    public virtual void OpenUnlockCard(WalletItemType item, int gift, Action collected)
    {
        var f = LevelArrowUIForm.Show();
        if (f == null) collected();
        else f.OpenUnlock(item, gift, collected);
    }

    public virtual void ShowRestart() => LevelOnlyEnding.OpenRestartForm();

    // Escape asks the same as the board's exit button: its checks and the revive counters' reset.
    public virtual void OpenLevelQuit(int level) =>
        (Svc<LevelSessionServices>())?.OnQuitClicked();

    public virtual void Toast(string text) => ErrorPromptUIForm.Toast(text);
}
