using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Game.FrontEnd;
using Game.Shared;

namespace Game.WeaponStore;

/// <summary>
/// The weapon store: a primary tab (the rifles) and a secondary tab (the shotguns), three weapons each,
/// bought for coins after a confirmation and equipped one per tab. The catalogue file is the truth: every
/// change goes into memory, is saved, and is loaded back before the screen is drawn again.
/// </summary>
public partial class WeaponData
{
    public static WeaponData? instance { get => Registry.Get<WeaponData>(); set => Registry.Set(value); }
    public const string _GOLD_PP = Keys.Gold;

    public WeaponAbstract? weapons;
    /// <summary>Tab of the selected weapon: 1 rifles, 2 shotguns.</summary>
    public int weaponType;
    /// <summary>The selected weapon within its tab, 1 to 3.</summary>
    public int weaponNumber;
    /// <summary>The price asked for between the buy request and the confirmation.</summary>
    public int weaponPrice;

    public GameObject? backMain, frontMain, weaponBuy, missionSelection, cam;
    public AudioClip? clickSound;
    public Text? goldCount;
    public GameObject? primaryButton, primaryButtonP, secondaryButton, secondaryButtonP;
    public GameObject? weaponModelsP, weaponModelsSe, primaryBottom, secondaryBottom, weaponsMain;
    public List<GameObject> riflesModel = new(), ShotGunModels = new();
    public List<GameObject> rifleHightLight = new(), shotGunHighLight = new();
    public List<Text> rifleNames = new(), shotGunNames = new(), riflePower = new(), shotGunPower = new();
    public List<GameObject> rifleOwned = new(), shotGunOwned = new(), rifleLocked = new(), shotGunLocked = new();
    public List<GameObject> rifleEquiped = new(), shotGunEquiped = new();
    public Text? gunName, gunPrice;
    public GameObject? buy, equip, equiped, selectBtn;
    public GameObject? permissionPanel;
    public Text? permissionText;

    /// <summary>The 3D stand the models turn on; shown with the screen, since the models live in the world.</summary>
    public GameObject? display;
    /// <summary>The one notice a player gets when the catalogue cannot be read or written.</summary>
    public CatalogueNotice? notice;

    bool startDone;
    BalanceText balance;

    static MainMenuUI? Menu => MainMenuUI.instance;

    protected override void Awake() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void OnEnable() { if (display != null) display.SetActive(true); }
    protected override void OnDisable() { if (display != null && !display.IsDestroyed) display.SetActive(false); }

    // the briefing runs the store's start when it opens the store, which is also the object's first start: once is enough
    protected override void Start() { if (!startDone) RunStart(); }

    /// <summary>The store's start: load the catalogue, draw it, select rifle 1. The briefing runs it each time it opens the store.</summary>
    public void RunStart()
    {
        startDone = true;
        if (!Guard(LoadFile) || !TakeOwnedGuns())
        {
            // nothing to show: back where the player came from, rather than a store of blank places
            if (weapons == null) Leave();
            return;
        }
        UpdateWeaponStore();
        OnRifle1();
    }

    protected override void Update() => balance.Show(goldCount, PlayerPrefs.GetInt(_GOLD_PP));

    // ---- the catalogue file ----

    public void LoadFile() => weapons = LoadCatalogue(Report);

    public void SaveFile()
    {
        if (weapons == null) return;
        string folder = CatalogueFolder() ?? throw new WeaponCatalogueException("the weapon catalogue has no writable data folder");
        WeaponCatalogue.Write(WeaponCatalogue.PathIn(folder), weapons);
    }

