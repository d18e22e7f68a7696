/*
 * Checks that CrashReport.Handle turns an exception into a text file in the data folder and a
 * notice on the console, and returns the file's path, or null when the file can't be written.
 * Three tests call Handle directly with a StringWriter as the console; the last one starts a child
 * program that dies on another thread and reads what it left behind. The tests work in temporary
 * places of their own and delete them in a finally block, which runs after a runtime declared
 * inside the try has been disposed.
 */
using System;
using System.IO;
using System.Linq;
using Desktop.Host;
using Engine.Core;
using Xunit;

namespace Desktop.Tests;

public class CrashReportTests
{
    [Fact]
    public void A_crash_leaves_a_report_with_the_exception_and_the_recent_log_in_the_data_folder()
    {
        var data = GameProcess.TempFolder();
        try
        {
            using var rt = new Runtime(new RuntimeOptions { DataDirectory = data });
            rt.Log.Info("player opened the shop");
            Exception crash;
            // Thrown and caught rather than only constructed, because an exception gets its stack
            // trace when it is thrown; the check below for this method's name in the report
            // depends on that.
            try { throw new InvalidOperationException("shop list was empty"); }
            catch (InvalidOperationException e) { crash = e; }

            var console = new StringWriter();
            var path = CrashReport.Handle(rt, data, crash, console);

            Assert.NotNull(path);
            Assert.Equal(data, Path.GetDirectoryName(path));
            Assert.Matches(@"^crash-\d{8}-\d{6}\.txt$", Path.GetFileName(path));
            var report = File.ReadAllText(path!);
            Assert.Contains("InvalidOperationException: shop list was empty", report);
            Assert.Contains(nameof(A_crash_leaves_a_report_with_the_exception_and_the_recent_log_in_the_data_folder), report); // the stack
            Assert.Contains("player opened the shop", report);
            Assert.Contains(path!, console.ToString());
            Assert.True(rt.Log.Contains("crash: "));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Crashes_in_the_same_second_leave_one_report_each_with_the_version_and_command_line()
    {
        var data = GameProcess.TempFolder();
        try
        {
            using var rt = new Runtime(new RuntimeOptions { DataDirectory = data });
            var args = new[] { "--level", "3", "--data-dir", "my saves" };
            // ToArray makes the three calls run here, back to back and so usually within one
            // second, where a name made only of date and time would repeat and one report could
            // replace another.
            var paths = new[] { 1, 2, 3 }.Select(i => CrashReport.Handle(rt, data, new InvalidOperationException("crash " + i), new StringWriter(), args)).ToArray();

            Assert.Equal(3, paths.Distinct().Count());
            for (int i = 0; i < 3; i++)
            {
                var report = File.ReadAllText(paths[i]!);
                Assert.Contains("crash " + (i + 1), report);
                Assert.Contains("version: " + rt.App.Version + " (build ", report);
                // The argument with a space must come back in quotes, so that it still reads as
                // one value.
                Assert.Contains("command line: strikeforce --level 3 --data-dir \"my saves\"", report);
            }
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void An_unwritable_data_folder_still_reports_on_the_console()
    {
        var file = Path.GetTempFileName(); // a file where the folder should be
        try
        {
            var console = new StringWriter();
            // No folder can be made below a file, so the write is bound to fail; the null runtime
            // shows that Handle also works before there is an engine to ask for a log.
            var path = CrashReport.Handle(null, Path.Combine(file, "sub"), new InvalidOperationException("boom"), console);
            Assert.Null(path);
            Assert.Contains("boom", console.ToString());
            Assert.Contains("could not write the crash report", console.ToString());
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void An_exception_on_another_thread_writes_a_fatal_report_before_the_process_ends()
    {
        var data = GameProcess.TempFolder();
        try
        {
            string child = Path.Combine(AppContext.BaseDirectory, "crash-child", "CrashChild.dll");
            var run = GameProcess.Run("dotnet", new[] { child, data }, TimeSpan.FromSeconds(60));
            // Writing the report must not swallow the crash: the process still has to end with a
            // failure code.
            Assert.NotEqual(0, run.ExitCode);
            var report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
            string text = File.ReadAllText(report);
            Assert.Contains("Crash report (fatal)", text);
            Assert.Contains("InvalidOperationException: the loader thread failed", text);
            Assert.Contains("the child is about to crash", text);
            Assert.Contains(report, run.Stderr + run.Stdout);
        }
        finally { Directory.Delete(data, true); }
    }
}
