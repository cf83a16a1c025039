using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>What one audio instance is made from: its clip and how loud it plays.</summary>
internal sealed class EliminateSoundTemplate
{
    public EliminateSoundTemplate(AudioClip clip, float volume, bool isMusic = false)
    {
        Clip = clip; Volume = volume; IsMusic = isMusic;
    }
    public AudioClip Clip { get; }
    public float Volume { get; }
    public bool IsMusic { get; }

    public AudioSource Instantiate(GameHost host, GameObject? parent, string name)
    {
        var go = host.CreateObject(name, parent);
        var src = go.AddComponent<AudioSource>();
        src.Clip = Clip;
        src.Volume = Volume;
        src.IsMusic = IsMusic;
        src.Loop = IsMusic;
        return src;
    }
}

/// <summary>
/// One clip template of a cue with its pool of instances: a start within the minimum interval of
/// the last one, or while more than ten of its instances still play, is dropped.
/// </summary>
internal sealed class EliminateSoundPlayer
{
    public const int MaxPlaying = 10;
    public GameObject? parentHook;
    public EliminateSoundTemplate? clipTemplate;
    public float lastStartTime = -100f;
    public List<AudioSource> audioSources = new();
    public float minInterval = 0.1f;
    GameHost? _host;

    public static EliminateSoundPlayer Create(GameHost host, EliminateSoundTemplate clipTemplate, GameObject? parentHook) =>
        new() { _host = host, clipTemplate = clipTemplate, parentHook = parentHook };

    /// <summary>True when a source started.</summary>
    public bool Play(float now, Vector3 position)
    {
        if (now - lastStartTime < minInterval) return false;
        // a start the voice cap refuses still counts for the interval
        lastStartTime = now;
        int playing = 0;
        AudioSource? idle = null;
        for (int i = 0; i < audioSources.Count; i++)
        {
            if (audioSources[i].IsPlaying) playing++;
            else idle = audioSources[i];
        }
        if (playing > MaxPlaying) return false;
        if (idle == null)
        {
            if (_host == null || clipTemplate == null) return false;
            idle = clipTemplate.Instantiate(_host, parentHook, clipTemplate.Clip.Name);
            audioSources.Add(idle);
        }
        idle.GameObject.WorldPosition = position;
        idle.Play();
        return true;
    }

    /// <summary>Makes the first source now when there is none, so the first start does not make it.</summary>
    public void Prepare()
    {
        if (audioSources.Count > 0 || _host == null || clipTemplate == null) return;
        audioSources.Add(clipTemplate.Instantiate(_host, parentHook, clipTemplate.Clip.Name));
    }

    public void Stop()
    {
        for (int i = 0; i < audioSources.Count; i++) audioSources[i].Stop();
    }

    public void Release()
    {
        if (audioSources.Count == 0) return;
        foreach (var s in audioSources) { s.Stop(); s.GameObject.Destroy(); }
        audioSources = new List<AudioSource>();
    }

    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < audioSources.Count; i++) if (audioSources[i].IsPlaying) n++;
            return n;
        }
    }
}

/// <summary>
/// The board's audio: the level's background music (the next loop each level) and every cue,
/// each behind its pooled players. Only the level controller calls it.
/// </summary>
internal sealed class EliminateSound : Component
{
    public const float CueVolume = 0.55f;
    public const float MusicVolume = 0.32f;
    public const int MusicLoops = 3;

    public List<EliminateSoundTemplate> backgrounds = new();
    public int musicIndex = -1;
    public AudioSource? musicSource;
    /// <summary>The clip templates per cue; a cue with several carries them in player order.</summary>
    public Dictionary<EliminateSoundType, EliminateSoundTemplate[]> clipTemplates = new();
    public GameObject? instanceHook;
    public Dictionary<EliminateSoundType, List<EliminateSoundPlayer>>? cuePlayers;
    public float soundClock;

    static readonly Dictionary<string, EliminateSoundType> CueByName = BuildCueNames();

    static Dictionary<string, EliminateSoundType> BuildCueNames()
    {
        var d = new Dictionary<string, EliminateSoundType>(StringComparer.Ordinal);
        foreach (var v in Enum.GetValues<EliminateSoundType>()) d[v.ToString()] = v;
        return d;
    }

