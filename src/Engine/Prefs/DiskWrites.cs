using System;
using System.Buffers;
using System.Collections.Concurrent;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.Prefs;

/// <summary>A link stands where the game writes: it is never written through.</summary>
public sealed class LinkedFileException : IOException
{
    public LinkedFileException(string path) : base($"'{path}' is a link; the game does not write through links") { }
}

/// <summary>
/// How every file the game writes is opened: a new file is created exclusively (never through a link a stale
/// one was swapped for), and an appended file is opened without following a link. A folder can be marked as a
/// full disk (tests and the full-disk bench), so the same write paths meet "No space left on device".
/// </summary>
public static class DiskWrites
{
    const int NoSpaceError = 28; // ENOSPC

    static readonly ConcurrentDictionary<string, int> fullFolders = new(StringComparer.Ordinal);

    /// <summary>Every write under <paramref name="folder"/> fails as on a full disk until the result is disposed
    /// (creating a file still works, as it does on a real full disk).</summary>
    public static IDisposable FullDiskUnder(string folder)
    {
        string key = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        fullFolders.AddOrUpdate(key, 1, (_, n) => n + 1);
        return new Release(key);
    }

    sealed class Release(string key) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            if (fullFolders.AddOrUpdate(key, 0, (_, n) => n - 1) <= 0) fullFolders.TryRemove(key, out _);
        }
    }

    static bool IsFull(string fullPath)
    {
        if (fullFolders.IsEmpty) return false;
        foreach (var folder in fullFolders.Keys)
            if (fullPath.StartsWith(folder, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>True when <paramref name="path"/> is a symbolic link (to anything, or to nothing).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>Something, even a dangling link, stands at <paramref name="path"/>.</summary>
    public static bool Occupied(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    /// <summary>A new, empty file at <paramref name="path"/>, made by this call: a stale file or a link standing
    /// there is removed first (the link itself, never what it points to).</summary>
    public static Stream CreateNew(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full) && !IsLink(full)) throw new IOException($"'{full}' is a folder");
        if (Occupied(full)) File.Delete(full); // removes a link, not its target
        // O_CREAT | O_EXCL: refuses anything that stands there by now, a link above all
        var stream = new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        return IsFull(full) ? new FullDisk(stream) : stream;
    }

    /// <summary>Opens <paramref name="path"/> to add to its end, creating it when missing; throws
    /// <see cref="LinkedFileException"/> when a link stands there.</summary>
    public static Stream OpenAppend(string path)
    {
        string full = Path.GetFullPath(path);
        FileStream stream;
        if (OperatingSystem.IsLinux())
        {
            int fd = open(full, WriteOnly | Create | AppendOnly | NoFollow | CloseOnExec | NonBlocking, 0x1A4 /* 0644 */);
            if (fd < 0)
            {
                throw OpenFailure(Marshal.GetLastPInvokeError(), full);
            }
            stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, 1);
        }
        else
        {
            if (IsLink(full)) throw new LinkedFileException(full);
            stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        return IsFull(full) ? new FullDisk(stream) : stream;
    }

    /// <summary>Adds <paramref name="bytes"/> to the end of <paramref name="path"/> in one write, opened as
    /// <see cref="OpenAppend"/> opens it (created when missing, never through a link). On Linux it goes straight
    /// to the system and makes no garbage, so a line logged mid-fight costs no collection. A missing folder
    /// throws <see cref="DirectoryNotFoundException"/>.</summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.IsPathFullyQualified(path) ? path : Path.GetFullPath(path);
        if (!OperatingSystem.IsLinux() || IsFull(full))
        {
            using var stream = OpenAppend(full);
            stream.Write(bytes);
            return;
        }
        int max = Encoding.UTF8.GetMaxByteCount(full.Length) + 1;
        byte[]? rented = max > 1024 ? ArrayPool<byte>.Shared.Rent(max) : null;
        Span<byte> name = rented ?? stackalloc byte[1024];
        try
        {
            name[Encoding.UTF8.GetBytes(full, name)] = 0;
            int fd = open(ref MemoryMarshal.GetReference(name), WriteOnly | Create | AppendOnly | NoFollow | CloseOnExec | NonBlocking, 0x1A4 /* 0644 */);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == 2) throw new DirectoryNotFoundException($"the folder of '{full}' is missing"); // ENOENT
                throw OpenFailure(errno, full);
            }
            try
            {
                while (!bytes.IsEmpty)
                {
                    nint written = write(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
                    if (written < 0)
                    {
                        int errno = Marshal.GetLastPInvokeError();
                        if (errno == 4) continue; // EINTR
                        throw errno == NoSpaceError ? new IOException("No space left on device", NoSpaceError)
                            : new IOException($"'{full}' could not be written ({Marshal.GetPInvokeErrorMessage(errno)})");
                    }
                    bytes = bytes[(int)written..];
                }
            }
            finally { _ = close(fd); }
        }
        finally { if (rented != null) ArrayPool<byte>.Shared.Return(rented); }
    }

    static Exception OpenFailure(int errno, string full) => errno switch
    {
        40 => new LinkedFileException(full), // ELOOP: the last part of the name is a link
        13 or 1 => new UnauthorizedAccessException($"access to '{full}' is denied"),
        21 => new IOException($"'{full}' is a folder"),
        6 => new IOException($"'{full}' is a pipe with no reader"),
        _ => new IOException($"'{full}' could not be opened ({Marshal.GetPInvokeErrorMessage(errno)})"),
    };

    /// <summary>A stream on a disk with no room left, failing as a file's stream does there: a small write waits in
    /// its buffer and fails when flushed, a large one fails at once, and closing it with bytes still waiting fails
    /// again (the closed file keeps nothing).</summary>
    sealed class FullDisk(Stream inner) : Stream
    {
        const int BufferSize = 4096;
        int waiting;
        static IOException NoSpace() => new("No space left on device", NoSpaceError);
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() { if (waiting > 0) throw NoSpace(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (waiting + buffer.Length >= BufferSize) throw NoSpace();
            waiting += buffer.Length;
        }
        protected override void Dispose(bool disposing)
        {
            if (!disposing) { base.Dispose(disposing); return; }
            inner.Dispose();
            base.Dispose(disposing);
            if (waiting > 0) throw NoSpace();
        }
    }

    const int WriteOnly = 0x1, Create = 0x40, AppendOnly = 0x400, NonBlocking = 0x800, NoFollow = 0x20000, CloseOnExec = 0x80000;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    static extern int open(ref byte path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    static extern nint write(int fd, ref byte buffer, nint count);

    [DllImport("libc")]
    static extern int close(int fd);
}
