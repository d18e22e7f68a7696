using System;
using Engine.Core;

namespace Kits.FirstPerson;

/// <summary>The weapons trail the view a little when the player turns: side and raise offsets and a tilt.</summary>
public sealed class GunSway : Behaviour
{
    public float sideOffset, raiseOffset;
    /// <summary>Metres of offset per unit of look input.</summary>
    public float swayAmount = 0.004f;
    public float maxSway = 0.03f;
    public float swaySpeed = 9f;
    /// <summary>Degrees of tilt per metre of offset.</summary>
    public float tilt = 120f;
    public InputControl? input;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        float lx = input != null ? input.lookX : 0f, ly = input != null ? input.lookY : 0f;
        float side = Mathf.Clamp(-lx * swayAmount, -maxSway, maxSway);
        float raise = Mathf.Clamp(-ly * swayAmount, -maxSway, maxSway);
        float k = 1f - MathF.Exp(-swaySpeed * dt);
        sideOffset += (side - sideOffset) * k;
        raiseOffset += (raise - raiseOffset) * k;
        transform.localRotation = Vec.Euler(raiseOffset * tilt, -sideOffset * tilt, -sideOffset * tilt * 1.5f);
    }
}
