using System.Diagnostics;

namespace Match3.TestSupport;

/// <summary>A fact that runs on Linux only and is reported as skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "runs on Linux only";
    }
}

/// <summary>A theory that runs on Linux only and is reported as skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "runs on Linux only";
    }
}

/// <summary>A fact that needs a Unix file system (links, modes) and is reported as skipped on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "needs a Unix file system";
    }
}

/// <summary>A fact that needs a folder the test can make read-only; skipped where it cannot.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !ReadOnlyFolder.Available) Skip = "no way to make a folder read-only here";
    }
}

/// <summary>
/// Makes a folder read-only until disposed: by its mode for a normal user, by the immutable flag
/// for root (which the mode does not stop).
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    readonly string _dir;
    readonly UnixFileMode _mode;
    readonly bool _immutable;

    ReadOnlyFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException();
        _dir = dir;
        _mode = File.GetUnixFileMode(dir);
        _immutable = Environment.UserName == "root";
        if (_immutable) Run("chattr", "+i", dir);
        else File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    public static ReadOnlyFolder Make(string dir) => new(dir);

    public void Dispose()
    {
        if (OperatingSystem.IsWindows()) return;
        if (_immutable) Run("chattr", "-i", _dir);
        else File.SetUnixFileMode(_dir, _mode);
    }

    static readonly Lazy<bool> Probe = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "m3ro-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (Make(dir))
            {
                try { File.WriteAllText(Path.Combine(dir, "x"), "x"); return false; }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return true; }
            }
        }
        catch (Exception) { return false; }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    });

    public static bool Available => Probe.Value;

    static void Run(string tool, params string[] args) => SystemTool.Run(tool, args);
}

/// <summary>Holds a write lock on a preferences file from another connection (as a backup or sync tool would) until disposed.</summary>
public sealed class StoreWriteLock : IDisposable
{
    readonly Microsoft.Data.Sqlite.SqliteConnection _c;
    readonly Microsoft.Data.Sqlite.SqliteTransaction _tx;
    bool _released;

    public StoreWriteLock(string path)
    {
        _c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        _c.Open();
        _tx = _c.BeginTransaction(deferred: false);
        using var cmd = _c.CreateCommand();
        cmd.Transaction = _tx;
        cmd.CommandText = "UPDATE prefs SET value = value WHERE key = 'nothing'";
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (_released) return;
        _released = true;
        _tx.Rollback();
        _c.Dispose();
    }
}

/// <summary>
/// Holds a preferences file whole from another connection (exclusive locking, a write under way): while it is
/// held the file cannot even be read through SQLite, as when another program keeps it locked.
/// </summary>
public sealed class StoreFileHold : IDisposable
{
    readonly Microsoft.Data.Sqlite.SqliteConnection _c;
    bool _released;

    public StoreFileHold(string path)
    {
        _c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        _c.Open();
        using var cmd = _c.CreateCommand();
        cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value WHERE key = 'nothing';";
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (_released) return;
        _released = true;
        using (var cmd = _c.CreateCommand()) { cmd.CommandText = "ROLLBACK"; cmd.ExecuteNonQuery(); }
        _c.Dispose();
    }
}

/// <summary>A fact that needs a small disk of its own (a tmpfs the test may mount); skipped where it cannot.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.Available) Skip = "no way to mount a small disk here";
    }
}

/// <summary>A small disk (a tmpfs) mounted at a folder of its own until disposed, which a test can fill up and free again.</summary>
public sealed class SmallDisk : IDisposable
{
    public string Folder { get; }
    string Filler => Path.Combine(Folder, "filler");

    SmallDisk(string folder, int kib)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={kib}k", "tmpfs", folder);
    }

    /// <param name="kib">Its size in KiB.</param>
    public static SmallDisk Make(int kib = 4096) => new(Path.Combine(Path.GetTempPath(), "m3disk-" + Guid.NewGuid().ToString("N")), kib);

    /// <summary>Writes a file until the disk has no room left.</summary>
    public void Fill()
    {
        using var f = new FileStream(Filler, FileMode.Append, FileAccess.Write);
        var block = new byte[4096];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        try { Run("umount", "-l", Folder); } catch (IOException) { }
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    static readonly Lazy<bool> Probe = new(() =>
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        try { using (Make(64)) return true; }
        catch (Exception) { return false; }
    });

    public static bool Available => Probe.Value;

    static void Run(string tool, params string[] args) => SystemTool.Run(tool, args);
}

/// <summary>Runs a system tool the folder fixtures need (chattr, mount); a failure is an IOException with its message.</summary>
static class SystemTool
{
    public static void Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new IOException(tool + " did not start");
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException($"{tool} {string.Join(' ', args)}: {p.StandardError.ReadToEnd().Trim()}");
    }
}
