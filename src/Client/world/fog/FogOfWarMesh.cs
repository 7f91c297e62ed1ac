using System.Numerics;

/// <summary>
/// The mesh fog: one textured rectangle over the whole map whose grid of fog bytes clears around the viewer and never
/// fills again. Each byte holds the density as an even value (0 clear, 254 full fog) and, in bit 0, the mark of a
/// texel that a draw was centred on. Texel (0, 0) is the bl corner; x grows towards br, y towards tl.
/// </summary>
public sealed partial class FogOfWarMesh : FogOfWarMeshBase
{
    public const byte FullFog = 254;
    public const string AuthoringFolder = "FogSave";
    public const string AuthoringFile = "fog.fog";

    public SceneObject? tl, tr, bl, br;
    public int TexSize = 256;
    public PixelTexture? fogTexture;
    internal Vector3 _lastPosition;
    internal SceneObject? _fogObj;
    /// <summary>Authoring mode: built from the authoring file at start and saved back with the key S.</summary>
    public bool isAutoCreate;
    /// <summary>The folder the authoring folder lies in; empty, the working folder.</summary>
    public string AuthoringRoot { get; set; } = "";
    internal byte[,]? _fogdata;
    // The texture built from the grid, while it shows every byte of that grid.
    private (PixelTexture? Texture, byte[,]? Grid) _mirror;

    /// <summary>The fog bytes; the texture shows them, so only the fog's own loads and draws change them.</summary>
    public byte[,]? Grid => _fogdata;
    public Vector3 LastPosition => _lastPosition;
    public SceneObject? FogObject => _fogObj;

    protected override void OnStart()
    {
        if (isAutoCreate) CreateFog(AuthoringFolderPath + "/" + AuthoringFile);
    }

    protected override void OnUpdate()
    {
        if (World.Clock.FrameCount % 10 == 0 && Viewer != null && Viewer.Position != _lastPosition) DrawFog();
        if (isAutoCreate && AuthoringKeys.SaveReleased(World)) SaveAuthoring();
    }

    // A failed save keeps the grid and the old file: the key can be tried again.
    private void SaveAuthoring()
    {
        var folder = AuthoringFolderPath;
        try { SaveFog(folder, AuthoringFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("authoring fog not saved to " + folder + "/" + AuthoringFile + ": " + e.Message);
        }
    }

    private string AuthoringFolderPath => string.IsNullOrEmpty(AuthoringRoot) ? AuthoringFolder : Path.Combine(AuthoringRoot, AuthoringFolder);

    /// <summary>Reads the fog file at the path (none or empty: full fog), builds the rectangle and draws once.</summary>
    public void CreateFog(string? path)
    {
        CallTrace.Op("FogOfWarMesh.CreateFog", path ?? "");
        _fogdata = new byte[TexSize, TexSize];
        if (!ReadFogFile(path, _fogdata)) GridBytes(_fogdata).Fill(FullFog);
        var mesh = CreateMesh();
        var material = CreateMaterial();
        _fogObj = AttachFogObject(mesh, material);
        DrawFog();
    }

    public Mesh CreateMesh() => BuildQuad(Corner(bl), Corner(tl), Corner(tr), Corner(br));

    public Material CreateMaterial()
    {
        if (fogTexture == null) CreateTexture();
        return BuildMaterial(fogTexture!);
    }

    public void CreateTexture()
    {
        var n = TexSize;
        var t = new PixelTexture(n, n, mipmaps: false) { Name = "fog" };
        if (_fogdata != null)
        {
            // Row by row, as the texture keeps its pixels.
            var pixels = t.Pixels;
            for (var y = 0; y < n; y++)
                for (var x = 0; x < n; x++)
                    pixels[y * n + x] = Texel(_fogdata[x, y]);
        }
        t.Upload();
        fogTexture = t;
        _mirror = (t, _fogdata);
    }

    /// <summary>Removes the rectangle and forgets its texture; the grid stays.</summary>
    public void RemoveFog()
    {
        if (_fogObj == null) return;
        SceneObject.Destroy(_fogObj);
        _fogObj = null;
        fogTexture = null;
    }

    /// <summary>The viewer's position in texel units.</summary>
    public Vector2 GetCenter()
    {
        if (Viewer == null) return Vector2.Zero;
        var v = Viewer.Position;
        Vector3 b = Corner(bl), t = Corner(tr), r = Corner(br), l = Corner(tl);
        var cx = (v.X - b.X) / (r.X - b.X) * TexSize;
        var cy = b.Z == t.Z
            ? (v.Y - b.Y) / (l.Y - b.Y) * TexSize
            : (v.Z - b.Z) / (l.Z - b.Z) * TexSize;
        return new Vector2(cx, cy);
    }

    /// <summary>
    /// Clears a disc around the viewer with a soft edge inside the square of ±2r texels, in single precision with
    /// truncation towards zero; no texel becomes denser. A centre texel already marked draws nothing.
    /// </summary>
    public void DrawFog()
    {
        var c = GetCenter();
        float cx = c.X, cy = c.Y;
        try
        {
            var grid = _fogdata ?? throw new InvalidOperationException("the fog has no grid");
            var tex = fogTexture ?? throw new InvalidOperationException("the fog has no texture");
            var ix = (int)cx;
            var iy = (int)cy;
            // Checked before the read, so a viewer off the rectangle changes nothing.
            if (!float.IsFinite(cx) || !float.IsFinite(cy) || (uint)ix >= (uint)grid.GetLength(0) || (uint)iy >= (uint)grid.GetLength(1))
            {
                Log.Error(OutsideText(cx, cy));
                return;
            }
            if ((grid[ix, iy] & 1) != 0) return;
            grid[ix, iy] |= 1;
            var r = BrushRadius(TexSize);
            var s = 2 * r;
            var square = new BrushSquare(cx, cy, r, m_edgeSmoothValue,
                Math.Max((int)(cx - s), 0), Math.Min((int)(cx + s), TexSize), Math.Max((int)(cy - s), 0), Math.Min((int)(cy + s), TexSize));
            if (_mirror == (tex, grid) && square.Fits(grid, tex))
            {
                DrawChanges(grid, tex, square);
                // The centre's mark went into the grid alone: its texel is written as the plain walk writes it.
                if (square.Holds(ix, iy)) DrawTexel(grid, tex, square, ix, iy);
            }
            else DrawPlain(grid, tex, square);
            tex.Upload();
            if (Viewer != null) _lastPosition = Viewer.Position;
        }
        catch (Exception e)
        {
            Log.Error("fog draw failed: " + e.Message);
        }
    }

    private string OutsideText(float cx, float cy)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "fog draw failed: centre ({0}, {1}) lies outside the {2}x{2} fog grid", cx, cy, TexSize);

    private static Rgba32 Texel(byte b) => new(0, 0, 0, b);

    private static Vector3 Corner(SceneObject? o) => o?.Position ?? Vector3.Zero;
}
