using System;
using System.Linq;
using System.Text.Json;
using Engine.Core;
using Engine.UI;

namespace Game.Data;

/// <summary>
/// One tuning table (guns, enemy kinds, rewards) as a run sees it: read from the run's content folder on first
/// use. A file there that cannot be used is named once in the log with its problem, and the copy built into the
/// game stands in, so a damaged or hand-broken file never keeps anyone from playing.
/// </summary>
public sealed class TuningFile<T> where T : class
{
    readonly string name;
    readonly Func<JsonElement, ContentFile, T> read;
    const int MaxNotes = 4;

    // made once: a table is looked up every time a run asks for it, and that must cost nothing
    readonly string key;
    readonly Func<ContentFolder, T> loadFrom;

    public TuningFile(string name, Func<JsonElement, ContentFile, T> read)
    {
        this.name = name;
        this.read = read;
        key = "tuning:" + name;
        loadFrom = f => Load(f.Root);
    }

    /// <summary>The table read from the game's own content/ (or its built-in stand-in), read anew each time.</summary>
    public T Shipped => Load(ContentFolder.FindShipped());

    /// <summary>A run's table: read from its content folder on first use and kept with that folder.</summary>
    public T In(ContentFolder content) => content.Get(key, loadFrom);

    /// <summary>The current run's table (see <see cref="In"/>); outside any run, <see cref="Shipped"/>.</summary>
    public T Current => Runtime.HasCurrent ? In(Runtime.Current.Content) : Shipped;

    T Load(string folder)
    {
        try
        {
            var table = ContentFile.Load(folder, name, read, out var file);
            if (file.Notes.Count > 0)
            {
                // one line, kept readable when every value of a file is off
                string more = file.Notes.Count > MaxNotes ? $"; and {file.Notes.Count - MaxNotes} more values like these" : "";
                Warn($"{name}: {string.Join("; ", file.Notes.Take(MaxNotes))}{more}");
            }
            return table;
        }
        catch (ContentFormatException e)
        {
            Warn($"{e.Message}; the game uses the {name} it was built with");
            return ContentFile.BuiltIn(name, read);
        }
    }

    static void Warn(string message)
    {
        if (Runtime.HasCurrent) Runtime.Current.Log.Warning(message);
    }
}
