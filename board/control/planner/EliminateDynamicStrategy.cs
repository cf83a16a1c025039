/*
 * Holds the data of a difficulty strategy and marks which booster-plan segments apply to the
 * current player and level. FromJson hands the text to StrategyJsonReader, which fills the public
 * fields, and Normalise then clears out nulls before the object is returned; PrepareReader runs
 * the same reader and drops the result. ResetPropsQualification later puts the segments in props
 * through Qualifies and stores each answer in isQualified on the segment itself, so a new call
 * overwrites the answers of the last one. The hard, easy and almostWin tiers are plain data here:
 * no method of the class picks among them.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Match3.Engine;

namespace Match3.Board;

/// <summary>A float window or range (x from, y to).</summary>
public struct StrategyRange
{
    public float x;
    public float y;
    public StrategyRange(float x, float y) { this.x = x; this.y = y; }
    /// <summary>
    /// Both ends count, so (0.25, 0.5) holds 0.25 and 0.5. A range with x above y holds nothing,
    /// and NaN fails both comparisons, which ResetPropsQualification relies on when a level has no
    /// fraction.
    /// </summary>
    public readonly bool Holds(float v) => x <= v && v <= y;
}

/// <summary>An int window (x from, y to).</summary>
public struct StrategyIntRange
{
    public int x;
    public int y;
    public StrategyIntRange(int x, int y) { this.x = x; this.y = y; }
    /// <summary>
    /// Both ends count: (5, 8) holds 5 and 8 but not 9, and (30, 30) holds the single number 30.
    /// </summary>
    public readonly bool Holds(int v) => x <= v && v <= y;
}

/// <summary>
/// The difficulty strategy asset "e_dynamic": per mode a list of tiers whose segments give the
/// spawners a repeat rate, and the booster-plan segments the planner chooses from. The shipped one
/// is a JSON file; the host may hand in its own.
/// </summary>
public sealed class EliminateDynamicStrategy
{
    public const string AssetName = "e_dynamic";
    public const string AssetPath = "strategy/e_dynamic.json";

    /// <summary>
    /// The field names are also the JSON keys, because StrategyJsonReader matches them through
    /// nameof: renaming a field changes the file format. A key the file leaves out keeps the
    /// initial value given here.
    /// </summary>
    public Item[] hard = Array.Empty<Item>();
    public Item[] easy = Array.Empty<Item>();
    public AlmostWinItem[] almostWin = Array.Empty<AlmostWinItem>();
    public PropSegment[] props = Array.Empty<PropSegment>();

    public sealed class Item
    {
        public string name = "";
        public Segment[] segments = Array.Empty<Segment>();
    }

    /// <summary>
    /// Left open for AlmostWinSegment to extend; the reader fills these shared fields for both
    /// types through SegmentField.
    /// </summary>
    public class Segment
    {
        public string? name;
        public bool useStepRate;
        /// <summary>
        /// The defaults run from 1 down to 0, with start as the larger end, unlike StrategyRange,
        /// where x must not be above y for anything to be held.
        /// </summary>
        public float stepRateStart = 1f;
        public float stepRateEnd;
        /// <summary>Authored flag; the selection never reads it.</summary>
        public bool useStepGap;
        public int stepGap = 1;
        public bool useStepLeft;
        public int stepLeft;
        public int radius = 10;
        public float rate;
    }

    public sealed class AlmostWinItem
    {
        public string name = "";
        public AlmostWinSegment[] segments = Array.Empty<AlmostWinSegment>();
    }

    public sealed class AlmostWinSegment : Segment
    {
        public float targetRateStart = 1f;
        public float targetRateEnd;
    }

    public sealed class PropSegment
    {
        public string name = "";
        public Qualification qualification = new();
        public Condition condition = new();
        public Generate generate = new();
        /// <summary>Result of the last qualification; written at run time.</summary>
        [JsonIgnore] public bool isQualified;

        /// <summary>
        /// The numbers belong to the file format as much as the names do: the reader accepts a
        /// booster written either way, so changing one changes what existing assets mean.
        /// </summary>
        public enum PropType { Exchange = 0, Bomb = 1, Horizon = 2, Vertical = 3, Missile = 4 }

        /// <summary>
        /// The rates and player tags are upper bounds that the player's numbers must not exceed. A
        /// bound missing from the file stays 0, so just a number of 0 or less gets past it.
        /// </summary>
        public sealed class Qualification
        {
            public int number;
            public float strategyNormalRate, strategyEasyRate, strategyHardRate, strategyAlmostWinRate;
            public float branchMainRate, branchARate, branchBRate, branchCRate, branchDRate, branchERate, branchFRate, branchGRate;
            public float playerTagDefault, playerTagA, playerTagB, playerTagC, playerTagD, playerTagE, playerTagF, playerTagG;
            public float levelDifficultyNormalRate, levelDifficultyHardRate, levelDifficultySuperHardRate;
            /// <summary>
            /// Qualifies needs at least one include window to hold the level, so a segment that
            /// leaves both include lists empty never qualifies.
            /// </summary>
            public StrategyRange[] includeLevelRates = Array.Empty<StrategyRange>();
            public StrategyIntRange[] includeLevelNumbers = Array.Empty<StrategyIntRange>();
            public StrategyRange[] excludeLevelRates = Array.Empty<StrategyRange>();
            public StrategyIntRange[] excludeLevelNumbers = Array.Empty<StrategyIntRange>();
        }

        /// <summary>
        /// The reader makes this record fresh and sets just the keys it meets, so the initial
        /// values below, such as -1, are what a missing key leaves behind.
        /// </summary>
        public sealed class Condition
        {
            public StrategyRange[] targetRates = Array.Empty<StrategyRange>();
            public StrategyRange[] targetLeftNumbers = Array.Empty<StrategyRange>();
            public int targetAdvanceStep = -1;
            public StrategyRange[] targetAdvanceRate = Array.Empty<StrategyRange>();
            public StrategyRange[] targetAdvanceNumber = Array.Empty<StrategyRange>();
            public StrategyRange[] stepRates = Array.Empty<StrategyRange>();
            public int stepGap = -1;
            public StrategyRange[] stepLeft = Array.Empty<StrategyRange>();
            public int exchangeNotGenerateStep = -1;
            public int bombNotGenerateStep = -1;
            public int horizonNotGenerateStep = -1;
            public int verticalNotGenerateStep = -1;
            public int missileNotGenerateStep = -1;
            public bool clearNotGenerateStepCount = true;
        }

        public sealed class Generate
        {
            public StrategyRange exchangeRange; public PropType[] exchangeGather = Array.Empty<PropType>();
            public StrategyRange bombRange; public PropType[] bombGather = Array.Empty<PropType>();
            public StrategyRange horizonRange; public PropType[] horizonGather = Array.Empty<PropType>();
            public StrategyRange verticalRange; public PropType[] verticalGather = Array.Empty<PropType>();
            public StrategyRange missileRange; public PropType[] missileGather = Array.Empty<PropType>();
            public StrategyRange matchRange;
            public StrategyRange interExchangeRange; public PropType[] interExchangeGather = Array.Empty<PropType>();
            public StrategyRange interBombRange; public PropType[] interBombGather = Array.Empty<PropType>();
            public StrategyRange interHorizonRange; public PropType[] interHorizonGather = Array.Empty<PropType>();
            public StrategyRange interVerticalRange; public PropType[] interVerticalGather = Array.Empty<PropType>();
            public StrategyRange interMissileRange; public PropType[] interMissileGather = Array.Empty<PropType>();
            /// <summary>
            /// This default stands only while the key is absent. A range that is present is built
            /// from (0, 0), so one that gives just x as 5 becomes (5, 0), not (5, 20).
            /// </summary>
            public StrategyRange times = new(10, 20);
            public StrategyRange depth = new(10, 20);
        }
    }

    /// <summary>
    /// A null list counts as having no windows. This matters because the reader stores a JSON null
    /// as null, and Normalise does not replace the window lists inside a qualification.
    /// </summary>
    static bool AnyHolds(StrategyRange[]? windows, float v)
    {
        if (windows == null) return false;
        foreach (var w in windows) if (w.Holds(v)) return true;
        return false;
    }

    static bool AnyHolds(StrategyIntRange[]? windows, int v)
    {
        if (windows == null) return false;
        foreach (var w in windows) if (w.Holds(v)) return true;
        return false;
    }

    /// <summary>Marks every booster-plan segment qualified or not for this player and level.</summary>
    public void ResetPropsQualification(int[]? numbers, float rate, EliminateStrategyType strategyType, EliminatePlayerType playerType,
        float subRate, EliminatePlayerType playerSybType, EliminateLevelDifficulty levelDifficulty, float levelDifficultyRate,
        int levelNumber, int totalLevelNumber)
    {
        if (props == null) return;
        // A null list gives an empty set, and Qualifies then turns each segment down at its first
        // test.
        var set = new HashSet<int>(numbers ?? Array.Empty<int>());
        // Without a level count there is no level fraction: no rate window can hold it.
        float fraction = totalLevelNumber > 0 ? levelNumber / (float)totalLevelNumber : float.NaN;
        foreach (var seg in props)
        {
            // An asset that has not been through Normalise may still hold null entries, which have
            // no flag to set.
            if (seg == null) continue;
            // A null qualification is judged as a fresh one, whose empty include lists make the
            // answer false.
            seg.isQualified = Qualifies(seg.qualification ?? new PropSegment.Qualification(), set, rate, strategyType, playerType,
                subRate, playerSybType, levelDifficulty, levelDifficultyRate, levelNumber, fraction);
        }
    }

    /// <summary>
    /// Runs a chain of tests in which the first failure decides: plan number, strategy bound,
    /// player bound, tag bound, difficulty bound, excluded levels and last the included levels.
    /// </summary>
    static bool Qualifies(PropSegment.Qualification q, HashSet<int> numbers, float rate, EliminateStrategyType strategyType,
        EliminatePlayerType playerType, float subRate, EliminatePlayerType tag, EliminateLevelDifficulty difficulty,
        float difficultyRate, int levelNumber, float fraction)
    {
        if (!numbers.Contains(q.number)) return false;
        // None takes the normal rate. A strategy outside the four listed gives null, which means
        // there is no bound to test, not that the segment is refused.
        float? strategyBound = strategyType switch
        {
            EliminateStrategyType.None => q.strategyNormalRate,
            EliminateStrategyType.Hard => q.strategyHardRate,
            EliminateStrategyType.Easy => q.strategyEasyRate,
            EliminateStrategyType.AlmostWin => q.strategyAlmostWinRate,
            _ => null,
        };
        // With a bound of 0.3, a rate of 0.25 passes and 0.5 fails. The negated form also refuses
        // NaN, which a plain rate > sb would let through.
        if (strategyBound is { } sb && !(rate <= sb)) return false;
        // This tests the same rate as the strategy bound above, so when both bounds exist the
        // smaller one decides.
        if (PlayerBound(playerType, q.branchMainRate, q.branchARate, q.branchBRate, q.branchCRate, q.branchDRate, q.branchERate,
                q.branchFRate, q.branchGRate) is { } pb && !(rate <= pb)) return false;
        // The tag is tested against its own number, subRate, so a low rate cannot make up for a
        // high subRate.
        if (PlayerBound(tag, q.playerTagDefault, q.playerTagA, q.playerTagB, q.playerTagC, q.playerTagD, q.playerTagE,
                q.playerTagF, q.playerTagG) is { } tb && !(subRate <= tb)) return false;
        float? db = difficulty switch
        {
            EliminateLevelDifficulty.Normal => q.levelDifficultyNormalRate,
            EliminateLevelDifficulty.Hard => q.levelDifficultyHardRate,
            EliminateLevelDifficulty.SuperHard => q.levelDifficultySuperHardRate,
            _ => null,
        };
        if (db is { } d && !(difficultyRate <= d)) return false;
        // Exclusion comes first and wins. Level 30 of 120 has the fraction 0.25, which an include
        // window (0, 0.5) holds, yet an excluded number window (30, 30) still turns it down.
        if (AnyHolds(q.excludeLevelRates, fraction) || AnyHolds(q.excludeLevelNumbers, levelNumber)) return false;
        // Either kind of window is enough. When the fraction is NaN, only a level-number window
        // can let the level in.
        return AnyHolds(q.includeLevelRates, fraction) || AnyHolds(q.includeLevelNumbers, levelNumber);
    }

    /// <summary>
    /// Serves both the branch and the tag test. The bounds are all floats, so the order of the
    /// arguments, none first and then A to G, is all that ties a bound to its type; two swapped
    /// ones would still compile. A type not listed gives null, meaning no bound.
    /// </summary>
    static float? PlayerBound(EliminatePlayerType t, float main, float a, float b, float c, float d, float e, float f, float g) => t switch
    {
        EliminatePlayerType.None => main,
        EliminatePlayerType.A => a,
        EliminatePlayerType.B => b,
        EliminatePlayerType.C => c,
        EliminatePlayerType.D => d,
        EliminatePlayerType.E => e,
        EliminatePlayerType.F => f,
        EliminatePlayerType.G => g,
        _ => null,
    };

    /// <summary>The asset from its JSON text; null (with a log line) when the text is missing or unreadable.</summary>
    public static EliminateDynamicStrategy? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warn("dynamic strategy: no text");
            return null;
        }
        try
        {
            // Syntax errors and values of the wrong kind arrive here as JsonException. An
            // exception of a type the filter below does not list goes on to the caller.
            var s = StrategyJsonReader.Read(json);
            if (s == null) { Log.Warn("dynamic strategy: empty document"); return null; }
            // Has to run before the object is handed out, as the reader leaves JSON nulls in the
            // lists and records it fills.
            s.Normalise();
            return s;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warn($"dynamic strategy: unreadable ({ex.Message})");
            return null;
        }
    }

    /// <summary>
    /// Reads a document and drops it, on a thread of the caller's choosing, so the reader's code is
    /// loaded and compiled before the first level's own read.
    /// </summary>
    public static void PrepareReader(string json)
    {
        // Only the reader methods that this text leads through are exercised, so a text with few
        // of the asset's keys prepares little.
        try { StrategyJsonReader.Read(json); }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException) { } // the level's read reports it
    }

    /// <summary>Missing lists and records become empty ones, so the controller never meets a null.</summary>
    public void Normalise()
    {
        // Null entries are dropped too, and the others keep their order. The four lists must be
        // settled first, because the loops below walk their entries without a null check.
        hard = (hard ?? Array.Empty<Item>()).Where(t => t != null).ToArray();
        easy = (easy ?? Array.Empty<Item>()).Where(t => t != null).ToArray();
        almostWin = (almostWin ?? Array.Empty<AlmostWinItem>()).Where(t => t != null).ToArray();
        props = (props ?? Array.Empty<PropSegment>()).Where(p => p != null).ToArray();
        foreach (var t in hard.Concat(easy)) t.segments = (t.segments ?? Array.Empty<Segment>()).Where(s => s != null).ToArray();
        foreach (var t in almostWin) t.segments = (t.segments ?? Array.Empty<AlmostWinSegment>()).Where(s => s != null).ToArray();
        foreach (var p in props)
        {
            p.name ??= "";
            p.qualification ??= new PropSegment.Qualification();
            p.condition ??= new PropSegment.Condition();
            p.generate ??= new PropSegment.Generate();
        }
    }
}
