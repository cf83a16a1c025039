/*
 * Checks when sounds start, what the sound and music switches stop, and that a restart reuses the
 * music source. Make initialises the SoundManager singleton with clips looked up by name in the
 * host's audio system. Tests then play something, step frames where timing matters, and read the
 * Playing list or MusicSource.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class UiSoundTests
{
    /// <summary>
    /// Names given here must exist in the clip library. Names left out are the way a test gets a
    /// clip that was not preloaded.
    /// </summary>
    static SoundManager Make(AppRun run, params string[] preloaded)
    {
        var sm = SoundManager.Instance;
        var lib = AudioSystem.Of(run.Host).Clips;
        sm.Init(preloaded.Select(n => lib.Get(n)!));
        return sm;
    }

    [Fact]
    public void A_repeated_sound_plays_on_the_next_frame_and_at_its_intervals()
    {
        using var run = new AppRun();
        var sm = Make(run);
        sm.PlaySound("progress_bar_fill", 0, 3, 0.3f);
        // The call only schedules the sound; the first player appears when the next frame runs.
        Assert.Empty(sm.Playing);
        var starts = new List<long>();
        for (int f = 0; f < 60 && starts.Count < 3; f++)
        {
            run.Host.StepFrame();
            // A player started in this frame has not advanced yet.
            int started = sm.Playing.Count(p => p.IsPlaying && p.Time == 0);
            // Adds one entry for each player, so two starting in the same frame would count as two
            // and break the expected spacing.
            for (int i = 0; i < started; i++) starts.Add(run.Host.FrameCount);
        }
        Assert.Equal(3, starts.Count);
        Assert.Equal(1, starts[0]);
        // 0.3 seconds is 18 frames at 60 a second, so starts fall near frames 1, 19 and 37, with
        // one frame of leeway for rounding.
        Assert.InRange(starts[1], 18, 20);
        Assert.InRange(starts[2], 36, 38);
        run.Host.StepFrames(600);
        Assert.Empty(sm.Playing);
    }

    [Fact]
    public void Sound_off_plays_nothing_and_stops_what_plays()
    {
        using var run = new AppRun();
        var sm = Make(run, "UI_Btn", "sound_main");
        Assert.True(sm.IsSoundOn() && sm.IsMusicOn() && sm.IsVibrationOn());
        sm.PlayMusic("sound_main");
        sm.PlaySound("UI_Btn");
        run.Host.StepFrame();
        // Music is playing too, so a single entry shows that Playing holds sounds and not the
        // music.
        var player = Assert.Single(sm.Playing);
        // Created just before the switch is turned off, so the one message seen comes from that
        // change.
        var bus = new BusLog("Message_Update_Sound");
        sm.SetSoundOn(false);
        Assert.Empty(sm.Playing);
        Assert.False(player.IsPlaying);
        Assert.False(player.GameObject.ActiveSelf);
        Assert.Single(bus.Seen);
        sm.PlaySound("UI_Btn");
        run.Host.StepFrames(2);
        Assert.Empty(sm.Playing);
        // The default passed is true, so false can only come from a stored setting.
        Assert.False(PlayerDataStore.Get(SoundManager.KeyVoice, true));
        // Sounds and music have their own switches: the music plays on, frames after the mute too.
        run.Host.StepFrames(30);
        Assert.True(sm.IsMusicOn());
        Assert.True(sm.MusicSource!.IsPlaying);
        Assert.True(sm.MusicSource.GameObject.ActiveInHierarchy);
        Assert.True(PlayerDataStore.Get(SoundManager.KeyMusic, true));
    }

    [Fact]
    public void Music_waits_for_its_switch_and_a_first_unloaded_clip_plays_at_once()
    {
        using var run = new AppRun();
        var sm = Make(run, "sound_main");
        sm.SetMusicOn(false);
        sm.PlayMusic("sound_main");
        // With music off the clip is still assigned but not started, which lets the switch start
        // it later without another PlayMusic call.
        Assert.Equal("sound_main", sm.MusicSource!.Clip!.Name);
        Assert.False(sm.MusicSource.IsPlaying);
        sm.SetMusicOn(true);
        Assert.True(sm.MusicSource.IsPlaying);

        sm.PlayMusic("sound_level");                     // never preloaded
        Assert.Equal("sound_level", sm.MusicSource.Clip!.Name);
        Assert.True(sm.MusicSource.IsPlaying);
    }

    [Fact]
    public void A_restart_keeps_one_music_source()
    {
        using var run = new AppRun();
        var sm = Make(run, "sound_main");
        sm.PlayMusic("sound_main");
        var first = sm.MusicSource;
        // Initialises the same manager a second time, as a restart would. The source must be the
        // same object and the only one on the manager, or two tracks could play at once.
        Make(run, "sound_main");
        sm.PlayMusic("sound_main");
        Assert.Same(first, sm.MusicSource);
        Assert.Single(sm.GameObject.GetComponents<AudioSource>());
        Assert.Equal(1, AudioSystem.Of(run.Host).Clips.Contains("sound_main") ? 1 : 0);
    }
}
