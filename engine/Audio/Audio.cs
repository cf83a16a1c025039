namespace Match3.Engine;

/// <summary>Mono PCM samples in -1..1 with a name; made by code or read from a WAV file.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = ClipSynth.Rate)
    {
        Name = name; Samples = samples; SampleCount = samples.Length; SampleRate = Math.Max(1, sampleRate);
    }

    AudioClip(string name, int sampleCount, int sampleRate)
    {
        Name = name; Samples = Array.Empty<float>(); SampleCount = Math.Max(0, sampleCount); SampleRate = Math.Max(1, sampleRate);
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples that holds none: it plays and ends as the heard
    /// one would, for a process where nothing is heard (<see cref="ClipSynth.LengthsOnly"/>).
    /// </summary>
    public static AudioClip Silent(string name, int sampleCount, int sampleRate = ClipSynth.Rate) => new(name, sampleCount, sampleRate);

    public string Name { get; }
    /// <summary>The samples; empty for a silent clip.</summary>
    public float[] Samples { get; }
    /// <summary>How many samples the clip lasts, held or not.</summary>
    public int SampleCount { get; }
    public bool IsSilent => Samples.Length != SampleCount;
    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;
}

/// <summary>What the platform's sound device does; voices are numbered by the back end.</summary>
public interface IAudioBackend : IDisposable
{
    bool IsAvailable { get; }
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPaused(int voice, bool paused);
    /// <summary>Once per frame: restarts looping voices, frees finished ones.</summary>
    void Update();
}

/// <summary>No device: nothing is heard, every source still keeps its own time.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    int _next;
    public bool IsAvailable => false;
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => ++_next;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPaused(int voice, bool paused) { }
    public void Update() { }
    public void Dispose() { }
}

/// <summary>
/// The host's sound: the device back end, the clip library and the volume and mute switches
/// (master, music, sounds). Sources ask it for their effective volume every frame.
/// </summary>
public sealed class AudioSystem
{
    readonly GameHost _host;
    readonly List<AudioSource> _sources = new();
    IAudioBackend _backend = new NullAudioBackend();
    AudioSystem(GameHost host)
    {
        _host = host;
        host.AfterLateUpdate += _ => Tick();
        if (DataRoot.Locate() is { } data) Clips.SearchRoots.Add(data);
    }

    public static AudioSystem Of(GameHost host) => host.Singleton(static h => new AudioSystem(h));

    public IAudioBackend Backend { get => _backend; set => _backend = value ?? new NullAudioBackend(); }
    public AudioClipLibrary Clips { get; } = new();
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float SoundVolume { get; set; } = 1f;
    public bool Muted { get; set; }
    public bool MusicMuted { get; set; }
    public bool SoundMuted { get; set; }

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    public float EffectiveVolume(AudioSource s)
    {
        if (Muted || s.Mute || (s.IsMusic ? MusicMuted : SoundMuted)) return 0f;
        return Math.Clamp(s.Volume * MasterVolume * (s.IsMusic ? MusicVolume : SoundVolume), 0f, 1f);
    }

    void Tick()
    {
        // by index, not a copy: this runs every frame and must not allocate
        for (int i = _sources.Count - 1; i >= 0; i--) if (i < _sources.Count) _sources[i].RefreshVolume();
        try { _backend.Update(); } catch (Exception ex) { Log.Exception(ex, "audio update"); }
    }
}

/// <summary>
/// Plays one clip at a time. Its time follows the real (unscaled) frame time, so it behaves the
/// same with and without a sound device: <see cref="IsPlaying"/> turns false once a clip that
/// does not loop has run its length.
/// </summary>
public sealed class AudioSource : Component
{
    int _voice;
    float _lastVolume = -1;
    bool _paused;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Mute { get; set; }
    /// <summary>Music follows the music switches, everything else the sound switches.</summary>
    public bool IsMusic { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    // kept: the host's singleton look-up makes a delegate per call, and volumes refresh every frame
    AudioSystem? _system;
    AudioSystem System => _system ??= AudioSystem.Of(Host);

    protected internal override void Awake() { System.Register(this); if (PlayOnAwake) Play(); }
    protected internal override void OnDestroy() { Stop(); System.Unregister(this); }
    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        Stop();
        if (Clip == null || Clip.SampleCount == 0) return;
        IsPlaying = true; _paused = false; Time = 0;
        _lastVolume = System.EffectiveVolume(this);
        try { _voice = System.Backend.Play(Clip, _lastVolume, Pitch, Loop); }
        catch (Exception ex) { Log.Exception(ex, $"playing {Clip.Name}"); _voice = 0; }
    }

    public void PlayClip(AudioClip clip) { Clip = clip; Play(); }

    public void Stop()
    {
        if (_voice != 0) { try { System.Backend.Stop(_voice); } catch (Exception ex) { Log.Exception(ex, "stopping a sound"); } }
        _voice = 0; IsPlaying = false; _paused = false; Time = 0;
    }

    public void Pause() { if (!IsPlaying || _paused) return; _paused = true; if (_voice != 0) System.Backend.SetPaused(_voice, true); }
    public void UnPause() { if (!_paused) return; _paused = false; if (_voice != 0) System.Backend.SetPaused(_voice, false); }

    protected internal override void Update()
    {
        if (!IsPlaying || _paused || Clip == null) return;
        Time += Clock.UnscaledDeltaTime * Pitch;
        if (Time < Clip.Length) return;
        if (Loop) Time %= Math.Max(1e-3f, Clip.Length);
        else Stop();
    }

