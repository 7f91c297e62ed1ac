using System.Numerics;

/// <summary>The following fog: a dark square about one screen wide that trails the viewer, with a soft hole around it. Nothing is stored.</summary>
public sealed class FogOfWarMeshFollow : FogOfWarMeshBase
{
    internal SceneObject? _fogObj;
    public PixelTexture? fogTexture;
    public int TexSize = 256;
    /// <summary>Screen length in pixels from which the square's size comes.</summary>
    public int ScreenLenth = 1136;
    /// <summary>How fast the square follows the viewer, per second.</summary>
    public float Smooth = 10;
    public Vector3 bl, tl, tr, br;
    internal float _meshSize;

    public SceneObject? FogObject => _fogObj;
    public float MeshSize => _meshSize;

    protected override void OnUpdate()
    {
        if (Viewer == null || _fogObj == null) return;
        var f = Math.Clamp(World.Clock.Delta * Smooth, 0f, 1f);
        _fogObj.Position = Vector3.Lerp(_fogObj.Position, GetTargetPos(), f);
    }

    public void CreateFog()
    {
        CallTrace.Op("FogOfWarMeshFollow.CreateFog");
        _meshSize = ScreenLenth * 0.011f;
        var m = _meshSize;
        bl = Vector3.Zero;
        tl = new Vector3(0, m, 0);
        tr = new Vector3(m, m, 0);
        br = new Vector3(m, 0, 0);
        _fogObj = AttachFogObject(CreateMesh(), CreateMaterial());
        _fogObj.Position = GetTargetPos();
        if (Viewer != null) DrawFog();
    }

    /// <summary>Where the square goes: centred on the viewer at depth −2.</summary>
    public Vector3 GetTargetPos()
    {
        if (Viewer == null) return Vector3.Zero;
        var v = Viewer.Position;
        return new Vector3(v.X - _meshSize / 2, v.Y - _meshSize / 2, -2);
    }

    public Vector2 GetCenter()
    {
        var w = fogTexture?.Width ?? TexSize;
        var h = fogTexture?.Height ?? TexSize;
        return new Vector2(w * 0.5f, h * 0.5f);
    }

    public Mesh CreateMesh() => BuildQuad(bl, tl, tr, br);

    public Material CreateMaterial()
    {
        if (fogTexture == null) CreateTexture();
        return BuildMaterial(fogTexture!);
    }

    /// <summary>Opaque black everywhere.</summary>
    public void CreateTexture()
    {
        var t = new PixelTexture(TexSize, TexSize, mipmaps: false) { Name = "fog" };
        t.SetAll(new Rgba32(0, 0, 0, 255));
        t.Upload();
        fogTexture = t;
    }

    /// <summary>Draws the hole: the loops take both ends of the ±2r square, inside the texture only.</summary>
    public void DrawFog()
    {
        var tex = fogTexture;
        if (tex == null) return;
        var c = GetCenter();
        var r = BrushRadius(TexSize);
        var s = 2 * r;
        var x0 = Math.Max((int)(c.X - s), 0);
        var x1 = Math.Min((int)(c.X + s), TexSize);
        var y0 = Math.Max((int)(c.Y - s), 0);
        var y1 = Math.Min((int)(c.Y + s), TexSize);
        for (var x = x0; x <= x1 && x < tex.Width; x++)
        {
            for (var y = y0; y <= y1 && y < tex.Height; y++)
            {
                float dx = x - c.X, dy = y - c.Y;
                var a = SmoothStep((MathF.Sqrt(dx * dx + dy * dy) - r) * m_edgeSmoothValue);
                var p = tex.GetPixel(x, y);
                if (a < p.a / 255f) tex.SetPixel(x, y, Rgba32.From(new Color(0, 0, 0, a)));
            }
        }
        tex.Upload();
    }
}
