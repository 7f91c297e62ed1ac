/*
 * Looks up widgets and objects below the view's owner, inactive ones included. Ids go through a
 * cache that a miss refills by scanning the whole view, while names walk the object tree afresh on
 * each call. A single lookup that finds nothing logs an error and returns null.
 */
namespace KelFramework;

/// <summary>Finds a screen's widgets by element id (cached) or by object name.</summary>
public sealed class UIView : Component
{
    public int CURRID = 100;
    private Dictionary<int, UIElement> _elementCacheById = new();

    public UIElement? GetElementById(int id)
    {
        if (_elementCacheById.TryGetValue(id, out var cached))
        {
            if (cached.Alive) return cached;
            // A destroyed widget's entry must go first, since the TryAdd below would not replace
            // it.
            _elementCacheById.Remove(id);
        }
        // With duplicate ids the first one met wins. An unknown id repeats this scan on every
        // call.
        foreach (var e in Owner.GetComponentsInChildren<UIElement>(includeInactive: true))
            _elementCacheById.TryAdd(e.eId, e);
        if (_elementCacheById.TryGetValue(id, out var found)) return found;
        Log.Error("not found by id=" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>The first object of that name in the whole view, itself included; <paramref name="parent"/> does not narrow it.</summary>
    public SceneObject? GetElementByName(SceneObject? parent, string name)
    {
        var found = Search(Owner, name, firstOnly: true);
        if (found.Count > 0) return found[0];
        Log.Error("not found by name=" + name);
        return null;
    }

    /// <summary>
    /// Ignores the parent too, and returns an empty list without logging when nothing matches.
    /// </summary>
    public List<SceneObject> GetElementsByName(SceneObject? parent, string name) => Search(Owner, name, firstOnly: false);

    private static List<SceneObject> Search(SceneObject root, string name, bool firstOnly)
    {
        var list = new List<SceneObject>();
        Walk(root, name, list, firstOnly);
        return list;
    }

    /// <summary>
    /// Depth first, an object before its children. True means stop: it unwinds every level once
    /// firstOnly has its match. A dead object is skipped with all below it.
    /// </summary>
    private static bool Walk(SceneObject o, string name, List<SceneObject> into, bool firstOnly)
    {
        if (!o.Alive) return false;
        if (o.Name == name)
        {
            into.Add(o);
            if (firstOnly) return true;
        }
        foreach (var c in o.Children)
            if (Walk(c, name, into, firstOnly)) return true;
        return false;
    }

    protected override void CopyInto(Component copy, CloneMap map)
    {
        // The copy needs an empty cache, or its ids would lead to the source view's widgets.
        base.CopyInto(copy, map);
        ((UIView)copy)._elementCacheById = new Dictionary<int, UIElement>();
    }
}
