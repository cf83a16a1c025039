using System.Diagnostics;

namespace Match3.App.Tests;

/// <summary>The built game started as a player would, where no window can open.</summary>
public class WindowlessStartTests
{
    // A game asked for a window on a machine without a reachable X display goes on headless: the
    // window library cannot start there, and Raylib carried on into GL calls it never loaded.
    [LinuxTheory]
    [InlineData(null)]         // no DISPLAY at all (a remote shell)
    [InlineData(":93")]        // a display no X server listens on
    public void Without_a_reachable_display_the_game_runs_headless_instead_of_dying(string? display)
    {
        var game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Match3.exe" : "Match3");
        var data = Path.Combine(Path.GetTempPath(), "m3nowin-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var psi = new ProcessStartInfo(game) { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = AppContext.BaseDirectory };
            foreach (var a in new[] { "--frames", "5" }) psi.ArgumentList.Add(a);
            psi.Environment["XDG_DATA_HOME"] = data;
            if (display == null) psi.Environment.Remove("DISPLAY");
            else psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            bool ended = p.WaitForExit(120_000);
            if (!ended) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            var log = stderr.Result + stdout.Result;
            Assert.True(ended, "the game did not end\n" + log);
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n" + log);
            Assert.Contains("the window could not be opened; running headless", log);
            Assert.Contains("first frame after ", log);
        }
        finally { Directory.Delete(data, true); }
    }
}
