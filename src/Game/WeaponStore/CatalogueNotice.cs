using Engine.Core;

namespace Game.WeaponStore;

/// <summary>The notice that the weapon catalogue could not be read; the store and the briefing share it, so a
/// failing file gives the player one message, not one per screen.</summary>
public sealed class CatalogueNotice : Behaviour
{
    public const string Message = "The weapon catalogue could not be read.";

    public void Show() => gameObject.SetActive(true);
    public void Close() => gameObject.SetActive(false);
}