    /// <summary>
    /// The catalogue the store and the briefing show: the one Weapons.xml of this run's data folder. A first
    /// visit writes the built-in catalogue there. A file that is gone or damaged (set aside, named once through
    /// <paramref name="report"/>) is rebuilt from its last good copy, else from the built-in catalogue, and
    /// every gun the player owns stays owned in it, so nothing is sold twice.
    /// </summary>
    /// <param name="seed">False for the briefing: a first look shows the built-in catalogue and writes nothing.</param>
    public static WeaponAbstract LoadCatalogue(Action<string> report, bool seed = true)
    {
        string folder = CatalogueFolder() ?? throw new WeaponCatalogueException("the weapon catalogue has no writable data folder");
        string path = WeaponCatalogue.PathIn(folder);
        bool seeded = PlayerPrefs.GetInt(Keys.FirstXml) == 1;
        var found = WeaponCatalogue.Open(path, WeaponSeed.PerList, out string? problem, out bool fromBackup);
        if (found != null && !fromBackup)
        {
            PlayerPrefs.SetInt(Keys.FirstXml, 1);
            return found;
        }

        var rebuilt = found ?? WeaponCatalogue.LoadSeed();
        bool owned = MarkOwned(rebuilt);
        if (!seed && problem == null && found == null) return rebuilt;
        PlayerPrefs.SetInt(Keys.FirstXml, 1);
        string rest = "the store goes on with " + (found != null ? $"the last good copy '{WeaponCatalogue.BackupOf(path)}'" : "the built-in catalogue")
                      + (owned ? " and the guns you own" : "");
        if (problem != null) report($"{problem}; {rest}");
        else if (seeded) Debug.Log($"weapon store: '{path}' is missing; {rest}");
        WeaponCatalogue.Write(path, rebuilt);
        return rebuilt;
    }

    /// <summary>A file problem: one log line, and the notice with what happened to the file.</summary>
    void Report(string line)
    {
        Debug.LogWarning("weapon store: " + line);
        notice?.Show(line);
    }

    /// <summary>Runs a file step; a file that cannot be read or written stops the caller, with one notice.</summary>
    bool Guard(Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (WeaponCatalogueException e)
        {
            Debug.LogWarning("weapon store: " + e.Message);
            notice?.Show();
            return false;
        }
    }

    /// <summary>A gun owned through the gun screen or a video is owned here too, so it is never sold twice.</summary>
    bool TakeOwnedGuns() => weapons == null || !MarkOwned(weapons) || (Guard(SaveFile) && Guard(LoadFile));

    /// <summary>Marks bought every weapon whose gun the player owns; true when that changed the catalogue.</summary>
    static bool MarkOwned(WeaponAbstract catalogue)
    {
        var w = catalogue.weapons;
        if (w == null) return false;
        bool changed = false;
        for (int type = 1; type <= 2; type++)
        {
            var list = type == 1 ? w.rifleWeapons : w.shotWeapons;
            for (int n = 1; n <= Math.Min(WeaponSeed.PerList, list.Count); n++)
            {
                var e = list[n - 1];
                if (e.buy || PlayerPrefs.GetInt(Keys.WeaponOwned(WeaponSeed.GunOf(type, n))) != 1) continue;
                e.buy = true;
                e.price = 0;
                changed = true;
            }
        }
        return changed;
    }

    // ---- drawing ----

    List<Weapons>? ListOf(int type) => type switch
    {
        1 => weapons?.weapons?.rifleWeapons,
        2 => weapons?.weapons?.shotWeapons,
        _ => null,
    };

    Weapons? Selected
    {
        get
        {
            var list = ListOf(weaponType);
            return list != null && weaponNumber >= 1 && weaponNumber <= list.Count ? list[weaponNumber - 1] : null;
        }
    }

    public void UpdateWeaponStore()
    {
        if (goldCount != null) goldCount.text = PlayerPrefs.GetInt(_GOLD_PP).ToString(CultureInfo.InvariantCulture);
        InitBottom();
    }

    public void InitBottom()
    {
        DrawList(ListOf(1), rifleNames, riflePower, rifleOwned, rifleLocked, rifleEquiped);
        DrawList(ListOf(2), shotGunNames, shotGunPower, shotGunOwned, shotGunLocked, shotGunEquiped);
    }

