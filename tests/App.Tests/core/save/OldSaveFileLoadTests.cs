/*
 * Writes small trees of per-key .data files under a temporary folder, points a StoreRun at that
 * folder and checks what SaveFilePreferences holds after Load. The file name without its extension
 * is the key, and the text is the value in JSON form, so the number 7 stands bare while the string
 * Ann keeps its quotes.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>Loading a set of old per-key save files reads every file of the set at once.</summary>
public class OldSaveFileLoadTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "m3oldsave-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    void Write(string rel, string text)
    {
        var p = Path.Combine(_dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    [Fact]
    public void Load_reads_every_key_file_of_the_set()
    {
        Write("Archives/u1/coins.data", "7");
        Write("Archives/u1/name.data", "\"Ann\"");
        Write("Archives/u2/coins.data", "9");
        using var run = new StoreRun(new MemoryPreferences(), _dir);
        var set = new SaveFilePreferences("u1");
        set.Load();
        // read once: the files may go, the set still answers
        Directory.Delete(Path.Combine(_dir, "Archives"), true);
        Assert.Equal(7, set.GetObject("coins", 0));
        Assert.Equal("Ann", set.GetString("name"));
        Assert.False(set.ContainsKey("other"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("../escape")]
    public void Load_of_a_set_without_a_folder_of_its_own_reads_nothing_and_does_not_throw(string name)
    {
        // Placed outside Archives, exactly where the set name ../escape leads from inside it: a
        // Load that followed the name would pick up coins and the empty key list below would fail.
        Write("escape/coins.data", "7");
        using var run = new StoreRun(new MemoryPreferences(), _dir);
        var set = new SaveFilePreferences(name);
        set.Load();
        Assert.Empty(set.GetAllKeys());
    }
}
