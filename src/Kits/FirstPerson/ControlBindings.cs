using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Prefs;
using Engine.Rendering;

namespace Kits.FirstPerson;

/// <summary>Everything the player can bind a key or a mouse button to.</summary>
public enum PlayerAction
{
    MoveForward, MoveBack, MoveLeft, MoveRight,
    Fire, Zoom, Reload, Jump, Sprint, Crouch, Prone, LeanLeft, LeanRight, Use, Camera, Melee, Grenade,
    Weapon1, Weapon2, Weapon3, Weapon4, Weapon5, Weapon6,
    Pause,
}

/// <summary>Why a key could not be bound, and to whom it already belongs.</summary>
public readonly record struct BindResult(bool Ok, string Message, PlayerAction? TakenBy = null);

/// <summary>
/// The keys and mouse buttons of this run of the game, two per action (a key and an alternative), with the
/// look settings that go with them. <see cref="InputControl"/> reads the player's controls through it; the
/// controls screen rebinds it and keeps it in the preference store under "controls." keys.
/// </summary>
public sealed class ControlBindings
{
    public const int Slots = 2;
    public const float DefaultFieldOfView = 60f, MinFieldOfView = 50f, MaxFieldOfView = 100f;
    public static readonly int ActionCount = Enum.GetValues<PlayerAction>().Length;

    /// <summary>Kept for the game itself: Escape pauses and resumes a level, closes the controls screen and cancels
    /// a rebind; the F keys are the ad inspector, fullscreen and the screenshot.</summary>
    static readonly Dictionary<KeyCode, string> Reserved = new()
    {
        [KeyCode.Escape] = "ESC is kept for pausing and backing out",
        [KeyCode.F9] = "F9 is kept for the ad inspector",
        [KeyCode.F11] = "F11 is kept for fullscreen",
        [KeyCode.F12] = "F12 is kept for screenshots",
    };

    static readonly KeyCode[] Defaults =
    {
        KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow, KeyCode.A, KeyCode.LeftArrow, KeyCode.D, KeyCode.RightArrow,
        KeyCode.Mouse0, KeyCode.None, KeyCode.Mouse1, KeyCode.None, KeyCode.R, KeyCode.None, KeyCode.Space, KeyCode.None,
        KeyCode.LeftShift, KeyCode.RightShift, KeyCode.LeftControl, KeyCode.RightControl, KeyCode.Z, KeyCode.None,
        KeyCode.Q, KeyCode.None, KeyCode.E, KeyCode.None, KeyCode.F, KeyCode.None, KeyCode.V, KeyCode.None,
        KeyCode.Mouse2, KeyCode.X, KeyCode.G, KeyCode.None,
        KeyCode.Alpha1, KeyCode.None, KeyCode.Alpha2, KeyCode.None, KeyCode.Alpha3, KeyCode.None,
        KeyCode.Alpha4, KeyCode.None, KeyCode.Alpha5, KeyCode.None, KeyCode.Alpha6, KeyCode.None,
        KeyCode.P, KeyCode.None,
    };

    readonly KeyCode[] keys = new KeyCode[ActionCount * Slots];
    bool loaded;

    /// <summary>Look up and down the other way round (the stick or the mouse pushed up looks down).</summary>
    public bool invertY;
    /// <summary>The view's width in degrees at the hip.</summary>
    public float fieldOfView = DefaultFieldOfView;

    public ControlBindings() => ResetToDefaults();

    /// <summary>This run's bindings, read from the store the first time they are asked for.</summary>
    public static ControlBindings Current
    {
        get
        {
            var b = Registry.State<ControlBindings>();
            if (!b.loaded) { b.loaded = true; b.Load(Runtime.Current.Prefs, Runtime.Current.Log); }
            return b;
        }
    }

    public KeyCode Get(PlayerAction action, int slot) => keys[Index(action, slot)];

    public bool Held(InputState input, PlayerAction action) =>
        input.Held(keys[Index(action, 0)]) || input.Held(keys[Index(action, 1)]);

    public bool Down(InputState input, PlayerAction action) =>
        input.Down(keys[Index(action, 0)]) || input.Down(keys[Index(action, 1)]);

    /// <summary>The action that has this key in either slot, if any.</summary>
    public PlayerAction? Owner(KeyCode key)
    {
        if (key == KeyCode.None) return null;
        for (int i = 0; i < keys.Length; i++) if (keys[i] == key) return (PlayerAction)(i / Slots);
        return null;
    }

    /// <summary>Puts a key or mouse button in a slot; refused, with a message that names the reason, when it is
    /// kept for the game or another slot already has it. <see cref="KeyCode.None"/> empties the slot.</summary>
    public BindResult TryBind(PlayerAction action, int slot, KeyCode key)
    {
        int i = Index(action, slot);
        if (key == KeyCode.None) { keys[i] = KeyCode.None; return new BindResult(true, $"{ActionName(action)} cleared"); }
        if (Reserved.TryGetValue(key, out var why)) return new BindResult(false, why);
        if (key >= KeyCode.GamepadA) return new BindResult(false, "The gamepad's buttons have fixed parts");
        if (keys[i] == key) return new BindResult(true, $"{ActionName(action)}: {KeyName(key)}");
        if (Owner(key) is PlayerAction other)
            return new BindResult(false, $"{KeyName(key)} is already used by {ActionName(other)}", other);
        keys[i] = key;
        return new BindResult(true, $"{ActionName(action)}: {KeyName(key)}");
    }

