using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Siegeline.Engine;

/// <summary>
/// Copies every instance field of an object (its own class and all base classes, private
/// and read-only ones included) from a kept copy back into the live object, and empties the
/// collections its fields hold. This is how a pooled object gets back the state it had the
/// moment its template built it: the copy was taken then, before anything ran.
/// </summary>
/// <remarks>
/// The copy is generated code per type, built once: a reflective copy would box every value
/// field and allocate on each reuse, which is what pooling is there to avoid. Fields marked
/// <see cref="KeptWhenPooledAttribute"/> keep their live value (buffers that a new object
/// would only allocate again).
/// </remarks>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object>> s_copiers = new();
    private static readonly Func<object, object> s_clone = CreateClone();
    // A pool that grows with the crowd looks at every new tree's fields: read them once per
    // type, since each reflective listing is an array and reading a value field boxes it.
    private static readonly ConcurrentDictionary<Type, FieldLists> s_fields = new();

    /// <summary>The fields a new tree is checked by: those that can hold an object, and those a restore empties.</summary>
    private sealed record FieldLists(FieldInfo[] References, FieldInfo[] Clearable);

    /// <summary>A field-by-field copy of the object as it is now.</summary>
    public static object Snapshot(object live) => s_clone(live);

    /// <summary>Puts the snapshot's field values back into the live object of the same type.</summary>
    public static void Restore(object snapshot, object live) => s_copiers.GetOrAdd(live.GetType(), Build)(snapshot, live);

    /// <summary>
    /// Generates the copy of a type now, when its first object is taken into a pool, rather
    /// than at its first restore: a tree built ahead is first handed out in the battle.
    /// </summary>
    public static void Prepare(Type type) => s_copiers.GetOrAdd(type, Build);

    /// <summary>The collection fields of a component that are not empty, which a restore cannot bring back.</summary>
    public static string? FindFilledCollection(object live)
    {
        foreach (var f in s_fields.GetOrAdd(live.GetType(), Describe).References)
            if (f.GetValue(live) is ICollection { Count: > 0 } c && c is not Array)
                return $"{live.GetType().Name}.{f.Name} holds {c.Count} item(s)";
        return null;
    }

    /// <summary>The collections the object's fields hold, in field order (those a restore empties).</summary>
    public static void CollectCollections(object live, List<object> into)
    {
        foreach (var f in s_fields.GetOrAdd(live.GetType(), Describe).Clearable)
            if (f.GetValue(live) is { } c) into.Add(c);
    }

    internal static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    private static FieldLists Describe(Type type)
    {
        var fields = InstanceFields(type).Where(f => !IsKept(f)).ToArray();
        return new FieldLists(
            fields.Where(f => !f.FieldType.IsValueType || typeof(ICollection).IsAssignableFrom(f.FieldType)).ToArray(),
            fields.Where(f => ClearMethod(f.FieldType) != null).ToArray());
    }

    private static bool IsKept(FieldInfo f) => f.IsDefined(typeof(KeptWhenPooledAttribute), inherit: false);

    private static Func<object, object> CreateClone()
    {
        var m = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>), m);
    }

    private static Action<object, object> Build(Type type)
    {
        var dm = new DynamicMethod("Restore_" + type.Name, null, new[] { typeof(object), typeof(object) }, typeof(FieldCopier).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        var from = il.DeclareLocal(type);
        var to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        foreach (var f in InstanceFields(type))
        {
            if (IsKept(f)) continue;
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
            // What the object's collections gathered since it was built goes too.
            var clear = ClearMethod(f.FieldType);
            if (clear == null) continue;
            var skip = il.DefineLabel();
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Brfalse, skip);
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Callvirt, clear);
            il.MarkLabel(skip);
        }
        il.Emit(OpCodes.Ret);
        return (Action<object, object>)dm.CreateDelegate(typeof(Action<object, object>));
    }

    /// <summary>The parameterless Clear of a collection type (lists, sets, tables, stacks, queues).</summary>
    private static MethodInfo? ClearMethod(Type t)
    {
        if (t.IsArray || t.IsValueType || t == typeof(string)) return null;
        if (!typeof(ICollection).IsAssignableFrom(t) && !t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)))
            return null;
        return t.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
    }
}
