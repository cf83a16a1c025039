using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// The strategy asset's reader against the general-purpose JSON reader set up the way the asset is
/// written (public fields, comments, trailing commas, enums by name): each text gives the same asset,
/// or the same refusal in the same log line.
/// </summary>
public class StrategyReaderTests
{
    static readonly JsonSerializerOptions ByReflection = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    static readonly JsonSerializerOptions Writer = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>What the general reader makes of the text: the asset written out whole, or the log line of its refusal.</summary>
    static string Expected(string text)
    {
        try
        {
            var s = JsonSerializer.Deserialize<EliminateDynamicStrategy>(text, ByReflection);
            if (s == null) return "dynamic strategy: empty document";
            s.Normalise();
            return JsonSerializer.Serialize(s, Writer);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            return $"dynamic strategy: unreadable ({ex.Message})";
        }
    }

    static string Actual(string text)
    {
        using var log = Log.Capture();
        var s = EliminateDynamicStrategy.FromJson(text);
        if (s != null)
        {
            Assert.Empty(log.Messages(LogLevel.Warning));
            return JsonSerializer.Serialize(s, Writer);
        }
        return Assert.Single(log.Messages(LogLevel.Warning));
    }

    public static TheoryData<string, string> Texts => new()
    {
        { "every field left out keeps its default", """{ "hard": [ { "name": "t", "segments": [ {} ] } ], "almostWin": [ { "segments": [ {} ] } ], "props": [ { "generate": {} } ] }""" },
        { "comments, trailing commas, an unknown key", "{ \"//\": \"note\", /* c */ \"easy\": [ { \"name\": \"e\", \"segments\": [ { \"rate\": 0.5, \"radius\": 3, }, ], }, ], // end\n}" },
        { "enums by name, by number, in any case", """{ "props": [ { "name": "p", "generate": { "bombGather": [ "Bomb", 4, "horizon", "VERTICAL" ], "times": { "x": 2, "y": 3 } } } ] }""" },
        { "ranges, integer windows and run-time flag", """{ "props": [ { "isQualified": true, "qualification": { "number": 1, "includeLevelNumbers": [ { "x": 3, "y": 9 } ], "excludeLevelRates": [ { "x": 0.1, "y": 0.2 } ] }, "condition": { "clearNotGenerateStepCount": false, "stepLeft": [ { "x": 1, "y": 2 } ] } } ] }""" },
        { "keys in another case are not the fields", """{ "Hard": [ { "name": "x" } ], "easy": [ { "Name": "y", "SEGMENTS": [ { "Rate": 1 } ] } ] }""" },
        { "nulls in lists and for records", """{ "hard": [ null, { "name": "x", "segments": null } ], "props": [ null, { "name": null, "qualification": null } ], "easy": null }""" },
        { "literal null", "null" },
        { "a number where a list goes", """{ "hard": 3 }""" },
        { "text where a number goes", """{ "easy": [ { "segments": [ { "rate": "high" } ] } ] }""" },
        { "an enum name that does not exist", """{ "props": [ { "generate": { "bombGather": [ "Laser" ] } } ] }""" },
        { "null for a range", """{ "props": [ { "generate": { "times": null } } ] }""" },
        { "a number too large for its field", """{ "hard": [ { "segments": [ { "radius": 99999999999 } ] } ] }""" },
        { "cut short", """{ "hard": [ { "name": "x" """ },
        { "not an object", "[1, 2]" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_text_reads_as_the_general_reader_reads_it(string what, string text)
    {
        _ = what;
        Assert.Equal(Expected(text), Actual(text));
    }

    [Fact]
    public void The_shipped_strategy_reads_as_the_general_reader_reads_it()
    {
        var text = File.ReadAllText(Path.Combine(DataRoot.Locate()!, EliminateDynamicStrategy.AssetPath));
        var expected = Expected(text);
        Assert.DoesNotContain("unreadable", expected, StringComparison.Ordinal);
        Assert.Equal(expected, Actual(text));
    }
}
