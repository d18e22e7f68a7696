using System;
using Engine.Core;
using Engine.UI;
using Game.LevelPlay;

namespace Game.Scenes;

// The level's handlers, all in one place, and what a level of the player's own leaves out.
public static partial class LevelScene
{
    static void Bind(GameplayControl gc, HudParts hud, MissionParts mission, WinParts win, MultiplierParts multiplier, LoseParts lose,
        PauseParts pause, TapParts taps)
    {
        mission.Start.onClick.AddListener(gc.Disable_missionPanel);
        hud.Pause.onClick.AddListener(gc.OnPause);

        win.Reward.onClick.AddListener(gc.DoubleReward);
        win.Multiply.onClick.AddListener(gc.Reward2x);
        win.Next.onClick.AddListener(gc.Next);
        win.Home.onClick.AddListener(gc.home);
        win.Restart.onClick.AddListener(gc.Restart);
        win.Rate.onClick.AddListener(gc.rateUs);
        win.Share.onClick.AddListener(win.ShareNetwork.shareText);
        win.WatchRemoveAds.onClick.AddListener(gc.WatchAdRemoveAds);
        win.CloseRemoveAds.onClick.AddListener(gc.Disable_removeAdPanel);

        multiplier.X2.onClick.AddListener(multiplier.Picker.Index2);
        multiplier.X3.onClick.AddListener(multiplier.Picker.Index3);
        multiplier.X4.onClick.AddListener(multiplier.Picker.Index4);
        multiplier.GetReward.onClick.AddListener(multiplier.Picker.updateReward);
        multiplier.Skip.onClick.AddListener(multiplier.Picker.skipReward2xPanel);
        multiplier.Skip.onClick.AddListener(gc.skipReward2xPanel);

        lose.Skip.onClick.AddListener(gc.skipLevel);
        lose.Home.onClick.AddListener(gc.home);
        lose.Restart.onClick.AddListener(gc.Restart);

        pause.SoundOn.onClick.AddListener(gc.SoundOn);
        pause.SoundOff.onClick.AddListener(gc.SoundOff);
        pause.MusicOn.onClick.AddListener(gc.MusicOn);
        pause.MusicOff.onClick.AddListener(gc.MusicOff);
        OneOf(pause.AutoShootOn, pause.AutoShootOff, gc._ToggleAutoFire);
        pause.Sensitivity.onValueChanged.AddListener(_ => gc.OnMouseSensitivity());
        pause.Resume.onClick.AddListener(gc.OnResume);
        pause.Restart.onClick.AddListener(gc.OnRestart);
        pause.Home.onClick.AddListener(gc.OnMainMenu);
        pause.Controls.onClick.AddListener(pause.ControlsScreen.Open);
        pause.Access.onClick.AddListener(pause.AccessScreen.Open);

        taps.Home.onClick.AddListener(gc.OnMainMenu);
        taps.Restart.onClick.AddListener(gc.OnRestart);
    }

    /// <summary>A custom level pays nothing and offers no videos: its result panels lead back where it came from.</summary>
    static void LeaveOutOffers(CustomPlay custom, GameplayControl gc, WinParts win, LoseParts lose, PauseParts pause)
    {
        foreach (var offer in new GameObject[] { win.Reward.gameObject, win.Multiply.gameObject, win.RemoveAd, win.Rate.gameObject, win.Share.gameObject, lose.Skip.gameObject })
            offer.SetActive(false);
        foreach (var (window, part) in new[] { (lose.Window, "SkipHint"), (win.Window, "scoreTextCoin"), (win.Window, "levelRewardTextCoin") })
            if (window.Find(part) is { } h) h.gameObject.SetActive(false);
        string back = custom.FromEditor ? "EDITOR" : "LEVELS";
        SetCaption(win.Next, back);
        SetCaption(pause.Home, back);
        SetCaption(win.Home, back);
        SetCaption(lose.Home, back);
        gc.rewardBtn = null;
        gc.removeAdBtn = null;
    }

    static void SetCaption(Button b, string caption)
    {
        // the panels are still hidden while the scene is built
        var t = b.GetComponentInChildren<Text>(includeInactive: true);
        if (t != null) t.text = caption;
    }

    /// <summary>Two toggles of which exactly one is on, as the fire-mode choice needs: switching one on
    /// switches the other off, and the one that is on cannot be switched off by tapping it again.</summary>
    static void OneOf(Toggle a, Toggle b, Action changed)
    {
        a.onValueChanged.AddListener(on => { if (on) b.SetIsOnWithoutNotify(false); else if (!b.isOn) a.SetIsOnWithoutNotify(true); changed(); });
        b.onValueChanged.AddListener(on => { if (on) a.SetIsOnWithoutNotify(false); else if (!a.isOn) b.SetIsOnWithoutNotify(true); changed(); });
    }
}
