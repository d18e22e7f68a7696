using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>A replay that cannot be played: damaged, of another format, or made by another build of the game.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }
}

/// <summary>One frame as the game read it: the frame's time, the keys held, the mouse, typed text, and the
/// values that behaviours passed through the replay (the player's controls).</summary>
public sealed class ReplayFrame
{
    public float Delta;
    public readonly List<ushort> Held = new();
    public Vector2 MouseDelta, Pointer;
    public float Scroll;
    public string Text = "";
    public readonly List<(string channel, float[] values)> Channels = new();
}

/// <summary>
/// A recorded run: what it started from (seed, local time, the launch, the saved files) and every frame's
/// input. The game is deterministic given these, so playing the frames back reaches the same result.
/// Frames are never all held as objects: a recording keeps them packed as the file stores them, and a loaded
/// replay keeps only its (compressed) file and reads the frames one at a time as they are played, so its memory
/// follows the file's size, not the number of frames it claims.
/// </summary>
public sealed class Replay
{
    public const int FormatVersion = 1;
    const string Magic = "SFREPLAY";
    /// <summary>A replay is a few megabytes at most (a ten-minute level); anything past this is not one.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;
    const long MaxSavedFileBytes = 1024 * 1024;
    /// <summary>All saved files together: a data folder's small files are a few kilobytes.</summary>
    const long MaxSavedBytes = 8L * 1024 * 1024;
    public const int MaxFrames = 100_000_000;
    // what one frame can hold: more keys than a keyboard has, or longer texts, are no frame of this game
    const int MaxHeld = 512, MaxText = 1024, MaxName = 255, MaxLaunchText = 256;

    /// <summary>The build that recorded it; a replay only plays back in the same build.</summary>
    public string GameVersion { get; set; } = "";
    public int Seed { get; set; }
    public DateTime LocalStart { get; set; }
    /// <summary>How the run was launched, as name=value pairs the host understands (level, mode, ...).</summary>
    public Dictionary<string, string> Launch { get; } = new(StringComparer.Ordinal);
    /// <summary>The data folder's small files at the start, by name: the replay starts from the same save.</summary>
    public Dictionary<string, byte[]> SavedFiles { get; } = new(StringComparer.Ordinal);

    // a recording: the finished frames packed as the file stores them, and the frame still being filled
    readonly MemoryStream packed = new();
    BinaryWriter? packer;
    ReplayFrame? pending;
    // a loaded replay: the file as read, whose frames are unpacked again for each pass
    byte[]? file;
    string? loadedFrom;

    /// <summary>How many frames it holds.</summary>
    public int FrameCount { get; private set; }

