using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Kits.FirstPerson;

/// <summary>Short-lived spark where a shot lands: a small unlit shape that shrinks and goes. A spent spark is
/// switched off and kept for the next shot, so a firefight does not build and drop an object per hit.</summary>
public sealed class HitSpark : Behaviour
{
    public float life = 0.09f;
    float age, shownAt;
    bool fresh = true;
    Vector3 startSize;
    ShapeRenderer? shape;
    GameObject? own;

    sealed class Spares { public readonly Stack<HitSpark> Sparks = new(32); }

    protected override void Start() => shape = GetComponent<ShapeRenderer>();

    protected override void Update()
    {
        float now = Time.time;
        // timed from its first frame on screen, as a new spark is
        if (fresh) { fresh = false; shownAt = now; }
        else if (now - shownAt >= life - 1e-6f) { Spend(); return; }
        age += Time.deltaTime;
        if (shape != null) shape.size = startSize * MathF.Max(0.2f, 1f - age / life);
    }

    void Spend()
    {
        gameObject.SetActive(false);
        Registry.State<Spares>().Sparks.Push(this);
    }

    public static void Spawn(Vector3 point, Vector3 normal, Color color, float size = 0.07f)
    {
        var spares = Registry.State<Spares>().Sparks;
        while (spares.Count > 0)
        {
            var s = spares.Pop();
            if (!s.Usable) continue;
            s.own.transform.position = point + normal * 0.03f;
            s.shape.size = s.startSize = new Vector3(size);
            s.shape.color = color;
            s.age = 0f;
            s.fresh = true;
            s.own.SetActive(true);
            return;
        }
        Make(point + normal * 0.03f, color, size);
    }

    // a spark kept from a scene that has gone went with it
    [MemberNotNullWhen(true, nameof(own), nameof(shape))]
    bool Usable => own != null && !own.IsDestroyed && shape != null;

    /// <summary>Makes sparks ahead as a level starts, switched off and kept, so the busiest moment of its fights
    /// makes none.</summary>
    public static void Prepare(int count)
    {
        var spares = Registry.State<Spares>().Sparks;
        int usable = 0;
        foreach (var s in spares) if (s.Usable) usable++;
        for (; usable < count; usable++)
        {
            var spark = Make(Vector3.Zero, Color.White, 0.07f);
            spark.shape = spark.GetComponent<ShapeRenderer>();
            spark.own!.SetActive(false);
            spares.Push(spark);
        }
    }

    // apart from Spawn: the set-up lambda's captured values would otherwise be allocated on every call
    static HitSpark Make(Vector3 at, Color color, float size)
    {
        var go = new GameObject("HitSpark") { layer = Layers.IgnoreRaycast };
        go.transform.position = at;
        go.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Sphere; r.size = new Vector3(size); r.color = color; r.unlit = true; });
        var spark = go.AddComponent<HitSpark>();
        spark.own = go;
        spark.startSize = new Vector3(size);
        return spark;
    }
}
