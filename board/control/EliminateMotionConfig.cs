namespace Match3.Board;

/// <summary>Speeds, delays and lock times of the board. The level controller owns the full table.</summary>
internal sealed class EliminateMotionConfig
{
    /// <summary>Multiplier of the wave bounce strength.</summary>
    public float waveScale = 1f;
    /// <summary>Bounce speed numerator: larger is a snappier bounce.</summary>
    public float waveSpeed = 6f;
    /// <summary>Fraction per second of a match slide into the special piece's cell.</summary>
    public float syntheticSpeed = 6f;
    /// <summary>Fraction per second of one train step.</summary>
    public float trainMoveSpeed = 2.5f;
    /// <summary>How much slower than the piece ahead the next falling piece may start.</summary>
    public float fallStartFollowSpeedMinus = 1f;
}
