/*
 * Keeps preferences in one in-memory dictionary: setters and deletes raise IsDirty, and Flush only
 * lowers it, so values last no longer than the instance.
 */
using System;
using System.Collections.Generic;
namespace Engine;
public sealed class PreferenceStore
{
    /// <summary>
    /// Values are boxed under their runtime type and getters match that type exactly: after
    /// SetInt("gold", 5), GetFloat("gold") returns the caller's default, not 5.
    /// </summary>
    readonly Dictionary<string, object> v = new();
    public PreferenceStore(string filePath, Action<string>? log = null) { FilePath = filePath; }
    public string FilePath { get; }
    public int GetInt(string key, int d = 0) => v.TryGetValue(key, out var o) && o is int i ? i : d;
    public float GetFloat(string key, float d = 0f) => v.TryGetValue(key, out var o) && o is float i ? i : d;
    public string GetString(string key, string d = "") => v.TryGetValue(key, out var o) && o is string i ? i : d;
    public void SetInt(string key, int value) { v[key] = value; IsDirty = true; }
    public void SetFloat(string key, float value) { v[key] = value; IsDirty = true; }
    public void SetString(string key, string value) { v[key] = value; IsDirty = true; }
    public bool HasKey(string key) => v.ContainsKey(key);
    public void DeleteKey(string key) { v.Remove(key); IsDirty = true; }
    public void DeleteAll() { v.Clear(); IsDirty = true; }
    public bool IsDirty { get; private set; }
    public bool Flush() { IsDirty = false; return true; }
    /// <summary>
    /// A live view of the dictionary, so adding a key while enumerating it throws; copy it first.
    /// </summary>
    public IReadOnlyCollection<string> Keys => v.Keys;
}
