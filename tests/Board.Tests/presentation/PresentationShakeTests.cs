/*
 * Checks which camera state a shake request yields, how often it may vibrate, and how the camera
 * settles afterwards. The first class gives a bare shake component five hand-made presets and a
 * clock that reads a field, so a test moves time by assigning that field and steps no frames.
 * Requests go through GetShakeState, and the tests then read the preset's queue of vibration
 * times. The second class runs a whole level and steps frames, because there the animator has to
 * move the camera.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Shake presets: the state name returned, and the vibration window that caps how often a preset vibrates.</summary>
public class PresentationShakeTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(1));
    readonly EliminateScreenShake _shake;
    double _now = 10;

    public PresentationShakeTests()
    {
        _shake = _host.CreateObject("e_camera").AddComponent<EliminateScreenShake>();
        // Each preset stands for one case: 3 vibrations per 2 s, no vibration length, a zero
        // window, and two custom lengths in seconds. The list has to be set before BuildPresets,
        // which fills the lookup that Times reads.
        _shake.items = new List<ScreenShakeItem>
        {
            new(ScreenShakeType.BombReaction, "ShakeBomb", VibrationLength.Short, 2, 3),
            new(ScreenShakeType.Match, "ShakeLight", VibrationLength.None),
            new(ScreenShakeType.UI_Prop1, "ShakeBomb", VibrationLength.Normal, 0),
            new(ScreenShakeType.ExchangeHit, "", VibrationLength.Custom, 1, 100, 0.25f),
            new(ScreenShakeType.UI_Prop2, "", VibrationLength.Custom, 1, 100, 0.0015f),
        };
        _shake.BuildPresets();
        _shake.realTime = () => _now;
    }

    public void Dispose() => _host.Shutdown();

    Queue<float> Times(ScreenShakeType t) => _shake.presets[t].vibrationTimes;

    [Fact]
    public void Three_in_a_two_second_window_then_the_oldest_leaves_only_after_the_window()
    {
        // Requests at 10, 10.1, 10.2 and 10.3 s: the fourth finds three entries in the window and
        // records nothing.
        for (int i = 0; i < 4; i++) { _shake.GetShakeState(ScreenShakeType.BombReaction, vibrationOn: true, wantShake: true, wantVibrate: true); _now += 0.1; }
        Assert.Equal(3, Times(ScreenShakeType.BombReaction).Count);
        // exactly 2 s after the first request that entry still counts
        _now = 12;
        _shake.GetShakeState(ScreenShakeType.BombReaction, vibrationOn: true, wantShake: true, wantVibrate: true);
        Assert.Equal(3, Times(ScreenShakeType.BombReaction).Count);
        _now = 12.05;
        _shake.GetShakeState(ScreenShakeType.BombReaction, vibrationOn: true, wantShake: true, wantVibrate: true);
        Assert.Equal(3, Times(ScreenShakeType.BombReaction).Count);
        // A count of 3 fits both a refusal and a replacement, so the newest time decides. At 12.05
        // the entry from 10 is 2.05 s old and leaves, which makes room. Had the request at 12 been
        // recorded, the queue would be full here and end in 12.
        Assert.Equal(12.05f, Times(ScreenShakeType.BombReaction).Last(), 3);
    }

    [Theory]
    [InlineData((int)ScreenShakeType.BombReaction, false, true, true, "ShakeBomb", 0)]   // switch off
    [InlineData((int)ScreenShakeType.BombReaction, true, false, true, "", 1)]            // no shake, still vibrates
    [InlineData((int)ScreenShakeType.BombReaction, true, true, false, "ShakeBomb", 0)]
    [InlineData((int)ScreenShakeType.Match, true, true, true, "ShakeLight", 0)]          // length None
    [InlineData((int)ScreenShakeType.UI_Prop1, true, true, true, "ShakeBomb", 0)]        // window 0
    [InlineData((int)ScreenShakeType.TwoBombReaction, true, true, true, "", -1)]         // no preset
    public void State_name_and_vibration_follow_the_switches_and_the_preset(int typeNo, bool on, bool shake, bool vibrate, string state, int entries)
    {
        var type = (ScreenShakeType)typeNo;
        Assert.Equal(state, _shake.GetShakeState(type, on, shake, vibrate));
        // -1 marks a type without a preset, which has no queue to look up.
        if (entries >= 0) Assert.Equal(entries, Times(type).Count);
    }

    /// <summary>
    /// 0.25 s gives 250 ms; 0.0015 s is 1.5 ms and must give 1, where rounding would give 2.
    /// </summary>
    [Theory]
    [InlineData((int)ScreenShakeType.ExchangeHit, 250)]
    [InlineData((int)ScreenShakeType.UI_Prop2, 1)]
    public void A_custom_vibration_lasts_its_seconds_truncated_to_milliseconds(int typeNo, long ms)
    {
        var type = (ScreenShakeType)typeNo;
        _shake.GetShakeState(type, vibrationOn: true, wantShake: true, wantVibrate: true);
        Assert.Equal(ms, EliminateVibration.lastMilliseconds);
    }

    [Fact]
    public void The_shipped_presets_cover_every_blast_once_and_name_camera_states_that_exist()
    {
        var items = ScreenShakePresets.Build();
        // No type twice here and none missing below: together the list holds exactly one preset
        // for each type but None.
        Assert.Equal(items.Count, items.Select(i => i.shakeType).Distinct().Count());
        var controller = EliminateScreenShake.BuildCameraController();
        foreach (var i in items.Where(i => i.stateName.Length > 0)) Assert.True(controller.States.ContainsKey(i.stateName), i.stateName);
        foreach (ScreenShakeType t in Enum.GetValues<ScreenShakeType>())
            if (t != ScreenShakeType.None) Assert.Contains(items, i => i.shakeType == t);
    }
}

/// <summary>The controller's shake: the camera plays the preset's state once and comes back to rest.</summary>
public class PresentationShakeControlTests
{
    [Fact]
    public void A_bomb_blast_shakes_the_board_camera_and_it_returns_to_rest()
    {
        using var level = new ControlLevel();
        var cam = level.Manager.baseCamera!.GameObject;
        // Taken before the shake, so the last assertion shows that the camera comes back to this
        // very position, without drift.
        var rest = cam.LocalPosition;
        level.Manager.ShakeScreen(ScreenShakeType.BombReaction, camera: true, vibrate: true);
        var animator = cam.GetComponent<Animator>()!;
        Assert.Equal("ShakeBomb", animator.CurrentStateName);
        level.Host.StepFrames(3);
        Assert.NotEqual(rest, cam.LocalPosition);
        level.Host.StepFrames(60);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(rest, cam.LocalPosition);
    }
}
