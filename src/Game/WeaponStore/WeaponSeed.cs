using System;
using System.Text;
using Engine.UI;
using Game.Tuning;

namespace Game.WeaponStore;

/// <summary>
/// How the store's six weapons map onto the kit's six guns, and the built-in catalogue those guns make:
/// the primary tab holds the long guns (3, 4, 5), the secondary tab the short ones (0, 1, 2). Names, prices
/// and stats come from the gun records (content/guns.json), so content/Weapon.xml is this document written out.
/// </summary>
public static class WeaponSeed
{
    public const int PerList = 3;

    /// <summary>The kit gun (0-based, as "weaponsPref" counts) behind entry <paramref name="number"/> (1-3) of a tab.</summary>
    public static int GunOf(int weaponType, int number) => weaponType == 1 ? PerList - 1 + number : number - 1;

    /// <summary>Guns owned from the start: bought and equipped in the seed.</summary>
    public static bool StartsOwned(int gun) => gun is 0 or 3;

    public static WeaponAbstract Build()
    {
        var lists = new WeaponsType();
        for (int n = 1; n <= PerList; n++) lists.rifleWeapons.Add(Entry(GunOf(1, n)));
        for (int n = 1; n <= PerList; n++) lists.shotWeapons.Add(Entry(GunOf(2, n)));
        return new WeaponAbstract { weapons = lists };
    }

    /// <summary>The seed as the file holds it.</summary>
    public static string BuildText() => Encoding.ASCII.GetString(WeaponCatalogue.Serialize(Build()));

    static Weapons Entry(int gun)
    {
        var g = Tuning.GunTable.Current.Guns[gun];
        bool owned = StartsOwned(gun);
        return new Weapons
        {
            Name = g.Name,
            Type = Kind(g.Name),
            maxPower = (int)MathF.Round(g.DamagePerSecond),
            damage = g.Damage,
            range = g.Range,
            accuracy = Math.Clamp(100f - 10f * g.Spread, 0f, 100f),
            ammo_Capacity = g.Magazine,
            equiped = owned,
            buy = owned,
            price = owned ? 0 : g.Price,
        };
    }

    // the last word of the name: "Pistol", "SMG", "Shotgun", "Rifle", "Sniper", "Carbine"
    static string Kind(string name)
    {
        int cut = name.LastIndexOf(' ');
        return cut >= 0 ? name[(cut + 1)..] : name;
    }
}
