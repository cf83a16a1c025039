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
            GameHost.Current = host;
            ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(0));
            // offline logins retry on a timer; an unanswered one keeps that network work out of the frames measured
            TestLoginSteps.Offline();
            GameBootstrap.Create(host, new MemoryPreferences(), TestData.Root, new BootOptions { Ui = new UiBridge(), UtcNow = () => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc) });
            host.StepFrames(900);
            Assert.NotNull(UIManager.Instance.GetShownForm(ProConst.MAIN_UI_FROMS));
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
}
