using System;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Engine.Prefs;
using Game.DailyCalendar;
using Game.FrontEnd;
using Game.Shared;

namespace Game.Tests;

/// <summary>A launch of the game without a window, from the start scene, on a data folder of its own
/// (or a given one, for a second launch).</summary>
internal sealed class FrontEndHost : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public string DataDir { get; }

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "sf-game-tests", Guid.NewGuid().ToString("N"));

    /// <summary>The device's local date-time the launches of the tests start at, unless they pick one.</summary>
    public static readonly DateTime Monday = new(2026, 1, 5, 12, 0, 0, DateTimeKind.Local);

    /// <param name="device">Sets up the device before the first frame (no network, say).</param>
    public FrontEndHost(string? dataDir = null, Action<PreferenceStore>? seed = null, int scene = 0, FrontEndSettings? settings = null,
        Action<Runtime>? device = null, DateTime? localNow = null, RewardSettings? rewards = null)
    {
        DataDir = dataDir ?? NewDataDir();
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = DataDir }, GameBoot.RegisterScenes);
        Rt.Clock.LocalStart = localNow ?? Monday;
        Rt.ExceptionReported += (e, where) => exceptions.Add($"{where}: {e.GetType().Name}: {e.Message}");
        if (settings != null) FrontEndSettings.Use(Rt, settings);
        if (rewards != null) RewardSettings.Use(Rt, rewards);
        seed?.Invoke(Rt.Prefs);
        device?.Invoke(Rt);
        Host.Load(scene);
        Host.Step();
    }

    /// <summary>A launch whose first-run steps are behind it (defaults written), to skip first-run looks.</summary>
    public static Action<PreferenceStore> Returning(Action<PreferenceStore>? more = null) => p =>
    {
        p.SetInt(Keys.StartReward, -1);
        p.SetInt(Keys.Oncer, -1);
        p.SetInt(Keys.Music, 1);
        p.SetInt(Keys.Sound, 1);
        p.SetInt(Keys.FireMode, 1);
        p.SetFloat(Keys.MouseSensitivity, 0.4f);
        more?.Invoke(p);
    };

    public void WaitForScene(int index, float maxSeconds = 20f)
    {
        Host.StepUntil(() => Rt.ActiveSceneIndex == index, maxSeconds, $"scene {index}");
        Host.Step(); // let the new scene's objects start
    }

    public void ToMenu() => WaitForScene(1);

    /// <summary>Closes the cross-promotion panel a returning player sees first.</summary>
    public void ClosePromotionIfShown()
    {
        if (Host.IsActive("PromoClose")) Host.Click("PromoClose");
    }

    /// <summary>Home, gun screen, mode screen (the given mode), level screen, by clicks.</summary>
    public void ToLevels(int mode)
    {
        ClosePromotionIfShown();
        Host.Click("PlayButton");
        Host.Click("SelectGun");
        Host.Click(mode == 0 ? "ClassicMode" : "TimeMode");
        Host.Click("ModeNext");
    }

    public T Find<T>(string name) where T : class =>
        Rt.FindAnyByName(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public int Pref(string key) => Rt.Prefs.GetInt(key);

    readonly System.Collections.Generic.List<string> exceptions = new();
    /// <summary>For tests of what the game does with a broken behaviour.</summary>
    public bool ExpectsCaughtExceptions { get; set; }
    /// <summary>An exception a handler or routine threw is caught and logged by the engine, so the game
    /// goes on; a test of the front end must still fail on it.</summary>
    public void Dispose()
    {
        Host.Dispose();
        if (exceptions.Count > 0 && !ExpectsCaughtExceptions)
            throw new InvalidOperationException("the game caught exceptions during the test:\n" + string.Join("\n", exceptions));
    }
}
