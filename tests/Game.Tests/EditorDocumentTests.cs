/*
 * Tests the level editor's document without its screen, by turning levels into documents, editing
 * them and turning them back. Round trips go from LevelLoader to LevelDocument to JSON and back,
 * with AssertSameLevel comparing the loaded levels by reflection. Operations names the edits and
 * Operate carries one out, which the history tests use to build documents to undo and redo. The
 * rest covers route names, the problem list, damaged and draft files, and file names made from
 * level names. Edits return a new document, so an earlier one can be kept and compared later.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Reflection;
using Game.Editor;
using Game.Levels;
using Xunit;
using Engine.Core;
using TestSupport;

namespace Game.Tests;

/// <summary>The editor's document: saving and opening every shipped layout, the history, the checks.</summary>
public class EditorDocumentTests
{
    /// <summary>
    /// Layout numbers start at 1, and each becomes a separate test case, so a failure names its
    /// layout.
    /// </summary>
    public static IEnumerable<object[]> Layouts => Enumerable.Range(1, LevelLoader.LayoutCount).Select(i => new object[] { i });

    /// <summary>Two loaded levels hold the same values, field by field at every depth (the file name aside).</summary>
    static void AssertSameLevel(object expected, object actual, string path = "level")
    {
        // Two nulls count as equal; past this line both sides can be asked for their type.
        if (expected is null || actual is null) { Assert.True(expected is null && actual is null, $"{path}: one side is null"); return; }
        var type = expected.GetType();
        Assert.True(type == actual.GetType(), $"{path}: {type.Name} against {actual.GetType().Name}");
        // Values compared whole. A string has to stop here because it is also a sequence of
        // characters, and the vectors because they keep X, Y and Z in fields, which the walk over
        // properties below would not see.
        if (type.IsPrimitive || type.IsEnum || expected is string || type == typeof(Vector3) || type == typeof(Vector2) || type == typeof(Engine.Core.Color))
        {
            Assert.True(expected.Equals(actual), $"{path}: {expected} against {actual}");
            return;
        }
        // Sequences go before the property walk, so they are compared by their items in order and
        // not by properties such as Count.
        if (expected is IEnumerable list)
        {
            var a = list.Cast<object>().ToList();
            var b = ((IEnumerable)actual).Cast<object>().ToList();
            // The counts must match first, or the loop could run past the end of b or overlook
            // extra items in it.
            Assert.True(a.Count == b.Count, $"{path}: {a.Count} items against {b.Count}");
            for (int i = 0; i < a.Count; i++) AssertSameLevel(a[i], b[i], $"{path}[{i}]");
            return;
        }
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Source is left out because the two levels were read under different names, and
            // indexers because GetValue would need arguments for them. The path grows with each
            // level of the recursion, so a failure reads like "level.Enemies[2].Yaw".
            if (p.Name == nameof(LevelData.Source) || p.GetIndexParameters().Length > 0) continue;
            AssertSameLevel(p.GetValue(expected)!, p.GetValue(actual)!, $"{path}.{p.Name}");
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_shipped_layout_opened_and_saved_unchanged_reads_back_as_the_same_level_and_document(int layout)
    {
        var shipped = LevelLoader.Load(TestContent.Shipped, layout);
        // as --edit N opens it
        var doc = EditorSession.ForLayout(TestContent.Shipped, layout).Doc;
        // Two routes to the document, through the editor session and straight from the loaded
        // level, must agree before the saving is tested.
        Assert.Equal(LevelDocument.FromLevel(shipped), doc);
        string saved = doc.ToJson();

        var reread = LevelLoader.Parse(saved, "saved.json");
        AssertSameLevel(shipped, reread);
        var reopened = LevelDocument.FromLevel(reread);
        Assert.Equal(doc, reopened);
        // Equal documents could still be written differently; comparing the text shows that a
        // second save changes nothing in the file.
        Assert.Equal(saved, reopened.ToJson());
    }

    [Fact]
    public void Every_shipped_layout_passes_the_editors_checks()
    {
        // Problems are gathered over all the layouts before the assertion, so one run reports
        // every one of them.
        var failures = new List<string>();
        for (int layout = 1; layout <= LevelLoader.LayoutCount; layout++)
            foreach (var p in LevelChecks.Run(LevelDocument.FromLevel(LevelLoader.Load(TestContent.Shipped, layout))))
                failures.Add($"layout {layout}: {p.Line}");
        Assert.Empty(failures);
    }

    /// <summary>Every operation of the editor, each as a step from one document to the next.</summary>
    public static IEnumerable<object[]> Operations()
    {
        yield return new object[] { "place each kind" };
        yield return new object[] { "move" };
        yield return new object[] { "rotate" };
        yield return new object[] { "scale" };
        yield return new object[] { "duplicate" };
        yield return new object[] { "delete" };
        yield return new object[] { "inspector" };
        yield return new object[] { "route" };
        yield return new object[] { "route copy" };
        yield return new object[] { "wave" };
        yield return new object[] { "remove wave" };
        yield return new object[] { "total" };
        yield return new object[] { "start" };
    }

    /// <summary>
    /// Returns the edited document and leaves d as it was, which is what lets the callers compare
    /// before and after. The document needs at least four objects and an enemy; "place each kind"
    /// and "route copy" also need a route, and "remove wave" a wave, as they take the first one.
    /// </summary>
    static LevelDocument Operate(LevelDocument d, string op)
    {
        var enemies = Enumerable.Range(0, d.Objects.Count).Where(i => d.Objects[i].Kind == ObjectKind.Enemy).ToList();
        // A mixed selection: fixed places near the front, the first enemy and the last object. An
        // index can occur twice, for example when the first enemy is object 3.
        var some = new List<int> { 0, 3, enemies[0], d.Objects.Count - 1 };
        switch (op)
        {
            case "place each kind":
                // Each placement builds on the document from the one before. Waypoints are left to
                // the line after the loop because they need a route to belong to, and the player's
                // start has its own operation.
                foreach (var kind in Enum.GetValues<ObjectKind>())
                    if (kind is not (ObjectKind.Waypoint or ObjectKind.PlayerStart)) d = EditOps.Place(d, EditOps.NewObject(kind, new Vector3(5, 0, 5))).doc;
                return EditOps.Place(d, new LevelObject { Kind = ObjectKind.Waypoint, Route = d.Routes[0], Position = new Vector3(1, 0, 1) }).doc;
            case "move": return EditOps.Move(d, some, new Vector3(1.5f, 0, -2));
            case "rotate": return EditOps.Rotate(d, some, 45);
            case "scale": return EditOps.Scale(d, some, 1.25f);
            case "duplicate": return EditOps.Duplicate(d, some, new Vector3(2, 0, 2)).doc;
            case "delete": return EditOps.Delete(d, some);
            case "inspector": return EditOps.Set(d, enemies[0], d.Objects[enemies[0]] with { Enemy = EnemyKind.Tactical, StandWatch = true, Yaw = 90 });
            case "route": return EditOps.AddRoute(d, new Vector3(3, 0, 3)).doc;
            case "route copy": return EditOps.DuplicateRoute(d, d.Routes[0], new Vector3(3, 0, 3)).doc;
            case "wave":
                {
                    // Adding the wave and moving an enemy into it make one step. The enemy's index
                    // was found in d but is used on w, so AddWave must keep the order of the
                    // objects.
                    var (w, id) = EditOps.AddWave(d, 2);
                    return EditOps.Set(w, enemies[0], w.Objects[enemies[0]] with { Wave = id });
                }
            case "remove wave": return EditOps.RemoveWave(d, d.Waves[0].Id);
            case "total": return EditOps.SetTotal(d, d.EnemyTotal + 1);
            case "start": return EditOps.Place(d, new LevelObject { Kind = ObjectKind.PlayerStart, Position = new Vector3(2, 0, 2) }).doc;
        }
        throw new ArgumentException(op);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Undo_of_every_operation_restores_the_exact_document_and_redo_the_edit(string op)
    {
        // layout 30 has nested waves, routes and every kind of object
        var start = LevelDocument.FromLevel(LevelLoader.Load(TestContent.Shipped, 30));
        string startJson = start.ToJson();
        var history = new EditHistory(start);
        var edited = Operate(history.Current, op);
        // An operation that changed nothing would make the undo checks below pass without testing
        // anything.
        Assert.NotEqual(start, edited);
        Assert.True(history.Apply(edited));

        Assert.True(history.Undo());
        Assert.Equal(start, history.Current);
        // The text is compared as well as the document, so undo must also restore what a save
        // would write.
        Assert.Equal(startJson, history.Current.ToJson());
        Assert.True(history.Redo());
        Assert.Equal(edited, history.Current);
        Assert.Equal(edited.ToJson(), history.Current.ToJson());
    }

    [Fact]
    public void A_hundred_and_fifty_edits_undo_back_to_the_first_document_step_by_step()
    {
        var start = LevelDocument.FromLevel(LevelLoader.Load(TestContent.Shipped, 12));
        var history = new EditHistory(start);
        var steps = new List<LevelDocument> { start };
        var ops = Operations().Select(o => (string)o[0]).ToArray();
        for (int i = 0; i < 150; i++)
        {
            // A move stands in for "remove wave", which would need a wave in the document at that
            // moment. The thirteen operations repeat in order, so 150 edits make eleven full
            // rounds and seven more.
            var next = Operate(history.Current, ops[i % ops.Length] == "remove wave" ? "move" : ops[i % ops.Length]);
            // An edit that Apply turns down adds no undo step, so it must not enter the list
            // either, or the two would drift apart.
            if (history.Apply(next)) steps.Add(next);
        }
        Assert.True(history.UndoCount >= 100);
        // The last entry is the current document, so undoing starts from the one before it. With
        // all 150 edits accepted the list holds 151 documents and the loop runs from 149 down to
        // 0.
        for (int i = steps.Count - 2; i >= 0; i--)
        {
            Assert.True(history.Undo());
            Assert.Equal(steps[i], history.Current);
        }
        Assert.False(history.Undo());
    }

    [Fact]
    public void A_copy_of_a_route_with_a_long_name_takes_a_free_route_name()
    {
        // "long ... copy" is too long for a route name, so the copy falls back to a "route N"
        string longName = new('r', 62);
        // 62 characters and " copy" make 67. "route 3" is taken on purpose: the copy will be the
        // third route, so a name made only by counting would clash with it.
        var d = LevelDocument.Empty() with { Routes = ImmutableList.Create(longName, "route 3") };
        d = EditOps.Place(d, new LevelObject { Kind = ObjectKind.Waypoint, Route = longName, Position = new Vector3(1, 0, 1) }).doc;

        var (copied, points) = EditOps.DuplicateRoute(d, longName, new Vector3(2, 0, 2));

        string name = copied.Routes[^1];
        Assert.Equal(3, copied.Routes.Count);
        Assert.Equal(3, copied.Routes.Distinct().Count());
        Assert.StartsWith("route ", name);
        // The copied route has a single waypoint, so exactly one new object is expected; points
        // holds its index in the document.
        Assert.Equal(name, copied.Objects[Assert.Single(points)].Route);
    }

    [Fact]
    public void Problems_are_listed_each_with_the_object_it_is_about()
    {
        var d = LevelDocument.Empty();
        d = EditOps.Place(d, EditOps.NewObject(ObjectKind.Enemy, new Vector3(3, 0, 3))).doc;          // too close to the start
        d = EditOps.Place(d, EditOps.NewObject(ObjectKind.Enemy, new Vector3(80, 0, 0))).doc;         // outside the bounds
        d = EditOps.Place(d, EditOps.NewObject(ObjectKind.Building, new Vector3(20, 0, 20))).doc;
        d = EditOps.Place(d, EditOps.NewObject(ObjectKind.Enemy, new Vector3(20, 0, 20))).doc;        // inside the building
        d = EditOps.SetTotal(d, 9);
        // Looks the enemy up by place, so the checks do not depend on where Place inserts it. The
        // kind is needed too, because the building stands on the same spot as the third enemy.
        int Index(Vector3 at) => d.Objects.FindIndex(o => o.Kind == ObjectKind.Enemy && o.Position == at);

        var problems = LevelChecks.Run(d);

        Assert.Contains(problems, p => p.Object == Index(new Vector3(3, 0, 3)) && p.Text.Contains("from the player spawn"));
        Assert.Contains(problems, p => p.Object == Index(new Vector3(80, 0, 0)) && p.Text.Contains("outside bounds"));
        Assert.Contains(problems, p => p.Object == Index(new Vector3(20, 0, 20)) && p.Text.Contains("not on open floor"));
        // An Object of -1 marks a problem of the whole level: nine kills are asked for, but only
        // three enemies exist.
        Assert.Contains(problems, p => p.Object == -1 && p.Field == "enemyTotal");
        // Every problem must belong to the level or to an enemy, so the building and the start
        // must not be blamed for an enemy's bad position.
        Assert.All(problems, p => Assert.True(p.Object == -1 || d.Objects[p.Object].Kind == ObjectKind.Enemy, p.Line));
    }

    [Fact]
    public void A_damaged_file_opened_in_the_editor_gives_the_file_and_field_message()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sf-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var json = LevelDocument.FromLevel(LevelLoader.Load(TestContent.Shipped, 3)).ToJson();
            // The search for a size starts at "walls", so that the first wall is the one damaged;
            // a search from the top could hit an earlier object.
            int at = json.IndexOf("\"size\": [", json.IndexOf("\"walls\"", StringComparison.Ordinal), StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(dir, "broken.json"), json[..at] + "\"size\": [1, -2, 1], \"x\": " + json[(at + 9)..]);
            var e = Assert.Throws<LevelFormatException>(() => LevelDocument.Open(Path.Combine(dir, "broken.json")));
            Assert.StartsWith("broken.json: walls[0].", e.Message);

            // a draft with whole-level problems still opens, so it can be mended
            var draft = EditOps.Place(LevelDocument.Empty(), EditOps.NewObject(ObjectKind.Enemy, new Vector3(1, 0, 1))).doc;
            File.WriteAllText(Path.Combine(dir, "draft.json"), draft.ToJson());
            Assert.Equal(draft, LevelDocument.Open(Path.Combine(dir, "draft.json")));
            // The same file that the editor opens is refused by the game's loader, because the
            // enemy at (1, 0, 1) breaks a rule of the level as a whole.
            Assert.Throws<LevelFormatException>(() => LevelLoader.LoadFile(Path.Combine(dir, "draft.json")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("Container Yard", "container-yard")]
    [InlineData("../../etc/passwd", "etc-passwd")]
    [InlineData("  ***  ", "level")]
    [InlineData("Ünïcode Höhe 2", "n-code-h-he-2")]
    public void A_level_name_becomes_a_plain_file_name_never_a_path(string name, string key)
    {
        // Runs of other characters become one hyphen and none stays at the ends, so
        // "../../etc/passwd" gives "etc-passwd". Accented letters are dropped the same way, and a
        // name with nothing left becomes "level".
        Assert.Equal(key, CustomLevels.KeyFor(name));
        Assert.True(CustomLevels.IsKey(key));
        Assert.False(CustomLevels.IsKey("../x"));
    }
}
