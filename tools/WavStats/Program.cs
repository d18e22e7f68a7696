using System;
using System.Globalization;
using System.IO;

// Peak, RMS, clipping and stereo width of a recorded WAV file (16-bit or 32-bit float PCM).
// usage: WavStats FILE.wav [--skip SECONDS] [--clicks FILE --ended WALLCLOCK]
// --make-mark writes a short loud burst (for tools/record-latency.sh to check its own timing).
// With --clicks (one wall-clock time in seconds a line, each a click that fires a shot) and the wall-clock time
// the recording ended, it also prints how long each click took to be heard: the first sample past --threshold
// (default 0.2) after the click, within 0.5 s.

const string Usage = "usage: WavStats FILE.wav [--skip SECONDS] [--clicks FILE --ended WALLCLOCK [--threshold X]] | WavStats --make-mark FILE.wav";
if (args.Length < 1) { Console.Error.WriteLine(Usage); return 2; }
if (args[0] == "--make-mark" && args.Length == 2)
{
    // a 10 ms full-scale burst for the sound server to play at a known moment: the yardstick of the clicks' timing
    const int MarkRate = 44100, MarkFrames = 441;
    using var w = new BinaryWriter(File.Create(args[1]));
    int dataBytes = MarkFrames * 2 * 4;
    w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
    w.Write("fmt "u8); w.Write(16); w.Write((short)3); w.Write((short)2); w.Write(MarkRate); w.Write(MarkRate * 8); w.Write((short)8); w.Write((short)32);
    w.Write("data"u8); w.Write(dataBytes);
    for (int f = 0; f < MarkFrames * 2; f++) w.Write(0.6f);
    return 0;
}
double skip = 0, ended = double.NaN, threshold = 0.2;
string? clicksFile = null;
for (int i = 1; i < args.Length; i++)
{
    bool more = i + 1 < args.Length;
    if (args[i] == "--skip" && more) skip = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--clicks" && more) clicksFile = args[++i];
    else if (args[i] == "--ended" && more) ended = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--threshold" && more) threshold = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else { Console.Error.WriteLine(Usage); return 2; }
}
if (clicksFile != null && double.IsNaN(ended)) { Console.Error.WriteLine("WavStats: --clicks needs --ended (when the recording stopped)"); return 2; }

byte[] bytes;
try { bytes = File.ReadAllBytes(args[0]); }
catch (Exception e) { Console.Error.WriteLine($"WavStats: cannot read {args[0]}: {e.Message}"); return 2; }

// Chunks start at byte 12, after the RIFF tag, size and WAVE tag; dataAt stays -1 until a data
// chunk turns up.
int pos = 12, channels = 0, rate = 0, bits = 0, format = 0, dataAt = -1, dataLen = 0;
if (bytes.Length < 12 || bytes[0] != 'R' || bytes[8] != 'W') { Console.Error.WriteLine($"WavStats: {args[0]} is not a WAV file"); return 2; }
while (pos + 8 <= bytes.Length)
{
    string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
    int len = BitConverter.ToInt32(bytes, pos + 4);
    if (id == "fmt ")
    {
        format = BitConverter.ToUInt16(bytes, pos + 8);
        channels = BitConverter.ToUInt16(bytes, pos + 10);
        rate = BitConverter.ToInt32(bytes, pos + 12);
        bits = BitConverter.ToUInt16(bytes, pos + 22);
        // 0xFFFE is the extensible format, whose real code opens the sub-format field 24 bytes
        // into the chunk body, hence pos + 32.
        if (format == 0xFFFE && len >= 40) format = BitConverter.ToUInt16(bytes, pos + 32);
    }
    else if (id == "data")
    {
        dataAt = pos + 8;
        // a recorder stopped by a signal leaves the length unset: take the rest of the file
        dataLen = len <= 0 || dataAt + len > bytes.Length ? bytes.Length - dataAt : len;
        break;
    }
    // Chunks are padded to an even length: a body of 5 bytes advances 8 + 5 + 1 = 14.
    pos += 8 + Math.Max(0, len) + (len & 1);
}
if (dataAt < 0 || channels < 1 || !(format == 1 && bits == 16 || format == 3 && bits == 32))
{ Console.Error.WriteLine($"WavStats: {args[0]}: need 16-bit or float PCM (format {format}, {bits} bits)"); return 2; }

