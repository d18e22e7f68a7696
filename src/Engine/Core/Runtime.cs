using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using Engine.Audio;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Core;

public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 12345;
    /// <summary>Folder for the preference store and every other file the game writes.</summary>
    public string DataDirectory { get; init; } = AppInfo.DefaultDataDirectory(AppInfo.UnnamedIdentifier);
    public bool EchoLogToConsole { get; init; }
    /// <summary>Off for the kill tests of the store; on everywhere else.</summary>
    public bool FlushPrefsEveryFrame { get; init; } = true;
    /// <summary>Where this run reads its level files, settings.json, fonts and tuning tables; null reads the game's own content/.</summary>
    public string? ContentDirectory { get; init; }
}

/// <summary>
/// One running game: objects, behaviours, clocks, routines, scenes, the store and the device seams.
/// The hosts call <see cref="Step"/> once per frame; nothing in here reads the wall clock.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] static Runtime? current;
    /// <summary>The runtime of this thread (set when created and at every frame).</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no runtime is running on this thread");
    public static bool HasCurrent => current != null;
    public void MakeCurrent() => current = this;

    public RuntimeOptions Options { get; }
    public Clock Clock { get; } = new();
    public Log Log { get; } = new();
    public RandomSource Random { get; }
    public RandomSource VisualRandom { get; }
    public PreferenceStore Prefs { get; }
    public InputState Input { get; } = new();
    public AppInfo App { get; }
    public SceneRegistry Scenes { get; }
    public RoutineScheduler Routines { get; }
    public AudioSystem Audio { get; }
    public TweenRunner Tweens { get; }
    public EventSystem Events { get; }
    public PhysicsScene Physics { get; }
    public RenderWorld Render { get; } = new();
    /// <summary>The game's singletons and shared selections of this run (see <see cref="Engine.Core.Registry"/>).</summary>
    public RuntimeRegistry Registry { get; } = new();
    ContentFolder? content;
    /// <summary>This run's content: <see cref="RuntimeOptions.ContentDirectory"/>, else the game's own content/.</summary>
    public ContentFolder Content => content ??= Options.ContentDirectory is { } folder ? new ContentFolder(folder) : ContentFolder.Shipped();

    /// <summary>Raised for every exception a behaviour or routine throws (crash reporting listens).</summary>
    public event Action<Exception, string>? ExceptionReported;
    /// <summary>Raised after a scene was built (surviving objects hear about it).</summary>
    public event Action<int>? SceneLoaded;

    internal readonly List<GameObject> objects = new(1024);
    readonly List<Behaviour> live = new(1024);
    readonly PhaseList fixedPhase = new(UpdatePhase.Fixed), updatePhase = new(UpdatePhase.Update), latePhase = new(UpdatePhase.Late);
    readonly List<Behaviour> startQueue = new(256);
    readonly List<Behaviour> startBuffer = new(256);
    internal readonly List<InvokeEntry> Invokes = new(64);
    readonly List<(GameObject obj, double due)> destroyQueue = new(64);
    readonly List<Component> componentDestroyQueue = new();
    readonly ConcurrentQueue<Action> mainThread = new();
    int batchDepth;
    readonly List<GameObject> batchObjects = new(256);
    int pendingScene = -1;

    public int ActiveSceneIndex { get; private set; } = -1;
    public bool QuitRequested { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public int LiveBehaviourCount => live.Count;
    public int ObjectCount => objects.Count;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Log.EchoToConsole = Options.EchoLogToConsole;
        Log.Frame = () => Clock.FrameCount;
        Random = new RandomSource(Options.Seed);
        VisualRandom = new RandomSource(Options.Seed ^ 0x5EED);
        App = new AppInfo(Options.DataDirectory);
        Prefs = new PreferenceStore(System.IO.Path.Combine(App.PersistentDataPath, "prefs.json"), msg => Log.Warning(msg));
        Scenes = new SceneRegistry(this);
        Routines = new RoutineScheduler(this);
        Audio = new AudioSystem(this);
        Tweens = new TweenRunner(this);
        Events = new EventSystem(this);
        Physics = new PhysicsScene(this);
    }

    // ---- exceptions ----

    internal void Safe(Behaviour b, string what, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { ReportException(e, $"{b.GetType().Name}.{what} on '{(b.IsAttached ? b.gameObject.name : "?")}'"); }
    }

    public void ReportException(Exception e, string context)
    {
        Log.Write(LogLevel.Exception, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        try { ExceptionReported?.Invoke(e, context); }
        catch (Exception inner) { Log.Error($"crash reporting failed: {inner.Message}"); }
    }

    // ---- object registry ----

    // room for a whole enemy's objects: a copy sent mid-fight moves without growing it
    readonly List<GameObject> movingScratch = new(128);

    internal void MoveToNewest(GameObject root)
    {
        if (root.IsDestroyed) return;
        movingScratch.Clear();
        CollectTree(root, movingScratch);   // in the order a copy makes them: the object, then its children
        foreach (var g in movingScratch) g.movingToNewest = true;
        int kept = 0;
        for (int i = 0; i < objects.Count; i++)
            if (!objects[i].movingToNewest) objects[kept++] = objects[i];
        objects.RemoveRange(kept, objects.Count - kept);
        foreach (var g in movingScratch) { g.movingToNewest = false; objects.Add(g); }
        movingScratch.Clear();
    }

    static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.transform.children) CollectTree(child.gameObject, into);
    }

    internal void RegisterObject(GameObject go)
    {
        objects.Add(go);
        if (batchDepth > 0) { go.pendingActivation = true; batchObjects.Add(go); }
    }

    /// <summary>Live behaviours that have each per-frame call (the rest are never walked).</summary>
    public (int fixedUpdate, int update, int lateUpdate) PhaseCounts => (fixedPhase.Count, updatePhase.Count, latePhase.Count);

    internal void AddLive(Behaviour b)
    {
        b.liveSlot = live.Count;
        live.Add(b);
        var phases = PhaseList.PhasesOf(b.GetType());
        if ((phases & PhaseMask.Fixed) != 0) fixedPhase.Add(b);
        if ((phases & PhaseMask.Update) != 0) updatePhase.Add(b);
        if ((phases & PhaseMask.Late) != 0) latePhase.Add(b);
    }

    internal void SetUpdateIdle(Behaviour b, bool idle) => updatePhase.SetIdle(b, idle);

    /// <summary>Room for this many more live behaviours in every list they join, made now (as a level is built)
    /// rather than as its last enemies wake in the middle of a fight.</summary>
    public void ReserveLive(int more)
    {
        if (more <= 0) return;
        live.EnsureCapacity(live.Count + more);
        fixedPhase.Reserve(more);
        updatePhase.Reserve(more);
        latePhase.Reserve(more);
        Routines.Reserve(more);
    }

    internal void RemoveLive(Behaviour b)
    {
        fixedPhase.Remove(b);
        updatePhase.Remove(b);
        latePhase.Remove(b);
        // Swap-remove keeps this O(1); the live list's order matters to nobody (the phases keep their own).
        int i = b.liveSlot;
        if (i < 0 || i >= live.Count || live[i] != b) { i = live.IndexOf(b); if (i < 0) return; }
        int last = live.Count - 1;
        if (i != last) { live[i] = live[last]; live[i].liveSlot = i; }
        live.RemoveAt(last);
        b.liveSlot = -1;
    }
    internal void QueueStart(Behaviour b) => startQueue.Add(b);

    /// <summary>Objects created inside a batch wake together when it closes, after their fields are set,
    /// as objects of a loaded scene do.</summary>
    public BatchScope BeginBatch() { batchDepth++; return new BatchScope(this); }

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        // GoLive may create objects; they are live at once since the batch is closed.
        var list = batchObjects.ToArray();
        batchObjects.Clear();
        foreach (var go in list) go.pendingActivation = false;
        foreach (var go in list) if (!go.IsDestroyed) go.GoLive();
    }

    public readonly struct BatchScope : IDisposable
    {
        readonly Runtime rt;
        internal BatchScope(Runtime rt) => this.rt = rt;
        public void Dispose() => rt.EndBatch();
    }

    // ---- lookups ----

    public GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var go in objects)
                if (go.transform.parent == null && go.name == parts[0] && go.activeInHierarchy)
                {
                    var t = go.transform.Find(parts[1]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var go in objects) if (go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>Finds an object by name whether it is active or not (scene builders and tests).</summary>
    public GameObject? FindAnyByName(string name)
    {
        foreach (var go in objects) if (go.name == name && !go.IsDestroyed) return go;
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        foreach (var go in objects) if (go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    public GameObject[] FindAllByTag(string tag)
    {
        var r = new List<GameObject>();
        foreach (var go in objects) if (go.tag == tag && go.activeInHierarchy) r.Add(go);
        return r.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components)
                if (c is T t && (includeInactive || c is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        FindObjectsOfType(r, includeInactive);
        return r;
    }

    /// <summary>Fills a caller's list instead of making one (for code that looks every frame).</summary>
    public int FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        // A level holds thousands of components: for a sealed type the test is one compare of the exact type
        // instead of a cast check on each of them.
        IntPtr wanted = typeof(T).TypeHandle.Value;
        bool exact = typeof(T).IsSealed;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var cs = go.components;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                if (exact ? Type.GetTypeHandle(c).Value != wanted : c is not T) continue;
                if (includeInactive || c is not Behaviour b || b.enabled) results.Add((T)(object)c);
            }
        }
        return results.Count;
    }

    public IReadOnlyList<GameObject> AllObjects => objects;

    // ---- instantiate ----

    static readonly Dictionary<Type, FieldInfo[]> refFields = new();

    internal GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        using (BeginBatch())
        {
            copy = CloneTree(original, parent, map);
            if (position.HasValue) copy.transform.position = position.Value;
            if (rotation.HasValue) copy.transform.rotation = rotation.Value;
            foreach (var kv in map)
                if (kv.Value is Component c && c is not Transform) Remap(c, map);
        }
        return copy;
    }

    GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(this, src.name) { tag = src.tag, layer = src.layer };
        map[src] = go;
        map[src.transform] = go.transform;
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        if (!src.activeSelf) go.SetActive(false);
        foreach (var c in src.components)
        {
            if (c is Transform) continue;
            var cc = c.CloneForInstantiate();
            cc.Attach(go);
            go.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.children) CloneTree(child.gameObject, go.transform, map);
        return go;
    }

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in RefFields(c.GetType()))
        {
            object? v = f.GetValue(c);
            if (v == null) continue;
            if (v is Array arr)
            {
                var et = arr.GetType().GetElementType()!;
                if (!IsRefType(et)) continue;
                var na = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++)
                {
                    var e = arr.GetValue(i);
                    na.SetValue(e != null && map.TryGetValue(e, out var m) ? m : e, i);
                }
                f.SetValue(c, na);
            }
            else if (v is System.Collections.IList list && v.GetType().IsGenericType)
            {
                var nl = (System.Collections.IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) nl.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(c, nl);
            }
            else if (map.TryGetValue(v, out var mapped)) f.SetValue(c, mapped);
        }
    }

    static bool IsRefType(Type t) => t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);

    static FieldInfo[] RefFields(Type t)
    {
        lock (refFields)
        {
            if (refFields.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(Behaviour) && cur != typeof(Component); cur = cur.BaseType)
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (f.IsInitOnly) continue;
                    if (IsRefType(ft) || (ft.IsArray && IsRefType(ft.GetElementType()!)) ||
                        (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && IsRefType(ft.GetGenericArguments()[0])))
                        list.Add(f);
                }
            fs = list.ToArray();
            refFields[t] = fs;
            return fs;
        }
    }

    // ---- destruction ----

    internal void QueueDestroy(GameObject go, float delay)
    {
        if (go.IsDestroyed || go.destroyQueued) return;
        if (delay <= 0f) go.destroyQueued = true;
        destroyQueue.Add((go, delay <= 0f ? double.NegativeInfinity : Clock.GameTime + delay));
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("destroy the object, not its Transform");
        componentDestroyQueue.Add(c);
    }

    void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // children first, so nothing outlives its parent
        for (int i = go.transform.childCount - 1; i >= 0; i--) DestroyNow(go.transform.GetChild(i).gameObject);
        foreach (var c in go.components)
            if (c is Behaviour b)
            {
                if (b.live) b.DeactivateFromObject(); else { b.StopAllCoroutines(); b.CancelInvoke(); }
                if (b.awoken) Safe(b, "OnDestroy", static x => x.DoDestroy());
            }
        go.IsDestroyed = true;
        go.transform.parent?.children.Remove(go.transform);
        objects.Remove(go);
    }

    // ---- scenes ----

    /// <summary>Asks for a scene; it is built at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!Scenes.Has(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        pendingScene = buildIndex;
    }

    /// <summary>Builds a scene at once (hosts use it for the first scene).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        MakeCurrent();
        pendingScene = -1;
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (i >= objects.Count) continue;
            var go = objects[i];
            if (go.transform.parent == null && !go.survivesSceneLoad) DestroyNow(go);
        }
        startQueue.RemoveAll(static b => b.gameObject.IsDestroyed);
        // the grid belongs to the level just left (a level's builder sets its own): the menu keeps none of it
        Physics.NavGrid = null;
        ActiveSceneIndex = buildIndex;
        Clock.SceneStartGameTime = Clock.GameTime;
        using (BeginBatch()) Scenes.Build(buildIndex);
        SceneLoaded?.Invoke(buildIndex);
        Log.Info($"scene {buildIndex} ({Scenes.NameOf(buildIndex)}) loaded");
    }

    // ---- replays ----

    /// <summary>The recording or playback this runtime is in, or null.</summary>
    public ReplaySession? Replay { get; private set; }

    /// <summary>Keeps every frame's input from now on, into <paramref name="replay"/> (its header is the caller's).</summary>
    public ReplaySession StartRecording(Replay replay) => Replay = new ReplaySession(replay, playing: false);

    /// <summary>From now on every frame takes its time and input from the replay instead of the host.</summary>
    public ReplaySession StartPlayback(Replay replay) => Replay = new ReplaySession(replay, playing: true);

    // ---- services ----

    /// <summary>Posts work from any thread; it runs on the main thread at the end of the next frame.</summary>
    public void Post(Action action) => mainThread.Enqueue(action);

    /// <summary>Asks the host to end the run with this exit code (the bot reports a loss as 1).</summary>
    public void RequestQuit(int exitCode = 0) { QuitRequested = true; ExitCode = exitCode; }
    public int ExitCode { get; private set; }

    bool hostFocus = true;
    readonly List<object> focusHolders = new(2);

    /// <summary>Focus change from the host: behaviours hear it and the store is saved on loss.</summary>
    public void SetFocus(bool focus)
    {
        MakeCurrent();
        hostFocus = focus;
        ApplyFocus();
    }

    /// <summary>An overlay that takes the input focus while it is up (a full-screen ad, as on a phone): the game
    /// hears focus lost when the first holder takes it and gained when the last one lets go.</summary>
    public void HoldFocus(object holder, bool hold)
    {
        MakeCurrent();
        if (hold) { if (!focusHolders.Contains(holder)) focusHolders.Add(holder); }
        else focusHolders.Remove(holder);
        ApplyFocus();
    }

    bool dispatchingFocus, focusChangedMeanwhile;

    void ApplyFocus()
    {
        // A handler may change the focus again (regaining it shows an ad that takes it): that change waits until
        // every behaviour has heard the first one, so all of them end on the same, last state.
        if (dispatchingFocus) { focusChangedMeanwhile = true; return; }
        do
        {
            focusChangedMeanwhile = false;
            bool focus = hostFocus && focusHolders.Count == 0;
            if (focus == HasFocus) break;
            HasFocus = focus;
            dispatchingFocus = true;
            try
            {
                ForEachLive(focus, static (b, f) => b.DoFocus(f), "OnApplicationFocus");
                ForEachLive(!focus, static (b, p) => b.DoPause(p), "OnApplicationPause");
            }
            finally { dispatchingFocus = false; }
            if (!focus) Prefs.Flush();
        } while (focusChangedMeanwhile);
    }

    /// <summary>Called by the hosts once before they exit.</summary>
    public void Shutdown()
    {
        MakeCurrent();
        ForEachLive(true, static (b, _) => b.DoQuit(), "OnApplicationQuit");
        Prefs.Flush();
    }

    void ForEachLive(bool arg, Action<Behaviour, bool> call, string what)
    {
        foreach (var b in live.ToArray())
        {
            if (!b.live) continue;
            try { call(b, arg); }
            catch (Exception e) { ReportException(e, $"{b.GetType().Name}.{what}"); }
        }
    }

    public void Dispose()
    {
        if (current == this) current = null;
    }

    // ---- the frame ----

    /// <summary>Runs one frame with the given real time since the last one.</summary>
    public void Step(float realDelta)
    {
        // the host makes its runtime current before it steps it; stepping another thread's or another host's
        // runtime would send every engine call of the frame to the wrong game
        if (current != this) throw new InvalidOperationException("a runtime is stepped only by its host, after MakeCurrent");
        if (Replay != null) realDelta = Replay.BeginFrame(realDelta, Input);
        Clock.BeginFrame(realDelta);
        Input.BeginFrame();
        Replay?.AfterInput(realDelta, Input);

        RunStarts();
        // Fixed steps of game time, with a cap so a long stall skips steps instead of spiralling.
        fixedAccumulator += Clock.DeltaTime;
        int steps = 0;
        while (fixedAccumulator >= Clock.FixedDeltaTime - 1e-7f && Clock.TimeScale > 0f)
        {
            fixedAccumulator -= Clock.FixedDeltaTime;
            if (++steps > MaxFixedStepsPerFrame) { fixedAccumulator = 0f; break; }
            Clock.InFixedStep = true;
            Clock.FixedTime += Clock.FixedDeltaTime;
            Physics.SyncMoved();
            fixedPhase.Run(this);
            Routines.Tick(false, fixedStep: true);
            Clock.InFixedStep = false;
        }

        RunStarts();  // objects woken by a fixed step
        Events.Process();
        Physics.SyncMoved();
        updatePhase.Run(this);
        RunInvokes();
        Routines.Tick(false);
        Tweens.Tick();
        latePhase.Run(this);
        Routines.Tick(true);
        while (mainThread.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { ReportException(e, "main-thread continuation"); }
        }
        ProcessDestroys();
        if (pendingScene >= 0) LoadSceneNow(pendingScene);
        if (Options.FlushPrefsEveryFrame && Prefs.IsDirty) Prefs.Flush();
        Audio.EndFrame();
    }

    const int MaxFixedStepsPerFrame = 10;
    float fixedAccumulator;

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startBuffer.Clear();
        startBuffer.AddRange(startQueue);
        startQueue.Clear();
        foreach (var b in startBuffer)
        {
            if (b.started || !b.IsAttached || b.gameObject.IsDestroyed) continue;
            if (!b.live) { b.startQueued = false; continue; } // disabled before it started: Start waits for the next enable
            b.DoStart();
        }
    }

    void RunInvokes()
    {
        int n = Invokes.Count;
        if (n == 0) return;
        double now = Clock.GameTime;
        bool anyGone = false;
        for (int i = 0; i < n; i++)
        {
            var e = Invokes[i];
            if (e.Cancelled) { anyGone = true; continue; }
            if (now < e.Due - 1e-6) continue;
            if (e.Repeat > 0f) e.Due += e.Repeat; else { e.Cancelled = true; e.Owner.invokes.Remove(e); anyGone = true; }
            try { e.Action(); }
            catch (Exception ex) { ReportException(ex, $"invoke {e.Key} of {e.Owner.GetType().Name}"); }
        }
        if (anyGone) Invokes.RemoveAll(static e => e.Cancelled);
    }

    void ProcessDestroys()
    {
        if (componentDestroyQueue.Count > 0)
        {
            foreach (var c in componentDestroyQueue.ToArray())
            {
                if (!c.IsAttached || c.gameObject.IsDestroyed) continue;
                if (c is Behaviour b)
                {
                    if (b.live) b.DeactivateFromObject();
                    if (b.awoken) Safe(b, "OnDestroy", static x => x.DoDestroy());
                }
                c.gameObject.components.Remove(c);
            }
            componentDestroyQueue.Clear();
        }
        if (destroyQueue.Count == 0) return;
        double now = Clock.GameTime;
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
        {
            var (go, due) = destroyQueue[i];
            if (now < due - 1e-6 && !go.IsDestroyed) continue;
            destroyQueue.RemoveAt(i);
            DestroyNow(go);
        }
    }
}