    static void DrawList(List<Weapons>? list, List<Text> names, List<Text> power, List<GameObject> owned, List<GameObject> locked,
        List<GameObject> equipped)
    {
        if (list == null) return;
        for (int i = 0; i < WeaponSeed.PerList && i < list.Count; i++)
        {
            var e = list[i];
            if (i < names.Count) names[i].text = e.Name ?? "";
            if (i < power.Count) power[i].text = e.maxPower.ToString(CultureInfo.InvariantCulture);
            if (e.buy && i < owned.Count) owned[i].SetActive(true);
            if (i < locked.Count) locked[i].SetActive(!e.buy);
            if (i < equipped.Count) equipped[i].SetActive(e.equiped);
        }
    }

    public void OnPrimaryWeapons()
    {
        Click();
        TurnWeaponType(1);
        weaponsMain?.SetActive(true);
        OnRifle1();
    }

    public void OnSecondaryWeapons()
    {
        Click();
        TurnWeaponType(2);
        weaponsMain?.SetActive(true);
        OnShotGun1();
    }

    public void TurnWeaponType(int type)
    {
        if (type < 1 || type > 4) return;
        bool rifles = type == 1, shotguns = type == 2;
        primaryButton?.SetActive(!rifles);
        primaryButtonP?.SetActive(rifles);
        secondaryButton?.SetActive(!shotguns);
        secondaryButtonP?.SetActive(shotguns);
        weaponModelsP?.SetActive(rifles);
        weaponModelsSe?.SetActive(shotguns);
        primaryBottom?.SetActive(rifles);
        secondaryBottom?.SetActive(shotguns);
    }

    public void OnRifle1() => SelectWeapon(1, 1);
    public void OnRifle2() => SelectWeapon(1, 2);
    public void OnRifle3() => SelectWeapon(1, 3);
    public void OnShotGun1() => SelectWeapon(2, 1);
    public void OnShotGun2() => SelectWeapon(2, 2);
    public void OnShotGun3() => SelectWeapon(2, 3);

    void SelectWeapon(int type, int n)
    {
        Click();
        var list = ListOf(type);
        if (list == null || n < 1 || n > list.Count) return;
        var e = list[n - 1];
        if (gunName != null) gunName.text = e.Name ?? "";
        if (gunPrice != null) gunPrice.text = e.price.ToString(CultureInfo.InvariantCulture);
        if (e.buy)
        {
            buy?.SetActive(false);
            equiped?.SetActive(e.equiped);
            selectBtn?.SetActive(e.equiped);
            equip?.SetActive(!e.equiped);
        }
        else
        {
            buy?.SetActive(true);
            Menu?.insufficientCoinPanel?.SetActive(true);
            equip?.SetActive(false);
            equiped?.SetActive(false);
            selectBtn?.SetActive(false);
        }
        if (type == 1) RifleNumber(n); else ShotGunNumber(n);
        weaponNumber = n;
        weaponType = type;
    }

    public void RifleNumber(int number) => ShowOnly(riflesModel, rifleHightLight, number);
    public void ShotGunNumber(int number) => ShowOnly(ShotGunModels, shotGunHighLight, number);

    static void ShowOnly(List<GameObject> models, List<GameObject> highlights, int number)
    {
        for (int i = 0; i < models.Count; i++) models[i].SetActive(i + 1 == number);
        for (int i = 0; i < highlights.Count; i++) highlights[i].SetActive(i + 1 == number);
    }

    // ---- equip and buy ----

    public void OnEquip()
    {
        Click();
        if (weaponType is not (1 or 2) || Selected is not { } e) return;
        e.equiped = true;
        OnResetEquip();
        if (!Guard(SaveFile) || !Guard(LoadFile)) return;
        UpdateWeaponStore();
    }

    /// <summary>Leaves exactly the selected weapon of the tab equipped.</summary>
    public void OnResetEquip()
    {
        var models = weaponType == 1 ? riflesModel : ShotGunModels;
        var list = ListOf(weaponType);
        for (int i = 0; i < models.Count; i++)
        {
            if (i + 1 == weaponNumber)
            {
                equip?.SetActive(false);
                equiped?.SetActive(true);
                selectBtn?.SetActive(true);
            }
            else if (list != null && i < list.Count) list[i].equiped = false;
        }
    }

