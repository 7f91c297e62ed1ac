using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Maps the objects and components of a cloned tree to their copies.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of an object or component of the cloned tree, or the reference itself when it lies outside.</summary>
    public T Remap<T>(T value) where T : class
        => value != null && _map.TryGetValue(value, out var c) ? (T)c : value!;

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
                list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    internal static void CopyFields(Component from, Component to, CloneMap map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
            f.SetValue(to, map.CopyValue(f.GetValue(from)));
        }
    }

    // Collections are copied (one level deep) so a copy never shares a list, array, map or set with its template.
    private object? CopyValue(object? v)
    {
        switch (v)
        {
            case null: return null;
            case SceneObject or Component: return Remap(v);
            case Array arr when arr.Rank == 1:
                {
                    var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                    for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyItem(arr.GetValue(i)), i);
                    return copy;
                }
            case IList list when IsGeneric(v, typeof(List<>)):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType())!;
                    // Handlers are not copied.
                    if (typeof(Delegate).IsAssignableFrom(v.GetType().GetGenericArguments()[0])) return copy;
                    foreach (var item in list) copy.Add(CopyItem(item));
                    return copy;
                }
            case IDictionary dict when IsGeneric(v, typeof(Dictionary<,>)):
                {
                    var comparer = v.GetType().GetProperty("Comparer")!.GetValue(v);
                    var copy = (IDictionary)Activator.CreateInstance(v.GetType(), comparer)!;
                    foreach (DictionaryEntry e in dict) copy[CopyItem(e.Key)!] = CopyItem(e.Value);
                    return copy;
                }
            case IEnumerable set when IsGeneric(v, typeof(HashSet<>)):
                {
                    var comparer = v.GetType().GetProperty("Comparer")!.GetValue(v);
                    var copy = Activator.CreateInstance(v.GetType(), comparer)!;
                    var add = v.GetType().GetMethod("Add")!;
                    foreach (var item in set) add.Invoke(copy, new[] { CopyItem(item) });
                    return copy;
                }
            default: return v;
        }
    }

    private object? CopyItem(object? item) => item is SceneObject or Component ? Remap(item) : item;

    private static bool IsGeneric(object v, Type definition) => v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == definition;

}
