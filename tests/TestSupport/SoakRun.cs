using System;
using Engine.Core;
using Engine.Hosting;
using Game;
using Game.Ads;

namespace TestSupport;

/// <summary>One soak: a fresh game on its own data folder, the soak driver at the controls, until it is done.</summary>
public static class SoakRun
{
    /// <param name="holdFireOnSlot">A slot (1 for the first) the bot plays without firing, so it is lost; 0 for none.</param>
    public static SoakFigures Play(string dataDir, int slotsPerMode, int modes, int seed, Action<string>? progress = null,
        Action<string>? weighed = null, int holdFireOnSlot = 0)
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dataDir, Seed = seed });
        GameBoot.Launch(host.Runtime, new LaunchOptions { Ads = AdsSetup.Shipped, Unattended = true });
        var soak = SoakDriver.Start(host.Runtime, slotsPerMode, modes);
        soak.Weighed = weighed;
        soak.holdFireOnSlot = holdFireOnSlot;
        int reported = 0;
        // eight hours of game time: past 120 levels even when the time mode's levels run their full ten minutes
        for (int frame = 0; frame < 60 * 60 * 60 * 8 && !host.Runtime.QuitRequested; frame++)
        {
            host.Runtime.Step(host.FrameTime);
            if (progress != null && soak.Figures.Results.Count > reported)
                progress(soak.Figures.Results[reported++]);
        }
        if (!soak.Done) soak.Figures.Stuck ??= "the run did not finish";
        return soak.Figures;
    }
}
