using System.Numerics;

/// <summary>The noise image of the volume fog: 32-bit integers that wrap and 32-bit floats.</summary>
public sealed partial class FogOfWar3D
{
    /// <summary>
    /// Fills a w × h noise texture: colour number i + j × w takes the noise at (seed.x + j / w × frequency,
    /// seed.y + i / h × frequency), the divisions in floating point.
    /// </summary>
    public static void CreatePerlinNoise(ref PixelTexture? slot, int w, int h, float frequency, Vector2 seed)
    {
        var colours = new Rgba32[w * h];
        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < h; j++)
            {
                var n = PerlinNoise2D(4, 0, seed.X + (float)j / w * frequency, seed.Y + (float)i / h * frequency);
                var g = n * 0.5f + 0.5f;
                colours[i + j * w] = Rgba32.From(new Color(g, g, g, 1));
            }
        }
        var t = new PixelTexture(w, h, mipmaps: false, linear: true) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Repeat };
        t.SetPixels(colours);
        t.Upload();
        slot = t;
    }

    /// <summary>The sum of four halving octaves; <paramref name="amp"/> is not used.</summary>
    public static float PerlinNoise2D(int octaves, float amp, float x, float y)
    {
        var sum = 0f;
        for (var k = 0; k < octaves; k++)
        {
            var frequency = MathF.Pow(2, k);
            var amplitude = MathF.Pow(0.5f, k);
            sum += amplitude * InterpolateNoise2D(frequency * x, frequency * y);
        }
        return sum;
    }

    public static float InterpolateNoise2D(float x, float y)
    {
        var ix = (int)x;
        var iy = (int)y;
        var fx = x - ix;
        var fy = y - iy;
        var v1 = SmoothRandomNoise2D(ix, iy);
        var v2 = SmoothRandomNoise2D(ix + 1, iy);
        var v3 = SmoothRandomNoise2D(ix, iy + 1);
        var v4 = SmoothRandomNoise2D(ix + 1, iy + 1);
        return Interpolate(Interpolate(v1, v2, fx), Interpolate(v3, v4, fx), fy);
    }

    public static float SmoothRandomNoise2D(int x, int y)
    {
        unchecked
        {
            var corners = (RandomNoise2D(x - 1, y - 1) + RandomNoise2D(x + 1, y - 1) + RandomNoise2D(x - 1, y + 1) + RandomNoise2D(x + 1, y + 1)) / 16;
            var sides = (RandomNoise2D(x - 1, y) + RandomNoise2D(x + 1, y) + RandomNoise2D(x, y - 1) + RandomNoise2D(x, y + 1)) / 8;
            return corners + sides + RandomNoise2D(x, y) / 4;
        }
    }

    /// <summary>The quintic fade t³(t(6t − 15) + 10) between a and b.</summary>
    public static float Interpolate(float a, float b, float t)
    {
        var f = t * t * t * (t * (6 * t - 15) + 10);
        return a * (1 - f) + b * f;
    }

    /// <summary>A hash of the lattice point in (−1, 1]; the products wrap in 32 bits.</summary>
    public static float RandomNoise2D(int x, int y)
    {
        unchecked
        {
            var n = x + 57 * y;
            n ^= n << 13;
            var m = (n * (n * n * 15731 + 789221) + 1376312589) & 0x7fffffff;
            return 1f - m / 1073741824f;
        }
    }
}
