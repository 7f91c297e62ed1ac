/*
 * Clones the field values of components, turning references into a template tree into references
 * to the matching places in its copy. CopyFields looks up a copier for the component's runtime
 * type: emitted IL where dynamic code is supported, a reflection loop elsewhere. Both send values
 * that may hold objects, components or collections through Remap, which finds a counterpart by its
 * position among living siblings. The copied tree must therefore already stand, with the same
 * living children and components in the same order, before fields are copied. FactoryOf makes the
 * blank components. The static caches are shared by all maps, each under its own lock.
 */
using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>
/// Maps the objects and components of a cloned tree to their copies. A copy is found at the same place in the copied
/// tree (the same living children and components, in order), so nothing is kept per object.
/// </summary>
public sealed class CloneMap
{
    private readonly SceneObject _template, _copy;

    internal CloneMap(SceneObject template, SceneObject copy)
    {
        _template = template;
        _copy = copy;
    }

    /// <summary>The copy of an object or component of the cloned tree, or the reference itself when it lies outside.</summary>
    public T Remap<T>(T value) where T : class
    {
        switch (value)
        {
            case SceneObject o when CopyOf(o) is { } copy: return (T)(object)copy;
            // A dead component, or one whose owner has no copy, falls to the default case and is
            // returned unchanged.
            case Component { Alive: true } c when CopyOf(c.Owner) is { } owner:
                var i = 0;
                foreach (var other in c.Owner.ComponentList)
                {
                    // The index counts living components only: with a dead one first and two
                    // living after it, the last has i = 1 and maps to Components[1] of the copied
                    // owner.
                    if (other == c) return (T)(object)owner.Components[i];
                    if (other.Alive) i++;
                }
                return value;
            default: return value;
        }
    }

    /// <summary>
    /// Climbs the parents until it meets the template, then steps down the copy by the same child
    /// index at each level on the way back. Null means the object is dead, or a root was reached
    /// without passing the template, so it lies outside the cloned tree.
    /// </summary>
    private SceneObject? CopyOf(SceneObject o)
    {
        if (o == _template) return _copy;
        if (!o.Alive || o.Parent == null || CopyOf(o.Parent) is not { } parent) return null;
        var i = 0;
        foreach (var sibling in o.Parent.ChildList)
        {
            if (sibling == o) return parent.GetChild(i);
            // Dead siblings take no index, as the copy has no place for them; counting them would
            // return a later child.
            if (sibling.Alive) i++;
        }
        return null;
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly Dictionary<Type, Action<Component, Component, CloneMap>> Copiers = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // DeclaredOnly at each level of the walk also finds the private fields of base
            // classes, which a single GetFields call on the derived type leaves out. The walk
            // stops before Component, so its own fields are never copied. Delegate fields are
            // skipped too: the copy keeps whatever its construction put there.
            for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
                foreach (var field in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!typeof(Delegate).IsAssignableFrom(field.FieldType)) list.Add(field);
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    /// <summary>
    /// Both components should be of the same type: the copier is chosen by the source's runtime
    /// type, and the emitted one casts both to it.
    /// </summary>
    internal static void CopyFields(Component from, Component to, CloneMap map) => CopierOf(from.GetType())(from, to, map);

    private static readonly Dictionary<Type, Func<Component>> Factories = new();

    /// <summary>Makes a component of a type for a copy: through its constructor, public or not, compiled once a type.</summary>
    internal static Func<Component> FactoryOf(Type t)
    {
        lock (Factories)
        {
            if (Factories.TryGetValue(t, out var f)) return f;
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // Without a parameterless constructor the object is made raw: no constructor or field
            // initializer runs, and its fields start at zero or null.
            if (ctor == null) f = () => (Component)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
            else if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported) f = () => (Component)ctor.Invoke(null);
            else
            {
                // Skipping visibility checks lets the method call a non-public constructor of a
                // type outside this class.
                var dm = new DynamicMethod("New_" + t.Name, typeof(Component), Type.EmptyTypes, typeof(CloneMap), skipVisibility: true);
                var il = dm.GetILGenerator();
                il.Emit(OpCodes.Newobj, ctor);
                il.Emit(OpCodes.Ret);
                f = dm.CreateDelegate<Func<Component>>();
            }
            Factories[t] = f;
            return f;
        }
    }

    /// <summary>
    /// Building a copier takes the FieldCache lock inside the Copiers lock, so FieldsOf must never
    /// call back into here, or two threads could deadlock.
    /// </summary>
    private static Action<Component, Component, CloneMap> CopierOf(Type t)
    {
        lock (Copiers)
        {
            if (Copiers.TryGetValue(t, out var c)) return c;
            c = System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? Emit(t) : Reflected(t);
            Copiers[t] = c;
            return c;
        }
    }

    private static Action<Component, Component, CloneMap> Reflected(Type t)
    {
        var fields = FieldsOf(t);
        return (from, to, map) =>
        {
            foreach (var f in fields) f.SetValue(to, map.CopyValue(f.GetValue(from)));
        };
    }

