/*
 * Checks shake presets on their own and through the level controller. The tests of presets build
 * an EliminateScreenShake with Shake, whose clock reads _now, so the vibration limit is passed by
 * changing that field and not by waiting. Vibrations are counted in static members of
 * EliminateVibration that other tests also raise, so each check takes the count beforehand and
 * compares the difference. The controller test uses a full ControlLevel and its own preset
 * instead.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Shake kinds and presets as stored data, the vibration each length gives, and the controller's shake call.</summary>
public class ShakePresetVibrationTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(1));
    /// <summary>
    /// In seconds. The clock given out by Shake reads this field on each call, so a change counts
    /// at once, also for shakes already built.
    /// </summary>
    double _now = 100;

    public void Dispose() => _host.Shutdown();

    EliminateScreenShake Shake(params ScreenShakeItem[] items)
    {
        var s = _host.CreateObject("e_camera").AddComponent<EliminateScreenShake>();
        s.items = items.ToList();
        // Builds the lookup by shake kind from items, so the items have to be assigned before it.
        s.BuildPresets();
        s.realTime = () => _now;
        return s;
    }

    [Theory]
    [InlineData("None", 0)]
    [InlineData("UI_Prop4", 4)]
    [InlineData("Match", 5)]
    [InlineData("MissileSynthetic", 10)]
    [InlineData("TwoExchangeReaction", 16)]
    [InlineData("TrippleMissle", 20)]
    [InlineData("ExchangeHit", 21)]
    [InlineData("CollectRocketCollect", 25)]
    public void Shake_kinds_keep_their_stored_numbers(string name, int number)
    {
        // Parse throws on an unknown name, so renaming a kind fails here just as renumbering one
        // does.
        var type = Enum.Parse<ScreenShakeType>(name);
        Assert.Equal(number, (int)type);
        // The kinds run from 0 to 25, which makes 26; a new kind needs this count raised.
        Assert.Equal(26, Enum.GetValues<ScreenShakeType>().Length);
    }

    [Fact]
    public void A_preset_that_sets_nothing_has_no_state_no_vibration_and_the_wide_default_limit()
    {
        var item = new ScreenShakeItem();
        Assert.Equal("", item.stateName);
        Assert.Equal(VibrationLength.None, item.vibrationLength);
        Assert.Equal(1, item.windowSeconds);
        // Together with the window of 1 second this allows 100 vibrations a second, so a preset
        // that sets no limit is hardly ever held back.
        Assert.Equal(100, item.maxVibrations);
        Assert.Equal(1f, item.customSeconds);
        Assert.Empty(item.vibrationTimes);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Enum.GetValues<VibrationLength>().Select(v => (int)v));
    }

    [Theory]
    [InlineData((int)VibrationLength.Short, 7)]
    [InlineData((int)VibrationLength.Normal, 50)]
    [InlineData((int)VibrationLength.Long, 100)]   // 0 delay, 50 on, 50 off, 50 on
    public void Each_length_gives_its_vibration_once(int lengthNo, long onMilliseconds)
    {
        var length = (VibrationLength)lengthNo;
        var s = Shake(new ScreenShakeItem(ScreenShakeType.BombReaction, "ShakeBomb", length));
        int before = EliminateVibration.requestCount;
        Assert.Equal("ShakeBomb", s.GetShakeState(ScreenShakeType.BombReaction, vibrationOn: true, wantShake: true, wantVibrate: true));
        Assert.Equal(before + 1, EliminateVibration.requestCount);
        // Only the time the motor is on counts: the long pattern gives 50 + 50 = 100, without the
        // pause between.
        Assert.Equal(onMilliseconds, EliminateVibration.lastMilliseconds);
    }

    [Fact]
    public void A_vibration_the_limit_refuses_leaves_no_entry_and_the_entry_times_are_real_time()
    {
        // The last two arguments allow one vibration in one second.
        var s = Shake(new ScreenShakeItem(ScreenShakeType.Match, "", VibrationLength.Short, 1, 1));
        int before = EliminateVibration.requestCount;
        s.GetShakeState(ScreenShakeType.Match, vibrationOn: true, wantShake: true, wantVibrate: true);
        _now += 0.5;
        s.GetShakeState(ScreenShakeType.Match, vibrationOn: true, wantShake: true, wantVibrate: true);
        var times = s.presets[ScreenShakeType.Match].vibrationTimes;
        // The call at 100.5 was refused, so the queue holds only the entry from 100. Had it left
        // one, the window would still be full at 101.01 and the third call would be refused too.
        Assert.Single(times);
        Assert.Equal(100f, times.Peek(), 3);
        Assert.Equal(before + 1, EliminateVibration.requestCount);
        // one second and a bit later the window has room again
        _now = 101.01;
        s.GetShakeState(ScreenShakeType.Match, vibrationOn: true, wantShake: true, wantVibrate: true);
        Assert.Equal(before + 2, EliminateVibration.requestCount);
        // The entry from 100 is 1.01 seconds old by now and has left the queue; the one that
        // remains belongs to the third call.
        Assert.Single(times);
    }

    [Fact]
    public void A_second_initialisation_of_the_vibrator_changes_nothing_and_the_desktop_has_api_level_0()
    {
        EliminateVibration.Initialize();
        EliminateVibration.Initialize();
        Assert.Equal(0, EliminateVibration.GetApiLevel());
        Assert.False(EliminateVibration.HasVibrator());
    }

    [Fact]
    public void The_controller_plays_the_preset_state_on_its_camera_and_passes_its_vibration_switch()
    {
        using var l = new ControlLevel();
        var m = l.Manager;
        // With the switch off, the camera still shakes, but no vibration is requested and none is
        // entered against the preset's limit.
        m.SetVibration(false);
        int before = EliminateVibration.requestCount;
        m.ShakeScreen(ScreenShakeType.BombReaction, camera: true, vibrate: true);
        var camera = m.baseCamera!.GameObject.GetComponent<Animator>()!;
        Assert.True(camera.IsInState("ShakeBomb", 0));
        Assert.Equal(before, EliminateVibration.requestCount);
        Assert.Empty(m.screenShake!.presets[ScreenShakeType.BombReaction].vibrationTimes);

        // no shake wanted: the camera is left alone, yet the switch on lets the preset vibrate
        l.Host.StepFrames(60, 1f / 60f);
        // The frames before this let the first shake run out; otherwise the camera would still be
        // in ShakeBomb and the check below couldn't tell an old shake from a new one.
        m.SetVibration(true);
        m.ShakeScreen(ScreenShakeType.BombReaction, camera: false, vibrate: true);
        Assert.False(camera.IsInState("ShakeBomb", 0));
        Assert.Equal(before + 1, EliminateVibration.requestCount);
    }
}
