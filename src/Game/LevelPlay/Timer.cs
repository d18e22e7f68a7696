using System;
using Engine.Core;
using Engine.UI;

namespace Game.LevelPlay;

/// <summary>The time mode's ten-minute countdown. It runs on game time, so every panel that holds the
/// level holds the countdown too; at zero it runs the level controller's loss sequence.</summary>
public class Timer : Behaviour
{
    public const float Limit = 600f;

    public float timeLeft;
    public bool decreaseTimer;
    public Text? Timer_Text;

    long shownSecond = -1;

    protected override void Start()
    {
        if (Timer_Text != null) Timer_Text.gameObject.SetActive(false);
        StartTimer();
    }

    public void StartTimer()
    {
        decreaseTimer = true;
        timeLeft = Limit;
        if (Timer_Text != null) Timer_Text.gameObject.SetActive(true);
        ShowTime();
    }

    protected override void Update()
    {
        if (!decreaseTimer) return;
        timeLeft -= Time.deltaTime;
        ShowTime();
        if (timeLeft <= 0f)
        {
            decreaseTimer = false;
            var gc = GameplayControl.instance;
            if (gc != null) StartCoroutine(gc.waitFail());
        }
    }

    void ShowTime()
    {
        if (Timer_Text == null) return;
        // whole seconds, truncated; the text changes once a second, not every frame
        long second = (long)Math.Max(0f, timeLeft);
        if (second == shownSecond) return;
        shownSecond = second;
        Timer_Text.text = TimeSpan.FromSeconds(second).ToString("hh':'mm':'ss", System.Globalization.CultureInfo.InvariantCulture);
    }
}
