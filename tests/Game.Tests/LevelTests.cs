/*
 * Checks the way from a level file to a playable scene. LevelLoader turns JSON into LevelData and
 * refuses malformed content, and LevelBuilder turns that data into objects, solid bodies and a
 * navigation grid in a headless host. The shipped layouts are loaded, built and walked from the
 * spawn, and then compared with one another as a campaign. Refusals are tested on a small valid
 * fixture with one piece of text changed per case. Reachability problems appear when the level is
 * built, since they need the grid, while the other faults are caught on loading.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Game.Levels;
using Game.Tests.Kit;
using TestSupport;
using Xunit;

namespace Game.Tests;

public class LevelTests
{
    /// <summary>
    /// Each host gets a new directory under a fresh GUID, so tests do not share stored data. The
    /// caller disposes the host.
    /// </summary>
    static HeadlessHost Host() =>
        new(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-tests", Guid.NewGuid().ToString("N")) });

    /// <summary>
    /// Layout numbers start at 1, and each is wrapped in an object array because that is the row
    /// form xUnit expects from member data.
    /// </summary>
    public static IEnumerable<object[]> Layouts => Enumerable.Range(1, LevelLoader.LayoutCount).Select(i => new object[] { i });

    /// <summary>Every place an enemy starts, walks to or comes out of, with a name for the message.</summary>
    static IEnumerable<(string what, Vector3 at)> PlacesToReach(LevelData level)
    {
        // Route points are numbered from 1 in the message, whereas enemies, spawners and waves
        // keep the zero-based indexes of the file.
        foreach (var r in level.Routes)
            for (int k = 0; k < r.Points.Count; k++) yield return ($"route '{r.Name}' point {k + 1}", r.Points[k]);
        foreach (var p in Field(level.Enemies, level.Spawners, level.Waves, "")) yield return p;
    }

    /// <summary>
    /// Waves can hold further waves, so the method calls itself with a longer prefix. The first
    /// enemy of the second wave inside the first is named waves[0].waves[1].enemies[0]. A wave
    /// without content ends the recursion.
    /// </summary>
    static IEnumerable<(string, Vector3)> Field(IReadOnlyList<EnemyData> enemies, IReadOnlyList<SpawnerData> spawners,
        IReadOnlyList<WaveData> waves, string path)
    {
        for (int i = 0; i < enemies.Count; i++) yield return ($"{path}enemies[{i}]", enemies[i].Position);
        for (int i = 0; i < spawners.Count; i++) yield return ($"{path}spawners[{i}]", spawners[i].Position);
        for (int i = 0; i < waves.Count; i++)
            foreach (var p in Field(waves[i].Enemies, waves[i].Spawners, waves[i].Waves, $"{path}waves[{i}]."))
                yield return p;
    }

    /// <summary>
    /// Runs once per shipped layout. The limits on shapes and on the side lengths keep a layout
    /// within the size budget, and the placeholder factory suffices because the places are taken
    /// from the data, not from the enemies.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void LayoutLoadsBuildsWithinBudgetAndEveryEnemyIsReachableOnFoot(int layout)
    {
        var level = LevelLoader.Load(TestContent.Shipped, layout);
        using var host = Host();
        var built = LevelBuilder.Build(host.Runtime, level, PlaceholderEnemyFactory.Instance);

        Assert.InRange(built.ShapeCount, 1, 350);
        Assert.InRange(level.BoundsMax.X - level.BoundsMin.X, 1f, 120f);
        Assert.InRange(level.BoundsMax.Y - level.BoundsMin.Y, 1f, 120f);

        var nav = built.Nav;
        var corners = new List<Vector3>();
        // The spawn is checked first because the paths below all start there; a bad spawn would
        // otherwise be reported as a fault of the first enemy.
        Assert.True(nav.IsOnGrid(level.SpawnPosition), $"{level.Source}: the player spawn is not on open floor");
        foreach (var (what, at) in PlacesToReach(level))
        {
            // on a walkable cell itself: FindPath alone would snap a point inside cover to the floor beside it
            Assert.True(nav.IsOnGrid(at), $"{level.Source}: {what} at {at} is not on open floor");
            Assert.True(nav.FindPath(level.SpawnPosition, at, corners), $"{level.Source}: {what} at {at} cannot be reached from the spawn");
            // A found path can still stop beside its goal, so its last corner is measured against
            // the place itself, with 0.6 m of tolerance.
            Assert.True(Vector3.Distance(corners[^1], at) < 0.6f, $"{level.Source}: the path to {what} ends at {corners[^1]}, not {at}");
        }
    }

    [Fact]
    public void CampaignStartsWithOneDeerAndGrowsIntoHuntsAndWaves()
    {
        // The array counts from 0 and the levels from 1, so levels[29] is level 30.
        var levels = Enumerable.Range(1, LevelLoader.LayoutCount).Select(n => LevelLoader.Load(TestContent.Shipped, n)).ToArray();

        var first = levels[0];
        var deer = Assert.Single(first.Enemies);
        Assert.Equal(Game.Levels.EnemyKind.Deer, deer.Kind);
        Assert.Equal(2, deer.Faction);
        Assert.Equal(1, first.EnemyTotal);
        Assert.Equal(1, first.Producible);

        // Neighbours may ask for the same number; only a drop fails. Starting at 1 gives the first
        // comparison a level before it.
        for (int i = 1; i < levels.Length; i++)
            Assert.True(levels[i].EnemyTotal >= levels[i - 1].EnemyTotal, $"level {i + 1} asks for fewer kills than level {i}");
        Assert.InRange(levels[29].EnemyTotal, 20, 30);

        // Enemies inside waves are included, so a hunter that appears in a nested wave still
        // counts.
        static bool Hunts(LevelData l) => All(l.Enemies, l.Waves).Any(e => e.HuntPlayer);
        for (int n = 1; n <= levels.Length; n++)
        {
            var l = levels[n - 1];
            // This works in both directions: levels 1 to 24 must have no waves, and from 25 on
            // there must be at least one. Hunters are merely forbidden before 25, so a later level
            // may do without them.
            Assert.Equal(n >= 25, l.Waves.Count > 0);
            if (Hunts(l)) Assert.True(n >= 25, $"level {n} has hunters");
        }
        Assert.True(Hunts(levels[29]));
        Assert.Contains(levels, l => l.Spawners.Count > 0 && l.Waves.Count == 0);
        Assert.Contains(levels, l => l.Theme.Time == TimeOfDay.Dusk);
        // neighbouring themes look different
        Assert.True(levels.Select(l => (l.Theme.SkyTop, l.Theme.Floor)).Distinct().Count() >= 9);
    }

    /// <summary>
    /// Flattens placed enemies and those of nested waves into one sequence. Two placed enemies plus
    /// a wave of 3 that holds a wave of 1 give 6. What spawners make is not part of it.
    /// </summary>
    static IEnumerable<EnemyData> All(IReadOnlyList<EnemyData> enemies, IReadOnlyList<WaveData> waves) =>
        enemies.Concat(waves.SelectMany(w => All(w.Enemies, w.Waves)));

    // ---- broken files ----

    /// <summary>A small valid level; each case below breaks one thing in it.</summary>
    const string Valid = """
    {
      "name": "Fixture",
      "theme": { "time": "day", "skyTop": "#5D8FCF", "skyHorizon": "#C9DDEB", "fog": "#BFD3E0", "ambient": "#7A7F88",
                 "sun": "#FFF2D6", "floor": "#6F9A4A", "wall": "#9A8F7E", "cover": "#A07A4C", "accent": "#E0C070",
                 "sunPitch": 50, "sunYaw": 35, "fogStart": 40, "fogEnd": 170 },
      "bounds": { "min": [-20, -20], "max": [20, 20] },
      "floor": [ { "pos": [0, -0.5, 0], "size": [60, 0.5, 60] } ],
      "walls": [ { "pos": [0, 0, 20], "size": [40, 3, 0.6] } ],
      "cover": [ { "kind": "crate", "pos": [4, 0, 4], "size": [1.2, 1.2, 1.2] } ],
      "buildings": [],
      "spawn": { "pos": [0, 0, -15], "yaw": 0 },
      "routes": [ { "name": "loop", "points": [[5, 0, 5], [-5, 0, 5]] } ],
      "enemies": [ { "kind": "soldier", "pos": [0, 0, 10], "route": "loop", "firstWaypoint": 2 } ],
      "spawners": [ { "kind": "soldier", "pos": [10, 0, 10], "count": 1 } ],
      "enemyTotal": 2
    }
    """;

    /// <summary>
    /// A row holds a case name, the edited JSON, the path of the field to be blamed and part of the
    /// expected problem. The fixture can produce 2 enemies, one placed and one spawned, so a total
    /// of 3 is too high and a wave waiting for 3 kills could not open. An enemy at z -12 stands 3 m
    /// from the spawn at z -15. The number 1e400 is beyond the range of a double, and the oversized
    /// file is still valid JSON, padded with spaces past the limit.
    /// </summary>
    public static IEnumerable<object[]> BrokenFiles => new[]
    {
        new object[] { "unknown-field", Edit("\"size\": [1.2, 1.2, 1.2]", "\"size\": [1.2, 1.2, 1.2], \"colour\": \"#FFFFFF\""), "cover[0].colour", "unknown field" },
        new object[] { "missing-spawn", Edit("\"spawn\": { \"pos\": [0, 0, -15], \"yaw\": 0 },", ""), "spawn", "required field is missing" },
        new object[] { "bad-colour", Edit("\"#5D8FCF\"", "\"#5D8FC\""), "theme.skyTop", "not a colour of the form #RRGGBB" },
        new object[] { "unknown-route", Edit("\"route\": \"loop\"", "\"route\": \"nowhere\""), "enemies[0].route", "no route named 'nowhere'" },
        new object[] { "first-waypoint", Edit("\"firstWaypoint\": 2", "\"firstWaypoint\": 3"), "enemies[0].firstWaypoint", "route 'loop' has 2 points" },
        new object[] { "nan-literal", Edit("\"yaw\": 0 }", "\"yaw\": NaN }"), "spawn.yaw", "NaN is not a finite number" },
        new object[] { "nan-string", Edit("\"yaw\": 0 }", "\"yaw\": \"NaN\" }"), "spawn.yaw", "NaN is not a finite number" },
        new object[] { "overflow", Edit("\"sunPitch\": 50", "\"sunPitch\": 1e400"), "theme.sunPitch", "is not a finite number" },
        new object[] { "total-too-high", Edit("\"enemyTotal\": 2", "\"enemyTotal\": 3"), "enemyTotal", "more than the 2 enemies the level can produce" },
        new object[] { "zero-size", Edit("[40, 3, 0.6]", "[40, 0, 0.6]"), "walls[0].size", "must be above 0" },
        new object[] { "wrong-type", Edit("\"count\": 1", "\"count\": \"1\""), "spawners[0].count", "expected a whole number, got the string \"1\"" },
        new object[] { "outside-bounds", Edit("\"pos\": [0, 0, 10]", "\"pos\": [0, 0, 30]"), "enemies[0].pos", "outside bounds" },
        new object[] { "near-spawn", Edit("\"pos\": [0, 0, 10]", "\"pos\": [0, 0, -12]"), "enemies[0].pos", "3 m from the player spawn" },
        new object[] { "wave-never-opens", Edit("\"enemyTotal\": 2", "\"waves\": [ { \"killCount\": 3, \"enemies\": [ { \"kind\": \"deer\", \"pos\": [0, 0, 5] } ] } ], \"enemyTotal\": 2"),
            "waves[0].killCount", "only 2 enemies can be killed before this wave opens" },
        new object[] { "too-big", Valid + new string(' ', LevelLoader.MaxFileBytes), "(root)", "limited to 1048576 bytes" },
        new object[] { "no-enemies", Edit("\"enemyTotal\": 2", "\"enemyTotal\": 0"), "enemyTotal", "is 0; it must be between 1 and" },
    };

    /// <summary>
    /// Replace changes each occurrence of the text, so the fragment passed in should be long enough
    /// to occur once in the fixture.
    /// </summary>
    static string Edit(string from, string to)
    {
        Assert.Contains(from, Valid); // a case that edits nothing would test the valid file
        return Valid.Replace(from, to);
    }

    /// <summary>
    /// Guards the refusal cases: if the fixture were invalid itself, they could fail for a reason
    /// other than their own edit. Two enemies can be produced, the placed soldier and the one from
    /// the spawner.
    /// </summary>
    [Fact]
    public void TheFixtureItselfLoads()
    {
        var l = LevelLoader.Parse(Valid, "fixture.json");
        Assert.Equal(2, l.Producible);
        Assert.Equal(2, l.Enemies[0].FirstWaypoint);
    }

    /// <summary>
    /// The text goes through a real file, so the name in the message is the one on disk. A message
    /// has three parts, as in "bad-zero-size.json: walls[0].size: " followed by the problem.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileIsRefusedNamingFileFieldAndProblem(string name, string json, string field, string problem)
    {
        // The directory is new for each case and is deleted in the finally block, so a failed
        // assertion leaves nothing behind.
        string dir = Path.Combine(Path.GetTempPath(), "sf-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = $"bad-{name}.json";
        File.WriteAllText(Path.Combine(dir, file), json);
        try
        {
            var e = Assert.Throws<LevelFormatException>(() => LevelLoader.LoadFile(Path.Combine(dir, file)));
            Assert.StartsWith($"{file}: {field}: ", e.Message);
            Assert.Contains(problem, e.Problem);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Both files are well formed and get through the parser. The fault shows up in the builder,
    /// which has the walls and cover in place and can test the ground.
    /// </summary>
    [Theory]
    [InlineData("walled-in", "enemies[0].pos", "cannot be reached on foot")]   // a ring of walls round the enemy
    [InlineData("inside-cover", "spawners[0].pos", "is not on open floor")]   // a spawner inside a crate
    public void ALayoutWhoseEnemiesCannotBeReachedIsRefusedWhenBuilt(string name, string field, string problem)
    {
        // The ring closes round the enemy at (0, 0, 10): two walls 6 wide at z 8 and z 12, and two
        // 4.6 long at x -3 and x 3. The long sides reach from z 7.7 to 12.3 and so overlap the
        // others at the corners, leaving no gap. In the other case a 2 m crate is put on the
        // spawner's own position.
        string json = name == "walled-in"
            ? Edit("\"walls\": [ { \"pos\": [0, 0, 20], \"size\": [40, 3, 0.6] } ],",
                "\"walls\": [ { \"pos\": [0, 0, 20], \"size\": [40, 3, 0.6] }, { \"pos\": [0, 0, 8], \"size\": [6, 3, 0.6] }," +
                " { \"pos\": [0, 0, 12], \"size\": [6, 3, 0.6] }, { \"pos\": [-3, 0, 10], \"size\": [0.6, 3, 4.6] }, { \"pos\": [3, 0, 10], \"size\": [0.6, 3, 4.6] } ],")
            : Edit("\"cover\": [ { \"kind\": \"crate\", \"pos\": [4, 0, 4], \"size\": [1.2, 1.2, 1.2] } ],",
                "\"cover\": [ { \"kind\": \"crate\", \"pos\": [4, 0, 4], \"size\": [1.2, 1.2, 1.2] }, { \"kind\": \"crate\", \"pos\": [10, 0, 10], \"size\": [2, 2, 2] } ],");
        // Parsing stays outside the assertion, so a refusal at this stage fails the test instead
        // of passing for the expected one.
        var level = LevelLoader.Parse(json, $"{name}.json");
        using var host = Host();

        var e = Assert.Throws<LevelFormatException>(() => LevelBuilder.Build(host.Runtime, level, PlaceholderEnemyFactory.Instance));

        Assert.StartsWith($"{name}.json: {field}: ", e.Message);
        Assert.Contains(problem, e.Problem);
    }

    // ---- the builder ----

    sealed class RecordingFactory : IEnemyFactory
    {
        /// <summary>
        /// Lists the factory calls in the order the builder makes them. Enemies and spawners are
        /// then passed on to the placeholder factory, so the scene is still filled.
        /// </summary>
        public readonly List<string> Calls = new();
        public GameObject CreateEnemy(LevelData level, EnemyData enemy, Transform parent)
        {
            Calls.Add("enemy");
            return PlaceholderEnemyFactory.Instance.CreateEnemy(level, enemy, parent);
        }
        public GameObject CreateKitSpawner(LevelData level, SpawnerData spawner, Transform parent)
        {
            Calls.Add("spawner");
            return PlaceholderEnemyFactory.Instance.CreateKitSpawner(level, spawner, parent);
        }
        /// <summary>
        /// The number given by the builder is logged with the call, which lets the test check the
        /// numbering as well as the order.
        /// </summary>
        public GameObject CreateWaveSpawner(LevelData level, WaveData wave, int number, Transform parent)
        {
            Calls.Add("wave" + number);
            // made loose on purpose: the builder must still put it in the group
            return new GameObject(parent.gameObject.runtime, "Wave" + number);
        }
    }

    /// <summary>
    /// The rows pair a small layout built directly with a wave layout built inside a batch, as
    /// during a scene load; the result must be the same.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(30, true)]
    public void BuilderMakesHiddenGroupsSolidWallsAndTheNavGrid(int layout, bool insideSceneLoad)
    {
        var level = LevelLoader.Load(TestContent.Shipped, layout);
        using var host = Host();
        var rt = host.Runtime;
        var factory = new RecordingFactory();
        BuiltLevel built;
        // The batch is closed as soon as the build returns, before the frames below are run.
        if (insideSceneLoad) { using (rt.BeginBatch()) built = LevelBuilder.Build(rt, level, factory); }
        else built = LevelBuilder.Build(rt, level, factory);
        host.Step(2);

        Assert.Same(built.Root, rt.FindByName("Level"));
        Assert.Equal("explosives", built.Explosives.name);
        Assert.Equal("EnemyGroup", built.EnemyGroup.name);
        Assert.False(built.Explosives.activeSelf);
        Assert.False(built.EnemyGroup.activeSelf);
        Assert.Equal(level.Explosives.Count, built.Explosives.transform.childCount);
        // Counts direct children, so a nested wave does not add one. As the recording factory
        // makes its waves without a parent, the count also proves that the builder attached them.
        Assert.Equal(level.Enemies.Count + level.Spawners.Count + level.Waves.Count, built.EnemyGroup.transform.childCount);
        var expected = level.Enemies.Select(_ => "enemy").Concat(level.Spawners.Select(_ => "spawner")).ToList();
        int number = 1;
        // A wave uses up one number for itself and one for each wave it counts as nested. If the
        // first has 2 nested waves it is number 1 and the next is number 4.
        foreach (var w in level.Waves) { expected.Add("wave" + number); number += 1 + w.NestedCount; }
        Assert.Equal(expected, factory.Calls);
        Assert.Equal(level.EnemyTotal, built.EnemyTotal);

        var spawn = rt.FindByName("Level/PlayerSpawn");
        Assert.NotNull(spawn);
        Assert.Equal(level.SpawnPosition, spawn.transform.position);
        Assert.Same(built.Nav, rt.Physics.NavGrid);
        Assert.Equal(level.Theme.SkyTop, rt.Render.skyTop);
        Assert.Contains(rt.Render.Lights, l => l.type == LightType.Directional);

        // the running world holds the level as static bodies, and nothing from the hidden groups
        Assert.DoesNotContain(rt.Physics.World.Bodies, b => !b.IsStatic);
        var eye = level.SpawnPosition + new Vector3(0, 1.6f, 0);
        var walls = built.Root.transform.Find("Walls")!;
        bool hitWall = false;
        // Sixteen level rays, 22.5 degrees apart, cover the full circle from eye height, and the
        // loop ends at the first one that meets a wall. Hits on cover or buildings do not count,
        // so one clear line to a wall is enough.
        for (int k = 0; k < 16 && !hitWall; k++)
        {
            float a = k * MathF.PI / 8;
            if (rt.Physics.World.Raycast(eye, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), out var hit, 200f))
                hitWall = hit.gameObject is { } go && go.transform.IsChildOf(walls);
        }
        Assert.True(hitWall, "no ray from the spawn meets a wall");

        // walls block the grid; open floor in front of the spawn does not
        var corners = new List<Vector3>();
        // Moving 0.2 towards negative z puts the point on the inner side of the bounds edge, so
        // the refusal speaks for the wall and not for the end of the level.
        var insideWall = level.Walls[0].Position - new Vector3(0, 0, 0.2f); // the north wall stands on the bounds edge
        Assert.False(built.Nav.IsOnGrid(insideWall));
        Assert.True(built.Nav.FindPath(level.SpawnPosition, level.Enemies[0].Position, corners));
    }
}
