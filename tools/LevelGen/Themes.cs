/*
 * Defines the looks a level can take as plain data: colours, sun angles, fog distances, wall
 * height, and the names of cover, props and scenery. Theme.All holds one ready-built instance per
 * place, looked up by name, and callers get that shared instance, not a copy. Members marked
 * required must be set in each initializer or the build fails, while the sun, fog and wall numbers
 * fall back to the defaults declared here and Strip may stay null. Colours and kind names are
 * ordinary strings, so the compiler can't catch a misspelt one.
 */
using System.Collections.Generic;

namespace LevelGen;

/// <summary>Colours, props and cover of one kind of place.</summary>
sealed class Theme
{
    /// <summary>
    /// Repeats the name the theme is stored under in All, so code holding only the instance can
    /// still tell which one it has. The two are typed separately; when renaming an entry, change
    /// both.
    /// </summary>
    public required string Key { get; init; }
    /// <summary>
    /// Marks an evening theme; town, dockdusk, fortress and compounddusk set it. Nothing in this
    /// class derives from the flag: the darker palette, low sun and shorter fog are written out in
    /// those entries by hand, so turning it on for a day theme leaves that theme's colours as they
    /// are.
    /// </summary>
    public bool Dusk { get; init; }
    /// <summary>
    /// Each value in All is a # followed by six hex digits; keep to that form when adding one.
    /// These are writable fields, unlike the init-only properties around them, and the instances
    /// are shared, so an assignment at run time would show up for everyone using the same theme.
    /// </summary>
    public required string SkyTop, SkyHorizon, Fog, Ambient, Sun, Floor, Wall, Cover, Accent;
    /// <summary>
    /// Farm and compound rely on this default, so changing it moves the sun in both. The others set
    /// their own, from 20 to 68; the dusk themes stay at 20 to 22, below the lowest day value, 25
    /// for snow.
    /// </summary>
    public float SunPitch { get; init; } = 50;
    /// <summary>
    /// Signed: entries run from -110 to 150. Farm, village, docks and forest take the default.
    /// </summary>
    public float SunYaw { get; init; } = 35;
    /// <summary>
    /// Keep it below FogEnd, as each entry does. Only compound takes both fog defaults; the others
    /// set the pair together.
    /// </summary>
    public float FogStart { get; init; } = 35;
    /// <summary>
    /// Entries range from 95 for town to 200 for desert. The narrowest band is town's, 18 to 95,
    /// which is 77 wide, against 150 for desert.
    /// </summary>
    public float FogEnd { get; init; } = 150;
    /// <summary>
    /// Each entry in All sets its own height, from 2.2 for farm to 4.2 for fortress, so changing
    /// this default alters none of them.
    /// </summary>
    public float WallHeight { get; init; } = 3.2f;
    /// <summary>Body colours for buildings, picked in turn.</summary>
    public required string[] Buildings;
    /// <summary>Cover kinds with weights.</summary>
    public required (string kind, int weight)[] CoverMix;
    /// <summary>Props inside the walls, and scenery outside them.</summary>
    public required string[] Inside, Outside;
    /// <summary>A second floor colour for a road or plaza strip, if any.</summary>
    public string? Strip;

