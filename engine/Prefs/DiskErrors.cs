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
}
