/*
 * Builds the player's heads-up display in code and keeps it matched to the player's state. Build
 * creates the canvas and its widgets and hands their references to a PlayerHud on the same object.
 * From then on LateUpdate reads the player, walker and current gun each frame and compares them
 * with the shown fields, which remember what is on screen, so widgets are mostly touched only on a
 * change. ApplyAccess brings in the accessibility settings whenever their version moves on.
 */
using System;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Accessibility;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Shared;
using Kits.FirstPerson;

namespace Game.Player;

/// <summary>The level HUD: crosshair (four bars and a dot), ammo counter, gun name, health bar, hit flash.</summary>
public sealed class PlayerHud : Behaviour
{
    /// <summary>
    /// Filled in by Build. LateUpdate does nothing without a player and weapons, but tolerates any
    /// of the other references being null.
    /// </summary>
    public FPSPlayer? player;
    public PlayerWeapons? weapons;
    public FPSWalker? walker;
    public Text? ammoText, gunName, reloadText;
    public Image? healthFill, damageFlash;
    public RectTransform? barUp, barDown, barLeft, barRight;
    public GameObject? crosshair, scope;
    public Image? crossDot, crossRing;
    public Image[] crossBars = Array.Empty<Image>();

    /// <summary>
    /// The start value must be one no real reading can have. -1 would not do for ammo, since
    /// LateUpdate uses it for a gun without a magazine.
    /// </summary>
    int shownAmmo = int.MinValue, shownReserve = int.MinValue;
    WeaponBehavior? shownGun;
    /// <summary>
    /// Gap, health and flash are not negative in normal play, so -1 forces the first write.
    /// </summary>
    float shownGap = -1f, shownHealth = -1f, shownFlash = -1f;
    bool shownReload;
    int shownAccess = -1;
    float flashFactor = 1f;
    /// <summary>
    /// Matches the tint Build gives the flash, and holds until ApplyAccess takes the palette's
    /// colour.
    /// </summary>
    Color damageColour = new(0.75f, 0.05f, 0.03f);

    static readonly Color HudWhite = new(1f, 1f, 1f, 0.88f);

