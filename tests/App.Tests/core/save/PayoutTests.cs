/*
 * Runs Payout.OneWrite over a real SQLite file and over an in-memory store with injected faults,
 * to show that a claim's record and its reward are committed together, or that the claim answers
 * with its failure value and its undo has run. OnDisk looks through a second connection, so it
 * sees committed data alone. The last test scans the source under app for changes opened by hand
 * and compares the places with OwnChanges, so that list has to move with the code.
 */
using System.Text.RegularExpressions;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// A claim pays in one write: what it records and what it pays reach the disk together when it returns, and a
/// claim that fails says so and takes back what it must in that same write.
/// </summary>
public sealed class PayoutTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("m3-payout-").FullName;
    string StorePath => Path.Combine(_dir, "preferences.db");

    public void Dispose()
    {
        // Pooled connections can keep the database file open after their store is disposed, which
        // would make the delete below fail on some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Null means the key is not committed: writes inside a change that is still open do not show
    /// through this separate connection. Archive keys are stored here with __local__. in front.
    /// </summary>
    string? OnDisk(string key)
    {
        using var peek = new SqlitePreferences(StorePath);
        return peek.HasKey("__local__." + key) ? peek.GetString("__local__." + key, "") : null;
    }

    [Fact]
    public void The_claim_and_what_it_pays_reach_the_disk_together_when_the_claim_returns()
    {
        using var run = new AppRun(new SqlitePreferences(StorePath));
        var seenInside = new List<(string?, string?)>();
        bool ok = Payout.OneWrite("test claim", () =>
        {
            PlayerDataStore.Save("Claimed", true);
            // Looked at twice, after the record and again after the payment, so a commit triggered
            // by either step alone would show up as a value that is not null.
            seenInside.Add((OnDisk("Claimed"), OnDisk(GameData.KeyGold)));
            GameData.Instance.ChangeItem(WalletItemType.CION, 50, "test", false);
            seenInside.Add((OnDisk("Claimed"), OnDisk(GameData.KeyGold)));
        });
        Assert.True(ok);
        Assert.All(seenInside, s => Assert.Equal((null, null), s));
        Assert.Equal("true", OnDisk("Claimed"));
        Assert.Equal("50", OnDisk(GameData.KeyGold));
    }

    public static TheoryData<string> Faults => new() { "throws", "a write fails" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_claim_that_fails_answers_so_with_a_log_line_and_its_undo_runs(string fault)
    {
        var prefs = new MemoryPreferences();
        using var run = new AppRun(prefs);
        using var log = new ThreadLog();
        bool undone = false;
        // The store sees the key with its set's name in front, so the match is on the ending.
        // Claimed is written before Broken fails, which leaves the undo something real to take
        // back.
        prefs.FailWrite = key => fault == "a write fails" && key.EndsWith(".Broken", StringComparison.Ordinal);
        int paid = Payout.OneWrite("test claim", () =>
        {
            PlayerDataStore.Save("Claimed", true);
            if (fault == "throws") throw new InvalidOperationException("no gift");
            PlayerDataStore.Save("Broken", 1);
            return 7;
        }, 0, undo: () =>
        {
            undone = true;
            PlayerDataStore.GetUserPreferences().Remove("Claimed");
        });
        // The 0 is the failure value passed after the body; the body's own 7 must not come through
        // when a write inside it failed.
        Assert.Equal(0, paid);
        Assert.True(undone);
        Assert.False(PlayerDataStore.HasKey("Claimed"));
        Assert.Contains(log.Errors, e => e.StartsWith("test claim: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Code outside the save store that opens a change by hand, with why it may. A claim there would bypass the
    /// failure checks above; every claim goes through <see cref="Payout.OneWrite(string, Action, Action?)"/>.
    /// </summary>
    static readonly Dictionary<string, string> OwnChanges = new()
    {
        ["app/core/StartGame.cs"] = "the first start's service records land in one commit for speed; nothing is claimed there",
        ["app/account/AccountManager.Login.cs"] = "an account reset's copy, delete and forgotten user, and the copy's restore or drop, land in one commit each so a kill leaves one whole state; nothing is claimed there",
        ["app/account/CloudArchiveService.cs"] = "a replaced archive with its mark, and an upload's marks after its 200, land in one commit each; nothing is claimed there",
    };

    [Fact]
    public void No_code_outside_the_save_store_opens_a_change_by_hand()
    {
        var repo = TestData.RepoRoot;
        var app = Path.Combine(repo, "app");
        var found = new Dictionary<string, List<string>>();
        foreach (var file in Directory.EnumerateFiles(app, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every system, so that the path can be compared with the prefixes
            // below and with the keys of OwnChanges.
            var rel = Path.GetRelativePath(repo, file).Replace('\\', '/');
            if (rel.Contains("/obj/", StringComparison.Ordinal) || rel.Contains("/bin/", StringComparison.Ordinal)) continue;
            // The save store's own folder is where changes are implemented, so its calls are not
            // counted.
            if (rel.StartsWith("app/core/save/", StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (Regex.IsMatch(lines[i], @"\bBeginChange\s*\("))
                    (found.TryGetValue(rel, out var l) ? l : found[rel] = new()).Add(rel + ":" + (i + 1) + ": " + lines[i].Trim());
        }
        var unexplained = found.Where(f => !OwnChanges.ContainsKey(f.Key)).SelectMany(f => f.Value).ToList();
        Assert.True(unexplained.Count == 0, "changes opened by hand (claims pay through Payout.OneWrite):\n" + string.Join("\n", unexplained));
        // Checked in the other direction too: an entry whose file no longer opens a change fails
        // the test, so a permission does not outlive its reason.
        var stale = OwnChanges.Keys.Where(k => !found.ContainsKey(k)).ToList();
        Assert.True(stale.Count == 0, "allowed but no longer opening a change: " + string.Join(", ", stale));
    }
}
