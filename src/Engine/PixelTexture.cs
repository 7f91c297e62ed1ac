namespace Engine;

/// <summary>A pixel of four 8-bit channels.</summary>
public readonly record struct Rgba32(byte r, byte g, byte b, byte a = 255)
{
    public static implicit operator Color(Rgba32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static Rgba32 From(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

public enum TextureFilter { Point, Bilinear, Trilinear }

public enum TextureWrap { Repeat, Clamp }

/// <summary>A texture whose pixels are read and written. Nothing draws, so an upload is only counted.</summary>
public sealed class PixelTexture : ITexture
{
    private readonly Rgba32[] _pixels;

    public PixelTexture(int width, int height, bool mipmaps = false, bool linear = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Mipmaps = mipmaps;
        Linear = linear;
        _pixels = new Rgba32[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public bool Mipmaps { get; }
    public bool Linear { get; }
    public string Name { get; set; } = "";
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    /// <summary>How many times the pixels were applied.</summary>
    public int Uploads { get; private set; }

    public Rgba32 GetPixel(int x, int y) => _pixels[Index(x, y)];
    public void SetPixel(int x, int y, Rgba32 c) => _pixels[Index(x, y)] = c;

    /// <summary>Every pixel, row by row from the bottom row up.</summary>
    public Rgba32[] GetPixels() => (Rgba32[])_pixels.Clone();

    /// <summary>The pixels themselves, row by row from the bottom row up (pixel (x, y) at y × Width + x), written in place.</summary>
    public Span<Rgba32> Pixels => _pixels;

    public void SetPixels(ReadOnlySpan<Rgba32> all)
    {
        if (all.Length != _pixels.Length)
            throw new ArgumentException($"{all.Length} pixels given for a {Width}x{Height} texture", nameof(all));
        all.CopyTo(_pixels);
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void SetAll(Rgba32 c) => Array.Fill(_pixels, c);

    public void Upload() => Uploads++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width}x{Height}");
        return y * Width + x;
    }
}
