/*
 * Reads the command line into the folders to scan, the output folder and an optional levels
 * folder. Parse returns either options or an error, never both, and an empty error is the signal
 * for help, which Program answers with the usage and exit code 0.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace Report;

/// <summary>What to read and where the page goes: <c>FOLDER... [--out DIR] [--levels DIR]</c>.</summary>
public sealed record ReportOptions(IReadOnlyList<string> Folders, string OutDirectory, string? LevelsDirectory = null)
{
    public const string Usage =
        "usage: dotnet run --project tools/Report -- FOLDER... [--out DIR] [--levels DIR]\n" +
        "  FOLDER      a player's data folder, a folder of many, or one analytics file; every analytics*.jsonl below is read\n" +
        "  --out DIR   where index.html, the charts and the tables go (default: report)\n" +
        "  --levels DIR  the layouts' files for the death maps (default: the ones shipped with the game)";

    /// <summary>The options, or an error message for the usage.</summary>
    public static (ReportOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var folders = new List<string>();
        string outDir = "report";
        string? levels = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--out":
                case "--levels":
                    // The value is checked before ++i steps over it, so a trailing --out or an
                    // empty value gives an error instead of an index past the end. When an option
                    // is repeated, the last value wins.
                    if (i + 1 >= args.Count || args[i + 1].Length == 0) return (null, a + " needs a folder");
                    if (a == "--out") outDir = args[++i]; else levels = args[++i];
                    break;
                case "-h":
                case "--help":
                    return (null, "");
                default:
                    // Only a double dash marks an unknown option; -x is kept as a folder name and
                    // has to pass the existence check below.
                    if (a.StartsWith("--", StringComparison.Ordinal)) return (null, "unknown option " + a);
                    folders.Add(a);
                    break;
            }
        }
        if (folders.Count == 0) return (null, "name at least one folder of analytics files");
        // Checked after the loop, so a mistake in the options is reported before a missing folder.
        foreach (var f in folders)
            if (!Directory.Exists(f) && !File.Exists(f)) return (null, "no such folder or file: " + f);
        return (new ReportOptions(folders, outDir, levels), null);
    }
}
