/*
 * Sends key presses to a PreferencesDemo component on a host over an in-memory store, and judges
 * it mainly by the lines it logs. The set name has to be in place before the first frame; without
 * one the component logs an error and later presses have no effect.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class PreferencesDemoTests
{
    [Fact]
    public void The_demo_stores_reads_back_and_replaces_its_record()
    {
        var prefs = new MemoryPreferences();
        using var run = new StoreRun(prefs);
        var demo = run.Host.CreateObject("prefs demo").AddComponent<PreferencesDemo>();
        demo.names.Add("demo set");
        var now = new DateTime(2026, 3, 1, 9, 5, 7);
        // The lambda reads the variable itself, so adding eight hours to now further down moves
        // the demo's clock from 09:05:07 to 17:05:07.
        demo.LocalNow = () => now;
        run.Host.StepFrame();
        using var log = Log.Capture();
        demo.PressKey(PreferencesDemoKey.L);
        demo.PressKey(PreferencesDemoKey.S);
        demo.PressKey(PreferencesDemoKey.L);
        now = now.AddHours(8);
        demo.PressKey(PreferencesDemoKey.S);
        demo.PressKey(PreferencesDemoKey.L);
        // The second record takes the place of the first: the last line shows 17:05:07 alone.
        Assert.Equal(new[] { "没有object存档", "name:demo set, add:09:05:07", "name:demo set, add:17:05:07" },
            log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToArray());
        demo.PressKey(PreferencesDemoKey.Space);
        Assert.Contains("17:05:07", prefs.GetString("demo set.object"));
    }

    [Fact]
    public void Without_a_set_name_the_demo_says_so_and_does_nothing()
    {
        using var run = new StoreRun(new MemoryPreferences());
        var demo = run.Host.CreateObject("prefs demo").AddComponent<PreferencesDemo>();
        // Capture begins before the first frame, so an error logged while the component starts is
        // caught as well.
        using var log = Log.Capture();
        run.Host.StepFrame();
        demo.PressKey(PreferencesDemoKey.L);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no set name"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("没有object存档"));
    }
}
