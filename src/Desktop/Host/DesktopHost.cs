using System;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;
using System.Threading.Tasks;
using Desktop.Audio;
using Desktop.Fonts;
using Desktop.InputDevices;
using Desktop.Rendering;
using Engine.Core;
using Engine.Hosting;
using Engine.Prefs;
using Platform.Links;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// Runs a runtime in a raylib window: input in, one engine step, the 3D view, the UI, sound out.
/// Every raylib call happens on the thread that made the window.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    readonly Runtime rt;
    readonly HostOptions options;
    readonly SceneRenderer scene;
    readonly TextPainter text;
    readonly UiRenderer ui;
    readonly KeptFrame kept;
    readonly InputBridge input;
    /// <summary>Made once the sound device is open, a few frames in (see <see cref="OpenSound"/>).</summary>
    AudioBridge? audio;
    Task<bool>? sound;
    readonly WindowDisplay display;
    readonly ResidentMemory memory;
    int appliedFps = int.MinValue;
    bool appliedVsync;
    bool focused;
    bool disposed;
    readonly string? shotPath, comparePath;

    /// <summary>Frames drawn so far, and the mean time one took (work plus waiting for the frame rate).</summary>
    public int FramesDrawn { get; private set; }
    public double MeanFrameMilliseconds => FramesDrawn == 0 ? 0 : frameSeconds * 1000.0 / FramesDrawn;
    /// <summary>Mean time of input, step and drawing alone, without the wait for the frame rate.</summary>
    public double MeanWorkMilliseconds => FramesDrawn == 0 ? 0 : workSeconds * 1000.0 / FramesDrawn;
    double frameSeconds, workSeconds;
    /// <summary>Every frame's time, per scene (logged at the end as median and p99).</summary>
    internal FrameTimes Times { get; } = new();
    /// <summary>Frames of each scene left out of its figures: building the scene and the first draws.</summary>
    const int WarmupFrames = 30;

    readonly StartupTimes startup;

    /// <summary>Opens the window. With <paramref name="launchGame"/>, the game starts on a worker meanwhile (see
    /// <see cref="BootWorker"/>); <paramref name="fonts"/> is a bake started earlier, else one starts here.</summary>
    internal DesktopHost(Runtime rt, HostOptions options, Action? launchGame = null, StartupTimes? startup = null, FontBake? fonts = null)
    {
        this.rt = rt;
        this.startup = startup ?? new StartupTimes();
        // relative paths mean the folder the game was started from, before the window moves into the data folder
        shotPath = options.ScreenshotPath == null ? null : Path.GetFullPath(options.ScreenshotPath);
        comparePath = options.CompareShotPath == null ? null : Path.GetFullPath(options.CompareShotPath);
        try { _ = rt.Content.Root; } catch (DirectoryNotFoundException) { }
        if (launchGame != null)
        {
            // the fonts' letter widths are the longest read of the game's start, and need nothing of it
            var content = rt.Content;
            _ = Task.Run(() => Game.Accessibility.AccessSettings.Preload(content));
        }
        string? contentDirectory = rt.Options.ContentDirectory;
        fonts ??= FontBake.Start(() => FontBake.GameFontFolder(contentDirectory), pack: true);
        this.options = options;
        fonts.WaitForLog();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // 4x MSAA doubles a frame under a software renderer for edges few players notice: asked for only
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        display = new WindowDisplay(rt);
        memory = new ResidentMemory(rt.Log);
        appliedVsync = display.Settings.VSync;
        if (appliedVsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var (width, height) = display.StartSize();
        // whatever raylib writes by itself lands among the game's files, not wherever the game was started
        // from; raylib takes its folder when the window opens, so move first
        try
        {
            Directory.CreateDirectory(rt.App.PersistentDataPath);
            Directory.SetCurrentDirectory(rt.App.PersistentDataPath);
        }
        catch (Exception e) { rt.Log.Warning($"window: cannot work in the data folder: {e.Message}"); }
        // the game's start, its first frame's step and the merge of what that frame shows all run beside the
        // window opening; the frame itself then only has to be drawn
        StaticBatches.Prepared? merged = null;
        var game = launchGame == null ? null : BootWorker.Begin(rt, () =>
        {
            launchGame();
            merged = FirstStepAhead(width, height);
        });
        try
        {
            Raylib.InitWindow(width, height, rt.App.ProductName);
            DisplayProbe.WindowOpened();
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is a display available? try --headless)");
            rt.Log.Info($"desktop: window \"{rt.App.ProductName}\", {width}x{height}");
        }
        catch
        {
            game?.Abandon();
            fonts.Dispose();
            throw;
        }
        this.startup.Mark("window");
        // the fonts' atlases, the shaders and the input need the window, not the game: made while its start
        // may still run on the worker
        try
        {
            text = new TextPainter(rt.Log, fonts);
            this.startup.Mark("fonts");
            scene = new SceneRenderer();
            ui = new UiRenderer(text);
            kept = new KeptFrame(scene, ui, options.Msaa);
            input = new InputBridge(rt);
            this.startup.Mark("renderers");
        }
        catch
        {
            game?.Abandon();
            fonts.Dispose();
            Raylib.CloseWindow();
            throw;
        }
        if (game != null)
        {
            try { game.Join(); }
            catch
            {
                // the game could not start (a damaged data file): no window is left behind
                input.Dispose();
                scene.Dispose();
                ui.Dispose();
                text.Dispose();
                Raylib.CloseWindow();
                throw;
            }
            this.startup.Mark("waiting for the game");
            this.startup.Beside("the game's start", game.Milliseconds);
        }
        if (merged != null) scene.Batches.Adopt(merged);
        display.Restore();
        // Escape belongs to the game (pause menus), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        focused = Raylib.IsWindowFocused();

        rt.App.LinkOpener = url =>
        {
            // no browser to hand it to: show the address so the player can copy it
            if (!Links.Open(rt.Log, url)) Platform.Links.LinkDialog.Show(rt, Links.WebAddress(url) ?? url);
        };
        int hostThread = Environment.CurrentManagedThreadId;
        rt.App.ClipboardWriter = s =>
        {
            // raylib is not thread-safe: a copy asked for elsewhere waits for the main thread
            if (Environment.CurrentManagedThreadId == hostThread) { if (!disposed) Raylib.SetClipboardText(s); }
            else rt.Post(() => { if (!disposed) Raylib.SetClipboardText(s); });
        };
        UpdateScreenSize();
    }

    /// <summary>The first frame's step, taken on the game's worker before the window is up: no input can have come
    /// yet, and raylib's first frame time is 0, so it is the step the frame loop would take. Its static shapes
    /// are merged here too; the first frame only uploads them.</summary>
    StaticBatches.Prepared FirstStepAhead(int width, int height)
    {
        rt.App.ScreenWidth = width;
        rt.App.ScreenHeight = height;
        rt.Step(0f);
        firstStepTaken = true;
        return StaticBatches.Prepare(rt.Render.Renderers, SceneRenderer.ColorOf);
    }

    /// <summary>The first frame's step was taken while the window opened (<see cref="FirstStepAhead"/>).</summary>
    bool firstStepTaken;

    /// <summary>The sound device opens on a worker once the first frame is up: its libraries would otherwise be
    /// loaded while the window's are, and each load waits for the other. The start screen makes no sound, and
    /// music already going when the device comes is picked up where it would be.</summary>
    void OpenSound() => sound = Task.Run(AudioBridge.OpenDevice);

    /// <summary>Feeds the device from the frame its opening finished on.</summary>
    void FollowSound()
    {
        if (audio == null && sound is { IsCompleted: true }) audio = new AudioBridge(rt, sound.GetAwaiter().GetResult());
    }

    static void CloseSound(Task<bool> sound)
    {
        try { if (sound.GetAwaiter().GetResult()) Raylib.CloseAudioDevice(); }
        catch (Exception) { /* the window's error is the one to report */ }
    }

    /// <summary>Runs until the window closes, the game quits or the frame limit is reached.
    /// False when the screenshot the command line asked for could not be written.</summary>
    public bool Run()
    {
        int limit = options.FrameLimit;
        bool shotWritten = shotPath == null;
        var clock = Stopwatch.StartNew();
        double lingerUntil = -1;
        playerInput = !options.Autoplay && options.ReplayPath == null;
        // a session ending or Ctrl+C ends the game as closing the window does: the save is flushed, the sound fades
        bool signalled = false;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref signalled, true); });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; Volatile.Write(ref signalled, true); });
        while (!Raylib.WindowShouldClose() && !Volatile.Read(ref signalled))
        {
            long start = clock.ElapsedTicks;
            display.Follow(input.TakeFullscreenToggle());
            ApplyFrameSettings();
            UpdateScreenSize();
            bool f = Raylib.IsWindowFocused();
            if (f != focused)
            {
                focused = f;
                rt.Log.Info(f ? "window: focus gained" : "window: focus lost");
                rt.SetFocus(f);
            }

            // the bot and a replay own the controls; the window only keeps its own keys (F12)
            rt.MakeCurrent();
            if (FramesDrawn > 0 || !firstStepTaken)
            {
                input.Feed(toGame: playerInput);
                rt.Step(Raylib.GetFrameTime());
            }
            // what the step started is heard now, not after the drawing and the wait for the next frame
            FollowSound();
            audio?.Drain(input.FedPressSeen);
            // the game is over (the bot's result, the replay's end): --linger keeps the result panel up a while
            bool over = rt.QuitRequested || rt.Replay?.Finished == true;
            double now = clock.Elapsed.TotalSeconds;
            if (over && lingerUntil < 0) lingerUntil = now + options.Linger;
            bool ending = over && now >= lingerUntil;
            input.Poll();
            if (FramesDrawn == 0) startup.Mark("first step");

            Raylib.BeginDrawing();
            // a still view is mostly the last frame again: drawn from it, only where something moved
            bool fromKept = kept.TryDraw(rt, display.Settings.RenderScale < 0.999f);
            if (!fromKept) display.DrawScene(scene, rt.App.ScreenWidth, rt.App.ScreenHeight);
            if (FramesDrawn == 0) startup.Mark("first 3D");
            input.Poll();
            if (!fromKept)
            {
                ui.Draw(rt);
                kept.AfterDrawing(rt);
            }
            if (FramesDrawn == 0) startup.Mark("first UI");
            FramesDrawn++;
            if (input.ScreenshotKey)
            {
                Screenshot(Path.Combine(rt.App.PersistentDataPath, $"screenshot-{rt.Clock.FrameCount}.png"));
                if (fromKept) CompareWithWholeFrame();
                // what the screen on show cost since the last picture (tools/panel-frames.sh reads it)
                if (Times.SinceMark(rt.ActiveSceneIndex) is { } since) rt.Log.Info("desktop: since the last screenshot: " + since);
                Times.Mark(rt.ActiveSceneIndex);
            }
            bool last = limit > 0 && FramesDrawn >= limit;
            // a run the game ends early (the bot's result) still leaves the picture it was asked for
            if ((last || ending) && shotPath != null && !shotWritten)
            {
                shotWritten = Screenshot(shotPath);
                if (comparePath != null) shotWritten &= CompareWithEveryShape(comparePath, fromKept);
            }
            Rlgl.DrawRenderBatchActive();
            workSeconds += (clock.ElapsedTicks - start) / (double)Stopwatch.Frequency;
            Raylib.EndDrawing();
            // the first frame is timed to its present, as the bare window's is, not to the wait for the next one
            if (FramesDrawn == 1) startup.Mark("first present");
            // raylib saves its own F12 copy after the poll at the end of the frame: the same poll tells us
            bool rayCapture = Raylib.IsKeyPressed(KeyboardKey.F12);
            input.Latch(); // the end of a frame polls the window's events once
            WaitForNextFrame(clock, start);
            double took = (clock.ElapsedTicks - start) / (double)Stopwatch.Frequency;
            frameSeconds += took;
            Times.Add(rt.ActiveSceneIndex, took * 1000.0);
            if (FramesDrawn == 1)
            {
                LogFirstFrame();
                OpenSound();
            }
            if (rayCapture) DropRaylibCapture();
            memory.Frame(rt.ActiveSceneIndex, clock.Elapsed.TotalSeconds);

            if (ending || last) break;
        }
        display.Remember();
        rt.Log.Info($"desktop: {FramesDrawn} frames, {MeanFrameMilliseconds:0.0} ms a frame ({MeanWorkMilliseconds:0.0} ms of work)");
        foreach (var line in Times.Lines(WarmupFrames)) rt.Log.Info("desktop: " + line);
        rt.Log.Info($"desktop: last frame {scene.DrawnLastFrame} draws, {scene.TrianglesLastFrame} triangles, {scene.CulledLastFrame} shapes culled; " +
            $"{scene.Batches.ShapeCount} static shapes merged into {scene.Batches.Chunks.Count} meshes ({scene.Batches.Builds} merges), " +
            $"{scene.MovingMergedLastFrame} moving shapes merged; the UI laid over from its kept picture in {ui.FramesFromCache} frames, drawn into it {ui.CacheRedraws} times; " +
            $"the whole frame kept {kept.FramesKept} times, then drawn again in part in {kept.PartsDrawn} frames and copied alone in {kept.FramesCopied}");
        try
        {
            var self = Process.GetCurrentProcess();
            rt.Log.Info($"desktop: peak memory {self.PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB");
            var gc = GC.GetGCMemoryInfo();
            rt.Log.Info($"desktop: resident memory at the end {self.WorkingSet64 / (1024.0 * 1024.0):0.0} MB " +
                $"(managed heap {gc.HeapSizeBytes / (1024.0 * 1024.0):0.0} MB, {gc.TotalCommittedBytes / (1024.0 * 1024.0):0.0} MB committed)");
        }
        catch (Exception e) { rt.Log.Warning($"desktop: peak memory unknown: {e.Message}"); }
        if (!shotWritten) rt.Log.Warning($"screenshot: the window closed after {FramesDrawn} of {limit} frames, none written");
        return shotWritten;
    }

    /// <summary>raylib also saves "screenshotNNN.png" into the working folder on F12 (it cannot be turned off
    /// at run time); the working folder is the data folder while the window is up, and the copy goes.</summary>
    void DropRaylibCapture()
    {
        try
        {
            var extra = Path.Combine(Directory.GetCurrentDirectory(), $"screenshot{raylibCaptures++:000}.png");
            if (File.Exists(extra)) File.Delete(extra);
        }
        catch (Exception e) { rt.Log.Warning($"screenshot: could not remove raylib's copy: {e.Message}"); }
    }
    int raylibCaptures;

    void LogFirstFrame()
    {
        var (since, steps) = startup.Report();
        if (since >= 0) rt.Log.Info($"desktop: first frame {since:0} ms after the process started");
        else rt.Log.Warning("desktop: start time unknown");
        rt.Log.Info("desktop: " + steps);
    }

    void UpdateScreenSize()
    {
        // the render size: what the UI and the camera's aspect are laid out against
        rt.App.ScreenWidth = Math.Max(1, Raylib.GetRenderWidth());
        rt.App.ScreenHeight = Math.Max(1, Raylib.GetRenderHeight());
    }

    /// <summary>
    /// Holds the frame rate. raylib's own wait would sleep through the player's input and see only what the
    /// mouse buttons are at its end, so the host waits itself and polls the window's events about every
    /// millisecond meanwhile: a click that starts and ends within the wait still reaches the game.
    /// Frames are due on a fixed beat, not a period after each frame began: a frame that ran late is
    /// followed by a shorter wait, so one slow frame does not push every later one back. A sleep can
    /// overrun by a few milliseconds on a busy machine, so the last stretch is spun rather than slept.
    /// </summary>
    void WaitForNextFrame(Stopwatch clock, long frameStart)
    {
        if (appliedFps <= 0) { nextDue = 0; return; }
        long period = (long)(Stopwatch.Frequency / (double)appliedFps);
        long now = clock.ElapsedTicks;
        // the first frame, a change of rate, or a stall of more than a frame: the beat starts again from here
        nextDue = nextDue == 0 || period != beat || now - nextDue > period ? frameStart + period : nextDue + period;
        beat = period;
        long spinFor = Stopwatch.Frequency / 333, pollEvery = Stopwatch.Frequency / 1000;   // 3 ms, 1 ms
        long polled = clock.ElapsedTicks;
        while (true)
        {
            long t = clock.ElapsedTicks, left = nextDue - t;
            if (left <= 0) break;
            if (left > spinFor) Thread.Sleep(1);
            else if (t - polled < pollEvery) { Thread.SpinWait(100); continue; }
            input.Poll();
            polled = clock.ElapsedTicks;
            // a press starts the next frame now: its shot is not kept waiting for the rest of this frame's time
            if (playerInput && input.PressWaiting) break;
        }
    }

    long nextDue, beat;

    /// <summary>The player's keyboard and mouse drive the game (not the bot, not a replay).</summary>
    bool playerInput;

    void ApplyFrameSettings()
    {
        // --fps 0 draws as fast as the machine can (to measure a frame); otherwise the player's cap, or the game's own
        var d = display.Settings;
        int fps = options.Fps ?? d.FramesPerSecond(rt.App.TargetFrameRate);
        if (fps != appliedFps)
        {
            // the host keeps the pace itself (WaitForNextFrame); raylib must not wait as well
            if (appliedFps == int.MinValue) Raylib.SetTargetFPS(0);
            appliedFps = fps;
        }
        // the player's choice: the game itself turns vertical sync off at start
        bool vsync = d.VSync;
        if (vsync != appliedVsync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVsync = vsync;
        }
    }

    /// <summary>Draws the frame just drawn again, every shape on its own with no merging and no culling, writes
    /// it, and logs how many pixels differ from the fast drawing (with a picture of where, beside it).</summary>
    unsafe bool CompareWithEveryShape(string path, bool fromKept)
    {
        Rlgl.DrawRenderBatchActive();
        var fast = Raylib.LoadImageFromScreen();
        if (fromKept) CompareWithWholeFrame();
        scene.DrawEveryShape = true;
        try
        {
            scene.Draw(rt, rt.App.ScreenWidth, rt.App.ScreenHeight);
            ui.Draw(rt, plain: true);
        }
        finally { scene.DrawEveryShape = false; }
        bool ok = Screenshot(path);
        Rlgl.DrawRenderBatchActive();
        var full = Raylib.LoadImageFromScreen();
        try
        {
            if (fast.Width != full.Width || fast.Height != full.Height) { rt.Log.Error("render check: the two pictures differ in size"); return false; }
            int n = fast.Width * fast.Height, differ = 0, clearly = 0;
            var a = (byte*)fast.Data;
            var b = (byte*)full.Data;
            var diff = Raylib.ImageCopy(full);
            var d = (byte*)diff.Data;
            for (int i = 0; i < n; i++)
            {
                int k = i * 4;
                int m = Math.Max(Math.Abs(a[k] - b[k]), Math.Max(Math.Abs(a[k + 1] - b[k + 1]), Math.Abs(a[k + 2] - b[k + 2])));
                if (m > 0) differ++;
                if (m > 24) { clearly++; d[k] = 255; d[k + 1] = 0; d[k + 2] = 255; }
                else { d[k] = (byte)(d[k] / 3); d[k + 1] = (byte)(d[k + 1] / 3); d[k + 2] = (byte)(d[k + 2] / 3); }
            }
            string diffPath = Path.ChangeExtension(path, null) + "-diff.png";
            WritePng(diff, diffPath);
            Raylib.UnloadImage(diff);
            rt.Log.Info($"render check: {differ} of {n} pixels differ, {clearly} by more than 24 levels ({diffPath}); " +
                $"{scene.Batches.ShapeCount} static shapes in {scene.Batches.Chunks.Count} merged meshes");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(fast);
            Raylib.UnloadImage(full);
        }
    }

    /// <summary>A frame drawn from the kept one against the same frame drawn whole: they must not differ at all.</summary>
    unsafe void CompareWithWholeFrame()
    {
        Rlgl.DrawRenderBatchActive();
        var kept = Raylib.LoadImageFromScreen();
        display.DrawScene(scene, rt.App.ScreenWidth, rt.App.ScreenHeight);
        ui.DrawStraight(rt);
        Rlgl.DrawRenderBatchActive();
        var whole = Raylib.LoadImageFromScreen();
        int n = kept.Width * kept.Height, differ = 0;
        var a = (byte*)kept.Data;
        var b = (byte*)whole.Data;
        for (int i = 0; i < n * 4; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2]) differ++;
        Raylib.UnloadImage(whole);
        Raylib.UnloadImage(kept);
        rt.Log.Info($"kept frame check: {differ} of {n} pixels differ from the frame drawn whole");
    }

    /// <summary>A picture as a PNG file, written the way the game writes every file (never through a link that
    /// stands at its name, never half a file).</summary>
    static unsafe bool WritePng(Raylib_cs.Image image, string path)
    {
        int size = 0;
        byte* png;
        using (var type = new NativeText(".png")) png = Raylib.ExportImageToMemory(image, type.Pointer, &size);
        if (png == null || size <= 0) return false;
        byte[] bytes;
        try { bytes = new ReadOnlySpan<byte>(png, size).ToArray(); }
        finally { Raylib.MemFree(png); }
        AtomicFile.WriteAllBytes(path, bytes, keepBackup: false);
        return true;
    }

    /// <summary>Writes what is on screen now (call between the last draw and the end of the frame).</summary>
    bool Screenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok;
            try { ok = WritePng(image, path); }
            finally { Raylib.UnloadImage(image); }
            if (ok) rt.Log.Info($"screenshot: {path}");
            else rt.Log.Error($"screenshot: could not write {path}");
            return ok;
        }
        catch (Exception e)
        {
            rt.Log.Error($"screenshot: could not write {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        rt.App.LinkOpener = null;
        rt.App.ClipboardWriter = null;
        if (audio != null) audio.Dispose();
        else if (sound != null) CloseSound(sound);
        input.Dispose();
        display.Dispose();
        scene.Dispose();
        ui.Dispose();
        text.Dispose();
        Raylib.CloseWindow();
    }
}
