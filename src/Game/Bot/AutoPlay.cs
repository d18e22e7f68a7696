using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Prefs;
using Engine.UI;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Scenes;
using Game.Shared;
using Kits;
using Kits.Enemies;

namespace Game.Bot;

/// <summary>
/// The autoplay bot: plays the level it is given through the player's own controls, then prints one
/// result line and ends the run (exit code 0 for a win, 1 for a loss). It reads what a player sees:
/// the screen's buttons, its own view, where enemies stand and whether they are down.
/// </summary>
public static class AutoPlay
{
    /// <summary>Starts the bot for the level the host opened; it survives the scene loads of the level.</summary>
    public static BotDriver Run(Runtime rt, LaunchOptions options, IBotBody? body = null, Action<string>? print = null)
    {
        var go = new GameObject(rt, "AutoPlay");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<BotDriver>(d =>
        {
            d.options = options;
            d.body = body ?? DefaultBody(rt);
            d.report = print ?? Console.WriteLine;
        });
    }

    /// <summary>The controls of the player rig in the scene.</summary>
    public static Func<Runtime, IBotBody> DefaultBody { get; set; } = _ => new KitBody();
}

/// <summary>What the bot made of the level.</summary>
public readonly record struct BotResult(bool Won, int Level, bool TimeMode, int Kills, int Total, int Headshots, int Coins, float Time)
{
    /// <summary>The file name of a custom level played (the line says "level=custom:NAME").</summary>
    public string? Custom { get; init; }

    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"result: {(Won ? "win" : "loss")} level={(Custom != null ? "custom:" + Custom : Level.ToString(CultureInfo.InvariantCulture))} mode={(TimeMode ? "time" : "classic")} kills={Kills}/{Total} headshots={Headshots} coins={(Coins >= 0 ? "+" : "")}{Coins} time={Time:F1}s");
}

public sealed partial class BotDriver : Behaviour
{
    public LaunchOptions options = new();
    public IBotBody body = null!;
    public Action<string> report = Console.WriteLine;
    /// <summary>Ends a classic level that is not over by then (game seconds), as a loss.</summary>
    public float giveUpAfter = 900f;

    public BotResult? Result { get; private set; }

    enum Phase { Waiting, Briefing, Playing, Done }
    Phase phase;
    int startGold = int.MinValue;
    float endTime = -1f;
    int clickStep;

    readonly List<Foe> foes = new();
    Foe? target;
    float nextScan, nextPath, stuckCheck, headChoice;
    int strafeSign = 1;
    readonly List<Vector3> path = new();
    int pathIndex;
    Vector3 lastPos;
    int stuckFrames;
    Vector3? hideSpot;

    const int ShotMask = Layers.PlayerShots;
    /// <summary>A player's pace: seconds to react to a new target, degrees a second the view can swing.</summary>
    const float ReactionTime = 0.45f, TurnRate = 240f;
    float settleUntil;

    protected override void Update()
    {
        if (phase == Phase.Done) return;
        var gc = GameplayControl.instance;
        if (gc == null)
        {
            // a level whose file cannot be used shows its message instead of a level: nothing to play
            if (runtime.FindByName(Scenes.LevelLoadFailure.PanelName) != null)
            {
                phase = Phase.Done;
                report($"result: error level={(CustomPlay.Current is { } c ? "custom:" + c.Key : (MainMenuUI.levelIndex + 1).ToString(CultureInfo.InvariantCulture))}: the level could not be loaded (see the log)");
                runtime.RequestQuit(1);
            }
            return;
        }
        if (startGold == int.MinValue) startGold = PlayerPrefs.GetInt(Keys.Gold);

        if (gc.winPanel != null && gc.winPanel.activeInHierarchy) { Finish(gc, true); return; }
        if (gc.losePanel != null && gc.losePanel.activeInHierarchy) { Finish(gc, false); return; }
        if (endTime < 0f && gc.totalEnemies > 0 && gc.enemiesKilled == gc.totalEnemies) endTime = Time.timeSinceLevelLoad;
        if (body.Dead && endTime < 0f) endTime = Time.timeSinceLevelLoad;
        // both result sequences begin by taking the controls away (the time mode's countdown included)
        if (phase == Phase.Playing && endTime < 0f && gc.playerControls != null && !gc.playerControls.activeInHierarchy)
            endTime = Time.timeSinceLevelLoad;

        if (gc.missionPanel != null && gc.missionPanel.activeInHierarchy)
        {
            phase = Phase.Briefing;
            if (!options.WatchOnly) CloseBriefing();
            return;
        }
        if (pressing) { runtime.Input.SetMouseButton(0, false); pressing = false; }
        clickStep = 0;
        if (Time.timeScale <= 0f || !body.Ready) return;

        phase = Phase.Playing;
        float limit = options.TimeMode ? 640f : giveUpAfter;
        if (Time.timeSinceLevelLoad > limit) { Finish(gc, false); return; }
        if (options.WatchOnly) return;
        if (body.Dead || endTime >= 0f) { body.Apply(default); return; }
        Play();
    }

