/*
 * Assembles the whole weapon store in code and hands back its WeaponData controller with the
 * references filled in. Build creates the controller first, then the 3D stand, the tabs, the two
 * lists, the bar and the confirmation, storing each piece on the controller and binding each
 * button to one of its handlers. Tab makes a normal and a pressed button for one tab, and List
 * makes one tab's rows and appends their parts to the controller's parallel lists. Row order ties
 * it together: row, model, click handler and list index must all stand for the same weapon.
 */
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.FrontEnd;

namespace Game.WeaponStore;

/// <summary>Builds the weapon store: the two tabs, the list of the tab's three weapons, the weapon turning on
/// the 3D stand, the bar with its name, price and buy / equip, and the purchase confirmation.</summary>
public static class WeaponStoreBuilder
{
    /// <summary>
    /// The centre anchor, shared by the confirmation text, the equipped captions and the row tint.
    /// </summary>
    static readonly Vector2 C = new(0.5f, 0.5f);

    /// <summary>
    /// Returns the store switched off. The camera needs its AudioSource beforehand, because the
    /// store clicks through it. The main panels and the mission screen to return to are not set
    /// here; the caller assigns them afterwards, since the briefing is built later than the store.
    /// </summary>
    public static WeaponData Build(Transform canvas, MainMenuUI menu, Camera cam, CatalogueNotice notice)
    {
        var screen = MenuStyle.Group("WeaponStore", canvas);
        var t = screen.transform;
        // Added before any button exists, because the click handlers below are bound to this very
        // instance.
        var store = screen.AddComponent<WeaponData>();
        store.weaponBuy = screen;
        store.cam = cam.gameObject;
        store.clickSound = Sounds.Get("click");
        store.notice = notice;
        // The built-in catalogue supplies only the rows' first name captions here. Its weapons
        // object is set by WeaponSeed.Build, hence the null override.
        var seed = WeaponSeed.Build().weapons!;

        // the stand with the six models, rifles and shotguns in a group each
        var display = GunStand.Build("Store", cam, new Vector2(0.66f, 0.47f));
        var rifles = new GameObject("StoreRifleModels");
        rifles.transform.SetParent(display.transform, false);
        var shotguns = new GameObject("StoreShotGunModels");
        shotguns.transform.SetParent(display.transform, false);
        // GunOf turns tab and position into a gun index: n = 1, 2, 3 gives guns 3, 4, 5 for the
        // rifles and 0, 1, 2 for the shotguns. The models are added in that order, so list index n
        // - 1 matches the row of the same weapon.
        for (int n = 1; n <= WeaponSeed.PerList; n++)
        {
            store.riflesModel.Add(GunStand.Model(rifles.transform, WeaponSeed.GunOf(1, n), "StoreRifleModel" + n));
            store.ShotGunModels.Add(GunStand.Model(shotguns.transform, WeaponSeed.GunOf(2, n), "StoreShotGunModel" + n));
        }
        store.weaponModelsP = rifles;
        store.weaponModelsSe = shotguns;
        // The stand is made from the camera rather than under the store's panel, so it gets its
        // own switch-off next to the one for the screen.
        display.SetActive(false);
        store.display = display;

        MenuStyle.Title("StoreTitle", t, "WEAPON STORE", new Vector2(0.5f, 1f), new Vector2(30, -52));
        MenuStyle.IconButton("StoreBack", t, Sprites.ArrowLeft, "", new Vector2(0f, 1f), new Vector2(56, -52), 64, store.OnBack, MenuStyle.Neutral);
        store.goldCount = MenuStyle.CoinCounter("StoreCoins", t, new Vector2(1f, 1f), new Vector2(-140, -52), menu.onPlus_Shop);

        // the tabs: a normal and a pressed look each, one of the two shown
        (store.primaryButton, store.primaryButtonP) = Tab(t, "StorePrimary", "PRIMARY", -105, store.OnPrimaryWeapons);
        (store.secondaryButton, store.secondaryButtonP) = Tab(t, "StoreSecondary", "SECONDARY", 105, store.OnSecondaryWeapons);

        // The three handlers go in row order, and the last argument chooses which set of the
        // store's lists the rows are added to. Swapping handlers would make a click act on a
        // different weapon from the one its row shows.
        var primaryList = List(t, "StoreRifleList", "Rifle", seed.rifleWeapons, store.OnRifle1, store.OnRifle2, store.OnRifle3, store, true);
        var secondaryList = List(t, "StoreShotGunList", "ShotGun", seed.shotWeapons, store.OnShotGun1, store.OnShotGun2, store.OnShotGun3, store, false);
        store.primaryBottom = primaryList;
        store.secondaryBottom = secondaryList;

        // the bar under the weapon: its name and price, then buy, equip or the equipped mark and done
        var bar = MenuStyle.Deco("StoreBar", t, MenuStyle.Strip, new Vector2(0.5f, 0f), new Vector2(235, 90), new Vector2(760, 150));
        store.weaponsMain = bar.gameObject;
        store.gunName = MenuStyle.Label("StoreGunName", bar.transform, "", 36, new Vector2(0.5f, 1f), new Vector2(-120, -30), new Vector2(480, 50),
            Color.White, TextAnchor.MiddleLeft, bold: true);
        MenuStyle.Deco("StoreGunPriceCoin", bar.transform, MenuStyle.Gold, new Vector2(1f, 1f), new Vector2(-190, -30), new Vector2(30, 30), Sprites.Coin);
        store.gunPrice = MenuStyle.Label("StoreGunPrice", bar.transform, "", 30, new Vector2(1f, 1f), new Vector2(-105, -30), new Vector2(130, 44),
            MenuStyle.Gold, TextAnchor.MiddleLeft, bold: true);
        // BUY and EQUIP have the same place and size, so only one of them can be usefully visible
        // at a time.
        store.buy = MenuStyle.Button("BuyWeapon", bar.transform, "BUY", new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(280, 70),
            store.OnBuyWeapon, MenuStyle.Positive, 32).gameObject;
        store.equip = MenuStyle.Button("EquipWeapon", bar.transform, "EQUIP", new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(280, 70),
            store.OnEquip, MenuStyle.Accent, 32).gameObject;
        // A clear holder for the check and its text, so that one switch shows or hides both. It
        // sits 320 left of DONE, and with widths of 260 and 240 the two fit side by side, while
        // either would overlap BUY or EQUIP.
        var equipped = MenuStyle.Deco("WeaponEquipped", bar.transform, Color.Clear, new Vector2(0.5f, 0f), new Vector2(-160, 46), new Vector2(260, 70), "");
        MenuStyle.Deco("WeaponEquippedCheck", equipped.transform, MenuStyle.Positive, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(34, 34), Sprites.Check);
        MenuStyle.Label("WeaponEquippedText", equipped.transform, "EQUIPPED", 28, C, new Vector2(20, 0), new Vector2(200, 50), MenuStyle.Positive, bold: true);
        store.equiped = equipped.gameObject;
        // Shares its handler with the back arrow, so both ways out of the store run the same code.
        store.selectBtn = MenuStyle.Button("StoreDone", bar.transform, "DONE", new Vector2(0.5f, 0f), new Vector2(160, 46), new Vector2(240, 70),
            store.OnBack, MenuStyle.Accent, 32).gameObject;

        // Built after the rest of the screen so that it draws above the lists and the bar.
        var (permission, box) = MenuStyle.Modal("PurchasePanel", t, new Vector2(640, 340), "CONFIRM PURCHASE");
        store.permissionText = MenuStyle.Label("PurchaseText", box.transform, "", 30, C, new Vector2(0, 30), new Vector2(600, 90), Color.White, bold: true);
        MenuStyle.Button("PurchaseYes", box.transform, "YES", new Vector2(0.5f, 0f), new Vector2(-120, 60), new Vector2(200, 66),
            store.OnYesPermission, MenuStyle.Positive, 30);
        MenuStyle.Button("PurchaseNo", box.transform, "NO", new Vector2(0.5f, 0f), new Vector2(120, 60), new Vector2(200, 66),
            store.OnNoPermission, MenuStyle.Danger, 30).cancels = true;
        permission.SetActive(false);
        store.permissionPanel = permission;

        // Type 1 is the primary tab, as in GunOf. This comes after the tabs, lists, models and bar
        // are assigned, so the controller has its references when it selects the tab.
        store.TurnWeaponType(1);
        screen.SetActive(false);
        return store;
    }

