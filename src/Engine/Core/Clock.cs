using System;

namespace Engine.Core;

/// <summary>
/// The runtime's clocks, advanced once per frame by the host: game time (scaled, stands still at
/// scale 0), real time (never paused) and the device's local date-time.
/// </summary>
public sealed class Clock
{
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public double FixedTime { get; internal set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    public double SceneStartGameTime { get; internal set; }

    float timeScale = 1f;
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            timeScale = Math.Min(value, 100f);
        }
    }

    /// <summary>A single hitch never advances game time by more than this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Local date-time when the runtime started; the host sets it from the machine, tests pick one.</summary>
    public DateTime LocalStart { get; set; } = new DateTime(2026, 1, 5, 12, 0, 0, DateTimeKind.Local);
    public DateTime LocalNow => LocalStart.AddSeconds(RealTime);

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        float scaled = Math.Min(realDelta, MaximumDeltaTime) * timeScale;
        DeltaTime = scaled;
        GameTime += scaled;
        SmoothDeltaTime = FrameCount == 1 ? scaled : SmoothDeltaTime + (scaled - SmoothDeltaTime) * 0.2f;
    }
}

/// <summary>The clocks as game code reads them.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;
    // one look-up of this thread's runtime per read: game code reads these many times a frame
    public static float deltaTime { get { var c = C; return c.InFixedStep ? c.FixedDeltaTime * (c.TimeScale > 0 ? 1 : 0) : c.DeltaTime; } }
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float smoothDeltaTime => C.SmoothDeltaTime;
    public static float fixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float time { get { var c = C; return (float)(c.InFixedStep ? c.FixedTime : c.GameTime); } }
    public static float unscaledTime => (float)C.RealTime;
    public static float realtimeSinceStartup => (float)C.RealTime;
    public static float timeSinceLevelLoad { get { var c = C; return (float)(c.GameTime - c.SceneStartGameTime); } }
    public static int frameCount => C.FrameCount;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static DateTime Now => C.LocalNow;
}
