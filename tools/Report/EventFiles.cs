using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Unicode;

namespace Report;

/// <summary>One analytics file found: its path, the player it belongs to (its folder, relative to the folder
/// named on the command line), and whether it is all UTF-8 text.</summary>
public sealed record EventFile(string Path, string Player, bool IsText);

/// <summary>A line of a damaged file, read by the tool because the engine reads only text files.</summary>
public readonly record struct FallbackLine(string Path, long LineNo, string Raw, bool NotText);

/// <summary>Finds the analytics files under the folders given. Links are not followed, so a folder that loops
/// or points elsewhere is not walked.</summary>
public static class EventFiles
{
    public const string Pattern = "analytics*.jsonl";

    public static List<EventFile> Find(IEnumerable<string> folders)
    {
        var found = new List<EventFile>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var walk = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
            MatchType = MatchType.Simple,
        };
        foreach (var folder in folders)
        {
            string root = Path.GetFullPath(folder);
            IEnumerable<string> paths = File.Exists(root) ? new[] { root } : Directory.EnumerateFiles(root, Pattern, walk);
            var sorted = new List<string>(paths);
            sorted.Sort(StringComparer.Ordinal);
            foreach (var path in sorted)
            {
                if (!seen.Add(path)) continue;
                var info = new FileInfo(path);
                if (info.LinkTarget != null) continue;
                string dir = Path.GetDirectoryName(path)!;
                string baseDir = File.Exists(root) ? Path.GetDirectoryName(root)! : root;
                string player = Path.GetRelativePath(Path.GetDirectoryName(baseDir) ?? baseDir, dir);
                found.Add(new EventFile(path, player.Replace('\\', '/'), IsUtf8(path)));
            }
        }
        return found;
    }

    /// <summary>True when the whole file is UTF-8; read in blocks, so a large file costs no more memory than a small one.</summary>
    static bool IsUtf8(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[1 << 16];
        int kept = 0;
        while (true)
        {
            int n = f.Read(buffer, kept, buffer.Length - kept);
            int total = kept + n;
            if (n == 0) return total == 0 || Utf8.IsValid(buffer.AsSpan(0, total));
            // a character cut by the block's end waits for the next block: check up to the last line break
            int cut = buffer.AsSpan(0, total).LastIndexOf((byte)'\n') + 1;
            if (cut == 0) { if (total == buffer.Length) return false; kept = total; continue; } // a line of 64 KB: read as damaged
            if (!Utf8.IsValid(buffer.AsSpan(0, cut))) return false;
            kept = total - cut;
            buffer.AsSpan(cut, kept).CopyTo(buffer);
        }
    }

    /// <summary>The lines of a file that is not all text, each marked when it is not UTF-8.</summary>
    public static IEnumerable<FallbackLine> LinesOf(EventFile file)
    {
        var bytes = File.ReadAllBytes(file.Path);
        var strict = new UTF8Encoding(false, true);
        long no = 0;
        int start = 0;
        while (start <= bytes.Length)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', start);
            if (end < 0) end = bytes.Length;
            var span = bytes.AsSpan(start, end - start);
            if (span.Length > 0 && span[^1] == '\r') span = span[..^1];
            no++;
            if (!(end == bytes.Length && span.Length == 0))
            {
                bool text = Utf8.IsValid(span);
                yield return new FallbackLine(file.Path, no, text ? strict.GetString(span) : Encoding.UTF8.GetString(span), !text);
            }
            start = end + 1;
        }
    }
}
