using System;
using System.Reflection;
using System.Reflection.Emit;
using Engine.Core;

namespace Game.HealthBars;

/// <summary>
/// A value that lives in a named instance field (public or not) of another component, read and written
/// by name, so the character's own code needs no knowledge of who reads it. With no component or no
/// such field, reads give 0 and writes do nothing.
/// </summary>
public class RemoteField<T> where T : struct
{
    public Component? targetScript;
    public string fieldName = "";

    Component? boundTo;
    string? boundName;
    Func<object, T>? getter;
    Action<object, T>? setter;

    public RemoteField() { }
    public RemoteField(Component? target, string field) { targetScript = target; fieldName = field; }

    public T Value
    {
        get
        {
            var t = targetScript;
            if (t == null || !Bind(t)) return default;
            return getter!(t);
        }
        set
        {
            var t = targetScript;
            if (t == null || !Bind(t)) return;
            setter!(t, value);
        }
    }

    // Bound once per target and name: reading the field every frame must not box.
    bool Bind(Component t)
    {
        if (ReferenceEquals(t, boundTo) && boundName == fieldName) return getter != null;
        boundTo = t;
        boundName = fieldName;
        var a = Compiled.GetOrAdd((t.GetType(), fieldName), static k => Compile(k.Item1, k.Item2));
        getter = a.Get;
        setter = a.Set;
        return getter != null;
    }

    sealed record Accessors(Func<object, T>? Get, Action<object, T>? Set);

    // Every character of a kind reads the same field: it is compiled once for the type, not once per
    // character (a wave spawning with health bars would otherwise compile two expressions per enemy).
    // Shared by all runtimes: the accessors depend on the type alone and never change.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Accessors> Compiled = new();

    static Accessors Compile(Type type, string name)
    {
        FieldInfo? f = null;
        for (var ty = type; ty != null && f == null; ty = ty.BaseType)
            f = ty.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        if (f == null || f.FieldType != typeof(T)) return new Accessors(null, null);
        // two tiny methods written as IL: an expression tree would bring its whole compiler into the game
        var get = new DynamicMethod("get_" + name, typeof(T), [typeof(object)], typeof(RemoteField<T>).Module, skipVisibility: true);
        var il = get.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldfld, f);
        il.Emit(OpCodes.Ret);
        Action<object, T> set = (_, _) => { };
        if (!f.IsInitOnly)
        {
            var put = new DynamicMethod("set_" + name, null, [typeof(object), typeof(T)], typeof(RemoteField<T>).Module, skipVisibility: true);
            il = put.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Stfld, f);
            il.Emit(OpCodes.Ret);
            set = put.CreateDelegate<Action<object, T>>();
        }
        return new Accessors(get.CreateDelegate<Func<object, T>>(), set);
    }

    /// <summary>The same link on a copy of the character: the component of the same type on <paramref name="owner"/>.</summary>
    public void Retarget(GameObject owner)
    {
        var t = targetScript;
        if (t == null || t.gameObject == owner || t.transform.IsChildOf(owner.transform)) return;
        foreach (var c in owner.GetComponents<Component>())
            if (c.GetType() == t.GetType()) { targetScript = c; return; }
    }
}

/// <summary>A float health field.</summary>
public sealed class RemoteFloatHealth : RemoteField<float>
{
    public RemoteFloatHealth() { }
    public RemoteFloatHealth(Component? target, string field) : base(target, field) { }
    public RemoteFloatHealth Copy() => new(targetScript, fieldName);
}

/// <summary>An int health field.</summary>
public sealed class RemoteIntHealth : RemoteField<int>
{
    public RemoteIntHealth() { }
    public RemoteIntHealth(Component? target, string field) : base(target, field) { }
}
