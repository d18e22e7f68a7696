using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Game.Shared;

namespace Game.WeaponStore;

/// <summary>
/// The mission briefing: the mission's number, objective and coin reward by "LevelCount", the equipped
/// primary and secondary weapons from the catalogue file, the balance; from here the mission starts, the
/// player goes back to the level list, or opens the weapon store on either tab.
/// </summary>
public sealed class MissionController : Behaviour
{
    public const string _GOLD_PP = Keys.Gold;

    public GameObject? missionPanel, loadingPanel, LoadingCont, levelPanel, weaponStore;
    public Text? gold, objective, missionNumber, goldReward;
    /// <summary>One display per rifle and per shotgun, indexed like the catalogue's lists.</summary>
    public List<GameObject> primaryWeapon = new(), secondaryWeapon = new();
    /// <summary>The mission shown ("LevelCount").</summary>
    public int levelNumber;
    /// <summary>Catalogue index of the equipped rifle and shotgun (0 when none is equipped).</summary>
    public int primaryNumber, secondaryNumber;
    public AudioClip? clickSound;
    public GameObject? cam;
    public WeaponAbstract? weapons;
    public CatalogueNotice? notice;

    bool startDone;
    BalanceText balance;

    // whoever opens the briefing runs its start; the object's own first start then has nothing left to do
    protected override void Start() { if (!startDone) RunStart(); }

    /// <summary>The briefing's start: it runs when the briefing opens and again when the store returns here.</summary>
    public void RunStart()
    {
        startDone = true;
        try
        {
            LoadFile();
        }
        catch (WeaponCatalogueException e)
        {
            // the screen keeps what it showed
            Debug.LogWarning("mission briefing: " + e.Message);
            notice?.Show();
            return;
        }
        primaryNumber = 0;
        secondaryNumber = 0;
        var lists = weapons?.weapons;
        if (lists != null)
        {
            for (int i = 0; i < lists.rifleWeapons.Count; i++) if (lists.rifleWeapons[i].equiped) primaryNumber = i;
            for (int i = 0; i < lists.shotWeapons.Count; i++) if (lists.shotWeapons[i].equiped) secondaryNumber = i;
        }
        // exactly the equipped ones: a weapon equipped before a visit to the store must not stay on show beside the new one
        ShowOnly(primaryWeapon, primaryNumber);
        ShowOnly(secondaryWeapon, secondaryNumber);
        cam = GameObject.FindWithTag("MainCamera");
        if (gold != null) gold.text = PlayerPrefs.GetInt(_GOLD_PP).ToString(CultureInfo.InvariantCulture);
        levelNumber = PlayerPrefs.GetInt(Keys.LevelCount);
        ApplyMissionTexts();
    }

    static void ShowOnly(List<GameObject> displays, int index)
    {
        for (int i = 0; i < displays.Count; i++) displays[i].SetActive(i == index);
    }

    /// <summary>Mission 1 has its own objective and reward; missions 2 to 30 only their title; any other value changes nothing.</summary>
    void ApplyMissionTexts()
    {
        if (levelNumber == 1)
        {
            Set(missionNumber, "Mission 1");
            Set(objective, Game.Levels.MissionTargets.Of(1)!);
            Set(goldReward, "200");
        }
        else if (levelNumber >= 2 && levelNumber <= 30)
            Set(missionNumber, "Mission " + levelNumber.ToString(CultureInfo.InvariantCulture));
    }

    static void Set(Text? t, string s) { if (t != null) t.text = s; }

    protected override void Update() => balance.Show(gold, PlayerPrefs.GetInt(_GOLD_PP));

    /// <summary>Reads the one catalogue the store keeps, as the store reads it (a first visit writes it).</summary>
    public void LoadFile() => weapons = WeaponData.LoadCatalogue(line =>
    {
        Debug.LogWarning("mission briefing: " + line);
        notice?.Show(line);
    }, seed: false);

    public void OnStart()
    {
        Click();
        missionPanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        LoadingCont?.SetActive(true);
    }

    public void OnBack()
    {
        Click();
        levelPanel?.SetActive(true);
        missionPanel?.SetActive(false);
    }

    public void OnWeaponSelectionP() => OpenStore(s => s.OnPrimaryWeapons());
    public void OnWeaponSelectionS() => OpenStore(s => s.OnSecondaryWeapons());

    void OpenStore(Action<WeaponData> tab)
    {
        PlayerPrefs.SetInt(Keys.WeaponStore, 1);
        missionPanel?.SetActive(false);
        if (weaponStore == null) return;
        weaponStore.SetActive(true);
        var store = weaponStore.GetComponent<WeaponData>();
        if (store == null) return;
        store.RunStart();
        tab(store);
    }

    void Click() => CameraClick.Play(cam, clickSound);
}