    /// <summary>
    /// Lookup is case-sensitive, and indexing with an unknown name throws KeyNotFoundException. The
    /// initializer assigns through the indexer, so a name entered twice would silently keep the
    /// later theme instead of failing. CoverMix weights are relative and have no common total:
    /// farm's 4 and 2 add up to 6, making crate two thirds of the weight, while compound's add up
    /// to 9. Inside and Outside carry no weights, but some names are listed twice, as haystack is
    /// in two of farm's six Inside slots. Desert and forest leave Strip null, so readers must
    /// handle its absence.
    /// </summary>
    public static readonly Dictionary<string, Theme> All = new()
    {
        ["farm"] = new Theme
        {
            Key = "farm", SkyTop = "#5D8FCF", SkyHorizon = "#C9DDEB", Fog = "#BFD3E0", Ambient = "#7A7F88", Sun = "#FFF2D6",
            Floor = "#6F9A4A", Wall = "#9A8F7E", Cover = "#A07A4C", Accent = "#E0C070", WallHeight = 2.2f,
            Buildings = new[] { "#8E3B2E", "#A0522D", "#C8B48A" },
            CoverMix = new[] { ("crate", 4), ("lowWall", 2) },
            Inside = new[] { "haystack", "fence", "tree", "barrel", "bush", "haystack" },
            Outside = new[] { "tree", "tree", "bush", "haystack", "rock" },
            Strip = "#8A7350", FogStart = 40, FogEnd = 170,
        },
        ["compound"] = new Theme
        {
            Key = "compound", SkyTop = "#6A93C4", SkyHorizon = "#D8DCE0", Fog = "#CDD2D6", Ambient = "#80838A", Sun = "#FFF5E6",
            Floor = "#8C8A80", Wall = "#A9A49A", Cover = "#6B6F4E", Accent = "#C23B22", WallHeight = 3.4f, SunYaw = -40,
            Buildings = new[] { "#B8B2A4", "#9C9A8E", "#7E8476" },
            CoverMix = new[] { ("sandbags", 3), ("crate", 3), ("container", 1), ("lowWall", 2) },
            Inside = new[] { "tower", "lamp", "barrel", "truck", "antenna", "fence" },
            Outside = new[] { "tree", "rock", "tree", "bush" },
            Strip = "#6E6C66",
        },
        ["village"] = new Theme
        {
            Key = "village", SkyTop = "#6FA2D8", SkyHorizon = "#E3E7D2", Fog = "#D6DCC8", Ambient = "#7C8070", Sun = "#FFEFC8",
            Floor = "#8E7B55", Wall = "#C8B590", Cover = "#7A5A3A", Accent = "#A04A2A", WallHeight = 2.6f, SunPitch = 42,
            Buildings = new[] { "#E2D6B8", "#D4B996", "#C9C2AE", "#B7A27E" },
            CoverMix = new[] { ("crate", 3), ("lowWall", 3) },
            Inside = new[] { "tree", "bush", "fence", "lamp", "tent", "haystack" },
            Outside = new[] { "tree", "bush", "tree", "rock" },
            Strip = "#A89670", FogStart = 40, FogEnd = 160,
        },
        ["docks"] = new Theme
        {
            Key = "docks", SkyTop = "#6C7F93", SkyHorizon = "#B7C3CC", Fog = "#A9B6C0", Ambient = "#6E757D", Sun = "#E8ECF0",
            Floor = "#5E6266", Wall = "#7C8288", Cover = "#2F6E9E", Accent = "#D88A1E", WallHeight = 3.0f, SunPitch = 38,
            Buildings = new[] { "#8A8F94", "#6F7A84", "#9A8C7A" },
            CoverMix = new[] { ("container", 4), ("crate", 3) },
            Inside = new[] { "lamp", "barrel", "truck", "pipe", "tower" },
            Outside = new[] { "lamp", "rock" },
            Strip = "#74787C", FogStart = 25, FogEnd = 120,
        },
        ["desert"] = new Theme
        {
            Key = "desert", SkyTop = "#4E86C8", SkyHorizon = "#F0DDB0", Fog = "#E6D2A6", Ambient = "#7A6E5C", Sun = "#F2DDB0",
            Floor = "#B0925E", Wall = "#B89A6A", Cover = "#A48A5A", Accent = "#6E7A3A", WallHeight = 3.0f, SunPitch = 68, SunYaw = 10,
            Buildings = new[] { "#C9A878", "#B8956A", "#D8BC8C" },
            CoverMix = new[] { ("sandbags", 4), ("lowWall", 2), ("crate", 1) },
            Inside = new[] { "palm", "rock", "tent", "tower", "barrel" },
            Outside = new[] { "palm", "rock", "rock" },
            FogStart = 50, FogEnd = 200,
        },
        ["forest"] = new Theme
        {
            Key = "forest", SkyTop = "#5B84A8", SkyHorizon = "#B9CCB8", Fog = "#93A893", Ambient = "#5E6A5A", Sun = "#F4EFD0",
            Floor = "#4F6B35", Wall = "#6B5A44", Cover = "#5A4B36", Accent = "#8A9A4A", WallHeight = 2.8f, SunPitch = 45,
            Buildings = new[] { "#7A6248", "#6A5440", "#85705A" },
            CoverMix = new[] { ("crate", 2), ("sandbags", 2), ("lowWall", 1) },
            Inside = new[] { "pine", "rock", "tent", "bush", "tower", "pine" },
            Outside = new[] { "pine", "pine", "tree", "rock" },
            FogStart = 20, FogEnd = 100,
        },
        ["snow"] = new Theme
        {
            Key = "snow", SkyTop = "#8FA9C4", SkyHorizon = "#E4ECF2", Fog = "#DCE4EA", Ambient = "#9AA4AE", Sun = "#F0F4FF",
            Floor = "#E8EEF2", Wall = "#7D8A96", Cover = "#5C6670", Accent = "#B23A3A", WallHeight = 3.4f, SunPitch = 25, SunYaw = 60,
            Buildings = new[] { "#8C98A4", "#6E7C8A", "#A4AEB8" },
            CoverMix = new[] { ("container", 2), ("sandbags", 2), ("crate", 2) },
            Inside = new[] { "pine", "rock", "antenna", "truck", "lamp", "tower" },
            Outside = new[] { "pine", "pine", "rock" },
            Strip = "#C4CCD4", FogStart = 20, FogEnd = 110,
        },
        ["town"] = new Theme
        {
            Key = "town", Dusk = true, SkyTop = "#1E2440", SkyHorizon = "#C0604A", Fog = "#5A4656", Ambient = "#6A6478", Sun = "#FFA868",
            Floor = "#5E5A5C", Wall = "#8A7A72", Cover = "#6A6656", Accent = "#FFD27A", WallHeight = 3.6f, SunPitch = 20, SunYaw = -70,
            Buildings = new[] { "#5A4E4A", "#6E5A50", "#4E4A54", "#7A6A5A" },
            CoverMix = new[] { ("lowWall", 2), ("crate", 2), ("container", 1) },
            Inside = new[] { "lamp", "lamp", "truck", "tree", "barrel", "bush" },
            Outside = new[] { "tree", "lamp", "rock" },
            Strip = "#46444A", FogStart = 18, FogEnd = 95,
        },
        ["industrial"] = new Theme
        {
            Key = "industrial", SkyTop = "#7A8A96", SkyHorizon = "#C8BFA8", Fog = "#B0A892", Ambient = "#6E6A62", Sun = "#FFE2B8",
            Floor = "#6A665E", Wall = "#5A5F66", Cover = "#8A5A2E", Accent = "#E0B020", WallHeight = 3.8f, SunPitch = 40, SunYaw = 120,
            Buildings = new[] { "#6E737A", "#847C70", "#5E6A6E" },
            CoverMix = new[] { ("container", 3), ("crate", 2), ("lowWall", 2) },
            Inside = new[] { "pipe", "lamp", "barrel", "antenna", "truck", "tower" },
            Outside = new[] { "pipe", "antenna", "rock" },
            Strip = "#56524C", FogStart = 25, FogEnd = 120,
        },
        ["dockdusk"] = new Theme
        {
            Key = "dockdusk", Dusk = true, SkyTop = "#2A2E4A", SkyHorizon = "#D07A50", Fog = "#66545A", Ambient = "#686676", Sun = "#FFB070",
            Floor = "#5E6064", Wall = "#767C84", Cover = "#9A4632", Accent = "#FFC860", WallHeight = 3.0f, SunPitch = 22, SunYaw = 80,
            Buildings = new[] { "#5A6068", "#4A5058", "#6A5E56" },
            CoverMix = new[] { ("container", 4), ("crate", 2), ("sandbags", 1) },
            Inside = new[] { "lamp", "lamp", "barrel", "truck", "tower", "pipe" },
            Outside = new[] { "lamp", "rock" },
            Strip = "#70727A", FogStart = 20, FogEnd = 100,
        },
        ["fortress"] = new Theme
        {
            Key = "fortress", Dusk = true, SkyTop = "#262A44", SkyHorizon = "#B85A48", Fog = "#5A4A54", Ambient = "#66606E", Sun = "#FF9A60",
            Floor = "#625C52", Wall = "#8A806E", Cover = "#626842", Accent = "#E05A2A", WallHeight = 4.2f, SunPitch = 22, SunYaw = -110,
            Buildings = new[] { "#6A6254", "#5A5448", "#7A705E" },
            CoverMix = new[] { ("sandbags", 3), ("container", 2), ("lowWall", 2), ("crate", 1) },
            Inside = new[] { "tower", "lamp", "antenna", "truck", "barrel", "pipe" },
            Outside = new[] { "pine", "rock", "tower" },
            Strip = "#4E4A42", FogStart = 22, FogEnd = 115,
        },
        ["compounddusk"] = new Theme
        {
            Key = "compounddusk", Dusk = true, SkyTop = "#2C3458", SkyHorizon = "#C8784E", Fog = "#665660", Ambient = "#6A6672", Sun = "#FFAA6A",
            Floor = "#6E6A60", Wall = "#928A7C", Cover = "#6A7048", Accent = "#D8402A", WallHeight = 3.6f, SunPitch = 20, SunYaw = 150,
            Buildings = new[] { "#7A746A", "#6A665C", "#868070" },
            CoverMix = new[] { ("sandbags", 3), ("crate", 2), ("container", 2), ("lowWall", 1) },
            Inside = new[] { "tower", "lamp", "lamp", "barrel", "truck", "antenna" },
            Outside = new[] { "tree", "rock", "pine" },
            Strip = "#5A5850", FogStart = 20, FogEnd = 105,
        },
    };
}
