/*
 * Tests the audio layer without sound hardware. Most playback tests build a host through Host(),
 * which swaps in a backend that writes down each play, stop and volume call, then step frames to
 * let time pass and volume changes go out. The clip tests use AudioClipLibrary directly, which
 * takes a clip from a WAV file under its search roots or else synthesises one from the name. The
 * device probe is fed made-up lookups, so its result does not depend on the machine.
 */
using Match3.Engine;

namespace Match3.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Turns calls into text so that tests can compare their order and values. Pausing, updating
    /// and disposing leave no trace in the list.
    /// </summary>
    sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        int _n;
        public bool IsAvailable => true;
        /// <summary>
        /// Voices are numbered from 1 in the order of play, so "stop 1" means the first clip
        /// started.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch, bool loop) { Calls.Add($"play {clip.Name} {volume:0.##}"); return ++_n; }
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");
        public void SetPaused(int voice, bool paused) { }
        public void Update() { }
        public void Dispose() { }
    }

    // A machine without a sound card is told from one with a card or a sound server before the audio library starts.
    [Theory]
    [InlineData(new string[0], null, null, new string[0], false)]
    [InlineData(new[] { "/dev/snd/controlC0", "/dev/snd/timer" }, null, null, new string[0], false)]
    [InlineData(new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0p" }, null, null, new string[0], true)]
    [InlineData(new string[0], "unix:/tmp/pulse", null, new string[0], true)]
    [InlineData(new string[0], null, "/run/user/1000", new[] { "/run/user/1000/pulse/native" }, true)]
    [InlineData(new string[0], null, "/run/user/1000", new[] { "/run/user/1000/pipewire-0" }, true)]
    [InlineData(new string[0], null, "/run/user/1000", new string[0], false)]
    [InlineData(new string[0], null, null, new[] { "/run/pulse/native" }, true)]
    public void A_sound_card_or_a_sound_server_counts_as_an_audio_device(string[] snd, string? pulse, string? runtime, string[] files, bool likely)
    {
        // The three lookups stand for listing a folder, testing for a file and reading an
        // environment variable. Control and timer entries alone do not count as a device, as a pcm
        // entry is needed; likewise a runtime folder counts only when it holds a sound server's
        // socket.
        bool got = AudioDeviceProbe.Likely(d => d == "/dev/snd" ? snd : Array.Empty<string>(), files.Contains,
            v => v == "PULSE_SERVER" ? pulse : v == "XDG_RUNTIME_DIR" ? runtime : null);
        Assert.Equal(likely, got);
    }

    static (GameHost host, RecordingBackend backend) Host()
    {
        var host = new GameHost(new SeededRandom(1));
        var b = new RecordingBackend();
        // Set before any source plays, so that the first play call is recorded.
        AudioSystem.Of(host).Backend = b;
        return (host, b);
    }

    [Fact]
    public void A_sound_stops_playing_after_its_length_and_a_loop_does_not()
    {
        var (host, backend) = Host();
        var clip = new AudioClip("blip", new float[ClipSynth.Rate / 4]); // 0.25 s
        var once = host.CreateObject("once").AddComponent<AudioSource>();
        var loop = host.CreateObject("loop").AddComponent<AudioSource>();
        loop.Loop = true;
        once.PlayClip(clip); loop.PlayClip(clip);
        // At 60 frames a second, 14 frames are 0.233 s, just short of the clip's 0.25 s. Two more
        // make 0.267 s, just past it.
        host.StepFrames(14);
        Assert.True(once.IsPlaying);
        host.StepFrames(2);
        Assert.False(once.IsPlaying);
        // A further second is four lengths of the clip, so the loop has had to start over several
        // times.
        host.StepFrames(60);
        Assert.True(loop.IsPlaying);
        // The one-shot was played first and holds voice 1. Its end must reach the backend as a
        // stop, not just clear IsPlaying.
        Assert.Contains("stop 1", backend.Calls);
    }

    [Fact]
    public void The_volume_follows_the_master_music_and_mute_switches()
    {
        var (host, backend) = Host();
        var audio = AudioSystem.Of(host);
        var music = host.CreateObject("music").AddComponent<AudioSource>();
        music.IsMusic = true; music.Loop = true; music.Volume = 0.5f;
        // No sound folder is set up here, so the clip is a synthesised one.
        music.PlayClip(audio.Clips.Get("sound_main")!);
        audio.MusicVolume = 0.5f;
        // Changes to the switches reach the backend when a frame is stepped, so each change to be
        // seen needs its own step.
        host.StepFrame();
        audio.MusicMuted = true;
        host.StepFrame();
        audio.SoundMuted = true; // does not touch music
        audio.MusicMuted = false;
        audio.Muted = true;
        host.StepFrame();
        // The source's 0.5 is played as it is, then multiplied by the music volume of 0.5 to give
        // 0.25, then silenced by the music mute. Later calls are not compared.
        Assert.Equal(new[] { "play sound_main 0.5", "volume 1 0.25", "volume 1 0", }, backend.Calls.Take(3));
        // The music mute is off again by now, so the zero comes from the overall mute.
        Assert.Equal(0f, audio.EffectiveVolume(music));
    }

    [Fact]
    public void Pooled_players_are_reused_once_their_sound_ended()
    {
        var (host, _) = Host();
        var pool = new SoundPlayerPool(host);
        pool.Play("UI_Btn");
        // The first player is still busy in this frame, so a second one has to be made.
        pool.Play("UI_Btn");
        Assert.Equal(2, pool.Created);
        // Half a second, enough for both sounds to end and their players to become idle.
        host.StepFrames(30);
        Assert.Equal(2, pool.IdleCount);
        pool.Play("UI_Btn");
        Assert.Equal(2, pool.Created);
        Assert.Equal(1, pool.BusyCount);
    }

    /// <summary>
    /// These cover climbing out, a rooted path, a drive path and an empty name.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\x")]
    [InlineData("")]
    public void Clip_names_that_leave_the_sound_folder_are_refused(string name)
    {
        var lib = new AudioClipLibrary();
        using var log = Log.Capture();
        // An unknown but acceptable name gets a synthesised clip, so null here means that the name
        // was refused.
        Assert.Null(lib.Get(name));
        Assert.True(log.Contains("refused", LogLevel.Warning));
    }

    [Fact]
    public void Missing_clips_are_synthesised_the_same_every_time()
    {
        var a = new AudioClipLibrary().Get("Eliminate")!;
        var b = new AudioClipLibrary().Get("Eliminate")!;
        Assert.Equal(a.Samples, b.Samples);
        Assert.InRange(a.Length, 0.05f, 1f);
        // Samples must stay within full scale, from -1 to 1.
        Assert.All(a.Samples, s => Assert.InRange(s, -1f, 1f));
        var music = ClipSynth.Music("sound_main");
        Assert.InRange(music.Length, 5f, 20f);
    }

    [Fact]
    public async Task A_clip_made_ahead_on_other_threads_is_the_one_every_library_hands_out()
    {
        const string name = "warmup_probe_coin";
        // Four tasks ask for the same name at once; whichever makes the clip, all of them must
        // receive that one object.
        var made = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => SynthesizedClips.ForName(name))));
        Assert.All(made, c => Assert.Same(made[0], c));
        Assert.Same(made[0], new AudioClipLibrary().Get(name));
        Assert.Equal(ClipSynth.ForName(name).Samples, made[0].Samples);
    }

    [Fact]
    public void WAV_files_under_the_sound_folder_are_read()
    {
        var dir = Directory.CreateTempSubdirectory("m3audio");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Audios"));
            var pcm = new short[] { 0, 16384, -16384, 32767 };
            // The writer is closed before the library reads the file, otherwise buffered bytes
            // could be missing from it.
            using (var w = new BinaryWriter(File.Create(Path.Combine(dir.FullName, "Audios", "beep.wav"))))
            {
                // The RIFF size counts what follows it: 36 bytes of headers plus the samples, here
                // 36 + 8 = 44.
                w.Write("RIFF"u8.ToArray()); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8.ToArray());
                // Plain PCM with one channel at 8000 samples a second; two bytes each make 16000
                // bytes a second.
                w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
                w.Write("data"u8.ToArray()); w.Write(pcm.Length * 2); foreach (var s in pcm) w.Write(s);
            }
            var lib = new AudioClipLibrary();
            // The root is the folder above Audios; the library adds that folder and the extension
            // to the name itself.
            lib.SearchRoots.Add(dir.FullName);
            var clip = lib.Get("beep")!;
            Assert.Equal(8000, clip.SampleRate);
            Assert.Equal(4, clip.Samples.Length);
            // 16384 is half of the 16-bit range, so it reads as 0.5 to three places.
            Assert.Equal(0.5f, clip.Samples[1], 3);
        }
        finally { dir.Delete(true); }
    }
}
