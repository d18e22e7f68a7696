/*
 * Animates float values and runs delayed callbacks. The factory methods hand a Tween to the
 * current runtime's TweenRunner, which stamps its start time; each Tick then works out progress
 * from the tween's clock, eases it and passes the value to the setter. IsDone is the shared end
 * mark: finishing, Kill or an exception sets it, and Tick removes marked tweens after its walk.
 */
using System;
using System.Collections.Generic;
using Engine.UI;

namespace Engine.Core;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack }

/// <summary>A value over a duration with easing, or a delayed call. Real time unless asked for game time.</summary>
public sealed class Tween
{
    internal Action<float>? Setter;
    internal Action? OnDone;
    internal float From, Target, Duration;
    internal double StartedAt;
    internal bool RealTime;
    internal Ease Ease;
    public bool IsDone { get; internal set; }
    /// <summary>
    /// Only marks it: the next Tick skips it without calling OnDone, then drops it.
    /// </summary>
    public void Kill() => IsDone = true;
    /// <summary>
    /// Replaces any callback already set, including the action of a DelayedCall.
    /// </summary>
    public Tween OnComplete(Action a) { OnDone = a; return this; }

    /// <summary>
    /// OutBack passes 1 before settling: t = 0.5 gives about 1.09, so a setter can receive values
    /// beyond Target.
    /// </summary>
    internal static float Apply(Ease e, float t) => e switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
        _ => t,
    };

    public static Tween To(Action<float> setter, float from, float to, float duration, Ease ease = Ease.Linear, bool realTime = true) =>
        Runtime.Current.Tweens.Add(new Tween { Setter = setter, From = from, Target = to, Duration = duration, Ease = ease, RealTime = realTime });

    /// <summary>Fills an image from its current amount to <paramref name="to"/> over the duration.</summary>
    public static Tween Fill(Image image, float to, float duration, bool realTime = true) =>
        To(v => image.fillAmount = v, image.fillAmount, to, duration, Ease.Linear, realTime);

    public static Tween DelayedCall(float seconds, Action action, bool realTime = true) =>
        Runtime.Current.Tweens.Add(new Tween { Duration = seconds, RealTime = realTime, OnDone = action });
}

public sealed class TweenRunner
{
    readonly Runtime rt;
    readonly List<Tween> list = new();
    internal TweenRunner(Runtime rt) => this.rt = rt;
    public int Count => list.Count;

    internal Tween Add(Tween t)
    {
        t.StartedAt = t.RealTime ? rt.Clock.RealTime : rt.Clock.GameTime;
        // Applies the start value at once, without waiting for a Tick.
        t.Setter?.Invoke(t.From);
        list.Add(t);
        return t;
    }

    internal void Tick()
    {
        if (list.Count == 0) return;
        // Tweens added by callbacks during the walk land past n and wait for the next Tick.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (t.IsDone) continue;
            double now = t.RealTime ? rt.Clock.RealTime : rt.Clock.GameTime;
            // A zero or negative duration completes on its first Tick; otherwise 0.5 s into a 2 s
            // tween gives 0.25.
            float k = t.Duration <= 0f ? 1f : (float)Math.Clamp((now - t.StartedAt) / t.Duration, 0.0, 1.0);
            try
            {
                t.Setter?.Invoke(t.From + (t.Target - t.From) * Tween.Apply(t.Ease, k));
                if (k >= 1f) { t.IsDone = true; t.OnDone?.Invoke(); }
            }
            catch (Exception e) { t.IsDone = true; rt.ReportException(e, "tween"); }
        }
        list.RemoveAll(static t => t.IsDone);
    }
}
