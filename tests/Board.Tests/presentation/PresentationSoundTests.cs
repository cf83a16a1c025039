/*
 * Checks the board's sound component: which starts are heard, how voices are pooled, which clip a
 * cue takes and how long clips last. Most tests call PlaySound or PlayItemSound on a component set
 * up by Initialize, then read the state of the player behind a cue. They move soundClock by hand
 * and step no frames, so a started voice keeps sounding until a test stops it. Later tests go
 * below the component to CueClips, which shares finished clips, and to ClipSynth, which makes
 * them; one drives the sound through a whole level's controller.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The board's cues and music: pooled players, the minimum interval, the voice cap, and the item cue table.</summary>
public class PresentationSoundTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(1));
    readonly EliminateSound _sound;

    public PresentationSoundTests()
    {
        _sound = _host.CreateObject("e_sound").AddComponent<EliminateSound>();
        _sound.Initialize();
    }

    public void Dispose() => _host.Shutdown();

    EliminateSoundPlayer Player(EliminateSoundType cue, int i = 0) => _sound.cuePlayers![cue][i];

    /// <summary>
    /// The rows bracket the interval: 0.05 s after the first start is too early, 0.1 s is already
    /// enough. Passing false for respect lets the early start through, so two voices overlap.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true, 1)]
    [InlineData(0.05f, false, 2)]
    [InlineData(0.1f, true, 2)]
    [InlineData(0.3f, true, 2)]
    public void A_second_start_inside_the_minimum_interval_is_dropped_unless_the_interval_is_waived(float gap, bool respect, int starts)
    {
        _sound.PlaySound(EliminateSoundType.Eliminate, Vector3.Zero, true, 0);
        _sound.soundClock += gap;
        _sound.PlaySound(EliminateSoundType.Eliminate, Vector3.Zero, respect, 0);
        Assert.Equal(starts, Player(EliminateSoundType.Eliminate).PlayingCount);
    }

    [Fact]
    public void A_player_never_sounds_more_than_eleven_voices_and_a_refused_start_still_moves_the_interval()
    {
        var p = Player(EliminateSoundType.Bomb);
        // Starts 0.15 s apart clear the interval, so only the voice cap can refuse one. Counted
        // from the first start, these fall at 0 to 1.35 s, the eleventh at 1.5 s and the refused
        // twelfth at 1.65 s.
        for (int i = 0; i < 10; i++) { _sound.PlaySound(EliminateSoundType.Bomb, Vector3.Zero, true, 0); _sound.soundClock += 0.15f; }
        Assert.Equal(10, p.PlayingCount);
        _sound.PlaySound(EliminateSoundType.Bomb, Vector3.Zero, true, 0);
        Assert.Equal(11, p.PlayingCount);
        _sound.soundClock += 0.15f;
        _sound.PlaySound(EliminateSoundType.Bomb, Vector3.Zero, true, 0);
        Assert.Equal(11, p.PlayingCount);
        Assert.Equal(11, p.audioSources.Count);
        // the refused start counted: 0.05 s later the interval refuses too, even with a voice free
        p.audioSources[0].Stop();
        _sound.soundClock += 0.05f;
        // At 1.7 s the last voice that really started is 0.2 s old, which would pass, but the
        // refused start is only 0.05 s old. The count staying at 10 shows that a start refused by
        // the cap still stamps the interval.
        _sound.PlaySound(EliminateSoundType.Bomb, Vector3.Zero, true, 0);
        Assert.Equal(10, p.PlayingCount);
        _sound.soundClock += 0.1f;
        _sound.PlaySound(EliminateSoundType.Bomb, Vector3.Zero, true, 0);
        Assert.Equal(11, p.PlayingCount);
        // the free voice was reused, nothing new made
        Assert.Equal(11, p.audioSources.Count);
    }

    [Fact]
    public void Stopped_sources_stay_pooled_and_a_release_empties_the_pools()
    {
        _sound.PlaySound(EliminateSoundType.Line, Vector3.Zero, true, 0);
        _sound.StopSound(EliminateSoundType.Line, 0);
        Assert.Equal(0, Player(EliminateSoundType.Line).PlayingCount);
        _sound.soundClock += 1;
        _sound.PlaySound(EliminateSoundType.Line, Vector3.Zero, true, 0);
        Assert.Single(Player(EliminateSoundType.Line).audioSources);
        _sound.ReleaseAllSources();
        Assert.Empty(Player(EliminateSoundType.Line).audioSources);
        // This one never ran Initialize: its release has to return without throwing.
        var fresh = _host.CreateObject("other").AddComponent<EliminateSound>();
        fresh.ReleaseAllSources();
    }

    [Fact]
    public void Each_level_takes_the_next_music_loop_and_the_clock_restarts_past_100000_seconds()
    {
        // The constructor has already run Initialize once, which gives the leading 0. Each further
        // round of DestroyMusic and Initialize moves on by one and wraps after 2.
        var picks = new List<int> { _sound.musicIndex };
        for (int i = 0; i < 4; i++) { _sound.DestroyMusic(); _sound.Initialize(); picks.Add(_sound.musicIndex); }
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, picks);
        Assert.NotNull(_sound.musicSource);
        Assert.True(_sound.musicSource!.IsMusic);
        _sound.PlaySound(EliminateSoundType.Bomb, Vector3.Zero, true, 0);
        // 99999.99 + 0.05 passes 100000, and the clock goes to 0 itself, not to the 0.04 left
        // over.
        _sound.soundClock = 99999.99f;
        _sound.AdvanceClock(0.05f);
        Assert.Equal(0f, _sound.soundClock);
        // The start times have to go back with the clock. One left from before the restart would
        // lie ahead of the new clock and make the next start look too early; -100 makes it look
        // 100 s old.
        Assert.Equal(-100f, Player(EliminateSoundType.Bomb).lastStartTime);
    }

    /// <summary>
    /// The life does not simply number the player: Popsicle at life 2 takes player 2, UFO at life 2
    /// takes player 0. Rows with None expect ItemCue to return false, and its out values are then
    /// not looked at.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.Cookie2, 2, "Cookie3", 0)]
    [InlineData(EliminateItemType.DogBox3, 0, "DogBoxCollect", 0)]
    [InlineData(EliminateItemType.MoveBox3, 0, "DogBox123", 0)]
    [InlineData(EliminateItemType.ObstacleColorGreen2, 3, "None", 0)]
    [InlineData(EliminateItemType.Popsicle, 2, "Popsicle", 2)]
    [InlineData(EliminateItemType.Popsicle, -1, "None", 0)]
    [InlineData(EliminateItemType.FragstoneLeaf, 0, "None", 0)]
    [InlineData(EliminateItemType.ShooterLeft3, 0, "RadarEmit", 0)]
    [InlineData(EliminateItemType.UFO, 2, "UFOCharge", 0)]
    [InlineData(EliminateItemType.Match1, 0, "None", 0)]
    public void An_item_and_its_life_name_the_cue_and_player(EliminateItemType type, int life, string cueName, int player)
    {
        var cue = Enum.Parse<EliminateSoundType>(cueName);
        bool plays = EliminateSound.ItemCue(type, life, out var c, out int p);
        Assert.Equal(cue != EliminateSoundType.None, plays);
        if (!plays) return;
        Assert.Equal(cue, c);
        Assert.Equal(player, p);
        _sound.PlayItemSound(type, Vector3.Zero, true, life);
        Assert.Equal(1, Player(cue, player).PlayingCount);
    }

    [Fact]
    public void Every_cue_from_Refresh_on_has_players_and_the_families_sound_different()
    {
        // The loop below counts through the enum with cue++, which needs numbers without gaps.
        // These two lines pin the number of values and the last number, so an added cue fails here
        // until the test is brought along.
        Assert.Equal(214, Enum.GetValues<EliminateSoundType>().Length);
        Assert.Equal(213, (int)EliminateSoundType.PraiseSuper);
        Assert.False(_sound.cuePlayers!.ContainsKey(EliminateSoundType.None));
        for (var cue = EliminateSoundType.Refresh; cue <= EliminateSoundType.PraiseSuper; cue++)
            Assert.NotEmpty(_sound.cuePlayers[cue]);
        var family = new[]
        {
            EliminateSoundType.ItemSelected, EliminateSoundType.Eliminate, EliminateSoundType.Bomb, EliminateSoundType.FallFinish,
            EliminateSoundType.TargetCollectDone, EliminateSoundType.BonusTime,
        };
        var clips = family.Select(c => Player(c).clipTemplate!.Clip).Append(CueClips.Lose()).ToList();
        // Sample count and summed loudness serve as a fingerprint: two clips that agree in both
        // count as the same sound.
        Assert.Equal(clips.Count, clips.Select(c => (c.Samples.Length, c.Samples.Sum(MathF.Abs))).Distinct().Count());
        foreach (var clip in clips) Assert.InRange(clip.Samples.Max(MathF.Abs), 0.05f, 0.91f);
    }

    // hosts side by side (the tester's workers) ask for the same cues at once: each is made once, for all
    [Fact]
    public void Cues_asked_for_from_many_threads_at_once_are_one_clip_each()
    {
        var cues = new[] { EliminateSoundType.Combo3, EliminateSoundType.RocketHit, EliminateSoundType.JigsawPieceLanding };
        var seen = new System.Collections.Concurrent.ConcurrentBag<(int, AudioClip)>();
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ =>
        {
            for (int i = 0; i < cues.Length; i++) seen.Add((i, CueClips.For(cues[i], 1)));
            seen.Add((-1, CueClips.Music(1)));
        });
        Assert.All(seen.GroupBy(x => x.Item1), g => Assert.Single(g.Select(x => x.Item2).Distinct()));
        Assert.Same(CueClips.For(cues[0], 1), CueClips.For(cues[0], 1));
    }

    // the tester makes the set ahead on the cores its workers leave free: each clip a level's sound takes, once
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(1000)]
    public void The_default_set_made_ahead_on_any_number_of_threads_is_each_clip_a_level_plays_once(int threads)
    {
        // The returned number counts the clips asked for. It has to equal the music loops plus the
        // cue templates of a component set up the usual way, whatever the thread count.
        int asked = EliminateSound.PrepareDefaultClips(threads);
        Assert.Equal(_sound.backgrounds.Count + _sound.clipTemplates.Values.Sum(t => t.Length), asked);
        // The component and CueClips must hold one shared object, not two with equal content, so a
        // clip made ahead is not made again.
        for (int i = 0; i < _sound.backgrounds.Count; i++) Assert.Same(CueClips.Music(i), _sound.backgrounds[i].Clip);
        Assert.All(_sound.clipTemplates, kv =>
        {
            for (int i = 0; i < kv.Value.Length; i++) Assert.Same(CueClips.For(kv.Key, i), kv.Value[i].Clip);
        });
    }

    [Fact]
    public void The_controller_plays_cues_only_with_the_sound_switch_on_and_music_by_the_music_switch()
    {
        using var l = new ControlLevel();
        var s = l.Manager.sound!;
        Assert.True(s.musicSource!.IsPlaying);
        l.Manager.PlaySound("Bomb", Vector3.Zero, false, 0);
        Assert.Equal(1, s.cuePlayers![EliminateSoundType.Bomb][0].PlayingCount);
        l.Manager.SetSoundAndMusic(soundOn: true, musicOn: false);
        Assert.False(s.musicSource.IsPlaying);
        l.Manager.SetSoundAndMusic(soundOn: false, musicOn: true);
        Assert.True(s.musicSource.IsPlaying);
        Assert.Empty(s.cuePlayers[EliminateSoundType.Bomb][0].audioSources);
        l.Manager.PlaySound("Bomb", Vector3.Zero, false, 0);
        // With the switch off the start does not even create a voice: the pool emptied by the
        // switch stays empty.
        Assert.Empty(s.cuePlayers[EliminateSoundType.Bomb][0].audioSources);
        l.Facade.EndLevel();
        Assert.Null(s.musicSource);
    }

    // the headless tester makes clips that carry only their length: every clip must last what the heard one does,
    // or its cues end on other frames and the voice cap drops other starts
    static IEnumerable<(string What, Func<AudioClip> Make)> EveryClip()
    {
        // A for loop has one variable for all its rounds, so each lambda takes a copy; a factory
        // run after the loop had moved on would otherwise make the wrong clip.
        for (int v = 0; v < EliminateSound.MusicLoops; v++) { int k = v; yield return ($"music {k}", () => ClipSynth.Music("board_music_" + k, k)); }
        for (var cue = EliminateSoundType.Refresh; cue <= EliminateSoundType.PraiseSuper; cue++)
            for (int v = 0; v < 3; v++) { var c = cue; int k = v; yield return ($"{c} {k}", () => CueClips.Make(c, k)); }
        yield return ("lose", () => ClipSynth.Lose("lose"));
        yield return ("win", () => ClipSynth.Win("win"));
        foreach (var name in new[] { "sound_main", "btn_ok", "bomb_big", "line_fly", "coin_collect", "level_fail", "whatever" })
            yield return (name, () => ClipSynth.ForName(name));
    }

    [Fact]
    public void A_clip_made_for_lengths_only_lasts_what_the_heard_one_does_and_holds_no_samples()
    {
        int seen = 0;
        foreach (var (what, make) in EveryClip())
        {
            var heard = make();
            AudioClip silent;
            // The scope closes before the checks, even when make throws; left open, later clips on
            // this thread would be silent too.
            using (ClipSynth.LengthsOnlyOnThisThread()) silent = make();
            Assert.False(heard.IsSilent, what);
            Assert.True(heard.Samples.Length > 0, what);
            Assert.True(silent.IsSilent, what);
            Assert.Empty(silent.Samples);
            // The silent clip's Samples array is empty, so its length has to come from
            // SampleCount. The label in both tuples shows in a failure which clip is off.
            Assert.Equal((what, heard.Name, heard.SampleRate, heard.Samples.Length), (what, silent.Name, silent.SampleRate, silent.SampleCount));
            seen++;
        }
        Assert.True(seen > 150, $"{seen} clips");
        Assert.False(ClipSynth.Music("board_music_0", 0).IsSilent); // the scope ends with its thread's use
    }

    [Fact]
    public void A_silent_clip_plays_and_ends_on_the_frame_the_heard_one_does()
    {
        var host = new GameHost(new SeededRandom(3));
        try
        {
            var pairs = new List<(AudioSource Heard, AudioSource Silent)>();
            foreach (var cue in new[] { EliminateSoundType.Bomb, EliminateSoundType.Eliminate, EliminateSoundType.FallFinish, EliminateSoundType.BonusTime })
            {
                var heard = CueClips.Make(cue, 0);
                AudioClip silent;
                using (ClipSynth.LengthsOnlyOnThisThread()) silent = CueClips.Make(cue, 0);
                var a = host.CreateObject("heard").AddComponent<AudioSource>();
                var b = host.CreateObject("silent").AddComponent<AudioSource>();
                a.PlayClip(heard); b.PlayClip(silent);
                pairs.Add((a, b));
            }
            int frames = 0;
            // The limit of 600 frames ends the test if a clip never stops, and the range check
            // then fails because frames is 600. Its lower bound shows that the clips did sound
            // over more than one frame.
            while (pairs.Exists(p => p.Heard.IsPlaying) && frames < 600)
            {
                Assert.All(pairs, p => Assert.Equal((p.Heard.IsPlaying, p.Heard.Time), (p.Silent.IsPlaying, p.Silent.Time)));
                host.StepFrames(1);
                frames++;
            }
            Assert.InRange(frames, 2, 599);
            Assert.All(pairs, p => Assert.False(p.Silent.IsPlaying));
            // a silent clip of no length is no clip, as an empty heard one is not
            var none = host.CreateObject("none").AddComponent<AudioSource>();
            none.PlayClip(AudioClip.Silent("none", 0));
            Assert.False(none.IsPlaying);
        }
        finally { host.Shutdown(); }
    }
}
