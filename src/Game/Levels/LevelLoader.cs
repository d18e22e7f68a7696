/*
 * Turns a level's JSON into checked LevelData, or throws a LevelFormatException naming the file
 * and field path. The bytes pass through a size check, a syntax walk that tracks the path, a
 * field-by-field read by the nested Reader, and then Validate, which compares fields with one
 * another. Load, LoadFile and Parse go through all of these and stop at the first problem.
 * LoadFields and ParseFields stop before Validate, so a draft with whole-level problems still
 * opens and Problems can list them. Both routes share Validate and differ only in the callback
 * that receives a problem.
 */
using Obj = Game.Data.JsonFields;
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Game.Data;
using Game.Tuning;
using Kits;

namespace Game.Levels;

/// <summary>A level file that cannot be used: names the file, the field path and what is wrong with it.</summary>
public sealed class LevelFormatException : ContentFormatException
{
    public LevelFormatException(string file, string field, string problem) : base(file, field, problem) { }
}

/// <summary>Reads and checks level files (the format is described at the top of LevelData.cs).</summary>
public static class LevelLoader
{
    /// <summary>
    /// Upper end of the layout numbers Load accepts, so raising it needs matching level files in
    /// the content folder.
    /// </summary>
    public const int LayoutCount = 30;
    /// <summary>
    /// Applied twice: by ReadFile while reading from disk, and by ParseFields for bytes that were
    /// already in memory.
    /// </summary>
    public const int MaxFileBytes = 1024 * 1024;
    /// <summary>How far past the walkable bounds scenery may stand.</summary>
    public const float SceneryMargin = 60f;
    /// <summary>Nothing hostile starts closer than this to the player.</summary>
    public const float MinSpawnDistance = 12f;

    /// <summary>
    /// Keeps file names, paths and numbers in messages the same whatever the machine's regional
    /// settings.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Loads levels/levelNN.json of a run's content folder.</summary>
    public static LevelData Load(ContentFolder content, int layout)
    {
        // Layouts 0 and 31 both end here, before a file name is built. This is not a
        // LevelFormatException, so a caller that catches only that type will not catch it.
        if (layout < 1 || layout > LayoutCount)
            throw new ArgumentOutOfRangeException(nameof(layout), layout, $"layouts are numbered 1 to {LayoutCount}");
        return LoadFile(content.PathOf("levels/" + FileName(layout)));
    }

    /// <summary>"level07.json" for layout 7.</summary>
    public static string FileName(int layout) => "level" + layout.ToString("00", Inv) + ".json";

    /// <summary>
    /// Arguments are evaluated left to right, so ReadFile has set file by the time it is passed on
    /// as the second argument.
    /// </summary>
    public static LevelData LoadFile(string path) => Parse(ReadFile(path, out string file), file);

    // only a regular file, up to the limit: a pipe in its place would hang the level's start
    static byte[] ReadFile(string path, out string file)
    {
        // Set before the read so that both catch clauses can use it. Messages carry the bare file
        // name, without its folder.
        file = Path.GetFileName(path);
        try { return BoundedFile.ReadAllBytes(path, MaxFileBytes); }
        catch (UnusableFileException e) when (e.OverLimit)
        {
            // Only this clause adds the limit to the message. It has to stand before the
            // unfiltered catch of the same type, which would otherwise take the over-limit case
            // too.
            throw new LevelFormatException(file, "", $"{e.Message}; level files are limited to {MaxFileBytes} bytes");
        }
        catch (UnusableFileException e) { throw new LevelFormatException(file, "", e.Message); }
    }

    /// <summary>
    /// The size error for bytes handed in directly; files from disk that are too long fail earlier,
    /// in ReadFile.
    /// </summary>
    static LevelFormatException TooBig(string file, long size) =>
        new(file, "", $"file is {size} bytes; level files are limited to {MaxFileBytes} bytes");

    /// <summary>
    /// The size limit counts the encoded UTF-8 bytes, not the characters of the string.
    /// </summary>
    public static LevelData Parse(string json, string file) => Parse(Encoding.UTF8.GetBytes(json), file);

    public static LevelData Parse(ReadOnlySpan<byte> utf8, string file)
    {
        var level = ParseFields(utf8, file);
        // The callback throws, so Validate ends at its first report and the level is returned only
        // when there was none.
        Validate(level, file, e => throw e);
        return level;
    }

