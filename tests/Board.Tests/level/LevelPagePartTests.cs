using Match3.Board;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

namespace Match3.Board.Tests;

/// <summary>
/// A controller the page has never heard of: a beacon that exists only here sets itself up, keeps a list of
/// its own on the page and takes the page's turn, all through its descriptor and behaviour.
/// </summary>
[Collection("level log")]
public sealed class LevelPagePartTests : IDisposable
{
    // outside the enum: no level of the game can hold it
    const T Beacon = (T)9002;

    sealed class Beacons : IPagePart
    {
        public readonly List<EliminateItem> controllers = new();
        public readonly List<string> seen = new();
        public bool moved;

        public void OnControllersBuilt() => seen.Add("controllers built");
        public void OnPiecesBuilt(BoardPage page) => seen.Add("pieces built " + (page.Part<Beacons>() == this));
        public bool ConsumeBusy()
        {
            bool was = moved;
            moved = false;
            return was;
        }
    }

    sealed class BeaconBehaviour : ItemBehaviour
    {
        public BoardPage? page;
        public readonly List<string> turns = new();

        public override void OnControllerBuilt(EliminateItem item, EliminateItemData record, IReadOnlyList<EliminateItem?> listeners, BoardPage page)
        {
            var part = page.Part<Beacons>();
            part.seen.Add($"built with {listeners.Count(l => l?.controller == item)} listeners");
            part.controllers.Add(item);
        }

        // other tests' pages take their turns meanwhile: only this test's page counts
        public override void OnPageMoveStart(BoardPage page) { if (page == this.page) turns.Add("move start"); }
        public override void OnPageTurn(BoardPage page) { if (page == this.page) turns.Add("turn"); }
    }

    readonly BeaconBehaviour _behaviour = new();

    public LevelPagePartTests()
    {
        Assert.True(ItemTypes.Register(new ItemTypeInfo(Beacon) { Asset = "e_beacon", Flags = ItemTypeFlags.PageTurn, Behaviour = _behaviour }));
    }

    public void Dispose() => ItemTypes.Unregister(Beacon);

    static EliminateItemData At(T type, int h, int w) => new() { itemType = type, gridH = h, gridW = w };

    /// <summary>Two rows of plain pieces; the beacon stands on (1,0) and listens on the two cells of row 0.</summary>
    BoardPage Build()
    {
        var host = new GameHost(new SeededRandom(3));
        var manager = host.CreateObject("eliminate").AddComponent<EliminateManager>();
        manager.Initialize(null);
        var beacon = At(Beacon, 1, 0);
        beacon.itemListeners = new[] { At(T.SlotsListener, 0, 0), At(T.SlotsListener, 0, 1) };
        var data = new EliminatePageData
        {
            grids = new[]
            {
                ModelBoard.Grid(0, 0, EliminateDirection.Down, new EliminateItemData { itemType = T.Match1 }),
                ModelBoard.Grid(0, 1, EliminateDirection.Down, new EliminateItemData { itemType = T.Match2 }),
                ModelBoard.Grid(1, 0, EliminateDirection.Down, new EliminateItemData { itemType = T.Match3 }),
                ModelBoard.Grid(1, 1, EliminateDirection.Down, new EliminateItemData { itemType = T.Match4 }),
            },
            itemControllers = new[] { beacon },
        };
        var page = host.CreateObject("page_0").AddComponent<BoardPage>();
        manager.currentPage = page;
        _behaviour.page = page;
        page.BuildPage(data, manager, 0);
        return page;
    }

    [Fact]
    public void The_beacon_sets_itself_up_and_its_page_part_hears_the_build_and_is_asked_whether_the_page_is_busy()
    {
        var page = Build();
        var part = page.FindPart<Beacons>();
        Assert.NotNull(part);
        Assert.Equal(new[] { "built with 2 listeners", "controllers built", "pieces built True" }, part!.seen);
        var beacon = Assert.Single(part.controllers);
        Assert.Equal(Beacon, beacon.itemType);

        Assert.False(page.IsPageBusy());
        part.moved = true;
        Assert.True(page.IsPageBusy());
        // asking took the flag
        Assert.False(page.IsPageBusy());
    }

    [Fact]
    public void A_type_marked_page_turn_takes_the_pages_move_start_and_turn_until_its_descriptor_is_taken_back()
    {
        var page = Build();
        page.ResetItemsForMove();
        page.ToggleFoldItems();
        Assert.Equal(new[] { "move start", "turn" }, _behaviour.turns);

        ItemTypes.Unregister(Beacon);
        page.ResetItemsForMove();
        page.ToggleFoldItems();
        Assert.Equal(new[] { "move start", "turn" }, _behaviour.turns);
    }
}
