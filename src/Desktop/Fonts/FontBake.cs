using System;
using System.IO;
using System.Threading.Tasks;
using Desktop.Host;
using Engine.Core;
using Raylib_cs;

namespace Desktop.Fonts;

/// <summary>
/// The glyphs of the UI's two faces as distance fields. Making them is most of a second's CPU work, and none of
/// it needs the window: it starts on workers as the game starts, and the window only packs the atlas and uploads
/// it. Nothing else in raylib is called off the window's thread.
/// </summary>
internal sealed unsafe class FontBake : IDisposable
{
    public const int BaseSize = 48;

    /// <summary>One face's glyphs, or why the face cannot be used.</summary>
    public sealed class Face
    {
        public required string Path;
        public GlyphInfo* Glyphs;
        public string? Problem;
        /// <summary>What became of the kept glyphs, for the log (null: nothing worth saying).</summary>
        public string? CacheNote;
        public bool FromCache;
        /// <summary>The glyphs packed into one picture and their places in it, when the bake was asked to pack
        /// (no GPU is needed for that; the window only uploads it).</summary>
        public bool Packed;
        public Raylib_cs.Image Atlas;
        public Rectangle* Recs;
        public Rectangle? White;
    }

    readonly Task<string> begun;
    readonly Task<Face> regular, bold;
    bool taken;

    FontBake(Func<string> folder, string? cacheFolder, bool pack)
    {
        // raylib's library is loaded and its log filter set here too, off the thread that goes on to open the
        // window; a thread of its own, so the pool's own start-up is paid there as well
        var start = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        begun = start.Task;
        new System.Threading.Thread(() =>
        {
            try
            {
                RaylibLog.Install();
                start.SetResult(folder());
            }
            catch (Exception e) { start.SetException(e); }
        })
        { Name = "fonts", IsBackground = true }.Start();
        regular = begun.ContinueWith(f => Make(System.IO.Path.Combine(f.GetAwaiter().GetResult(), "DejaVuSans.ttf"), cacheFolder, pack), TaskScheduler.Default);
        bold = begun.ContinueWith(f => Make(System.IO.Path.Combine(f.GetAwaiter().GetResult(), "DejaVuSans-Bold.ttf"), cacheFolder, pack), TaskScheduler.Default);
    }

    /// <summary>Starts making both faces from the fonts in <paramref name="folder"/> (looked up on a worker);
    /// <paramref name="dataFolder"/> is where they are kept between starts (null: made every time, as for the
    /// bot's throwaway saves).</summary>
    public static FontBake Start(Func<string> folder, string? dataFolder = null, bool pack = false) =>
        new(folder, dataFolder == null ? null : System.IO.Path.Combine(dataFolder, "cache"), pack);

    public static FontBake Start(string folder, string? dataFolder = null) => Start(() => folder, dataFolder);

    /// <summary>Waits until raylib's messages go through the game's filter: before the window opens, so its own
    /// messages do too.</summary>
    public void WaitForLog() => begun.GetAwaiter().GetResult();

    /// <summary>The game's own fonts: content/fonts, or beside the program when the content folder is not found.</summary>
    public static string GameFontFolder(string? contentDirectory = null)
    {
        try { return (contentDirectory != null ? new ContentFolder(contentDirectory) : ContentFolder.Shipped()).PathOf("fonts"); }
        catch (Exception) { return System.IO.Path.Combine(AppContext.BaseDirectory, "content", "fonts"); }
    }

    /// <summary>Waits for both faces; the caller owns their glyphs from then on.</summary>
    public (Face regular, Face bold) Take()
    {
        taken = true;
        return (regular.GetAwaiter().GetResult(), bold.GetAwaiter().GetResult());
    }

    static Face Make(string path, string? cacheFolder, bool pack)
    {
        var face = MakeGlyphs(path, cacheFolder);
        if (pack && face.Glyphs != null)
        {
            Rectangle* recs = null;
            face.Atlas = Raylib.GenImageFontAtlas(face.Glyphs, &recs, Codepoints.Length, BaseSize, 0, 1);
            face.Recs = recs;
            face.White = TextPainter.WhiteCorner(ref face.Atlas);
            face.Packed = true;
        }
        return face;
    }

