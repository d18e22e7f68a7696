using Engine.Core;

namespace Game.LevelPlay;

/// <summary>Hides a panel a number of game seconds after each time this shows.</summary>
public sealed class DisableMe : Behaviour
{
    public static DisableMe? instance { get => Registry.Get<DisableMe>(); set => Registry.Set(value); }
    public GameObject? panel;
    public float time;

    protected override void Awake() => instance = this;

    protected override void OnEnable() => Invoke(nameof(killMe), time);

    public void killMe()
    {
        if (panel != null) panel.SetActive(false);
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }
}
