using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Skidfire.Engine.Storage;

/// <summary>How reading a small saved file went.</summary>
public enum BoundedReadState
{
    /// <summary>No file: a first run.</summary>
    Missing,
    /// <summary>The bytes were read.</summary>
    Read,
    /// <summary>A folder, a pipe, a device or a socket stands where the file should be.</summary>
    NotAFile,
    /// <summary>A regular file larger than the limit; nothing of it was kept.</summary>
    TooLarge,
    /// <summary>The file is there but could not be read (permissions, I/O error).</summary>
    Unreadable,
}

/// <param name="Problem">What was wrong, in words for the log ("" when read).</param>
public readonly record struct BoundedRead(BoundedReadState State, byte[] Bytes, string Problem);

/// <summary>
/// Reads a saved file that the game itself writes and that is never large, without trusting what
/// is found at its name: only a regular file up to a limit is read, and nothing here waits (a FIFO
/// would hang start-up, a link to an endless device would fill memory).
/// </summary>
public static class BoundedFile
{
    /// <summary>The largest saved file read: far beyond anything the game writes (a few kilobytes).</summary>
    public const int MaxBytes = 1024 * 1024;

    public static string Describe(int bytes) => bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";

    public static BoundedRead Read(string path, int maxBytes = MaxBytes)
    {
        try
        {
            if (Directory.Exists(path)) return new(BoundedReadState.NotAFile, [], "it is a folder, not a file");
            if (!File.Exists(path)) return new(BoundedReadState.Missing, [], "");
            return Posix.Available ? ReadPosix(path, maxBytes) : ReadPlain(path, maxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new(BoundedReadState.Unreadable, [], ex.Message);
        }
    }

    private static BoundedRead ReadPosix(string path, int maxBytes)
    {
        int fd = Posix.OpenForReadNoWait(path);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2) return new(BoundedReadState.Missing, [], ""); // gone since the check
            if (errno == 0) return ReadPlain(path, maxBytes);           // no libc: plain .NET
            return new(BoundedReadState.Unreadable, [], Marshal.GetPInvokeErrorMessage(errno));
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = Posix.KindOf(fd, out long size);
        if (kind == Posix.Kind.Directory) return new(BoundedReadState.NotAFile, [], "it is a folder, not a file");
        if (kind == Posix.Kind.Other) return new(BoundedReadState.NotAFile, [], "it is not a regular file (a pipe, a device or a socket)");
        if (kind == Posix.Kind.Regular && size > maxBytes) return TooLarge(size, maxBytes);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        // Where the kind is unknown a pipe still shows: it cannot seek.
        if (kind == Posix.Kind.Unknown && !stream.CanSeek) return new(BoundedReadState.NotAFile, [], "it is not a regular file (a pipe, a device or a socket)");
        return ReadCapped(stream, maxBytes);
    }

    private static BoundedRead ReadPlain(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        if (stream.CanSeek && stream.Length > maxBytes) return TooLarge(stream.Length, maxBytes);
        return ReadCapped(stream, maxBytes);
    }

    // The size said up front can lie (a device, a file still growing): stop one byte past the limit.
    private static BoundedRead ReadCapped(Stream stream, int maxBytes)
    {
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) return TooLarge(-1, maxBytes);
                Array.Resize(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
            }
            int n = stream.Read(buffer, length, buffer.Length - length);
            if (n == 0) break;
            length += n;
        }
        if (length > maxBytes) return TooLarge(-1, maxBytes);
        Array.Resize(ref buffer, length);
        return new(BoundedReadState.Read, buffer, "");
    }

    private static BoundedRead TooLarge(long size, int maxBytes)
        => new(BoundedReadState.TooLarge, [], size >= 0
            ? $"it is {size} bytes, more than the {Describe(maxBytes)} a saved file may hold"
            : $"it holds more than the {Describe(maxBytes)} a saved file may hold");
}
