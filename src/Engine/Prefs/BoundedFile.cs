using System;
using System.IO;
using System.Runtime.InteropServices;
using Engine.Core;
using Microsoft.Win32.SafeHandles;

namespace Engine.Prefs;

/// <summary>A file the game will not read: a folder, a pipe or device, or one past its size limit.</summary>
public sealed class UnusableFileException : IOException
{
    public UnusableFileException(string message, bool overLimit = false) : base(message) => OverLimit = overLimit;

    /// <summary>Refused for its size, not for what it is.</summary>
    public bool OverLimit { get; }
}

/// <summary>
/// How the game reads a file it did not just write itself: only a regular file, and never more than a limit.
/// A pipe left where a save should be must not hang the start, and a link to an endless device must not
/// read until memory runs out.
/// </summary>
public static class BoundedFile
{
    /// <summary>Reads the whole file. Throws <see cref="FileNotFoundException"/> when it is missing,
    /// <see cref="UnusableFileException"/> when it is not a regular file or is over <paramref name="maxBytes"/>,
    /// and the usual IO exceptions when it cannot be opened.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (Directory.Exists(path)) throw new UnusableFileException("it is a folder, not a file");
        using var stream = OpenRead(path);
        if (!stream.CanSeek) throw new UnusableFileException("it is a pipe or device, not a regular file");
        long stated = stream.Length;
        if (stated > maxBytes) throw TooBig(stated, maxBytes);
        // One byte past the limit: a device that reports no size, or a file that grows while read, is still caught.
        var buffer = new byte[(int)Math.Min(maxBytes + 1, Math.Max(stated + 1, 4096))];
        int total = 0, n;
        while ((n = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += n;
            if (total > maxBytes) throw TooBig(total, maxBytes, atLeast: true);
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
        }
        return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>What lies at a path, without opening anything that could block.</summary>
    public static FileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        // a device can seek (/dev/null does), so what it is comes from the file system, where it can ask
        if (TypeOf(path) is int type)
            return type switch { 0x8000 => FileKind.Regular, 0x4000 => FileKind.Folder, 0 => FileKind.Missing, _ => FileKind.Special };
        try
        {
            using var stream = OpenRead(path);
            return stream.CanSeek ? FileKind.Regular : FileKind.Special;
        }
        catch (FileNotFoundException) { return FileKind.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return FileKind.Unreadable; }
    }

    static UnusableFileException TooBig(long size, long limit, bool atLeast = false) =>
        new($"it is {(atLeast ? "over " + limit : size.ToString(System.Globalization.CultureInfo.InvariantCulture))} bytes; the limit is {limit}", overLimit: true);

    // Opening a pipe for reading waits for a writer; without blocking it opens at once and shows as unseekable.
    static FileStream OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        int fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException("no such file", path),
                13 or 1 => new UnauthorizedAccessException($"access to '{path}' is denied"),
                _ => new IOException($"'{path}' could not be opened (error {errno})"),
            };
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    /// <summary>Forces a folder's entries to disk, so a rename just made survives a power cut. Best effort:
    /// a system without the call, or a folder that cannot be opened, changes nothing.</summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(folder, ReadOnly | CloseOnExec);
        if (fd < 0) return;
        try { _ = fsync(fd); }
        finally { _ = close(fd); }
    }

    /// <summary>The file type bits of what <paramref name="path"/> names (links followed), 0 when it is gone, or null
    /// where the system cannot say.</summary>
    static unsafe int? TypeOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // statx's buffer is laid out the same on every Linux machine; the mode is the 16 bits at byte 28
        byte* buffer = stackalloc byte[256];
        try
        {
            if (statx(-100 /* the working folder */, path, 0, 1 /* the type */, buffer) != 0)
                return Marshal.GetLastPInvokeError() == 2 ? 0 : null;
        }
        catch (EntryPointNotFoundException) { return null; } // a C library older than the call
        return *(ushort*)(buffer + 28) & 0xF000;
    }

    const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;

    [DllImport("libc", SetLastError = true)]
    static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}

public enum FileKind { Missing, Regular, Folder, Special, Unreadable }
