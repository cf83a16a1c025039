using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// What a running game does on its timers while the player waits on the map (each minute the play-minute
/// counters and their events, the cloud archive's timed attempt offline, the log line it writes; every 10 s an
/// offline login's retry) makes no garbage once its keys are there.
/// </summary>
[Collection(nameof(AllocationWeighing))]
public class TimedWorkGarbageTests
{
    public static TheoryData<string> Works() => new() { "read a stored counter", "an event no tracker takes", "an offline upload attempt", "a plain log line", "an offline login" };

    static void Run(string work)
    {
        switch (work)
        {
            case "read a stored counter": PlayerDataStore.Get("DATA_ONLINE_TIME_DAILY", 0); break;
            case "an event no tracker takes": TrackerHub.Instance.TrackEvent("online_time_value_daily", "7"); break;
            case "an offline upload attempt": ServiceRegistry.Instance.Get<CloudArchiveService>()!.UploadArchive(null); break;
            case "a plain log line": Log.Info("服务器未登录，上传用户存档失败。"); break;
            // a new player's start-up login, refused by the shipped backend host, and its retry armed again
            case "an offline login": BackendLogin.LoginWithRetry(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Works))]
    public void Each_minute_s_work_makes_no_garbage(string work)
    {
        var host = new GameHost(new SeededRandom(5));
        bool console = Log.ConsoleEnabled;
        try
        {
            IdleFrameTests.BootOffline(host, ownLogin: work == "an offline login");
            PlayerDataStore.Save("DATA_ONLINE_TIME_DAILY", 3);
            // the console stands for the game's own log: its lines are written as a player's run writes them
            Log.ConsoleEnabled = true;
            Run(work);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) Run(work);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally { Log.ConsoleEnabled = console; host.Shutdown(); }
    }
}
