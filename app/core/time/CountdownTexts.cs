namespace Match3.App.Core;

/// <summary>
/// Every text the shared countdown format can show, made once per language and kept: a countdown writes its
/// label each second, and a string made each time would be garbage every second on every idle screen with a
/// clock. The units are the language's (<see cref="TimeUnits"/>); a language switch makes the table anew.
/// Days are kept up to <see cref="KeptDays"/>; a longer countdown (changing once an hour) is formatted.
/// </summary>
public static class CountdownTexts
{
    public const int KeptDays = 99;
    const int Hour = 3600, Day = 86400;

    // under an hour by the second, then by the minute up to a day, then by the hour
    sealed class Table
    {
        public readonly TimeUnits Units;
        public readonly string[] Seconds = new string[Hour], Minutes = new string[Day / 60], Hours = new string[(KeptDays + 1) * 24];

        public Table(TimeUnits units)
        {
            Units = units;
            var two = new string[60];
            for (int i = 0; i < 60; i++) two[i] = i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            for (int s = 0; s < Hour; s++) Seconds[s] = string.Concat(two[s / 60], ":", two[s % 60]);
            for (int m = Hour / 60; m < Minutes.Length; m++) Minutes[m] = units.HoursMinutes(m / 60, m % 60);
            for (int h = 24; h < Hours.Length; h++) Hours[h] = units.DaysHours(h / 24, h % 24);
        }
    }

    [ThreadStatic] static Table? _table;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Table> Made = new();

    // one table per language's formats, made once: a switch back and forth makes nothing new
    static Table Texts
    {
        get
        {
            var units = TimeUnits.Current;
            var t = _table;
            if (t != null && (ReferenceEquals(t.Units, units) || t.Units.Key == units.Key)) return t;
            t = Made.GetOrAdd(units.Key, static (_, u) => new Table(u), units);
            _table = t;
            return t;
        }
    }

    /// <summary>Makes the table now (the start-up does it beside the first screen), so no frame pays for it.</summary>
    public static void Prepare() => _ = Texts;

    /// <summary>"1d 1h" from a day, "1h 2m" from an hour, else "01:05"; "--" for a negative count.</summary>
    public static string Of(long seconds)
    {
        if (seconds < 0) return "--";
        var t = Texts;
        if (seconds < Hour) return t.Seconds[seconds];
        if (seconds < Day) return t.Minutes[seconds / 60];
        long h = seconds / Hour;
        if (h < t.Hours.Length) return t.Hours[h];
        // longer: made once an hour, not at every second's write
        var last = _longest;
        if (last != null && last.Hour == h && last.Units.Key == t.Units.Key) return last.Text;
        var text = t.Units.DaysHours(seconds / Day, h % 24);
        _longest = new Longest(h, t.Units, text);
        return text;
    }

    sealed record Longest(long Hour, TimeUnits Units, string Text);
    static volatile Longest? _longest;
}

/// <summary>
/// How the current language writes a span of time: "{0}d {1}h" and the like from the language sheet
/// (English where a sheet has no usable row). Read each second by every countdown, so it makes nothing
/// while the sheet's texts stay the same ones.
/// </summary>
public sealed class TimeUnits
{
    static readonly int[] Ids = { TextIds.DaysHours, TextIds.HoursMinutes, TextIds.MinutesSeconds, TextIds.HoursOnly, TextIds.MinutesOnly, TextIds.SecondsOnly };
    static readonly string[] EnglishFormats = { "{0}d {1}h", "{0}h {1}m", "{0}m {1}s", "{0}h", "{0}m", "{0}s" };

    // a sheet with none of the rows reads "" for each: the English units, made once
    public static readonly TimeUnits English = new(new[] { "", "", "", "", "", "" }, EnglishFormats);

    readonly string[] _rows, _formats;

    TimeUnits(string[] rows, string[] formats) { _rows = rows; _formats = formats; Key = string.Join("|", formats); }

    // per thread: each game host (a test runs several side by side) has a language of its own
    [ThreadStatic] static TimeUnits? _last;

    /// <summary>The formats joined: two units of one key write alike.</summary>
    public string Key { get; }

    /// <summary>The current language's units: the same instance while the sheet's texts are the same.</summary>
    public static TimeUnits Current
    {
        get
        {
            var last = _last ?? English;
            // off the game's thread (a worker formatting a line) there is no language
            if (!Match3.Engine.GameHost.HasCurrent) return English;
            var mgr = LanguageMgr.Instance;
            bool same = true;
            for (int i = 0; i < Ids.Length && same; i++) same = ReferenceEquals(mgr.GetText(Ids[i]), last._rows[i]);
            if (same) return last;
            var rows = new string[Ids.Length];
            var formats = new string[Ids.Length];
            for (int i = 0; i < Ids.Length; i++)
            {
                rows[i] = mgr.GetText(Ids[i]);
                formats[i] = Usable(rows[i], EnglishFormats[i]) ? rows[i] : EnglishFormats[i];
            }
            var u = new TimeUnits(rows, formats);
            _last = u;
            return u;
        }
    }

    // a row must hold its number placeholders, or the count would be lost from the screen
    static bool Usable(string row, string english) =>
        row.Contains("{0}", StringComparison.Ordinal) && (!english.Contains("{1}", StringComparison.Ordinal) || row.Contains("{1}", StringComparison.Ordinal));

    static string Inv(long v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    string Two(int i, long a, long b) => _formats[i].Replace("{0}", Inv(a)).Replace("{1}", Inv(b));
    string One(int i, long a) => _formats[i].Replace("{0}", Inv(a));

    public string DaysHours(long d, long h) => Two(0, d, h);
    public string HoursMinutes(long h, long m) => Two(1, h, m);
    public string MinutesSeconds(long m, long s) => Two(2, m, s);
    public string Hours(long h) => One(3, h);
    public string Minutes(long m) => One(4, m);
    public string Seconds(long s) => One(5, s);
}
