/*
 * Turns an embedded tab-separated table into one descriptor per item type and answers lookups from
 * an array indexed by the enum value. The static constructor passes each row to Parse, which
 * leaves the compound columns to the Try helpers, and then FindBehaviours attaches the behaviour
 * objects to the rows already stored. A row with a bad column is skipped whole and its reason goes
 * to Rejected; the other rows still load. In the columns of fixed words, a word's place in its
 * list gives the enum value or the flag bit. Later, Register and Unregister may change the array,
 * and each success raises Changes so that data derived from it can be rebuilt.
 */
using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// The descriptor of every item type, read once from the table model/ItemTypes.tsv into an array indexed by
/// the type (the matcher and gravity read it). A type without a row has no descriptor; a lint test fails on it.
/// </summary>
internal static class ItemTypes
{
    /// <summary>
    /// Has to equal the resource name in the assembly exactly, case included; a mismatch gives a
    /// null stream, not an exception.
    /// </summary>
    const string TableName = "ItemTypes.tsv";
    // grows only when a type outside the enum is registered (a test's own obstacle)
    static ItemTypeInfo?[] Infos = new ItemTypeInfo?[(int)Enum.GetValues<T>().Max() + 1];
    /// <summary>
    /// Of hands out this one instance for every miss, so a value set on it would show on all types
    /// without a row. Has looks at the array alone and so never counts it as a descriptor.
    /// </summary>
    static readonly ItemTypeInfo Unknown = new(T.None);

    /// <summary>Counts the descriptors given and taken back from outside the table: what is read once from all of them is read again when it moved.</summary>
    internal static int Changes { get; private set; }

    /// <summary>Rows of the table that were not used, each with its reason (the lint test wants none).</summary>
    internal static readonly List<string> Rejected = new();

    /// <summary>
    /// Runs once, at the first use of the class and after all static field initializers, so Parse
    /// can use the word lists declared further down. An exception escaping from here would leave
    /// the class unusable for the rest of the process, which is why bad rows come back as text.
    /// </summary>
    static ItemTypes()
    {
        using var stream = typeof(ItemTypes).Assembly.GetManifestResourceStream(TableName);
        // Leaves every slot null and attaches no behaviour: Of then answers with the shared empty
        // descriptor for each enum type.
        if (stream == null) { Reject("the table is not in the assembly"); return; }
        using var reader = new StreamReader(stream);
        int n = 0;
        while (reader.ReadLine() is { } line)
        {
            // Counted before comments and blank lines are skipped, so a reported number is the
            // line as an editor shows it.
            n++;
            if (line.Length == 0 || line[0] == '#') continue;
            if (Parse(line.Split('\t')) is { } why) Reject($"line {n}: {why}");
        }
        // Has to follow the last row: a behaviour is stored in an existing descriptor, and a type
        // whose row was rejected is reported here a second time as having no row.
        FindBehaviours();
    }

    // Each behaviour names the types it serves; the list holds one of each (reflection over the assembly
    // would find nothing the native build's trimming dropped).
    static void FindBehaviours()
    {
        // The same object goes into the descriptor of each type it serves, so state of a single
        // piece belongs on the item passed to the hooks, not in the behaviour.
        foreach (var behaviour in ItemBehaviours.All)
        {
            var type = behaviour.GetType();
            // Marks on a base class are not inherited here; a subclass needs its own. Several
            // marks on one class add up.
            var marks = (BehavesAttribute[])Attribute.GetCustomAttributes(type, typeof(BehavesAttribute), false);
            if (marks.Length == 0) { Reject($"behaviour {type.Name} names no item type"); continue; }
            foreach (var t in marks.SelectMany(m => m.Served()))
            {
                if (!Has(t)) Reject($"behaviour {type.Name} serves {t}, which has no row");
                else if (Infos[(int)t]!.Behaviour is { } other) Reject($"{t} has two behaviours, {other.GetType().Name} and {type.Name}");
                else Infos[(int)t]!.Behaviour = behaviour;
            }
        }
    }

