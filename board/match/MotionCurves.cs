namespace Match3.Board;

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
