using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// Everything a subtree of the scene holds, as lines: each object's name, activity and transform,
/// and each component's fields (its own tables and helper objects followed, engine objects named by
/// their path under the root). Two builds that should be alike give the same lines.
/// </summary>
internal static class BoardDump
{
    // shared by every level or owned by the module: named, not followed
    static readonly HashSet<string> NotFollowed = new()
    {
        nameof(GameHost), nameof(EliminateManager), nameof(BoardPage), nameof(AnimatorController), nameof(FrameClock),
        nameof(RenderTarget), // numbered by the process, the screen-size textures a page draws into are stock
    };

    public static List<string> Of(GameObject root)
    {
        var lines = new List<string>();
        var paths = new Dictionary<GameObject, string>(ReferenceEqualityComparer.Instance);
        Paths(root, null, paths);
        Walk(root, paths, lines);
        return lines;
    }

    static void Paths(GameObject go, string? prefix, Dictionary<GameObject, string> paths)
    {
        // the root by name alone: where it stands among its siblings is the module's business
        var path = prefix == null ? "/" + go.Name : prefix + "/" + go.Name + "#" + go.SiblingIndex;
        paths[go] = path;
        foreach (var c in go.Children) Paths(c, path, paths);
    }

    static void Walk(GameObject go, Dictionary<GameObject, string> paths, List<string> lines)
    {
        var p = paths[go];
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"{p} active={go.ActiveSelf} pos={go.LocalPosition:F4} rot={go.LocalRotation:F3} scale={go.LocalScale:F4} layer={go.Layer} tag={go.Tag} persistent={go.Persistent} clock={go.ClockOverride != null}"));
        foreach (var c in go.Components)
        {
            var sb = new StringBuilder();
            sb.Append(p).Append(" :").Append(c.GetType().Name).Append(" enabled=").Append(c.Enabled);
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance) { c };
            Fields(c, c.GetType(), paths, sb, seen, 0);
            lines.Add(sb.ToString());
        }
        foreach (var child in go.Children) Walk(child, paths, lines);
    }

    static void Fields(object o, Type type, Dictionary<GameObject, string> paths, StringBuilder sb, HashSet<object> seen, int depth)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // what the component's type does, learnt on first ask: the same for every instance
                if (t == typeof(Component) && f.Name == "_steps") continue;
                sb.Append(' ').Append(t.Name).Append('.').Append(f.Name).Append('=');
                Value(f.GetValue(o), paths, sb, seen, depth);
            }
    }

    static void Value(object? v, Dictionary<GameObject, string> paths, StringBuilder sb, HashSet<object> seen, int depth)
    {
        switch (v)
        {
            case null: sb.Append("null"); return;
            case string s: sb.Append('"').Append(s).Append('"'); return;
            case GameObject go: sb.Append("go:").Append(paths.TryGetValue(go, out var gp) ? gp : "outside/" + go.Name + (go.IsDestroyed ? "(destroyed)" : "")); return;
            case Component c: sb.Append(c.GetType().Name).Append('@'); Value(c.IsDestroyed ? null : c.GameObject, paths, sb, seen, depth); return;
            case Delegate d: sb.Append("fn:").Append(d.Method.DeclaringType?.Name).Append('.').Append(d.Method.Name).Append(d.Target is Component tc && tc.IsDestroyed ? "(destroyed)" : ""); return;
            case IFormattable f when v.GetType().IsPrimitive || v.GetType().IsEnum || v.GetType().Namespace == "System.Numerics":
                sb.Append(f.ToString(null, CultureInfo.InvariantCulture)); return;
            case bool b: sb.Append(b); return;
        }
        var type = v.GetType();
        if (NotFollowed.Contains(type.Name) || type.Namespace is "System.Threading" or "System.Reflection") { sb.Append('<').Append(type.Name).Append('>'); return; }
        if (v is IEnumerable list)
        {
            sb.Append('[');
            int n = 0;
            foreach (var e in list) { if (n++ > 0) sb.Append(','); Value(e, paths, sb, seen, depth + 1); }
            sb.Append(']');
            return;
        }
        if (!seen.Add(v)) { sb.Append("<seen ").Append(type.Name).Append('>'); return; }
        if (depth > 4) { sb.Append('<').Append(type.Name).Append('>'); return; }
        sb.Append(type.Name).Append('{');
        Fields(v, type, paths, sb, seen, depth + 1);
        sb.Append('}');
    }

    /// <summary>The first lines where two dumps part, for a failure message.</summary>
    public static string FirstDifferences(List<string> a, List<string> b, int count = 3)
    {
        var sb = new StringBuilder();
        int shown = 0;
        for (int i = 0; i < Math.Max(a.Count, b.Count) && shown < count; i++)
        {
            var x = i < a.Count ? a[i] : "(none)";
            var y = i < b.Count ? b[i] : "(none)";
            if (x == y) continue;
            shown++;
            sb.AppendLine($"line {i}:").AppendLine("  fresh: " + Cut(x, y)).AppendLine("  reuse: " + Cut(y, x));
        }
        return sb.ToString();
    }

    // the part of a long line from a little before where it parts from the other
    static string Cut(string x, string other)
    {
        int at = 0;
        while (at < x.Length && at < other.Length && x[at] == other[at]) at++;
        int from = Math.Max(0, at - 120);
        return (from > 0 ? "…" : "") + x[from..Math.Min(x.Length, at + 200)];
    }

    /// <summary>The fields that differ between two dumps of the same objects, a line per object.</summary>
    public static string FieldDifferences(List<string> a, List<string> b)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
        {
            if (a[i] == b[i]) continue;
            var x = a[i].Split(' ');
            var y = b[i].Split(' ');
            sb.Append(x[0]).Append(' ').Append(x.Length > 1 ? x[1] : "").Append(':');
            for (int k = 0; k < Math.Min(x.Length, y.Length); k++)
                if (x[k] != y[k]) sb.Append(' ').Append(x[k]).Append(" | ").Append(y[k]);
            sb.AppendLine();
        }
        if (a.Count != b.Count) sb.AppendLine($"{a.Count} / {b.Count} lines");
        return sb.ToString();
    }
}
