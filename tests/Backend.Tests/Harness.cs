using Match3.Tools.BackendDouble;
using Match3.Engine;

// The client facade is process-wide, so the tests of this assembly take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Match3.Backend.Tests;

/// <summary>A double on a free port with a fresh database, and the client pointed at it.</summary>
public sealed class Harness : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "backend-tests-" + Guid.NewGuid().ToString("N"));
    public BackendDouble Server { get; }
    public MainThreadDispatcher Main { get; } = new();
    public SdkConfig Config { get; }
    public string Dir => _dir;

    public Harness(bool init = true)
    {
        Directory.CreateDirectory(_dir);
        Server = new BackendDouble(Path.Combine(_dir, "state.db"));
        Server.Start();
        KorvaneSdk.ResetForTests();
        Config = SdkConfig.ForTest("p1", Server.Port);
        Config.mainThread = Main;
        Config.platformId = 2;
        Config.version = "1.0.0";
        Config.userCategory = "A";
        if (init) KorvaneSdk.Init(Config);
    }

    /// <summary>Pumps the main-thread queue on this thread until the task ends (or the test hung).</summary>
    public T Wait<T>(Task<T> task)
    {
        if (!Waits.Until(() => task.IsCompleted, () => Main.RunPending(), sleepMs: 2)) throw new TimeoutException("operation did not complete");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>A registered user, logged in once.</summary>
    public string NewUser()
    {
        var r = Wait(KorvaneSdk.UserUidRegister());
        Assert.Equal(200, r!.code);
        return r.serverUserInfo!.userId!;
    }

    public void Dispose()
    {
        Server.Dispose();
        KorvaneSdk.ResetForTests();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>Log lines written on this test's own thread.</summary>
public sealed class ThreadLog : IDisposable
{
    readonly int _thread = Environment.CurrentManagedThreadId;
    readonly List<string> _lines = new();
    readonly Action<LogEntry> _sink;
    public ThreadLog()
    {
        _sink = e => { if (Environment.CurrentManagedThreadId == _thread) lock (_lines) _lines.Add(e.Message); };
        Log.AddSink(_sink);
    }
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public bool Has(string s) => Lines.Any(l => l.Contains(s, StringComparison.Ordinal));
    public void Dispose() => Log.RemoveSink(_sink);
}

static class Bytes
{
    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
    public static string Show(byte[] b) => Convert.ToHexStringLower(b);
}
