using System.Globalization;
using Engine.UI;

namespace Game.WeaponStore;

/// <summary>A coin balance shown every frame, rewritten only when it changed so a still frame writes nothing.</summary>
public struct BalanceText
{
    int shown;
    bool any;

    public void Show(Text? text, int balance)
    {
        if (text == null || (any && balance == shown)) return;
        shown = balance;
        any = true;
        text.text = balance.ToString(CultureInfo.InvariantCulture);
    }
}