    public void OnBuyWeapon()
    {
        Click();
        if (weaponType is not (1 or 2) || Selected is not { } e) return;
        weaponPrice = e.price;
        if (PlayerPrefs.GetInt(_GOLD_PP) < weaponPrice) return;
        permissionPanel?.SetActive(true);
        if (permissionText != null) permissionText.text = "Want to unlock weapon by " + weaponPrice.ToString(CultureInfo.InvariantCulture) + " Gold";
    }

    public void OnYesPermission()
    {
        Click();
        PlayerPrefs.SetInt(_GOLD_PP, PlayerPrefs.GetInt(_GOLD_PP) - weaponPrice);
        Menu?.updateCoin();
        if (weaponType is 1 or 2 && Selected is { } e)
        {
            int oldPrice = e.price;
            bool oldBuy = e.buy;
            e.price = 0;
            e.buy = true;
            if (!Guard(SaveFile))
            {
                // the purchase did not reach the file: the coins go back rather than buying nothing
                e.price = oldPrice;
                e.buy = oldBuy;
                PlayerPrefs.SetInt(_GOLD_PP, PlayerPrefs.GetInt(_GOLD_PP) + weaponPrice);
                Menu?.updateCoin();
                permissionPanel?.SetActive(false);
                return;
            }
            Game.Services.PlayEvents.CoinsMoved(-weaponPrice, "store", PlayerPrefs.GetInt(_GOLD_PP));
            Game.Services.PlayEvents.GunBought(e.Name ?? "weapon", weaponPrice, "store");
            // the gun itself, for the gun screen and the level
            PlayerPrefs.SetInt(Keys.WeaponOwned(WeaponSeed.GunOf(weaponType, weaponNumber)), 1);
            WeaponSelection.instance?.checkUnlockGun();
            if (!Guard(LoadFile)) return;
            UpdateWeaponStore();
            WeaponStateUpdation();
            // the bar shows what the weapon costs now that it is the player's
            if (gunPrice != null && Selected is { } now) gunPrice.text = now.price.ToString(CultureInfo.InvariantCulture);
        }
        permissionPanel?.SetActive(false);
    }

    public void OnNoPermission()
    {
        Click();
        permissionPanel?.SetActive(false);
    }

    public void WeaponStateUpdation()
    {
        equip?.SetActive(true);
        equiped?.SetActive(false);
        selectBtn?.SetActive(false);
        buy?.SetActive(false);
    }

    public int ActiveWeaponType() => weaponType;
    public int ActiveWeaponNumber() => weaponNumber;

    public void UnlockAllWeapons()
    {
        if (!Guard(LoadFile)) return;
        var w = weapons?.weapons;
        if (w != null)
        {
            foreach (var e in w.rifleWeapons) { e.buy = true; e.price = 0; }
            foreach (var e in w.shotWeapons) { e.buy = true; e.price = 0; }
        }
        if (!Guard(SaveFile)) return;
        RunStart();
    }

    public void OnBack()
    {
        Click();
        Leave();
    }

    void Leave()
    {
        if (PlayerPrefs.GetInt(Keys.WeaponStore) == 1)
        {
            PlayerPrefs.SetInt(Keys.WeaponStore, 0);
            weaponBuy?.SetActive(false);
            if (missionSelection != null)
            {
                missionSelection.SetActive(true);
                missionSelection.GetComponent<MissionController>()?.RunStart();
            }
        }
        else
        {
            backMain?.SetActive(true);
            frontMain?.SetActive(true);
            weaponBuy?.SetActive(false);
        }
    }

    /// <summary>From the menu's gun screen straight to its mode screen, without the click or the ad of its select.</summary>
    public void selectGun()
    {
        Menu?.shopPanel?.SetActive(false);
        Menu?.modePanel?.SetActive(true);
    }

    void Click() => CameraClick.Play(cam, clickSound);
}
