using System.Numerics;
using Raylib_cs;

namespace Match3.Engine;

/// <summary>
/// The software GL driver sets its drawing up on the first draw, and makes a shader of its own for
/// each kind of drawing the first time it meets it (the texture's format, its filtering, whether its
/// sides are powers of two): the first frame met all of it at once, 10–15 ms at its end even with
/// the driver's disk cache. The
/// window's thread, once the window is open and while the frame thread is still busy with the first
/// update, draws one invisible quad of each kind the game's frames use, so the first frame finds
/// them made. Each step is small and is only begun while the frame thread has not asked for the
/// window yet. What is drawn goes to the back buffer the first frame clears, fully transparent.
/// </summary>
internal static class FirstDrawWarmup
{
    /// <summary>Runs the steps on the thread whose GL context is current, until <paramref name="wanted"/> answers true.</summary>
    public static void Run(Func<bool> wanted) => Run(Steps, wanted);

    /// <summary>Runs steps in order, each only while <paramref name="wanted"/> still answers false; answers how many ran.</summary>
    internal static int Run(IReadOnlyList<Action> steps, Func<bool> wanted)
    {
        int ran = 0;
        foreach (var step in steps)
        {
            if (wanted()) break;
            step();
            ran++;
        }
        return ran;
    }

    static readonly Color Clear = new(255, 255, 255, 0);

    static readonly Action[] Steps =
    [
        // the art: full-colour pictures with their levels, sampled trilinearly, of any size
        () => Quad(PixelFormat.UncompressedR8G8B8A8, 4, 3, 3),
        () => Quad(PixelFormat.UncompressedR8G8B8A8, 4, 4, 4),
        // the fonts' atlases: grey and alpha, with levels, power-of-two sides
        () => Quad(PixelFormat.UncompressedGrayAlpha, 2, 4, 4),
        // shapes and lines: the library's own white texture
        () =>
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, 2, 2), Clear);
            Rlgl.DrawRenderBatchActive();
        },
    ];

    static void Quad(PixelFormat format, int channels, int w, int h)
    {
        var pixels = new byte[w * h * channels];
        var tex = RaylibRenderer.UploadWithMipmaps(pixels, w, h, format, channels);
        if (tex.Id == 0) return;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, w, h), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0f, Clear);
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(tex);
    }
}
