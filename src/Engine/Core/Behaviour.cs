using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// A component with a lifecycle. Order: Awake (first activation), OnEnable, Start (before the first
/// Update), then every frame FixedUpdate (per 50 Hz game-time step), Update, routines, LateUpdate;
/// OnDisable when disabled or deactivated, OnDestroy when destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledFlag = true;
    internal bool awoken, started, live, startQueued;
    // where this behaviour sits in the runtime's live list and in each phase it has
    internal int liveSlot = -1, fixedSlot = -1, updateSlot = -1, lateSlot = -1;
    // its Update would do nothing now: the update walk passes it over (see SetUpdateIdle)
    internal bool updateIdle;

    /// <summary>Says whether this behaviour's Update would do nothing until told otherwise, so a crowd of
    /// idle ones costs the frame nothing.</summary>
    internal void SetUpdateIdle(bool value)
    {
        if (updateIdle == value) return;
        updateIdle = value;
        if (IsAttached) gameObject.runtime.SetUpdateIdle(this, value);
    }
    internal readonly List<Coroutine> routines = new(0);
    internal readonly List<InvokeEntry> invokes = new(0);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Enabled flag of this behaviour; toggling it runs OnEnable / OnDisable (routines keep running).</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!IsAttached || gameObject.pendingActivation) return;
            if (value) ActivateFromObject();
            else if (live) GoDormant();
        }
    }

    public bool isActiveAndEnabled => live;

    internal void ActivateFromObject()
    {
        var go = gameObject;
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var rt = go.runtime;
        if (!awoken)
        {
            awoken = true;
            rt.Safe(this, "Awake", static b => b.Awake());
            if (!go.activeInHierarchy) return;
        }
        if (!enabledFlag || live) return;
        live = true;
        rt.AddLive(this);
        rt.Safe(this, "OnEnable", static b => b.OnEnable());
        if (!started && !startQueued && live) { startQueued = true; rt.QueueStart(this); }
    }

    internal void DeactivateFromObject()
    {
        // An object going inactive stops its routines and pending invokes, as a patrol must stop when hidden.
        if (live) GoDormant();
        StopAllCoroutines();
        CancelInvoke();
    }

    void GoDormant()
    {
        live = false;
        var rt = gameObject.runtime;
        rt.RemoveLive(this);
        rt.Safe(this, "OnDisable", static b => b.OnDisable());
    }

    internal void DoStart() { started = true; startQueued = false; gameObject.runtime.Safe(this, "Start", static b => b.Start()); }
    internal void DoUpdate() => Update();
    internal void DoFixedUpdate() => FixedUpdate();
    internal void DoLateUpdate() => LateUpdate();
    internal void DoDestroy() => OnDestroy();
    internal void DoFocus(bool f) => OnApplicationFocus(f);
    internal void DoPause(bool p) => OnApplicationPause(p);
    internal void DoQuit() => OnApplicationQuit();

    internal override Component CloneForInstantiate()
    {
        var c = (Behaviour)base.CloneForInstantiate();
        c.awoken = c.started = c.live = c.startQueued = false;
        c.liveSlot = c.fixedSlot = c.updateSlot = c.lateSlot = -1;
        // lists are readonly fields copied by reference: give the copy its own
        typeof(Behaviour).GetField(nameof(routines), BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(c, new List<Coroutine>(0));
        typeof(Behaviour).GetField(nameof(invokes), BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(c, new List<InvokeEntry>(0));
        c.spareRoutines = null;
        return c;
    }

    // routine handles made ahead and never handed out yet; each is used once
    Stack<Coroutine>? spareRoutines;

    /// <summary>Makes ahead the handles of the next <paramref name="count"/> routines this behaviour starts, and
    /// room for them in its list: an enemy made ready with the level starts its routines as it wakes mid-fight
    /// without making anything.</summary>
    public void ReserveRoutines(int count)
    {
        spareRoutines ??= new Stack<Coroutine>(count);
        while (spareRoutines.Count < count) spareRoutines.Push(new Coroutine(this));
        routines.EnsureCapacity(routines.Count + count);
    }

    // ---- routines ----

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var go = gameObject;
        if (go.IsDestroyed) throw new InvalidOperationException($"cannot start a routine on destroyed '{go.name}'");
        if (!go.activeInHierarchy)
        {
            go.runtime.Log.Error($"Coroutine couldn't be started because the game object '{go.name}' is inactive");
            var dead = new Coroutine(this, routine, "(inactive)"); dead.Finish();
            return dead;
        }
        var co = spareRoutines is { Count: > 0 } spare ? spare.Pop().Arm(routine, RoutineName(routine)) : new Coroutine(this, routine, RoutineName(routine));
        routines.Add(co);
        go.runtime.Routines.Start(co);
        return co;
    }

    /// <summary>Starts a routine by the name of a method of this behaviour that returns IEnumerator.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var m = FindMethod(GetType(), methodName) ?? throw new MissingMethodException(GetType().Name, methodName);
        return StartCoroutine((IEnumerator)m.Invoke(this, null)!);
    }

    /// <summary>The name of the method an iterator was written in: the compiler calls the iterator of
    /// <c>Patrol()</c> "&lt;Patrol&gt;d__7", and of a local function <c>Bar</c> "&lt;&lt;Foo&gt;g__Bar|0_0&gt;d".</summary>
    internal static string RoutineName(IEnumerator routine) =>
        RoutineNames.GetOrAdd(routine.GetType(), static t => NameOfRoutine(t.Name));

    // worked out once per iterator type: starting a routine must not cut a new string each time
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> RoutineNames = new();

    static string NameOfRoutine(string n)
    {
        if (n.Length < 3 || n[0] != '<') return n;
        int close = n.LastIndexOf('>');
        if (close <= 1) return n;
        string inner = n.Substring(1, close - 1);
        int local = inner.IndexOf(">g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            inner = inner.Substring(local + 4);
            int bar = inner.IndexOf('|');
            if (bar >= 0) inner = inner.Substring(0, bar);
        }
        return inner;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co == null) return;
        co.Finish();
        routines.Remove(co);
    }

    /// <summary>Stops every routine started from the method of exactly this name ("Patrol" leaves "PatrolOnce" running).</summary>
    public void StopCoroutine(string methodName)
    {
        for (int i = routines.Count - 1; i >= 0; i--)
            if (routines[i].Name == methodName) { routines[i].Finish(); routines.RemoveAt(i); }
    }

    public void StopAllCoroutines()
    {
        for (int i = 0; i < routines.Count; i++) routines[i].Finish();
        routines.Clear();
    }

    // ---- delayed and repeated calls (game time) ----

    public void Invoke(string methodName, float delay) => Invoke(BindAction(methodName), delay, methodName);
    public void Invoke(Action action, float delay, string? key = null) => AddInvoke(action, delay, -1f, key ?? action.Method.Name);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => AddInvoke(BindAction(methodName), delay, repeatRate, methodName);
    public void InvokeRepeating(Action action, float delay, float repeatRate) => AddInvoke(action, delay, repeatRate, action.Method.Name);
    public void CancelInvoke() { foreach (var e in invokes) e.Cancelled = true; invokes.Clear(); }
    public void CancelInvoke(string methodName)
    {
        for (int i = invokes.Count - 1; i >= 0; i--)
            if (invokes[i].Key == methodName) { invokes[i].Cancelled = true; invokes.RemoveAt(i); }
    }
    public bool IsInvoking(string methodName) { foreach (var e in invokes) if (e.Key == methodName) return true; return false; }
    public bool IsInvoking() => invokes.Count > 0;

    void AddInvoke(Action action, float delay, float repeat, string key)
    {
        var go = gameObject;
        if (!go.activeInHierarchy) return;
        var e = new InvokeEntry(this, action, go.runtime.Clock.GameTime + Math.Max(0f, delay), repeat, key);
        invokes.Add(e);
        go.runtime.Invokes.Add(e);
    }

    Action BindAction(string methodName)
    {
        var m = FindMethod(GetType(), methodName) ?? throw new MissingMethodException(GetType().Name, methodName);
        return (Action)Delegate.CreateDelegate(typeof(Action), this, m);
    }

    static MethodInfo? FindMethod(Type t, string name)
    {
        for (var cur = t; cur != null; cur = cur.BaseType)
        {
            var m = cur.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    // ---- the usual shorthands ----
    public static void print(object message) => Debug.Log(message);
}

internal sealed class InvokeEntry
{
    public readonly Behaviour Owner;
    public readonly Action Action;
    public double Due;
    public readonly float Repeat;
    public readonly string Key;
    public bool Cancelled;
    public InvokeEntry(Behaviour owner, Action action, double due, float repeat, string key)
    { Owner = owner; Action = action; Due = due; Repeat = repeat; Key = key; }
}
