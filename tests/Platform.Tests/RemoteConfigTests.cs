/*
 * Tests that fetched settings come into force only on activation and that a failed fetch leaves
 * the active ones alone. `Service` points the runtime's config service at a file in the test's
 * data folder or at a `LoopbackServer` address; a test then fetches, looks at `Info`, activates
 * and reads values. The server answers each connection with a delegate given by the test, so
 * broken replies can be produced at will. Cache age follows the runtime's clock, which the test
 * moves with `host.Advance`.
 */
using System;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Platform.RemoteConfig;
using Xunit;

namespace Platform.Tests;

public sealed class RemoteConfigTests : IDisposable
{
    readonly HeadlessHost host;
    readonly string dir = Path.Combine(Path.GetTempPath(), "sf-platform-tests", Guid.NewGuid().ToString("N"));

    public RemoteConfigTests()
    {
        // The folder must exist before `WriteFile` is called, and the host gets the same path so
        // that a bare file name as source is found in it.
        Directory.CreateDirectory(dir);
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir });
    }

    /// <summary>
    /// The host is disposed before its folder is deleted; a folder still in use is left behind
    /// without failing the test.
    /// </summary>
    public void Dispose() { host.Dispose(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// A bare name is read from the data folder and an http address over the network. The default
    /// limit of 4096 is repeated in the expected text of the oversized file case, so the two have
    /// to change together.
    /// </summary>
    RemoteConfigService Service(string source = "remote-config.json", float timeout = 5f, int maxBytes = 4096)
    {
        var s = RemoteConfigService.For(host.Runtime);
        s.Settings = new RemoteConfigSettings { Source = source, TimeoutSeconds = timeout, MaxBytes = maxBytes };
        return s;
    }

    void WriteFile(string body) => File.WriteAllText(Path.Combine(dir, "remote-config.json"), body);

    /// <summary>
    /// False has two meanings: the fetch failed, or it succeeded and activation found nothing new.
    /// Tests that need to know which look at `LastFetchStatus` as well. A zero expiration makes the
    /// fetch go to the source however recent the last success is.
    /// </summary>
    static bool FetchAndActivate(RemoteConfigService s)
    {
        s.FetchAsync(TimeSpan.Zero).GetAwaiter().GetResult();
        if (s.Info.LastFetchStatus != LastFetchStatus.Success) return false;
        return s.ActivateAsync().GetAwaiter().GetResult();
    }

    [Fact]
    public async Task AFileFetchActivatesItsValuesAndKeysItLacksReadEmpty()
    {
        var s = Service();
        Assert.Equal("", s.GetValue("adDelay").StringValue); // nothing before a fetch
        WriteFile("{\"adDelay\": \"30\", \"WinLose\": \"3\"}");
        await s.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, s.Info.LastFetchStatus);
        Assert.Equal("", s.GetValue("adDelay").StringValue); // fetched, not yet in force
        Assert.True((await s.ActivateAsync()));
        Assert.Equal("30", s.GetValue("adDelay").StringValue);
        Assert.Equal(2, s.AllValues.Count);
        Assert.False((await s.ActivateAsync())); // nothing new to activate

        WriteFile("{\"WinLose\": \"5\"}"); // a key removed on the source reads empty after the next fetch
        // The new file replaces the whole set and is not merged into it: adDelay from the first
        // fetch is gone although the second fetch never mentions it.
        Assert.True(FetchAndActivate(s));
        Assert.Equal("", s.GetValue("adDelay").StringValue);
        Assert.Equal("5", s.GetValue("WinLose").StringValue);
    }

    /// <summary>
    /// Null means the file is deleted. "BIG" is swapped in the body for a value of 5000 digits,
    /// over the 4096 limit, because an attribute argument must be a constant and cannot build the
    /// string.
    /// </summary>
    [Theory]
    [InlineData(null, "no file")]
    [InlineData("[\"30\"]", "not a JSON object")]
    [InlineData("{\"adDelay\": 30}", "is not a string")]
    [InlineData("{\"adDelay\": {\"value\": \"30\"}}", "is not a string")]
    [InlineData("{\"adDelay\": \"30\"", "not valid JSON")]
    [InlineData("BIG", "the limit is 4096")]
    public async Task AFailedFileFetchKeepsTheValuesInForce(string? body, string reason)
    {
        var s = Service();
        // A good value goes into force first, so that the check for "12" at the end shows it
        // survived the failure.
        WriteFile("{\"adDelay\": \"12\"}");
        Assert.True(FetchAndActivate(s));

        string path = Path.Combine(dir, "remote-config.json");
        if (body == null) File.Delete(path);
        else WriteFile(body == "BIG" ? "{\"adDelay\": \"" + new string('9', 5000) + "\"}" : body);
        Assert.False(FetchAndActivate(s));
        Assert.Equal(LastFetchStatus.Failure, s.Info.LastFetchStatus);
        Assert.Contains(reason, s.Info.FailureReason);
        Assert.Equal("12", s.GetValue("adDelay").StringValue);
        // A failed fetch leaves nothing waiting, so a later activation cannot bring in part of it.
        Assert.False((await s.ActivateAsync()));
    }

    [Fact]
    public async Task ACacheExpirationSkipsAFetchWhileTheLastSuccessIsYoung()
    {
        var s = Service();
        WriteFile("{\"openAd\": \"1\"}");
        Assert.True(FetchAndActivate(s));
        WriteFile("{\"openAd\": \"2\"}");
        // The last success is less than 60 seconds old, so the source is not read: "2" is already
        // in the file, yet there is nothing to activate.
        await s.FetchAsync(TimeSpan.FromSeconds(60));
        Assert.False((await s.ActivateAsync()));
        // 61 seconds on the runtime's clock pass the 60 second expiration, and the same call now
        // reads the file.
        host.Advance(61f);
        await s.FetchAsync(TimeSpan.FromSeconds(60));
        Assert.True((await s.ActivateAsync()));
        Assert.Equal("2", s.GetValue("openAd").StringValue);
    }

    [Fact]
    public void ContinuationsRunOnTheMainThreadAtTheEndOfAFrame()
    {
        var s = Service();
        WriteFile("{}");
        // -1 marks "not run yet" for both; neither a managed thread id nor a frame count takes
        // that value.
        int mainThread = Environment.CurrentManagedThreadId, ranOn = -1, frame = -1;
        s.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(_ => { ranOn = Environment.CurrentManagedThreadId; frame = host.Runtime.Clock.FrameCount; });
        Assert.Equal(-1, ranOn); // not inside the call
        host.Step();
        Assert.Equal(mainThread, ranOn);
        // The first `Step` makes the frame count 1, so the continuation ran within that very
        // frame.
        Assert.Equal(1, frame);
    }

    // ---- over HTTP, against a server on the loopback address ----

    [Fact]
    public async Task AnHttpFetchReadsAFlatObjectOfStrings()
    {
        using var server = new LoopbackServer(Respond("200 OK", "{\"bannerAd\": \"3\", \"RectBanner\": \"0\"}"));
        var s = Service(server.Url);
        await s.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, s.Info.LastFetchStatus);
        Assert.True(await s.ActivateAsync());
        Assert.Equal("3", s.GetValue("bannerAd").StringValue);
        Assert.Equal("0", s.GetValue("RectBanner").StringValue);
    }

    /// <summary>
    /// Each row names a behaviour built in the test's switch and a piece of text the failure reason
    /// must contain.
    /// </summary>
    public static TheoryData<string, string> BrokenServers => new()
    {
        { "error", "HTTP 500" },
        { "not-strings", "is not a string" },
        { "garbage", "" },
        { "hang-up", "" },
        { "too-large", "larger than" },
        { "too-large-unannounced", "larger than" },
        { "slow", "did not answer" },
        { "redirect", "HTTP 302" },
    };

    [Theory]
    [MemberData(nameof(BrokenServers))]
    public async Task ABrokenOrSlowServerIsAnUnsuccessfulFetchThatKeepsTheValues(string kind, string reason)
    {
        // A working server puts "7" in force first. It stays up for the whole test, since the
        // redirect case points back to it.
        using var good = new LoopbackServer(Respond("200 OK", "{\"adDelay\": \"7\"}"));
        var s = Service(good.Url, timeout: 30f, maxBytes: 1024);
        await s.FetchAsync(TimeSpan.Zero);
        Assert.True(await s.ActivateAsync());

        // The redirect leads to the good server, so a client that followed it would succeed; the
        // expected failure shows it is not followed. "hang-up" sends nothing before the connection
        // closes, and "slow" holds it open until the client's time limit or the server's disposal.
        Func<NetworkStream, Task> behaviour = kind switch
        {
            "error" => Respond("500 Internal Server Error", "{\"adDelay\": \"1\"}"),
            "not-strings" => Respond("200 OK", "{\"adDelay\": 1}"),
            "garbage" => async st => await st.WriteAsync(Encoding.ASCII.GetBytes("this is not http\r\n\r\n")),
            "hang-up" => _ => Task.CompletedTask,
            "too-large" => Respond("200 OK", "{\"adDelay\": \"" + new string('1', 4000) + "\"}"),
            "too-large-unannounced" => async st =>
            {
                // Without a Content-Length the size is unknown in advance, so the 1024 limit can
                // only be met by counting while the body is read; closing the connection marks its
                // end.
                await st.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n{\"adDelay\": \"" + new string('1', 4000) + "\"}"));
            }
            ,
            "slow" => async st => await Task.Delay(Timeout.Infinite, LoopbackServer.Stopping),
            "redirect" => async st => await st.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {good.Url}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")),
            _ => throw new ArgumentException(kind),
        };
        using var bad = new LoopbackServer(behaviour);
        // only the stalled server meets the time limit; the others answer at once, however busy the machine
        s.Settings = s.Settings with { Source = bad.Url, TimeoutSeconds = kind == "slow" ? 0.5f : 30f };
        await s.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Failure, s.Info.LastFetchStatus);
        Assert.Contains(reason, s.Info.FailureReason);
        Assert.False(await s.ActivateAsync());
        Assert.Equal("7", s.GetValue("adDelay").StringValue);
    }

    /// <summary>
    /// Builds a complete reply with a correct length. The length is taken from the encoded bytes,
    /// not from the characters, since the two differ for text outside ASCII.
    /// </summary>
    static Func<NetworkStream, Task> Respond(string status, string body) => async st =>
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await st.WriteAsync(Encoding.ASCII.GetBytes(head));
        await st.WriteAsync(bytes);
    };
}

