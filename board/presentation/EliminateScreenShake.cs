using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

internal enum VibrationLength { None = 0, Short = 1, Normal = 2, Long = 3, Custom = 4 }

/// <summary>One shake preset: the camera state to play and the vibration to give, with a rate limit.</summary>
internal sealed class ScreenShakeItem
{
    public string editorLabel = "";
    public ScreenShakeType shakeType;
    public string stateName = "";
    public VibrationLength vibrationLength = VibrationLength.None;
    public int windowSeconds = 1;
    public int maxVibrations = 100;
    /// <summary>Real time of each vibration still inside the window, oldest first.</summary>
    public readonly Queue<float> vibrationTimes = new();
    public float customSeconds = 1f;

    public ScreenShakeItem() { }
    public ScreenShakeItem(ScreenShakeType type, string state, VibrationLength length, int window = 1, int max = 100, float custom = 1f)
    {
        editorLabel = type.ToString();
        shakeType = type;
        stateName = state;
        vibrationLength = length;
        windowSeconds = window;
        maxVibrations = max;
        customSeconds = custom;
    }
}

/// <summary>
/// On the board camera: turns a strong board event into a camera state and a rate-limited vibration.
/// The presets carry over from level to level for as long as the camera lives.
/// </summary>
internal sealed class EliminateScreenShake : Component
{
    public List<ScreenShakeItem> items = ScreenShakePresets.Build();
    public Dictionary<ScreenShakeType, ScreenShakeItem> presets = new();
    /// <summary>Real seconds since the application started; the host's unscaled clock by default.</summary>
    public Func<double>? realTime;
    bool _built;

    protected override void Awake() => BuildPresets();

    public void BuildPresets()
    {
        presets = new Dictionary<ScreenShakeType, ScreenShakeItem>();
        foreach (var item in items) presets[item.shakeType] = item;
        _built = true;
    }

    public List<ScreenShakeItem> GetItems() => items;

    double Now() => realTime?.Invoke() ?? Host.RealTimeSinceStartup;

    /// <summary>The camera state to play (empty for none); vibrates as a side effect.</summary>
    public string GetShakeState(ScreenShakeType shakeType, bool vibrationOn, bool wantShake, bool wantVibrate)
    {
        if (!_built) BuildPresets();
        if (!presets.TryGetValue(shakeType, out var item)) return "";
        var result = wantShake ? item.stateName : "";
        if (!vibrationOn || !wantVibrate) return result;
        if (item.vibrationLength == VibrationLength.None || item.windowSeconds < 1) return result;
        double now = Now();
        // an entry exactly windowSeconds old still counts
        while (item.vibrationTimes.Count > 0 && item.vibrationTimes.Peek() < now - item.windowSeconds) item.vibrationTimes.Dequeue();
        if (item.vibrationTimes.Count >= item.maxVibrations) return result;
        switch (item.vibrationLength)
        {
            case VibrationLength.Short: EliminateVibration.VibrateShort(); break;
            case VibrationLength.Normal: EliminateVibration.VibrateNormal(); break;
            case VibrationLength.Long: EliminateVibration.VibrateLong(); break;
            case VibrationLength.Custom: EliminateVibration.VibrateMilliseconds((long)(item.customSeconds * 1000f)); break;
        }
        item.vibrationTimes.Enqueue((float)Now());
        return result;
    }

    /// <summary>The camera's state machine: one short damped shake per state name of the presets.</summary>
    public static AnimatorController BuildCameraController()
    {
        var c = new AnimatorController("e_camera");
        c.State("Idle", 1f, true);
        c.DefaultState = "Idle";
        foreach (var (name, amplitude, length, frequency, vertical) in ScreenShakePresets.CameraStates)
        {
            float a = amplitude, len = length, f = frequency;
            bool v = vertical;
            c.State(name, len, false, t =>
            {
                // a decaying wobble: strong at once, gone by the end of the state
                float fade = 1f - Math.Clamp(t / len, 0f, 1f);
                float s = MathF.Sin(t * f * MathF.Tau) * a * fade * fade;
                float s2 = MathF.Cos(t * f * 1.37f * MathF.Tau) * a * 0.5f * fade * fade;
                return new Pose(v ? new Vector2(s2, s) : new Vector2(s, s2), Vector2.One, 0f, 1f);
            });
            c.Transition(name, "Idle").AfterExitTime(1f);
        }
        return c;
    }
}

/// <summary>The presets of the board camera: the feel of every shake and vibration lives here.</summary>
internal static class ScreenShakePresets
{
    /// <summary>Camera states: name, amplitude in world units, length in s, wobbles per s, mostly vertical.</summary>
    public static readonly (string name, float amplitude, float length, float frequency, bool vertical)[] CameraStates =
    {
        ("ShakeLight", 0.04f, 0.18f, 22f, false),
        ("ShakeLine", 0.07f, 0.25f, 20f, false),
        ("ShakeLineV", 0.07f, 0.25f, 20f, true),
        ("ShakeBomb", 0.12f, 0.32f, 18f, true),
        ("ShakeBig", 0.18f, 0.45f, 16f, true),
    };

