using System.Collections.Generic;
using System.Xml.Serialization;

namespace Game.WeaponStore;

/// <summary>The catalogue's two lists, written without wrappers: every Rifle element first, then every ShotGun.</summary>
public class WeaponsType
{
    /// <summary>Primary weapons, in store order.</summary>
    [XmlElement("Rifle")]
    public List<Weapons> rifleWeapons = new();

    /// <summary>Secondary weapons, in store order.</summary>
    [XmlElement("ShotGun")]
    public List<Weapons> shotWeapons = new();
}
