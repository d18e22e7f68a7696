using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A collider on an object; it keeps one body of the physics world in step with its transform.</summary>
public abstract class Collider : Behaviour, IPoseFollower
{
    bool trigger;
    Vector3 localCenter;
    public bool isTrigger { get => trigger; set { trigger = value; Sync(force: true); } }
    /// <summary>Local offset of the shape's centre.</summary>
    public Vector3 center { get => localCenter; set { localCenter = value; Sync(force: true); } }
    /// <summary>Level geometry that never moves: skipped by the per-frame sync and kept in the fast index.</summary>
    public bool isStatic;
    internal PhysicsBody? body;
    // the body this collider had before it was switched off, taken out of the world: switched on again (a
    // wave's enemy woken with the level, then sent), it goes back in instead of a new one being made
    PhysicsBody? spare;
    int lastVersion = -1, lastLayer = -1;
    Transform? lastTransform;
    // where this collider sits among the scene's moving ones (-1 when it is not one)
    internal int dynamicIndex = -1;
    PhysicsScene? scene;

    public PhysicsBody? Body => body;

    protected abstract PhysicsBody CreateBody(PhysicsWorld world);
    protected abstract void Shape(PhysicsBody b, Vector3 lossyScale);

    protected override void OnEnable()
    {
        var scene = runtime.Physics;
        body = spare != null ? scene.World.AddAgain(spare) : CreateBody(scene.World);
        spare = null;
        body.Owner = this;
        body.IsTrigger = trigger;
        Sync(force: true);
        if (!isStatic)
        {
            this.scene = scene;
            scene.AddDynamic(this);
            transform.AddFollower(this);
        }
    }

    protected override void OnDisable()
    {
        var scene = runtime.Physics;
        if (body != null) scene.World.Remove(body);
        spare = body;
        body = null;
        if (dynamicIndex >= 0)
        {
            scene.RemoveDynamic(this);
            transform.RemoveFollower(this);
        }
        this.scene = null;
        lastLayer = -1;
        lastTransform = null;
    }

    void IPoseFollower.PoseMayHaveChanged(bool layer)
    {
        if (scene == null) return;
        if (layer) layerChanged = true;
        scene.MarkMoved(this);
    }

    // the object's layer may differ from the one last copied: only then is it read again at a sync
    bool layerChanged;

    internal override Component CloneForInstantiate()
    {
        var c = (Collider)base.CloneForInstantiate();
        // a copy takes its own place among the moving colliders when it wakes
        c.dynamicIndex = -1;
        c.scene = null;
        c.spare = null;   // the original's old body stays the original's
        c.lastTransform = null;
        c.lastVersion = c.lastLayer = -1;
        c.layerChanged = false;
        return c;
    }

    /// <summary>Copies the transform into the body when it moved.</summary>
    internal void Sync(bool force = false)
    {
        if (body == null) return;
        // the transform copied last time is this collider's own (reset when switched off)
        var t = lastTransform ?? transform;
        int layer = force || layerChanged || lastLayer < 0 ? gameObject.layer : lastLayer;
        layerChanged = false;
        // the transform's version moves whenever it or a parent moved: a still collider costs a compare
        if (!force && t.Version == lastVersion && ReferenceEquals(t, lastTransform) && layer == lastLayer) return;
        Vector3 p = t.position; Quaternion r = t.rotation; Vector3 s = t.lossyScale;
        lastVersion = t.Version; lastTransform = t; lastLayer = layer;
        body.Center = p + Vector3.Transform(localCenter * s, r);
        if (body.Kind == ShapeKind.Box) body.Yaw = Vec.Yaw(r);   // spheres and upright capsules look the same any way round
        body.Layer = layer;
        body.IsTrigger = trigger;
        Shape(body, s);
        body.MarkMoved();
    }
}

public sealed class BoxCollider : Collider
{
    Vector3 extents = Vector3.One;
    public Vector3 size { get => extents; set { extents = value; Sync(force: true); } }
    protected override PhysicsBody CreateBody(PhysicsWorld w) =>
        w.AddBox(Vector3.Zero, size / 2f, 0f, gameObject.layer, isStatic, this);
    protected override void Shape(PhysicsBody b, Vector3 s) => b.HalfExtents = size * s / 2f;
}

