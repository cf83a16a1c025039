using System.Numerics;

namespace Match3.Engine;

/// <summary>How a filled image shows part of itself.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a horizontal fill starts.</summary>
public enum FillOriginHorizontal { Left, Right }
/// <summary>Where a vertical fill starts.</summary>
public enum FillOriginVertical { Bottom, Top }
/// <summary>Where a radial fill starts, seen from the centre.</summary>
public enum FillOrigin360 { Bottom, Right, Top, Left }

/// <summary>
/// The part of a sprite a fill shows, as a polygon over the sprite's unit square (0..1, y up).
/// The back end draws exactly this polygon, so its area is the fraction of the sprite drawn.
/// </summary>
public static class FillGeometry
{
    /// <summary>The shown region; empty at amount 0, the whole square at 1.</summary>
    public static Vector2[] Polygon(FillMethod method, int origin, bool clockwise, float amount)
    {
        float f = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (f <= 0f) return Array.Empty<Vector2>();
        switch (method)
        {
            case FillMethod.Horizontal:
                return origin == (int)FillOriginHorizontal.Right ? Box(1 - f, 0, 1, 1) : Box(0, 0, f, 1);
            case FillMethod.Vertical:
                return origin == (int)FillOriginVertical.Top ? Box(0, 1 - f, 1, 1) : Box(0, 0, 1, f);
            default:
                return Sector(origin, clockwise, f);
        }
    }

    static Vector2[] Box(float x0, float y0, float x1, float y1) => new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) };

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    // A pie slice from the centre, clipped to the square: the start ray, every corner swept past, the end ray.
    static Vector2[] Sector(int origin, bool clockwise, float f)
    {
        // an unknown origin starts at the bottom
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = f * 360f, dir = clockwise ? -1f : 1f;
        var pts = new List<Vector2> { Centre, OnSquare(start) };
        // corners sit at 45, 135, 225 and 315 degrees
        var corners = new List<float>();
        for (int k = 0; k < 4; k++)
        {
            float c = 45f + 90f * k;
            float d = dir > 0 ? Mod(c - start) : Mod(start - c);
            if (d > 1e-4f && d < sweep - 1e-4f) corners.Add(d);
        }
        corners.Sort();
        foreach (var d in corners) pts.Add(OnSquare(start + dir * d));
        pts.Add(OnSquare(start + dir * sweep));
        return pts.ToArray();
    }

    static float Mod(float a) { a %= 360f; return a < 0 ? a + 360f : a; }

    static Vector2 OnSquare(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = Centre + d * t;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }

    /// <summary>Area of a simple polygon (either winding).</summary>
    public static float Area(IReadOnlyList<Vector2> poly)
    {
        float s = 0;
        for (int i = 0; i < poly.Count; i++) { var a = poly[i]; var b = poly[(i + 1) % poly.Count]; s += a.X * b.Y - b.X * a.Y; }
        return MathF.Abs(s) / 2f;
    }

    /// <summary>Whether a point of the unit square (y up) is shown.</summary>
    public static bool Contains(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        if (poly.Count < 3) return false;
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