    // The briefing's start button: the bot clicks it once it is on screen and can be reached, as a player
    // would, with the pointer and the left button (so a recording of the run holds the click). While the bot
    // plays, the window host leaves the pointer to it.
    void CloseBriefing()
    {
        var input = runtime.Input;
        if (pressing) { input.SetMouseButton(0, false); pressing = false; clickStep = 0; return; }
        var go = runtime.FindByName("Disable_missionPanel");
        var button = go?.GetComponent<Button>();
        if (button == null || !button.IsInteractable()) return;
        var (center, reachable, _) = runtime.Events.Probe(button);
        if (!reachable) return;
        if (clickStep++ < 20) return;   // a moment to read it
        input.PointerPosition = center;
        input.SetMouseButton(0, true);
        pressing = true;
    }
    bool pressing;

    void Finish(GameplayControl gc, bool won)
    {
        phase = Phase.Done;
        float t = endTime >= 0f ? endTime : Time.timeSinceLevelLoad;
        int level = MainMenuUI.levelIndex + 1;
        var r = new BotResult(won, level, MainMenuUI.ModeIndex != 0, PlayerPrefs.GetInt(Keys.EnemyKilled), gc.totalEnemies,
            gc.headShotIndex, PlayerPrefs.GetInt(Keys.Gold) - startGold, t)
        { Custom = CustomPlay.Current?.Key };
        Result = r;
        if (!options.WatchOnly) body.Apply(default);
        report(r.Line);
        if (!options.KeepRunning) runtime.RequestQuit(won ? 0 : 1);
    }

    // ---- playing ----

