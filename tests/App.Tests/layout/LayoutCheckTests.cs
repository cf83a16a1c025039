using Xunit.Abstractions;

namespace Match3.App.Tests.Layout;

/// <summary>
/// Every form and the map, as the game's start-up opens them, headless at every window shape and in
/// every language the game ships: each case is one screen in the eleven languages, and fails on what
/// a player would find broken there, less the known faults still waiting for their mend.
/// </summary>
public abstract class LayoutCheckCases(ITestOutputHelper output)
{
    protected static TheoryData<string> Screens(params string[] prefixes)
    {
        var data = new TheoryData<string>();
        foreach (var s in LayoutScreens.All)
            if (prefixes.Any(p => p.Length == 0 ? s.Name == "map" : s.Name.StartsWith(p + " ", StringComparison.Ordinal))) data.Add(s.Name);
        return data;
    }

    protected void Check(string name)
    {
        var screen = LayoutScreens.ByName(name);
        var runs = LayoutRun.Languages.Select(_ => new LayoutRun()).ToArray();
        // the languages in parallel: each game runs on a host of its own thread
        Parallel.For(0, runs.Length, i =>
        {
            var (language, locale, country) = LayoutRun.Languages[i];
            runs[i].Run(screen, language, locale, country);
        });
        foreach (var line in runs.SelectMany(r => r.Looked)) output.WriteLine("looked at " + line);
        var findings = runs.SelectMany(r => r.Findings).ToList();
        var known = KnownLayoutFaults.Of(name).ToList();
        foreach (var k in known.Where(k => findings.Any(k.Matches))) output.WriteLine("known, not yet mended: " + k);
        var unknown = findings.Where(f => !known.Any(k => k.Matches(f))).ToList();
        var gone = known.Where(k => !findings.Any(k.Matches)).ToList();
        var report = string.Join("\n", unknown.Select(f => "  " + f).Concat(gone.Select(k => "  mended, take it off the known faults: " + k)));
        Assert.True(unknown.Count == 0 && gone.Count == 0, $"{name}:\n{report}");
    }
}

public class MapLayoutTests(ITestOutputHelper output) : LayoutCheckCases(output)
{
    public static TheoryData<string> Cases => Screens("", "page", "solo");
    [Theory, MemberData(nameof(Cases))]
    public void Screen(string name) => Check(name);
}

public class LevelLayoutTests(ITestOutputHelper output) : LayoutCheckCases(output)
{
    public static TheoryData<string> Cases => Screens("level");
    [Theory, MemberData(nameof(Cases))]
    public void Screen(string name) => Check(name);
}

public class CompetitionLayoutTests(ITestOutputHelper output) : LayoutCheckCases(output)
{
    public static TheoryData<string> Cases => Screens("competition");
    [Theory, MemberData(nameof(Cases))]
    public void Screen(string name) => Check(name);
}

public class TeamEventsLayoutTests(ITestOutputHelper output) : LayoutCheckCases(output)
{
    public static TheoryData<string> Cases => Screens("team");
    [Theory, MemberData(nameof(Cases))]
    public void Screen(string name) => Check(name);
}

public class RaceLayoutTests(ITestOutputHelper output) : LayoutCheckCases(output)
{
    public static TheoryData<string> Cases => Screens("race");
    [Theory, MemberData(nameof(Cases))]
    public void Screen(string name) => Check(name);
}

public class RewardAndShopLayoutTests(ITestOutputHelper output) : LayoutCheckCases(output)
{
    public static TheoryData<string> Cases => Screens("reward", "shop", "settings");
    [Theory, MemberData(nameof(Cases))]
    public void Screen(string name) => Check(name);
}
