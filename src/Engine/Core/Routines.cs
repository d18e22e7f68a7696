using System;
using System.Collections;
using System.Collections.Generic;

namespace Engine.Core;

/// <summary>Something a routine can yield to wait on. Instances are immutable and may be cached and reused.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits seconds of real time (runs on while the game is paused).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

public sealed class WaitForEndOfFrame : YieldInstruction { }
public sealed class WaitForFixedUpdate : YieldInstruction { }

public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
}

public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
}

/// <summary>Short names for the waits: <c>yield return Wait.Seconds(1.5f);</c></summary>
public static class Wait
{
    public static readonly WaitForEndOfFrame EndOfFrame = new();
    public static readonly WaitForFixedUpdate FixedUpdate = new();
    public static WaitForSeconds Seconds(float s) => new(s);
    public static WaitForSecondsRealtime RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> f) => new(f);
    public static WaitWhile While(Func<bool> f) => new(f);
}

/// <summary>A running routine: a stack of enumerators (nested routines) and what it waits for.</summary>
public sealed class Coroutine
{
    internal enum Kind { None, NextFrame, GameTime, RealTime, EndOfFrame, Fixed, Until, While, Other }

    internal readonly Behaviour Owner;
    internal string Name { get; private set; }
    // the running enumerator, and those it was nested in: two kept in place, so a routine that runs another
    // (a guard's watch running its attack) makes nothing; a stack only for deeper ones
    IEnumerator? top, outer1, outer2;
    Stack<IEnumerator>? deeper;
    int depth;
    internal Kind WaitKind;
    internal double ResumeAt;
    internal int YieldFrame;
    internal Func<bool>? Condition;
    internal Coroutine? Awaited;
    public bool IsDone { get; private set; }

    internal Coroutine(Behaviour owner, IEnumerator root, string name)
    {
        Owner = owner; Name = name;
        top = root;
    }

    /// <summary>A handle made ahead for <paramref name="owner"/>, armed by <see cref="Arm"/> when its routine starts.</summary>
    internal Coroutine(Behaviour owner)
    {
        Owner = owner; Name = "";
    }

    internal Coroutine Arm(IEnumerator root, string name)
    {
        top = root;
        Name = name;
        return this;
    }

    internal void Finish() { IsDone = true; top = null; outer1 = outer2 = null; deeper?.Clear(); depth = 0; Condition = null; Awaited = null; }

    void Push(IEnumerator e)
    {
        if (depth == 0) outer1 = e;
        else if (depth == 1) outer2 = e;
        else (deeper ??= new Stack<IEnumerator>(2)).Push(e);
        depth++;
    }

    IEnumerator Pop()
    {
        IEnumerator e;
        if (--depth >= 2) return deeper!.Pop();
        if (depth == 1) { e = outer2!; outer2 = null; }
        else { e = outer1!; outer1 = null; }
        return e;
    }

    /// <summary>Runs the routine until it yields a wait or ends. Exceptions end this routine only.</summary>
    internal void Step(Runtime rt)
    {
        while (!IsDone)
        {
            var top = this.top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                rt.ReportException(e, $"routine {Name} of {Owner.GetType().Name} on '{SafeName()}'");
                Finish();
                Owner.routines.Remove(this);
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                if (depth == 0) { Finish(); Owner.routines.Remove(this); return; }
                this.top = Pop();
                continue;
            }
            var clock = rt.Clock;
            switch (top.Current)
            {
                case null: WaitKind = Kind.NextFrame; YieldFrame = clock.FrameCount; return;
                case WaitForSeconds w: WaitKind = Kind.GameTime; ResumeAt = clock.GameTime + w.seconds; return;
                case WaitForSecondsRealtime w: WaitKind = Kind.RealTime; ResumeAt = clock.RealTime + w.seconds; return;
                case WaitForEndOfFrame: WaitKind = Kind.EndOfFrame; YieldFrame = clock.FrameCount; rt.Routines.endOfFrameWaiting = true; return;
                case WaitForFixedUpdate: WaitKind = Kind.Fixed; rt.Routines.fixedWaiting = true; return;
                case WaitUntil u: WaitKind = Kind.Until; Condition = u.predicate; YieldFrame = clock.FrameCount; return;
                case WaitWhile u: WaitKind = Kind.While; Condition = u.predicate; YieldFrame = clock.FrameCount; return;
                case IEnumerator nested: Push(top); this.top = nested; continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    WaitKind = Kind.Other; Awaited = other; return;
                default: WaitKind = Kind.NextFrame; YieldFrame = clock.FrameCount; return;
            }
        }
    }

    string SafeName() => Owner.IsAttached ? Owner.gameObject.name : "?";
}

