namespace Match3.Engine;

/// <summary>
/// One game process at a time per preferences file: an exclusive lock on a file next to it
/// ("preferences.db.lock"), held for the whole run. The system drops the lock when the process
/// ends, however it ends, so a crashed game never leaves a stale lock behind.
/// </summary>
public sealed class ArchiveLock : IDisposable
{
    public const string Suffix = ".lock";
    readonly FileStream _file;

    ArchiveLock(FileStream file) { _file = file; }

    public string Path => _file.Name;

    /// <summary>
    /// Takes the lock of the store at the given path, or returns null when another process holds
    /// it. A folder that cannot hold the lock file (read-only) gives a lock that holds nothing:
    /// such a store cannot be written by any process anyway.
    /// </summary>
    public static ArchiveLock? TryAcquire(string storePath, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = System.IO.Path.GetFullPath(storePath) + Suffix;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                fs.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                fs.Write(pid);
                fs.Flush();
            }
            catch (IOException) { /* the note of who holds it is only for people */ }
            return new ArchiveLock(fs);
        }
        catch (IOException ex) when (File.Exists(path) && !(ex is DirectoryNotFoundException or PathTooLongException))
        {
            heldElsewhere = IsHeldElsewhere(path);
            if (heldElsewhere) Log.Warn($"preferences file {storePath} is in use by another game process");
            else Log.Warn($"lock file {path} could not be taken ({ex.Message}); going on without it");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"lock file {path} could not be made ({ex.Message}); going on without it");
            return null;
        }
    }

    /// <summary>True when the lock file exists and another holder keeps it from being opened exclusively.</summary>
    static bool IsHeldElsewhere(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void Dispose() => _file.Dispose();
}
