/*
 * Checks that work done ahead of a level matches what the level then needs: background tile keys,
 * the level group read early, the painted tiles and the screen-size textures. Each test prepares
 * first and then builds, reads or starts the real thing and compares the two. That order matters,
 * because a read-ahead group is used up by the next read and the list of asked textures is taken
 * before the level starts. Painting happens in the background and lands in a shared catalogue, so
 * that test has to wait for it.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The page tiles painted ahead of a level are the ones its page then draws.</summary>
[Collection("level log")]
public class LevelArtPrepareTests
{
    static EliminateManager Manager(GameHost host)
    {
        var manager = host.CreateObject("eliminate").AddComponent<EliminateManager>();
        manager.Initialize(null);
        return manager;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(41)]
    [InlineData(100)]
    public void The_keys_named_ahead_are_the_background_sprites_the_built_page_draws(int level)
    {
        var host = new GameHost(new SeededRandom(5));
        ScreenInfo.Of(host).SetSize(540, 960);
        var manager = Manager(host);
        var text = File.ReadAllText(Path.Combine(LevelLoadingTests.FindRepoFile("data/levels"), "main", level + ".txt"));
        var data = EliminateLevelGroupData.ReadLevelGroup(text)!.levels[0];
        var page = host.CreateObject("page_0").AddComponent<BoardPage>();
        manager.currentPage = page;
        page.BuildPage(data.pages[0], manager, 0);

        // Empty cells and tiles without a sprite drop out through OfType. Both sides become sets
        // because many cells share a tile; what matters is which sprites occur, not how often.
        var drawn = page.gridBackgrounds.Cast<EliminateGridBackground?>()
            .Select(t => t?.look?.Sprite).OfType<string>().ToHashSet();
        var named = BoardPage.BackgroundSpriteKeys(data.pages[0].grids).ToHashSet();
        Assert.NotEmpty(drawn);
        Assert.Equal(drawn.OrderBy(k => k, StringComparer.Ordinal), named.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Fact]
    public void A_level_read_ahead_is_handed_to_the_next_read_of_its_text_once()
    {
        var host = new GameHost(new SeededRandom(5));
        var loader = Manager(host).resourceLoader!;
        var ahead = loader.LoadLevelGroup(3, 0, quiet: true);
        Assert.NotNull(ahead);
        Assert.Same(ahead, loader.LoadLevelGroup(3, 0));
        // The second read used up the stored group, so this one has to parse the text again and
        // returns a different object.
        Assert.NotSame(ahead, loader.LoadLevelGroup(3, 0));

        // a read of another level drops what was read ahead
        ahead = loader.LoadLevelGroup(3, 0, quiet: true);
        Assert.NotNull(loader.LoadLevelGroup(4, 0));
        var again = loader.LoadLevelGroup(3, 0);
        Assert.NotNull(again);
        Assert.NotSame(ahead, again);
    }

    [Fact]
    public void Preparing_a_level_paints_its_tiles_and_a_level_that_cannot_be_read_is_left_to_its_start()
    {
        var host = new GameHost(new SeededRandom(5));
        var manager = Manager(host);
        var text = File.ReadAllText(Path.Combine(LevelLoadingTests.FindRepoFile("data/levels"), "main", "2.txt"));
        var keys = EliminateLevelGroupData.ReadLevelGroup(text)!.levels
            .SelectMany(l => BoardPage.BackgroundSpriteKeys(l.pages[0].grids)).Distinct().ToList();
        Assert.NotEmpty(keys);

        using (var log = Log.Capture())
        {
            manager.PrepareLevelArt(2);
            // No level has this number. Preparing it must stay silent, since reporting an
            // unreadable level is left to the start of that level.
            manager.PrepareLevelArt(987654);
            Assert.Empty(log.Entries);
        }
        // painted beside the test: a busy machine may take its time, only a hung painter ends the wait
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (!keys.All(ArtCatalogue.Shared.IsPainted) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        // Checked again after the wait, so that running into the deadline fails with the key that
        // was not painted. The next line rules out keys that merely resolve to a placeholder.
        Assert.All(keys, k => Assert.True(ArtCatalogue.Shared.IsPainted(k), k));
        Assert.All(keys, k => Assert.False(ArtCatalogue.Shared.Resolve(k).IsPlaceholder, k));
    }
}

/// <summary>The screen-size textures asked for ahead of a level are the ones its build draws into.</summary>
[Collection("level log")]
public class LevelTargetPrepareTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(41)]
    [InlineData(100)]
    public void Preparing_a_level_asks_for_as_many_textures_of_the_screens_size_as_its_build_draws_into(int level)
    {
        var host = new GameHost(new SeededRandom(5));
        ScreenInfo.Of(host).SetSize(600, 1000);
        var facade = EliminateModuleFacade.Instance;
        facade.Initialize();
        facade.PrepareLevelArt(level);
        // Taken before StartLevel, so the list holds what preparation asked for and nothing that
        // the build adds.
        var asked = RenderTargetStock.Of(host).TakeAsked();

        Assert.Equal(EliminateStartResult.OK, facade.StartLevel(level, 1));
        var drawn = RenderRequests.Of(host).Take().Select(r => r.Target).Distinct().ToList();
        // Expects a single entry of width, height and count. The count is the number of distinct
        // targets, since several requests may draw into the same one: five requests into three
        // targets must have been asked for as three.
        Assert.Equal(new[] { (600, 1000, drawn.Count) }, asked);
        Assert.All(drawn, t => Assert.Equal((600, 1000), (t.Width, t.Height)));
        host.Shutdown();
    }
}
