/*
 * Steps a game host and checks when tutorial windows open, where they stand and how they go away.
 * The game is reached through shared statics such as ServiceRegistry.Instance, GuideMrg.Current
 * and UIManager.Instance, so a HomeGame or a logged-in rig must be up before they are read. Level
 * progress is written straight into LevelDic, after which HasPendingGuide and TriggerGuide are
 * asked about the main form. The in-level lesson instead starts from a hand-built row, with its
 * card callback held back by the test.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The tutorial steps on the main screen and over a level, as a player meets them.</summary>
public class MainGuideTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_teams_step_over_the_bottom_bar_shows_its_text_on_screen_clear_of_the_spotlight_and_back_dismisses_it(int w, int h)
    {
        using var g = new HomeGame();
        ScreenInfo.Of(g.Host).SetSize(w, h);
        g.Host.StepFrames(30);
        var levels = ServiceRegistry.Instance.Get<AllLevelData>()!;
        // Levels 1 to 29 count as passed and level 30 is the unlocked one, which is the progress
        // the step needs.
        for (int i = 1; i <= 30; i++) levels.LevelDic[i] = new LevelData { Type = i == 30 ? LevelRecordState.Unlock : LevelRecordState.Pass };
        var guide = GuideMrg.Current!;
        // the step waits for a team page that can open: here it can
        guide.SetReady(GuideMrg.TEAM_UNLOCK, () => true);
        Assert.True(guide.HasPendingGuide(UiFormNames.MAIN_UI_FROMS));
        guide.TriggerGuide(UiFormNames.MAIN_UI_FROMS);
        g.Host.StepFrames(5);
        var form = (GuideWindow)UIManager.Instance.GetShownForm("Guide7")!;
        var item = (GuideItemCircle)form._guideList[0];
        var caption = item._Text!;
        Assert.True(caption.GameObject.ActiveInHierarchy);
        var text = caption.ScreenRect();
        Assert.True(text.XMin >= 0 && text.YMin >= 0 && text.XMax <= w && text.YMax <= h, $"the caption at {text} is off the {w}x{h} window");
        // The hole is given in the item's local space while the caption is already in screen
        // space, so its corners are converted before the two are compared.
        var hole = item._Mask!.Hole!.Value;
        var local = item.GameObject.GetComponent<RectTransform>()!;
        var c1 = local.LocalToScreen(new System.Numerics.Vector2(hole.XMin, hole.YMin));
        var c2 = local.LocalToScreen(new System.Numerics.Vector2(hole.XMax, hole.YMax));
        // The corners can change order on the way to the screen, so minimum and maximum are taken
        // again: converted Y values of 700 and 500 give YMin 500 and YMax 700.
        var holeOnScreen = Rect.FromMinMax(MathF.Min(c1.X, c2.X), MathF.Min(c1.Y, c2.Y), MathF.Max(c1.X, c2.X), MathF.Max(c1.Y, c2.Y));
        // the spotlight is on the team tab
        Assert.True(holeOnScreen.Contains(MainTab(g).Center));
        // Two rectangles overlap only if their ranges cross on both axes. The comparisons are
        // strict, so a caption ending at 400 above a hole starting at 400 passes.
        Assert.False(text.YMax > holeOnScreen.YMin && text.YMin < holeOnScreen.YMax && text.XMax > holeOnScreen.XMin && text.XMin < holeOnScreen.XMax,
            $"the caption {text} covers the spotlight {holeOnScreen}");

        Assert.Equal("Guide7", UIManager.Instance.GetTopFormName());
        new BackButtonHandler().OnBackButton();
        g.Host.StepFrames(5);
        Assert.Null(UIManager.Instance.GetShownForm("Guide7"));
        Assert.Equal(UiFormNames.MAIN_UI_FROMS, UIManager.Instance.GetTopFormName());
        // Dismissing with back must also use the step up, otherwise the main form would offer it
        // again.
        Assert.False(guide.HasPendingGuide(UiFormNames.MAIN_UI_FROMS));
    }

    [Fact]
    public void The_teams_step_waits_while_offline_and_comes_once_the_backend_has_logged_the_player_in()
    {
        // The block disposes the offline game before the rig boots, because both are read through
        // the same statics.
        using (var g = new HomeGame())
        {
            g.Host.StepFrames(30);
            var levels = ServiceRegistry.Instance.Get<AllLevelData>()!;
            for (int i = 1; i <= 30; i++) levels.LevelDic[i] = new LevelData { Type = i == 30 ? LevelRecordState.Unlock : LevelRecordState.Pass };
            var guide = GuideMrg.Current!;
            // Progress is the same as in the test above, but SetReady is not called, so the game's
            // own readiness answer is what holds the step back.
            Assert.False(guide.HasPendingGuide(UiFormNames.MAIN_UI_FROMS));
            guide.TriggerGuide(UiFormNames.MAIN_UI_FROMS);
            g.Host.StepFrames(5);
            Assert.Null(UIManager.Instance.GetShownForm("Guide7"));
            // A trigger that opened nothing must not record step 7 as done, or the step could not
            // come after a later login.
            Assert.DoesNotContain(7, guide.DoneSteps);
        }

        using var rig = new BackendRig();
        var m = rig.Boot("a");
        m.LoginServer();
        m.Use();
        // Read after LoginServer and Use, so that the progress goes to the rig's game and not to
        // the disposed one.
        var online = ServiceRegistry.Instance.Get<AllLevelData>()!;
        for (int i = 1; i <= 30; i++) online.LevelDic[i] = new LevelData { Type = i == 30 ? LevelRecordState.Unlock : LevelRecordState.Pass };
        Assert.True(GuideMrg.Current!.HasPendingGuide(UiFormNames.MAIN_UI_FROMS));
    }

    /// <summary>
    /// The list is zero-based, so index 3 is page 4, the team tab.
    /// </summary>
    static Rect MainTab(HomeGame g) =>
        ((MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!).Bar!.btnIconList[3].ScreenRect();

    [Fact]
    public void A_lesson_showing_when_its_level_ends_closes_and_shows_none_of_its_next_parts()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var row = new Guide.Sheet1 { id = 6, trigger = 0, level = 18, WindowName = EliminateGameForm.Window, Gift = 0, Action = true };
        // the booster card is collected only after the level was won from the developer panel
        Action? collect = null;
        // Keeps the card's completion callback instead of running it, so the test decides when the
        // booster is collected.
        TestDoors.On().UnlockCard = (_, _, done) => collect = done;
        InLevelGuide.Start(row);
        g.Host.StepFrames(3);
        var form = (GuideWindow)UIManager.Instance.GetShownForm("Guide6")!;
        Assert.NotNull(collect);

        MessageCenter.SendMessage(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, new EliminateGameFinishData(18, true, false, false));
        // No frame is stepped after the message, so the window has to close while the message is
        // being handled.
        Assert.Null(UIManager.Instance.GetShownForm("Guide6"));
        collect!();
        g.Host.StepFrames(5);
        Assert.Null(UIManager.Instance.GetShownForm("Guide6"));
        // Uses the window reference taken before it closed. ActiveSelf is checked because
        // ActiveInHierarchy would be false under a hidden parent even for a part that had been
        // switched on.
        Assert.All(form._guideList, i => Assert.False(i.GameObject.ActiveSelf, i.GetType().Name + " still shows"));
    }
}
