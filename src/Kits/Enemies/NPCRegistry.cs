using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Kits.FirstPerson;

namespace Kits.Enemies;

/// <summary>
/// Every agent that has started, on the object named "NPC Manager". Agents ask it for the nearest
/// thing to fight: the player or an agent of a hostile faction.
/// </summary>
public sealed class NPCRegistry : Behaviour
{
    public List<INpcAgent> Npcs = new();

    protected override void Awake() => Npcs = new List<INpcAgent>();

    /// <summary>The registry on the object named "NPC Manager", if the scene has one.</summary>
    public static NPCRegistry? Find() => GameObject.Find("NPC Manager")?.GetComponent<NPCRegistry>();

    public void Register(INpcAgent agent)
    {
        if (!Npcs.Contains(agent)) Npcs.Add(agent);
    }

    public void Unregister(INpcAgent agent) => Npcs.Remove(agent);

    /// <summary>Whether an agent of faction <paramref name="asker"/> may pick one of faction <paramref name="other"/>.</summary>
    public static bool IsHostile(int asker, int other) => asker switch
    {
        1 => other == 2 || other == 3,
        2 => other == 1 || other == 3,
        3 => other != 3,
        _ => false,
    };

    /// <summary>Sets the asker's target to the player or the nearest hostile agent within the radius.</summary>
    public void FindClosestTarget(GameObject self, INpcAgent agent, Vector3 position, float radius, int faction)
    {
        var player = agent.playerTransform;
        var walker = agent.FPSWalker;
        float playerDist = float.PositiveInfinity;
        float noticeRange = radius;
        if (player != null)
        {
            playerDist = Vector3.Distance(position, player.position);
            if (agent.heardPlayer) noticeRange = radius;
            else if (walker != null && walker.crouched) noticeRange = agent.sneakRangeMod * radius;
            else if (walker != null && walker.prone) noticeRange = 0.75f * agent.sneakRangeMod * radius;
        }

        INpcAgent? best = null;
        float bestDist = radius;
        // a crowd of one side has nobody to pick: the side is asked first, before any agent's place
        for (int i = 0; i < Npcs.Count; i++)
        {
            var other = Npcs[i];
            if (ReferenceEquals(other, agent) || !IsHostile(faction, other.factionNum)) continue;
            var ob = other.AgentBehaviour;
            if (!ob.IsAttachedAndAlive()) continue;
            float n = Vector3.Distance(position, ob.transform.position);
            if (n < radius && n < bestDist)
            {
                best = other;
                bestDist = n;
            }
        }

        if (player != null && ((faction != 1 && playerDist < noticeRange && playerDist < bestDist) || agent.huntPlayer))
        {
            agent.target = player;
            agent.TargetAgent = null;
            agent.targetEyeHeight = 0.25f * PlayerKitAccess.CapsuleHeight(walker);
        }
        else if (best != null)
        {
            var bt = best.AgentBehaviour.transform;
            agent.TargetAgent = best;
            agent.target = bt;
            agent.targetEyeHeight = best.eyeHeight;
            agent.lastVisibleTargetPosition = bt.position + bt.up * best.eyeHeight;
        }
    }
}

static class BehaviourAlive
{
    /// <summary>A registered agent whose object was destroyed is skipped (it never counts as a target).</summary>
    public static bool IsAttachedAndAlive(this Behaviour b) => !b.gameObject.IsDestroyed;
}

