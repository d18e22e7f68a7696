using System.Globalization;
using System;
using Engine.Core;
using Engine.Prefs;
using Kits.Enemies;

namespace Game.Accessibility;

public enum ColourVision { Normal, Deuteranopia, Protanopia, Tritanopia, HighContrast }
public enum CrosshairStyle { Cross, Dot, Circle, CrossAndDot }
public enum Difficulty { Easy, Normal, Hard }

/// <summary>
/// The settings that let every player play: colour vision, captions, text and interface size, hold or toggle
/// for aim and crouch, the crosshair, softened flashes and shake, and the difficulty. Kept in the store under
/// "access." keys; a value that is missing or out of range reads as the default, which is the game as it
/// always was (normal difficulty, 100 % text, no captions, full flashes).
/// </summary>
public sealed record AccessSettings
{
    public const string ColourKey = "access.colourVision", CaptionsKey = "access.captions", CaptionSizeKey = "access.captionSize",
        TextScaleKey = "access.textScale", AimToggleKey = "access.aimToggle", CrouchHoldKey = "access.crouchHold",
        CrosshairStyleKey = "access.crosshair.style", CrosshairSizeKey = "access.crosshair.size", CrosshairColourKey = "access.crosshair.colour",
        SoftFlashesKey = "access.softFlashes", SoftShakeKey = "access.softShake", DifficultyKey = "access.difficulty";

    /// <summary>Text and interface sizes a player can pick, in per cent.</summary>
    public static readonly int[] TextScales = { 80, 90, 100, 110, 120, 130, 140, 150 };
    /// <summary>Caption sizes: small, medium, large (font size of the caption line).</summary>
    public static readonly int[] CaptionSizes = { 20, 26, 34 };
    public static readonly string[] CaptionSizeNames = { "SMALL", "MEDIUM", "LARGE" };
    public static readonly float[] CrosshairSizes = { 0.75f, 1f, 1.5f, 2f };
    public static readonly string[] CrosshairSizeNames = { "SMALL", "NORMAL", "LARGE", "HUGE" };
    /// <summary>Crosshair colours: the white of old, then the ones that stand out on most walls.</summary>
    public static readonly Color[] CrosshairColours =
    {
        new(1f, 1f, 1f, 0.88f), Color.Hex("#3DFF5A"), Color.Hex("#FFE600"), Color.Hex("#00E5FF"), Color.Hex("#FF3DF5"),
    };
    public static readonly string[] CrosshairColourNames = { "WHITE", "GREEN", "YELLOW", "CYAN", "MAGENTA" };

    public ColourVision Colour { get; init; }
    public bool Captions { get; init; }
    /// <summary>Index into <see cref="CaptionSizes"/>.</summary>
    public int CaptionSize { get; init; } = 1;
    /// <summary>Per cent, one of <see cref="TextScales"/>.</summary>
    public int TextScale { get; init; } = 100;
    public bool AimToggle { get; init; }
    public bool CrouchHold { get; init; }
    public CrosshairStyle Crosshair { get; init; } = CrosshairStyle.CrossAndDot;
    public int CrosshairSize { get; init; } = 1;
    public int CrosshairColour { get; init; }
    public bool SoftFlashes { get; init; }
    public bool SoftShake { get; init; }
    public Difficulty Difficulty { get; init; } = Difficulty.Normal;

    public static readonly AccessSettings Default = new();

    public float TextFactor => TextScale / 100f;
    public int CaptionFontSize => CaptionSizes[CaptionSize];
    public float CrosshairScale => CrosshairSizes[CrosshairSize];
    public Color CrosshairTint => CrosshairColours[CrosshairColour];
    /// <summary>How much of a flash is left: all of it, or a third when softened.</summary>
    public float FlashFactor => SoftFlashes ? 0.3f : 1f;
    public float ShakeFactor => SoftShake ? 0.25f : 1f;

    /// <summary>Enemy spread and damage for the difficulty; normal is exactly 1, the game as it was.</summary>
    public float EnemySpreadScale => Difficulty switch { Difficulty.Easy => 1.6f, Difficulty.Hard => 0.7f, _ => 1f };
    public float EnemyDamageScale => Difficulty switch { Difficulty.Easy => 0.6f, Difficulty.Hard => 1.4f, _ => 1f };

