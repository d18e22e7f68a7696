/*
 * Builds the text of a level file from LevelData in one pass over a StringBuilder, in a fixed
 * field order. Write handles the level as a whole, List lays out the top-level arrays, and small
 * methods each return one object as a single line. The names, defaults and required lists have to
 * agree with LevelLoader, because a field left out here gets its value from the loader's default.
 * Nothing is validated, so a draft that still has problems can be written too.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.Data;
using Game.Editor;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Scenes;
using Game.Shared;
using Kits;

namespace Game.Levels;

/// <summary>
/// Writes a layout in the level file format (described at the top of LevelData.cs) the way the shipped files
/// are laid out: one line per object, optional fields left out when they hold their default, numbers in the
/// shortest form that reads back to the same value.
/// </summary>
public static class LevelWriter
{
    /// <summary>
    /// With regional settings a number could be written with a decimal comma, which would break the
    /// JSON.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Each section before the last ends with its own comma. The required enemyTotal comes last
    /// without one, so optional lists can drop out without leaving a stray comma. Line ends are
    /// "\n" on every platform.
    /// </summary>
    public static string Write(LevelData l)
    {
        var sb = new StringBuilder(16 * 1024);
        sb.Append("{\n");
        sb.Append("  \"name\": ").Append(Str(l.Name)).Append(",\n");
        var t = l.Theme;
        sb.Append("  \"theme\": {\n");
        sb.Append("    \"time\": ").Append(Str(t.Time == TimeOfDay.Dusk ? "dusk" : "day")).Append(",\n");
        // The names must match the loader's theme fields. Each line can end in a comma because
        // sunPitch and the fog values follow.
        foreach (var (name, c) in new[]
        {
            ("skyTop", t.SkyTop), ("skyHorizon", t.SkyHorizon), ("fog", t.Fog), ("ambient", t.Ambient), ("sun", t.Sun),
            ("floor", t.Floor), ("wall", t.Wall), ("cover", t.Cover), ("accent", t.Accent),
        })
            sb.Append("    \"").Append(name).Append("\": ").Append(Str(Hex(c))).Append(",\n");
        sb.Append("    \"sunPitch\": ").Append(N(t.SunPitch)).Append(",\n");
        sb.Append("    \"sunYaw\": ").Append(N(t.SunYaw)).Append(",\n");
        sb.Append("    \"fogStart\": ").Append(N(t.FogStart)).Append(",\n");
        sb.Append("    \"fogEnd\": ").Append(N(t.FogEnd)).Append('\n');
        sb.Append("  },\n");
        sb.Append("  \"bounds\": { \"min\": ").Append(V2(l.BoundsMin)).Append(", \"max\": ").Append(V2(l.BoundsMax)).Append(" },\n");
        // The loader insists on floor, walls, cover and buildings, so these are written even when
        // empty.
        List(sb, "floor", l.Floor, Box, always: true);
        List(sb, "walls", l.Walls, Box, always: true);
        List(sb, "cover", l.Cover, c => "{ \"kind\": " + Str(CoverName(c.Kind)) + ", " + BoxFields(c) + " }", always: true);
        List(sb, "buildings", l.Buildings, Box, always: true);
        List(sb, "platforms", l.Platforms, Box);
        List(sb, "ramps", l.Ramps, r => "{ " + BoxFields(r) + ", \"pitch\": " + N(r.Pitch) + " }");
        List(sb, "props", l.Props, Prop);
        List(sb, "explosives", l.Explosives, e =>
            "{ \"kind\": " + Str(e.Kind == ExplosiveKind.GasTank ? "gasTank" : "barrel") + ", \"pos\": " + V3(e.Position) + Yaw(e.Yaw) + " }");
        sb.Append("  \"spawn\": { \"pos\": ").Append(V3(l.SpawnPosition)).Append(Yaw(l.SpawnYaw)).Append(" },\n");
        List(sb, "routes", l.Routes, r =>
        {
            var pts = new StringBuilder();
            for (int i = 0; i < r.Points.Count; i++) pts.Append(i == 0 ? "" : ", ").Append(V3(r.Points[i]));
            return "{ \"name\": " + Str(r.Name) + ", \"points\": [" + pts + "] }";
        });
        List(sb, "enemies", l.Enemies, Enemy);
        List(sb, "spawners", l.Spawners, Spawner);
        List(sb, "waves", l.Waves, Wave);
        sb.Append("  \"enemyTotal\": ").Append(l.EnemyTotal.ToString(Inv)).Append('\n');
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// An empty optional list leaves no trace, while an empty required one becomes "walls": [] on a
    /// single line. Otherwise each item gets its own line, with a comma after all but the last.
    /// </summary>
    static void List<T>(StringBuilder sb, string name, IReadOnlyList<T> items, Func<T, string> one, bool always = false)
    {
        if (items.Count == 0 && !always) return;
        sb.Append("  \"").Append(name).Append("\": [");
        if (items.Count == 0) { sb.Append("],\n"); return; }
        sb.Append('\n');
        for (int i = 0; i < items.Count; i++)
            sb.Append("    ").Append(one(items[i])).Append(i < items.Count - 1 ? ",\n" : "\n");
        sb.Append("  ],\n");
    }

    static string Box(BoxData b) => "{ " + BoxFields(b) + " }";

    /// <summary>
    /// Returned without braces so that cover can put its kind in front and ramps their pitch
    /// behind.
    /// </summary>
    static string BoxFields(BoxData b) =>
        "\"pos\": " + V3(b.Position) + ", \"size\": " + V3(b.Size) + Yaw(b.Yaw) + (b.Color is { } c ? ", \"color\": " + Str(Hex(c)) : "");

    static string Prop(PropData p)
    {
        var s = "{ \"kind\": " + Str(PropName(p.Kind)) + ", \"pos\": " + V3(p.Position) + Yaw(p.Yaw);
        // Scale and layer are left out when the loader would fill in the same value. The layer's
        // default depends on the kind, so both sides ask PropData.DefaultLayer.
        if (p.Scale != 1f) s += ", \"scale\": " + N(p.Scale);
        if (p.Layer != PropData.DefaultLayer(p.Kind)) s += ", \"layer\": " + p.Layer.ToString(Inv);
        return s + " }";
    }

    static string Enemy(EnemyData e)
    {
        var s = new StringBuilder("{ \"kind\": ").Append(Str(EnemyName(e.Kind)));
        // Faction 2 is taken as the default and left out.
        if (e.Faction != 2) s.Append(", \"faction\": ").Append(e.Faction.ToString(Inv));
        s.Append(", \"pos\": ").Append(V3(e.Position)).Append(Yaw(e.Yaw));
        if (e.Route != null)
        {
            s.Append(", \"route\": ").Append(Str(e.Route));
            // Written only together with a route, because the loader refuses a firstWaypoint that
            // has none.
            if (e.FirstWaypoint != 1) s.Append(", \"firstWaypoint\": ").Append(e.FirstWaypoint.ToString(Inv));
        }
        if (e.PatrolOnce) s.Append(", \"patrolOnce\": true");
        // The one flag here that defaults to true, so it is the false value that has to be
        // written.
        if (!e.WalkOnPatrol) s.Append(", \"walkOnPatrol\": false");
        if (e.StandWatch) s.Append(", \"standWatch\": true");
        if (e.HuntPlayer) s.Append(", \"huntPlayer\": true");
        return s.Append(" }").ToString();
    }

    static string Spawner(SpawnerData sp)
    {
        var s = new StringBuilder("{ \"kind\": ").Append(Str(EnemyName(sp.Kind)));
        if (sp.Faction != 2) s.Append(", \"faction\": ").Append(sp.Faction.ToString(Inv));
        s.Append(", \"pos\": ").Append(V3(sp.Position)).Append(", \"count\": ").Append(sp.Count.ToString(Inv));
        // The loader uses count when maxAlive is missing, so only a different value needs writing.
        if (sp.MaxAlive != sp.Count) s.Append(", \"maxAlive\": ").Append(sp.MaxAlive.ToString(Inv));
        if (sp.Delay != 0f) s.Append(", \"delay\": ").Append(N(sp.Delay));
        if (sp.Route != null) s.Append(", \"route\": ").Append(Str(sp.Route));
        return s.Append(" }").ToString();
    }

    /// <summary>
    /// Puts the whole wave on one line, including nested waves, which come back through this same
    /// method.
    /// </summary>
    static string Wave(WaveData w)
    {
        var s = new StringBuilder("{ \"killCount\": ").Append(w.KillCount.ToString(Inv));
        void Inline<T>(string name, IReadOnlyList<T> items, Func<T, string> one)
        {
            // All three lists are optional inside a wave, so an empty one is dropped.
            if (items.Count == 0) return;
            s.Append(", \"").Append(name).Append("\": [");
            for (int i = 0; i < items.Count; i++) s.Append(i == 0 ? "" : ", ").Append(one(items[i]));
            s.Append(']');
        }
        Inline("enemies", w.Enemies, Enemy);
        Inline("spawners", w.Spawners, Spawner);
        Inline("waves", w.Waves, Wave);
        return s.Append(" }").ToString();
    }

    /// <summary>
    /// Brings its own leading comma, so it can only follow another field. A yaw of 0, or -0, adds
    /// nothing.
    /// </summary>
    static string Yaw(float yaw) => yaw != 0f ? ", \"yaw\": " + N(yaw) : "";

    /// <summary>
    /// The reverse of the loader's EnemyKinds. A kind without an arm of its own is written as
    /// "soldier", so a new enum member needs one here.
    /// </summary>
    public static string EnemyName(EnemyKind k) => k switch { EnemyKind.Tactical => "tactical", EnemyKind.Deer => "deer", _ => "soldier" };
    /// <summary>
    /// Works the same way for cover, with "crate" for any kind not listed.
    /// </summary>
    public static string CoverName(CoverKind k) => k switch
    {
        CoverKind.Sandbags => "sandbags",
        CoverKind.Container => "container",
        CoverKind.LowWall => "lowWall",
        _ => "crate",
    };
    public static string PropName(PropKind k) { var n = k.ToString(); return char.ToLowerInvariant(n[0]) + n[1..]; }

    /// <summary>The shortest text that reads back as the same float; -0 is written as 0.</summary>
    public static string N(float v) => v == 0f ? "0" : v.ToString("R", Inv);

    static string V3(Vector3 v) => "[" + N(v.X) + ", " + N(v.Y) + ", " + N(v.Z) + "]";
    static string V2(Vector2 v) => "[" + N(v.X) + ", " + N(v.Y) + "]";

    /// <summary>
    /// Scales each channel from 0..1 to a byte and clamps it, so 1.2 gives FF. The colour (1, 0.5,
    /// 0) becomes "#FF8000", since 127.5 rounds to 128. A colour that is not a whole number of
    /// 255ths comes back slightly changed.
    /// </summary>
    public static string Hex(Color c)
    {
        static int B(float x) => Math.Clamp((int)MathF.Round(x * 255f), 0, 255);
        return "#" + B(c.r).ToString("X2", Inv) + B(c.g).ToString("X2", Inv) + B(c.b).ToString("X2", Inv);
    }

    /// <summary>A JSON string with the characters JSON needs escaped (and every control character) escaped.</summary>
    public static string Str(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (char ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (ch < 0x20 || ch == '\u2028' || ch == '\u2029') sb.Append("\\u").Append(((int)ch).ToString("x4", Inv));
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
