/*
 * Shows a countdown from 5 as whole numbers: enabling the object restarts it, Update takes off
 * each frame's time until it clamps at zero and stops itself, and both draw through Show.
 */
using Engine.Core;
using Engine.UI;

namespace Game.LevelPlay;

/// <summary>A five-second countdown text, restarted each time it shows.</summary>
public class TimeCounter : Behaviour
{
    public float timeLeft;
    public bool decreaseTimer;
    public Text? timerText;

    /// <summary>
    /// Last number written; int.MinValue matches no countdown value, so the first Show writes.
    /// </summary>
    int shown = int.MinValue;

    protected override void OnEnable() => StartTimer();

    public void StartTimer()
    {
        timeLeft = 5f;
        decreaseTimer = true;
        Show();
    }

    protected override void Update()
    {
        if (!decreaseTimer) return;
        timeLeft -= Time.deltaTime;
        if (timeLeft <= 0f)
        {
            timeLeft = 0f;
            decreaseTimer = false;
        }
        Show();
    }

    void Show()
    {
        if (timerText == null) return;
        // Halves round up: 4.5 shows 5, 4.4 shows 4.
        int whole = (int)System.MathF.Round(timeLeft, System.MidpointRounding.AwayFromZero);
        if (whole == shown) return;
        shown = whole;
        timerText.text = whole.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