    void Play()
    {
        float now = Time.time;
        if (now >= nextScan) { Sense(); nextScan = now + 0.2f; }

        Vector3 eye = body.Eye, pos = body.Position;
        var c = new BotControls();

        if (options.Hide)
        {
            Hide(ref c, pos);
            body.Apply(c);
            return;
        }

        var chosen = Choose(eye, out bool inView);
        // a player needs a moment to take in a new target before the first shot
        if (chosen != target) settleUntil = now + ReactionTime;
        target = chosen;
        if (target == null)
        {
            // nobody known: walk the layout, looking about, until someone shows up or is heard
            Explore(pos, eye, ref c);
            Unstick(pos, ref c);
            body.Apply(c);
            return;
        }
        if (!inView)
        {
            // a trail: go where it was last seen or heard, looking ahead; nobody there means it is gone
            if (Vec.Flat(target.LastKnown - pos).Length() < 2.5f) { foes.Remove(target); Spare(target); target = null; body.Apply(c); return; }
            FollowPath(pos, target.LastKnown, ref c, out Vector3 ahead);
            Turn(eye, Scanning(eye, ahead, now, 35f), ref c, out _);
            Unstick(pos, ref c);
            body.Apply(c);
            return;
        }

        if (now >= headChoice)
        {
            target.AimHead = target.Kind != FoeKind.Deer && Rand.Visual.value < 0.6f;
            headChoice = now + 2f;
        }
        Vector3 aim = target.AimPoint();
        Vector3 to = aim - eye;
        float dist = to.Length();
        bool clear = LineOfSight(eye, aim, target);

        // Look: at the target when it can be shot, else along the way there.
        Vector3 lookAt = aim;
        if (!clear)
        {
            FollowPath(pos, target.LastKnown, ref c, out Vector3 towards);
            lookAt = new Vector3(towards.X, eye.Y, towards.Z);
        }
        Turn(eye, lookAt, ref c, out float error);

        if (clear && body.Melee)
        {
            // nothing left to shoot with: close in and use the blade
            FollowPath(pos, target.LastKnown, ref c, out _);
            c.fire = !options.NoShoot && dist < 1.8f && error < 25f;
        }
        else if (clear)
        {
            // fire only when the shot would land on the part aimed at
            float radius = target.AimHead ? 0.11f : 0.2f;
            float tolerance = MathF.Max(0.25f, MathF.Atan2(radius, MathF.Max(dist, 0.1f)) * Mathf.Rad2Deg);
            c.fire = !options.NoShoot && error < tolerance && dist < 50f && now >= settleUntil;
            if (options.NoShoot)
            {
                c.moveY = dist > 3f ? 1f : 0f;
            }
            else
            {
                // Enemies shoot from 15 m in: outside that, stand still and aim down the sights; inside it,
                // back off from the nearest one.
                float threat = NearestThreat(pos, out Vector3 threatPos);
                if (threat < 15f && Retreat(pos, threatPos, out Vector3 away)) Steer(away, ref c);
                else if (dist > 45f) c.moveY = 1f;
                c.zoom = threat >= 15f && dist > 12f;
            }
        }
        else c.moveY = error < 45f ? 1f : 0.2f;

        Unstick(pos, ref c);
        if (body.Ammo == 0) c.reload = true;
        body.Apply(c);
    }

    BotExplorer? explorer;
    NavGrid? explorerGrid;

    void Explore(Vector3 pos, Vector3 eye, ref BotControls c)
    {
        var grid = runtime.Physics.NavGrid;
        if (grid == null) { c.turnYaw = 90f * Time.deltaTime; return; }
        if (explorer == null || explorerGrid != grid) { explorer = new BotExplorer(grid); explorerGrid = grid; }
        var goal = explorer.Next(pos);
        if (goal == null) { c.turnYaw = 90f * Time.deltaTime; return; }
        FollowPath(pos, goal.Value, ref c, out Vector3 ahead);
        Turn(eye, Scanning(eye, ahead, Time.time, 70f), ref c, out _);
    }

    /// <summary>A point to look at while walking towards <paramref name="ahead"/>: the view swings from side to side, as a
    /// player's does when clearing ground.</summary>
    static Vector3 Scanning(Vector3 eye, Vector3 ahead, float now, float swing)
    {
        Vector3 d = Vec.Flat(ahead - eye);
        if (d.LengthSquared() < 1e-4f) d = Vector3.UnitZ;
        var turned = Vector3.Transform(Vector3.Normalize(d), Vec.Euler(0f, swing * MathF.Sin(now * 1.4f), 0f));
        return eye + turned * 10f;
    }

    void Turn(Vector3 eye, Vector3 point, ref BotControls c, out float error)
    {
        Vector3 f = body.AimForward;
        Vector3 d = point - eye;
        float curYaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        float curPitch = MathF.Asin(Mathf.Clamp(f.Y, -1f, 1f)) * Mathf.Rad2Deg;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float wantYaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float wantPitch = MathF.Atan2(d.Y, MathF.Max(flat, 1e-4f)) * Mathf.Rad2Deg;
        float dy = Mathf.DeltaAngle(curYaw, wantYaw);
        float dp = wantPitch - curPitch;
        error = Vec.Angle(f, d);
        float maxStep = TurnRate * Time.deltaTime;
        // a firm hand: most of the way each frame, never a full snap, so the view settles without overshoot
        c.turnYaw = Mathf.Clamp(dy * 0.5f, -maxStep, maxStep);
        c.turnPitch = Mathf.Clamp(dp * 0.5f, -maxStep, maxStep);
    }