public sealed class SphereCollider : Collider
{
    float r = 0.5f;
    public float radius { get => r; set { r = value; Sync(force: true); } }
    protected override PhysicsBody CreateBody(PhysicsWorld w) => w.AddSphere(Vector3.Zero, radius, gameObject.layer, isStatic, this);
    protected override void Shape(PhysicsBody b, Vector3 s) => b.Radius = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
}

public sealed class CapsuleCollider : Collider
{
    float r = 0.5f, h = 2f;
    public float radius { get => r; set { r = value; Sync(force: true); } }
    public float height { get => h; set { h = value; Sync(force: true); } }
    protected override PhysicsBody CreateBody(PhysicsWorld w) => w.AddCapsule(Vector3.Zero, radius, height, gameObject.layer, isStatic, this);
    protected override void Shape(PhysicsBody b, Vector3 s) { b.Radius = radius * MathF.Max(s.X, s.Z); b.Height = height * s.Y; }
}

/// <summary>Moves an upright capsule that slides along walls, steps up ledges and stands on floors.</summary>
public sealed class CharacterController : Behaviour
{
    public float radius = 0.4f;
    public float height = 1.8f;
    public float stepOffset = 0.35f;
    public Vector3 center = new(0, 0.9f, 0);
    /// <summary>Layers the capsule collides with.</summary>
    public int collisionMask = ~((1 << Physics.IgnoreRaycastLayer) | (1 << Physics.UILayer));
    public bool isGrounded { get; private set; }
    public Vector3 velocity { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }
    PhysicsBody? body;

    public PhysicsBody? Body => body;

    protected override void OnEnable()
    {
        body = runtime.Physics.World.AddCapsule(transform.position + center, radius, height, gameObject.layer, false, this);
    }

    protected override void OnDisable()
    {
        if (body != null) runtime.Physics.World.Remove(body);
        body = null;
    }

    public CollisionFlags Move(Vector3 motion)
    {
        var world = runtime.Physics.World;
        Vector3 c = transform.position + center;
        Vector3 before = c;
        var flags = world.MoveCapsule(ref c, radius, height, motion, stepOffset, collisionMask, body);
        transform.position = c - center;
        float dt = Time.deltaTime;
        velocity = dt > 0 ? (c - before) / dt : Vector3.Zero;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        collisionFlags = flags;
        if (body != null) { body.Center = c; body.Layer = gameObject.layer; body.MarkMoved(); }
        return flags;
    }
}

/// <summary>Ray and shape queries as game code calls them.</summary>
public static class Physics
{
    /// <summary>Effects that no ray should stop at.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Where the UI's objects sit.</summary>
    public const int UILayer = 5;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    static PhysicsWorld W => Runtime.Current.Physics.World;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask);
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask);
    /// <summary>Every hit along the ray, in the order the query finds them (not sorted).</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, bool sorted = false) =>
        W.RaycastAll(origin, direction, maxDistance, layerMask, results, sorted);
    /// <summary>The nearest hit among the bodies <paramref name="choice"/> counts.</summary>
    public static bool RaycastNearest<TChoice>(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, ref TChoice choice, out RaycastHit hit)
        where TChoice : struct, IRayHitChoice =>
        W.RaycastNearest(origin, direction, maxDistance, layerMask, ref choice, out hit);
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers) =>
        W.Linecast(start, end, out hit, layerMask);
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<PhysicsBody> results) =>
        W.OverlapSphere(center, radius, layerMask, results);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a.Body != null && b.Body != null) W.IgnoreCollision(a.Body, b.Body, ignore);
    }

    public static void IgnoreCollision(PhysicsBody? a, PhysicsBody? b, bool ignore = true)
    {
        if (a != null && b != null) W.IgnoreCollision(a, b, ignore);
    }
}

public static class RaycastHitExtensions
{
    extension(RaycastHit hit)
    {
        /// <summary>The collider component that owns the body that was hit (or a character controller's object).</summary>
        public Component? collider => hit.body?.Owner as Component;
        public Transform? transform => (hit.body?.Owner as Component)?.transform;
        public GameObject? gameObject => (hit.body?.Owner as Component)?.gameObject;
    }
}
