/*
 * Compares two routes to the same archive text: the plain writer and reader used at the start, and
 * the JSON library. Written values go through ArchiveJson.Write and must match LibraryWrite
 * character for character, then read back unchanged. For the settings file,
 * PlainArchiveText.TryReadSettings either returns the library's result or null, and null hands the
 * text over to the library. The plain reader may therefore decline any text, but it must not
 * answer differently.
 */
using Match3.App;

namespace Match3.App.Tests;

/// <summary>
/// The start's plain archive texts, written and read without the JSON library, against the library
/// itself: the same text for every value written, the same settings for every file read, and the
/// library's answer wherever the plain form does not apply.
/// </summary>
public class PlainArchiveTextTests
{
    /// <summary>
    /// Covers what an escaping rule can get wrong: quotes, backslashes, control characters, letters
    /// outside ASCII, the separators U+2028 and U+2029, a surrogate pair, and a string shaped like
    /// a date that must stay a string.
    /// </summary>
    public static TheoryData<string> Strings => new()
    {
        "", "1.0.0", "plain words", "~!#$%&'()*+,-./:;<=>?@[]^_`{|}", "a\"quote", "back\\slash", "tab\there",
        "line\nbreak", "\u0001", "\u007f", "é", "中文", "\u0085", "\u2028\u2029", "\ud83d\ude00", "2026-12-31T21:52:42",
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void A_string_is_written_as_the_library_writes_it_and_reads_back(string value)
    {
        var text = ArchiveJson.Write(value);
        Assert.Equal(ArchiveJson.LibraryWrite(value), text);
        Assert.Equal(value, ArchiveJson.Read<string>(text));
    }

    /// <summary>
    /// The ticks set the fraction of the second, at 10,000,000 to the second: 5000000 is half a
    /// second, 1234567 needs all seven digits and 120 has leading zeros. The second value is the
    /// offset in seconds, so 5:45 gives 20700; the flag merely varies with the parity of the ticks.
    /// </summary>
    public static TheoryData<DateTimeOffset, double, bool> Offsets()
    {
        var day = new DateTime(2026, 12, 31, 21, 52, 42);
        var data = new TheoryData<DateTimeOffset, double, bool>();
        foreach (var (ticks, offset) in new (long, TimeSpan)[]
        {
            (0, TimeSpan.Zero), (1, TimeSpan.FromHours(1)), (1234567, TimeSpan.FromHours(-3.5)), (5000000, new TimeSpan(5, 45, 0)),
            (10000, TimeSpan.FromHours(14)), (9999999, TimeSpan.FromHours(-12)), (120, TimeSpan.FromMinutes(-30)),
        })
            data.Add(new DateTimeOffset(day.AddTicks(ticks), offset), offset.TotalSeconds, ticks % 2 == 0);
        // From here on come the limits: the earliest and latest dates, and doubles whose text form
        // is special, such as 1e16, negative zero, a third, NaN and infinity.
        data.Add(new DateTimeOffset(1, 1, 1, 0, 0, 0, TimeSpan.Zero), 0.5, false);
        data.Add(DateTimeOffset.MaxValue, 1e16, true);
        data.Add(new DateTimeOffset(day, TimeSpan.Zero), -0.0, false);
        data.Add(new DateTimeOffset(day, TimeSpan.Zero), 1.0 / 3, true);
        data.Add(new DateTimeOffset(day, TimeSpan.Zero), double.NaN, true);
        data.Add(new DateTimeOffset(day, TimeSpan.Zero), double.NegativeInfinity, false);
        return data;
    }

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_clocks_first_record_is_written_as_the_library_writes_it_and_reads_back(DateTimeOffset at, double offset, bool server)
    {
        var record = new InitStartTimeOffset { dateTimeOffset = at, Offset = offset, server = server };
        var text = ArchiveJson.Write(record);
        // This text comparison is what catches a lost sign on negative zero, since the comparison
        // of values below takes -0.0 and 0.0 as equal.
        Assert.Equal(ArchiveJson.LibraryWrite(record), text);
        var back = ArchiveJson.Read<InitStartTimeOffset>(text)!;
        // Two DateTimeOffset values are equal when they name the same instant, so 21:52 at +01:00
        // equals 20:52 at +00:00. The offset is compared on its own for that reason.
        Assert.Equal((at, at.Offset, offset, server), (back.dateTimeOffset, back.dateTimeOffset.Offset, back.Offset, back.server));
    }

    // plain: true where the settings must be read without the library
    [Theory]
    [InlineData("{\n  \"IgnoreFieldList\": []\n}\n", true)]
    [InlineData("{\"IgnoreFieldList\":[\"DeviceOnly\",\"a b\",\"\"]}", true)]
    [InlineData(" \t\r\n{ \"IgnoreFieldList\" : [ \"x\" , \"y\" ] } \n", true)]
    [InlineData("{\"IgnoreFieldList\": [\"2026-12-31T21:52:42\", \"1.5\"]}", true)]
    [InlineData("{\"IgnoreFieldList\": [\"DeviceOnly\", \"\", null]}", false)]
    [InlineData("{\"IgnoreFieldList\": [\"a\\u0062\", \"c\\\"d\", \"é\"]}", false)]
    [InlineData("{\"IgnoreFieldList\": [1, true, 2.5]}", false)]
    [InlineData("{\"ignorefieldlist\": [\"x\"]}", false)]
    [InlineData("{\"IgnoreFieldList\": [\"x\"], \"Other\": 1}", false)]
    [InlineData("{\"IgnoreFieldList\": [\"x\"], \"IgnoreFieldList\": [\"y\"]}", false)]
    [InlineData("{\"IgnoreFieldList\": [\"x\",]}", false)]
    [InlineData("{/* note */\"IgnoreFieldList\": [\"x\"]}", false)]
    [InlineData("{\"IgnoreFieldList\": [\"x\"]} // note", false)]
    [InlineData("{'IgnoreFieldList': ['x']}", false)]
    [InlineData("{IgnoreFieldList: [\"x\"]}", false)]
    [InlineData("\u00a0{\"IgnoreFieldList\": [\"x\"]}", false)]
    [InlineData("{\"IgnoreFieldList\": [\"x\"]} {}", false)]
    [InlineData("{\"IgnoreFieldList\": [\"x\"", false)]
    [InlineData("{\"IgnoreFieldList\": [\"x]}", false)]
    [InlineData("{\"IgnoreFieldList\": null}", false)]
    [InlineData("{\"IgnoreFieldList\": 3}", false)]
    [InlineData("{}", false)]
    [InlineData("[]", false)]
    [InlineData("null", false)]
    [InlineData("", false)]
    [InlineData("{ not json", false)]
    public void The_settings_file_reads_as_the_library_reads_it(string text, bool plain)
    {
        var fast = PlainArchiveText.TryReadSettings(text);
        Assert.Equal(plain, fast != null);
        List<string>? library;
        // The library throws on malformed text and gives null for some valid or empty texts; both
        // count as having no list.
        try { library = ArchiveJson.Read<CloudArchiveSettings>(text)?.IgnoreFieldList; }
        catch (Exception) { library = null; }
        if (fast != null) Assert.Equal(library, fast.IgnoreFieldList);
        // whichever reads it, the start's settings are the library's list without empty entries, or none
        var expected = library?.Where(k => !string.IsNullOrEmpty(k)).ToList() ?? new List<string>();
        // Load must not throw for any of these texts. For example, a list of DeviceOnly, an empty
        // string and null comes out as DeviceOnly alone.
        Assert.Equal(expected, CloudArchiveSettings.Load(_ => text).IgnoreFieldList);
    }
}
