using System.Numerics;

namespace Engine;

/// <summary>
/// The graphics device of one world: the active render target, clears and material fills. It is shallow:
/// it keeps what was asked, and a journal of its calls when a test gives it one.
/// </summary>
public sealed class GraphicsDevice
{
    /// <summary>The target drawn into; none for the screen.</summary>
    public RenderTexture? ActiveTarget
    {
        get => _active;
        set
        {
            _active = value;
            Journal?.Add("target " + (value == null ? "screen" : value.Name));
        }
    }

    private RenderTexture? _active;

    /// <summary>Calls in order, when set (tests set it; nothing is kept otherwise).</summary>
    public List<string>? Journal { get; set; }

    public TargetClear? ScreenClear { get; private set; }
    public int ScreenFills { get; private set; }

    /// <summary>Clears the active target.</summary>
    public void Clear(bool depth, bool colour, Color color, float depthValue = 1f)
    {
        var c = new TargetClear(depth, colour, color, depthValue);
        if (_active != null) _active.LastClear = c; else ScreenClear = c;
        Journal?.Add("clear");
    }

    /// <summary>Draws the material over the whole active target, with no source image.</summary>
    public void Fill(Material material)
    {
        if (_active != null)
        {
            _active.Fills++;
            _active.LastFill = material;
        }
        else ScreenFills++;
        Journal?.Add("fill " + material.ShaderName);
    }

    /// <summary>
    /// A projection converted to this device's convention. The engine's clip space has x and y in [-1, 1], y up,
    /// and keeps z as the projection gives it; the device's render textures store their top row first, so a
    /// projection used to render into a texture has its y negated. Into the screen it is unchanged.
    /// </summary>
    public static Matrix4x4 DeviceProjection(Matrix4x4 projection, bool intoTexture)
    {
        if (!intoTexture) return projection;
        var p = projection;
        p.M21 = -p.M21; p.M22 = -p.M22; p.M23 = -p.M23; p.M24 = -p.M24;
        return p;
    }
}

/// <summary>
/// Matrices of render calls act on column vectors: entry M(r+1)(c+1) of a <see cref="Matrix4x4"/> is row r,
/// column c, so a product <c>a * b</c> applies b first.
/// </summary>
public static class ColumnMatrix
{
    public static Vector4 Apply(in Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    /// <summary>A point (w = 1) through the matrix, without the perspective division.</summary>
    public static Vector3 ApplyPoint(in Matrix4x4 m, Vector3 p)
    {
        var q = Apply(m, new Vector4(p, 1));
        return new Vector3(q.X, q.Y, q.Z);
    }
}

public sealed partial class World
{
    private GraphicsDevice? _graphics;

    public GraphicsDevice Graphics => _graphics ??= new GraphicsDevice();
}
