using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Core;

/// <summary>An object of a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    int layerNum;
    /// <summary>The layer; colliders on the object follow a change at the next physics sync.</summary>
    public int layer
    {
        get => layerNum;
        set
        {
            if (layerNum == value) return;
            layerNum = value;
            transform?.TellFollowers(true);
        }
    }
    public readonly Runtime runtime;
    public Transform transform { get; }

    internal readonly List<Component> components = new();
    bool activeSelfFlag = true;
    bool activeInHierarchyFlag;
    internal bool pendingActivation;   // created inside a build batch, not yet live
    internal bool movingToNewest;
    internal bool survivesSceneLoad;
    internal bool destroyQueued;
    public bool IsDestroyed { get; internal set; }

    public GameObject(string name = "GameObject") : this(Runtime.Current, name) { }

    public GameObject(Runtime runtime, string name)
    {
        this.runtime = runtime;
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        runtime.RegisterObject(this);
        activeInHierarchyFlag = true;
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag && !IsDestroyed;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        Refresh();
    }

    internal void OnParentChanged(bool wasActive) => Refresh();

    void Refresh()
    {
        bool now = activeSelfFlag && (transform.parent == null || transform.parent.gameObject.activeInHierarchyFlag);
        if (now == activeInHierarchyFlag) return;
        Propagate(now);
    }

    void Propagate(bool now)
    {
        activeInHierarchyFlag = now;
        if (!pendingActivation && !IsDestroyed)
        {
            // Index loops: a callback may add components or children.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b)
                {
                    if (now) b.ActivateFromObject(); else b.DeactivateFromObject();
                    // a callback may have flipped us back; stop propagating a stale state
                    if (activeInHierarchyFlag != now) return;
                }
        }
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].gameObject;
            if (child.activeSelfFlag && child.activeInHierarchyFlag != now) child.Propagate(now);
        }
    }

    /// <summary>Runs Awake/OnEnable for an object whose build batch just closed.</summary>
    internal void GoLive()
    {
        pendingActivation = false;
        if (!activeInHierarchyFlag || IsDestroyed) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) b.ActivateFromObject();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>Adds a component, lets the caller fill its fields, then wakes it, the way a loaded scene would.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        components.Add(c);
        init(c);
        if (c is Behaviour b && !pendingActivation && activeInHierarchy) b.ActivateFromObject();
        return c;
    }

    public Component AddComponent(Type type) => AddComponentInstance((Component)(Activator.CreateInstance(type)
        ?? throw new ArgumentException($"cannot create {type.Name}")));

    internal Component AddComponentInstance(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one Transform");
        c.Attach(this);
        components.Add(c);
        if (c is Behaviour b && !pendingActivation && activeInHierarchy) b.ActivateFromObject();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Fills a caller's list (no allocation in a frame loop).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++) if (components[i] is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills a caller's list instead of making an array (for code that runs in a fight).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => $"GameObject '{name}'";

    // ---- lookups and structural operations (act on the current runtime) ----

    /// <summary>First active object with this name, or a slash path from a root.</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindByName(name);
    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindByTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => Runtime.Current.FindByTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindAllByTag(tag);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectsOfType<T>(includeInactive);
    public static int FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class => Runtime.Current.FindObjectsOfType(results, includeInactive);

    /// <summary>A copy made ahead and kept inactive (a pool filled with the level) counts, with everything under
    /// it, as made now: lookups that walk the scene in the order objects were made meet it where a copy made
    /// at this moment would be.</summary>
    public void MoveToNewest() => runtime.MoveToNewest(this);

    public static GameObject Instantiate(GameObject original) => original.runtime.Instantiate(original, null, null, null);
    public static GameObject Instantiate(GameObject original, Transform? parent) => original.runtime.Instantiate(original, null, null, parent);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        original.runtime.Instantiate(original, position, rotation, parent);

    /// <summary>Queues destruction at the end of the frame (or after a delay of game time).</summary>
    public static void Destroy(GameObject obj, float delay = 0f) => obj.runtime.QueueDestroy(obj, delay);
    public static void Destroy(Component c) => c.gameObject.runtime.DestroyComponent(c);
    public static void DontDestroyOnLoad(GameObject obj) => obj.transform.root.gameObject.survivesSceneLoad = true;
}
