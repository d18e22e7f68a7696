using System;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// Drives a runtime with no window: fixed frame times, injected input and clicks by control name.
/// Tests, benchmarks and the bot use it; the desktop host is the same loop with a window.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }
    public float FrameTime { get; set; } = 1f / 60f;

    public HeadlessHost(RuntimeOptions? options = null, Action<Runtime>? registerScenes = null)
    {
        Runtime = new Runtime(options);
        // a host takes its thread for its runtime when it is made, as when it steps it; a bare runtime never does
        Runtime.MakeCurrent();
        registerScenes?.Invoke(Runtime);
    }

    public void Load(int buildIndex) => Runtime.LoadSceneNow(buildIndex);

    public void Step(int frames = 1)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < frames; i++) Runtime.Step(FrameTime);
    }

    /// <summary>Advances simulated real time in whole frames.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; throws after the limit so a stuck test says so.</summary>
    public int StepUntil(Func<bool> condition, float maxSeconds = 60f, string? what = null)
    {
        int limit = (int)(maxSeconds / FrameTime), n = 0;
        while (!condition())
        {
            if (n++ >= limit) throw new TimeoutException($"not reached within {maxSeconds} s: {what ?? "condition"}");
            Runtime.MakeCurrent();
            Runtime.Step(FrameTime);
        }
        return n;
    }

    /// <summary>Clicks the active control with this name through the pointer, as a player would:
    /// pointer to its centre, press for a frame, release. Fails if it is missing, covered or disabled.</summary>
    public void Click(string controlName)
    {
        Runtime.MakeCurrent();
        var s = FindSelectable(controlName);
        var (center, reachable, coveredBy) = Runtime.Events.Probe(s);
        if (!reachable) throw new InvalidOperationException($"'{controlName}' is covered by '{coveredBy ?? "nothing clickable"}'");
        if (!s.IsInteractable()) throw new InvalidOperationException($"'{controlName}' is not interactable");
        ClickAt(center);
    }

    public void ClickAt(Vector2 screen)
    {
        Runtime.Input.PointerPosition = screen;
        Runtime.Input.SetMouseButton(0, true);
        Step();
        Runtime.Input.SetMouseButton(0, false);
        Step();
    }

    public bool IsClickable(string controlName)
    {
        Runtime.MakeCurrent();
        var go = Runtime.FindByName(controlName);
        var s = go?.GetComponent<Selectable>();
        if (s == null || !s.isActiveAndEnabled) return false;
        return Runtime.Events.Probe(s).reachable && s.IsInteractable();
    }

    Selectable FindSelectable(string controlName)
    {
        var go = Runtime.FindByName(controlName) ?? throw new InvalidOperationException($"no active control named '{controlName}'");
        return go.GetComponent<Selectable>() ?? throw new InvalidOperationException($"'{controlName}' is not a button, toggle or slider");
    }

    public void Hold(KeyCode key) => Runtime.Input.SetKey(key, true);
    public void Release(KeyCode key) => Runtime.Input.SetKey(key, false);
    public void Tap(KeyCode key) => Runtime.Input.Tap(key);

    /// <summary>Text of the active object with this name.</summary>
    public string TextOf(string objectName)
    {
        Runtime.MakeCurrent();
        var go = Runtime.FindByName(objectName) ?? throw new InvalidOperationException($"no active object named '{objectName}'");
        return (go.GetComponent<Text>() ?? throw new InvalidOperationException($"'{objectName}' has no text")).text;
    }

    public bool IsActive(string objectName) { Runtime.MakeCurrent(); return Runtime.FindByName(objectName) != null; }

    public void Dispose() { Runtime.Shutdown(); Runtime.Dispose(); }
}
