using System.Globalization;
using Match3.App;
using Match3.Engine;
using Microsoft.Data.Sqlite;

namespace Match3.App.Tests;

/// <summary>
/// The store file keeps the archive's whole numbers as numbers under the text mark. A file whose every value is a
/// text (as the game stored them until now) reads as it did, a number stored now reads as its text did for every
/// type it is asked as, and a file written now reads as the same texts to a reader that takes every value under the
/// text mark as text, as the game's earlier versions read it.
/// </summary>
public sealed class StoredNumberFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("m3numbers").FullName;
    string FilePath => Path.Combine(_dir, SqlitePreferences.DefaultFileName);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    const string Set = PlayerDataStore.LocalArchive;

    // the whole numbers, within and past the texts the runtime keeps made and past an int
    static readonly long[] Wholes = { 0, 7, -42, 299, 300, 4321, int.MaxValue, int.MinValue, 9_000_000_000, long.MinValue };

    // an older file: each value a text row, and the set's key list
    static void WriteAsTexts(string file, IReadOnlyList<(string Key, string Text)> values)
    {
        using var db = new SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        using (var create = db.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)";
            create.ExecuteNonQuery();
        }
        var rows = values.Append((ShelfPreferences.KEYS, string.Join(",", values.Select(v => v.Key))));
        foreach (var (key, text) in rows)
        {
            using var insert = db.CreateCommand();
            insert.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($k, 's', $v)";
            insert.Parameters.AddWithValue("$k", Set + "." + key);
            insert.Parameters.AddWithValue("$v", text);
            insert.ExecuteNonQuery();
        }
    }

    // every row under the text mark, its value asked for as text
    static Dictionary<string, string> ReadAsTexts(string file)
    {
        using var db = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs";
        using var r = cmd.ExecuteReader();
        var texts = new Dictionary<string, string>();
        while (r.Read())
            if (r.GetString(1) == "s") texts[r.GetString(0)] = r.IsDBNull(2) ? "" : r.GetString(2);
        return texts;
    }

    static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    // what a key reads as for each type a caller asks it as
    static string ReadEveryWay(string key) => string.Join(" | ",
        Shown(PlayerDataStore.Get(key, -1)), Shown(PlayerDataStore.Get(key, -1L)), Shown(PlayerDataStore.Get(key, -1f)),
        Shown(PlayerDataStore.Get(key, -1d)), Shown(PlayerDataStore.Get(key, -1m)), Shown(PlayerDataStore.Get(key, false)),
        Shown(PlayerDataStore.Get<int?>(key, null)), Shown(PlayerDataStore.Get<long?>(key, null)),
        Shown(PlayerDataStore.Get<string?>(key, "none")), Shown(PlayerDataStore.Get(key, DateTime.MinValue).Ticks));

    static string Shown(object? v) => v switch { null => "null", IFormattable f => f.ToString(null, CultureInfo.InvariantCulture), _ => v.ToString()! };

    [Fact]
    public void Numbers_stored_now_read_as_their_texts_did_for_every_type_before_and_after_a_reopen()
    {
        WriteAsTexts(FilePath, Wholes.Select((n, i) => ("old" + i, Text(n))).ToList());
        var expected = new List<string>();
        using (var prefs = new SqlitePreferences(FilePath))
        using (new StoreRun(prefs))
        {
            for (int i = 0; i < Wholes.Length; i++)
            {
                if (Wholes[i] is >= int.MinValue and <= int.MaxValue) PlayerDataStore.Save("new" + i, (int)Wholes[i]);
                else PlayerDataStore.Save("new" + i, Wholes[i]);
                expected.Add(ReadEveryWay("old" + i));
                Assert.Equal(expected[i], ReadEveryWay("new" + i));
            }
        }
        using (var prefs = new SqlitePreferences(FilePath))
        using (new StoreRun(prefs))
        {
            for (int i = 0; i < Wholes.Length; i++)
            {
                Assert.Equal(expected[i], ReadEveryWay("old" + i));
                Assert.Equal(expected[i], ReadEveryWay("new" + i));
            }
            Assert.Equal(-42, PlayerDataStore.Get("new2", 0));
            Assert.Equal(9_000_000_000, PlayerDataStore.Get("new8", 0L));
            // a number past an int is no int, as its text never was
            Assert.Equal(5, PlayerDataStore.Get("new8", 5));
        }
    }

    [Fact]
    public void A_file_written_now_reads_as_the_same_texts_to_a_reader_of_texts()
    {
        var when = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
        WriteAsTexts(FilePath, new List<(string, string)> { ("Padded", "007"), ("Real", "150.0"), ("Name", "\"Ann\"") });
        using (var prefs = new SqlitePreferences(FilePath))
        using (new StoreRun(prefs))
        {
            Assert.Equal(7, PlayerDataStore.Get("Padded", 0));
            Assert.Equal(150, PlayerDataStore.Get("Real", 0));
            for (int i = 0; i < Wholes.Length; i++)
            {
                if (Wholes[i] is >= int.MinValue and <= int.MaxValue) PlayerDataStore.Save("N" + i, (int)Wholes[i]);
                else PlayerDataStore.Save("N" + i, Wholes[i]);
            }
            // a text overwritten with a number, a date-time (its ticks) and a counter counted up
            PlayerDataStore.Save("Padded", 8);
            PlayerDataStore.Save("Seen", when);
            PlayerDataStore.Save("N1", PlayerDataStore.Get("N1", 0) + 1);
            Assert.True(prefs.AllSaved);
        }
        var texts = ReadAsTexts(FilePath);
        for (int i = 0; i < Wholes.Length; i++)
            Assert.Equal(i == 1 ? "8" : Text(Wholes[i]), texts[$"{Set}.N{i}"]);
        Assert.Equal("8", texts[Set + ".Padded"]);
        Assert.Equal("150.0", texts[Set + ".Real"]);
        Assert.Equal("\"Ann\"", texts[Set + ".Name"]);
        Assert.Equal(Text(when.Ticks), texts[Set + ".SeenTicks"]);
        Assert.Equal("Padded,Real,Name," + string.Join(",", Wholes.Select((_, i) => "N" + i)) + ",SeenTicks", texts[Set + "." + ShelfPreferences.KEYS]);
    }
}