/// <summary>A tiny HTTP server on the loopback address and an ephemeral port; each connection gets the behaviour.</summary>
sealed class LoopbackServer : IDisposable
{
    static readonly CancellationTokenSource stopping = new();
    public static CancellationToken Stopping => stopping.Token;

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers running side by side do not collide.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource cts = new();

    public LoopbackServer(Func<NetworkStream, Task> behaviour)
    {
        // Must come before the address is built: the real port is known only once the listener is
        // bound.
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/config";
        // The accept loop runs in the background, so the constructor returns at once with the port
        // already open.
        _ = Task.Run(async () =>
        {
            while (!cts.IsCancellationRequested)
            {
                TcpClient client;
                // Cancelling `cts` or stopping the listener ends the pending accept with an
                // exception, which is how the loop finishes.
                try { client = await listener.AcceptTcpClientAsync(cts.Token); }
                catch (Exception) { return; }
                // Each connection has its own task, so one that stalls does not keep the next from
                // being accepted.
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        var stream = client.GetStream();
                        try
                        {
                            // The request is read before answering because closing a socket with
                            // unread input can reset the connection and lose the reply.
                            await ReadRequest(stream);
                            // `WaitAsync` lets `Dispose` give up on a behaviour that would never
                            // finish; the exception skips the gentle close and `using` drops the
                            // connection.
                            await behaviour(stream).WaitAsync(cts.Token);
                            // close gently: say we are done, then let the client read to the end and hang up first,
                            // so what was sent is never cut off by a reset on a busy machine
                            client.Client.Shutdown(SocketShutdown.Send);
                            var rest = new byte[256];
                            while (await stream.ReadAsync(rest, cts.Token) > 0) { }
                        }
                        catch (Exception) { }
                    }
                });
            }
        });
    }

    public string Url { get; }

    static async Task ReadRequest(NetworkStream s)
    {
        var buffer = new byte[4096];
        var seen = new StringBuilder();
        // The blank line that ends the headers may arrive split over two reads, so the search runs
        // over everything received so far. A request body is not waited for.
        while (!seen.ToString().Contains("\r\n\r\n"))
        {
            int n = await s.ReadAsync(buffer);
            // Zero bytes means the client closed its side; without this return the loop would spin
            // forever.
            if (n == 0) return;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
    }

    public void Dispose() { cts.Cancel(); listener.Stop(); }
}
