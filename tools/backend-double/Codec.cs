/*
 * Converts between MessagePack bytes and plain object trees. DecodeSequence reads a body as values
 * standing one after another, with no array around them, and returns them as a list; Args gives
 * access to such a list by position and type. Encode goes the other way for a single tree.
 * Integers are decoded to long whatever their size on the wire, and the Args accessors rely on
 * that. A value the decoder refuses raises BadRequest, while a text over the limit makes the whole
 * result null.
 */
using System.Buffers;
using System.Collections;
using MessagePack;

namespace Match3.Tools.BackendDouble;

/// <summary>The request values in order, as plain objects: string, long, bool, null, List, Dictionary.</summary>
public sealed class Args
{
    readonly List<object?> _values;
    public Args(List<object?> values) => _values = values;
    public int Count => _values.Count;
    /// <summary>
    /// A position past the end is a bad request, but a nil that was sent comes back as null, which
    /// the typed accessors below then refuse.
    /// </summary>
    public object? this[int i] => i < _values.Count ? _values[i] : throw new BadRequest($"value {i} missing");
    public string S(int i) => this[i] as string ?? throw new BadRequest($"value {i} is not a text");
    /// <summary>
    /// The range is tested before the cast, because an unchecked cast would turn 4294967297 into 1.
    /// </summary>
    public int I(int i) => this[i] is long l && l is >= int.MinValue and <= int.MaxValue ? (int)l : throw new BadRequest($"value {i} is not an int");
    public long L(int i) => this[i] is long l ? l : throw new BadRequest($"value {i} is not an integer");
    public List<object?> A(int i) => this[i] as List<object?> ?? throw new BadRequest($"value {i} is not an array");
    /// <summary>An array of integers; any other element makes the request bad.</summary>
    public List<long> Longs(int i) => A(i).Select(x => x is long l ? l : throw new BadRequest($"value {i} holds a non-integer")).ToList();
    public List<int> Ints(int i) => Longs(i).Select(l => l is >= int.MinValue and <= int.MaxValue ? (int)l : throw new BadRequest($"value {i} holds a non-int")).ToList();
}

public sealed class BadRequest(string message) : Exception(message);

/// <summary>Values written one after another with no header (a launch section made of two values).</summary>
public sealed class Seq(params object?[] items)
{
    /// <summary>
    /// Write puts these out bare, so an array around a Seq counts it as one item in its header
    /// however many values it holds.
    /// </summary>
    public object?[] Items { get; } = items;
}

public static class Codec
{
    /// <summary>
    /// Applying the same key twice restores the input: 0x41 with key 0x0F gives 0x4E, and 0x4E
    /// gives 0x41 again. The input array is left unchanged.
    /// </summary>
    public static byte[] Xor(byte[] data, byte key)
    {
        var r = new byte[data.Length];
        for (int i = 0; i < data.Length; i++) r[i] = (byte)(data[i] ^ key);
        return r;
    }

    /// <summary>The most values one request may hold: no operation sends more than a few hundred.</summary>
    public const int MaxValues = 10_000;

    /// <summary>The request's values, or null when a text is longer than <paramref name="maxText"/> bytes (UTF-8).</summary>
    public static List<object?>? DecodeSequence(byte[] body, int maxText = int.MaxValue)
    {
        var reader = new MessagePackReader(body);
        var list = new List<object?>();
        // One object serves the whole body, so the value count runs on across top-level values
        // instead of starting again for each.
        var limits = new Limits(maxText);
        try
        {
            while (!reader.End) list.Add(ReadValue(ref reader, 0, limits));
        }
        catch (TextTooLong) { return null; }
        return list;
    }

    sealed class Limits(int maxText)
    {
        public readonly int MaxText = maxText;
        public int Values;
    }

    /// <summary>
    /// Kept apart from BadRequest so that DecodeSequence can catch it alone and answer null.
    /// </summary>
    sealed class TextTooLong : Exception;

