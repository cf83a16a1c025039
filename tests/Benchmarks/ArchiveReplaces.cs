using System.Diagnostics;
using System.Reflection;
using Match3.App;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// "archivereplace [ROUNDS] [RECORDS]": the whole-archive steps the frame thread runs on the game's store file, with an
/// archive of RECORDS records of about 1.7 KB each: an account switch's replace by a downloaded archive, an account
/// reset's copy and delete, and the copy put back when the new account is refused. The time of each, the steps
/// taking turns round by round so a disk busy for a while weighs on all alike.
/// </summary>
internal static class ArchiveReplaces
{
    const string User = "bench-user-1";

    public static void Run(int rounds, int records)
    {
        Log.MinLevel = LogLevel.Error;
        using (var scene = new StoreFileScene("m3archivereplace", 5))
        {
            var store = scene.Store;
            PlayerDataStore.Init(new CloudArchiveSettings());
            PlayerDataStore.SetUserId(User);
            // two downloads that take turns, read as a download is (each value a JSON tree): records of about 1.7 KB
            // of JSON each, as the game's larger saves are
            var downloads = new[] { 0, 1 }.Select(d => (IDictionary<string, object?>)Newtonsoft.Json.Linq.JObject.FromObject(Enumerable.Range(0, records).ToDictionary(
                i => "Bench_Record_" + i, i => Enumerable.Range(0, 100).ToDictionary(k => "entry_" + k, k => k * 1000 + i + d)))
                .Properties().ToDictionary(p => p.Name, p => (object?)p.Value)).ToArray();
            if (!PlayerDataStore.OverrideCurrentArchive(downloads[1])) throw new InvalidOperationException("the first replace failed");
            var bytes = store.Keys.Where(k => k.StartsWith(User + ".", StringComparison.Ordinal)).Sum(k => store.GetString(k).Length);
            Console.WriteLine($"archive: {records} records, {bytes / 1024} KB of JSON, store {store.FilePath}");

            var backup = Step("BackupThenDelete", typeof(string));
            var restore = Step("RestoreResetBackup");
            int n = 0;
            var steps = new (string name, Action run)[]
            {
                ("switch replace", () => { if (!PlayerDataStore.OverrideCurrentArchive(downloads[n++ % 2])) throw new InvalidOperationException("replace failed"); }),
                ("reset copy and delete", () => backup.Invoke(null, new object?[] { User })),
                ("reset copy put back", () => restore.Invoke(null, null)),
            };
            var times = steps.Select(_ => new List<double>(rounds)).ToArray();
            for (int r = -1; r < rounds; r++)
            {
                // the reset's two steps go in their order; the replace goes before or after them in turn
                var order = r % 2 == 0 ? new[] { 0, 1, 2 } : new[] { 1, 2, 0 };
                foreach (var s in order)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    steps[s].run();
                    if (r >= 0) times[s].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); // round -1 warms the code up
                }
                if (PlayerDataStore.GetUserPreferences().GetAllKeys().Count != records) throw new InvalidOperationException("the archive did not come back whole");
            }
            for (int s = 0; s < steps.Length; s++)
            {
                var t = times[s];
                t.Sort();
                Console.WriteLine($"{steps[s].name,-22}: median {t[t.Count / 2],9:F2} ms, max {t[^1],9:F2} ms ({rounds} rounds)");
            }
        }
    }

    // the reset's own steps, as its login reply runs them
    static MethodInfo Step(string name, params Type[] args) =>
        typeof(AccountManager).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public, args)
        ?? throw new MissingMethodException(nameof(AccountManager), name);
}
