using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;
using Engine.UI;

namespace Engine.Prefs;

/// <summary>
/// How every file the game writes reaches the disk: the new content goes to <c>name.tmp</c> in the same
/// folder and is forced to disk before it takes the real name, so a crash at any moment leaves either the
/// old file or the new one, never half of one. The previous version is kept as <c>name.bak</c>.
/// </summary>
public static class AtomicFile
{
    private const string TmpSuffix = ".tmp";
    private const string BakSuffix = ".bak";
    private const string CorruptSuffix = ".corrupt-";

    // Strict so a torn or foreign file shows up as unreadable instead of loading with replacement chars.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static void WriteAllText(string path, string contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        WriteAllBytes(path, StrictUtf8.GetBytes(contents));
    }

    /// <param name="keepBackup">False for a file nothing reads back (a picture): no <c>.bak</c> beside it.</param>
    public static void WriteAllBytes(string path, byte[] contents, bool keepBackup = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(contents);

        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        // a device or a pipe at the name is never replaced by a file (a rename would do that even to /dev/null)
        if (!DiskWrites.IsLink(full) && BoundedFile.KindOf(full) is FileKind.Special)
            throw new IOException($"'{full}' is a device or a pipe, not a regular file; it is left as it is");
        string tmp = full + TmpSuffix;
        try
        {
            // Made new by this write: a leftover .tmp from a killed run, or a link planted in its place, is
            // removed first, so the save never lands in a file elsewhere.
            using (var stream = DiskWrites.CreateNew(tmp))
            {
                stream.Write(contents);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }

            // A link where the file belongs is replaced by the file (the rename never writes through it), and
            // is no earlier version worth a backup.
            if (keepBackup && File.Exists(full) && !DiskWrites.IsLink(full))
                File.Replace(tmp, full, full + BakSuffix, ignoreMetadataErrors: true);
            else
                File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        // The rename lives in the folder: without this a power cut can bring back the old name's contents.
        if (!string.IsNullOrEmpty(folder))
            BoundedFile.FlushFolder(folder);
    }

    /// <summary>
    /// Reads <paramref name="path"/>, falling back to its <c>.bak</c>. A file that exists but does not
    /// parse is renamed to <c>name.corrupt-N</c> (never overwriting an earlier one) so nothing is lost.
    /// Any recovery is reported as a single log line. Returns null when no file could be loaded.
    /// A <c>.tmp</c> is never read: it may be a write that was cut off.
    /// </summary>
    /// <param name="maxBytes">Anything larger is treated as damaged (a save is never that big).</param>
    public static T? Load<T>(string path, Func<string, T> parse, Action<string>? log, long maxBytes = DefaultMaxBytes) where T : class
        => Load(path, parse, log, out _, maxBytes);

    /// <summary>The size limit of a loaded file unless its loader names its own.</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    /// <param name="recovered">True when the main file was not used as is, so the caller should rewrite it.</param>
    internal static T? Load<T>(string path, Func<string, T> parse, Action<string>? log, out bool recovered,
        long maxBytes = DefaultMaxBytes) where T : class
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(parse);
        log ??= line => Trace.WriteLine(line);

        string main = Path.GetFullPath(path);
        string bak = main + BakSuffix;

        T? value = TryLoadOne(main, parse, maxBytes, out string? mainNote);
        if (value is not null)
        {
            recovered = false;
            return value;
        }

        value = TryLoadOne(bak, parse, maxBytes, out string? bakNote);
        recovered = mainNote is not null || bakNote is not null || value is not null;
        if (mainNote is null && bakNote is null && value is null)
            return null; // nothing was ever saved

        var parts = new List<string> { mainNote ?? $"'{main}' is missing" };
        if (bakNote is not null)
            parts.Add(bakNote);
        else if (value is null)
            parts.Add($"there is no backup '{bak}'");
        parts.Add(value is not null ? $"loaded the backup '{bak}'" : "starting empty");
        log(string.Join("; ", parts) + ".");
        return value;
    }

    /// <param name="note">Null when the file is missing or loaded fine; otherwise what went wrong.</param>
    private static T? TryLoadOne<T>(string file, Func<string, T> parse, long maxBytes, out string? note) where T : class
    {
        note = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(file) && !Directory.Exists(file))
                return null;
            bytes = BoundedFile.ReadAllBytes(file, maxBytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (UnusableFileException ex)
        {
            // A folder, a pipe or a giant in its place: move it out of the way, or no save could ever land.
            note = $"'{file}' could not be read ({ex.Message}), " + SetAside(file);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable right now is not the same as damaged: leave it where it is.
            note = $"'{file}' could not be opened ({OneLine(ex.Message)})";
            return null;
        }

        string problem;
        try
        {
            T? parsed = parse(Decode(bytes));
            if (parsed is not null)
                return parsed;
            problem = "it holds no data";
        }
        catch (Exception ex)
        {
            problem = OneLine(ex.Message);
        }

        note = $"'{file}' could not be read ({problem}), " + SetAside(file);
        return null;
    }

    // The strict encoding has no preamble of its own (it never writes one), so the mark is spelt out here.
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        ReadOnlySpan<byte> bom = ByteOrderMark;
        if (span.StartsWith(bom))
            span = span[bom.Length..]; // hand-edited files often carry one
        return StrictUtf8.GetString(span);
    }

    /// <summary>Renames a damaged file (or a folder in its place) to <c>name.corrupt-N</c>, never over an earlier
    /// one; returns what happened, for the log line.</summary>
    public static string SetAside(string file)
    {
        for (int n = 1; n < 10_000; n++)
        {
            string target = file + CorruptSuffix + n;
            if (DiskWrites.Occupied(target))
                continue;
            try
            {
                if (Directory.Exists(file) && !DiskWrites.IsLink(file))
                    Directory.Move(file, target);
                else
                    File.Move(file, target, overwrite: false);
                return $"kept it as '{target}'";
            }
            catch (IOException) when (DiskWrites.Occupied(target))
            {
                // Taken between the check and the move; try the next number.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return $"and it could not be set aside ({OneLine(ex.Message)})";
            }
        }
        return "and it could not be set aside (too many earlier copies)";
    }

    /// <summary>Copies a file that loaded only in part to the next free <c>name.corrupt-N</c>, leaving it in place.</summary>
    public static string KeepCopy(string file)
    {
        for (int n = 1; n < 10_000; n++)
        {
            string target = file + CorruptSuffix + n;
            if (DiskWrites.Occupied(target))
                continue;
            try
            {
                File.Copy(file, target, overwrite: false);
                return $"a copy of it is kept as '{target}'";
            }
            catch (IOException) when (File.Exists(target)) { }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return $"no copy of it could be kept ({OneLine(ex.Message)})";
            }
        }
        return "no copy of it could be kept (too many earlier copies)";
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Harmless: a stale .tmp is never read and is overwritten by the next save.
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
