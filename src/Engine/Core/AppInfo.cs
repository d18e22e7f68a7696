using System;
using System.Collections.Generic;
using System.IO;

namespace Engine.Core;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>
/// The device seams: every value the game asks the device for, settable by a host or a test. The game's
/// own name, identifier and version are set by the game's boot code; the engine's are placeholders.
/// </summary>
public sealed class AppInfo
{
    public const string UnnamedIdentifier = "app";

    /// <param name="dataDirectory">Made absolute here: the window host changes into it, and a relative folder
    /// would then point at a copy nested inside itself.</param>
    public AppInfo(string dataDirectory) { PersistentDataPath = Path.GetFullPath(dataDirectory); }

    public string PersistentDataPath { get; }
    public string Version { get; set; } = "0";
    public string Identifier { get; set; } = UnnamedIdentifier;
    public string ProductName { get; set; } = "";
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; } = 1;
    public bool RunInBackground { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float ScreenDpi { get; set; } = 96f;
    public int SystemMemoryMB { get; set; } = 8192;
    public string ClipboardText { get; set; } = "";

    /// <summary>Every address the game asked to open, in order (headless runs only record).</summary>
    public List<string> OpenedLinks { get; } = new();
    /// <summary>The desktop host sets this to open the user's browser; null means record only.</summary>
    public Action<string>? LinkOpener { get; set; }
    public Action<string>? ClipboardWriter { get; set; }

    internal Runtime? Owner { get; set; }

    public void OpenUrl(string url)
    {
        OpenedLinks.Add(url);
        LinkOpener?.Invoke(url);
    }

    /// <summary>The folder named by <paramref name="variable"/> if it is set, else $XDG_DATA_HOME or
    /// ~/.local/share, then the identifier.</summary>
    public static string DefaultDataDirectory(string identifier, string? variable = null) =>
        DefaultDataDirectory(identifier, variable, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same, from given variables and home folder. Always absolute: with no home folder (an empty
    /// $HOME) the folder is taken from where the game started, once, rather than left relative.</summary>
    public static string DefaultDataDirectory(string identifier, string? variable, Func<string, string?> environment, string? home)
    {
        var env = variable == null ? null : environment(variable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = environment("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) ? xdg : Path.Combine(home ?? "", ".local", "share");
        return Path.GetFullPath(Path.Combine(baseDir, identifier));
    }
}

public static class Application
{
    static AppInfo A => Runtime.Current.App;
    public static void Quit() => Runtime.Current.RequestQuit();
    public static void OpenURL(string url) => A.OpenUrl(url);
    public static string version => A.Version;
    public static string identifier => A.Identifier;
    public static string productName => A.ProductName;
    public static string persistentDataPath => A.PersistentDataPath;
    public static NetworkReachability internetReachability => A.Reachability;
    public static int targetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }
    public static bool runInBackground { get => A.RunInBackground; set => A.RunInBackground = value; }
    public static bool isFocused => Runtime.Current.HasFocus;
    public static bool isEditor => false;
    public static string systemCopyBuffer
    {
        get => A.ClipboardText;
        set { A.ClipboardText = value; A.ClipboardWriter?.Invoke(value); }
    }
}

public static class QualitySettings
{
    public static int vSyncCount { get => Runtime.Current.App.VSyncCount; set => Runtime.Current.App.VSyncCount = value; }
}

public static class Screen
{
    public static int width => Runtime.Current.App.ScreenWidth;
    public static int height => Runtime.Current.App.ScreenHeight;
    public static float dpi => Runtime.Current.App.ScreenDpi;
}

public static class SystemInfo
{
    public static int systemMemorySize => Runtime.Current.App.SystemMemoryMB;
}
