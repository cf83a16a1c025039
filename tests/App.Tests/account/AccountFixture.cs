using Match3.App;
using Match3.Backend;
using Match3.Engine;
using Match3.Tools.BackendDouble;

namespace Match3.App.Tests;

/// <summary>A backend double on a free port with its own database, and folders for the machines of one test.</summary>
sealed class BackendRig : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "m3-account-" + Guid.NewGuid().ToString("N"));
    public BackendDouble Server { get; }
    readonly List<Machine> _machines = new();

    public BackendRig()
    {
        Directory.CreateDirectory(Dir);
        Server = new BackendDouble(Path.Combine(Dir, "backend.db"));
        Server.Start();
    }

    /// <summary>Boots a game on its own preferences file and data folder ("machine"), pointed at the double.</summary>
    /// <param name="autoLogin">Whether the loading form's own login runs; off, the test logs in itself.</param>
    public Machine Boot(string name, Action<Machine>? beforeStart = null, bool autoLogin = false)
    {
        var m = new Machine(this, Path.Combine(Dir, name), beforeStart, autoLogin);
        _machines.Add(m);
        return m;
    }

    public long Count(string table) => (long)Server.SeedScalar("SELECT COUNT(*) FROM " + table)!;

    public void Dispose()
    {
        foreach (var m in _machines) m.Dispose();
        Server.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One installation of the game: host, preferences file and data folder. Every call makes it the current host.</summary>
sealed class Machine : IDisposable
{
    public readonly string Folder;
    public GameHost Host { get; }
    public SqlitePreferences Prefs { get; }
    public StartGame Game { get; }
    bool _disposed;

    public Machine(BackendRig rig, string folder, Action<Machine>? beforeStart, bool autoLogin)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        Host = new GameHost(new SeededRandom(11));
        GameHost.Current = Host;
        if (!autoLogin) TestLoginSteps.Offline();
        Prefs = new SqlitePreferences(Path.Combine(folder, SqlitePreferences.DefaultFileName));
        Game = GameBootstrap.Create(Host, Prefs, TestData.Root, new BootOptions
        {
            PersistentDataPath = Path.Combine(folder, "userdata"),
            // The game's own form manager, so restarts and pop-ups behave as in play.
            Ui = new UiBridge(),
            UtcNow = () => new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc).AddSeconds(Host.Clock.UnscaledTime),
        });
        KVSdkSettings.Override = new KVSdkSettings
        {
            UseLoopback = true,
            TestAddresses = new IPAddresses { Host = "127.0.0.1", Port = rig.Server.Port, UseHttpsProtocol = false },
        };
        TestChannelLogin.Instance.TestUserInfo = new ChannelUserInfo { id = "tester-1", channel = "test", accessToken = "tok-secret-123" };
        beforeStart?.Invoke(this);
        var loading = () => Host.Roots.SelectMany(r => r.SelfAndDescendants()).Select(g => g.GetComponent<LoagingUIForm>()).FirstOrDefault(f => f != null);
        Assert.True(Host.StepUntil(() => loading()?.Finished == true, 1200), "loading did not finish");
        // The tests set the upload threshold themselves; the sheet's level 5 is far for a new player.
        Cloud.OpenLevel = 0;
    }

    public Machine Use() { GameHost.Current = Host; return this; }

    public T Svc<T>() where T : class { Use(); return Match3.App.Core.Core.Require<T>(); }
    public CloudArchiveService Cloud => Svc<CloudArchiveService>();
    public BackendSessionServices Session => Svc<BackendSessionServices>();

    /// <summary>
    /// Steps frames (with real time passing for the backend's replies) until the condition holds. The replies come
    /// when a busy machine lets them: false only when the test hung.
    /// </summary>
    public bool Pump(Func<bool> until)
    {
        Use();
        return Waits.Until(until, () => Host.StepFrame());
    }

    /// <summary>
    /// Steps frames for a while, real time passing as well: what is under way goes on meanwhile. For a look that
    /// nothing more happens; true when the condition (if any) held by then.
    /// </summary>
    public bool PumpFor(double seconds, Func<bool>? until = null)
    {
        Use();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // some frames whatever the machine's load, so the game's own timers come round as well
        for (int i = 0; i < 20000 && (i < 30 || wall.Elapsed.TotalSeconds < seconds); i++)
        {
            if (until?.Invoke() == true) return true;
            Host.StepFrame();
            Thread.Sleep(1);
        }
        return until?.Invoke() == true;
    }

    /// <summary>Runs an operation and pumps until its completion (exactly once) has run; returns its values.</summary>
    public (int code, T? value) Call<T>(Action<Action<int, T?>> start)
    {
        Use();
        int calls = 0;
        (int, T?) result = default;
        start((c, v) => { calls++; result = (c, v); });
        Assert.True(Pump(() => calls > 0), "no completion");
        PumpFor(0.05);
        Assert.Equal(1, calls);
        return result;
    }

    public int Call(Action<Action<int>> start) => Call<object>(done => start(c => done(c, null))).code;

    public (int code, UserInfo? user) LoginServer() => Call<UserInfo>(AccountManager.LoginServer);

    /// <summary>Runs an operation with a one-value completion and pumps until it answered; returns the value.</summary>
    public T? Await<T>(Action<Action<T>> start)
    {
        Use();
        T? value = default;
        int calls = 0;
        start(v => { value = v; calls++; });
        Assert.True(Pump(() => calls > 0), "no answer");
        return value;
    }

    /// <summary>Logs in to the backend with levels 1–24 won and 25 open; returns the user id.</summary>
    public string LoginPastTeamLevel()
    {
        var id = LoginServer().user!.Userid;
        var map = new Dictionary<int, LevelData>();
        for (int i = 1; i <= 25; i++) map[i] = new LevelData { Type = i == 25 ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 2 };
        Svc<AllLevelData>().SetLevel(0, map);
        return id;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Use();
        try { Host.Shutdown(); } catch (Exception) { }
        Prefs.Dispose();
    }

    /// <summary>Ends the process at once: nothing more runs, the preferences file keeps what was saved.</summary>
    public void Kill()
    {
        _disposed = true;
        Prefs.Dispose();
    }
}