    static object? ReadValue(ref MessagePackReader r, int depth, Limits limits)
    {
        // Top-level values have depth 0, so 32 levels of containers may lie around a value. The
        // limit bounds the recursion and with it the stack.
        if (depth > 32) throw new BadRequest("nesting too deep");
        // Containers and map keys count too: [1, 2] uses three values, and a single map of 5,000
        // pairs needs 10,001 and is refused.
        if (++limits.Values > MaxValues) throw new BadRequest("too many values");
        switch (r.NextMessagePackType)
        {
            case MessagePackType.Nil: r.ReadNil(); return null;
            case MessagePackType.Boolean: return r.ReadBoolean();
            // The peek reader advances on its own, so the value is still unread when ReadInt64
            // takes it. Without the check, ReadInt64 would overflow on such a value.
            case MessagePackType.Integer:
                // no operation takes an integer past the signed 64-bit range
                if (r.NextCode == MessagePackCode.UInt64 && r.CreatePeekReader().ReadUInt64() > long.MaxValue) throw new BadRequest("integer out of range");
                return r.ReadInt64();
            case MessagePackType.String:
                {
                    // Refused before it is decoded: the header says how long it is.
                    var bytes = r.ReadStringSequence() ?? throw new BadRequest("cut short");
                    // The length is in bytes, not characters, and a text of exactly MaxText bytes
                    // passes.
                    if (bytes.Length > limits.MaxText) throw new TextTooLong();
                    var utf8 = bytes.IsSingleSegment ? bytes.FirstSpan : bytes.ToArray();
                    // GetString would silently put replacement characters in place of bad bytes,
                    // so they are refused first.
                    if (!System.Text.Unicode.Utf8.IsValid(utf8)) throw new BadRequest("text is not UTF-8");
                    return System.Text.Encoding.UTF8.GetString(utf8);
                }
            case MessagePackType.Float: return r.ReadDouble();
            case MessagePackType.Array:
                {
                    if (!r.TryReadArrayHeader(out int n)) throw new BadRequest("cut short");
                    // Refuses an oversized header at once, before any element is read.
                    if (n > MaxValues) throw new BadRequest("too many values");
                    var list = new List<object?>();
                    for (int i = 0; i < n; i++) list.Add(ReadValue(ref r, depth + 1, limits));
                    return list;
                }
            case MessagePackType.Map:
                {
                    if (!r.TryReadMapHeader(out int n)) throw new BadRequest("cut short");
                    var map = new Dictionary<object, object?>();
                    for (int i = 0; i < n; i++)
                    {
                        var k = ReadValue(ref r, depth + 1, limits) ?? throw new BadRequest("nil key");
                        // A repeated key keeps its last value. Keys compare by type as well, so
                        // the integer 1 and the text "1" are separate entries.
                        map[k] = ReadValue(ref r, depth + 1, limits);
                    }
                    return map;
                }
            default: throw new BadRequest("unsupported value");
        }
    }

    /// <summary>One value tree as MessagePack; ints and longs in their shortest forms, as a server may send them.</summary>
    public static byte[] Encode(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        var w = new MessagePackWriter(buffer);
        Write(ref w, value);
        // The writer holds back its latest bytes until flushed; without this WrittenSpan could
        // lack the end of the value.
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    static void Write(ref MessagePackWriter w, object? v)
    {
        // The order of cases matters: string and dictionaries are enumerable too and would be
        // written as arrays if IEnumerable came first.
        switch (v)
        {
            case null: w.WriteNil(); break;
            case string s: w.Write(s); break;
            case bool b: w.Write(b); break;
            case int i: w.Write(i); break;
            case long l: w.Write(l); break;
            case Seq seq:
                foreach (var x in seq.Items) Write(ref w, x);
                break;
            case IDictionary d:
                w.WriteMapHeader(d.Count);
                foreach (DictionaryEntry e in d) { Write(ref w, e.Key); Write(ref w, e.Value); }
                break;
            case IEnumerable e:
                // The header needs the count before the elements, so a lazy sequence is run once
                // into a list.
                var items = e.Cast<object?>().ToList();
                w.WriteArrayHeader(items.Count);
                foreach (var x in items) Write(ref w, x);
                break;
            default: throw new InvalidOperationException("cannot encode " + v.GetType().Name);
        }
    }
}
