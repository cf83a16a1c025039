namespace Match3.Engine;

/// <summary>
/// Sounds made by code: short cues shaped from tones, sweeps and noise, and a music loop.
/// Everything is deterministic: the same name always gives the same samples.
/// </summary>
public static class ClipSynth
{
    public const int Rate = 22050;

    public enum Wave { Sine, Triangle, Square, Saw }

    static float Osc(Wave w, double phase)
    {
        double f = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(2 * Math.PI * f),
            Wave.Triangle => (float)(4 * Math.Abs(f - 0.5) - 1),
            Wave.Square => f < 0.5 ? 0.6f : -0.6f,
            _ => (float)(2 * f - 1) * 0.7f,
        };
    }

    /// <summary>Adds a note: frequency gliding from f0 to f1, attack then exponential decay.</summary>
    public static void AddTone(float[] buf, float start, float dur, float f0, float f1, float amp, Wave wave = Wave.Sine, float attack = 0.005f, float decay = 6f)
    {
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f = f0 + (f1 - f0) * (i / (float)Math.Max(1, n));
            phase += f / Rate;
            float env = (t < attack ? t / attack : MathF.Exp(-(t - attack) * decay)) * MathF.Min(1f, (n - i) / (0.004f * Rate));
            buf[s0 + i] += Osc(wave, phase) * amp * env;
        }
    }

    public static void AddNoise(float[] buf, float start, float dur, float amp, float decay, uint seed, float lowpass = 0.3f)
    {
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        uint x = seed | 1;
        float y = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float white = (x / (float)uint.MaxValue) * 2 - 1;
            y += (white - y) * lowpass;
            buf[s0 + i] += y * amp * MathF.Exp(-i / (float)Rate * decay);
        }
    }

    static volatile bool _lengthsOnly;

    /// <summary>
    /// Once set, every clip made here is <see cref="AudioClip.Silent"/>: its length and no samples. For a
    /// process where nothing is ever heard (the headless tester); a clip made before it was set keeps its samples.
    /// </summary>
    public static bool LengthsOnly => _lengthsOnly;

    public static void MakeLengthsOnly() => _lengthsOnly = true;

    /// <summary>
    /// The buffer of a clip <paramref name="seconds"/> long, or the clip itself where only lengths are made:
    /// its one length for both, so a silent clip lasts exactly what the heard one does.
    /// </summary>
    static AudioClip? Start(string name, float seconds, out float[] buffer)
    {
        int n = (int)(seconds * Rate);
        if (_lengthsOnly || t_lengthsOnly) { buffer = Array.Empty<float>(); return AudioClip.Silent(name, n); }
        buffer = new float[n];
        return null;
    }

    [ThreadStatic] static bool t_lengthsOnly;

    /// <summary>
    /// Lengths only on this thread until disposed, for comparing the two forms of a clip side by side
    /// (clips made meanwhile must not reach a shared cache).
    /// </summary>
    public static IDisposable LengthsOnlyOnThisThread()
    {
        t_lengthsOnly = true;
        return new ThreadScope();
    }

    sealed class ThreadScope : IDisposable
    {
        public void Dispose() => t_lengthsOnly = false;
    }

    static AudioClip Done(string name, float[] b)
    {
        float peak = 0;
        foreach (var v in b) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0.9f) for (int i = 0; i < b.Length; i++) b[i] *= 0.9f / peak;
        return new AudioClip(name, b);
    }

    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>The sound for a name: the named ones below, else a blip whose pitch and shape follow the name.</summary>
    public static AudioClip ForName(string name)
    {
        uint h = 2166136261;
        foreach (char ch in name) { h ^= ch; h *= 16777619; }
        string n = name.ToLowerInvariant();
        if (n.Contains("music") || n.StartsWith("sound_main") || n == "background" || n.StartsWith("bgm")) return Music(name);
        if (n.Contains("btn") || n.Contains("button") || n.Contains("click")) return Click(name);
        if (n.Contains("bomb") || n.Contains("explode") || n.Contains("blast")) return Boom(name, h);
        if (n.Contains("line") || n.Contains("missle") || n.Contains("missile") || n.Contains("shoot") || n.Contains("fly")) return Whoosh(name, h);
        if (n.Contains("coin") || n.Contains("collect") || n.Contains("star") || n.Contains("bonus") || n.Contains("praise") || n.Contains("combo")) return Chime(name, h);
        if (n.Contains("fail") || n.Contains("lose")) return Fail(name);
        return Pop(name, h);
    }

    public static AudioClip Click(string name)
    {
        if (Start(name, 0.09f, out var b) is { } silent) return silent;
        AddTone(b, 0, 0.09f, 1300, 900, 0.5f, Wave.Triangle, 0.002f, 45);
        AddNoise(b, 0, 0.02f, 0.15f, 200, 7);
        return Done(name, b);
    }

    public static AudioClip Pop(string name, uint h)
    {
        if (Start(name, 0.22f, out var b) is { } silent) return silent;
        float f = 500 + h % 7 * 90;
        AddTone(b, 0, 0.2f, f, f * 1.9f, 0.55f, Wave.Sine, 0.003f, 18);
        AddTone(b, 0.01f, 0.15f, f * 2, f * 3, 0.15f, Wave.Triangle, 0.003f, 25);
        return Done(name, b);
    }

    public static AudioClip Chime(string name, uint h)
    {
        if (Start(name, 0.6f, out var b) is { } silent) return silent;
        int root = (int)(h % 5) + 3;
        int[] steps = { 0, 4, 7, 12 };
        for (int i = 0; i < steps.Length; i++)
            AddTone(b, i * 0.06f, 0.45f, Note(root + steps[i]), Note(root + steps[i]), 0.3f, Wave.Sine, 0.004f, 7);
        return Done(name, b);
    }

    public static AudioClip Boom(string name, uint h)
    {
        if (Start(name, 0.7f, out var b) is { } silent) return silent;
        AddNoise(b, 0, 0.7f, 0.9f, 6, h, 0.12f);
        AddTone(b, 0, 0.6f, 120, 40, 0.8f, Wave.Sine, 0.002f, 6);
        return Done(name, b);
    }

    public static AudioClip Whoosh(string name, uint h)
    {
        if (Start(name, 0.45f, out var b) is { } silent) return silent;
        AddNoise(b, 0, 0.45f, 0.6f, 5, h, 0.35f);
        AddTone(b, 0, 0.4f, 300, 1400, 0.25f, Wave.Saw, 0.02f, 7);
        return Done(name, b);
    }

    public static AudioClip Fail(string name)
    {
        if (Start(name, 0.35f, out var b) is { } silent) return silent;
        AddTone(b, 0, 0.15f, 330, 300, 0.4f, Wave.Square, 0.003f, 12);
        AddTone(b, 0.15f, 0.2f, 260, 220, 0.4f, Wave.Square, 0.003f, 10);
        return Done(name, b);
    }

    // ---- board cue families: each family has its own shape so a player can tell them apart ----

    /// <summary>Two pieces trading places: a soft rising swish with a wooden tick.</summary>
    public static AudioClip Swap(string name)
    {
        if (Start(name, 0.18f, out var b) is { } silent) return silent;
        AddNoise(b, 0, 0.16f, 0.25f, 14, 11, 0.18f);
        AddTone(b, 0, 0.14f, 420, 760, 0.22f, Wave.Triangle, 0.01f, 14);
        AddTone(b, 0.1f, 0.06f, 1200, 1100, 0.12f, Wave.Sine, 0.002f, 50);
        return Done(name, b);
    }

    /// <summary>A line cleared: a bright bubble pop; the step lifts the pitch for longer cascades.</summary>
    public static AudioClip Match(string name, int step)
    {
        if (Start(name, 0.3f, out var b) is { } silent) return silent;
        float f = Note(3 + Math.Clamp(step, 0, 12) * 2);
        AddTone(b, 0, 0.22f, f, f * 1.5f, 0.4f, Wave.Sine, 0.002f, 16);
        AddTone(b, 0.04f, 0.22f, f * 2, f * 2, 0.14f, Wave.Sine, 0.003f, 14);
        AddNoise(b, 0, 0.03f, 0.12f, 120, 23, 0.5f);
        return Done(name, b);
    }

    /// <summary>A booster going off: a low thump under a shimmering sweep.</summary>
    public static AudioClip Booster(string name, uint h)
    {
        if (Start(name, 0.55f, out var b) is { } silent) return silent;
        AddTone(b, 0, 0.4f, 160, 55, 0.6f, Wave.Sine, 0.002f, 7);
        AddNoise(b, 0, 0.5f, 0.45f, 8, h, 0.2f);
        AddTone(b, 0.02f, 0.35f, 600 + h % 5 * 60, 1800, 0.12f, Wave.Triangle, 0.02f, 9);
        return Done(name, b);
    }

    /// <summary>A piece settling after a fall: a short soft knock.</summary>
    public static AudioClip Land(string name)
    {
        if (Start(name, 0.1f, out var b) is { } silent) return silent;
        AddTone(b, 0, 0.09f, 240, 170, 0.35f, Wave.Sine, 0.002f, 40);
        AddNoise(b, 0, 0.02f, 0.08f, 150, 5, 0.25f);
        return Done(name, b);
    }

    /// <summary>An item reaching its goal: a two-note bell.</summary>
    public static AudioClip Target(string name, uint h)
    {
        if (Start(name, 0.4f, out var b) is { } silent) return silent;
        int root = 10 + (int)(h % 3);
        AddTone(b, 0, 0.3f, Note(root), Note(root), 0.28f, Wave.Sine, 0.003f, 9);
        AddTone(b, 0.07f, 0.32f, Note(root + 5), Note(root + 5), 0.24f, Wave.Sine, 0.003f, 8);
        AddTone(b, 0.07f, 0.2f, Note(root + 17), Note(root + 17), 0.05f, Wave.Sine, 0.003f, 12);
        return Done(name, b);
    }

    /// <summary>The level won: a rising major arpeggio ending on a held chord.</summary>
    public static AudioClip Win(string name)
    {
        if (Start(name, 1.3f, out var b) is { } silent) return silent;
        int[] steps = { 3, 7, 10, 15 };
        for (int i = 0; i < steps.Length; i++)
            AddTone(b, i * 0.11f, 0.5f, Note(steps[i]), Note(steps[i]), 0.25f, Wave.Triangle, 0.004f, 5);
        foreach (var st in new[] { 3, 7, 10, 15 })
            AddTone(b, 0.5f, 0.8f, Note(st), Note(st), 0.1f, Wave.Sine, 0.02f, 2.5f);
        return Done(name, b);
    }

    /// <summary>The level lost: a gentle falling phrase, sad but not harsh.</summary>
    public static AudioClip Lose(string name)
    {
        if (Start(name, 1.0f, out var b) is { } silent) return silent;
        int[] steps = { 7, 5, 3, -2 };
        for (int i = 0; i < steps.Length; i++)
            AddTone(b, i * 0.18f, 0.4f, Note(steps[i]), Note(steps[i]) * 0.99f, 0.25f, Wave.Triangle, 0.01f, 4);
        return Done(name, b);
    }

    /// <summary>One of several music loops: the same groove moved to another key and pace.</summary>
    public static AudioClip Music(string name, int variant)
    {
        if (variant <= 0) return Music(name);
        int shift = variant % 3 == 1 ? -3 : 2;
        float beat = variant % 2 == 1 ? 0.33f : 0.28f;
        int[][] chords = variant % 2 == 1
            ? new[] { new[] { 0, 4, 7 }, new[] { 5, 9, 12 }, new[] { 2, 5, 9 }, new[] { 7, 11, 14 } }
            : new[] { new[] { 3, 7, 10 }, new[] { -2, 2, 5 }, new[] { 0, 3, 7 }, new[] { -4, 0, 3 } };
        if (Start(name, beat * 4 * 8, out var b) is { } silent) return silent;
        for (int bar = 0; bar < 8; bar++)
        {
            var ch = chords[bar % 4];
            float t0 = bar * beat * 4;
            AddTone(b, t0, beat * 4, Note(ch[0] + shift - 24), Note(ch[0] + shift - 24), 0.2f, Wave.Triangle, 0.01f, 1.2f);
            foreach (var st in ch) AddTone(b, t0, beat * 4, Note(st + shift - 12), Note(st + shift - 12), 0.05f, Wave.Sine, 0.05f, 0.8f);
            for (int k = 0; k < 8; k++)
            {
                int st = ch[(k * 2) % 3] + shift + (k % 4 == 3 ? 12 : 0);
                AddTone(b, t0 + k * beat / 2, beat * 0.8f, Note(st), Note(st), 0.08f, Wave.Sine, 0.004f, 7);
            }
        }
        return Done(name, b);
    }

    /// <summary>An eight-bar loop: soft bass, chords and an arpeggio over I-vi-IV-V.</summary>
    public static AudioClip Music(string name)
    {
        const float beat = 0.3f;
        int[][] chords = { new[] { 3, 7, 10 }, new[] { 0, 3, 7 }, new[] { -4, 0, 3 }, new[] { -2, 2, 5 } };
        if (Start(name, beat * 4 * 8, out var b) is { } silent) return silent;
        for (int bar = 0; bar < 8; bar++)
        {
            var ch = chords[bar % 4];
            float t0 = bar * beat * 4;
            AddTone(b, t0, beat * 4, Note(ch[0] - 24), Note(ch[0] - 24), 0.22f, Wave.Triangle, 0.01f, 1.2f);
            foreach (var st in ch) AddTone(b, t0, beat * 4, Note(st - 12), Note(st - 12), 0.06f, Wave.Sine, 0.05f, 0.8f);
            for (int k = 0; k < 8; k++)
            {
                int st = ch[k % 3] + (k >= 4 ? 12 : 0);
                AddTone(b, t0 + k * beat / 2, beat * 0.9f, Note(st), Note(st), 0.09f, Wave.Triangle, 0.004f, 6);
            }
        }
        return Done(name, b);
    }
}
