using Match3.App;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The guide's in-level steps: unlocking the prop a level reaches, and framing the board's button.</summary>
public class InLevelGuideTests
{
    static EliminateStartResult Start(LevelGame g, int level)
    {
        LevelSessionStats.Level = level;
        LevelSessionStats.IsNewestLevel = level == g.Levels.CurrentMaxLevel;
        return g.Launcher.StartLevel(level, EliminateLevelDifficulty.Normal, new(), EliminateSendShowStyle.None, new());
    }

    static List<WalletItemType> CardsShown(LevelGame g, bool collect)
    {
        var cards = new List<WalletItemType>();
        TestDoors.On().UnlockCard = (item, gift, done) => { cards.Add(item); if (collect) done(); };
        return cards;
    }

    [Fact]
    public void The_hammer_level_unlocks_the_hammer_before_the_board_hears_and_presents_it_once()
    {
        using var g = new LevelGame();
        g.ReachLevel(6);
        g.Board.Clear();
        var cards = CardsShown(g, collect: true);
        Assert.False(PlayerDataStore.Get("HammerUnlock", false));
        Assert.Equal(EliminateStartResult.OK, Start(g, 6));
        // the board was told the hammer is usable on its very first hearing
        Assert.True(g.Board.Usable[0].hammer);
        Assert.False(g.Board.Usable[0].horizon);
        Assert.Contains(3, GuideMrg.Current!.DoneSteps);
        Assert.Equal(new[] { WalletItemType.HAMMER }, cards);
        // the step's end hands the board the props its gift gave
        Assert.True(g.Board.Usable.Count >= 2);
        Assert.Null(UIManager.Instance.GetShownForm("Guide3"));
        // a second attempt shows nothing again
        g.Board.EndLevel();
        Start(g, 6);
        Assert.Single(cards);
    }

