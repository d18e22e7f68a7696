/*
 * Builds the gun screen once and hands its pieces to the two objects that run it: a
 * WeaponSelection added to the screen, and the MainMenuUI passed in. Names and prices come from
 * GunTable, the models from GunStand. The lists on WeaponSelection are filled in gun order, so a
 * position in them is the gun number, and the click handlers pass that same number back. This code
 * sets the starting look only; showing, hiding and rewriting the pieces later goes through the
 * references stored here.
 */
using System;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Ads;
using Game.Tuning;

namespace Game.FrontEnd;

/// <summary>Builds the gun screen of the menu: the gun list, the 3D gun on show and the buy / video / select bar.</summary>
public static class GunScreenBuilder
{
    /// <summary>
    /// The index is the category number used by the tabs and by WeaponSelection.CategoryOf, whose
    /// result must therefore be 0, 1 or 2 for each gun on the screen.
    /// </summary>
    static readonly string[] Categories = { "SIDEARMS", "ASSAULT", "PRECISION" };

    /// <summary>
    /// The returned screen does not contain the 3D stand, which is a root object of its own reached
    /// through ws.display.
    /// </summary>
    public static GameObject Build(Transform canvas, MainMenuUI menu, Camera cam)
    {
        // Prices and names are read from this table while building, so the labels and lists made
        // here do not follow a later change of GunTable.Current.
        var guns = GunTable.Current.Guns;
        var screen = MenuStyle.Group("GunScreen", canvas);
        var t = screen.transform;
        // Added before any button is made, because the handlers below are bound to this instance.
        var ws = screen.AddComponent<WeaponSelection>();

        // the 3D stand, placed where the screen leaves room
        var display = GunStand.Build("Gun", cam, new Vector2(0.66f, 0.45f));
        // The three lists grow together, so index i means the same gun in each. The table needs at
        // least ScreenGuns entries, and GunModels must know each number or its Build throws.
        for (int i = 0; i < GunTable.ScreenGuns; i++)
        {
            var pivot = GunStand.Model(display.transform, i, "GunModel" + i);
            ws.guns.Add(pivot);
            ws.Gun_Price.Add(guns[i].Price);
            ws.Gun_Name.Add(guns[i].Name);
        }
        // Hiding the screen would not hide the stand, since it is not a child of it; it starts off
        // and has to be switched separately.
        display.SetActive(false);
        ws.display = display;

        MenuStyle.Title("GunTitle", t, "CHOOSE YOUR GUN", new Vector2(0.5f, 1f), new Vector2(30, -52));
        MenuStyle.IconButton("GunBack", t, Sprites.ArrowLeft, "", new Vector2(0f, 1f), new Vector2(56, -52), 64, menu.OnGUnBack, MenuStyle.Neutral);
        menu.weaponCoinText = MenuStyle.CoinCounter("GunCoins", t, new Vector2(1f, 1f), new Vector2(-140, -52), menu.onPlus_Shop);

        // the list of guns, grouped in three categories
        var list = UiBuild.Panel("GunList", t, MenuStyle.PanelDark, new Vector2(0f, 0f), new Vector2(226, 278), new Vector2(420, 530));
        list.outline = new Color(1, 1, 1, 0.12f);
        for (int c = 0; c < Categories.Length; c++)
        {
            // A for loop has one variable for all its rounds, so the handler needs its own copy.
            // Without it each tab would pass 3, the value left after the loop.
            int cat = c;
            // Gives -136, 0 and 136; with tabs 130 wide that leaves gaps of 6.
            float x = -136 + c * 136;
            // A click reports the category first and then selects that category's first gun: tab 2
            // leads to gun 4. This counts on two guns per category, in order.
            MenuStyle.Button("GunTab" + c, list.transform, Categories[c], new Vector2(0.5f, 1f), new Vector2(x, -34), new Vector2(130, 48),
                () => { ws.OnGunBtnClick(cat); ws.OnGunSelection(cat * 2); }, MenuStyle.Neutral, 17);
            var hl = MenuStyle.Deco("GunTabHighlight" + c, list.transform, MenuStyle.Accent, new Vector2(0.5f, 1f), new Vector2(x, -62), new Vector2(130, 6), "");
            // The first category starts as the marked one.
            hl.gameObject.SetActive(c == 0);
            // Despite its name, gunBtns receives the highlight strips and not the tab buttons.
            ws.gunBtns.Add(hl.gameObject);
        }
        for (int i = 0; i < GunTable.ScreenGuns; i++)
        {
            // Copied for the handler for the same reason as the tab number above.
            int gun = i;
            // Rows are 72 apart and 64 high, which leaves 8 between them.
            var b = MenuStyle.Button("Gun" + i, list.transform, "", new Vector2(0.5f, 1f), new Vector2(0, -108 - i * 72), new Vector2(392, 64),
                () => ws.OnGunSelection(gun), MenuStyle.PanelMid);
            // The order in which children are created is their position, so a new child belongs at
            // the end. The hidden badge still counts as child 0; removing it would shift the rest.
            var bt = b.transform;
            // children by position: 0 spare badge, 1 locked look, 2 owned look, 3 icon, 4 name, 5 category, 6 selection frame
            MenuStyle.Deco("Gun" + i + "Badge", bt, MenuStyle.Accent, new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(12, 12), Sprites.Circle)
                .gameObject.SetActive(false);
            // The locked and owned looks are both left on here and share the right end of the row,
            // so one of them has to be switched off before the row reads correctly.
            var locked = MenuStyle.Group("Gun" + i + "Locked", bt);
            Mark(MenuStyle.Deco("Gun" + i + "LockIcon", locked.transform, MenuStyle.TextSoft, new Vector2(1f, 0.5f), new Vector2(-100, 0), new Vector2(26, 26), Sprites.Lock), Accessibility.PaletteRole.Locked);
            MenuStyle.Deco("Gun" + i + "PriceCoin", locked.transform, MenuStyle.Gold, new Vector2(1f, 0.5f), new Vector2(-72, 0), new Vector2(22, 22), Sprites.Coin);
            // The invariant culture keeps the grouping the same on any system: 12500 reads
            // "12,500".
            MenuStyle.Label("Gun" + i + "Price", locked.transform, guns[i].Price.ToString("N0", CultureInfo.InvariantCulture), 20,
                new Vector2(1f, 0.5f), new Vector2(-32, 0), new Vector2(60, 30), MenuStyle.Gold, TextAnchor.MiddleLeft, bold: true);
            var owned = MenuStyle.Group("Gun" + i + "Owned", bt);
            Mark(MenuStyle.Deco("Gun" + i + "Check", owned.transform, MenuStyle.Positive, new Vector2(1f, 0.5f), new Vector2(-90, 0), new Vector2(26, 26), Sprites.Check),
                Accessibility.PaletteRole.Owned);
            Mark(MenuStyle.Label("Gun" + i + "OwnedText", owned.transform, "OWNED", 18, new Vector2(1f, 0.5f), new Vector2(-42, 0), new Vector2(70, 30),
                MenuStyle.Positive, bold: true), Accessibility.PaletteRole.Owned);
            // each gun's own side view, drawn from its model, with a clear gap before the name
            MenuStyle.Deco("Gun" + i + "Icon", bt, Color.White, new Vector2(0f, 0.5f), new Vector2(48, 0), new Vector2(72, 36), Sprites.GunIcon(i));
            MenuStyle.Label("Gun" + i + "Name", bt, guns[i].Name.ToUpperInvariant(), 19, new Vector2(0f, 0.5f), new Vector2(200, 9),
                new Vector2(190, 28), Color.White, TextAnchor.MiddleLeft, bold: true);
            MenuStyle.Label("Gun" + i + "Category", bt, Categories[WeaponSelection.CategoryOf(i)], 15, new Vector2(0f, 0.5f), new Vector2(200, -15),
                new Vector2(190, 22), MenuStyle.TextSoft, TextAnchor.MiddleLeft);
            var frame = MenuStyle.Group("Gun" + i + "Frame", bt);
            MenuStyle.Deco("Gun" + i + "FrameStrip", frame.transform, MenuStyle.Accent, new Vector2(0f, 0.5f), new Vector2(3, 0), new Vector2(6, 62), "");
            MenuStyle.Deco("Gun" + i + "FrameTint", frame.transform, new Color(1f, 0.63f, 0.1f, 0.16f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(392, 66));
            // The whole row is stored, and its looks are then found by child position.
            ws.weaponBtnStatus.Add(b.gameObject);
        }

        // the bar under the gun: its name, then buy / video / select
        var bar = MenuStyle.Deco("GunBar", t, MenuStyle.Strip, new Vector2(0.5f, 0f), new Vector2(235, 90), new Vector2(760, 150));
        // Left blank here, like the price below; the texts are handed over to be filled when a gun
        // is chosen.
        ws.gunNameText = MenuStyle.Label("GunName", bar.transform, "", 38, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(800, 50),
            Color.White, bold: true);
        // Buy spans -280 to -20 and the video button 10 to 290, while select lies across the
        // middle from -150 to 150. Select must therefore not be shown together with the other two.
        var buy = MenuStyle.Button("BuyGun", bar.transform, "BUY", new Vector2(0.5f, 0f), new Vector2(-150, 46), new Vector2(260, 70),
            ws.OnBuyClick, MenuStyle.Positive, 30);
        // Makes room beside the word BUY for the coin and the price. It has to run before the
        // price label is added, while the button's own label is the only Text below it.
        buy.GetComponentInChildren<Text>()!.rectTransform.Stretch(0, 0, 120, 0);
        MenuStyle.Deco("BuyGunCoin", buy.transform, MenuStyle.Gold, new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(30, 30), Sprites.Coin);
        ws.gunPriceText = MenuStyle.Label("GunPrice", buy.transform, "", 28, new Vector2(0.5f, 0.5f), new Vector2(72, 0), new Vector2(100, 40),
            Color.White, TextAnchor.MiddleLeft, bold: true);
        ws.buy = buy.gameObject;
        var video = MenuStyle.Button("UnlockGunVideo", bar.transform, "FREE BY VIDEO", new Vector2(0.5f, 0f), new Vector2(150, 46),
            new Vector2(280, 70), ws.WatchAdUnlockGun, MenuStyle.Video, 24);
        VideoOffer.Mark(video);
        ws.buyByAdBtn = video.gameObject;
        // The gun is equipped before the menu is told to go on; keep that order.
        var select = MenuStyle.Button("SelectGun", bar.transform, "SELECT", new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(300, 74),
            () => { ws.OnEquipClick(); menu.Select(); }, MenuStyle.Accent, 34);
        ws.selectBtn = select.gameObject;
        // the tutorial's marks on the select button: a bright frame and a hint above it, seen only with the button
        var ring = MenuStyle.Group("SelectRing", select.transform);
        // Four thin bars form the frame. The top and bottom ones are 316 wide against the button's
        // 300, so they reach 8 past each side and close the corners.
        foreach (var (n, a, p, sz) in new[]
        {
            ("Top", new Vector2(0.5f, 1f), new Vector2(0, 2), new Vector2(316, 5)), ("Bottom", new Vector2(0.5f, 0f), new Vector2(0, -2), new Vector2(316, 5)),
            ("Left", new Vector2(0f, 0.5f), new Vector2(-6, 0), new Vector2(5, 84)), ("Right", new Vector2(1f, 0.5f), new Vector2(6, 0), new Vector2(5, 84)),
        })
            MenuStyle.Deco("SelectRing" + n, ring.transform, Color.White, a, p, sz, "");
        ring.SetActive(false);
        // Here selectButton means the tutorial ring; the button itself is in selectBtn.
        ws.selectButton = ring;
        // a hint pointing at the button, not a second button: bare letters with no pill behind them
        var selectHint = UiBuild.Panel("SelectTutorial", select.transform, Color.Clear, new Vector2(0f, 0.5f), new Vector2(-150, 0), new Vector2(260, 50));
        MenuStyle.Label("SelectTutorialText", selectHint.transform, "CLICK SELECT TO GO ON  >", 20, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(260, 46), MenuStyle.Accent, TextAnchor.MiddleRight, bold: true);
        // The hint only points at the button, so it must not catch clicks meant for what lies
        // beneath it.
        selectHint.raycastTarget = false;
        selectHint.gameObject.SetActive(false);
        ws.selectTutorial = selectHint.gameObject;

        var allGuns = MenuStyle.Button("UnlockAllGunsOffer", t, "ALL GUNS", new Vector2(1f, 0f), new Vector2(-120, 200), new Vector2(200, 84),
            menu.WachAdUnlockAllGun, MenuStyle.Video, 22);
        VideoOffer.Mark(allGuns);
        // Done before the count label is added, so that the search finds the button's own caption.
        allGuns.GetComponentInChildren<Text>()!.rectTransform.Stretch(0, 30, 0, 0);
        menu.unlockGunText = MenuStyle.Label("UnlockAllGunsCount", allGuns.transform, "0 / 10", 20, new Vector2(0.5f, 0f), new Vector2(0, 22),
            new Vector2(180, 28), Color.White);
        // WeaponSelection and the menu both hold this same object, so a change made by either is
        // seen by the other.
        ws.unlockAllGunBtn = allGuns.gameObject;
        menu.unlockAllGunBtn = allGuns.gameObject;

        // first-visit hints
        var hint = UiBuild.Panel("GunTutorial", t, Color.Hex("#F2A11AF0"), new Vector2(0.5f, 1f), new Vector2(235, -140), new Vector2(560, 86));
        MenuStyle.Label("GunTutorialText", hint.transform, "Pick a gun from the list, then press SELECT.", 22, new Vector2(0.5f, 0.5f),
            new Vector2(-70, 0), new Vector2(400, 70), Color.Hex("#1B1206"), bold: true).shadow = false;
        // Pressing it only calls ws.OnBuyDummy; nothing in this builder closes the hint.
        MenuStyle.Button("GunTutorialOk", hint.transform, "GOT IT", new Vector2(1f, 0.5f), new Vector2(-76, 0), new Vector2(120, 54), ws.OnBuyDummy,
            MenuStyle.Neutral, 20);
        hint.gameObject.SetActive(false);
        ws.mainTutorial = hint.gameObject;
        return screen;
    }

    /// <summary>Owned and locked read in the player's colour-vision mode.</summary>
    static void Mark(Graphic g, Accessibility.PaletteRole role) => Accessibility.PaletteTint.On(g, role);
}
