using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

/// <summary>
/// The reveal's square. Each texel's density is trunc(smoothstep((√(dx² + dy²) − r) × edge) × 255), in single
/// precision and in that order of steps, wherever it is computed; a texel takes it only when it is not denser than the
/// texel's byte, keeping the byte's mark.
/// </summary>
public sealed partial class FogOfWarMesh
{
    private readonly record struct BrushSquare(float Cx, float Cy, int R, float Edge, int X0, int X1, int Y0, int Y1)
    {
        public bool Holds(int x, int y) => x >= X0 && x < X1 && y >= Y0 && y < Y1;

        // The quick walk takes sixteen texels at once, writes a texel as one little-endian word, lies inside the grid
        // and the texture and meets no NaN.
        public bool Fits(byte[,] grid, PixelTexture tex)
            => Vector128.IsHardwareAccelerated && BitConverter.IsLittleEndian && float.IsFinite(Edge) && Y1 - Y0 >= 16
               && X1 <= grid.GetLength(0) && Y1 <= grid.GetLength(1) && X1 <= tex.Width && Y1 <= tex.Height;

        public int Alpha(float dxSquared, float dy)
            => (int)(SmoothStep((MathF.Sqrt(dxSquared + dy * dy) - R) * Edge) * 255f);
    }

    /// <summary>Every texel of the square, each read and written through the bounds-checked grid and texture.</summary>
    private static void DrawPlain(byte[,] grid, PixelTexture tex, BrushSquare q)
    {
        for (var x = q.X0; x < q.X1; x++)
            for (var y = q.Y0; y < q.Y1; y++)
                DrawTexel(grid, tex, q, x, y);
    }

    private static void DrawTexel(byte[,] grid, PixelTexture tex, BrushSquare q, int x, int y)
    {
        float dx = x - q.Cx;
        var a = q.Alpha(dx * dx, y - q.Cy);
        var stored = grid[x, y];
        if (a > stored) return;
        var b = (byte)((a & ~1) | (stored & 1));
        grid[x, y] = b;
        tex.SetPixel(x, y, Texel(b));
    }

    /// <summary>
    /// The square sixteen texels of a grid row at a time, in bands of sixteen texture rows so the texels written stay in
    /// a few cache lines; the band at the square's top overlaps the one before, which a second pass leaves as it is.
    /// The texture shows the grid, so only sixteens whose bytes changed are written to it. Clear texels (0, or 1 with
    /// the mark) stay as they are whatever the brush gives: sixteen of them are skipped unread by the brush.
    /// </summary>
    private static void DrawChanges(byte[,] grid, PixelTexture tex, BrushSquare q)
    {
        // A texel (0, 0, 0, b) as one little-endian word: b in its top byte.
        var texels = MemoryMarshal.Cast<Rgba32, uint>(tex.Pixels);
        var width = tex.Width;
        var rows = grid.GetLength(1);
        var bytes = GridBytes(grid);
        for (var band = q.Y0; band < q.Y1; band += 16)
        {
            var y = Math.Min(band, q.Y1 - 16);
            for (var x = q.X0; x < q.X1; x++)
            {
                float dx = x - q.Cx;
                var cell = bytes.Slice(x * rows + y, 16);
                if (!ChangeSixteen(q, cell, y, dx * dx)) continue;
                var at = y * width + x;
                for (var i = 0; i < 16; i++, at += width) texels[at] = (uint)cell[i] << 24;
            }
        }
    }

    private static readonly Vector128<float> Lanes = Vector128.Create(0f, 1f, 2f, 3f);

    /// <summary>
    /// The brush on sixteen bytes of a grid row, texels y … y + 15, lane by lane as <see cref="DrawTexel"/> does, in
    /// the grid alone; true when a byte changed. The density is <see cref="BrushSquare.Alpha"/> four lanes at a time: each step
    /// is the same single-precision operation (the square root is correctly rounded in both), and no NaN can reach the
    /// clamp.
    /// </summary>
    private static bool ChangeSixteen(BrushSquare q, Span<byte> bytes, int y, float dxSquared)
    {
        var stored = Vector128.Create<byte>(bytes);
        if ((stored & Vector128.Create((byte)0xFE)) == Vector128<byte>.Zero) return false;
        // y + i is exact in single precision, as the plain walk's texel number is.
        var first = Vector128.Create((float)y) + Lanes;
        var a = Vector128.Narrow(
            Vector128.Narrow(Alpha(q, first, dxSquared), Alpha(q, first + Vector128.Create(4f), dxSquared)),
            Vector128.Narrow(Alpha(q, first + Vector128.Create(8f), dxSquared), Alpha(q, first + Vector128.Create(12f), dxSquared)));
        var b = (a & Vector128.Create((byte)0xFE)) | (stored & Vector128<byte>.One);
        var next = Vector128.ConditionalSelect(Vector128.LessThanOrEqual(a, stored), b, stored);
        if (next == stored) return false;
        next.CopyTo(bytes);
        return true;
    }

    private static Vector128<uint> Alpha(BrushSquare q, Vector128<float> ys, float dxSquared)
    {
        var dy = ys - Vector128.Create(q.Cy);
        var t = (Vector128.Sqrt(Vector128.Create(dxSquared) + dy * dy) - Vector128.Create((float)q.R)) * Vector128.Create(q.Edge);
        t = Vector128.MinNative(Vector128.MaxNative(t, Vector128<float>.Zero), Vector128<float>.One);
        var tt = t * t;
        var smooth = Vector128.Create(3f) * tt - Vector128.Create(2f) * (tt * t);
        return Vector128.ConvertToInt32Native(smooth * Vector128.Create(255f)).AsUInt32();
    }
}
