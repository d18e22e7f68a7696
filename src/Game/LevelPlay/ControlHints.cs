using Engine.Core;
using Kits.FirstPerson;

namespace Game.LevelPlay;

/// <summary>The short reminders of the controls on the level's screens, written from the player's own bindings.</summary>
public static class ControlHints
{
    /// <summary>The briefing's line: "WASD move  -  mouse aim  -  click fire" with the default keys.</summary>
    public static string Briefing(ControlBindings b)
    {
        string f = Key(b, PlayerAction.MoveForward), l = Key(b, PlayerAction.MoveLeft), s = Key(b, PlayerAction.MoveBack), r = Key(b, PlayerAction.MoveRight);
        // single letters read as one word (WASD, ESDF); longer names need separators
        string move = f.Length == 1 && l.Length == 1 && s.Length == 1 && r.Length == 1 ? f + l + s + r : $"{f}/{l}/{s}/{r}";
        string shoot = b.Get(PlayerAction.Fire, 0) == Engine.Core.KeyCode.Mouse0 ? "click" : Key(b, PlayerAction.Fire);
        return $"{move} move  -  mouse aim  -  {shoot} fire";
    }

    /// <summary>The gun badge of the HUD: "1-6  SWITCH GUN" with the number keys, else the six keys in turn,
    /// or the wheel when they are not all short.</summary>
    public static string GunSwitch(ControlBindings b)
    {
        var names = new string[6];
        bool numbers = true, short1 = true;
        for (int i = 0; i < 6; i++)
        {
            names[i] = Key(b, PlayerAction.Weapon1 + i);
            numbers &= names[i] == (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            short1 &= names[i].Length == 1;
        }
        return (numbers ? "1-6" : short1 ? string.Join(" ", names) : "WHEEL") + "  SWITCH GUN";
    }

    static string Key(ControlBindings b, PlayerAction a)
    {
        var k = b.Get(a, 0);
        return ControlBindings.KeyName(k == Engine.Core.KeyCode.None ? b.Get(a, 1) : k);
    }
}
