using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Prefs;
using Engine.Rendering;
using Game.Shared;

namespace Game.LevelPlay;

/// <summary>
/// A simple target counted as an enemy, for test layouts and tools: a capsule with a head. Two body hits or
/// one head hit kill it; a kill raises "EnemyKilled" once, as the enemy kits do, and a killing head hit
/// counts a headshot as the player kit's hook does.
/// </summary>
public sealed class StandInEnemy : Behaviour
{
    public int health = 2;
    public bool IsDead { get; private set; }

    /// <summary>A shot from the player; a killing head hit counts a headshot.</summary>
    public void Hit(bool head)
    {
        if (IsDead) return;
        health -= head ? health : 1;
        if (health > 0) return;
        if (head && GameplayControl.instance != null) GameplayControl.instance.headShotIndex++;
        Kill();
    }

    public void Kill()
    {
        if (IsDead) return;
        IsDead = true;
        PlayerPrefs.SetInt(Keys.EnemyKilled, PlayerPrefs.GetInt(Keys.EnemyKilled) + 1);
        Game.Services.PlayEvents.CombatAt("kill", transform.position);
        gameObject.SetActive(false);
    }

    public static GameObject Create(string name, Transform parent, Vector3 position, Color colour)
    {
        var go = new GameObject(name) { tag = "Enemy" };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var body = go.AddComponent<ShapeRenderer>();
        body.shape = PrimitiveShape.Capsule;
        body.size = new Vector3(0.7f, 1.5f, 0.7f);
        body.offset = new Vector3(0, 0.75f, 0);
        body.color = colour;
        var bodyCollider = go.AddComponent<CapsuleCollider>();
        bodyCollider.radius = 0.35f; bodyCollider.height = 1.5f; bodyCollider.center = new Vector3(0, 0.75f, 0);

        var head = new GameObject("Head");
        head.transform.SetParent(go.transform, false);
        head.transform.localPosition = new Vector3(0, 1.66f, 0);
        var headShape = head.AddComponent<ShapeRenderer>();
        headShape.shape = PrimitiveShape.Sphere;
        headShape.size = new Vector3(0.42f, 0.42f, 0.42f);
        headShape.color = new Color(0.86f, 0.68f, 0.52f);
        head.AddComponent<SphereCollider>().radius = 0.21f;

        go.AddComponent<StandInEnemy>();
        return go;
    }
}
