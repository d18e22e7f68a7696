using System;
using Engine.Core;
using Engine.UI;

namespace Game.Accessibility;

/// <summary>What a colour says in the game: each of these is drawn from the player's colour-vision mode.</summary>
public enum PaletteRole
{
    /// <summary>Enemy marks on the minimap and enemy health bars.</summary>
    Enemy,
    /// <summary>The player's own marks (the map arrow).</summary>
    Friendly,
    HealthHigh,
    HealthLow,
    /// <summary>A shot that landed.</summary>
    Hit,
    Kill,
    Headshot,
    /// <summary>Damage taken: the screen flash and the direction mark.</summary>
    Damage,
    Owned,
    Locked,
}

/// <summary>
/// The colours that carry meaning, per colour-vision mode. Normal keeps the game's colours of old; the three
/// colour-blind modes move every pair that must be told apart (enemy and friend, full and low health, owned and
/// locked) onto hues that mode still separates, and high contrast uses pure, bright colours. Every mark that
/// means something takes its colour from here, so a new mark follows the player's choice by asking for a role.
/// </summary>
public static class Palette
{
    internal sealed class Mode { public ColourVision value; }

    public static ColourVision Current => Runtime.HasCurrent ? Registry.State<Mode>().value : ColourVision.Normal;

    public static Color Of(PaletteRole role) => Of(Current, role);

    static readonly Color[][] Table = Build();

    public static Color Of(ColourVision mode, PaletteRole role) => Table[(int)mode][(int)role];

    /// <summary>Health from low (0) to full (1) in the mode's two health colours.</summary>
    public static Color Health(float fraction) => Health(Current, fraction);

    public static Color Health(ColourVision mode, float fraction) =>
        Color.Lerp(Of(mode, PaletteRole.HealthLow), Of(mode, PaletteRole.HealthHigh), Mathf.Clamp01(fraction * 1.4f - 0.2f));

    /// <summary>The spin wheel's sectors: neighbours that stay apart in the mode.</summary>
    public static Color Sector(int k) => Sectors[(int)Current][k % 8];

    public static Color Sector(ColourVision mode, int k) => Sectors[(int)mode][k % 8];

    public static string Name(ColourVision mode) => mode switch
    {
        ColourVision.Deuteranopia => "DEUTERANOPIA",
        ColourVision.Protanopia => "PROTANOPIA",
        ColourVision.Tritanopia => "TRITANOPIA",
        ColourVision.HighContrast => "HIGH CONTRAST",
        _ => "NORMAL",
    };

    static Color[][] Build()
    {
        var modes = new Color[Enum.GetValues<ColourVision>().Length][];
        // role order: enemy, friendly, health high, health low, hit, kill, headshot, damage, owned, locked
        // the game's colours of old, exactly
        modes[(int)ColourVision.Normal] = new[]
        {
            new Color(0.95f, 0.2f, 0.15f), Color.White, new Color(0.35f, 0.85f, 0.35f), new Color(0.9f, 0.2f, 0.15f), Color.White,
            new Color(0.95f, 0.2f, 0.15f), Color.Hex("#FFD34A"), new Color(0.75f, 0.05f, 0.03f), Color.Hex("#3FAE4A"), Color.Hex("#C9D3DE"),
        };
        // red-green blindness: blue against orange, never red against green
        modes[(int)ColourVision.Deuteranopia] = Hexes("#FF8C1A", "#FFFFFF", "#3D8BFF", "#FF8C1A", "#FFFFFF", "#FF8C1A", "#9AD4FF", "#E07000", "#3D8BFF", "#9AA5B1");
        // red looks dark without the long cones: brighter yellow-orange for what must be seen
        modes[(int)ColourVision.Protanopia] = Hexes("#FFB000", "#FFFFFF", "#4F9DFF", "#FFB000", "#FFFFFF", "#FFB000", "#A8DCFF", "#F09000", "#4F9DFF", "#9AA5B1");
        // blue-yellow blindness: red and magenta against teal
        modes[(int)ColourVision.Tritanopia] = Hexes("#FF2D6F", "#FFFFFF", "#00C2C7", "#FF2D6F", "#FFFFFF", "#FF2D6F", "#FF9EC4", "#E0004A", "#00C2C7", "#A0A0A0");
        modes[(int)ColourVision.HighContrast] = Hexes("#FF00FF", "#FFFFFF", "#00FF00", "#FF0000", "#FFFFFF", "#FF00FF", "#FFFF00", "#FF0000", "#00FFFF", "#FFFFFF");
        return modes;
    }

    static readonly Color[][] Sectors =
    {
        Hexes("#D2413A", "#F2A11A", "#3FAE4A", "#2F7FD8", "#8A4FD0", "#E0662B", "#1F9E8F", "#C23B7A"),
        // light and dark in turn, blue and orange hues: neighbours differ in lightness as well as hue
        Hexes("#1F5FBF", "#FFB347", "#0A2F6B", "#FFE08A", "#3D8BFF", "#A65E00", "#6AA8FF", "#E07000"),
        Hexes("#1F5FBF", "#FFD24D", "#0A2F6B", "#FFF0A8", "#4F9DFF", "#A67C00", "#8CC0FF", "#E0A000"),
        Hexes("#B0003A", "#5FE0E4", "#FF5C8D", "#00767A", "#FFB3C9", "#003E40", "#FF2D6F", "#00C2C7"),
        Hexes("#000000", "#FFFF00", "#0000FF", "#FFFFFF", "#FF0000", "#00FFFF", "#FF00FF", "#00FF00"),
    };

    static Color[] Hexes(params string[] hex) => Array.ConvertAll(hex, h => Color.Hex(h));
}

/// <summary>Keeps one graphic in its role's colour (its own alpha kept), following the mode when it changes; in
/// the normal mode it keeps the colour its screen gave it.</summary>
public sealed class PaletteTint : Behaviour
{
    public PaletteRole role;
    /// <summary>A sector of the spin wheel instead of a role (-1: the role).</summary>
    public int sector = -1;
    Graphic? target;
    ColourVision shown = (ColourVision)(-1);

    /// <summary>Tints the graphic on this object (a copy of it tints its own copy).</summary>
    public static PaletteTint On(Graphic g, PaletteRole role) => g.gameObject.AddComponent<PaletteTint>(t => t.role = role);

    public static PaletteTint Sector(Graphic g, int k) => g.gameObject.AddComponent<PaletteTint>(t => t.sector = k);

    Color built;
    bool haveBuilt;

    protected override void OnEnable()
    {
        target = GetComponent<Graphic>();
        // the colour the screen was built with is the normal mode's, exactly
        if (!haveBuilt && target != null) { built = target.color; haveBuilt = true; }
        shown = (ColourVision)(-1);
        Apply();
    }
    protected override void LateUpdate() => Apply();

    void Apply()
    {
        var mode = Palette.Current;
        if (mode == shown || target == null) return;
        shown = mode;
        var c = mode == ColourVision.Normal && haveBuilt ? built : sector >= 0 ? Palette.Sector(mode, sector) : Palette.Of(mode, role);
        target.color = c.WithAlpha(target.color.a);
    }
}
