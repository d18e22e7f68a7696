/*
 * Runs the report from the command line: the arguments become options, ReportTool does the work,
 * and the exit code tells a script the outcome, 0 for success or help, 1 for a file or database
 * error, 2 for bad arguments.
 */
using System;
using System.Globalization;

namespace Report;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = ReportOptions.Parse(args);
        if (options == null)
        {
            // An empty error means help was asked for.
            if (error!.Length > 0) Console.Error.WriteLine("report: " + error);
            Console.Error.WriteLine(ReportOptions.Usage);
            return error.Length > 0 ? 2 : 0;
        }
        try
        {
            var r = ReportTool.Run(options);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"report: {r.Files} files, {r.Events} events, {r.BadLines} bad lines, {r.Elapsed.TotalSeconds:0.00} s -> {r.PagePath}"));
            return 0;
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException or DuckDB.NET.Data.DuckDBException)
        {
            Console.Error.WriteLine("report: " + e.Message);
            return 1;
        }
    }
}
