using Engine;

namespace Game;

/// <summary>Escape (or P) pauses a running level on the desktop, where there is no pause button under a thumb.</summary>
public sealed class PauseKey : Behaviour
{
    protected override void Update()
    {
        var gc = GameplayControl.instance;
        if (gc == null || gc.IsPaused || Time.timeScale <= 0f) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P)) gc.OnPause();
    }
}
