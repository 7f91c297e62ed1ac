using System.Numerics;

namespace Engine;

/// <summary>A colour of four bytes.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);

    public static Color32 From(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    private static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>One vertex of a UI mesh.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv;

    public UiVertex(Vector3 position, Color32 color, Vector2 uv = default)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }
}

/// <summary>The mesh of a graphic while it is built: vertices and triangles by index.</summary>
public sealed class MeshBuilder
{
    private readonly List<UiVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;
    public IReadOnlyList<UiVertex> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    /// <summary>Makes room for <paramref name="vertices"/> vertices in quads.</summary>
    public void Reserve(int vertices)
    {
        _vertices.EnsureCapacity(vertices);
        _indices.EnsureCapacity(vertices / 4 * 6);
    }

    public UiVertex GetVertex(int i) => _vertices[i];
    public void SetVertex(int i, UiVertex v) => _vertices[i] = v;

    public void AddVertex(UiVertex v) => _vertices.Add(v);

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four vertices (upper left, upper right, lower right, lower left) and their two triangles.</summary>
    public void AddQuad(UiVertex upperLeft, UiVertex upperRight, UiVertex lowerRight, UiVertex lowerLeft)
    {
        var i = _vertices.Count;
        _vertices.Add(upperLeft);
        _vertices.Add(upperRight);
        _vertices.Add(lowerRight);
        _vertices.Add(lowerLeft);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>Writes the mesh into <paramref name="into"/> as a list of triangle corners, three per triangle.</summary>
    public void GetTriangleList(List<UiVertex> into)
    {
        into.Clear();
        foreach (var i in _indices) into.Add(_vertices[i]);
    }

    /// <summary>Appends triangle corners, three per triangle.</summary>
    public void AddTriangleList(IReadOnlyList<UiVertex> corners)
    {
        for (var i = 0; i + 2 < corners.Count; i += 3)
        {
            var n = _vertices.Count;
            _vertices.Add(corners[i]);
            _vertices.Add(corners[i + 1]);
            _vertices.Add(corners[i + 2]);
            AddTriangle(n, n + 1, n + 2);
        }
    }

    internal UiVertex[] VertexArray() => _vertices.ToArray();
}

/// <summary>A component that changes the mesh of the graphic on its object after the graphic built it.</summary>
public interface IMeshEffect
{
    void ModifyMesh(MeshBuilder mesh);
}
