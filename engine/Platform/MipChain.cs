namespace Match3.Engine;

/// <summary>
/// A texture's mipmap levels made on the CPU, laid out one after another as the GL upload takes
/// them. The driver's own mipmap pass on a software renderer compiles a blit program for every
/// new texture format on the frame thread, close to 0.1 s each; this costs microseconds for the
/// game's small textures. Each level is the driver's usual reduction: one bilinear sample of the
/// level above at the centre of each new texel, so an even side averages pairs of texels.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a texture of this size has, down to 1 × 1 (as GL counts them).</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        for (int w = width, h = height; w > 1 || h > 1; n++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return n;
    }

    /// <summary>
    /// Every level of the texture whose first level is <paramref name="level0"/>, with
    /// <paramref name="channels"/> bytes per texel and rows packed without padding.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> level0, int width, int height, int channels, out int levels)
    {
        if (width < 1 || height < 1 || channels < 1) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size and at least one channel");
        if (level0.Length < width * height * channels) throw new ArgumentException("fewer pixels than the size says", nameof(level0));
        levels = Levels(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;
        var all = new byte[total];
        level0[..(width * height * channels)].CopyTo(all);
        int src = 0, sw = width, sh = height;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dst = src + sw * sh * channels;
            Reduce(all.AsSpan(src, sw * sh * channels), sw, sh, all.AsSpan(dst, dw * dh * channels), dw, dh, channels);
            src = dst; sw = dw; sh = dh;
        }
        return all;
    }

    static void Reduce(ReadOnlySpan<byte> s, int sw, int sh, Span<byte> d, int dw, int dh, int ch)
    {
        Span<int> x0 = dw <= 1024 ? stackalloc int[dw] : new int[dw];
        Span<int> x1 = dw <= 1024 ? stackalloc int[dw] : new int[dw];
        Span<float> fx = dw <= 1024 ? stackalloc float[dw] : new float[dw];
        for (int x = 0; x < dw; x++) Tap(x, sw, dw, out x0[x], out x1[x], out fx[x]);
        for (int y = 0; y < dh; y++)
        {
            Tap(y, sh, dh, out int y0, out int y1, out float fy);
            int r0 = y0 * sw * ch, r1 = y1 * sw * ch, o = y * dw * ch;
            for (int x = 0; x < dw; x++)
            {
                int a = r0 + x0[x] * ch, b = r0 + x1[x] * ch, c = r1 + x0[x] * ch, e = r1 + x1[x] * ch;
                float wx = fx[x];
                for (int k = 0; k < ch; k++)
                {
                    float top = s[a + k] + (s[b + k] - s[a + k]) * wx;
                    float bottom = s[c + k] + (s[e + k] - s[c + k]) * wx;
                    d[o + x * ch + k] = (byte)(top + (bottom - top) * fy + 0.5f);
                }
            }
        }
    }

    // Where the centre of texel i of the smaller side falls on the larger one: its two neighbours and the weight of the second.
    static void Tap(int i, int size, int newSize, out int first, out int second, out float weight)
    {
        float at = (i + 0.5f) * size / newSize - 0.5f;
        if (at <= 0f) { first = second = 0; weight = 0f; return; }
        first = Math.Min((int)at, size - 1);
        second = Math.Min(first + 1, size - 1);
        weight = at - first;
    }
}
