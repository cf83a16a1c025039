using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Tells the player, on screen, when stored progress could not be read or is not being saved:
/// at start-up for a damaged or read-only save, while writes wait for a busy save file, and at
/// quit when the last changes could not be written.
/// </summary>
public sealed class StoreNotices : Component
{
    public const string IdStartup = "store-startup";
    public const string IdPending = "store-pending";
    public const string IdSecondGame = "second-game";
    public const string IdNotSaved = "store-not-saved";

    public const string TextUnreadable = "Your saved progress could not be read. The damaged save was kept aside and a new game was started.";
    public const string TextReadOnly = "Your save folder cannot be written: your progress is shown, but nothing from now on will be saved.";
    public const string TextUnavailable = "Your saved progress could not be opened: nothing from this session will be saved.";
    public const string TextPending = "Saving is delayed: the save file is in use by another program. Your progress is saved as soon as it is free.";
    public const string TextPendingDiskFull = "Saving is delayed: there is no space left on the disk. Free some space and your progress is saved by itself.";
    public const string TextPendingCannotWrite = "Saving is delayed: the save file cannot be written (it may be read-only). Your progress is saved as soon as it can be.";
    public const string TextNotSaved = "Your latest progress could not be saved: the save file was in use by another program or could not be written.";
    public const string TextNotSavedDiskFull = "Your latest progress could not be saved: there is no space left on the disk.";
    public const string TextNotSavedCannotWrite = "Your latest progress could not be saved: the save file cannot be written.";

    /// <summary>What a wait for the save file says, by what the last write ran into.</summary>
    public static string PendingText(SaveFailure reason) => reason switch
    {
        SaveFailure.DiskFull => TextPendingDiskFull,
        SaveFailure.CannotWrite => TextPendingCannotWrite,
        _ => TextPending,
    };

    /// <summary>What quitting with unsaved progress says, by what the last write ran into.</summary>
    public static string NotSavedText(SaveFailure reason) => reason switch
    {
        SaveFailure.DiskFull => TextNotSavedDiskFull,
        SaveFailure.CannotWrite => TextNotSavedCannotWrite,
        _ => TextNotSaved,
    };
    public const string TextSecondGame = "Match3 is already running with this save. Close the other game first. This window closes by itself.";

    /// <summary>How long the start-up message stays; a busy save shows for as long as it lasts.</summary>
    public const double StartupSeconds = 15;
    /// <summary>A write waiting this long is shown: short waits (a backup tool passing by) are not.</summary>
    public const double PendingShownAfter = 1.5;
    /// <summary>How long a second game shows its message before it closes.</summary>
    public const double SecondGameSeconds = 6;

    IPreferences? _prefs;
    double _startupUntil, _pendingSince = -1, _closeAt = -1;
    string? _pendingText;

    double Now => Host.RealTimeSinceStartup;

    public static string? StartupText(StoreProblem problem) => problem switch
    {
        StoreProblem.UnreadableKeptAside => TextUnreadable,
        StoreProblem.ReadOnly => TextReadOnly,
        StoreProblem.Unavailable => TextUnavailable,
        _ => null,
    };

    /// <summary>Shows what the store found at open and keeps watching its writes.</summary>
    public static StoreNotices Watch(GameHost host, IPreferences prefs)
    {
        var go = host.CreateObject("_StoreNotices");
        go.Persistent = true;
        var w = go.AddComponent<StoreNotices>();
        w._prefs = prefs;
        var text = StartupText(prefs.Problem);
        if (text != null)
        {
            GameNotice.Show(IdStartup, text);
            w._startupUntil = w.Now + StartupSeconds;
        }
        return w;
    }

    /// <summary>A second game on the same save: says so, touches nothing, and closes after a while.</summary>
    public static void ShowSecondGame(GameHost host)
    {
        GameNotice.Show(IdSecondGame, TextSecondGame);
        var go = host.CreateObject("_StoreNotices");
        var w = go.AddComponent<StoreNotices>();
        w._closeAt = w.Now + SecondGameSeconds;
    }

    protected override void Update()
    {
        double now = Now;
        if (_closeAt >= 0 && now >= _closeAt)
        {
            _closeAt = -1;
            Host.Quit();
            return;
        }
        if (_startupUntil > 0 && now >= _startupUntil)
        {
            _startupUntil = 0;
            GameNotice.Hide(IdStartup);
        }
        if (_prefs == null || _prefs.Problem is StoreProblem.ReadOnly or StoreProblem.Unavailable) return;
        if (_prefs.AllSaved)
        {
            _pendingSince = -1;
            GameNotice.Hide(IdPending);
        }
        else
        {
            if (_pendingSince < 0) _pendingSince = now;
            if (now - _pendingSince >= PendingShownAfter)
            {
                // Said again when the cause changes (the disk filled up while another program held the file).
                var text = PendingText(_prefs.PendingReason);
                if (!GameNotice.IsShown(IdPending) || text != _pendingText) GameNotice.Show(IdPending, text);
                _pendingText = text;
            }
        }
    }
}
