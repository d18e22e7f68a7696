using System;

namespace Game.FrontEnd;

/// <summary>The shapes the game's UI images are drawn as (an image's <c>sprite</c>); the desktop host draws
/// each of them. "" is a plain rectangle and <see cref="Rounded"/> the engine's default.</summary>
public static class Sprites
{
    public const string Plain = "";
    public const string Rounded = "rounded";
    public const string Circle = "circle";
    public const string Coin = "coin";
    public const string Lock = "lock";
    public const string Star = "star";
    public const string ArrowLeft = "arrow_left";
    public const string ArrowRight = "arrow_right";
    public const string Check = "check";
    public const string Gun = "gun";

    /// <summary>The side view of one of the gun screen's guns, drawn from its model (<see cref="GunModels.SideView"/>).</summary>
    public static string GunIcon(int gun) => GunIconPrefix + gun.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public const string GunIconPrefix = "gun:";

    /// <summary>The gun a sprite name shows, or -1 when it is no gun's icon.</summary>
    public static int GunOf(string sprite) =>
        sprite.StartsWith(GunIconPrefix, StringComparison.Ordinal) && int.TryParse(sprite.AsSpan(GunIconPrefix.Length), out int g) ? g : -1;

    /// <summary>The hit marker: four short strokes round the crosshair.</summary>
    public const string HitMark = "hitmark";
    /// <summary>The headshot marker: the hit marker in a ring.</summary>
    public const string HeadMark = "headmark";
    public const string ArcPrefix = "arc:";

    // every arc there is, made once: a mark that turns with the view never makes a string in a frame
    static readonly string[] arcs = MakeArcs();

    static string[] MakeArcs()
    {
        var a = new string[144];
        for (int i = 0; i < 144; i++)
            a[i] = ArcPrefix + (i % 72 * 5).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (i >= 72 ? "90" : "60");
        return a;
    }

    /// <summary>A ring segment round the image's centre: <paramref name="bearing"/> in degrees clockwise from up, a
    /// quarter of the ring wide (wide = false: a sixth). Snapped to 5 degrees and kept, so it costs nothing per frame.</summary>
    public static string Arc(float bearing, bool wide)
    {
        int step = ((int)MathF.Round(bearing / 5f) % 72 + 72) % 72;
        int slot = step + (wide ? 72 : 0);
        return arcs[slot];
    }

    /// <summary>The bearing and width of an arc sprite, or false when the name is no arc.</summary>
    public static bool ArcOf(string sprite, out int bearing, out int span)
    {
        bearing = span = 0;
        if (!sprite.StartsWith(ArcPrefix, StringComparison.Ordinal)) return false;
        var rest = sprite.AsSpan(ArcPrefix.Length);
        int colon = rest.IndexOf(':');
        return colon > 0 && int.TryParse(rest[..colon], out bearing) && int.TryParse(rest[(colon + 1)..], out span);
    }
}