    /// <summary>
    /// Both looks share one position and one handler, so showing one and hiding the other changes
    /// the look without moving the tab.
    /// </summary>
    static (GameObject normal, GameObject pressed) Tab(Transform t, string name, string caption, float x, System.Action click)
    {
        // The offsets -105 and 105 give x = 121 and 331, which is 210 apart for buttons 200 wide
        // and leaves a gap of 10. The base of 226 is the list panel's own x.
        var pos = new Vector2(226 + x, -128);
        var normal = MenuStyle.Button(name + "Tab", t, caption, new Vector2(0f, 1f), pos, new Vector2(200, 58), click, MenuStyle.Neutral, 24);
        var pressed = MenuStyle.Button(name + "TabOn", t, caption, new Vector2(0f, 1f), pos, new Vector2(200, 58), click, MenuStyle.Accent, 24);
        MenuStyle.Deco(name + "TabMark", pressed.transform, Color.White, new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(120, 4), "");
        return (normal.gameObject, pressed.gameObject);
    }

    /// <summary>A tab's three entries; children of each: name, power, owned, locked (with the price), equipped, highlight.</summary>
    static GameObject List(Transform t, string name, string entry, System.Collections.Generic.List<Weapons> seed,
        System.Action first, System.Action second, System.Action third, WeaponData store, bool rifles)
    {
        var panel = UiBuild.Panel(name, t, MenuStyle.PanelDark, new Vector2(0f, 0f), new Vector2(226, 330), new Vector2(420, 380));
        panel.outline = new Color(1, 1, 1, 0.12f);
        System.Action[] clicks = { first, second, third };
        for (int i = 0; i < WeaponSeed.PerList; i++)
        {
            // Counts from 1, as GunOf does, so the first rifle row's objects are named from
            // "StoreRifle1".
            string n = entry + (i + 1).ToString(CultureInfo.InvariantCulture);
            // Rows step down by 120 from -68, giving -68, -188 and -308; at a height of 108 that
            // leaves 12 between them.
            var b = MenuStyle.Button("Store" + n, panel.transform, "", new Vector2(0.5f, 1f), new Vector2(0, -68 - i * 120), new Vector2(392, 108),
                clicks[i], MenuStyle.PanelMid);
            var bt = b.transform;
            // Made before the row's icon and texts, so the tint lies beneath them.
            var highlight = MenuStyle.Group("Store" + n + "Highlight", bt);
            MenuStyle.Deco("Store" + n + "HighlightStrip", highlight.transform, MenuStyle.Accent, new Vector2(0f, 0.5f), new Vector2(3, 0), new Vector2(6, 106), "");
            MenuStyle.Deco("Store" + n + "HighlightTint", highlight.transform, new Color(1f, 0.63f, 0.1f, 0.16f), C, Vector2.Zero, new Vector2(392, 110));
            highlight.SetActive(false);
            // the side view of the model this entry shows on the stand, so no two guns wear one icon
            MenuStyle.Deco("Store" + n + "Icon", bt, Color.White, new Vector2(0f, 0.5f), new Vector2(46, 8), new Vector2(58, 44),
                Sprites.GunIcon(WeaponSeed.GunOf(rifles ? 1 : 2, i + 1)));
            // clear of the EQUIPPED badge at the top right
            var label = MenuStyle.Label("Store" + n + "Name", bt, seed[i].Name ?? "", 21, new Vector2(0f, 1f), new Vector2(180, -26), new Vector2(180, 30),
                Color.White, TextAnchor.MiddleLeft, bold: true);
            MenuStyle.Label("Store" + n + "PowerCaption", bt, "POWER", 16, new Vector2(0f, 0f), new Vector2(122, 28), new Vector2(70, 24),
                MenuStyle.TextSoft, TextAnchor.MiddleLeft);
            // Starts empty, unlike the name; the controller receives the label through its power
            // list and can fill it from there.
            var power = MenuStyle.Label("Store" + n + "Power", bt, "", 22, new Vector2(0f, 0f), new Vector2(198, 28), new Vector2(80, 28),
                MenuStyle.Gold, TextAnchor.MiddleLeft, bold: true);
            var owned = MenuStyle.Group("Store" + n + "Owned", bt);
            Mark(MenuStyle.Deco("Store" + n + "OwnedCheck", owned.transform, MenuStyle.Positive, new Vector2(1f, 0f), new Vector2(-100, 28), new Vector2(22, 22), Sprites.Check),
                Accessibility.PaletteRole.Owned);
            Mark(MenuStyle.Label("Store" + n + "OwnedText", owned.transform, "OWNED", 16, new Vector2(1f, 0f), new Vector2(-52, 28), new Vector2(70, 24),
                MenuStyle.Positive, bold: true), Accessibility.PaletteRole.Owned);
            owned.SetActive(false);
            // Occupies the same spot as the owned badge, so the two must be shown in turn. This
            // one is left on, so a fresh row reads as locked, even for a gun owned from the start,
            // until the controller applies the real state.
            var locked = MenuStyle.Group("Store" + n + "Locked", bt);
            Mark(MenuStyle.Deco("Store" + n + "LockIcon", locked.transform, MenuStyle.TextSoft, new Vector2(1f, 0f), new Vector2(-100, 28), new Vector2(22, 22), Sprites.Lock),
                Accessibility.PaletteRole.Locked);
            Mark(MenuStyle.Label("Store" + n + "LockedText", locked.transform, "LOCKED", 16, new Vector2(1f, 0f), new Vector2(-52, 28), new Vector2(70, 24),
                MenuStyle.TextSoft, bold: true), Accessibility.PaletteRole.Locked);
            // Parent of its caption, so switching the badge off hides the text as well.
            var equipped = MenuStyle.Deco("Store" + n + "Equipped", bt, MenuStyle.Positive, new Vector2(1f, 1f), new Vector2(-62, -22), new Vector2(104, 26));
            MenuStyle.Label("Store" + n + "EquippedText", equipped.transform, "EQUIPPED", 15, C, Vector2.Zero, new Vector2(104, 26), Color.White, bold: true)
                .shadow = false;
            equipped.gameObject.SetActive(false);

            (rifles ? store.rifleNames : store.shotGunNames).Add(label);
            (rifles ? store.riflePower : store.shotGunPower).Add(power);
            (rifles ? store.rifleOwned : store.shotGunOwned).Add(owned);
            (rifles ? store.rifleLocked : store.shotGunLocked).Add(locked);
            (rifles ? store.rifleEquiped : store.shotGunEquiped).Add(equipped.gameObject);
            (rifles ? store.rifleHightLight : store.shotGunHighLight).Add(highlight);
        }
        // Each of this tab's six lists on the controller has now gained three items in row order.
        // A second call for the same tab would append to them and break the match between index
        // and row.
        return panel.gameObject;
    }

    /// <summary>
    /// The icon and text of one badge are registered under the same role, so the palette treats
    /// them as a pair.
    /// </summary>
    static void Mark(Graphic g, Accessibility.PaletteRole role) => Accessibility.PaletteTint.On(g, role);
}
