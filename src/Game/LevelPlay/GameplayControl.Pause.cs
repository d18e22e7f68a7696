using Engine.Audio;
using Engine.Core;
using Engine.Prefs;
using Game.Ads;
using Game.Services;
using Game.Shared;
using Engine.UI;

namespace Game.LevelPlay;

// Pause, focus and the settings of the pause panel.
public partial class GameplayControl
{
    public const float PlayingFarPlane = 1000f, CoveredFarPlane = 1f;

    bool pausedByPanel;

    /// <summary>True while the pause panel (not the briefing or a result panel) holds the game.</summary>
    public bool IsPausedByPanel => pausedByPanel;

    public void OnPause()
    {
        // The briefing and the result panels already hold the game; a pause over them would let
        // resume run the level behind them.
        if (IsPaused) return;
        IsPaused = true;
        pausedByPanel = true;
        UiSound();
        Show(hudSystem, false);
        Show(minimap, false);
        Time.timeScale = 0f;
        Show(bgMusic, false);
        Show(pausePanel, true);
        if (mainCamera != null) mainCamera.farClipPlane = CoveredFarPlane;
        showInter_withTimer(2);
        Time.timeScale = 0f;
        VersionCode.instance?.Pause();
    }

    /// <summary>True when the pause panel's RESUME is what a click would reach, with nothing (an ad, the controls
    /// screen) over it.</summary>
    public bool CanResumeFromPanel()
    {
        if (!pausedByPanel || pausePanel == null) return false;
        foreach (var b in pausePanel.GetComponentsInChildren<Button>())
            if (b.name == "OnResume") return runtime.Events.Probe(b).reachable;
        return true;
    }

    public void OnResume()
    {
        if (!pausedByPanel) return;
        pausedByPanel = false;
        Time.timeScale = 1f;
        UiSound();
        IsPaused = false;
        Show(hudSystem, true);
        Show(minimap, true);
        Show(pausePanel, false);
        // not switched on only to be switched off by AdjustSound in the same frame
        if (PlayerPrefs.GetInt(Keys.Music) != 0) Show(bgMusic, true);
        AdsManager.Instance?.HideLargeBanner();
        AdsManager.Instance?.ShowSmallBanner(2);
        AdjustSound();
        if (mainCamera != null) mainCamera.farClipPlane = PlayingFarPlane;
    }

    public void OnPauseOut()
    {
        Show(minimap, false);
        Time.timeScale = 0f;
        AudioListener.volume = 0f;
        if (mainCamera != null) mainCamera.farClipPlane = CoveredFarPlane;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // While a panel holds the game, focus changes leave it held.
        if (IsPaused) return;
        if (!hasFocus)
        {
            Time.timeScale = 0f;
            Show(bgMusic, false);
        }
        else
        {
            Time.timeScale = 1f;
            // music the player switched off stays off
            if (PlayerPrefs.GetInt(Keys.Music) != 0) Show(bgMusic, true);
        }
    }

    // The on/off objects are the controls visible in each state: the one shown while sound is on turns it off.
    public void SoundOn() { PlayerPrefs.SetInt(Keys.Sound, 0); AdjustSound(); }
    public void SoundOff() { PlayerPrefs.SetInt(Keys.Sound, 1); AdjustSound(); }
    public void MusicOn() { PlayerPrefs.SetInt(Keys.Music, 0); AdjustSound(); }
    public void MusicOff() { PlayerPrefs.SetInt(Keys.Music, 1); AdjustSound(); }

    /// <summary>Bound to both fire-mode toggles. The fire controls themselves follow at the next level start.</summary>
    public void _ToggleAutoFire()
    {
        if (autoShootOn != null && autoShootOn.isOn) SwitchControls(1);
        else if (autoShootOff != null && autoShootOff.isOn) SwitchControls(2);
    }

    public void OnMouseSensitivity()
    {
        if (mouseSlider != null) PlayerPrefs.SetFloat(Keys.MouseSensitivity, mouseSlider.value);
    }

    public void WatchAdRemoveAds()
    {
        AdsManager.rewardType = 9;
        AdsManager.Instance?.ShowRewardedAd();
    }

    public void Disable_removeAdPanel()
    {
        Show(removeAdBtn, false);
        AdsManager.Instance?.ShowLargeBanner(2);
    }
}
