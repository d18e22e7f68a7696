using Engine.Core;

namespace Game.LevelPlay;

/// <summary>While enabled, hides the gun that was showing (the last active one of the list); shows it again when disabled.</summary>
public sealed class checkActiveGun : Behaviour
{
    public GameObject?[] ActiveGun = System.Array.Empty<GameObject?>();
    int ActiveNumber;

    protected override void OnEnable()
    {
        for (int i = 0; i < ActiveGun.Length; i++)
        {
            var g = ActiveGun[i];
            if (g == null || !g.activeSelf) continue;
            ActiveNumber = i;
            g.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        if (ActiveNumber >= 0 && ActiveNumber < ActiveGun.Length) ActiveGun[ActiveNumber]?.SetActive(true);
    }
}
