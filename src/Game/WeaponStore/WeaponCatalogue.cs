using System;
using System.Globalization;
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
    public WeaponCatalogueException(string message, Exception? inner = null, bool damaged = false) : base(message, inner) => Damaged = damaged;

    /// <summary>The file itself is bad (cut, garbled, impossible values, not a file): it is set aside. A file
    /// that only cannot be opened right now is left where it is.</summary>
    public bool Damaged { get; }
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
        if (text.Length > MaxCharacters) throw new WeaponCatalogueException($"'{source}' could not be read: it is larger than {MaxCharacters} characters", damaged: true);
        WeaponAbstract catalogue;
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(Encoding.UTF8.GetBytes(text)), ReaderSettings());
            catalogue = Serializer.Deserialize(reader) as WeaponAbstract
                   ?? throw new WeaponCatalogueException($"'{source}' could not be read: it holds no catalogue", damaged: true);
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException)
        {
            throw new WeaponCatalogueException($"'{source}' could not be read: {FieldOf(text, e)}{Problem(e)}", e, damaged: true);
        }
        CheckValues(catalogue, source, MagazinesGiven(text));
        return catalogue;
    }

    /// <summary>Which entries write a MagazineSize ("Rifle 2"): an absent element reads as 0 and is allowed, a
    /// written 0 is not.</summary>
    static System.Collections.Generic.HashSet<string> MagazinesGiven(string text)
    {
        var given = new System.Collections.Generic.HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings());
            string? weapon = null;
            int rifles = 0, shotguns = 0;
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.Depth == 2 && reader.LocalName == "Rifle") weapon = "Rifle " + ++rifles;
                else if (reader.Depth == 2 && reader.LocalName == "ShotGun") weapon = "ShotGun " + ++shotguns;
                else if (reader.Depth == 2) weapon = null;
                else if (reader.Depth == 3 && weapon != null && reader.LocalName == "MagazineSize") given.Add(weapon);
            }
        }
        catch (XmlException) { } // the serializer has read it already
        return given;
    }

    /// <summary>Refuses values no weapon can have, naming the weapon and the field: a negative price would pay the
    /// player to take the gun, a magazine of nothing never fires, and NaN or infinity breaks every figure drawn from it.</summary>
    public static void CheckValues(WeaponAbstract catalogue, string source, System.Collections.Generic.IReadOnlySet<string>? magazinesGiven = null)
    {
        var w = catalogue.weapons;
        if (w == null) return;
        Check(w.rifleWeapons, "Rifle", source, magazinesGiven);
        Check(w.shotWeapons, "ShotGun", source, magazinesGiven);

        static void Check(System.Collections.Generic.List<Weapons> list, string element, string source, System.Collections.Generic.IReadOnlySet<string>? magazinesGiven)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                string at = $"{element} {i + 1}";
                if (e.price < 0) Refuse(at, "Price", e.price.ToString(CultureInfo.InvariantCulture), "a price cannot be below 0");
                Measure(at, "Damage", e.damage);
                Measure(at, "Range", e.range);
                Measure(at, "Accuracy", e.accuracy);
                bool given = magazinesGiven?.Contains(at) ?? true;
                if (!float.IsFinite(e.ammo_Capacity) || (given && e.ammo_Capacity < 1f))
                    Refuse(at, "MagazineSize", Show(e.ammo_Capacity), "a magazine holds at least 1 round");
            }

            void Measure(string at, string field, float v)
            {
                if (!float.IsFinite(v) || v < 0f) Refuse(at, field, Show(v), "it must be a number of 0 or more");
            }

            void Refuse(string at, string field, string value, string why) =>
                throw new WeaponCatalogueException($"'{source}' could not be read: {at} '{field}' is {value}; {why}", damaged: true);
        }

        static string Show(float v) => float.IsPositiveInfinity(v) ? "Infinity" : float.IsNegativeInfinity(v) ? "-Infinity"
            : v.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>The element a serializer complaint points at ("There is an error in XML document (12, 14)"), so the
    /// message names the field: "ShotGun 2 'Price': ".</summary>
    static string FieldOf(string text, Exception e)
    {
        var m = System.Text.RegularExpressions.Regex.Match(e.Message, @"\((\d+), (\d+)\)");
        if (!m.Success || !int.TryParse(m.Groups[1].Value, out int line) || !int.TryParse(m.Groups[2].Value, out int column)) return "";
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings());
            var info = (IXmlLineInfo)reader;
            string? weapon = null, field = null;
            int rifles = 0, shotguns = 0;
            while (reader.Read())
            {
                if (info.LineNumber > line || (info.LineNumber == line && info.LinePosition > column)) break;
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.Depth == 2 && reader.LocalName == "Rifle") { weapon = "Rifle " + ++rifles; field = null; }
                else if (reader.Depth == 2 && reader.LocalName == "ShotGun") { weapon = "ShotGun " + ++shotguns; field = null; }
                else if (reader.Depth == 3) field = reader.LocalName;
            }
            return weapon != null && field != null ? $"{weapon} '{field}': " : "";
        }
        catch (XmlException) { return ""; }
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
        try { text = (Runtime.HasCurrent ? Runtime.Current.Content : ContentFolder.Shipped()).ReadText(SeedResource); }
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
        catch (UnusableFileException e)
        {
            throw new WeaponCatalogueException($"'{path}' could not be read: {e.Message}", e, damaged: true);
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
        if (w == null) throw new WeaponCatalogueException($"'{source}' could not be read: it has no Weapons element", damaged: true);
        if (w.rifleWeapons.Count < perList || w.shotWeapons.Count < perList)
            throw new WeaponCatalogueException($"'{source}' could not be read: it lists {w.rifleWeapons.Count} Rifle and " +
                $"{w.shotWeapons.Count} ShotGun entries, and the store needs {perList} of each", damaged: true);
    }

    /// <summary>The last good catalogue, kept beside the file by every write.</summary>
    public static string BackupOf(string path) => path + ".bak";

    /// <summary>
    /// The catalogue at <paramref name="path"/>, else its last good copy; a damaged one is set aside as
    /// <c>Weapons.xml.corrupt-N</c> and <paramref name="problem"/> says, in one line, which file, why, and
    /// where it went (null when nothing was damaged). Null when neither gives a catalogue the store can show. A file that only cannot be
    /// opened right now is left alone and stops the load.
    /// </summary>
    public static WeaponAbstract? Open(string path, int perList, out string? problem, out bool fromBackup)
    {
        var said = new System.Collections.Generic.List<string>();
        fromBackup = false;
        foreach (var file in new[] { path, BackupOf(path) })
        {
            if (!File.Exists(file) && !Directory.Exists(file)) continue;
            try
            {
                var read = Read(file);
                CheckShowable(read, file, perList);
                fromBackup = file != path;
                problem = said.Count > 0 ? string.Join("; ", said) : null;
                return read;
            }
            catch (WeaponCatalogueException e) when (e.Damaged)
            {
                const string Kept = "kept it as";
                string moved = AtomicFile.SetAside(file);
                said.Add(e.Message.TrimEnd('.') + "; " + (moved.StartsWith(Kept, StringComparison.Ordinal) ? "it was set aside as" + moved[Kept.Length..] : moved));
            }
        }
        problem = said.Count > 0 ? string.Join("; ", said) : null;
        return null;
    }

    // the serializer wraps the reader's complaint ("There is an error in XML document (3, 5)"): keep both
    static string Problem(Exception e) =>
        e.InnerException is { } inner ? $"{e.Message.TrimEnd('.')}: {inner.Message}" : e.Message;
}
