using System.Text.RegularExpressions;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// Ports: what one part of the game needs from another is an interface in the registry, put in once at
/// start-up and replaced by a test through the same call, on its own host.
/// </summary>
public class PortTests
{
    interface IProbe { string Name { get; } }
    sealed class Plain : IProbe { public string Name => "plain"; }
    sealed class Own : IProbe { public string Name => "own"; }

    [Fact]
    public void A_port_is_the_last_one_put_in_or_its_plain_one_and_neither_counts_as_a_service_nor_outlives_its_host()
    {
        using (new AppRun())
        {
            int services = ServiceRegistry.Instance.Count;
            Assert.Equal("plain", ServiceRegistry.Instance.Port<IProbe, Plain>().Name);
            ServiceRegistry.Instance.Provide<IProbe>(new Own());
            Assert.Equal("own", ServiceRegistry.Instance.Port<IProbe, Plain>().Name);
            Assert.Equal(services, ServiceRegistry.Instance.Count);
            Assert.DoesNotContain(nameof(IProbe), ServiceRegistry.Instance.Keys);
        }
        using (new AppRun())
            Assert.Null(ServiceRegistry.Instance.Provided<IProbe>());
    }

    // A settable static delegate (a property with a setter, over one line or several, or a field) or a holder class of swappable hooks.
    static readonly Regex Swappable = new(
        @"\bstatic\s+(Action|Func)\b[^;{(]*\{[^}]*\bset\b|\bstatic\s+(readonly\s+)?(Action|Func)(<[^;\n]*>)?\??\s+\w+\s*(=(?!>)|;)|\bclass\s+\w*(Seam|Seams|Hook|Hooks)\b");

    [Fact]
    public void No_game_code_keeps_a_delegate_for_others_to_swap()
    {
        var app = Path.Combine(TestData.RepoRoot, "app");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(app, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(TestData.RepoRoot, file).Replace('\\', '/');
            if (rel.Contains("/obj/", StringComparison.Ordinal) || rel.Contains("/bin/", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            foreach (Match m in Swappable.Matches(text))
            {
                int line = text.AsSpan(0, m.Index).Count('\n') + 1;
                found.Add(rel + ":" + line + ": " + m.Value.Split('\n')[0].Trim());
            }
        }
        Assert.True(found.Count == 0, "delegates to swap (make them a port in Ports):\n" + string.Join("\n", found));
    }
}
