using System.Numerics;

/// <summary>The base of the mesh fog and the following fog: the brush, its soft edge and whose position reveals.</summary>
public abstract class FogOfWarMeshBase : Component
{
    public const string FogShader = "Unlit/Transparent";

    /// <summary>Diameter of the clear disc as a fraction of the texture size (0 to 1).</summary>
    public float m_brushSize = 0.4f;
    /// <summary>Steepness of the soft edge, per texel (0 to 1).</summary>
    public float m_edgeSmoothValue = 0.01f;
    /// <summary>The object whose position reveals; the map manager sets the hero avatar.</summary>
    public SceneObject? Viewer;

    /// <summary>t clamped to [0, 1], then 3t² − 2t³, in single precision.</summary>
    protected static float SmoothStep(float t)
    {
        if (t < 0f) t = 0f; else if (t > 1f) t = 1f;
        return 3f * (t * t) - 2f * (t * t * t);
    }

    /// <summary>The brush radius in texels: trunc(TexSize × brush × 0.5).</summary>
    protected int BrushRadius(int texSize) => (int)(texSize * m_brushSize * 0.5f);

    /// <summary>A rectangle of four corners bl, tl, tr, br with uv (0,0) (0,1) (1,1) (1,0) and triangles (0,1,2) (2,3,0).</summary>
    protected static Mesh BuildQuad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br) => new()
    {
        Name = "fog",
        Vertices = [bl, tl, tr, br],
        Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        Triangles = [0, 1, 2, 2, 3, 0],
    };

    protected static Material BuildMaterial(PixelTexture texture) => new(FogShader, FogShader) { MainTexture = texture };

    /// <summary>Makes the child "_fog" at the world origin, unturned and unscaled, showing the mesh with the material.</summary>
    protected SceneObject AttachFogObject(Mesh mesh, Material material)
    {
        var fog = SceneObject.Create("_fog", Owner);
        fog.Position = Vector3.Zero;
        fog.LocalRotation = Quaternion.Inverse(Owner.WorldRotation);
        var s = Owner.LossyScale;
        fog.LocalScale = new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));
        fog.AddComponent<MeshFilter>().Mesh = mesh;
        fog.AddComponent<MeshRenderer>().Material = material;
        return fog;
    }

    private static float Inverse(float v) => v == 0 ? 1 : 1 / v;
}
