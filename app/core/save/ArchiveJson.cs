using System.Globalization;
using Newtonsoft.Json;

namespace Match3.App;

/// <summary>
/// The archive's JSON form: a standard writer with its default settings, so that archives of
/// earlier builds read back ("3.0" for whole reals, ISO date-times, enums as numbers,
/// untyped reads as JSON trees, 64-bit integers and reals).
/// </summary>
internal static class ArchiveJson
{
    static readonly JsonSerializerSettings Settings = new();

    static JsonSerializer Serializer() => JsonSerializer.Create(Settings);

    public static string Write(object? value)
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
