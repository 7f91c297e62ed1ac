using System.Numerics;

/// <summary>
/// The volume fog, on a camera over a ground in the x–z plane: an orthographic projector casts a fog render texture
/// onto the covered layers, and before each render of the camera the fog shader redraws that texture around the
/// viewer. Matrices act on column vectors (<see cref="ColumnMatrix"/>).
/// </summary>
public sealed partial class FogOfWar3D : Component, IBeforeRender
{
    public const string FogShader = "Kestrove/FogOfWar/FogOfWar";
    public const string CastShader = "Kestrove/FogOfWar/FogOfWarCast";
    public const string TextureName = "Fog Of War RTT";
    public const string ProjectorName = "FogOfWarCastProjector";

    public SceneObject? m_viewer;
    public Vector3 m_viewerCenter;
    public SceneObject? m_topLeft, m_topRight, m_bottomLeft, m_bottomRight;
    /// <summary>Bits of the layers the fog is cast on.</summary>
    public int m_fogCoverLayer;
    public int m_fogOfWarTexSize = 256;
    public Vector3 m_projecterPosition;
    /// <summary>Degrees about the projector's own axes.</summary>
    public Vector3 m_projecterEulerAngle = new(90, 0, 0);
    public float m_brushSize = 0.4f;
    public float m_edgeSmoothValue = 0.1f;
    public float m_fogDensity = 0.9f;
    public Matrix4x4 m_viewMatrix = Matrix4x4.Identity;
    public Matrix4x4 m_projMatrix = Matrix4x4.Identity;
    public RenderTexture? m_warFogRTT;
    public Material? m_fogOfWarMaterial;
    public Material? m_fogOfWarCastMaterial;
    public Projector? m_projectorFogCast;
    public PixelTexture? m_perlinNoise;
    public float m_areaAspect = 1;
    public Vector3[] vertices = new Vector3[8];

    protected override void OnStart()
    {
        CreateMaterial();
        CreateWarFogRTT(m_fogOfWarTexSize, m_fogOfWarTexSize, 1);
        CreateCastProjecter();
        CreateFogOfWarProjecterMatrix();
        m_fogOfWarCastMaterial!.SetTexture("_FogOfWarTex", m_warFogRTT);
        m_fogOfWarCastMaterial.SetMatrix("_MatCastViewProj", CastViewProjection());
        if (m_perlinNoise == null) CreatePerlinNoise(ref m_perlinNoise, m_fogOfWarTexSize, m_fogOfWarTexSize, 10, Vector2.Zero);
        SetFogParameters(m_fogOfWarMaterial!);
    }

    /// <summary>Redraws the fog texture around the viewer; it keeps nothing of earlier frames.</summary>
    public void OnBeforeRender()
    {
        var m = m_fogOfWarMaterial;
        if (m == null) return;
        var p = m_viewer?.Position ?? m_viewerCenter;
        var uv = TransformWorldCoordToUVCoord(p);
        m.SetVector("_ViewCenter", new Vector4(uv.X, uv.Y, m_brushSize, m_edgeSmoothValue));
        SetFogParameters(m);
        var g = World.Graphics;
        var previous = g.ActiveTarget;
        g.ActiveTarget = m_warFogRTT;
        g.Fill(m);
        g.ActiveTarget = previous;
    }

    protected override void OnDestroy()
    {
        if (m_warFogRTT != null)
        {
            m_warFogRTT.Release();
            m_warFogRTT = null;
        }
        m_perlinNoise = null;
        if (m_projectorFogCast != null)
        {
            SceneObject.Destroy(m_projectorFogCast.Owner);
            m_projectorFogCast = null;
        }
    }

    private void SetFogParameters(Material m)
    {
        m.SetTexture("_NoiseTex", m_perlinNoise);
        m.SetFloat("_BufferAspect", m_areaAspect);
        m.SetFloat("_FogDensity", m_fogDensity);
    }

    public void CreateMaterial()
    {
        m_fogOfWarMaterial = Material.OfShader(FogShader);
        m_fogOfWarCastMaterial = Material.OfShader(CastShader);
    }

    /// <summary>Only when there is none: no depth buffer, 8 bits a channel, clamped, cleared to opaque black.</summary>
    public void CreateWarFogRTT(int w, int h, int antiAliasing)
    {
        if (m_warFogRTT != null) return;
        m_warFogRTT = new RenderTexture(w, h, 0, RenderTextureFormat.ARGB32)
        {
            Wrap = TextureWrap.Clamp,
            Name = TextureName,
            AntiAliasing = antiAliasing,
        };
        var g = World.Graphics;
        var previous = g.ActiveTarget;
        g.ActiveTarget = m_warFogRTT;
        g.Clear(true, true, new Color(0, 0, 0, 1), 1f);
        g.ActiveTarget = previous;
    }