    public static PlayerHud Build(Runtime rt, Transform root, FPSPlayer player, PlayerWeapons weapons, FPSWalker walker)
    {
        var canvas = UiBuild.Canvas("HUD");
        canvas.gameObject.layer = PlayerRig.UiLayer;
        canvas.transform.SetParent(root, false);
        var t = canvas.transform;
        Vector2 mid = new(0.5f, 0.5f);

        var flash = UiBuild.Cover("DamageFlash", t, new Color(0.75f, 0.05f, 0.03f, 0f));
        // The flash covers the whole screen, so it must not catch pointer hits meant for other
        // widgets.
        flash.raycastTarget = false;

        var scope = UiBuild.Rect("Scope", t, mid, Vector2.Zero, Vector2.Zero);
        scope.Stretch();
        var black = new Color(0.02f, 0.02f, 0.02f, 1f);
        // The panels hang from the screen's edges and reach 290 units inwards: the left one is
        // centred at -710 and 2000 wide, so it ends at 290. On a canvas 1280 wide that leaves 700
        // open, the ring's diameter; the great outer size covers wider or taller screens.
        Plain("ScopeLeft", scope.transform, new Vector2(0, 0.5f), new Vector2(-1000 + 290, 0), new Vector2(2000, 4000), black);
        Plain("ScopeRight", scope.transform, new Vector2(1, 0.5f), new Vector2(1000 - 290, 0), new Vector2(2000, 4000), black);
        var ring = Plain("ScopeRing", scope.transform, mid, Vector2.Zero, new Vector2(700, 700), Color.Clear);
        ring.sprite = Sprites.Circle; ring.outline = black;
        Plain("ScopeH", scope.transform, mid, Vector2.Zero, new Vector2(700, 2), new Color(0, 0, 0, 0.9f));
        Plain("ScopeV", scope.transform, mid, Vector2.Zero, new Vector2(2, 700), new Color(0, 0, 0, 0.9f));
        scope.gameObject.SetActive(false);

        var cross = UiBuild.Rect("Crosshair", t, mid, Vector2.Zero, new Vector2(80, 80));
        var ringImage = Plain("CrossRing", cross.transform, mid, Vector2.Zero, new Vector2(26, 26), Color.Clear);
        ringImage.sprite = Sprites.Circle; ringImage.outline = HudWhite;
        ringImage.gameObject.SetActive(false);
        // Starting places only; LateUpdate moves the bars with the weapon's spread. The bars'
        // length of 10 is tied to the 5 added there.
        var upImage = Plain("CrossUp", cross.transform, mid, new Vector2(0, 10), new Vector2(2, 10), HudWhite);
        var downImage = Plain("CrossDown", cross.transform, mid, new Vector2(0, -10), new Vector2(2, 10), HudWhite);
        var leftImage = Plain("CrossLeft", cross.transform, mid, new Vector2(-10, 0), new Vector2(10, 2), HudWhite);
        var rightImage = Plain("CrossRight", cross.transform, mid, new Vector2(10, 0), new Vector2(10, 2), HudWhite);
        var dotImage = Plain("CrossDot", cross.transform, mid, Vector2.Zero, new Vector2(3, 3), HudWhite);
        RectTransform up = upImage.rectTransform, down = downImage.rectTransform, left = leftImage.rectTransform, right = rightImage.rectTransform;

        var reload = UiBuild.Label("ReloadText", t, "RELOADING", 20, mid, new Vector2(0, -60), new Vector2(300, 30), new Color(1f, 0.85f, 0.4f), bold: true);
        reload.gameObject.SetActive(false);

        var ammo = UiBuild.Label("AmmoText", t, "", 38, new Vector2(1, 0), new Vector2(-180, 100), new Vector2(260, 50),
            Color.White, TextAnchor.MiddleRight, bold: true);
        var name = UiBuild.Label("GunName", t, "", 22, new Vector2(1, 0), new Vector2(-200, 142), new Vector2(300, 30),
            new Color(0.85f, 0.88f, 0.9f), TextAnchor.MiddleRight);

        var healthBack = Plain("HealthBar", t, new Vector2(0, 0), new Vector2(170, 96), new Vector2(260, 24), new Color(0.05f, 0.06f, 0.08f, 0.7f));
        healthBack.sprite = Sprites.Rounded;
        var fill = UiBuild.Panel("HealthFill", healthBack.transform, new Color(0.35f, 0.85f, 0.35f), mid, Vector2.Zero, Vector2.Zero, "");
        // The inset of 3 leaves a rim of the dark backing visible around the fill, whose length is
        // later set through fillAmount.
        fill.rectTransform.Stretch(3, 3, 3, 3);
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.raycastTarget = false;
        UiBuild.Label("HealthLabel", healthBack.transform, "HEALTH", 14, new Vector2(0, 1), new Vector2(34, 14), new Vector2(80, 18),
            new Color(0.85f, 0.88f, 0.9f), TextAnchor.MiddleLeft, bold: true);

        // The component goes on the canvas's own object, where LateUpdate looks for the Canvas,
        // and its references are set in the callback, so they are there before its first update.
        return canvas.gameObject.AddComponent<PlayerHud>(h =>
        {
            h.player = player; h.weapons = weapons; h.walker = walker;
            h.ammoText = ammo; h.gunName = name; h.reloadText = reload; h.healthFill = fill; h.damageFlash = flash;
            h.barUp = up; h.barDown = down; h.barLeft = left; h.barRight = right;
            h.crosshair = cross.gameObject; h.scope = scope.gameObject;
            h.crossDot = dotImage; h.crossRing = ringImage; h.crossBars = new[] { upImage, downImage, leftImage, rightImage };
        });
    }

