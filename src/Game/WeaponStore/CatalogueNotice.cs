using Engine.Core;
using Engine.UI;

namespace Game.WeaponStore;

/// <summary>The notice that the weapon catalogue could not be read; the store and the briefing share it, so a
/// failing file gives the player one message, not one per screen. Its second line names the file, the
/// problem and what became of the file.</summary>
public sealed class CatalogueNotice : Behaviour
{
    public const string Message = "The weapon catalogue could not be read.";

    public Text? detail;

    public void Show() => Show("");

    public void Show(string what)
    {
        if (detail != null) detail.text = what;
        gameObject.SetActive(true);
    }

    public void Close() => gameObject.SetActive(false);
}