    public void CreateCastProjecter()
    {
        if (m_projectorFogCast != null) return;
        var o = SceneObject.Create(ProjectorName);
        o.LocalPosition = Vector3.Zero;
        o.LocalRotation = Quaternion.Identity;
        o.LocalScale = Vector3.One;
        o.LocalRotation *= Euler(m_projecterEulerAngle);
        o.Position = m_projecterPosition;
        var p = o.AddComponent<Projector>();
        p.Orthographic = true;
        p.OrthographicSize = 100;
        p.NearClipPlane = -100;
        p.FarClipPlane = 100;
        p.Material = m_fogOfWarCastMaterial;
        p.IgnoreLayers = ~m_fogCoverLayer;
        p.Enabled = true;
        m_projectorFogCast = p;
    }

    /// <summary>The view of the projector and the orthographic box around the four corners as it sees them.</summary>
    public void CreateFogOfWarProjecterMatrix()
    {
        var o = m_projectorFogCast!.Owner;
        var rot = o.WorldRotation;
        var look = Vector3.Transform(new Vector3(0, 0, -1), rot);
        var up = Vector3.Transform(new Vector3(0, 1, 0), rot);
        var right = Vector3.Cross(look, up);
        CreateViewMatrix(ref m_viewMatrix, look, up, right, o.Position);
        vertices[0] = m_topLeft?.Position ?? Vector3.Zero;
        vertices[1] = m_bottomLeft?.Position ?? Vector3.Zero;
        vertices[2] = m_bottomRight?.Position ?? Vector3.Zero;
        vertices[3] = m_topRight?.Position ?? Vector3.Zero;
        var max = new Vector3(-500000, -500000, -500000);
        var min = new Vector3(500000, 500000, 500000);
        for (var i = 0; i < 4; i++)
        {
            var v = ColumnMatrix.ApplyPoint(m_viewMatrix, vertices[i]);
            max = Vector3.Max(max, v);
            min = Vector3.Min(min, v);
        }
        CreateOrthogonalProjectMatrix(ref m_projMatrix, max, min);
        m_areaAspect = (max.X - min.X) / (max.Y - min.Y);
    }

    /// <summary>The device's projection for rendering into the texture, then the view.</summary>
    public Matrix4x4 CastViewProjection() => GraphicsDevice.DeviceProjection(m_projMatrix, intoTexture: true) * m_viewMatrix;

    public Vector4 TransformWorldCoordToUVCoord(Vector3 p)
    {
        var q = ColumnMatrix.Apply(CastViewProjection(), new Vector4(p, 1));
        float x = q.X / q.W, y = q.Y / q.W;
        return new Vector4(x * 0.5f + 0.5f, y * 0.5f + 0.5f, 0, 0);
    }

    /// <summary>Rows 0 to 2 are right, up and look (normalised); the last column moves the position to the origin.</summary>
    public static void CreateViewMatrix(ref Matrix4x4 m, Vector3 look, Vector3 up, Vector3 right, Vector3 pos)
    {
        look = Vector3.Normalize(look);
        up = Vector3.Normalize(up);
        right = Vector3.Normalize(right);
        m = new Matrix4x4(
            right.X, right.Y, right.Z, -Vector3.Dot(right, pos),
            up.X, up.Y, up.Z, -Vector3.Dot(up, pos),
            look.X, look.Y, look.Z, -Vector3.Dot(look, pos),
            0, 0, 0, 1);
    }

    /// <summary>The box from min to max onto x and y in [−1, 1] and z in [0, 1].</summary>
    public static void CreateOrthogonalProjectMatrix(ref Matrix4x4 m, Vector3 max, Vector3 min)
    {
        m = default;
        m.M11 = 2 / (max.X - min.X);
        m.M14 = -(max.X + min.X) * 0.5f * m.M11;
        m.M22 = 2 / (max.Y - min.Y);
        m.M24 = -(max.Y + min.Y) * 0.5f * m.M22;
        m.M33 = 1 / (max.Z - min.Z);
        m.M34 = -min.Z * m.M33;
        m.M44 = 1;
    }

    /// <summary>Degrees turned about z, then x, then y.</summary>
    private static Quaternion Euler(Vector3 degrees)
    {
        const float rad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * rad, degrees.X * rad, degrees.Z * rad);
    }
}
