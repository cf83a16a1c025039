using Match3.App;
using Match3.Engine;
using Microsoft.Data.Sqlite;

namespace Match3.App.Tests;

/// <summary>The first start's entry count and its first-run coins, on a real store file, stopped by a kill after any write.</summary>
public sealed class FirstRunGiftKillTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("m3-firstrun-").FullName;
    string StorePath => Path.Combine(_dir, SqlitePreferences.DefaultFileName);
    const string EntryKey = "__local__." + LoagingUIForm.ENTER_GAME_NUM, GoldKey = "__local__." + GameData.KeyGold;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The entry count and the coins a process killed right now would leave in the file.</summary>
    (string? entries, string? coins) OnDisk()
    {
        using var c = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        string? Read(string key)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            return cmd.ExecuteScalar()?.ToString();
        }
        return (Read(EntryKey), Read(GoldKey));
    }

    [Fact]
    public void A_kill_after_any_write_of_the_first_start_leaves_the_entry_count_and_the_first_run_coins_both_or_neither()
    {
        var sqlite = new SqlitePreferences(StorePath);
        var seen = new List<(string? entries, string? coins)>();
        var store = new WatchedPreferences(sqlite, _ => seen.Add(OnDisk()));
        var host = new GameHost(new SeededRandom(5));
        try
        {
            GameHost.Current = host;
            ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(0));
            GameBootstrap.Create(host, store, TestData.Root, new BootOptions { Ui = new UiBridge(), UtcNow = () => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc) });
            Assert.True(host.StepUntil(() => UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) != null, 900));
            Assert.Equal(500, GameData.Instance.GetItemCount(WalletItemType.CION));
        }
        finally
        {
            host.Shutdown();
            sqlite.Dispose();
        }
        // every state a kill could leave: the first start counted and paid, or neither
        var states = seen.Distinct().ToList();
        Assert.Contains((null, null), states);
        Assert.Contains(("1", "500"), states);
        Assert.All(states, s => Assert.True(s is (null, null or "0") or ("1", "500"), $"a kill here leaves entries {s.entries ?? "-"}, coins {s.coins ?? "-"}"));
    }
}
