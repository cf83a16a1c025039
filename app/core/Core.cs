// Every file of the game sees these few helpers by their short names.
global using static Match3.App.Core.Core;

using System.Globalization;

namespace Match3.App.Core;

/// <summary>The small helpers every area uses: a quiet service look-up, numbers as the sheets and logs write them, and a text with its fallback.</summary>
public static class Core
{
    /// <summary>The service registered under the type's name, or null without a log line where none is (a test host, a build that leaves it out).</summary>
    public static T? Svc<T>() where T : class => ServiceRegistry.Instance.Has<T>() ? ServiceRegistry.Instance.Get<T>() : null;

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
