using System.Buffers;
using MessagePack;

namespace Match3.Backend;

/// <summary>A request record writes its own body: a flat run of values starting with the project id.</summary>
public interface ICustomSerialize
{
    void Serialize(ref MessagePackWriter writer);
}

/// <summary>A reply record reads itself from the reply array.</summary>
public interface ICustomDeserialize
{
    void Deserialize(ref MessagePackReader reader);
}

/// <summary>
/// The value forms the backend expects: texts in the shortest str header, int32 always as d2 + 4 bytes,
/// int64 always as d3 + 8 bytes. Readers accept any integer form whose value fits and never trust an
/// array or map count for anything but the loop that needs it.
/// </summary>
public static class Wire
{
    public static byte[] Write(ICustomSerialize record)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        var writer = new MessagePackWriter(buffer);
        record.Serialize(ref writer);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    public static T Read<T>(byte[] body) where T : ICustomDeserialize, new()
    {
        var reader = new MessagePackReader(body);
        var record = new T();
        record.Deserialize(ref reader);
        return record;
    }

    /// <summary>A text the body needs; an absent one cannot be sent.</summary>
    public static void Str(ref MessagePackWriter w, string? text, string name)
    {
        if (text == null) throw new ArgumentNullException(name, $"{name} is required in the request body");
        w.Write(text);
    }

    public static void I32(ref MessagePackWriter w, int value) => w.WriteInt32(value);
    public static void I64(ref MessagePackWriter w, long value) => w.WriteInt64(value);

    public static void Begin(ref MessagePackWriter w, string recordName)
    {
        KorvaneSdk.Log("### " + recordName + " Serialize");
        Str(ref w, KorvaneSdk.GetSDKConfig()?.projectId, "projectId");
    }

    public static void I32List(ref MessagePackWriter w, IReadOnlyList<int>? list)
    {
        int n = list?.Count ?? 0;
        w.WriteArrayHeader(n);
        for (int i = 0; i < n; i++) w.WriteInt32(list![i]);
    }

    public static void StrList(ref MessagePackWriter w, IReadOnlyList<string>? list, string name)
    {
        if (list == null) throw new ArgumentNullException(name, $"{name} is required in the request body");
        w.WriteArrayHeader(list.Count);
        foreach (var s in list) Str(ref w, s, name);
    }

    /// <summary>A category-to-digest dictionary as an array of [int32, str] pairs.</summary>
    public static void Md5Dict(ref MessagePackWriter w, IDictionary<int, string>? dict)
    {
        w.WriteArrayHeader(dict?.Count ?? 0);
        if (dict == null) return;
        foreach (var (k, v) in dict)
        {
            w.WriteArrayHeader(2);
            w.WriteInt32(k);
            Str(ref w, v, "configMd5Dict");
        }
    }

    // ---- reading ----

    public static int ArrayHeader(ref MessagePackReader r)
    {
        if (!r.TryReadArrayHeader(out int count)) throw new EndOfStreamException("reply ended before an array header");
        return count;
    }

    public static int MapHeader(ref MessagePackReader r)
    {
        if (!r.TryReadMapHeader(out int count)) throw new EndOfStreamException("reply ended before a map header");
        return count;
    }

    /// <summary>Opens the reply array and reads its result code.</summary>
    public static int Code(ref MessagePackReader r, string recordName)
    {
        KorvaneSdk.Log("### " + recordName + " Deserialize");
        ArrayHeader(ref r);
        return r.ReadInt32();
    }

    /// <summary>The common stop after the code: a nil is consumed and ends the reading. A body that ends here is unreadable.</summary>
    public static bool NilStop(ref MessagePackReader r) => r.TryReadNil();

    public static string? StrOrNil(ref MessagePackReader r) => r.TryReadNil() ? null : r.ReadString() ?? throw new MessagePackSerializationException("string expected");

    /// <summary>A text that must be present (a map key, a side name): nil makes the reply unreadable.</summary>
    public static string StrRequired(ref MessagePackReader r)
    {
        if (r.IsNil) throw new MessagePackSerializationException("a nil where a text is required");
        return r.ReadString()!;
    }

    public static List<string?> StrOrNilList(ref MessagePackReader r)
    {
        int n = ArrayHeader(ref r);
        var list = new List<string?>(Math.Min(n, 1024));
        for (int i = 0; i < n; i++) list.Add(StrOrNil(ref r));
        return list;
    }

    /// <summary>A map of text keys (never nil) to text-or-nil values; a repeated key keeps the later value.</summary>
    public static void StrMapInto(ref MessagePackReader r, Dictionary<string, string?> into)
    {
        int n = MapHeader(ref r);
        for (int i = 0; i < n; i++)
        {
            var k = StrRequired(ref r);
            into[k] = StrOrNil(ref r);
        }
    }
}
