namespace Match3.Engine;

/// <summary>
/// The one random source the game draws from. Float draws include both ends;
/// integer draws run from min up to, not including, max.
/// </summary>
public interface IRandomSource
{
    /// <summary>Uniform in [0, 1], both ends included.</summary>
    float Value();
    /// <summary>Uniform integer in [min, maxExclusive); returns min when max &lt;= min.</summary>
    int Range(int min, int maxExclusive);
    /// <summary>Uniform float in [min, max], both ends included.</summary>
    float Range(float min, float max);
}

/// <summary>
/// Draws the very sequence a seeded <see cref="System.Random"/> gives (the subtractive generator a
/// seeded one keeps for compatibility), so saved seeds and recorded games replay as before. It is
/// kept here rather than wrapped: a gravity pass draws once per piece, and the wrapper's two virtual
/// calls per draw cost more than the draw.
/// </summary>
public sealed class SeededRandom : IRandomSource
{
    const int Seeds = 56;
    readonly int[] _seeds = new int[Seeds];
    int _next, _nextP;

    public SeededRandom(int seed) { Reseed(seed); }

    public void Reseed(int seed)
    {
        var s = _seeds;
        Array.Clear(s);
        int mj = 161803398 - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        s[55] = mj;
        int mk = 1, ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = s[ii];
        }
        for (int k = 1; k < 5; k++)
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                s[i] -= s[1 + n];
                if (s[i] < 0) s[i] += int.MaxValue;
            }
        _next = 0;
        _nextP = 21;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    int Sample()
    {
        var s = _seeds;
        int next = _next + 1, nextP = _nextP + 1;
        if (next >= Seeds) next = 1;
        if (nextP >= Seeds) nextP = 1;
        int v = s[next] - s[nextP];
        if (v == int.MaxValue) v--;
        if (v < 0) v += int.MaxValue;
        s[next] = v;
        _next = next;
        _nextP = nextP;
        return v;
    }

    double Unit() => Sample() * (1.0 / int.MaxValue);

    /// <summary>
    /// Moves on as that many draws of one sample each would (<see cref="Value"/>, or <see cref="Range(int, int)"/>
    /// over at most int.MaxValue values) whose results nobody reads.
    /// </summary>
    public void Skip(int draws)
    {
        var s = _seeds;
        int next = _next, nextP = _nextP;
        for (int k = 0; k < draws; k++)
        {
            if (++next >= Seeds) next = 1;
            if (++nextP >= Seeds) nextP = 1;
            int v = s[next] - s[nextP];
            if (v == int.MaxValue) v--;
            // half the differences are negative: no branch to guess
            v += (v >> 31) & int.MaxValue;
            s[next] = v;
        }
        _next = next;
        _nextP = nextP;
    }

    /// <summary>A draw over more than int.MaxValue values, as the compatible generator makes it.</summary>
    double WideUnit()
    {
        int v = Sample();
        if (Sample() % 2 == 0) v = -v;
        return (v + (double)(int.MaxValue - 1)) / (2.0 * int.MaxValue - 1);
    }

    public float Value()
    {
        // 2^24 + 1 equally likely steps so that 1.0 itself can come out.
        const int steps = 1 << 24;
        return (int)(Unit() * (steps + 1)) / (float)steps;
    }

    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        long range = (long)maxExclusive - min;
        return range <= int.MaxValue ? (int)(Unit() * range) + min : WideRange(min, range);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    int WideRange(int min, long range) => (int)((long)(WideUnit() * range) + min);

    public float Range(float min, float max) => min + (max - min) * Value();
}

/// <summary>A source that replays scripted draws; for tests that pin the order of draws.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    readonly Queue<float> _values;
    readonly Queue<int> _ints;
    public ScriptedRandom(IEnumerable<float>? values = null, IEnumerable<int>? ints = null)
    {
        _values = new Queue<float>(values ?? Array.Empty<float>());
        _ints = new Queue<int>(ints ?? Array.Empty<int>());
    }
    public List<string> Draws { get; } = new();
    public void PushValue(float v) => _values.Enqueue(v);
    public void PushInt(int v) => _ints.Enqueue(v);

    public float Value()
    {
        var v = _values.Count > 0 ? _values.Dequeue() : 0f;
        Draws.Add($"Value={v}");
        return v;
    }

    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) { Draws.Add($"Range({min},{maxExclusive})={min}"); return min; }
        var v = _ints.Count > 0 ? _ints.Dequeue() : min;
        v = Math.Clamp(v, min, maxExclusive - 1);
        Draws.Add($"Range({min},{maxExclusive})={v}");
        return v;
    }

    public float Range(float min, float max) => min + (max - min) * Value();
}
