namespace Engine;

/// <summary>
/// The names of the 32 object layers, set once by the application (layer 0 is "Default", 5 is "UI").
/// An object's layer is <see cref="SceneObject.Layer"/>.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    private static readonly string[] Names = new string[Count];

    static Layers()
    {
        Names[0] = "Default";
        Names[5] = "UI";
    }

    /// <summary>Names a layer. Naming it again the same is allowed; another name for a taken layer, or a name taken by another layer, is an error.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a layer needs a name", nameof(name));
        lock (Names)
        {
            var other = Array.IndexOf(Names, name);
            if (other >= 0 && other != layer) throw new InvalidOperationException($"layer name \"{name}\" is layer {other}");
            if (Names[layer] != null && Names[layer] != name) throw new InvalidOperationException($"layer {layer} is \"{Names[layer]}\"");
            Names[layer] = name;
        }
    }

    /// <summary>The number of the named layer, or -1.</summary>
    public static int Index(string name)
    {
        lock (Names) return Array.IndexOf(Names, name);
    }

    /// <summary>The layer's name, or an empty text.</summary>
    public static string Name(int layer)
    {
        if (layer is < 0 or >= Count) return "";
        lock (Names) return Names[layer] ?? "";
    }
}

/// <summary>A set of layers, one bit per layer.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Bits & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask Of(params string[] names)
    {
        var bits = 0;
        foreach (var n in names)
        {
            var i = Layers.Index(n);
            if (i >= 0) bits |= 1 << i;
        }
        return new LayerMask(bits);
    }

    public static implicit operator LayerMask(int bits) => new(bits);
}
