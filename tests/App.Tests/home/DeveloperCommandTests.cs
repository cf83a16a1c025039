/*
 * Checks the developer commands that parse numbers, step through choices and move the player's
 * progress to a given level. The progress tests fill AllLevelData through Levels, call
 * SetProgressToLevel, then read the records back, or step frames and measure where the map put its
 * button and avatar. Levels must follow the creation of the HomeGame, because it takes the data
 * from the service registry.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class DeveloperCommandTests
{
    /// <summary>
    /// Null means the text is refused: an empty text, a sign, a letter, a leading space, or a
    /// number too large for an int such as 99999999999. Zero is accepted.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("0", 0)]
    [InlineData("", null)]
    [InlineData("-3", null)]
    [InlineData("1a", null)]
    [InlineData(" 7", null)]
    [InlineData("99999999999", null)]
    public void A_numeric_input_counts_only_digits(string text, int? expected) => Assert.Equal(expected, DeveloperCommands.Count(text));

    [Fact]
    public void A_choice_steps_in_value_order_and_wraps()
    {
        Assert.Equal(AbcdTag.A, DeveloperCommands.Next(AbcdTag.None));
        // The last value of each enum leads back to None, so repeated steps go round.
        Assert.Equal(AbcdTag.None, DeveloperCommands.Next(AbcdTag.End));
        Assert.Equal(ReduceStepGroup.None, DeveloperCommands.Next(ReduceStepGroup.Max));
    }

    /// <summary>
    /// Builds levels 1 to newest: those below are passed with the given stars, the newest is
    /// unlocked with 0 stars, and each scores 100 times its number. Levels(12) thus gives level 5
    /// two stars and 500 points, which lets a test see whether a record was kept or reset.
    /// </summary>
    static AllLevelData Levels(int newest, int stars = 2)
    {
        var l = ServiceRegistry.Instance.Get<AllLevelData>()!;
        var map = new Dictionary<int, LevelData>();
        for (int i = 1; i <= newest; i++)
            map[i] = new LevelData { Type = i == newest ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = i == newest ? 0 : stars, Score = 100 * i };
        l.SetLevel(0, map);
        return l;
    }

    [Fact]
    public void Going_back_to_level_5_keeps_the_records_below_opens_5_and_removes_the_rest_redrawing_each_button()
    {
        using var g = new HomeGame();
        var l = Levels(12);
        var redrawn = new List<int>();
        // Listens on all twelve buttons, as levels whose records are removed must be redrawn too.
        for (int i = 1; i <= 12; i++) MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + i, p => redrawn.Add((int)p!));
        using var log = new ThreadLog();
        DeveloperCommands.SetProgressToLevel(5);
        Assert.Equal(5, l.CurrentMaxLevel);
        for (int i = 1; i <= 4; i++) Assert.Equal((LevelRecordState.Pass, 2, 100 * i), (l.GetLevelDic(i)!.Type, l.GetLevelDic(i)!.Star, l.GetLevelDic(i)!.Score));
        // Level 5 had 2 stars and 500 points, so the zeros show that its record was reset and not
        // just unlocked again.
        Assert.Equal((LevelRecordState.Unlock, 0, 0), (l.GetLevelDic(5)!.Type, l.GetLevelDic(5)!.Star, l.GetLevelDic(5)!.Score));
        Assert.Null(l.GetLevelDic(6));
        Assert.Null(l.GetLevelDic(12));
        foreach (var level in Enumerable.Range(1, 12)) Assert.Contains(level, redrawn);
        // Nobody is logged in here: the star total is not sent.
        Assert.Contains("developer: nobody logged in, the star total stays local", log.All);
    }

    [Theory]
    [InlineData(1, 30)]
    [InlineData(30, 4)]
    public void After_a_jump_the_map_shows_the_new_newest_level_with_the_avatar_on_it(int from, int to)
    {
        using var g = new HomeGame();
        // The records are set before the frames run, so the map has the old newest level when the
        // jump comes. The two cases jump forward and back.
        Levels(from);
        g.Host.StepFrames(30);
        var map = ((MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!).Map!;
        DeveloperCommands.SetProgressToLevel(to);
        g.Host.StepFrames(40);
        var page = map.GameObject.GetComponent<RectTransform>()!.ScreenRect();
        // Inactive buttons are left out, so a level found here is really displayed. Two active
        // buttons for the same level would make ToDictionary throw.
        var buttons = map.GameObject.GetComponentsInChildren<MapLevelBtn>(false).ToDictionary(b => b.level);
        Assert.True(buttons.TryGetValue(to, out var button), "the map does not show level " + to);
        var at = button!.GameObject.GetComponent<RectTransform>()!.ScreenRect();
        Assert.True(page.Contains(at.Center), $"level {to} at {at} is out of view");
        var avatar = map._Avatar!.GameObject.GetComponent<RectTransform>()!.ScreenRect();
        Assert.True(map._Avatar.GameObject.ActiveInHierarchy && page.Contains(avatar.Center), $"the avatar at {avatar} is out of view");
        // The avatar need not sit on the button's exact centre; the allowance of one and a half
        // button heights scales with the screen.
        Assert.True(System.Numerics.Vector2.Distance(avatar.Center, at.Center) < at.Height * 1.5f, "the avatar does not stand on the newest level");
        Assert.True(map.AvatarInView);
    }

    [Fact]
    public void Going_forward_from_level_1_passes_the_levels_between_with_three_stars()
    {
        using var g = new HomeGame();
        var l = Levels(1);
        var first = l.GetLevelDic(1)!;
        // Replaces the 100 points from Levels with a value that no rule here produces, so finding
        // 77 after the jump proves the record was kept.
        first.Score = 77;
        DeveloperCommands.SetProgressToLevel(5);
        Assert.Equal(5, l.CurrentMaxLevel);
        Assert.Equal(LevelRecordState.Unlock, l.GetLevelDic(5)!.Type);
        // Levels 2 to 4 had no record before the jump, so their three stars come from the command
        // itself.
        for (int i = 2; i <= 4; i++) Assert.Equal((LevelRecordState.Pass, 3), (l.GetLevelDic(i)!.Type, l.GetLevelDic(i)!.Star));
        // Level 1 keeps its own record, as every record below N does.
        Assert.Equal(77, l.GetLevelDic(1)!.Score);
    }

    [Fact]
    public void A_level_past_the_map_stops_at_its_last_level()
    {
        using var g = new HomeGame();
        var l = Levels(3);
        // The level sheet has one row for each level, so its row count is the highest level a jump
        // can reach.
        int rows = ExcelManager.Instance.GetRows<Match3.App.Sheets.Level.Sheet1>()!.Count;
        DeveloperCommands.SetProgressToLevel(int.MaxValue);
        Assert.Equal(rows, l.CurrentMaxLevel);
    }
}
