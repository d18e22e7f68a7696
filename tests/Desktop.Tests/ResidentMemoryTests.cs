using System.Linq;
using Desktop.Host;
using Engine.Core;
using Xunit;

namespace Desktop.Tests;

public class ResidentMemoryTests
{
    [Fact]
    public void A_settled_scene_is_collected_once_and_again_after_the_flush_and_a_new_scene_starts_over()
    {
        var log = new Log();
        var memory = new ResidentMemory(log);
        double t = 0;
        void Frames(int scene, int n, double dt = 1 / 60.0)
        {
            for (int i = 0; i < n; i++) { memory.Frame(scene, t); t += dt; }
        }

        Frames(0, ResidentMemory.SettleFrames - 1);
        Assert.Equal(0, memory.Trims);          // still loading and compiling: left alone
        Frames(0, 1);
        Assert.Equal(1, memory.Trims);
        Frames(0, 60);                          // a second later: the JIT's scratch is not flushed yet
        Assert.Equal(1, memory.Trims);
        Frames(0, 120);
        Assert.Equal(2, memory.Trims);
        Frames(0, 600);                         // a scene held for long is not collected again and again
        Assert.Equal(2, memory.Trims);

        Frames(1, ResidentMemory.SettleFrames + 200);
        Assert.Equal(4, memory.Trims);
        Assert.Equal(4, log.Entries.Count(e => e.Message.StartsWith("memory: scene", System.StringComparison.Ordinal)));
    }
}