    bool LineOfSight(Vector3 eye, Vector3 aim, Foe foe)
    {
        Vector3 d = aim - eye;
        float len = d.Length();
        if (len < 1e-3f) return true;
        // the first thing the line meets that belongs to anything: the foe, or what hides it
        var any = new AnyOwned();
        return Physics.RaycastNearest(eye, d / len, len + 0.5f, ShotMask, ref any, out RaycastHit first)
            && first.transform!.IsChildOf(foe.Root);
    }

    struct AnyOwned : IRayHitChoice
    {
        public readonly bool Counts(PhysicsBody body) => (body.Owner as Component)?.transform != null;
    }

    void FollowPath(Vector3 pos, Vector3 goal, ref BotControls c, out Vector3 towards)
    {
        towards = goal;
        var grid = runtime.Physics.NavGrid;
        float now = Time.time;
        if (grid != null && now >= nextPath)
        {
            nextPath = now + 0.4f;
            pathIndex = 0;
            if (!grid.FindPath(pos, goal, path)) path.Clear();
        }
        while (pathIndex < path.Count && Vec.Flat(path[pathIndex] - pos).Length() < 0.6f) pathIndex++;
        if (pathIndex < path.Count) towards = path[pathIndex];
        Vector3 dir = Vec.NormalizedOrZero(Vec.Flat(towards - pos));
        Vector3 fwd = Vec.NormalizedOrZero(Vec.Flat(body.AimForward));
        Vector3 right = new(fwd.Z, 0f, -fwd.X);
        c.moveY = Vector3.Dot(dir, fwd);
        c.moveX = Vector3.Dot(dir, right);
        c.sprint = c.moveY > 0.8f;
    }

    float NearestThreat(Vector3 pos, out Vector3 at)
    {
        float best = float.PositiveInfinity;
        at = pos;
        float now = Time.time;
        foreach (var f in foes)
        {
            // the ones it has in sight, or had a moment ago
            if (!f.Alive || f.Kind == FoeKind.Deer || now - f.SeenAt > 2f) continue;
            float d = Vec.Flat(f.LastKnown - pos).Length();
            if (d < best) { best = d; at = f.LastKnown; }
        }
        return best;
    }

    // A walkable way out, straight away from the threat or turned off it by up to a right angle.
    bool Retreat(Vector3 pos, Vector3 threat, out Vector3 dir)
    {
        dir = Vector3.Zero;
        var grid = runtime.Physics.NavGrid;
        if (grid == null) return false;
        Vector3 away = Vec.NormalizedOrZero(Vec.Flat(pos - threat));
        if (away == Vector3.Zero) away = Vec.Flat(-body.AimForward);
        foreach (float turn in RetreatTurns)
        {
            float side = turn * strafeSign;
            var d = Vector3.Transform(away, Vec.Euler(0f, side, 0f));
            if (grid.LineClear(pos, pos + d * 3f)) { dir = d; return true; }
        }
        return false;
    }

    static readonly float[] RetreatTurns = { 0f, 35f, -35f, 70f, -70f, 100f, -100f };

    void Steer(Vector3 dir, ref BotControls c)
    {
        Vector3 fwd = Vec.NormalizedOrZero(Vec.Flat(body.AimForward));
        Vector3 right = new(fwd.Z, 0f, -fwd.X);
        c.moveY = Vector3.Dot(dir, fwd);
        c.moveX = Vector3.Dot(dir, right);
    }

    void Unstick(Vector3 pos, ref BotControls c)
    {
        bool moving = MathF.Abs(c.moveX) > 0.3f || MathF.Abs(c.moveY) > 0.3f;
        if (Time.time < stuckCheck) return;
        stuckCheck = Time.time + 0.5f;
        if (moving && Vec.Flat(pos - lastPos).Length() < 0.3f) stuckFrames++;
        else stuckFrames = 0;
        lastPos = pos;
        if (stuckFrames >= 2)
        {
            c.jump = true;
            c.moveX = strafeSign;
            strafeSign = -strafeSign;
            nextPath = 0f;
        }
    }

