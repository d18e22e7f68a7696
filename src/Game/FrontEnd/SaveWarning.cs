using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.FrontEnd;

/// <summary>
/// Tells the player, once a run, when progress is not reaching the disk (a full disk, a read-only folder):
/// the menu opens a notice with the reason, instead of the coins and levels quietly vanishing at the next start.
/// </summary>
public sealed class SaveWarning : Behaviour
{
    public const string Title = "PROGRESS NOT SAVED";
    public GameObject? panel;
    public Text? reasonText;

    // once per running game, not once per menu visit
    sealed class Told { public bool done; }

    /// <summary>The notice, hidden, over everything else of the menu.</summary>
    public static SaveWarning Build(Transform canvas)
    {
        var (root, box) = MenuStyle.Modal("SaveProblem", canvas, new Vector2(720, 340), Title);
        var reason = MenuStyle.Label("SaveProblemText", box.transform, "", 24, new Vector2(0.5f, 0.5f), new Vector2(0, 24),
            new Vector2(660, 150), Color.White);
        MenuStyle.Button("SaveProblemOk", box.transform, "OK", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(180, 64),
            () => root.SetActive(false), MenuStyle.Positive, 28).cancels = true;
        // on an object of its own, so it keeps watching while the notice is hidden
        var watcher = new GameObject("SaveProblemWatcher").AddComponent<SaveWarning>();
        watcher.panel = root;
        watcher.reasonText = reason;
        root.SetActive(false);
        return watcher;
    }

    protected override void Update()
    {
        var rt = gameObject.runtime;
        string? problem = rt.Prefs.SaveProblem;
        var told = rt.Registry.State<Told>();
        if (problem == null || panel == null || told.done) return;
        told.done = true;
        if (reasonText != null)
            reasonText.text = "Your coins and levels cannot be saved right now:\n" + problem +
                "\nThe game goes on and keeps trying; free some space or check the data folder.";
        panel.SetActive(true);
        rt.Log.Warning($"menu: {Title} notice shown ({problem})"); // so a run without a window says it too
    }
}
