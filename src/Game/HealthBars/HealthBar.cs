using System;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Shared;
using Kits;
using Kits.Enemies;

namespace Game.HealthBars;

/// <summary>
/// A screen-space health bar over a character: a filled health image, a background that drains behind
/// it, an optional "current / maximum" text, a size that shrinks with distance and a transparency that
/// follows full health, damage, death and leaving the screen. The health is read from a named field of
/// another component on the character.
/// </summary>
public sealed class HealthBar : Behaviour, IDeathNotice
{
    public RemoteFloatHealth healthLink = new();
    /// <summary>The bar template; after the start, this bar's own copy.</summary>
    public RectTransform? HealthbarPrefab;
    /// <summary>
    /// World units added to the character's height before projection, so the gap on screen narrows
    /// with distance.
    /// </summary>
    public float yOffset;
    /// <summary>
    /// When true the template size is divided by depth / scale: at scale 1 a width of 100 becomes
    /// 10 at depth 10 and 5 at depth 20. When false it is divided by scale alone, so a larger scale
    /// then gives a smaller bar.
    /// </summary>
    public bool keepSize = true;
    public float scale = 1f;
    /// <summary>
    /// Hundredths taken off the size divisor per axis, so positive values enlarge the bar: with
    /// divisor 10, an X of 100 gives 9, and a width of 100 becomes 11.1 instead of 10.
    /// </summary>
    public Vector2 sizeOffsets;
    public bool DrawOFFDistance;
    public float drawDistance = 10f;
    public bool showHealthInfo;
    public HealthInfoAlignment healthInfoAlignment = HealthInfoAlignment.center;
    public float healthInfoSize = 10f;
    public AlphaSettings alphaSettings = new();

    Image? healthVolume, backGround;
    Text? healthInfo;
    CanvasGroup? canvasGroup;
    Vector2 healthbarSize;
    Vector2 healthInfoPosition;
    Transform? thisT;
    float defaultHealth;
    float lastHealth;
    float camDistance;
    float dist;
    /// <summary>
    /// The Time.time until which a damaged bar holds onHitAlpha, not a speed.
    /// </summary>
    float rate;
    Camera? cam;
    GameObject? healthbarRoot;
    Canvas? canvas;

    /// <summary>Where the bar is, in screen pixels with the origin at the bottom left; z is the depth.</summary>
    Vector3 screenPos;
    bool built;
    HealthBarPoint? point;
    /// <summary>
    /// NaN equals nothing, so the first UpdateText that shows numbers always writes them.
    /// </summary>
    float shownHealth = float.NaN, shownMax = float.NaN;

    // the copy made with the level by Prepare names this bar; a character copied from this one makes its own
    bool Prepared => point != null && ReferenceEquals(point.preparedFor, this);

    protected override void Awake()
    {
        // A copied character links to its own health and finds its canvas, not the template's (a prepared
        // bar has both already).
        if (!Prepared)
        {
            healthLink = healthLink.Copy();
            healthLink.Retarget(gameObject);
            canvas = FindCanvas();
        }
        defaultHealth = lastHealth = healthLink.Value;
        if (showHealthInfo) ShownTexts.PrepareHealth(defaultHealth);
    }

    /// <summary>Makes this bar's own copy of the template, unseen, while the level is built: a character of a
    /// wave or a kit spawner that wakes mid-fight then builds nothing.</summary>
    public void Prepare()
    {
        if (built || Prepared || HealthbarPrefab == null) return;
        healthLink = healthLink.Copy();
        healthLink.Retarget(gameObject);
        if (showHealthInfo) ShownTexts.PrepareHealth(healthLink.Value);
        canvas = FindCanvas();
        if (canvas == null) return;
        MakeCopy();
        // unseen and off screen until the character wakes
        canvasGroup!.alpha = 0f;
        point!.preparedFor = this;
    }

    Canvas? FindCanvas()
    {
        Canvas? canvas = null;
        int rejected = 0;
        var canvases = Registry.State<CanvasScratch>().Canvases;
        FindObjectsOfType(canvases, includeInactive: true);
        foreach (var c in canvases)
        {
            if (c.enabled && c.gameObject.activeInHierarchy) canvas = c;
            else rejected++;
        }
        if (canvases.Count == 0) Debug.LogError("HealthBar: no active canvas exists in the scene");
        else if (canvas == null && rejected > 0) Debug.LogError("HealthBar: no enabled screen-space overlay canvas exists");
        canvases.Clear();   // holds no canvas of a scene that goes
        return canvas;
    }

