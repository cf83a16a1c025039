using System.Runtime.InteropServices;
using Raylib_cs;

namespace Match3.Engine;

/// <summary>
/// Opens the Raylib window on a thread of its own while the frame thread goes on with what needs no
/// window (the game's set-up and first update), then hands the window's GL context to the frame
/// thread. On the software GL driver opening the window takes about 0.2 s, most of it the driver's
/// own start; the game's start no longer waits behind it.
/// Under X11 only: GLX lets a context be made current on another thread once its first thread has let
/// it go. Elsewhere <see cref="Begin"/> answers null and the window is opened on the frame thread as
/// before; where the GLX library lacks the calls, the frame thread opens it when it waits for it.
/// Nothing but the window's flags, its opening and the first frame's GL preparation (see <see cref="Begin"/>) is called
/// from the opening thread, and the frame thread calls none of its window functions until <see cref="Wait"/> has answered.
/// </summary>
internal sealed partial class WindowOpening
{
    const string GlxLibrary = "libGLX.so.0";

    readonly Thread _thread;
    readonly int _width, _height;
    readonly string _title;
    readonly Action _configure;
    readonly Action<Func<bool>>? _prepare;
    volatile bool _wanted;
    bool _opened, _waited, _openHere;
    nint _glxDisplay, _context;
    DisplayCheck? _display;
    nuint _drawable;
    string? _failure;

    WindowOpening(int width, int height, string title, Action configure, Action<Func<bool>>? prepare)
    {
        (_width, _height, _title, _configure, _prepare) = (width, height, title, configure, prepare);
        _thread = new Thread(Open) { IsBackground = true, Name = "window open" };
    }

    /// <summary>
    /// Starts opening the window (the trace level already set; the configuration, which sets the
    /// window's flags, runs just before it opens, on whichever thread opens it); null where it must be
    /// opened on the frame thread instead. Whether the GLX library has the calls is looked at on the
    /// opening thread: looking up a library waits for any other thread's loading of one, and the GL
    /// driver's takes tens of milliseconds. Once the window is open, <paramref name="prepare"/> (if any)
    /// runs on the opening thread with its context current, told whether the frame thread is waiting
    /// for the window yet: it does GL work the first frame would otherwise do, in small steps, and
    /// stops as soon as the frame thread waits.
    /// </summary>
    public static WindowOpening? Begin(int width, int height, string title, Action configure, Action<Func<bool>>? prepare = null)
    {
        if (!OperatingSystem.IsLinux() || !GraphicsPreload.WantsWindowSystem(Environment.GetEnvironmentVariable)) return null;
        var opening = new WindowOpening(width, height, title, configure, prepare);
        opening._thread.Start();
        return opening;
    }

    /// <summary>
    /// A look at the X display in DISPLAY. Raylib does not stop when its window library cannot start:
    /// it goes on to set up GL through entry points it never loaded and the process dies, so a start
    /// that cannot have a window must not ask for one. The connection is kept until the window has
    /// opened: one closed just before the window library connected made that connection fail now and
    /// then (Xvfb). Where the X library itself is missing, the window library is left to try (and
    /// report) as before.
    /// </summary>
    internal sealed class DisplayCheck : IDisposable
    {
        nint _display;
        public bool Reachable { get; }

        public DisplayCheck()
        {
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(name)) return;
            try
            {
                _display = XOpenDisplay(name);
                Reachable = _display != 0;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { Reachable = true; }
        }

        public void Dispose()
        {
            if (_display != 0) XCloseDisplay(_display);
            _display = 0;
        }
    }

    static bool GlxCalls()
    {
        if (!NativeLibrary.TryLoad(GlxLibrary, out var lib)) return false;
        foreach (var name in new[] { "glXGetCurrentDisplay", "glXGetCurrentDrawable", "glXGetCurrentContext", "glXMakeCurrent" })
            if (!NativeLibrary.TryGetExport(lib, name, out _)) return false;
        return true;
    }

    void Open()
    {
        try
        {
            _display = new DisplayCheck();
            if (!_display.Reachable)
            {
                _failure = $"no X display at '{Environment.GetEnvironmentVariable("DISPLAY")}'";
                _display.Dispose();
                return;
            }
            // without the calls the context could not be handed over: the frame thread opens the window itself
            _openHere = !GlxCalls();
            if (_openHere) return;
            _configure();
            Raylib.InitWindow(_width, _height, _title);
            _display.Dispose();
            if (!Raylib.IsWindowReady()) return;
            if (_prepare != null)
            {
                try { _prepare(() => _wanted); }
                catch (Exception ex) { Log.Warn("the window's first draws were not prepared: " + ex.GetType().Name + ": " + ex.Message); }
            }
            _glxDisplay = glXGetCurrentDisplay();
            _drawable = glXGetCurrentDrawable();
            _context = glXGetCurrentContext();
            _opened = true;
            if (_glxDisplay == 0 || _context == 0) _failure = "the window's GL context is not current after opening";
            else if (glXMakeCurrent(_glxDisplay, 0, 0) == 0) _failure = "the window's GL context could not be let go by its opening thread";
        }
        catch (Exception ex)
        {
            _failure = ex.GetType().Name + ": " + ex.Message;
            if (!_openHere) _display?.Dispose();
        }
    }

    /// <summary>
    /// Waits for the window and makes its context current on this thread; false where no window
    /// opened or its context cannot be taken (the reason is logged). Once per opening.
    /// </summary>
    public bool Wait()
    {
        if (_waited) throw new InvalidOperationException("the window opening was already waited for");
        _waited = true;
        _wanted = true;
        _thread.Join();
        if (_failure != null && !_opened)
        {
            Log.Error(_failure);
            return false;
        }
        if (_openHere)
        {
            _configure();
            Raylib.InitWindow(_width, _height, _title);
            _display?.Dispose();
            _opened = Raylib.IsWindowReady();
            return _opened;
        }
        if (!_opened) return false;
        if (_failure == null && glXMakeCurrent(_glxDisplay, _drawable, _context) == 0) _failure = "the window's GL context could not be made current on the frame thread";
        if (_failure == null) return true;
        Log.Error(_failure);
        return false;
    }

    public bool Waited => _waited;

    /// <summary>Whether a window is there to be closed, drawable or not (after <see cref="Wait"/>).</summary>
    public bool Opened => _waited && _opened;

    /// <summary>
    /// Before the window closes: the frame thread lets the context go, so the window library destroys
    /// a context current nowhere (it only lets go of the one it made current on the opening thread).
    /// </summary>
    public void Release()
    {
        if (Opened && !_openHere && _failure == null) glXMakeCurrent(_glxDisplay, 0, 0);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(GlxLibrary)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(GlxLibrary)]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport(GlxLibrary)]
    private static partial nint glXGetCurrentContext();

    [LibraryImport(GlxLibrary)]
    private static partial int glXMakeCurrent(nint display, nuint drawable, nint context);
}
