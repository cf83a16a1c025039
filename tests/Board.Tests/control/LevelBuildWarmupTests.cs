using System.Text;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>A level built and thrown away on another thread to warm the code up leaves the game's own build as it was.</summary>
[Collection("level log")]
public class LevelBuildWarmupTests
{
    // The whole scene as built (names, hashes, activity, places, components), the pieces on the
    // page, and the host's next random draw.
    static string BuildAndPrint(int level)
    {
        var host = new GameHost(new SeededRandom(7));
        try
        {
            var facade = EliminateModuleFacade.Instance;
            facade.Initialize();
            Assert.Equal(EliminateStartResult.OK, facade.StartLevel(level, 1));
            var sb = new StringBuilder();
            void Walk(GameObject go, int depth)
            {
                sb.Append(depth).Append(' ').Append(go.Name).Append(' ').Append(go.GetHashCode()).Append(' ')
                    .Append(go.ActiveSelf).Append(' ').Append(go.WorldPosition).Append(':');
                foreach (var c in go.Components) sb.Append(' ').Append(c.GetType().Name);
                sb.AppendLine();
                foreach (var child in go.Children) Walk(child, depth + 1);
            }
            foreach (var root in host.Roots) Walk(root, 0);
            foreach (var cell in facade.GetManager()!.Page!.cells!)
                sb.Append(cell?.GetMiddleItem()?.GetItemType().ToString() ?? "-").Append(',');
            sb.AppendLine().Append(host.Random.Value());
            return sb.ToString();
        }
        finally { host.Shutdown(); }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(41)]
    public async Task A_level_built_while_and_after_a_warm_up_builds_it_on_another_thread_is_the_level_built_without(int level)
    {
        var alone = BuildAndPrint(level);
        var warm = EliminateModuleFacade.WarmLevelBuild(level);
        var during = BuildAndPrint(level);
        await warm.WaitAsync(TimeSpan.FromSeconds(60));
        var after = BuildAndPrint(level);
        Assert.Equal(alone, during);
        Assert.Equal(alone, after);
    }

    [Fact]
    public void A_warm_up_build_writes_no_log_line_and_gives_the_thread_its_host_back()
    {
        var host = new GameHost(new SeededRandom(1));
        using var log = Log.Capture();
        Assert.True(LevelBuildWarmup.Build(1));
        // a level that cannot be read is the game's own build to report
        Assert.False(LevelBuildWarmup.Build(987654));
        Assert.Empty(log.Entries);
        Assert.Same(host, GameHost.Current);
        Log.Info("after the warm-up");
        Assert.Single(log.Entries);
    }
}
