using System;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;

namespace Game.FrontEnd;

/// <summary>
/// The player's volume sliders, each 0-100 %: everything, the sound effects, the music. Kept in the store under
/// keys of our own, as whole percents; a value that is missing or out of range reads as 100. The SOUND and
/// MUSIC switches keep their meaning on top of them: SOUND off is silence whatever the sliders say.
/// </summary>
public readonly record struct VolumeSettings(int Master, int Effects, int Music)
{
    public const string MasterKey = "audio.master", EffectsKey = "audio.effects", MusicKey = "audio.music";
    public static readonly VolumeSettings Default = new(100, 100, 100);

    public static VolumeSettings Read(PreferenceStore p) => new(Percent(p, MasterKey), Percent(p, EffectsKey), Percent(p, MusicKey));

    static int Percent(PreferenceStore p, string key)
    {
        int v = p.GetInt(key, 100);
        return v is >= 0 and <= 100 ? v : 100;
    }

    public void ApplyTo(AudioSystem audio)
    {
        audio.MasterVolume = Master / 100f;
        audio.EffectsVolume = Effects / 100f;
        audio.MusicVolume = Music / 100f;
    }

    /// <summary>Stores one slider (0..1 as the slider holds it) and lets the run's sound follow at once.</summary>
    public static void Set(Runtime rt, string key, float share)
    {
        rt.Prefs.SetInt(key, (int)MathF.Round(Math.Clamp(share, 0f, 1f) * 100f));
        Read(rt.Prefs).ApplyTo(rt.Audio);
    }
}

/// <summary>
/// Labelled rows of settings down a panel, one pitch apart: the sliders of the VOLUME panel are rows of it, and
/// a setting that belongs beside them is one more row (<see cref="Slider"/>, <see cref="Switch"/>) after them.
/// </summary>
public sealed class SettingsRows
{
    readonly Transform box;
    readonly float pitch;
    float y;

    public SettingsRows(Transform box, float top, float pitch = 70f) { this.box = box; y = top; this.pitch = pitch; }

    static readonly Vector2 C = new(0.5f, 0.5f);
    /// <summary>Where the next row goes (from the panel's centre).</summary>
    public float NextY => y;

    Text Caption(string name, string caption) =>
        MenuStyle.Label(name + "Label", box, caption, 26, C, new Vector2(-150, y), new Vector2(260, 50), Color.White, TextAnchor.MiddleLeft, bold: true);

    /// <summary>A 0..1 slider row, its value shown in percent.</summary>
    public Slider Slider(string name, string caption, float value, Action<float> onChange)
    {
        Caption(name, caption);
        var s = UiBuild.Slider(name, box, C, new Vector2(140, y), new Vector2(260, 34), value);
        s.minValue = 0f;
        s.maxValue = 1f;
        s.onValueChanged.AddListener(onChange);
        y -= pitch;
        return s;
    }

    /// <summary>An ON/OFF row: one button whose caption is the state; the handler flips it.</summary>
    public Text Switch(string name, string caption, Action onClick)
    {
        Caption(name, caption);
        var text = MenuStyle.Button(name, box, "ON", C, new Vector2(140, y), new Vector2(200, 56), onClick, MenuStyle.Neutral, 24)
            .GetComponentInChildren<Text>(includeInactive: true)!;
        y -= pitch;
        return text;
    }
}

/// <summary>The VOLUME panel (over the menu's settings and the level's pause panel): a slider each for master,
/// effects and music. Each writes its key as it moves, so what is playing follows the slider.</summary>
public sealed class VolumePanel : Behaviour
{
    public Slider? master, effects, music;
    public AudioSource? clickSound;

    public const string PanelName = "VolumePanel";

    protected override void OnEnable() => Refresh();

    public void Open() { Click(); gameObject.SetActive(true); }
    public void OnBack() { Click(); gameObject.SetActive(false); }

    void Click()
    {
        if (clickSound != null && clickSound.isActiveAndEnabled) clickSound.PlayOneShot(clickSound.clip);
    }

    void Refresh()
    {
        var v = VolumeSettings.Read(runtime.Prefs);
        master?.SetValueWithoutNotify(v.Master / 100f);
        effects?.SetValueWithoutNotify(v.Effects / 100f);
        music?.SetValueWithoutNotify(v.Music / 100f);
    }

    /// <summary>Builds the panel, hidden, over <paramref name="parent"/>; <see cref="Open"/> shows it.</summary>
    public static VolumePanel Build(Transform parent, AudioSource? click)
    {
        var (root, box) = MenuStyle.Modal(PanelName, parent, new Vector2(640, 460), "VOLUME");
        var panel = root.AddComponent<VolumePanel>(p => p.clickSound = click);
        var b = box.transform;
        MenuStyle.IconButton("VolumeClose", b, "", "X", new Vector2(1f, 1f), new Vector2(-34, -34), 50, panel.OnBack, MenuStyle.Danger);
        var rows = new SettingsRows(b, top: 110f);
        var rt = root.runtime;
        panel.master = rows.Slider("VolumeMaster", "MASTER", 1f, v => VolumeSettings.Set(rt, VolumeSettings.MasterKey, v));
        panel.effects = rows.Slider("VolumeEffects", "EFFECTS", 1f, v => VolumeSettings.Set(rt, VolumeSettings.EffectsKey, v));
        panel.music = rows.Slider("VolumeMusic", "MUSIC", 1f, v => VolumeSettings.Set(rt, VolumeSettings.MusicKey, v));
        // further rows of sound settings go here, under the sliders
        MenuStyle.Label("VolumeHint", b, "SOUND and MUSIC OFF silence them whatever the sliders say.", 20, new Vector2(0.5f, 0f),
            new Vector2(0, 50), new Vector2(600, 30), MenuStyle.TextSoft);
        root.SetActive(false);
        return panel;
    }
}
