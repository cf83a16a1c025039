/*
 * Checks that client settings belong to the GameHost current on the calling thread, while a thread
 * without one falls back to the process settings. Two threads set their own host and call Init in
 * overlapping time, then the test thread compares what each saw.
 */
using Match3.Engine;

namespace Match3.Backend.Tests;

public class HostScopeTests
{
    [Fact]
    public void Each_game_host_keeps_its_own_client_settings_and_a_host_free_thread_keeps_the_process_ones()
    {
        KorvaneSdk.ResetForTests();
        var process = SdkConfig.ForTest("process", 1111);
        KorvaneSdk.Init(process);
        SdkConfig? seenA = null, seenB = null;
        bool initB = true;
        var a = new Thread(() =>
        {
            GameHost.Current = new GameHost(new SeededRandom(1));
            KorvaneSdk.Init(SdkConfig.ForTest("a", 2222));
            // This wait lets the other thread's Init run before this read, so shared settings
            // would show up here as "b".
            Thread.Sleep(50);
            seenA = KorvaneSdk.GetSDKConfig();
        });
        var b = new Thread(() =>
        {
            GameHost.Current = new GameHost(new SeededRandom(2));
            initB = KorvaneSdk.IsInit();
            Thread.Sleep(20);
            KorvaneSdk.Init(SdkConfig.ForTest("b", 3333));
            seenB = KorvaneSdk.GetSDKConfig();
        });
        a.Start(); b.Start();
        Assert.True(a.Join(5000) && b.Join(5000));
        Assert.Equal("a", seenA?.projectId);
        Assert.Equal("b", seenB?.projectId);
        Assert.False(initB);
        Assert.Same(process, KorvaneSdk.GetSDKConfig());
        KorvaneSdk.ResetForTests();
    }
}
