using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>Tests that weigh what a frame allocates run alone: other tests' hosts work the shared statics meanwhile.</summary>
[CollectionDefinition(nameof(AllocationWeighing), DisableParallelization = true)]
public sealed class AllocationWeighing { }

/// <summary>An idle map, and the pre-level form over it, step and draw their frames without making garbage.</summary>
[Collection(nameof(AllocationWeighing))]
public class IdleFrameTests
{
    /// <summary>
    /// The game started offline on a fixed day and stepped until its home is up. Offline logins retry on a
    /// timer; an unanswered one keeps that network work out of the frames measured, the game's own one
    /// (<paramref name="ownLogin"/>) is refused by the shipped backend host and retries every 10 s.
    /// </summary>
    internal static TestLoginSteps BootOffline(GameHost host, IPreferences? store = null, bool ownLogin = false)
    {
        GameHost.Current = host;
        ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(0));
        var login = TestLoginSteps.On();
        if (!ownLogin) TestLoginSteps.Offline();
        GameBootstrap.Create(host, store ?? new MemoryPreferences(), TestData.Root, new BootOptions { Ui = new UiBridge(), UtcNow = () => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc) });
        host.StepFrames(900);
        return login;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void An_idle_home_frame_allocates_nothing(bool formOpen, bool draw)
    {
        var host = new GameHost(new SeededRandom(5));
        try
        {
            BootOffline(host);
            Assert.NotNull(UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS));
            if (formOpen) LevelFrontUIForm.Show()!.Open(1, null);
            for (int f = 0; f < 600; f++)
            {
                host.StepFrame();
                // each element makes its one draw item on its first draw
                if (draw) UiDrawList.Collect(host);
            }

            // two seconds of frames in ten stretches: the avatar bobs, a tree sways, the timers tick. A
            // start-up answer landing late (a busy machine) may cost one stretch; a frame that allocates costs all.
            var bytes = new List<long>();
            for (int i = 0; i < 10; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int f = 0; f < 12; f++)
                {
                    host.StepFrame();
                    // the interface's draw list, as the window asks for it every frame
                    if (draw) UiDrawList.Collect(host);
                }
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.True(bytes.Count(b => b == 0) >= 8, "bytes per stretch: " + string.Join(", ", bytes));
        }
        finally { host.Shutdown(); }
    }

    /// <summary>
    /// Every minute of play the game counts the minute (two saves and their broadcasts, the analytics events) and
    /// tries its cloud upload. Past the first minute of an archive (which lists the new counters once), frames
    /// across a play minute make no garbage, on the game's own store file as in memory, past the counts whose
    /// texts the runtime keeps (0-299) too.
    /// </summary>
    [Theory]
    [InlineData("memory", 0)]
    [InlineData("file", 0)]
    [InlineData("file", 4321)]
    public void Frames_across_a_play_minute_make_no_garbage(string store, int minutesPlayed)
    {
        var host = new GameHost(new SeededRandom(5));
        var folder = Directory.CreateTempSubdirectory("m3minute").FullName;
        var file = store == "file" ? new SqlitePreferences(Path.Combine(folder, SqlitePreferences.DefaultFileName)) : null;
        try
        {
            BootOffline(host, file);
            if (minutesPlayed > 0)
            {
                PlayerDataStore.Save("DATA_ONLINE_TIME", minutesPlayed);
                PlayerDataStore.Save("DATA_ONLINE_TIME_DAILY", minutesPlayed);
            }
            Assert.NotNull(UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS));
            // past the first play minute, to 25 s before the second
            int minute = PlayerDataStore.Get("DATA_ONLINE_TIME", 0);
            while (PlayerDataStore.Get("DATA_ONLINE_TIME", 0) == minute && host.Clock.UnscaledTime < 300) host.StepFrame();
            minute = PlayerDataStore.Get("DATA_ONLINE_TIME", 0);
            Assert.True(minute > 0, "no play minute was counted");
            host.StepFrames(35 * 60);

            var allocating = new List<(double at, long bytes)>();
            for (int f = 0; f < 3000; f++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                host.StepFrame();
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (b != 0) allocating.Add((host.Clock.UnscaledTime, b));
            }
            Assert.Equal(minute + 1, PlayerDataStore.Get("DATA_ONLINE_TIME", 0));
            Assert.True(allocating.Count == 0,
                "frames that allocated: " + string.Join(", ", allocating.Select(a => $"{a.at:F2} s: {a.bytes} B")));
            if (file != null)
            {
                Assert.True(file.AllSaved);
                using var reopened = new SqlitePreferences(file.FilePath);
                Assert.Equal((minute + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    reopened.GetString(PlayerDataStore.GetUserId() + ".DATA_ONLINE_TIME"));
            }
        }
        finally
        {
            host.Shutdown();
            file?.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    public static TheoryData<string> ShowcaseViews()
    {
        var views = new TheoryData<string> { "map" };
        foreach (var f in LiveOpsShowcase.FormNames) views.Add(f);
        return views;
    }

    /// <summary>
    /// The busiest map a player sees, every live-ops entrance on it, and each of their forms over it: fifty seconds of
    /// idle frames with their draw lists makes no garbage, the timed work included (every countdown ticks each
    /// second, the entrances' idle tweens run, an offline game's retries come round). Half-way the real-time clock
    /// moves on a minute, as after a stall: every timer comes due in the same stretch, the play minute's with them.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShowcaseViews))]
    public void The_map_with_every_entrance_and_each_form_idle_without_garbage(string view)
    {
        var host = new GameHost(new SeededRandom(5));
        try
        {
            var login = BootOffline(host, ownLogin: true);
            Assert.NotNull(UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS));
            LiveOpsShowcase.Prepare();
            var hidden = LiveOpsShowcase.MapEntrances().Where(e => !e.GameObject.ActiveInHierarchy && e is not LevelChestEntrance).Select(e => e.GameObject.Name);
            Assert.Empty(hidden);
            host.StepFrames(120);
            int mapForms = UIManager.Instance.GetShownFormCount();
            if (view != "map") LiveOpsShowcase.Open(view);
            // past the form's opening and the first round of every poll, which sets up its one timer
            for (int f = 0; f < 1500; f++)
            {
                host.StepFrame();
                UiDrawList.Collect(host);
            }

            // from just past a play minute: the archive's first one also lists its new counters
            int minute = PlayerDataStore.Get("DATA_ONLINE_TIME", 0);
            while (PlayerDataStore.Get("DATA_ONLINE_TIME", 0) == minute && host.Clock.UnscaledTime < 300)
            {
                host.StepFrame();
                UiDrawList.Collect(host);
            }
            host.StepFrames(30);
            minute = PlayerDataStore.Get("DATA_ONLINE_TIME", 0);
            double moved = 0;
            int logins = login.Sent;
            host.RealTimeSource = () => host.Clock.UnscaledTime + moved;

            // ten stretches of five seconds: what comes round every 20 s falls in three of them, a countdown in all.
            // A start-up answer landing late (a busy machine) may cost one stretch, but not the one the clock moves in.
            const int Moved = 5;
            var frames = new List<long>();
            var draws = new List<long>();
            for (int i = 0; i < 10; i++)
            {
                long frame = 0, draw = 0;
                for (int f = 0; f < 300; f++)
                {
                    if (i == Moved && f == 100) moved = 60;
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    host.StepFrame();
                    long b1 = GC.GetAllocatedBytesForCurrentThread();
                    if (f % 3 == 0) UiDrawList.Collect(host);
                    frame += b1 - b0;
                    draw += GC.GetAllocatedBytesForCurrentThread() - b1;
                }
                frames.Add(frame);
                draws.Add(draw);
            }
            Assert.Equal(minute + 1, PlayerDataStore.Get("DATA_ONLINE_TIME", 0));
            Assert.InRange(login.Sent - logins, 4, 6);
            // the view's form still stands over the map (the team and ranks are pages of it)
            Assert.True(view is "map" or "team" or "ranks" || UIManager.Instance.GetShownFormCount() > mapForms, view + ": no form over the map");
            Assert.True(frames.Count(b => b != 0) <= 1 && draws.Count(b => b != 0) <= 1 && frames[Moved] == 0 && draws[Moved] == 0,
                $"{view}: bytes of the frames per stretch {string.Join(", ", frames)}; of the draw lists {string.Join(", ", draws)}");
        }
        finally { host.Shutdown(); }
    }
}
