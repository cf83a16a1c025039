namespace Match3.Engine;

/// <summary>Tells a full disk apart from other failures of a file write.</summary>
public static class DiskErrors
{
    // ENOSPC and EDQUOT on Linux and macOS; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows
    const int LinuxNoSpace = 28, LinuxQuota = 122, MacQuota = 69, WinHandleDiskFull = 39, WinDiskFull = 112;

    /// <summary>True when the failure is the disk (or the user's quota on it) being full.</summary>
    public static bool IsDiskFull(Exception? ex)
    {
        for (; ex != null; ex = ex.InnerException)
        {
            if (ex is not IOException) continue;
            int code = ex.HResult & 0xFFFF;
            if (OperatingSystem.IsWindows() ? code is WinHandleDiskFull or WinDiskFull
                : code == LinuxNoSpace || code == (OperatingSystem.IsMacOS() ? MacQuota : LinuxQuota)) return true;
        }
        return false;
    }

    /// <summary>Below this much room a disk counts as full: a store's next page and journal would not fit.</summary>
    public const long NearlyFullBytes = 1 << 20;

    /// <summary>
    /// True when the disk holding the path (or its nearest existing folder) has less than
    /// <see cref="NearlyFullBytes"/> free. A failure that names no cause (SQLite's "disk I/O error" when it
    /// cannot grow a file) is a full disk then. False when it cannot be told.
    /// </summary>
    public static bool NearlyFull(string path)
    {
        try
        {
            var dir = Path.GetFullPath(path);
            while (!Directory.Exists(dir) && Path.GetDirectoryName(dir) is { } up) dir = up;
            return new DriveInfo(dir).AvailableFreeSpace < NearlyFullBytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }
}
