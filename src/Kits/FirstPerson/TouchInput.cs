using System.Collections.Generic;
using Engine.Core;

namespace Kits.FirstPerson;

/// <summary>Named axes for touch screens: a virtual stick answers when one is set, else the engine's input.</summary>
public static class TouchInput
{
    /// <summary>The sticks of this run of the game.</summary>
    sealed class Sticks : Dictionary<string, float> { }
    static Dictionary<string, float> sticks => Registry.State<Sticks>();

    public static void SetAxis(string name, float value) => sticks[name] = value;
    public static void ClearAxis(string name) => sticks.Remove(name);
    public static void ClearAll() => sticks.Clear();
    public static bool HasAxis(string name) => sticks.ContainsKey(name);

    public static float GetAxis(string name) => sticks.TryGetValue(name, out var v) ? v : Input.GetAxis(name);
    public static float GetAxisRaw(string name) => sticks.TryGetValue(name, out var v) ? v : Input.GetAxisRaw(name);
}
