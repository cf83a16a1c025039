using System.Numerics;
using Match3.Engine;

namespace Match3.App;

public static class Program
{
    // Options: --frames N, --screenshot FILE, --headless, --gallery, --ui-demo, --settings-demo [FORM],
    // --shop-demo [--shop-demo-open lives|shop|store|bought|pack|advert],
    // --demo [--demo-level N] [--autoplay] (the board demo scene).
    public static int Main(string[] args)
    {
        var options = RunOptions.FromArgs(args);
        bool gallery = args.Contains("--gallery");
        bool uiDemo = args.Contains("--ui-demo");
        bool settingsDemo = args.Contains("--settings-demo");
        bool shopDemo = args.Contains("--shop-demo");
        bool boardDemo = args.Contains("--demo");
        int open = Array.IndexOf(args, "--shop-demo-open");
        string? shopFirst = open >= 0 && open + 1 < args.Length ? args[open + 1] : null;
        return PlatformRunner.Run(options, host =>
        {
            if (boardDemo) Match3.Autoplay.EliminateDemo.Open(host, Match3.Autoplay.Program.DemoLevel(args), args.Contains("--autoplay"));
            else if (gallery) GalleryScene.Build(host);
            else if (shopDemo) ShopDemo.Setup(host, DataRoot.Locate() ?? "data", shopFirst);
            else if (settingsDemo) SettingsDemo.Setup(host, DataRoot.Locate() ?? "data", new MemoryPreferences(), () => DateTime.UtcNow, SettingsDemo.FormToOpen(args));
            else if (uiDemo) UiDemo.Setup(host, DataRoot.Locate() ?? "data", new MemoryPreferences(), () => DateTime.UtcNow);
            else StartGameScene(host);
        });
    }

    // The game's own start-up, its forms opened through the form manager.
    static void StartGameScene(GameHost host)
    {
        var cam = host.CreateObject("Main Camera").AddComponent<WorldCamera>();
        cam.IsMain = true;
        cam.BackgroundColor = Color4.FromBytes(250, 214, 165);
        GameBootstrap.CreateForDesktop(host, () => DateTime.UtcNow, ui: new UiBridge());
        host.Quitting += CrashReportLog.Start(UserData.Folder());
    }
}
