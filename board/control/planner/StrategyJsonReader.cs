/*
 * Turns the text of a strategy asset into an EliminateDynamicStrategy in one forward pass over its
 * tokens. Read starts the pass; Record and List walk objects and arrays and call back through the
 * Field and Element delegates, the field methods pick the member for each key, and the small
 * methods at the end check and convert single values. They share one reader, passed by ref, and
 * one rule: a method is entered with the reader on the first token of its value and leaves it on
 * the last. Nulls for lists and records are kept, for Normalise to replace.
 */
using System.Text;
using System.Text.Json;
using static Match3.Board.EliminateDynamicStrategy;

namespace Match3.Board;

/// <summary>
/// Reads the strategy asset straight off the JSON reader, field by field. The general serializer
/// read the same shape, but its first read in a process made its converters for the asset's value
/// types at run time (over 100 ms, on the first level start of every process); this code is
/// precompiled with the board. It reads as that serializer set up for the asset did: public fields
/// by their exact names, unknown keys skipped, comments and trailing commas allowed, a record or
/// list may be null, a number or a range may not, enums by name in any case or by number, and a
/// nested record or range read from its own defaults. Anything else throws a
/// <see cref="JsonException"/>.
/// </summary>
internal static class StrategyJsonReader
{
    /// <summary>
    /// Skipping comments keeps comment tokens away from the token checks below, which have no case
    /// for them. The depth limit covers unknown keys as well, since the reader still walks through
    /// what is skipped.
    /// </summary>
    static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>
    /// A delegate of its own is needed because the reader must go by ref, which Action cannot
    /// express; a copy would advance without moving the caller's reader. The method is called with
    /// the reader on the value of name and has to consume exactly that value.
    /// </summary>
    delegate void Field<T>(ref Utf8JsonReader r, T target, string name);

