/*
 * Wins level 8 twice with different results and checks that the record keeps the better stars and
 * score while the win message reports the replay's own stars. WinFromMap plays each round, and a
 * second game on the same preferences confirms what was stored.
 */
using Match3.App;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>A won level replayed: the record keeps the best stars and score ever reached.</summary>
public class LevelReplayRecordTests
{
    static void WinFromMap(LevelGame g, int level, int stars, int score)
    {
        LevelSessionStats.Level = level;
        LevelSessionStats.Source = 1;
        LevelSessionStats.IsNewestLevel = level == g.Levels.CurrentMaxLevel;
        LevelSessionStats.Kind = LevelRows.KindOf(level);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, LevelSessionStats.IsNewestLevel);
        g.Launcher.StartLevel(level, EliminateLevelDifficulty.Normal, new(), EliminateSendShowStyle.None, new());
        // Set after the start and before Won, so that the win picks up this round's results.
        g.Board.Stars = stars;
        g.Board.Score = score;
        g.Board.Won!(0);
    }

    /// <summary>
    /// The gain is counted against the old record and does not go below zero: 1 star followed by 3
    /// adds 2, while 3 followed by 1 adds 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 3, 0)]
    [InlineData(2, 2, 2, 0)]
    [InlineData(2, 0, 2, 0)]
    [InlineData(1, 3, 3, 2)]
    public void A_replay_keeps_the_best_stars(int first, int replay, int kept, int added)
    {
        var prefs = new MemoryPreferences();
        using (var g = new LevelGame(prefs))
        {
            g.ReachLevel(8);
            WinFromMap(g, 8, first, 6000);
            // Listening starts between the two wins, so Single sees the replay's message alone.
            var wins = g.Messages<EliminateData>(MessageKeys.MESSAGE_UPDATE_VICTORY);
            WinFromMap(g, 8, replay, 2000);
            Assert.Equal((replay, added), (Assert.Single(wins).Star, wins[0].AddStar));
            var rec = g.Levels.GetLevelDic(8)!;
            Assert.Equal((kept, 6000, 2), (rec.Star, rec.Score, rec.WinNum));
        }
        // and so does the archive
        using var again = new LevelGame(prefs);
        Assert.Equal(kept, again.Levels.GetLevelDic(8)!.Star);
    }
}