    public void ResetToDefaults()
    {
        Array.Copy(Defaults, keys, keys.Length);
        invertY = false;
        fieldOfView = DefaultFieldOfView;
    }

    static int Index(PlayerAction action, int slot)
    {
        if ((uint)slot >= Slots) throw new ArgumentOutOfRangeException(nameof(slot));
        return (int)action * Slots + slot;
    }

    // ---- the store ----

    public const string KeyPrefix = "controls.";
    public const string InvertYKey = "controls.invertY", FieldOfViewKey = "controls.fieldOfView";
    public static string StoreKey(PlayerAction action) => KeyPrefix + action;

    /// <summary>Reads what the store holds; a missing or unreadable entry keeps that action's default. A key that
    /// two actions claim goes to the one that chose it in the store over a default, else to the first action.</summary>
    public void Load(PreferenceStore prefs, Log? log = null)
    {
        ResetToDefaults();
        var wanted = new KeyCode[keys.Length];
        var chosen = new bool[keys.Length];
        Array.Copy(keys, wanted, keys.Length);
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            string key = StoreKey(action);
            if (!prefs.HasKey(key)) continue;
            var parts = prefs.GetString(key).Split(',');
            for (int s = 0; s < Slots; s++)
            {
                int i = Index(action, s);
                string name = s < parts.Length ? parts[s].Trim() : "";
                if (name.Length == 0 || name == nameof(KeyCode.None)) { wanted[i] = KeyCode.None; chosen[i] = true; }
                else if (Enum.TryParse<KeyCode>(name, out var k) && Enum.IsDefined(k) && k < KeyCode.GamepadA && !Reserved.ContainsKey(k)) { wanted[i] = k; chosen[i] = true; }
                else log?.Warning($"controls: '{name}' for {action} is not a key the controls can use; keeping {Defaults[i]}");
            }
        }
        Array.Fill(keys, KeyCode.None);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < wanted.Length; i++)
            {
                if (chosen[i] != (pass == 0) || wanted[i] == KeyCode.None) continue;
                if (Owner(wanted[i]) is PlayerAction first)
                {
                    log?.Warning($"controls: {wanted[i]} is bound to both {first} and {(PlayerAction)(i / Slots)}; it stays with {first}");
                    continue;
                }
                keys[i] = wanted[i];
            }
        invertY = prefs.GetInt(InvertYKey, 0) == 1;
        float fov = prefs.GetFloat(FieldOfViewKey, DefaultFieldOfView);
        fieldOfView = float.IsFinite(fov) ? Math.Clamp(fov, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;
    }

    public void Save(PreferenceStore prefs)
    {
        foreach (var action in Enum.GetValues<PlayerAction>())
            prefs.SetString(StoreKey(action), Get(action, 0) + "," + Get(action, 1));
        prefs.SetInt(InvertYKey, invertY ? 1 : 0);
        prefs.SetFloat(FieldOfViewKey, fieldOfView);
    }

    // ---- names the player reads ----

    public static string ActionName(PlayerAction a) => a switch
    {
        PlayerAction.MoveForward => "MOVE FORWARD",
        PlayerAction.MoveBack => "MOVE BACK",
        PlayerAction.MoveLeft => "MOVE LEFT",
        PlayerAction.MoveRight => "MOVE RIGHT",
        PlayerAction.LeanLeft => "LEAN LEFT",
        PlayerAction.LeanRight => "LEAN RIGHT",
        PlayerAction.Camera => "CAMERA VIEW",
        >= PlayerAction.Weapon1 and <= PlayerAction.Weapon6 => "WEAPON " + (a - PlayerAction.Weapon1 + 1),
        _ => a.ToString().ToUpperInvariant(),
    };

    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.None => "-",
        KeyCode.Mouse0 => "LEFT MOUSE",
        KeyCode.Mouse1 => "RIGHT MOUSE",
        KeyCode.Mouse2 => "MIDDLE MOUSE",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.UpArrow => "UP",
        KeyCode.DownArrow => "DOWN",
        KeyCode.LeftArrow => "LEFT",
        KeyCode.RightArrow => "RIGHT",
        KeyCode.LeftShift => "L SHIFT",
        KeyCode.RightShift => "R SHIFT",
        KeyCode.LeftControl => "L CTRL",
        KeyCode.RightControl => "R CTRL",
        KeyCode.LeftAlt => "L ALT",
        KeyCode.RightAlt => "R ALT",
        KeyCode.Return => "ENTER",
        KeyCode.Escape => "ESC",
        KeyCode.Backspace => "BACKSPACE",
        _ => k.ToString().ToUpperInvariant(),
    };

    /// <summary>The gamepad's fixed part in each action, as the controls screen shows it.</summary>
    public static string PadName(PlayerAction a) => a switch
    {
        >= PlayerAction.MoveForward and <= PlayerAction.MoveRight => "L STICK",
        PlayerAction.Fire => "RT",
        PlayerAction.Zoom => "LT",
        PlayerAction.Reload => "X",
        PlayerAction.Jump => "A",
        PlayerAction.Crouch => "B",
        PlayerAction.Sprint => "L3",
        PlayerAction.Melee => "R3",
        PlayerAction.Use => "D-UP",
        PlayerAction.Camera => "BACK",
        PlayerAction.Pause => "START",
        _ => "",
    };
}
