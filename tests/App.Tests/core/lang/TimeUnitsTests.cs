/*
 * Checks that countdown and duration texts carry the units of the language that is set, both as
 * strings returned by ItemRewardFormat and on a live CountdownLabel. Every test starts an AppRun,
 * puts the device in English, installs a sheet loader and only then sets the language under test.
 * The run is held by a using, so it is disposed even when an assertion fails.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>Clocks and durations are written in the player's language, and change with it at once.</summary>
public class TimeUnitsTests
{
    /// <summary>
    /// In seconds: 212400, 84780 and 601200. Both units are non-zero in each, so a dropped or
    /// swapped unit shows in the text.
    /// </summary>
    const long TwoDaysElevenHours = 2 * 86400 + 11 * 3600, HoursMinutes = 23 * 3600 + 33 * 60, SixDaysTwentyThree = 6 * 86400 + 23 * 3600;

    /// <summary>
    /// The caller owns the returned run and must dispose it.
    /// </summary>
    static AppRun Run(LanguageType lang)
    {
        var run = new AppRun();
        TestDevice.Speaking("en", "US");
        // Set before SetLanguage, so that rows loaded for the new language come through ReadSheet.
        TestLanguageSheets.On().LoadWith = LangTests.ReadSheet;
        LanguageMgr.Instance.SetLanguage(lang);
        return run;
    }

    [Theory]
    [InlineData(LanguageType.EN, "2d 11h", "23h 33m", "1m 5s", "2h")]
    [InlineData(LanguageType.RU, "2д 11ч", "23ч 33мин", "1мин 5с", "2ч")]
    [InlineData(LanguageType.DE, "2T 11Std", "23Std 33Min", "1Min 5Sek", "2Std")]
    [InlineData(LanguageType.FR, "2j 11h", "23h 33min", "1min 5s", "2h")]
    [InlineData(LanguageType.IT, "2g 11h", "23h 33min", "1min 5s", "2h")]
    [InlineData(LanguageType.ES, "2d 11h", "23h 33min", "1min 5s", "2h")]
    [InlineData(LanguageType.PT, "2d 11h", "23h 33min", "1min 5s", "2h")]
    [InlineData(LanguageType.JP, "2日11時間", "23時間33分", "1分5秒", "2時間")]
    [InlineData(LanguageType.CN, "2天11小时", "23小时33分", "1分5秒", "2小时")]
    [InlineData(LanguageType.TC, "2天11小時", "23小時33分", "1分5秒", "2小時")]
    [InlineData(LanguageType.KR, "2일 11시간", "23시간 33분", "1분 5초", "2시간")]
    public void Countdowns_and_durations_use_the_languages_units(LanguageType lang, string days, string hours, string minutes, string duration)
    {
        using var run = Run(lang);
        Assert.Equal(days, ItemRewardFormat.Countdown(TwoDaysElevenHours));
        Assert.Equal(days, ItemRewardFormat.CountdownShort(TwoDaysElevenHours));
        Assert.Equal(hours, ItemRewardFormat.Countdown(HoursMinutes));
        Assert.Equal(hours, ItemRewardFormat.CountdownShort(HoursMinutes));
        Assert.Equal(minutes, ItemRewardFormat.CountdownShort(65));
        // Under an hour the two formats differ: 65 seconds is 1 × 60 + 5, written with units by
        // CountdownShort but as bare clock digits here, so one expected value serves every
        // language.
        Assert.Equal("01:05", ItemRewardFormat.Countdown(65));
        // 7200 seconds is exactly two hours, and the zero minutes are left out.
        Assert.Equal(duration, ItemRewardFormat.Duration(7200));
        // past the kept table of days as well
        Assert.Equal(days.Replace("2", "120", StringComparison.Ordinal), ItemRewardFormat.Countdown(120 * 86400 + 11 * 3600));
    }

    [Fact]
    public void A_row_without_its_numbers_falls_back_to_english_units_rather_than_lose_the_count()
    {
        using var run = new AppRun();
        TestDevice.Speaking("en", "US");
        TestLanguageSheets.On().LoadWith = name =>
        {
            var rows = LangTests.ReadSheet(name);
            // Only this row loses its number places, so the days below turn English while the
            // hours, from an untouched row, stay Russian.
            rows[TextIds.DaysHours] = new LanguageText(TextIds.DaysHours, "days", 0);
            return rows;
        };
        LanguageMgr.Instance.SetLanguage(LanguageType.RU);
        Assert.Equal("2d 11h", ItemRewardFormat.Countdown(TwoDaysElevenHours));
        Assert.Equal("23ч 33мин", ItemRewardFormat.Countdown(HoursMinutes));
    }

    [Fact]
    public void A_clock_on_screen_shown_by_the_hour_changes_its_units_the_moment_the_language_switches()
    {
        using var run = Run(LanguageType.EN);
        var text = run.Host.CreateObject("clock").AddComponent<UiText>();
        var label = text.GameObject.AddComponent<CountdownLabel>();
        var now = new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);
        // The clock function returns a fixed time, so the remaining 601200 seconds never shrink
        // and only a language switch can change the text.
        label.Run(now.AddSeconds(SixDaysTwentyThree), () => now);
        Assert.Equal("6d 23h", text.Text);
        LanguageMgr.Instance.SetLanguage(LanguageType.RU);
        Assert.Equal("6д 23ч", text.Text);
        // a clock that a timer writes once a second, not running itself, follows as well
        label.Stop();
        LanguageMgr.Instance.SetLanguage(LanguageType.DE);
        Assert.Equal("6T 23Std", text.Text);
    }
}
