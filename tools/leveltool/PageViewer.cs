using System.Numerics;
using Match3.Board;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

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
            DressPieces(host, page);
            page.GameObject.SetActive(i == Math.Clamp(pageIndex, 0, data.pages.Length - 1));
            if (page.GameObject.ActiveSelf) manager.currentPage = page;
        }
        if (!play || manager.currentPage is not BoardPage shown) return;
        Play(host, manager, shown, cam, auto);
        Log.Info($"level {level}: drag a piece onto a neighbour to swap");
    }

    /// <summary>Matching, gravity and touch on a built page; new pieces get their look as they land.</summary>
    public static void Play(GameHost host, EliminateManager manager, BoardPage page, WorldCamera cam, bool auto)
    {
        var parts = MatchBoardSetup.Attach(manager, cam);
        manager.GameObject.AddComponent<PieceDresser>().Page = page;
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

    sealed class PieceDresser : Component
    {
        public BoardPage? Page;
        protected override void LateUpdate()
        {
            if (Page != null) DressPieces(Host, Page);
        }
    }

    /// <summary>A look for the pieces the shipped levels use; overlays draw grass, covers and liquids.</summary>
    static (string sprite, string layer, float size)? LookOf(T type) => type switch
    {
        >= T.Match1 and <= T.Exchange => (type.ToString(), "EItemMiddle", 0.7f),
        T.UnderIce => ("Ice_1", "EItemBottom", 0.74f),
        T.UnderIce1 => ("Ice_2", "EItemBottom", 0.74f),
        T.Locker or T.Locker1 => ("Chain", "EItemTop", 0.76f),
        T.ObstacleOne => ("Box_1", "EItemMiddle", 0.74f),
        T.ObstacleTwo => ("Box_2", "EItemMiddle", 0.74f),
        T.ObstacleThree => ("Box_3", "EItemMiddle", 0.74f),
        T.Cookie1 => ("Cookie_1", "EItemMiddle", 0.74f),
        T.Cookie2 => ("Cookie_2", "EItemMiddle", 0.74f),
        _ => null,
    };

    static void DressPieces(GameHost host, BoardPage page)
    {
        foreach (var cell in page.cells!)
        {
            if (cell == null) continue;
            foreach (var item in cell.GetItemSlots())
            {
                if (item == null || LookOf(item.GetItemType()) is not { } look) continue;
                var sprite = item.GameObject.GetComponent<SpriteRenderer>() ?? item.GameObject.AddComponent<SpriteRenderer>();
                if (sprite.Sprite == look.sprite) continue;
                sprite.Sprite = look.sprite;
                sprite.SortingLayerName = look.layer;
                sprite.Size = new Vector2(look.size, look.size);
            }
        }
    }
}
