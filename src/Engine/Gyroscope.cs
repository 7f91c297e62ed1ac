using System.Numerics;

namespace Engine;

/// <summary>The phone's gyroscope. Tests and the Host set the gravity; a phone lying flat reads (0, 0, -1).</summary>
public sealed class Gyroscope
{
    public static readonly Vector3 Flat = new(0, 0, -1);

    public bool Enabled { get; set; }
    /// <summary>The gravity vector in units of g, in the device's axes.</summary>
    public Vector3 Gravity { get; set; } = Flat;
}
