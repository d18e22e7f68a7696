/*
 * Builds the menu's mode screen and its level screen, and hands the pieces to their controllers.
 * BuildModes fills a modeHandler and BuildLevels a levelSelectionController, while the shared
 * texts and offers also go to MainMenuUI. Mode 0 is classic and mode 1 is time mode throughout,
 * and lists are filled in mode, page or mission order so that a position is the number itself.
 * Several controls are created hidden or disabled, and the controllers change them later through
 * the stored references.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Ads;

namespace Game.FrontEnd;

/// <summary>Builds the mode screen and the level screen of the menu.</summary>
public static class LevelScreenBuilder
{
    /// <summary>
    /// Six pages of ten make 60 missions per mode, with indexes 0 to 59. The grid below suits ten a
    /// page: a third row would sit at -240, beyond the plate's lower edge at -220.
    /// </summary>
    public const int Pages = 6, PerPage = 10;

    /// <summary>
    /// The two cards differ in structure: the classic card's content hangs directly on its button,
    /// while the time card keeps its content in a group so that a lock can lie over it.
    /// </summary>
    public static GameObject BuildModes(Transform canvas, MainMenuUI menu)
    {
        var screen = MenuStyle.Group("ModeScreen", canvas);
        var t = screen.transform;
        var mh = screen.AddComponent<modeHandler>();
        MenuStyle.Title("ModeTitle", t, "SELECT MODE", new Vector2(0.5f, 1f), new Vector2(0, -52));
        MenuStyle.IconButton("ModeBack", t, Sprites.ArrowLeft, "", new Vector2(0f, 1f), new Vector2(56, -52), 64, menu.OnModeBack, MenuStyle.Neutral);

        // The glows are made before the cards so that they are drawn behind them. At 400 by 340
        // against 380 by 320, a rim of 10 shows around a card.
        for (int m = 0; m < 2; m++)
        {
            var pos = new Vector2(m == 0 ? -230 : 230, -10);
            var glow = MenuStyle.Deco("ModeGlow" + m, t, new Color(1f, 0.72f, 0.2f, 0.85f), new Vector2(0.5f, 0.5f), pos, new Vector2(400, 340));
            glow.gameObject.SetActive(false);
            // Appended in mode order, so glow[1] belongs to time mode.
            mh.glow.Add(glow.gameObject);
        }

        var classic = MenuStyle.Button("ClassicMode", t, "", new Vector2(0.5f, 0.5f), new Vector2(-230, -10), new Vector2(380, 320),
            () => menu.OnModeSelection(0), Color.Hex("#1E2A38"));
        ModeCard(classic.transform, "Classic", "CLASSIC", "Clear every enemy of the mission.\nNo clock, no hurry.", MenuStyle.Accent);

        var timer = MenuStyle.Button("TimeMode", t, "", new Vector2(0.5f, 0.5f), new Vector2(230, -10), new Vector2(380, 320),
            () => menu.OnModeSelection(1), Color.Hex("#1E2A38"));
        // child 0: the open look, child 1: the lock over it
        var open = MenuStyle.Group("TimeModeOpen", timer.transform);
        ModeCard(open.transform, "Time", "TIME MODE", "Ten minutes on the clock.\nKill them all before it runs out.", MenuStyle.Video);
        // Created after the open look, so it is child 1 and covers it. Both are left on here.
        var lockLook = MenuStyle.Group("TimeModeLock", timer.transform);
        MenuStyle.Deco("TimeModeLockShade", lockLook.transform, Color.Hex("#0A0F16B0"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 320));
        MenuStyle.Deco("TimeModeLockIcon", lockLook.transform, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(80, 80), Sprites.Lock);
        // The button object itself is stored; its open look and its lock are then reached by child
        // position.
        mh.timerMode = timer.gameObject;
        // This caption and the hint below occupy the same place, so only one of the two should be
        // visible at a time. Neither is switched off here.
        mh.timerText = MenuStyle.Label("TimeModeCaption", t, "10:00 - BEAT THE CLOCK", 26, new Vector2(0.5f, 0.5f), new Vector2(230, -200),
            new Vector2(420, 40), MenuStyle.Gold, bold: true).gameObject;
        mh.clearLevelText = MenuStyle.Label("TimeModeHint", t, "Win classic mission 1 to unlock", 24, new Vector2(0.5f, 0.5f), new Vector2(230, -200),
            new Vector2(420, 40), MenuStyle.TextSoft).gameObject;

        var next = MenuStyle.Button("ModeNext", t, "NEXT", new Vector2(1f, 0f), new Vector2(-150, 70), new Vector2(240, 80), menu.OnNextMode,
            MenuStyle.Accent, 36);
        // Hidden at first; the menu receives it as modeNextBtn to show it when needed.
        next.gameObject.SetActive(false);
        menu.modeNextBtn = next.gameObject;
        return screen;
    }

    /// <summary>
    /// Lays out one card's content under either a button or a group. The name only prefixes the
    /// object names, and the band is as wide as the 380 card.
    /// </summary>
    static void ModeCard(Transform card, string name, string title, string text, Color band)
    {
        MenuStyle.Deco(name + "Band", card, band, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(380, 80));
        MenuStyle.Label(name + "Title", card, title, 40, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(360, 60), Color.White, bold: true);
        MenuStyle.Deco(name + "Art", card, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(120, 90), Sprites.Gun);
        MenuStyle.Label(name + "Text", card, text, 21, new Vector2(0.5f, 0f), new Vector2(0, 58), new Vector2(350, 80), MenuStyle.TextSoft);
    }

    /// <summary>
    /// Both modes' pages are built up front: 120 tiles in all, of which one page is visible at the
    /// start.
    /// </summary>
    public static GameObject BuildLevels(Transform canvas, MainMenuUI menu)
    {
        var screen = MenuStyle.Group("LevelScreen", canvas);
        var t = screen.transform;
        var lc = screen.AddComponent<levelSelectionController>();
        MenuStyle.IconButton("LevelBack", t, Sprites.ArrowLeft, "", new Vector2(0f, 1f), new Vector2(56, -52), 64, menu.OnLevelBack, MenuStyle.Neutral);
        menu.levelCoinText = MenuStyle.CoinCounter("LevelCoins", t, new Vector2(1f, 1f), new Vector2(-140, -52), menu.onPlus_Shop);

        for (int m = 0; m < 2; m++)
        {
            // Keeps object names distinct between the modes, such as LevelButton1 and
            // TimeLevelButton1.
            string prefix = m == 0 ? "Level" : "TimeLevel";
            var modeRoot = MenuStyle.Group(prefix + "Mode", t);
            MenuStyle.Deco(prefix + "Plate", modeRoot.transform, MenuStyle.PanelDark, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(860, 420));
            // its box ends short of the CUSTOM button at the top right, so a larger title stays clear of it
            MenuStyle.Title(prefix + "Title", modeRoot.transform, m == 0 ? "CLASSIC MISSIONS" : "TIME MODE MISSIONS", new Vector2(0.5f, 1f), new Vector2(-61, -52), 578);
            // The position in this list is the mode number.
            lc.LevelModePanel.Add(modeRoot);
            for (int p = 0; p < Pages; p++)
            {
                var page = MenuStyle.Group(prefix + "Page" + p, modeRoot.transform);
                MenuStyle.Label(prefix + "PageNumber" + p, page.transform, "PAGE " + (p + 1).ToString(CultureInfo.InvariantCulture) + " / " + Pages,
                    20, new Vector2(0.5f, 0.5f), new Vector2(0, -182), new Vector2(300, 30), MenuStyle.TextSoft);
                // Tiles are appended to their mode's list in index order across the pages, so the
                // list position equals the mission index.
                for (int k = 0; k < PerPage; k++)
                {
                    // The index counts from 0 while the object name and the number shown count
                    // from 1. Page 2, k = 7 gives index 27, shown as 28.
                    int index = p * PerPage + k;
                    // Five columns and two rows, 160 apart: k = 7 is column 2, row 1, at (0, -80).
                    var pos = new Vector2(-320 + (k % 5) * 160, 80 - (k / 5) * 160);
                    var b = LevelButton(page.transform, prefix + "Button" + (index + 1), index, pos, lc, m);
                    (m == 0 ? lc.levelBtns : lc.levelTimerModeBtn).Add(b);
                }
                // The first page is on in both modes, so time mode already has a page to show when
                // its root is switched on.
                page.SetActive(p == 0);
                (m == 0 ? lc.levelPanel : lc.levelPanelTimerMode).Add(page);
            }
            // Hiding the root hides its title and pages together; classic is the one shown first.
            modeRoot.SetActive(m == 0);
        }

        // The arrows hang on the screen and not on a mode's root, so one pair serves both modes.
        lc.LeftBtn = MenuStyle.IconButton("PageLeft", t, Sprites.ArrowLeft, "", new Vector2(0f, 0.5f), new Vector2(62, -10), 76, lc.OnBackPanelClick,
            MenuStyle.Accent).gameObject;
        lc.RightBtn = MenuStyle.IconButton("PageRight", t, Sprites.ArrowRight, "", new Vector2(1f, 0.5f), new Vector2(-62, -10), 76, lc.OnNextPanelClick,
            MenuStyle.Accent).gameObject;

        var play = MenuStyle.Button("LevelPlay", t, "PLAY", new Vector2(1f, 0f), new Vector2(-150, 70), new Vector2(240, 80), lc.OnNextLevel,
            MenuStyle.Accent, 38);
        // Starts hidden; lc holds it as levelNextBtn, although its caption is PLAY.
        play.gameObject.SetActive(false);
        lc.levelNextBtn = play.gameObject;

        var all = MenuStyle.Button("UnlockAllLevelsOffer", t, "ALL LEVELS", new Vector2(0f, 0f), new Vector2(130, 70), new Vector2(220, 84),
            menu.WachAdUnlockAllLevel, MenuStyle.Video, 22);
        // Must come before the count label is added, or the search could meet a second Text.
        all.GetComponentInChildren<Text>()!.rectTransform.Stretch(0, 30, 0, 0);
        VideoOffer.Mark(all);
        menu.unlockAllLevelText = MenuStyle.Label("UnlockAllLevelsCount", all.transform, "0 / 10", 20, new Vector2(0.5f, 0f), new Vector2(0, 22),
            new Vector2(200, 28), Color.White);
        // The controller and the menu share this one object, so either can hide it for both.
        lc.unlockAllLevelBtn = all.gameObject;
        menu.unlockAllLevelBtn = all.gameObject;

        // between ALL LEVELS and BRIEFING, clear of both and of PLAY
        var offer = MenuStyle.Button("UnlockNextLevelOffer", t, "LOCKED: WATCH A VIDEO\nTO OPEN THE NEXT MISSION", new Vector2(0.5f, 0f),
            new Vector2(-150, 70), new Vector2(460, 84), () => menu.freeCash(3), MenuStyle.Video, 22);
        VideoOffer.Mark(offer);
        // Starts hidden, and lc reaches it as rewardBtn.
        offer.gameObject.SetActive(false);
        lc.rewardBtn = offer.gameObject;
        // Added last, once the controller beside it has all its lists and buttons.
        screen.AddComponent<LevelSelection>();
        return screen;
    }

    /// <summary>A level button; children by position: 0 number, 1 stripe, 2 lock, 3 open marker, 4 next-to-open marker.
    /// Its glow is a sibling placed before it so it shows behind.</summary>
    static Button LevelButton(Transform page, string name, int index, Vector2 pos, levelSelectionController lc, int mode)
    {
        // The glow, the tile, its lock and the pulse's base size all use this one size, so they
        // stay in step.
        var size = new Vector2(140, 130);
        var glow = MenuStyle.Deco(name + "Glow", page, new Color(1f, 0.78f, 0.25f, 0.8f), new Vector2(0.5f, 0.5f), pos, size);
        // The component is disabled and not the object, so turning the glow on is a matter of its
        // enabled flag.
        glow.enabled = false;
        var b = MenuStyle.Button(name, page, "", new Vector2(0.5f, 0.5f), pos, size, () => lc.OnlevelClick(index),
            mode == 0 ? Color.Hex("#2C3E55") : Color.Hex("#2A3F5C"));
        // The tile does not accept clicks until it is opened. The index needs no copy for the
        // handler, because a parameter is separate for each call.
        b.interactable = false;
        var bt = b.transform;
        // The number must be the first child added, since the children are found by position.
        MenuStyle.Label(name + "Number", bt, (index + 1).ToString(CultureInfo.InvariantCulture), 46, new Vector2(0.5f, 0.5f), new Vector2(0, 8),
            new Vector2(120, 60), Color.White, bold: true);
        MenuStyle.Deco(name + "Stripe", bt, mode == 0 ? MenuStyle.Accent : MenuStyle.Video, new Vector2(0.5f, 1f), new Vector2(0, -5), new Vector2(130, 6), "");
        // The lock is a button of its own covering the full tile, so a locked mission still
        // answers a click. Its handler gets no index and is the same for all tiles.
        var lockBtn = UiBuild.Button(name + "Lock", bt, "", new Vector2(0.5f, 0.5f), Vector2.Zero, size, lc.OnLocklevelClick, Color.Hex("#0A0F1699"));
        // Normal and highlighted are the same white, so pointing at a lock changes nothing; only
        // pressing darkens it.
        lockBtn.normalColor = Color.White; lockBtn.highlightedColor = new Color(1, 1, 1); lockBtn.pressedColor = new Color(0.7f, 0.7f, 0.7f);
        // A child of the lock button, so hiding the lock takes the icon with it.
        var lockIcon = MenuStyle.Deco(name + "LockIcon", lockBtn.transform, MenuStyle.TextSoft, new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(30, 30), Sprites.Lock);
        Accessibility.PaletteTint.On(lockIcon, Accessibility.PaletteRole.Locked);
        var openMark = MenuStyle.Deco(name + "Open", bt, MenuStyle.Positive, new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(70, 8), "");
        Accessibility.PaletteTint.On(openMark, Accessibility.PaletteRole.Owned);
        // Off until the mission is open, but still child 3 of the tile.
        openMark.gameObject.SetActive(false);
        // a marker, not a control: accent letters under a thin rule, nothing that looks pressable
        // under the tile, clear of its lock
        var nextMark = MenuStyle.Deco(name + "Next", bt, MenuStyle.Accent, new Vector2(0.5f, 0f), new Vector2(0, -8), new Vector2(70, 3), "");
        // its box ends where the row of tiles below begins, so larger letters stay off them
        MenuStyle.Label(name + "NextText", nextMark.transform, "UP NEXT", 17, new Vector2(0.5f, 0.5f), new Vector2(0, -12), new Vector2(110, 20),
            MenuStyle.Accent, bold: true);
        // Hiding the rule hides its text too. That text reaches 30 below the tile, exactly the gap
        // left by rows 160 apart and tiles 130 high.
        nextMark.gameObject.SetActive(false);
        // Disabled at once so that it does not run on a fresh tile; LevelPulse below is given the
        // reference.
        var animator = b.gameObject.AddComponent<Animator>();
        animator.enabled = false;
        // The glow is passed in because it is a sibling of the tile and would not be found among
        // its children.
        b.gameObject.AddComponent<LevelPulse>(p => { p.animator = animator; p.glow = glow; p.baseSize = size; });
        return b;
    }
}
