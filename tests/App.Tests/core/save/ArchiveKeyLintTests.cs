using System.Text.RegularExpressions;

namespace Match3.App.Tests;

/// <summary>
/// Every archive key is written once, as a constant in the class that owns it (or a Keys class in its folder):
/// a key spelled out where the store is called is a second home that drifts from the first.
/// </summary>
public class ArchiveKeyLintTests
{
    // Event folders whose keys move into them with their event; each leaves the list when it has.
    static readonly string[] EventFoldersToMove =
    {
    };

    static readonly Regex StoreCall = new(
        @"\bPlayerDataStore\.(?<m>Get|GetValue|Save|SaveBoth|HasKey|SetObject|GetGlobal|GetGlobalValue|SetGlobal|SetGlobalObject|HasGlobalKey)\s*(?:<(?:[^<>]|<(?:[^<>]|<[^<>]*>)*>)*>)?\s*\(");

    /// <summary>The key arguments of each store call in the text, with their lines.</summary>
    internal static IEnumerable<(int Line, string Key)> KeyArguments(string text)
    {
        var code = Regex.Replace(text, @"^\s*//.*$", "", RegexOptions.Multiline);
        foreach (Match m in StoreCall.Matches(code))
        {
            var args = Arguments(code, m.Index + m.Length);
            int line = code.AsSpan(0, m.Index).Count('\n') + 1;
            var keys = m.Groups["m"].Value == "SaveBoth" ? new[] { 0, 2 } : new[] { 0 };
            foreach (int k in keys)
                if (k < args.Count) yield return (line, args[k].Trim());
        }
    }

    // The top-level arguments from just after the opening bracket to its closing one.
    static List<string> Arguments(string code, int from)
    {
        var args = new List<string>();
        int depth = 0, start = from;
        bool inText = false;
        for (int i = from; i < code.Length; i++)
        {
            char c = code[i];
            if (inText) { if (c == '\\') i++; else if (c == '"') inText = false; continue; }
            if (c == '"') inText = true;
            else if (c is '(' or '[' or '{' or '<' && !(c == '<' && i + 1 < code.Length && code[i + 1] == '=')) depth++;
            else if (c is ')' or ']' or '}' or '>' && !(c == '>' && i > 0 && code[i - 1] == '=')) { if (depth-- == 0) { args.Add(code[start..i]); break; } }
            else if (c == ',' && depth == 0) { args.Add(code[start..i]); start = i + 1; }
        }
        return args;
    }

    static bool Literal(string arg) => Regex.IsMatch(arg, @"^(\$@|@\$|\$|@)?""");

    [Theory]
    [InlineData("PlayerDataStore.Save(\"Key\", 1);", "\"Key\"")]
    [InlineData("PlayerDataStore.Get<Dictionary<string, List<int>>?>(\"Key\", null);", "\"Key\"")]
    [InlineData("PlayerDataStore.SaveBoth(Owner.A, 1, \"B\", 2);", "\"B\"")]
    [InlineData("PlayerDataStore.Save($\"Gift{id}\", true);", "$\"Gift{id}\"")]
    [InlineData("PlayerDataStore.Save(\"Shop_\" + N(id), Math.Max(a, b));", "\"Shop_\" + N(id)")]
    [InlineData("PlayerDataStore.Save(Owner.Key, \"text\");", null)]
    [InlineData("PlayerDataStore.Get(Key(f(\"a\")), 0 < n);", null)]
    [InlineData("    // PlayerDataStore.Save(\"Old\", 1);", null)]
    public void The_lint_finds_a_key_spelled_out_in_a_store_call(string call, string? found)
    {
        var literal = KeyArguments(call).Where(k => Literal(k.Key)).Select(k => k.Key).SingleOrDefault();
        Assert.Equal(found, literal);
    }

    [Fact]
    public void No_archive_key_is_spelled_out_where_the_store_is_called()
    {
        var app = Path.Combine(TestData.RepoRoot, "app");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(app, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(TestData.RepoRoot, file).Replace('\\', '/');
            if (rel.Contains("/obj/", StringComparison.Ordinal) || rel.Contains("/bin/", StringComparison.Ordinal)) continue;
            if (EventFoldersToMove.Any(d => rel.StartsWith(d + "/", StringComparison.Ordinal))) continue;
            foreach (var (line, key) in KeyArguments(File.ReadAllText(file)))
                if (Literal(key)) found.Add($"{rel}:{line}: {key}");
        }
        Assert.True(found.Count == 0, "archive keys spelled out at the store (make each a constant of its owner):\n" + string.Join("\n", found));
    }
}
