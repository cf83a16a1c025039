/*
 * Checks how a board page merges its grass, virus and cover grass tiles into textures shown on
 * single quads. Page builds a board from a shipped level file, a test then calls a refresh method,
 * and Renders picks the requests for one texture out of the host's pending queue. Stepping no
 * frame between refreshes lets requests add up, so their count tells whether a refresh drew again.
 * The last test calls the shared hole-layer render directly, without a page.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Surfaces and outlines drawn as one texture on one quad, rendered by the mask camera.</summary>
[Collection("level log")]
public class LevelMergeTests
{
    /// <summary>
    /// Builds the first page of the first sub-level in the main set's file for that number. The
    /// level numbers in the tests are chosen for their contents, so editing those files can break
    /// tests here.
    /// </summary>
    static (GameHost host, EliminateManager manager, BoardPage page) Page(int level, bool camera = true)
    {
        var host = new GameHost(new SeededRandom(5));
        // The merged textures take this size, so the screen is set before the page is built.
        ScreenInfo.Of(host).SetSize(540, 960);
        if (camera)
        {
            var cam = host.CreateObject("Main Camera").AddComponent<WorldCamera>();
            // Half the view height: the camera sees 13.6 units vertically and 13.6 * 540 / 960 =
            // 7.65 horizontally.
            cam.OrthographicSize = 6.8f;
            cam.IsMain = true;
        }
        var manager = host.CreateObject("eliminate").AddComponent<EliminateManager>();
        manager.Initialize(null);
        var text = File.ReadAllText(Path.Combine(LevelLoadingTests.FindRepoFile("data/levels"), "main", level + ".txt"));
        var data = EliminateLevelGroupData.ReadLevelGroup(text)!.levels[0];
        var page = host.CreateObject("page_0").AddComponent<BoardPage>();
        manager.currentPage = page;
        page.BuildPage(data.pages[0], manager, 0);
        return (host, manager, page);
    }

    /// <summary>
    /// Reads the queue without emptying it, so results cover the page build as well as each refresh
    /// so far. Targets are compared by reference.
    /// </summary>
    static List<RenderRequest> Renders(GameHost host, RenderTarget? target) =>
        RenderRequests.Of(host).Pending.Where(r => r.Target == target).ToList();

    [Fact]
    public void Grass_is_rendered_once_into_its_texture_and_shown_on_one_quad()
    {
        var (host, manager, page) = Page(39);
        page.RefreshGrassOverlay();
        // Cast flattens the two-dimensional array; cells without grass hold null and are dropped.
        var tiles = page.grassShows!.Cast<EliminateGrassShow?>().Where(t => t != null).Select(t => t!).ToList();
        int grassCells = page.grassMask!.Cast<bool>().Count(b => b);
        // Without this check the comparison of counts would also pass on a page that has no grass.
        Assert.True(grassCells > 0);
        Assert.Equal(grassCells, tiles.Count);
        // The tiles show only while the mask camera draws them, and only on its layer.
        Assert.All(tiles, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.All(tiles, t => Assert.Equal(PageLayers.EHole, t.GameObject.Layer));
        // One request must carry all the tiles, rather than one request for each tile.
        var render = Assert.Single(Renders(host, page.grassTexture));
        Assert.Equal(grassCells, render.Items.Count);
        Assert.Same(manager.maskCamera, render.Camera);
        Assert.Equal((540, 960), (page.grassTexture!.Width, page.grassTexture.Height));
        // The mask camera renders nothing until asked again, and never on screen.
        Assert.Equal(0, manager.maskCamera!.CullingMask);
        Assert.Null(manager.maskCamera.TargetTexture);
        Assert.False(manager.maskCamera.Enabled);
        var quad = page.grassMergeObject!.GetComponent<SpriteRenderer>()!;
        Assert.Same(page.grassTexture, quad.Texture);
        Assert.Same(page.grassTexture, quad.Material.GetTexture("_MainTex"));
        // The view size is in world units, not pixels, and the quad has to cover exactly that
        // area.
        manager.GetViewSize(out var w, out var h);
        Assert.Equal(new Vector2(w, h), quad.Size);
        Assert.Equal(new Vector3(0, 0, 1), page.grassMergeObject.WorldPosition);
        // The main camera sees the quad, never a tile.
        var onScreen = DrawList.CollectWorld(host, WorldCamera.Main(host)!);
        Assert.DoesNotContain(onScreen, it => it.Sprite != null && it.Sprite.StartsWith(PageArt.GrassFamily));
        Assert.Contains(onScreen, it => it.Texture == page.grassTexture);

        // Grass is drawn again on each call, even with nothing changed, but into the same texture,
        // so the quad's reference stays valid.
        page.RefreshGrassOverlay();
        Assert.Equal(2, Renders(host, page.grassTexture).Count);
        Assert.Same(page.grassTexture, quad.Texture);
    }

    [Fact]
    public void A_redraw_fits_both_layers_of_the_quad_to_what_the_camera_saw()
    {
        var (host, _, page) = Page(39);
        page.RefreshGrassOverlay();
        var cam = WorldCamera.Main(host)!;
        // The camera changes after the first refresh, so the quad must be fitted again rather than
        // keep the size it was made with.
        cam.OrthographicSize = 5f;
        cam.GameObject.WorldPosition = new Vector3(0.5f, -1f, -10);
        page.RefreshGrassOverlay();
        var quad = page.grassMergeObject!;
        // Half height 5 gives a height of 10 and a width of 10 * 540 / 960 = 5.625. The quad
        // follows the camera in x and y but keeps its own depth of 1.
        var expected = new Vector2(10f * 540 / 960, 10f);
        Assert.Equal(new Vector3(0.5f, -1f, 1), quad.WorldPosition);
        Assert.Equal(expected, quad.GetComponent<SpriteRenderer>()!.Size);
        // The second render, in the opposite tile order, lies exactly on the first.
        var second = quad.Find("reverse")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(expected, second.Size);
        Assert.NotNull(second.Texture);
        Assert.NotSame(page.grassTexture, second.Texture);
        // Last skips the request left by the first refresh. Reversing the second list and finding
        // it equal to the first proves the same tiles were drawn in exactly opposite order.
        var forward = Renders(host, page.grassTexture).Last().Items.Select(i => i.Source).ToList();
        var backward = Renders(host, second.Texture).Last().Items.Select(i => i.Source).Reverse().ToList();
        Assert.Equal(forward, backward);
        // The tiles keep their own sorting once drawn.
        Assert.All(page.grassShows!.Cast<EliminateGrassShow?>().Where(t => t != null), t => Assert.Equal(5, t!.look!.SortingOrder));
    }

    /// <summary>
    /// The tile array exists but holds only nulls, and the refresh must return without making a
    /// texture.
    /// </summary>
    [Fact]
    public void Page_without_grass_makes_no_grass_tile_texture_or_quad()
    {
        var (_, _, page) = Page(49);
        page.RefreshGrassOverlay();
        Assert.All(page.grassShows!.Cast<EliminateGrassShow?>(), Assert.Null);
        Assert.Null(page.grassTexture);
        Assert.Null(page.grassMergeObject);
    }

    [Fact]
    public void Virus_redraws_only_when_its_cells_change_and_hides_when_none_is_left()
    {
        var (host, _, page) = Page(49);
        page.RefreshVirusOverlay();
        // Virus needs two textures, one for the tiles and one for the cover, and each is rendered
        // once.
        Assert.Single(Renders(host, page.virusTexture));
        Assert.Single(Renders(host, page.virusCoverTexture));
        Assert.True(page.virusMergeObject!.ActiveSelf);
        Assert.All(page.virusTiles!.Cast<LiquidCellTile?>().Where(t => t != null), t => Assert.False(t!.GameObject.ActiveSelf));
        var quad = page.virusMergeObject.GetComponent<SpriteRenderer>()!;
        Assert.Same(page.virusCoverTexture, quad.Material.GetTexture("_CoverTex"));
        Assert.Same(page.virusTexture, quad.Material.GetTexture("_MaskTex"));

        // The cells are unchanged, so the count stays at one; this is where virus differs from
        // grass.
        page.RefreshVirusOverlay();
        Assert.Single(Renders(host, page.virusTexture));

        // Marks the items destroyed but leaves them in their cells, so the refresh has to look at
        // the flag and not just at the item type.
        foreach (var cell in page.cells!)
            foreach (var it in cell?.items ?? Array.Empty<EliminateItem?>())
                if (it?.GetItemType() == EliminateItemType.Virus) it.isDestroyed = true;
        page.RefreshVirusOverlay();
        Assert.False(page.virusMergeObject.ActiveSelf);
        // Only the quad is hidden; the texture is kept although no virus is left.
        Assert.NotNull(page.virusTexture);
    }

    [Fact]
    public void Cover_grass_renders_on_every_call_and_the_page_frees_its_textures()
    {
        var (host, _, page) = Page(26);
        // This request comes from building the page, before any refresh is called.
        Assert.Single(Renders(host, page.coverGrassTexture));
        page.RefreshCoverGrassOverlay();
        Assert.Equal(2, Renders(host, page.coverGrassTexture).Count);
        Assert.All(page.coverGrassTiles!.Cast<EliminateTrainPath?>().Where(t => t != null), t => Assert.False(t!.GameObject.ActiveSelf));
        // Held in a local because the page clears its own field when it is destroyed, and the
        // release could not be checked through it.
        var texture = page.coverGrassTexture!;
        page.GameObject.Destroy();
        host.StepFrame();
        Assert.True(texture.Released);
        Assert.Null(page.coverGrassTexture);
    }

    /// <summary>
    /// With no main camera there is no mask camera either, so the refresh queues no render and
    /// makes no texture. The tiles must still end up hidden, or they would show one by one.
    /// </summary>
    [Fact]
    public void Without_a_camera_a_redraw_draws_nothing_and_does_not_fail()
    {
        var (host, manager, page) = Page(39, camera: false);
        page.RefreshGrassOverlay();
        Assert.Null(manager.GetMaskCamera());
        Assert.Null(page.grassTexture);
        Assert.Empty(RenderRequests.Of(host).Pending);
        Assert.All(page.grassShows!.Cast<EliminateGrassShow?>().Where(t => t != null), t => Assert.False(t!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Hole_layer_render_makes_the_texture_once_and_leaves_the_camera_idle()
    {
        var host = new GameHost(new SeededRandom(1));
        ScreenInfo.Of(host).SetSize(300, 200);
        var cam = host.CreateObject("mask").AddComponent<WorldCamera>();
        var hole = host.CreateObject("hole");
        hole.Layer = Layers.NameToLayer("EHole");
        hole.AddComponent<SpriteRenderer>().Sprite = "White";
        // Stays on the default layer, so it must be missing from the render; the single item in
        // each request below proves that the layer filter works.
        host.CreateObject("other").AddComponent<SpriteRenderer>().Sprite = "White";
        RenderTarget? texture = null;
        // Passed by reference: the first call fills in the texture and the second must reuse it,
        // which the render count of 2 confirms.
        EliminateUtility.RenderHoleLayer(null, cam, ref texture);
        var first = texture;
        EliminateUtility.RenderHoleLayer(null, cam, ref texture);
        Assert.Same(first, texture);
        Assert.Equal((300, 200, 2), (texture!.Width, texture.Height, texture.RenderCount));
        Assert.All(RenderRequests.Of(host).Pending, r => Assert.Single(r.Items));
        // Target and mask are reset after each call, so the camera cannot draw into the texture or
        // onto the screen by itself.
        Assert.Null(cam.TargetTexture);
        Assert.Equal(0, cam.CullingMask);
    }
}
