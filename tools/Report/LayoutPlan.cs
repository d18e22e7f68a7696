/*
 * Turns one layout's JSON file into a flat plan that the death map can be drawn on. Load is the
 * way in: it reads the bounds, the spawn and the solid boxes, passing each JSON value through Pair
 * or Vec3 and each box through Footprint. What is absent or malformed inside a well-formed file
 * mostly falls back to a default or is skipped, while a file that cannot be read at all gives null
 * and a reason in its out parameter.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;

namespace Report;

/// <summary>A layout seen from above: its bounds, its solid shapes as footprints, and the player's spawn.</summary>
public sealed class LayoutPlan
{
    public string Name = "";
    /// <summary>
    /// These bounds stand until the file supplies both a min and a max pair, so a plan without
    /// usable bounds covers 60 by 60 centred on zero.
    /// </summary>
    public double MinX = -30, MinZ = -30, MaxX = 30, MaxZ = 30;
    public double SpawnX, SpawnZ;
    /// <summary>Footprints (four corners each, x and z) and what they are: wall, cover, building, platform.</summary>
    public readonly List<(string Kind, (double X, double Z)[] Corners)> Shapes = new();

    /// <summary>Layout <paramref name="layout"/> from level&lt;NN&gt;.json in <paramref name="folder"/>, or null when the file
    /// is missing or cannot be read (the map is then drawn on its bounds alone).</summary>
    public static LayoutPlan? Load(string folder, int layout, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, "level" + layout.ToString("00", CultureInfo.InvariantCulture) + ".json");
        if (!File.Exists(path)) { problem = "no layout file " + Path.GetFileName(path); return null; }
        try
        {
            var info = new FileInfo(path);
            // 8 << 20 is 8,388,608 bytes; the length is checked first because the next step reads
            // the whole file into memory.
            if (info.Length > 8 << 20) { problem = Path.GetFileName(path) + " is over 8 MB"; return null; }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 32 });
            var root = doc.RootElement;
            var plan = new LayoutPlan();
            if (root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) plan.Name = n.GetString() ?? "";
            // Both pairs must pass before either is stored, so the plan never mixes one corner
            // from the file with one default corner.
            if (root.TryGetProperty("bounds", out var b) && Pair(b, "min", out var lo) && Pair(b, "max", out var hi))
                (plan.MinX, plan.MinZ, plan.MaxX, plan.MaxZ) = (lo.A, lo.B, hi.A, hi.B);
            if (root.TryGetProperty("spawn", out var s) && s.TryGetProperty("pos", out var sp) && Vec3(sp, out var spawn))
                (plan.SpawnX, plan.SpawnZ) = (spawn.X, spawn.Z);
            foreach (var (field, kind) in new[] { ("walls", "wall"), ("buildings", "building"), ("platforms", "platform"), ("cover", "cover") })
            {
                if (!root.TryGetProperty(field, out var list) || list.ValueKind != JsonValueKind.Array) continue;
                foreach (var e in list.EnumerateArray())
                {
                    // TryGetProperty throws on anything but an object, and the catch below would
                    // then drop the whole plan; this test loses just the one entry.
                    if (e.ValueKind != JsonValueKind.Object) continue;
                    if (!e.TryGetProperty("pos", out var p) || !Vec3(p, out var pos)) continue;
                    if (!e.TryGetProperty("size", out var z) || !Vec3(z, out var size)) continue;
                    // A box without a numeric yaw is taken as unturned.
                    double yaw = e.TryGetProperty("yaw", out var y) && y.ValueKind == JsonValueKind.Number ? y.GetDouble() : 0;
                    plan.Shapes.Add((kind, Footprint(pos.X, pos.Z, size.X, size.Z, yaw)));
                }
            }
            return plan;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            problem = Path.GetFileName(path) + ": " + e.Message;
            return null;
        }
    }

    /// <summary>A box's corners on the plan: yaw turns it about the vertical axis as the game's rotations do.</summary>
    static (double X, double Z)[] Footprint(double x, double z, double sx, double sz, double yawDegrees)
    {
        double a = yawDegrees * Math.PI / 180, c = Math.Cos(a), s = Math.Sin(a);
        var corners = new (double, double)[4];
        double[] lx = { -sx / 2, sx / 2, sx / 2, -sx / 2 }, lz = { -sz / 2, -sz / 2, sz / 2, sz / 2 };
        // The corners run round the box in order, so they can be joined as an outline. A 4 by 2
        // box at the origin with yaw 90 has c = 0 and s = 1: its first corner (-2, -1) lands on
        // (-1, 2), and the long side now lies along z.
        for (int i = 0; i < 4; i++) corners[i] = (x + lx[i] * c + lz[i] * s, z - lx[i] * s + lz[i] * c);
        return corners;
    }

    static bool Pair(JsonElement parent, string name, out (double A, double B) v)
    {
        v = default;
        if (!parent.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 2) return false;
        if (e[0].ValueKind != JsonValueKind.Number || e[1].ValueKind != JsonValueKind.Number) return false;
        v = (e[0].GetDouble(), e[1].GetDouble());
        // A number too large for a double is read as infinity, so it is refused here. Callers must
        // ignore v when the result is false.
        return double.IsFinite(v.A) && double.IsFinite(v.B);
    }

    static bool Vec3(JsonElement e, out (double X, double Y, double Z) v)
    {
        v = default;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 3) return false;
        for (int i = 0; i < 3; i++) if (e[i].ValueKind != JsonValueKind.Number) return false;
        v = (e[0].GetDouble(), e[1].GetDouble(), e[2].GetDouble());
        return double.IsFinite(v.X) && double.IsFinite(v.Y) && double.IsFinite(v.Z);
    }
}
