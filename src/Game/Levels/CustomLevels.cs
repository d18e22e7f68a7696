using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.Data;
using Game.Editor;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Scenes;
using Game.Shared;
using Kits;

namespace Game.Levels;

/// <summary>A level file of the player's own in the data folder's levels/.</summary>
/// <param name="Key">The file name without ".json": the level's name in its progress keys.</param>
/// <param name="Problem">Why it cannot be played yet (a draft), or null when it can.</param>
public sealed record CustomLevelEntry(string Path, string Key, string Name, string? Problem)
{
    public bool Playable => Problem == null;
}

/// <summary>
/// Where the player's own levels live (the data folder's levels/, never the shipped content), how their files
/// are named, and their progress, under keys of their own: the sixty levels' progress and coins never see them.
/// </summary>
public static class CustomLevels
{
    public const string FolderName = "levels";
    /// <summary>More than anyone builds by hand; a folder stuffed with files is not read to the end.</summary>
    public const int MaxListed = 200;

    public static string Folder(Runtime rt) => Path.Combine(rt.App.PersistentDataPath, FolderName);

    /// <summary>"custom.won.KEY": 1 once the level was won.</summary>
    public static string WonKey(string key) => "custom.won." + key;
    /// <summary>"custom.best.KEY" (float): the quickest win in seconds.</summary>
    public static string BestKey(string key) => "custom.best." + key;
    /// <summary>"custom.plays.KEY": how often it was started.</summary>
    public static string PlaysKey(string key) => "custom.plays." + key;

    /// <summary>A file name made only of lower-case letters, digits and dashes (never a path), from a level's name.</summary>
    public static string KeyFor(string name)
    {
        var sb = new StringBuilder();
        foreach (char ch in name.ToLowerInvariant())
        {
            if (ch is >= 'a' and <= 'z' or >= '0' and <= '9') sb.Append(ch);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
            if (sb.Length >= 40) break;
        }
        var key = sb.ToString().Trim('-');
        return key.Length == 0 ? "level" : key;
    }

    public static bool IsKey(string key)
    {
        if (key.Length == 0 || key.Length > 40) return false;
        foreach (char ch in key) if (!(ch is >= 'a' and <= 'z' or >= '0' and <= '9' or '-')) return false;
        return true;
    }

    public static string PathOf(Runtime rt, string key)
    {
        if (!IsKey(key)) throw new ArgumentException($"'{key}' is not a custom level's name");
        return Path.Combine(Folder(rt), key + ".json");
    }

    /// <summary>Where the editor keeps the edits not saved yet, so a crash or a closed window loses little:
    /// levels/autosave/KEY.json (a folder the CUSTOM page does not list).</summary>
    public static string AutosavePath(Runtime rt, string key)
    {
        if (!IsKey(key)) throw new ArgumentException($"'{key}' is not a custom level's name");
        return Path.Combine(Folder(rt), "autosave", key + ".json");
    }

    /// <summary>Writes the level's file whole or not at all (a crash leaves the old one).</summary>
    public static void Save(Runtime rt, string key, string json) => AtomicFile.WriteAllText(PathOf(rt, key), json);

    /// <summary>The levels in the folder by file name, each read with the loader's checks (not the walk on the
    /// nav grid, which the level's start does): a file that fails is listed as a draft with its problem.</summary>
    public static List<CustomLevelEntry> List(Runtime rt)
    {
        var list = new List<CustomLevelEntry>();
        var folder = Folder(rt);
        if (!Directory.Exists(folder)) return list;
        string[] files;
        try { files = Directory.GetFiles(folder, "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            if (list.Count >= MaxListed) break;
            var key = Path.GetFileNameWithoutExtension(path);
            if (!IsKey(key)) continue;
            string name = key;
            string? problem = null;
            try
            {
                var fields = LevelLoader.LoadFields(path);
                name = fields.Name;
                var problems = LevelLoader.Problems(fields);
                if (problems.Count > 0) problem = Line(problems[0]);
            }
            catch (LevelFormatException e) { problem = Line(e); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
            list.Add(new CustomLevelEntry(path, key, name, problem));
        }
        return list;
    }

    static string Line(ContentFormatException e) => e.Field.Length == 0 ? e.Problem : e.Field + ": " + e.Problem;

    /// <summary>A win: marks the level won and keeps the quickest time. No coins: those are the campaign's.</summary>
    public static void RecordWin(string key, float seconds)
    {
        PlayerPrefs.SetInt(WonKey(key), 1);
        float best = PlayerPrefs.GetFloat(BestKey(key));
        if (best <= 0f || seconds < best) PlayerPrefs.SetFloat(BestKey(key), seconds);
    }

    public static string Progress(string key)
    {
        if (PlayerPrefs.GetInt(WonKey(key)) != 1) return PlayerPrefs.GetInt(PlaysKey(key)) > 0 ? "NOT WON YET" : "NEW";
        float best = PlayerPrefs.GetFloat(BestKey(key));
        return best > 0f ? "WON - BEST " + Time(best) : "WON";
    }

    static string Time(float s)
    {
        int t = (int)MathF.Round(s);
        return (t / 60).ToString(CultureInfo.InvariantCulture) + ":" + (t % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