    public static bool TryParseCue(string name, out EliminateSoundType cue) => CueByName.TryGetValue(name, out cue);

    /// <summary>The cues that take a list of templates, one player each.</summary>
    public static readonly EliminateSoundType[] ArrayCues =
    {
        EliminateSoundType.FishBiscuit, EliminateSoundType.FishBiscuitBox2x2, EliminateSoundType.FishBiscuitBox1x2,
        EliminateSoundType.PopsicleBucket, EliminateSoundType.Popsicle, EliminateSoundType.Chicken, EliminateSoundType.CloudGenerator,
        EliminateSoundType.ChargeLightningBattery, EliminateSoundType.FragstoneLeaf, EliminateSoundType.Vine49,
        EliminateSoundType.VineRoot49, EliminateSoundType.DyeingBall50Destroy,
    };

    /// <summary>The "e_sound" set: music loops and a synthesised clip per cue.</summary>
    public void LoadDefaultTemplates()
    {
        instanceHook ??= GameObject;
        backgrounds.Clear();
        for (int i = 0; i < MusicLoops; i++) backgrounds.Add(new EliminateSoundTemplate(CueClips.Music(i), MusicVolume, true));
        clipTemplates.Clear();
        for (var cue = EliminateSoundType.Refresh; cue <= EliminateSoundType.PraiseSuper; cue++)
        {
            var list = new EliminateSoundTemplate[VariantsOf(cue)];
            for (int i = 0; i < list.Length; i++) list[i] = new EliminateSoundTemplate(CueClips.For(cue, i), CueVolume);
            clipTemplates[cue] = list;
        }
    }

    /// <summary>How many clips (and players) a cue of the default set has.</summary>
    static int VariantsOf(EliminateSoundType cue) => Array.IndexOf(ArrayCues, cue) >= 0 ? 3 : 1;

    /// <summary>
    /// Synthesises every clip of the default set into the shared cache, for a background thread
    /// while the game loads: the first level otherwise makes them all inside its first frame.
    /// </summary>
    public static void PrepareDefaultClips() => PrepareDefaultClips(1);

    /// <summary>
    /// The same on up to <paramref name="threads"/> threads at once, the music loops (the longest) first:
    /// each clip is made by one of them, and a host that asks for a clip meanwhile waits for that clip only.
    /// Answers how many clips were asked for.
    /// </summary>
    public static int PrepareDefaultClips(int threads)
    {
        var makers = new List<Action>();
        for (int i = 0; i < MusicLoops; i++) { int v = i; makers.Add(() => CueClips.Music(v)); }
        for (var cue = EliminateSoundType.Refresh; cue <= EliminateSoundType.PraiseSuper; cue++)
            for (int i = 0; i < VariantsOf(cue); i++) { var c = cue; int v = i; makers.Add(() => CueClips.For(c, v)); }
        int next = -1, made = 0;
        void Take()
        {
            // each thread takes the next clip in the list, so the music loops go to different threads
            for (int k; (k = Interlocked.Increment(ref next)) < makers.Count;) { makers[k](); Interlocked.Increment(ref made); }
        }
        if (threads <= 1) Take();
        else Parallel.For(0, Math.Min(threads, makers.Count), new ParallelOptions { MaxDegreeOfParallelism = threads }, _ => Take());
        return made;
    }

    public void Initialize()
    {
        if (backgrounds.Count == 0 || clipTemplates.Count == 0) LoadDefaultTemplates();
        instanceHook ??= GameObject;
        musicIndex++;
        if (musicIndex >= backgrounds.Count) musicIndex = 0;
        musicSource = backgrounds[musicIndex].Instantiate(Host, instanceHook, "music_" + musicIndex);
        musicSource.GameObject.WorldPosition = Vector3.Zero;
        cuePlayers = new Dictionary<EliminateSoundType, List<EliminateSoundPlayer>>();
        for (var cue = EliminateSoundType.Refresh; cue <= EliminateSoundType.PraiseSuper; cue++)
        {
            var players = new List<EliminateSoundPlayer>();
            if (clipTemplates.TryGetValue(cue, out var templates))
                foreach (var t in templates) players.Add(EliminateSoundPlayer.Create(Host, t, instanceHook));
            cuePlayers[cue] = players;
        }
        soundClock = 0;
    }