    public static List<ScreenShakeItem> Build() => new()
    {
        new(ScreenShakeType.UI_Prop1, "ShakeBomb", VibrationLength.Normal),
        new(ScreenShakeType.UI_Prop2, "ShakeLine", VibrationLength.Normal),
        new(ScreenShakeType.UI_Prop3, "ShakeLineV", VibrationLength.Normal),
        new(ScreenShakeType.UI_Prop4, "ShakeLight", VibrationLength.Short),
        // plain matches come often: a tick at most twice a second
        new(ScreenShakeType.Match, "", VibrationLength.Short, 1, 2),
        new(ScreenShakeType.ExchangeSynthetic, "ShakeLight", VibrationLength.Short, 1, 3),
        new(ScreenShakeType.BombSynthetic, "ShakeLight", VibrationLength.Short, 1, 3),
        new(ScreenShakeType.HorizonSynthetic, "ShakeLight", VibrationLength.Short, 1, 3),
        new(ScreenShakeType.VerticalSynthetic, "ShakeLight", VibrationLength.Short, 1, 3),
        new(ScreenShakeType.MissileSynthetic, "ShakeLight", VibrationLength.Short, 1, 3),
        new(ScreenShakeType.ExchangeReaction, "ShakeBomb", VibrationLength.Normal, 1, 2),
        new(ScreenShakeType.BombReaction, "ShakeBomb", VibrationLength.Normal, 1, 3),
        new(ScreenShakeType.HorizonReaction, "ShakeLine", VibrationLength.Short, 1, 3),
        new(ScreenShakeType.VerticalReaction, "ShakeLineV", VibrationLength.Short, 1, 3),
        new(ScreenShakeType.MissileReaction, "", VibrationLength.Short, 1, 3),
        new(ScreenShakeType.TwoExchangeReaction, "ShakeBig", VibrationLength.Long, 2, 1),
        new(ScreenShakeType.TwoBombReaction, "ShakeBig", VibrationLength.Long, 2, 1),
        new(ScreenShakeType.BombLineReaction, "ShakeBig", VibrationLength.Long, 2, 1),
        new(ScreenShakeType.BombExchangeReaction, "ShakeBig", VibrationLength.Long, 2, 1),
        new(ScreenShakeType.TrippleMissle, "ShakeBomb", VibrationLength.Normal, 1, 2),
        new(ScreenShakeType.ExchangeHit, "ShakeLight", VibrationLength.Custom, 1, 4, 0.02f),
        new(ScreenShakeType.RocketReaction, "ShakeLine", VibrationLength.Short, 1, 3),
        new(ScreenShakeType.UFOReaction, "ShakeBomb", VibrationLength.Normal, 1, 2),
        new(ScreenShakeType.CollectorCollect, "", VibrationLength.Short, 1, 4),
        new(ScreenShakeType.CollectRocketCollect, "", VibrationLength.Short, 1, 4),
    };
}

/// <summary>
/// The phone's vibrator. A desktop has none: requests are accepted and counted but not felt, and
/// the API level is 0.
/// </summary>
internal static class EliminateVibration
{
    public const long shortMilliseconds = 7;
    public const long normalMilliseconds = 50;
    static readonly long[] LongPattern = { 0, 50, 50, 50 };
    static bool initialized;
    static int _noticeLogged;

    /// <summary>The last request on this thread, for a look in tests and the demo: milliseconds on, or the pattern's total.</summary>
    [ThreadStatic] public static long lastMilliseconds;
    [ThreadStatic] public static int requestCount;

    public static void Initialize()
    {
        if (initialized) return;
        initialized = true;
    }

    public static int GetApiLevel() => 0;
    public static bool HasVibrator() => false;
    public static void Cancel() { }

    public static void VibrateShort() => VibrateMilliseconds(shortMilliseconds);
    public static void VibrateNormal() => VibrateMilliseconds(normalMilliseconds);
    public static void VibrateLong() => VibratePattern(LongPattern, -1);

    public static void VibrateMilliseconds(long milliseconds)
    {
        Notice();
        lastMilliseconds = milliseconds;
        requestCount++;
    }

    public static void VibratePattern(IReadOnlyList<long> pattern, int repeat)
    {
        Notice();
        long total = 0;
        for (int i = 1; i < pattern.Count; i += 2) total += pattern[i];
        lastMilliseconds = total;
        requestCount++;
    }

    static void Notice()
    {
        if (Interlocked.Exchange(ref _noticeLogged, 1) == 0)
            Log.Info("vibration: no vibrator on this platform; requests are rate-limited and dropped");
    }
}
