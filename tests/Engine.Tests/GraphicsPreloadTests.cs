/*
 * Checks which native graphics libraries GraphicsPreload opens before the window exists, and with
 * which flags. Load takes the environment, the file check, the opener and the path lookup as
 * functions, so the first test plays five machines without touching the real one. Two others run
 * on the real machine, through LoadHere and Start.
 */
using Match3.Engine;
using Xunit;

namespace Match3.Engine.Tests;

public class GraphicsPreloadTests
{
    const string MesaFile = "/usr/lib/x86_64-linux-gnu/libGLX_mesa.so.0.0.0";
    const string Driver = "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so";

    // Loading ahead must open only what opening the window would open, with the same flags: the
    // window libraries lazily and locally, the driver from Mesa's own folder at once and globally.
    [Theory]
    [InlineData("all there", true)]
    [InlineData("drivers folder set", false)]
    [InlineData("no mesa", false)]
    [InlineData("no driver file", false)]
    [InlineData("no xinerama", true)]
    public void Ahead_of_the_window_only_its_own_libraries_and_mesas_driver_are_opened(string machine, bool driverOpened)
    {
        var opens = new List<GraphicsPreload.Library>();
        // Notes each request before answering, so opens holds all attempts, while opened holds
        // only those that got a handle other than zero.
        IntPtr Open(GraphicsPreload.Library lib)
        {
            opens.Add(lib);
            if (machine == "no mesa" && lib.Name == "libGLX_mesa.so.0") return IntPtr.Zero;
            if (machine == "no xinerama" && lib.Name == "libXinerama.so.1") return IntPtr.Zero;
            return new IntPtr(opens.Count);
        }
        string? Env(string name) => machine == "drivers folder set" && name == "LIBGL_DRIVERS_PATH" ? "/opt/mesa/dri" : null;

        var opened = GraphicsPreload.Load(Env, f => machine != "no driver file" && f == Driver, Open, _ => MesaFile);

        // The window libraries come first and in order, and one that fails to open does not stop
        // the rest.
        Assert.Equal(GraphicsPreload.WindowLibraries, opens.Take(GraphicsPreload.WindowLibraries.Count));
        Assert.All(GraphicsPreload.WindowLibraries, lib => Assert.Equal(GraphicsPreload.Lazy, lib.Flags));
        Assert.Equal(machine != "no xinerama", opened.Any(l => l.Name == "libXinerama.so.1"));
        var driver = opened.Where(l => l.Name.EndsWith(GraphicsPreload.DriverFile)).ToList();
        if (!driverOpened) Assert.Empty(driver);
        else Assert.Equal(new GraphicsPreload.Library(Driver, GraphicsPreload.Now | GraphicsPreload.Global), Assert.Single(driver));
        // Where the driver is not wanted or not there, it is not even tried.
        Assert.Equal(driverOpened, opens.Any(l => l.Name.EndsWith(GraphicsPreload.DriverFile)));
    }

    /// <summary>
    /// An empty DISPLAY counts as none.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData(":0", true)]
    public void Nothing_is_loaded_ahead_without_a_display(string? display, bool wanted) =>
        Assert.Equal(wanted, GraphicsPreload.WantsWindowSystem(n => n == "DISPLAY" ? display : null));

    // The driver is found through the loader's own record of the Mesa library, links followed, so it
    // is named as the driver loader names it.
    [Fact]
    public void On_this_machine_the_driver_opened_is_the_file_beside_the_mesa_library_the_loader_found()
    {
        if (!OperatingSystem.IsLinux()) return;
        var opened = GraphicsPreload.LoadHere();
        var driver = opened.Where(l => l.Name.EndsWith(GraphicsPreload.DriverFile)).ToList();
        // Without Mesa, or with a drivers folder set in the environment, no driver may be opened.
        if (!opened.Any(l => l.Name == "libGLX_mesa.so.0") || Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") != null)
        {
            Assert.Empty(driver);
            return;
        }
        var path = Assert.Single(driver).Name;
        Assert.True(File.Exists(path));
        Assert.Equal("dri", Path.GetFileName(Path.GetDirectoryName(path)));
        // LinkTarget is null for a plain file or folder, so neither the path's last part nor a
        // folder above it may be a link.
        Assert.Null(new FileInfo(path).LinkTarget);
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(path)!); dir != null; dir = dir.Parent)
            Assert.Null(dir.LinkTarget);
    }

    [Fact]
    public async Task Loading_ahead_on_this_machine_ends_quietly_and_only_once()
    {
        // Capture starts before the load, which may log from another thread.
        using var log = Log.CaptureAllThreads();
        var first = GraphicsPreload.Start();
        // WhenAny returns whichever ends first, so the load must beat the one-minute delay.
        Assert.Same(first, await Task.WhenAny(first, Task.Delay(TimeSpan.FromMinutes(1))));
        Assert.True(GraphicsPreload.Start().IsCompleted);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("graphics libraries"));
    }
}