    /// <summary>The first source of each of the cue's players, made now.</summary>
    public void PrepareSource(EliminateSoundType cue)
    {
        if (cuePlayers == null || !cuePlayers.TryGetValue(cue, out var players)) return;
        for (int i = 0; i < players.Count; i++) players[i].Prepare();
    }

    public void AddArrayPlayers(EliminateSoundType cue, IReadOnlyList<EliminateSoundTemplate> templates)
    {
        cuePlayers ??= new Dictionary<EliminateSoundType, List<EliminateSoundPlayer>>();
        var players = new List<EliminateSoundPlayer>();
        foreach (var t in templates) players.Add(EliminateSoundPlayer.Create(Host, t, instanceHook ?? GameObject));
        cuePlayers[cue] = players;
    }

    EliminateSoundPlayer? Player(EliminateSoundType cue, int playerIndex)
    {
        if (cuePlayers == null || !cuePlayers.TryGetValue(cue, out var list)) return null;
        return playerIndex >= 0 && playerIndex < list.Count ? list[playerIndex] : null;
    }

    /// <summary>Starts accepted so far (a refused start is not counted).</summary>
    public int CuesStarted { get; private set; }

    public void PlaySound(EliminateSoundType cue, Vector3 position, bool respectInterval, int playerIndex)
    {
        var p = Player(cue, playerIndex);
        if (p == null) return;
        if (!respectInterval) p.lastStartTime = -100f;
        if (p.Play(soundClock, position)) CuesStarted++;
    }

    // callers pass the same few name literals over and over: the last name's cue is kept
    string? _lastCueName;
    bool _lastCueKnown;
    EliminateSoundType _lastCue;

    /// <summary>By cue name; a name that is no cue plays nothing.</summary>
    public void PlaySound(string cue, Vector3 position, bool respectInterval, int playerIndex)
    {
        if (Known(cue)) PlaySound(_lastCue, position, respectInterval, playerIndex);
    }

    bool Known(string cue)
    {
        if (!ReferenceEquals(cue, _lastCueName))
        {
            _lastCueKnown = TryParseCue(cue, out _lastCue);
            _lastCueName = cue;
        }
        return _lastCueKnown;
    }

    /// <summary>
    /// Whether a start of the named cue now, inside its interval, would be dropped (or plays nothing
    /// at all): a caller can then leave out working out where it would have played.
    /// </summary>
    public bool DropsNow(string cue, int playerIndex)
    {
        return !Known(cue) || DropsNow(_lastCue, playerIndex);
    }

    public bool DropsNow(EliminateSoundType cue, int playerIndex)
    {
        var p = Player(cue, playerIndex);
        return p == null || soundClock - p.lastStartTime < p.minInterval;
    }

    public void PlayItemSound(EliminateItemType itemType, Vector3 position, bool respectInterval, int lifeIndex)
    {
        if (ItemCue(itemType, lifeIndex, out var cue, out int player)) PlaySound(cue, position, respectInterval, player);
    }

    public void StopSound(EliminateSoundType cue, int playerIndex) => Player(cue, playerIndex)?.Stop();

    public void PlayMusic()
    {
        if (musicSource != null && !musicSource.IsPlaying) musicSource.Play();
    }

    public void StopMusic() => musicSource?.Stop();
    public bool IsMusicPlaying => musicSource?.IsPlaying ?? false;

    public void DestroyMusic()
    {
        if (musicSource == null) return;
        musicSource.Stop();
        musicSource.GameObject.Destroy();
        musicSource = null;
    }

    public void ReleaseAllSources()
    {
        if (cuePlayers == null || cuePlayers.Count == 0) return;
        foreach (var list in cuePlayers.Values)
            foreach (var p in list) p.Release();
    }

    public void AdvanceClock(float dt)
    {
        soundClock += dt;
        if (soundClock <= 100000f) return;
        if (cuePlayers != null)
            foreach (var list in cuePlayers.Values)
                foreach (var p in list) p.lastStartTime = -100f;
        soundClock = 0;
    }

    protected override void Update() => AdvanceClock(Clock.DeltaTime);

