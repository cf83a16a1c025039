using System.Numerics;
using System.Text.RegularExpressions;

namespace Match3.Engine;

/// <summary>How to draw one sprite key: pixel size, size in the world, nine-slice border (pixels), painter.</summary>
public sealed record ArtRecipe(int Width, int Height, Vector2 WorldSize, Action<PixelCanvas> Draw, int SliceBorder = 0);

/// <summary>A sprite painted from its recipe: straight-alpha RGBA pixels, rows from the top.</summary>
public sealed class ArtSprite
{
    public required string Key { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required byte[] Pixels { get; init; }
    public Vector2 WorldSize { get; init; }
    public int SliceBorder { get; init; }
    public bool IsPlaceholder { get; init; }
    /// <summary>Text the back end prints on a placeholder.</summary>
    public string? Label { get; init; }
    /// <summary>A placeholder whose label the back end prints into its pixels before the upload.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(Label))]
    public bool DrawsLabel => IsPlaceholder && Label != null;
}

/// <summary>
/// Resolves sprite keys to drawings made by code. A key is looked up as given, then as a family
/// ("Ice_3" is the "Ice" family with the number 3), then without a known prefix ("e_", "ef_",
/// "ui_", "icon_"). A key nobody registered gets a neutral placeholder with its name, never an error.
/// Other modules register their own keys at start-up.
/// </summary>
public sealed partial class ArtCatalogue
{
    static readonly string[] Prefixes = { "e_", "ef_", "ui_", "icon_", "Icon_" };
    readonly object _gate = new();
    readonly Dictionary<string, ArtRecipe> _recipes = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<int, ArtRecipe>> _families = new(StringComparer.Ordinal);
    readonly Dictionary<string, ArtSprite> _painted = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new();

    /// <summary>The game's catalogue, filled with the built-in art.</summary>
    public static ArtCatalogue Shared { get; } = CreateDefault();

    public static ArtCatalogue CreateDefault()
    {
        var c = new ArtCatalogue();
        ArtRecipes.RegisterAll(c);
        return c;
    }

    public void Register(string key, ArtRecipe recipe)
    {
        lock (_gate) { _recipes[key] = recipe; _painted.Remove(key); _version++; _sizes.Clear(); }
    }

    /// <summary>A family of keys "Name_N" drawn with the number N (life counts of obstacles).</summary>
    public void RegisterFamily(string name, Func<int, ArtRecipe> recipe)
    {
        lock (_gate)
        {
            _families[name] = recipe;
            _version++;
            _sizes.Clear();
            foreach (var k in _painted.Keys.Where(k => k.StartsWith(name + "_", StringComparison.Ordinal)).ToList()) _painted.Remove(k);
        }
    }

    /// <summary>Adds a second name for an existing key.</summary>
    public void Alias(string alias, string key)
    {
        var r = Find(key);
        if (r != null) Register(alias, r);
    }

    public IReadOnlyCollection<string> Keys { get { lock (_gate) return _recipes.Keys.ToArray(); } }
    public IReadOnlyCollection<string> Families { get { lock (_gate) return _families.Keys.ToArray(); } }

    [GeneratedRegex(@"^(.*?)_?(\d+)$")]
    private static partial Regex NumberedKey();

    /// <summary>The recipe for a key, or null when nothing matches.</summary>
    public ArtRecipe? Find(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        lock (_gate)
        {
            var r = FindLocked(key);
            if (r != null) return r;
            foreach (var p in Prefixes)
                if (key.StartsWith(p, StringComparison.Ordinal) && key.Length > p.Length)
                {
                    r = FindLocked(key[p.Length..]);
                    if (r != null) return r;
                }
            return null;
        }
    }

    ArtRecipe? FindLocked(string key)
    {
        if (_recipes.TryGetValue(key, out var r)) return r;
        if (_families.TryGetValue(key, out var f0)) return f0(1);
        var m = NumberedKey().Match(key);
        if (m.Success && _families.TryGetValue(m.Groups[1].Value, out var f) && int.TryParse(m.Groups[2].Value, out int n))
            return f(n);
        return null;
    }

    public bool Has(string? key) => Find(key) != null;

    /// <summary>
    /// A key's size in world units. Kept per key and read without the catalogue's lock: the draw list asks
    /// for it every frame, and painting on other cores holds that lock for a whole picture.
    /// </summary>
    public Vector2 WorldSize(string? key)
    {
        if (string.IsNullOrEmpty(key)) return UnknownSize;
        if (_sizes.TryGetValue(key, out var kept)) return kept;
        int version = Volatile.Read(ref _version);
        var size = Find(key)?.WorldSize ?? UnknownSize;
        // a registration meanwhile may have changed the answer: keep it only when none came
        lock (_gate) if (version == _version) _sizes[key] = size;
        return size;
    }

    static readonly Vector2 UnknownSize = new(0.76f, 0.76f);
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Vector2> _sizes = new(StringComparer.Ordinal);
    int _version;
    /// <summary>Goes up with every registration (what a key draws, and its size, may have changed).</summary>
    internal int Version => Volatile.Read(ref _version);

    /// <summary>Paints the given keys (every registered one by default) ahead of use, on all cores or on as many as given.</summary>
    public void Prewarm(IEnumerable<string>? keys = null, int cores = -1)
    {
        var list = (keys ?? Keys).Where(k => !IsPainted(k)).Distinct().ToList();
        Parallel.ForEach(list, new ParallelOptions { MaxDegreeOfParallelism = cores }, k => Resolve(k));
    }

    public bool IsPainted(string key) { lock (_gate) return _painted.ContainsKey(key); }

    /// <summary>Paints (once) and returns the sprite; an unknown key gets a labelled placeholder and one log line.</summary>
    public ArtSprite Resolve(string? key)
    {
        key ??= "";
        lock (_gate)
        {
            if (_painted.TryGetValue(key, out var s)) return s;
        }
        var recipe = Find(key);
        ArtSprite sprite;
        if (recipe == null)
        {
            lock (_gate)
                if (_warned.Add(key)) Log.Warn($"art: no drawing for sprite key '{key}', using a placeholder");
            sprite = Paint(key, ArtRecipes.Placeholder, placeholder: true);
        }
        else sprite = Paint(key, recipe, placeholder: false);
        lock (_gate)
        {
            if (_painted.TryGetValue(key, out var first)) return first;
            _painted[key] = sprite;
        }
        return sprite;
    }

    static ArtSprite Paint(string key, ArtRecipe r, bool placeholder)
    {
        var canvas = new PixelCanvas(r.Width, r.Height);
        try { r.Draw(canvas); }
        catch (Exception ex) { Log.Exception(ex, $"art: drawing '{key}' failed"); }
        return new ArtSprite
        {
            Key = key, Width = canvas.Width, Height = canvas.Height, Pixels = canvas.ToRgba(), WorldSize = r.WorldSize,
            SliceBorder = r.SliceBorder, IsPlaceholder = placeholder, Label = placeholder ? key : null,
        };
    }
}
