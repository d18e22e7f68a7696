using System;
using Engine.Core;
using Engine.UI;

namespace Game.Services;

/// <summary>
/// Keeps one look on a screen's texts and images and keeps them from catching clicks, while the buttons' images
/// keep catching them. It re-applies every frame, but only says so when something had drifted: a line every
/// frame would push everything useful out of the log.
/// </summary>
public sealed class AssignMaterialToUIElements : Behaviour
{
    public Text[] Texts = Array.Empty<Text>();
    public Image[] Images = Array.Empty<Image>();
    public Button[] Buttons = Array.Empty<Button>();
    public string UIDefaultMaterial = "ui-default";

    protected override void Start()
    {
        Apply();
        Debug.Log("AssignMaterialToUIElements: the screen's look is set");
    }

    protected override void Update()
    {
        if (Apply()) Debug.Log("AssignMaterialToUIElements: the screen's look was set again");
    }

    /// <summary>True when an element had to be changed.</summary>
    bool Apply()
    {
        bool changed = false;
        foreach (var t in Texts) changed |= Set(t, false);
        foreach (var i in Images) changed |= Set(i, false);
        foreach (var b in Buttons)
            if (b != null && b.targetGraphic is Image img && !img.raycastTarget) { img.raycastTarget = true; changed = true; }
        return changed;
    }

    bool Set(Graphic? g, bool catchesClicks)
    {
        if (g == null || (g.material == UIDefaultMaterial && g.raycastTarget == catchesClicks)) return false;
        g.material = UIDefaultMaterial;
        g.raycastTarget = catchesClicks;
        return true;
    }
}
