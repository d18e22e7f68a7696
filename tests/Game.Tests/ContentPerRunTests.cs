using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Game.Bot;
using Game.FrontEnd;
using Game.Levels;
using Kits.FirstPerson;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>Two runs in one process, each on a content folder of its own, never see each other's files.</summary>
public class ContentPerRunTests
{
    static string CopyOfContent(string name)
    {
        string dir = Path.Combine(FrontEndHost.NewDataDir(), name);
        foreach (var file in Directory.GetFiles(TestContent.Shipped.Root, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(dir, Path.GetRelativePath(TestContent.Shipped.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return dir;
    }

    static (HeadlessHost host, Func<string> line, Vector3 start) Start(string content, int level)
    {
        var host = new HeadlessHost(new RuntimeOptions { DataDirectory = FrontEndHost.NewDataDir(), ContentDirectory = content, Seed = 7 });
        string line = "";
        GameBoot.Launch(host.Runtime, new LaunchOptions { Level = level, Autoplay = true });
        host.Runtime.FindObjectOfType<BotDriver>()!.report = s => line = s;
        host.Step();
        var start = host.Runtime.FindObjectOfType<FPSPlayer>()!.transform.position;
        return (host, () => line, start);
    }

    [Fact]
    public void Two_runs_in_one_process_play_each_from_its_own_content_folder()
    {
        // A: level 1 is built from the layout of level 2
        string a = CopyOfContent("a");
        File.Copy(Path.Combine(a, "levels", LevelLoader.FileName(2)), Path.Combine(a, "levels", LevelLoader.FileName(1)), overwrite: true);
        // B: the shipped levels, and a settings.json that is not JSON
        string b = CopyOfContent("b");
        File.WriteAllText(Path.Combine(b, "settings.json"), "{ \"ads\": { \"noAds\": tru");

        var (hostA, lineA, startA) = Start(a, 1);
        var (hostB, lineB, startB) = Start(b, 1);
        using (hostA)
        using (hostB)
        {
            // stepped in turns on one thread: each frame belongs to the run its host steps
            for (int i = 0; i < 60 * 60 * 20 && (lineA() == "" || lineB() == ""); i++)
            {
                if (lineA() == "") hostA.Step();
                if (lineB() == "") hostB.Step();
            }

            // each level stood where its own folder's file put the player, and each was won
            var two = LevelLoader.Load(TestContent.Shipped, 2).SpawnPosition;
            var one = LevelLoader.Load(TestContent.Shipped, 1).SpawnPosition;
            Assert.True(Vector3.Distance(one, two) > 1f, "layouts 1 and 2 start the player apart");
            Assert.True(Vector3.Distance(startA, two) < 0.5f, $"A's player started at {startA}, not at layout 2's {two}");
            Assert.True(Vector3.Distance(startB, one) < 0.5f, $"B's player started at {startB}, not at layout 1's {one}");
            Assert.StartsWith("result: win level=1", lineA());
            Assert.StartsWith("result: win level=1", lineB());

            // the damaged settings.json is named in B's log alone, and B plays on the built-in settings
            Assert.Contains(hostB.Runtime.Log.Entries, e => e.Message.Contains("settings.json", StringComparison.Ordinal));
            Assert.DoesNotContain(hostA.Runtime.Log.Entries, e => e.Message.Contains("settings.json", StringComparison.Ordinal));
            Assert.Equal(a, hostA.Runtime.Content.Root.TrimEnd(Path.DirectorySeparatorChar));
            Assert.Equal(b, hostB.Runtime.Content.Root.TrimEnd(Path.DirectorySeparatorChar));
        }
    }
}
