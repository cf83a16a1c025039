using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Background music on one looping source and short sounds on pooled players, with the player's
/// music, sound and vibration switches. Clips are found by name; one not handed over at load is
/// loaded on first use.
/// </summary>
public sealed class SoundManager : Component
{
    public const string KeyMusic = "SettingMusic";
    public const string KeyVoice = "SettingVoice";
    public const string KeyVibration = "SettingVibration";
    public const string PoolName = "Sound";
    /// <summary>Where the sound player template lives when the preload list has not named one.</summary>
    public const string DefaultPlayerTemplate = "Audio/Sound";

    /// <summary>The clips the loading form hands over when the preload group names none: the main music and the common UI sounds.</summary>
    public static readonly IReadOnlyList<string> PreloadClipNames = new[] { "sound_main", "UI_Btn", "UI_PopUp" };

    Dictionary<string, AudioClip> _clips = new();
    AudioSource? _music;
    readonly List<AudioSource> _playing = new();
    bool _soundOn = true, _musicOn = true, _vibrationOn = true;

    public static SoundManager Instance => GameHost.Current.Singleton(() =>
    {
        var host = GameHost.Current;
        var parent = host.Find("_StartGame");
        var go = host.CreateObject("_SoundManager", parent);
        go.Persistent = true;
        return go.AddComponent<SoundManager>();
    });

    public AudioSource? MusicSource => _music;
    public IReadOnlyList<AudioSource> Playing => _playing;
    public int ClipCount => _clips.Count;
    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>
    /// Takes the preloaded clips and the stored switches. A later run (after a restart) keeps the one
    /// music source instead of adding a second one that would play alongside.
    /// </summary>
    public void Init(IEnumerable<AudioClip>? clips)
    {
        _clips = new Dictionary<string, AudioClip>();
        _musicOn = PlayerDataStore.Get(KeyMusic, true);
        _soundOn = PlayerDataStore.Get(KeyVoice, true);
        _vibrationOn = PlayerDataStore.Get(KeyVibration, true);
        if (_music == null || _music.IsDestroyed)
        {
            _music = GameObject.AddComponent<AudioSource>();
            _music.IsMusic = true;
        }
        else _music.Stop();
        _music.Loop = true;
        foreach (var c in clips ?? Enumerable.Empty<AudioClip>()) _clips[c.Name] = c;
        EnsurePlayerPool();
    }

    void EnsurePlayerPool()
    {
        var pools = ObjectPoolMgr.Instance;
        if (!pools.IsRegistered(PoolName)) pools.Register(PoolName, DefaultPlayerTemplate);
        // A sound player is an object with one audio source; built by code wherever the list points.
        var path = pools.GetPool(PoolName)!.TemplatePath;
        ResourceMgr.Instance.RegisterTemplate(path, new ObjectTemplate((host, parent) =>
        {
            var go = host.CreateObject(PoolName, parent);
            go.AddComponent<AudioSource>();
            return go;
        }));
    }

    AudioClip? Load(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        var loaded = AudioSystem.Of(Host).Clips.Get(name);
        if (loaded != null) _clips[name] = loaded;
        return loaded;
    }

    /// <summary>Plays a clip on the music source; a clip not loaded yet is loaded and then plays at once.</summary>
    public void PlayMusic(string name)
    {
        if (_music == null) Init(null);
        var clip = Load(name);
        if (clip == null) return;
        _music!.Clip = clip;
        if (_musicOn) _music.Play();
    }

    public void StopMusic()
    {
        if (_music == null) return;
        _music.Stop();
        _music.Clip = null;
    }

    public void PlaySound(string name, float delay = 0f, int count = 1, float interval = 0.1f)
    {
        for (int i = 0; i < count; i++) StartRoutine(PlayDelayed(name, delay + i * interval));
    }

    IEnumerator<object?> PlayDelayed(string name, float delay)
    {
        yield return new WaitForSeconds(delay);
        var clip = Load(name);
        if (!_soundOn) yield break;
        if (!ObjectPoolMgr.Instance.IsRegistered(PoolName)) EnsurePlayerPool();
        var go = ObjectPoolMgr.Instance.Spawn(PoolName, GameObject, new Vector3(1, 1, 1));
        var source = go?.GetComponent<AudioSource>();
        if (source == null) yield break;
        _playing.Add(source);
        source.Loop = false;
        source.Clip = clip;
        source.Play();
    }

    protected override void Update()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsDestroyed) { _playing.RemoveAt(i); continue; }
            if (s.IsPlaying) continue;
            _playing.RemoveAt(i);
            ObjectPoolMgr.Instance.Recycle(PoolName, s.GameObject);
        }
    }

    public void SetMusicOn(bool on)
    {
        _musicOn = on;
        PlayerDataStore.Save(KeyMusic, on);
        if (_music != null)
        {
            if (on) _music.Play(); else _music.Stop();
        }
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_MUSIC, null);
    }

    public void SetSoundOn(bool on)
    {
        _soundOn = on;
        PlayerDataStore.Save(KeyVoice, on);
        if (on) foreach (var s in _playing.ToArray()) s.Play();
        else
        {
            foreach (var s in _playing.ToArray())
            {
                s.Stop();
                ObjectPoolMgr.Instance.Recycle(PoolName, s.GameObject);
            }
            _playing.Clear();
        }
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_SOUND, null);
    }

    public void SetVibrationOn(bool on)
    {
        _vibrationOn = on;
        PlayerDataStore.Save(KeyVibration, on);
    }

    public bool IsMusicOn() => _musicOn;
    public bool IsSoundOn() => _soundOn;
    public bool IsVibrationOn() => _vibrationOn;
}
