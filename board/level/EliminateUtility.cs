using System.Numerics;

namespace Match3.Board;

/// <summary>Small shared helpers of the board: direction arithmetic and the curves of flights and belts.</summary>
internal static partial class EliminateUtility
{
    public static EliminateDirection OppositeDirection(EliminateDirection d) => d switch
    {
        EliminateDirection.Up => EliminateDirection.Down,
        EliminateDirection.Down => EliminateDirection.Up,
        EliminateDirection.Left => EliminateDirection.Right,
        EliminateDirection.Right => EliminateDirection.Left,
        _ => EliminateDirection.None,
    };

    /// <summary>From cell (h1, w1) to (h2, w2); a diagonal offset answers the vertical direction.</summary>
    public static EliminateDirection DirectionBetween(int h1, int w1, int h2, int w2)
    {
        if (h1 < h2) return EliminateDirection.Up;
        if (h2 < h1) return EliminateDirection.Down;
        if (w1 < w2) return EliminateDirection.Right;
        if (w2 < w1) return EliminateDirection.Left;
        return EliminateDirection.None;
    }

    /// <summary>Row n - 1 of Pascal's triangle (n entries): the Bezier coefficients of n control points.</summary>
    public static int[] BinomialRow(int n)
    {
        if (n <= 0) return Array.Empty<int>();
        var row = Enumerable.Repeat(1, n).ToArray();
        var prev = Enumerable.Repeat(1, n).ToArray();
        for (int i = 2; i <= n - 1; i++)
        {
            Array.Copy(row, prev, n);
            for (int j = 1; j <= i - 1; j++) row[j] = prev[j - 1] + prev[j];
        }
        return row;
    }

    /// <summary>The point at t of the Bezier curve through the control points; pass the coefficients once per curve.</summary>
    public static Vector2 BezierPoint(int[]? coefficients, IReadOnlyList<Vector2> points, float t)
    {
        int n = points.Count;
        coefficients ??= BinomialRow(n);
        var sum = Vector2.Zero;
        for (int i = 0; i < n; i++)
            sum += points[i] * coefficients[i] * MathF.Pow(t, i) * MathF.Pow(1 - t, n - 1 - i);
        return sum;
    }
}
