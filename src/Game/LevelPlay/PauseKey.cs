using Engine;

namespace Game;

/// <summary>
/// Escape (or P) pauses and resumes the level. On the desktop the view holds the mouse while the level
/// runs, so the pause button of the HUD cannot be clicked then; the key is the way in, as in any desktop shooter.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public GameplayControl? control;

    protected override void Update()
    {
        if (control == null || !(Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P))) return;
        if (control.IsPausedByPanel) control.OnResume();
        else control.OnPause();
    }
}
