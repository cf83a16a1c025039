/*
 * Lays out the map's two side columns under different windows and sets of running events, and
 * checks the result on screen rectangles. The big test switches events on by replacing a service
 * and sending its message, then shows one more entrance at a time and calls Layout before each
 * measurement. A second test feeds SoloColumn.Arrange alone, and a third follows a tap on the mail
 * icon to its form. Screen rectangles grow downward in Y, while the Top values from Arrange grow
 * upward, so the comparisons point opposite ways.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The map's side columns of entrances: whatever set of events runs, every icon stays between the bars and apart.</summary>
public class MapColumnTests
{
    static MainUIForm MainScreen(HomeGame g) => g.MainScreen();

    /// <summary>
    /// Takes direct children only, in their order, and keeps hidden ones, which the tests switch on
    /// themselves.
    /// </summary>
    static List<SoloEntrance> Entrances(RectTransform column) =>
        column.GameObject.Children.Select(c => c.GetComponent<SoloEntrance>()).OfType<SoloEntrance>().ToList();

    // What an entrance shows: its round icon and the countdown under it.
    static Rect Drawn(SoloEntrance e)
    {
        var icon = e._Entrance!.GetComponent<RectTransform>()!.ScreenRect();
        var clock = e._Timing!.GameObject.GetComponent<RectTransform>()!.ScreenRect();
        // The smallest rectangle that holds both, so an overlap with the countdown counts as much
        // as one with the icon.
        return Rect.FromMinMax(MathF.Min(icon.XMin, clock.XMin), MathF.Min(icon.YMin, clock.YMin), MathF.Max(icon.XMax, clock.XMax), MathF.Max(icon.YMax, clock.YMax));
    }

    /// <summary>
    /// Half a pixel of slack: with a ending at 100, a b that starts at 99.5 is clear of it, while
    /// one at 99 overlaps if they also meet on the other axis.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    [Theory]
    [InlineData(540, 960, false, false)]
    [InlineData(540, 960, true, true)]
    [InlineData(1280, 720, true, false)]
    [InlineData(1280, 720, true, true)]
    [InlineData(720, 1280, false, true)]
    [InlineData(360, 640, true, true)]
    // the window's minimum size
    [InlineData(270, 360, true, true)]
    public void Every_entrance_of_both_columns_stays_between_the_bars_and_clear_of_the_others_however_many_events_run(int w, int h, bool trophyRace, bool collect)
    {
        using var g = new HomeGame();
        // The window is sized before the main form is taken, so its layout is made for this size.
        ScreenInfo.Of(g.Host).SetSize(w, h);
        var main = MainScreen(g);
        var bar = main._TopBar!;
        if (collect)
        {
            // The service is swapped before the message, because the message carries null and so
            // brings no state of its own to its listeners.
            ServiceRegistry.Instance.Replace<CollectActivityServices>(new FakeCollect(true));
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_COLLECT_INIT, null);
        }
        if (trophyRace)
        {
            ServiceRegistry.Instance.Replace<CompetitionServices>(new FakeCompetition { Active = true });
            MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
        }
        var top = bar.GameObject.GetComponent<RectTransform>()!.ScreenRect();
        var bottom = main.Bar!.GameObject.GetComponent<RectTransform>()!.ScreenRect();
        var race = bar.TrophyRace()._CompetitionBG!.GetComponent<RectTransform>()!.ScreenRect();
        foreach (var column in new[] { bar._Left!, bar._Right! })
        {
            var all = Entrances(column);
            Assert.True(all.Count >= 6);
            // one event after the other starts: each new set is laid out again
            for (int n = 1; n <= all.Count; n++)
            {
                // Shows the first n and hides the rest; the places are not measured until Layout
                // has run and a frame has passed.
                for (int i = 0; i < all.Count; i++) all[i].GameObject.SetActive(i < n);
                column.GameObject.GetComponent<SoloColumn>()!.Layout();
                g.Host.StepFrame();
                var drawn = all.Take(n).Select(Drawn).ToList();
                for (int i = 0; i < n; i++)
                {
                    var r = drawn[i];
                    Assert.True(r.YMin >= top.YMax - 0.5f, $"{w}x{h} {column.GameObject.Name} {n}: {all[i].GameObject.Name} under the top bar");
                    Assert.True(r.YMax <= bottom.YMin + 0.5f, $"{w}x{h} {column.GameObject.Name} {n}: {all[i].GameObject.Name} on the bottom bar");
                    Assert.True(r.XMin >= -0.5f && r.XMax <= w + 0.5f, $"{w}x{h} {column.GameObject.Name} {n}: {all[i].GameObject.Name} out of the window");
                    if (trophyRace && column == bar._Left) Assert.False(Overlap(r, race), $"{all[i].GameObject.Name} on the trophy race's widgets");
                    for (int j = 0; j < i; j++) Assert.False(Overlap(r, drawn[j]), $"{w}x{h} {n}: {all[i].GameObject.Name} over {all[j].GameObject.Name}");
                }
                Assert.All(all.Take(n), e => Assert.True(e.GameObject.LocalScale.X >= SoloColumn.MinScale - 1e-3f));
                // a shrunk icon keeps its countdown at the size an unshrunk one shows
                foreach (var e in all.Take(n).Where(e => e._Timing!.GameObject.ActiveSelf))
                {
                    float icon = e._Entrance!.GetComponent<RectTransform>()!.ScreenRect().Height;
                    float clock = e._Timing!.GameObject.GetComponent<RectTransform>()!.ScreenRect().Height;
                    // The icon's screen height divided by its scale is its unshrunk height, and
                    // TimingHeight / Size turns that into the countdown's. An icon 80 pixels high
                    // at scale 0.8 asks for a clock of 100 * TimingHeight / Size, to half a pixel.
                    Assert.True(MathF.Abs(clock - icon / e.GameObject.LocalScale.X * SoloEntrance.TimingHeight / SoloEntrance.Size) < 0.5f,
                        $"{w}x{h} {n}: {e.GameObject.Name}'s countdown shrank with its icon");
                }
            }
        }
    }

    [Fact]
    public void A_stack_that_fits_keeps_its_size_a_tall_one_shrinks_and_one_too_tall_even_then_folds_inward()
    {
        float step = SoloEntrance.Step;
        var fits = SoloColumn.Arrange(4, 0, 4 * step);
        Assert.All(fits, s => Assert.Equal((0, 1f), (s.Fold, s.Scale)));
        Assert.Equal(new[] { 0f, -step, -2 * step, -3 * step }, fits.Select(s => s.Top));

        // Five entries share four steps, so the scale is 4 / 5 = 0.8.
        var shrunk = SoloColumn.Arrange(5, 0, 4 * step);
        Assert.All(shrunk, s => Assert.Equal(0.8f, s.Scale, 3));
        Assert.Equal(0, shrunk.Max(s => s.Fold));

        // the stack below the trophy race's widgets has that much less room
        var folded = SoloColumn.Arrange(9, -2 * step, 6 * step);
        // The column ends at 6 steps and the stack starts 2 down, leaving 4 steps. Nine entries
        // would need a scale of 4 / 9, about 0.44, which is under MinScale, so the scale stops
        // there and the rest go to a second fold.
        Assert.All(folded, s => Assert.Equal(SoloColumn.MinScale, s.Scale, 3));
        int perFold = folded.Count(s => s.Fold == 0);
        // The cast drops the fraction: an entry that fits only in part starts the next fold.
        Assert.Equal((int)(4 * step / (step * SoloColumn.MinScale)), perFold);
        Assert.Equal(1, folded.Max(s => s.Fold));
        Assert.All(folded, s => Assert.True(s.Top - step * s.Scale >= -6 * step - 1e-3f));
    }

    [Fact]
    public void The_mail_icon_is_an_entrance_of_the_left_column_and_a_tap_on_it_opens_the_mail_also_beside_the_lava_run()
    {
        using var g = new HomeGame();
        var main = MainScreen(g);
        var levels = ServiceRegistry.Instance.Get<AllLevelData>()!;
        for (int i = 1; i <= 30; i++) levels.LevelDic[i] = new LevelData { Type = LevelRecordState.Pass };
        var mail = ServiceRegistry.Instance.Get<EmailServices>()!;
        mail.Mails.Add(new MailEntry { id = "m1", category = EmailServices.CategoryReward, title = "A gift" });
        var icon = main._EmailEntrance!;
        Assert.Same(main._TopBar!._Left!.GameObject, icon.GameObject.Parent);
        icon.RefreshIcon();
        var left = main._TopBar._Left;
        // every other entrance of the column shows too, the lava run's among them
        foreach (var e in Entrances(left)) e.GameObject.SetActive(true);
        // Switching entrances on can move the others, so the icon's place is read only after a new
        // layout and a frame.
        left.GameObject.GetComponent<SoloColumn>()!.Layout();
        g.Host.StepFrame();
        var at = icon._Entrance!.GetComponent<RectTransform>()!.ScreenRect();
        foreach (var e in Entrances(left).Where(e => e != icon)) Assert.False(Overlap(Drawn(e), at), e.GameObject.Name + " over the mail icon");
        // an envelope, not a button with the word on it
        Assert.DoesNotContain(icon.GameObject.SelfAndDescendants(), c => c.GetComponent<UiText>()?.Text == "Mail");
        Assert.Equal(HomeIcons.Mail, icon._IconAni!.sprite);

        // The raycast shows that nothing else covers the icon's centre before the tap is sent
        // through the input, which needs frames to become a click.
        var hit = EventSystem.Of(g.Host).RaycastTop(at.Center);
        Assert.NotNull(hit);
        Assert.True(icon._Entrance.SelfAndDescendants().Contains(hit!), "the tap lands on " + hit?.Name);
        g.Host.Input = new ScriptedInput().Tap(at.Center);
        g.Host.StepFrames(6);
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(EmailUIForm)));
    }
}