    // Hiding as a player would: low, a look all round first, then a walled-in place away from everywhere an
    // enemy has been seen or heard; one noticed near it, or with it in sight, moves the bot on.
    void Hide(ref BotControls c, Vector3 pos)
    {
        // low from the first moment: a crouching player is noticed at less than half the range
        if (!crouched) { c.crouch = true; crouched = true; }
        float now = Time.time;
        Remember();
        // first a look all round from where the level starts, as a player takes in the ground
        if (lookedAround < 360f)
        {
            c.turnYaw = 120f * Time.deltaTime;
            lookedAround += c.turnYaw;
            return;
        }
        if (hideSpot == null || (now >= nextHideChoice && Compromised(hideSpot.Value, now)))
        {
            hideSpot = FindHideSpot(pos);
            nextHideChoice = now + 3f;
        }
        var spot = hideSpot.Value;
        if (Vec.Flat(spot - pos).Length() > 0.8f)
        {
            FollowPath(pos, spot, ref c, out var towards);
            c.sprint = false;
            Turn(body.Eye, Scanning(body.Eye, new Vector3(towards.X, body.Eye.Y, towards.Z), now, 30f), ref c, out _);
            Unstick(pos, ref c);
        }
        else
        {
            // at the spot: turn slowly about to see who comes
            c.turnYaw = 40f * Time.deltaTime;
        }
    }

    bool crouched;
    float nextHideChoice, lookedAround;

    /// <summary>Where enemies have been seen or heard since the level began: where the patrols walk, as a
    /// player remembers it (one place per few metres).</summary>
    readonly List<Vector3> sightings = new(256);

    void Remember()
    {
        foreach (var f in foes)
        {
            if (!f.Alive || Time.time - f.KnownAt > 0.5f) continue;
            bool near = false;
            foreach (var p in sightings) if (Vec.Flat(p - f.LastKnown).Length() < 4f) { near = true; break; }
            if (!near && sightings.Count < 256) sightings.Add(f.LastKnown);
        }
    }

    /// <summary>A hiding place is given away when an enemy was seen or heard near it lately, or one seen now
    /// has it in sight.</summary>
    bool Compromised(Vector3 spot, float now)
    {
        foreach (var f in foes)
        {
            if (!f.Alive || now - f.KnownAt > 3f) continue;
            float d = Vec.Flat(f.LastKnown - spot).Length();
            if (d < 12f) return true;
            if (f.Visible && d < 30f && !Physics.Linecast(f.LastKnown + new Vector3(0, 1.5f, 0), spot + new Vector3(0, 0.6f, 0), out _, Layers.GeometryOnly))
                return true;
        }
        return false;
    }

    // The hiding place: a reachable corner of the walkable map with few open lines of sight, out of the
    // sight of every enemy the bot has seen or heard (where it was last noticed) and away from them, not far
    // to walk. The walkable map and the walls are all it reads of the level.
    Vector3 FindHideSpot(Vector3 from)
    {
        var grid = runtime.Physics.NavGrid;
        if (grid == null) return from;
        threats.Clear();
        fresh.Clear();
        foreach (var f in foes)
        {
            if (!f.Alive) continue;
            threats.Add(f.LastKnown);
            if (Time.time - f.KnownAt < 10f) fresh.Add(f.LastKnown);
        }
        threats.AddRange(sightings);

        Vector3 best = from;
        float bestScore = Score(from, 0f);
        var min = grid.BoundsMin;
        float w0 = grid.Width * grid.CellSize, d0 = grid.Depth * grid.CellSize;
        for (float x = 1.5f; x < w0; x += 3f)
            for (float z = 1.5f; z < d0; z += 3f)
            {
                var p = new Vector3(min.X + x, from.Y, min.Z + z);
                if (!grid.SamplePosition(p, 1f, out var q)) continue;
                float s = Score(q, Vec.Flat(q - from).Length());
                if (s <= bestScore || !grid.FindPath(from, q, path) || !PathKeepsAway(from)) continue;
                best = q;
                bestScore = s;
            }
        path.Clear();
        return best;
    }

    readonly List<Vector3> threats = new(), fresh = new();

