using Kits;

namespace Game;

/// <summary>The short reminders of the controls on the level's screens, written from the player's own bindings.</summary>
public static class ControlHints
{
    /// <summary>The briefing's line: "WASD move  -  mouse aim  -  click fire" with the default keys.</summary>
    public static string Briefing(ControlBindings b)
    {
        string f = Key(b, PlayerAction.MoveForward), l = Key(b, PlayerAction.MoveLeft), s = Key(b, PlayerAction.MoveBack), r = Key(b, PlayerAction.MoveRight);
        // single letters read as one word (WASD, ESDF); longer names need separators
        string move = f.Length == 1 && l.Length == 1 && s.Length == 1 && r.Length == 1 ? f + l + s + r : $"{f}/{l}/{s}/{r}";
        var fire = b.Get(PlayerAction.Fire, 0);
        string shoot = fire == Engine.KeyCode.Mouse0 ? "click" : ControlBindings.KeyName(fire == Engine.KeyCode.None ? b.Get(PlayerAction.Fire, 1) : fire);
        return $"{move} move  -  mouse aim  -  {shoot} fire";
    }

    static string Key(ControlBindings b, PlayerAction a)
    {
        var k = b.Get(a, 0);
        return ControlBindings.KeyName(k == Engine.KeyCode.None ? b.Get(a, 1) : k);
    }
}
