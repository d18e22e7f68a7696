using System.Collections.Generic;
using System.Globalization;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Game.Ads;
using Game.Shared;

namespace Game.FrontEnd;

/// <summary>
/// The gun screen: one gun on show at a time, owned or locked, bought for coins or unlocked by a video,
/// then picked to go on. Ownership lives in "weaponsPref" + index; guns 0 and 3 are always owned.
/// </summary>
public partial class WeaponSelection
{
    public static WeaponSelection? instance { get => Registry.Get<WeaponSelection>(); set => Registry.Set(value); }
    public const string _GOLD_PP = Keys.Gold;

    /// <summary>One display per gun (its 3D model); the count is the number of guns.</summary>
    public List<GameObject> guns = new();
    public List<int> Gun_Price = new();
    public List<string> Gun_Name = new();
    public Text? gunPriceText, gunNameText;
    public GameObject? buy, buyByAdBtn, selectBtn, unlockAllGunBtn;
    /// <summary>Category highlights, one shown at a time.</summary>
    public List<GameObject> gunBtns = new();
    /// <summary>The row of gun buttons: child 1 locked look, child 2 owned look, child 6 selection frame.</summary>
    public List<GameObject> weaponBtnStatus = new();
    public GameObject? selectButton, selectTutorial, mainTutorial;
    /// <summary>The stand the models turn on; shown with the screen, since the models live in the 3D world.</summary>
    public GameObject? display;

    static MainMenuUI? Menu => MainMenuUI.instance;

