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
    public object? this[int i] => i < _values.Count ? _values[i] : throw new BadRequest($"value {i} missing");
    public string S(int i) => this[i] as string ?? throw new BadRequest($"value {i} is not a text");
    public int I(int i) => this[i] is long l && l is >= int.MinValue and <= int.MaxValue ? (int)l : throw new BadRequest($"value {i} is not an int");
    public long L(int i) => this[i] is long l ? l : throw new BadRequest($"value {i} is not an integer");
    public List<object?> A(int i) => this[i] as List<object?> ?? throw new BadRequest($"value {i} is not an array");
}

public sealed class BadRequest(string message) : Exception(message);

/// <summary>Values written one after another with no header (a launch section made of two values).</summary>
public sealed class Seq(params object?[] items)
{
    public object?[] Items { get; } = items;
}

public static class Codec
{
    public static byte[] Xor(byte[] data, byte key)
    {
        var r = new byte[data.Length];
        for (int i = 0; i < data.Length; i++) r[i] = (byte)(data[i] ^ key);
        return r;
    }

    public static List<object?> DecodeSequence(byte[] body)
    {
        var reader = new MessagePackReader(body);
        var list = new List<object?>();
        while (!reader.End) list.Add(ReadValue(ref reader, 0));
        return list;
    }

    static object? ReadValue(ref MessagePackReader r, int depth)
    {
        if (depth > 32) throw new BadRequest("nesting too deep");
        switch (r.NextMessagePackType)
        {
            case MessagePackType.Nil: r.ReadNil(); return null;
            case MessagePackType.Boolean: return r.ReadBoolean();
            case MessagePackType.Integer: return r.ReadInt64();
            case MessagePackType.String: return r.ReadString();
            case MessagePackType.Float: return r.ReadDouble();
            case MessagePackType.Array:
                {
                    if (!r.TryReadArrayHeader(out int n)) throw new BadRequest("cut short");
                    var list = new List<object?>();
                    for (int i = 0; i < n; i++) list.Add(ReadValue(ref r, depth + 1));
                    return list;
                }
            case MessagePackType.Map:
                {
                    if (!r.TryReadMapHeader(out int n)) throw new BadRequest("cut short");
                    var map = new Dictionary<object, object?>();
                    for (int i = 0; i < n; i++)
                    {
                        var k = ReadValue(ref r, depth + 1) ?? throw new BadRequest("nil key");
                        map[k] = ReadValue(ref r, depth + 1);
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
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    static void Write(ref MessagePackWriter w, object? v)
    {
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
                var items = e.Cast<object?>().ToList();
                w.WriteArrayHeader(items.Count);
                foreach (var x in items) Write(ref w, x);
                break;
            default: throw new InvalidOperationException("cannot encode " + v.GetType().Name);
        }
    }
}
