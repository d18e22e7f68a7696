using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Report;

/// <summary>The rows one query gave, with its column names.</summary>
public sealed class Table
{
    public Table(string name, IReadOnlyList<string> columns, List<object?[]> rows)
    {
        Name = name;
        Columns = columns;
        Rows = rows;
    }

    public string Name { get; }
    public IReadOnlyList<string> Columns { get; }
    public List<object?[]> Rows { get; }

    public int Column(string name)
    {
        for (int i = 0; i < Columns.Count; i++) if (Columns[i] == name) return i;
        throw new ArgumentException($"table {Name} has no column {name}");
    }

    public double Number(object?[] row, string column) => row[Column(column)] switch
    {
        null => 0,
        IConvertible c when row[Column(column)] is not string => c.ToDouble(CultureInfo.InvariantCulture),
        var other => double.TryParse(Convert.ToString(other, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0,
    };

    public string Text(object?[] row, string column) => Cell(row[Column(column)]);

    /// <summary>A value as the CSV and the page write it: invariant numbers, no thousands separators.</summary>
    public static string Cell(object? v) => v switch
    {
        null => "",
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        decimal m => m.ToString("0.###", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    /// <summary>RFC 4180: a field with a comma, quote or line break is quoted. Text that a spreadsheet would
    /// run as a formula (=, +, -, @ first) gets a leading apostrophe: the excerpts of bad lines are players' bytes.</summary>
    public void WriteCsv(string path)
    {
        var sb = new StringBuilder();
        sb.AppendJoin(',', Columns).Append("\r\n");
        foreach (var row in Rows)
        {
            for (int i = 0; i < row.Length; i++)
            {
                if (i > 0) sb.Append(',');
                string s = Cell(row[i]);
                if (row[i] is string && s.Length > 0 && s[0] is '=' or '+' or '-' or '@' or '\t' or '\r') s = "'" + s;
                if (s.AsSpan().IndexOfAny(",\"\r\n") >= 0) s = "\"" + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
                sb.Append(s);
            }
            sb.Append("\r\n");
        }
        File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
    }
}
