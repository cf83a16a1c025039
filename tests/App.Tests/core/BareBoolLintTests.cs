/*
 * Parses the C# sources under a folder with Roslyn and fails when one argument list holds two or
 * more unnamed boolean literals. BareBoolCalls scans a single text, so the folder test feeds it
 * real files and the last test feeds it a sample. The scan is purely syntactic: nothing is
 * compiled and no called method is resolved.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Match3.App.Tests;

/// <summary>
/// A call that passes switches names them: two or more bare <c>true</c>/<c>false</c> in one argument list
/// (<c>Parts(true, false, false)</c>) cannot be read at the call, so the game and the board pass named
/// arguments, a flags enum or a small record instead. Read from the sources.
/// </summary>
public class BareBoolLintTests
{
    internal static IEnumerable<string> BareBoolCalls(string file, string text)
    {
        var tree = CSharpSyntaxTree.ParseText(text);
        foreach (var list in tree.GetRoot().DescendantNodes().OfType<ArgumentListSyntax>())
        {
            // The literals need not be adjacent. Nested calls have lists of their own, so
            // Outer(Inner(true), false) counts 1 and 1 and passes.
            int bare = list.Arguments.Count(a => a.NameColon == null
                && a.Expression.Kind() is SyntaxKind.TrueLiteralExpression or SyntaxKind.FalseLiteralExpression);
            if (bare < 2) continue;
            int line = list.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
            // Quoting the first line alone keeps a call broken over several lines to one line of
            // the failure message.
            yield return file + ":" + line + ": " + list.Parent!.ToString().Split('\n')[0].Trim();
        }
    }

    [Theory]
    [InlineData("app")]
    [InlineData("board")]
    public void No_call_passes_two_bare_booleans(string folder)
    {
        // Tests run from their build output folder, so the root is found by climbing until a
        // folder holds Match3.slnx.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Match3.slnx"))) dir = dir.Parent;
        var root = dir!.FullName;
        var sep = Path.DirectorySeparatorChar;
        var found = Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(sep + "obj" + sep) && !f.Contains(sep + "bin" + sep))
            .Order(StringComparer.Ordinal)
            .SelectMany(f => BareBoolCalls(Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText(f)))
            .ToList();
        Assert.True(found.Count == 0, "calls with two or more bare booleans (name them, or pass a flags enum or a record):\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_lint_counts_bare_booleans_of_one_call_and_leaves_named_ones_comments_and_texts()
    {
        const string text = """
            class C
            {
                void M()
                {
                    Parts(true, false, x);
                    Parts(lk: true, time: false);
                    Parts(true, n: false);
                    // Parts(true, false);
                    Log("Parts(true, false)");
                    var d = new Data(1, false,
                        true);
                    Outer(Inner(true), false);
                    var t = (true, false);
                }
            }
            """;
        // Parts(true, n: false) counts 1. The tuple has no ArgumentListSyntax, so its two literals
        // are not seen.
        Assert.Equal(new[] { "f.cs:5: Parts(true, false, x)", "f.cs:10: new Data(1, false," }, BareBoolCalls("f.cs", text));
    }
}
