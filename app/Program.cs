using Match3.Engine;
using Raylib_cs;

namespace Match3.App;

public static class Program
{
    // Placeholder until the engine's window back end lands: opens a window, runs the frames, writes the shot.
    public static int Main(string[] args)
    {
        int frames = 0;
        string? shot = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames") int.TryParse(args[i + 1], out frames);
            if (args[i] == "--screenshot") shot = args[i + 1];
        }
        var host = new GameHost();
        GameBootstrap.CreateForDesktop(host, () => DateTime.UtcNow);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Match3");
        Raylib.SetTargetFPS(60);
        int n = 0;
        while (!Raylib.WindowShouldClose() && (frames <= 0 || n < frames))
        {
            host.StepFrame(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(250, 214, 165, 255));
            var status = GameBootstrap.StatusText(host);
            Raylib.DrawText(status, (540 - Raylib.MeasureText(status, 60)) / 2, 420, 60, new Color(120, 60, 30, 255));
            Raylib.EndDrawing();
            if (n == 0) Log.Info("first screen reached");
            n++;
        }
        if (shot != null)
        {
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, shot);
            Raylib.UnloadImage(img);
        }
        host.Quit();
        Raylib.CloseWindow();
        return 0;
    }
}
