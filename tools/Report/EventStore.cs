using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using DuckDB.NET.Data;

namespace Report;

/// <summary>
/// The analytical engine with the players' lines in it: DuckDB reads the text files itself (lines.sql), sorts
/// and flattens them (events.sql), and every table of the report is one query file run over the result.
/// </summary>
public sealed class EventStore : IDisposable
{
    readonly DuckDBConnection db;
    readonly string sqlFolder;

    public EventStore(string sqlFolder)
    {
        this.sqlFolder = sqlFolder;
        db = new DuckDBConnection("DataSource=:memory:");
        db.Open();
    }

    const int FilesPerRead = 500;

    public static string DefaultSqlFolder => Path.Combine(AppContext.BaseDirectory, "sql");

    public void Load(IReadOnlyList<EventFile> files)
    {
        Execute("CREATE TABLE files (path VARCHAR, player VARCHAR)");
        using (var appender = db.CreateAppender("files"))
            foreach (var f in files) appender.CreateRow().AppendValue(f.Path).AppendValue(f.Player).EndRow();

        var (schema, insert) = SplitAt(Sql("lines"), "-- @text-files");
        Execute(schema);
        var text = files.Where(f => f.IsText).Select(f => f.Path).ToArray();
        // the file names travel as a parameter, never inside the query's text; a few hundred files at a time,
        // so the text being split into lines is never all of it at once
        foreach (var batch in text.Chunk(FilesPerRead)) Execute(insert, ("files", batch));
        using (var appender = db.CreateAppender("lines"))
            foreach (var f in files.Where(f => !f.IsText))
                foreach (var line in EventFiles.LinesOf(f))
                    appender.CreateRow().AppendValue(line.Path).AppendValue(line.LineNo).AppendValue(line.Raw).AppendValue(line.NotText).EndRow();
        Execute(Sql("events"));
    }

    /// <summary>Runs query file <paramref name="name"/>.sql and returns its rows.</summary>
    public Table Query(string name)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = Sql(name);
        using var r = cmd.ExecuteReader();
        var columns = Enumerable.Range(0, r.FieldCount).Select(r.GetName).ToArray();
        var rows = new List<object?[]>();
        while (r.Read())
        {
            var row = new object?[r.FieldCount];
            for (int i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            rows.Add(row);
        }
        return new Table(name, columns, rows);
    }

    string Sql(string name) => File.ReadAllText(Path.Combine(sqlFolder, name + ".sql"));

    static (string, string) SplitAt(string sql, string marker)
    {
        int at = sql.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) throw new InvalidDataException("the query file has no '" + marker + "' line");
        return (sql[..at], sql[at..]);
    }

    void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in parameters) cmd.Parameters.Add(new DuckDBParameter(n, v));
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => db.Dispose();
}
