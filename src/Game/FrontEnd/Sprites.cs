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
}
