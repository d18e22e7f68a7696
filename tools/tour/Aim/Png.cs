/*
 * Decodes a screenshot into plain RGB bytes: Read gathers the compressed chunks, inflates them
 * into filtered rows, undoes each row's filter using the row above, and keeps the colour bytes.
 * Unusable content raises InvalidDataException, which Screen.Capture catches to try the file again
 * while it is still being written.
 */
using System;
using System.IO;
using System.IO.Compression;

namespace Aim;

/// <summary>Just enough PNG to read the game's own screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGB, three bytes a pixel, rows top to bottom.</summary>
    public byte[] Rgb { get; }

    Png(int w, int h, byte[] rgb) { Width = w; Height = h; Rgb = rgb; }

    public static Png Read(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException(path + ": not a PNG");
        int pos = 8, w = 0, h = 0, bpp = 0;
        bool ended = false;
        // Image data may be split over several IDAT chunks that form a single zlib stream, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // The 12 bytes are length, type and checksum, four each; the checksum is not verified.
            // A chunk running past the end stops the walk with ended still false.
            if (pos + 12 + len > data.Length) break;
            if (type == "IHDR")
            {
                w = BigEndian(data, pos + 8); h = BigEndian(data, pos + 12);
                byte depth = data[pos + 16], colour = data[pos + 17], interlace = data[pos + 20];
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6)) throw new InvalidDataException(path + ": unexpected PNG format");
                bpp = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data, pos + 8, len);
            else if (type == "IEND") { ended = true; break; }
            pos += 12 + len;
        }
        // a file caught while it is still being written has no end yet
        if (!ended || w == 0) throw new InvalidDataException(path + ": incomplete PNG");

        int stride = w * bpp;
        // Each row carries a filter byte in front: 2 RGB pixels take 1 + 6 = 7 bytes.
        var raw = new byte[(stride + 1) * h];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // Read may return fewer bytes than asked for, so it repeats until the buffer is full
            // or the stream ends.
            int got = 0, n;
            while (got < raw.Length && (n = z.Read(raw, got, raw.Length - got)) > 0) got += n;
            if (got < raw.Length) throw new InvalidDataException(path + ": short image data");
        }
        var cur = new byte[stride];
        // Starts as zeros, which the format prescribes as the row above the first.
        var prev = new byte[stride];
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            int o = y * (stride + 1);
            byte filter = raw[o];
            Buffer.BlockCopy(raw, o + 1, cur, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // Left, above and upper-left bytes, already decoded, so x must run upwards. The
                // distance is bpp because filters work on the same channel of the neighbouring
                // pixel.
                int a = x >= bpp ? cur[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException(path + ": bad filter"),
                };
                // The sum wraps at 256: 200 + 100 gives 44.
                cur[x] = (byte)(cur[x] + add);
            }
            // Alpha is dropped only here, since the filters needed it in cur and prev.
            for (int x = 0; x < w; x++)
            {
                int d = (y * w + x) * 3, s = x * bpp;
                rgb[d] = cur[s]; rgb[d + 1] = cur[s + 1]; rgb[d + 2] = cur[s + 2];
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(w, h, rgb);
    }

    static int BigEndian(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 50, 60, 40 the
    /// estimate is 70, the distances 20, 10, 30, and the result 60.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