/// <summary>Resumes routines in the frame phases.</summary>
public sealed class RoutineScheduler
{
    readonly Runtime rt;
    readonly List<Coroutine> list = new(256);
    // Whether a routine may be waiting for a physics step or for the end of the frame: most frames none is,
    // and those passes over every routine are skipped.
    internal bool fixedWaiting, endOfFrameWaiting;
    internal RoutineScheduler(Runtime rt) => this.rt = rt;
    public int Count => list.Count;

    internal void Start(Coroutine co)
    {
        co.Step(rt);
        if (!co.IsDone) list.Add(co);
    }

    internal void Clear() { foreach (var c in list) c.Finish(); list.Clear(); }

    internal void Reserve(int more) => list.EnsureCapacity(list.Count + more);

    /// <summary>Resumes the routines whose wait of the given phase is over.</summary>
    internal void Tick(bool endOfFrame, bool fixedStep = false)
    {
        if (fixedStep) { if (!fixedWaiting) return; fixedWaiting = false; }
        else if (endOfFrame) { if (!endOfFrameWaiting) return; endOfFrameWaiting = false; }
        var clock = rt.Clock;
        int n = list.Count; // routines started during this pass wait for the next one
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var co = list[i];
            if (co.IsDone) { anyDone = true; continue; }
            bool ready;
            if (fixedStep) ready = co.WaitKind == Coroutine.Kind.Fixed;
            else if (endOfFrame)
            {
                ready = co.WaitKind == Coroutine.Kind.EndOfFrame && co.YieldFrame == clock.FrameCount;
                if (!ready && co.WaitKind == Coroutine.Kind.EndOfFrame) endOfFrameWaiting = true;
            }
            else
            {
                switch (co.WaitKind)
                {
                    case Coroutine.Kind.NextFrame: ready = co.YieldFrame < clock.FrameCount; break;
                    case Coroutine.Kind.GameTime: ready = clock.GameTime >= co.ResumeAt - 1e-6; break;
                    case Coroutine.Kind.RealTime: ready = clock.RealTime >= co.ResumeAt - 1e-6; break;
                    case Coroutine.Kind.EndOfFrame: ready = co.YieldFrame < clock.FrameCount; break; // missed its phase
                    case Coroutine.Kind.Until:
                    case Coroutine.Kind.While:
                        if (co.YieldFrame >= clock.FrameCount) { ready = false; break; }
                        try { ready = co.Condition!() == (co.WaitKind == Coroutine.Kind.Until); }
                        catch (Exception e)
                        {
                            rt.ReportException(e, $"wait condition of routine {co.Name}");
                            co.Finish(); co.Owner.routines.Remove(co); anyDone = true; continue;
                        }
                        break;
                    case Coroutine.Kind.Other: ready = co.Awaited!.IsDone; break;
                    default: ready = false; break;
                }
            }
            if (!ready) continue;
            co.Step(rt);
            if (co.IsDone) anyDone = true;
        }
        if (!anyDone) return;
        // a routine that waits on one that just ended goes on in the same frame
        if (!endOfFrame && !fixedStep)
            for (int i = 0; i < n; i++)
            {
                var co = list[i];
                if (!co.IsDone && co.WaitKind == Coroutine.Kind.Other && co.Awaited!.IsDone) co.Step(rt);
            }
        list.RemoveAll(static c => c.IsDone);
    }
}
