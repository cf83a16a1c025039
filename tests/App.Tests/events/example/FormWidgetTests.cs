using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>An event's widgets and give-up page on the game's own forms and its developer panel fields, plugged in from outside the game.</summary>
public class FormWidgetTests
{
    /// <summary>A widget at every spot that writes down where it was built and each opening it heard.</summary>
    sealed class Spy : IGameEvent
    {
        public readonly List<(WidgetSpot spot, string? form, Vector2 at)> Built = new();
        public readonly Dictionary<WidgetSpot, string> ParentOf = new();
        public readonly List<(WidgetSpot spot, bool race)> Heard = new();
        public bool Show;

        public IEnumerable<FormWidget> Widgets => Enum.GetValues<WidgetSpot>().Select(spot => new FormWidget(spot, (host, parent, at) =>
        {
            Built.Add((spot, parent.GetComponentInParent<BaseUIForm>()?.GetType().Name, at));
            ParentOf[spot] = parent.Name;
            return new WidgetHandle(race => Heard.Add((spot, race)), () => Show);
        }));

        public IEnumerable<DeveloperNumber> DeveloperNumbers => new[] { new DeveloperNumber("spyNumber", "Spy", _ => { }) };

        public readonly SpyPage Page = new();
        public GiveUpPage? GiveUpPage => new((host, panel) =>
        {
            Page.Built.Add(panel.GetComponentInParent<BaseUIForm>()?.GetType().Name);
            return Page;
        });
    }

    /// <summary>A give-up page that holds the level until the test lets its give-up end.</summary>
    sealed class SpyPage : IGiveUpPage
    {
        public readonly List<string?> Built = new();
        public bool IsDue;
        public bool Shown { get; private set; }
        public int GaveUp;
        public Action? Done;

        public bool Due() => IsDue;
        public void Show() => Shown = true;
        public void Hide() => Shown = false;
        public void GiveUp(Action done) { GaveUp++; Done = done; }
    }

    static readonly WidgetSpot[] MapSpots = { WidgetSpot.Map, WidgetSpot.MapStrip, WidgetSpot.MapColumnHead };

    [Fact]
    public void Each_level_forms_widget_is_built_once_at_its_spot_and_hears_every_opening_of_its_form()
    {
        var spy = new Spy();
        using var g = new LevelGame(beforeBoot: () => EventList.Plug(spy));
        g.ReachLevel(8);
        g.SetLives(5);
        g.Front(8).OnPlayClicked();
        // the pre-level form's spots hear its opening
        Assert.Equal(new[] { (WidgetSpot.FrontGoals, false), (WidgetSpot.GoalsLabel, false), (WidgetSpot.FrontFoot, false) },
            spy.Heard.Where(h => h.spot is WidgetSpot.FrontGoals or WidgetSpot.GoalsLabel or WidgetSpot.FrontFoot));
        spy.Heard.Clear();

        // out of moves: the strip stands in the give-up hint's place only while it shows
        g.Board.Clear();
        g.Launcher.OnLevelLost();
        var revive = LevelResurreclUIForm.Show()!;
        Assert.True(revive._giveUpHint!.ActiveSelf);
        spy.Show = true;
        revive.Open();
        Assert.False(revive._giveUpHint.ActiveSelf);
        Assert.Equal(new[] { (WidgetSpot.ReviveStrip, false), (WidgetSpot.ReviveStrip, false) }, spy.Heard.Where(h => h.spot == WidgetSpot.ReviveStrip));

        LevelQuitUIForm.Show(8)!.CloseSelf();
        LevelQuitUIForm.Show(8)!.CloseSelf();
        Assert.Equal(2, spy.Heard.Count(h => h.spot == WidgetSpot.QuitStrip));

        spy.Heard.Clear();
        var won = LevelWinUIForm.Show()!;
        won.OpenMapLevel(3, 0, 30, false);
        won.OpenCompetitionLevel(0, 0, 30, false);
        Assert.Equal(new[] { (WidgetSpot.WonLine, false), (WidgetSpot.WonStrip, false), (WidgetSpot.WonLine, true), (WidgetSpot.WonStrip, true) },
            spy.Heard.Where(h => h.spot is WidgetSpot.WonLine or WidgetSpot.WonStrip));

        spy.Heard.Clear();
        var restart = LevelRestartUIForm.Show()!;
        restart.Open(8, LevelKind.Normal);
        restart.OpenCompetitionLevel(8, LevelKind.Normal);
        Assert.Equal(new[] { (WidgetSpot.RestartGoals, false), (WidgetSpot.GoalsLabel, false), (WidgetSpot.RestartGoals, true), (WidgetSpot.GoalsLabel, true) }, spy.Heard);

        // built once each, on its own form, where the form puts that spot
        var levelSpots = spy.Built.Where(b => !MapSpots.Contains(b.spot)).OrderBy(b => b.spot).ToList();
        Assert.Equal(new[]
        {
            (WidgetSpot.WonLine, (string?)nameof(LevelWinUIForm), new Vector2(0, -318)),
            (WidgetSpot.WonStrip, nameof(LevelWinUIForm), new Vector2(0, -670)),
            (WidgetSpot.ReviveStrip, nameof(LevelResurreclUIForm), new Vector2(0, -455)),
            (WidgetSpot.QuitStrip, nameof(LevelQuitUIForm), new Vector2(0, -175)),
            // the goals panel's place and its top edge on both level forms, the pre-level panel's foot
            (WidgetSpot.FrontGoals, nameof(LevelFrontUIForm), new Vector2(0, 170)),
            (WidgetSpot.RestartGoals, nameof(LevelRestartUIForm), new Vector2(0, 170)),
            (WidgetSpot.GoalsLabel, nameof(LevelFrontUIForm), new Vector2(250, 320)),
            (WidgetSpot.GoalsLabel, nameof(LevelRestartUIForm), new Vector2(250, 320)),
            (WidgetSpot.FrontFoot, nameof(LevelFrontUIForm), new Vector2(0, -580)),
        }, levelSpots);
    }

