using System;
using System.IO;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;

namespace Game.WeaponStore;

/// <summary>A catalogue file that could not be read or written; the message names the file and the problem.</summary>
public sealed class WeaponCatalogueException : Exception
{
    public WeaponCatalogueException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Reading and writing Weapons.xml. The file sits in the player's data folder where anything may replace
/// it, so it is read through a reader that refuses DTDs (no entity tricks), resolves nothing outside the
/// document and stops at a size no catalogue comes near; only then does the serializer see it. Writes are
/// ASCII (other characters become "?") and go through the crash-safe file.
/// </summary>
public static class WeaponCatalogue
{
    public const string FileName = "Weapons.xml";
    /// <summary>The built-in catalogue in content/, the seed of a first run.</summary>
    public const string SeedResource = "Weapon.xml";
    /// <summary>Six weapons take about 3 KB; a file far above this is not a catalogue.</summary>
    public const int MaxCharacters = 256 * 1024;

    static readonly XmlSerializer Serializer = new(typeof(WeaponAbstract));

    static XmlReaderSettings ReaderSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        MaxCharactersFromEntities = 1024,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    static bool warmed;

    /// <summary>The serializer builds its reader on first use (about 0.2 s); the menu pays that while its scene
    /// is built, so the first click into the briefing or the store does not stall.</summary>
    public static void Warm()
    {
        if (warmed) return;
        warmed = true;
        try { Serialize(LoadSeed()); }
        catch (WeaponCatalogueException) { } // the real load reports the problem to the player
    }

    /// <summary>The file in a folder, joined as the saved game has always stored it.</summary>
    public static string PathIn(string folder) => folder + "/" + FileName;

    /// <summary>Parses a document: its text as UTF-8, through the safe reader, into the serializer.</summary>
    public static WeaponAbstract Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxCharacters) throw new WeaponCatalogueException($"'{source}' could not be read: it is larger than {MaxCharacters} characters");
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(Encoding.UTF8.GetBytes(text)), ReaderSettings());
            return Serializer.Deserialize(reader) as WeaponAbstract
                   ?? throw new WeaponCatalogueException($"'{source}' could not be read: it holds no catalogue");
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException)
        {
            throw new WeaponCatalogueException($"'{source}' could not be read: {Problem(e)}", e);
        }
    }

    /// <summary>Parses the built-in seed after a round through a document object and a text writer, so the
    /// shipped text's own layout never matters.</summary>
    public static WeaponAbstract ParseSeed(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        string normalised;
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(text), ReaderSettings())) doc.Load(reader);
            using var sw = new StringWriter();
            using (var writer = new XmlTextWriter(sw)) doc.WriteTo(writer);
            normalised = sw.ToString();
        }
        catch (XmlException e)
        {
            throw new WeaponCatalogueException($"'{source}' could not be read: {Problem(e)}", e);
        }
        return Parse(normalised, source);
    }

    /// <summary>The built-in catalogue shipped in content/.</summary>
    public static WeaponAbstract LoadSeed()
    {
        string text;
        try { text = Engine.Core.Content.ReadText(SeedResource); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WeaponCatalogueException($"the built-in catalogue '{SeedResource}' could not be read: {e.Message}", e);
        }
        return ParseSeed(text, SeedResource);
    }

    /// <summary>Reads a catalogue file: only a regular file, and one too large to be a catalogue is refused unread.</summary>
    public static WeaponAbstract Read(string path)
    {
        string text;
        try
        {
            var bytes = Engine.Prefs.BoundedFile.ReadAllBytes(path, MaxCharacters * 4L);
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WeaponCatalogueException($"'{path}' could not be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>The document as the file holds it: ASCII, with the declaration and the schema namespaces.</summary>
    public static byte[] Serialize(WeaponAbstract catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        using var ms = new MemoryStream();
        using (var sw = new StreamWriter(ms, Encoding.ASCII)) Serializer.Serialize(sw, catalogue);
        return ms.ToArray();
    }

    /// <summary>Writes the whole catalogue; a crash mid-way leaves the old file or the new one, never half.</summary>
    public static void Write(string path, WeaponAbstract catalogue)
    {
        try { Engine.Prefs.AtomicFile.WriteAllBytes(path, Serialize(catalogue)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new WeaponCatalogueException($"'{path}' could not be written: {e.Message}", e);
        }
    }

    /// <summary>The store shows entries 1 to 3 of each list; a catalogue with fewer cannot be shown.</summary>
    public static void CheckShowable(WeaponAbstract catalogue, string source, int perList)
    {
        var w = catalogue.weapons;
        if (w == null) throw new WeaponCatalogueException($"'{source}' could not be read: it has no Weapons element");
        if (w.rifleWeapons.Count < perList || w.shotWeapons.Count < perList)
            throw new WeaponCatalogueException($"'{source}' could not be read: it lists {w.rifleWeapons.Count} Rifle and " +
                $"{w.shotWeapons.Count} ShotGun entries, and the store needs {perList} of each");
    }

    // the serializer wraps the reader's complaint ("There is an error in XML document (3, 5)"): keep both
    static string Problem(Exception e) =>
        e.InnerException is { } inner ? $"{e.Message.TrimEnd('.')}: {inner.Message}" : e.Message;
}