    // The same copy as the reflected one, compiled once a type so that no field's value is boxed.
    private static Action<Component, Component, CloneMap> Emit(Type t)
    {
        var dm = new DynamicMethod("CopyFields_" + t.Name, null, new[] { typeof(Component), typeof(Component), typeof(CloneMap) }, typeof(CloneMap), skipVisibility: true);
        var il = dm.GetILGenerator();
        var from = il.DeclareLocal(t);
        var to = il.DeclareLocal(t);
        // The arguments arrive as Component; casting each once into a typed local spares a cast at
        // every field access.
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, to);
        // Both are looked up as non-public instance methods: made public or static, they would not
        // be found and this would fail at run time.
        var copyValue = typeof(CloneMap).GetMethod(nameof(CopyValue), BindingFlags.Instance | BindingFlags.NonPublic)!;
        var copyList = typeof(CloneMap).GetMethod(nameof(CopyList), BindingFlags.Instance | BindingFlags.NonPublic)!;
        foreach (var f in FieldsOf(t))
        {
            // The target goes on the stack first, because the Stfld closing each round takes the
            // object from beneath the value.
            il.Emit(OpCodes.Ldloc, to);
            if (IsPlain(f.FieldType))
            {
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, f);
            }
            else if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
            {
                // The map is pushed as the instance on which the copying method is called, before
                // the field's value as its argument.
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Call, copyList.MakeGenericMethod(f.FieldType.GetGenericArguments()[0]));
            }
            else
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Call, copyValue);
                // CopyValue returns object, so the result is cast back to the field's type; null
                // passes the cast. Value types never get here, being plain, so no unboxing is
                // needed.
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<Component, Component, CloneMap>>();
    }

    // A field whose value is copied as it is: one that can hold no object, component or collection.
    private static bool IsPlain(Type t)
        => t.IsValueType || (t.IsSealed && !t.IsArray && t != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(t) && !IsCollection(t));

    private static bool IsCollection(Type t)
        => t.IsGenericType && t.GetGenericTypeDefinition() is var d && (d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>));

    // Collections are copied (one level deep) so a copy never shares a list, array, map or set with its template.
    private object? CopyValue(object? v)
    {
        switch (v)
        {
            case null: return null;
            case SceneObject or Component: return Remap(v);
            case Array arr when arr.Rank == 1:
                {
                    // The element type comes from the array itself, not from the field, so a
                    // SceneObject[] held in an object field stays a SceneObject[]. Arrays of
                    // higher rank reach the default case and are shared.
                    var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                    for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyItem(arr.GetValue(i)), i);
                    return copy;
                }
            case IList list when IsGeneric(v, typeof(List<>)):
                {
                    // Handlers are not copied.
                    if (typeof(Delegate).IsAssignableFrom(v.GetType().GetGenericArguments()[0])) return Activator.CreateInstance(v.GetType());
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    for (var i = 0; i < list.Count; i++) copy.Add(CopyItem(list[i]));
                    return copy;
                }
            case IDictionary dict when IsGeneric(v, typeof(Dictionary<,>)):
                {
                    // The comparer is carried over so that the copy finds keys by the same rule,
                    // such as ignoring case.
                    var comparer = v.GetType().GetProperty("Comparer")!.GetValue(v);
                    var copy = (IDictionary)Activator.CreateInstance(v.GetType(), comparer)!;
                    foreach (DictionaryEntry e in dict) copy[CopyItem(e.Key)!] = CopyItem(e.Value);
                    return copy;
                }
            case IEnumerable set when IsGeneric(v, typeof(HashSet<>)):
                {
                    var comparer = v.GetType().GetProperty("Comparer")!.GetValue(v);
                    var copy = Activator.CreateInstance(v.GetType(), comparer)!;
                    // HashSet has no non-generic interface for adding, so Add is called by
                    // reflection.
                    var add = v.GetType().GetMethod("Add")!;
                    foreach (var item in set) add.Invoke(copy, new[] { CopyItem(item) });
                    return copy;
                }
            default: return v;
        }
    }

    // A list field's copy made at its size, with no enumerator or element boxed.
    private List<T>? CopyList<T>(List<T>? v)
    {
        if (v == null) return null;
        // The field may hold a class derived from List; CopyValue decides by the runtime type.
        if (v.GetType() != typeof(List<T>)) return (List<T>?)CopyValue(v);
        if (typeof(Delegate).IsAssignableFrom(typeof(T))) return new List<T>();
        var copy = new List<T>(v.Count);
        // Value-type elements cannot be objects or components themselves, so they are copied in
        // bulk; others are checked one by one and remapped.
        if (typeof(T).IsValueType) copy.AddRange(v);
        else foreach (var item in v) copy.Add(item is SceneObject or Component ? (T)(object)Remap((object)item) : item);
        return copy;
    }

    /// <summary>
    /// Stops the copy at one level: a list inside a list is kept as the same instance, not copied
    /// again.
    /// </summary>
    private object? CopyItem(object? item) => item is SceneObject or Component ? Remap(item) : item;

    private static bool IsGeneric(object v, Type definition) => v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == definition;

}
