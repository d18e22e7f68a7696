/*
 * Ties a component to its owning GameObject and forwards nearly all else to it. GameObject calls
 * Attach before it lists or wakes a component, and the instance members that forward go through
 * gameObject, which throws until then. The static members need no owner and pass straight to
 * GameObject's own statics.
 */
using System;
using System.Collections.Generic;

namespace Engine.Core;

/// <summary>Anything attached to a game object.</summary>
public abstract class Component
{
    /// <summary>
    /// Null from construction until Attach, and again on a fresh clone.
    /// </summary>
    GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public Runtime runtime => gameObject.runtime;
    public bool CompareTag(string t) => gameObject.tag == t;

    internal void Attach(GameObject go) => owner = go;

    internal bool IsAttached => owner != null;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    /// <summary>
    /// Checks this object first, then its children depth first. An inactive object yields null with
    /// its whole subtree unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    /// <summary>
    /// Clears the caller's list before filling it, so earlier contents are lost.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);
    /// <summary>
    /// The search starts at this object itself, then climbs, and ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Shallow copy used by Instantiate; references into the template are remapped afterwards.</summary>
    internal virtual Component CloneForInstantiate()
    {
        // Reference fields still point at the template's objects after this copy, so changing one
        // in place before remapping would change the template too.
        var c = (Component)MemberwiseClone();
        // The copied owner is the template's object; clearing it makes gameObject throw until the
        // clone is attached, rather than return the wrong object.
        c.owner = null;
        return c;
    }

    // Engine-level statics reachable from any component, as behaviours expect.
    public static GameObject Instantiate(GameObject original) => GameObject.Instantiate(original);
    public static GameObject Instantiate(GameObject original, Transform? parent) => GameObject.Instantiate(original, parent);
    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        GameObject.Instantiate(original, position, rotation, parent);
    public static void Destroy(GameObject obj, float delay = 0f) => GameObject.Destroy(obj, delay);
    /// <summary>
    /// Reads the component's gameObject to find the runtime, so an unattached component throws
    /// here.
    /// </summary>
    public static void Destroy(Component c) => GameObject.Destroy(c);
    /// <summary>
    /// Marks the root of the object's hierarchy, not the object passed in.
    /// </summary>
    public static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);
    /// <summary>
    /// Searches the current runtime, whereas Instantiate uses the runtime of the original.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameObject.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameObject.FindObjectsOfType<T>(includeInactive);
    public static int FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.FindObjectsOfType(results, includeInactive);
}