    [Theory]
    // the form, whether the event's page is due: a due page takes one give-up press and holds the level until it is done
    [InlineData("quit", true)]
    [InlineData("quit", false)]
    [InlineData("revive", true)]
    [InlineData("revive", false)]
    public void A_due_give_up_page_shows_before_the_level_is_left_and_the_level_is_left_once_it_is_done(string form, bool due)
    {
        var spy = new Spy();
        using var g = new LevelGame(beforeBoot: () => EventList.Plug(spy));
        g.ReachLevel(8);
        g.SetLives(5);
        g.Front(8).OnPlayClicked();
        var fails = g.Messages<EliminateFailData>(MessageKeys.MESSAGE_UPDATE_FAIL);
        spy.Page.IsDue = due;
        Action press;
        if (form == "quit")
        {
            var quit = LevelQuitUIForm.Show(8)!;
            press = quit.OnPlayClicked;
        }
        else
        {
            g.Board.Clear();
            g.Launcher.OnLevelLost();
            press = LevelResurreclUIForm.Show()!.OnCloseClicked;
        }
        // built once, over the form it stands on
        Assert.Equal(new[] { form == "quit" ? nameof(LevelQuitUIForm) : nameof(LevelResurreclUIForm) }, spy.Page.Built);
        Assert.False(spy.Page.Shown);
        press();
        if (!due)
        {
            Assert.False(spy.Page.Shown);
            Assert.Single(fails);
            return;
        }
        Assert.True(spy.Page.Shown);
        Assert.Empty(fails);
        press();
        Assert.Equal(1, spy.Page.GaveUp);
        Assert.Empty(fails);
        spy.Page.Done!();
        Assert.Single(fails);
        Assert.True(g.Shown(nameof(LevelRestartUIForm)));
    }

    [Fact]
    public void The_map_widgets_are_built_at_their_spots_of_the_map_and_told_once_and_the_developer_fields_keep_their_order()
    {
        var spy = new Spy();
        using var g = new HomeGame(beforeStart: () => EventList.Plug(spy));
        g.MainScreen();
        // over the map's middle, in the strips' holder under the counters, at the head of the left column
        Assert.Equal(new[]
        {
            (WidgetSpot.Map, (string?)nameof(MainUIForm), new Vector2(0, 250)),
            (WidgetSpot.MapStrip, nameof(MainUIForm), Vector2.Zero),
            (WidgetSpot.MapColumnHead, nameof(MainUIForm), new Vector2(0, MapTopBar.ColumnClearance)),
        }, spy.Built.Where(b => MapSpots.Contains(b.spot)).OrderBy(b => b.spot));
        Assert.Equal(("Strips", "Left"), (spy.ParentOf[WidgetSpot.MapStrip], spy.ParentOf[WidgetSpot.MapColumnHead]));
        // built with the map, the strips told at the frame's start and the heads last
        Assert.Equal(new[] { (WidgetSpot.Map, false), (WidgetSpot.MapStrip, false), (WidgetSpot.MapColumnHead, false) },
            spy.Heard.Where(h => MapSpots.Contains(h.spot)));

        // the game's number fields keep the panel's order, a plugged one comes after them
        Assert.Equal(new[] { "_Collecy", "passCheckBadge", "competitionLevel", "Racing", "spyNumber" }, EventList.DeveloperNumbers.Select(n => n.Name));
    }

    [Fact]
    public void A_plugged_strip_that_shows_moves_the_side_columns_under_it_and_a_shown_head_moves_the_competitions_under_it()
    {
        var spy = new Spy();
        using var g = new HomeGame(beforeStart: () => EventList.Plug(spy));
        var bar = g.MainScreen()._TopBar!;
        var column = bar._Left!.GameObject.GetComponent<SoloColumn>()!;
        Assert.Equal((MapTopBar.ColumnsTop, MapTopBar.ColumnsTop), (bar._Left.AnchoredPosition.Y, bar._Right!.AnchoredPosition.Y));
        Assert.Equal(MapTopBar.ColumnClearance, column.TopOf!());

        spy.Show = true;
        Assert.Equal(CompetitionColumn.BelowTrophyRace, column.TopOf!());
        // the columns move only when told a strip changed
        Assert.Equal(MapTopBar.ColumnsTop, bar._Left.AnchoredPosition.Y);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_STRIP_CHANGED, null);
        Assert.Equal((MapTopBar.ColumnsBelowStrip, MapTopBar.ColumnsBelowStrip), (bar._Left.AnchoredPosition.Y, bar._Right.AnchoredPosition.Y));

        spy.Show = false;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_STRIP_CHANGED, null);
        Assert.Equal((MapTopBar.ColumnsTop, MapTopBar.ColumnsTop), (bar._Left.AnchoredPosition.Y, bar._Right.AnchoredPosition.Y));
        Assert.Equal(MapTopBar.ColumnClearance, column.TopOf!());
    }
}