    /// <summary>Adds a type's descriptor from outside the table, its piece template built from its asset name; false when the type has one.</summary>
    internal static bool Register(ItemTypeInfo info)
    {
        int i = (int)info.Type;
        // Zero and negative values are refused. A value past the end of the array passes, because
        // Has answers false for it, and the next line makes room.
        if (i <= 0 || Has(info.Type)) return false;
        // A type of value 500 grows the array to 501 slots. Resize puts a new array in the field,
        // so a sequence taken from All earlier goes on over the old one.
        if (i >= Infos.Length) Array.Resize(ref Infos, i + 1);
        Infos[i] = info;
        Changes++;
        // An empty asset name registers no template. Unregister tests the same condition, which
        // keeps the two calls paired.
        if (info.Asset != "") EliminateTemplates.Register(info.Asset, (host, name) => EliminateTemplates.BuildPiece(host, name, info.Type));
        return true;
    }

    /// <summary>Takes back a descriptor given by <see cref="Register"/>.</summary>
    internal static void Unregister(T type)
    {
        // A type without a descriptor is ignored and Changes stays as it is. The origin of a
        // descriptor is not checked, so callers pass only types they registered themselves.
        if (!Has(type)) return;
        var info = Infos[(int)type]!;
        if (info.Asset != "") EliminateTemplates.Unregister(info.Asset);
        Infos[(int)type] = null;
        // Counts up here too: a type registered and taken back moves the counter by two, so a
        // reader comparing numbers still notices.
        Changes++;
    }

    static void Reject(string why)
    {
        Rejected.Add(why);
        Log.Warn("item types: " + why);
    }

