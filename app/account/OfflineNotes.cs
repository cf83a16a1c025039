using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// Failures that only mean the game is offline (no player registered, registration refused) come
/// back with every retry and every save: the first of each is a warning, the repeats go to the debug
/// log until a login works again.
/// </summary>
public static class OfflineNotes
{
    sealed class State { public readonly HashSet<string> Said = new(); }
    static State S => HostState.Get<State>();

    public static void Say(string line)
    {
        if (S.Said.Add(line)) Log.Warn(line);
        else Log.Debug(line);
    }

    /// <summary>
    /// A call that needs a player, made before this installation ever registered one (a first start still reaching
    /// the backend): nothing has failed yet, so it goes to the debug log only.
    /// </summary>
    public static void NotRegistered(string line)
    {
        if (string.IsNullOrEmpty(AccountManager.GetCurrentUser()?.Userid) && string.IsNullOrEmpty(AccountManager.GetFirstLoginUserId()))
        {
            Log.Debug(line + " (no player registered yet)");
            return;
        }
        Say(line);
    }

    /// <summary>A login or registration worked: a later loss of it is news again.</summary>
    public static void Reset() => S.Said.Clear();
}
