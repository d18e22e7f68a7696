using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Game.Enemies;
using Game.LevelPlay;

namespace Game.Bot;

// What the bot knows, and only what a player could know: the enemies in its view (inside the camera's
// cone, not behind a wall, within the fog), the shots it hears, where it last saw or heard each one, the
// layout's walkable map and the HUD's kill count. It never reads the list of enemies or their routes.
public sealed partial class BotDriver
{
    /// <summary>Seconds a sighting or a heard shot is worth following up.</summary>
    const float MemorySeconds = 45f;

    readonly List<AI> agentsScratch = new();
    readonly List<StandInEnemy> standInsScratch = new();
    /// <summary>Records of foes no longer followed, for the next body the bot looks at.</summary>
    readonly Stack<Foe> spareFoes = new(64);

    void Spare(Foe f)
    {
        f.Forget();
        spareFoes.Push(f);
    }

    // records for a level's worth of foes from the start: a new sighting in a fight makes none
    protected override void Awake()
    {
        for (int i = spareFoes.Count; i < 48; i++) spareFoes.Push(new Foe());
    }

    /// <summary>Looks and listens: updates the foes it knows about from what is in view and what it heard.</summary>
    void Sense()
    {
        float now = Time.time;
        Vector3 eye = body.Eye, forward = body.AimForward;

        // the bodies that stand in the world (a player's eyes see whatever is there); only those that are
        // in view or loud are taken in
        FindObjectsOfType(agentsScratch);
        foreach (var ai in agentsScratch)
        {
            if (!ai.isActiveAndEnabled) continue;
            var kind = ai.name == "Deer" ? FoeKind.Deer : FoeKind.Agent;
            Notice(ai.transform, kind, eye, forward, now, PlayerNotice.Heard(ai, eye, now));
        }
        FindObjectsOfType(standInsScratch);
        foreach (var s in standInsScratch) Notice(s.transform, FoeKind.StandIn, eye, forward, now, false);

        // forget what is over: a foe seen falling, a body found where it lay, an old trail
        // (a loop, not RemoveAll with a lambda: that would make a closure every frame)
        for (int i = foes.Count - 1; i >= 0; i--)
        {
            var f = foes[i];
            bool over = !f.Alive
                ? now - f.SeenAt < 1.5f || InView(eye, forward, f.LastKnown + new Vector3(0, 1f, 0), null)
                : now - f.KnownAt > MemorySeconds;
            if (!over) continue;
            foes.RemoveAt(i);
            // the target is still compared with the next choice this frame: its record is not reused yet
            if (f != target) Spare(f);
        }
    }

    void Notice(Transform root, FoeKind kind, Vector3 eye, Vector3 forward, float now, bool heard)
    {
        var known = Find(root);
        var f = known ?? Foe.Of(root, kind, spareFoes);
        if (!f.Alive)
        {
            if (known != null) known.Visible = false;
            else Spare(f);
            return;
        }
        bool seen = InView(eye, forward, f.AimPoint(), f) || InView(eye, forward, f.Root.position + new Vector3(0, 1.2f, 0), f);
        f.Visible = seen;
        if (!seen && !heard)
        {
            if (known == null) Spare(f);
            return;
        }
        f.LastKnown = root.position;
        f.KnownAt = now;
        if (seen) f.SeenAt = now;
        if (known == null) foes.Add(f);
    }

    /// <summary>A player would see the point, and the line to it is clear (to the foe itself, if given).</summary>
    bool InView(Vector3 eye, Vector3 forward, Vector3 point, Foe? foe) =>
        foe != null ? PlayerNotice.InView(eye, forward, point) && LineOfSight(eye, point, foe) : PlayerNotice.InOpenView(eye, forward, point);

    Foe? Find(Transform t)
    {
        foreach (var f in foes) if (f.Root == t) return f;
        return null;
    }

    /// <summary>The foe to deal with: one in view first (the nearest, the one that can shoot back sooner), else the
    /// freshest trail. Null when the bot knows of none.</summary>
    Foe? Choose(Vector3 eye, out bool inView)
    {
        Foe? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var f in foes)
        {
            if (!f.Visible || !f.Alive) continue;
            float d = Vector3.Distance(eye, f.Root.position);
            float score = d * (f == target ? 0.85f : 1f);
            if (d < 16f && f.Kind != FoeKind.Deer) score *= 0.3f;
            if (score < bestScore) { bestScore = score; best = f; }
        }
        inView = best != null;
        if (best != null) return best;
        foreach (var f in foes)
            if (best == null || f.KnownAt > best.KnownAt) best = f;
        return best;
    }
}
