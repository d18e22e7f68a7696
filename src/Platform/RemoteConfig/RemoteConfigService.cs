using System;
using System.Collections.Generic;
using System.IO;
using System.Net.Http;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Threading;
using System.Threading.Tasks;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;

namespace Platform.RemoteConfig;

/// <summary>How the last fetch went; the first value means success.</summary>
public enum LastFetchStatus { Success, Failure, Pending }

/// <summary>What the service knows about its last fetch.</summary>
public sealed record FetchInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime, string FailureReason);

/// <summary>A remote value as the service hands it out.</summary>
public readonly record struct ConfigValue(string StringValue)
{
    public override string ToString() => StringValue;
}

/// <summary>Where the values come from and how long a fetch may take.</summary>
public sealed record RemoteConfigSettings
{
    /// <summary>A file name in the data folder holding a JSON object of string values, or an http(s) address.</summary>
    public string Source { get; init; } = "remote-config.json";
    public float TimeoutSeconds { get; init; } = 10f;
    /// <summary>A body larger than this is refused: the values are a handful of short strings.</summary>
    public int MaxBytes { get; init; } = 64 * 1024;

    public bool IsHttp => Source.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
        || Source.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
}

/// <summary>
/// The desktop stand-in of the hosted remote configuration: fetch (from a file in the data folder or an
/// HTTP address), activate, read. One service per running game. A fetch that fails in any way (no file, a
/// timeout, an HTTP error, a body that is not a flat object of strings or is too large) is an unsuccessful
/// fetch and leaves both the fetched and the active values as they were.
/// </summary>
public sealed class RemoteConfigService
{
    static readonly ConditionalWeakTable<Runtime, RemoteConfigService> services = new();
    // made on the first fetch from an address: a game that reads its values from a file never loads networking
    static class Web
    {
        public static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
    }

    readonly Runtime rt;
    readonly object gate = new();
    Dictionary<string, string> fetched = new(), active = new();
    bool fetchedPending;
    FetchInfo info = new(LastFetchStatus.Pending, DateTime.MinValue, "");
    double lastSuccessRealTime = double.NegativeInfinity;

    RemoteConfigService(Runtime rt) => this.rt = rt;

    /// <summary>The service of the running game.</summary>
    public static RemoteConfigService DefaultInstance => For(Runtime.Current);
    public static RemoteConfigService For(Runtime rt) => services.GetValue(rt, static r => new RemoteConfigService(r));

    public RemoteConfigSettings Settings { get; set; } = new();

    public FetchInfo Info { get { lock (gate) return info; } }

    /// <summary>Fetches the values unless a successful fetch is younger than the cache expiration (zero: always).
    /// The task always completes; how it went is in <see cref="Info"/>.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        double now = rt.Clock.RealTime;
        DateTime started = rt.Clock.LocalNow;
        lock (gate)
        {
            if (cacheExpiration > TimeSpan.Zero && now - lastSuccessRealTime < cacheExpiration.TotalSeconds) return Task.CompletedTask;
        }
        var s = Settings;
        if (!s.IsHttp)
        {
            // a file is read at once, so headless runs stay repeatable
            Finish(ReadFile(s), started, now);
            return Task.CompletedTask;
        }
        return Task.Run(async () => Finish(await ReadHttp(s).ConfigureAwait(false), started, now));
    }

    /// <summary>Makes the fetched values the ones in force; true when a fetch had values not yet activated.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (!fetchedPending) return Task.FromResult(false);
            active = new Dictionary<string, string>(fetched);
            fetchedPending = false;
            return Task.FromResult(true);
        }
    }

    /// <summary>The active value of a key; a key the source does not hold reads as the empty string.</summary>
    public ConfigValue GetValue(string key)
    {
        lock (gate) return new ConfigValue(active.TryGetValue(key, out var v) ? v : "");
    }

    public IReadOnlyList<KeyValuePair<string, ConfigValue>> AllValues
    {
        get
        {
            lock (gate)
            {
                var list = new List<KeyValuePair<string, ConfigValue>>(active.Count);
                foreach (var kv in active) list.Add(new(kv.Key, new ConfigValue(kv.Value)));
                return list;
            }
        }
    }

    readonly record struct Outcome(Dictionary<string, string>? Values, string Failure);

    void Finish(Outcome o, DateTime started, double realTime)
    {
        lock (gate)
        {
            if (o.Values == null)
            {
                info = new FetchInfo(LastFetchStatus.Failure, info.FetchTime, o.Failure);
                return;
            }
            fetched = o.Values;
            fetchedPending = true;
            lastSuccessRealTime = realTime;
            info = new FetchInfo(LastFetchStatus.Success, started, "");
        }
    }

    Outcome ReadFile(RemoteConfigSettings s)
    {
        string path = Path.Combine(rt.App.PersistentDataPath, s.Source);
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return Fail($"no file {path}");
            // read on the main thread: only a regular file, so a pipe in its place cannot hang the start
            return Parse(BoundedFile.ReadAllBytes(path, s.MaxBytes), path);
        }
        catch (UnusableFileException e) { return Fail($"{path}: {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail($"{path}: {e.Message}"); }
    }

    static async Task<Outcome> ReadHttp(RemoteConfigSettings s)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.05f, s.TimeoutSeconds)));
        try
        {
            using var response = await Web.Client.GetAsync(s.Source, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return Fail($"{s.Source} answered HTTP {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > s.MaxBytes) return Fail($"{s.Source}: the body is larger than {s.MaxBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int n;
            while ((n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > s.MaxBytes) return Fail($"{s.Source}: the body is larger than {s.MaxBytes} bytes");
            }
            return Parse(buffer.ToArray(), s.Source);
        }
        catch (OperationCanceledException) { return Fail($"{s.Source} did not answer within {s.TimeoutSeconds} s"); }
        catch (HttpRequestException e) { return Fail($"{s.Source}: {e.Message}"); }
        catch (IOException e) { return Fail($"{s.Source}: {e.Message}"); }
        catch (InvalidOperationException e) { return Fail($"{s.Source}: {e.Message}"); }
    }

    /// <summary>A flat JSON object whose values are all strings; anything else is refused whole.</summary>
    static Outcome Parse(byte[] body, string where)
    {
        try
        {
            // a file saved by a common editor may start with a byte-order mark
            ReadOnlyMemory<byte> json = body.AsSpan().StartsWith(Utf8Bom) ? body.AsMemory(3) : body;
            using var doc = JsonFiles.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Fail($"{where}: not a JSON object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) return Fail($"{where}: the value of '{p.Name}' is not a string");
                values[p.Name] = p.Value.GetString()!;
            }
            return new Outcome(values, "");
        }
        catch (JsonException e) { return Fail($"{where}: not valid JSON ({e.Message})"); }
        catch (DecoderFallbackException e) { return Fail($"{where}: not UTF-8 text ({e.Message})"); }
    }

    static Outcome Fail(string why) => new(null, why);
    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];
}

/// <summary>Continuations of service tasks, run on the main thread of the game that asked.</summary>
public static class MainThreadTasks
{
    /// <summary>Runs <paramref name="then"/> on the main thread once the task has finished: at the end of the
    /// current frame when it is already done, else at the end of the frame after it finishes.</summary>
    public static void ContinueWithOnMainThread(this Task task, Action<Task> then)
    {
        var rt = Runtime.Current;
        if (task.IsCompleted) { rt.Post(() => then(task)); return; }
        task.ContinueWith(t => rt.Post(() => then(t)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> then) =>
        ((Task)task).ContinueWithOnMainThread(_ => then(task));
}
