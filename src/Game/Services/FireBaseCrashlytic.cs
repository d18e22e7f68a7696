using Engine.Core;
using Platform.Crash;

namespace Game.Services;

/// <summary>Starts crash reporting: once its dependencies check out, caught errors and crashes are reported.</summary>
public sealed class FireBaseCrashlytic : Behaviour
{
    protected override void Start()
    {
        var reporter = CrashReporter.Attach(runtime);
        // the answer may come on a worker thread: what follows touches only the reporter (the log line is posted)
        reporter.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.Result;
            if (status != DependencyStatus.Available)
            {
                string line = $"Could not resolve all crash reporting dependencies: {status}";
                var rt = runtime;
                rt.Post(() => rt.Log.Error(line));
                return;
            }
            var app = reporter.DefaultInstance;
            app.Log("Crash reporting initialised");
            app.ReportUncaughtExceptionsAsFatal = true;
        }, System.Threading.Tasks.TaskContinuationOptions.ExecuteSynchronously);
    }
}
