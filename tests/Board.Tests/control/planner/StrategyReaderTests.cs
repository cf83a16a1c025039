/*
 * Holds the hand-written strategy reader to the behaviour of System.Text.Json. Expected and Actual
 * each turn the same text into one string: the asset written out again, the word for a refusal, or
 * the log line for an empty document. Comparing those strings covers the written fields at once,
 * so a new field needs no new assertion. The texts come from a table of edge cases, from the
 * strategy asset on disk, and from that asset with single characters removed.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// The strategy asset's reader against the general-purpose JSON serializer set up the way the asset
/// is written (public fields, comments, trailing commas, enums by name): each text gives the same
/// asset, or is refused by both, with a log line and no asset.
/// </summary>
public class StrategyReaderTests
{
    /// <summary>
    /// The serializer skips public fields unless told otherwise, and without IncludeFields the
    /// expected asset would stay at its defaults. Key matching keeps its case-sensitive default,
    /// which the case with "Hard" relies on. Naming the resolver keeps reflection available even
    /// where it is switched off by default.
    /// </summary>
    static readonly JsonSerializerOptions ByReflection = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>
    /// Used for both sides, so a difference in the output is a difference in the asset. Named
    /// literals are needed because a rate of 1e40 is read into a float as infinity, and writing
    /// that without them throws an ArgumentException that Expected does not catch.
    /// </summary>
    static readonly JsonSerializerOptions Writer = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>
    /// Stands for a refusal on both sides, so the two readers must agree that a text is bad but not
    /// on the reason. It cannot be mistaken for a written asset, which starts with a brace.
    /// </summary>
    const string Refused = "refused";

    /// <summary>What the serializer makes of the text: the asset written out whole, or a refusal.</summary>
    static string Expected(string text)
    {
        try
        {
            var s = JsonSerializer.Deserialize<EliminateDynamicStrategy>(text, ByReflection);
            // The literal null is valid JSON and gives no object, so it is no refusal. The text
            // has to match the reader's warning exactly, as Actual returns that line unchanged.
            if (s == null) return "dynamic strategy: empty document";
            // The plain serializer leaves nulls such as "easy": null in place. Normalise is called
            // by hand so that the asset is compared in the same state as the one from FromJson.
            s.Normalise();
            return JsonSerializer.Serialize(s, Writer);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            return Refused;
        }
    }

    /// <summary>
    /// Also checks the reader's logging: an asset must come without a warning, and a null with
    /// exactly one. The detail after the opening bracket is cut away by returning Refused, while a
    /// warning with another beginning is returned whole and must equal the expected text.
    /// </summary>
    static string Actual(string text)
    {
        using var log = Log.Capture();
        var s = EliminateDynamicStrategy.FromJson(text);
        if (s != null)
        {
            Assert.Empty(log.Messages(LogLevel.Warning));
            return JsonSerializer.Serialize(s, Writer);
        }
        var line = Assert.Single(log.Messages(LogLevel.Warning));
        return line.StartsWith("dynamic strategy: unreadable (", StringComparison.Ordinal) ? Refused : line;
    }

    /// <summary>
    /// Pairs a label with a text, and it is public and static because MemberData looks it up by
    /// name. No outcome is listed, since the serializer decides it. In the nesting cases, 70 arrays
    /// inside the object go past the serializer's default depth limit of 64 and are refused, while
    /// 40 stay within it and the key that follows is still read.
    /// </summary>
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
        { "a string for a document", "\"strategy\"" },
        { "comments and nothing else", "/* nothing */" },
        { "a second document after the first", "{} {}" },
        { "a range given in part starts from zero", """{ "props": [ { "generate": { "times": { "y": 7 }, "depth": { "x": 3 } } } ] }""" },
        { "a null in a list of ranges", """{ "props": [ { "qualification": { "includeLevelRates": [ null ] } } ] }""" },
        { "a number where a record goes in a list", """{ "hard": [ { "segments": [ 1 ] } ] }""" },
        { "an enum number outside the names", """{ "props": [ { "generate": { "missileGather": [ 7, -1 ] } } ] }""" },
        { "an enum number as text", """{ "props": [ { "generate": { "missileGather": [ "1" ] } } ] }""" },
        { "an enum name with spaces around", """{ "props": [ { "generate": { "missileGather": [ " Bomb " ] } } ] }""" },
        { "two enum names in one text", """{ "props": [ { "generate": { "missileGather": [ "Bomb, Horizon" ] } } ] }""" },
        { "enum texts that are no name", """{ "props": [ { "generate": { "missileGather": [ "" ] } } ] }""" },
        { "an enum number as text with a sign", """{ "props": [ { "generate": { "missileGather": [ "+1", "-2" ] } } ] }""" },
        { "two enum names without a space", """{ "props": [ { "generate": { "missileGather": [ "bomb,horizon" ] } } ] }""" },
        { "a null enum", """{ "props": [ { "generate": { "missileGather": [ null ] } } ] }""" },
        { "a number for a flag", """{ "easy": [ { "segments": [ { "useStepRate": 1 } ] } ] }""" },
        { "a fraction for a whole number", """{ "easy": [ { "segments": [ { "radius": 1.5 } ] } ] }""" },
        { "an exponent for a whole number", """{ "easy": [ { "segments": [ { "radius": 1e2 } ] } ] }""" },
        { "an exponent for a rate", """{ "easy": [ { "segments": [ { "rate": 5e-1 } ] } ] }""" },
        { "a rate too large for a float", """{ "easy": [ { "segments": [ { "rate": 1e40 } ] } ] }""" },
        { "a number for a name", """{ "easy": [ { "name": 5 } ] }""" },
        { "an escaped key and an escaped name", """{ "easy": [ { "n\u0061me": "\u00e9", "segments": [ { "r\u0061te": 0.25 } ] } ] }""" },
        { "the same key twice", """{ "easy": [ { "name": "a", "name": "b" } ], "easy": [ { "name": "c" } ] }""" },
        { "deep nesting under an unknown key", "{ \"x\": " + new string('[', 70) + new string(']', 70) + " }" },
        { "nesting under an unknown key within the limit", "{ \"x\": " + new string('[', 40) + new string(']', 40) + ", \"hard\": [] }" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_text_reads_as_the_general_reader_reads_it(string what, string text)
    {
        // The label only names the case in the test output; the discard keeps the parameter in
        // use.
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

    [Fact]
    public void The_shipped_strategy_with_one_character_dropped_reads_as_the_general_reader_reads_it()
    {
        var text = File.ReadAllText(Path.Combine(DataRoot.Locate()!, EliminateDynamicStrategy.AssetPath));
        int refused = 0;
        // names cut short, numbers losing a digit or a sign, brackets, quotes and commas gone
        for (int i = 0; i < text.Length; i += 7)
        {
            // Cuts from the untouched text each round, so a variant lacks just one character. The
            // step of 7 samples positions 0, 7, 14 and so on, which keeps the number of double
            // reads down.
            var cut = text.Remove(i, 1);
            var expected = Expected(cut);
            // Gives the position and the character, because the two long strings alone would not
            // show which cut the readers disagree on.
            Assert.True(expected == Actual(cut), $"character {i} ('{text[i]}') dropped");
            if (expected == Refused) refused++;
        }
        // Guards against a run that proves little: at least 20 cuts must be refused and about as
        // many must still be read. For a text of 7000 characters there are 1000 cuts, and 20 to
        // 980 of them may be refused.
        Assert.InRange(refused, 20, text.Length / 7 - 20);
    }
}
