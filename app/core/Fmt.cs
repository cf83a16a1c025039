using System.Globalization;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>Formats texts from the sheets and log lines without ever throwing on a stray brace.</summary>
public static class Fmt
{
    /// <summary>Puts one argument into a sheet text; a stray brace in the text stays as it is instead of failing.</summary>
    public static string One(string? text, string? arg) => (text ?? "").Replace("{0}", arg ?? "", StringComparison.Ordinal);

    public static string Safe(string? format, params object?[] args)
    {
        if (string.IsNullOrEmpty(format)) return "";
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException)
        {
            Log.Warn("text with a bad placeholder shown as it stands: " + format);
            // Fill what can be filled: each "{n}" that names an argument, the rest as it stands.
            var s = format;
            for (int i = 0; i < args.Length; i++)
                s = s.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", Convert.ToString(args[i], CultureInfo.InvariantCulture));
            return s;
        }
    }
}
