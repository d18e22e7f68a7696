using System.Numerics;
using System;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.FrontEnd;

namespace Game.Accessibility;

/// <summary>
/// Captions for the sounds that matter in a fight: gunfire, enemy alerts, enemy footsteps near the player,
/// reloads, explosions and hits (the player's and those the player takes). Each is read from the record of what
/// played, with an arrow that points where the sound came from as seen from the view now (up is ahead), and
/// fades out after a few seconds; a caption
/// that sounds again while shown is freshened rather than repeated. Off unless the player turns it on.
/// </summary>
public sealed class CaptionStrip : Behaviour
{
    public const int Rows = 5;
    public const float ShowSeconds = 2.2f, FadeSeconds = 0.8f;
    /// <summary>Enemy footsteps further away than this are not worth a caption.</summary>
    public const float StepRange = 14f;
    /// <summary>Shots this near the listener are the player's own.</summary>
    const float OwnShotRange = 2.5f;

    sealed class Row
    {
        public GameObject root = null!;
        public Image back = null!, arrow = null!;
        public Text label = null!;
        public string? caption;
        public Vector3 at;
        public bool directed;
        public float time;
    }

    readonly Row[] rows = new Row[Rows];
    long seen;
    int shownAccess = -1;
    bool on;
    float rowHeight = 40f;
    /// <summary>Lines in use: as many as fit between the HUD's bottom row and the crosshair.</summary>
    int lines = Rows;
    /// <summary>Room from the strip's foot to below the crosshair, in canvas units.</summary>
    const float Room = 190f;
    /// <summary>Widest a line gets: between the health bar and the gun's name.</summary>
    const float MaxWidth = 640f;

