using Engine.Core;
using Game.FrontEnd;
using Kits.FirstPerson;

namespace Game.LevelPlay;

/// <summary>
/// Escape (or the pause binding, P by default, or the pad's Start) pauses and resumes the level. On the desktop
/// the view holds the mouse while the level runs, so the pause button of the HUD cannot be clicked then; the key
/// is the way in, as in any desktop shooter. While the controls or accessibility screen is up its keys are its own; once the panel
/// is up, Escape is the menus' back key and presses RESUME like any other back button.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public GameplayControl? control;

    protected override void Update()
    {
        if (control == null) return;
        var input = runtime.Input;
        if (!(input.Down(KeyCode.Escape) || input.Down(KeyCode.GamepadStart) || ControlBindings.Current.Down(input, PlayerAction.Pause))) return;
        if (ControlsPanel.instance is { BusyThisFrame: true } || Accessibility.AccessPanel.Instance is { BusyThisFrame: true } || runtime.Events.Captured) return;
        if (control.IsPausedByPanel)
        {
            // only the pause panel itself resumes: never a level behind an ad or a dialog over the panel
            if (control.CanResumeFromPanel()) control.OnResume();
        }
        else control.OnPause();
    }
}
