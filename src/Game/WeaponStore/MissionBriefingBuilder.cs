/*
 * Lays out the mission briefing screen and wires it to a MissionController. Build creates the
 * screen, hands the controller the texts that change later, and calls Slot once for each weapon
 * list to make a card with its hidden weapon displays. Buttons are given the controller's methods,
 * which run on a press and not during the build. The screen is returned inactive;
 * BriefingButton.Open fills its texts, activates it and then calls RunStart.
 */
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Game.FrontEnd;

namespace Game.WeaponStore;

/// <summary>Builds the mission briefing: the mission's title, objective and reward, the equipped primary and
/// secondary weapons with a way into the store for each, the balance, back and start.</summary>
public static class MissionBriefingBuilder
{
    static readonly Vector2 C = new(0.5f, 0.5f);

    /// <summary>The texts the briefing carries before its start has set any.</summary>
    public const string DefaultTitle = "MISSION BRIEFING", DefaultObjective = "Eliminate every hostile in the area.";

    /// <summary>
    /// The controller's primaryWeapon and secondaryWeapon lists must exist as soon as the component
    /// is added, because Slot appends to them.
    /// </summary>
    public static MissionController Build(Transform canvas, MainMenuUI menu, CatalogueNotice notice)
    {
        var screen = MenuStyle.Group("MissionBriefing", canvas);
        var t = screen.transform;
        var mc = screen.AddComponent<MissionController>();
        mc.missionPanel = screen;
        mc.clickSound = Sounds.Get("click");
        mc.notice = notice;
        // Only the seed's two lists are used here: their lengths set how many displays a card
        // gets, and their names label them.
        var seed = WeaponSeed.Build().weapons!;

        MenuStyle.Deco("BriefingShade", t, Color.Hex("#0A0F16A0"), C, Vector2.Zero, new Vector2(2400, 2000), "");
        // Positions are offsets from the anchor, with y pointing up: anchor (0, 1) is the top left
        // corner, so (56, -52) lies 56 to the right of it and 52 below.
        MenuStyle.IconButton("BriefingBack", t, Sprites.ArrowLeft, "", new Vector2(0f, 1f), new Vector2(56, -52), 64, mc.OnBack, MenuStyle.Neutral);
        mc.gold = MenuStyle.CoinCounter("BriefingCoins", t, new Vector2(1f, 1f), new Vector2(-140, -52), menu.onPlus_Shop);

        // the orders: title, objective and reward on one plate
        var orders = UiBuild.Panel("BriefingOrders", t, MenuStyle.PanelDark, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(900, 190));
        orders.outline = new Color(1, 1, 1, 0.14f);
        var o = orders.transform;
        MenuStyle.Deco("BriefingOrdersBand", o, MenuStyle.Accent, new Vector2(0f, 0.5f), new Vector2(5, 0), new Vector2(10, 190), "");
        // A position is the middle of its box, so x depends on the width: 330 less half of 600
        // and, for the caption below, 130 less half of 200 both put the left edge at 30. Change a
        // width and x must move by half as much to keep the texts in line.
        mc.missionNumber = MenuStyle.Label("BriefingMission", o, DefaultTitle, 46, new Vector2(0f, 1f), new Vector2(330, -42), new Vector2(600, 60),
            Color.White, TextAnchor.MiddleLeft, bold: true);
        MenuStyle.Label("BriefingObjectiveCaption", o, "OBJECTIVE", 18, new Vector2(0f, 1f), new Vector2(130, -96), new Vector2(200, 26),
            MenuStyle.Accent, TextAnchor.MiddleLeft, bold: true);
        mc.objective = MenuStyle.Label("BriefingObjective", o, DefaultObjective, 26, new Vector2(0f, 1f), new Vector2(330, -130), new Vector2(600, 40),
            MenuStyle.TextSoft, TextAnchor.MiddleLeft);
        MenuStyle.Label("BriefingRewardCaption", o, "REWARD", 18, new Vector2(1f, 1f), new Vector2(-110, -96), new Vector2(160, 26),
            MenuStyle.Accent, bold: true);
        MenuStyle.Deco("BriefingRewardCoin", o, MenuStyle.Gold, new Vector2(1f, 1f), new Vector2(-196, -134), new Vector2(36, 36), Sprites.Coin);
        // Empty because no mission is chosen yet; BriefingButton.Open writes 100 times the mission
        // number, so mission 7 shows 700.
        mc.goldReward = MenuStyle.Label("BriefingReward", o, "", 34, new Vector2(1f, 1f), new Vector2(-90, -134), new Vector2(130, 44),
            MenuStyle.Gold, TextAnchor.MiddleLeft, bold: true);

        // the loadout: the equipped weapon of each list, each card opening the store on its tab
        Slot(t, mc, "BriefingPrimary", "PRIMARY", -230, seed.rifleWeapons, mc.primaryWeapon, mc.OnWeaponSelectionP);
        // Mirrors the first card: at a width of 420 the two span -440 to -20 and 20 to 440, which
        // leaves a gap of 40 between them.
        Slot(t, mc, "BriefingSecondary", "SECONDARY", 230, seed.shotWeapons, mc.secondaryWeapon, mc.OnWeaponSelectionS);

        MenuStyle.Button("BriefingStart", t, "START MISSION", new Vector2(1f, 0f), new Vector2(-190, 70), new Vector2(320, 84), mc.OnStart,
            MenuStyle.Accent, 34);
        // Hidden until a mission is opened, so the default texts are not on show before then.
        screen.SetActive(false);
        return mc;
    }

    /// <summary>
    /// Appends to displays in seed order, so display i stands for seed[i]; reordering one without
    /// the other would show the wrong weapon.
    /// </summary>
    static void Slot(Transform t, MissionController mc, string name, string caption, float x, System.Collections.Generic.List<Weapons> seed,
        System.Collections.Generic.List<GameObject> displays, System.Action open)
    {
        var card = MenuStyle.Button(name, t, "", C, new Vector2(x, -80), new Vector2(420, 220), open, MenuStyle.PanelMid);
        var ct = card.transform;
        MenuStyle.Label(name + "Caption", ct, caption, 22, new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(380, 30), MenuStyle.Accent, bold: true);
        for (int i = 0; i < seed.Count; i++)
        {
            // one display per entry of the list; the briefing shows the equipped one
            var d = MenuStyle.Group(name + "Weapon" + (i + 1).ToString(CultureInfo.InvariantCulture), ct);
            MenuStyle.Deco(d.name + "Icon", d.transform, Color.White, C, new Vector2(0, 14), new Vector2(150, 100), Sprites.Gun);
            // A weapon without a name gets an empty label instead of failing the build.
            MenuStyle.Label(d.name + "Name", d.transform, (seed[i].Name ?? "").ToUpperInvariant(), 24, new Vector2(0.5f, 0f), new Vector2(0, 62),
                new Vector2(380, 34), Color.White, bold: true);
            // Every display starts hidden, as which weapon is equipped is not looked up here.
            d.SetActive(false);
            displays.Add(d);
        }
        MenuStyle.Label(name + "Change", ct, "TAP TO CHANGE", 17, new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(300, 26), MenuStyle.TextSoft);
    }
}