    [Fact]
    public void A_levels_own_lesson_is_allowed_on_its_first_attempt_only_lost_or_not()
    {
        using var g = new LevelGame();
        g.ReachLevel(6);
        CardsShown(g, collect: true);
        var allowed = new List<string>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            g.Board.Clear();
            Start(g, 6);
            allowed.Add(g.Board.Calls.Single(c => c.StartsWith("SetTutorialAllowed", StringComparison.Ordinal)));
            // the board is told before the level starts on it
            Assert.True(g.Board.Calls.IndexOf(allowed[^1]) < g.Board.Calls.FindIndex(c => c.StartsWith("StartLevel", StringComparison.Ordinal)));
            g.Board.EndLevel();
        }
        Assert.Equal(new[] { "SetTutorialAllowed:True", "SetTutorialAllowed:False", "SetTutorialAllowed:False" }, allowed);
    }

    [Fact]
    public void A_level_played_past_several_steps_unlocks_every_prop_it_reached_and_shows_its_own()
    {
        using var g = new LevelGame();
        g.ReachLevel(2);
        g.Board.Clear();
        var cards = CardsShown(g, collect: false);
        Start(g, 15);
        Assert.True(PlayerDataStore.Get("HammerUnlock", false) && PlayerDataStore.Get("HorizrUnlock", false) && PlayerDataStore.Get("VertUnlock", false));
        Assert.False(PlayerDataStore.Get("DicerUnlock", false));
        Assert.Equal(new[] { WalletItemType.VERT }, cards);
    }

    [Fact]
    public void The_rocket_step_frames_the_board_button_and_only_a_tap_on_it_presses_the_prop_and_ends_the_step()
    {
        using var g = new LevelGame();
        g.ReachLevel(10);
        CardsShown(g, collect: true);
        Start(g, 10);
        var step = UIManager.Instance.GetShownForm("Guide4");
        Assert.NotNull(step);
        var screen = (EliminateGameForm)UIManager.Instance.GetShownForm(EliminateGameForm.Window)!;
        var button = screen.Button(EliminateUIPropType.Horizon)!;
        var rect = g.Board.GetUIPropScreenRect(EliminateUIPropType.Horizon)!.Value;
        // the named element stands over the board's button
        var over = button.ScreenRect();
        Assert.Equal(rect.X + rect.Width / 2, over.X + over.Width / 2, 1f);
        Assert.Equal(rect.Y + rect.Height / 2, over.Y + over.Height / 2, 1f);
        Assert.Equal(rect.Width, over.Width, 1f);
        // while the step shows the board takes no touch of its own
        Assert.Equal("SetInteractable:False", g.Board.Calls.Last(c => c.StartsWith("SetInteractable", StringComparison.Ordinal)));
        g.Host.StepFrames(30);
        var item = (GuideItemRectangle)((GuideWindow)step!)._guideList[1];
        Assert.NotNull(item.Hole);

        // a tap on the dim elsewhere presses nothing and the step stays
        g.Host.Input = new ScriptedInput().Tap(new System.Numerics.Vector2(540, 700));
        g.Host.StepFrames(4);
        Assert.DoesNotContain(g.Board.Calls, c => c.StartsWith("PressUIProp", StringComparison.Ordinal));
        Assert.NotNull(UIManager.Instance.GetShownForm("Guide4"));

        var centre = new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        g.Host.Input = new ScriptedInput().Tap(centre);
        g.Host.StepFrames(4);
        Assert.Equal(new[] { "PressUIProp:Horizon" }, g.Board.Calls.Where(c => c.StartsWith("PressUIProp", StringComparison.Ordinal)));
        Assert.Null(UIManager.Instance.GetShownForm("Guide4"));
        // the board had its input back before the press reached it
        int press = g.Board.Calls.IndexOf("PressUIProp:Horizon");
        Assert.Equal("SetInteractable:True", g.Board.Calls.Take(press).Last(c => c.StartsWith("SetInteractable", StringComparison.Ordinal)));
        Assert.True(PlayerDataStore.Get("HorizrUnlock", false));
    }

    static GuideWindow ShowStep(LevelGame g, string name, Func<GameHost, GameObject> template, Action onDone)
    {
        FormTable.Add(name, template);
        var form = Forms.Open<GuideWindow>(name)!;
        form.ShowGuide(new Match3.App.Sheets.Guide.Sheet1 { id = 9, trigger = 0, level = -1, WindowName = EliminateGameForm.Window, Action = true }, onDone);
        g.Host.StepFrames(30);
        return form;
    }

    [Fact]
    public void The_moves_goals_and_mascot_are_named_over_the_board_and_a_step_frames_or_copies_them_without_pressing_anything()
    {
        using var g = new LevelGame();
        g.ReachLevel(2);
        Start(g, 3);
        var screen = Forms.Open<EliminateGameForm>(EliminateGameForm.Window)!;
        screen.Follow();
        foreach (var (name, element) in EliminateGameForm.Elements)
        {
            var rt = screen.Element(element)!;
            Assert.Equal(name, rt.GameObject.Name);
            var want = g.Board.GetUIElementScreenRect(element)!.Value;
            var over = rt.ScreenRect();
            Assert.Equal((want.X + want.Width / 2, want.Y + want.Height / 2, want.Width), (over.X + over.Width / 2, over.Y + over.Height / 2, over.Width));
        }

        // a framed counter: the hole stands over it and a tap on it ends the step
        int done = 0;
        var step = ShowStep(g, "Guide9", GuideWindow.Template("Guide9", EliminateGameForm.Window, TextIds.GuideRow, "moves"), () => done++);
        var item = (GuideItemRectangle)step._guideList[0];
        var moves = screen.Element(EliminateHudElement.Moves)!;
        var local = item.GameObject.GetComponent<RectTransform>()!.ScreenToLocal(moves.ScreenPosition);
        Assert.Equal(local, item.Center);
        Assert.NotNull(item.Hole);
        g.Host.Input = new ScriptedInput().Tap(moves.ScreenRect().Center);
        g.Host.StepFrames(4);
        Assert.Equal(1, done);

        // copies of the goals and the mascot: the first is lit, a tap on a copy ends the step
        done = 0;
        step = ShowStep(g, "Guide8", GuideWindow.CopyTemplate("Guide8", EliminateGameForm.Window, TextIds.CollectTheGoals, "", "goals", "mascot"), () => done++);
        item = (GuideItemRectangle)step._guideList[0];
        Assert.Equal(new[] { "goals_Copy", "mascot_Copy" }, item.copies.Select(c => c.Name).OrderBy(n => n));
        var goals = screen.Element(EliminateHudElement.Goals)!;
        Assert.Equal(item.GameObject.GetComponent<RectTransform>()!.ScreenToLocal(goals.ScreenPosition), item.Center);
        item.OnTargetClicked(item.copies[0]);
        Assert.Equal(1, done);
        Assert.DoesNotContain(g.Board.Calls, c => c.StartsWith("PressUIProp", StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_gear_is_named_pause_over_the_board_and_a_tap_on_it_folds_the_settings()
    {
        using var g = new LevelGame();
        g.ReachLevel(2);
        Start(g, 3);
        var screen = Forms.Open<EliminateGameForm>(EliminateGameForm.Window)!;
        screen.Follow();
        var pause = screen.Element(EliminateHudElement.Settings)!;
        Assert.Equal(EliminateGameForm.Pause, pause.GameObject.Name);
        var want = g.Board.GetUIElementScreenRect(EliminateHudElement.Settings)!.Value;
        Assert.Equal(want.Center, pause.ScreenRect().Center);
        g.Board.Clear();
        g.Host.Input = new ScriptedInput().Tap(want.Center);
        g.Host.StepFrames(4);
        Assert.Equal(new[] { "PressUISettings" }, g.Board.Calls.Where(c => c.StartsWith("Press", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(6, EliminateUIPropType.Hammer, WalletItemType.HAMMER, false)]
    [InlineData(10, EliminateUIPropType.Horizon, WalletItemType.HORIZ, true)]
    [InlineData(14, EliminateUIPropType.Vertical, WalletItemType.VERT, true)]
    [InlineData(18, EliminateUIPropType.Shuffle, WalletItemType.DICE, true)]
    public void On_the_real_board_the_step_frames_the_button_and_a_tap_through_it_moves_the_boards_own_lesson_on(int level, EliminateUIPropType prop, WalletItemType booster, bool framed)
    {
        using var g = new LevelGame(realBoard: true);
        // a new archive boots into level 1 (its first-swap step ran there); leave it
        Assert.Contains(1, GuideMrg.Current!.DoneSteps);
        LevelBoard.Current.EndLevel();
        LevelSessionStats.InLevel = false;
        g.ReachLevel(level);
        g.SetLives(5);
        CardsShown(g, collect: true);
        g.Front(level).OnPlayClicked();
        var board = LevelBoard.Current;
        string step = "Guide" + (level / 4 + 2);
        // the step's card is collected at once; its frame then waits over the board's own button
        // (the hammer's step is its card alone: the board's own lesson points at the button)
        Assert.True(g.Host.StepUntil(() => framed
            ? UIManager.Instance.GetShownForm(step) is GuideWindow w && w._guideList[^1].GameObject.ActiveSelf
            : GuideMrg.Current!.DoneSteps.Contains(level / 4 + 2) && UIManager.Instance.GetShownForm(step) == null, 900), step + " did not come");
        g.Host.StepFrames(60);
        Assert.True(g.Wallet.GetItemCount(booster) > 0);
        var rect = board.GetUIPropScreenRect(prop)!.Value;
        var screen = (EliminateGameForm)UIManager.Instance.GetShownForm(EliminateGameForm.Window)!;
        var over = screen.Button(prop)!.ScreenRect();
        // to a hundredth of a pixel: the band under the board is scaled to the view, which rounds differently on the two paths
        Assert.Equal(rect.X + rect.Width / 2, over.X + over.Width / 2, 2);
        Assert.Equal(rect.Y + rect.Height / 2, over.Y + over.Height / 2, 2);
        var lesson = new List<int>();
        EliminateModuleFacade.Instance.SetOnTutorialStep(lesson.Add);

        if (framed)
        {
            // a tap elsewhere on the dim neither ends the step nor reaches the board
            g.Host.Input = new ScriptedInput().Tap(new System.Numerics.Vector2(270, 480));
            g.Host.StepFrames(10);
            Assert.NotNull(UIManager.Instance.GetShownForm(step));
            Assert.Empty(lesson);
        }
        // the tap on the framed button ends the step and the board's own lesson for the prop goes on
        g.Host.Input = new ScriptedInput().Tap(new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        g.Host.StepFrames(10);
        Assert.Null(UIManager.Instance.GetShownForm(step));
        Assert.NotEmpty(lesson);
    }

    [Theory]
    [InlineData(1, 540, 960)] // the first swap
    [InlineData(1, 1280, 720)] // beside the board in a wide window
    [InlineData(6, 540, 960)] // the hammer's lesson on the board
    [InlineData(1, 540, 960, 1280, 720)] // the window turned while the panel shows
    [InlineData(1, 1280, 720, 540, 960)]
    public void The_boards_lesson_panel_covers_neither_the_rows_nor_the_moves_and_goals(int level, int width, int height, int turnedWidth = 0, int turnedHeight = 0)
    {
        using var g = new LevelGame(realBoard: true);
        ScreenInfo.Of(g.Host).SetSize(width, height);
        if (level != 1 || width != 540)
        {
            LevelBoard.Current.EndLevel();
            LevelSessionStats.InLevel = false;
            g.ReachLevel(level);
            g.SetLives(5);
            CardsShown(g, collect: true);
            g.Front(level).OnPlayClicked();
        }
        var board = EliminateModuleFacade.Instance;
        Assert.True(g.Host.StepUntil(() => board.GetTutorialHintScreenRect() != null, 1800), "no lesson panel on level " + level);
        // the panel grows to its text a few frames after it shows
        g.Host.StepFrames(10);
        if (turnedWidth > 0)
        {
            ScreenInfo.Of(g.Host).SetSize(turnedWidth, turnedHeight);
            g.Host.StepFrames(10);
        }
        var panel = board.GetTutorialHintScreenRect()!.Value;
        static bool Overlap(Rect a, Rect b) => a.Intersect(b) is var x && x.Width > 1 && x.Height > 1;
        var rows = board.GetBoardScreenRect()!.Value;
        Assert.False(Overlap(panel, rows), $"the panel {panel} covers the board's rows {rows}");
        foreach (var e in new[] { EliminateHudElement.Moves, EliminateHudElement.Goals })
        {
            var band = board.GetUIElementScreenRect(e)!.Value;
            Assert.False(Overlap(panel, band), $"the panel {panel} covers the {e} {band}");
        }
    }
}
