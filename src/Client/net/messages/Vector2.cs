/*
 * Gives the messages a two-float vector with the usual arithmetic that can also write and read
 * itself. Distance and Normalized rest on Length and the operators, and both Equals overloads rest
 * on ==, so a change to an operator reaches them too. The fields are mutable because Usn reads
 * straight into them.
 */
using System.Globalization;

namespace MsgDefine;

/// <summary>A position or direction on the map plane.</summary>
public struct _Vector2 : ISn, IEquatable<_Vector2>
{
    public float x;
    public float y;

    public _Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly float Length => MathF.Sqrt(x * x + y * y);
    /// <summary>
    /// Skips the square root, so it is the cheaper choice for comparing distances: (3, 4) gives 25,
    /// to be compared with a squared radius.
    /// </summary>
    public readonly float LengthSquared => x * x + y * y;
    /// <summary>
    /// (3, 4) has length 5 and gives (0.6, 0.8). A zero vector gives NaN in both parts, because
    /// float division by zero does not throw.
    /// </summary>
    public readonly _Vector2 Normalized => this / Length;

    public static float Distance(_Vector2 a, _Vector2 b) => (a - b).Length;

    public static _Vector2 operator +(_Vector2 a, _Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static _Vector2 operator -(_Vector2 a, _Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static _Vector2 operator -(_Vector2 a) => new(-a.x, -a.y);
    public static _Vector2 operator *(_Vector2 a, float d) => new(a.x * d, a.y * d);
    public static _Vector2 operator *(float d, _Vector2 a) => new(a.x * d, a.y * d);
    public static _Vector2 operator /(_Vector2 a, float d) => new(a.x / d, a.y / d);
    /// <summary>
    /// Exact comparison without tolerance: results of different calculations may differ in the last
    /// bit and count as unequal.
    /// </summary>
    public static bool operator ==(_Vector2 a, _Vector2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(_Vector2 a, _Vector2 b) => !(a == b);

    public readonly bool Equals(_Vector2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is _Vector2 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>
    /// The invariant culture keeps the point as decimal sign, as in "x:1.5,y:2"; a decimal comma
    /// would blur with the separator.
    /// </summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"x:{x},y:{y}");

    public void Sn(MsgSn sn) => sn.Write(x).Write(y);

    /// <summary>
    /// Changes the struct itself, so call it on a variable or a ref; on a copy the values read
    /// would be lost.
    /// </summary>
    public void Usn(MsgUsn usn) => usn.Read(ref x).Read(ref y);
}