    // ---- item type and life to cue ----
    public static bool ItemCue(EliminateItemType type, int lifeIndex, out EliminateSoundType cue, out int player) =>
        ItemTypes.Of(type).Sound.Play(lifeIndex, out cue, out player);
}

/// <summary>The synthesised clip of each cue, by family; made once per process and shared.</summary>
internal static class CueClips
{
    public enum Family { Swap, Match, Booster, Landing, Target, Win, Lose, Button, Obstacle }

    // Each clip is made once for the process; hosts side by side (the tester's workers) wait only for
    // the clip they ask for, not for every clip another is making.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(EliminateSoundType, int), Lazy<AudioClip>> Cache = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Lazy<AudioClip>> MusicCache = new();
    static readonly object Gate = new();

    public static Family FamilyOf(EliminateSoundType cue) => cue switch
    {
        EliminateSoundType.ItemSelected or EliminateSoundType.SwitchFail => Family.Swap,
        EliminateSoundType.Eliminate or EliminateSoundType.Synthetic or EliminateSoundType.Refresh
            or (>= EliminateSoundType.Combo and <= EliminateSoundType.PraiseSuper) => Family.Match,
        (>= EliminateSoundType.Bomb and <= EliminateSoundType.MissileProp) or EliminateSoundType.RocketHit
            or (>= EliminateSoundType.UIProp1 and <= EliminateSoundType.UIProp4) or EliminateSoundType.PrePropSend
            or EliminateSoundType.StepToProp => Family.Booster,
        EliminateSoundType.FallStart or EliminateSoundType.FallFinish or EliminateSoundType.JigsawPieceLanding => Family.Landing,
        EliminateSoundType.TargetFly or EliminateSoundType.BabyTargetFly or EliminateSoundType.HeartBeat or EliminateSoundType.CoinCollect
            or EliminateSoundType.TargetCollectDone or EliminateSoundType.AddStep or EliminateSoundType.StepAdd
            or EliminateSoundType.StepAddFly or EliminateSoundType.PiggyBankCollect => Family.Target,
        EliminateSoundType.BonusTime or EliminateSoundType.Bonus or EliminateSoundType.BonusMuch => Family.Win,
        EliminateSoundType.ButtonClicked or EliminateSoundType.TutoralShow or EliminateSoundType.PromptBannerDownShow
            or EliminateSoundType.PromptBannerUpHide => Family.Button,
        _ => Family.Obstacle,
    };

    public static AudioClip For(EliminateSoundType cue, int variant) =>
        Cache.GetOrAdd((cue, variant), static k => new Lazy<AudioClip>(() => Make(k.Item1, k.Item2))).Value;

    /// <summary>The clip made anew, outside the cache.</summary>
    internal static AudioClip Make(EliminateSoundType cue, int variant)
    {
        string name = variant == 0 ? "cue_" + cue : $"cue_{cue}_{variant}";
        uint h = 2166136261;
        foreach (char ch in name) { h ^= ch; h *= 16777619; }
        return FamilyOf(cue) switch
        {
            Family.Swap => ClipSynth.Swap(name),
            Family.Match => ClipSynth.Match(name, cue >= EliminateSoundType.Combo && cue <= EliminateSoundType.Combo5 ? cue - EliminateSoundType.Combo + 1 : 0),
            Family.Booster => ClipSynth.Booster(name, h),
            Family.Landing => ClipSynth.Land(name),
            Family.Target => ClipSynth.Target(name, h),
            Family.Win => cue == EliminateSoundType.BonusTime ? ClipSynth.Win(name) : ClipSynth.Chime(name, h),
            Family.Button => ClipSynth.Click(name),
            _ => ClipSynth.Pop(name, h),
        };
    }

    static AudioClip? _lose, _win;
    /// <summary>The level-lost phrase (no board cue names it; the level's end screens play it).</summary>
    public static AudioClip Lose() { lock (Gate) return _lose ??= ClipSynth.Lose("lose"); }
    /// <summary>The level-won fanfare for the end screens.</summary>
    public static AudioClip Win() { lock (Gate) return _win ??= ClipSynth.Win("win"); }

    public static AudioClip Music(int variant) =>
        MusicCache.GetOrAdd(variant, static v => new Lazy<AudioClip>(() => ClipSynth.Music("board_music_" + v, v))).Value;
}
