using System;
using System.Threading;

namespace Engine.Core;

/// <summary>
/// The game's singletons and shared selections, held by the runtime that runs them, so two runtimes
/// (two tests at once) never see each other's. A singleton keeps the name the code uses:
/// <code>public static Foo? instance { get => Registry.Get&lt;Foo&gt;(); set => Registry.Set(value); }</code>
/// and plain shared values live in a small class of their own, one per runtime:
/// <code>public static int levelIndex { get => Registry.State&lt;Selection&gt;().level; set => Registry.State&lt;Selection&gt;().level = value; }</code>
/// </summary>
public static class Registry
{
    /// <summary>The singleton of this type in the current runtime; null outside a runtime, and null once
    /// the object it sits on is destroyed.</summary>
    public static T? Get<T>() where T : class => Runtime.HasCurrent ? Runtime.Current.Registry.Get<T>() : null;

    /// <summary>Publishes (or, with null, clears) the singleton of this type in the runtime it belongs to.</summary>
    public static void Set<T>(T? value) where T : class => RuntimeOf(value).Registry.Set(value);

    /// <summary>This runtime's one instance of a holder of shared values, made on first use.</summary>
    public static T State<T>() where T : class, new() => Runtime.Current.Registry.State<T>();

    static Runtime RuntimeOf(object? value) =>
        value is Component { IsAttached: true } c ? c.runtime : Runtime.Current;
}

/// <summary>One runtime's table behind <see cref="Registry"/>: a slot per type, found by index, so a read
/// in per-frame code costs an array access and allocates nothing.</summary>
public sealed class RuntimeRegistry
{
    object?[] slots = new object?[32];

    static int typesSeen;
    static class Slot<T> { public static readonly int Index = Interlocked.Increment(ref typesSeen) - 1; }

    public T? Get<T>() where T : class
    {
        int i = Slot<T>.Index;
        if (i >= slots.Length) return null;
        var v = slots[i];
        if (v is Component c && (!c.IsAttached || c.gameObject.IsDestroyed))
        {
            // the object went with its scene: the singleton is gone with it
            slots[i] = null;
            return null;
        }
        return (T?)v;
    }

    public void Set<T>(T? value) where T : class
    {
        int i = Slot<T>.Index;
        Grow(i);
        slots[i] = value;
    }

    public T State<T>() where T : class, new()
    {
        int i = StateSlot<T>.Index;
        Grow(i);
        return (T)(slots[i] ??= new T());
    }

    // Holders of values get slots apart from singletons, so a type can be both without clashing.
    static class StateSlot<T> { public static readonly int Index = Interlocked.Increment(ref typesSeen) - 1; }

    void Grow(int i)
    {
        if (i < slots.Length) return;
        Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
    }
}
