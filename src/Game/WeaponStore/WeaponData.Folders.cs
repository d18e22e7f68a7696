using System;
using System.Collections.Generic;
using System.IO;
using Engine.Core;
using Engine.Prefs;
using Game.Shared;

namespace Game.WeaponStore;

// Where the catalogue is seeded: the phone's internal files folder, then its SD card, then the engine's
// own data folder. A desktop has no phone file system, so only the last remains.
public partial class WeaponData
{
    /// <summary>Per running game: the folder list (worked out once) and where a phone's file system starts.</summary>
    internal sealed class FolderProbe
    {
        public List<string>? paths;
        public string? deviceRoot;
    }

    static FolderProbe Probe => Registry.State<FolderProbe>();

    /// <summary>Makes this running game probe a phone's folders under <paramref name="root"/> ("/" on a phone);
    /// null, the desktop's value, skips them. Clears the cached list.</summary>
    public static void UseDeviceRoot(Runtime rt, string? root)
    {
        var p = rt.Registry.State<FolderProbe>();
        p.deviceRoot = root;
        p.paths = null;
    }

    static bool OnDevice => Runtime.HasCurrent && !Application.isEditor && Probe.deviceRoot != null;

    /// <summary>
    /// The folder the catalogue lives in for this run: the stored "persistent" when it is one of this run's data
    /// folders, else the first of them, stored in its place with one line. A data folder copied or moved
    /// elsewhere still names the old one; the store must never write outside the folder the game runs on.
    /// </summary>
    public static string? CatalogueFolder()
    {
        string stored = PlayerPrefs.GetString(Keys.Persistent);
        var paths = persistentDataPaths;
        foreach (var p in paths) if (SameFolder(p, stored)) return stored;
        string? chosen = persistentDataPath;
        if (chosen == null) return null;
        if (stored.Length > 0)
            Debug.LogWarning($"weapon store: the catalogue's folder '{stored}' is not this game's data folder; the catalogue is kept in '{chosen}'");
        PlayerPrefs.SetString(Keys.Persistent, chosen);
        return chosen;
    }

    static bool SameFolder(string a, string b)
    {
        if (a.Length == 0 || b.Length == 0) return false;
        try
        {
            return string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
                OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>The first usable data folder, or null.</summary>
    public static string? persistentDataPath
    {
        get
        {
            var paths = persistentDataPaths;
            return paths.Count > 0 ? paths[0] : null;
        }
    }

    /// <summary>Every usable data folder, in the order they are preferred; worked out once per running game.</summary>
    public static IReadOnlyList<string> persistentDataPaths
    {
        get
        {
            if (!Runtime.HasCurrent) return Array.Empty<string>();
            var probe = Probe;
            if (probe.paths != null) return probe.paths;
            var list = new List<string>();
            var inside = persistentDataPathInternal;
            if (!string.IsNullOrEmpty(inside)) list.Add(inside);
            var outside = persistentDataPathExternal;
            if (!string.IsNullOrEmpty(outside)) list.Add(outside);
            var engine = Application.persistentDataPath;
            if (!string.IsNullOrEmpty(engine) && !list.Contains(engine)) list.Add(engine);
            return probe.paths = list;
        }
    }

    public static string? persistentDataPathInternal
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            if (!OnDevice) return Application.persistentDataPath;
            return TryPath("storage", "emulated", "0", "Android", "data", Application.identifier, "files")
                   ?? TryPath("data", "data", Application.identifier, "files");
        }
    }

    public static string? persistentDataPathExternal
    {
        get
        {
            if (!OnDevice) return null;
            return TryPath("storage", "sdcard0") ?? TryPath("storage", "sdcard1") ?? TryPath("mnt", "sdcard");
        }
    }

    /// <summary>A folder made of <paramref name="parts"/> under the phone's root, created when its parent exists,
    /// and given only when it can be written.</summary>
    static string? TryPath(params string[] parts)
    {
        string path = "";
        try
        {
            string root = Probe.deviceRoot!;
            path = root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar + string.Join(Path.DirectorySeparatorChar, parts);
            var parent = Path.GetDirectoryName(path);
            if (parent == null || !Directory.Exists(parent)) return null;
            if (!Directory.Exists(path))
            {
                Debug.Log("creating directory: " + path);
                Directory.CreateDirectory(path);
            }
            if (IsDirectoryWritable(path)) return path;
            Debug.LogWarning("persistent data path not writable: " + path);
            return null;
        }
        catch (Exception e)
        {
            Debug.LogWarning("data folder '" + path + "' is not usable: " + e.Message);
            return null;
        }
    }

    /// <summary>True when a file can be created and deleted in <paramref name="path"/>.</summary>
    public static bool IsDirectoryWritable(string path)
    {
        try
        {
            if (!Directory.Exists(path)) return false;
            string probe = Path.Combine(path, Path.GetRandomFileName());
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
