using System.Numerics;

namespace Match3.Engine;

/// <summary>Colour helpers for drawing code.</summary>
public static class Colors
{
    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; a bad text gives white.</summary>
    public static Color4 Hex(string hex) => Color4.TryParseHex(hex, out var c) ? c : Color4.White;

    /// <summary>Scales red, green and blue (clamped to 0..1), keeping alpha.</summary>
    public static Color4 Scaled(this Color4 c, float k) =>
        new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);
}

/// <summary>An axis-aligned rectangle: X, Y is the minimum corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);
    public static Rect FromMinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
    /// <summary>Edges included.</summary>
    public bool Contains(Vector2 p) => p.X >= XMin && p.X <= XMax && p.Y >= YMin && p.Y <= YMax;
    public Rect Intersect(Rect o)
    {
        float x0 = Math.Max(XMin, o.XMin), y0 = Math.Max(YMin, o.YMin), x1 = Math.Min(XMax, o.XMax), y1 = Math.Min(YMax, o.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : FromMinMax(x0, y0, x1, y1);
    }
}

/// <summary>
/// Sorting layers, drawn in this order (later on top). The board's item layers sit between
/// the default layer and the interface's.
/// </summary>
public static class SortingLayers
{
    static readonly List<string> Names = new() { "Background", "Default", "EItemBottom", "EItemMiddle", "EItemTop", "Effect", "UI" };

    public static IReadOnlyList<string> All => Names;

    /// <summary>Position of a layer in drawing order; an unknown name draws with "Default".</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Names.IndexOf("Default");
        int i = Names.IndexOf(name);
        return i >= 0 ? i : Names.IndexOf("Default");
    }

    public static bool Exists(string name) => Names.Contains(name);

    /// <summary>Adds a layer above every existing one (or right after <paramref name="after"/>).</summary>
    public static void Add(string name, string? after = null)
    {
        if (Names.Contains(name)) return;
        int at = after != null && Names.Contains(after) ? Names.IndexOf(after) + 1 : Names.Count;
        Names.Insert(at, name);
    }
}

/// <summary>Object layers that cameras cull by (bit i of a culling mask is layer i).</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    static readonly Dictionary<string, int> ByName = new()
    {
        ["Default"] = 0, ["UI"] = 5, ["EGrid"] = 8, ["EBase"] = 9, ["EUI"] = 10, ["EHole"] = 11,
    };

    /// <summary>The layer's number, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name) => ByName.TryGetValue(name, out var v) ? v : -1;
    public static string LayerToName(int layer) => ByName.FirstOrDefault(kv => kv.Value == layer).Key ?? "";
    public static int Mask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
    public const int Everything = ~0;
}

/// <summary>
/// Size of the game's screen in pixels and its safe area. The safe area follows the board's
/// layout formulas: origin at the bottom-left corner, y growing upward. Pointer positions
/// (engine/Input) use the other convention, y growing downward from the top-left.
/// </summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public Rect SafeArea { get; private set; } = new(0, 0, 540, 960);
    /// <summary>Incremented on every change, so layouts can tell when to refresh.</summary>
    public int Version { get; private set; }
    public event Action<ScreenInfo>? Changed;

    public static ScreenInfo Of(GameHost host) => host.Singleton(() => new ScreenInfo());

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    public void SetSize(int width, int height, Rect? safeArea = null)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        var safe = safeArea ?? new Rect(0, 0, width, height);
        if (width == Width && height == Height && safe == SafeArea) return;
        Width = width; Height = height; SafeArea = safe; Version++;
        Changed?.Invoke(this);
    }
}
