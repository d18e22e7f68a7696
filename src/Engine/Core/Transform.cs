using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Core;

/// <summary>Something that copies a transform's world pose (a moving collider): it hears when this transform
/// or a parent moved, or its object changed layer, so nothing has to ask every one of them every frame.</summary>
internal interface IPoseFollower
{
    /// <param name="layer">the object's layer changed (else this transform or a parent moved)</param>
    void PoseMayHaveChanged(bool layer);
}

/// <summary>Position, rotation and scale of an object, relative to its parent. The world pose is
/// worked out once and kept until this transform or one of its parents changes.</summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentT;
    internal readonly List<Transform> children = new();

    // The world pose, valid while worldDirty is false. A dirty transform has only dirty descendants, so
    // marking stops at the first one already dirty.
    Vector3 worldPos;
    Quaternion worldRot = Quaternion.Identity;
    Vector3 worldScl = Vector3.One;
    bool worldDirty = true;
    int version;
    // what copies this pose (its object's colliders), told when the pose may have changed
    // (most objects have one collider at most: it sits in a field of its own, any more in the list)
    IPoseFollower? follower;
    List<IPoseFollower>? moreFollowers;

    /// <summary>Changes whenever the world pose may have changed (this transform or a parent moved), so a
    /// reader that copies the pose can tell it has nothing to do.</summary>
    public int Version => version;

    void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        version++;
        if (follower != null) TellFollowers(false);
        var kids = children;
        for (int i = 0; i < kids.Count; i++) kids[i].MarkDirty();
    }

    internal void TellFollowers(bool layer)
    {
        follower?.PoseMayHaveChanged(layer);
        var more = moreFollowers;
        if (more == null) return;
        for (int i = 0; i < more.Count; i++) more[i].PoseMayHaveChanged(layer);
    }

    internal void AddFollower(IPoseFollower f)
    {
        if (follower == null) follower = f;
        else (moreFollowers ??= new List<IPoseFollower>(1)).Add(f);
    }

    internal void RemoveFollower(IPoseFollower f)
    {
        if (ReferenceEquals(follower, f))
        {
            follower = null;
            if (moreFollowers is { Count: > 0 } more) { follower = more[0]; more.RemoveAt(0); }
        }
        // the list is kept when it empties: a collider switched off and on again (a wave woken with the
        // level) adds no list
        else moreFollowers?.Remove(f);
    }

    void EnsureWorld()
    {
        if (!worldDirty) return;
        var p = parentT;
        if (p == null)
        {
            worldPos = localPos;
            worldRot = localRot;
            worldScl = localScl;
        }
        else
        {
            p.EnsureWorld();
            worldScl = localScl * p.worldScl;
            worldRot = Quaternion.Normalize(p.worldRot * localRot);
            worldPos = p.worldPos + Vector3.Transform(localPos * p.worldScl, p.worldRot);
        }
        worldDirty = false;
    }

    // Animation and steering write the same pose frame after frame: an unchanged value (bit for bit, so
    // -0 and NaN count as changes) leaves the cached world pose and the version alone, and nothing that
    // follows this transform or its children has to catch up.
    void SetLocalPosition(Vector3 v) { if (Same(localPos, v)) return; localPos = v; MarkDirty(); }
    void SetLocalRotation(Quaternion q) { if (Same(localRot, q)) return; localRot = q; MarkDirty(); }

    static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public Vector3 localPosition { get => localPos; set => SetLocalPosition(value); }
    public Quaternion localRotation { get => localRot; set => SetLocalRotation(Quaternion.Normalize(value)); }
    public Vector3 localScale { get => localScl; set { if (Same(localScl, value)) return; localScl = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => Vec.ToEuler(localRot); set => SetLocalRotation(Vec.Euler(value)); }

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t.parentT != null) t = t.parentT; return t; } }
    public int childCount => children.Count;
    /// <summary>Room for <paramref name="more"/> children past those it has, made now (as a level is built) so
    /// objects moved under it later add no room.</summary>
    public void ReserveChildren(int more) => children.EnsureCapacity(children.Count + more);
    public Transform GetChild(int index) => children[index];
    public int GetSiblingIndex() => parentT == null ? 0 : parentT.children.IndexOf(this);
    public void SetAsLastSibling() { if (parentT == null) return; parentT.children.Remove(this); parentT.children.Add(this); }
    public void SetAsFirstSibling() { if (parentT == null) return; parentT.children.Remove(this); parentT.children.Insert(0, this); }

    public Vector3 position
    {
        get { EnsureWorld(); return worldPos; }
        set => SetLocalPosition(parentT == null ? value : parentT.InverseTransformPoint(value));
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return worldRot; }
        set => SetLocalRotation(parentT == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parentT.rotation) * value));
    }

    public Vector3 eulerAngles { get => Vec.ToEuler(rotation); set => rotation = Vec.Euler(value); }

    public Vector3 lossyScale
    {
        get { EnsureWorld(); return worldScl; }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Vec.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) { EnsureWorld(); return worldPos + Vector3.Transform(p * worldScl, worldRot); }
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        EnsureWorld();
        Vector3 s = worldScl;
        Vector3 v = Vector3.Transform(p - worldPos, Quaternion.Inverse(worldRot));
        return new Vector3(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
    }
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        for (var t = newParent; t != null; t = t.parentT)
            if (t == this) throw new System.InvalidOperationException($"'{name}' cannot be parented under its own child");
        Vector3 wp = position; Quaternion wr = rotation;
        bool wasActive = gameObject.activeInHierarchy;
        parentT?.children.Remove(this);
        parentT = newParent;
        newParent?.children.Add(this);
        MarkDirty();
        if (worldPositionStays) { position = wp; rotation = wr; }
        gameObject.OnParentChanged(wasActive);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }
    public void Translate(Vector3 d, bool relativeToSelf = true) => position += relativeToSelf ? TransformDirection(d) : d;

    /// <summary>Rotates by Euler degrees about the local axes (or world axes).</summary>
    public void Rotate(Vector3 euler, bool relativeToSelf = true)
    {
        Quaternion q = Vec.Euler(euler);
        if (relativeToSelf) localRotation = localRot * q; // a * b turns by b first, then by a
        else rotation = q * rotation;
    }
    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Vec.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => rotation = Vec.LookRotation(worldPoint - position);
    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Finds a descendant by name or by a slash-separated path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in cur!.children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    public bool IsChildOf(Transform other) { for (var t = this; t != null; t = t.parentT) if (t == other) return true; return false; }
}