    /// <summary>This build's version text: the game's version and the build of its code.</summary>
    public static string BuildVersion(string gameVersion, params Type[] codeFrom)
    {
        var sb = new StringBuilder(gameVersion);
        foreach (var t in codeFrom) sb.Append('/').Append(t.Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8]);
        return sb.ToString();
    }

    /// <summary>Copies the small files of a data folder (not logs, pictures or crash reports, and nothing a link
    /// points at: that is no file of the save's).</summary>
    public void SnapshotFolder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        long total = 0;
        foreach (var path in Directory.GetFiles(folder))
        {
            string name = Path.GetFileName(path);
            if (name.EndsWith(".png", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal)
                || name.StartsWith("crash-", StringComparison.Ordinal) || name.EndsWith(".jsonl", StringComparison.Ordinal)
                || name.EndsWith(".replay", StringComparison.Ordinal) || name.EndsWith(".log", StringComparison.Ordinal)
                || NameProblem(name) != null || Engine.Prefs.DiskWrites.IsLink(path))
                continue;
            try
            {
                byte[] bytes = BoundedFile.ReadAllBytes(path, MaxSavedFileBytes);
                if (total + bytes.Length > MaxSavedBytes || SavedFiles.Count >= 256) break;
                total += bytes.Length;
                SavedFiles[name] = bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Writes the saved files into a fresh data folder. Every name was checked when the replay loaded;
    /// a file is only ever made new, never written through something already standing there.</summary>
    public void RestoreFolder(string folder)
    {
        foreach (var name in SavedFiles.Keys)
            if (NameProblem(name) is { } problem) throw new ReplayException($"the replay names a saved file '{name}' that {problem}");
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in SavedFiles)
        {
            using var f = new FileStream(Path.Combine(folder, name), FileMode.CreateNew, FileAccess.Write, FileShare.None);
            f.Write(bytes);
        }
    }

    /// <summary>Why a stored name cannot be a file of the data folder, or null: names come from the file, so
    /// nothing may climb out of the folder or stand for something other than a plain file name.</summary>
    static string? NameProblem(string name)
    {
        if (name.Length == 0 || name is "." or "..") return "is not a plain file name";
        if (name.Length > MaxName) return "is too long";
        if (name != Path.GetFileName(name) || name.Contains('/') || name.Contains('\\')) return "is not a plain file name";
        foreach (char c in name)
            if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD') return "is not a plain file name";
        return null;
    }

    // ---- recording ----

    /// <summary>Starts the next recorded frame (the one before it is final now and packed away).</summary>
    public ReplayFrame AddFrame(float delta)
    {
        if (file != null) throw new InvalidOperationException("a loaded replay is not recorded into");
        if (FrameCount >= MaxFrames) throw new InvalidOperationException($"a replay holds at most {MaxFrames} frames");
        Pack();
        pending = new ReplayFrame { Delta = delta };
        FrameCount++;
        return pending;
    }

    void Pack()
    {
        if (pending == null) return;
        packer ??= new BinaryWriter(packed, Encoding.UTF8, leaveOpen: true);
        WriteFrame(packer, pending);
        pending = null;
    }

    static void WriteFrame(BinaryWriter w, ReplayFrame f)
    {
        w.Write(f.Delta);
        w.Write((ushort)f.Held.Count);
        foreach (var k in f.Held) w.Write(k);
        w.Write(f.MouseDelta.X); w.Write(f.MouseDelta.Y);
        w.Write(f.Pointer.X); w.Write(f.Pointer.Y);
        w.Write(f.Scroll);
        w.Write(f.Text);
        w.Write((byte)f.Channels.Count);
        foreach (var (name, values) in f.Channels)
        {
            w.Write(name);
            w.Write((byte)values.Length);
            foreach (var v in values) w.Write(v);
        }
    }

    /// <summary>The recorded frames as the file stores them, the one still being filled included.</summary>
    byte[] PackedFrames()
    {
        packer?.Flush();
        if (pending == null) return packed.ToArray();
        var all = new MemoryStream((int)packed.Length + 256);
        all.Write(packed.GetBuffer(), 0, (int)packed.Length);
        using (var w = new BinaryWriter(all, Encoding.UTF8, leaveOpen: true)) WriteFrame(w, pending);
        return all.ToArray();
    }

    /// <summary>Every frame, in order, each a new object (for tests and tools; playback reads them one at a time).</summary>
    public IEnumerable<ReplayFrame> ReadFrames()
    {
        using var reader = OpenFrames();
        while (reader.Next() is { } f)
        {
            var copy = new ReplayFrame { Delta = f.Delta, MouseDelta = f.MouseDelta, Pointer = f.Pointer, Scroll = f.Scroll, Text = f.Text };
            copy.Held.AddRange(f.Held);
            foreach (var (name, values) in f.Channels) copy.Channels.Add((name, (float[])values.Clone()));
            yield return copy;
        }
    }

    /// <summary>The frames from the first, read one at a time into one reused frame.</summary>
    internal FrameReader OpenFrames()
    {
        if (file == null) return new FrameReader(new MemoryStream(PackedFrames(), writable: false), null, FrameCount, loadedFrom);
        var gz = new GZipStream(new MemoryStream(file, writable: false), CompressionMode.Decompress);
        var r = new BinaryReader(new BufferedStream(gz, 64 * 1024), Encoding.UTF8);
        ReadHeader(r, loadedFrom ?? "", into: null);
        return new FrameReader(r.BaseStream, r, FrameCount, loadedFrom);
    }

    // ---- the file ----

    public void Save(string path)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(gz, Encoding.UTF8))
        {
            w.Write(Encoding.ASCII.GetBytes(Magic));
            w.Write(FormatVersion);
            w.Write(GameVersion);
            w.Write(Seed);
            w.Write(LocalStart.Ticks);
            w.Write(Launch.Count);
            foreach (var (k, v) in Launch) { w.Write(k); w.Write(v); }
            w.Write(SavedFiles.Count);
            foreach (var (k, v) in SavedFiles) { w.Write(k); w.Write(v.Length); w.Write(v); }
            w.Write(FrameCount);
            w.Flush();
            if (file == null) gz.Write(PackedFrames());
            else
            {
                using var frames = OpenFrames();
                while (frames.Next() is { } f) WriteFrame(w, f);
            }
        }
        AtomicFile.WriteAllBytes(path, ms.ToArray());
    }

    /// <summary>Reads a replay and checks all of it, the header and every frame, before anything is used; every
    /// problem is a <see cref="ReplayException"/> that says what is wrong. Only the file stays in memory.</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"cannot read replay '{path}': {e.Message}");
        }
        var replay = new Replay { file = bytes, loadedFrom = path };
        try
        {
            using (var gz = new GZipStream(new MemoryStream(bytes, writable: false), CompressionMode.Decompress))
            using (var r = new BinaryReader(new BufferedStream(gz, 64 * 1024), Encoding.UTF8))
                ReadHeader(r, path, replay);
            // every frame once, without keeping them: a file cut off or damaged half way is refused now, not mid-run
            using var frames = replay.OpenFrames();
            while (frames.Next() != null) { }
            frames.CheckEnd();
            return replay;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentException or DecoderFallbackException)
        {
            throw new ReplayException($"'{path}' is damaged or cut off ({e.Message})");
        }
    }

    /// <summary>Reads the header, checking every value; fills <paramref name="into"/> (or only skips it).</summary>
    static void ReadHeader(BinaryReader r, string path, Replay? into)
    {
        var magic = r.ReadBytes(Magic.Length);
        if (magic.Length < Magic.Length) throw new EndOfStreamException("it ends before its header");
        if (Encoding.ASCII.GetString(magic) != Magic) throw new ReplayException($"'{path}' is not a replay of this game");
        int format = r.ReadInt32();
        if (format != FormatVersion)
            throw new ReplayException($"'{path}' is a replay of format {format}; this version of the game reads format {FormatVersion}");
        string version = ReadText(r, MaxLaunchText);
        int seed = r.ReadInt32();
        long ticks = Count(r.ReadInt64(), DateTime.MaxValue.Ticks);
        if (into != null) { into.GameVersion = version; into.Seed = seed; into.LocalStart = new DateTime(ticks); }
        int launch = Count(r.ReadInt32(), 64);
        for (int i = 0; i < launch; i++)
        {
            string key = ReadText(r, MaxLaunchText), value = ReadText(r, MaxLaunchText);
            if (into != null && !into.Launch.TryAdd(key, value)) throw new InvalidDataException($"the launch names '{key}' twice");
        }
        int files = Count(r.ReadInt32(), 256);
        long total = 0;
        for (int i = 0; i < files; i++)
        {
            string name = ReadText(r, MaxName + 1);
            if (NameProblem(name) is { } problem) throw new ReplayException($"'{path}' names a saved file '{name}' that {problem}");
            int size = Count(r.ReadInt32(), (int)MaxSavedFileBytes);
            total += size;
            if (total > MaxSavedBytes) throw new InvalidDataException($"its saved files are over {MaxSavedBytes} bytes together");
            byte[] bytes = r.ReadBytes(size);
            if (bytes.Length < size) throw new EndOfStreamException("a saved file is cut off");
            if (into != null && !into.SavedFiles.TryAdd(name, bytes)) throw new ReplayException($"'{path}' names the saved file '{name}' twice");
        }
        int frames = Count(r.ReadInt32(), MaxFrames);
        if (into != null) into.FrameCount = frames;
    }

    /// <summary>A string as <see cref="BinaryWriter"/> writes it, refused when its stated length is past
    /// <paramref name="maxBytes"/> (a damaged length would otherwise read on through the file) or it is not UTF-8.</summary>
    internal static string ReadText(BinaryReader r, int maxBytes)
    {
        int length = r.Read7BitEncodedInt();
        if (length < 0 || length > maxBytes) throw new InvalidDataException($"a text of {length} bytes is out of range");
        if (length == 0) return "";
        Span<byte> buffer = length <= 256 ? stackalloc byte[length] : new byte[length];
        r.BaseStream.ReadExactly(buffer);
        return StrictUtf8.GetString(buffer);
    }

    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    static T Count<T>(T value, T max) where T : struct, IComparable<T>
    {
        if (value.CompareTo(default) < 0 || value.CompareTo(max) > 0) throw new InvalidDataException($"a count of {value} is out of range");
        return value;
    }

    /// <summary>Reads frames one at a time into one frame object, reused.</summary>
    internal sealed class FrameReader : IDisposable
    {
        readonly Stream stream;
        readonly BinaryReader reader;
        readonly int count;
        readonly string? path;
        readonly ReplayFrame frame = new();
        readonly List<float[]> spare = new();
        int read;

        public FrameReader(Stream stream, BinaryReader? reader, int count, string? path)
        {
            this.stream = stream;
            this.reader = reader ?? new BinaryReader(stream, Encoding.UTF8);
            this.count = count;
            this.path = path;
        }

        /// <summary>The next frame, or null after the last.</summary>
        public ReplayFrame? Next()
        {
            if (read >= count) return null;
            var r = reader;
            frame.Delta = r.ReadSingle();
            frame.Held.Clear();
            int held = r.ReadUInt16();
            if (held > MaxHeld) throw new InvalidDataException($"frame {read} holds {held} keys");
            for (int k = 0; k < held; k++) frame.Held.Add(r.ReadUInt16());
            frame.MouseDelta = new Vector2(r.ReadSingle(), r.ReadSingle());
            frame.Pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
            frame.Scroll = r.ReadSingle();
            frame.Text = ReadText(r, MaxText);
            foreach (var (_, values) in frame.Channels) spare.Add(values);
            frame.Channels.Clear();
            int channels = r.ReadByte();
            for (int c = 0; c < channels; c++)
            {
                string name = ReadText(r, MaxName);
                int n = r.ReadByte();
                float[] values = Take(n);
                for (int v = 0; v < n; v++) values[v] = r.ReadSingle();
                frame.Channels.Add((name, values));
            }
            read++;
            return frame;
        }

        float[] Take(int n)
        {
            for (int i = spare.Count - 1; i >= 0; i--)
                if (spare[i].Length == n) { var a = spare[i]; spare.RemoveAt(i); return a; }
            return new float[n];
        }

        /// <summary>After the last frame: nothing may follow (a longer file is no replay this game wrote).</summary>
        public void CheckEnd()
        {
            if (stream.ReadByte() >= 0) throw new InvalidDataException("bytes follow its last frame");
        }

        public void Dispose() => reader.Dispose();
    }
}

