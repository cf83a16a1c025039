using Raylib_cs;

namespace Match3.Engine;

/// <summary>
/// Sound through Raylib: each clip becomes one sound, each playing voice an alias of it.
/// Without a device the game runs silent after one log line.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    readonly Dictionary<AudioClip, Sound> _sounds = new();
    readonly Dictionary<int, (Sound alias, bool loop, bool paused)> _voices = new();
    int _next;

    RaylibAudioBackend() { }

    public bool IsAvailable { get; private set; }

    static readonly object AheadGate = new();
    static Task<IAudioBackend>? _ahead;

    /// <summary>
    /// Starts opening the sound device on a thread of its own, once: a start that will open a window
    /// begins it as the process starts, and the sound device is there when the game is set up.
    /// </summary>
    public static void OpenAhead()
    {
        lock (AheadGate)
        {
            if (_ahead != null) return;
            var done = new TaskCompletionSource<IAudioBackend>(TaskCreationOptions.RunContinuationsAsynchronously);
            _ahead = done.Task;
            new Thread(() =>
            {
                try { done.SetResult(Open()); }
                catch (Exception ex) { done.SetException(ex); }
            }) { IsBackground = true, Name = "audio open" }.Start();
        }
    }

    /// <summary>What was opened ahead (waited for if need be), or what this thread opens now when nothing was begun; handed out once.</summary>
    public static IAudioBackend TakeOpened()
    {
        Task<IAudioBackend>? ahead;
        lock (AheadGate) { ahead = _ahead; _ahead = null; }
        if (ahead == null) return Open();
        try { return ahead.GetAwaiter().GetResult(); }
        catch (Exception ex)
        {
            Log.Info($"no audio device ({ex.Message}): running silent");
            return new NullAudioBackend();
        }
    }

    /// <summary>
    /// What was opened ahead, waited for at its first use rather than now (the opening can wait behind
    /// the GL driver's loading, and the game's set-up does not play anything); what this thread opens
    /// now when nothing was begun. Used from the frame thread only.
    /// </summary>
    public static IAudioBackend TakeWhenUsed()
    {
        bool begun;
        lock (AheadGate) begun = _ahead != null;
        return begun ? new WhenUsed() : Open();
    }

    sealed class WhenUsed : IAudioBackend
    {
        IAudioBackend? _real;
        IAudioBackend Real => _real ??= TakeOpened();
        public bool IsAvailable => Real.IsAvailable;
        public int Play(AudioClip clip, float volume, float pitch, bool loop) => Real.Play(clip, volume, pitch, loop);
        public void Stop(int voice) => Real.Stop(voice);
        public void SetVolume(int voice, float volume) => Real.SetVolume(voice, volume);
        public void SetPaused(int voice, bool paused) => Real.SetPaused(voice, paused);
        public void Update() => Real.Update();
        public void Dispose() => Real.Dispose();
    }

    /// <summary>Closes what was opened ahead, if anything was: a run that turned out to have no window is silent.</summary>
    public static void DropOpened()
    {
        bool begun;
        lock (AheadGate) begun = _ahead != null;
        if (begun) TakeOpened().Dispose();
    }

    public static IAudioBackend Open()
    {
        // Without a sound card the audio library's own start-up fills the player's terminal with its
        // errors: look first, and say it once.
        if (!AudioDeviceProbe.Likely())
        {
            Log.Info("no audio device: running silent");
            return new NullAudioBackend();
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("no audio device: running silent");
                return new NullAudioBackend();
            }
            return new RaylibAudioBackend { IsAvailable = true };
        }
        catch (Exception ex)
        {
            Log.Info($"no audio device ({ex.Message}): running silent");
            return new NullAudioBackend();
        }
    }

    Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(clip.Samples[i] * 32767f, -32768f, 32767f);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = s;
        return s;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        int id = ++_next;
        _voices[id] = (alias, loop, false);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.alias);
        Raylib.UnloadSoundAlias(v.alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.alias, volume);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (paused) Raylib.PauseSound(v.alias); else Raylib.ResumeSound(v.alias);
        _voices[voice] = v with { paused = paused };
    }

    public void Update()
    {
        foreach (var (id, v) in _voices.ToArray())
        {
            if (v.paused || Raylib.IsSoundPlaying(v.alias)) continue;
            if (v.loop) Raylib.PlaySound(v.alias);
            else { Raylib.UnloadSoundAlias(v.alias); _voices.Remove(id); }
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) { Raylib.StopSound(v.alias); Raylib.UnloadSoundAlias(v.alias); }
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        if (IsAvailable) Raylib.CloseAudioDevice();
        IsAvailable = false;
    }
}

/// <summary>Whether this machine has anything to play sound on, looked for before the audio library starts.</summary>
internal static class AudioDeviceProbe
{
    /// <summary>
    /// On Linux: a sound card's device (/dev/snd/pcm…) or a sound server's socket (PulseAudio, PipeWire);
    /// other systems always have a default device to try.
    /// </summary>
    public static bool Likely() => !OperatingSystem.IsLinux() || Likely(
        d => { try { return Directory.Exists(d) ? Directory.GetFileSystemEntries(d) : Array.Empty<string>(); } catch (Exception) { return Array.Empty<string>(); } },
        File.Exists, Environment.GetEnvironmentVariable);

    internal static bool Likely(Func<string, string[]> entries, Func<string, bool> exists, Func<string, string?> env)
    {
        if (entries("/dev/snd").Any(e => Path.GetFileName(e).StartsWith("pcm", StringComparison.Ordinal))) return true;
        if (!string.IsNullOrEmpty(env("PULSE_SERVER")) || exists("/run/pulse/native")) return true;
        var runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0")))) return true;
        return false;
    }
}