    protected override void Start()
    {
        if (HealthbarPrefab == null)
        {
            Debug.LogWarning("HealthBar: the bar template is not assigned");
            return;
        }
        if (canvas == null) return;
        thisT = transform;
        if (!Prepared) MakeCopy();
        else if (HealthbarPrefab.gameObject.IsDestroyed) return;

        var rect = HealthbarPrefab!;
        rect.anchoredPosition = new Vector2(-1000f, -1000f);
        canvasGroup!.alpha = alphaSettings.fullAplpha;
        cam = Camera.main;
        built = true;
    }

    /// <summary>This bar's own copy of the template under the canvas's bar root, and its parts.</summary>
    void MakeCopy()
    {
        var rootT = canvas!.transform.Find("HealthbarRoot");
        if (rootT == null)
        {
            var go = new GameObject("HealthbarRoot") { layer = Layers.UI };
            go.AddComponent<RectTransform>().Stretch();
            go.AddComponent<HealthbarRoot>();
            rootT = go.transform;
        }
        rootT.SetParent(canvas.transform, false);
        healthbarRoot = rootT.gameObject;

        var copy = Instantiate(HealthbarPrefab!.gameObject, rootT);
        copy.name = "HealthBar";
        copy.SetActive(true);
        var rect = copy.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = new Vector2(-1000f, -1000f);
        HealthbarPrefab = rect;
        point = copy.GetComponent<HealthBarPoint>() ?? copy.AddComponent<HealthBarPoint>();

        canvasGroup = copy.GetComponent<CanvasGroup>() ?? copy.AddComponent<CanvasGroup>();
        healthVolume = copy.transform.Find("Health")?.gameObject.GetComponent<Image>();
        backGround = copy.transform.Find("Background")?.gameObject.GetComponent<Image>();
        healthInfo = copy.transform.Find("HealthInfo")?.gameObject.GetComponent<Text>();
        if (healthInfo != null)
        {
            var tr = healthInfo.rectTransform;
            tr.anchoredPosition = Vector2.Zero;
            healthInfoPosition = tr.anchoredPosition;
        }

        healthbarSize = rect.sizeDelta;
        canvasGroup.interactable = false;
        canvasGroup.blocksRaycasts = false;
    }

    // ---- what others ask ----

    public void OnDeath()
    {
        if (canvasGroup != null) canvasGroup.alpha = alphaSettings.nullAlpha;
    }

    public float GetDefaultHealth() => defaultHealth;
    public float GetCurrentHealth() => healthLink.Value;
    /// <summary>
    /// Compares depth along the camera's view, as last measured in Update, not straight-line
    /// distance.
    /// </summary>
    public bool OutDistance() => DrawOFFDistance && drawDistance < camDistance;

    /// <summary>On screen: left and bottom edges in, right and top edges out, and in front of the camera.</summary>
    public bool IsVisible()
    {
        if (!built) return false;
        // Canvas units times the scale factor give pixels, the unit of screenPos. Only the bar's
        // anchor point is tested, not its whole area.
        var k = canvas!.ScaleFactor;
        var r = canvas.CanvasRect();
        float w = r.width * k, h = r.height * k;
        return screenPos.Z > 0f && screenPos.X >= 0f && screenPos.X < w && screenPos.Y >= 0f && screenPos.Y < h;
    }

    public float Alpha => canvasGroup?.alpha ?? 0f;
    public float HealthFill => healthVolume?.fillAmount ?? 0f;
    public float BackgroundFill => backGround?.fillAmount ?? 0f;
    public string InfoText => healthInfo?.text ?? "";
    public Vector2 BarSize => HealthbarPrefab?.sizeDelta ?? Vector2.Zero;
    public Vector3 ScreenPosition => screenPos;

    // ---- fill, every physics step ----

    protected override void FixedUpdate()
    {
        if (!built) return;
        PlaceOnScreen();
        float health = healthLink.Value;
        float fill = defaultHealth > 0f ? health / defaultHealth : 0f;
        if (healthVolume != null) healthVolume.fillAmount = fill;
        if (backGround != null)
        {
            // Caps the background at 0.1 above the health fill, then drains it by 100 health
            // points a second. With a maximum of 100, a hit down to 50 drops it from 1 to 0.6 at
            // once, and it reaches 0.5 about 0.1 seconds later. After healing it simply takes the
            // health fill. The health fill must be set first, as it is read here.
            float bg = MathF.Min(backGround.fillAmount, healthVolume != null ? healthVolume.fillAmount + 0.1f : fill + 0.1f);
            float current = healthVolume?.fillAmount ?? fill;
            if (bg > current) bg = MathF.Max(current, bg - Time.deltaTime * 100f / MathF.Max(defaultHealth, 1e-6f));
            else bg = current;
            backGround.fillAmount = bg;
        }
    }

