namespace Engine;

public enum RenderTextureFormat { ARGB32, Depth, RGB565, ARGBHalf }

/// <summary>What the last clear of a render target asked for.</summary>
public readonly record struct TargetClear(bool Depth, bool Colour, Color Color, float DepthValue);

/// <summary>A texture that the device draws into. Nothing is drawn here: clears and fills are recorded.</summary>
public sealed class RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32) : ITexture
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>Bits of the depth buffer; 0 for none.</summary>
    public int Depth { get; } = depth;
    public RenderTextureFormat Format { get; } = format;
    public string Name { get; set; } = "";
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    /// <summary>Samples per pixel.</summary>
    public int AntiAliasing { get; set; } = 1;
    public TargetClear? LastClear { get; internal set; }
    /// <summary>How many fills were drawn into it, and the material of the last one.</summary>
    public int Fills { get; internal set; }
    public Material? LastFill { get; internal set; }
    public bool Released { get; private set; }

    /// <summary>Frees the device memory; the texture is not drawn into again.</summary>
    public void Release() => Released = true;
}
