using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Engine.Core;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.Shared;

namespace Game.FrontEnd;

/// <summary>The mode screen: the time mode stays locked until the first classic level is won.</summary>
public sealed class modeHandler : Behaviour
{
    public static modeHandler? instance { get => Registry.Get<modeHandler>(); set => Registry.Set(value); }
    public const string _GOLD_PP = Keys.Gold;
    public const string _LEVEL_COMPLETED_PP = Keys.LevelCompleted;
    public const string _LEVEL_COMPLETED_TIME_MODE_PP = Keys.LevelCompletedTimeMode;

    public GameObject? timerMode, timerText, clearLevelText;
    /// <summary>Highlights of the two mode cards: 0 classic, 1 time mode.</summary>
    public List<GameObject> glow = new();

    protected override void Awake() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void OnEnable()
    {
        var button = timerMode?.GetComponent<Selectable>();
        if (PlayerPrefs.GetInt(_LEVEL_COMPLETED_PP) < 1)
        {
            timerText?.SetActive(false);
            clearLevelText?.SetActive(true);
            if (button != null) button.interactable = false;
        }
        else
        {
            timerText?.SetActive(true);
            clearLevelText?.SetActive(false);
            if (button != null) button.interactable = true;
            if (timerMode != null && timerMode.transform.childCount > 1)
            {
                timerMode.transform.GetChild(0).gameObject.SetActive(true);
                timerMode.transform.GetChild(1).gameObject.SetActive(false);
            }
        }
    }
}

/// <summary>Hooks of the level screen's ad slots; this build shows nothing there.</summary>
public sealed class LevelSelection : Behaviour
{
    public void _ShowLevelSelectionAd() { }
    public void _HideLevelSelectionAd() { }
}

/// <summary>Hooks of the loading panel's banner slot.</summary>
public sealed class LevelSelctionLoading : Behaviour
{
    public void ShowRectBanner() { }
    /// <summary>Would bring back the small banner's backdrop; this build's banner canvas has none.</summary>
    public void HideRectBanner() { }
}

/// <summary>The animated highlight of a level button: pulses while the button's animator is on.</summary>
public sealed class LevelPulse : Behaviour
{
    public Animator? animator;
    /// <summary>A glow drawn behind the button (a sibling placed before it), grown and faded in a loop.</summary>
    public Image? glow;
    public System.Numerics.Vector2 baseSize;
    float t;

    protected override void Update()
    {
        bool on = animator != null && animator.enabled;
        if (glow == null) return;
        if (!on) { glow.enabled = false; return; }
        glow.enabled = true;
        t += Time.unscaledDeltaTime;
        float k = 0.5f + 0.5f * MathF.Sin(t * 5f);
        glow.color = glow.color.WithAlpha(0.35f + 0.55f * k);
        float grow = 10f + 12f * k;
        glow.rectTransform.sizeDelta = baseSize + new System.Numerics.Vector2(grow, grow);
    }
}
