namespace Match3.App;

/// <summary>
/// Every text the shared countdown format can show, made once and kept: a countdown writes its label each
/// second, and a string made each time would be garbage every second on every idle screen with a clock.
/// Days are kept up to <see cref="KeptDays"/>; a longer countdown (changing once an hour) is formatted.
/// </summary>
public static class CountdownTexts
{
    public const int KeptDays = 99;
    const int Hour = 3600, Day = 86400;

    // under an hour by the second, then by the minute up to a day, then by the hour
    sealed class Table
    {
        public readonly string[] Seconds = new string[Hour], Minutes = new string[Day / 60], Hours = new string[(KeptDays + 1) * 24];

        public Table()
        {
            var two = new string[60];
            for (int i = 0; i < 60; i++) two[i] = i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            for (int s = 0; s < Hour; s++) Seconds[s] = string.Concat(two[s / 60], ":", two[s % 60]);
            for (int m = Hour / 60; m < Minutes.Length; m++) Minutes[m] = Inv(m / 60) + "h " + Inv(m % 60) + "m";
            for (int h = 24; h < Hours.Length; h++) Hours[h] = Inv(h / 24) + "d " + Inv(h % 24) + "h";
        }

        static string Inv(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static readonly Lazy<Table> Texts = new(() => new Table(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Makes the table now (the start-up does it beside the first screen), so no frame pays for it.</summary>
    public static void Prepare() => _ = Texts.Value;

    /// <summary>"1d 1h" from a day, "1h 2m" from an hour, else "01:05"; "--" for a negative count.</summary>
    public static string Of(long seconds)
    {
        if (seconds < 0) return "--";
        var t = Texts.Value;
        if (seconds < Hour) return t.Seconds[seconds];
        if (seconds < Day) return t.Minutes[seconds / 60];
        long h = seconds / Hour;
        if (h < t.Hours.Length) return t.Hours[h];
        // longer: made once an hour, not at every second's write
        var last = _longest;
        if (last != null && last.Hour == h) return last.Text;
        var text = (seconds / Day).ToString(System.Globalization.CultureInfo.InvariantCulture) + "d " + (h % 24).ToString(System.Globalization.CultureInfo.InvariantCulture) + "h";
        _longest = new Longest(h, text);
        return text;
    }

    sealed record Longest(long Hour, string Text);
    static volatile Longest? _longest;
}
