using System.Numerics;
using Match3.Engine;

namespace Match3.App;

public static class Program
{
    // Options: --frames N, --screenshot FILE, --headless, --gallery.
    public static int Main(string[] args)
    {
        var options = RunOptions.FromArgs(args);
        bool gallery = args.Contains("--gallery");
        return PlatformRunner.Run(options, host =>
        {
            if (gallery) GalleryScene.Build(host);
            else BuildPlaceholder(host);
        });
    }

    // The first screen until the game's own start-up takes over.
    static void BuildPlaceholder(GameHost host)
    {
        var cam = host.CreateObject("Main Camera").AddComponent<WorldCamera>();
        cam.IsMain = true;
        cam.BackgroundColor = Color4.FromBytes(250, 214, 165);
        var root = UiRoot.Create(host);
        var rt = UiRoot.CreateElement(host, "title", root.FindRequired("Normal"));
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 200));
        var t = rt.GameObject.AddComponent<UiText>();
        t.Text = "Match3"; t.FontSize = 120; t.Color = Color4.FromBytes(120, 60, 30);
    }
}
