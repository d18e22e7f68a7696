using System;
using Engine.Core;
using Engine.UI;

namespace Game.LevelPlay;

/// <summary>Frame-rate display from a running average of the real frame time.</summary>
public class FpsCounter : Behaviour
{
    public Text? fpsDisplay;
    float deltaTime;
    int shown = -1;

    protected override void Start() => Application.targetFrameRate = 30;

    protected override void Update()
    {
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        // nothing to show before a frame has taken any time
        if (fpsDisplay == null || deltaTime <= 0f) return;
        int fps = (int)MathF.Round(1f / deltaTime, MidpointRounding.AwayFromZero);
        if (fps == shown) return;
        shown = fps;
        fpsDisplay.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "FPS: {0:0.}", fps);
    }
}
