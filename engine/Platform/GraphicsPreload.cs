using System.Runtime.InteropServices;

namespace Match3.Engine;

/// <summary>
/// Loads the window system's and the GL driver's libraries on another thread as the process starts,
/// so that opening the window finds them loaded. The Mesa driver brings its shader compiler, a library
/// of some hundred megabytes whose loading and relocation otherwise take 30–50 ms of the frame thread.
/// Each library is opened by the name and with the flags the window code and the driver loader use
/// (the X11 libraries and the GL front lazily and locally, the driver at once and globally), so what
/// ends up loaded, and each symbol's scope, is what opening the window gives on its own; the later
/// opens only count up the reference. A library that cannot be opened is passed over: the window's
/// own open of it reports the failure as before.
/// </summary>
public static partial class GraphicsPreload
{
    public const int Lazy = 0x1, Now = 0x2, Global = 0x100;

    public readonly record struct Library(string Name, int Flags);

    /// <summary>What the window set-up opens, in its order, before it opens the GL vendor's driver.</summary>
    public static readonly IReadOnlyList<Library> WindowLibraries =
    [
        new("libX11.so.6", Lazy), new("libXxf86vm.so.1", Lazy), new("libXi.so.6", Lazy), new("libXrandr.so.2", Lazy),
        new("libXcursor.so.1", Lazy), new("libXinerama.so.1", Lazy), new("libX11-xcb.so.1", Lazy),
        new("libXrender.so.1", Lazy), new("libXext.so.6", Lazy),
        new("libGLX.so.0", Lazy), new("libGLX_mesa.so.0", Lazy),
    ];

    /// <summary>The driver file every Mesa driver of one install shares (they are links to one file).</summary>
    public const string DriverFile = "swrast_dri.so";

    static int _started;

    /// <summary>
    /// Starts the loading once, on Linux under X11 only; answers the task that ends when it is done
    /// (an ended task where nothing is to be loaded).
    /// </summary>
    public static Task Start()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _started, 1) != 0) return Task.CompletedTask;
        if (!WantsWindowSystem(Environment.GetEnvironmentVariable)) return Task.CompletedTask;
        return CodeWarmup.RunInBackground("graphics libraries", () =>
        {
            // The loader lets one thread at a time look up or load a library, and the driver holds it
            // for tens of milliseconds. What the frame thread meets before it opens the window is set
            // up first (the runner's first calls, the thread pool's start), so it does not wait for it.
            BindFirstWindowCalls();
            ThreadPool.UnsafeQueueUserWorkItem(_ => { }, null);
            LoadHere();
        });
    }

    /// <summary>Opens the libraries on this machine, from the calling thread; answers what was opened.</summary>
    internal static List<Library> LoadHere() => Load(Environment.GetEnvironmentVariable, File.Exists, Open, PathOf);

    static void BindFirstWindowCalls()
    {
        foreach (var m in typeof(Raylib_cs.Raylib).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            if ((m.Attributes & System.Reflection.MethodAttributes.PinvokeImpl) == 0) continue;
            if (m.Name is not ("SetTraceLogLevel" or "SetConfigFlags" or "InitWindow")) continue;
            try { Marshal.Prelink(m); }
            catch (Exception) { } // the call itself reports a library or entry point it cannot find
        }
    }

    /// <summary>Without an X display the window cannot open, and nothing of it is worth loading.</summary>
    public static bool WantsWindowSystem(Func<string, string?> env) => !string.IsNullOrEmpty(env("DISPLAY"));

    /// <summary>
    /// Opens the window libraries, then the driver beside the loaded Mesa GL library (Mesa looks in
    /// "dri" under its own library folder unless told another folder, in which case the driver is
    /// left to it). Answers what was opened.
    /// </summary>
    public static List<Library> Load(Func<string, string?> env, Func<string, bool> exists, Func<Library, IntPtr> open, Func<IntPtr, string?> pathOf)
    {
        var opened = new List<Library>();
        IntPtr mesa = IntPtr.Zero;
        foreach (var lib in WindowLibraries)
        {
            var handle = open(lib);
            if (handle == IntPtr.Zero) continue;
            opened.Add(lib);
            if (lib.Name == "libGLX_mesa.so.0") mesa = handle;
        }
        if (mesa == IntPtr.Zero || !string.IsNullOrEmpty(env("LIBGL_DRIVERS_PATH")) || !string.IsNullOrEmpty(env("LIBGL_DRIVERS_DIR"))) return opened;
        var mesaPath = pathOf(mesa);
        var folder = mesaPath == null ? null : Path.GetDirectoryName(mesaPath);
        if (folder == null) return opened;
        var driver = new Library(Path.Combine(folder, "dri", DriverFile), Now | Global);
        if (exists(driver.Name) && open(driver) != IntPtr.Zero) opened.Add(driver);
        return opened;
    }

    static IntPtr Open(Library lib) => dlopen(lib.Name, lib.Flags);

    // The file the loader found for a handle: the name in its link map, with every link followed
    // (the folder's too), so the driver is named as the driver loader names it.
    static unsafe string? PathOf(IntPtr handle)
    {
        IntPtr map;
        if (dlinfo(handle, 2 /* RTLD_DI_LINKMAP */, &map) != 0 || map == IntPtr.Zero) return null;
        var name = ((IntPtr*)map)[1];
        if (name == IntPtr.Zero) return null;
        var real = realpath(name, IntPtr.Zero);
        if (real == IntPtr.Zero) return Marshal.PtrToStringUTF8(name);
        try { return Marshal.PtrToStringUTF8(real); }
        finally { free(real); }
    }

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string file, int flags);

    [LibraryImport("libc", EntryPoint = "dlinfo")]
    private static unsafe partial int dlinfo(IntPtr handle, int request, void* info);

    [LibraryImport("libc", EntryPoint = "realpath")]
    private static partial IntPtr realpath(IntPtr path, IntPtr resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void free(IntPtr p);
}
