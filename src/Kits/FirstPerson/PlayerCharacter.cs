using Engine.Core;
using Engine.Rendering;

namespace Kits.FirstPerson;

/// <summary>The body seen from the third-person view; hidden in first person, where the view models show instead.</summary>
public sealed class PlayerCharacter : Behaviour
{
    /// <summary>Game time of the last switch back from third person.</summary>
    public float lastSwitchTime = -10f;
    public SmoothMouseLook? look;
    public GameObject? model;
    /// <summary>The player's camera: it stops drawing the view-model layer while the body shows.</summary>
    public Camera? viewCamera;
    public int viewModelLayer = Layers.ViewModel;

    protected override void Update()
    {
        bool show = look != null && look.thirdPerson;
        if (model != null && model.activeSelf != show) model.SetActive(show);
        if (viewCamera != null)
        {
            int bit = 1 << viewModelLayer;
            int mask = show ? viewCamera.cullingMask & ~bit : viewCamera.cullingMask | bit;
            if (mask != viewCamera.cullingMask) viewCamera.cullingMask = mask;
        }
    }
}
