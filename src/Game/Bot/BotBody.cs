using System;
using System.Numerics;
using Engine;

namespace Game.Bot;

/// <summary>One frame of what the bot does with the controls.</summary>
public struct BotControls
{
    /// <summary>Strafe and forward, -1..1, in the player's own frame.</summary>
    public float moveX, moveY;
    /// <summary>Degrees to turn this frame (right and up positive).</summary>
    public float turnYaw, turnPitch;
    public bool fire, reload, jump, crouch, sprint;
}

/// <summary>The player the bot plays, seen and driven through the same controls a person uses.</summary>
public interface IBotBody
{
    bool Ready { get; }
    Vector3 Position { get; }
    /// <summary>Where the shots leave from (the camera).</summary>
    Vector3 Eye { get; }
    Vector3 AimForward { get; }
    bool Dead { get; }
    /// <summary>Shots left in the magazine, or -1 when not known.</summary>
    int Ammo { get; }
    void Apply(in BotControls c);
}

/// <summary>A player rig read through its camera and driven through the engine's keyboard and mouse.</summary>
public sealed class KeyboardMouseBody : IBotBody
{
    readonly Runtime rt;
    Transform? root, view;
    bool firedLastFrame;
    /// <summary>Degrees of turn per unit of the look axis (the look code multiplies the axis by this).</summary>
    public Func<float> YawPerUnit = () => 2.5f * (1f + 3f * PlayerPrefs.GetFloat(Keys.MouseSensitivity));
    public Func<float> PitchPerUnit = () => 2.5f;

    public KeyboardMouseBody(Runtime rt) => this.rt = rt;

    public bool Ready
    {
        get
        {
            if (view == null || !view.gameObject.activeInHierarchy)
            {
                var cam = Camera.main;
                view = cam?.transform;
                root = view?.root;
            }
            return view != null && root != null && root.gameObject.activeInHierarchy;
        }
    }

    public Vector3 Position => root!.position;
    public Vector3 Eye => view!.position;
    public Vector3 AimForward => view!.forward;
    public bool Dead => PlayerPrefs.GetInt(Keys.PlayerKill) == 1;
    public int Ammo => -1;

    public void Apply(in BotControls c)
    {
        var input = rt.Input;
        input.SetKey(KeyCode.W, c.moveY > 0.3f);
        input.SetKey(KeyCode.S, c.moveY < -0.3f);
        input.SetKey(KeyCode.D, c.moveX > 0.3f);
        input.SetKey(KeyCode.A, c.moveX < -0.3f);
        input.SetKey(KeyCode.LeftShift, c.sprint);
        // "Mouse X" reads a tenth of the pointer motion; "Mouse Y" a tenth of it, with the screen's y pointing down.
        input.AddMouseDelta(new Vector2(c.turnYaw / (0.1f * YawPerUnit()), -c.turnPitch / (0.1f * PitchPerUnit())));
        // a click per shot: press on one frame, release on the next
        bool press = c.fire && !firedLastFrame;
        input.SetMouseButton(0, press);
        firedLastFrame = press;
        if (c.reload) input.Tap(KeyCode.R);
        if (c.jump) input.Tap(KeyCode.Space);
    }
}
