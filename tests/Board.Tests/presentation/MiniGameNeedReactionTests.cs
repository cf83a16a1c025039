/*
 * Feeds collected pieces to the baby scene and checks the skin, animation, effects and sounds that
 * follow. Scene builds the mini game on a small model board and makes its flights nearly instant;
 * Collect starts a sequence, and ToReaction steps it until the baby reacts. From there the tests
 * count frames of 0.1 seconds to reach the delayed parts. The last test uses a full level instead,
 * because it has to compare the board's input with the display's.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

using T = EliminateItemType;

/// <summary>The baby's reactions by need, their delayed parts, the fly sounds, and a sequence touching only the board's input.</summary>
public class MiniGameNeedReactionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// board, which Dispose releases.
    /// </summary>
    readonly ModelBoard _board = new ModelBoard().BuildRect(3, 3);
    ScriptedManager M => _board.Manager;
    const float Step = 0.1f;

    public void Dispose() => _board.Dispose();

    EliminateMiniGame Scene()
    {
        var game = BabyCareScene.Build(_board.Host, null);
        M.AttachMiniGame(game);
        // With no shaking and a speed of 100, one step of 0.1 seconds covers 10 units, so a copy
        // arrives in a single flight step; the six frames of ToReaction depend on both values.
        game.shakeToFlyTime = 0f;
        game.flySpeed = 100f;
        // twenty seconds of silence each: a sound plays until it is stopped
        foreach (var f in typeof(EliminateMiniGame).GetFields().Where(f => f.FieldType == typeof(AudioSource)))
            ((AudioSource)f.GetValue(game)!).Clip = new AudioClip(f.Name, new float[1000], 50);
        return game;
    }

    static string Playing(EliminateMiniGame g) => g.babySpine!.AnimationState.GetCurrent(0)?.Name ?? "";

    /// <summary>
    /// Only starts the sequence; the copy still has to gather and fly, so the reaction is not
    /// visible until ToReaction has run.
    /// </summary>
    void Collect(EliminateMiniGame g, T type)
    {
        _board.Host.StepFrame(Step);
        g.OnTargetCollected(type, new Vector3(0.76f, 0.76f, 0), new[] { _board.Cell(0, 0), _board.Cell(1, 2) }, 0f);
    }

    /// <summary>Gathering (3 steps), the copy, one flight step: the reaction has run by the sixth frame.</summary>
    void ToReaction() => _board.Host.StepFrames(6, Step);

    /// <summary>
    /// Looks a public field up by name, because attribute data can hold strings but not objects. A
    /// wrong name throws here and does not read as a missing effect.
    /// </summary>
    static GameObject? Field(EliminateMiniGame g, string name) =>
        (GameObject?)typeof(EliminateMiniGame).GetField(name)!.GetValue(g);

    [Theory]
    [InlineData(T.MiniGameCloth, "clothing", "happy2", "clothStartEffectGO")]
    [InlineData(T.MiniGameUnicorn, "clean", "happy", "unicornDoneEffectGO")]
    [InlineData(T.MiniGameDiaper, "clean", "bear_applaud", "diaperDoneEffectGO")]
    [InlineData(T.MiniGameClothBearHat, "bear3", "bear_happy1", "bearHatDoneEffectGO")]
    [InlineData(T.MiniGameClothBearBody, "bear1", "bear_idle_stay", "bearClothDoneEffectGO")]
    [InlineData(T.MiniGameClothBearSocks, "bear2", "bear_single_blink", "bearSocksDoneEffectGO")]
    [InlineData(T.MiniGameBottle, "clean", "drink_milk", null)]
    public void Each_need_has_its_skin_animation_and_effect(T type, string skin, string animation, string? effect)
    {
        var g = Scene();
        Assert.Equal("clean", g.babySpine!.Skin);
        // Checked before the piece is collected, so the effect seen afterwards must have been
        // started by the reaction; the bottle's case passes null and has no effect to check.
        if (effect != null) Assert.False(Field(g, effect)!.ActiveSelf);
        Collect(g, type);
        ToReaction();
        Assert.Equal(skin, g.babySpine.Skin);
        Assert.Equal(animation, Playing(g));
        // The reaction plays once; only the idle that follows it loops.
        Assert.False(g.babySpine.AnimationState.GetCurrent(0)!.Loop);
        if (effect != null) Assert.True(Field(g, effect)!.ActiveSelf);
        // the copy plays its "hide" at the baby
        var show = Assert.Single(g.flyingCopies).Find("show")!.GetComponent<Animator>();
        Assert.Equal("hide", show?.GetCurrentState(0)?.Name);
    }

    [Theory]
    [InlineData(T.MiniGameDiaper, 2.067f, "idle_normal1")]
    [InlineData(T.MiniGameUnicorn, 3.167f, "idle_normal2")]
    [InlineData(T.MiniGameClothBearSocks, 1.333f, "idle_normal1")]
    [InlineData(T.MiniGameBottle, 6.967f, "idle_normal1")]
    public void After_its_reaction_the_baby_goes_back_to_its_looping_idle_on_time(T type, float after, string idle)
    {
        var g = Scene();
        Collect(g, type);
        ToReaction();
        string reaction = Playing(g);
        // the reaction frame and two more have passed: stop short of the idle, then step past it
        _board.Host.StepFrames((int)((after - 0.35f) / Step), Step);
        Assert.Equal(reaction, Playing(g));
        // For 2.067 seconds the cast leaves 17 frames, 1.7 seconds, with the reaction still
        // playing; these four bring it to 2.1 seconds, just past the change.
        _board.Host.StepFrames(4, Step);
        Assert.Equal(idle, Playing(g));
        Assert.True(g.babySpine!.AnimationState.GetCurrent(0)!.Loop);
    }

    [Fact]
    public void The_diaper_clears_the_gas_and_stops_the_clapping_once_its_applause_is_over()
    {
        var g = Scene();
        g.diaperGasEffectGO!.SetActive(true);
        Collect(g, T.MiniGameDiaper);
        ToReaction();
        Assert.False(g.diaperGasEffectGO.ActiveSelf);
        Assert.True(g.audioBabyClap!.IsPlaying);
        Assert.True(g.audioBabyHiHiHi!.IsPlaying);
        _board.Host.StepFrames(22, Step);
        // 2.2 seconds have passed, beyond the 2.067 of the applause but far short of the clip's
        // twenty, so the silence comes from a stop and not from the clip running out.
        Assert.False(g.audioBabyClap.IsPlaying);
        Assert.True(g.audioBabyClap.Mute);
    }

    [Fact]
    public void The_bottle_hides_its_hint_dries_the_tears_and_the_baby_speaks_a_little_later()
    {
        var g = Scene();
        g.wantToDrinkMilkTearsGO!.SetActive(true);
        // Looping, the cry would never end by itself, so the bottle has to stop it.
        g.audioBabyCry!.Loop = true;
        g.audioBabyCry.Play();
        Collect(g, T.MiniGameBottle);
        ToReaction();
        Assert.True(g.bottlePopHintGO!.GetComponent<Animator>()!.GetBool("hide"));
        Assert.False(g.wantToDrinkMilkTearsGO.ActiveSelf);
        Assert.False(g.audioBabyCry.IsPlaying);
        Assert.True(g.audioBottleDrop!.IsPlaying);
        Assert.False(g.audioBabyA!.IsPlaying);
        // The voice is silent when the bottle lands and must be heard within these 0.8 seconds.
        _board.Host.StepFrames(8, Step);
        Assert.True(g.audioBabyA.IsPlaying);
    }

    [Fact]
    public void The_soap_bubbles_at_once_and_cleans_the_baby_only_after_its_delay()
    {
        var g = Scene();
        // The scene starts with the clean skin, so without this change the final check would pass
        // even if the soap did nothing; Initialize applies the new starting skin.
        g.babySpine!.InitialSkinName = "stain";
        g.babySpine.Initialize();
        g.audioBabyNervous!.Play();
        Collect(g, T.MiniGameSoap);
        ToReaction();
        Assert.True(g.soapBubbleEffectGO!.ActiveSelf);
        Assert.Equal("stain", g.babySpine.Skin);
        var show = g.flyingCopies.Single().Find("show")!.GetComponent<Animator>();
        Assert.Equal("wipe", show?.GetCurrentState(0)?.Name);
        // The wipe is given 2.2 seconds, after which skin, idle and the nervous sound must all
        // have changed.
        _board.Host.StepFrames(22, Step);
        Assert.Equal("clean", g.babySpine.Skin);
        Assert.Equal("idle_normal1", Playing(g));
        Assert.False(g.audioBabyNervous.IsPlaying);
    }

    [Theory]
    [InlineData(T.MiniGameCloth, true)]
    [InlineData(T.MiniGameDiaper, true)]
    [InlineData(T.MiniGameClothBearSocks, true)]
    [InlineData(T.MiniGameSoap, false)]
    [InlineData(T.MiniGameToyCar, false)]
    [InlineData(T.MiniGameBottle, false)]
    public void Clothes_fly_with_one_sound_and_everything_else_with_the_other(T type, bool clothSound)
    {
        var g = Scene();
        Collect(g, type);
        ToReaction();
        // Both sources are checked, so playing the two sounds together fails as well as playing
        // the wrong one.
        Assert.Equal(clothSound, g.audioItemFly!.IsPlaying);
        Assert.Equal(!clothSound, g.audioItemFly1!.IsPlaying);
    }

    [Fact]
    public void A_sequence_switches_off_only_the_boards_input_and_leaves_the_display_and_its_prop_alone()
    {
        using var l = new ControlLevel();
        l.Manager.inLevelTutorial?.SetEnabled(false);
        var g = BabyCareScene.Build(l.Host, l.Manager.GameObject);
        l.Manager.AttachMiniGame(g);
        g.shakeToFlyTime = 0f;
        g.flySpeed = 100f;
        // Selected beforehand as a witness: if the sequence reset the display's selection, the
        // prop would be gone afterwards.
        l.Display.selectedProp = EliminateUIPropType.Hammer;
        var cell = l.Cells.Cast<GridCell?>().First(c => c != null)!;
        l.Manager.NotifyMiniGame(T.MiniGameUnicorn, Vector3.Zero, new[] { cell }, 0.01f);
        // Input is off as soon as the call returns, before a frame has run, so no move can slip in
        // ahead of the sequence.
        Assert.False(l.Manager.interactionEnabled);
        Assert.True(l.Display.interactable);
        Assert.Equal(EliminateUIPropType.Hammer, l.Display.selectedProp);
        // Waits up to ten seconds and ends on the first frame with input back; the assert after it
        // catches a sequence that never gives it back.
        for (int i = 0; i < 600 && !l.Manager.interactionEnabled; i++) l.Host.StepFrame(1f / 60f);
        Assert.True(l.Manager.interactionEnabled);
        Assert.True(l.Display.interactable);
    }
}
