using Match3.Engine;

namespace Match3.App.Level;

/// <summary>
/// The platform's back button: outside a level it asks the top form to close; in a level it first
/// folds the level's settings in, then past the mandatory first levels it closes the top form or
/// opens the level-quit prompt, and within them says when levels can be left.
/// </summary>
public sealed class BackButtonHandler
{
    Action? _unsubscribe;

    /// <summary>Subscribes to the back-button event; subscribe returns how to leave again (none when there is no back button).</summary>
    public void Register(Func<Action, Action?> subscribe)
    {
        _unsubscribe?.Invoke();
        _unsubscribe = subscribe(OnBackButton);
    }

    public void Unregister()
    {
        _unsubscribe?.Invoke();
        _unsubscribe = null;
    }

    public void OnBackButton()
    {
        var ui = UIManager.Instance;
        var top = ui.GetTopForm();
        int level = LevelSessionStats.Level;
        if (!LevelSessionStats.InLevel)
        {
            ui.RequestCloseTopForm();
            return;
        }
        // the level's settings, folded out over the board, go first
        if (top == null && LevelBoard.Current.FoldSettings()) return;
        int mandatory = WalletRules.MandatoryLevels();
        if (mandatory >= level)
        {
            // the opening levels are played to the end: say so rather than ignore the key
            Ports.Doors.Toast(Fmt.One(UiKit.Tr(TextIds.LeaveLaterInOpeningLevels), (mandatory + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return;
        }
        if (top != null) ui.RequestCloseTopForm();
        else Ports.Doors.OpenLevelQuit(level);
    }
}
