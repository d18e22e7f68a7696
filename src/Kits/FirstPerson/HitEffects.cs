using System;
using System.Numerics;
using Engine;

namespace Kits;

/// <summary>Short-lived spark where a shot lands: a small unlit shape that shrinks and removes itself.</summary>
public sealed class HitSpark : Behaviour
{
    public float life = 0.09f;
    float age;
    Vector3 startSize;
    ShapeRenderer? shape;

    protected override void Start()
    {
        shape = GetComponent<ShapeRenderer>();
        if (shape != null) startSize = shape.size;
        Destroy(gameObject, life);
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        if (shape != null) shape.size = startSize * MathF.Max(0.2f, 1f - age / life);
    }

    public static void Spawn(Vector3 point, Vector3 normal, Color color, float size = 0.07f)
    {
        var go = new GameObject("HitSpark") { layer = Layers.IgnoreRaycast };
        go.transform.position = point + normal * 0.03f;
        go.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Sphere; r.size = new Vector3(size); r.color = color; r.unlit = true; });
        go.AddComponent<HitSpark>();
    }
}
