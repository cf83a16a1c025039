/*
 * Checks three static helpers of Core.Core, each against the state it depends on: Svc against the
 * host's ServiceRegistry, N against the thread's current culture, and TextOr against the language
 * sheet that LanguageMgr has applied. Each test sets that state up first and then calls the
 * helper.
 */
using System.Globalization;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The helpers every area shares: the quiet service look-up, plain numbers and a text with its fallback.</summary>
public class CoreHelpersTests
{
    sealed class Here { }
    sealed class Absent { }

    [Fact]
    public void The_look_up_answers_a_registered_service_and_none_without_a_log_line_for_a_missing_one()
    {
        var host = new GameHost(new SeededRandom(1));
        using var log = Log.Capture();
        var here = new Here();
        ServiceRegistry.Instance.Register(here);
        Assert.Same(here, Core.Core.Svc<Here>());
        Assert.Null(Core.Core.Svc<Absent>());
        // ServiceRegistry.Get logs an error naming the missing type; this look-up must stay
        // silent.
        Assert.False(log.Contains("Absent"));
        host.Shutdown();
    }

    [Fact]
    public void Numbers_are_plain_digits_whatever_the_players_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // Cultures from GetCultureInfo are read-only, so a clone is needed before its signs can be
        // changed. A culture-aware format would give 1,5 and a different minus character here.
        var odd = (CultureInfo)CultureInfo.GetCultureInfo("de-DE").Clone();
        odd.NumberFormat.NegativeSign = "\u2212";
        odd.NumberFormat.NumberDecimalSeparator = ",";
        try
        {
            CultureInfo.CurrentCulture = odd;
            Assert.Equal("-1234", Core.Core.N(-1234));
            Assert.Equal("9000000000", Core.Core.N(9_000_000_000L));
            Assert.Equal("1.5", Core.Core.N(1.5f));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData(1, "One")]         // the sheet's text
    [InlineData(2, "fallback")]    // a row left empty in the sheet
    [InlineData(3, "fallback")]    // no row
    [InlineData(0, "fallback")]    // no id
    public void A_text_is_the_sheets_or_else_the_fallback(int id, string expected)
    {
        using var run = new AppRun();
        TestDevice.Speaking();
        // The same rows serve whichever language is asked for, and they are in place before the
        // language is applied.
        TestLanguageSheets.On().LoadWith = _ => new Dictionary<int, LanguageText> { [1] = new(1, "One", 0), [2] = new(2, "", 0) };
        LanguageMgr.Instance.ApplyDeviceLanguage();
        Assert.Equal(expected, Core.Core.TextOr(id, "fallback"));
    }
}