/// <summary>Records or plays back the frames of one runtime (see <see cref="Runtime.StartRecording"/>).</summary>
public sealed class ReplaySession
{
    readonly Replay replay;
    readonly Replay.FrameReader? frames;
    ReplayFrame? current;
    int next;
    readonly Dictionary<string, int> channelUse = new(StringComparer.Ordinal);

    internal ReplaySession(Replay replay, bool playing)
    {
        this.replay = replay;
        Playing = playing;
        if (playing) frames = replay.OpenFrames();
    }

    public bool Playing { get; }
    public Replay Replay => replay;
    /// <summary>Playing back and every recorded frame has been played.</summary>
    public bool Finished => Playing && next >= replay.FrameCount;
    public int FramesPlayed => next;

    /// <summary>Called once a frame by the runtime before the input is read: in playback the frame's time and input.</summary>
    internal float BeginFrame(float realDelta, InputState input)
    {
        channelUse.Clear();
        if (!Playing) return realDelta;
        current = next < replay.FrameCount ? frames!.Next() : null;
        if (current == null) return realDelta;
        next++;
        input.LoadFrame(current);
        return current.Delta;
    }

    /// <summary>Called once a frame by the runtime after the input is read: in recording it is kept.</summary>
    internal void AfterInput(float realDelta, InputState input)
    {
        if (Playing) return;
        current = replay.AddFrame(realDelta);
        input.CaptureFrame(current);
    }

    /// <summary>
    /// Values a behaviour works out each frame from input that does not pass through the keyboard and mouse
    /// (a bot writing the controls). Recording keeps a copy; playback replaces them with the recorded ones.
    /// </summary>
    public void Pass(string channel, float[] values)
    {
        if (current == null) return;
        channelUse.TryGetValue(channel, out int use);
        channelUse[channel] = use + 1;
        if (!Playing)
        {
            current.Channels.Add((channel, (float[])values.Clone()));
            return;
        }
        int seen = 0;
        foreach (var (name, recorded) in current.Channels)
        {
            if (name != channel || seen++ != use) continue;
            Array.Clear(values);
            Array.Copy(recorded, values, Math.Min(recorded.Length, values.Length));
            return;
        }
    }
}
