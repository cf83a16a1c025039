namespace Match3.Engine;

/// <summary>One key of a curve: value at a time with the slopes arriving (in) and leaving (out).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A keyframed curve evaluated with cubic Hermite segments, as an animation editor draws it:
/// before the first key it holds the first value, after the last key the last value.
/// An infinite tangent on either side of a segment makes that segment a step (holds the left value).
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> _keys = new();

    public AnimationCurve() { }
    public AnimationCurve(params Keyframe[] keys) { foreach (var k in keys) AddKey(k); }

    public IReadOnlyList<Keyframe> Keys => _keys;
    public int Length => _keys.Count;
    public float StartTime => _keys.Count == 0 ? 0f : _keys[0].Time;
    public float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds a key in time order; a key at an existing time replaces it. Returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.Time) || float.IsNaN(key.Value)) return -1;
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < key.Time) i++;
        if (i < _keys.Count && _keys[i].Time == key.Time) _keys[i] = key;
        else _keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) { if (index >= 0 && index < _keys.Count) _keys.RemoveAt(index); }

    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        return Segment(_keys[hi - 1], _keys[hi], time);
    }

    /// <summary>Evaluates with t in 0..1 spread over the curve's own time span (for easing tweens).</summary>
    public float EvaluateNormalized(float t)
    {
        float span = EndTime - StartTime;
        return Evaluate(span > 0f ? StartTime + t * span : t);
    }

    static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>Flat at both ends: a smooth S from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>A curve through the points with smooth (Catmull-Rom style) tangents and flat ends.</summary>
    public static AnimationCurve Smooth(params (float Time, float Value)[] points)
    {
        var sorted = points.OrderBy(p => p.Time).ToArray();
        var curve = new AnimationCurve();
        for (int i = 0; i < sorted.Length; i++)
        {
            float tan = 0f;
            if (i > 0 && i < sorted.Length - 1)
            {
                float dt = sorted[i + 1].Time - sorted[i - 1].Time;
                tan = dt == 0f ? 0f : (sorted[i + 1].Value - sorted[i - 1].Value) / dt;
            }
            curve.AddKey(new Keyframe(sorted[i].Time, sorted[i].Value, tan, tan));
        }
        return curve;
    }
}
