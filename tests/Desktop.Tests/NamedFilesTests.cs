using System;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using Desktop.Host;
using Engine.Core;
using Engine.Hosting;
using Engine.Prefs;
using Xunit;

namespace Desktop.Tests;

/// <summary>Files named on the command line: a replay is only written where a file may stand, and a replay that
/// cannot be played is refused before anything is written.</summary>
public class NamedFilesTests
{
    // a device is only ever asked about (below): a run that wrote would replace it for the whole machine
    [SkippableTheory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("missing folder")]
    public void A_record_target_that_is_no_file_or_has_no_folder_is_refused_with_exit_2_and_left_as_it_is(string target)
    {
        Skip.If(target is "fifo" && !OperatingSystem.IsLinux(), "no pipes here");
        var dir = GameProcess.TempFolder();
        try
        {
            string path = target switch
            {
                "folder" => Directory.CreateDirectory(Path.Combine(dir, "run.replay")).FullName,
                "fifo" => Path.Combine(dir, "run.replay"),
                _ => Path.Combine(dir, "not-there", "run.replay"),
            };
            if (target == "fifo") Assert.Equal(0, mkfifo(path, 0x1B6));
            var kindBefore = BoundedFile.KindOf(path);

            var r = GameProcess.Run("dotnet", new[] { GameProcess.Dll, "--headless", "--frames", "30", "--data-dir", Path.Combine(dir, "data"), "--record", path },
                TimeSpan.FromMinutes(1));

            Assert.True(r.ExitCode == 2, r.ToString());
            Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("--record", StringComparison.Ordinal));
            Assert.Equal(kindBefore, BoundedFile.KindOf(path));
            Assert.False(Directory.Exists(Path.Combine(dir, "not-there")));
            Assert.False(Directory.Exists(Path.Combine(dir, "data")), "the run started before refusing");
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void A_device_is_no_file_to_write_over()
    {
        Skip.IfNot(File.Exists("/dev/null"), "no /dev/null here");
        Assert.Equal(FileKind.Special, BoundedFile.KindOf("/dev/null")); // it can seek, and is still no file
        Assert.Contains("device", Program.OutputProblem("/dev/null"));
        // the writer itself never renames over one either (tried on a pipe of the test's own)
        var dir = GameProcess.TempFolder();
        try
        {
            string pipe = Path.Combine(dir, "shot.png");
            Assert.Equal(0, mkfifo(pipe, 0x1B6));
            Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(pipe, new byte[] { 1 }, keepBackup: false));
            Assert.Equal(FileKind.Special, BoundedFile.KindOf(pipe));
            Assert.Equal(new[] { "shot.png" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Replays no build of this game writes, each refused with exit 2: the data folder named stays exactly as
    /// it was (empty, or not made at all) and nothing appears beside it.</summary>
    [Theory]
    [InlineData("a name that climbs out")]
    [InlineData("a name given twice")]
    [InlineData("frames cut off near the end")]
    [InlineData("bytes after the last frame")]
    [InlineData("a frame text past its limit")]
    [InlineData("a level that is none")]
    public void A_replay_that_cannot_be_played_is_refused_before_anything_is_written(string damage)
    {
        var dir = GameProcess.TempFolder();
        try
        {
            string file = Path.Combine(dir, "bad.replay");
            var replay = new Replay { GameVersion = ReplayFiles.ThisBuild, Seed = 3, LocalStart = new DateTime(2026, 4, 1, 10, 0, 0) };
            replay.Launch["level"] = damage == "a level that is none" ? "0" : "1";
            replay.SavedFiles["prefs.json"] = "{\"version\":1,\"values\":{}}"u8.ToArray();
            if (damage == "a name that climbs out") replay.SavedFiles["../outside.json"] = "{}"u8.ToArray();
            for (int i = 0; i < 2000; i++) replay.AddFrame(1f / 60f).Text = damage == "a frame text past its limit" && i == 1500 ? new string('x', 5000) : "";
            replay.Save(file);
            if (damage is "frames cut off near the end" or "bytes after the last frame" or "a name given twice")
                File.WriteAllBytes(file, Repack(File.ReadAllBytes(file), damage));

            string empty = Directory.CreateDirectory(Path.Combine(dir, "empty")).FullName, fresh = Path.Combine(dir, "fresh");
            foreach (var data in new[] { empty, fresh })
            {
                var r = GameProcess.Run("dotnet", new[] { GameProcess.Dll, "--headless", "--replay", file, "--data-dir", data }, TimeSpan.FromMinutes(1));
                Assert.True(r.ExitCode == 2, r.ToString());
                Assert.Single(r.Stderr.Split('\n'), l => l.StartsWith("strikeforce: ", StringComparison.Ordinal)); // one message, no crash
            }
            Assert.Empty(Directory.GetFileSystemEntries(empty));
            Assert.False(Directory.Exists(fresh));
            Assert.Equal(new[] { "bad.replay", "empty" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The replay's unpacked bytes changed as a damaged or hand-made file would be, packed again.</summary>
    static byte[] Repack(byte[] file, string damage)
    {
        byte[] raw;
        using (var gz = new System.IO.Compression.GZipStream(new MemoryStream(file), System.IO.Compression.CompressionMode.Decompress))
        using (var ms = new MemoryStream()) { gz.CopyTo(ms); raw = ms.ToArray(); }
        if (damage == "frames cut off near the end") raw = raw[..^40];
        else if (damage == "bytes after the last frame") raw = raw.Concat(new byte[] { 0, 1, 2, 3 }).ToArray();
        else
        {
            // the saved file's name spelt like another one already there: two entries, one name
            int at = raw.AsSpan().IndexOf("prefs.json"u8);
            var second = raw.AsSpan(at - 1).ToArray(); // length byte, name, size and bytes of the first entry, and on
            int entry = 1 + 10 + 4 + BitConverter.ToInt32(raw, at + 10);
            var list = raw[..(at - 1)].Concat(second[..entry]).Concat(second).ToArray();
            // one more file counted
            int countAt = at - 1 - 4;
            BitConverter.GetBytes(BitConverter.ToInt32(list, countAt) + 1).CopyTo(list, countAt);
            raw = list;
        }
        using var outMs = new MemoryStream();
        using (var gz = new System.IO.Compression.GZipStream(outMs, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) gz.Write(raw);
        return outMs.ToArray();
    }

    [Fact]
    public void A_replays_stored_folder_is_this_runs_own()
    {
        var dir = GameProcess.TempFolder();
        try
        {
            using var rt = new Runtime(new RuntimeOptions { DataDirectory = dir });
            rt.Prefs.SetString(Game.Shared.Keys.Persistent, "/home/someone-else/.local/share/studio.strikeforce.commando");
            ReplayFiles.KeepFoldersInside(rt, dir);
            Assert.Equal(Path.GetFullPath(dir), rt.Prefs.GetString(Game.Shared.Keys.Persistent));
        }
        finally { Directory.Delete(dir, true); }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
