using Match3.App;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>A new host on the game's own store file, in a folder of its own that goes with it.</summary>
internal sealed class StoreFileScene : IDisposable
{
    public string Folder { get; }
    public GameHost Host { get; }
    public SqlitePreferences Store { get; }

    /// <param name="dataFolder">The game's data folder under the scene's folder; the folder itself when null.</param>
    public StoreFileScene(string name, int seed, string? dataFolder = null)
    {
        Folder = Directory.CreateTempSubdirectory(name).FullName;
        Host = new GameHost(new SeededRandom(seed));
        GameHost.Current = Host;
        Store = new SqlitePreferences(Path.Combine(Folder, SqlitePreferences.DefaultFileName));
        var env = AppEnvironment.Current;
        env.Prefs = Store;
        env.PersistentDataPath = dataFolder == null ? Folder : Path.Combine(Folder, dataFolder);
    }

    public void Dispose()
    {
        Store.Dispose();
        Host.Shutdown();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
