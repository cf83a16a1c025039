using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.LevelTool;

/// <summary>
/// Shows one shipped level's page in the window: loaded through the module's loader, built by the
/// board page with its backgrounds, corners and overlays, centred under an orthographic camera.
/// Pieces get a plain sprite each so the board reads as a board.
/// </summary>
internal static class PageViewer
{
    public static WorldCamera MakeCamera(GameHost host)
    {
        var camGo = host.CreateObject("Main Camera");
        camGo.LocalPosition = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<WorldCamera>();
        cam.OrthographicSize = 6.8f;
        cam.IsMain = true;
        cam.BackgroundColor = Colors.Hex("#2A2F6B");
        var bg = host.CreateObject("bg", camGo).AddComponent<SpriteRenderer>();
        bg.Sprite = "Background";
        bg.SortingLayerName = "Background";
        bg.Size = new Vector2(9.6f, 17f);
        bg.GameObject.LocalPosition = new Vector3(0, 0, 10);
        return cam;
    }

    public static void Build(GameHost host, int level, int times, int playerType, int pageIndex, bool play = false, bool auto = false)
    {
        var cam = MakeCamera(host);

        var module = host.CreateObject("eliminate");
        var manager = module.AddComponent<EliminateManager>();
        manager.Initialize(null);
        manager.baseCamera = cam;
        var loader = manager.resourceLoader ?? module.AddComponent<EliminateResource>();
        var dataRoot = DataRoot.Locate();
        loader.Store = new CatalogAssetStore(new AssetCatalog(dataRoot, host));
        var data = loader.LoadLevelData(level, times, playerType, out var sub);
        if (data == null)
        {
            Log.Error($"level {level}: no level data (data folder {dataRoot ?? "not found"})");
            return;
        }
        Log.Info($"level {level}: sub-level {sub}, {data.pages.Length} page(s), {data.countDown} moves");
        var pages = host.CreateObject("pages", module);
        for (int i = 0; i < data.pages.Length; i++)
        {
            var page = host.CreateObject("page_" + i, pages).AddComponent<BoardPage>();
            manager.currentPage = page;
            page.BuildPage(data.pages[i], manager, i);
            page.RefreshGrassOverlay();
            page.RefreshVirusOverlay();
            page.RefreshPlasticineOverlay();
            page.GameObject.SetActive(i == Math.Clamp(pageIndex, 0, data.pages.Length - 1));
            if (page.GameObject.ActiveSelf) manager.currentPage = page;
        }
        if (!play || manager.currentPage is not BoardPage shown) return;
        Play(host, manager, shown, cam, auto);
        Log.Info($"level {level}: drag a piece onto a neighbour to swap");
    }

    /// <summary>Matching, gravity and touch on a built page.</summary>
    public static void Play(GameHost host, EliminateManager manager, BoardPage page, WorldCamera cam, bool auto)
    {
        var parts = MatchBoardSetup.Attach(manager, cam);
        if (auto) manager.GameObject.AddComponent<HintSwapper>().Parts = parts;
    }

    // Plays the hinted swap every second and a half, for unattended runs and screenshots.
    sealed class HintSwapper : Component
    {
        public MatchBoardSetup.Parts? Parts;
        protected override void Update()
        {
            if (Parts == null || Host.FrameCount % 90 != 45 || Parts.Resolver.IsBusy || Parts.Mover.isFalling) return;
            var hint = Parts.Matcher.FindHint();
            if (hint?.switchFromGrid != null && hint.switchToGrid != null) Parts.Resolver.StartSwap(hint.switchFromGrid, hint.switchToGrid);
        }
    }
}