    /// <summary>How good a hiding place is: far from every place an enemy was noticed, out of sight of those
    /// noticed lately, walled in, and not a long walk.</summary>
    float Score(Vector3 p, float walk)
    {
        float score = -OpenSides(p) - 0.02f * walk;
        if (threats.Count == 0) return score;
        float nearest = float.PositiveInfinity;
        foreach (var t in threats) nearest = MathF.Min(nearest, Vec.Flat(p - t).Length());
        score += MathF.Min(nearest, 60f);
        foreach (var t in fresh)
            if (Vec.Flat(p - t).Length() < 60f && !Physics.Linecast(t + new Vector3(0, 1.5f, 0), p + new Vector3(0, 0.6f, 0), out _, Layers.GeometryOnly))
                score -= 12f;
        return score;
    }

    /// <summary>Of sixteen directions at crouching height, how many are open for 12 m.</summary>
    static int OpenSides(Vector3 p)
    {
        int open = 0;
        var eye = p + new Vector3(0, 0.6f, 0);
        for (int i = 0; i < 16; i++)
        {
            float a = i * (MathF.PI / 8f);
            if (!Physics.Raycast(eye, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), 12f, Layers.GeometryOnly)) open++;
        }
        return open;
    }

    /// <summary>The way there passes no enemy seen or heard (once clear of where the bot stands).</summary>
    bool PathKeepsAway(Vector3 from)
    {
        foreach (var p in path)
        {
            if (Vec.Flat(p - from).Length() < 6f) continue;
            foreach (var t in fresh) if (Vec.Flat(p - t).Length() < 9f) return false;
        }
        return true;
    }


    enum FoeKind { Agent, Deer, StandIn }

    sealed class Foe
    {
        public Transform Root = null!;
        public FoeKind Kind;
        public Transform? Head, Chest;
        public bool AimHead;
        /// <summary>Where it was when last seen or heard, and when; whether it is in view now.</summary>
        public Vector3 LastKnown;
        public float KnownAt = float.NegativeInfinity, SeenAt = float.NegativeInfinity;
        public bool Visible;
        CharacterDamage? damage;
        TacticalEnemy? tactical;
        StandInEnemy? standIn;

        /// <summary>Lets go of the body, so a spare record keeps no fallen enemy (or its level) alive.</summary>
        public void Forget()
        {
            Root = null!;
            Head = Chest = null;
            damage = null;
            tactical = null;
            standIn = null;
        }

        /// <summary>A fresh record of the body, made from a spare one when there is one (the bot looks over every
        /// body in the scene each frame and keeps only those it sees or hears).</summary>
        public static Foe Of(Transform root, FoeKind kind, Stack<Foe> spare)
        {
            var f = spare.Count > 0 ? spare.Pop() : new Foe();
            f.Root = root;
            f.Kind = kind;
            f.AimHead = false;
            f.LastKnown = default;
            f.KnownAt = f.SeenAt = float.NegativeInfinity;
            f.Visible = false;
            f.Head = Deep(root, "Head");
            f.Chest = Deep(root, "Torso") ?? Deep(root, "Body");
            f.damage = root.gameObject.GetComponent<CharacterDamage>();
            f.tactical = root.gameObject.GetComponent<TacticalEnemy>();
            f.standIn = root.gameObject.GetComponent<StandInEnemy>();
            return f;
        }

        /// <summary>Standing and in the scene; a fallen body is not a target.</summary>
        public bool Alive
        {
            get
            {
                if (Root.gameObject.IsDestroyed || !Root.gameObject.activeInHierarchy) return false;
                if (damage != null && damage.IsDead) return false;
                if (tactical != null && tactical.dead) return false;
                if (standIn != null && standIn.IsDead) return false;
                return true;
            }
        }

        public Vector3 AimPoint()
        {
            var part = AimHead && Head != null ? Head : Chest;
            if (part == null)
            {
                var own = Root.gameObject.GetComponent<Collider>();
                if (own?.Body != null) return own.Body.Center;
                part = Head;
            }
            if (part == null) return Root.position + new Vector3(0, 1f, 0);
            var col = part.gameObject.GetComponent<Collider>();
            return col?.Body != null ? col.Body.Center : part.position;
        }

        static Transform? Deep(Transform t, string name)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                if (c.name == name) return c;
                var r = Deep(c, name);
                if (r != null) return r;
            }
            return null;
        }
    }
}
