using Match3.Engine;

namespace Match3.Autoplay;

/// <summary>
/// autoplay --levels 1-60 [--runs 5] [--seed N] [--workers N] [--csv FILE]: the headless tester over the shipped levels.
/// autoplay [--demo-level N] [--autoplay] [--demo-event-props] [--demo-baby] [--frames N] [--screenshot FILE] [--headless]: the board demo scene.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--levels")) return HeadlessCommand.Run(args);
        Log.ConsoleEnabled = true;
        var options = RunOptions.FromArgs(args) with { Title = "Board demo" };
        return PlatformRunner.Run(options, host => EliminateDemo.Open(host, DemoLevel(args), args.Contains("--autoplay"), args.Contains("--demo-event-props"), args.Contains("--demo-baby")));
    }

    /// <summary>The level after "--demo-level", 1 without one.</summary>
    public static int DemoLevel(string[] args)
    {
        int i = Array.IndexOf(args, "--demo-level");
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0 ? n : 1;
    }
}
