using Engine.Audio;
using System.Collections.Generic;
using System.Text.Json;
using Engine.UI;
using Game.Data;
using Game.LevelPlay;

namespace Game.Tuning;

/// <summary>
/// The knife and the six guns, from content/guns.json: one set of records for the player kit's weapons,
/// the gun screen's names and prices, the store and the catalogue's seed. Loaded once and checked field
/// by field; a bad file is refused with the file, the field and the problem.
/// </summary>
public sealed class GunTable
{
    public const string FileName = "guns.json";
    /// <summary>The guns of the gun screen; the kit has one slot more, for the knife.</summary>
    public const int ScreenGuns = 6;

    public GunRecord Knife { get; }
    /// <summary>The gun screen's guns, 0-based as "weaponsPref" + N counts them.</summary>
    public IReadOnlyList<GunRecord> Guns { get; }
    public int SlotCount => Guns.Count + 1;
    /// <summary>The kit's slots in order: the knife, then the gun screen's guns.</summary>
    public IReadOnlyList<GunRecord> Slots { get; }

    GunTable(GunRecord knife, IReadOnlyList<GunRecord> guns)
    {
        Knife = knife; Guns = guns;
        var slots = new GunRecord[guns.Count + 1];
        slots[0] = knife;
        for (int i = 0; i < guns.Count; i++) slots[i + 1] = guns[i];
        Slots = slots;
    }

    /// <summary>Kit slot <paramref name="slot"/>: 0 the knife, N gun N - 1 of the gun screen.</summary>
    public GunRecord Slot(int slot) => slot == 0 ? Knife : Guns[slot - 1];

    static readonly TuningFile<GunTable> source = new(FileName, Read);
    /// <summary>The shipped table (content/guns.json), read on first use.</summary>
    public static GunTable Shipped => source.Shipped;
    /// <summary>This run's table (its content folder's; the shipped one unless the run was given another).</summary>
    public static GunTable Current => source.Current;

    public static GunTable Parse(string json, string file = FileName) => ContentFile.Parse(json, file, Read);

    static readonly string[] RootFields = { "knife", "guns" };
    static readonly string[] GunFields =
    {
        "name", "price", "rate", "damage", "range", "magazine", "reserve", "reload", "spread", "pellets", "auto", "silent",
        "zoomFov", "zoomSpread", "scope", "meleeSwing", "ready", "recoilUp", "kick", "volume", "voice",
    };
    static readonly string[] VoiceFields = { "body", "thump", "crack", "tail", "echo", "layers", "peak" };

    /// <summary>The sound-bank name of a gun's report: "shot_" and its name in lower case, words joined by '_'.</summary>
    public static string ShotSoundOf(string gunName)
    {
        var b = new System.Text.StringBuilder("shot_");
        bool gap = false;
        foreach (char c in gunName)
        {
            if (char.IsAsciiLetterOrDigit(c)) { if (gap && b.Length > 5) b.Append('_'); b.Append(char.ToLowerInvariant(c)); gap = false; }
            else gap = true;
        }
        return b.ToString();
    }

    static GunTable Read(JsonElement root, ContentFile file)
    {
        var o = new JsonFields(file, root, "", RootFields);
        var knife = Gun(new JsonFields(file, o.Req("knife"), "knife", GunFields), melee: true);
        var guns = o.List("guns", true, (e, p) => Gun(new JsonFields(file, e, p, GunFields), melee: false), ScreenGuns, ScreenGuns);
        var names = new HashSet<string>(System.StringComparer.Ordinal) { knife.Name };
        var voices = new HashSet<string>(System.StringComparer.Ordinal);
        for (int i = 0; i < guns.Count; i++)
        {
            if (!names.Add(guns[i].Name)) throw file.Fail($"guns[{i}].name", $"'{guns[i].Name}' is the name of another gun");
            // the report is kept under a name made from the gun's: two guns must not share it
            if (guns[i].ShotSound is { } sound && !voices.Add(sound))
                throw file.Fail($"guns[{i}].name", $"'{guns[i].Name}' is too like another gun's name for its sound ({sound})");
        }
        return new GunTable(knife, guns);
    }

    static GunRecord Gun(JsonFields o, bool melee)
    {
        var g = new GunRecord
        {
            Name = o.Str("name", 40),
            Price = melee ? 0 : o.Int("price", 0, 1_000_000),
            Rate = o.Num("rate", 0.1f, 30f),
            Damage = o.Num("damage", 1f, 1000f),
            Range = o.Num("range", 0.5f, 2000f),
            Magazine = o.Int("magazine", melee ? 0 : 1, melee ? 0 : 500),
            Reserve = o.Int("reserve", 0, 5000),
            Reload = o.Num("reload", 0f, 10f),
            Spread = o.Num("spread", 0f, 30f),
            Pellets = o.Int("pellets", 1, 32, 1),
            Auto = o.Bool("auto", false),
            Silent = o.Bool("silent", false),
            ZoomFov = o.Num("zoomFov", 5f, 90f, 40f),
            ZoomSpread = o.Num("zoomSpread", 0f, 1f, 0.3f),
            Scope = o.Bool("scope", false),
            MeleeSwing = melee ? o.Num("meleeSwing", 0.01f, 2f) : o.Num("meleeSwing", 0f, 0f, 0f),
            Ready = o.Num("ready", 0f, 5f, 0.4f),
            RecoilUp = o.Num("recoilUp", 0f, 20f, 1.2f),
            Kick = o.Num("kick", 0f, 1f, 0.05f),
            Volume = o.Num("volume", 0f, 1f, 0.8f),
        };
        if (o.Has("voice"))
        {
            if (melee) throw o.R.Fail(o.Child("voice"), "the knife fires no shot to give a voice");
            var v = new JsonFields(o.R, o.Req("voice"), o.Child("voice"), VoiceFields);
            g = g with
            {
                Voice = new ShotShape(v.Num("body", 80f, 9000f), v.Num("thump", 20f, 400f), v.Num("crack", 0f, 1f, 0f), v.Num("tail", 0.03f, 3f),
                    v.Num("echo", 0f, 1f, 0f), v.Int("layers", 1, 32, 1), v.Num("peak", 0.1f, 0.98f, 0.9f)),
                ShotSound = ShotSoundOf(g.Name),
            };
        }
        if (melee && o.Has("price")) throw o.R.Fail(o.Child("price"), "the knife is never sold");
        return g;
    }
}
