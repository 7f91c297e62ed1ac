using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Components in creation order. A component that dies stays listed until enough others have died to make a
/// sweep worth it; sweeps happen only between walks, so indexes stay valid while one runs.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component> _items = new();
    private int _dead;

    public int Count => _items.Count;
    public Component this[int index] => _items[index];

    public void Add(Component c) => _items.Add(c);

    /// <summary>One of the listed components has died.</summary>
    public void Forget() => _dead++;

    public void Sweep()
    {
        if (_dead == 0 || _dead * 4 < _items.Count) return;
        _items.RemoveAll(static c => !c.Alive);
        _dead = 0;
    }

    public Component[] ToArray() => _items.ToArray();
}

/// <summary>The per-frame methods a component type overrides, found once per type.</summary>
[Flags]
internal enum FramePasses : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}

internal static class FramePassesOf
{
    private static readonly ConcurrentDictionary<Type, FramePasses> Known = new();

    public static FramePasses Get(Type t) => Known.GetOrAdd(t, static t =>
        (Overrides(t, "OnUpdate") ? FramePasses.Update : 0) | (Overrides(t, "OnLateUpdate") ? FramePasses.LateUpdate : 0));

    private static bool Overrides(Type t, string name)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Looked up by name: listing every method would build reflection objects for all of them.
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
            if (type.GetMethod(name, 0, Declared, null, Type.EmptyTypes, null) is { } m && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        return false;
    }
}
