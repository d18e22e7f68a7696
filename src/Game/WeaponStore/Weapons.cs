using System.Xml.Serialization;

namespace Game.WeaponStore;

/// <summary>One weapon of the catalogue. The fields are written in this order; the element names are the file's.</summary>
public class Weapons
{
    [XmlElement("Name")] public string? Name;
    /// <summary>The weapon's kind, carried for the file's readers; the store does not show it.</summary>
    [XmlElement("Type")] public string? Type;
    /// <summary>The power figure the store lists show.</summary>
    [XmlElement("MaxPower")] public int maxPower;
    [XmlElement("Damage")] public float damage;
    [XmlElement("Range")] public float range;
    [XmlElement("Accuracy")] public float accuracy;
    [XmlElement("MagazineSize")] public float ammo_Capacity;
    /// <summary>The equipped weapon of its list.</summary>
    [XmlElement("Equiped")] public bool equiped;
    [XmlElement("Bought")] public bool buy;
    /// <summary>Price in coins; 0 once bought.</summary>
    [XmlElement("Price")] public int price;
}