    protected override void Awake()
    {
        instance = this;
        PlayerPrefs.SetInt(Keys.WeaponOwned(0), 1);
        PlayerPrefs.SetInt(Keys.WeaponOwned(3), 1);
        PlayerPrefs.SetInt(Keys.Equip(0), 1);
        PlayerPrefs.SetInt(Keys.Equip(3), 1);
        Debug.Log("ist" + PlayerPrefs.GetInt(Keys.Equip(0)) + "2nd" + PlayerPrefs.GetInt(Keys.Equip(3)));
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void OnEnable()
    {
        if (display != null) display.SetActive(true);
        // a gun index left by other code must not take the screen down
        if (Gun_Index < 0 || Gun_Index >= guns.Count) Gun_Index = 0;
        updateStatus(Gun_Index);
        // the list opens on the tab of the gun on show, filtered to it
        if (gunBtns.Count > 0) ShowCategory(CategoryOf(Gun_Index));
        checkUnlockGun();
        if (Menu?.unlockGunText != null) Menu.unlockGunText.text = Count(Keys.UnlockAllGun) + " / 10";
        if (PlayerPrefs.GetInt(Keys.UnlockAllWeapon) == 1) unlockAllGunBtn?.SetActive(false);
        if (mainTutorial != null) mainTutorial.SetActive(PlayerPrefs.GetInt(Keys.OnceTutorial4) != -1);
    }

    protected override void OnDisable()
    {
        if (display != null && !display.IsDestroyed) display.SetActive(false);
        selectTutorial?.SetActive(false);
    }

    static string Count(string key) => PlayerPrefs.GetInt(key).ToString(CultureInfo.InvariantCulture);

    static bool Owned(int gun) => PlayerPrefs.GetInt(Keys.WeaponOwned(gun)) == 1;

    public void OnGunSelection(int value)
    {
        if (value < 0 || value >= guns.Count) return;
        Gun_Index = value;
        updateStatus(value);
        if (gunBtns.Count > 0) ShowCategory(CategoryOf(value));
    }

    public void OnBuyClick()
    {
        Menu?.UiSound();
        int price = PriceOf(Gun_Index);
        if (PlayerPrefs.GetInt(_GOLD_PP) < price)
        {
            // refused, but never in silence: the player is told why and offered coins
            Menu?.notEnoughCoins?.SetActive(true);
            return;
        }
        Debug.Log("buy");
        PlayerPrefs.SetInt(Keys.WeaponOwned(Gun_Index), 1);
        PlayerPrefs.SetInt(_GOLD_PP, PlayerPrefs.GetInt(_GOLD_PP) - price);
        Game.Services.PlayEvents.CoinsMoved(-price, "guns", PlayerPrefs.GetInt(_GOLD_PP));
        Game.Services.PlayEvents.GunBought(Gun_Index >= 0 && Gun_Index < Gun_Name.Count ? Gun_Name[Gun_Index] : "gun " + Gun_Index, price, "guns");
        updateStatus(Gun_Index);
        Menu?.updateCoin();
        checkUnlockGun();
    }

    public void WatchAdUnlockGun()
    {
        Menu?.UiSound();
        AdsManager.rewardType = 10;
        FrontEndServices.Ads?.ShowRewardedAd();
    }

    /// <summary>Reward of purpose 10: the gun shown when the reward arrives becomes owned.</summary>
    public void unlockAllGunByAd()
    {
        PlayerPrefs.SetInt(Keys.WeaponOwned(Gun_Index), 1);
        selectBtn?.SetActive(true);
        buy?.SetActive(false);
        buyByAdBtn?.SetActive(false);
        checkUnlockGun();
        checkBtnStatus();
    }

    public void OnEquipClick()
    {
        Menu?.UiSound();
        PlayerPrefs.SetInt(Keys.Equip(Gun_Index), 1);
        updateStatus(Gun_Index);
    }

    public void OnGunBtnClick(int value)
    {
        Menu?.UiSound();
        ShowCategory(value);
    }

    void ShowCategory(int value)
    {
        if (value < 0 || value >= gunBtns.Count) return;
        foreach (var g in gunBtns) g.SetActive(false);
        gunBtns[value].SetActive(true);
        // the list shows the tab's guns only, closed up from the top
        int row = 0;
        for (int i = 0; i < weaponBtnStatus.Count; i++)
        {
            bool inTab = CategoryOf(i) == value;
            weaponBtnStatus[i].SetActive(inTab);
            if (!inTab) continue;
            var r = weaponBtnStatus[i].GetComponent<RectTransform>();
            if (r != null) r.anchoredPosition = new System.Numerics.Vector2(r.anchoredPosition.X, ListTop - row * ListStep);
            row++;
        }
    }

    /// <summary>Where the first gun of a tab sits on the list, and the step to the next.</summary>
    public const float ListTop = -108f, ListStep = 72f;

    /// <summary>The tab on show (0 sidearms, 1 assault, 2 precision).</summary>
    public int ShownCategory
    {
        get
        {
            for (int i = 0; i < gunBtns.Count; i++) if (gunBtns[i].activeSelf) return i;
            return -1;
        }
    }

    /// <summary>Guns come in pairs: sidearms (0, 1), assault (2, 3), precision (4, 5).</summary>
    public static int CategoryOf(int gun) => gun / 2;

    public void OnBuyDummy()
    {
        Menu?.UiSound();
        selectButton?.SetActive(true);
        if (PlayerPrefs.GetInt(Keys.OnceTutorial4) != -1)
        {
            PlayerPrefs.SetInt(Keys.OnceTutorial4, -1);
            selectTutorial?.SetActive(true);
            mainTutorial?.SetActive(false);
        }
    }

    public void unlockAllGun()
    {
        for (int i = 0; i < guns.Count; i++) PlayerPrefs.SetInt(Keys.WeaponOwned(i), 1);
        checkUnlockGun();
    }

    /// <summary>Once every gun is owned the all-guns offer goes; the menu re-checks its offers in any case.</summary>
    public void checkUnlockGun()
    {
        bool all = guns.Count > 0;
        for (int i = 0; i < guns.Count; i++) all &= Owned(i);
        if (all)
        {
            PlayerPrefs.SetInt(Keys.UnlockAllWeapon, 1);
            unlockAllGunBtn?.SetActive(false);
        }
        Menu?.checkInApps();
    }

    public void updateStatus(int value)
    {
        if (value < 0 || value >= guns.Count) return;
        foreach (var g in guns) g.SetActive(false);
        buy?.SetActive(false);
        buyByAdBtn?.SetActive(false);
        selectBtn?.SetActive(false);
        guns[value].SetActive(true);
        if (Owned(value)) selectBtn?.SetActive(true);
        else
        {
            buy?.SetActive(true);
            buyByAdBtn?.SetActive(true);
            if (gunPriceText != null) gunPriceText.text = PriceOf(Gun_Index).ToString("N0", CultureInfo.InvariantCulture);
        }
        checkBtnStatus();
    }

    public void checkBtnStatus()
    {
        for (int i = 0; i < weaponBtnStatus.Count; i++)
        {
            var t = weaponBtnStatus[i].transform;
            for (int c = 0; c <= 2; c++) t.GetChild(c).gameObject.SetActive(false);
            t.GetChild(Owned(i) ? 2 : 1).gameObject.SetActive(true);
            t.GetChild(6).gameObject.SetActive(false);
        }
        if (Gun_Index >= 0 && Gun_Index < weaponBtnStatus.Count) weaponBtnStatus[Gun_Index].transform.GetChild(6).gameObject.SetActive(true);
        if (gunNameText != null && Gun_Index >= 0 && Gun_Index < Gun_Name.Count) gunNameText.text = Gun_Name[Gun_Index];
    }

    // a gun without a price cannot be bought rather than being free
    int PriceOf(int gun) => gun >= 0 && gun < Gun_Price.Count ? Gun_Price[gun] : int.MaxValue;
}
