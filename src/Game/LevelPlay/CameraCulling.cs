using Engine.Core;
using Engine.Rendering;

namespace Game.LevelPlay;

/// <summary>Per-layer draw distances of the camera: big scenery (22) far, small details (23) near, props (24) in between.</summary>
public sealed class CameraCulling : Behaviour
{
    public int far = 300;
    public int near = 60;
    public int defaultFar = 150;

    protected override void Start()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        var d = new float[32];
        d[22] = far;
        d[23] = near;
        d[24] = defaultFar;
        cam.layerCullDistances = d;
    }
}
