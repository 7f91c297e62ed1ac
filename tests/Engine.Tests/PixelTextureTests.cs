/*
 * Checks that a pixel texture returns the pixels written to it, rejects coordinates and arrays
 * that do not fit its size, and counts its uploads.
 */
using Engine;

namespace Tests;

public class PixelTextureTests
{
    [Fact]
    public void Pixels_are_kept_checked_and_uploads_counted()
    {
        var t = new PixelTexture(3, 2);
        t.SetAll(new Rgba32(1, 2, 3, 4));
        t.SetPixel(2, 1, new Rgba32(9, 9, 9));
        Assert.Equal(new Rgba32(1, 2, 3, 4), t.GetPixel(0, 0));
        // Pixels lie row by row: x 2, y 1 in a texture 3 wide is index 1 * 3 + 2 = 5.
        Assert.Equal(new Rgba32(9, 9, 9, 255), t.GetPixels()[5]);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(0, -1, default));
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Rgba32[5]));
        t.Upload();
        t.Upload();
        Assert.Equal(2, t.Uploads);
        Assert.Equal(new Rgba32(255, 128, 0, 255), Rgba32.From(new Color(1, 0.5f, 0)));
        Assert.Equal(1f, ((Color)new Rgba32(255, 0, 0)).r);
    }
}
