using System;
using System.Linq.Expressions;
using System.Reflection;
using Engine;

namespace Game;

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

    // Compiled once per target and name: reading the field every frame must not box.
    bool Bind(Component t)
    {
        if (ReferenceEquals(t, boundTo) && boundName == fieldName) return getter != null;
        boundTo = t;
        boundName = fieldName;
        getter = null;
        setter = null;
        FieldInfo? f = null;
        for (var type = t.GetType(); type != null && f == null; type = type.BaseType)
            f = type.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        if (f == null || f.FieldType != typeof(T)) return false;
        var obj = Expression.Parameter(typeof(object), "o");
        var val = Expression.Parameter(typeof(T), "v");
        var field = Expression.Field(Expression.Convert(obj, f.DeclaringType!), f);
        getter = Expression.Lambda<Func<object, T>>(field, obj).Compile();
        setter = f.IsInitOnly ? (_, _) => { } : Expression.Lambda<Action<object, T>>(Expression.Assign(field, val), obj, val).Compile();
        return true;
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
