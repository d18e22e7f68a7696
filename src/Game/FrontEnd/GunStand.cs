using System;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.FrontEnd;

/// <summary>The 3D showcase the menu's gun screens turn their guns on: an armoury wall, a pedestal and a lamp,
/// placed in front of the menu camera where the screen leaves room for it.</summary>
public static class GunStand
{
    static ShapeRenderer Part(Transform parent, string name, PrimitiveShape shape, Vector3 pos, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        return go.AddComponent<ShapeRenderer>(r => { r.shape = shape; r.size = size; r.color = color; });
    }

    /// <summary>The stand, named <paramref name="prefix"/> + its parts, centred on the screen point (0..1 of width, height).</summary>
    public static GameObject Build(string prefix, Camera cam, Vector2 screenPoint)
    {
        var display = new GameObject(prefix + "Display");
        var ray = cam.ScreenPointToRay(new Vector2(Screen.width * screenPoint.X, Screen.height * screenPoint.Y));
        display.transform.position = ray.origin + ray.direction * 1.75f;
        display.transform.rotation = Vec.LookRotation(Vec.Flat(ray.direction));
        // an armoury wall wider than the view, a stripe along it and a pedestal under the gun
        Part(display.transform, prefix + "Showcase", PrimitiveShape.Box, new Vector3(0, 0.3f, 2.2f), new Vector3(18f, 8f, 0.1f), Color.Hex("#4A5A6E"));
        Part(display.transform, prefix + "ShowcaseStripe", PrimitiveShape.Box, new Vector3(0, -0.35f, 2.14f), new Vector3(18f, 0.05f, 0.02f), MenuStyle.Accent).unlit = true;
        Part(display.transform, prefix + "ShowcaseFloor", PrimitiveShape.Box, new Vector3(0, -0.62f, 1.0f), new Vector3(18f, 0.05f, 2.6f), Color.Hex("#303A46"));
        Part(display.transform, prefix + "Pedestal", PrimitiveShape.Cylinder, new Vector3(0, -0.47f, 0.15f), new Vector3(0.8f, 0.26f, 0.8f), Color.Hex("#232A33"));
        Part(display.transform, prefix + "PedestalRim", PrimitiveShape.Cylinder, new Vector3(0, -0.42f, 0.15f), new Vector3(0.82f, 0.03f, 0.82f), MenuStyle.Accent).unlit = true;
        var lamp = new GameObject(prefix + "Lamp");
        lamp.transform.SetParent(display.transform, false);
        lamp.transform.localPosition = new Vector3(-0.6f, 0.8f, -0.8f);
        lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.intensity = 1.2f; l.color = Color.Hex("#FFF1DA"); });
        var flag = Component.FindObjectOfType<FlagWave>();
        if (flag != null) display.AddComponent<CoversFlag>(c => c.flag = flag);
        return display;
    }

    /// <summary>Gun <paramref name="gun"/> turning on the pedestal, hidden until a screen shows it.</summary>
    public static GameObject Model(Transform parent, int gun, string name)
    {
        var pivot = new GameObject(name);
        pivot.transform.SetParent(parent, false);
        pivot.AddComponent<Spinner>(sp => { sp.swing = 55f; sp.degreesPerSecond = 0.9f; });
        var model = GunModels.Build(gun, name + "Mesh");
        model.transform.SetParent(pivot.transform, false);
        // long guns fill the stand; the pistol is enlarged less so it does not tower over them
        float k = MathF.Min(1.1f / GunModels.Lengths[gun], 2.4f);
        pivot.transform.localPosition = new Vector3(0, -0.2f, 0.1f);
        model.transform.localScale = new Vector3(k, k, k);
        pivot.SetActive(false);
        return pivot;
    }
}

/// <summary>The armoury wall fills the view while it shows, so the outpost's flag behind it holds still: nobody
/// sees it, and the window need not draw it again every frame. Its wave is a function of the time alone, so it
/// is where it would have been the moment the wall goes.</summary>
public sealed class CoversFlag : Behaviour
{
    public FlagWave? flag;
    protected override void OnEnable() { if (flag != null) flag.covers++; }
    protected override void OnDisable()
    {
        if (flag == null) return;
        // uncovered: in place at once, even when its own update has already gone by this frame
        if (--flag.covers == 0) flag.Pose();
    }
}
