using System.Runtime.InteropServices;
using Raylib_cs;

namespace Match3.Engine;

/// <summary>
/// Four-sample anti-aliasing in a buffer of its own, resolved into the window at the end of each
/// frame, instead of asking the window for a multisampled surface. With the window's own samples a
/// software GL driver prepares its multisampled drawing while the window opens, which held the
/// first frame back by about 0.2 s; this way the first frame is drawn plainly and the buffer is made
/// from the second on. The GL entry points are the ones Raylib loaded for its context; where its
/// library does not show them (it does on Linux) the window is asked for samples as before.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    public const int Samples = 4;

    const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const uint Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A;
    const uint FramebufferComplete = 0x8CD5, ColorBufferBit = 0x4000, Nearest = 0x2600, MaxSamples = 0x8D57;

    static readonly string[] EntryPoints =
    [
        "glGenFramebuffers", "glBindFramebuffer", "glGenRenderbuffers", "glBindRenderbuffer", "glRenderbufferStorageMultisample",
        "glFramebufferRenderbuffer", "glCheckFramebufferStatus", "glBlitFramebuffer", "glDeleteFramebuffers", "glDeleteRenderbuffers",
        "glGetError", "glGetIntegerv",
    ];

    readonly nint[] _slots;
    uint _fbo, _color, _depth, _plainFbo, _plainColor;
    int _w, _h;
    bool _off, _viaPlain;

    MultisampleTarget(nint[] slots) { _slots = slots; }

    /// <summary>
    /// Before the window opens: the target, when Raylib's library shows where it keeps its GL entry
    /// points (they are filled in once the window's context exists); null to ask the window for samples.
    /// </summary>
    public static MultisampleTarget? Find()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
        var slots = new nint[EntryPoints.Length];
        for (int i = 0; i < slots.Length; i++)
            if (!NativeLibrary.TryGetExport(lib, "glad_" + EntryPoints[i], out slots[i])) return null;
        return new MultisampleTarget(slots);
    }

    nint Fn(int i) => *(nint*)_slots[i];

    /// <summary>Whether every entry point is there now that the context is: checked once after the window opens.</summary>
    public bool Ready()
    {
        for (int i = 0; i < _slots.Length; i++) if (Fn(i) == 0) return false;
        return true;
    }

    /// <summary>
    /// Points the frame's drawing at the buffer, made or remade at the window's size; false (and
    /// off for good, with one log line) where the driver cannot make it.
    /// </summary>
    public bool Begin(int w, int h)
    {
        if (_off || w <= 0 || h <= 0) return false;
        if (_fbo == 0 || w != _w || h != _h)
        {
            Release();
            int max = 0;
            ((delegate* unmanaged<uint, int*, void>)Fn(11))(MaxSamples, &max);
            if (max < Samples) return TurnOff($"the driver offers {max} samples");
            uint fbo, color, depth;
            ((delegate* unmanaged<int, uint*, void>)Fn(0))(1, &fbo);
            ((delegate* unmanaged<int, uint*, void>)Fn(2))(1, &color);
            ((delegate* unmanaged<int, uint*, void>)Fn(2))(1, &depth);
            (_fbo, _color, _depth, _w, _h) = (fbo, color, depth, w, h);
            var bindRb = (delegate* unmanaged<uint, uint, void>)Fn(3);
            var storage = (delegate* unmanaged<uint, int, uint, int, int, void>)Fn(4);
            bindRb(Renderbuffer, color); storage(Renderbuffer, Samples, Rgba8, w, h);
            bindRb(Renderbuffer, depth); storage(Renderbuffer, Samples, Depth24Stencil8, w, h);
            bindRb(Renderbuffer, 0);
            Bind(Framebuffer, fbo);
            var attach = (delegate* unmanaged<uint, uint, uint, uint, void>)Fn(5);
            attach(Framebuffer, ColorAttachment0, Renderbuffer, color);
            attach(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
            uint status = ((delegate* unmanaged<uint, uint>)Fn(6))(Framebuffer);
            if (status != FramebufferComplete) { Bind(Framebuffer, 0); return TurnOff($"the buffer is incomplete (0x{status:X})"); }
            return true;
        }
        Bind(Framebuffer, _fbo);
        return true;
    }

    /// <summary>Resolves the frame's samples into the window and points drawing back at it.</summary>
    public void Resolve()
    {
        Rlgl.DrawRenderBatchActive();
        var getError = (delegate* unmanaged<uint>)Fn(10);
        // what the frame's own drawing left is not the resolve's to answer for
        for (int i = 0; i < 8 && getError() != 0; i++) { }
        if (!_viaPlain)
        {
            Blit(_fbo, 0);
            if (getError() == 0) { Bind(Framebuffer, 0); return; }
            // a driver may resolve only into a buffer of the samples' own format (the window's has
            // none of alpha, or another order): through one of those, then copied into the window
            _viaPlain = true;
        }
        if (_plainFbo == 0 && !MakePlain())
        {
            Bind(Framebuffer, 0);
            TurnOff("no buffer to resolve the samples into");
            return;
        }
        Blit(_fbo, _plainFbo);
        Blit(_plainFbo, 0);
        Bind(Framebuffer, 0);
        uint error = getError();
        if (error != 0) TurnOff($"resolving into the window failed (GL error 0x{error:X})");
    }

    void Blit(uint from, uint to)
    {
        Bind(ReadFramebuffer, from);
        Bind(DrawFramebuffer, to);
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Fn(7))(0, 0, _w, _h, 0, 0, _w, _h, ColorBufferBit, Nearest);
    }

    // One plain colour buffer of the samples' size and format.
    bool MakePlain()
    {
        uint fbo, color;
        ((delegate* unmanaged<int, uint*, void>)Fn(0))(1, &fbo);
        ((delegate* unmanaged<int, uint*, void>)Fn(2))(1, &color);
        (_plainFbo, _plainColor) = (fbo, color);
        var bindRb = (delegate* unmanaged<uint, uint, void>)Fn(3);
        bindRb(Renderbuffer, color);
        ((delegate* unmanaged<uint, int, uint, int, int, void>)Fn(4))(Renderbuffer, 0, Rgba8, _w, _h);
        bindRb(Renderbuffer, 0);
        Bind(Framebuffer, fbo);
        ((delegate* unmanaged<uint, uint, uint, uint, void>)Fn(5))(Framebuffer, ColorAttachment0, Renderbuffer, color);
        return ((delegate* unmanaged<uint, uint>)Fn(6))(Framebuffer) == FramebufferComplete;
    }

    void Bind(uint target, uint fbo) => ((delegate* unmanaged<uint, uint, void>)Fn(1))(target, fbo);

    bool TurnOff(string why)
    {
        _off = true;
        Release();
        Log.Warn($"anti-aliasing off: {why}");
        return false;
    }

    void Release()
    {
        if (_plainFbo != 0)
        {
            uint plainFbo = _plainFbo, plainColor = _plainColor;
            ((delegate* unmanaged<int, uint*, void>)Fn(8))(1, &plainFbo);
            ((delegate* unmanaged<int, uint*, void>)Fn(9))(1, &plainColor);
            _plainFbo = _plainColor = 0;
        }
        if (_fbo == 0) return;
        uint fbo = _fbo, color = _color, depth = _depth;
        ((delegate* unmanaged<int, uint*, void>)Fn(8))(1, &fbo);
        ((delegate* unmanaged<int, uint*, void>)Fn(9))(1, &color);
        ((delegate* unmanaged<int, uint*, void>)Fn(9))(1, &depth);
        _fbo = _color = _depth = 0;
    }

    public void Dispose() => Release();
}
