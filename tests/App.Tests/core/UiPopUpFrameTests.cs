/*
 * Drives a framed pop-up through a real host with scripted input, checking its size, its title and
 * the ways it closes. Screen holds what each test shares: it sets the host up, registers a
 * template for KitFramedForm and maps the form's name to it, and only then can Open find the form.
 * Tests act through Back, a mask click or a tap, step frames so the host can react, and then read
 * the frame's rectangles or whether the form is still shown. Disposing Screen shuts the host down,
 * so each test starts from its own host.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// Adds nothing to the base form; its type name supplies both the template path and the key the UI
/// manager looks it up by.
/// </summary>
public sealed class KitFramedForm : BaseUIForm { }

/// <summary>The one pop-up frame: its title stays in its band, and Back leaves a form as its close badge does or says why not.</summary>
public class UiPopUpFrameTests
{
    const string Path = "UIPrefabs/" + nameof(KitFramedForm);

    sealed class Screen : IDisposable
    {
        public readonly GameHost Host = new(new SeededRandom(5));
        public readonly ScriptedInput Input = new();

        /// <summary>
        /// A test passes its own builder to change the panel's size or the badge's action; without
        /// one it gets a 900 by 700 pop-up titled "Framed". The template and the name-to-path
        /// mapping must both exist before Open, which asks for the form by type alone.
        /// </summary>
        public Screen(Func<GameHost, GameObject>? build = null)
        {
            Host.Input = Input;
            TestDevice.Speaking();
            UiDemo.Setup(Host, UiDemoTestsData.Root(), new MemoryPreferences());
            FormTemplates.Register(Path, build ?? (h => UiKit.PopUp<KitFramedForm>(h, new Vector2(900, 700), "Framed").Root));
            UIManager.Instance.SetFormPath(nameof(KitFramedForm), Path);
            Host.StepFrame();
        }

        /// <summary>
        /// Steps two frames after opening, so callers see the form once the host has run it and not
        /// as it was just built.
        /// </summary>
        public KitFramedForm Open()
        {
            var f = UIManager.Instance.OpenUIForm<KitFramedForm>()!;
            Host.StepFrames(2);
            return f;
        }

        /// <summary>
        /// Asks the manager by form name, so it turns false once the form is no longer shown, even
        /// if a test still holds the object.
        /// </summary>
        public bool Shown => UIManager.Instance.GetShownForm(nameof(KitFramedForm)) != null;

        public void Back() { Input.Back(); Host.StepFrames(2); }

        public void Dispose() { Host.Shutdown(); }
    }

    /// <summary>
    /// Takes the anchored position as the element's centre and ignores scale: X 400 with width 80
    /// gives 360 to 440. Results compare fairly only between elements that share a parent and
    /// anchors.
    /// </summary>
    static (float left, float right) Extent(RectTransform rt) =>
        (rt.AnchoredPosition.X - rt.SizeDelta.X / 2, rt.AnchoredPosition.X + rt.SizeDelta.X / 2);

    /// <summary>
    /// The last value tells whether the panel should keep scale 1. In a 1280 by 720 window a
    /// 1200-tall panel still fits whole, while a 1700-tall one has to shrink; the same 1700 fits
    /// whole in the 540 by 960 portrait window.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1700f, true)]
    [InlineData(1280, 720, 1200f, true)]
    [InlineData(1280, 720, 1700f, false)]
    [InlineData(1920, 1080, 1860f, false)]
    public void A_panel_taller_than_the_window_shrinks_to_fit_it_and_grows_back_in_portrait(int w, int h, float tall, bool whole)
    {
        using var s = new Screen(hh => UiKit.PopUp<KitFramedForm>(hh, new Vector2(900, tall), "Framed").Root);
        var f = s.Open();
        // The window changes size after the form is open, so this checks that a live form is
        // fitted again and not just measured when built.
        ScreenInfo.Of(s.Host).SetSize(w, h);
        s.Host.StepFrames(30);
        var frame = f.Frame!;
        var panel = frame.Panel.RectTransform.ScreenRect();
        var band = frame.Ribbon.RectTransform.ScreenRect();
        string seen = $"panel {panel.YMin:0}-{panel.YMax:0}, band {band.YMin:0}-{band.YMax:0}, scale {frame.GameObject.LocalScale.Y:0.000}";
        // Both rectangles are in window pixels. The title band is checked against the 0 edge and
        // the panel against the height, because the band is a separate element that the panel's
        // own rectangle need not cover.
        Assert.True(band.YMin >= 0 && panel.YMax <= h, seen);
        Assert.Equal(whole, frame.GameObject.LocalScale.Y == 1f);
        // Going back to portrait must restore a scale of exactly 1, so a shrink may not build on
        // an earlier one or leave a remainder.
        ScreenInfo.Of(s.Host).SetSize(540, 960);
        s.Host.StepFrames(30);
        Assert.Equal(1f, frame.GameObject.LocalScale.Y);
    }

    /// <summary>
    /// The cases mix short titles, long compound words and text without spaces, over panels 820 to
    /// 940 wide, so that both shrinking and wrapping come into play.
    /// </summary>
    [Theory]
    [InlineData("Balloon race · Stage 1", 940f)]
    [InlineData("Competition Level 1", 940f)]
    [InlineData("Level 20", 860f)]
    [InlineData("Ballonfahrt-Wettbewerb · Etappe 3 von 3", 940f)]
    [InlineData("Belohnungsübersicht Mannschaftswettbewerb", 820f)]
    [InlineData("热气球比赛 · 第一阶段 · 排行榜与奖励", 820f)]
    public void A_title_fits_its_band_clear_of_the_corner_buttons_and_breaks_only_between_words(string title, float width)
    {
        using var s = new Screen();
        var size = new Vector2(width, 1200);
        var root = UiKit.Root(s.Host, "holder");
        var frame = UiKit.Frame(s.Host, root, size, "Short", close: true, help: true);
        // Forms write their title after building (a stage number, a language change): the fit follows.
        frame.Title.Text = title;
        s.Host.StepFrame();

        var t = frame.Title;
        var box = t.RectTransform.SizeDelta;
        // Lays the title out again with the size and wrap mode the frame chose. An unwrapped title
        // gets an infinite width, which keeps it on one line, so the width check below catches it
        // if it is too long for the box.
        var lines = TextLayout.Lines(title, t.FontSize, t.Wrap ? box.X : float.PositiveInfinity);
        float widest = lines.Max(l => TextLayout.Width(l, t.FontSize));
        Assert.True(widest <= box.X, $"\"{title}\" is {widest} wide in a {box.X} box");
        Assert.True(lines.Count * t.FontSize * TextLayout.LineHeight <= box.Y, $"\"{title}\" takes {lines.Count} lines at {t.FontSize}");
        // Shrinking has a floor of 26; a title that would need less has to wrap instead.
        Assert.True(t.FontSize >= 26, $"\"{title}\" shrank to {t.FontSize}");

        // The drawn text stands between the "?" button and the close badge.
        float x = t.RectTransform.AnchoredPosition.X;
        // The text is centred on x, so half the widest line lies on each side. The measured text
        // is used and not the box, since the box may be wider than what is drawn.
        Assert.True(x + widest / 2 <= Extent(frame.Close!.GetComponent<RectTransform>()!).left, "the title runs under the close badge");
        Assert.True(x - widest / 2 >= Extent(frame.Help!.GetComponent<RectTransform>()!).right, "the title runs under the \"?\" button");

        // Every break falls between words: the lines hold the title's own words, whole.
        if (title.Any(c => TextLayout.IsWide(c))) return;
        // Reached only by titles without wide characters, which may break anywhere. Splitting the
        // lines again must give the same words in the same order; a word cut in two would show up
        // as an extra entry.
        var words = title.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(words, lines.SelectMany(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_short_title_keeps_its_full_size_on_one_line()
    {
        using var s = new Screen();
        var frame = UiKit.Frame(s.Host, UiKit.Root(s.Host, "holder"), new Vector2(900, 800), "Shop", close: true);
        s.Host.StepFrame();
        Assert.Equal(UiKit.TitleSize, frame.Title.FontSize);
        Assert.False(frame.Title.Wrap);
    }

    [Fact]
    public void Back_and_the_mask_close_a_framed_pop_up_and_its_close_badge_closes_it_too()
    {
        using var s = new Screen();
        var f = s.Open();
        Assert.NotNull(f.Frame);
        s.Back();
        Assert.False(s.Shown);

        s.Open();
        // The mask is clicked directly on its panel component, while the badge below is tapped
        // through the input at its screen position, so that tap also depends on the badge being
        // hit there.
        UIMaskMgr.Instance.PanelComponent!.Click();
        s.Host.StepFrames(2);
        Assert.False(s.Shown);

        f = s.Open();
        s.Input.Tap(f.Frame!.Close!.GetComponent<RectTransform>()!.ScreenPosition);
        s.Host.StepFrames(3);
        Assert.False(s.Shown);
    }

    [Fact]
    public void Back_does_what_the_forms_own_close_badge_does_once()
    {
        var given = new List<string>();
        // The builder replaces the badge's click handler, so Back can pass only by running that
        // handler and not by closing the form itself. The list must hold exactly one entry, which
        // also catches the action running twice.
        using var s = new Screen(h =>
        {
            var (go, f, _) = UiKit.PopUp<KitFramedForm>(h, new Vector2(900, 700), "Out of moves!", TitleRole.Warning);
            // The badge's own action: give the level up, then close.
            f.SetClickHandler(f.Frame!.Close!.GameObject, _ => { given.Add("gave up"); f.CloseSelf(); });
            return go;
        });
        s.Open();
        s.Back();
        Assert.False(s.Shown);
        Assert.Equal(new[] { "gave up" }, given);
    }

    [Fact]
    public void A_form_that_must_stay_says_why_on_Back_and_the_mask_and_closes_again_once_it_may()
    {
        using var s = new Screen();
        var f = s.Open();
        var frame = f.Frame!;
        // Stay takes the reason, hides the close badge and blocks closing until Leave is called.
        // The reason appears as a note only when the player tries to close.
        frame.Stay("Claim your prize first");
        Assert.False(frame.Close!.GameObject.ActiveSelf);

        s.Back();
        Assert.True(s.Shown);
        Assert.NotNull(frame.Note);
        Assert.True(frame.Note!.GameObject.ActiveInHierarchy);
        Assert.Equal("Claim your prize first", frame.Note.Text);
        UIMaskMgr.Instance.PanelComponent!.Click();
        s.Host.StepFrames(2);
        Assert.True(s.Shown);

        // The note goes by itself.
        s.Host.StepFrames((int)(PopUpFrame.NoteSeconds * 60) + 10);
        // NoteSeconds times 60 turns seconds into frames, with 10 to spare, counted from after the
        // mask click, the last attempt to close. The note object remains and is only inactive, so
        // its active flag is checked.
        Assert.False(frame.Note.GameObject.ActiveInHierarchy);

        frame.Leave();
        Assert.True(frame.Close.GameObject.ActiveSelf);
        s.Back();
        Assert.False(s.Shown);
    }
}
