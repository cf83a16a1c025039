using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Members whose feature is not built yet do nothing or answer a constant; each says so in one
/// log line on its first use in a run, so that nothing passes for behaviour unnoticed.
/// </summary>
public static class StandIn
{
    sealed class Seen { public readonly HashSet<string> Names = new(); }

    /// <summary>Logs "member: not built yet, what" the first time the member is used on this host.</summary>
    public static void Note(string member, string what = "does nothing")
    {
        var seen = HostState.Get<Seen>().Names;
        lock (seen) if (!seen.Add(member)) return;
        Log.Info($"{member}: not built yet, {what}");
    }
}
