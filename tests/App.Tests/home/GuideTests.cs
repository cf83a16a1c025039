using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

public class GuideTests
{
    static Guide.Sheet1 Row(int id, int trigger, int level, string window, bool action = true, string unlock = "", int gift = 0) =>
        new() { id = id, trigger = trigger, level = level, WindowName = window, Action = action, Unlock = unlock, Gift = gift };

    internal static GuideMrg With(HomeGame g, params Guide.Sheet1[] rows)
    {
        var m = ServiceRegistry.Instance.Get<GuideMrg>()!;
        var f = typeof(GuideMrg).GetField("_rows", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var list = (List<Guide.Sheet1>)f.GetValue(m)!;
        list.Clear();
        list.AddRange(rows);
        return m;
    }

    static void SetNextLevel(int level)
    {
        var l = ServiceRegistry.Instance.Get<AllLevelData>()!;
        for (int i = l.CurrentMaxLevel + 1; i <= level; i++) l.SetLevel(i, new LevelData { Type = i == level ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 3 });
    }

    [Theory]
    [InlineData(1, -1, 1, true)]
    [InlineData(1, 12, 11, false)]
    [InlineData(1, 12, 12, true)]
    [InlineData(0, -1, 30, false)]
    public void A_step_is_due_by_trigger_window_and_level(int trigger, int level, int nextLevel, bool due)
    {
        using var g = new HomeGame();
        SetNextLevel(nextLevel);
        var m = With(g, Row(50, trigger, level, "MainUIForm"));
        Assert.Equal(due, m.HasPendingGuide("MainUIForm"));
        Assert.False(m.HasPendingGuide("LevelFrontUIForm"));
    }

    [Fact]
    public void Trigger_marks_only_the_first_due_step_done_and_saves_it_with_its_unlock_before_showing()
    {
        using var g = new HomeGame();
        var m = With(g, Row(7, 1, -1, "MainUIForm", unlock: "TeamUnlock"), Row(8, 1, -1, "MainUIForm"));
        // the teams step waits for a team page that can open: here it can
        m.SetReady("TeamUnlock", () => true);
        bool savedBeforeOpen = false;
        FormTable.Add("Guide7", host =>
        {
            savedBeforeOpen = PlayerDataStore.Get(GuideMrg.KeyDone, new List<int>())!.Contains(7) && PlayerDataStore.Get("TeamUnlock", false);
            return GuideWindow.Template("Guide7", "MainUIForm", TextIds.GuideTeams)(host);
        });
        m.TriggerGuide("MainUIForm");
        Assert.True(savedBeforeOpen);
        Assert.Equal(new[] { 7 }, m.DoneSteps);
        Assert.True(m.HasPendingGuide("MainUIForm"));
        Assert.NotNull(UIManager.Instance.GetShownForm("Guide7"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_window_callback_runs_at_the_end_only_when_the_row_asks(bool action, int expected)
    {
        using var g = new HomeGame();
        var m = With(g, Row(7, 1, -1, "MainUIForm", action: action));
        int ran = 0;
        m.RegisterWindowCallback("MainUIForm", () => ran++);
        m.TriggerGuide("MainUIForm");
        var form = (GuideWindow)UIManager.Instance.GetShownForm("Guide7")!;
        // No target on screen: the item finishes on a tap of itself.
        var item = form._guideList[0];
        item.OnTargetClicked(item.GameObject);
        Assert.Equal(expected, ran);
        Assert.Null(UIManager.Instance.GetShownForm("Guide7"));
    }

    [Fact]
    public void Showing_a_done_step_again_does_not_grant_its_gift_twice_and_unknown_ids_are_not_marked()
    {
        using var g = new HomeGame();
        var m = With(g, Row(2, 1, -1, "LevelFrontUIForm", gift: 411, unlock: "   "));
        int before = GameData.Instance.GetItemCount(WalletItemType.CION);
        var row = Row(2, 1, -1, "LevelFrontUIForm", gift: 411);
        m.ShowStep(2, row, null);
        UIManager.Instance.CloseUIForm("Guide2");
        var once = Snapshot();
        m.ShowStep(2, row, null);
        Assert.Equal(once, Snapshot());
        m.MarkStepsDone(new[] { 99, 2 });
        Assert.Equal(new[] { 2 }, m.DoneSteps);
        Assert.False(PlayerDataStore.HasKey("   "));
        _ = before;
    }

    static string Snapshot() => string.Join(",", Enum.GetValues<WalletItemType>().Select(t => GameData.Instance.GetItemCount(t)));

    [Fact]
    public void A_tap_inside_a_target_passes_through_and_elsewhere_is_taken_by_the_item()
    {
        using var g = new HomeGame();
        var host = g.Host;
        FormTable.Add("GuideScreen", h =>
        {
            var go = UiKit.Root(h, "GuideScreen");
            go.AddComponent<PlainScreenForm>();
            UiKit.Button(h, go, "TeamButton", "", new System.Numerics.Vector2(0, -600), new System.Numerics.Vector2(300, 120), ButtonStyle.Primary);
            return go;
        });
        UIManager.Instance.OpenUIFormByName<BaseUIForm>("GuideScreen");
        FormTable.Add("Guide9", GuideWindow.Template("Guide9", "GuideScreen", TextIds.GuideTeams, "TeamButton"));
        var form = Forms.Open<GuideWindow>("Guide9")!;
        form.ShowGuide(Row(9, 0, -1, "GuideScreen"), null);
        var item = form._guideList[0];
        host.StepFrames(2);
        var target = UIManager.Instance.GetShownForm("GuideScreen")!.GameObject.Find("TeamButton")!.GetComponent<RectTransform>()!;
        Assert.False(item.IsRaycastLocationValid(target.ScreenRect().Center));
        Assert.True(item.IsRaycastLocationValid(target.ScreenRect().Center + new System.Numerics.Vector2(0, -400)));
    }
}

/// <summary>A screen of a test's own with nothing on it but what the test puts there.</summary>
sealed class PlainScreenForm : BaseUIForm
{
    public override void OnCloseRequest() => CloseSelf();
}
