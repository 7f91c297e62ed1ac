namespace KelFramework;

public static partial class MathHelper
{
    /// <summary>Whether <paramref name="pt"/> lies in the rectangle ahead of the object, in the ground plane.</summary>
    public static bool IsInFowardRectArea(SceneObject transform, float length, float width, System.Numerics.Vector3 pt)
    {
        var a = transform.Position;
        var b = a + Forward(transform) * length;
        float fx, fz;
        if (a.X == b.X) { fx = b.X; fz = pt.Z; }
        else if (a.Z != b.Z)
        {
            var s = (b.Z - a.Z) / (b.X - a.X);
            fx = (pt.Z + a.X * s + pt.X / s - a.Z) / (s + 1 / s);
            fz = pt.Z - (fx - pt.X) / s;
        }
        else { fx = pt.X; fz = b.Z; }
        var half = width * 0.5f;
        var ab = Sq(a.X - b.X, a.Z - b.Z);
        return Sq(pt.X - fx, pt.Z - fz) <= half * half && Sq(a.X - fx, a.Z - fz) <= ab && Sq(b.X - fx, b.Z - fz) <= ab;
    }

    /// <summary>Whether <paramref name="pt"/> lies in the sector of <paramref name="angle"/> degrees ahead of the object.</summary>
    public static bool IsInFowardSectorArea(SceneObject transform, float radius, float angle, System.Numerics.Vector3 pt)
    {
        var a = transform.Position;
        var ap = Sq(pt.X - a.X, pt.Z - a.Z);
        if (ap > radius * radius) return false;
        var b = a + Forward(transform) * radius;
        var pb = Sq(pt.X - b.X, pt.Z - b.Z);
        var ab = Sq(a.X - b.X, a.Z - b.Z);
        var cos = (ap + ab - pb) / (2 * MathF.Sqrt(ap) * MathF.Sqrt(ab));
        // The point at the apex gives no number and counts as inside; rounding may push the cosine past 1.
        if (float.IsNaN(cos)) return true;
        var deg = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * Rad2Deg;
        return !(deg > angle * 0.5f);
    }

    private static float Sq(float x, float z) => x * x + z * z;

    /// <summary>A grey copy of the texture; the source is unchanged.</summary>
    public static PixelTexture TextureGrey(PixelTexture sour)
    {
        var grey = new PixelTexture(sour.Width, sour.Height);
        var pixels = sour.GetPixels();
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            var y = (byte)(0.299f * p.r + 0.587f * p.g + 0.114f * p.b);
            pixels[i] = new Rgba32(y, y, y, p.a);
        }
        grey.SetPixels(pixels);
        grey.Upload();
        return grey;
    }
}
