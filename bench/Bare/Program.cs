using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Bare;

/// <summary>
/// The floor under the game's window figures: a Raylib-cs window opened the way the game opens its own
/// (1280x720, resizable, no frame cap of raylib's), that draws nothing but a clear, or a given number of
/// meshes with a given number of triangles in all, and none of the game. Prints its first frame's time
/// after the process started, its frame times and its memory, in the lines the game's own log uses.
/// dotnet bench/Bare/bin/Release/net10.0/bare-window.dll [--frames N] [--meshes M --triangles T]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 600, meshes = 0, triangles = 0;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = Number(args[++i]); break;
                case "--meshes": meshes = Number(args[++i]); break;
                case "--triangles": triangles = Number(args[++i]); break;
                case "--data-dir": i++; break;   // the table passes each start its own folder; the bare window keeps none
            }
        }
        long begun = Stopwatch.GetTimestamp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare window");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("bare: no window"); return 1; }
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);

        var shapes = new List<Mesh>();
        var material = Raylib.LoadMaterialDefault();
        if (meshes > 0)
        {
            // spheres of about equal share of the triangles: 2 x rings x slices each
            int each = Math.Max(8, triangles / meshes);
            int side = Math.Max(3, (int)MathF.Round(MathF.Sqrt(each / 2f)));
            for (int m = 0; m < meshes; m++) shapes.Add(Raylib.GenMeshSphere(1f, side, side));
        }
        var camera = new Camera3D(new Vector3(0, 0, -12), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        int cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(Math.Max(1, meshes) * 16f / 9f)));
        int rows = Math.Max(1, (meshes + cols - 1) / cols);

        var times = new List<double>(frames);
        long last = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(92, 140, 209, 255));
            if (shapes.Count > 0)
            {
                Raylib.BeginMode3D(camera);
                // a grid of balls across the view, so the triangles fill the screen as a level's do
                for (int m = 0; m < shapes.Count; m++)
                {
                    float x = (m % cols - (cols - 1) / 2f) * 13f / cols, y = (m / cols - (rows - 1) / 2f) * 7.5f / rows;
                    float r = 6f / cols;
                    Raylib.DrawMesh(shapes[m], material, Matrix4x4.Transpose(Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(x, y, 0)));
                }
                Raylib.EndMode3D();
            }
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (f == 0)
            {
                double since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.WriteLine($"bare: first frame {since:0} ms after the process started ({Stopwatch.GetElapsedTime(begun, now).TotalMilliseconds:0} ms of it in the program)");
            }
            else times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        times.Sort();
        if (times.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bare: {times.Count} frames, median {times[times.Count / 2]:0.00} ms, p99 {times[(int)Math.Min(times.Count - 1, Math.Ceiling(times.Count * 0.99) - 1)]:0.00} ms, {shapes.Count} meshes, {triangles} triangles"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare: peak memory {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB"));
        foreach (var m in shapes) Raylib.UnloadMesh(m);
        Raylib.CloseWindow();
        return 0;
    }

    static int Number(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
