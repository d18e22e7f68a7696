/*
 * Supplies the editor's tool bar with the text of each tool and turns a tool plus a point into a
 * new level object. It keeps no changing state: the methods work from the EditorTool value alone.
 * NewObject gets the object kind from Kind, lets EditOps.NewObject build the object, then adjusts
 * it where two tools share one kind. Select, Route and Waypoint have no kind here, so a caller
 * gets null for them and cannot place them through NewObject.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.Data;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Scenes;
using Game.Shared;
using Kits;

namespace Game.Editor;

/// <summary>
/// The declaration order is also the order of EditorTools.All. A new tool without arms of its own
/// gets its upper-cased name as caption, an empty tip and no object kind.
/// </summary>
public enum EditorTool { Select, Floor, Wall, Cover, Building, Platform, Ramp, Prop, Barrel, GasTank, Start, Enemy, Spawner, Route, Waypoint }

/// <summary>The tool bar: each tool's caption, its tooltip and what it puts down.</summary>
public static class EditorTools
{
    /// <summary>
    /// Enum.GetValues sorts by numeric value, so Select comes first and Waypoint last. One array is
    /// shared by all callers and must only be read.
    /// </summary>
    public static readonly EditorTool[] All = System.Enum.GetValues<EditorTool>();

    public static string Caption(EditorTool t) => t switch
    {
        EditorTool.Select => "SELECT",
        EditorTool.GasTank => "GAS TANK",
        EditorTool.Start => "PLAYER START",
        _ => t.ToString().ToUpperInvariant(),
    };

    public static string Tip(EditorTool t) => t switch
    {
        EditorTool.Select => "Select: click an object, Shift+click to add, drag to move it, drag on empty ground for a box",
        EditorTool.Floor => "Floor: a walkable slab; enemies and the player need floor under them",
        EditorTool.Wall => "Wall: a thin solid wall, 3 m high",
        EditorTool.Cover => "Cover: a crate, sandbags, a container or a low wall (change the kind on the right)",
        EditorTool.Building => "Building: a big solid block with a roof",
        EditorTool.Platform => "Platform: a raised walkable top",
        EditorTool.Ramp => "Ramp: a tilted slab up to a platform (pitch on the right)",
        EditorTool.Prop => "Prop: a tree, rock, tent, truck and more (change the kind on the right)",
        EditorTool.Barrel => "Explosive barrel: blows up when shot",
        EditorTool.GasTank => "Gas tank: a bigger blast than a barrel",
        EditorTool.Start => "Player start: where the player begins (one per level; clicking moves it)",
        EditorTool.Enemy => "Enemy start: a soldier, tactical enemy or deer with its facing and route",
        EditorTool.Spawner => "Spawner: sends a number of enemies, a few alive at a time",
        EditorTool.Route => "Route: a new patrol route of two waypoints; enemies can walk it",
        EditorTool.Waypoint => "Waypoint: adds a point to the end of the selected (or last) route",
        _ => "",
    };

    /// <summary>
    /// Barrel and GasTank both give Explosive, so a kind cannot be mapped back to one tool.
    /// </summary>
    public static ObjectKind? Kind(EditorTool t) => t switch
    {
        EditorTool.Floor => ObjectKind.Floor,
        EditorTool.Wall => ObjectKind.Wall,
        EditorTool.Cover => ObjectKind.Cover,
        EditorTool.Building => ObjectKind.Building,
        EditorTool.Platform => ObjectKind.Platform,
        EditorTool.Ramp => ObjectKind.Ramp,
        EditorTool.Prop => ObjectKind.Prop,
        EditorTool.Barrel or EditorTool.GasTank => ObjectKind.Explosive,
        EditorTool.Start => ObjectKind.PlayerStart,
        EditorTool.Enemy => ObjectKind.Enemy,
        EditorTool.Spawner => ObjectKind.Spawner,
        _ => null,
    };

    /// <summary>The object a place tool puts down at a point.</summary>
    public static LevelObject? NewObject(EditorTool t, Vector3 at)
    {
        if (Kind(t) is not { } kind) return null;
        var o = EditOps.NewObject(kind, at);
        // The object is immutable, so the gas tank is a changed copy; a barrel keeps the explosive
        // kind that EditOps.NewObject gave it.
        return t == EditorTool.GasTank ? o with { Explosive = ExplosiveKind.GasTank } : o;
    }
}