    void PlaceOnScreen()
    {
        cam ??= Camera.main;
        if (cam == null || HealthbarPrefab == null || canvas == null) return;
        Vector3 p = cam.WorldToScreenPoint(thisT!.position + new Vector3(0f, yOffset, 0f));
        // Flips Y from a top origin to the bottom origin that the anchors and IsVisible use.
        screenPos = new Vector3(p.X, Screen.height - p.Y, p.Z);
        if (point != null) point.screen = screenPos;
        float k = canvas.ScaleFactor;
        HealthbarPrefab.anchoredPosition = new Vector2(screenPos.X / k, screenPos.Y / k);
    }

    // ---- text, transparency and size, every frame ----

    protected override void Update()
    {
        if (!built || canvasGroup == null) return;
        cam ??= Camera.main;
        if (cam != null)
        {
            var ct = cam.transform;
            // Goes negative behind the camera. It must be set before OutDistance and the size
            // below use it.
            camDistance = Vector3.Dot(thisT!.position - ct.position, ct.forward);
        }
        PlaceOnScreen();

        float health = healthLink.Value;
        UpdateText(health);

        float now = Time.time;
        // Healing counts as a change too, and each change restarts the hold.
        if (health != lastHealth)
        {
            rate = now + alphaSettings.onHit.duration;
            lastHealth = health;
        }

        var a = alphaSettings;
        float alpha = canvasGroup.alpha;
        // The order sets priority: out of range or off screen beats death, death beats damage, and
        // full health comes last.
        if (OutDistance() || !IsVisible()) alpha = Fade(alpha, 0f, a.defaultFadeSpeed);
        else if (health <= 0f)
        {
            if (a.nullFadeSpeed <= 0f) alpha = a.nullAlpha;
            else if ((backGround?.fillAmount ?? 0f) <= 0f) alpha = Fade(alpha, a.nullAlpha, a.nullFadeSpeed);
        }
        else if (health != defaultHealth)
            alpha = now < rate ? a.onHit.onHitAlpha : Fade(alpha, a.defaultAlpha, a.onHit.fadeSpeed);
        else alpha = Fade(alpha, a.fullAplpha, a.fullFadeSpeed);
        canvasGroup.alpha = alpha;

        // Writes back into the character's own health field, so -15 becomes 0 there.
        if (health <= 0f && health != 0f) healthLink.Value = 0f;

        float f = keepSize ? camDistance / scale : scale;
        dist = f;
        float fx = f - sizeOffsets.X / 100f, fy = f - sizeOffsets.Y / 100f;
        // Behind or at the camera there is no sensible size; the bar is faded out there anyway.
        if (fx > 1e-3f && fy > 1e-3f && HealthbarPrefab != null)
        {
            var size = new Vector2(healthbarSize.X / fx, healthbarSize.Y / fy);
            HealthbarPrefab.sizeDelta = size;
            if (healthInfo != null)
            {
                var box = size * healthInfoSize / 10f;
                var tr = healthInfo.rectTransform;
                tr.sizeDelta = box;
                // Text is 80% of its box height, so a box 20 high gives size 16, kept within 1 to
                // 500.
                healthInfo.fontSize = Math.Clamp((int)(box.Y * 0.8f), 1, 500);
                // Half of each height puts the text box edge to edge with the bar: a bar of 20 and
                // a box of 10 give an offset of 15, negated for bottom.
                healthInfoPosition = new Vector2(healthInfoPosition.X, (size.Y + box.Y) / 2f);
                tr.anchoredPosition = healthInfoAlignment switch
                {
                    HealthInfoAlignment.top => healthInfoPosition,
                    HealthInfoAlignment.bottom => -healthInfoPosition,
                    _ => Vector2.Zero,
                };
            }
        }

        // Health above the maximum becomes the new maximum: after a rise from 100 to 150, a later
        // 75 fills half the bar.
        if (health > defaultHealth) defaultHealth = health;
    }

    // the canvases a waking bar looks over, in one list per runtime rather than a new one per bar
    sealed class CanvasScratch { public readonly System.Collections.Generic.List<Canvas> Canvases = new(); }

    /// <summary>
    /// The step is per call, so going from 1 to 0.7 at speed 0.1 takes about three frames.
    /// </summary>
    static float Fade(float current, float target, float speed) => speed <= 0f ? target : Mathf.MoveTowards(current, target, speed);

    void UpdateText(float health)
    {
        if (healthInfo == null) return;
        if (!showHealthInfo)
        {
            if (healthInfo.text.Length != 0) healthInfo.text = "";
            return;
        }
        // Rebuilt only when a number changes: a steady frame allocates nothing.
        if (health == shownHealth && defaultHealth == shownMax) return;
        shownHealth = health;
        shownMax = defaultHealth;
        healthInfo.text = ShownTexts.Health(health, defaultHealth);
    }
}