    /// <summary>
    /// Returns null once the descriptor is stored, or the reason for the first bad column; later
    /// columns of that row are then not looked at.
    /// </summary>
    static string? Parse(string[] c)
    {
        // A row may stop early: missing columns read as empty and take their defaults, so a new
        // column added at the end leaves shorter rows valid.
        string Col(int i) => i < c.Length ? c[i] : "";
        if (!TryType(c[0], out var t)) return $"unknown type \"{c[0]}\"";
        // The first row of a type wins; the second is only reported.
        if (Infos[(int)t] != null) return $"second row for {t}";
        // An empty goal column leaves a type counting as itself.
        var kind = t;
        if (Col(6) != "" && !TryType(Col(6), out kind)) return $"{t}: unknown goal kind \"{Col(6)}\"";
        (int, int)? weights = null;
        if (Col(7) != "")
        {
            // "3,5" gives hit 3 and target 5. An empty column keeps null, which stays distinct
            // from the weights 0,0.
            var w = Col(7).Split(',');
            if (w.Length != 2 || !int.TryParse(w[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var hit) || !int.TryParse(w[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var target))
                return $"{t}: bad missile weights \"{Col(7)}\"";
            weights = (hit, target);
        }
        var flags = ItemTypeFlags.None;
        foreach (var word in Col(13).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The word's index is its bit: "mechanism-hits" stands at index 2 and sets 4.
            // Repeating a word changes nothing.
            var f = Array.IndexOf(FlagWords, word);
            if (f < 0) return $"{t}: unknown flag \"{word}\"";
            flags |= (ItemTypeFlags)(1 << f);
        }
        // The whole cell is matched, and the list starts with an empty word, so an empty column
        // finds index 0 and needs no case of its own.
        var near = Array.IndexOf(NearWinWords, Col(8));
        if (near < 0) return $"{t}: unknown near-win class \"{Col(8)}\"";
        if (!TrySound(Col(14), out var sound)) return $"{t}: bad sound \"{Col(14)}\"";
        T? weightsOf = null;
        if (Col(16) != "")
        {
            if (!TryType(Col(16), out var of)) return $"{t}: unknown weights type \"{Col(16)}\"";
            weightsOf = of;
        }
        var blocks = ItemBlocks.None;
        foreach (var word in Col(17).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var b = Array.IndexOf(BlockWords, word);
            if (b < 0) return $"{t}: unknown block \"{word}\"";
            blocks |= (ItemBlocks)(1 << b);
        }
        var lightning = Array.IndexOf(LightningWords, Col(18));
        if (lightning < 0) return $"{t}: unknown lightning strike \"{Col(18)}\"";
        if (!TryCollect(Col(15), out var collect)) return $"{t}: bad collect look \"{Col(15)}\"";
        if (!TryMissile(Col(19), out var missile, out var lifeKeys)) return $"{t}: bad missile rule \"{Col(19)}\"";
        SpreadRule? spread = null;
        if (Col(20) != "")
        {
            var w = Col(20).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The first word is kept as it stands; only those after it are checked, in whatever
            // order they come.
            if (w.Skip(1).Any(x => x is not ("walls" or "onto-piece"))) return $"{t}: bad spread \"{Col(20)}\"";
            spread = new SpreadRule(w[0], w.Contains("walls"), w.Contains("onto-piece"));
        }
        var group = NearWinGroup.Lives;
        T? groupOf = null;
        foreach (var word in Col(21).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // An "of=" with an unknown type does not match here, falls to the word list below and
            // rejects the row. Of several group words, the last one counts.
            if (word.StartsWith("of=", StringComparison.Ordinal) && TryType(word[3..], out var of)) { groupOf = of; continue; }
            var g = Array.IndexOf(NearWinGroupWords, word);
            if (g < 0) return $"{t}: bad near-win group \"{word}\"";
            group = (NearWinGroup)g;
        }
        if (!TryGoalWork(Col(22), out var goalWork)) return $"{t}: bad goal work \"{Col(22)}\"";
        var family = TemplateFamily.Standing;
        int templateLives = 1;
        EliminateItemLayer? layer = null;
        string? artFamily = null;
        bool unseen = false;
        foreach (var word in Col(23).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Words come in any order and are told apart by trying each meaning in turn. "art="
            // with nothing after it and a life count of 0 match none and reject the row. Enum
            // parsing also takes digits, hence the comparison of the layer with its own name.
            if (word.StartsWith("art=", StringComparison.Ordinal) && word.Length > 4) artFamily = word[4..];
            else if (word == "unseen") unseen = true;
            else if (int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) templateLives = n;
            else if (Enum.TryParse<EliminateItemLayer>(word, false, out var l) && Enum.IsDefined(l) && word == l.ToString()) layer = l;
            else if (Array.IndexOf(FamilyWords, word) is >= 0 and var f) family = (TemplateFamily)f;
            else return $"{t}: bad template \"{Col(23)}\"";
        }
        var replaced = Array.IndexOf(ReplacedWords, Col(24));
        if (replaced < 0) return $"{t}: bad replaced rule \"{Col(24)}\"";
        var hammer = Array.IndexOf(HammerWords, Col(25));
        if (hammer < 0) return $"{t}: bad hammer rule \"{Col(25)}\"";
        var shake = ScreenShakeType.None;
        // An empty column skips the parse and keeps None. The comparison with the name turns away
        // numeric text, which TryParse would accept.
        if (Col(26) != "" && (!Enum.TryParse(Col(26), false, out shake) || !Enum.IsDefined(shake) || Col(26) != shake.ToString()))
            return $"{t}: bad collect shake \"{Col(26)}\"";
        if (!TryPanel(Col(27), out var panel)) return $"{t}: bad panel flight \"{Col(27)}\"";
        GiveRule? gives = null;
        if (Col(28) != "")
        {
            // Stays None when the column holds only "fly=" or "cue="; with several type words the
            // last one counts.
            T product = T.None;
            string fly = "";
            string? cue = null;
            foreach (var word in Col(28).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (word.StartsWith("fly=", StringComparison.Ordinal)) fly = word[4..];
                else if (word.StartsWith("cue=", StringComparison.Ordinal)) cue = word[4..];
                else if (!TryType(word, out product)) return $"{t}: bad gives \"{Col(28)}\"";
            }
            gives = new GiveRule(product, fly, cue);
        }
        // Three distinct results: an empty column gives null, "-" an empty array, and "a||b" three
        // entries with the middle one empty.
        var lives = Col(11) switch { "" => null, "-" => Array.Empty<string>(), var s => s.Split('|') };
        // The only write to the array in this method, reached when all columns have passed. A
        // rejected row leaves its slot null, so a later row of the same type can still fill it.
        Infos[(int)t] = new ItemTypeInfo(t)
        {
            Asset = Col(1),
            BabyAsset = Col(2) == "" ? null : Col(2),
            FlyTarget = Col(3),
            FlyGenerate = Col(4) == "" ? Col(3) : Col(4),
            TargetPath = Col(5),
            TargetKind = kind,
            MissileWeights = weights,
            NearWin = (NearWinClass)near,
            Hit = new HitParticles(Col(9), Col(10), lives, Col(12)),
            Flags = flags,
            Blocks = blocks,
            Lightning = (LightningStrike)lightning,
            Sound = sound,
            Collect = collect,
            WeightsOf = weightsOf,
            Missile = missile,
            MissileLifeKeys = lifeKeys,
            Spread = spread,
            NearWinGroup = group,
            NearWinOf = groupOf,
            GoalWork = goalWork,
            Family = family,
            TemplateLives = templateLives,
            TemplateLayer = layer,
            ArtFamily = artFamily,
            Unseen = unseen,
            Replaced = (ReplacedRule)replaced,
            Hammer = (HammerRule)hammer,
            CollectShake = shake,
            Panel = panel,
            Gives = gives,
        };
        return null;
    }

    /// <summary>
    /// Plain words add up as bits in rule, while "life=A,B" fills lifeKeys in the order written;
    /// without that word lifeKeys stays null. On false the out values may be half filled and are
    /// not to be used.
    /// </summary>
    static bool TryMissile(string text, out MissileRule rule, out T[]? lifeKeys)
    {
        rule = MissileRule.None;
        lifeKeys = null;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.StartsWith("life=", StringComparison.Ordinal))
            {
                // Empty names are kept by this split and fail TryType, so "life=A," is refused,
                // whereas TryTypes drops them.
                var names = word[5..].Split(',');
                lifeKeys = new T[names.Length];
                for (int i = 0; i < names.Length; i++)
                    if (!TryType(names[i], out lifeKeys[i])) return false;
                continue;
            }
            var f = Array.IndexOf(MissileWords, word);
            if (f < 0) return false;
            rule |= (MissileRule)(1 << f);
        }
        return true;
    }

