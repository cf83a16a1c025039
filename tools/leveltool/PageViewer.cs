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
        if (play) { PlayLevel(host, level, times, playerType, auto); return; }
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
    }

    /// <summary>The level on the module's controller, from its start to the win or failure callback.</summary>
    public static void PlayLevel(GameHost host, int level, int times, int playerType, bool auto, EliminateLevelData? data = null)
    {
        var facade = EliminateModuleFacade.Instance;
        facade.Initialize();
        var manager = facade.GetManager()!;
        facade.SetPlayerType((EliminatePlayerType)Math.Clamp(playerType, 0, 7));
        facade.SetOnTargetsComplete(() => Log.Info($"level {level}: goals met, bonus time"));
        facade.SetOnLevelWon(bonus =>
        {
            facade.GetScoreInfo(out _, out var score, out var stars);
            Log.Info($"level {level}: won, bonus {bonus}, score {score}, {stars} star(s)");
        });
        facade.SetOnLevelFailed((_, counts) => Log.Info($"level {level}: failed, goals left [{string.Join(",", counts)}]"));
        facade.SetOnShuffle(n => Log.Info($"level {level}: no move after {n} shuffle(s)"));
        if (data != null)
        {
            // a level made here: it counts as loaded, so the start takes it as it is
            manager.level = level;
            manager.times = times;
            manager.levelData = data;
        }
        var result = facade.StartLevel(level, times);
        if (result != EliminateStartResult.OK)
        {
            Log.Error($"level {level}: start answered {result}");
            return;
        }
        Log.Info($"level {level}: {facade.GetMovesLeft()} moves; drag a piece onto a neighbour to swap, tap a booster to fire it");
        if (auto) manager.GameObject.AddComponent<AutoPlayer>().Manager = manager;
    }

    /// <summary>
    /// Plays on the controller by itself every second: the hinted swap, else a booster tap (a booster
    /// the hint points at, or any booster on the board when only boosters can still move).
    /// </summary>
    internal sealed class AutoPlayer : Component
    {
        public EliminateManager? Manager;
        public int Wait = 60;
        int _wait = 60;

        protected override void Update()
        {
            var m = Manager;
            if (m == null || !m.isLevelRunning || m.isBonusTime || m.lost || m.GetMovesLeft() <= 0) return;
            if (--_wait > 0) return;
            _wait = Wait;
            if (m.switchingPage || m.IsAnyCellMoving() || m.matcher == null) return;
            var hint = m.matcher.FindHint();
            if (hint?.switchFromGrid is { } a && hint.switchToGrid is { } b) { m.OnSwapInput(a, b, true); return; }
            if (hint?.otherGrids is { Length: > 0 } tap && hint.switchFromGrid == null) { m.OnTapInput(tap[0]); return; }
            if (m.GetCells() is not { } cells) return;
            foreach (var cell in cells)
                if (cell?.GetMiddleItem() is { } piece && EliminateConstant.IsBoosterType(piece.GetItemType()))
                {
                    m.OnTapInput(cell);
                    return;
                }
        }
    }
}
