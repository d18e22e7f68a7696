using System.Xml.Serialization;

namespace Game.WeaponStore;

/// <summary>The weapon catalogue as one document: the root element of Weapons.xml.</summary>
[XmlRoot("WeaponStore")]
public class WeaponAbstract
{
    [XmlElement("Weapons")]
    public WeaponsType? weapons;
}