    /// <summary>Reads a level file field by field without the checks that need the whole level (bounds,
    /// routes named, waves, totals): the editor opens a draft this way and lists what <see cref="Problems"/> finds.</summary>
    public static LevelData ParseFields(ReadOnlySpan<byte> utf8, string file)
    {
        // Measured before the byte order mark is cut off, so those three bytes count towards the
        // limit.
        if (utf8.Length > MaxFileBytes) throw TooBig(file, utf8.Length);
        // Some text editors put a UTF-8 byte order mark in front; the JSON reader would refuse it
        // as an invalid first character.
        if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF) utf8 = utf8[3..];
        // Must come before JsonDocument.Parse, whose own exception knows a line but not this
        // loader's file name and field path.
        CheckSyntax(utf8, file);
        // The document needs memory it can hold on to, which a span cannot give, hence the copy.
        // It is disposed when this method returns, so the Reader must not leave a JsonElement
        // inside the LevelData.
        using var doc = JsonDocument.Parse(utf8.ToArray(), DocOptions);
        return new Reader(file).Level(doc.RootElement);
    }

    /// <summary>The same as <see cref="ParseFields(ReadOnlySpan{byte}, string)"/> for a file on disk, with the same limits as <see cref="LoadFile"/>.</summary>
    public static LevelData LoadFields(string path) => ParseFields(ReadFile(path, out string file), file);

    /// <summary>Every problem the whole-level checks find, in the order the loader meets them (it refuses the first).</summary>
    public static List<LevelFormatException> Problems(LevelData level)
    {
        var list = new List<LevelFormatException>();
        // list.Add returns normally, so Validate carries on after each problem. The file name in
        // the messages comes from Source, which the Reader filled in.
        Validate(level, level.Source, list.Add);
        return list;
    }

    /// <summary>
    /// Comment handling and depth must agree with the options in CheckSyntax. With a smaller depth
    /// here, a deeply nested file would pass the walk and then fail with a plain JsonException.
    /// </summary>
    static readonly JsonDocumentOptions DocOptions = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 };

    // ---- syntax, with the path of the place where it breaks ----

    struct Frame { public bool Array; public string? Prop; public int Index; }

    /// <summary>
    /// Walks the tokens without keeping values; its only result is whether it throws. The stack has
    /// one Frame per open object or array, so at a failure it spells out the path to that place.
    /// </summary>
    static void CheckSyntax(ReadOnlySpan<byte> utf8, string file)
    {
        // text that is not text first: the walk below reads every name as text
        try { JsonFiles.CheckText(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 }); }
        catch (JsonTextException e) { throw new LevelFormatException(file, e.FieldName, e.Problem); }
        // The reader treats the span as the complete text, so a file cut off in the middle also
        // throws a JsonException and gets a path.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 });
        var stack = new List<Frame>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        // The new container is itself an element of the array around it, so that
                        // array's index moves on before the push. The new frame starts at -1 and
                        // its first element brings it to 0.
                        NextElement(stack);
                        stack.Add(new Frame { Array = reader.TokenType == JsonTokenType.StartArray, Index = -1 });
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        // The stack cannot be empty here: Read throws on a closing bracket that
                        // has no matching opening one.
                        stack.RemoveAt(stack.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        // Frame is a struct and the list hands out a copy, so the changed frame
                        // has to be stored back. The name stays until the next one, which lets a
                        // fault just after a value still point at that field.
                        var f = stack[^1]; f.Prop = reader.GetString(); stack[^1] = f;
                        break;
                    default:
                        // Plain values: strings, numbers, true, false and null. Comments do not
                        // arrive here because the options skip them.
                        NextElement(stack);
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            throw new LevelFormatException(file, PathOf(stack), SyntaxProblem(utf8, e));
        }
    }

    /// <summary>
    /// Counts an element only when the innermost open container is an array; the root value and
    /// property values change nothing.
    /// </summary>
    static void NextElement(List<Frame> stack)
    {
        if (stack.Count == 0 || !stack[^1].Array) return;
        var f = stack[^1]; f.Index++; stack[^1] = f;
    }

    /// <summary>
    /// Joins the frames from the outside in. If the second number of the second wall's position is
    /// broken, the frames are property "walls", index 1, property "pos", index 0; the innermost
    /// index is raised by one and the result is "walls[1].pos[1]".
    /// </summary>
    static string PathOf(List<Frame> stack)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < stack.Count; i++)
        {
            var f = stack[i];
            if (f.Array)
            {
                // the innermost array is reading its next element when it fails
                int idx = i == stack.Count - 1 ? f.Index + 1 : f.Index;
                sb.Append('[').Append(Math.Max(idx, 0).ToString(Inv)).Append(']');
            }
            else if (f.Prop != null)
            {
                // A dot goes only between names, so the path has none in front, and an index
                // follows its name directly.
                if (sb.Length > 0) sb.Append('.');
                sb.Append(f.Prop);
            }
        }
        return sb.ToString();
    }

    static string SyntaxProblem(ReadOnlySpan<byte> utf8, JsonException e)
    {
        // The exception counts lines from 0, and its column is a count of bytes, not characters.
        // The messages below add 1 to the line.
        long line = e.LineNumber ?? 0, col = e.BytePositionInLine ?? 0;
        // find the bytes at the failing position to name non-finite literals plainly
        int pos = 0;
        for (long l = 0; l < line && pos < utf8.Length; pos++) if (utf8[pos] == (byte)'\n') l++;
        // Clamped because a failure at the end of the text could otherwise put the slice below out
        // of range.
        pos = (int)Math.Min(utf8.Length, pos + col);
        var rest = utf8[pos..];
        foreach (var word in new[] { "NaN", "Infinity", "-Infinity" })
            if (rest.StartsWith(Encoding.ASCII.GetBytes(word)))
                return $"{word} is not a finite number (line {line + 1})";
        // The library ends its message with its own zero-based position, which would disagree with
        // the line number given here. Cutting from " LineNumber" and trimming the full stop leaves
        // only the reason.
        string msg = e.Message;
        int cut = msg.IndexOf(" LineNumber", StringComparison.Ordinal);
        if (cut > 0) msg = msg[..cut];
        return $"not valid JSON: {msg.TrimEnd('.')} (line {line + 1})";
    }

    // ---- the checks that need the whole level ----

    static void Validate(LevelData l, string file, Action<LevelFormatException> report)
    {
        // Builds the exception without throwing it. The report callback may return, so every check
        // below has to be able to continue after a problem.
        LevelFormatException Fail(string field, string problem) => new(file, field, problem);
        // Bounds are two-dimensional: their Y is compared with the world's Z throughout this
        // method.
        Vector2 min = l.BoundsMin, max = l.BoundsMax;
        string boundsText = $"({F(min.X)}..{F(max.X)}, {F(min.Y)}..{F(max.Y)})";

        // Positions exactly on the edge are accepted, and height is not looked at.
        void Inside(Vector3 p, string field)
        {
            if (p.X < min.X || p.X > max.X || p.Z < min.Y || p.Z > max.Y)
                report(Fail(field, $"(x, z) = ({F(p.X)}, {F(p.Z)}) is outside bounds {boundsText}"));
        }
        // With a bounds maximum of 50 on x, scenery at 110 passes and at 111 is reported. Only the
        // position is tested, not how far the object's size reaches.
        void Near(Vector3 p, string field)
        {
            if (p.X < min.X - SceneryMargin || p.X > max.X + SceneryMargin || p.Z < min.Y - SceneryMargin || p.Z > max.Y + SceneryMargin)
                report(Fail(field, $"(x, z) = ({F(p.X)}, {F(p.Z)}) is more than {F(SceneryMargin)} m outside bounds {boundsText}"));
        }
        // Measured on the ground plane, so an enemy on a roof right above the spawn is still too
        // close. Exactly 12 m is accepted.
        void FarFromSpawn(Vector3 p, string field)
        {
            float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(l.SpawnPosition.X, l.SpawnPosition.Z));
            if (d < MinSpawnDistance) report(Fail(field, $"is {F(d)} m from the player spawn; at least {F(MinSpawnDistance)} m is needed"));
        }

        void Boxes<T>(IReadOnlyList<T> list, string name) where T : BoxData
        {
            for (int i = 0; i < list.Count; i++) Near(list[i].Position, $"{name}[{i}].pos");
        }
        Boxes(l.Floor, "floor"); Boxes(l.Walls, "walls"); Boxes(l.Cover, "cover"); Boxes(l.Buildings, "buildings");
        Boxes(l.Platforms, "platforms"); Boxes(l.Ramps, "ramps");
        for (int i = 0; i < l.Props.Count; i++) Near(l.Props[i].Position, $"props[{i}].pos");
        // Unlike props and boxes, explosives get no margin and must stand within the bounds.
        for (int i = 0; i < l.Explosives.Count; i++) Inside(l.Explosives[i].Position, $"explosives[{i}].pos");
        Inside(l.SpawnPosition, "spawn.pos");

        // The comparison is ordinal, so "North" and "north" are two routes. A repeated name is
        // reported, and its points are checked all the same.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < l.Routes.Count; i++)
        {
            var r = l.Routes[i];
            if (!names.Add(r.Name)) report(Fail($"routes[{i}].name", $"route '{r.Name}' is defined twice"));
            for (int k = 0; k < r.Points.Count; k++) Inside(r.Points[k], $"routes[{i}].points[{k}]");
        }

        // Serves the level's own enemies and those of every wave; path says which list it is, for
        // example "waves[0].enemies".
        void Enemies(IReadOnlyList<EnemyData> list, string path)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                string p = $"{path}[{i}]";
                Inside(e.Position, p + ".pos");
                FarFromSpawn(e.Position, p + ".pos");
                if (e.Route == null) continue;
                var route = l.FindRoute(e.Route);
                // The continue is needed when problems are being collected, because the next check
                // reads the points of the route that was not found.
                if (route == null) { report(Fail(p + ".route", $"no route named '{e.Route}'")); continue; }
                // Waypoints count from 1, so on a route of 4 points 4 is the last valid value and
                // 5 is reported. The lower end was already checked by the Reader.
                if (e.FirstWaypoint > route.Points.Count)
                    report(Fail(p + ".firstWaypoint", $"is {e.FirstWaypoint}; route '{route.Name}' has {route.Points.Count} points (1-based)"));
            }
        }
        void Spawners(IReadOnlyList<SpawnerData> list, string path)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                string p = $"{path}[{i}]";
                Inside(s.Position, p + ".pos");
                FarFromSpawn(s.Position, p + ".pos");
                if (s.Route != null && l.FindRoute(s.Route) == null) report(Fail(p + ".route", $"no route named '{s.Route}'"));
            }
        }
        // Each level of nesting passes its own kill count down as parentKill. Under a wave at 5
        // kills a nested wave needs at least 6; top-level waves are given 0, so 1 is enough.
        void Waves(IReadOnlyList<WaveData> list, string path, int parentKill)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var w = list[i];
                string p = $"{path}[{i}]";
                if (w.KillCount <= parentKill)
                    report(Fail(p + ".killCount", $"is {w.KillCount}; a nested wave must open after its parent (killCount above {parentKill})"));
                Enemies(w.Enemies, p + ".enemies");
                Spawners(w.Spawners, p + ".spawners");
                Waves(w.Waves, p + ".waves", w.KillCount);
            }
        }
        Enemies(l.Enemies, "enemies");
        Spawners(l.Spawners, "spawners");
        Waves(l.Waves, "waves", 0);

        // Waves open in kill order; each needs enough kills from what is in the field before it.
        var all = new List<(WaveData wave, string path)>();
        // Puts nested waves in one list with the top-level ones, each with its full path, so that
        // they can be put in kill order without losing where they were written.
        void Flatten(IReadOnlyList<WaveData> list, string path)
        {
            for (int i = 0; i < list.Count; i++) { all.Add((list[i], $"{path}[{i}]")); Flatten(list[i].Waves, $"{path}[{i}].waves"); }
        }
        Flatten(l.Waves, "waves");
        all.Sort((a, b) => a.wave.KillCount.CompareTo(b.wave.KillCount));
        // The enemies present from the start. The wave list is passed empty because each wave,
        // nested or not, adds its own share in the loop below.
        long available = LevelData.Count(l.Enemies, l.Spawners, Array.Empty<WaveData>());
        foreach (var (w, p) in all)
        {
            // With 5 enemies at the start and a wave at 5 kills that brings 4, the total becomes
            // 9: a later wave at 9 passes and one at 10 is reported as out of reach.
            if (w.KillCount > available)
                report(Fail(p + ".killCount", $"is {w.KillCount}, but only {available} enemies can be killed before this wave opens"));
            available += LevelData.Count(w.Enemies, w.Spawners, Array.Empty<WaveData>());
        }

        // The total may be smaller than what the level produces. Only a larger one is refused,
        // since that many kills could never be reached.
        int producible = l.Producible;
        if (l.EnemyTotal > producible)
            report(Fail("enemyTotal", $"is {l.EnemyTotal}, more than the {producible} enemies the level can produce"));
    }

    /// <summary>
    /// For messages only: it rounds to two decimals, so 3.14159 reads "3.14". Values for a level
    /// file go through LevelWriter.N, which keeps them exact.
    /// </summary>
    static string F(float v) => v.ToString("0.##", Inv);

    // ---- field by field ----

    sealed class Reader : IFieldErrors
    {
        /// <summary>
        /// Goes into each failure. The Reader hands itself to every Obj as its source of errors,
        /// and the static methods below reach it again through o.R.
        /// </summary>
        readonly string file;
        public Reader(string file) => this.file = file;

        public LevelFormatException Fail(string field, string problem) => new(file, field, problem);
        /// <summary>
        /// The interface asks for a plain Exception, so this forwards to the typed version. Both
        /// only create the exception; the caller throws it.
        /// </summary>
        Exception IFieldErrors.Fail(string field, string problem) => Fail(field, problem);

        /// <summary>
        /// These tables give the field names of each kind of object and are passed to Obj along
        /// with it. A new field needs its name here, a read in the matching method below and a line
        /// in LevelWriter.
        /// </summary>
        static readonly string[] LevelFields =
        {
            "name", "theme", "bounds", "floor", "walls", "cover", "buildings", "platforms", "ramps", "props",
            "explosives", "spawn", "routes", "enemies", "spawners", "waves", "enemyTotal",
        };
        static readonly string[] ThemeFields =
        {
            "time", "skyTop", "skyHorizon", "fog", "ambient", "sun", "floor", "wall", "cover", "accent",
            "sunPitch", "sunYaw", "fogStart", "fogEnd",
        };
        static readonly string[] BoxFields = { "pos", "size", "yaw", "color" };
        static readonly string[] CoverFields = { "kind", "pos", "size", "yaw", "color" };
        static readonly string[] RampFields = { "pos", "size", "yaw", "color", "pitch" };
        static readonly string[] PropFields = { "kind", "pos", "yaw", "scale", "layer" };
        static readonly string[] ExplosiveFields = { "kind", "pos", "yaw" };
        static readonly string[] SpawnFields = { "pos", "yaw" };
        static readonly string[] RouteFields = { "name", "points" };
        static readonly string[] EnemyFields =
            { "kind", "faction", "pos", "yaw", "route", "firstWaypoint", "patrolOnce", "walkOnPatrol", "standWatch", "huntPlayer" };
        static readonly string[] SpawnerFields = { "kind", "faction", "pos", "count", "maxAlive", "delay", "route" };
        static readonly string[] WaveFields = { "killCount", "enemies", "spawners", "waves" };
        static readonly string[] BoundsFields = { "min", "max" };

        /// <summary>
        /// The spellings used in the files. LevelWriter turns the same enum values back into text,
        /// so a change here has to be made there too.
        /// </summary>
        static readonly (string, EnemyKind)[] EnemyKinds = { ("soldier", EnemyKind.Soldier), ("tactical", EnemyKind.Tactical), ("deer", EnemyKind.Deer) };
        static readonly (string, CoverKind)[] CoverKinds =
            { ("crate", CoverKind.Crate), ("sandbags", CoverKind.Sandbags), ("container", CoverKind.Container), ("lowWall", CoverKind.LowWall) };
        static readonly (string, ExplosiveKind)[] ExplosiveKinds = { ("barrel", ExplosiveKind.Barrel), ("gasTank", ExplosiveKind.GasTank) };
        static readonly (string, TimeOfDay)[] Times = { ("day", TimeOfDay.Day), ("dusk", TimeOfDay.Dusk) };
        static readonly (string, PropKind)[] PropKinds = BuildPropKinds();

        /// <summary>
        /// Takes the names from the enum itself, lowering the first letter: a member called OakTree
        /// would be read from "oakTree". Renaming a member therefore changes what the files must
        /// say. LevelWriter.PropName applies the same rule.
        /// </summary>
        static (string, PropKind)[] BuildPropKinds()
        {
            var values = Enum.GetValues<PropKind>();
            var r = new (string, PropKind)[values.Length];
            for (int i = 0; i < values.Length; i++)
            {
                string n = values[i].ToString();
                r[i] = (char.ToLowerInvariant(n[0]) + n[1..], values[i]);
            }
            return r;
        }

        public LevelData Level(JsonElement root)
        {
            // Bounds and spawn are opened first, and the initialiser below runs from top to
            // bottom. When several fields are bad, this order, not the order in the file, decides
            // which one is reported.
            var o = new Obj(this, root, "", LevelFields);
            var boundsObj = new Obj(this, o.Req("bounds"), "bounds", BoundsFields);
            Vector2 bmin = boundsObj.V2("min"), bmax = boundsObj.V2("max");
            // Equal values are refused as well, so the area has some extent on both axes before
            // Validate measures positions against it.
            if (bmin.X >= bmax.X || bmin.Y >= bmax.Y) throw Fail("bounds", "min must be below max on both axes");
            var spawn = new Obj(this, o.Req("spawn"), "spawn", SpawnFields);
            // The lists read with true must be present, though apart from floor they may be empty;
            // LevelWriter writes those four even without entries. The others may be left out.
            var level = new LevelData
            {
                Source = file,
                Name = o.Str("name", 64),
                Theme = Theme(new Obj(this, o.Req("theme"), "theme", ThemeFields)),
                BoundsMin = bmin,
                BoundsMax = bmax,
                Floor = o.List("floor", true, (e, p) => Box(new Obj(this, e, p, BoxFields)), minCount: 1),
                Walls = o.List("walls", true, (e, p) => Box(new Obj(this, e, p, BoxFields))),
                Cover = o.List("cover", true, (e, p) => Cover(new Obj(this, e, p, CoverFields))),
                Buildings = o.List("buildings", true, (e, p) => Box(new Obj(this, e, p, BoxFields))),
                Platforms = o.List("platforms", false, (e, p) => Box(new Obj(this, e, p, BoxFields))),
                Ramps = o.List("ramps", false, (e, p) => Ramp(new Obj(this, e, p, RampFields))),
                Props = o.List("props", false, (e, p) => Prop(new Obj(this, e, p, PropFields))),
                Explosives = o.List("explosives", false, (e, p) => Explosive(new Obj(this, e, p, ExplosiveFields))),
                SpawnPosition = spawn.V3("pos"),
                SpawnYaw = spawn.Num("yaw", -360, 360, 0),
                Routes = o.List("routes", false, (e, p) => Route(new Obj(this, e, p, RouteFields))),
                Enemies = o.List("enemies", false, (e, p) => Enemy(new Obj(this, e, p, EnemyFields))),
                Spawners = o.List("spawners", false, (e, p) => Spawner(new Obj(this, e, p, SpawnerFields))),
                Waves = o.List("waves", false, (e, p) => Wave(new Obj(this, e, p, WaveFields))),
                // 0 would be won on the first frame
                EnemyTotal = o.Int("enemyTotal", 1, 100000),
            };
            return level;
        }

        ThemeData Theme(Obj o)
        {
            // Both distances are read ahead of the rest because they are checked as a pair: a
            // fogEnd of 40 with a fogStart of 40 is refused.
            float fogStart = o.Num("fogStart", 0, 1000);
            float fogEnd = o.Num("fogEnd", 0, 2000);
            if (fogEnd <= fogStart) throw Fail(o.Child("fogEnd"), $"is {F(fogEnd)}; it must be above fogStart ({F(fogStart)})");
            return new ThemeData
            {
                Time = o.Choice("time", Times),
                SkyTop = o.Colour("skyTop"),
                SkyHorizon = o.Colour("skyHorizon"),
                Fog = o.Colour("fog"),
                Ambient = o.Colour("ambient"),
                Sun = o.Colour("sun"),
                Floor = o.Colour("floor"),
                Wall = o.Colour("wall"),
                Cover = o.Colour("cover"),
                Accent = o.Colour("accent"),
                SunPitch = o.Num("sunPitch", 0, 90),
                SunYaw = o.Num("sunYaw", -360, 360),
                FogStart = fogStart,
                FogEnd = fogEnd,
            };
        }

        static BoxData Box(Obj o) => new()
        {
            Position = o.V3("pos"),
            Size = o.Size("size"),
            Yaw = o.Num("yaw", -360, 360, 0),
            Color = o.OptColour("color"),
        };

        static CoverData Cover(Obj o) => new()
        {
            Kind = o.Choice("kind", CoverKinds),
            Position = o.V3("pos"),
            Size = o.Size("size"),
            Yaw = o.Num("yaw", -360, 360, 0),
            Color = o.OptColour("color"),
        };

        /// <summary>
        /// Pitch has no default, unlike yaw, so a ramp must state it even when it is 0.
        /// </summary>
        static RampData Ramp(Obj o) => new()
        {
            Position = o.V3("pos"),
            Size = o.Size("size"),
            Yaw = o.Num("yaw", -360, 360, 0),
            Color = o.OptColour("color"),
            Pitch = o.Num("pitch", -45, 45),
        };

        static PropData Prop(Obj o)
        {
            // Read first because the default layer depends on the kind.
            var kind = o.Choice("kind", PropKinds);
            int layer = o.Int("layer", Layers.Scenery, Layers.Props, PropData.DefaultLayer(kind));
            float scale = o.Num("scale", 0, 10, 1);
            // The range above lets 0 through, so it is refused separately; a prop without a scale
            // gets 1.
            if (scale <= 0) throw o.R.Fail(o.Child("scale"), "must be above 0");
            return new PropData { Kind = kind, Position = o.V3("pos"), Yaw = o.Num("yaw", -360, 360, 0), Scale = scale, Layer = layer };
        }

        static ExplosiveData Explosive(Obj o) => new()
        {
            Kind = o.Choice("kind", ExplosiveKinds),
            Position = o.V3("pos"),
            Yaw = o.Num("yaw", -360, 360, 0),
        };

        RouteData Route(Obj o)
        {
            string name = o.Str("name", 64);
            // At least two points, so that there is somewhere to walk. The cap of 64 equals the
            // highest firstWaypoint an enemy may give.
            var points = o.List("points", true, (e, p) => Obj.Vec3(this, e, p), minCount: 2, maxCount: 64);
            return new RouteData { Name = name, Points = points };
        }

        static EnemyData Enemy(Obj o)
        {
            string? route = o.OptStr("route", 64);
            // Without a route the number would refer to nothing. Whether the route exists and has
            // that many points is left to Validate, which sees the whole level.
            if (route == null && o.Has("firstWaypoint")) throw o.R.Fail(o.Child("firstWaypoint"), "is given without a route");
            return new EnemyData
            {
                Kind = o.Choice("kind", EnemyKinds),
                Faction = o.Faction("faction"),
                Position = o.V3("pos"),
                Yaw = o.Num("yaw", -360, 360, 0),
                Route = route,
                FirstWaypoint = o.Int("firstWaypoint", 1, 64, 1),
                PatrolOnce = o.Bool("patrolOnce", false),
                WalkOnPatrol = o.Bool("walkOnPatrol", true),
                StandWatch = o.Bool("standWatch", false),
                HuntPlayer = o.Bool("huntPlayer", false),
            };
        }

        static SpawnerData Spawner(Obj o)
        {
            // Read first because it is both the upper limit and the default of maxAlive: with a
            // count of 8, maxAlive may be 1 to 8 and is 8 when left out.
            int count = o.Int("count", 1, 100);
            return new SpawnerData
            {
                Kind = o.Choice("kind", EnemyKinds),
                Faction = o.Faction("faction"),
                Position = o.V3("pos"),
                Count = count,
                MaxAlive = o.Int("maxAlive", 1, count, count),
                Delay = o.Num("delay", 0, 600, 0),
                Route = o.OptStr("route", 64),
            };
        }

        /// <summary>
        /// Calls itself for nested waves. The depth limit of 32 in the syntax walk keeps that
        /// recursion short.
        /// </summary>
        WaveData Wave(Obj o) => new()
        {
            KillCount = o.Int("killCount", 1, 100000),
            Enemies = o.List("enemies", false, (e, p) => Enemy(new Obj(this, e, p, EnemyFields))),
            Spawners = o.List("spawners", false, (e, p) => Spawner(new Obj(this, e, p, SpawnerFields))),
            Waves = o.List("waves", false, (e, p) => Wave(new Obj(this, e, p, WaveFields))),
        };
    }
}
