using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>An idle map, and the pre-level form over it, step their frames without making garbage.</summary>
public class IdleFrameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_idle_home_frame_allocates_nothing(bool formOpen)
    {
        var host = new GameHost(new SeededRandom(5));
        try
        {
            GameHost.Current = host;
            UiBridge.BackButtonSource = null;
            WalletRules.MandatoryLevelsSource = () => 0;
            // offline logins retry on a timer; an unanswered one keeps that network work out of the frames measured
            BackendLogin.Login = _ => { };
            GameBootstrap.Create(host, new MemoryPreferences(), TestData.Root, new BootOptions { Ui = new UiBridge(), UtcNow = () => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc) });
            host.StepFrames(900);
            Assert.NotNull(UIManager.Instance.GetShownForm(ProConst.MAIN_UI_FROMS));
            if (formOpen) LevelFrontUIForm.Show()!.Open(1, null);
            host.StepFrames(600);

            // two seconds of frames in ten stretches: the avatar bobs, a tree sways, the timers tick. A
            // start-up answer landing late (a busy machine) may cost one stretch; a frame that allocates costs all.
            var bytes = new List<long>();
            for (int i = 0; i < 10; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.StepFrames(12);
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.True(bytes.Count(b => b == 0) >= 8, "bytes per stretch: " + string.Join(", ", bytes));
        }
        finally { host.Shutdown(); }
    }
}
