using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Core;
using Engine.Prefs;
using Game.Enemies;
using Kits.Enemies;
using Xunit;

namespace Enemies.Tests;

/// <summary>
/// A kit spawner either copies its template as each enemy is due, or sends copies made with the level. Both
/// must give the same enemies: under the spawner's parent, standing where the spawner stands, met by
/// lookups in the order they were sent (as if made then), and the prepared ones must be the copies made ahead.
/// </summary>
public class SpawnerCopiesTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spawned_enemies_are_the_same_whether_copied_when_due_or_with_the_level(bool prepared)
    {
        using var a = new Arena();
        PlayerPrefs.SetInt("TotalEnemies", 10);
        var wave = new GameObject("Wave");
        wave.transform.SetPositionAndRotation(new Vector3(3, 0, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
        var holder = new GameObject("KitSpawner");
        holder.transform.SetParent(wave.transform, false);
        holder.transform.localPosition = new Vector3(4, 0, 6);
        holder.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var template = a.Agent(holder.transform.position).gameObject;
        template.name = "SoldierTemplate";
        template.SetActive(false);
        template.transform.SetParent(holder.transform, true);
        var spawner = holder.AddComponent<NPCSpawner>(s => { s.NPCPrefab = template; s.NpcsToSpawn = 3; s.maxActiveNpcs = 10; s.spawnDelay = 0.2f; });

        var madeAhead = new List<GameObject>();
        if (prepared)
        {
            spawner.Prepare();
            for (int i = 0; i < holder.transform.childCount; i++)
                if (holder.transform.GetChild(i).gameObject != template) madeAhead.Add(holder.transform.GetChild(i).gameObject);
            Assert.Equal(3, madeAhead.Count);
            Assert.All(madeAhead, c => Assert.False(c.activeSelf));
        }
        // made after the copies but before any is sent: every copy sent must come after it in lookups
        var marker = new GameObject("Marker");

        a.Seconds(2f);

        Assert.Equal(3, spawner.npcsSpawned);
        var sent = spawner.NPCs.Select(n => ((AI)n).gameObject).ToList();
        Assert.Equal(3, sent.Count);
        var objects = a.Rt.AllObjects.ToList();
        int markerAt = objects.IndexOf(marker);
        for (int i = 0; i < sent.Count; i++)
        {
            var c = sent[i];
            Assert.Equal("Soldier", c.name);
            Assert.True(c.activeInHierarchy);
            Assert.Same(wave.transform, c.transform.parent);
            Assert.True(Vector3.Distance(holder.transform.position, c.transform.position) < 0.5f, $"copy {i} at {c.transform.position}");
            Assert.True(objects.IndexOf(c) > markerAt, $"copy {i} is met before objects made ahead of its spawn");
            if (i > 0) Assert.True(objects.IndexOf(c) > objects.IndexOf(sent[i - 1]), "copies are met in the order they were sent");
            // the copy's own parts follow it, as a fresh copy's do
            foreach (var part in c.GetComponentsInChildren<Transform>(includeInactive: true))
                Assert.True(objects.IndexOf(part.gameObject) >= objects.IndexOf(c));
        }
        var aiOrder = a.Rt.FindObjectsOfType<AI>().Select(x => x.gameObject).Where(sent.Contains).ToList();
        Assert.Equal(sent, aiOrder);
        if (prepared) Assert.Equal(madeAhead.OrderBy(sent.IndexOf), sent);
    }
}
