using System.Globalization;
using System.Text;

namespace Match3.App.Core;

/// <summary>
/// The few archive texts a first start writes and reads before its first frame, in their plainest
/// forms, without the JSON library: its first use (contracts built by reflection, type descriptors,
/// attributes) cost the first frame 20–40 ms. Each gives exactly the text or value the library gives
/// for the same input; anything outside these plain forms is left to the library (false/null).
/// </summary>
internal static class PlainArchiveText
{
    /// <summary>A string of printable ASCII without quote or backslash: the library writes it quoted, untouched.</summary>
    public static bool TryWriteString(string value, out string text)
    {
        foreach (char c in value)
        {
            if (!IsPlain(c))
            {
                text = "";
                return false;
            }
        }
        text = string.Concat("\"", value, "\"");
        return true;
    }

    /// <summary>The clock's first record; false for a real the library would write as text (not a number).</summary>
    public static bool TryWrite(InitStartTimeOffset record, out string text)
    {
        text = "";
        if (!double.IsFinite(record.Offset)) return false;
        var offset = record.Offset.ToString("R", CultureInfo.InvariantCulture);
        // whole reals keep a decimal place, as the library writes them
        if (offset.AsSpan().IndexOfAny('.', 'E', 'e') < 0) offset += ".0";
        var sb = new StringBuilder(96);
        sb.Append("{\"dateTimeOffset\":\"")
          .Append(record.dateTimeOffset.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFFzzz", CultureInfo.InvariantCulture))
          .Append("\",\"Offset\":").Append(offset)
          .Append(",\"server\":").Append(record.server ? "true" : "false").Append('}');
        text = sb.ToString();
        return true;
    }

    /// <summary>
    /// The shipped cloud-archive settings when they are exactly an object with one "IgnoreFieldList"
    /// of plain strings (printable ASCII without quote or backslash), JSON white space between;
    /// null for anything else.
    /// </summary>
    public static CloudArchiveSettings? TryReadSettings(string text)
    {
        int i = 0;
        if (!Expect(text, ref i, '{')) return null;
        const string Name = "\"IgnoreFieldList\"";
        SkipSpace(text, ref i);
        if (string.CompareOrdinal(text, i, Name, 0, Name.Length) != 0) return null;
        i += Name.Length;
        if (!Expect(text, ref i, ':') || !Expect(text, ref i, '[')) return null;
        var list = new List<string>();
        SkipSpace(text, ref i);
        if (i < text.Length && text[i] == ']') i++;
        else
        {
            while (true)
            {
                if (!Expect(text, ref i, '"')) return null;
                int start = i;
                while (i < text.Length && text[i] != '"')
                {
                    if (!IsPlain(text[i])) return null;
                    i++;
                }
                if (i >= text.Length) return null;
                list.Add(text.Substring(start, i - start));
                i++;
                SkipSpace(text, ref i);
                if (i >= text.Length) return null;
                if (text[i] == ']') { i++; break; }
                if (text[i] != ',') return null;
                i++;
            }
        }
        if (!Expect(text, ref i, '}')) return null;
        SkipSpace(text, ref i);
        return i == text.Length ? new CloudArchiveSettings { IgnoreFieldList = list } : null;
    }

    /// <summary>A character the library writes inside quotes as it is: printable ASCII, not a quote or a backslash.</summary>
    static bool IsPlain(char c) => c is >= ' ' and <= '~' and not '"' and not '\\';

    static bool Expect(string text, ref int i, char c)
    {
        SkipSpace(text, ref i);
        if (i >= text.Length || text[i] != c) return false;
        i++;
        return true;
    }

    static void SkipSpace(string text, ref int i)
    {
        while (i < text.Length && text[i] is ' ' or '\t' or '\n' or '\r') i++;
    }
}