    /// <summary>
    /// A panel that ignores the pointer; HUD pieces are for display and must not block clicks.
    /// </summary>
    static Image Plain(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var img = UiBuild.Panel(name, parent, color, anchor, pos, size, "");
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Looked up on the first LateUpdate that has a player and weapons, then kept.
    /// </summary>
    Canvas? canvas;

    /// <summary>
    /// The order of steps matters: settings come before health and flash, because ApplyAccess
    /// clears their remembered values, and the gun check comes before the counter, because it
    /// clears the ammo's. That way both are redrawn in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (player == null || weapons == null) return;
        // Health, ammo and sights belong to the level's heads-up display: what hides it (the pause panel)
        // hides them too, instead of leaving them showing through the panel's shade.
        canvas ??= GetComponent<Canvas>();
        var hudSystem = GameplayControl.instance?.hudSystem;
        // With no level control or no hudSystem the display stays visible. Only the canvas is
        // switched off, not this object, so the values go on being tracked and are current when it
        // returns.
        bool show = hudSystem == null || hudSystem.activeInHierarchy;
        if (canvas != null && canvas.enabled != show) canvas.enabled = show;
        var gun = weapons.CurrentWeaponBehaviorComponent;
        if (AccessSettings.Version != shownAccess || shownAccess < 0) { shownAccess = AccessSettings.Version; ApplyAccess(AccessSettings.Current); }

        if (gun != shownGun)
        {
            shownGun = gun;
            // the counter's texts of every gun at hand are made as the first one comes up with the level
            for (int i = 0; i < weapons.SlotCount; i++)
            {
                var w = weapons.Slot(i);
                // Guns without a magazine show no counter and need no texts. A negative reserve is
                // raised to 0 to keep the range valid.
                if (w != null && w.magazine > 0) ShownTexts.PrepareCounts(w.magazine, 0, Math.Max(w.reserveAmmo, 0));
            }
            if (gunName != null) gunName.text = gun != null ? gun.displayName : "";
            // Forces the counter to be rewritten even when the new gun happens to hold the same
            // counts as the old one.
            shownAmmo = shownReserve = int.MinValue;
        }
        // -1 stands for no gun or a gun without a magazine, and leaves the counter blank.
        int ammo = gun != null && gun.magazine > 0 ? gun.ammo : -1;
        int reserve = gun != null ? gun.reserveAmmo : 0;
        if (ammoText != null && (ammo != shownAmmo || reserve != shownReserve))
        {
            shownAmmo = ammo; shownReserve = reserve;
            ammoText.text = ammo < 0 ? "" : ShownTexts.Pair(ammo, reserve);
        }

        bool reloading = gun != null && gun.reloading;
        if (reloading != shownReload && reloadText != null) { shownReload = reloading; reloadText.gameObject.SetActive(reloading); }

        // The scope overlay needs a gun that hides its model when zoomed. With other guns, zooming
        // just removes the crosshair, so the gun's own sights are used.
        bool scoped = gun != null && gun.hideModelWhenZoomed && player.zoomed;
        bool showCross = !player.dead && !player.zoomed;
        if (crosshair != null && crosshair.activeSelf != showCross) crosshair.SetActive(showCross);
        if (scope != null && scope.activeSelf != scoped) scope.SetActive(scoped);

        // the bars open with the weapon's spread and while moving
        float gap = 6f + (gun != null ? gun.spread * 5f : 0f) * (walker != null && walker.moving ? 1.6f : 1f);
        // A spread of 2 gives 6 + 10 = 16 standing and 6 + 16 = 22 moving; the base of 6 is not
        // widened by movement. Changes of 0.25 or less are skipped, so tiny jitter does not move
        // the bars.
        if (MathF.Abs(gap - shownGap) > 0.25f)
        {
            shownGap = gap;
            // The 5 is half a bar's length, so gap measures from the centre to the bar's inner
            // end.
            if (barUp != null) barUp.anchoredPosition = new Vector2(0, gap + 5f);
            if (barDown != null) barDown.anchoredPosition = new Vector2(0, -gap - 5f);
            if (barLeft != null) barLeft.anchoredPosition = new Vector2(-gap - 5f, 0);
            if (barRight != null) barRight.anchoredPosition = new Vector2(gap + 5f, 0);
        }

        // The divisor is at least 1, so a maximum of 0 cannot divide by zero; 50 of 200 gives
        // 0.25, and health below zero shows as empty.
        float health = Mathf.Clamp01(player.hitPoints / MathF.Max(1f, player.maxHitPoints));
        if (healthFill != null && health != shownHealth)
        {
            shownHealth = health;
            healthFill.fillAmount = health;
            healthFill.color = Palette.Health(health);
        }

        // A hit starts at 0.45 opacity and fades by 1.2 a second: 0.15 after a quarter second,
        // gone after 0.375. The player's flash factor scales the result.
        float flash = Mathf.Clamp01(0.45f - (Time.time - player.lastDamageTime) * 1.2f) * flashFactor;
        // Death replaces the fade with a steady tint.
        if (player.dead) flash = 0.35f * flashFactor;
        if (damageFlash != null && flash != shownFlash) { shownFlash = flash; damageFlash.color = damageColour.WithAlpha(flash); }
    }

    /// <summary>The player's crosshair, flash strength and colours.</summary>
    void ApplyAccess(AccessSettings s)
    {
        flashFactor = s.FlashFactor;
        damageColour = Palette.Of(PaletteRole.Damage);
        // The colours may have changed while the values have not, so both are marked stale to be
        // painted again.
        shownFlash = shownHealth = -1f;
        var tint = s.CrosshairTint;
        bool bars = s.Crosshair is CrosshairStyle.Cross or CrosshairStyle.CrossAndDot;
        // Cross shows bars only, CrossAndDot both, Dot the dot alone, and Circle the ring with a
        // dot in it. A new style would get the dot unless it is excluded here.
        bool dot = s.Crosshair != CrosshairStyle.Cross;
        foreach (var b in crossBars)
        {
            b.color = tint;
            b.gameObject.SetActive(bars);
        }
        if (crossDot != null)
        {
            crossDot.color = tint;
            crossDot.gameObject.SetActive(dot);
            // a dot on its own is the whole sight: made bigger
            crossDot.rectTransform.sizeDelta = s.Crosshair == CrosshairStyle.Dot ? new Vector2(6, 6) : new Vector2(3, 3);
            crossDot.sprite = s.Crosshair == CrosshairStyle.Dot ? Sprites.Circle : "";
        }
        if (crossRing != null)
        {
            // The ring's fill is clear, so its tint goes on the outline.
            crossRing.outline = tint;
            crossRing.gameObject.SetActive(s.Crosshair == CrosshairStyle.Circle);
        }
        // Scaling the parent enlarges bars, dot, ring and gap together: at 1.5 a gap of 6 appears
        // as 9.
        if (crosshair != null) crosshair.transform.localScale = new Vector3(s.CrosshairScale, s.CrosshairScale, 1f);
    }
}
