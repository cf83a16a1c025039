using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// The one way a claim pays: the claim's record, what it pays and any counters it moves are written in one
/// change of the store, committed together when the claim returns and before anything shows the reward. A
/// quit or kill anywhere leaves all of it on disk or none of it, and a second claim finds the first one's
/// record. Claims may nest (a delivery inside a queue's pop): the outermost change commits.
/// </summary>
public static class Payout
{
    /// <summary>
    /// Runs a claim and what it pays as one write. False, with a log line naming <paramref name="what"/>, when
    /// the claim threw or one of its writes failed; <paramref name="undo"/> then runs inside the same change,
    /// so what it takes back never reaches the disk apart from the rest.
    /// </summary>
    public static bool OneWrite(string what, Action claimAndPay, Action? undo = null)
    {
        using var change = AppEnvironment.Current.Prefs.BeginChange();
        int failedBefore = PlayerDataStore.FailedSaves;
        string? fault = null;
        try
        {
            claimAndPay();
            if (PlayerDataStore.FailedSaves != failedBefore) fault = "a write failed, the payout may wait for the store's retry";
        }
        catch (Exception ex)
        {
            fault = "not paid: " + ex.GetType().Name + ": " + ex.Message;
        }
        if (fault == null) return true;
        Log.Error(what + ": " + fault);
        if (undo != null)
        {
            try { undo(); }
            catch (Exception ex) { Log.Error(what + ": not taken back: " + ex.GetType().Name); }
        }
        return false;
    }

    /// <summary>
    /// The same for a claim that answers what it paid: its answer, or <paramref name="failed"/> when it threw
    /// or a write failed (logged).
    /// </summary>
    public static T OneWrite<T>(string what, Func<T> claimAndPay, T failed, Action? undo = null)
    {
        T paid = failed;
        return OneWrite(what, () => paid = claimAndPay(), undo) ? paid : failed;
    }
}
