using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Every speed, delay and lock time of the board, one instance for the whole module. The controller
/// puts it on its root when it initialises; read before that, a default one is made and kept.
/// Times are seconds; fall speeds are world units per second; other speeds are progress per second
/// (1 = the whole animation). Some fields are read by nothing yet and kept for designers.
/// </summary>
internal sealed class EliminateMotionConfig : Component
{
    /// <summary>The module's configuration on the current host.</summary>
    public static EliminateMotionConfig Instance => GameHost.Current.Singleton(() => new EliminateMotionConfig());

    public static void SetInstance(EliminateMotionConfig instance)
    {
        var host = GameHost.Current;
        host.ClearSingleton<EliminateMotionConfig>();
        host.Singleton(() => instance);
    }

    // falls and spawns (accelerations are per 60 fps frame)
    public float fallStartSpeed = 3.85f;
    public float spawnStartSpeed = 3.85f;
    public float fallSpeedAcceleration = 0.58f;
    public float fallMaxSpeed = 14.5f;
    /// <summary>Lock put on the cell a piece leaves when its fall starts.</summary>
    public float fallLockCountDown = 0.02f;
    public float fallFinishShake = 0.7f;
    public float fallPortalLock = 0.1f;
    /// <summary>A piece falling behind another starts no slower than that one's speed minus this.</summary>
    public float fallStartFollowSpeedMinus = 3f;
    /// <summary>Swap animation: a swap takes 1/7 s.</summary>
    public float switchSpeed = 7f;
    /// <summary>Strength of the bounce of cell contents away from a blast; 0 turns bounces off.</summary>
    public float waveScale = 0f;
    /// <summary>Speed of that bounce, divided by the distance plus 1.</summary>
    public float waveSpeed = 0f;
    // missiles
    public float missleCornerWidthScale = 2f;
    public float missleCornerHeightScale = 4f;
    public float missleFlySpeed = 22f;
    /// <summary>Added to the start delay of a missile flight.</summary>
    public float missleFlyDelay = 0.25f;
    public float trippleMissleFlySpeed = 3.333f;
    // goal flights
    public float targetCornerWidthScale = 3.33f;
    public float targetCornerHeightScale = 1.33f;
    public float targetFlyTimeCost = 1.8f;
    public float targetCornerScale = 1.6f;
    /// <summary>Rotation in degrees of a flying target at the corner of its path.</summary>
    public float targetCornerAngle = -5f;
    public float targetShakeTimeCost = 1f;
    public float targetPopTimeCost = 0.8f;
    public float targetShadowCornerScale = 0.3f;
    // step-add flights
    public float stepAddCornerHeightScale = 2f;
    public float stepAddFlyTimeCost = 1f;
    public float stepAddFlyDelayTime = 0.1f;
    /// <summary>Flight of a generated item to its cell.</summary>
    public float generateFlyTimeCost = 3f;
    /// <summary>Pieces gathering into a new booster: about 0.154 s.</summary>
    public float syntheticSpeed = 6.5f;
    // cell fall locks
    public float itemDestroyLockGridFall = 0.2f;
    public float propReactLockGridFall = 0.5f;
    public float itemSyntheticLockGridFall = 0f;
    // colour ball
    public float exchangeBallStagger = 0.08f;
    public float exchangeBallShootSpeed = 3f;
    /// <summary>Delay of target flights a colour ball starts; -1 = none.</summary>
    public float exchangeBallTargetFlyDelay = -1f;
    public float exchangeBallBombTriggerGap = 0.03f;
    public float exchangeBallTwoTypeGap = 0.5f;
    /// <summary>Plain piece i of a match goes after i × this.</summary>
    public float matchDestroyTimeGap = 0f;
    // bonus time (seconds per world unit of path)
    public float bonusTimeCoinFlyTimeCost = 0.1f;
    public float stepToPropFlyTimeCost = 0.03f;
    /// <summary>Progress per second of one train step.</summary>
    public float trainMoveSpeed = 1.5f;
    // how long a booster-forming and a plain match must stand before the settled scan returns it
    public float propDelayTime = 0.05f;
    public float matchDelayTime = 0.1f;
    /// <summary>Time after bonus time begins before a tap may skip it; -1 = at once.</summary>
    public float bonusTimeInteractionDelay = -1f;
}
