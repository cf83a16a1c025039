/*
 * Tests the layout checker by opening a real page and a pop-up over it, then reading the faults it
 * reports. A fixture sets up the run, window, fonts and both forms, lets a callback change the
 * pop-up, and steps frames before anything is inspected. The unchanged pop-up must give no faults,
 * so a fault in the other tests can be put down to the change made there. Further tests cover
 * camera-drawn text, German vocabulary, texts from data, tappable rows and the Back press. The
 * last one checks the font metrics that these measurements rest on.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests.Layout;

/// <summary>A small pop-up over a page: a panel with a title, a line of text, two buttons and an icon.</summary>
public sealed class MadeUpForm : BaseUIForm
{
    /// <summary>
    /// While false, a close request is swallowed and the form stays open, which is how a test makes
    /// Back get stuck.
    /// </summary>
    public bool Closes = true;
    public GameObject Panel = null!;
    public UiText Title = null!, Line = null!;
    public FormButton Ok = null!, Cancel = null!;
    public Image Icon = null!;
    public override void OnCloseRequest() { if (Closes) CloseSelf(); }

    /// <summary>
    /// The positions are chosen so that no rule fires. "ok" spans x -360 to -40 and "cancel" 40 to
    /// 360, leaving 80 units between them, and each text has the panel drawn under it. Spoil moves
    /// or edits these same parts, so a change here can weaken its cases.
    /// </summary>
    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<MadeUpForm>(host, popUp: true);
        f.Panel = UiKit.Panel(host, go, new Vector2(900, 900)).GameObject;
        f.Title = UiKit.Title(host, f.Panel, "Well done", new Vector2(0, 330), 64, new Vector2(700, 100));
        f.Line = UiKit.Text(host, f.Panel, "line", "You have won a prize.", 40, new Vector2(0, 150), new Vector2(700, 120));
        f.Icon = UiKit.Icon(host, f.Panel, "icon", "Coin", new Vector2(0, -20), 160);
        f.Ok = UiKit.PrimaryButton(host, f.Panel, "ok", "Collect", new Vector2(-200, -300), new Vector2(320, 120));
        f.Cancel = UiKit.SecondaryButton(host, f.Panel, "cancel", "Later", new Vector2(200, -300), new Vector2(320, 120));
        f.Ok.OnClick.AddListener(() => { });
        f.Cancel.OnClick.AddListener(() => { });
        return go;
    }
}

/// <summary>The page behind it: a text and a button near the top, where a pop-up without a panel would stand over them.</summary>
public sealed class MadeUpPage : BaseUIForm
{
    internal static GameObject Build(GameHost host)
    {
        var (go, _) = UiKit.Form<MadeUpPage>(host, popUp: false);
        UiKit.Text(host, go, "heading", "The map", 48, new Vector2(0, 200), new Vector2(600, 100));
        var b = UiKit.PrimaryButton(host, go, "play", "Play", new Vector2(0, -300), new Vector2(320, 120));
        b.OnClick.AddListener(() => { });
        return go;
    }
}

/// <summary>
/// The layout check on a made-up pop-up: as built it passes, and each fault put into it is found by
/// its own rule, measured with the real font files.
/// </summary>
public class LayoutCheckerTests
{
    sealed class Fixture : IDisposable
    {
        public readonly AppRun Run = new();
        public readonly ScriptedInput Input = new();
        public readonly MadeUpForm Form;
        readonly TextLayout.ThreadMeasurer _measure;

        /// <summary>
        /// The order matters: measurer, input and window size are set before a form is built,
        /// templates and paths are registered before the forms are opened by name, and the page
        /// opens first so that the pop-up lies over it.
        /// </summary>
        public Fixture(Action<MadeUpForm>? spoil = null)
        {
            var fonts = FontFileMetrics.Load();
            // Without font files the current measurer stays in use, so the forms can still be laid
            // out. The override belongs to this thread and is undone in Dispose.
            _measure = TextLayout.UseOnThisThread((ITextMeasurer?)fonts ?? TextLayout.Measurer);
            Run.Host.Input = Input;
            ScreenInfo.Of(Run.Host).SetSize(540, 960);
            TestDevice.Speaking();
            FormTemplates.Register("UIPrefabs/MadeUpPage", MadeUpPage.Build);
            FormTemplates.Register("UIPrefabs/MadeUpForm", MadeUpForm.Build);
            UIManager.Instance.SetFormPath(nameof(MadeUpPage), "UIPrefabs/MadeUpPage");
            UIManager.Instance.SetFormPath(nameof(MadeUpForm), "UIPrefabs/MadeUpForm");
            UIManager.Instance.OpenUIFormByName(nameof(MadeUpPage));
            Form = UIManager.Instance.OpenUIForm<MadeUpForm>()!;
            var back = new BackButtonHandler();
            // The handler receives a way to subscribe to this run's Back event and gets back the
            // action that unsubscribes it. This is the path from the scripted Back press to the
            // form's close request.
            back.Register(a => { InputState.Of(Run.Host).BackButton += a; return () => InputState.Of(Run.Host).BackButton -= a; });
            // The change goes in before the frames are stepped, so the layout that is inspected
            // already includes it.
            spoil?.Invoke(Form);
            Run.Host.StepFrames(30);
        }

        /// <summary>
        /// Checks against the English vocabulary. If the fonts can't be loaded the checker gets
        /// null and skips its glyph rule.
        /// </summary>
        public List<LayoutFault> Inspect() =>
            new LayoutChecker(Run.Host, Vocabulary.For(LanguageType.EN, TestData.Root), FontFileMetrics.Load()).Inspect();

        /// <summary>
        /// The page is named as the main page, so Back with no pop-up on top of it would count as
        /// nothing to leave. The checker ignores the step's return value.
        /// </summary>
        public LayoutFault? Back() =>
            new LayoutChecker(Run.Host).CheckBack(Input, n => { Run.Host.StepFrames(n); return true; }, nameof(MadeUpPage));

        public void Dispose() { _measure.Dispose(); Run.Dispose(); }
    }

    /// <summary>
    /// Moves an element within its parent. After the first layout, step frames before inspecting
    /// again.
    /// </summary>
    static void Place(Component c, Vector2 pos) => c.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = pos;

    [Fact]
    public void The_made_up_form_as_built_passes_every_rule_and_back_closes_it()
    {
        using var f = new Fixture();
        Assert.Empty(f.Inspect());
        Assert.Null(f.Back());
        Assert.Null(UIManager.Instance.GetShownForm(nameof(MadeUpForm)));
    }

    /// <summary>
    /// Each name must match a case in Spoil word for word. A name with no case changes nothing, and
    /// its test then fails because the form passes.
    /// </summary>
    public static TheoryData<string, LayoutRule> Faults => new()
    {
        { "a title longer than its box", LayoutRule.TextOverflow },
        { "a word wider than its box", LayoutRule.WordBroken },
        { "two buttons over each other", LayoutRule.TapOverlap },
        { "a picture over a button that takes its taps", LayoutRule.TapCovered },
        { "a button past the window's edge", LayoutRule.OffScreen },
        { "a sprite with no art", LayoutRule.NoPicture },
        { "a character the font has no glyph for", LayoutRule.NoPicture },
        { "a raw key", LayoutRule.RawText },
        { "a placeholder", LayoutRule.RawText },
        { "a lone lower-case word on a button", LayoutRule.RawText },
        { "Chinese in an English game", LayoutRule.ForeignText },
        { "texts with no panel under them", LayoutRule.NoPanel },
        { "a long word shrunk to fit a small badge", LayoutRule.TextTooSmall },
        { "a small label", LayoutRule.TextTooSmall },
    };

    static void Spoil(string fault, MadeUpForm f)
    {
        switch (fault)
        {
            case "a title longer than its box":
                // With BestFit off the title keeps its size of 64 instead of shrinking into its
                // 700×100 box.
                f.Title.BestFit = false; f.Title.Text = "Congratulations on your splendid victory today"; break;
            case "a word wider than its box":
                // A single word has nowhere to wrap. The box is 250 wide and the tolerance 2 + 1%
                // of 250 = 4.5, so the word must measure over 254.5 at size 60.
                f.Line.Text = "Competition"; f.Line.BestFit = false; f.Line.FontSize = 60;
                f.Line.RectTransform.SizeDelta = new Vector2(250, 200); break;
            case "two buttons over each other":
                // "cancel" now spans -220 to 100 and shares 180 of its 320 units of width with
                // "ok". That is 56%: above the 10% that counts as an overlap, and below the 95%
                // that would make it a button standing on a card.
                Place(f.Cancel, new Vector2(-60, -300)); break;
            case "a picture over a button that takes its taps":
                // The picture has the button's centre and is added after it, so it takes the tap
                // there without having a click handler of its own.
                var cover = UiKit.Image(f.Host, f.Panel, "ribbon", "Star", new Vector2(-200, -300), new Vector2(200, 200));
                cover.RaycastTarget = true; break;
            case "a button past the window's edge":
                // The left edge lands at -520 - 160 = -680 from the panel's centre.
                Place(f.Ok, new Vector2(-520, -300)); break;
            case "a sprite with no art":
                f.Icon.Sprite = "NoSuchArt"; break;
            case "a character the font has no glyph for":
                f.Line.Text = "Thanks \uE000 for playing"; break;
            case "a raw key":
                f.Line.Text = "UserId"; break;
            case "a placeholder":
                // The braces are matched anywhere in the text, so one unfilled slot in a proper
                // sentence is enough.
                f.Line.Text = "You have won {0} coins"; break;
            case "a lone lower-case word on a button":
                // The rule needs both the lower-case word and a tappable parent; the label has the
                // button above it.
                f.Ok.Label!.Text = "streak"; break;
            case "a long word shrunk to fit a small badge":
                // fits its box at the engine's least size, 8 px at this window
                f.Line.Text = "Ограниченное предложение"; f.Line.RectTransform.SizeDelta = new Vector2(220, 40); break;
            case "a small label":
                // The limit at 540×960 is 11 px, so size 20 fails wherever a unit is drawn at less
                // than about 0.55 px.
                f.Line.BestFit = false; f.Line.FontSize = 20; break;
            case "Chinese in an English game":
                f.Line.Text = "当前存档Id: 42"; break;
            case "texts with no panel under them":
                // Hides the panel's picture but keeps its children, so the texts stay while their
                // ground goes.
                f.Panel.GetComponent<Image>()!.Enabled = false; break;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_put_into_the_form_is_found_by_its_rule(string fault, LayoutRule rule)
    {
        using var f = new Fixture(form => Spoil(fault, form));
        var found = f.Inspect();
        Assert.Contains(found, x => x.Rule == rule);
        // One change may break several rules, so other faults are tolerated. Those of the expected
        // rule must all lie inside the pop-up, not on the page behind.
        Assert.All(found.Where(x => x.Rule == rule), x => Assert.Contains(nameof(MadeUpForm) + "/", x.Element));
    }

    [Theory]
    // a level's display is drawn by the board's camera, not the interface: 0.3 world units are 21 px at this window
    [InlineData(0.3f, false, false)]
    [InlineData(0.12f, false, true)]
    // under a form that covers the window it is not seen at all
    [InlineData(0.12f, true, false)]
    public void A_text_a_camera_draws_is_measured_at_its_size_on_the_screen(float size, bool underForms, bool small)
    {
        using var f = new Fixture();
        // World texts are checked while no tap-blocking element covers the window, so both forms
        // have to go for the label to be seen.
        if (!underForms) { UIManager.Instance.CloseUIForm(nameof(MadeUpForm)); UIManager.Instance.CloseUIForm(nameof(MadeUpPage)); }
        var cam = f.Run.Host.CreateObject("camera").AddComponent<WorldCamera>();
        // Half the view's height in world units: 960 / 13.6 is about 70.6 px per unit, so 0.12
        // comes out near 8.5 px, under the 11 px limit.
        cam.OrthographicSize = 6.8f;
        var label = f.Run.Host.CreateObject("display").AddComponent<TextMesh>();
        label.Text = "Level 20";
        label.CharacterSize = size;
        f.Run.Host.StepFrames(30);
        var found = f.Inspect().Where(x => x.Rule == LayoutRule.TextTooSmall).ToList();
        Assert.Equal(small, found.Any(x => x.Element == "display"));
    }

    [Fact]
    public void A_long_german_word_breaks_inside_and_an_english_literal_in_a_german_game_is_foreign()
    {
        using var f = new Fixture(form =>
        {
            // Words are split after a hyphen, so "Wettkampf-" is measured by itself against the
            // 300 wide box plus a tolerance of 5.
            form.Line.Text = "Wettkampf-Level 1"; form.Line.BestFit = false; form.Line.FontSize = 60;
            form.Line.RectTransform.SizeDelta = new Vector2(300, 200);
            form.Ok.Label!.Text = "Rewards";
        });
        var found = new LayoutChecker(f.Run.Host, Vocabulary.For(LanguageType.DE, TestData.Root), FontFileMetrics.Load()).Inspect();
        Assert.Contains(found, x => x.Rule == LayoutRule.WordBroken && x.Element.EndsWith("line", StringComparison.Ordinal));
        Assert.Contains(found, x => x.Rule == LayoutRule.ForeignText && x.Detail.Contains("Rewards", StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_from_data_is_of_no_language_but_the_game_s_words_around_it_still_are()
    {
        using var f = new Fixture(form =>
        {
            // a team's name in a German game: "Rocket" is an English word of the sheets, but this is a name
            UiKit.FromData(form.Line).Text = "Rocket Bears";
            // Naming the part that is data leaves "Rewards:" to be checked, whereas the line above
            // names no part and is skipped whole.
            UiKit.FromData(form.Title, "Rocket Bears").Text = "Rewards: Rocket Bears";
            form.Title.BestFit = true;
        });
        var found = new LayoutChecker(f.Run.Host, Vocabulary.For(LanguageType.DE, TestData.Root), FontFileMetrics.Load()).Inspect()
            .Where(x => x.Rule == LayoutRule.ForeignText).ToList();
        Assert.DoesNotContain(found, x => x.Element.EndsWith("line", StringComparison.Ordinal));
        var title = Assert.Single(found, x => x.Element.EndsWith("title", StringComparison.Ordinal));
        // The quotes tie the match to the word reported as foreign, since the text itself is
        // quoted with its colon.
        Assert.Contains("\"Rewards\"", title.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void A_text_on_its_own_tappable_row_is_the_row_s_but_a_text_over_another_button_runs_onto_it()
    {
        MadeUpForm? made = null;
        using var f = new Fixture(form =>
        {
            made = form;
            // a row that opens something when tapped, its name written on it as a sibling of its ground
            var row = UiKit.Element(form.Host, form.Panel, "row", new Vector2(0, 150), new Vector2(700, 120)).GameObject;
            var ground = UiKit.Panel(form.Host, row, "ground", Vector2.Zero, new Vector2(700, 110));
            // The click sits on the ground, a sibling of the name and not its parent. The checker
            // has to link the two through their shared row.
            EventTriggerListener.Get(ground.GameObject).onClick = _ => { };
            UiKit.Text(form.Host, row, "name", "Night Owls", 40, new Vector2(-100, 0), new Vector2(330, 70));
            // The line stands where the row now is, and its letters could be reported as running
            // onto it.
            form.Line.GameObject.SetActive(false);
        });
        Assert.DoesNotContain(f.Inspect(), x => x.Rule == LayoutRule.TextOverflow);
        // the same name moved over the Collect button, which it does not belong to
        Place(made!.Panel.Find("row")!.Find("name")!.GetComponent<UiText>()!, new Vector2(-200, -450));
        f.Run.Host.StepFrames(2);
        Assert.Contains(f.Inspect(), x => x.Rule == LayoutRule.TextOverflow && x.Element.EndsWith("name", StringComparison.Ordinal) && x.Detail.Contains("ok", StringComparison.Ordinal));
    }

    [Fact]
    public void A_form_that_back_does_not_close_is_stuck_unless_something_says_why()
    {
        using (var f = new Fixture(form => form.Closes = false))
            Assert.Equal(LayoutRule.BackStuck, f.Back()?.Rule);
        using (var f = new Fixture(form =>
        {
            form.Closes = false;
            // The form still refuses to close, but the press puts up a new text without digits,
            // which the checker accepts as the reason.
            InputState.Of(form.Host).BackButton += () => form.Line.Text = "Claim your prize first.";
        }))
            Assert.Null(f.Back());
    }

    [Fact]
    public void The_fonts_measure_as_the_window_draws_and_know_what_they_lack()
    {
        var fonts = FontFileMetrics.Load();
        Assert.NotNull(fonts);
        // a bold face: "W" is wider than "i", a wide character is about a full em
        Assert.True(fonts!.Advance('W', 100) > fonts.Advance('i', 100) * 2);
        Assert.InRange(fonts.Advance('関', 100), 70, 130);
        Assert.True(fonts.HasGlyph('A'));
        // The missing-glyph case in Spoil depends on the font lacking this character.
        Assert.False(fonts.HasGlyph(0xE000));
    }
}
