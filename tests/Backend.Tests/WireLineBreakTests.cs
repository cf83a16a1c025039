namespace Match3.Backend.Tests;

/// <summary>Text that would end a header line on the wire is refused before anything is sent.</summary>
public class WireLineBreakTests
{
    public static readonly TheoryData<string> Breaks = new() { "a\nX-Evil: 1", "a\rX-Evil: 1", "a\r\nX-Evil: 1", "\n" };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_header_value_with_any_line_break_is_refused(string value) =>
        Assert.Throws<ArgumentException>(() => HttpTools.CreateRequest("GET", "http://127.0.0.1/x", [new("X-A", value)], null, null, null));

    [Theory]
    [MemberData(nameof(Breaks))]
    public void An_archive_form_field_with_any_line_break_is_refused_before_the_file_is_read(string value)
    {
        var missing = Path.Combine(Path.GetTempPath(), "m3-none-" + Guid.NewGuid().ToString("N")) + "/";
        Assert.Throws<ArgumentException>(() => HttpTools.Upload_Request("http://127.0.0.1:9/", missing, "a.db", value, "p", "c"));
        Assert.Throws<ArgumentException>(() => HttpTools.Upload_Request("http://127.0.0.1:9/", missing, "a" + value + ".db", "u", "p", "c"));
        // the same call without the break goes on to read the file
        Assert.ThrowsAny<IOException>(() => HttpTools.Upload_Request("http://127.0.0.1:9/", missing, "a.db", "u", "p", "c"));
    }

    [Fact]
    public void Plain_header_values_pass()
    {
        using var r = HttpTools.CreateRequest("GET", "http://127.0.0.1/x", [new("X-A", "a b: c")], null, null, null);
        Assert.True(r.Headers.Contains("X-A"));
    }
}
