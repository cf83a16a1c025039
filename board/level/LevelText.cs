using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;

namespace Match3.Board;

/// <summary>Raised by the level readers for a text that does not fit its record; caught at the file boundary.</summary>
internal sealed class LevelFormatException : Exception
{
    public LevelFormatException(string message) : base(message) { }
}

/// <summary>
/// The building blocks of the level text: separators by depth, field splitting, the two presence
/// tests, and the value encodings (letter digits, decimals, booleans, runs) with their writers.
/// </summary>
internal static class LevelText
{
    // a copy of the alphabet in an array of its own: every field of a level text asks for its separator
    static readonly char[] Separators = EliminateConstant.SplitSymbol.ToArray();

    public static int SeparatorCount => Separators.Length;

    /// <summary>The separator at this index of the alphabet; a depth past the alphabet is malformed.</summary>
    // asked for every field and element read: small enough to be inlined, the message made elsewhere
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static char Sep(int index)
    {
        var all = Separators;
        if ((uint)index >= (uint)all.Length) TooDeep(index);
        return all[index];
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static void TooDeep(int index) => throw new LevelFormatException($"nesting too deep (separator {index})");

    public static bool IsSeparator(char c) => Array.IndexOf(Separators, c) >= 0;

    /// <summary>Splits at the field separator of the depth, keeping every empty part.</summary>
    public static string[] Fields(string text, int depth) => text.Split(Sep(depth));

    /// <summary>Splits a list field at the list separator of the depth, keeping every empty part.</summary>
    public static string[] Elements(string field, int depth) => field.Split(Sep(depth + 1));

    // ---- span forms: the records read most often take their fields without copying them ----

    /// <summary>
    /// The fields of a record, as <see cref="Fields(string, int)"/> gives them, except that field
    /// <paramref name="big"/> (the long list of a level or page) is left empty and handed back as
    /// a range of the text instead of being copied.
    /// </summary>
    public static string[] FieldsAround(string text, int depth, int big, out Range bigField)
    {
        char sep = Sep(depth);
        int start = 0;
        for (int i = 0; i < big; i++)
        {
            int at = text.IndexOf(sep, start);
            // too few fields: the caller's count check rejects the record
            if (at < 0) { bigField = default; return Fields(text, depth); }
            start = at + 1;
        }
        int end = text.IndexOf(sep, start);
        if (end < 0) end = text.Length;
        bigField = start..end;
        var before = big == 0 ? Array.Empty<string>() : text.Substring(0, start - 1).Split(sep);
        var after = end == text.Length ? Array.Empty<string>() : text.Substring(end + 1).Split(sep);
        var f = new string[before.Length + 1 + after.Length];
        before.CopyTo(f, 0);
        f[before.Length] = "";
        after.CopyTo(f, before.Length + 1);
        return f;
    }

    const int LongRecord = 256;

    /// <summary>
    /// Marks the fields of a span at the field separator of the depth, keeping every empty part; the
    /// number of fields is returned. Past the room given, the last range holds the rest of the text, so
    /// a reader gives room for two more fields than the last one it reads: a count that reached the room
    /// then still answers every "at least n fields" question as the true count would.
    /// </summary>
    public static int Fields(ReadOnlySpan<char> text, int depth, Span<Range> ranges)
    {
        // the same ranges as the span's own Split gives: a long record is that Split (a level's or page's
        // record: one field holds nearly all of the text, its search vectorised), a short one (its fields are
        // short, a search per field cost more) looked at character by character
        char sep = Sep(depth);
        if (ranges.IsEmpty) return 0;
        if (text.Length > LongRecord) return text.Split(ranges, sep);
        int n = 0, start = 0, last = ranges.Length - 1;
        // a cell's or piece's record: eight characters looked at in one step, the separators
        // among them taken bit by bit (their places follow no pattern a branch could learn)
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            ref ushort chars = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(text));
            var seps = Vector128.Create((ushort)sep);
            for (; i + Vector128<ushort>.Count <= text.Length; i += Vector128<ushort>.Count)
            {
                uint bits = Vector128.Equals(Vector128.LoadUnsafe(ref chars, (nuint)i), seps).ExtractMostSignificantBits();
                while (bits != 0)
                {
                    int at = i + BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    if (n == last) goto Rest;
                    ranges[n++] = start..at;
                    start = at + 1;
                }
            }
        }
        for (; i < text.Length; i++)
        {
            if (text[i] != sep) continue;
            if (n == last) break;
            ranges[n++] = start..i;
            start = i + 1;
        }
        Rest:
        ranges[n++] = start..text.Length;
        return n;
    }

    /// <summary>A record's fields with at least <paramref name="count"/> of them; the true count goes into the message.</summary>
    public static void Require(ReadOnlySpan<char> text, int depth, int n, int count, string record)
    {
        if (n >= count) return;
        throw new LevelFormatException($"{record}: {text.Count(Sep(depth)) + 1} fields, needs {count}");
    }

    /// <summary>Field i of a span's marked fields when the record has it, else empty (for optional fields).</summary>
    public static ReadOnlySpan<char> Optional(ReadOnlySpan<char> text, Span<Range> f, int n, int i) => i < n ? text[f[i]] : default;

    /// <summary>How many elements a list field holds at the list separator of the depth (an empty field is one).</summary>
    public static int ElementCount(ReadOnlySpan<char> field, int depth) => field.Count(Sep(depth + 1)) + 1;

    /// <summary>The next element of a list field from position <paramref name="start"/>, which moves past it.</summary>
    public static ReadOnlySpan<char> NextElement(ReadOnlySpan<char> field, int depth, ref int start)
    {
        var rest = field[start..];
        int at = rest.IndexOf(Sep(depth + 1));
        if (at < 0) { start = field.Length + 1; return rest; }
        start += at + 1;
        return rest[..at];
    }

    public static bool ParseBool(ReadOnlySpan<char> field) => field.Length == 1 && field[0] == '1';

    public static float ParseFloat(ReadOnlySpan<char> text, string what)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new LevelFormatException($"{what}: '{text}' is not a number");
        return v;
    }

    public static bool[] ReadBoolRun(ReadOnlySpan<char> field)
    {
        if (field.Length == 0) return Array.Empty<bool>();
        var run = new bool[field.Length];
        for (int i = 0; i < field.Length; i++) run[i] = field[i] == '1';
        return run;
    }

    /// <summary>A list of decimals read as item types (the same numbers, another type).</summary>
    public static EliminateItemType[] ReadTypeList(ReadOnlySpan<char> field, int depth, string what)
    {
        var list = new EliminateItemType[ElementCount(field, depth)];
        int start = 0;
        for (int i = 0; i < list.Length; i++) list[i] = (EliminateItemType)ParseInt(NextElement(field, depth, ref start), what);
        return list;
    }

    /// <summary>Empty test for a list of item types: an empty field gives an empty list.</summary>
    public static EliminateItemType[] ReadTypeListIfPresent(ReadOnlySpan<char> field, int depth, string what) =>
        field.Length >= 1 ? ReadTypeList(field, depth, what) : Array.Empty<EliminateItemType>();

    /// <summary>Empty test for a decimal list: an empty field gives an empty list.</summary>
    public static int[] ReadIntListIfPresent(ReadOnlySpan<char> field, int depth, string what) =>
        field.Length >= 1 ? ReadIntList(field, depth, what) : Array.Empty<int>();

    public static int ParseInt(ReadOnlySpan<char> text, string what) => Parse<int>(text, what, 9);

    public static long ParseLong(ReadOnlySpan<char> text, string what) => Parse<long>(text, what, 18);

    // nearly every number of a level is a few plain digits: read at once (up to as many digits as
    // cannot overflow), the rest by the parser
    static T Parse<T>(ReadOnlySpan<char> text, string what, int plainDigits) where T : struct, IBinaryInteger<T>
    {
        if (text.Length > 0 && text.Length <= plainDigits)
        {
            T n = T.Zero, ten = T.CreateTruncating(10);
            for (int i = 0; i < text.Length; i++)
            {
                int digit = text[i] - '0';
                if ((uint)digit > 9) goto Parser;
                n = n * ten + T.CreateTruncating(digit);
            }
            return n;
        }
        Parser:
        if (!T.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new LevelFormatException($"{what}: '{text}' is not a number");
        return v;
    }

    public static int[] ReadLetterRun(ReadOnlySpan<char> field)
    {
        if (field.Length == 0) return Array.Empty<int>();
        var run = new int[field.Length];
        for (int i = 0; i < field.Length; i++) run[i] = DecodeLetterDigit(field[i]);
        return run;
    }

    public static int[] ReadParallelRun(ReadOnlySpan<char> field, int rowLength, string what)
    {
        if (field.Length < rowLength) throw new LevelFormatException($"{what}: column run shorter than row run");
        var run = new int[field.Length];
        for (int i = 0; i < rowLength; i++) run[i] = DecodeLetterDigit(field[i]);
        return run;
    }

    public static int[] ReadIntList(ReadOnlySpan<char> field, int depth, string what)
    {
        var list = new int[ElementCount(field, depth)];
        int start = 0;
        for (int i = 0; i < list.Length; i++) list[i] = ParseInt(NextElement(field, depth, ref start), what);
        return list;
    }

    /// <summary>Like <see cref="ReadIntList(ReadOnlySpan{char}, int, string)"/>, but a list equal to <paramref name="same"/> answers that array rather than a copy.</summary>
    public static int[] ReadIntListOr(ReadOnlySpan<char> field, int depth, string what, int[] same)
    {
        int n = ElementCount(field, depth);
        if (n != same.Length) return ReadIntList(field, depth, what);
        Span<int> read = n <= 16 ? stackalloc int[n] : new int[n];
        int start = 0;
        for (int i = 0; i < n; i++) read[i] = ParseInt(NextElement(field, depth, ref start), what);
        return read.SequenceEqual(same) ? same : read.ToArray();
    }

    /// <summary>Empty test: present with at least one character.</summary>
    public static bool IsPresent(string field) => field.Length >= 1;

    /// <summary>Long-enough test: present only with at least two characters.</summary>
    public static bool IsLongEnough(string field) => field.Length >= 2;

    public static void Require(string[] fields, int count, string record)
    {
        if (fields.Length < count) throw new LevelFormatException($"{record}: {fields.Length} fields, needs {count}");
    }

    /// <summary>Field i when the record has it, else the empty text (for optional fields).</summary>
    public static string Optional(string[] fields, int i) => i < fields.Length ? fields[i] : "";

    // ---- letter digits ----

    public static char EncodeLetterDigit(int n) => n < 26 ? (char)(97 + n) : (char)(39 + n);

    public static int DecodeLetterDigit(char c) => c >= 'a' && c <= 'z' ? c - 97 : c - 39;

    public static int[] ReadLetterRun(string field)
    {
        var run = new int[field.Length];
        for (int i = 0; i < field.Length; i++) run[i] = DecodeLetterDigit(field[i]);
        return run;
    }

    public static string WriteLetterRun(int[]? run)
    {
        if (run == null || run.Length == 0) return "";
        var sb = new StringBuilder(run.Length);
        foreach (var n in run) sb.Append(EncodeLetterDigit(n));
        return sb.ToString();
    }

    /// <summary>
    /// The column run of a path: as long as its own text, filled position by position up to the
    /// row run's length; a column run shorter than its row run is malformed.
    /// </summary>
    public static int[] ReadParallelRun(string field, int rowLength, string what)
    {
        if (field.Length < rowLength) throw new LevelFormatException($"{what}: column run shorter than row run");
        var run = new int[field.Length];
        for (int i = 0; i < rowLength; i++) run[i] = DecodeLetterDigit(field[i]);
        return run;
    }

    // ---- decimals, digits, booleans ----

    public static int ParseInt(string text, string what)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new LevelFormatException($"{what}: '{text}' is not a number");
        return v;
    }

    public static long ParseLong(string text, string what)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new LevelFormatException($"{what}: '{text}' is not a number");
        return v;
    }

    public static float ParseFloat(string text, string what)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new LevelFormatException($"{what}: '{text}' is not a number");
        return v;
    }

    public static int ParseDigit(char c, string what)
    {
        if (c < '0' || c > '9') throw new LevelFormatException($"{what}: '{c}' is not a digit");
        return c - '0';
    }

    public static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Long(long v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Float(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    public static bool ParseBool(string field) => field == "1";
    public static bool IsTrueChar(string field, int index) => index < field.Length && field[index] == '1';
    public static string Bool(bool v) => v ? "1" : "0";

    public static bool[] ReadBoolRun(string field)
    {
        var run = new bool[field.Length];
        for (int i = 0; i < field.Length; i++) run[i] = field[i] == '1';
        return run;
    }

    public static string WriteBoolRun(bool[]? run)
    {
        if (run == null || run.Length == 0) return "";
        var sb = new StringBuilder(run.Length);
        foreach (var b in run) sb.Append(b ? '1' : '0');
        return sb.ToString();
    }

    /// <summary>A list of decimals joined by the list separator of the depth; an element that does not parse is malformed.</summary>
    public static int[] ReadIntList(string field, int depth, string what)
    {
        var parts = Elements(field, depth);
        var list = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++) list[i] = ParseInt(parts[i], what);
        return list;
    }

    /// <summary>Empty test for a decimal list: an empty field gives an empty list.</summary>
    public static int[] ReadIntListIfPresent(string field, int depth, string what) =>
        IsPresent(field) ? ReadIntList(field, depth, what) : Array.Empty<int>();

    public static string WriteIntList(IEnumerable<int>? list, int depth) =>
        list == null ? "" : JoinList(depth, list.Select(Int).ToList());

    public static string JoinFields(int depth, params string[] fields) => string.Join(Sep(depth), fields);

    /// <summary>Joins non-empty written elements with the list separator; skipped records leave no separator.</summary>
    public static string JoinElements(int depth, IEnumerable<string> written) =>
        JoinList(depth, written.Where(s => s.Length > 0).ToList());

    /// <summary>The deepest records have no list separator; an empty or single-element list needs none.</summary>
    static string JoinList(int depth, List<string> parts) => parts.Count switch
    {
        0 => "",
        1 => parts[0],
        _ => string.Join(Sep(depth + 1), parts),
    };

    public static bool HasListSeparator(int depth) => depth + 1 < Separators.Length;

    /// <summary>Removes every separator character (free text must not carry one).</summary>
    public static string StripSeparators(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (var c in text) if (!IsSeparator(c)) sb.Append(c);
        return sb.ToString();
    }
}
