// Every file of the game sees these few helpers by their short names.
global using static Match3.App.Core.Core;

using System.Globalization;

namespace Match3.App.Core;

/// <summary>The small helpers every area uses: the service look-ups (quiet, logging, throwing), numbers as the sheets and logs write them, and a text with its fallback.</summary>
public static class Core
{
    /// <summary>The service registered under the type's name, or null without a log line where none is (a test host, a build that leaves it out).</summary>
    public static T? Svc<T>() where T : class => ServiceRegistry.Instance.Has<T>() ? ServiceRegistry.Instance.Get<T>() : null;

    /// <summary>The service, or null with an error line naming it: for one start-up always registers, whose absence is a fault worth seeing but not worth a crash.</summary>
    public static T? SvcOrLog<T>() where T : class => ServiceRegistry.Instance.Get<T>();

    /// <summary>The service, or an exception naming it: for a set-up (a demo, a showcase) that cannot go on without it.</summary>
    public static T Require<T>() where T : class =>
        ServiceRegistry.Instance.Has<T>() && ServiceRegistry.Instance.Get<T>() is { } s ? s
            : throw new InvalidOperationException("no service registered as " + typeof(T).Name);

    /// <summary>The number in plain digits, whatever the player's culture (no group marks, "-" for minus).</summary>
    public static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    public static string N(float n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The current language's text of the id, or the fallback where the sheet has no text for it (id 0, no row, an empty row).</summary>
    public static string TextOr(int id, string fallback)
    {
        var t = LanguageMgr.Instance.GetText(id);
        return t.Length == 0 ? fallback : t;
    }
}
