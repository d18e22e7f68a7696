using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Prefs;
using Game.FrontEnd;
using Game.Shared;
using Kits.FirstPerson;

namespace Game.LevelPlay;

/// <summary>
/// Where the player kit reports into the game: the death flag, killing headshots, the guns owned at
/// level start and the look sensitivity of the options screen. The level scene installs them.
/// </summary>
public static class PlayerHooks
{
    public const float HeadshotVolume = 0.6f;
    public const float HeadshotHearingDistance = 500f;
    public const float HeadshotMaxRange = 15f;

    public static void Install()
    {
        FPSPlayer.DeathHook = OnPlayerDeath;
        LocationDamage.AfterHit = OnBodyPartHit;
        PlayerWeapons.StartHook = OnWeaponsStart;
        SmoothMouseLook.FrameHook = OnLookFrame;
    }

    public static void Uninstall()
    {
        FPSPlayer.DeathHook = null;
        LocationDamage.AfterHit = null;
        PlayerWeapons.StartHook = null;
        SmoothMouseLook.FrameHook = null;
    }

    /// <summary>The kit calls this once, when damage leaves fewer than 1 hit point; its own death handling follows.</summary>
    public static void OnPlayerDeath(FPSPlayer player)
    {
        PlayerPrefs.SetInt(Keys.PlayerKill, 1);
        Game.Services.PlayEvents.CombatAt("death", player.transform.position);
    }

    /// <summary>Counts a killing headshot by the player, once per body part.</summary>
    public static void OnBodyPartHit(LocationDamage part, float damage, Vector3 attackDir, Vector3 attackPos,
        Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (isPlayer && !isExplosion) HitMarker(part);
        if (!isPlayer || isExplosion || part.headShotSound == null || part.oneShotHeadshot) return;
        var control = part.runtime.Registry.Get<GameplayControl>();
        if (control == null) return;
        var owner = part.owner;
        if (owner == null || owner.hitPoints > 0f) return;
        Vector3 at = part.transform.position;
        if (Vector3.Distance(attackPos, at) >= HeadshotMaxRange) return;

        // a sound at the point with no object of its own: a headshot mid-fight makes nothing
        part.runtime.Audio.PlayAt(part.headShotSound, at, HeadshotVolume, 1f, HeadshotHearingDistance);
        part.oneShotHeadshot = true;
        control.headShotIndex++;
    }

    public const float HitMarkerVolume = 0.5f;

    /// <summary>The player hears every hit land, a body hit as a tick and a head hit as a higher double ping.</summary>
    static void HitMarker(LocationDamage part)
    {
        var audio = part.runtime.Audio;
        bool head = part.headShotSound != null;
        audio.PlayFlat(audio.Sounds.Get(head ? GameSounds.HitHead : GameSounds.Hit), HitMarkerVolume);
    }

    /// <summary>Guns bought in the store become owned; the level starts with the gun picked on the gun screen, or the knife.</summary>
    public static void OnWeaponsStart(PlayerWeapons weapons)
    {
        int n = weapons.SlotCount;
        for (int i = 0; i + 1 < n; i++)
            if (PlayerPrefs.GetInt(Keys.WeaponOwned(i)) == 1)
            {
                var slot = weapons.Slot(i + 1);
                if (slot != null) slot.haveWeapon = true;
            }
        weapons.firstWeapon = WeaponSelection.Gun_Index + 1;
        weapons.SelectWeapon(weapons.Owns(weapons.firstWeapon) ? weapons.firstWeapon : 0);
    }

    /// <summary>Sensitivity from the options slider (0..1) while game time runs: 2 at 0, 5 at 1; and the field
    /// of view of the controls screen.</summary>
    public static void OnLookFrame(SmoothMouseLook look)
    {
        if (Time.timeScale > 0f && Time.smoothDeltaTime > 0f)
        {
            look.sensitivity = 2f + 3f * PlayerPrefs.GetFloat(Keys.MouseSensitivity, 0f);
            var aim = look.body?.GetComponent<Ironsights>();
            if (aim != null) aim.defaultFov = ControlBindings.Current.fieldOfView;
        }
    }
}