    internal void RefreshVolume()
    {
        if (_voice == 0) return;
        float v = System.EffectiveVolume(this);
        if (MathF.Abs(v - _lastVolume) < 1e-4f) return;
        _lastVolume = v;
        System.Backend.SetVolume(_voice, v);
    }
}

/// <summary>
/// Clips by name: registered ones, WAV files found under the sound folder ("Audios/" + name),
/// otherwise one synthesised from the name, so every cue is heard and none is missing.
/// </summary>
public sealed class AudioClipLibrary
{
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    /// <summary>Folders searched for "Audios/NAME.wav".</summary>
    public List<string> SearchRoots { get; } = new();
    public bool SynthesizeMissing { get; set; } = true;

    public void Register(AudioClip clip) => _clips[clip.Name] = clip;
    public bool Contains(string name) => _clips.ContainsKey(name);

    /// <summary>The clip for a name, or null for a name that is not a plain file name.</summary>
    public AudioClip? Get(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..") || name.IndexOfAny(new[] { '/', '\\', ':' }) >= 0 && !IsSubPath(name))
        {
            Log.Warn($"audio: refused clip name '{name}'");
            return null;
        }
        foreach (var root in SearchRoots)
        {
            var path = Path.Combine(root, "Audios", name + ".wav");
            if (!File.Exists(path)) continue;
            var loaded = Wav.Read(name, path);
            if (loaded != null) { _clips[name] = loaded; return loaded; }
        }
        if (!SynthesizeMissing) return null;
        var made = SynthesizedClips.ForName(name);
        _clips[name] = made;
        return made;
    }

    // "Folder/clip" names inside the sound folder are allowed; nothing that climbs out of it.
    static bool IsSubPath(string name) =>
        !name.Contains("..") && !name.Contains(':') && !name.StartsWith('/') && !name.StartsWith('\\');
}

/// <summary>
/// The synthesised clip of each name, made once per process: it is the same for every host,
/// and the start-up can make the ones it preloads on another thread ahead of the loading.
/// </summary>
public static class SynthesizedClips
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> Made = new(StringComparer.Ordinal);

    public static AudioClip ForName(string name) => Made.GetOrAdd(name, n => new Lazy<AudioClip>(() => ClipSynth.ForName(n))).Value;
}

internal static class Wav
{
    /// <summary>16-bit PCM WAV to mono floats; null with a log line for anything else.</summary>
    public static AudioClip? Read(string name, string path)
    {
        try
        {
            var d = File.ReadAllBytes(path);
            if (d.Length < 44 || d[0] != 'R' || d[8] != 'W') { Log.Warn($"audio: {path} is not a WAV file"); return null; }
            int channels = 1, rate = 22050, bits = 16, pos = 12;
            while (pos + 8 <= d.Length)
            {
                string id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
                int len = BitConverter.ToInt32(d, pos + 4);
                if (len < 0 || pos + 8 + len > d.Length) len = d.Length - pos - 8;
                if (id == "fmt ") { channels = Math.Max(1, (int)BitConverter.ToInt16(d, pos + 10)); rate = BitConverter.ToInt32(d, pos + 12); bits = BitConverter.ToInt16(d, pos + 22); }
                if (id == "data")
                {
                    if (bits != 16) { Log.Warn($"audio: {path}: only 16-bit PCM is read"); return null; }
                    int frames = len / (2 * channels);
                    var s = new float[frames];
                    for (int i = 0; i < frames; i++)
                    {
                        float acc = 0;
                        for (int ch = 0; ch < channels; ch++) acc += BitConverter.ToInt16(d, pos + 8 + (i * channels + ch) * 2) / 32768f;
                        s[i] = acc / channels;
                    }
                    return new AudioClip(name, s, rate);
                }
                pos += 8 + len + (len & 1);
            }
            Log.Warn($"audio: {path} has no data");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"audio: {path} unreadable: {ex.Message}");
            return null;
        }
    }
}

/// <summary>
/// Sound players kept for reuse: <see cref="Play"/> takes an idle one (or makes one), and
/// players whose clip has ended go back to the idle list at the end of the frame.
/// </summary>
public sealed class SoundPlayerPool
{
    readonly GameHost _host;
    readonly GameObject _root;
    readonly List<AudioSource> _idle = new();
    readonly List<AudioSource> _busy = new();

    public SoundPlayerPool(GameHost host, string name = "_SoundPlayers")
    {
        _host = host;
        _root = host.CreateObject(name);
        _root.Persistent = true;
        host.AfterLateUpdate += _ => Collect();
    }

    public int IdleCount => _idle.Count;
    public int BusyCount => _busy.Count;
    public int Created { get; private set; }

    public AudioSource? Play(string clipName, float volume = 1f, float pitch = 1f)
    {
        var clip = AudioSystem.Of(_host).Clips.Get(clipName);
        if (clip == null) return null;
        AudioSource src;
        if (_idle.Count > 0) { src = _idle[^1]; _idle.RemoveAt(_idle.Count - 1); src.GameObject.SetActive(true); }
        else { src = _host.CreateObject("player" + Created++, _root).AddComponent<AudioSource>(); }
        src.Clip = clip; src.Volume = volume; src.Pitch = pitch; src.Loop = false;
        src.Play();
        _busy.Add(src);
        return src;
    }

    void Collect()
    {
        for (int i = _busy.Count - 1; i >= 0; i--)
        {
            var s = _busy[i];
            if (s.IsDestroyed) { _busy.RemoveAt(i); continue; }
            if (s.IsPlaying) continue;
            _busy.RemoveAt(i);
            s.GameObject.SetActive(false);
            _idle.Add(s);
        }
    }

    public void StopAll() { foreach (var s in _busy.ToArray()) s.Stop(); }
}
