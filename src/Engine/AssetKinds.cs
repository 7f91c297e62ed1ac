using System.Numerics;

namespace Engine;

/// <summary>What a bundle can hold. Every kind is plain data; none names a type or code.</summary>
public enum AssetKind { Text, Bytes, Audio, Sprite, Template, Scene, Manifest }

/// <summary>Raw bytes from a bundle.</summary>
public sealed class BinaryAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
}

/// <summary>The name of a scene carried by a bundle of scenes; the scene itself is built in code.</summary>
public sealed class SceneAsset(string name)
{
    public string Name { get; } = name;
}

/// <summary>
/// An object template as data: a tree of named objects, each with a bag of text values that the game
/// reads with a fixed table of its own. Nothing in it names a type.
/// </summary>
public sealed class ObjectTemplate
{
    public string Name { get; init; } = "";
    public bool Active { get; init; } = true;
    public string Tag { get; init; } = "";
    public int Layer { get; init; }
    public Vector3 Position { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;
    public IReadOnlyDictionary<string, string> Values { get; init; } = new Dictionary<string, string>(StringComparer.Ordinal);
    public IReadOnlyList<ObjectTemplate> Children { get; init; } = Array.Empty<ObjectTemplate>();

    /// <summary>Builds the tree as scene objects; each object carries its values in a <see cref="TemplateValues"/>.</summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var o = SceneObject.Create(Name, parent);
        o.Tag = Tag;
        o.Layer = Layer;
        o.LocalPosition = Position;
        o.LocalScale = Scale;
        o.AddComponent<TemplateValues>().Values = new Dictionary<string, string>(Values, StringComparer.Ordinal);
        foreach (var c in Children) c.Instantiate(o);
        if (!Active) o.SetActive(false);
        return o;
    }
}

/// <summary>The values an object got from its template.</summary>
public sealed class TemplateValues : Component
{
    public Dictionary<string, string> Values { get; set; } = new(StringComparer.Ordinal);
    public string Get(string key) => Values.TryGetValue(key, out var v) ? v : "";
}

/// <summary>The bundle manifest: for each bundle, the bundles it depends on directly.</summary>
public sealed class AssetBundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, string[]> _direct = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _order = new();

    public AssetBundleManifest(IEnumerable<KeyValuePair<string, string[]>> bundles)
    {
        foreach (var (name, deps) in bundles)
        {
            if (_direct.ContainsKey(name)) continue;
            _direct[name] = deps.ToArray();
            _order.Add(name);
        }
    }

    public string[] GetAllAssetBundles() => _order.ToArray();

    public string[] GetDirectDependencies(string bundle) => _direct.TryGetValue(bundle, out var d) ? d.ToArray() : Array.Empty<string>();

    /// <summary>Every bundle the bundle needs, directly or through others, each once, nearest first; names compare ignoring case.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { bundle };
        var result = new List<string>();
        var queue = new Queue<string>();
        queue.Enqueue(bundle);
        while (queue.Count > 0)
        {
            if (!_direct.TryGetValue(queue.Dequeue(), out var deps)) continue;
            foreach (var d in deps)
            {
                if (!seen.Add(d)) continue;
                result.Add(d);
                queue.Enqueue(d);
            }
        }
        return result.ToArray();
    }

    public IEnumerable<KeyValuePair<string, string[]>> Entries => _order.Select(n => new KeyValuePair<string, string[]>(n, _direct[n]));
}