    public static AccessSettings Read(PreferenceStore p) => new()
    {
        Colour = (ColourVision)Pick(p, ColourKey, 0, Enum.GetValues<ColourVision>().Length),
        Captions = p.GetInt(CaptionsKey, 0) == 1,
        CaptionSize = Pick(p, CaptionSizeKey, 1, CaptionSizes.Length),
        TextScale = Array.IndexOf(TextScales, p.GetInt(TextScaleKey, 100)) >= 0 ? p.GetInt(TextScaleKey, 100) : 100,
        AimToggle = p.GetInt(AimToggleKey, 0) == 1,
        CrouchHold = p.GetInt(CrouchHoldKey, 0) == 1,
        Crosshair = (CrosshairStyle)Pick(p, CrosshairStyleKey, (int)CrosshairStyle.CrossAndDot, Enum.GetValues<CrosshairStyle>().Length),
        CrosshairSize = Pick(p, CrosshairSizeKey, 1, CrosshairSizes.Length),
        CrosshairColour = Pick(p, CrosshairColourKey, 0, CrosshairColours.Length),
        SoftFlashes = p.GetInt(SoftFlashesKey, 0) == 1,
        SoftShake = p.GetInt(SoftShakeKey, 0) == 1,
        Difficulty = (Difficulty)Pick(p, DifficultyKey, (int)Difficulty.Normal, 3),
    };

    static int Pick(PreferenceStore p, string key, int fallback, int count)
    {
        int v = p.GetInt(key, fallback);
        return v >= 0 && v < count ? v : fallback;
    }

    public void Write(PreferenceStore p)
    {
        p.SetInt(ColourKey, (int)Colour);
        p.SetInt(CaptionsKey, Captions ? 1 : 0);
        p.SetInt(CaptionSizeKey, CaptionSize);
        p.SetInt(TextScaleKey, TextScale);
        p.SetInt(AimToggleKey, AimToggle ? 1 : 0);
        p.SetInt(CrouchHoldKey, CrouchHold ? 1 : 0);
        p.SetInt(CrosshairStyleKey, (int)Crosshair);
        p.SetInt(CrosshairSizeKey, CrosshairSize);
        p.SetInt(CrosshairColourKey, CrosshairColour);
        p.SetInt(SoftFlashesKey, SoftFlashes ? 1 : 0);
        p.SetInt(SoftShakeKey, SoftShake ? 1 : 0);
        p.SetInt(DifficultyKey, (int)Difficulty);
    }

    sealed class Held
    {
        public AccessSettings? value;
        public int version;
    }

    /// <summary>The settings of this run, read from the store once and kept until <see cref="Save"/> changes them.</summary>
    public static AccessSettings Current => Of(Runtime.Current);

    public static AccessSettings Of(Runtime rt)
    {
        var h = rt.Registry.State<Held>();
        if (h.value == null) { h.value = Read(rt.Prefs); Publish(rt, h.value); }
        return h.value;
    }

    sealed record Metrics(Engine.UI.FontMetrics? Value);

    // the fonts' measures, read once for each content folder
    static Engine.UI.FontMetrics? FontsOf(ContentFolder content) => content.Get("fonts:metrics", f =>
    {
        try { return new Metrics(Engine.UI.FontMetrics.Load(f.PathOf("fonts/DejaVuSans.ttf"), f.PathOf("fonts/DejaVuSans-Bold.ttf"))); }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException or InvalidOperationException) { return new Metrics(null); }
    }).Value;

    /// <summary>Reads the letters' widths ahead, on any thread (a window reads them while it opens): the start's
    /// own read below then finds them read.</summary>
    public static void Preload(ContentFolder content) => _ = FontsOf(content);

    /// <summary>At the start of a run: the letters' widths for fitting text.</summary>
    public static void Boot(Runtime rt) => Engine.UI.UiText.Of(rt).Metrics ??= FontsOf(rt.Content);

    /// <summary>Reads the settings from the store again and puts them in force; every scene does this as it is
    /// built, so a scene always starts with what the store holds.</summary>
    public static AccessSettings Reload(Runtime rt)
    {
        Boot(rt);
        rt.Registry.State<Held>().value = null;
        return Of(rt);
    }

    /// <summary>Goes up at every change, so the HUD and the kits follow without reading the store each frame.</summary>
    public static int Version => Registry.State<Held>().version;

    /// <summary>Writes the settings, makes them the run's and tells the screens.</summary>
    public static void Save(AccessSettings s)
    {
        var rt = Runtime.Current;
        s.Write(rt.Prefs);
        var h = Registry.State<Held>();
        h.value = s;
        h.version++;
        Publish(rt, s);
    }

    /// <summary>Hands what the engine and the kits draw and play with to them.</summary>
    static void Publish(Runtime rt, AccessSettings s)
    {
        Engine.UI.UiText.Of(rt).Scale = s.TextFactor;
        EnemyDifficulty.Use(rt, s.EnemySpreadScale, s.EnemyDamageScale);
        rt.Registry.State<Palette.Mode>().value = s.Colour;
    }

    public static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";
}
