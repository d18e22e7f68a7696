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
/// </summary>
public sealed class Replay
{
    public const int FormatVersion = 1;
    const string Magic = "SFREPLAY";
    /// <summary>A replay is a few megabytes at most (a ten-minute level); anything past this is not one.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;
    const long MaxSavedFileBytes = 1024 * 1024;

    /// <summary>The build that recorded it; a replay only plays back in the same build.</summary>
    public string GameVersion { get; set; } = "";
    public int Seed { get; set; }
    public DateTime LocalStart { get; set; }
    /// <summary>How the run was launched, as name=value pairs the host understands (level, mode, ...).</summary>
    public Dictionary<string, string> Launch { get; } = new(StringComparer.Ordinal);
    /// <summary>The data folder's small files at the start, by name: the replay starts from the same save.</summary>
    public Dictionary<string, byte[]> SavedFiles { get; } = new(StringComparer.Ordinal);
    public List<ReplayFrame> Frames { get; } = new();

    /// <summary>This build's version text: the game's version and the build of its code.</summary>
    public static string BuildVersion(string gameVersion, params Type[] codeFrom)
    {
        var sb = new StringBuilder(gameVersion);
        foreach (var t in codeFrom) sb.Append('/').Append(t.Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8]);
        return sb.ToString();
    }

    /// <summary>Copies the small files of a data folder (not logs, pictures or crash reports).</summary>
    public void SnapshotFolder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.GetFiles(folder))
        {
            string name = Path.GetFileName(path);
            if (name.EndsWith(".png", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal)
                || name.StartsWith("crash-", StringComparison.Ordinal) || name.EndsWith(".jsonl", StringComparison.Ordinal)
                || name.EndsWith(".replay", StringComparison.Ordinal))
                continue;
            try { SavedFiles[name] = BoundedFile.ReadAllBytes(path, MaxSavedFileBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Writes the saved files into a fresh data folder.</summary>
    public void RestoreFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in SavedFiles)
        {
            // names come from the file: nothing may climb out of the folder
            if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
                throw new ReplayException($"the replay names a saved file '{name}' that is not a plain file name");
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
        }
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
            w.Write(Frames.Count);
            foreach (var f in Frames)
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
        }
        AtomicFile.WriteAllBytes(path, ms.ToArray());
    }

    /// <summary>Reads a replay; every problem is a <see cref="ReplayException"/> that says what is wrong.</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"cannot read replay '{path}': {e.Message}");
        }
        try
        {
            using var gz = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var r = new BinaryReader(gz, Encoding.UTF8);
            var magic = r.ReadBytes(Magic.Length);
            if (magic.Length < Magic.Length) throw new EndOfStreamException("it ends before its header");
            if (Encoding.ASCII.GetString(magic) != Magic) throw new ReplayException($"'{path}' is not a replay of this game");
            int format = r.ReadInt32();
            if (format != FormatVersion)
                throw new ReplayException($"'{path}' is a replay of format {format}; this version of the game reads format {FormatVersion}");
            var replay = new Replay { GameVersion = r.ReadString(), Seed = r.ReadInt32(), LocalStart = new DateTime(Count(r.ReadInt64(), DateTime.MaxValue.Ticks)) };
            int launch = Count(r.ReadInt32(), 64);
            for (int i = 0; i < launch; i++) replay.Launch[r.ReadString()] = r.ReadString();
            int files = Count(r.ReadInt32(), 256);
            for (int i = 0; i < files; i++)
            {
                string name = r.ReadString();
                replay.SavedFiles[name] = r.ReadBytes(Count(r.ReadInt32(), (int)MaxSavedFileBytes));
            }
            int frames = Count(r.ReadInt32(), 100_000_000);
            for (int i = 0; i < frames; i++)
            {
                var f = new ReplayFrame { Delta = r.ReadSingle() };
                int held = r.ReadUInt16();
                for (int k = 0; k < held; k++) f.Held.Add(r.ReadUInt16());
                f.MouseDelta = new Vector2(r.ReadSingle(), r.ReadSingle());
                f.Pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
                f.Scroll = r.ReadSingle();
                f.Text = r.ReadString();
                int channels = r.ReadByte();
                for (int c = 0; c < channels; c++)
                {
                    string name = r.ReadString();
                    var values = new float[r.ReadByte()];
                    for (int v = 0; v < values.Length; v++) values[v] = r.ReadSingle();
                    f.Channels.Add((name, values));
                }
                replay.Frames.Add(f);
            }
            return replay;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentException)
        {
            throw new ReplayException($"'{path}' is damaged or cut off ({e.Message})");
        }
    }

    static T Count<T>(T value, T max) where T : struct, IComparable<T>
    {
        if (value.CompareTo(default) < 0 || value.CompareTo(max) > 0) throw new InvalidDataException($"a count of {value} is out of range");
        return value;
    }
}

/// <summary>Records or plays back the frames of one runtime (see <see cref="Runtime.StartRecording"/>).</summary>
public sealed class ReplaySession
{
    readonly Replay replay;
    ReplayFrame? current;
    int next;
    readonly Dictionary<string, int> channelUse = new(StringComparer.Ordinal);

    internal ReplaySession(Replay replay, bool playing)
    {
        this.replay = replay;
        Playing = playing;
    }

    public bool Playing { get; }
    public Replay Replay => replay;
    /// <summary>Playing back and every recorded frame has been played.</summary>
    public bool Finished => Playing && next >= replay.Frames.Count;
    public int FramesPlayed => next;

    /// <summary>Called once a frame by the runtime before the input is read: in playback the frame's time and input.</summary>
    internal float BeginFrame(float realDelta, InputState input)
    {
        channelUse.Clear();
        if (!Playing) return realDelta;
        if (next >= replay.Frames.Count) { current = null; return realDelta; }
        current = replay.Frames[next++];
        input.LoadFrame(current);
        return current.Delta;
    }

    /// <summary>Called once a frame by the runtime after the input is read: in recording it is kept.</summary>
    internal void AfterInput(float realDelta, InputState input)
    {
        if (Playing) return;
        current = new ReplayFrame { Delta = realDelta };
        input.CaptureFrame(current);
        replay.Frames.Add(current);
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
