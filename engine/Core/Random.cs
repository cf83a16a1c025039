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

public sealed class SeededRandom : IRandomSource
{
    System.Random _rng;
    public SeededRandom(int seed) { _rng = new System.Random(seed); }
    public void Reseed(int seed) => _rng = new System.Random(seed);

    public float Value()
    {
        // 2^24 + 1 equally likely steps so that 1.0 itself can come out.
        const int steps = 1 << 24;
        return _rng.Next(steps + 1) / (float)steps;
    }

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _rng.Next(min, maxExclusive);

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