    static Face MakeGlyphs(string path, string? cacheFolder)
    {
        var face = new Face { Path = path };
        try
        {
            // checked first: the native reader trusts every offset in the file
            byte[]? data = FontFile.Load(path, out face.Problem);
            if (data == null) return face;
            string? cache = cacheFolder == null ? null : System.IO.Path.Combine(cacheFolder, System.IO.Path.GetFileNameWithoutExtension(path) + ".glyphs");
            ulong key = GlyphCache.KeyOf(data, BaseSize, Codepoints);
            if (cache != null)
            {
                face.Glyphs = GlyphCache.Read(cache, key, Codepoints, out string? refused);
                if (face.Glyphs != null) { face.FromCache = true; return face; }
                if (refused != null) face.CacheNote = $"the kept glyphs {cache} were {refused}; made anew";
            }
            face.Glyphs = MakeGlyphs(data);
            if (face.Glyphs == null) { face.Problem = "the font reader refused it"; return face; }
            if (cache != null) Keep(face, cache, key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { face.Problem = e.Message; }
        return face;
    }

    /// <summary>The letters of a face in a few parts at once (each glyph is made on its own, so the parts are
    /// what one call would make), joined into one array in <see cref="Codepoints"/> order that frees as one.</summary>
    static GlyphInfo* MakeGlyphs(byte[] data)
    {
        int parts = Math.Clamp(Environment.ProcessorCount / 2, 1, 4), n = Codepoints.Length;
        var made = new nint[parts];
        // every part-th letter, so each part gets its share of the wide ones
        void Part(int p)
        {
            var cps = new int[(n - p + parts - 1) / parts];
            for (int i = 0; i < cps.Length; i++) cps[i] = Codepoints[p + i * parts];
            fixed (byte* d = data)
            fixed (int* c = cps)
                made[p] = (nint)Raylib.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Sdf);
        }
        var others = new Task[parts - 1];
        for (int p = 1; p < parts; p++)
        {
            int part = p;
            others[p - 1] = Task.Run(() => Part(part));
        }
        Part(0);
        Task.WaitAll(others);
        if (parts == 1) return (GlyphInfo*)made[0];
        if (Array.IndexOf(made, 0) >= 0)
        {
            for (int p = 0; p < parts; p++)
                if (made[p] != 0) Raylib.UnloadFontData((GlyphInfo*)made[p], (n - p + parts - 1) / parts);
            return null;
        }
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * n));
        for (int i = 0; i < n; i++) all[i] = ((GlyphInfo*)made[i % parts])[i / parts];
        // the images belong to the joined array now: only the parts' own arrays go
        for (int p = 0; p < parts; p++) Raylib.MemFree((void*)made[p]);
        return all;
    }

    static void Keep(Face face, string cache, ulong key)
    {
        // the glyphs are already made: a cache that cannot be written only costs the next start its time
        try
        {
            if (!GlyphCache.Write(cache, key, face.Glyphs, Codepoints.Length))
                face.CacheNote = "the glyphs are not of a kind that is kept; they are made at every start";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            face.CacheNote = $"cannot keep the glyphs in {cache}: {e.Message}";
        }
    }

    public static readonly int[] Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new System.Collections.Generic.List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // punctuation and symbols the game's texts use
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x221E });
        return list.ToArray();
    }

    /// <summary>Frees glyphs no painter took (the window failed to open).</summary>
    public void Dispose()
    {
        if (taken) return;
        taken = true;
        foreach (var t in new[] { regular, bold })
        {
            // a bake that threw made nothing to free
            try { t.Wait(); }
            catch (AggregateException) { continue; }
            var f = t.Result;
            if (f.Packed)
            {
                Raylib.UnloadImage(f.Atlas);
                Raylib.MemFree(f.Recs);
            }
            if (f.Glyphs != null) Raylib.UnloadFontData(f.Glyphs, Codepoints.Length);
        }
    }
}
