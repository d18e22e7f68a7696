using System.Collections.Generic;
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
/// The document and every earlier and later version of it. Documents are immutable and share their unchanged
/// objects, so keeping a few hundred steps costs little and an undo gives back exactly the document before.
/// </summary>
public sealed class EditHistory
{
    public const int Depth = 200;

    readonly List<LevelDocument> undo = new(), redo = new();

    public EditHistory(LevelDocument start) => Current = start;

    public LevelDocument Current { get; private set; }
    /// <summary>Raised on every change of <see cref="Current"/>: an edit, an undo or a redo.</summary>
    public int Version { get; private set; }
    public int UndoCount => undo.Count;
    public int RedoCount => redo.Count;

    /// <summary>Makes <paramref name="next"/> the document; an edit that changes nothing is not a step.</summary>
    public bool Apply(LevelDocument next)
    {
        if (next.Equals(Current)) return false;
        undo.Add(Current);
        if (undo.Count > Depth) undo.RemoveAt(0);
        redo.Clear();
        Current = next;
        Version++;
        return true;
    }

    public bool Undo()
    {
        if (undo.Count == 0) return false;
        redo.Add(Current);
        Current = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        Version++;
        return true;
    }

    public bool Redo()
    {
        if (redo.Count == 0) return false;
        undo.Add(Current);
        Current = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        Version++;
        return true;
    }
}
