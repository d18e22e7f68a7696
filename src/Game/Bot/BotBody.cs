using System;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Kits.FirstPerson;

namespace Game.Bot;

/// <summary>One frame of what the bot does with the controls.</summary>
public struct BotControls
{
    /// <summary>Strafe and forward, -1..1, in the player's own frame.</summary>
    public float moveX, moveY;
    /// <summary>Degrees to turn this frame (right and up positive).</summary>
    public float turnYaw, turnPitch;
    public bool fire, reload, jump, crouch, sprint, zoom;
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
    /// <summary>Only a blade left in hand: fights at arm's length.</summary>
    bool Melee { get; }
    void Apply(in BotControls c);
}

/// <summary>The player kit's rig, driven through <see cref="Kits.FirstPerson.InputControl.Override"/> like a player's keys and mouse.</summary>
public sealed class KitBody : IBotBody
{
    Kits.FirstPerson.FPSPlayer? player;
    Kits.FirstPerson.InputControl? input;
    Kits.FirstPerson.SmoothMouseLook? look;
    Kits.FirstPerson.PlayerWeapons? weapons;
    Transform? view;
    bool pressedLastFrame;
    float nextSwitch;

    public bool Ready
    {
        get
        {
            if (player == null || player.gameObject.IsDestroyed)
            {
                player = Component.FindObjectOfType<Kits.FirstPerson.FPSPlayer>();
                input = player?.GetComponent<Kits.FirstPerson.InputControl>();
                look = player?.GetComponentInChildren<Kits.FirstPerson.SmoothMouseLook>();
                weapons = player?.GetComponentInChildren<Kits.FirstPerson.PlayerWeapons>();
                view = Camera.main?.transform;
            }
            return player != null && input != null && view != null && player.gameObject.activeInHierarchy;
        }
    }

    public Vector3 Position => player!.transform.position;
    public Vector3 Eye => view!.position;
    public Vector3 AimForward => view!.forward;
    public bool Dead => player != null && player.dead;
    public int Ammo => weapons?.CurrentWeaponBehaviorComponent?.ammo ?? -1;
    public bool Melee => weapons?.CurrentWeaponBehaviorComponent?.IsMelee ?? false;

    static readonly int[] Preference = { 4, 2, 6, 1, 5, 3 };

    /// <summary>The gun in hand: the rifle while it has rounds, then the pistol, then the knife.</summary>
    int WantedSlot()
    {
        if (weapons == null) return 0;
        foreach (int slot in Preference)
        {
            var w = weapons.Slot(slot);
            if (w != null && weapons.Owns(slot) && w.ammo + w.reserveAmmo > 0) return slot;
        }
        return 0;
    }

    public void Apply(in BotControls c)
    {
        if (input == null) return;
        float sens = look != null && look.sensitivity > 0f ? look.sensitivity : 3.2f;
        var current = weapons?.CurrentWeaponBehaviorComponent;
        bool auto = current == null || current.automatic || current.IsMelee;
        // semi-automatic guns need a fresh press for every shot
        bool press = c.fire && (auto || !pressedLastFrame);
        pressedLastFrame = press;
        int select = 0;
        if (weapons != null && Time.time >= nextSwitch)
        {
            int want = WantedSlot();
            if (want != weapons.currentWeapon) { select = want; nextSwitch = Time.time + 1f; }
        }
        input.Override = new Kits.FirstPerson.InputControl.Values
        {
            moveX = c.moveX,
            moveY = c.moveY,
            lookX = c.turnYaw / sens,
            lookY = c.turnPitch / sens,
            fireHold = c.fire && auto || press,
            zoomHold = c.zoom,
            firePress = press,
            reloadPress = c.reload,
            jumpPress = c.jump,
            crouchPress = c.crouch,
            sprintHold = c.sprint,
            selectWeapon = select,
        };
    }
}
