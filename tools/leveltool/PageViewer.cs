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
    public static void Build(GameHost host, int level, int times, int playerType, int pageIndex)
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
                sprite.Sprite = look.sprite;
                sprite.SortingLayerName = look.layer;
                sprite.Size = new Vector2(look.size, look.size);
            }
        }
    }
}
