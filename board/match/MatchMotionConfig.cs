namespace Match3.Board;

/// <summary>
/// The board's motion and timing settings. One shared instance per host; the level controller
/// owns it in play, tests may tune a fresh one.
/// </summary>
internal sealed class MatchMotionConfig
{
    public static MatchMotionConfig Instance => Match3.Engine.GameHost.Current.Singleton(() => new MatchMotionConfig());

    // falls (board units per second; accelerations per 60 fps frame)
    public float fallStartSpeed = 3.85f;
    public float spawnStartSpeed = 3.85f;
    public float fallSpeedAcceleration = 0.58f;
    public float fallMaxSpeed = 14.5f;
    public float fallLockCountDown = 0.02f;
    public float fallStartFollowSpeedMinus = 3f;
    // matching: how long a booster-forming and a plain match must stand before the settled scan returns it
    public float propDelayTime = 0.05f;
    public float matchDelayTime = 0.1f;
    // missiles
    public float missleFlyDelay = 0.25f;
    // goal flights
    public float targetFlyTimeCost = 1.8f;
    public float targetCornerScale = 1.6f;
    public float targetCornerAngle = -5f;
    public float targetShakeTimeCost = 1f;
    public float targetPopTimeCost = 0.8f;
    public float targetShadowCornerScale = 0.3f;
    // step-add flights
    public float stepAddCornerHeightScale = 2f;
    public float stepAddFlyTimeCost = 1f;
    public float stepAddFlyDelayTime = 0.1f;
    // bonus time
    public float bonusTimeCoinFlyTimeCost = 0.1f;
    public float stepToPropFlyTimeCost = 0.03f;
}

/// <summary>A keyframe-free curve: a function of one float. Template data in the game; shapes chosen here.</summary>
internal delegate float MotionCurve(float t);

internal static class MotionCurves
{
    public static readonly MotionCurve Linear = t => t;
    /// <summary>Eases in and out; used where a flight should start and end gently.</summary>
    public static readonly MotionCurve Smooth = t => { t = Math.Clamp(t, 0f, 1f); return t * t * (3f - 2f * t); };
    public static readonly MotionCurve One = _ => 1f;
    public static readonly MotionCurve Zero = _ => 0f;
}
