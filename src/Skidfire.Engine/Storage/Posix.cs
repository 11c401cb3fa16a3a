using System.Runtime.InteropServices;

namespace Skidfire.Engine.Storage;

/// <summary>
/// The few POSIX calls .NET does not offer: opening without blocking (a FIFO named like a save file
/// would otherwise hang start-up in open()), asking an open file what kind it is, and flushing a
/// folder so that a rename survives a power cut. Every call reports failure instead of throwing, and
/// callers fall back to plain .NET where a call is missing.
/// </summary>
internal static class Posix
{
    public static bool Available => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    private static int NonBlockingFlag => OperatingSystem.IsLinux() ? 0x800 : 0x4;
    private static int CloseOnExecFlag => OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;

    /// <summary>A read-only descriptor that never waits for a writer; -1 when it cannot be opened.</summary>
    public static int OpenForReadNoWait(string path)
    {
        try { return open(path, NonBlockingFlag | CloseOnExecFlag); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    public static void Close(int fd)
    {
        try { close(fd); } catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public enum Kind { Unknown, Regular, Directory, Other }

    /// <summary>The kind and size of an open file; Unknown where the platform cannot say (then size is -1).</summary>
    public static Kind KindOf(int fd, out long size)
    {
        size = -1;
        if (!OperatingSystem.IsLinux()) return Kind.Unknown;
        // statx has one layout on every Linux architecture, unlike struct stat.
        var buf = new byte[256];
        const int AtEmptyPath = 0x1000, StatxType = 0x1, StatxSize = 0x200;
        int rc;
        try { rc = statx(fd, "", AtEmptyPath, StatxType | StatxSize, buf); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return Kind.Unknown; }
        if (rc != 0) return Kind.Unknown;
        int mode = BitConverter.ToUInt16(buf, 28) & 0xF000;
        size = BitConverter.ToInt64(buf, 40);
        return mode switch { 0x8000 => Kind.Regular, 0x4000 => Kind.Directory, _ => Kind.Other };
    }

    /// <summary>Whether an open file is the one now found at a path; null where the platform cannot say.</summary>
    public static bool? SameFile(Microsoft.Win32.SafeHandles.SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var open = new byte[256];
        var found = new byte[256];
        const int AtEmptyPath = 0x1000, StatxIno = 0x100, AtFdCwd = -100;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            if (statx(fd, "", AtEmptyPath, StatxIno, open) != 0) return null;
            if (statx(AtFdCwd, path, 0, StatxIno, found) != 0) return false;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        finally { if (added) handle.DangerousRelease(); }
        // stx_ino, then the device's major and minor numbers.
        return BitConverter.ToUInt64(open, 32) == BitConverter.ToUInt64(found, 32)
            && BitConverter.ToUInt64(open, 136) == BitConverter.ToUInt64(found, 136);
    }

    /// <summary>Flushes a folder's entries (a rename into it) to disk; false where that cannot be done.</summary>
    public static bool FlushFolder(string folder)
    {
        if (!Available) return false;
        int fd = OpenForReadNoWait(folder);
        if (fd < 0) return false;
        try { return fsync(fd) == 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
        finally { Close(fd); }
    }

    /// <summary>
    /// Bytes free for this process on the disk holding an open file; -1 where the platform cannot
    /// say. Allocation-free on Linux, so the log can ask while a match runs.
    /// </summary>
    public static long FreeBytes(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return -1;
        var info = default(StatVfs);
        try { return fstatvfs(handle, ref info) == 0 ? (long)Math.Min(info.bavail * info.frsize, long.MaxValue) : -1; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    // struct statvfs of 64-bit Linux (glibc and musl alike): eleven longs, then six ints of padding.
    [StructLayout(LayoutKind.Sequential)]
    private struct StatVfs
    {
        public ulong bsize, frsize, blocks, bfree, bavail, files, ffree, favail, fsid, flag, namemax;
        public ulong spare1, spare2, spare3;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int fstatvfs(Microsoft.Win32.SafeHandles.SafeFileHandle fd, ref StatVfs buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mask, [Out] byte[] buffer);
}