    // "[k*]kind[(Goal)][:A,B,...[/G,...]]" terms, space-separated
    internal static bool TryGoalWork(string text, out GoalWorkTerm[]? terms)
    {
        // Null both for an empty text, which succeeds, and for a bad one, so only the return value
        // tells the two apart.
        terms = null;
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return true;
        var list = new GoalWorkTerm[words.Length];
        for (int i = 0; i < words.Length; i++)
        {
            // With A to D as type names, "2*lives(A):B,C/D" gives factor 2, kind "lives", goal A,
            // types B and C, and generator D.
            var w = words[i];
            int factor = 1;
            int star = w.IndexOf('*');
            if (star >= 0 && !int.TryParse(w[..star], NumberStyles.Integer, CultureInfo.InvariantCulture, out factor)) return false;
            // Without a star the index is -1, so the slice starts at 0 and keeps the whole word,
            // with factor 1.
            w = w[(star + 1)..];
            int colon = w.IndexOf(':');
            var head = colon < 0 ? w : w[..colon];
            T? goal = null;
            // The bracket needs a kind before it: "(A)" is left whole and then fails the word
            // lookup.
            if (head.EndsWith(')') && head.IndexOf('(') is > 0 and var open)
            {
                if (!TryType(head[(open + 1)..^1], out var g)) return false;
                goal = g;
                head = head[..open];
            }
            var kind = Array.IndexOf(GoalWorkWords, head);
            if (kind < 0) return false;
            // A term without a colon ends with two empty arrays, not null. "count:/D" gives no
            // types and one generator; a second slash fails.
            var lists = colon < 0 ? Array.Empty<string>() : w[(colon + 1)..].Split('/');
            if (lists.Length > 2 || !TryTypes(lists.Length > 0 ? lists[0] : "", out var types) || !TryTypes(lists.Length > 1 ? lists[1] : "", out var generators)) return false;
            list[i] = new GoalWorkTerm((GoalWorkKind)kind, factor, types, generators, goal);
        }
        terms = list;
        return true;
    }

