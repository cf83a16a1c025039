using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests.Layout;

/// <summary>A window shape the check looks at.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>
/// Starts the game to one screen, headless, in one language, and looks at it at every window shape
/// (the window is resizable: each shape is reached by resizing, as a player would), then presses Back.
/// </summary>
public sealed class LayoutRun
{
    public static readonly WindowSize[] Sizes = { new(540, 960), new(720, 1280), new(1280, 720), new(RunOptions.MinWidth, RunOptions.MinHeight) };

    /// <summary>Every language the game ships, as a device would ask for it.</summary>
    public static readonly (LanguageType Language, string Locale, string Country)[] Languages =
    {
        (LanguageType.EN, "en", "US"), (LanguageType.DE, "de", "DE"), (LanguageType.JP, "ja", "JP"), (LanguageType.RU, "ru", "RU"),
        (LanguageType.FR, "fr", "FR"), (LanguageType.IT, "it", "IT"), (LanguageType.ES, "es", "ES"), (LanguageType.PT, "pt", "BR"),
        (LanguageType.CN, "zh", "CN"), (LanguageType.TC, "zh", "TW"), (LanguageType.KR, "ko", "KR"),
    };

    /// <summary>One fault as the check reports it: where it was seen.</summary>
    public sealed record Finding(string Screen, WindowSize Size, LanguageType Language, LayoutFault Fault)
    {
        public override string ToString() => $"{Screen} @{Size} {Language}: {Fault}";
    }

    public readonly List<Finding> Findings = new();
    public readonly List<string> Looked = new();

    /// <summary>Demo hubs are for developers; what they open is the game's.</summary>
    static bool DemoHub(GameObject go)
    {
        for (var p = go; p != null; p = p.Parent)
            if (p.GetComponent<BaseUIForm>() is { } f) return f.FormName.Contains("Demo", StringComparison.Ordinal);
        return false;
    }

    public void Run(LayoutScreen screen, LanguageType language, string locale, string country, IReadOnlyList<WindowSize>? sizes = null)
    {
        sizes ??= Sizes;
        var fonts = FontFileMetrics.Load();
        var folder = Path.Combine(Path.GetTempPath(), "m3-layout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var host = new GameHost(new SeededRandom(7));
        var input = new ScriptedInput();
        host.Input = input;
        ScreenInfo.Of(host).SetSize(sizes[0].Width, sizes[0].Height);
        using var measure = TextLayout.UseOnThisThread((ITextMeasurer?)fonts ?? TextLayout.Measurer);
        try
        {
            TestDevice.Speaking(locale, country);
            screen.Start(host, folder);
            LevelUpdateSettings.Enabled = false;
            if (!host.StepUntil(() => screen.Ready(host), 60 * 60))
            {
                Findings.Add(new(screen.Name, sizes[0], language, new LayoutFault(LayoutRule.BackStuck, screen.Name, "the screen never came up")));
                return;
            }
            // the pop-up's entrance, counters counting up, items flying in
            host.StepFrames(150);
            var checker = new LayoutChecker(host, Vocabulary.For(language, TestData.Root), fonts) { Ignored = DemoHub };
            foreach (var size in sizes)
            {
                ScreenInfo.Of(host).SetSize(size.Width, size.Height);
                host.StepFrames(20);
                foreach (var f in checker.Inspect()) Findings.Add(new(screen.Name, size, language, f));
                var look = checker.Look;
                Looked.Add($"{screen.Name} @{size} {language}: {string.Join(", ", look.Forms)} — {look.Texts} texts, {look.Tappables} tappable, {look.Images} images");
            }
            // some demos stand over the first level, where Back is not listened to; a player past it meets these forms with Back working
            ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(0));
            if (checker.CheckBack(input, n => { host.StepFrames(n); return true; }, UiFormNames.MAIN_UI_FROMS) is { } stuck)
                Findings.Add(new(screen.Name, sizes[^1], language, stuck));
        }
        finally
        {
            try { host.Quit(); } catch (Exception ex) { Log.Exception(ex, "layout check quit"); }
            host.Shutdown();
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