    public static CaptionStrip Build(Transform hud, Camera? view)
    {
        // its foot just above the health bar and the ammo, its lines kept below the crosshair
        var strip = UiBuild.Rect("Captions", hud, new Vector2(0.5f, 0f), new Vector2(0, 125 + Room / 2f), new Vector2(520, Room));
        var c = strip.gameObject.AddComponent<CaptionStrip>();
        for (int i = 0; i < Rows; i++)
        {
            var back = UiBuild.Panel("Caption" + i, strip.transform, new Color(0f, 0f, 0f, 0.62f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(520, 40));
            back.raycastTarget = false;
            var arrow = UiBuild.Panel("Caption" + i + "Arrow", back.transform, Color.White, new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(28, 28), Sprites.ArrowRight);
            arrow.raycastTarget = false;
            var label = UiBuild.Label("Caption" + i + "Text", back.transform, "", 26, new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(460, 36),
                Color.White, TextAnchor.MiddleLeft, bold: true);
            label.shadow = false;
            back.gameObject.SetActive(false);
            c.rows[i] = new Row { root = back.gameObject, back = back, arrow = arrow, label = label };
        }
        return c;
    }

    /// <summary>What a played sound is called on screen, or null when it gets no caption. The sound's kind says
    /// what it is; the player's own shots and steps, right at the listener, go without one.</summary>
    public static string? CaptionOf(in PlayedSound p, Vector3 listener)
    {
        if (p.Loop) return null;
        string n = p.Clip;
        float d = Vector3.Distance(p.Position, listener);
        return p.Kind switch
        {
            SoundKind.Gunfire => d > OwnShotRange || n == GameSounds.EnemyShot ? "GUNFIRE" : null,
            SoundKind.Footstep => d > OwnShotRange && d <= StepRange ? "FOOTSTEPS" : null,
            SoundKind.Reload => "RELOADING",
            SoundKind.Explosion => "EXPLOSION",
            SoundKind.Hit => n switch
            {
                GameSounds.HitHead or GameSounds.Headshot => "HEADSHOT",
                GameSounds.PlayerHit => "YOU ARE HIT",
                _ => "HIT",
            },
            SoundKind.Alert => n == GameSounds.Heartbeat ? "LOW HEALTH" : "ENEMY ALERTED",
            SoundKind.Voice => n == GameSounds.EnemyDeath ? "ENEMY DOWN" : null,
            _ => null,
        };
    }

    /// <summary>Whether the caption gets an arrow: a sound placed away from the listener. The shot that hits the
    /// player is placed just off the head, toward where it came from.</summary>
    public static bool Directed(in PlayedSound p, Vector3 listener)
    {
        float d = Vector3.Distance(p.Position, listener);
        return p.Spatial && d > (p.Clip == GameSounds.PlayerHit ? 0.2f : OwnShotRange);
    }

    /// <summary>The arrow's turn in degrees, anticlockwise from pointing right: 90 is straight ahead.</summary>
    public static float ArrowAngle(Vector3 listener, Quaternion listenerRotation, Vector3 at)
    {
        var local = Vector3.Transform(at - listener, Quaternion.Inverse(listenerRotation));
        return MathF.Atan2(local.Z, local.X) * Mathf.Rad2Deg;
    }

    protected override void Start() => seen = runtime.Audio.PlayedTotal;

    protected override void LateUpdate()
    {
        var audio = runtime.Audio;
        if (AccessSettings.Version != shownAccess || shownAccess < 0) { shownAccess = AccessSettings.Version; Restyle(AccessSettings.Current); }
        long total = audio.PlayedTotal;
        if (!on) { seen = total; return; }
        var played = audio.Played;
        int fresh = (int)Math.Min(total - seen, played.Count);
        seen = total;
        float now = Time.time;
        for (int i = played.Count - fresh; i < played.Count; i++)
        {
            var p = played[i];
            string? caption = CaptionOf(p, audio.ListenerPosition);
            if (caption != null) Show(caption, p.Position, Directed(p, audio.ListenerPosition), now);
        }
        Draw(audio, now);
    }

    void Show(string caption, Vector3 at, bool directed, float now)
    {
        Row? row = null;
        for (int i = 0; i < lines; i++) if (rows[i].caption == caption) { row = rows[i]; break; }
        if (row == null)
        {
            // the oldest line makes room
            row = rows[0];
            for (int i = 0; i < lines; i++)
            {
                var r = rows[i];
                if (r.caption == null) { row = r; break; }
                if (r.time < row.time) row = r;
            }
            row.caption = caption;
            row.label.text = caption;
        }
        row.at = at;
        row.directed = directed;
        row.time = now;
    }

    void Draw(AudioSystem audio, float now)
    {
        int shown = 0;
        // newest at the bottom
        Span<int> order = stackalloc int[Rows];
        int n = 0;
        for (int i = 0; i < Rows; i++)
        {
            var r = rows[i];
            if (r.caption == null) continue;
            float age = now - r.time;
            if (age > ShowSeconds + FadeSeconds) { r.caption = null; r.root.SetActive(false); continue; }
            order[n++] = i;
        }
        for (int a = 1; a < n; a++)
            for (int b = a; b > 0 && rows[order[b]].time > rows[order[b - 1]].time; b--) (order[b], order[b - 1]) = (order[b - 1], order[b]);
        for (int k = 0; k < n; k++)
        {
            var r = rows[order[k]];
            float age = now - r.time;
            float alpha = age <= ShowSeconds ? 1f : 1f - (age - ShowSeconds) / FadeSeconds;
            if (!r.root.activeSelf) r.root.SetActive(true);
            r.back.rectTransform.anchoredPosition = new Vector2(0, shown * (rowHeight + 6f) + rowHeight / 2f);
            r.back.color = r.back.color.WithAlpha(0.62f * alpha);
            r.label.color = Color.White.WithAlpha(alpha);
            r.arrow.color = Color.White.WithAlpha(r.directed ? alpha : 0f);
            if (r.directed)
                r.arrow.transform.localRotation = Vec.Euler(0f, 0f, ArrowAngle(audio.ListenerPosition, audio.ListenerRotation, r.at));
            shown++;
        }
    }

    void Restyle(AccessSettings s)
    {
        on = s.Captions;
        // the line grows with the caption size and the interface size alike
        float k = s.TextFactor;
        int font = s.CaptionFontSize;
        rowHeight = MathF.Round(font * 1.5f * k);
        float width = MathF.Round(MathF.Min(MaxWidth, 520f * MathF.Max(1f, k)));
        lines = Math.Clamp((int)(Room / (rowHeight + 6f)), 2, Rows);
        var strip = GetComponent<RectTransform>();
        if (strip != null) strip.sizeDelta = new Vector2(width, Room);
        foreach (var r in rows)
        {
            r.back.rectTransform.sizeDelta = new Vector2(width, rowHeight);
            r.arrow.rectTransform.sizeDelta = new Vector2(rowHeight * 0.7f, rowHeight * 0.7f);
            r.arrow.rectTransform.anchoredPosition = new Vector2(rowHeight * 0.6f, 0);
            r.label.fontSize = font;
            r.label.rectTransform.sizeDelta = new Vector2(width - rowHeight * 1.4f, rowHeight);
            r.label.rectTransform.anchoredPosition = new Vector2(rowHeight * 0.6f, 0);
            if (!on) { r.caption = null; r.root.SetActive(false); }
        }
        for (int i = lines; i < Rows; i++) { rows[i].caption = null; rows[i].root.SetActive(false); }
    }
}
