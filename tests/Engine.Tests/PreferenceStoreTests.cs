/*
 * Exercises a key-value preference store through real files in a temporary folder: round trips,
 * defaults, file format, recovery from damage, failed writes and a writer killed midway. Most
 * tests set values, flush, then open a second store on the same path to see what really reached
 * the disk. Stores made by Open() report into one shared log list, so a test that counts messages
 * has to clear it between phases. The last test runs a separate writer process, kills it at random
 * delays and compares the rounds it printed with what the file then holds.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json;
using System.Threading;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Xunit;

namespace Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-tests-").FullName;
    private readonly List<string> _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Builds a new store over the same file, which stands in for a program restart: only what was
    /// flushed can come back.
    /// </summary>
    private PreferenceStore Open() => new(PrefsPath, _log.Add);

    /// <summary>
    /// Comparing bits tells -0f from 0f, which are equal by ==. As ints they are int.MinValue and
    /// 0.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// Values that a careless text round trip would change: fractions with no exact binary form,
    /// both zeros, the smallest subnormal and normal numbers, both extremes, and 16777216 (2^24),
    /// past which a float can no longer hold each integer.
    /// </summary>
    private static readonly float[] TrickyFloats =
    {
        0.4f, 0.1f, 1f / 3f, -0f, 0f, float.Epsilon, 1.17549435E-38f, float.MaxValue, float.MinValue,
        16777216f, 123456.79f, -2.5e-7f,
    };

    /// <summary>
    /// Covers the empty string, text outside ASCII with a surrogate pair, characters JSON must
    /// escape, control characters including NUL, HTML-sensitive characters, and the separators and
    /// byte order mark some writers escape. They also serve as keys, so they must stay distinct and
    /// must not match names such as "f0" or "min".
    /// </summary>
    private static readonly string[] TrickyStrings =
    {
        "", "plain", "Lautstärke 音量 громкость 🎮", "quote \" backslash \\ slash /", "new\nline\ttab\r\0nul\u0001",
        "</script>&'<", "\u2028\u2029\uFEFF",
    };

    [Fact]
    public void Typed_values_survive_a_restart_bit_for_bit()
    {
        var store = Open();
        for (int i = 0; i < TrickyFloats.Length; i++)
            store.SetFloat("f" + i, TrickyFloats[i]);
        for (int i = 0; i < TrickyStrings.Length; i++)
        {
            store.SetString("s" + i, TrickyStrings[i]);
            store.SetInt(TrickyStrings[i], i); // the same oddities as keys
        }
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        Assert.True(store.Flush());

        var reopened = Open();
        // The fallback 99f is not among the tested values, so a lost key cannot pass as a match.
        for (int i = 0; i < TrickyFloats.Length; i++)
            Assert.Equal(Bits(TrickyFloats[i]), Bits(reopened.GetFloat("f" + i, 99f)));
        for (int i = 0; i < TrickyStrings.Length; i++)
        {
            Assert.Equal(TrickyStrings[i], reopened.GetString("s" + i, "missing"));
            Assert.Equal(i, reopened.GetInt(TrickyStrings[i], -1));
        }
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(store.Keys, reopened.Keys);
        Assert.Empty(_log);

        // Removing a key that came from the file has to reach the disk as well, without taking the
        // other keys along.
        reopened.DeleteKey("min");
        Assert.True(reopened.Flush());
        Assert.False(Open().HasKey("min"));
        Assert.True(Open().HasKey("max"));

        var cleared = Open();
        cleared.DeleteAll();
        Assert.True(cleared.Flush());
        Assert.Empty(Open().Keys);
    }

    [Fact]
    public void Non_finite_floats_never_enter_the_store_and_read_as_absent_from_an_old_file()
    {
        var store = Open();
        store.SetFloat("MouseSensitivity", 0.4f);
        // NaN comes twice so that a repeated attempt on one key is covered. The earlier 0.4 has to
        // outlast all of them.
        foreach (float bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.NaN })
            store.SetFloat("MouseSensitivity", bad);
        store.SetFloat("fresh", float.NaN);

        Assert.Equal(0.4f, store.GetFloat("MouseSensitivity"));
        Assert.False(store.HasKey("fresh"));
        Assert.Equal(2, _log.Count); // once per key, however often it is tried
        Assert.Contains("'MouseSensitivity'", _log[0]);
        Assert.True(store.Flush());
        Assert.DoesNotContain("NaN", File.ReadAllText(PrefsPath));

        // an older save that did store them, as strings or as a number too big for a float
        string old = "{\"version\":1,\"values\":{\"MouseSensitivity\":{\"f\":\"NaN\"},\"a\":{\"f\":\"-Infinity\"}," +
                     "\"b\":{\"f\":1e39},\"gold\":{\"i\":700},\"vol\":{\"f\":0.5}}}";
        File.WriteAllText(PrefsPath, old);
        _log.Clear();
        var reopened = Open();

        Assert.Equal(0.9f, reopened.GetFloat("MouseSensitivity", 0.9f)); // absent: the caller's default
        Assert.False(reopened.HasKey("a"));
        // 1e39 lies above float.MaxValue, about 3.4e38, so as a float it would become infinity. It
        // is dropped like the two spelled out as strings.
        Assert.False(reopened.HasKey("b"));
        Assert.Equal(700, reopened.GetInt("gold")); // the rest of the file is kept
        Assert.Equal(0.5f, reopened.GetFloat("vol"));
        string line = Assert.Single(_log);
        Assert.Contains("MouseSensitivity, a, b", line);
        // Dropping entries while loading counts as a change, so the next flush rewrites the file
        // without them. That is why the later open finds nothing to report.
        Assert.True(reopened.IsDirty);
        Assert.True(reopened.Flush());
        Assert.Equal(old, File.ReadAllText(PrefsPath + ".bak")); // the file as it was stays beside the new one
        _log.Clear();
        Assert.False(Open().HasKey("MouseSensitivity"));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_store_saved_with_a_byte_order_mark_by_an_editor_loads_as_written()
    {
        var store = Open();
        store.SetInt("gold", 1);
        Assert.True(store.Flush());
        store.SetInt("gold", 2);
        Assert.True(store.Flush()); // the backup holds gold = 1
        // Puts the three UTF-8 byte order mark bytes in front and turns each '2' into '9'. The
        // value of gold is the only '2' in this file, so the edit yields gold = 9; a key
        // containing that digit would be altered too.
        var edited = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(File.ReadAllBytes(PrefsPath).Select(b => b == (byte)'2' ? (byte)'9' : b)).ToArray();
        File.WriteAllBytes(PrefsPath, edited);

        var reopened = Open();

        // The three candidates differ: 9 is the edited file, 2 the last flush and 1 the backup, so
        // the number shows which source was read.
        Assert.Equal(9, reopened.GetInt("gold")); // the hand edit, not the older backup
        Assert.Empty(_log);
        Assert.False(File.Exists(PrefsPath + ".corrupt-1"));
    }

    [Fact]
    public void File_is_readable_json_with_sorted_keys_whatever_the_order_of_writes()
    {
        // Makes the same four writes forwards or backwards. The keys differ, so the order cannot
        // change the final values, only the order in which the store meets them.
        void Fill(PreferenceStore s, bool reversed)
        {
            var writes = new List<Action>
            {
                () => s.SetInt("gold", 500),
                () => s.SetFloat("MouseSensitivity", 0.4f),
                () => s.SetString("InstallTime", "2024-05-01T10:00:00Z"),
                () => s.SetString("音量", "高 🎮 \"q\""),
            };
            if (reversed)
                writes.Reverse();
            writes.ForEach(w => w());
        }

        var a = new PreferenceStore(Path.Combine(_dir, "a.json"));
        var b = new PreferenceStore(Path.Combine(_dir, "b.json"));
        Fill(a, reversed: false);
        Fill(b, reversed: true);
        Assert.True(a.Flush());
        Assert.True(b.Flush());

        string text = File.ReadAllText(a.FilePath);
        Assert.Equal(text, File.ReadAllText(b.FilePath));
        // The literal \n pins the line ending on each platform, and the spaces pin two-space
        // indentation at each depth.
        Assert.Contains("\"音量\": {\n      \"s\": \"高 🎮 \\\"q\\\"\"\n    }", text); // readable: only what JSON needs is escaped

        using var doc = JsonDocument.Parse(text);
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        JsonElement values = doc.RootElement.GetProperty("values");
        Assert.Equal(500, values.GetProperty("gold").GetProperty("i").GetInt32());
        // The raw text shows that the float is written in its own shortest form. Widened to double
        // first, 0.4f would come out as 0.4000000059604645.
        Assert.Equal("0.4", values.GetProperty("MouseSensitivity").GetProperty("f").GetRawText());
        Assert.Equal("2024-05-01T10:00:00Z", values.GetProperty("InstallTime").GetProperty("s").GetString());
        string[] order = values.EnumerateObject().Select(p => p.Name).ToArray();
        // Ordinal order compares UTF-16 units, so capitals precede lower case: InstallTime,
        // MouseSensitivity, gold, 音量. A culture-aware sort could differ between machines and make
        // the files differ.
        Assert.Equal(order.OrderBy(k => k, StringComparer.Ordinal), order);
    }

    [Fact]
    public void Wrong_type_or_missing_key_reads_the_default_given_at_the_read()
    {
        var store = Open();
        store.SetString("name", "Ada");
        store.SetInt("gold", 5);

        Assert.Equal(7, store.GetInt("name", 7));
        Assert.Equal(2.5f, store.GetFloat("name", 2.5f));
        Assert.Equal(-1f, store.GetFloat("gold", -1f)); // an int is not silently a float
        Assert.Equal("d", store.GetString("gold", "d"));
        // Two reads with different defaults show that a default is handed back and not remembered:
        // the first 9 must not turn up in the second read.
        Assert.Equal(9, store.GetInt("missing", 9));
        Assert.Equal(3, store.GetInt("missing", 3));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.False(store.HasKey("missing"));

        // A key holds one value of one type, so writing a float removes the string, both in memory
        // and after a reload.
        store.SetFloat("name", 1.5f); // a new type replaces the old value
        Assert.Equal("d", store.GetString("name", "d"));
        Assert.True(store.Flush());
        Assert.Equal(1.5f, Open().GetFloat("name"));
        Assert.Equal("d", Open().GetString("name", "d"));

        // Refused up front: it cannot be written as UTF-8 and would fail every later flush.
        Assert.Throws<ArgumentException>(() => store.SetString("bad", "\uD800"));
        // The exception must come before anything is stored, or a half-accepted entry would
        // remain.
        Assert.False(store.HasKey("bad"));
    }

    [Fact]
    public void Flush_writes_only_when_something_changed_and_creates_the_folder()
    {
        string path = Path.Combine(_dir, "new", "folder", "prefs.json");
        var store = new PreferenceStore(path, _log.Add);
        Assert.False(store.IsDirty);
        // Flushing an unchanged store reports success without touching the disk, so not even the
        // missing folder is created.
        Assert.True(store.Flush());
        Assert.False(Directory.Exists(Path.Combine(_dir, "new")));

        // Zero is a real value: setting it on an absent key is a change and makes the store dirty.
        store.SetFloat("volume", 0f);
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        Assert.True(File.Exists(path));
        Assert.False(store.IsDirty);

        store.SetFloat("volume", 0f); // every frame, same value
        store.DeleteKey("never-set");
        Assert.False(store.IsDirty);

        store.SetFloat("volume", -0f); // equal by ==, but a different value to keep
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        // The fallback 1f and the bit comparison together rule out both a missing key and a zero
        // that lost its sign.
        Assert.Equal(Bits(-0f), Bits(new PreferenceStore(path).GetFloat("volume", 1f)));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Each name selects the bytes built in the test's switch. "missing" has no arm of its own and
    /// falls through to null, which deletes the file, so a new name added here without an arm would
    /// silently test deletion instead.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "garbage", "torn", "empty", "zeros", "bad utf-8", "future version", "bad entry", "null", "missing",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_main_file_is_set_aside_and_the_backup_restored(string damage)
    {
        var store = Open();
        store.SetInt("gold", 1);
        store.SetString("name", "Ada");
        Assert.True(store.Flush());
        store.SetInt("gold", 2);
        Assert.True(store.Flush()); // the backup now holds gold = 1

        byte[] good = File.ReadAllBytes(PrefsPath);
        // Some cases are not JSON at all, while others parse but break the format: an unknown
        // version, text where an int belongs, or a bare null. In "bad utf-8" the '#' becomes 0xC3,
        // which announces a two-byte character, but the 'a' after it is no continuation byte.
        byte[]? bad = damage switch
        {
            "garbage" => Encoding.UTF8.GetBytes("this is not json"),
            "torn" => good[..(good.Length / 2)],
            "empty" => Array.Empty<byte>(),
            "zeros" => new byte[good.Length],
            "bad utf-8" => Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"name\":{\"s\":\"A#a\"}}}")
                .Select(c => c == (byte)'#' ? (byte)0xC3 : c).ToArray(),
            "future version" => Encoding.UTF8.GetBytes("{\"version\":2,\"values\":{}}"),
            "bad entry" => Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"gold\":{\"i\":\"lots\"}}}"),
            "null" => Encoding.UTF8.GetBytes("null"),
            _ => null,
        };
        // The first set-aside name is already taken, so the store has to move on to number 2 and
        // leave the earlier file untouched.
        string older = PrefsPath + ".corrupt-1";
        File.WriteAllText(older, "an earlier casualty");
        if (bad is null)
            File.Delete(PrefsPath);
        else
            File.WriteAllBytes(PrefsPath, bad);

        var restored = Open();

        // The backup is one flush behind, so gold comes back as 1 and not the 2 that was in the
        // damaged file.
        Assert.Equal(1, restored.GetInt("gold"));
        Assert.Equal("Ada", restored.GetString("name"));
        string line = Assert.Single(_log);
        Assert.Contains(PrefsPath, line);
        Assert.Equal("an earlier casualty", File.ReadAllText(older));
        string setAside = PrefsPath + ".corrupt-2";
        if (bad is null)
        {
            // With no main file there is nothing to set aside, yet the restore is still logged.
            Assert.False(File.Exists(setAside));
        }
        else
        {
            Assert.Equal(bad, File.ReadAllBytes(setAside));
            Assert.Contains(setAside, line);
        }

        // The next flush puts a sound main file back, and that one loads quietly.
        Assert.True(restored.IsDirty);
        Assert.True(restored.Flush());
        _log.Clear();
        Assert.Equal(1, Open().GetInt("gold"));
        Assert.Empty(_log);
    }

    [Fact]
    public void Both_files_damaged_starts_empty_with_one_log_line_and_keeps_both()
    {
        File.WriteAllText(PrefsPath, "{\"version\":1,\"val");
        File.WriteAllText(PrefsPath + ".bak", "{ nope");

        var store = Open();

        Assert.Empty(store.Keys);
        // Two unreadable files still give one message, so a caller sees one event per open.
        string line = Assert.Single(_log);
        Assert.Contains(PrefsPath, line);
        Assert.Equal("{\"version\":1,\"val", File.ReadAllText(PrefsPath + ".corrupt-1"));
        // The damaged backup is set aside under its own name, so it cannot collide with the
        // set-aside main file.
        Assert.Equal("{ nope", File.ReadAllText(PrefsPath + ".bak.corrupt-1"));

        store.SetInt("gold", 3);
        Assert.True(store.Flush());
        _log.Clear();
        Assert.Equal(3, Open().GetInt("gold"));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stray_tmp_file_is_never_loaded(bool mainExists)
    {
        // Produces a complete, valid store under another name. As a .tmp it would load without
        // trouble, so reading 99 would prove that the leftover had been used.
        var other = new PreferenceStore(Path.Combine(_dir, "other.json"));
        other.SetInt("gold", 99);
        Assert.True(other.Flush());
        File.Copy(other.FilePath, PrefsPath + ".tmp"); // a complete write that never got renamed
        if (mainExists)
        {
            var main = Open();
            main.SetInt("gold", 1);
            Assert.True(main.Flush());
            // The flush above may have consumed or replaced the .tmp, so it is planted again just
            // before the open under test.
            File.Copy(other.FilePath, PrefsPath + ".tmp", overwrite: true);
        }

        var store = Open();

        // With a main file its own 1 is read. Without one the store is empty and the caller's -1
        // comes back.
        Assert.Equal(mainExists ? 1 : -1, store.GetInt("gold", -1));
        Assert.Empty(_log);
        store.SetInt("gold", 5);
        Assert.True(store.Flush()); // the leftover does not get in the way
        Assert.Equal(5, Open().GetInt("gold"));
    }

    [SkippableTheory]
    [InlineData("full disk")]
    [InlineData("blocked")]
    public void Failed_flush_keeps_the_old_file_stays_dirty_and_retries(string failure)
    {
        string tmp = PrefsPath + ".tmp";
        IDisposable? full = null;
        // Can be called repeatedly: the simulated full disk is set up once and kept, and creating
        // an existing directory does nothing. The second call puts the obstacle back in case the
        // first failed flush cleared it.
        void Break()
        {
            if (failure == "full disk")
                full ??= Engine.Prefs.DiskWrites.FullDiskUnder(Path.GetDirectoryName(PrefsPath)!); // every write there fails with "no space left"
            else if (failure == "blocked")
                Directory.CreateDirectory(tmp); // the temp file cannot be created at all
        }

        var store = Open();
        store.SetInt("gold", 1);
        Assert.True(store.Flush());
        // Comparing whole bytes later shows that a failed flush did not touch the main file, not
        // merely that it still loads.
        byte[] before = File.ReadAllBytes(PrefsPath);

        store.SetInt("gold", 2);
        Break();
        Assert.False(store.Flush());
        Break();
        Assert.False(store.Flush());

        Assert.True(store.IsDirty);
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // Opened without the log callback, so the single line counted next can only come from the
        // failing store.
        Assert.Equal(1, new PreferenceStore(PrefsPath).GetInt("gold"));
        string line = Assert.Single(_log); // once per run of failures, not once per frame
        Assert.Contains(PrefsPath, line);

        Assert.False(failure == "full disk" && File.Exists(tmp), "the failed save left its .tmp");
        full?.Dispose();
        // A directory in the way has to go first, because File.Delete fails on one. When nothing
        // is there, File.Delete does nothing.
        if (Directory.Exists(tmp))
            Directory.Delete(tmp);
        File.Delete(tmp);
        // Nothing is set again here, so the 2 that reaches the disk is the change kept from the
        // failed flushes.
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        Assert.Equal(2, Open().GetInt("gold"));
    }

    [Fact]
    public void Killing_the_writer_at_any_moment_leaves_the_last_or_next_round_loadable()
    {
        const int Kills = 40;
        const int KeyCount = 20;
        // A fixed seed repeats the same delays on each run, though the exact instruction at which
        // the child dies still varies.
        var random = new Random(1234);
        int onDisk = -1; // the round the store held after the previous kill; -1 before any

        for (int kill = 0; kill < Kills; kill++)
        {
            List<int> reported;
            using (var child = new KillChild(PrefsPath))
            {
                child.WaitForFirstReport();
                // The upper bound is exclusive, so the wait is 5 to 60 ms after the first report,
                // which moves the kill to different moments of a write.
                Thread.Sleep(random.Next(5, 61));
                reported = child.KillAndCollect();
            }

            // The first child has to start at round 0, as -1 + 1. If the store held round 7 after
            // a kill, the next child has to report 8 first.
            Assert.Equal(onDisk + 1, reported[0]); // it carried on from what it loaded
            int last = reported[^1];

            _log.Clear();
            var store = Open();
            int value = store.GetInt("k0", -1);
            // A kill can fall between saving a round and reporting it. With 12 as the last report,
            // the file may hold 12 or already 13; 11 would mean a reported round was lost.
            Assert.True(value == last || value == last + 1, $"kill {kill}: k0 = {value}, last reported {last}");
            for (int k = 0; k < KeyCount; k++)
                Assert.Equal(value, store.GetInt("k" + k, -1)); // every flush wrote a whole round
            // No open may find a damaged file, however the kill fell.
            Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
            if (!OperatingSystem.IsWindows())
                Assert.Empty(_log); // replace is rename-based here: the main file is never even missing
            // Carries on from what the file holds, not from the last report, since the file may be
            // one round ahead and the next child starts from the file.
            onDisk = value;
        }
    }

    /// <summary>Runs PrefsKillChild, which the build copies into kill-child/ next to this assembly.</summary>
    private sealed class KillChild : IDisposable
    {
        private readonly Process _process;
        private readonly Thread _reader;
        /// <summary>
        /// Filled by the reader thread and read by the test thread, so access goes through a lock
        /// on the list itself. The error text follows the same pattern.
        /// </summary>
        private readonly List<int> _reports = new();
        private readonly StringBuilder _errors = new();
        private readonly ManualResetEventSlim _firstReport = new();

        public KillChild(string prefsPath)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "kill-child", "PrefsKillChild.dll");
            Assert.True(File.Exists(dll), $"missing {dll}; it is built with this test project");
            var start = new ProcessStartInfo(DotnetHost())
            {
                UseShellExecute = false,
                RedirectStandardInput = true, // kept open: the child quits when it closes
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // ArgumentList quotes each argument itself, so paths with spaces arrive whole.
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add(prefsPath);
            _process = Process.Start(start)!;
            // The handler is attached before reading begins so that no line is missed. Draining
            // the error stream also keeps the child from blocking on a full pipe.
            _process.ErrorDataReceived += (_, e) =>
            {
                lock (_errors)
                    _errors.AppendLine(e.Data);
            };
            _process.BeginErrorReadLine();
            // A background thread cannot keep the test process alive if the child never closes its
            // output.
            _reader = new Thread(ReadReports) { IsBackground = true };
            _reader.Start();
        }

        private void ReadReports()
        {
            // ReadLine returns null once the output is closed, which ends the loop and lets the
            // thread be joined.
            while (_process.StandardOutput.ReadLine() is { } line)
            {
                lock (_reports)
                    _reports.Add(int.Parse(line, CultureInfo.InvariantCulture));
                // Signalled only after the number is in the list, so whoever waited finds at least
                // one report.
                _firstReport.Set();
            }
        }

        public void WaitForFirstReport()
        {
            if (!_firstReport.Wait(TimeSpan.FromSeconds(60)))
                Assert.Fail("the child never reported a round: " + Errors());
        }

        public List<int> KillAndCollect()
        {
            // Noted before the kill, since afterwards an early exit looks the same. The check
            // itself waits until the process has ended, when the exit code can be read.
            bool wasRunning = !_process.HasExited;
            _process.Kill();
            // Without a timeout this also waits for the redirected error stream to end, so a
            // failure message carries the full text.
            _process.WaitForExit();
            _reader.Join(); // everything it wrote before dying is read
            Assert.True(wasRunning, $"the child quit by itself ({_process.ExitCode}): {Errors()}");
            lock (_reports)
                return new List<int>(_reports);
        }

        private string Errors()
        {
            lock (_errors)
                return _errors.ToString();
        }

        /// <summary>
        /// After a normal KillAndCollect the process has ended and only handles are released. The
        /// kill here matters when an assertion failed earlier and left the child running.
        /// </summary>
        public void Dispose()
        {
            try
            {
                if (!_process.HasExited)
                    _process.Kill();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            _process.Dispose();
            _firstReport.Dispose();
        }

        /// <summary>
        /// Tries the CLI's variable, then this process's own executable, then the bare name, which
        /// is left to the system's search path.
        /// </summary>
        private static string DotnetHost()
        {
            // Set by the dotnet CLI for the processes it starts, test hosts included.
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
                return host;
            string? self = Environment.ProcessPath;
            // Tests may run inside a host executable of another name, which could not be used to
            // start the child's dll.
            if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
                return self;
            return "dotnet";
        }
    }
}
