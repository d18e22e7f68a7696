using System.Collections.Generic;
using System.Text.Json;
using Engine.Audio;
using Game.Data;

namespace Game.Tuning;

/// <summary>
/// How far each kind of sound carries and what walls do to it, from content/sounds.json; checked field by
/// field, and a bad file is refused with the file, the field and the problem.
/// </summary>
public sealed class SoundReachTable
{
    public const string FileName = "sounds.json";

    /// <summary>Whether the level's walls muffle what is behind them.</summary>
    public bool Walls { get; }
    public IReadOnlyDictionary<SoundKind, SoundReach> Reach { get; }

    SoundReachTable(bool walls, IReadOnlyDictionary<SoundKind, SoundReach> reach) { Walls = walls; Reach = reach; }

    static readonly TuningFile<SoundReachTable> source = new(FileName, Read);
    public static SoundReachTable Shipped => source.Shipped;
    public static SoundReachTable Current => source.Current;

    public static SoundReachTable Parse(string json, string file = FileName) => ContentFile.Parse(json, file, Read);

    /// <summary>The kinds that can have a reach, by their names in the file; the screen's own sounds cannot.</summary>
    static readonly (string Name, SoundKind Kind)[] Kinds =
    {
        ("gunfire", SoundKind.Gunfire), ("explosion", SoundKind.Explosion), ("footstep", SoundKind.Footstep),
        ("reload", SoundKind.Reload), ("handling", SoundKind.Handling), ("alert", SoundKind.Alert),
        ("voice", SoundKind.Voice), ("hit", SoundKind.Hit), ("other", SoundKind.Other),
    };
    static readonly string[] RootFields = { "walls", "kinds" };
    static readonly string[] ReachFields = { "near", "far", "wallGain", "wallCutoff" };

    static SoundReachTable Read(JsonElement root, ContentFile file)
    {
        var o = new JsonFields(file, root, "", RootFields);
        var names = System.Array.ConvertAll(Kinds, k => k.Name);
        var kinds = new JsonFields(file, o.Req("kinds"), "kinds", names);
        var reach = new Dictionary<SoundKind, SoundReach>();
        foreach (var (name, kind) in Kinds)
        {
            if (!kinds.Has(name)) continue;
            var r = new JsonFields(file, kinds.Req(name), kinds.Child(name), ReachFields);
            float near = r.Num("near", 0.1f, 100f);
            float far = r.Num("far", 1f, 5000f);
            if (far <= near * 2f) throw file.Fail(r.Child("far"), $"{far} m is not past twice the near distance ({near} m)");
            reach[kind] = new SoundReach(near, far, r.Num("wallGain", 0f, 1f, 1f), r.Num("wallCutoff", 0f, 20000f, 0f));
        }
        return new SoundReachTable(o.Bool("walls", true), reach);
    }

    /// <summary>Gives a run's sounds these reaches; walls are the level's geometry layer.</summary>
    public void ApplyTo(AudioSystem audio, int wallLayers)
    {
        foreach (var (_, kind) in Kinds) audio.SetReach(kind, Reach.TryGetValue(kind, out var r) ? r : null);
        audio.OcclusionMask = Walls ? wallLayers : 0;
    }
}
