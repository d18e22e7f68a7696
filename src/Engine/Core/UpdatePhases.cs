using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>The three per-frame calls a behaviour may have.</summary>
internal enum UpdatePhase { Fixed, Update, Late }

/// <summary>
/// The live behaviours that have one phase, in the order they went live. Most behaviours (colliders,
/// renderers, UI) have no per-frame call at all and are never walked. A behaviour leaving during the
/// walk leaves a hole that is closed before the next walk, so nothing is copied and nobody is skipped;
/// one joining during the walk waits for the next.
/// </summary>
internal sealed class PhaseList
{
    readonly UpdatePhase phase;
    Behaviour?[] items = new Behaviour?[64];
    // beside each item: whether its call would do nothing now (a sound source that is not sounding), so
    // the walk passes it over without reading the behaviour itself
    bool[] idle = new bool[64];
    int count, holes;

    public PhaseList(UpdatePhase phase) => this.phase = phase;

    public int Count => count - holes;

    ref int Slot(Behaviour b)
    {
        switch (phase)
        {
            case UpdatePhase.Fixed: return ref b.fixedSlot;
            case UpdatePhase.Update: return ref b.updateSlot;
            default: return ref b.lateSlot;
        }
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0 && slot < count && items[slot] == b) return;
        if (count == items.Length) { Array.Resize(ref items, items.Length * 2); Array.Resize(ref idle, items.Length); }
        slot = count;
        idle[count] = phase == UpdatePhase.Update && b.updateIdle;
        items[count++] = b;
    }

    /// <summary>Room for <paramref name="more"/> behaviours past those in the list now.</summary>
    public void Reserve(int more)
    {
        int want = count + more;
        if (items.Length < want) { Array.Resize(ref items, want); Array.Resize(ref idle, want); }
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        int i = slot;
        slot = -1;
        if (i < 0 || i >= count || items[i] != b) return;
        items[i] = null;
        idle[i] = false;
        holes++;
    }

    /// <summary>Tells the walk whether the behaviour's call would do nothing now.</summary>
    public void SetIdle(Behaviour b, bool value)
    {
        int i = Slot(b);
        if (i >= 0 && i < count && items[i] == b) idle[i] = value;
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            if (w != r) { items[w] = b; idle[w] = idle[r]; Slot(b) = w; }
            w++;
        }
        Array.Clear(items, w, count - w);
        Array.Clear(idle, w, count - w);
        count = w;
        holes = 0;
    }

    public void Run(Runtime rt)
    {
        if (holes > 0) Compact();
        int n = count;
        var idleNow = idle;
        for (int i = 0; i < n; i++)
        {
            if (idleNow[i]) continue;
            var b = items[i];
            if (b == null || !b.live || !b.started) continue;
            try
            {
                switch (phase)
                {
                    case UpdatePhase.Update: b.DoUpdate(); break;
                    case UpdatePhase.Fixed: b.DoFixedUpdate(); break;
                    default: b.DoLateUpdate(); break;
                }
            }
            catch (Exception e) { rt.ReportException(e, $"{b.GetType().Name}.{phase} on '{(b.IsAttached ? b.gameObject.name : "?")}'"); }
        }
    }

    /// <summary>Which phases a behaviour type has: the ones it overrides. Worked out once per type.</summary>
    public static PhaseMask PhasesOf(Type t) => masks.GetOrAdd(t, static type =>
        (Overrides(type, "FixedUpdate") ? PhaseMask.Fixed : 0) |
        (Overrides(type, "Update") ? PhaseMask.Update : 0) |
        (Overrides(type, "LateUpdate") ? PhaseMask.Late : 0));

    static readonly ConcurrentDictionary<Type, PhaseMask> masks = new();

    static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}

[Flags]
internal enum PhaseMask : byte { Fixed = 1, Update = 2, Late = 4 }
