using System.Globalization;
using Newtonsoft.Json;

namespace Match3.App.Core;

/// <summary>
/// The archive's JSON form: a standard writer with its default settings, so that archives of
/// earlier builds read back ("3.0" for whole reals, ISO date-times, enums as numbers,
/// untyped reads as JSON trees, 64-bit integers and reals).
/// </summary>
internal static class ArchiveJson
{
    static readonly JsonSerializerSettings Settings = new()
    {
        Converters = { new WholeNumberConverter() },
        ContractResolver = new StoredListsReplaceDefaults(),
    };

    // one per thread, made once: every save and read of a value goes through it (its settings never change)
    [ThreadStatic] static JsonSerializer? _serializer;
    static JsonSerializer Serializer() => _serializer ??= JsonSerializer.Create(Settings);

    public static string Write(object? value)
    {
        // the start's own plain texts skip the writer's first use (see PlainArchiveText)
        if (value is string s && PlainArchiveText.TryWriteString(s, out var plain)) return plain;
        if (value is InitStartTimeOffset offset && PlainArchiveText.TryWrite(offset, out plain)) return plain;
        return LibraryWrite(value);
    }

    /// <summary>The library's own text for a value, whatever its kind.</summary>
    internal static string LibraryWrite(object? value)
    {
        var sb = new System.Text.StringBuilder(64);
        using (var sw = new StringWriter(sb, CultureInfo.InvariantCulture))
        using (var jw = new JsonTextWriter(sw) { Formatting = Formatting.None })
            Serializer().Serialize(jw, value);
        return sb.ToString();
    }

    public static T? Read<T>(string text) => (T?)Read(text, typeof(T));

    public static object? Read(string text, Type type)
    {
        using var sr = new StringReader(text);
        using var jr = new JsonTextReader(sr);
        var result = Serializer().Deserialize(jr, type);
        // Trailing garbage after a valid value is a broken value, not a valid one.
        while (jr.Read())
            if (jr.TokenType != JsonToken.Comment) throw new JsonReaderException($"additional text after value at {jr.Path}");
        return result;
    }

    /// <summary>A parse failure described without any of the stored text.</summary>
    public static string Describe(Exception ex) => ex switch
    {
        JsonReaderException r => $"{ex.GetType().Name} at line {r.LineNumber} position {r.LinePosition} path '{r.Path}'",
        JsonSerializationException s => $"{ex.GetType().Name} at line {s.LineNumber} position {s.LinePosition} path '{s.Path}'",
        _ => ex.GetType().Name,
    };
}

/// <summary>
/// A stored list takes the place of the list a record starts with. By default the reader adds the
/// stored items to that list, so a record whose list starts filled (three boxes, five stages) grew by
/// its whole length on every load. Tables keep the default, so a key added since the archive was
/// written keeps its first value; nested records are filled in place as before.
/// </summary>
internal sealed class StoredListsReplaceDefaults : Newtonsoft.Json.Serialization.DefaultContractResolver
{
    protected override Newtonsoft.Json.Serialization.JsonProperty CreateProperty(System.Reflection.MemberInfo member, MemberSerialization memberSerialization)
    {
        var property = base.CreateProperty(member, memberSerialization);
        var type = property.PropertyType;
        if (type != null && type != typeof(string) && typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
            && !typeof(System.Collections.IDictionary).IsAssignableFrom(type) && !IsGenericDictionary(type))
            property.ObjectCreationHandling = ObjectCreationHandling.Replace;
        return property;
    }

    // Members are read and set through reflection, not through a compiled expression per member: the
    // archive reads each record a few times, and compiling the expressions (the expression compiler's
    // own start, then one generated method per member) cost the first record read 40-100 ms.
    protected override Newtonsoft.Json.Serialization.IValueProvider CreateMemberValueProvider(System.Reflection.MemberInfo member) =>
        new Newtonsoft.Json.Serialization.ReflectionValueProvider(member);

    static bool IsGenericDictionary(Type type) =>
        type.GetInterfaces().Append(type).Any(i => i.IsGenericType && i.GetGenericTypeDefinition() is var d
            && (d == typeof(IDictionary<,>) || d == typeof(IReadOnlyDictionary<,>)));
}

/// <summary>
/// Reads a whole real ("3.0", "1.5e2") into an integer member when it fits that member exactly,
/// as archives written by other tools or the cloud hold them; the default reader refuses them.
/// Anything else (3.5, out of range, text) is refused as before. Writing is left to the default.
/// </summary>
internal sealed class WholeNumberConverter : JsonConverter
{
    static readonly HashSet<Type> Kinds = new()
    {
        typeof(int), typeof(long), typeof(short), typeof(byte), typeof(sbyte), typeof(uint), typeof(ulong), typeof(ushort),
    };

    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => Kinds.Contains(Nullable.GetUnderlyingType(objectType) ?? objectType);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var kind = Nullable.GetUnderlyingType(objectType);
        var target = kind ?? objectType;
        switch (reader.TokenType)
        {
            case JsonToken.Null when kind != null:
                return null;
            case JsonToken.Integer:
            case JsonToken.Float:
            case JsonToken.String:
                var text = Convert.ToString(reader.Value, CultureInfo.InvariantCulture) ?? "";
                if (reader.Value is double d) text = d.ToString("R", CultureInfo.InvariantCulture);
                if (decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m == decimal.Truncate(m))
                {
                    try { return Convert.ChangeType(m, target, CultureInfo.InvariantCulture); }
                    catch (OverflowException) { }
                }
                break;
        }
        throw new JsonSerializationException($"value at '{reader.Path}' ({reader.TokenType}) is not a whole number that fits {target.Name}");
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();
}
