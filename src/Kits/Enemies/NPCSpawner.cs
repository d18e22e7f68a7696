using System;
using System.Collections.Generic;
using Engine.Core;

namespace Kits.Enemies;

/// <summary>
/// Creates kit enemies from a template, one at a time, while fewer than its maximum are alive, never
/// more than its configured number and never more than the level's "TotalEnemies".
/// </summary>
public sealed class NPCSpawner : Behaviour
{
    /// <summary>The enemy to copy; kept inactive so its copies wake only after they are set up.</summary>
    public GameObject? NPCPrefab;
    public int maxActiveNpcs = 3;
    public int NpcsToSpawn = 5;
    public bool unlimitedSpawning;
    public float spawnDelay = 3f;
    public bool pauseSpawning;
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;

    public int npcsSpawned;
    public float lastSpawnTime = -1024f;
    /// <summary>Alive enemies of this spawner; the kit's death handling takes them out.</summary>
    public List<INpcAgent> NPCs = new();

    /// <summary>Most copies made ahead for one spawner; past them (an unlimited one) it copies as it goes.</summary>
    public const int MaxReady = 16;
    // copies made with the level, waiting inactive under the spawner: a wave coming in builds nothing
    readonly List<GameObject> ready = new();
    string? copyName, copyNameOf;

    protected override void Awake() => NPCs = new List<INpcAgent>();

    protected override void Start() => Prewake();

    bool prewoken;

    /// <summary>Wakes the copies made ahead once and puts them back to sleep, as the level starts: what a copy
    /// makes as it first wakes is made then, not as it is sent in the middle of a fight.</summary>
    public void Prewake()
    {
        if (prewoken || !gameObject.activeInHierarchy) return;
        prewoken = true;
        foreach (var copy in ready)
        {
            if (copy.IsDestroyed || copy.activeSelf) continue;
            copy.SetActive(true);
            copy.GetComponent<INpcAgent>()?.PrepareWake();
            copy.SetActive(false);
        }
    }

    /// <summary>Makes the copies this spawner will send, up front, while the level is built.</summary>
    public void Prepare()
    {
        var template = NPCPrefab;
        if (template == null) return;
        if (template.activeSelf) template.SetActive(false);
        int want = Math.Min(unlimitedSpawning ? Math.Max(NpcsToSpawn, maxActiveNpcs) : NpcsToSpawn, MaxReady);
        var t = transform;
        while (ready.Count < want) ready.Add(Instantiate(template, t.position, t.rotation, t));
        // each copy is sent from under the spawner to beside it
        t.parent?.ReserveChildren(want);
    }

    bool TakeReady(out GameObject copy)
    {
        var t = transform;
        while (ready.Count > 0)
        {
            copy = ready[^1];
            ready.RemoveAt(ready.Count - 1);
            if (!copy.IsDestroyed && !copy.activeSelf && copy.transform.parent == t) return true;
        }
        copy = null!;
        return false;
    }

    public void Remove(INpcAgent agent) => NPCs.Remove(agent);

    protected override void Update()
    {
        if (pauseSpawning || NPCPrefab == null) return;
        if (NPCs.Count >= maxActiveNpcs) return;
        if (!unlimitedSpawning && npcsSpawned >= NpcsToSpawn) return;
        float now = Time.time;
        if (now < lastSpawnTime + spawnDelay) return;
        if (npcsSpawned >= KitProgress.Current.TotalEnemies) return;
        Spawn(now);
    }

    void Spawn(float now)
    {
        var template = NPCPrefab!;
        if (template.activeSelf) template.SetActive(false);
        var t = transform;
        GameObject copy;
        if (TakeReady(out copy))
        {
            // placed as a fresh copy is: under the spawner's parent, at the spawner
            var ct = copy.transform;
            ct.SetParent(t.parent, false);
            ct.position = t.position;
            ct.rotation = t.rotation;
            copy.MoveToNewest();
        }
        else copy = Instantiate(template, t.position, t.rotation, t.parent);
        // copies carry the kind's name, not the template's
        if (!ReferenceEquals(copyNameOf, template.name))
        {
            copyNameOf = template.name;
            copyName = template.name.EndsWith("Template", StringComparison.Ordinal) ? template.name[..^"Template".Length] : template.name;
        }
        copy.name = copyName!;
        var agent = copy.GetComponent<INpcAgent>();
        if (agent != null)
        {
            agent.spawned = true;
            agent.NPCSpawnerComponent = this;
            agent.waypointGroup = waypointGroup;
            agent.firstWaypoint = firstWaypoint;
        }
        copy.SetActive(true);
        if (agent != null)
        {
            NPCs.Add(agent);
            agent.BeginSpawn();
        }
        npcsSpawned++;
        lastSpawnTime = now;
    }
}
