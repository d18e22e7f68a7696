/*
 * Holds the table of scenes and the static entry points game code uses for scenes and preferences.
 * The static classes keep no state: each call looks up Runtime.Current and forwards to it, so it
 * acts on whichever runtime is current at that moment. The table has to be filled through Register
 * before a scene can be built from it.
 */
using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>Maps build indices to the code that builds each scene; the game registers its own.</summary>
public sealed class SceneRegistry
{
    readonly Runtime rt;
    readonly Dictionary<int, (string name, Action<Runtime> build)> scenes = new();
    internal SceneRegistry(Runtime rt) => this.rt = rt;

    public void Register(int buildIndex, string name, Action<Runtime> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), "scene build indices start at 0");
        // Indices need not be contiguous, and a repeated index overwrites the earlier scene.
        scenes[buildIndex] = (name, build);
    }

    public bool Has(int buildIndex) => scenes.ContainsKey(buildIndex);
    /// <summary>
    /// An unregistered index yields "?" instead of throwing, so GetActiveScene can still return a
    /// Scene.
    /// </summary>
    public string NameOf(int buildIndex) => scenes.TryGetValue(buildIndex, out var s) ? s.name : "?";
    /// <summary>
    /// Unlike NameOf, this throws KeyNotFoundException for an unregistered index; Has tells
    /// beforehand whether it will.
    /// </summary>
    internal void Build(int buildIndex) => scenes[buildIndex].build(rt);
}

public readonly record struct Scene(int buildIndex, string name);

/// <summary>Scene loading as game code calls it; loads happen at the end of the frame.</summary>
public static class SceneManager
{
    public static void LoadScene(int buildIndex) => Runtime.Current.LoadScene(buildIndex);
    public static Scene GetActiveScene()
    {
        var rt = Runtime.Current;
        return new Scene(rt.ActiveSceneIndex, rt.Scenes.NameOf(rt.ActiveSceneIndex));
    }
}

/// <summary>The preference store as game code calls it.</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on every access instead of cached, so the calls below follow a change of the
    /// current runtime.
    /// </summary>
    static PreferenceStore S => Runtime.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Flush();
}