int frameBytes = channels * bits / 8;
long frames = dataLen / frameBytes;
long first = Math.Min(frames, (long)(skip * rate));
double peak = 0, sumSq = 0, diffPeak = 0, diffSq = 0;
long clipped = 0, n = 0, loud = 0;
double loudSq = 0;
float Sample(long f, int c)
{
    int at = dataAt + (int)(f * frameBytes) + c * bits / 8;
    return bits == 16 ? BitConverter.ToInt16(bytes, at) / 32768f : BitConverter.ToSingle(bytes, at);
}
for (long f = first; f < frames; f++)
{
    float l = Sample(f, 0), r = channels > 1 ? Sample(f, 1) : l;
    foreach (float s in new[] { l, r })
    {
        double a = Math.Abs(s);
        if (a > peak) peak = a;
        if (a >= 0.9999) clipped++;
        sumSq += s * s;
        n++;
    }
    double d = Math.Abs(l - r);
    if (d > diffPeak) diffPeak = d;
    diffSq += d * d;
    double m = (l * l + r * r) * 0.5;
    if (m > 1e-6) { loud++; loudSq += m; }
}
static string Db(double v) => v <= 0 ? "-inf" : (20 * Math.Log10(v)).ToString("0.0", CultureInfo.InvariantCulture);
var inv = CultureInfo.InvariantCulture;
long measured = frames - first;
double rms = n > 0 ? Math.Sqrt(sumSq / n) : 0, rmsSound = loud > 0 ? Math.Sqrt(loudSq / loud) : 0;
double side = measured > 0 ? Math.Sqrt(diffSq / measured) : 0;
Console.WriteLine(string.Format(inv, "file {0}: {1} Hz, {2} channel(s), {3:0.0} s measured", args[0], rate, channels, measured / (double)rate));
Console.WriteLine(string.Format(inv, "peak {0:0.0000} ({1} dBFS)", peak, Db(peak)));
Console.WriteLine(string.Format(inv, "rms {0:0.0000} ({1} dBFS); while sounding {2:0.0000} ({3} dBFS), {4:0.0}% of the time", rms, Db(rms), rmsSound, Db(rmsSound), measured > 0 ? 100.0 * loud / measured : 0));
Console.WriteLine(string.Format(inv, "clipped samples (|s| >= 0.9999) {0}", clipped));
Console.WriteLine(string.Format(inv, "left minus right: peak {0:0.0000}, rms {1:0.0000}", diffPeak, side));

if (clicksFile != null)
{
    // the recording's last frame is taken as the moment it ended, so frame f sounded at ended - (frames - f) / rate
    var lags = new System.Collections.Generic.List<double>();
    foreach (var line in File.ReadAllLines(clicksFile))
    {
        if (!double.TryParse(line.Trim(), NumberStyles.Float, inv, out double click)) continue;
        long from = frames - (long)Math.Round((ended - click) * rate);
        if (from < 0 || from >= frames) { Console.WriteLine(string.Format(inv, "click at {0:0.000}: outside the recording", click)); continue; }
        long heard = -1;
        for (long f = from; f < Math.Min(frames, from + rate / 2); f++)
            if (Math.Abs(Sample(f, 0)) > threshold || (channels > 1 && Math.Abs(Sample(f, 1)) > threshold)) { heard = f; break; }
        if (heard < 0) { Console.WriteLine(string.Format(inv, "click at {0:0.000}: nothing above {1} within 0.5 s", click, threshold)); continue; }
        lags.Add((heard - from) * 1000.0 / rate);
    }
    if (lags.Count > 0)
    {
        lags.Sort();
        Console.WriteLine(string.Format(inv, "input to sound: {0} clicks, min {1:0} ms, median {2:0} ms, max {3:0} ms ({4})", lags.Count, lags[0],
            lags[lags.Count / 2], lags[^1], string.Join(" ", lags.ConvertAll(l => l.ToString("0", inv)))));
    }
}
return 0;
