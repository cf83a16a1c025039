using Match3.App;

namespace Match3.App.Tests;

/// <summary>What a plugged event hears of a level, in the order the level flow reaches each moment.</summary>
public class LevelMomentTests
{
    sealed class Heard : IGameEvent
    {
        public readonly List<(LevelMoment moment, LevelResult result)> All = new();
        public void OnLevel(LevelMoment moment, LevelResult result) => All.Add((moment, result));
    }

    [Fact]
    public void A_level_started_from_its_pre_level_form_and_won_at_the_newest_level_tells_each_moment_once_in_order()
    {
        var heard = new Heard();
        using var g = new LevelGame(beforeBoot: () => EventList.Plug(heard));
        g.ReachLevel(8);
        g.SetLives(5);
        heard.All.Clear();                                   // the boot's own opening level
        g.Front(8).OnPlayClicked();
        g.Launcher.OnMapLevelWon(0, 3);

        Assert.Equal(new[] { LevelMoment.Starting, LevelMoment.Entered, LevelMoment.Won, LevelMoment.StarsCounted, LevelMoment.Recorded },
            heard.All.Select(h => h.moment));
        Assert.All(heard.All, h => Assert.Equal((8, true), (h.result.Level, h.result.Newest)));
        var stars = heard.All.Single(h => h.moment == LevelMoment.StarsCounted).result;
        Assert.Equal((0, 3), (stars.OldStars, stars.Stars));
        Assert.True(heard.All.Single(h => h.moment == LevelMoment.Recorded).result.NewLevel);

        // the same level again is no new level, and its stars count from those it holds
        heard.All.Clear();
        g.Front(8).OnPlayClicked();
        g.Launcher.OnMapLevelWon(0, 2);
        Assert.False(heard.All.Single(h => h.moment == LevelMoment.Recorded).result.NewLevel);
        var again = heard.All.Single(h => h.moment == LevelMoment.StarsCounted).result;
        Assert.Equal((3, 2), (again.OldStars, again.Stars));
    }
}
