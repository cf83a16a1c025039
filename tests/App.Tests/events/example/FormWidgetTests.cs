using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>An event's widgets on the game's own forms and its developer panel fields, plugged in from outside the game.</summary>
public class FormWidgetTests
{
    /// <summary>A widget at every spot that writes down where it was built and each opening it heard.</summary>
    sealed class Spy : IGameEvent
    {
        public readonly List<(WidgetSpot spot, string? form, Vector2 at)> Built = new();
        public readonly List<(WidgetSpot spot, bool race)> Heard = new();
        public bool Show;

        public IEnumerable<FormWidget> Widgets => Enum.GetValues<WidgetSpot>().Select(spot => new FormWidget(spot, (host, parent, at) =>
        {
            Built.Add((spot, parent.GetComponentInParent<BaseUIForm>()?.GetType().Name, at));
            return new WidgetHandle(race => Heard.Add((spot, race)), () => Show);
        }));

        public IEnumerable<DeveloperNumber> DeveloperNumbers => new[] { new DeveloperNumber("spyNumber", "Spy", _ => { }) };
    }

    [Fact]
    public void Each_level_forms_widget_is_built_once_at_its_spot_and_hears_every_opening_of_its_form()
    {
        var spy = new Spy();
        using var g = new LevelGame(beforeBoot: () => EventList.Plug(spy));
        g.ReachLevel(8);
        g.SetLives(5);
        g.Front(8).OnPlayClicked();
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

        // built once each, on its own form, where the form puts that spot
        var levelSpots = spy.Built.Where(b => b.spot != WidgetSpot.Map).OrderBy(b => b.spot).ToList();
        Assert.Equal(new[]
        {
            (WidgetSpot.WonLine, (string?)nameof(LevelWinUIForm), new Vector2(0, -318)),
            (WidgetSpot.WonStrip, nameof(LevelWinUIForm), new Vector2(0, -670)),
            (WidgetSpot.ReviveStrip, nameof(LevelResurreclUIForm), new Vector2(0, -455)),
            (WidgetSpot.QuitStrip, nameof(LevelQuitUIForm), new Vector2(0, -175)),
        }, levelSpots);
    }

    [Fact]
    public void The_map_widget_is_built_over_the_map_and_told_once_and_the_developer_fields_keep_their_order()
    {
        var spy = new Spy();
        using var g = new HomeGame(beforeStart: () => EventList.Plug(spy));
        g.MainScreen();
        var map = Assert.Single(spy.Built, b => b.spot == WidgetSpot.Map);
        Assert.Equal((nameof(MainUIForm), new Vector2(0, 250)), (map.form, map.at));
        Assert.Equal(new[] { (WidgetSpot.Map, false) }, spy.Heard.Where(h => h.spot == WidgetSpot.Map));

        // the game's number fields keep the panel's order, a plugged one comes after them
        Assert.Equal(new[] { "_Collecy", "passCheckBadge", "competitionLevel", "Racing", "spyNumber" }, EventList.DeveloperNumbers.Select(n => n.Name));
    }
}
