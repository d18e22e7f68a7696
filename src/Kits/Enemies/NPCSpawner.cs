using System.Collections.Generic;
using Engine;

namespace Kits;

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

    protected override void Awake() => NPCs = new List<INpcAgent>();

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
        var copy = Instantiate(template, t.position, t.rotation, t.parent);
        // copies carry the kind's name, not the template's
        copy.name = template.name.EndsWith("Template") ? template.name[..^"Template".Length] : template.name;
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
