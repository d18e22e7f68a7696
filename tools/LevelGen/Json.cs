/*
 * Builds a tree of strings, numbers, booleans, arrays and objects and writes it to a
 * Utf8JsonWriter, choosing for each container between one line and an expanded form. Collection
 * initialisers and the implicit conversions make the tree, and the root then gets Write at depth
 * 0. A container measures its compact text against the line width; if that is too long, it writes
 * its brackets and passes each child a depth one higher. WriteCompact supplies both the measured
 * text and the raw output, so the two agree.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.UI;

namespace LevelGen;

/// <summary>A small JSON tree written through the game's JSON writer: a node short enough for one line goes
/// out whole, a longer one opens up one member a line, so a layout reads one entity per line.</summary>
abstract class JNode
{
    public abstract void WriteCompact(Utf8JsonWriter w);
    /// <summary>
    /// Rendered anew on each call, so a nested node is rendered again for each expanded container
    /// above it.
    /// </summary>
    public string Inline() => JsonFiles.Text(WriteCompact, indented: false);

    /// <summary>Writes the node at nesting depth <paramref name="indent"/> of an indented writer.</summary>
    public virtual void Write(Utf8JsonWriter w, int indent) => w.WriteRawValue(Inline());

    public static implicit operator JNode(string s) => new JStr(s);
    /// <summary>
    /// Widening 0.1f gives 0.10000000149, which the rounding in JNum brings back to 0.1.
    /// </summary>
    public static implicit operator JNode(float f) => new JNum(f);
    public static implicit operator JNode(int i) => new JNum(i);
    public static implicit operator JNode(bool b) => new JBool(b);
    public static implicit operator JNode(Vector3 v) => new JArr { v.X, v.Y, v.Z };
    public static implicit operator JNode(Vector2 v) => new JArr { v.X, v.Y };

    /// <summary>
    /// Two columns are counted for each level of depth: at depth 2 a text of up to 114 characters
    /// fits.
    /// </summary>
    protected const int LineWidth = 118;
    protected bool FitsOnALine(int indent) => Inline().Length + indent * 2 <= LineWidth;
}

sealed class JStr : JNode
{
    readonly string s;
    public JStr(string s) => this.s = s;
    public override void WriteCompact(Utf8JsonWriter w) => w.WriteStringValue(s);
}

sealed class JNum : JNode
{
    readonly double v;
    public JNum(double v) => this.v = v;
    public override void WriteCompact(Utf8JsonWriter w)
    {
        // Halves go to the even digit: 0.125 is written as 0.12.
        double r = Math.Round(v, 2);
        // -0.001 rounds to negative zero, which compares equal to 0 and is replaced by the
        // positive one.
        if (r == 0) r = 0; // no "-0"
        w.WriteNumberValue(r);
    }
}

sealed class JBool : JNode
{
    readonly bool b;
    public JBool(bool b) => this.b = b;
    public override void WriteCompact(Utf8JsonWriter w) => w.WriteBooleanValue(b);
}

sealed class JArr : JNode, IEnumerable<JNode>
{
    readonly List<JNode> items = new();
    public void Add(JNode n) => items.Add(n);
    public int Count => items.Count;
    public IEnumerator<JNode> GetEnumerator() => items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();

    public override void WriteCompact(Utf8JsonWriter w)
    {
        w.WriteStartArray();
        foreach (var i in items) i.WriteCompact(w);
        w.WriteEndArray();
    }

    public override void Write(Utf8JsonWriter w, int indent)
    {
        if (FitsOnALine(indent)) { base.Write(w, indent); return; }
        w.WriteStartArray();
        foreach (var i in items) i.Write(w, indent + 1);
        w.WriteEndArray();
    }
}

sealed class JObj : JNode, IEnumerable<KeyValuePair<string, JNode>>
{
    readonly List<KeyValuePair<string, JNode>> fields = new();
    public void Add(string key, JNode value) => fields.Add(new(key, value));
    /// <summary>
    /// Appends just as Add does, without looking for an earlier member of that key, so set each key
    /// once; members are written in the order they were set.
    /// </summary>
    public JNode this[string key] { set => fields.Add(new(key, value)); }
    public IEnumerator<KeyValuePair<string, JNode>> GetEnumerator() => fields.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => fields.GetEnumerator();

    public override void WriteCompact(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        foreach (var (k, v) in fields) { w.WritePropertyName(k); v.WriteCompact(w); }
        w.WriteEndObject();
    }

    public override void Write(Utf8JsonWriter w, int indent)
    {
        // The root object opens up even when it would fit; only nested ones may go on one line.
        if (indent > 0 && FitsOnALine(indent)) { base.Write(w, indent); return; }
        w.WriteStartObject();
        foreach (var (k, v) in fields) { w.WritePropertyName(k); v.Write(w, indent + 1); }
        w.WriteEndObject();
    }
}
