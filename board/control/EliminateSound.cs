using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The board's cue player and background music: each cue name has a small set of players, a cue
/// plays on a free one (or the oldest), and a cue asked for again inside its minimum interval is
/// skipped unless the caller says otherwise. Clips come from the engine's library under
/// "eliminate/" (a file when one ships, otherwise a sound made from the name).
/// </summary>
internal sealed class EliminateSound : Component
{
    public const string ClipFolder = "eliminate/";
    public const string MusicClip = "eliminate/music_level";
    /// <summary>Players per cue: as many of one cue as can sound at once.</summary>
    public const int PlayersPerCue = 3;
    /// <summary>The same cue is not started again within this many seconds.</summary>
    public const float MinInterval = 0.05f;

    sealed class CuePlayer
    {
        public readonly AudioSource[] sources = new AudioSource[PlayersPerCue];
        public int next;
        public float lastPlayed = float.NegativeInfinity;
    }

    readonly Dictionary<string, CuePlayer> _cues = new();
    AudioSource? _music;
    public int CuesStarted { get; private set; }

    float Now => (float)Host.Clock.UnscaledTime;

    public void Initialize()
    {
        if (_music != null) return;
        _music = Host.CreateObject("music", GameObject).AddComponent<AudioSource>();
        _music.IsMusic = true;
        _music.Loop = true;
        _music.Clip = AudioSystem.Of(Host).Clips.Get(MusicClip);
    }

    CuePlayer? Player(string cue)
    {
        if (_cues.TryGetValue(cue, out var p)) return p;
        var clip = AudioSystem.Of(Host).Clips.Get(ClipFolder + cue);
        if (clip == null) return null;
        p = new CuePlayer();
        var root = Host.CreateObject("cue_" + cue, GameObject);
        for (int i = 0; i < PlayersPerCue; i++)
        {
            p.sources[i] = Host.CreateObject("player", root).AddComponent<AudioSource>();
            p.sources[i].Clip = clip;
        }
        _cues[cue] = p;
        return p;
    }

    /// <summary>Plays the cue; false when skipped (inside its interval) or when it has no clip.</summary>
    public bool PlaySound(string cue, Vector3 position, bool respectInterval)
    {
        var p = Player(cue);
        if (p == null) return false;
        if (respectInterval && Now - p.lastPlayed < MinInterval) return false;
        p.lastPlayed = Now;
        AudioSource? free = null;
        foreach (var s in p.sources) if (!s.IsPlaying) { free = s; break; }
        free ??= p.sources[p.next++ % PlayersPerCue];
        free.GameObject.WorldPosition = position;
        free.Play();
        CuesStarted++;
        return true;
    }

    public void StopSound(string cue)
    {
        if (_cues.TryGetValue(cue, out var p)) foreach (var s in p.sources) s.Stop();
    }

    public void ReleaseAllSources()
    {
        foreach (var p in _cues.Values) foreach (var s in p.sources) s.Stop();
    }

    public bool IsMusicPlaying => _music?.IsPlaying ?? false;
    public void PlayMusic() { if (_music != null && !_music.IsPlaying) _music.Play(); }
    public void StopMusic() => _music?.Stop();
}