    /// <summary>The asset, or null for a document that is the literal null.</summary>
    public static EliminateDynamicStrategy? Read(string json)
    {
        // The reader works on UTF-8, so the positions in error messages count bytes of this array,
        // not characters of the string.
        var r = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), Options);
        try
        {
            if (!r.Read()) throw new JsonException("The input does not contain any JSON tokens.");
            // The result is null only when the first token is the literal null; another token that
            // does not open an object throws.
            var s = Record(ref r, static () => new EliminateDynamicStrategy(), Root);
            // only comments may follow; the reader itself refuses a second value
            if (r.Read()) throw Unexpected(ref r);
            return s;
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException)
        {
            // The reader's getters throw FormatException for a number that does not fit, such as
            // 1.5 for an int, and InvalidOperationException for text they cannot decode, such as a
            // lone surrogate escape. Both are turned into JsonException so callers meet one type
            // with a position. A JsonException is neither of these and passes through unchanged.
            throw new JsonException($"{ex.Message} At {At(ref r)}.", ex);
        }
    }

    static void Root(ref Utf8JsonReader r, EliminateDynamicStrategy s, string name)
    {
        // Keys match the field names exactly, including case. When a key occurs twice the later
        // value replaces the earlier one whole; two lists are not joined.
        switch (name)
        {
            // The null-forgiving mark only quiets the compiler: a JSON null is stored as null, and
            // a null inside the list becomes a null entry. Normalise removes both.
            case nameof(s.hard): s.hard = List(ref r, static (ref Utf8JsonReader r) => Record(ref r, static () => new Item(), ItemField))!; break;
            case nameof(s.easy): s.easy = List(ref r, static (ref Utf8JsonReader r) => Record(ref r, static () => new Item(), ItemField))!; break;
            case nameof(s.almostWin): s.almostWin = List(ref r, static (ref Utf8JsonReader r) => Record(ref r, static () => new AlmostWinItem(), AlmostWinItemField))!; break;
            case nameof(s.props): s.props = List(ref r, static (ref Utf8JsonReader r) => Record(ref r, static () => new PropSegment(), PropField))!; break;
            // Skip moves from the start of an object or array to its end and stays put on a single
            // value, so either way the reader ends on the last token of the unknown value, as
            // Record expects.
            default: r.Skip(); break;
        }
    }

    static void ItemField(ref Utf8JsonReader r, Item t, string name)
    {
        switch (name)
        {
            case nameof(Item.name): t.name = Text(ref r)!; break;
            // Each segment starts from the defaults declared in Segment, so an empty object still
            // gives a stepGap of 1 and a radius of 10.
            case nameof(Item.segments): t.segments = List(ref r, static (ref Utf8JsonReader r) => Record(ref r, static () => new Segment(), SegmentField))!; break;
            default: r.Skip(); break;
        }
    }

    static void AlmostWinItemField(ref Utf8JsonReader r, AlmostWinItem t, string name)
    {
        switch (name)
        {
            case nameof(AlmostWinItem.name): t.name = Text(ref r)!; break;
            // Needs its own element type and field method: filling plain Segment objects would
            // lose the two target rates.
            case nameof(AlmostWinItem.segments): t.segments = List(ref r, static (ref Utf8JsonReader r) => Record(ref r, static () => new AlmostWinSegment(), AlmostWinSegmentField))!; break;
            default: r.Skip(); break;
        }
    }

    static void AlmostWinSegmentField(ref Utf8JsonReader r, AlmostWinSegment t, string name)
    {
        switch (name)
        {
            case nameof(AlmostWinSegment.targetRateStart): t.targetRateStart = Float(ref r); break;
            case nameof(AlmostWinSegment.targetRateEnd): t.targetRateEnd = Float(ref r); break;
            // Keys that are not special to this type go to the base fields. Unknown ones are
            // skipped there, so skipping here instead would drop the inherited fields such as
            // rate.
            default: SegmentField(ref r, t, name); break;
        }
    }

    static void SegmentField(ref Utf8JsonReader r, Segment t, string name)
    {
        switch (name)
        {
            case nameof(Segment.name): t.name = Text(ref r); break;
            case nameof(Segment.useStepRate): t.useStepRate = Bool(ref r); break;
            case nameof(Segment.stepRateStart): t.stepRateStart = Float(ref r); break;
            case nameof(Segment.stepRateEnd): t.stepRateEnd = Float(ref r); break;
            case nameof(Segment.useStepGap): t.useStepGap = Bool(ref r); break;
            // Whole numbers only: 2 is read, while 1.5 or a number beyond the int range ends the
            // whole read with a JsonException.
            case nameof(Segment.stepGap): t.stepGap = Int(ref r); break;
            case nameof(Segment.useStepLeft): t.useStepLeft = Bool(ref r); break;
            case nameof(Segment.stepLeft): t.stepLeft = Int(ref r); break;
            case nameof(Segment.radius): t.radius = Int(ref r); break;
            case nameof(Segment.rate): t.rate = Float(ref r); break;
            default: r.Skip(); break;
        }
    }

    static void PropField(ref Utf8JsonReader r, PropSegment t, string name)
    {
        switch (name)
        {
            case nameof(PropSegment.name): t.name = Text(ref r)!; break;
            // The nested record replaces the one the segment was made with. A null puts null in
            // its place, and Normalise later supplies a fresh record.
            case nameof(PropSegment.qualification): t.qualification = Record(ref r, static () => new PropSegment.Qualification(), QualificationField)!; break;
            case nameof(PropSegment.condition): t.condition = Record(ref r, static () => new PropSegment.Condition(), ConditionField)!; break;
            case nameof(PropSegment.generate): t.generate = Record(ref r, static () => new PropSegment.Generate(), GenerateField)!; break;
            // isQualified is written at run time, never read
            default: r.Skip(); break;
        }
    }

    /// <summary>
    /// A new field in Qualification needs a case here too; without one its key falls to the default
    /// and is skipped without any message.
    /// </summary>
    static void QualificationField(ref Utf8JsonReader r, PropSegment.Qualification q, string name)
    {
        switch (name)
        {
            case nameof(q.number): q.number = Int(ref r); break;
            case nameof(q.strategyNormalRate): q.strategyNormalRate = Float(ref r); break;
            case nameof(q.strategyEasyRate): q.strategyEasyRate = Float(ref r); break;
            case nameof(q.strategyHardRate): q.strategyHardRate = Float(ref r); break;
            case nameof(q.strategyAlmostWinRate): q.strategyAlmostWinRate = Float(ref r); break;
            case nameof(q.branchMainRate): q.branchMainRate = Float(ref r); break;
            case nameof(q.branchARate): q.branchARate = Float(ref r); break;
            case nameof(q.branchBRate): q.branchBRate = Float(ref r); break;
            case nameof(q.branchCRate): q.branchCRate = Float(ref r); break;
            case nameof(q.branchDRate): q.branchDRate = Float(ref r); break;
            case nameof(q.branchERate): q.branchERate = Float(ref r); break;
            case nameof(q.branchFRate): q.branchFRate = Float(ref r); break;
            case nameof(q.branchGRate): q.branchGRate = Float(ref r); break;
            case nameof(q.playerTagDefault): q.playerTagDefault = Float(ref r); break;
            case nameof(q.playerTagA): q.playerTagA = Float(ref r); break;
            case nameof(q.playerTagB): q.playerTagB = Float(ref r); break;
            case nameof(q.playerTagC): q.playerTagC = Float(ref r); break;
            case nameof(q.playerTagD): q.playerTagD = Float(ref r); break;
            case nameof(q.playerTagE): q.playerTagE = Float(ref r); break;
            case nameof(q.playerTagF): q.playerTagF = Float(ref r); break;
            case nameof(q.playerTagG): q.playerTagG = Float(ref r); break;
            case nameof(q.levelDifficultyNormalRate): q.levelDifficultyNormalRate = Float(ref r); break;
            case nameof(q.levelDifficultyHardRate): q.levelDifficultyHardRate = Float(ref r); break;
            case nameof(q.levelDifficultySuperHardRate): q.levelDifficultySuperHardRate = Float(ref r); break;
            case nameof(q.includeLevelRates): q.includeLevelRates = Ranges(ref r)!; break;
            // The level-number windows take whole numbers at both ends, while the level-rate
            // windows take fractions.
            case nameof(q.includeLevelNumbers): q.includeLevelNumbers = IntRanges(ref r)!; break;
            case nameof(q.excludeLevelRates): q.excludeLevelRates = Ranges(ref r)!; break;
            case nameof(q.excludeLevelNumbers): q.excludeLevelNumbers = IntRanges(ref r)!; break;
            default: r.Skip(); break;
        }
    }

    static void ConditionField(ref Utf8JsonReader r, PropSegment.Condition c, string name)
    {
        switch (name)
        {
            case nameof(c.targetRates): c.targetRates = Ranges(ref r)!; break;
            case nameof(c.targetLeftNumbers): c.targetLeftNumbers = Ranges(ref r)!; break;
            case nameof(c.targetAdvanceStep): c.targetAdvanceStep = Int(ref r); break;
            case nameof(c.targetAdvanceRate): c.targetAdvanceRate = Ranges(ref r)!; break;
            case nameof(c.targetAdvanceNumber): c.targetAdvanceNumber = Ranges(ref r)!; break;
            case nameof(c.stepRates): c.stepRates = Ranges(ref r)!; break;
            case nameof(c.stepGap): c.stepGap = Int(ref r); break;
            // A list of float windows here, although Segment has a single int under the same name;
            // the two keys are not interchangeable and the wrong shape throws.
            case nameof(c.stepLeft): c.stepLeft = Ranges(ref r)!; break;
            case nameof(c.exchangeNotGenerateStep): c.exchangeNotGenerateStep = Int(ref r); break;
            case nameof(c.bombNotGenerateStep): c.bombNotGenerateStep = Int(ref r); break;
            case nameof(c.horizonNotGenerateStep): c.horizonNotGenerateStep = Int(ref r); break;
            case nameof(c.verticalNotGenerateStep): c.verticalNotGenerateStep = Int(ref r); break;
            case nameof(c.missileNotGenerateStep): c.missileNotGenerateStep = Int(ref r); break;
            case nameof(c.clearNotGenerateStepCount): c.clearNotGenerateStepCount = Bool(ref r); break;
            default: r.Skip(); break;
        }
    }

    /// <summary>
    /// The range fields and the gather lists differ on null: a null gather list is stored as null,
    /// while a null range throws, because a struct has no null to hold.
    /// </summary>
    static void GenerateField(ref Utf8JsonReader r, PropSegment.Generate g, string name)
    {
        switch (name)
        {
            case nameof(g.exchangeRange): g.exchangeRange = Range(ref r); break;
            case nameof(g.exchangeGather): g.exchangeGather = Gather(ref r)!; break;
            case nameof(g.bombRange): g.bombRange = Range(ref r); break;
            case nameof(g.bombGather): g.bombGather = Gather(ref r)!; break;
            case nameof(g.horizonRange): g.horizonRange = Range(ref r); break;
            case nameof(g.horizonGather): g.horizonGather = Gather(ref r)!; break;
            case nameof(g.verticalRange): g.verticalRange = Range(ref r); break;
            case nameof(g.verticalGather): g.verticalGather = Gather(ref r)!; break;
            case nameof(g.missileRange): g.missileRange = Range(ref r); break;
            case nameof(g.missileGather): g.missileGather = Gather(ref r)!; break;
            case nameof(g.matchRange): g.matchRange = Range(ref r); break;
            case nameof(g.interExchangeRange): g.interExchangeRange = Range(ref r); break;
            case nameof(g.interExchangeGather): g.interExchangeGather = Gather(ref r)!; break;
            case nameof(g.interBombRange): g.interBombRange = Range(ref r); break;
            case nameof(g.interBombGather): g.interBombGather = Gather(ref r)!; break;
            case nameof(g.interHorizonRange): g.interHorizonRange = Range(ref r); break;
            case nameof(g.interHorizonGather): g.interHorizonGather = Gather(ref r)!; break;
            case nameof(g.interVerticalRange): g.interVerticalRange = Range(ref r); break;
            case nameof(g.interVerticalGather): g.interVerticalGather = Gather(ref r)!; break;
            case nameof(g.interMissileRange): g.interMissileRange = Range(ref r); break;
            case nameof(g.interMissileGather): g.interMissileGather = Gather(ref r)!; break;
            // Replaces both ends of the (10, 20) default, even when the file gives only one of
            // them.
            case nameof(g.times): g.times = Range(ref r); break;
            case nameof(g.depth): g.depth = Range(ref r); break;
            default: r.Skip(); break;
        }
    }

    /// <summary>A record made fresh and filled from its keys; null for null. The reader stands on the value.</summary>
    static T? Record<T>(ref Utf8JsonReader r, Func<T> make, Field<T> field) where T : class
    {
        // Null is tested before anything is made, so a null record costs no object and the caller
        // can tell it from an empty one, which comes back with its defaults.
        if (r.TokenType == JsonTokenType.Null) return null;
        if (r.TokenType != JsonTokenType.StartObject) throw Unexpected(ref r);
        var target = make();
        // For an object with just rate set to 0.5, the steps are: Next gives the key, the second
        // Next gives the number, the field method reads it, and the next round meets the closing
        // brace. A field method that stopped inside a nested object would make this loop take the
        // inner brace for its own.
        while (Next(ref r) != JsonTokenType.EndObject)
        {
            // Inside an object the reader yields either a key or the closing brace at this point,
            // so the token is known to be a key.
            string name = r.GetString()!;
            Next(ref r);
            field(ref r, target, name);
        }
        return target;
    }

    /// <summary>
    /// The counterpart of Field for array entries: it returns the value instead of filling a
    /// target, and must also leave the reader on the entry's last token.
    /// </summary>
    delegate T Element<T>(ref Utf8JsonReader r);

    /// <summary>
    /// Null gives null and an empty array gives an empty one. Whether a null entry is allowed is up
    /// to the element method: Record accepts it, Range, IntRange and Prop throw.
    /// </summary>
    static T[]? List<T>(ref Utf8JsonReader r, Element<T> element)
    {
        if (r.TokenType == JsonTokenType.Null) return null;
        if (r.TokenType != JsonTokenType.StartArray) throw Unexpected(ref r);
        var items = new List<T>();
        while (Next(ref r) != JsonTokenType.EndArray) items.Add(element(ref r));
        return items.ToArray();
    }

    static StrategyRange[]? Ranges(ref Utf8JsonReader r) => List(ref r, Range);

    static StrategyIntRange[]? IntRanges(ref Utf8JsonReader r) => List(ref r, IntRange);

    /// <summary>
    /// Order and repeated entries are kept as written.
    /// </summary>
    static PropSegment.PropType[]? Gather(ref Utf8JsonReader r) => List(ref r, Prop);

    /// <summary>A range starts from (0, 0), not from the field's own default.</summary>
    static StrategyRange Range(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw Unexpected(ref r);
        // Keys that are missing, or written in another case such as X, leave their end at 0.
        var v = default(StrategyRange);
        while (Next(ref r) != JsonTokenType.EndObject)
        {
            string name = r.GetString()!;
            Next(ref r);
            if (name == nameof(v.x)) v.x = Float(ref r);
            else if (name == nameof(v.y)) v.y = Float(ref r);
            else r.Skip();
        }
        return v;
    }

    /// <summary>
    /// Walks the object as Range does but reads whole numbers. An object with only x set to 3 gives
    /// (3, 0), which holds no number, since x is above y.
    /// </summary>
    static StrategyIntRange IntRange(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw Unexpected(ref r);
        var v = default(StrategyIntRange);
        while (Next(ref r) != JsonTokenType.EndObject)
        {
            string name = r.GetString()!;
            Next(ref r);
            if (name == nameof(v.x)) v.x = Int(ref r);
            else if (name == nameof(v.y)) v.y = Int(ref r);
            else r.Skip();
        }
        return v;
    }

    /// <summary>
    /// A booster by its number, or by text as the serializer took it: a name in any case, names
    /// joined by commas, or a number written as text.
    /// </summary>
    static PropSegment.PropType Prop(ref Utf8JsonReader r)
    {
        // The number is cast without a look at the declared members: 4 gives Missile, and 9 gives
        // a value that has no name.
        if (r.TokenType == JsonTokenType.Number) return (PropSegment.PropType)r.GetInt32();
        if (r.TokenType != JsonTokenType.String) throw Unexpected(ref r);
        // The true argument ignores case. Names joined by commas are combined bit by bit, so
        // "Bomb, Horizon" gives 1 | 2 = 3, the value of Vertical. Text that is neither a name nor
        // a number throws.
        return Enum.TryParse(typeof(PropSegment.PropType), r.GetString(), true, out var v) ? (PropSegment.PropType)v! : throw Unexpected(ref r);
    }

    /// <summary>
    /// Testing the token first gives a message with the token and its position. A number written as
    /// text, such as "0.5", is refused, unlike in Prop.
    /// </summary>
    static float Float(ref Utf8JsonReader r) => r.TokenType == JsonTokenType.Number ? r.GetSingle() : throw Unexpected(ref r);
    static int Int(ref Utf8JsonReader r) => r.TokenType == JsonTokenType.Number ? r.GetInt32() : throw Unexpected(ref r);
    static bool Bool(ref Utf8JsonReader r) => r.TokenType is JsonTokenType.True or JsonTokenType.False ? r.GetBoolean() : throw Unexpected(ref r);
    /// <summary>
    /// Null is let through and comes back as null, since GetString returns null on a null token.
    /// </summary>
    static string? Text(ref Utf8JsonReader r) => r.TokenType is JsonTokenType.String or JsonTokenType.Null ? r.GetString() : throw Unexpected(ref r);

    /// <summary>
    /// The loops above look only for the closing token, so a failed read has to throw here;
    /// otherwise they would go on with a stale token.
    /// </summary>
    static JsonTokenType Next(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new JsonException($"The document ends too early, at {At(ref r)}.");
        return r.TokenType;
    }

    /// <summary>
    /// Builds the exception and leaves the throw to the caller, which lets it stand in the
    /// conditional expressions above.
    /// </summary>
    static JsonException Unexpected(ref Utf8JsonReader r) =>
        new($"Unexpected {r.TokenType} token at {At(ref r)}.");

    /// <summary>
    /// The byte index counts from 0 at the start of the token, and the depth is 0 at the root. For
    /// {"hard":5} the number is reported as byte 8, depth 1.
    /// </summary>
    static string At(ref Utf8JsonReader r) => $"byte {r.TokenStartIndex}, depth {r.CurrentDepth}";
}
