using System;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Accessibility;
using Game.FrontEnd;
using Kits.FirstPerson;

namespace Game.LevelPlay;

/// <summary>
/// A fight that answers: a mark at the crosshair for every shot that hurt (a bigger one for a kill, one in a ring
/// for a headshot), a red arc round the crosshair toward whoever hit the player, and a short line for a kill
/// ("HEADSHOT +100"). The colours come from the player's colour-vision palette; each can be turned off in the
/// settings.
/// </summary>
public sealed class CombatFeedback : Behaviour
{
    public static CombatFeedback? Instance { get => Registry.Get<CombatFeedback>(); set => Registry.Set(value); }

    public FPSPlayer? player;
    public Transform? view;
    public Image? hitMark, damageMark;
    public Text? killLine;

    public const float HitSeconds = 0.25f, KillSeconds = 0.45f, DamageSeconds = 1.2f, LineSeconds = 1.6f;
    const float HitSize = 40f, KillSize = 58f;

    /// <summary>What the marks show now, for the tests and the bot: the last shot's kind and the damage's bearing.</summary>
    public MarkKind Shown { get; private set; }
    public float DamageBearing { get; private set; }
    public int Hits { get; private set; }

    public enum MarkKind { None, Hit, Kill, Headshot }

    float hitUntil = -1f, hitShownAt, damageUntil = -1f, lineUntil = -1f;
    Vector3 damageFrom;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        WeaponBehavior.ShotLandedHook = OnShot;
        if (player != null) player.Hurt += OnHurt;
    }

    protected override void OnDisable()
    {
        if (WeaponBehavior.ShotLandedHook == OnShot) WeaponBehavior.ShotLandedHook = null;
        if (player != null) player.Hurt -= OnHurt;
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    void OnShot(ShotLanded shot)
    {
        Hits++;
        float now = Time.time;
        var kind = shot.Killed ? (shot.Head ? MarkKind.Headshot : MarkKind.Kill) : shot.Head ? MarkKind.Headshot : MarkKind.Hit;
        // a kill's mark stays up over the hits of the same burst
        if (Shown is MarkKind.Kill or MarkKind.Headshot && now < hitUntil && kind == MarkKind.Hit) return;
        Shown = kind;
        hitShownAt = now;
        hitUntil = now + (shot.Killed ? KillSeconds : HitSeconds);
        if (hitMark != null && FeedbackSettings.On(Feedback.HitMarkers))
        {
            hitMark.sprite = kind == MarkKind.Headshot ? Sprites.HeadMark : Sprites.HitMark;
            hitMark.color = Palette.Of(kind switch { MarkKind.Kill => PaletteRole.Kill, MarkKind.Headshot => PaletteRole.Headshot, _ => PaletteRole.Hit });
            float size = shot.Killed ? KillSize : HitSize;
            hitMark.rectTransform.sizeDelta = new Vector2(size, size);
            hitMark.gameObject.SetActive(true);
        }
        if (shot.Killed && killLine != null && FeedbackSettings.On(Feedback.KillLine))
        {
            killLine.text = shot.Head ? "HEADSHOT +100" : "ENEMY DOWN";
            killLine.color = Palette.Of(shot.Head ? PaletteRole.Headshot : PaletteRole.Kill);
            killLine.gameObject.SetActive(true);
            lineUntil = now + LineSeconds;
        }
    }

    void OnHurt(FPSPlayer p, float damage, Vector3? from)
    {
        if (from is not Vector3 at || damageMark == null || !FeedbackSettings.On(Feedback.DamageDirection)) return;
        damageFrom = at;
        damageUntil = Time.time + DamageSeconds;
        damageMark.gameObject.SetActive(true);
        Aim();
    }

    /// <summary>Degrees clockwise from straight ahead to a point, as the player looks now.</summary>
    public static float BearingTo(Transform view, Vector3 at)
    {
        var d = at - view.position;
        float toward = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float b = toward - Vec.Yaw(view.rotation);
        return ((b % 360f) + 540f) % 360f - 180f;
    }

    void Aim()
    {
        if (damageMark == null || view == null) return;
        DamageBearing = BearingTo(view, damageFrom);
        damageMark.sprite = Sprites.Arc(DamageBearing, wide: false);
    }

    protected override void LateUpdate()
    {
        float now = Time.time;
        if (hitMark != null && hitMark.gameObject.activeSelf)
        {
            if (now >= hitUntil) { hitMark.gameObject.SetActive(false); Shown = MarkKind.None; }
            else hitMark.color = hitMark.color.WithAlpha(1f - 0.6f * (now - hitShownAt) / MathF.Max(0.01f, hitUntil - hitShownAt));
        }
        if (damageMark != null && damageMark.gameObject.activeSelf)
        {
            if (now >= damageUntil) damageMark.gameObject.SetActive(false);
            else
            {
                // the arc keeps pointing at the place as the player turns toward it
                Aim();
                damageMark.color = Palette.Of(PaletteRole.Damage).WithAlpha(MathF.Min(1f, (damageUntil - now) / 0.5f) * 0.9f);
            }
        }
        if (killLine != null && killLine.gameObject.activeSelf && now >= lineUntil) killLine.gameObject.SetActive(false);
    }

    /// <summary>Builds the marks on the HUD, round its centre.</summary>
    public static CombatFeedback Build(Transform hud, FPSPlayer? player, Transform? view)
    {
        var c = new Vector2(0.5f, 0.5f);
        var holder = UiBuild.Fill("CombatFeedback", hud);
        var fb = holder.gameObject.AddComponent<CombatFeedback>();
        fb.player = player;
        fb.view = view;
        fb.hitMark = UiBuild.Panel("HitMarker", holder.transform, Color.White, c, Vector2.Zero, new Vector2(HitSize, HitSize), Sprites.HitMark);
        fb.hitMark.raycastTarget = false;
        fb.hitMark.gameObject.SetActive(false);
        fb.damageMark = UiBuild.Panel("DamageMarker", holder.transform, Color.White, c, Vector2.Zero, new Vector2(300, 300), Sprites.Arc(0f, false));
        fb.damageMark.raycastTarget = false;
        fb.damageMark.gameObject.SetActive(false);
        fb.killLine = UiBuild.Label("KillLine", holder.transform, "", 34, c, new Vector2(0, -110), new Vector2(520, 50), Color.White, bold: true);
        fb.killLine.gameObject.SetActive(false);
        return fb;
    }
}
