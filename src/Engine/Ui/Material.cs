using System.Numerics;

namespace Engine;

/// <summary>A material: it keeps what it is given (texture offsets), so tests can read it back.</summary>
public sealed partial class Material(string name)
{
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public Vector2 GetTextureOffset(string texture) => _offsets.TryGetValue(texture, out var v) ? v : Vector2.Zero;

    public void SetTextureOffset(string texture, Vector2 offset) => _offsets[texture] = offset;
}

/// <summary>Draws its object with a material.</summary>
public sealed class MeshRenderer : Component
{
    public Material? Material { get; set; }
}
