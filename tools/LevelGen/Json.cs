using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace LevelGen;

/// <summary>A small JSON tree that prints short nodes on one line, so a layout reads one entity per line.</summary>
abstract class JNode
{
    public abstract void Write(StringBuilder sb, int indent);
    public string Inline() { var sb = new StringBuilder(); Write(sb, -1); return sb.ToString(); }

    public static implicit operator JNode(string s) => new JStr(s);
    public static implicit operator JNode(float f) => new JNum(f);
    public static implicit operator JNode(int i) => new JNum(i);
    public static implicit operator JNode(bool b) => new JBool(b);
    public static implicit operator JNode(Vector3 v) => new JArr { v.X, v.Y, v.Z };
    public static implicit operator JNode(Vector2 v) => new JArr { v.X, v.Y };

    protected const int LineWidth = 118;
}

sealed class JStr : JNode
{
    readonly string s;
    public JStr(string s) => this.s = s;
    public override void Write(StringBuilder sb, int indent) => sb.Append('"').Append(s.Replace("\\", "\\\\").Replace("\"", "\\\"")).Append('"');
}

sealed class JNum : JNode
{
    readonly double v;
    public JNum(double v) => this.v = v;
    public override void Write(StringBuilder sb, int indent)
    {
        double r = Math.Round(v, 2);
        if (r == 0) r = 0; // no "-0"
        sb.Append(r.ToString("0.##", CultureInfo.InvariantCulture));
    }
}

sealed class JBool : JNode
{
    readonly bool b;
    public JBool(bool b) => this.b = b;
    public override void Write(StringBuilder sb, int indent) => sb.Append(b ? "true" : "false");
}

sealed class JArr : JNode, IEnumerable<JNode>
{
    readonly List<JNode> items = new();
    public void Add(JNode n) => items.Add(n);
    public int Count => items.Count;
    public IEnumerator<JNode> GetEnumerator() => items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();

    public override void Write(StringBuilder sb, int indent)
    {
        if (indent >= 0)
        {
            string one = Inline();
            if (one.Length + indent * 2 <= LineWidth) { sb.Append(one); return; }
            sb.Append("[\n");
            for (int i = 0; i < items.Count; i++)
            {
                sb.Append(' ', (indent + 1) * 2);
                items[i].Write(sb, indent + 1);
                sb.Append(i + 1 < items.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent * 2).Append(']');
            return;
        }
        sb.Append('[');
        for (int i = 0; i < items.Count; i++) { if (i > 0) sb.Append(", "); items[i].Write(sb, -1); }
        sb.Append(']');
    }
}

sealed class JObj : JNode, IEnumerable<KeyValuePair<string, JNode>>
{
    readonly List<KeyValuePair<string, JNode>> fields = new();
    public void Add(string key, JNode value) => fields.Add(new(key, value));
    public JNode this[string key] { set => fields.Add(new(key, value)); }
    public IEnumerator<KeyValuePair<string, JNode>> GetEnumerator() => fields.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => fields.GetEnumerator();

    public override void Write(StringBuilder sb, int indent)
    {
        if (indent >= 0)
        {
            string one = Inline();
            if (one.Length + indent * 2 <= LineWidth) { sb.Append(one); return; }
            sb.Append("{\n");
            for (int i = 0; i < fields.Count; i++)
            {
                sb.Append(' ', (indent + 1) * 2).Append('"').Append(fields[i].Key).Append("\": ");
                fields[i].Value.Write(sb, indent + 1);
                sb.Append(i + 1 < fields.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent * 2).Append('}');
            return;
        }
        sb.Append("{ ");
        for (int i = 0; i < fields.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append('"').Append(fields[i].Key).Append("\": ");
            fields[i].Value.Write(sb, -1);
        }
        sb.Append(" }");
    }
}
