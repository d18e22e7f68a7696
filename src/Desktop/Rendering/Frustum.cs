using System;
using System.Numerics;

namespace Desktop.Rendering;

/// <summary>
/// The six planes of a camera's view in world space (the engine's left-handed frame), to leave out what
/// cannot be on screen. Tests are conservative: a shape is dropped only when it is wholly outside one plane.
/// </summary>
internal readonly struct Frustum
{
    // normals point inwards: a point p is inside a plane when Dot(n, p) + d >= 0
    readonly Vector4 left, right, top, bottom, near, far;

    Frustum(Vector4 left, Vector4 right, Vector4 top, Vector4 bottom, Vector4 near, Vector4 far)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom; this.near = near; this.far = far;
    }

    /// <param name="fovY">vertical field of view in degrees</param>
    public static Frustum FromView(Vector3 eye, Vector3 forward, Vector3 up, float fovY, float aspect, float nearDist, float farDist)
    {
        forward = Vector3.Normalize(forward);
        Vector3 rightDir = Vector3.Normalize(Vector3.Cross(up, forward));   // left-handed: +X right of +Z with +Y up
        Vector3 upDir = Vector3.Cross(forward, rightDir);
        float ty = MathF.Tan(fovY * MathF.PI / 360f), tx = ty * aspect;
        // each side plane holds the eye; its inward normal leans from the side's axis toward the view
        Vector4 Side(Vector3 n) { n = Vector3.Normalize(n); return new Vector4(n, -Vector3.Dot(n, eye)); }
        var l = Side(rightDir + forward * tx);
        var r = Side(-rightDir + forward * tx);
        var b = Side(upDir + forward * ty);
        var t = Side(-upDir + forward * ty);
        var nr = new Vector4(forward, -Vector3.Dot(forward, eye + forward * nearDist));
        var fr = new Vector4(-forward, Vector3.Dot(forward, eye + forward * farDist));
        return new Frustum(l, r, t, b, nr, fr);
    }

    static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    public bool SphereVisible(Vector3 c, float radius) =>
        Dist(left, c) >= -radius && Dist(right, c) >= -radius && Dist(top, c) >= -radius &&
        Dist(bottom, c) >= -radius && Dist(near, c) >= -radius && Dist(far, c) >= -radius;

    public bool BoxVisible(Vector3 min, Vector3 max) =>
        Inside(left, min, max) && Inside(right, min, max) && Inside(top, min, max) &&
        Inside(bottom, min, max) && Inside(near, min, max) && Inside(far, min, max);

    // the box corner farthest along the plane's normal decides
    static bool Inside(Vector4 p, Vector3 min, Vector3 max) =>
        Dist(p, new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z)) >= 0f;
}