    static bool TryTypes(string text, out T[] types)
    {
        var names = text.Split(',', StringSplitOptions.RemoveEmptyEntries);
        types = new T[names.Length];
        for (int i = 0; i < names.Length; i++)
            if (!TryType(names[i], out types[i])) return false;
        return true;
    }

    static bool TryPanel(string text, out PanelFlight panel)
    {
        // Each word replaces one property and keeps the others, so order does not matter and a
        // repeated word overrides the earlier one. Numbers are read with a decimal point whatever
        // the culture of the machine.
        panel = default;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == "unscaled") panel = panel with { Unscaled = true };
            else if (word == "bend-over-slot") panel = panel with { BendOverSlot = true };
            else if (word.StartsWith("delay=", StringComparison.Ordinal) && float.TryParse(word[6..], NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                panel = panel with { Delay = d };
            else if (word.StartsWith("curve=", StringComparison.Ordinal) && Enum.TryParse<TargetCurveKind>(word[6..], false, out var k) && Enum.IsDefined(k) && word[6..] == k.ToString())
                panel = panel with { Curve = k };
            else return false;
        }
        return true;
    }

    static bool TrySound(string text, out ItemSound sound)
    {
        sound = ItemSound.Silent;
        if (text == "") return true;
        var w = text.Split(' ');
        switch (w[0])
        {
            // "life A B C" passes A on its own and B, C as the list; "life A" gives an empty list,
            // where the other rules pass null.
            case "life" when w.Length >= 2 && Cues(w, 1, w.Length, out var c):
                sound = new ItemSound(ItemSound.Rule.ByLife, default, c[0], c[1..], 0);
                return true;
            case "below1" when w.Length == 3 && Cues(w, 1, 3, out var c):
                sound = new ItemSound(ItemSound.Rule.BelowOne, c[0], c[1], null, 0);
                return true;
            // Only the second word is read as a cue; the optional third is a whole number, 0 when
            // left out.
            case "player" when w.Length is 2 or 3 && Cues(w, 1, 2, out var c):
                int first = 0;
                if (w.Length == 3 && !int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out first)) return false;
                sound = new ItemSound(ItemSound.Rule.LifeIsPlayer, c[0], default, null, first);
                return true;
            default:
                // Also reached by a keyword whose guard failed: "below1 A" has two words and is
                // refused, and "life" alone is tried as a cue name.
                if (w.Length != 1 || !Cues(w, 0, 1, out var one)) return false;
                sound = new ItemSound(ItemSound.Rule.Always, one[0], default, null, 0);
                return true;
        }
    }

    static bool Cues(string[] words, int from, int to, out EliminateSoundType[] cues)
    {
        cues = new EliminateSoundType[to - from];
        // The range includes from and excludes to. The digit test keeps out numeric text, which
        // TryParse would turn into a value.
        for (int i = from; i < to; i++)
            if (char.IsDigit(words[i][0]) || !Enum.TryParse(words[i], false, out cues[i - from]) || !Enum.IsDefined(cues[i - from]))
                return false;
        return true;
    }

    static bool TryCollect(string text, out CollectLook look)
    {
        look = default;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = word.Split('=');
            if (kv.Length != 2) return false;
            var n = kv[1].Split(',');
            var f = new float[n.Length];
            for (int i = 0; i < n.Length; i++)
                if (!float.TryParse(n[i], NumberStyles.Float, CultureInfo.InvariantCulture, out f[i])) return false;
            // Key and count must fit together: "delay=0.5" passes, while "scale=2" is refused
            // because scale takes three numbers.
            switch (kv[0])
            {
                case "scale" when f.Length == 3: look = look with { Scale = new Vector3(f[0], f[1], f[2]) }; break;
                case "offset" when f.Length == 3: look = look with { Offset = new Vector3(f[0], f[1], f[2]) }; break;
                case "delay" when f.Length == 1: look = look with { Delay = f[0] }; break;
                default: return false;
            }
        }
        return true;
    }

    // The words of the flags column, in the order of the flag bits.
    static readonly string[] FlagWords = { "over", "mechanism-lives", "mechanism-hits", "leaves-by-exit", "collectable", "no-last-hit",
        "mechanism-moves", "mechanism-cells", "missile-at-whole", "every-wave-hit", "own-art", "path-steps",
        "part", "standing", "not-carried", "near-win-lives", "side-hit-once", "dyed-by-blast", "not-swept", "keep-clear-below", "flies-as-dealt", "page-turn",
        "plain", "plain-at-last-life", "letter" };

    // The words of the near-win group column, in the order of the groups.
    static readonly string[] NearWinGroupWords = { "lives", "hittable", "once", "cell-lives", "last-head", "falls-out", "sum", "grass", "letter", "unmodelled", "off" };

    // The words of the goal work column, in the order of the kinds.
    static readonly string[] GoalWorkWords = { "merged-lives", "exit-path", "lives", "count", "missing", "moves", "min-lives" };

    // The family words of the template column, in the order of the families.
    static readonly string[] FamilyWords = { "standing", "cover", "under", "top", "tile", "heads", "grass" };

    // The words of the replaced and hammer columns, in the order of the rules.
    static readonly string[] ReplacedWords = { "", "stays", "hit-clears", "hit-stays", "hit-if-hittable", "drain" };
    /// <summary>
    /// The index is cast straight to HammerRule, so "opens" gives 6. A word put in the middle would
    /// shift the meaning of those after it unless the enum changes with it.
    /// </summary>
    static readonly string[] HammerWords = { "", "never", "past-first-life", "controller-past-first-life", "if-hittable", "while-giving", "opens", "extra-hit" };

    // The words of the missile column, in the order of the bits.
    static readonly string[] MissileWords = { "stop", "costs-one", "hides-grass", "cell-lives", "direct-while-lives", "no-path", "apart", "rocket-weights" };

    // The words of the blocks column, in the order of the bits.
    static readonly string[] BlockWords = { "fall", "switch", "match", "virus", "plasticine", "spill", "cover-grass" };

    // The words of the lightning column, in the order of the strikes.
    static readonly string[] LightningWords = { "", "none", "by-head", "train", "self", "whole", "stripe", "whole-till-last", "arms", "whole-other", "slot" };

    // The words of the near-win column, in the order of the classes.
    static readonly string[] NearWinWords = { "", "yes", "never", "own", "last-life" };

    /// <summary>
    /// Takes only the exact, case-sensitive name. "12" could parse to a defined value, but its
    /// ToString gives the name, so the last comparison refuses it.
    /// </summary>
    static bool TryType(string name, out T t) =>
        Enum.TryParse(name, false, out t) && Enum.IsDefined(t) && name == t.ToString();

    /// <summary>The descriptor of a type; a shared empty one for a type without a row or outside the enum.</summary>
    public static ItemTypeInfo Of(T type)
    {
        // As unsigned, a negative value becomes very large (-1 turns into 4294967295), so one
        // comparison guards both ends of the array.
        uint i = (uint)type;
        return i < (uint)Infos.Length ? Infos[i] ?? Unknown : Unknown;
    }

    /// <summary>The goal kind that counts a type; a type without a descriptor counts as itself.</summary>
    public static T TargetKind(T type) => (uint)type < (uint)Infos.Length && Infos[(int)type] is { } i ? i.TargetKind : type;

    /// <summary>Every descriptor, in the order of the types.</summary>
    public static IEnumerable<ItemTypeInfo> All => Infos.OfType<ItemTypeInfo>();

    /// <summary>Whether the type has a descriptor of its own.</summary>
    public static bool Has(T type) => (uint)type < (uint)Infos.Length && Infos[(int)type] != null;
}
