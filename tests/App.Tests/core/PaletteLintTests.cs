using System.Text.RegularExpressions;

namespace Match3.App.Tests;

/// <summary>Every colour the game names comes from the palette by its role: no colour is typed out anywhere else.</summary>
public class PaletteLintTests
{
    /// <summary>A colour typed as a hex value or as bytes, in code (not inside a string: rich-text tags are the text's own).</summary>
    static readonly Regex TypedColour = new(@"Colors\.Hex\(|Color4\.FromBytes\(", RegexOptions.Compiled);

    internal static IEnumerable<string> TypedColours(string file, string text)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var code = lines[i];
            int comment = code.IndexOf("//", StringComparison.Ordinal);
            if (comment >= 0) code = code[..comment];
            if (TypedColour.IsMatch(code)) yield return file + ":" + (i + 1) + ": " + lines[i].Trim();
        }
    }

    [Fact]
    public void No_colour_is_typed_outside_the_palette()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Match3.slnx"))) dir = dir.Parent;
        var root = dir!.FullName;
        var sep = Path.DirectorySeparatorChar;
        var found = Directory.EnumerateFiles(Path.Combine(root, "app"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(sep + "obj" + sep) && !f.Contains(sep + "bin" + sep))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => f != "app/core/ui/kit/UiPalette.cs")
            .Order(StringComparer.Ordinal)
            .SelectMany(f => TypedColours(f, File.ReadAllText(Path.Combine(root, f))))
            .ToList();
        Assert.True(found.Count == 0, "colours typed outside UiPalette (give them a role there):\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_lint_reads_code_and_leaves_comments()
    {
        const string text = "var a = Colors.Hex(\"#FFFFFF\");\n// Colors.Hex(\"#000000\") was the old look\nvar b = UiPalette.Accent;\nvar c = Color4.FromBytes(1, 2, 3);";
        Assert.Equal(new[] { "f.cs:1: var a = Colors.Hex(\"#FFFFFF\");", "f.cs:4: var c = Color4.FromBytes(1, 2, 3);" }, TypedColours("f.cs", text));
    }

    /// <summary>The kit names no event: an entrance picks one of the palette's neutral discs rather than a colour named after it.</summary>
    [Fact]
    public void No_palette_colour_is_named_after_an_event_or_an_entrance()
    {
        var events = EventList.Game.Select(e => e.GetType().Name).Select(n => n.EndsWith("Event", StringComparison.Ordinal) ? n[..^"Event".Length] : n).ToList();
        Assert.Contains("TeamRace", events);
        var named = typeof(UiPalette).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(f => f.Name)
            .Where(n => n.EndsWith("Entrance", StringComparison.Ordinal) || events.Any(e => n.StartsWith(e, StringComparison.Ordinal)))
            .ToList();
        Assert.True(named.Count == 0, "palette colours named after an event or an entrance (give them a neutral role): " + string.Join(", ", named));
    }
}
