namespace Quorvel.Client;

/// <summary>Tells a full disk from other write failures, on every platform the player runs on.</summary>
internal static class DiskSpace
{
    // ENOSPC on Linux and macOS: the runtime puts the errno in the HResult of the IOException it raises.
    const int NoSpaceErrno = 28;

    // ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL as HResults.
    const int DiskFullHResult = unchecked((int)0x80070070);
    const int HandleDiskFullHResult = unchecked((int)0x80070027);

    /// <summary>Whether the error, or one it wraps, says the disk is full.</summary>
    public static bool IsFull(Exception? error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            if (e is IOException && e.HResult is NoSpaceErrno or DiskFullHResult or HandleDiskFullHResult)
                return true;
            // The wording some platforms use, kept for errors that reach us as text only.
            if (e.Message.Contains("Disk full", StringComparison.Ordinal) || e.Message.Contains("No space left on device", StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>The bytes free to this user on the disk that holds <paramref name="path"/>, or null when the
    /// platform cannot tell.</summary>
    public static long? FreeBytesAt(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var disk = DriveInfo.GetDrives()
                .Where(d => IsUnder(full, d.RootDirectory.FullName))
                .MaxBy(d => d.RootDirectory.FullName.Length);
            return disk?.AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    static bool IsUnder(string path, string root)
    {
        var folder = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return (path + Path.DirectorySeparatorChar).StartsWith(folder, StringComparison.Ordinal);
    }
}
